using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>A point on a surface worth shooting at, with the tag of what is there.</summary>
public readonly record struct SurfaceMark(string Tag, Vector3 Point);

/// <summary>What the yard builder made: where the player starts and marks on every kind of surface.</summary>
public sealed record KitYard(Vector3 Spawn, float SpawnYaw, IReadOnlyList<SurfaceMark> Marks, IReadOnlyList<RigidBody> Props, Vector3 Bench)
{
    /// <summary>The breakable props, by kind.</summary>
    public KitPropSet? Breakables { get; init; }
}

/// <summary>
/// The kit's level: a walled yard of about 60 by 60 metres at dusk. A corrugated warehouse with
/// an open door stands on a concrete pad in the north-west, a shooting range with wooden and
/// steel targets before a dirt berm runs along the east, crates and barrels lie about, lamps
/// glow on the walls, and the town beyond fades into the fog.
/// </summary>
public static class YardBuilder
{
    public const float Half = 30f;
    public const float WallHeight = 4f;

    /// <summary>
    /// The layer of the yard's unseen walls above the real ones: they stop the player and nothing
    /// else, and shots, the laser and the use ray pass through them.
    /// </summary>
    public const int BoundLayer = 12;

    /// <summary>How high the unseen walls reach: far above the highest jump from the highest roof (units).</summary>
    public const float BoundHeight = 40f;

    /// <summary>What the kit's rays see: everything but the unseen walls.</summary>
    public const int RayMask = ~(1 << BoundLayer);

    /// <summary>The object whose children mark a point on every kind of surface, one per mark.</summary>
    public const string MarksName = "kit_marks";

    private static readonly Vector3[] s_crates =
    [
        new(-4, 0, -6), new(-2.9f, 0, -6.3f), new(-3.5f, 1.1f, -6.1f), new(2, 0, 4), new(-6, 0, 14), new(-11, 0, 12),
        new(-12.2f, 0, 12.4f), new(-11.6f, 1.1f, 12.2f), new(-20, 0, 22), new(-21.2f, 0, 22), new(-22, 0, 10),
        new(4, 0, -14), new(-16, 0, -20), new(-17.1f, 0, -20.4f),
    ];

    private static readonly (Vector3 At, bool Red)[] s_barrels =
    [
        (new(3, 0, -4), true), (new(3.8f, 0, -3.4f), false), (new(-9, 0, 3), true), (new(-24, 0, -6), false),
        (new(-24.8f, 0, -6.9f), true), (new(-14, 0, 20), false), (new(6, 0, 18), true), (new(-2, 0, 24), false),
    ];

    /// <summary>Builds the yard into the scene being built.</summary>
    public static KitYard Build(Scene scene, KitLook look)
    {
        KitLook.Light(scene);
        var marks = new List<SurfaceMark>();
        var props = new List<RigidBody>();
        var root = new GameObject("kit_level").Transform;
        Ground(look, root, marks);
        Walls(look, root, marks);
        Bounds(scene, root);
        Warehouse(look, root, marks);
        var bench = Range(look, root, marks, props);
        var propArt = new PropArt(look);
        var breakables = PropBuilder.Build(scene, propArt, root, marks);
        var crates = new List<GameObject>(breakables.Crates);
        for (var i = 0; i < s_crates.Length; i++)
        {
            var crate = PropBuilder.Crate(propArt, root, s_crates[i], i * 23 % 40, 1.05f);
            crates.Add(crate);
            props.Add(crate.GetComponent<RigidBody>()!);
        }

        foreach (var (at, red) in s_barrels)
        {
            props.Add(Barrel(look, root, at, red));
        }

        marks.Add(new SurfaceMark("wood", new Vector3(-4, 0.5f, -6)));
        marks.Add(new SurfaceMark("metall", new Vector3(3, 0.6f, -4)));
        Lamps(look, root);
        Town(look, root);
        var markers = new GameObject(MarksName);
        foreach (var m in marks)
        {
            new GameObject("mark_" + m.Tag, markers.Transform).Transform.Position = m.Point;
        }

        return new KitYard(new Vector3(15f, 0.05f, -25.5f), 0f, marks, props, bench) { Breakables = breakables with { Crates = crates } };
    }

