using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>One box of a prop: its size, its place and turn in the prop, its material.</summary>
public readonly record struct PropPart(Vector3 Size, Vector3 At, Vector3 Euler, Material Material);

/// <summary>Meshes, materials, sounds and templates shared by every prop of one build.</summary>
public sealed class PropArt
{
    private readonly Dictionary<Vector3, Mesh> _boxes = [];

    public PropArt(KitLook look)
    {
        Look = look;
        Sprites = ImpactArt.Shared;
        Burned = Charred();
        Charring = new CharredMaterials(Burned);
        Planks = new Material(Color.White, Texture.Noise(64, 64, KitLook.Wood, KitLook.WoodDark, 6f, 82)) { Name = "prop planks" };
        Weathered = new Material(Color.White, Texture.Noise(64, 64, Color.FromHex("#8c7c66"), Color.FromHex("#5b4c3a"), 8f, 83)) { Name = "prop weathered" };
        CanRed = new Material(Color.FromHex("#b3201a")) { Name = "prop can" };
        CanCap = new Material(Color.FromHex("#d8b23a")) { Name = "prop can cap" };
        Glass = new Material(new Color(0.62f, 0.78f, 0.82f, 0.35f)) { Name = "prop glass" };
        // Shards catch more light than the pane they were: they must read lying on dirt.
        Shard = new Material(new Color(0.8f, 0.92f, 0.96f, 0.7f)) { Name = "prop glass shard", Emission = new Color(0.12f, 0.16f, 0.18f) };
        Frame = new Material(Color.FromHex("#4b3a2a")) { Name = "prop frame" };
        Break = ImpactArt.MakeSound(ImpactSurface.Wood, 91);
        GlassBreak = ImpactArt.MakeSound(ImpactSurface.Glass, 92);
        BangTakes = [Synth.Explosion(93), Synth.Explosion(96), Synth.Explosion(99)];
        Crackle = Synth.Fire(94);
        Sounds = SoundEmitter.CreateTemplate("prop_sound", 300);
        Bangs = SoundEmitter.CreateTemplate("can_bang", 300);
        FireBall = MakeFireBall();
    }

    public KitLook Look { get; }

    public ImpactArt.Sprites Sprites { get; }

    public Texture Burned { get; }

    /// <summary>The charred copies of the props' materials, made as the props are built.</summary>
    public CharredMaterials Charring { get; }

    public Material Planks { get; }

    public Material Weathered { get; }

    public Material CanRed { get; }

    public Material CanCap { get; }

    public Material Glass { get; }

    public Material Frame { get; }

    public Material Shard { get; }

    public AudioClip Break { get; }

    public AudioClip GlassBreak { get; }

    /// <summary>Three takes of the bang, dealt out can by can: a chain of one take rings like a comb.</summary>
    public AudioClip[] BangTakes { get; }


    public AudioClip Crackle { get; }

    /// <summary>Recycled emitter for break and glass sounds (3 s, they ring out after the prop is gone).</summary>
    public GameObject Sounds { get; }

    /// <summary>Recycled emitter for the cans' bangs.</summary>
    public GameObject Bangs { get; }

    internal int CansMade;

    /// <summary>The fireball template the cans throw.</summary>
    public GameObject FireBall { get; }

    /// <summary>
    /// Charred wood: blackened grain, broken into the blocks that burnt wood cracks into, with
    /// grey ash along the cracks and a few specks still glowing.
    /// </summary>
    private static Texture Charred()
    {
        var t = Texture.Noise(64, 64, Color.FromHex("#3a281b"), Color.FromHex("#0b0807"), 6f, 81);
        var rng = new RandomSource(84);
        var ash = new Color(0.42f, 0.39f, 0.36f);
        var crack = Color.FromHex("#040303");
        for (var y = 0; y < 64; y += 8)
        {
            // Courses of blocks, staggered like the grain splits across them.
            t.DrawLine(0, y + rng.Range(-1f, 1f), 64, y + rng.Range(-1f, 1f), 1.2f, crack);
            var offset = (y / 8) % 2 * 7;
            for (var x = offset; x < 64; x += 14)
            {
                var cx = x + rng.Range(-2f, 2f);
                t.DrawLine(cx, y, cx + rng.Range(-1.5f, 1.5f), y + 8, 1f, crack);
            }
        }

        for (var i = 0; i < 90; i++)
        {
            t.SetPixel(rng.Range(0, 64), rng.Range(0, 64), ash);
        }

        for (var i = 0; i < 14; i++)
        {
            t.FillCircle(rng.Range(0f, 64f), rng.Range(0f, 64f), 0.8f, new Color(0.95f, 0.36f, 0.08f));
        }

        t.Apply();
        return t;
    }

