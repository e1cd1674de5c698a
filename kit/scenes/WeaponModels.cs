/*
 * Builds the rifle, the pistol and the axe out of primitive parts under a given parent. Each gun
 * builder lays out its fixed body first, then fills a `WeaponModel` with the parts other code
 * moves, and last hangs the attachments on it through `Lamp`, `Laser`, `RedDot` and `Scope`, which
 * enter what they make into `Mounts` by name. Attachments of one kind are built on the same spot,
 * and the builders hide none of them, so choosing which to show is left to the user of the model.
 * The axe has no such parts and comes back as a bare root object.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>The parts of a weapon model that the weapon component and the pose move or switch.</summary>
public sealed class WeaponModel
{
    /// <summary>
    /// Parent of the whole weapon; part positions are in its space, with +z towards the muzzle on
    /// both guns.
    /// </summary>
    public required GameObject Root { get; init; }

    /// <summary>
    /// Starts at `MuzzleBare`; it has to be moved to `MuzzleSuppressed` when a suppressor is shown,
    /// or shots would start inside the tube.
    /// </summary>
    public required GameObject Muzzle { get; init; }

    /// <summary>
    /// An empty object on the right side of the weapon, marking a place only; it draws nothing.
    /// </summary>
    public required GameObject ShellPort { get; init; }

    /// <summary>
    /// On the rifle this is just the bolt handle, on the pistol the whole slide, so moving it there
    /// carries the iron sights along.
    /// </summary>
    public required Transform Bolt { get; init; }

    /// <summary>
    /// The rifle's full magazine, but on the pistol only the base plate under the grip, as the rest
    /// would be hidden inside it.
    /// </summary>
    public required Transform Magazine { get; init; }

    /// <summary>Rails and attachment models by their field names.</summary>
    public Dictionary<string, GameObject> Mounts { get; } = new(StringComparer.Ordinal);

    /// <summary>Muzzle positions without and with a suppressor (model space).</summary>
    public Vector3 MuzzleBare { get; init; }

    /// <summary>
    /// Matches the front end of the suppressor tubes: the pistol's are centred at z 0.23 and 0.14
    /// long, so they end at 0.23 + 0.07 = 0.3. Change it together with them.
    /// </summary>
    public Vector3 MuzzleSuppressed { get; init; }
}

/// <summary>The rifle and the pistol, built from boxes and cylinders, with hands on them and their attachments.</summary>
public static class WeaponModels
{
    /// <summary>The rifle: barrel along +z, the sight line 0.075 above the model's origin.</summary>
    public static WeaponModel Rifle(KitLook look, Transform parent, bool hands)
    {
        var root = new GameObject("assault57_model", parent);
        var t = root.Transform;
        look.Box("receiver", t, look.GunMat, new Vector3(0, 0, 0.02f), new Vector3(0.065f, 0.09f, 0.36f));
        look.Box("handguard", t, look.PolymerMat, new Vector3(0, 0.005f, 0.33f), new Vector3(0.07f, 0.07f, 0.28f));
        // A tube stands along y until turned, so the 90 degrees about x lay it along the barrel's
        // z axis. It covers z 0.43 to 0.65; the flash hider overlaps its end and runs to 0.69,
        // just short of the muzzle point at 0.7.
        look.Tube("barrel", t, look.GunMat, new Vector3(0, 0.015f, 0.54f), 0.022f, 0.22f, new Vector3(90, 0, 0));
        look.Tube("flash_hider", t, look.GunMat, new Vector3(0, 0.015f, 0.665f), 0.03f, 0.05f, new Vector3(90, 0, 0));
        look.Box("stock", t, look.PolymerMat, new Vector3(0, -0.025f, -0.3f), new Vector3(0.055f, 0.11f, 0.24f));
        look.Box("butt_pad", t, look.GripMat, new Vector3(0, -0.03f, -0.425f), new Vector3(0.06f, 0.13f, 0.02f));
        look.Box("grip", t, look.GripMat, new Vector3(0, -0.09f, -0.06f), new Vector3(0.035f, 0.1f, 0.045f), new Vector3(-18, 0, 0));
        look.Box("trigger_guard", t, look.GunMat, new Vector3(0, -0.06f, 0.0f), new Vector3(0.012f, 0.012f, 0.07f));
        var magazine = look.Box("magazine", t, look.GunMat, new Vector3(0, -0.12f, 0.09f), new Vector3(0.032f, 0.15f, 0.065f), new Vector3(12, 0, 0));
        look.Box("front_sight", t, look.GunMat, new Vector3(0, 0.062f, 0.44f), new Vector3(0.008f, 0.045f, 0.012f));
        look.Box("rear_sight", t, look.GunMat, new Vector3(0, 0.06f, -0.1f), new Vector3(0.03f, 0.025f, 0.02f));
        var bolt = look.Box("bolt_handle", t, look.SteelMat, new Vector3(0.045f, 0.02f, 0.03f), new Vector3(0.03f, 0.018f, 0.02f));
        var port = new GameObject("Bullet_shell_output", t);
        port.Transform.LocalPosition = new Vector3(0.04f, 0.02f, 0.06f);
        var muzzle = new GameObject("Shoot_start_point", t);
        // The same point as `MuzzleBare` below; the two must change together, or the muzzle would
        // jump the first time a suppressor is taken off.
        muzzle.Transform.LocalPosition = new Vector3(0, 0.015f, 0.7f);
        var m = new WeaponModel
        {
            Root = root,
            Muzzle = muzzle,
            ShellPort = port,
            Bolt = bolt.Transform,
            Magazine = magazine.Transform,
            MuzzleBare = new Vector3(0, 0.015f, 0.7f),
            MuzzleSuppressed = new Vector3(0, 0.015f, 0.86f),
        };
        // Rail A on top for the sights, rail B on the right of the handguard for the lamps.
        m.Mounts["Equipment_holder_a"] = look.Box("Equipment_holder_a", t, look.GripMat, new Vector3(0, 0.052f, 0.05f), new Vector3(0.028f, 0.014f, 0.24f));
        // The handguard's side is at x 0.035 and this rail is 0.014 thick, so its centre at 0.042
        // sets it flush against the side.
        m.Mounts["Equipment_holder_b"] = look.Box("Equipment_holder_b", t, look.GripMat, new Vector3(0.042f, 0.005f, 0.36f), new Vector3(0.014f, 0.026f, 0.16f));
        // The three lamps share one place on rail B, so two shown together would overlap. Their
        // names are the keys by which they are looked up, compared by exact case.
        Lamp(look, m, t, "lamp_a", new Vector3(0.06f, 0.005f, 0.4f), laser: false);
        Lamp(look, m, t, "lamp_laser_a", new Vector3(0.06f, 0.005f, 0.4f), laser: true);
        Lamp(look, m, t, "lamp_laser_b", new Vector3(0.06f, 0.005f, 0.4f), laser: true);
        Laser(look, m, t, "laser_a", new Vector3(0.055f, 0.005f, 0.38f));
        foreach (var name in new[] { "red_dot_a", "red_dot_b", "red_dot_c", "red_dot_d", "red_dot_e" })
        {
            // Only c and e get a magnifier, and with it a second entry in `Mounts`, such as
            // "red_dot_c_cam_obj".
            RedDot(look, m, t, name, new Vector3(0, 0.085f, 0.02f), magnifier: name is "red_dot_c" or "red_dot_e");
        }

        foreach (var name in new[] { "scope_a", "scope_b", "scope_c" })
        {
            Scope(look, m, t, name, new Vector3(0, 0.1f, 0.02f));
        }

        foreach (var name in new[] { "suppressor_a", "suppressor_mac10", "suppressor_c", "suppressor_d" })
        {
            // Each tube spans z 0.675 to 0.865, so its back end slips over the flash hider and
            // leaves no gap.
            m.Mounts[name] = look.Tube(name, t, look.GripMat, new Vector3(0, 0.015f, 0.77f), 0.042f, 0.19f, new Vector3(90, 0, 0));
        }

        if (hands)
        {
            // The first point is at the pistol grip, the second under the middle of the handguard,
            // whose centre is also at z 0.33.
            Hands(look, t, new Vector3(0.0f, -0.075f, -0.055f), new Vector3(-0.005f, -0.04f, 0.33f));
        }

        return m;
    }

    /// <summary>The pistol: slide along +z, the sight line 0.06 above the model's origin.</summary>
    public static WeaponModel Pistol(KitLook look, Transform parent, bool hands)
    {
        var root = new GameObject("old_pistol_model", parent);
        var t = root.Transform;
        var slide = look.Box("slide", t, look.GunMat, new Vector3(0, 0.035f, 0.06f), new Vector3(0.032f, 0.04f, 0.19f));
        // The sights are children of the slide, whose scale is its size, so these numbers are
        // fractions of the slide and not metres. Height 0.6 means 0.6 × 0.04 = 0.024 above the
        // slide's centre at 0.035, which puts the sight at about 0.059, on the pistol's sight
        // line. Resizing the slide moves and stretches both sights.
        look.Box("rear_sight", slide.Transform, look.GripMat, new Vector3(0, 0.6f, -0.42f), new Vector3(0.9f, 0.4f, 0.08f));
        look.Box("front_sight", slide.Transform, look.GripMat, new Vector3(0, 0.6f, 0.44f), new Vector3(0.25f, 0.4f, 0.08f));
        look.Box("frame", t, look.PolymerMat, new Vector3(0, 0.005f, 0.06f), new Vector3(0.03f, 0.025f, 0.17f));
        look.Box("grip", t, look.PolymerMat, new Vector3(0, -0.055f, -0.01f), new Vector3(0.031f, 0.11f, 0.048f), new Vector3(-14, 0, 0));
        look.Box("trigger_guard", t, look.GunMat, new Vector3(0, -0.018f, 0.05f), new Vector3(0.01f, 0.01f, 0.05f));
        var magazine = look.Box("magazine_base", t, look.GunMat, new Vector3(0, -0.112f, -0.024f), new Vector3(0.034f, 0.012f, 0.05f), new Vector3(-14, 0, 0));
        var port = new GameObject("Bullet_shell_output", t);
        port.Transform.LocalPosition = new Vector3(0.02f, 0.045f, 0.07f);
        var muzzle = new GameObject("Shoot_start_point", t);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.03f, 0.16f);
        var m = new WeaponModel
        {
            Root = root,
            Muzzle = muzzle,
            ShellPort = port,
            Bolt = slide.Transform,
            Magazine = magazine.Transform,
            MuzzleBare = new Vector3(0, 0.03f, 0.16f),
            MuzzleSuppressed = new Vector3(0, 0.03f, 0.3f),
        };
        m.Mounts["Equipment_holder"] = look.Box("Equipment_holder", t, look.GripMat, new Vector3(0, -0.012f, 0.11f), new Vector3(0.022f, 0.01f, 0.06f));
        // Hung below the frame, so the laser box goes under the lamp; above it, the box would sit
        // inside the rail.
        Lamp(look, m, t, "lamp_laser_a", new Vector3(0, -0.03f, 0.12f), laser: true, under: true);
        Lamp(look, m, t, "lamp_laser_b", new Vector3(0, -0.03f, 0.12f), laser: true, under: true);
        Laser(look, m, t, "laser_a", new Vector3(0, -0.028f, 0.11f));
        RedDot(look, m, t, "red_dot_a", new Vector3(0, 0.07f, 0.02f), magnifier: false);
        foreach (var name in new[] { "suppressor_a", "suppressor_c", "suppressor_d" })
        {
            m.Mounts[name] = look.Tube(name, t, look.GripMat, new Vector3(0, 0.03f, 0.23f), 0.035f, 0.14f, new Vector3(90, 0, 0));
        }

        if (hands)
        {
            // Both hands close round the grip here, the support hand a little to the left of it,
            // since there is no fore end to hold.
            Hands(look, t, new Vector3(0.0f, -0.05f, -0.02f), new Vector3(-0.025f, -0.06f, 0.0f));
        }

        return m;
    }

    /// <summary>A fire axe: a long ash handle, a red head with a bright edge and a pick at the back.</summary>
    public static GameObject Axe(KitLook look, Transform parent, bool hands)
    {
        var root = new GameObject("axe_model", parent);
        var t = root.Transform;
        // The handle stands along y from -0.27 to 0.51, with the model's origin on it between the
        // two hands, so a swing turns about the grip and not about the head.
        look.Tube("axe_handle", t, look.PostMat, new Vector3(0f, 0.12f, 0f), 0.035f, 0.78f);
        look.Box("axe_head", t, look.BarrelRedMat, new Vector3(0f, 0.47f, 0.05f), new Vector3(0.03f, 0.09f, 0.17f));
        look.Box("axe_edge", t, look.SteelMat, new Vector3(0f, 0.47f, 0.15f), new Vector3(0.02f, 0.13f, 0.04f));
        look.Box("axe_pick", t, look.BarrelRedMat, new Vector3(0f, 0.48f, -0.08f), new Vector3(0.025f, 0.04f, 0.1f), new Vector3(-10f, 0f, 0f));
        if (hands)
        {
            // Held up and forward, head high, as a fireman carries it ready to swing.
            t.LocalEulerAngles = new Vector3(-30f, 0f, -20f);
            // The hands are children of the root, so they take its tilt and stay on the handle;
            // their places are given along the untilted handle.
            look.Box("right_hand", t, look.GloveMat, new Vector3(0f, -0.2f, 0f), new Vector3(0.07f, 0.09f, 0.08f));
            look.Box("left_hand", t, look.GloveMat, new Vector3(0f, 0.06f, 0f), new Vector3(0.07f, 0.08f, 0.08f));
        }

        return root;
    }

    /// <summary>
    /// Places both hands and sleeves from two points in model space, so one routine serves both
    /// guns. As children of the weapon's root they follow its recoil and sway without a pose of
    /// their own.
    /// </summary>
    private static void Hands(KitLook look, Transform t, Vector3 grip, Vector3 support)
    {
        // Gloved hands on the grip and the fore end, sleeves running back to the shoulders.
        look.Box("right_hand", t, look.GloveMat, grip + new Vector3(0.005f, 0f, 0f), new Vector3(0.055f, 0.075f, 0.09f));
        // The yaw of -14 degrees turns the sleeve's back end out to the right while its front end
        // meets the glove; the left sleeve mirrors this with +26. The negative pitch lowers the
        // back ends towards the body.
        look.Box("right_sleeve", t, look.SleeveMat, grip + new Vector3(0.06f, -0.06f, -0.2f), new Vector3(0.085f, 0.085f, 0.34f), new Vector3(-12, -14, 0));
        look.Box("left_hand", t, look.GloveMat, support, new Vector3(0.06f, 0.05f, 0.1f));
        look.Box("left_sleeve", t, look.SleeveMat, support + new Vector3(-0.11f, -0.06f, -0.22f), new Vector3(0.085f, 0.085f, 0.42f), new Vector3(-10, 26, 0));
    }

    /// <summary>
    /// Builds a lamp, with a laser box on it if asked, and enters it in `Mounts`. Light and laser
    /// hang under the one object, so switching that object switches them all. A name used twice
    /// would replace the earlier entry but leave its object in the model.
    /// </summary>
    private static void Lamp(KitLook look, WeaponModel m, Transform t, string name, Vector3 at, bool laser, bool under = false)
    {
        var lamp = new GameObject(name, t);
        lamp.Transform.LocalPosition = at;
        look.Tube("lamp_body", lamp.Transform, look.GripMat, Vector3.Zero, 0.032f, 0.09f, new Vector3(90, 0, 0));
        KitLook.Part("lamp_glass", lamp.Transform, look.UnitSphere, look.LampMat, new Vector3(0, 0, 0.046f), new Vector3(0.026f, 0.026f, 0.008f));
        // A narrow warm beam that lights what the weapon points at, walls a few metres off most of all.
        var light = new GameObject("lamp_light", lamp.Transform);
        // Just ahead of the glass, whose centre is at z 0.046, so the light starts outside the
        // lamp's own body.
        light.Transform.LocalPosition = new Vector3(0, 0, 0.05f);
        light.AddComponent(new Light { Type = LightType.Spot, Color = new Color(1f, 0.95f, 0.82f), Intensity = 1.4f, Range = 22f, SpotAngle = 36f, InnerSpotAngle = 14f });
        if (laser)
        {
            var box = new Vector3(under ? 0 : 0.0f, under ? -0.022f : 0.022f, 0);
            look.Box("laser_box", lamp.Transform, look.GunMat, box, new Vector3(0.018f, 0.014f, 0.05f));
            // The box reaches z 0.025, so 0.027 puts the emitter 2 mm clear of its front face.
            LaserParts(look, lamp.Transform, box + new Vector3(0, 0, 0.027f));
        }

        m.Mounts[name] = lamp;
    }

    /// <summary>An emitter at <paramref name="at"/>, its dot where the beam meets a surface, and the beam between.</summary>
    private static void LaserParts(KitLook look, Transform t, Vector3 at)
    {
        var emitter = new GameObject("laser_emitter", t);
        emitter.Transform.LocalPosition = at;
        // Three metres ahead is only a starting place; the dot belongs on the surface the beam
        // meets.
        var dot = KitLook.Part("laser_dot", t, look.UnitSphere, look.RedDotMat, at + new Vector3(0, 0, 3f), new Vector3(0.035f));
        var start = new GameObject("laser_start", t);
        var beam = KitLook.Part("laser_beam", t, look.Unit, look.LaserBeamMat, at, new Vector3(0.004f));
        if (beam.GetComponent<MeshRenderer>() is { } line)
        {
            // A rod this thin stands for light, and would otherwise draw a dark line on the
            // ground.
            line.CastShadows = false;
        }

        // Both components sit on the attachment itself and share the same emitter and dot, so an
        // object swapped for one must be swapped for the other too.
        t.GameObject.AddComponent(new laser_script { originShooting = emitter, point = dot, start_laser = start });
        t.GameObject.AddComponent(new laser_beam { emitter = emitter, dot = dot, beam = beam });
    }

    /// <summary>
    /// A laser without a lamp. Its body ends at z 0.03, and the emitter sits 5 mm beyond that.
    /// </summary>
    private static void Laser(KitLook look, WeaponModel m, Transform t, string name, Vector3 at)
    {
        var laser = new GameObject(name, t);
        laser.Transform.LocalPosition = at;
        look.Box("laser_body", laser.Transform, look.GunMat, Vector3.Zero, new Vector3(0.022f, 0.02f, 0.06f));
        LaserParts(look, laser.Transform, new Vector3(0, 0, 0.035f));
        m.Mounts[name] = laser;
    }

    /// <summary>
    /// Builds one sight round a see-through window and enters it in `Mounts`. The mark is 0.01
    /// above `at`, so on the rifle it stands at 0.085 + 0.01 = 0.095, higher than the iron sight
    /// line at 0.075; aiming through it needs a different eye height.
    /// </summary>
    private static void RedDot(KitLook look, WeaponModel m, Transform t, string name, Vector3 at, bool magnifier)
    {
        var sight = new GameObject(name, t);
        sight.Transform.LocalPosition = at;
        look.Box("red_dot_housing", sight.Transform, look.GunMat, new Vector3(0, -0.01f, 0), new Vector3(0.04f, 0.012f, 0.06f));
        // A frame round a tinted window: the eye looks through it at the mark.
        look.Box("red_dot_hood", sight.Transform, look.GunMat, new Vector3(0, 0.027f, 0.02f), new Vector3(0.04f, 0.005f, 0.008f));
        look.Box("red_dot_hood", sight.Transform, look.GunMat, new Vector3(0, -0.003f, 0.02f), new Vector3(0.04f, 0.005f, 0.008f));
        look.Box("red_dot_hood", sight.Transform, look.GunMat, new Vector3(-0.0175f, 0.012f, 0.02f), new Vector3(0.005f, 0.035f, 0.008f));
        look.Box("red_dot_hood", sight.Transform, look.GunMat, new Vector3(0.0175f, 0.012f, 0.02f), new Vector3(0.005f, 0.035f, 0.008f));
        // Fills the frame's opening exactly: the side posts leave 0.03 between them and the bars
        // 0.025. The glass lies slightly beyond the mark, so the mark stays on the eye's side of
        // it.
        look.Box("red_dot_glass", sight.Transform, look.SightGlassMat, new Vector3(0, 0.012f, 0.023f), new Vector3(0.03f, 0.025f, 0.002f));
        KitLook.Part("red_dot_mark", sight.Transform, look.UnitSphere, look.RedDotMat, new Vector3(0, 0.01f, 0.02f), new Vector3(0.004f));
        if (magnifier)
        {
            // A magnifier behind the dot: the sight's camera object.
            m.Mounts[name + "_cam_obj"] = look.Tube(name + "_magnifier", t, look.SightGlassMat, at + new Vector3(0, 0.01f, -0.09f), 0.03f, 0.05f, new Vector3(90, 0, 0));
        }

        m.Mounts[name] = sight;
    }

    /// <summary>
    /// Builds a tube with a wider bell at the front and a lens at the back, and makes two entries
    /// in `Mounts`. The lens is a child of the scope and goes with it, whereas a red dot's
    /// magnifier hangs on the weapon's root and has to be switched separately.
    /// </summary>
    private static void Scope(KitLook look, WeaponModel m, Transform t, string name, Vector3 at)
    {
        var scope = new GameObject(name, t);
        scope.Transform.LocalPosition = at;
        look.Tube("scope_tube", scope.Transform, look.GunMat, Vector3.Zero, 0.034f, 0.22f, new Vector3(90, 0, 0));
        look.Tube("scope_bell", scope.Transform, look.GunMat, new Vector3(0, 0, 0.11f), 0.05f, 0.06f, new Vector3(90, 0, 0));
        look.Box("scope_mount", scope.Transform, look.GripMat, new Vector3(0, -0.03f, 0), new Vector3(0.025f, 0.03f, 0.08f));
        // The lens at the eyepiece is the sight's camera object, shown with the sight.
        m.Mounts[name + "_cam_obj"] = KitLook.Part(name + "_lens", scope.Transform, look.UnitCylinder, look.SightGlassMat, new Vector3(0, 0, -0.112f), new Vector3(0.03f, 0.004f, 0.03f), new Vector3(90, 0, 0));
        m.Mounts[name] = scope;
    }
}
