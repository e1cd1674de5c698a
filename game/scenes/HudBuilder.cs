using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The play scene's canvas: the look area under everything, the floating joystick in the lower
/// left, jump, ladder and jetpack controls on the right, health top left, kills top right, the
/// settings button top centre, and the death and settings panels.
/// </summary>
public static class HudBuilder
{
    private static readonly Vector2 s_bottomLeft = new(0, 0);
    private static readonly Vector2 s_bottomRight = new(1, 0);
    private static readonly Vector2 s_topLeft = new(0, 1);
    private static readonly Vector2 s_topRight = new(1, 1);
    private static readonly Vector2 s_top = new(0.5f, 1);
    private static readonly Vector2 s_centre = new(0.5f, 0.5f);
    private static readonly Vector2 s_left = new(0, 0.5f);

    public static void Build(PlayContext ctx)
    {
        var character = ctx.Character!;
        var canvas = UiFactory.Canvas("HUD");
        var root = canvas.Transform;
        var ui = canvas.GameObject.AddComponent(new UserInterface());
        ctx.Ui = ui;

        // Look area: the whole screen, beneath every control.
        var look = UiFactory.Stretch(root, "Look area");
        look.GameObject.AddComponent(new Image { Color = Color.Clear });
        var cameraController = look.GameObject.AddComponent(new CameraController { _userInterface = ui, _character = character });
        ctx.CameraController = cameraController;

        Joystick(root, ctx);

        // Health, top left.
        var hpPanel = UiFactory.Image(root, "Health", s_topLeft, s_topLeft, new Vector2(440, 110), new Vector2(40, -40), UiFactory.PanelColor);
        hpPanel.RaycastTarget = false;
        UiFactory.Label(hpPanel.Transform, "Health icon", s_left, s_left, new Vector2(80, 80), new Vector2(18, 0), "+", 72, color: new Color(0.95f, 0.3f, 0.3f));
        ui.HpValueText = UiFactory.Label(hpPanel.Transform, "Health value", s_left, s_left, new Vector2(120, 80), new Vector2(95, 8), "100", 54, TextAnchor.MiddleLeft);
        ui.HpSlider = UiFactory.Slider(hpPanel.Transform, "Health bar", s_left, s_left, new Vector2(200, 22), new Vector2(220, 0), 0, 100, 100, new Color(0.86f, 0.2f, 0.2f), handle: false);

        // Kills, top right.
        var killPanel = UiFactory.Image(root, "Kills", s_topRight, s_topRight, new Vector2(300, 110), new Vector2(-40, -40), UiFactory.PanelColor);
        killPanel.RaycastTarget = false;
        UiFactory.Label(killPanel.Transform, "Kills caption", s_left, s_left, new Vector2(150, 80), new Vector2(20, 0), "Kills", 40, TextAnchor.MiddleLeft);
        ui.CountOfKills = UiFactory.Label(killPanel.Transform, "Kills value", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(120, 80), new Vector2(-20, 0), "0", 58, TextAnchor.MiddleRight, UiFactory.AccentColor);

        // Right-hand controls.
        UiFactory.Button(root, "Jump button", s_bottomRight, s_bottomRight, new Vector2(200, 200), new Vector2(-60, 300), "JUMP", character.Jump, fontSize: 40);
        Jetpack(root, character);

        // The look hint, hidden at the first drag.
        var hint = UiFactory.Label(root, "Look hint", new Vector2(0.62f, 0.5f), s_centre, new Vector2(640, 90), Vector2.Zero, "Drag here to look around", 40, color: new Color(1, 1, 1, 0.85f));
        ui.CameraControllerTutorialWindow = hint.GameObject;

        Settings(root, ui);
        DeadPanel(root, ui);
    }