    /// <summary>A box mesh of this size, made once.</summary>
    public Mesh Box(Vector3 size)
    {
        if (!_boxes.TryGetValue(size, out var mesh))
        {
            mesh = Mesh.Box(size);
            _boxes[size] = mesh;
        }

        return mesh;
    }

    /// <summary>
    /// Flames, embers and smoke for a burning object of about <paramref name="size"/> metres;
    /// <paramref name="flameShare"/> below 1 makes fewer flames, <paramref name="smokeShare"/>
    /// below 1 thins the smoke and shortens its trail.
    /// </summary>
    public GameObject Flames(string name, Transform parent, Vector3 at, float size, bool active, float smokeShare = 1f, float flameShare = 1f)
    {
        var rate = (40f + (40f * size)) * flameShare;
        var flames = new Plume(rate, (int)(rate * 0.8f) + 8, 0.7f, 1.4f, 1f, 0.25f + (0.25f * size), 0.25f,
            new Color(1f, 0.78f, 0.32f), new Color(0.95f, 0.22f, 0.04f, 0f), -0.35f, 18f, 0.35f * size);
        var embers = new Plume(10f * size, (int)(20 * size) + 4, 1.4f, 2.2f, 1.5f, 0.05f, 1f,
            new Color(1f, 0.6f, 0.2f), new Color(1f, 0.3f, 0.05f, 0f), -0.1f, 30f, 0.3f * size);
        var smoke = new Plume((10f + (6f * size)) * smokeShare, (int)((30 + (20 * size)) * smokeShare) + 4, 2.5f * MathF.Sqrt(smokeShare), 1.3f, 0.5f, 0.45f * size, 3.5f,
            new Color(0.16f, 0.14f, 0.13f, 0.55f), new Color(0.32f, 0.31f, 0.3f, 0f), -0.05f, 15f, 0.3f * size, Drag: 0.4f);
        // A fireball's little flame only fizzes: a chain throws a hundred of them.
        var crackle = new AudioSource { Clip = Crackle, Loop = true, PlayOnAwake = true, SpatialBlend = 1f, MinDistance = 1.5f, MaxDistance = 18f * flameShare, Volume = 0.45f * flameShare * flameShare };
        var fire = FireBuilder.Fire(name, parent, at, Sprites, flames, embers, smoke, 0.4f * size, crackle);
        if (!active)
        {
            // A burning prop lights its surroundings, unsteadily (the fireballs are too many for a light each).
            var glow = new GameObject("fire_light", fire.Transform);
            glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f * size);
            glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.55f, 0.2f), Intensity = 1.4f, Range = 4f + (2f * size) });
            glow.AddComponent(new fire_flicker());

            // A prop's flames wait switched off: their stores are sized now, so catching fire allocates nothing.
            ParticleSystem.ReserveAll(fire);
        }

        fire.SetActive(active);
        return fire;
    }

    private GameObject MakeFireBall()
    {
        var root = GameObject.CreateTemplate("fire_ball");
        // Recycled: a chain makes hundreds, and copying each anew was most of a bang's frame.
        root.Pooled = true;
        root.AddComponent(new timer_destroy { ticks = petrol_can.fireball_ticks });
        var sphere = new GameObject("Sphere", root.Transform) { Tag = KitTags.Fireball, Layer = PropBuilder.FireballLayer };
        sphere.AddComponent(new SphereCollider { Radius = 0.12f });
        // No continuous collision: at the blast's 9 m/s a step moves a fireball less than its own
        // size, so it cannot pass through even a pane, and sweeping a chain's hundred fireballs
        // was most of the physics step.
        sphere.AddComponent(new RigidBody { Mass = 1f });
        sphere.AddComponent(new flame_script { dmg = 20 });
        KitLook.Part("core", sphere.Transform, Look.SmallSphere, new Material(Color.FromHex("#ffd98a")) { Name = "fireball core", Unlit = true, Emission = Color.FromHex("#ff9a2c") }, Vector3.Zero, new Vector3(0.14f));
        // A chain keeps about a hundred fireballs in the air, each trailing flames and smoke of its
        // own: at a burning prop's thickness they covered the view many times over, blended pixel
        // by pixel, and a blast burnt out to a white sheet. Half the flames and a wisp of smoke
        // keep each fireball apart (their landed smoke was half the blending of a chain); the
        // props that catch fire keep the full column.
        Flames("flames", sphere.Transform, Vector3.Zero, 0.55f, active: true, smokeShare: 0.15f, flameShare: 0.5f);
        return root;
    }
}