    private static void Ground(KitLook look, Transform root, List<SurfaceMark> marks)
    {
        // The slabs lie on it and are drawn as any solid; the ground goes after everything.
        Floor("ground", root, look.DirtMat, new Vector3(0, -0.5f, 0), new Vector3(140, 1, 140), "dirt").GetComponent<MeshRenderer>()!.Ground = true;
        Floor("pad", root, look.ConcreteMat, new Vector3(-14, 0.05f, 15), new Vector3(30, 0.1f, 28), "stone");
        // A concrete walk from the gate to the range.
        Floor("walk", root, look.ConcreteMat, new Vector3(0, 0.04f, -15), new Vector3(4, 0.08f, 30), "stone");
        marks.Add(new SurfaceMark("dirt", new Vector3(8, 0, -12)));
        marks.Add(new SurfaceMark("stone", new Vector3(0, 0.08f, -10)));
    }

    private static void Walls(KitLook look, Transform root, List<SurfaceMark> marks)
    {
        var length = (Half * 2) + 0.6f;
        var h = WallHeight;
        // Walls and gate go half a metre into the ground: standing on it, their bottom edge squeezed
        // a weapon that a blast sent sliding at them down into the ground and out under them.
        const float footing = 0.5f;
        var y = (h - footing) / 2;
        var tall = h + footing;
        // The walls stay untagged: they count as stone.
        Slab("wall_north", root, look.WallMat, new Vector3(0, y, Half), new Vector3(length, tall, 0.6f), null);
        Slab("wall_east", root, look.WallMat, new Vector3(Half, y, 0), new Vector3(0.6f, tall, length), null);
        Slab("wall_west", root, look.WallMat, new Vector3(-Half, y, 0), new Vector3(0.6f, tall, length), null);
        // The south wall leaves room for a steel gate.
        var side = Half - 3f;
        Slab("wall_south_w", root, look.WallShortMat, new Vector3(-Half + (side / 2), y, -Half), new Vector3(side, tall, 0.6f), null);
        Slab("wall_south_e", root, look.WallShortMat, new Vector3(Half - (side / 2), y, -Half), new Vector3(side, tall, 0.6f), null);
        Block("gate", root, look.Unit, look.RustMat, new Vector3(0, (3.6f - footing) / 2, -Half - 0.1f), new Vector3(6, 3.6f + footing, 0.15f), "metall");
        for (var i = -5; i <= 5; i++)
        {
            var x = i * 6f;
            look.Box("pillar", root, look.ConcreteMat, new Vector3(x, (h / 2) + 0.1f, Half - 0.1f), new Vector3(0.9f, h + 0.2f, 0.9f));
            look.Box("pillar", root, look.ConcreteMat, new Vector3(Half - 0.1f, (h / 2) + 0.1f, x), new Vector3(0.9f, h + 0.2f, 0.9f));
            look.Box("pillar", root, look.ConcreteMat, new Vector3(-Half + 0.1f, (h / 2) + 0.1f, x), new Vector3(0.9f, h + 0.2f, 0.9f));
            if (MathF.Abs(x) > 3.5f)
            {
                look.Box("pillar", root, look.ConcreteMat, new Vector3(x, (h / 2) + 0.1f, -Half + 0.1f), new Vector3(0.9f, h + 0.2f, 0.9f));
            }
        }

        // Coping and a strand of wire along the top.
        look.Box("coping", root, look.SteelMat, new Vector3(0, h + 0.25f, Half), new Vector3(length, 0.08f, 0.08f));
        look.Box("coping", root, look.SteelMat, new Vector3(Half, h + 0.25f, 0), new Vector3(0.08f, 0.08f, length));
        look.Box("coping", root, look.SteelMat, new Vector3(-Half, h + 0.25f, 0), new Vector3(0.08f, 0.08f, length));
        marks.Add(new SurfaceMark("Untagged", new Vector3(Half, 1.5f, -12)));
        marks.Add(new SurfaceMark("Untagged", new Vector3(4, 2f, -Half)));
    }

