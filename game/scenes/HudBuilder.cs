using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The play scene's HUD: the look area under everything, the damage overlay, the floating
/// joystick in the lower left, jump, ladder and jetpack controls on the right, health top left,
/// kills top right, the settings button top centre with the targeted monster's health under it,
/// the crosshair, and on a canvas above them the death, review, settings and advertisement panels.
/// </summary>
public static partial class HudBuilder
{
    private static readonly Vector2 s_bottomLeft = new(0, 0);
    private static readonly Vector2 s_bottomRight = new(1, 0);
    private static readonly Vector2 s_bottom = new(0.5f, 0);
    private static readonly Vector2 s_topLeft = new(0, 1);
    private static readonly Vector2 s_topRight = new(1, 1);
    private static readonly Vector2 s_top = new(0.5f, 1);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_left = new(0, 0.5f);
    private static readonly Vector2 s_right = new(1, 0.5f);
    private static readonly Color s_dim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color s_hpRed = new(0.86f, 0.2f, 0.2f);

    /// <summary>The HUD of <paramref name="rig"/>'s player.</summary>
    public static BuiltHud Build(BuiltRig rig)
    {
        var character = rig.Character;
        var canvas = UiFactory.Canvas("HUD");
        var root = canvas.Transform;
        var ui = canvas.GameObject.AddComponent(new UserInterface { _character = character, _raycastTarget = rig.Camera.GameObject });

        // Look area: the whole screen, beneath every control.
        var look = UiFactory.Stretch(root, "Look area");
        look.GameObject.AddComponent(new Image { Color = Color.Clear });
        var cameraController = look.GameObject.AddComponent(new CameraController { _userInterface = ui, _character = character });

        // Over the world, under every control, so a hit never hides a button.
        var overlay = UiFactory.Stretch(root, "Damage overlay");
        ui._hpChangeEffectImage = overlay.GameObject.AddComponent(new Image { Color = Color.White.WithAlpha(0f), Sprite = Vignette(), RaycastTarget = false });
        ScopeOverlay(root, ui);

        Joystick(root, character);

        // Health, top left.
        var hpPanel = UiFactory.Image(root, "Health", s_topLeft, s_topLeft, new Vector2(440, 110), new Vector2(40, -40), UiFactory.PanelColor);
        hpPanel.RaycastTarget = false;
        UiFactory.Label(hpPanel.Transform, "Health icon", s_left, s_left, new Vector2(80, 80), new Vector2(18, 0), "+", 72, color: new Color(0.95f, 0.3f, 0.3f));
        ui.HpValueText = UiFactory.Label(hpPanel.Transform, "Health value", s_left, s_left, new Vector2(120, 80), new Vector2(95, 8), "100", 54, TextAnchor.MiddleLeft);
        ui.HpSlider = UiFactory.Slider(hpPanel.Transform, "Health bar", s_left, s_left, new Vector2(200, 22), new Vector2(220, 0), 0, 100, 100, s_hpRed, handle: false);

        // Kills, top right.
        var killPanel = UiFactory.Image(root, "Kills", s_topRight, s_topRight, new Vector2(300, 110), new Vector2(-40, -40), UiFactory.PanelColor);
        killPanel.RaycastTarget = false;
        UiFactory.Label(killPanel.Transform, "Kills caption", s_left, s_left, new Vector2(150, 80), new Vector2(20, 0), "Kills", 40, TextAnchor.MiddleLeft);
        ui.CountOfKills = UiFactory.Label(killPanel.Transform, "Kills value", s_right, s_right, new Vector2(120, 80), new Vector2(-20, 0), "0", 58, TextAnchor.MiddleRight, UiFactory.AccentColor);

        EnemyHealth(root, ui);
        // Under the monster's health bar, over the view: what a video just granted.
        var notice = UiFactory.Label(root, "Grant notice", s_top, s_top, new Vector2(1300, 60), new Vector2(0, -200), "", 38, color: UiFactory.AccentColor);
        notice.ShadowColor = Color.Black.WithAlpha(0.75f);
        notice.RaycastTarget = false;
        notice.GameObject.SetActive(false);
        ui.GrantNotice = notice;
        Crosshair(root, ui, character);
        Markers(root, ui, rig.Camera);

        // Right-hand controls.
        ui.JumpButton = UiFactory.Button(root, "Jump button", s_bottomRight, s_bottomRight, new Vector2(200, 200), new Vector2(-60, 300), "JUMP", character.Jump, fontSize: 40);
        Jetpack(root, character, ui);

        // The look hint, hidden at the first drag and while dead; just below the crosshair's
        // ticks at their widest, above the reload bar.
        var hint = UiFactory.Label(root, "Look hint", s_centre, s_centre, new Vector2(640, 90), new Vector2(0, -150), "Drag here to look around", 40, color: new Color(1, 1, 1, 0.85f));
        hint.ShadowColor = new Color(0f, 0f, 0f, 0.6f);
        // Two lines fit its height, for the languages whose hint runs longer than its width.
        hint.WordWrap = true;
        ui.CameraControllerTutorialWindow = hint.GameObject;
        // The arena opens in play, past the menu's welcome: looking around is the first step.
        ui._tutorial = canvas.GameObject.AddComponent(new Tutorial { PanelIndex = (int)Steps.MoveTheCamera });

        // Panels sit on a canvas of their own, above the weapon's controls that come later.
        var panels = UiFactory.Canvas("HUD panels", 2).Transform;
        DeadPanel(panels, ui);
        ReviewPanel(panels, ui, character);
        Settings(root, panels, ui);
        AdPanel(root, panels, ui);
        return new BuiltHud(ui, cameraController, panels);
    }

