using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The island arena: about 120 by 120 units of grass over water, walled in by invisible walls at its edges, buildings with
/// flat roofs (two reached by ladders, one above the height where footsteps fall silent), a raised
/// platform with a ramp, crates, low walls, trees and six promotion billboards.
/// </summary>
public static class ArenaLevel
{
    public const float HalfSize = 60f;

    /// <summary>Monsters placed in the arena: as many as hunt at once at most.</summary>
    public const int MonsterCount = 10;

    private sealed record Building(Vector3 Centre, Vector3 Size, bool Ladder, float LadderSide);

    private static readonly Building[] s_buildings =
    [
        new(new Vector3(-30, 0, 12), new Vector3(14, 8, 12), true, -1),
        new(new Vector3(32, 0, 26), new Vector3(10, 17, 10), true, -1),
        new(new Vector3(8, 0, 44), new Vector3(18, 5, 9), false, 0),
        new(new Vector3(-38, 0, -26), new Vector3(12, 6, 9), false, 0),
        new(new Vector3(40, 0, -30), new Vector3(9, 7, 14), false, 0),
    ];

    private static readonly Vector3[] s_crates =
    [
        new(-8, 0, -18), new(-6.8f, 0, -18.2f), new(-7.4f, 1.2f, -18.1f), new(14, 0, -8), new(15.3f, 0, -7.6f),
        new(-18, 0, 30), new(22, 0, 8), new(-44, 0, 2), new(4, 0, -34), new(27, 0, -14), new(-22, 0, -8),
    ];

    private static readonly (Vector3 Centre, float Length, float Yaw)[] s_walls =
    [
        (new Vector3(-14, 0, -4), 9, 0), (new Vector3(16, 0, 2), 8, 90), (new Vector3(-4, 0, 30), 10, 0),
        (new Vector3(24, 0, -38), 8, 30), (new Vector3(-26, 0, -40), 10, -20), (new Vector3(44, 0, 6), 7, 90),
    ];

    private static readonly Vector3[] s_trees =
    [
        new(-50, 0, -50), new(-52, 0, -8), new(-48, 0, 36), new(-20, 0, 52), new(24, 0, 52), new(52, 0, 40),
        new(53, 0, 12), new(50, 0, -50), new(20, 0, -52), new(-12, 0, -50), new(-2, 0, 8), new(-30, 0, 34),
        new(12, 0, 18), new(36, 0, -8), new(-44, 0, 20), new(46, 0, -16),
    ];

    /// <summary>
    /// The monsters' homes, where a player's respawn sends them: 47 to 56 units from the player's
    /// spawn, clear of buildings and props. Far enough that the pack needs seconds to come into
    /// range after a respawn, near enough (under the give-up distance of 60) that none of them
    /// gives up and reappears next to the respawned player.
    /// </summary>
    private static readonly Vector3[] s_monsterHomes =
    [
        new(-29, 0, -7), new(21.5f, 0, -2), new(-13, 0, 1), new(35.5f, 0, -13.5f), new(4.5f, 0, 3), new(-42, 0, -8),
        new(34, 0, -1), new(-5, 0, 11), new(15.5f, 0, 9), new(-20, 0, 8), new(48, 0, -25), new(-47, 0, -18),
    ];

    /// <summary>Height of the invisible walls round the island: above the jetpack's ceiling of 40.</summary>
    private const float _edgeWallHeight = 120f;

    private static readonly (Vector3 Pos, float Yaw)[] s_billboards =
    [
        (new Vector3(-20, 0, 56), 180), (new Vector3(20, 0, 57), 180), (new Vector3(-56, 0, 10), 90),
        (new Vector3(56, 0, -2), -90), (new Vector3(-30, 0, -54), 0), (new Vector3(30, 0, -55), 0),
    ];

    /// <summary>
    /// Where the ground stays level (centre and half size on the plan): under the houses, the
    /// platform and its ramp, the low walls, the crates and the boards, which stand on flat feet.
    /// </summary>
    public static IEnumerable<(Vector2 Centre, Vector2 Half)> FlatPads
    {
        get
        {
            foreach (var b in s_buildings)
            {
                yield return (new Vector2(b.Centre.X, b.Centre.Z), new Vector2(b.Size.X, b.Size.Z) / 2f);
            }

            yield return (new Vector2(0, 15), new Vector2(6, 9));
            foreach (var (centre, length, _) in s_walls)
            {
                yield return (new Vector2(centre.X, centre.Z), new Vector2(length / 2f));
            }

            foreach (var c in s_crates)
            {
                yield return (new Vector2(c.X, c.Z), new Vector2(0.9f));
            }

            foreach (var (pos, _) in s_billboards)
            {
                yield return (new Vector2(pos.X, pos.Z), new Vector2(3f));
            }
        }
    }

