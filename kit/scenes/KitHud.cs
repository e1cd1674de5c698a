/*
 * Builds the kit's whole screen in code, once, and hands back a record of the pieces that other
 * code switches or writes to during play. Build makes one canvas and adds each element under its
 * root; later elements draw over earlier ones, so the order of those calls matters. The private
 * helpers wrap UiLayout with the kit's colours and defaults, and the sprite methods paint small
 * textures pixel by pixel or shape by shape. The key line and the notice carry their own
 * components, while the pause panel's buttons call methods on the kit_pause component that is
 * returned with the rest.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>The kit's screen: crosshair, health and ammunition labels, weapon icons, a key line and the Esc panel.</summary>
public sealed record KitHud(GameObject Crosshair, Text Health, Text Ammo, GameObject RifleIcon, GameObject PistolIcon, kit_pause Pause)
{
    /// <summary>The axe's icon, shown while the axe is held.</summary>
    public GameObject? AxeIcon { get; init; }

    /// <summary>The scope's eyepiece picture (off until a scope is looked through).</summary>
    public GameObject? Eyepiece { get; init; }

    /// <summary>Under the crosshair: what it rests on and the use key, while an item is within reach.</summary>
    public Text? Prompt { get; init; }
}

/// <summary>Builds the kit's screen on a 1920 x 1080 canvas (y up).</summary>
public static class KitHudBuilder
{
    /// <summary>
    /// Starting text of the key label. KitKeyLine replaces it with KitControls.KeyLine once the
    /// kit's action map is in force, so a change to the wording or spacing here has to be made in
    /// that format string too.
    /// </summary>
    public const string KeyLine = "WASD walk   Shift run   hold C crouch   Space jump   Left mouse fire   Right mouse aim   R reload   Q view   E use   B creatures   L/O cursor   Esc menu";

    /// <summary>
    /// Fractions of the parent, y up. Most callers pass the same value as anchor and pivot, so an
    /// offset counts inwards from that corner: (36, 36) at the bottom left, but (-36, 36) at the
    /// bottom right.
    /// </summary>
    private static readonly Vector2 BottomLeft = new(0, 0);
    private static readonly Vector2 BottomRight = new(1, 0);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1);

    public static KitHud Build()
    {
        var root = UiLayout.Canvas("kit_hud").Transform;
        var shade = new Color(0f, 0f, 0f, 0.6f);

        // Under everything else, so the labels stay readable through a scope.
        var eyepiece = Eyepiece(root);
        var crosshair = Rect(root, "aim_point", Centre, Centre, new Vector2(64, 64), Vector2.Zero).GameObject;
        // Each bar is 16 long and centred 17 from the middle, so it covers 9 to 25 and leaves the
        // aim point open. The shadow is 4 larger both ways, a rim of 2 on every side, and is made
        // first so that its bar lies on top.
        foreach (var (at, size) in new[] { (new Vector2(0, 17), new Vector2(4, 16)), (new Vector2(0, -17), new Vector2(4, 16)), (new Vector2(17, 0), new Vector2(16, 4)), (new Vector2(-17, 0), new Vector2(16, 4)) })
        {
            Image(crosshair.Transform, "crosshair_shadow", Centre, Centre, size + new Vector2(4, 4), at, shade);
            Image(crosshair.Transform, "crosshair_bar", Centre, Centre, size, at, KitLook.Hud);
        }

        Image(crosshair.Transform, "crosshair_dot", Centre, Centre, new Vector2(4, 4), Vector2.Zero, KitLook.HudAccent);

        var healthPanel = Image(root, "health_panel", BottomLeft, BottomLeft, new Vector2(330, 96), new Vector2(36, 36), new Color(0.06f, 0.05f, 0.07f, 0.62f));
        Image(healthPanel.Transform, "health_bar", new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 96), Vector2.Zero, KitLook.HudAccent);
        // Centred in the 330 wide panel and moved 10 right, the 300 wide label spans 25 to 325 and
        // stays clear of the 8 wide bar at the left edge. The ammunition label mirrors this.
        var health = Label(healthPanel.Transform, "health_gui", Centre, Centre, new Vector2(300, 90), new Vector2(10, 0), "HP : 100", 56, TextAnchor.MiddleLeft);

        var ammoPanel = Image(root, "ammo_panel", BottomRight, BottomRight, new Vector2(330, 96), new Vector2(-36, 36), new Color(0.06f, 0.05f, 0.07f, 0.62f));
        Image(ammoPanel.Transform, "ammo_bar", new Vector2(1, 0), new Vector2(1, 0), new Vector2(8, 96), Vector2.Zero, KitLook.HudAccent);
        var ammo = Label(ammoPanel.Transform, "ammo_gui", Centre, Centre, new Vector2(300, 90), new Vector2(-10, 0), "30 / 90", 56, TextAnchor.MiddleRight);

        // The three weapon icons share one place, so whoever switches weapons must turn the old
        // icon off as well as the new one on. The rifle's stays active here as the starting state.
        var rifleIcon = Icon(root, "Icon_assault57", RifleSprite());
        var pistolIcon = Icon(root, "Icon_old_pistol", PistolSprite());
        pistolIcon.SetActive(false);
        var axeIcon = Icon(root, "Icon_fireaxe", AxeSprite());
        axeIcon.SetActive(false);

        var keys = Label(root, "kit_keys", Top, Top, new Vector2(1800, 40), new Vector2(0, -18), KeyLine, 26, TextAnchor.MiddleCenter);
        keys.Color = new Color(0.95f, 0.9f, 0.82f, 0.8f);
        keys.GameObject.AddComponent(new KitKeyLine { label = keys });

        // Covers 42 to 86 below the centre, under the crosshair's lowest bar and above the notice,
        // so all three can show together.
        var prompt = Label(root, "use_prompt", Centre, Centre, new Vector2(900, 44), new Vector2(0, -64), "", 32, TextAnchor.MiddleCenter);
        prompt.Color = KitLook.HudAccent;
        prompt.Enabled = false;

        var notice = Label(root, kit_notice.ObjectName, Centre, Centre, new Vector2(1200, 50), new Vector2(0, -200), "", 36, TextAnchor.MiddleCenter);
        // Disables the text and not its object, which stays active for the kit_notice component
        // added to it next.
        notice.Enabled = false;
        notice.GameObject.AddComponent(new kit_notice { label = notice });

        // Built last so that its dimming sheet covers the rest of the screen.
        var pause = Pause(root);
        return new KitHud(crosshair, health, ammo, rifleIcon, pistolIcon, pause) { AxeIcon = axeIcon, Eyepiece = eyepiece, Prompt = prompt };
    }

    /// <summary>
    /// The view through a scope: a round field the height of a 16:9 screen with a fine cross
    /// and thick posts, and black all round it at any screen shape.
    /// </summary>
    private static GameObject Eyepiece(Transform root)
    {
        var view = Rect(root, "scope_eyepiece", Centre, Centre, Vector2.Zero, Vector2.Zero);
        view.Stretch();
        var black = Color.Black;
        const float Field = 1080f;
        var left = Image(view.Transform, "scope_side_left", Vector2.Zero, new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero, black).GetComponent<RectTransform>()!;
        // The side spans the left half of the screen, less 538. On a 1920 wide canvas that is 960
        // - 538 = 422, while the round field starts at 420; the overlap of 2 keeps a seam from
        // showing. A wider canvas just widens the black. The other three sides work alike, and at
        // a height of 1080 the top and bottom shrink to that overlap.
        left.Set(new Vector2(0f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), new Vector2((-Field / 2f) + 2f, 0f), Vector2.Zero);
        var right = Image(view.Transform, "scope_side_right", Vector2.Zero, new Vector2(1f, 0.5f), Vector2.Zero, Vector2.Zero, black).GetComponent<RectTransform>()!;
        right.Set(new Vector2(0.5f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2((-Field / 2f) + 2f, 0f), Vector2.Zero);
        var top = Image(view.Transform, "scope_side_top", Vector2.Zero, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero, black).GetComponent<RectTransform>()!;
        top.Set(new Vector2(0f, 0.5f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, (-Field / 2f) + 2f), Vector2.Zero);
        var bottom = Image(view.Transform, "scope_side_bottom", Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero, black).GetComponent<RectTransform>()!;
        bottom.Set(new Vector2(0f, 0f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, (-Field / 2f) + 2f), Vector2.Zero);
        // White leaves the sprite's own colours and alpha unchanged.
        Image(view.Transform, "scope_field", Centre, Centre, new Vector2(Field, Field), Vector2.Zero, Color.White, EyepieceSprite());
        view.GameObject.SetActive(false);
        return view.GameObject;
    }

    private static Sprite EyepieceSprite()
    {
        const int N = 512;
        var t = new Texture(N, N, "kit scope eyepiece");
        var ink = new Color(0.02f, 0.02f, 0.02f, 1f);
        var pixels = new Color[N * N];
        for (var y = 0; y < N; y++)
        {
            for (var x = 0; x < N; x++)
            {
                // Measured at pixel centres, scaled so the texture's edges are -1 and 1. With an
                // even N no pixel sits at 0: the two middle ones are at about -0.002 and 0.002.
                var dx = (x + 0.5f - (N / 2f)) / (N / 2f);
                var dy = (y + 0.5f - (N / 2f)) / (N / 2f);
                // Distance from the middle: about 1 halfway along an edge and 1.41 in a corner, so
                // the corners come out black and the square picture shows a round field. The alpha
                // below climbs without a jump from 0 at 0.82 to 1 at 0.97; at 0.895 it is 0.5 to
                // the power 1.6, about 0.33.
                var r = MathF.Sqrt((dx * dx) + (dy * dy));

                // Black beyond the tube, a soft dark edge inside it, clear glass in the middle.
                var a = r >= 0.97f ? 1f : r > 0.82f ? MathF.Pow((r - 0.82f) / 0.15f, 1.6f) : 0f;
                var ax = MathF.Abs(dx);
                var ay = MathF.Abs(dy);
                // The limit of 0.003 takes in just the two middle pixels, as the next lie at about
                // 0.006. Below 0.002 the cross would vanish. The posts' 0.012 gives six pixels,
                // starting 0.3 out from the middle.
                var cross = (ax < 0.003f || ay < 0.003f) && r < 0.97f;
                var post = ((ax < 0.012f && ay > 0.3f) || (ay < 0.012f && ax > 0.3f)) && r < 0.97f;
                // Ink replaces the shading instead of blending with it, so the cross stays solid
                // through the dark edge.
                pixels[(y * N) + x] = cross || post ? ink : new Color(0f, 0f, 0f, a);
            }
        }

        t.SetPixels(pixels);
        t.Apply();
        return new Sprite(t) { Name = "kit scope eyepiece" };
    }

    private static kit_pause Pause(Transform root)
    {
        var dim = Image(root, "kit_pause", new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, Vector2.Zero, new Color(0.03f, 0.02f, 0.05f, 0.55f));
        dim.GetComponent<RectTransform>()!.Stretch();
        var panel = Image(dim.Transform, "kit_pause_panel", Centre, Centre, new Vector2(1240, 360), Vector2.Zero, new Color(0.1f, 0.08f, 0.11f, 0.92f));
        Label(panel.Transform, "kit_pause_title", Top, Top, new Vector2(1180, 80), new Vector2(0, -40), "Paused", 54, TextAnchor.MiddleCenter);
        Label(panel.Transform, "kit_pause_hint", Top, Top, new Vector2(1180, 50), new Vector2(0, -115), "The yard waits and the cursor is free. Esc or L to play on.", 30, TextAnchor.MiddleCenter);
        // Added before the buttons because their click handlers are methods of this component. It
        // receives the whole dimming sheet as its panel, so the title, hint and buttons go on and
        // off with it.
        var pause = dim.GameObject.AddComponent(new kit_pause { panel = dim.GameObject, options = KitOptions.Build() });
        // The four buttons are 270 wide and 290 apart, leaving gaps of 20; the outer edges reach
        // 570 from the centre, inside the panel's 620.
        var quit = Button(panel.Transform, "kit_quit", new Vector2(-435, 70), "Quit", new Color(0.55f, 0.2f, 0.12f, 0.95f));
        quit.OnClick.Add(pause.quit);
        var options = Button(panel.Transform, "kit_options", new Vector2(-145, 70), "Options", new Color(0.2f, 0.2f, 0.26f, 0.95f));
        options.OnClick.Add(pause.open_options);
        var resume = Button(panel.Transform, "kit_resume", new Vector2(145, 70), "Play on", new Color(0.2f, 0.24f, 0.2f, 0.95f));
        resume.OnClick.Add(pause.resume);
        var exit = Button(panel.Transform, "kit_exit", new Vector2(435, 70), "Exit program", new Color(0.3f, 0.12f, 0.1f, 0.95f));
        exit.OnClick.Add(pause.exit);
        return pause;
    }

    private static GameObject Icon(Transform root, string name, Sprite sprite)
    {
        // The lower edge at 140 clears the ammunition panel, whose top is at 36 + 96 = 132.
        var icon = Image(root, name, BottomRight, BottomRight, new Vector2(256, 128), new Vector2(-60, 140), Color.White, sprite);
        icon.RaycastTarget = false;
        return icon.GameObject;
    }

    /// <summary>
    /// Anchored to the middle of the parent's bottom edge: x counts from the centre, y upwards from
    /// that edge.
    /// </summary>
    private static Button Button(Transform parent, string name, Vector2 at, string caption, Color color) =>
        UiLayout.Button(parent, name, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(270, 90), at, color, caption, 40, KitLook.Hud);

    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position) =>
        UiLayout.Rect(parent, name, anchor, pivot, size, position);

    private static Image Image(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, Color color, Sprite? sprite = null)
    {
        var image = UiLayout.Image(parent, name, anchor, pivot, size, position, color, sprite);
        // Pictures take no pointer hits, so they cannot get in the way of the buttons.
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position, string value, float fontSize, TextAnchor alignment)
    {
        // Starts in the HUD colour; callers wanting another set Color on the result.
        var text = UiLayout.Label(parent, name, anchor, pivot, size, position, value, fontSize, KitLook.Hud, alignment);
        text.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        return text;
    }

    /// <summary>
    /// The 128 x 64 texture has the icon's 2:1 shape, so it is shown at twice its size without
    /// distortion. The colour is painted in, which is why Icon tints with white. Neighbouring
    /// shapes touch or overlap to leave no gaps: the stock ends at x 32, past the body's start at
    /// 30.
    /// </summary>
    private static Sprite RifleSprite()
    {
        var t = new Texture(128, 64, "kit rifle icon");
        t.Fill(Color.Clear);
        var c = KitLook.Hud;
        t.FillRect(30, 30, 50, 10, c);
        t.FillRect(80, 32, 40, 5, c);
        t.FillRect(4, 26, 28, 12, c);
        t.DrawLine(40, 30, 36, 14, 7, c);
        t.DrawLine(56, 30, 60, 10, 8, c);
        t.FillRect(44, 40, 26, 4, c);
        t.Apply();
        return new Sprite(t) { Name = "kit rifle icon" };
    }

    private static Sprite AxeSprite()
    {
        var t = new Texture(128, 64, "kit axe icon");
        t.Fill(Color.Clear);
        var c = KitLook.Hud;
        // The handle runs to x 104, inside the head's block (92 to 106), so the two join.
        t.DrawLine(16, 22, 104, 40, 6, c);
        t.FillRect(92, 24, 14, 30, c);
        t.DrawLine(106, 24, 116, 20, 6, c);
        t.DrawLine(106, 54, 116, 58, 6, c);
        t.FillRect(108, 22, 8, 36, c);
        t.Apply();
        return new Sprite(t) { Name = "kit axe icon" };
    }

    private static Sprite PistolSprite()
    {
        var t = new Texture(128, 64, "kit pistol icon");
        t.Fill(Color.Clear);
        var c = KitLook.Hud;
        t.FillRect(40, 36, 52, 12, c);
        // Slants down from the body's lower edge at y 36, since y points up here as on the canvas.
        t.DrawLine(48, 36, 42, 12, 11, c);
        t.FillRect(56, 30, 14, 6, c);
        t.Apply();
        return new Sprite(t) { Name = "kit pistol icon" };
    }
}