/// <summary>What the prop builder made, by kind, for the prop registry.</summary>
public sealed record KitPropSet(
    IReadOnlyList<GameObject> Crates,
    IReadOnlyList<GameObject> Tables,
    IReadOnlyList<GameObject> Fences,
    IReadOnlyList<GameObject> Shed,
    IReadOnlyList<GameObject> Cans,
    IReadOnlyList<GameObject> Doors);

/// <summary>
/// The yard's breakable things: wooden crates, tables, fences and a shed that burn and break into
/// loose pieces, rows of red cans that explode into fireballs, doors with glass and a glass
/// window. Each prop is a root with the collider the shots hit and its breaking component, an
/// intact look of box parts, its loose pieces (inactive until it breaks) and its flames.
/// </summary>
public static class PropBuilder
{
    /// <summary>
    /// Physics layer of the fireballs: they fly through the player rather than stick to him. A
    /// layer of their own: the creatures' layer ignores itself, and fireballs must meet creatures
    /// (and one another).
    /// </summary>
    public const int FireballLayer = 11;

    /// <summary>
    /// Physics bodies made ready at load for a chain's fireballs and the pieces it breaks off: a
    /// chain of six cans keeps up to about 130 fireballs in the air at once.
    /// </summary>
    public const int BurstBodies = 160;

    /// <summary>Centre to centre of two cans side by side: close enough that one sets off the other.</summary>
    public const float CanSpacing = 0.36f;

    private const float CanSide = 0.32f;
    private const float CanHeight = 0.6f;

    public static KitPropSet Build(Scene scene, PropArt art, Transform root, List<SurfaceMark> marks)
    {
        var physics = scene.GetSystem<PhysicsWorld>();
        physics.IgnoreLayerCollision(FireballLayer, PlayerBuilder.PlayerLayer);
        physics.ReserveBodies(BurstBodies);
        var crates = new List<GameObject>();
        var tables = new List<GameObject>();
        var fences = new List<GameObject>();
        var shed = new List<GameObject>();
        var cans = new List<GameObject>();
        var doors = new List<GameObject>();

        foreach (var (at, yaw) in s_crates)
        {
            crates.Add(Crate(art, root, at, yaw, 1f));
        }

        foreach (var (at, yaw) in s_tables)
        {
            tables.Add(Table(art, root, at, yaw));
        }

        foreach (var (at, yaw, sections) in s_fences)
        {
            for (var i = 0; i < sections; i++)
            {
                var along = Mathx.Euler(0f, yaw, 0f);
                fences.Add(Fence(art, root, at + Vector3.Transform(new Vector3(i * 2.1f, 0f, 0f), along), yaw));
            }
        }

        shed.AddRange(Shed(art, root, new Vector3(20f, 0f, -27f), doors));
        foreach (var at in s_cans)
        {
            cans.Add(Can(art, root, at));
        }

        doors.Add(Window(art, root, new Vector3(-1.5f, 0f, 5.9f), 0f));
        marks.Add(new SurfaceMark(KitTags.Petrol, s_cans[0] + new Vector3(0, 0.3f, 0)));
        marks.Add(new SurfaceMark(KitTags.Wood, s_crates[0].At + new Vector3(0, 0.5f, 0)));
        marks.Add(new SurfaceMark(KitTags.Petrol, s_cans[5] + new Vector3(0, 0.3f, 0)));
        marks.Add(new SurfaceMark(KitTags.Wood, s_tables[0].At + new Vector3(0, 0.8f, 0)));
        return new KitPropSet(crates, tables, fences, shed, cans, doors);
    }

