using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

// The weapon's part of the HUD: built by the gun builder once the weapon exists.
public static partial class HudBuilder
{
    /// <summary>
    /// The weapon's controls and read-outs, the promotion buttons and the spell offer, made on
    /// the HUD's canvas where the HUD has none yet. Placed clear of the movement controls: fire
    /// and reload low on the right, aim above the ladder button, promotions under the settings.
    /// </summary>
    public static void WeaponPieces(UserInterface ui, Character? character, Weapon weapon)
    {
        var root = (ui.GetComponentInParent<Canvas>()?.GameObject ?? MakeCanvas()).Transform;
        WeaponControls(root, ui, weapon);
        AimControls(root, ui, weapon);
        PromoButtons(root, ui);
        if (ui.SpellPanel is null && character?._ads is { } ads)
        {
            ads._character ??= character;
            ui.SpellPanel = UiFactory.Button(root, "Spell offer", s_topLeft, s_topLeft, new Vector2(300f, 90f), new Vector2(40f, -170f),
                "FLY SPELL", ads.Spell, new Color(0.45f, 0.25f, 0.8f, 0.9f), 34f).GameObject;
        }

        // The full-screen panels cover the controls added here: they go last, so they draw on top.
        ToFront(ui.DeadPanel, root);
        ToFront(ui.SettingsMenu, root);
    }

    private static void ToFront(GameObject? panel, Transform root)
    {
        if (panel is not null && ReferenceEquals(panel.Transform.Parent, root))
        {
            panel.Transform.SetParent(null, keepWorld: false);
            panel.Transform.SetParent(root, keepWorld: false);
        }
    }

    private static GameObject MakeCanvas() => UiFactory.Canvas("Weapon HUD", 1).GameObject;

    private static void WeaponControls(Transform root, UserInterface ui, Weapon weapon)
    {
        if (ui.ShootButton is null)
        {
            var fire = UiFactory.Button(root, "Fire button", s_bottomRight, s_bottomRight, new Vector2(240f, 240f), new Vector2(-60f, 40f),
                "FIRE", null, new Color(0.85f, 0.25f, 0.2f, 0.85f), 44f);
            var image = fire.GetComponent<Image>()!;
            image.Sprite = Circle(Color.White, 0f);
            image.FillMethod = FillMethod.Radial360;
            ui.ShootButton = fire;
        }

        if (ui.BulletValueText is null)
        {
            // A dark plate and a shadow: white digits alone vanish against bright sand or sky.
            var plate = UiFactory.Image(root, "Bullet counter plate", s_bottomRight, s_bottomRight, new Vector2(200f, 66f), new Vector2(-330f, 217f), new Color(0.06f, 0.08f, 0.12f, 0.6f));
            plate.RaycastTarget = false;
            ui.BulletValueText = UiFactory.Label(root, "Bullet counter", s_bottomRight, s_bottomRight, new Vector2(260f, 70f), new Vector2(-340f, 215f),
                "", 52f, TextAnchor.MiddleRight);
            ui.BulletValueText.ShadowColor = Color.Black.WithAlpha(0.85f);
            ui.BulletValueText.ShadowOffset = new Vector2(3f, -3f);
        }
        if (ui.ReloadButton is null)
        {
            ui.ReloadButton = UiFactory.Button(root, "Reload button", s_bottomRight, s_bottomRight, new Vector2(140f, 140f), new Vector2(-330f, 60f),
                "R", weapon.WeaponReload, fontSize: 56f);
        }

        if (ui.ReloadBar is null)
        {
            // Under the look hint, and narrow enough to pass left of the aim button on a 4:3 screen.
            var bar = UiFactory.Image(root, "Reload bar", s_centre, s_centre, new Vector2(280f, 22f), new Vector2(0f, -225f), UiFactory.AccentColor);
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0f;
            bar.RaycastTarget = false;
            bar.GameObject.SetActive(false);
            ui.ReloadBar = bar;
        }

        // Under the bar, clear of the aim button to the lower right: the countdown shows only
        // while a reload runs, its last value hidden with the bar.
        ui.ShootButtonReloadTimerText ??= UiFactory.Label(ui.ReloadBar.Transform, "Reload timer", new Vector2(0.5f, 0f), new Vector2(0.5f, 1f),
            new Vector2(120f, 50f), new Vector2(0f, -4f), "", 38f);

        ui.AimText ??= UiFactory.Label(root, "Aim mark", s_centre, s_centre, new Vector2(80f, 80f), Vector2.Zero, "+", 64f, color: Color.White);
    }