    /// <summary><paramref name="at"/> lifted (or lowered) by the ground's height under it.</summary>
    public static Vector3 OnGround(Vector3 at) => at with { Y = at.Y + IslandGround.SurfaceHeight(at.X, at.Z) };


    /// <summary>
    /// Builds the level into the active scene and fills <paramref name="layout"/>; returns the
    /// object that holds what only high graphics quality draws (active when <paramref name="highQuality"/>).
    /// </summary>
    public static GameObject Build(Palette palette, LevelLayout layout, bool highQuality)
    {
        Lighting();
        Island(palette);
        for (var i = 0; i < s_buildings.Length; i++)
        {
            House(palette, s_buildings[i], layout, i);
        }

        Platform(palette);
        for (var i = 0; i < s_crates.Length; i++)
        {
            Crate(palette, s_crates[i], i);
        }

        foreach (var (centre, length, yaw) in s_walls)
        {
            Wall(palette, centre, length, yaw);
        }

        for (var i = 0; i < s_trees.Length; i++)
        {
            Tree(s_trees[i], i);
        }

        layout.SpawnPoints.Add((OnGround(new Vector3(0, PlayerRig.EyeHeight + 0.05f, -44)), 0f));
        AddMonsterPlaces(layout, Engine.CurrentOrNull?.Services.Get<GameOptions>()?.Monsters ?? MonsterCount);
        AddBillboards(palette, layout);
        return ArenaExtras.Build(palette, highQuality);
    }