    // Stacks by the walk and the range, near cans so their fireballs land on them, yet far enough
    // that a can's blast does not spawn its fireballs inside them: they catch and burn.
    private static readonly (Vector3 At, float Yaw)[] s_crates =
    [
        (new(5.2f, 0f, -20.5f), 10f), (new(6.3f, 0f, -20.2f), 35f), (new(5.7f, 1f, -20.4f), 20f),
        (new(-5f, 0f, -8f), 0f), (new(-6.1f, 0f, -8.3f), 15f), (new(-5.5f, 1f, -8.1f), 40f),
        (new(-4f, 0f, 4f), 5f), (new(24f, 0f, -24f), 30f), (new(-12f, 0f, -22f), 12f), (new(-13.1f, 0f, -22.3f), 28f),
    ];

    private static readonly (Vector3 At, float Yaw)[] s_tables =
    [
        (new(6.5f, 0f, -17.5f), 90f), (new(-3.5f, 0f, 6.5f), 0f), (new(24f, 0f, -20f), 0f),
    ];

    // Fence runs: start, heading, sections of 2.1 m.
    private static readonly (Vector3 At, float Yaw, int Sections)[] s_fences =
    [
        (new(-18f, 0f, -12f), 0f, 5), (new(-6f, 0f, 0.5f), 90f, 3),
    ];

    // Pairs side by side, so one sets off the other; the first pair sits by the crates at the walk.
    // The two by the crates stand in blocks of four: each can has neighbours enough that the
    // chain nearly always carries, and forty fireballs rain on the crate stacks beside them.
    private static readonly Vector3[] s_cans =
    [
        new(3.65f, 0f, -20.7f), new(3.65f, 0f, -20.34f), new(3.29f, 0f, -20.7f), new(3.29f, 0f, -20.34f),
        new(-4.2f, 0f, -9.3f), new(-3.84f, 0f, -9.3f), new(-3.48f, 0f, -9.3f), new(-3.84f, 0f, -9.66f),
        new(-3f, 0f, 5.2f), new(-2.64f, 0f, 5.2f),
        new(23f, 0f, -22.5f), new(23.36f, 0f, -22.5f),
    ];

    /// <summary>A wooden crate of side <paramref name="size"/> that breaks into its six boards.</summary>
    public static GameObject Crate(PropArt art, Transform root, Vector3 at, float yaw, float size)
    {
        var h = size / 2f;
        var t = 0.06f;
        var m = art.Planks;
        PropPart[] parts =
        [
            new(new(size, t, size), new(0, -h + (t / 2), 0), Vector3.Zero, m),
            new(new(size, t, size), new(0, h - (t / 2), 0), Vector3.Zero, m),
            new(new(size - (2 * t), size - (2 * t), t), new(0, 0, h - (t / 2)), Vector3.Zero, m),
            new(new(size - (2 * t), size - (2 * t), t), new(0, 0, -h + (t / 2)), Vector3.Zero, m),
            new(new(t, size - (2 * t), size), new(h - (t / 2), 0, 0), Vector3.Zero, m),
            new(new(t, size - (2 * t), size), new(-h + (t / 2), 0, 0), Vector3.Zero, m),
        ];
        // The intact look is one solid box with battens, so the broken boards read as its insides.
        PropPart[] look =
        [
            new(new(size, size, size), Vector3.Zero, Vector3.Zero, art.Look.CrateMat),
        ];
        return Breakable("crate", root, art, at + new Vector3(0, h, 0), yaw, new Vector3(size), Vector3.Zero, 350, 25f, look, parts, size);
    }