    private static void Bounds(Scene scene, Transform root)
    {
        var physics = scene.GetSystem<PhysicsWorld>();
        for (var layer = 0; layer < 32; layer++)
        {
            physics.IgnoreLayerCollision(BoundLayer, layer, layer != PlayerBuilder.PlayerLayer);
        }

        // From the ground up, over the gate and the wall tops alike, on the walls' own line.
        var length = (Half * 2) + 0.6f;
        var y = BoundHeight / 2f;
        foreach (var (name, centre, size) in new[]
        {
            ("bound_north", new Vector3(0, y, Half), new Vector3(length, BoundHeight, 0.6f)),
            ("bound_south", new Vector3(0, y, -Half), new Vector3(length, BoundHeight, 0.6f)),
            ("bound_east", new Vector3(Half, y, 0), new Vector3(0.6f, BoundHeight, length)),
            ("bound_west", new Vector3(-Half, y, 0), new Vector3(0.6f, BoundHeight, length)),
        })
        {
            var bound = new GameObject(name, root) { Layer = BoundLayer };
            bound.Transform.Position = centre;
            bound.AddComponent(new BoxCollider { Size = size });
        }
    }

    private static void Warehouse(KitLook look, Transform root, List<SurfaceMark> marks)
    {
        // Footprint x -26..-8, z 8..26; the door faces east, onto the yard.
        const float x0 = -26f, x1 = -8f, z0 = 8f, z1 = 26f, h = 7f;
        var wz = z1 - z0;
        var wx = x1 - x0;
        var cx = (x0 + x1) / 2f;
        var cz = (z0 + z1) / 2f;
        Slab("warehouse_north", root, look.SheetMat, new Vector3(cx, h / 2, z1), new Vector3(wx, h, 0.3f), "metall");
        Slab("warehouse_south", root, look.SheetMat, new Vector3(cx, h / 2, z0), new Vector3(wx, h, 0.3f), "metall");
        Slab("warehouse_west", root, look.SheetMat, new Vector3(x0, h / 2, cz), new Vector3(0.3f, h, wz), "metall");
        // East wall with a door opening from z 14 to 20, 4.5 m high.
        const float d0 = 14f, d1 = 20f, dh = 4.5f;
        Slab("warehouse_east_s", root, look.SheetMat, new Vector3(x1, h / 2, (z0 + d0) / 2), new Vector3(0.3f, h, d0 - z0), "metall");
        Slab("warehouse_east_n", root, look.SheetMat, new Vector3(x1, h / 2, (d1 + z1) / 2), new Vector3(0.3f, h, z1 - d1), "metall");
        Slab("warehouse_lintel", root, look.SheetMat, new Vector3(x1, dh + ((h - dh) / 2), (d0 + d1) / 2), new Vector3(0.3f, h - dh, d1 - d0), "metall");
        // A half-open roller door and a yellow stripe at its foot.
        look.Box("roller_door", root, look.RustMat, new Vector3(x1 + 0.2f, dh - 0.6f, (d0 + d1) / 2), new Vector3(0.12f, 1.2f, d1 - d0));
        look.Box("door_stripe", root, look.StripeMat, new Vector3(x1 + 1.2f, 0.11f, (d0 + d1) / 2), new Vector3(1.2f, 0.02f, d1 - d0));
        // A shallow pitched roof in rusted sheet, with an overhang.
        for (var side = -1; side <= 1; side += 2)
        {
            var roof = Slab("warehouse_roof", root, look.RustMat, new Vector3(cx, h + 0.55f, cz + (side * wz / 4)), new Vector3(wx + 1.2f, 0.2f, (wz / 2) + 0.9f), "metall");
            roof.Transform.LocalEulerAngles = new Vector3(side * -7f, 0, 0);
        }

        // Frame posts at the corners and the door.
        foreach (var (px, pz) in new[] { (x0, z0), (x0, z1), (x1, z0), (x1, z1), (x1, d0), (x1, d1) })
        {
            look.Box("warehouse_post", root, look.SteelMat, new Vector3(px, h / 2, pz), new Vector3(0.4f, h, 0.4f));
        }

        // Inside: steel shelving with crates on it, and a lamp over the door.
        for (var i = 0; i < 3; i++)
        {
            var z = 11f + (i * 5f);
            var shelf = new GameObject("shelf", root);
            shelf.Transform.LocalPosition = new Vector3(-23.5f, 0, z);
            shelf.Tag = "metall";
            for (var level = 0; level < 3; level++)
            {
                look.Box("shelf_board", shelf.Transform, look.SteelMat, new Vector3(0, 0.3f + (level * 1.4f), 0), new Vector3(1.6f, 0.08f, 3.6f));
            }

            foreach (var (sx, sz) in new[] { (-0.75f, -1.75f), (0.75f, -1.75f), (-0.75f, 1.75f), (0.75f, 1.75f) })
            {
                look.Box("shelf_leg", shelf.Transform, look.StripeMat, new Vector3(sx, 1.55f, sz), new Vector3(0.1f, 3.1f, 0.1f));
            }

            shelf.AddComponent(new BoxCollider { Center = new Vector3(0, 1.55f, 0), Size = new Vector3(1.6f, 3.1f, 3.6f) });
        }

        KitLook.Part("door_lamp", root, look.UnitSphere, look.LampMat, new Vector3(x1 + 0.4f, dh + 0.6f, (d0 + d1) / 2), new Vector3(0.35f));
        marks.Add(new SurfaceMark("metall", new Vector3(x1, 3f, 11f)));
        marks.Add(new SurfaceMark("stone", new Vector3(-6f, 0.1f, 16f)));
    }