    private static void Lighting()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(new Vector3(-0.55f, -0.8f, 0.45f)));
        sun.AddComponent(new Light { Color = new Color(1f, 0.95f, 0.84f), Intensity = 1.05f });
        var settings = RenderSettings.Of(sun.Scene!);
        settings.AmbientLight = new Color(0.45f, 0.48f, 0.55f);
        settings.Fog = true;
        settings.FogColor = Color.FromHex("#b9d6ea");
        // The low-quality view; the high-quality extras push it back.
        settings.FogStart = 25f;
        settings.FogEnd = 100f;
        settings.SkyTop = Color.FromHex("#4f8fd6");
        settings.SkyHorizon = Color.FromHex("#b9d6ea");
        settings.SkyGround = Color.FromHex("#3b86b8");
        // The clouds come with the high-quality extras; this is their size.
        settings.CloudScale = 1.4f;
        // Shadows are the high-quality extras' to switch on; this is how far and how fine they are.
        settings.ShadowDistance = 32f;
        settings.ShadowMapSize = 2048;
        settings.ShadowCasterReach = 30f;
    }

    private static void Island(Palette p)
    {
        // The field's collider is the drawn mesh's own triangles, so feet, the navigation and
        // the eye agree; beyond the walls the mesh rolls down over the beach, where nobody walks.
        var ground = new GameObject("Ground") { Tag = "Ground" };
        var field = ground.AddComponent(new MeshCollider { Walkable = true });
        var (vertices, indices) = IslandGround.FieldCollider();
        field.SetMesh(vertices, indices);
        // A floor under the swells for whatever slips through a triangle: nobody walks or bakes it.
        var (low, _) = IslandGround.FieldRange();
        var floor = new GameObject("Ground floor", ground.Transform);
        floor.AddComponent(new BoxCollider { Center = new Vector3(0, low - 1.5f, 0), Size = new Vector3(HalfSize * 2, 2, HalfSize * 2) });
        // Nothing lies below the ground or the sea: they take shadows but need not throw any.
        // In tiles, so a view sends only the ground it can see; the triangles are the mesh's own.
        var material = IslandGround.Material(p);
        foreach (var tile in IslandGround.Tiles)
        {
            var surface = Visual("Ground surface", Vector3.Zero, tile, material, ground.Transform);
            surface.CastShadows = false;
            surface.Ground = true;
        }

        IslandGround.Sea(null);

        // Invisible walls at the grass edge keep the player and the monsters on the island; the
        // height reset is left for whatever still falls out.
        const float thick = 2f;
        var reach = HalfSize + (thick / 2);
        foreach (var (centre, size) in new[]
        {
            (new Vector3(0, _edgeWallHeight / 2, reach), new Vector3((HalfSize * 2) + (thick * 2), _edgeWallHeight, thick)),
            (new Vector3(0, _edgeWallHeight / 2, -reach), new Vector3((HalfSize * 2) + (thick * 2), _edgeWallHeight, thick)),
            (new Vector3(reach, _edgeWallHeight / 2, 0), new Vector3(thick, _edgeWallHeight, HalfSize * 2)),
            (new Vector3(-reach, _edgeWallHeight / 2, 0), new Vector3(thick, _edgeWallHeight, HalfSize * 2)),
        })
        {
            var wall = new GameObject("Island edge");
            wall.Transform.Position = centre;
            wall.AddComponent(new BoxCollider { Size = size });
        }
    }

    private static void House(Palette p, Building b, LevelLayout layout, int index)
    {
        var s = b.Size;
        var body = Solid("House", b.Centre + new Vector3(0, s.Y / 2, 0), s, p.PlasterMat, walkable: false);
        // Roofs are walkable by the player but kept off the monsters' navigation mesh.
        var dressing = Visual("House dressing", b.Centre, HouseArt.Dressing(s, s.X * 0.2f, index), HouseArt.Material, body.Transform);
        dressing.CastShadows = false;
        (dressing.LodMesh, dressing.LodDistance) = (HouseArt.Dressing(s, s.X * 0.2f, index, far: true), 40f);
        // A hut with a pitched roof at the far end from where a ladder arrives; it stands in the way as it looks.
        var hutSize = new Vector3(3f, 2.4f, 3f);
        var hutAt = b.Centre + new Vector3(s.X * 0.25f, s.Y, s.Z * 0.22f);
        var hut = new GameObject("Roof hut", body.Transform);
        hut.Transform.Position = hutAt;
        hut.AddComponent(new MeshRenderer { Mesh = HouseArt.RoofHut(hutSize), Materials = [HouseArt.Material] });
        hut.AddComponent(new BoxCollider { Center = new Vector3(0, hutSize.Y / 2f, 0), Size = hutSize, Walkable = false });

        if (b.Ladder)
        {
            var frontZ = b.Centre.Z + (b.LadderSide * s.Z / 2);
            var x = b.Centre.X - (s.X * 0.3f);
            LadderModel(new Vector3(x, 0, frontZ + (b.LadderSide * 0.15f)), s.Y, b.LadderSide);
            var foot = new Vector3(x, PlayerRig.EyeHeight, frontZ + (b.LadderSide * 1.2f));
            var top = new Vector3(x, s.Y + PlayerRig.EyeHeight + 0.1f, frontZ - (b.LadderSide * 2f));
            layout.Ladders.Add((foot, top));
        }
    }

    private static void LadderModel(Vector3 basePos, float height, float side)
    {
        var root = new GameObject("Ladder model");
        root.Transform.Position = basePos;
        // Its brackets reach back to the wall behind it.
        root.Transform.Rotation = Mathx.Euler(0, side < 0 ? 0f : 180f, 0);
        root.AddComponent(new MeshRenderer { Mesh = PropArt.Ladder(height), Materials = [PropArt.Material] });
    }

    private static void Platform(Palette p)
    {
        var top = 3f;
        var platform = Solid("Platform", new Vector3(0, top / 2, 20), new Vector3(12, top, 8), p.StoneMat, walkable: true);
        platform.GetComponent<MeshRenderer>()!.Mesh = Shapes.BevelBox(new Vector3(12, top, 8), 0.1f);
        // A ramp of about 17 degrees up to the platform's front edge.
        var length = 10f;
        var angle = MathF.Atan2(top, length);
        var ramp = Solid("Ramp", new Vector3(0, top / 2, 16 - (length / 2)), new Vector3(4, 0.4f, MathF.Sqrt((length * length) + (top * top))), p.PlankMat, walkable: true);
        ramp.Transform.Rotation = Mathx.Euler(-angle * Mathx.Rad2Deg, 0, 0);
        ramp.GetComponent<MeshRenderer>()!.Mesh = Shapes.BevelBox(new Vector3(4, 0.4f, MathF.Sqrt((length * length) + (top * top))), 0.06f);
    }

    private static void Crate(Palette p, Vector3 at, int index)
    {
        var crate = Solid("Crate", at + new Vector3(0, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), p.WoodMat, walkable: false);
        crate.GetComponent<MeshRenderer>()!.Mesh = Shapes.BevelBox(new Vector3(1.2f), 0.05f);
        crate.Transform.Rotation = Mathx.Euler(0, index * 37 % 90, 0);
    }

    private static void Wall(Palette p, Vector3 centre, float length, float yaw)
    {
        var wall = Solid("Low wall", centre + new Vector3(0, 0.6f, 0), new Vector3(length, 1.2f, 0.5f), p.StoneMat, walkable: false);
        wall.Transform.Rotation = Mathx.Euler(0, yaw, 0);
        wall.GetComponent<MeshRenderer>()!.Mesh = Shapes.BevelBox(new Vector3(length, 1.2f, 0.5f), 0.06f);
        var cap = new GameObject("Wall cap", wall.Transform);
        cap.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        cap.AddComponent(new MeshRenderer { Mesh = PropArt.WallCap(length), Materials = [PropArt.Material] });
    }

    private static void Tree(Vector3 at, int index)
    {
        var tree = new GameObject("Tree");
        // A little sunk, so the trunk stays in the ground on the low side of a slope.
        tree.Transform.Position = OnGround(at) - new Vector3(0, 0.1f, 0);
        tree.AddComponent(new CapsuleCollider { Center = new Vector3(0, 2, 0), Radius = 0.35f, Height = 4f });
        // Pines and leafy trees in turn, each a little taller or shorter and turned its own way.
        var pine = index % 3 != 1;
        var look = new GameObject("Tree model", tree.Transform);
        look.Transform.LocalPosition = Vector3.Zero;
        look.Transform.LocalRotation = Mathx.Euler(0, index * 47f, 0);
        look.Transform.LocalScale = new Vector3(0.85f + (index * 37 % 10 * 0.04f));
        look.AddComponent(new MeshRenderer
        {
            Mesh = pine ? PropArt.PineTree() : PropArt.LeafyTree(),
            LodMesh = pine ? PropArt.PineTree(far: true) : PropArt.LeafyTree(far: true),
            LodDistance = 45f,
            Materials = [PropArt.Material],
        });
    }

    private static void AddMonsterPlaces(LevelLayout layout, int count)
    {
        // A stress run's crowd shares the homes, each round of them a little apart.
        for (var i = 0; i < count; i++)
        {
            var home = s_monsterHomes[i % s_monsterHomes.Length];
            var round = i / s_monsterHomes.Length;
            var a = round * 2.4f;
            var r = round == 0 ? 0f : 1f + (round % 3 * 0.8f);
            layout.MonsterPlaces.Add(OnGround(new Vector3(home.X + (MathF.Sin(a) * r), 0.05f, home.Z + (MathF.Cos(a) * r))));
        }
    }

    private static void AddBillboards(Palette p, LevelLayout layout)
    {
        foreach (var (flat, yaw) in s_billboards)
        {
            var pos = OnGround(flat);
            var frame = new GameObject("Billboard frame");
            frame.Transform.Position = pos;
            frame.Transform.Rotation = Mathx.Euler(0, yaw, 0);
            foreach (var side in new[] { -2.6f, 2.6f })
            {
                var post = new GameObject("Post", frame.Transform);
                post.Transform.LocalPosition = new Vector3(side, 2f, 0.2f);
                post.AddComponent(new MeshRenderer { Mesh = BoxOf(new Vector3(0.25f, 4f, 0.25f)), Materials = [p.PlankMat] });
                post.AddComponent(new BoxCollider { Size = new Vector3(0.25f, 4f, 0.25f) });
            }

            // The promotion tag itself (the panel and its picture) is added on top of this frame.
            layout.PromoBillboards.Add((pos + new Vector3(0, 4.6f, 0), yaw));
        }
    }

    private static GameObject Solid(string name, Vector3 centre, Vector3 size, Material material, bool walkable)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = centre;
        obj.AddComponent(new MeshRenderer { Mesh = BoxOf(size), Materials = [material] });
        obj.AddComponent(new BoxCollider { Size = size, Walkable = walkable });
        return obj;
    }

    /// <summary>
    /// One box mesh per size: crates, doors, windows, rungs and posts of one size then draw, and
    /// throw shadows, in one instanced call each.
    /// </summary>
    private static Mesh BoxOf(Vector3 size)
    {
        var boxes = ArenaSession.Cache<Vector3, Mesh>("level boxes");
        lock (boxes)
        {
            if (!boxes.TryGetValue(size, out var mesh))
            {
                mesh = Mesh.Box(size);
                boxes[size] = mesh;
            }

            return mesh;
        }
    }

    private static MeshRenderer Visual(string name, Vector3 position, Mesh mesh, Material material, Transform? parent = null)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.Position = position;
        return obj.AddComponent(new MeshRenderer { Mesh = mesh, Materials = [material] });
    }
}