    /// <summary>A table: a split top on four legs.</summary>
    public static GameObject Table(PropArt art, Transform root, Vector3 at, float yaw)
    {
        var m = art.Weathered;
        var legs = new Vector3(0.08f, 0.74f, 0.08f);
        PropPart[] parts =
        [
            new(new(0.8f, 0.05f, 0.9f), new(-0.4f, 0.375f, 0), Vector3.Zero, m),
            new(new(0.8f, 0.05f, 0.9f), new(0.4f, 0.375f, 0), Vector3.Zero, m),
            new(legs, new(-0.72f, -0.025f, -0.37f), Vector3.Zero, m),
            new(legs, new(0.72f, -0.025f, -0.37f), Vector3.Zero, m),
            new(legs, new(-0.72f, -0.025f, 0.37f), Vector3.Zero, m),
            new(legs, new(0.72f, -0.025f, 0.37f), Vector3.Zero, m),
        ];
        return Breakable("table", root, art, at + new Vector3(0, 0.4f, 0), yaw, new Vector3(1.6f, 0.8f, 0.9f), Vector3.Zero, 250, 18f, parts, parts, 1f);
    }

    /// <summary>A fence section: two posts and three rails, standing (no body of its own).</summary>
    public static GameObject Fence(PropArt art, Transform root, Vector3 at, float yaw)
    {
        var m = art.Weathered;
        var post = new Vector3(0.12f, 1.3f, 0.12f);
        var rail = new Vector3(2f, 0.12f, 0.04f);
        PropPart[] parts =
        [
            new(post, new(-1f, 0, 0), Vector3.Zero, m),
            new(post, new(1f, 0, 0), Vector3.Zero, m),
            new(rail, new(0, -0.35f, 0.08f), Vector3.Zero, m),
            new(rail, new(0, 0.05f, 0.08f), new(0, 0, 3f), m),
            new(rail, new(0, 0.45f, 0.08f), Vector3.Zero, m),
        ];
        return Breakable("fence", root, art, at + new Vector3(0, 0.65f, 0), yaw, new Vector3(2.12f, 1.3f, 0.24f), new Vector3(0, 0, 0.04f), 250, 0f, parts, parts, 1f);
    }

    /// <summary>A shed of four plank walls and a roof, each breaking on its own; its door has glass.</summary>
    private static List<GameObject> Shed(PropArt art, Transform root, Vector3 at, List<GameObject> doors)
    {
        const float w = 3.2f, d = 2.6f, h = 2.4f, t = 0.08f;
        var m = art.Planks;
        var walls = new List<GameObject>();
        GameObject Wall(string name, Vector3 centre, Vector3 size)
        {
            // A wall breaks into planks: upright boards across its width.
            var along = size.X > size.Z;
            var width = along ? size.X : size.Z;
            var boards = (int)MathF.Round(width / 0.4f);
            var parts = new PropPart[boards];
            for (var i = 0; i < boards; i++)
            {
                var offset = -(width / 2f) + ((i + 0.5f) * width / boards);
                var bs = along ? new Vector3((width / boards) - 0.01f, size.Y, size.Z) : new Vector3(size.X, size.Y, (width / boards) - 0.01f);
                parts[i] = new PropPart(bs, along ? new Vector3(offset, 0, 0) : new Vector3(0, 0, offset), Vector3.Zero, m);
            }

            var wall = Breakable(name, root, art, at + centre, 0f, size, Vector3.Zero, 600, 0f, parts, parts, 1.8f);
            walls.Add(wall);
            return wall;
        }

        // The front, with the door, faces north onto the yard.
        Wall("shed_back", new Vector3(0, h / 2, -d / 2), new Vector3(w, h, t));
        Wall("shed_left", new Vector3(-w / 2, h / 2, 0), new Vector3(t, h, d - (2 * t)));
        Wall("shed_right", new Vector3(w / 2, h / 2, 0), new Vector3(t, h, d - (2 * t)));
        // The front leaves a door opening of 1 m at the west end.
        Wall("shed_front", new Vector3(0.5f, h / 2, d / 2), new Vector3(w - 1f, h, t));
        Wall("shed_roof", new Vector3(0, h + 0.05f, 0), new Vector3(w + 0.4f, 0.1f, d + 0.4f));
        doors.Add(Door(art, root, at + new Vector3(-w / 2, 0f, d / 2), KitTags.WoodDoor, breakable: true));
        return walls;
    }

