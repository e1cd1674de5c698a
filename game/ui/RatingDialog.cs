using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The desktop's review service: the request always finds a flow while a scene is open, and the
/// launch shows an in-game rating dialog (five stars, send, later, and the store page). Once a
/// rating has been sent the launch ends at once without asking again, as store prompts do.
/// </summary>
public sealed class RatingDialogService : IReviewService
{
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        if (Engine.CurrentOrNull?.Scenes.Active is null)
        {
            op.Fail("no scene is open to show the rating dialog in");
        }
        else
        {
            op.Succeed(ReviewInfo.Ready);
        }

        return op;
    }

    public ReviewOperation<ReviewLaunched> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<ReviewLaunched>();
        if (Prefs.HasKey(SettingsKeys.RatingStars))
        {
            op.Succeed(ReviewLaunched.Done);
            return op;
        }

        RatingDialog.Show(op);
        return op;
    }
}

/// <summary>The rating dialog on its own canvas above the HUD; its launch ends when it closes or its scene goes.</summary>
public sealed class RatingDialog : Component
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);
    private static readonly Color s_starOn = Color.FromHex("#ffc83d");
    private static readonly Color s_starOff = new(0.35f, 0.38f, 0.45f, 1f);

    private readonly List<Image> _stars = [];
    private ReviewOperation<ReviewLaunched>? _launch;
    private Button? _send;

    /// <summary>The dialog on screen, if any.</summary>
    public static RatingDialog? Open => ArenaSession.Current.OpenRating is { GameObject.Scene: not null } open ? open : null;

    /// <summary>The stars chosen so far, 0 before the first click.</summary>
    public int Stars { get; private set; }

    /// <summary>Builds the dialog in the active scene and ties <paramref name="launch"/> to its end.</summary>
    public static RatingDialog Show(ReviewOperation<ReviewLaunched> launch)
    {
        var canvas = UiFactory.Canvas("Rating dialog", 90);
        var dialog = canvas.GameObject.AddComponent(new RatingDialog { _launch = launch });
        ArenaSession.Current.OpenRating = dialog;
        var layer = UiFactory.Stretch(canvas.Transform, "Rating layer");
        layer.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.6f) });
        var panel = UiFactory.Image(layer.Transform, "Rating panel", s_centre, s_centre, new Vector2(900, 560), Vector2.Zero, UiFactory.PanelColor.WithAlpha(0.97f));
        var t = panel.Transform;
        UiFactory.Label(t, "Title", s_top, s_top, new Vector2(840, 80), new Vector2(0, -30), "Rate Feral Arena", 56, color: UiFactory.AccentColor);
        UiFactory.Label(t, "Ask", s_top, s_top, new Vector2(840, 50), new Vector2(0, -115), "How many stars would you give it?", 34);
        var star = StarSprite();
        for (var i = 0; i < 5; i++)
        {
            var stars = i + 1;
            var button = UiFactory.Button(t, $"Star {stars}", s_top, s_top, new Vector2(120, 120), new Vector2((i - 2) * 140, -185), "", () => dialog.Choose(stars), Color.White);
            var image = button.GetComponent<Image>()!;
            image.Sprite = star;
            image.Color = s_starOff;
            dialog._stars.Add(image);
        }

        UiFactory.Button(t, "Store page", s_bottom, s_bottom, new Vector2(560, 80), new Vector2(0, 145), "Write a review in the store", () => Links.OpenSetting(SettingsKeys.ReviewLink), fontSize: 32);
        UiFactory.Button(t, "Later", s_bottom, new Vector2(1, 0), new Vector2(300, 90), new Vector2(-20, 35), "Later", dialog.Close, fontSize: 40);
        dialog._send = UiFactory.Button(t, "Send", s_bottom, new Vector2(0, 0), new Vector2(300, 90), new Vector2(20, 35), "Send", dialog.Send, UiFactory.AccentColor.WithAlpha(0.9f), 40);
        dialog._send.Interactable = false;
        return dialog;
    }

    /// <summary>Lights the first <paramref name="stars"/> stars; sending becomes possible.</summary>
    public void Choose(int stars)
    {
        Stars = Math.Clamp(stars, 1, 5);
        for (var i = 0; i < _stars.Count; i++)
        {
            _stars[i].Color = i < Stars ? s_starOn : s_starOff;
        }

        if (_send is not null)
        {
            _send.Interactable = true;
        }
    }

    /// <summary>Keeps the chosen stars (so the dialog is not shown again) and closes.</summary>
    public void Send()
    {
        if (Stars == 0)
        {
            return;
        }

        Prefs.SetInt(SettingsKeys.RatingStars, Stars);
        Close();
    }

    public void Close()
    {
        _launch?.Succeed(ReviewLaunched.Done);
        Destroy(GameObject);
    }

    // A scene change takes the dialog with it; the launch still ends.
    protected override void OnDestroy()
    {
        var session = ArenaSession.Current;
        if (ReferenceEquals(session.OpenRating, this))
        {
            session.OpenRating = null;
        }

        _launch?.Succeed(ReviewLaunched.Done);
    }

    private static Sprite StarSprite()
    {
        const int size = 96;
        var t = new Texture(size, size, "rating star");
        Span<Vector2> points = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI / 2f + (i * MathF.PI / 5f);
            var r = i % 2 == 0 ? size * 0.48f : size * 0.2f;
            points[i] = new Vector2((size / 2f) + (MathF.Cos(angle) * r), (size / 2f) + (MathF.Sin(angle) * r));
        }

        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                t.SetPixel(x, y, Inside(points, new Vector2(x + 0.5f, y + 0.5f)) ? Color.White : new Color(1f, 1f, 1f, 0f));
            }
        }

        t.Apply();
        return new Sprite(t);
    }

    private static bool Inside(ReadOnlySpan<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
