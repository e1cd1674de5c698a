using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The menu: a slowly turning view of the island behind the title, the two mode buttons,
/// graphics, volume and language, the options screen, quit, consent reset, and the promotion of the maker's other games.
/// </summary>
public static class MenuScene
{
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        var palette = new Palette();
        ArenaLevel.Build(palette, new LevelLayout(), highQuality: true);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent(new Camera { FieldOfView = 55f, FarClip = 400f });
        cam.AddComponent(new AudioListener());
        cam.AddComponent(new MenuOrbit());

        var canvas = UiFactory.Canvas("Menu");
        var root = canvas.Transform;
        var change = canvas.GameObject.AddComponent(new SceneChange());
        if (Engine.CurrentOrNull?.Services.Get<IAppServices>() is { } services)
        {
            change.AppServices = services;
        }

        UiFactory.Label(root, "Title shadow", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1400, 200), new Vector2(6, -66), "FERAL ARENA", 150, color: new Color(0, 0, 0, 0.6f));
        UiFactory.Label(root, "Title", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1400, 200), new Vector2(0, -60), "FERAL ARENA", 150, color: UiFactory.AccentColor);
        // White on the pale sky needs the shadow to read.
        UiFactory.Label(root, "Subtitle", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1000, 70), new Vector2(0, -250), "They are hungry. So are you.", 46)
            .ShadowColor = new Color(0f, 0f, 0f, 0.65f);

        // Sized so that on a short, wide window (1600 x 600) both fit between the subtitle and the poll.
        UiFactory.Button(root, "Survival button", s_centre, s_centre, new Vector2(680, 110), new Vector2(0, 61), "SURVIVAL", () => change.SceneLoad((int)Modes.DeathMode), new Color(0.75f, 0.36f, 0.2f, 0.95f), 56);
        UiFactory.Button(root, "Gun race button", s_centre, s_centre, new Vector2(680, 110), new Vector2(0, -61), "GUN RACE", () => change.SceneLoad((int)Modes.RacingMode), new Color(0.2f, 0.45f, 0.6f, 0.95f), 56);

        // Settings column on the left, kept low and tight: on a 4:3 screen the mode buttons reach over it.
        var settings = UiFactory.Image(root, "Settings", new Vector2(0, 0), new Vector2(0, 0), new Vector2(560, 440), new Vector2(50, 50), UiFactory.PanelColor);
        UiFactory.Label(settings.Transform, "Graphics caption", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(500, 50), new Vector2(0, -10), "Graphics", 38);
        var high = UiFactory.Button(settings.Transform, "High", new Vector2(0.5f, 1), new Vector2(1, 1), new Vector2(220, 76), new Vector2(-10, -60), "High", null);
        var low = UiFactory.Button(settings.Transform, "Low", new Vector2(0.5f, 1), new Vector2(0, 1), new Vector2(220, 76), new Vector2(10, -60), "Low", null);
        var highMarker = Marker(high.Transform);
        var lowMarker = Marker(low.Transform);
        lowMarker.SetActive(false);
        high.OnClick.Add(() => change.Graphics(1));
        high.OnClick.Add(() => ShowChoice(highMarker, lowMarker, high: true));
        low.OnClick.Add(() => change.Graphics(0));
        low.OnClick.Add(() => ShowChoice(highMarker, lowMarker, high: false));
        UiFactory.Label(settings.Transform, "Volume caption", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(500, 50), new Vector2(0, -142), "Volume", 38);
        var volume = UiFactory.Slider(settings.Transform, "Volume", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(440, 36), new Vector2(0, -196), 0f, 1f, 0.8f, UiFactory.AccentColor);
        UiFactory.LanguageChoice(settings.Transform, new Vector2(0, -240), 38);
        // The bottom row shares the width; a long translation of the consent reset wraps onto two lines.
        var options = ArenaOptions.Build(volume);
        var corner = new Vector2(0, 0);
        UiFactory.Button(settings.Transform, "Options button", corner, corner, new Vector2(190, 62), new Vector2(12, 10), "Options", () => options.Open(), fontSize: 28);
        var reset = UiFactory.Button(settings.Transform, "Reset consent", new Vector2(1, 0), new Vector2(1, 0), new Vector2(336, 62), new Vector2(-12, 10), "Reset ad consent", change.ResetUserConsent, fontSize: 24);
        if (UiLayout.CaptionOf(reset) is { } resetCaption)
        {
            resetCaption.WordWrap = true;
        }

        UiFactory.Button(root, "Quit", new Vector2(1, 0), new Vector2(1, 0), new Vector2(260, 100), new Vector2(-50, 50), "Quit", change.RestartApplication, new Color(0.45f, 0.15f, 0.15f, 0.9f));

        var (anotherGame, anotherWindow) = Promotion(root);
        LinkControls.Menu(root, anotherGame, anotherWindow);
        if (root.GameObject.GetComponent<Restart>() is { } restart)
        {
            MenuExtras.Carousel(anotherGame, restart);
            MenuExtras.Carousel(anotherWindow, restart);
        }

        // A vote is a rewarded video: the button asks for it, the completed video moves the poll.
        var poll = MenuExtras.Poll(root);
        if (root.GameObject.GetComponent<Ads>() is { } ads)
        {
            poll.RequestVote = ads.Vote;
            ads._voteContoller = poll.ChangeProcent;
            AdControls.Menu(ads, poll.Transform);
        }

        change._highSettings = highMarker;
        change._lowSettings = lowMarker;
        change._volumeSlider = volume;
        change.Options = options;
        change._anotherGame = anotherGame;
        change._anotherGameWindow = anotherWindow;
        root.GameObject.AddComponent(new MenuKeys { PopUp = anotherWindow, Options = options });
        MenuMusic.Build();
        IslandSounds.Build(windOnly: true);
        PanelFinish.Apply(canvas.Transform);
        SafeAreaPanel.Fit(canvas);
    }

    private static void ShowChoice(GameObject highMarker, GameObject lowMarker, bool high)
    {
        highMarker.SetActive(high);
        lowMarker.SetActive(!high);
    }

    private static GameObject Marker(Transform button)
    {
        var marker = UiFactory.Image(button, "Chosen", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(160, 8), new Vector2(0, 10), UiFactory.AccentColor);
        marker.RaycastTarget = false;
        return marker.GameObject;
    }

    /// <summary>The first-visit banner and the later-visit window that promote the maker's other games.</summary>
    private static (GameObject Banner, GameObject Window) Promotion(Transform root)
    {
        var picture = PromoPicture();
        // Stacked on the link rows above quit, so a short window does not slide it down onto them.
        var banner = UiFactory.Image(root, "Another game", new Vector2(1, 0), new Vector2(1, 0), new Vector2(420, 300), new Vector2(-50, 348), UiFactory.PanelColor);
        UiFactory.Image(banner.Transform, "Picture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(380, 190), new Vector2(0, -15), Color.White, picture).RaycastTarget = false;
        UiFactory.Button(banner.Transform, "Play it", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(300, 70), new Vector2(0, 12), "More games", null, fontSize: 34);

        // Over the title, between the banner strip above it and the subtitle below, so the mode
        // buttons stay in reach on a short window too.
        var window = UiFactory.Image(root, "Another game window", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1000, 190), new Vector2(0, -58), new Color(0.06f, 0.08f, 0.12f, 0.96f));
        var left = new Vector2(0, 1);
        UiFactory.Label(window.Transform, "Caption", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(940, 50), new Vector2(0, -4), "Try our other games", 40);
        UiFactory.Image(window.Transform, "Picture", left, left, new Vector2(260, 124), new Vector2(24, -56), Color.White, picture).RaycastTarget = false;
        UiFactory.Button(window.Transform, "Open store", left, left, new Vector2(300, 84), new Vector2(330, -76), "Open store", null);
        UiFactory.Button(window.Transform, "Close", left, left, new Vector2(300, 84), new Vector2(656, -76), "Close", () => window.GameObject.SetActive(false));
        window.GameObject.SetActive(false);
        return (banner.GameObject, window.GameObject);
    }

    private static Sprite PromoPicture()
    {
        var t = Texture.Gradient(256, 128, Color.FromHex("#2c5aa0"), Color.FromHex("#f29e4c"));
        t.FillCircle(190, 40, 22, Color.FromHex("#fff1b8"));
        for (var i = 0; i < 5; i++)
        {
            t.FillRect(20 + (i * 44), 80 - (i % 3 * 12), 30, 48 + (i % 3 * 12), Color.FromHex("#1d2b44"));
        }

        t.Apply();
        return new Sprite(t);
    }
}

/// <summary>Turns the menu camera slowly around the island.</summary>
public sealed class MenuOrbit : Component
{
    public float Radius = 75f;
    public float Height = 32f;
    public float DegreesPerSecond = 4f;

    private float _angle = 200f;

    protected override void Update()
    {
        _angle += DegreesPerSecond * Time.DeltaTime;
        var a = _angle * Mathx.Deg2Rad;
        Transform.Position = new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Transform.LookAt(new Vector3(0, 2, 0));
    }
}