    /// <summary>
    /// A prop: the root at <paramref name="centre"/> with a box collider of <paramref name="bounds"/>
    /// (a rigid body of <paramref name="mass"/> when above 0), its intact look, its loose pieces
    /// and flames.
    /// </summary>
    public static GameObject Breakable(string name, Transform root, PropArt art, Vector3 centre, float yaw, Vector3 bounds, Vector3 boundsCentre,
        int health, float mass, PropPart[] look, PropPart[] pieces, float fireSize)
    {
        var prop = new GameObject(name, root) { Tag = KitTags.Wood };
        prop.Transform.LocalPosition = centre;
        prop.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        prop.AddComponent(new BoxCollider { Size = bounds, Center = boundsCentre });
        if (mass > 0f)
        {
            prop.AddComponent(new RigidBody { Mass = mass });
        }

        var skins = new GameObject?[look.Length];
        for (var i = 0; i < look.Length; i++)
        {
            skins[i] = Part(art, prop.Transform, name + "_skin", look[i]);
            art.Charring.Prepare(skins[i]);
        }

        var drops = new GameObject?[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = Part(art, prop.Transform, name + "_piece", pieces[i]);
            piece.Tag = KitTags.Wood;
            piece.AddComponent(new BoxCollider { Size = pieces[i].Size });
            piece.AddComponent(new RigidBody { Mass = MathF.Max(1f, mass / pieces.Length) + 1f });
            piece.AddComponent(new loose_piece { outward = pieces[i].At });
            piece.SetActive(false);
            art.Charring.Prepare(piece);
            drops[i] = piece;
        }

        prop.AddComponent(new destory_simple
        {
            To_delte = skins,
            active_skins = skins,
            To_drop = drops,
            destroy_colliders = [prop],
            break_sound = art.Break,
            Burned = art.Burned,
            charred = art.Charring,
            current_health = health,
            fire_on_object = art.Flames("fire_on_object", prop.Transform, new Vector3(0f, bounds.Y * 0.25f, 0f), fireSize * 1.3f, active: false),
            Audio_on = art.Sounds,
        });
        return prop;
    }

    /// <summary>A red can on the ground that explodes into fireballs.</summary>
    public static GameObject Can(PropArt art, Transform root, Vector3 at)
    {
        var can = new GameObject("petrol_can", root) { Tag = KitTags.Petrol };
        can.Transform.LocalPosition = at + new Vector3(0f, CanHeight / 2, 0f);
        var body = new Vector3(CanSide, CanHeight, CanSide);
        Part(art, can.Transform, "can_body", new PropPart(body, Vector3.Zero, Vector3.Zero, art.CanRed));
        Part(art, can.Transform, "can_band", new PropPart(new(CanSide + 0.01f, 0.05f, CanSide + 0.01f), new(0, 0.12f, 0), Vector3.Zero, art.CanCap));
        Part(art, can.Transform, "can_handle", new PropPart(new(0.18f, 0.05f, 0.05f), new(-0.04f, (CanHeight / 2) + 0.03f, 0), Vector3.Zero, art.CanRed));
        Part(art, can.Transform, "can_spout", new PropPart(new(0.05f, 0.1f, 0.05f), new(0.11f, (CanHeight / 2) + 0.04f, 0), new(0, 0, -25f), art.CanCap));
        can.AddComponent(new BoxCollider { Size = body });
        can.AddComponent(new RigidBody { Mass = 6f });
        can.AddComponent(new petrol_can
        {
            fire_ball = art.FireBall,
            force = 600f,
            fireball_count = 10,
            explosion = art.BangTakes[art.CansMade++ % art.BangTakes.Length],
            Audio_on = art.Bangs,
        });
        return can;
    }

