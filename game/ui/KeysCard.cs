using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The first launch's card of desktop keys, in the menu with the house advertisements, shown
/// once their consent question is answered and never again once closed (stored under
/// "KeysCard"). OK or Esc closes it.
/// </summary>
public sealed class KeysCard : Component
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_top = new(0.5f, 1f);
    private static readonly Vector2 s_bottom = new(0.5f, 0f);

    // Key, then what it does (the English text the translations are keyed by). The gun fires by
    // itself while the crosshair ("+") rests on a monster, and F and J only offer their rewards:
    // a video plays before either is granted.
    private static readonly (string Key, string Does)[] s_rows =
    [
        ("WASD", "Walk"), ("Mouse", "Look"), ("+", "Fire: aim at a monster"), ("RMB", "Aim"),
        ("R", "Reload"), ("G", "Gun window"), ("F", "Flight spell (after a video)"), ("J", "Jetpack (after a video)"),
        ("Space", "Jump"), ("E", "Climb"), ("Tab", "Mouse look"), ("Esc", "Settings / back"),
        ("F2", "Switch to the kit"),
    ];

    private GameObject? _card;

    /// <summary>The card is on screen.</summary>
    public bool Showing => _card is { ActiveSelf: true };

    protected override void Update()
    {
        // The desktop's own service only, and not for the autopilot, which plays on its own.
        if (_card is not null || Prefs.HasKey(SettingsKeys.KeysCard) || Ads.Service is not HouseAdService { Unattended: false }
            || HouseAdService.CardOrQuestionShows)
        {
            return;
        }

        _card = Build();
    }

    /// <summary>Closes the card for good.</summary>
    public void Close()
    {
        Prefs.SetInt(SettingsKeys.KeysCard, 1);
        _card?.SetActive(false);
    }

    private GameObject Build()
    {
        var canvas = UiFactory.Canvas("Keys card", 94);
        var layer = UiFactory.Stretch(canvas.Transform, "Keys layer");
        layer.GameObject.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.6f) });
        var panel = UiFactory.Image(layer.Transform, "Keys panel", s_centre, s_centre, new Vector2(1240, 700), Vector2.Zero, UiFactory.PanelColor.WithAlpha(0.97f));
        var t = panel.Transform;
        UiFactory.Label(t, "Title", s_top, s_top, new Vector2(1000, 80), new Vector2(0, -24), "Your keys", 54, color: UiFactory.AccentColor);
        var perColumn = (s_rows.Length + 1) / 2;
        for (var i = 0; i < s_rows.Length; i++)
        {
            var (key, does) = s_rows[i];
            var x = i < perColumn ? -600f : 20f;
            var y = -120f - (i % perColumn * 64f);
            var cap = UiFactory.Image(t, "Cap " + key, new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(130, 50), new Vector2(x, y), new Color(0.95f, 0.95f, 0.92f, 0.95f));
            cap.RaycastTarget = false;
            UiFactory.Label(cap.Transform, "Key", s_centre, s_centre, new Vector2(130, 50), Vector2.Zero, key, 28, color: new Color(0.1f, 0.12f, 0.16f));
            // A long translation shrinks rather than running into the next column.
            var label = UiFactory.Label(t, "Does " + key, new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(430, 50), new Vector2(x + 145f, y), does, 30, TextAnchor.MiddleLeft);
            label.ShrinkToFit = true;
            label.FitPadding = 0f;
        }

        UiFactory.Button(t, "Keys OK", s_bottom, s_bottom, new Vector2(300, 90), new Vector2(0, 30), "OK", Close, UiFactory.AccentColor.WithAlpha(0.9f), 42);
        return canvas.GameObject;
    }
}