    /// <summary>A ladder button at the ladder's place in the HUD; hidden until the player stands at the foot.</summary>
    public static GameObject LadderButton(PlayContext ctx, Ladder ladder)
    {
        var button = UiFactory.Button(ctx.Ui!.Transform, "Ladder button", s_bottomRight, s_bottomRight, new Vector2(200, 200), new Vector2(-300, 300), "CLIMB", ladder.UseLadder, new Color(0.25f, 0.45f, 0.3f, 0.9f));
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    private static void Joystick(Transform root, PlayContext ctx)
    {
        var area = UiFactory.Rect(root, "Joystick area", s_bottomLeft, s_bottomLeft, new Vector2(760, 700), Vector2.Zero);
        area.GameObject.AddComponent(new Image { Color = Color.Clear });
        var bg = UiFactory.Image(area.Transform, "Joystick background", s_bottomLeft, s_centre, new Vector2(300, 300), new Vector2(325, 325), new Color(1, 1, 1, 0.22f), Circle(new Color(1, 1, 1, 1), 0.06f));
        bg.RaycastTarget = false;
        var knob = UiFactory.Image(bg.Transform, "Joystick knob", s_centre, s_centre, new Vector2(130, 130), Vector2.Zero, new Color(1, 1, 1, 0.7f), Circle(Color.White, 0f));
        knob.RaycastTarget = false;
        var joystick = area.GameObject.AddComponent(new JoystickController { _joystickBG = bg, _joystick = knob });
        ctx.Character!._joystickController = joystick;
    }

    private static void Jetpack(Transform root, Character character)
    {
        var offer = UiFactory.Button(root, "Jetpack offer", s_bottomRight, s_bottomRight, new Vector2(200, 120), new Vector2(-60, 540), "JETPACK", null, new Color(0.35f, 0.3f, 0.55f, 0.9f), 34);
        var fly = UiFactory.Image(root, "Jetpack fly", s_bottomRight, s_bottomRight, new Vector2(200, 160), new Vector2(-60, 540), new Color(0.55f, 0.35f, 0.8f, 0.9f));
        UiFactory.Label(fly.Transform, "Caption", s_centre, s_centre, new Vector2(200, 160), Vector2.Zero, "FLY", 44);
        var hold = fly.GameObject.AddComponent(new HoldButton());
        hold.OnDown.Add(character.JetpackUp);
        hold.OnUp.Add(character.JetpackUpOff);
        fly.GameObject.SetActive(false);
        character._jetpackButtonActivate = offer.GameObject;
        character._jetpackButton = fly.GameObject;
    }

    private static void Settings(Transform root, UserInterface ui)
    {
        var panel = UiFactory.Image(root, "Settings panel", s_centre, s_centre, new Vector2(900, 560), Vector2.Zero, UiFactory.PanelColor);
        UiFactory.Label(panel.Transform, "Title", s_top, s_top, new Vector2(800, 90), new Vector2(0, -20), "Settings", 56);
        UiFactory.Label(panel.Transform, "Sensitivity caption", s_top, s_top, new Vector2(760, 60), new Vector2(0, -130), "Look sensitivity (drag pixels per degree)", 34);
        ui.SensitivityBar = UiFactory.Slider(panel.Transform, "Sensitivity", s_top, s_top, new Vector2(700, 40), new Vector2(0, -210), 1f, 20f, SettingsKeys.DefaultSens, UiFactory.AccentColor);
        UiFactory.Button(panel.Transform, "Close settings", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(300, 100), new Vector2(0, 40), "Close", () => panel.GameObject.SetActive(false));
        panel.GameObject.SetActive(false);
        ui.SettingsMenu = panel.GameObject;
        UiFactory.Button(root, "Settings button", s_top, s_top, new Vector2(120, 100), new Vector2(0, -30), "II", () => panel.GameObject.SetActive(true), fontSize: 46);
    }

    private static void DeadPanel(Transform root, UserInterface ui)
    {
        var panel = UiFactory.Stretch(root, "Dead panel");
        panel.GameObject.AddComponent(new Image { Color = new Color(0.35f, 0.02f, 0.02f, 0.55f) });
        UiFactory.Label(panel.Transform, "Dead caption", s_centre, s_centre, new Vector2(1000, 140), new Vector2(0, 90), "You died", 96);
        ui.RespawnText = UiFactory.Label(panel.Transform, "Respawn countdown", s_centre, s_centre, new Vector2(300, 160), new Vector2(0, -60), "5", 120, color: UiFactory.AccentColor);
        panel.GameObject.SetActive(false);
        ui.DeadPanel = panel.GameObject;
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