    /// <summary>
    /// A door on a hinge with a glass pane, in a frame whose side strips ("left", "right") keep
    /// their colliders when the glass goes. It falls off its hinges or, if breakable, shatters.
    /// </summary>
    public static GameObject Door(PropArt art, Transform root, Vector3 hingeAt, string tag, bool breakable)
    {
        const float w = 0.95f, h = 2.05f, t = 0.05f;
        var door = new GameObject("door", root) { Tag = tag };
        door.Transform.LocalPosition = hingeAt + new Vector3(w / 2, h / 2, 0f);
        door.AddComponent(new BoxCollider { Size = new Vector3(w, h, t) });
        door.AddComponent(new RigidBody { Mass = 20f });
        door.AddComponent(new HingeJoint { Anchor = new Vector3(-w / 2, 0f, 0f), Axis = Vector3.UnitY, UseLimits = true, MinAngle = -100f, MaxAngle = 100f });
        var m = tag == KitTags.MetallDoor ? art.Look.SteelMat : art.Planks;
        var full = new GameObject("door_leaf", door.Transform);
        var lower = Part(art, full.Transform, "door_lower", new PropPart(new(w, h * 0.5f, t), new(0, -h * 0.25f, 0), Vector3.Zero, m));
        var top = Part(art, full.Transform, "door_top", new PropPart(new(w, 0.15f, t), new(0, (h / 2) - 0.075f, 0), Vector3.Zero, m));
        var withoutGlass = new GameObject("door_without_glass", door.Transform);
        Part(art, withoutGlass.Transform, "door_rim", new PropPart(new(w, 0.06f, t), new(0, 0.03f, 0), Vector3.Zero, m));
        withoutGlass.SetActive(false);
        var glass = Part(art, door.Transform, "glass", new PropPart(new(w - 0.3f, (h * 0.5f) - 0.25f, 0.01f), new(0, h * 0.22f, 0), Vector3.Zero, art.Glass));
        glass.Tag = KitTags.Glass;
        glass.AddComponent(new BoxCollider { Size = new Vector3(w - 0.3f, (h * 0.5f) - 0.25f, 0.01f) });
        glass.AddComponent(new to_parent_connect { aim_object = door });
        glass.AddComponent(new door_damage { glass = true });
        var left = Part(art, door.Transform, "left", new PropPart(new(0.15f, (h * 0.5f) - 0.15f, t), new(-(w / 2) + 0.075f, h * 0.22f, 0), Vector3.Zero, m));
        var right = Part(art, door.Transform, "right", new PropPart(new(0.15f, (h * 0.5f) - 0.15f, t), new((w / 2) - 0.075f, h * 0.22f, 0), Vector3.Zero, m));
        left.AddComponent(new BoxCollider { Size = new Vector3(0.15f, (h * 0.5f) - 0.15f, t) });
        right.AddComponent(new BoxCollider { Size = new Vector3(0.15f, (h * 0.5f) - 0.15f, t) });
        var shards = Shards(art, door.Transform, new Vector3(0, h * 0.22f, 0), new Vector2(w - 0.3f, (h * 0.5f) - 0.25f), 6);
        var pieces = new GameObject?[4];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = Part(art, door.Transform, "door_piece", new PropPart(new(w / 2 - 0.01f, h / 2 - 0.01f, t), new((i % 2 == 0 ? -1 : 1) * w / 4, (i < 2 ? -1 : 1) * h / 4, 0), Vector3.Zero, m));
            piece.Tag = KitTags.Wood;
            piece.AddComponent(new BoxCollider { Size = new Vector3(w / 2 - 0.01f, h / 2 - 0.01f, t) });
            piece.AddComponent(new RigidBody { Mass = 4f });
            piece.AddComponent(new loose_piece { outward = piece.Transform.LocalPosition, kick = 1.2f });
            piece.SetActive(false);
            pieces[i] = piece;
        }