    private static void AimControls(Transform root, UserInterface ui, Weapon weapon)
    {
        if (ui.AimButtonObject is null || ui.AimButtonOffObject is null)
        {
            GameObject? aim = null;
            GameObject? aimOff = null;
            aim = UiFactory.Button(root, "Aim button", s_bottomRight, s_bottomRight, new Vector2(140f, 140f), new Vector2(-300f, 520f), "AIM", () =>
            {
                weapon.Aiming();
                aim!.SetActive(false);
                aimOff!.SetActive(true);
            }, fontSize: 32f).GameObject;
            aimOff = UiFactory.Button(root, "Aim off button", s_bottomRight, s_bottomRight, new Vector2(140f, 140f), new Vector2(-300f, 520f), "X", () =>
            {
                weapon.AimingOff();
                aimOff!.SetActive(false);
                aim.SetActive(true);
            }, UiFactory.AccentColor, 48f).GameObject;
            aim.SetActive(false);
            aimOff.SetActive(false);
            ui.AimButtonObject = aim;
            ui.AimButtonOffObject = aimOff;
        }

        if (ui.ScopeOverlay is null)
        {
            ScopeOverlay(root, ui);
        }

        if (ui.AimSlider is null)
        {
            // The value is the field of view; its range runs from wide to narrow, so right zooms in.
            ui.AimSlider = UiFactory.Slider(root, "Zoom", s_bottom, s_bottom, new Vector2(400f, 50f), new Vector2(0f, 35f), 60f, 12f, 30f, UiFactory.AccentColor);
            ui.AimSlider.GameObject.SetActive(false);
            ui.AimUI.Add(ui.AimSlider.GameObject);
        }
    }

    /// <summary>The black scope overlay, shown while aiming; made early so every control draws over it.</summary>
    private static void ScopeOverlay(Transform root, UserInterface ui)
    {
        var scope = UiFactory.Stretch(root, "Scope");
        scope.GameObject.AddComponent(new Image { Sprite = ScopeSprite(), RaycastTarget = false });
        scope.GameObject.SetActive(false);
        ui.ScopeOverlay = scope.GameObject;
        ui.AimUI.Add(scope.GameObject);
    }

    private static void PromoButtons(Transform root, UserInterface ui)
    {
        if (ui.AnotherGameButton.Count > 0)
        {
            return;
        }

        foreach (var name in Weapon.PromoNames)
        {
            var button = UiFactory.Button(root, "Another game " + name, s_top, s_top, new Vector2(520f, 110f), new Vector2(0f, -175f),
                "Play " + name + "!", null, new Color(0.15f, 0.5f, 0.9f, 0.92f), 44f);
            Translations.AttachFormatted(button.GetComponentInChildren<Text>()!, "Play {0}!", name);
            button.GameObject.SetActive(false);
            ui.AnotherGameButton.Add(button.GameObject);
        }
    }

    private static Sprite ScopeSprite()
    {
        var t = new Texture(256, 144, "scope");
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                // Black outside the lens, with a soft rim.
                var d = MathF.Sqrt(((x + 0.5f - 128f) * (x + 0.5f - 128f)) + ((y + 0.5f - 72f) * (y + 0.5f - 72f)));
                t.SetPixel(x, y, new Color(0f, 0f, 0f, Mathx.Clamp01((d - 64f) / 3f)));
            }
        }

        t.DrawLine(62f, 72f, 194f, 72f, 1f, Color.Black);
        t.DrawLine(128f, 6f, 128f, 138f, 1f, Color.Black);
        t.Apply();
        return new Sprite(t) { Name = "scope" };
    }
}