    /// <summary>The range: a firing bench, lanes with wooden boards and steel plates, a dirt berm behind.</summary>
    private static Vector3 Range(KitLook look, Transform root, List<SurfaceMark> marks, List<RigidBody> props)
    {
        // The bench at the firing line, waist high, in raw wood. Its top is drawn a few millimetres
        // proud of the body that things rest on, so what lies on it lies on the top, not sunk in it.
        Block("range_bench", root, look.Unit, look.BenchMat, new Vector3(15, 0.45f, -19.6f), new Vector3(14, 0.9f, 0.8f), "wood");
        look.Box("bench_top", root, look.PostMat, new Vector3(15, 0.875f, -19.6f), new Vector3(14.4f, 0.06f, 1f));
        // Lane dividers of concrete, low enough to shoot over.
        foreach (var x in new[] { 8f, 12.7f, 17.3f, 22f })
        {
            Block("lane_divider", root, look.Unit, look.ConcreteMat, new Vector3(x, 0.45f, -8f), new Vector3(0.5f, 0.9f, 18f), "stone");
        }

        marks.Add(new SurfaceMark("stone", new Vector3(12.7f, 0.5f, -17f)));

        // The berm: a sloped bank of dirt with sandbags along its foot.
        var berm = Block("range_berm", root, look.Unit, look.BermMat, new Vector3(16, 1.6f, 25.5f), new Vector3(24, 5f, 6f), "dirt");
        berm.Transform.LocalEulerAngles = new Vector3(-28f, 0, 0);
        for (var i = 0; i < 12; i++)
        {
            var at = new Vector3(5.5f + (i * 1.9f), 0.25f, 20.6f);
            Block("sandbag", root, look.UnitSphere, look.SandbagMat, at, new Vector3(1.8f, 0.5f, 0.8f), "dirt");
            if (i % 2 == 0)
            {
                Block("sandbag", root, look.UnitSphere, look.SandbagMat, at + new Vector3(0.95f, 0.45f, 0), new Vector3(1.8f, 0.5f, 0.8f), "dirt");
            }
        }

        // Wooden target boards on posts, at 10, 20 and 30 metres from the bench.
        var lanes = new[] { 10.3f, 15f, 19.7f };
        for (var lane = 0; lane < lanes.Length; lane++)
        {
            var x = lanes[lane];
            var z = -9.5f + (lane * 10f);
            Block("target_board", root, look.Unit, look.WoodMat, new Vector3(x, 1.5f, z), new Vector3(1.4f, 1.2f, 0.08f), "wood");
            look.Box("target_face", root, look.TargetMat, new Vector3(x, 1.5f, z - 0.045f), new Vector3(0.9f, 0.9f, 0.02f));
            look.Box("target_post", root, look.PostMat, new Vector3(x - 0.5f, 0.5f, z + 0.05f), new Vector3(0.1f, 1.2f, 0.1f));
            look.Box("target_post", root, look.PostMat, new Vector3(x + 0.5f, 0.5f, z + 0.05f), new Vector3(0.1f, 1.2f, 0.1f));
            marks.Add(new SurfaceMark("wood", new Vector3(x, 1.5f, z)));
        }

        // Steel plates on a rail before the berm: loose, so a hit knocks them about.
        Block("plate_rail", root, look.Unit, look.SteelMat, new Vector3(16, 0.9f, 17.5f), new Vector3(14, 0.15f, 0.3f), "metall");
        for (var i = 0; i < 6; i++)
        {
            var plate = new GameObject("steel_plate", root) { Tag = "metall" };
            plate.Transform.LocalPosition = new Vector3(10f + (i * 2.4f), 1.36f, 17.5f);
            KitLook.Part("plate_face", plate.Transform, look.UnitCylinder, look.PlateMat, Vector3.Zero, new Vector3(0.6f, 0.05f, 0.6f), new Vector3(90, 0, 0));
            plate.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 0.6f, 0.05f) });
            props.Add(plate.AddComponent(new RigidBody { Mass = 6f }));
            if (i % 2 == 0)
            {
                marks.Add(new SurfaceMark("metall", plate.Transform.Position));
            }
        }

        marks.Add(new SurfaceMark("dirt", new Vector3(16, 2.5f, 24f)));
        return new Vector3(15, 0.96f, -19.6f);
    }

    private static RigidBody Barrel(KitLook look, Transform root, Vector3 at, bool red)
    {
        var barrel = new GameObject("barrel", root) { Tag = "metall" };
        barrel.Transform.LocalPosition = at + new Vector3(0, 0.45f, 0);
        var paint = red ? look.BarrelRedMat : look.BarrelBlueMat;
        KitLook.Part("barrel_body", barrel.Transform, look.UnitCylinder, paint, Vector3.Zero, new Vector3(0.6f, 0.9f, 0.6f));
        KitLook.Part("barrel_rim", barrel.Transform, look.UnitCylinder, look.SteelMat, new Vector3(0, 0.2f, 0), new Vector3(0.62f, 0.05f, 0.62f));
        KitLook.Part("barrel_rim", barrel.Transform, look.UnitCylinder, look.SteelMat, new Vector3(0, -0.2f, 0), new Vector3(0.62f, 0.05f, 0.62f));
        barrel.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 0.9f });
        return barrel.AddComponent(new RigidBody { Mass = 40f });
    }

    private static void Lamps(KitLook look, Transform root)
    {
        // Wall lamps on brackets, warm against the dusk.
        for (var i = -2; i <= 2; i++)
        {
            var p = i * 12f;
            Lamp(look, root, new Vector3(p, WallHeight - 0.4f, Half - 0.6f));
            Lamp(look, root, new Vector3(Half - 0.6f, WallHeight - 0.4f, p));
            Lamp(look, root, new Vector3(-Half + 0.6f, WallHeight - 0.4f, p));
        }

        // A tall floodlight mast over the range.
        look.Box("mast", root, look.SteelMat, new Vector3(26, 4.5f, -20), new Vector3(0.25f, 9f, 0.25f));
        look.Box("flood_frame", root, look.SteelMat, new Vector3(26, 9f, -20), new Vector3(2.2f, 0.4f, 0.3f));
        for (var i = -1; i <= 1; i++)
        {
            look.Box("flood_lamp", root, look.LampMat, new Vector3(26 + (i * 0.7f), 9f, -20.2f), new Vector3(0.5f, 0.3f, 0.08f));
        }
    }

    private static void Lamp(KitLook look, Transform root, Vector3 at)
    {
        look.Box("lamp_bracket", root, look.SteelMat, at + new Vector3(0, 0.15f, 0), new Vector3(0.12f, 0.3f, 0.12f));
        KitLook.Part("lamp_bulb", root, look.UnitSphere, look.LampMat, at, new Vector3(0.3f));
    }

    /// <summary>Roofs and towers beyond the walls, only for the eye; the fog takes them.</summary>
    private static void Town(KitLook look, Transform root)
    {
        var rng = new RandomSource(77);
        for (var i = 0; i < 28; i++)
        {
            var a = i / 28f * MathF.Tau;
            var r = rng.Range(68f, 100f);
            var size = new Vector3(rng.Range(8f, 18f), rng.Range(8f, 28f), rng.Range(8f, 18f));
            var at = new Vector3(MathF.Sin(a) * r, size.Y / 2, MathF.Cos(a) * r);
            look.Box("far_block", root, look.FarMat, at, size, new Vector3(0, rng.Range(0f, 90f), 0));
        }

        // A water tower and a chimney, for a skyline.
        look.Tube("far_tower_leg", root, look.FarMat, new Vector3(-52, 8, 62), 1.5f, 16f);
        KitLook.Part("far_tank", root, look.UnitSphere, look.FarMat, new Vector3(-52, 18, 62), new Vector3(7, 5, 7));
        look.Tube("far_chimney", root, look.FarMat, new Vector3(70, 15, -40), 2.5f, 30f);
    }

    /// <summary>A static box of its own mesh (for the big pieces, whose textures tile by their size).</summary>
    private static GameObject Slab(string name, Transform root, Material material, Vector3 centre, Vector3 size, string? tag)
    {
        var obj = Tagged(name, root, centre, tag);
        obj.AddComponent(new MeshRenderer { Mesh = Mesh.Box(size), Materials = [material] });
        obj.AddComponent(new BoxCollider { Size = size });
        return obj;
    }

    /// <summary>A slab the creatures walk on.</summary>
    private static GameObject Floor(string name, Transform root, Material material, Vector3 centre, Vector3 size, string? tag)
    {
        var floor = Slab(name, root, material, centre, size, tag);
        floor.GetComponent<BoxCollider>()!.Walkable = true;
        return floor;
    }

    /// <summary>A static box collider around a shared unit mesh scaled to <paramref name="size"/>.</summary>
    private static GameObject Block(string name, Transform root, Mesh mesh, Material material, Vector3 centre, Vector3 size, string? tag)
    {
        var obj = Tagged(name, root, centre, tag);
        obj.Transform.LocalScale = size;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Materials = [material] });
        obj.AddComponent(new BoxCollider { Size = Vector3.One });
        return obj;
    }

    private static GameObject Tagged(string name, Transform root, Vector3 centre, string? tag)
    {
        var obj = new GameObject(name, root);
        if (tag is not null)
        {
            obj.Tag = tag;
        }

        obj.Transform.LocalPosition = centre;
        return obj;
    }
}