        door.AddComponent(new destroy_object
        {
            strenght = 150,
            glass_strenght = 10,
            is_door = true,
            break_able = breakable,
            connected_glass = true,
            break_pieces = pieces,
            to_disaper = [door, lower, top, left, right],
            break_pieces_glass = shards,
            to_disaper_glass = [glass, left, right],
            door_without_glass = withoutGlass,
            glass_breaks = art.GlassBreak,
            Audio_on = art.Sounds,
        });
        door.AddComponent(new door_damage());
        return door;
    }

    /// <summary>A glass window in a standing frame: a "glass" prop that a fireball breaks into shards.</summary>
    public static GameObject Window(PropArt art, Transform root, Vector3 at, float yaw)
    {
        var frame = new GameObject("window_frame", root);
        frame.Transform.LocalPosition = at;
        frame.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            var post = Part(art, frame.Transform, "window_post", new PropPart(new(0.1f, 2f, 0.1f), new(x, 1f, 0), Vector3.Zero, art.Frame));
            post.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 2f, 0.1f) });
            post.Tag = KitTags.Wood;
        }

        Part(art, frame.Transform, "window_sill", new PropPart(new(1.7f, 0.08f, 0.14f), new(0, 0.6f, 0), Vector3.Zero, art.Frame));
        Part(art, frame.Transform, "window_head", new PropPart(new(1.7f, 0.08f, 0.14f), new(0, 1.95f, 0), Vector3.Zero, art.Frame));
        var pane = new GameObject("window_glass", frame.Transform) { Tag = KitTags.Glass };
        pane.Transform.LocalPosition = new Vector3(0, 1.27f, 0);
        var size = new Vector3(1.5f, 1.26f, 0.01f);
        pane.AddComponent(new BoxCollider { Size = size });
        var skin = Part(art, pane.Transform, "window_skin", new PropPart(size, Vector3.Zero, Vector3.Zero, art.Glass));
        pane.AddComponent(new destory_simple
        {
            To_delte = [skin],
            To_drop = Shards(art, pane.Transform, Vector3.Zero, new Vector2(size.X, size.Y), 10),
            destroy_colliders = [pane],
            break_sound = art.GlassBreak,
            current_health = 10,
            Audio_on = art.Sounds,
        });
        return pane;
    }

    /// <summary>Glass shards across a pane, inactive until the glass breaks.</summary>
    private static GameObject?[] Shards(PropArt art, Transform parent, Vector3 centre, Vector2 pane, int count)
    {
        var shards = new GameObject?[count];
        var cols = count / 2;
        for (var i = 0; i < count; i++)
        {
            var cell = new Vector3(pane.X / cols, pane.Y / 2, 0.01f);
            var at = centre + new Vector3(-(pane.X / 2) + ((i % cols) + 0.5f) * cell.X, (i < cols ? -0.5f : 0.5f) * cell.Y, 0);
            var shard = Part(art, parent, "glass_shard", new PropPart(cell * new Vector3(0.8f, 0.7f, 1f), at, new(0, 0, (i * 37) % 50 - 25), art.Shard));
            shard.AddComponent(new BoxCollider { Size = cell * new Vector3(0.8f, 0.7f, 1f) });
            shard.AddComponent(new RigidBody { Mass = 0.4f });
            shard.AddComponent(new loose_piece { outward = new Vector3(0f, 0f, -1f), kick = 1.5f, lift = 0.5f });
            shard.Tag = KitTags.Glass;
            shard.SetActive(false);
            shards[i] = shard;
        }

        return shards;
    }

    private static GameObject Part(PropArt art, Transform parent, string name, PropPart p)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = p.At;
        obj.Transform.LocalEulerAngles = p.Euler;
        // Two slots, both charred when the prop burns.
        obj.AddComponent(new MeshRenderer { Mesh = art.Box(p.Size), Materials = [p.Material, p.Material] });
        return obj;
    }
}