    /// <summary>A ladder button at the ladder's place in the HUD; hidden until the player stands at the foot.</summary>
    public static GameObject LadderButton(UserInterface ui, Ladder ladder)
    {
        var button = UiFactory.Button(ui.Transform, "Ladder button", s_bottomRight, s_bottomRight, new Vector2(200, 200), new Vector2(-300, 300), "CLIMB", ladder.UseLadder, new Color(0.25f, 0.45f, 0.3f, 0.9f), 36f);
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    private static void Joystick(Transform root, Character character)
    {
        // Low enough to stay under the left column's buttons on a short, wide window.
        var area = UiFactory.Rect(root, "Joystick area", s_bottomLeft, s_bottomLeft, new Vector2(760, 500), Vector2.Zero);
        area.GameObject.AddComponent(new Image { Color = Color.Clear });
        var bg = UiFactory.Image(area.Transform, "Joystick background", s_bottomLeft, s_centre, new Vector2(300, 300), new Vector2(325, 325), new Color(1, 1, 1, 0.22f), Circle(new Color(1, 1, 1, 1), 0.06f));
        bg.RaycastTarget = false;
        var knob = UiFactory.Image(bg.Transform, "Joystick knob", s_centre, s_centre, new Vector2(130, 130), Vector2.Zero, new Color(1, 1, 1, 0.7f), Circle(Color.White, 0f));
        knob.RaycastTarget = false;
        var joystick = area.GameObject.AddComponent(new JoystickController { _joystickBG = bg, _joystick = knob });
        character._joystickController = joystick;
    }

    private static void Jetpack(Transform root, Character character, UserInterface ui)
    {
        var offer = UiFactory.Button(root, "Jetpack offer", s_bottomRight, s_bottomRight, new Vector2(200, 120), new Vector2(-60, 540), "JETPACK", null, new Color(0.35f, 0.3f, 0.55f, 0.9f), 34);
        var fly = UiFactory.Image(root, "Jetpack fly", s_bottomRight, s_bottomRight, new Vector2(200, 160), new Vector2(-60, 540), new Color(0.55f, 0.35f, 0.8f, 0.9f));
        UiFactory.Label(fly.Transform, "Caption", s_centre, s_centre, new Vector2(200, 70), new Vector2(0, 22), "FLY", 44);
        // The keys and the time left: the button alone hides both from a keyboard player.
        UiFactory.Label(fly.Transform, "Keys", s_centre, s_centre, new Vector2(200, 36), new Vector2(0, -22), "Space / J", 26).RaycastTarget = false;
        ui.JetpackSecondsText = UiFactory.Label(fly.Transform, "Seconds", s_centre, s_centre, new Vector2(200, 36), new Vector2(0, -56), "", 28, color: new Color(1f, 0.9f, 0.6f));
        ui.JetpackSecondsText.RaycastTarget = false;
        var hold = fly.GameObject.AddComponent(new HoldButton());
        hold.OnDown.Add(character.JetpackUp);
        hold.OnUp.Add(character.JetpackUpOff);
        fly.GameObject.SetActive(false);
        character._jetpackButtonActivate = offer.GameObject;
        character._jetpackButton = fly.GameObject;
    }

    /// <summary>The targeted monster's health, under the settings button.</summary>
    private static void EnemyHealth(Transform root, UserInterface ui)
    {
        var bar = UiFactory.Slider(root, "Enemy health", s_top, s_top, new Vector2(420, 30), new Vector2(0, -140), 0, 100, 100, s_hpRed, handle: false);
        UiFactory.Label(bar.Transform, "Enemy caption", s_left, s_right, new Vector2(200, 44), new Vector2(-14, 0), "Monster", 32, TextAnchor.MiddleRight).ShadowColor = Color.Black.WithAlpha(0.7f);
        ui._enemyHpSliderText = UiFactory.Label(bar.Transform, "Enemy health value", s_right, s_left, new Vector2(120, 44), new Vector2(14, 0), "100", 36, TextAnchor.MiddleLeft);
        ui._enemyHpSliderText.ShadowColor = Color.Black.WithAlpha(0.7f);
        bar.GameObject.SetActive(false);
        ui._enemyHpSlider = bar;
    }

    /// <summary>Four ticks round the aim mark; they sit on the rectangle's edges, so resizing it spreads them.</summary>
    private static void Crosshair(Transform root, UserInterface ui, Character character)
    {
        var rect = UiFactory.Rect(root, "Crosshair", s_centre, s_centre, new Vector2(90, 90), Vector2.Zero);
        var tick = new Color(1f, 1f, 1f, 0.9f);
        Tick(rect, "Tick top", s_top, new Vector2(6, 24), tick);
        Tick(rect, "Tick bottom", s_bottom, new Vector2(6, 24), tick);
        Tick(rect, "Tick left", s_left, new Vector2(24, 6), tick);
        Tick(rect, "Tick right", s_right, new Vector2(24, 6), tick);
        ui.Crosshair = rect.GameObject.AddComponent(new Crosshair
        {
            _crosshair = rect,
            _sizeState = 90f,
            _sizeMove = 170f,
            _sizeCurrent = 90f,
            _speedSize = 8f,
            _character = character,
        });
    }

    /// <summary>The damage arcs on a ring round the centre, reaching the top and bottom edges, and the hit cross.</summary>
    private static void Markers(Transform root, UserInterface ui, Transform view)
    {
        const int directions = 8;
        var holder = UiFactory.Rect(root, "Combat markers", s_centre, s_centre, new Vector2(1000, 1000), Vector2.Zero);
        var arcs = new Image[directions];
        for (var i = 0; i < directions; i++)
        {
            arcs[i] = UiFactory.Image(holder.Transform, "Damage arc " + i, s_centre, s_centre, new Vector2(1000, 1000), Vector2.Zero, Color.Clear,
                CombatMarkers.ArcSprite(i * 360f / directions, 24f));
            arcs[i].RaycastTarget = false;
        }

        var hit = UiFactory.Image(holder.Transform, "Hit mark", s_centre, s_centre, new Vector2(56, 56), Vector2.Zero, Color.White.WithAlpha(0.95f), CombatMarkers.HitSprite());
        hit.RaycastTarget = false;
        ui.Markers = holder.GameObject.AddComponent(new CombatMarkers { _arcs = arcs, _hitMark = hit, _view = view });
    }

    private static void Tick(RectTransform parent, string name, Vector2 edge, Vector2 size, Color color)
    {
        var shadow = UiFactory.Image(parent.Transform, name + " shadow", edge, edge, size + new Vector2(4, 4), Vector2.Zero, Color.Black.WithAlpha(0.45f));
        shadow.RaycastTarget = false;
        var image = UiFactory.Image(shadow.Transform, name, s_centre, s_centre, size, Vector2.Zero, color);
        image.RaycastTarget = false;
    }

    /// <summary>
    /// The settings panel: sensitivity and volume on the left, graphics and language on the right,
    /// and close; the play scene adds the mouse look switch at the top of the right column. Open
    /// from the pause button, or Esc.
    /// </summary>
    private static void Settings(Transform root, Transform panels, UserInterface ui)
    {
        var blocker = Blocker(panels, "Settings");
        // Two columns, low enough for a 21:9 screen, with the middle bare: a freed cursor lands
        // there, and a click meant as a shot must not set a slider.
        var panel = UiFactory.Image(blocker.Transform, "Settings panel", s_centre, s_centre, new Vector2(1400, 720), Vector2.Zero, UiFactory.PanelColor.WithAlpha(0.95f));
        var t = panel.Transform;
        UiFactory.Label(t, "Title", s_top, s_top, new Vector2(800, 80), new Vector2(0, -20), "Settings", 60);
        UiFactory.Label(t, "Sensitivity caption", s_top, s_top, new Vector2(560, 50), new Vector2(-350, -130), "Look speed", 34);
        // The value stays drag pixels per degree (what "Sens" stores); the range runs from many
        // to few, so the slider fills towards the right as the look gets faster.
        ui.SensitivityBar = UiFactory.Slider(t, "Sensitivity", s_top, s_top, new Vector2(520, 40), new Vector2(-350, -200), 15f, 1.5f, SettingsKeys.DefaultSens, UiFactory.AccentColor);
        UiFactory.Label(t, "Volume caption", s_top, s_top, new Vector2(560, 50), new Vector2(-350, -290), "Volume", 34);
        ui._volumeSlider = UiFactory.Slider(t, "Volume", s_top, s_top, new Vector2(520, 40), new Vector2(-350, -360), 0f, 1f, 1f, UiFactory.AccentColor);
        UiFactory.Label(t, "Graphics caption", s_top, s_top, new Vector2(560, 50), new Vector2(350, -245), "Graphics", 34);
        // High first, as in the menu.
        var high = UiFactory.Button(t, "Graphics high", s_top, s_top, new Vector2(260, 90), new Vector2(200, -305), "High", null, fontSize: 40);
        var low = UiFactory.Button(t, "Graphics low", s_top, s_top, new Vector2(260, 90), new Vector2(500, -305), "Low", null, fontSize: 40);
        ui._lowSettings = Marker(low.Transform);
        ui._highSettings = Marker(high.Transform);
        ui._lowSettings.SetActive(false);
        // Graphics() leaves the markers alone; the buttons move them.
        low.OnClick.Add(() => ChooseGraphics(ui, 0));
        high.OnClick.Add(() => ChooseGraphics(ui, 1));

        UiFactory.LanguageChoice(t, new Vector2(350, -420), 34, ask: true);

        // No interstitial is ever ready here, so closing resumes the monsters at once.
        ui.SettingsCloseButton = UiFactory.Button(t, "Close settings", s_bottom, s_bottom, new Vector2(280, 100), new Vector2(330, 35), "Close", () =>
        {
            blocker.GameObject.SetActive(false);
            ui.Settings(false);
        }, UiFactory.AccentColor.WithAlpha(0.9f), 40);
        // Everything else the player can set lives on the options screen, over this panel.
        // It takes the panel's place while it shows: the panel's words would show round its rows.
        ui.Options = ArenaOptions.Build(ui._volumeSlider);
        var dim = blocker.GameObject.GetComponent<Image>()!;
        ui.Options.OnClose.Add(() =>
        {
            panel.GameObject.SetActive(true);
            dim.Enabled = true;
        });
        // The middle of the bottom row: the play scene puts its "Menu" button on the left.
        UiFactory.Button(t, "Options button", s_bottom, s_bottom, new Vector2(280, 100), new Vector2(0, 35), "Options", () =>
        {
            ui.Options.Open();
            panel.GameObject.SetActive(false);
            dim.Enabled = false;
        }, fontSize: 40);
        blocker.GameObject.SetActive(false);
        ui.SettingsMenu = blocker.GameObject;
        ui.SettingsButton = UiFactory.Button(root, "Settings button", s_top, s_top, new Vector2(120, 100), new Vector2(0, -30), "II", () =>
        {
            blocker.GameObject.SetActive(true);
            ui.Settings(true);
        }, fontSize: 46);
    }

    private static void ChooseGraphics(UserInterface ui, int value)
    {
        ui.Graphics(value);
        ui._highSettings?.SetActive(value != 0);
        ui._lowSettings?.SetActive(value == 0);
    }

    /// <summary>An accent bar along a choice button's lower edge that marks it as the current one.</summary>
    private static GameObject Marker(Transform button)
    {
        // Inside the button's lower edge, where it reads as part of the button.
        var bar = UiFactory.Image(button, "Chosen", s_bottom, s_bottom, new Vector2(200, 10), new Vector2(0, 8), UiFactory.AccentColor);
        bar.RaycastTarget = false;
        return bar.GameObject;
    }

    /// <summary>The advertisement panel: the button beside the pause button opens it, and it pauses the monsters.</summary>
    private static void AdPanel(Transform root, Transform panels, UserInterface ui)
    {
        var blocker = Blocker(panels, "No ads");
        var panel = UiFactory.Image(blocker.Transform, "No ads panel", s_centre, s_centre, new Vector2(900, 520), Vector2.Zero, UiFactory.PanelColor.WithAlpha(0.95f));
        var t = panel.Transform;
        UiFactory.Label(t, "Title", s_top, s_top, new Vector2(800, 80), new Vector2(0, -30), "Play without ads", 56);
        UiFactory.Label(t, "Body", s_centre, s_centre, new Vector2(860, 160), new Vector2(0, 30),
            "Videos keep the arena free.\nAn ad-free pass is on its way.", 33);
        ui.NoAdCloseButton = UiFactory.Button(t, "Close no ads", s_bottom, s_bottom, new Vector2(320, 100), new Vector2(0, 40), "OK", () => ui.AdPanel(false), UiFactory.AccentColor.WithAlpha(0.9f), 44);
        blocker.GameObject.SetActive(false);
        ui._noAdPanel = blocker.GameObject;
        UiFactory.Button(root, "No ads button", s_top, s_top, new Vector2(250, 70), new Vector2(205, -45), "NO ADS", () => ui.AdPanel(true), fontSize: 28);
    }

    /// <summary>
    /// The hundredth-kill panel: the kill count and a continue button locked for its first five
    /// seconds. Continue closes it and lets the monsters move again.
    /// </summary>
    private static void ReviewPanel(Transform panels, UserInterface ui, Character character)
    {
        var blocker = Blocker(panels, "Review");
        var panel = UiFactory.Image(blocker.Transform, "Review panel", s_centre, s_centre, new Vector2(1000, 640), Vector2.Zero, UiFactory.PanelColor.WithAlpha(0.95f));
        var t = panel.Transform;
        UiFactory.Label(t, "Title", s_top, s_top, new Vector2(900, 90), new Vector2(0, -30), "What a hunt!", 64, color: UiFactory.AccentColor);
        UiFactory.Label(t, "Kills caption", s_top, s_top, new Vector2(900, 50), new Vector2(0, -135), "Monsters down", 36);
        ui.ReviewPanelDeadEnemyCounterText = UiFactory.Label(t, "Kills value", s_top, s_top, new Vector2(600, 140), new Vector2(0, -185), "100", 130, color: UiFactory.TextColor);
        UiFactory.Label(t, "Ask", s_top, s_top, new Vector2(900, 50), new Vector2(0, -345), "Enjoying the arena? A rating in the store helps us a lot.", 32);
        ui.ReviewPanelContinueButton = UiFactory.Button(t, "Review continue", s_bottom, s_bottom, new Vector2(360, 100), new Vector2(0, 50), "Continue", () =>
        {
            blocker.GameObject.SetActive(false);
            character.EnemyIsStopped = false;
        }, UiFactory.AccentColor.WithAlpha(0.9f), 44);
        ui.ReviewPanelContinueTimerText = UiFactory.Label(t, "Review continue timer", s_bottom, s_bottom, new Vector2(360, 60), new Vector2(0, 155), "", 48, color: UiFactory.AccentColor);
        blocker.GameObject.SetActive(false);
        ui.ReviewPanel = blocker.GameObject;
    }

    private static void DeadPanel(Transform panels, UserInterface ui)
    {
        var panel = UiFactory.Stretch(panels, "Dead panel");
        // A tint only: the controls under it stay in reach during the countdown. The texts keep
        // clear of the crosshair in the middle.
        panel.GameObject.AddComponent(new Image { Color = new Color(0.35f, 0.02f, 0.02f, 0.55f), RaycastTarget = false });
        UiFactory.Label(panel.Transform, "Dead caption", s_centre, s_centre, new Vector2(900, 140), new Vector2(0, 200), "You died", 96).ShadowColor = Color.Black.WithAlpha(0.6f);
        UiFactory.Label(panel.Transform, "Respawn caption", s_centre, s_centre, new Vector2(600, 60), new Vector2(0, -140), "Back in", 40);
        ui.RespawnText = UiFactory.Label(panel.Transform, "Respawn countdown", s_centre, s_centre, new Vector2(300, 160), new Vector2(0, -255), "5", 130, color: UiFactory.AccentColor);
        ui.RespawnText.ShadowColor = Color.Black.WithAlpha(0.6f);
        panel.GameObject.SetActive(false);
        ui.DeadPanel = panel.GameObject;
    }

    /// <summary>A dimmed full-screen layer that takes every touch, for a panel that waits for an answer.</summary>
    private static RectTransform Blocker(Transform panels, string name)
    {
        var blocker = UiFactory.Stretch(panels, name + " layer");
        blocker.GameObject.AddComponent(new Image { Color = s_dim });
        return blocker;
    }

    /// <summary>Red at the screen's edges, clear in the middle.</summary>
    private static Sprite Vignette()
    {
        var t = new Texture(128, 72, "damage vignette");
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var dx = ((x + 0.5f) / t.Width * 2f) - 1f;
                var dy = ((y + 0.5f) / t.Height * 2f) - 1f;
                var d = MathF.Sqrt((dx * dx) + (dy * dy)) / MathF.Sqrt(2f);
                var a = Mathx.Clamp01((d - 0.35f) / 0.6f);
                t.SetPixel(x, y, new Color(0.85f, 0.04f, 0.04f, 0.1f + (0.9f * a * a)));
            }
        }

        t.Apply();
        return new Sprite(t) { Name = "damage vignette" };
    }

    /// <summary>A round sprite: a filled disc with an optional ring (ring width as a fraction of the radius).</summary>
    internal static Sprite Circle(Color color, float ring)
    {
        var t = new Texture(64, 64, "circle");
        t.Fill(Color.Clear);
        if (ring > 0f)
        {
            t.FillCircle(32, 32, 31, color.WithAlpha(0.35f));
            t.DrawCircle(32, 32, 30, 31 * ring * 2, color);
        }
        else
        {
            t.FillCircle(32, 32, 31, color);
        }

        t.Apply();
        return new Sprite(t);
    }
}
