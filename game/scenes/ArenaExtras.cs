using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// What the level adds on top of its ground and buildings: the promotion boards, and what only
/// high graphics quality draws (grass tufts, flowers and bushes on the island, small wooded
/// islets out at sea, and a longer view through the fog). None of the quality extras collides,
/// so the choice never changes the fight or the navigation.
/// </summary>
public static class ArenaExtras
{
    private static readonly (Vector3 Centre, float Radius)[] s_islets =
    [
        (new Vector3(-150, 0, 120), 18), (new Vector3(170, 0, 60), 24), (new Vector3(40, 0, -175), 20),
        (new Vector3(-175, 0, -70), 16), (new Vector3(110, 0, 170), 14),
    ];

    /// <summary>
    /// Metres beyond which a grass tuft is left out: a few pixels in the fog there, and the
    /// island's far half of them cost as many triangles as a dozen monsters.
    /// </summary>
    public const float TuftDistance = 40f;

    /// <summary>Metres beyond which a flower is left out (two or three pixels there).</summary>
    public const float FlowerDistance = 30f;

    /// <summary>Builds the extras under one object, active or not as <paramref name="highQuality"/> says.</summary>
    public static GameObject Build(Palette p, bool highQuality)
    {
        var root = new GameObject("High quality extras");
        // Haze from 32 m: a house across the field is paler than one close by, and the far sea melts into the sky.
        root.AddComponent(new FogDistance { NearStart = 32f, FarEnd = 175f });
        root.AddComponent(new SunShadows());
        root.AddComponent(new CloudDrift());
        // Its own random stream: the quality must not shift what the scene's random source hands out.
        var rng = new Random(20261222);
        Mesh[] tufts = [GrassArt.Tuft(1), GrassArt.Tuft(2), GrassArt.Tuft(3, 7), GrassArt.Tuft(4, 5)];
        var tuftMat = GrassArt.TuftMaterial();
        var leafPalette = new ColorPalette(4, "bush and flower palette");
        Mesh[] bushes = [GrassArt.Bush(leafPalette, 1), GrassArt.Bush(leafPalette, 2), GrassArt.Bush(leafPalette, 3)];
        Mesh[] flowers = [GrassArt.Flower(leafPalette, Color.FromHex("#f4f1e6")), GrassArt.Flower(leafPalette, Color.FromHex("#f2b134")), GrassArt.Flower(leafPalette, Color.FromHex("#d9577a"))];

        var field = new GameObject("Grass", root.Transform);
        var edge = ArenaLevel.HalfSize - 1f;
        for (var i = 0; i < 700; i++)
        {
            var at = ArenaLevel.OnGround(new Vector3(Spread(rng, edge), 0f, Spread(rng, edge)));
            var scale = 0.7f + ((float)rng.NextDouble() * 0.8f);
            // Too small for a shadow to show at the map's texel size; leaving them out keeps the shadow pass cheap.
            var t = Prop(field.Transform, "Tuft", tufts[i % tufts.Length], tuftMat, at, new Vector3(scale, scale * (0.8f + ((float)rng.NextDouble() * 0.5f)), scale), (float)rng.NextDouble() * 360f);
            t.CastShadows = false;
            (t.LodMesh, t.LodDistance) = (null, TuftDistance);
        }

        for (var i = 0; i < 120; i++)
        {
            var at = ArenaLevel.OnGround(new Vector3(Spread(rng, edge), 0f, Spread(rng, edge)));
            var f = Prop(field.Transform, "Flower", flowers[i % flowers.Length], leafPalette.Material, at, Vector3.One, (float)rng.NextDouble() * 360f);
            f.CastShadows = false;
            (f.LodMesh, f.LodDistance) = (null, FlowerDistance);
        }

        for (var i = 0; i < 40; i++)
        {
            var at = ArenaLevel.OnGround(new Vector3(Spread(rng, edge), 0f, Spread(rng, edge)));
            var s = 0.8f + ((float)rng.NextDouble() * 0.7f);
            Prop(field.Transform, "Bush", bushes[i % bushes.Length], leafPalette.Material, at, new Vector3(s, s * 0.8f, s), (float)rng.NextDouble() * 360f);
        }

        Dressing(root.Transform, rng);

        var sea = new GameObject("Islets", root.Transform);
        // One unit-wide mound of sand and one of grass, stretched to each islet's radius.
        var sand = Shapes.Lathe([new(0f, -1.2f), new(1.2f, -1.2f), new(1.05f, -0.5f), new(0.92f, 0.1f), new(0f, 0.1f)], 20, name: "islet sand");
        var turf = Shapes.Lathe([new(0.8f, 0f), new(0.7f, 0.5f), new(0.45f, 1.1f), new(0f, 1.3f)], 16, smooth: false, name: "islet grass");
        foreach (var (centre, radius) in s_islets)
        {
            var surface = new Vector3(centre.X, IslandGround.SeaLevel, centre.Z);
            Prop(sea.Transform, "Islet", sand, p.SandMat, surface, new Vector3(radius, 1f, radius), 0f);
            Prop(sea.Transform, "Islet grass", turf, p.LeavesMat, surface, new Vector3(radius, 1f, radius), 0f);
            var trees = (int)(radius / 2f);
            for (var i = 0; i < trees; i++)
            {
                var a = (float)rng.NextDouble() * MathF.Tau;
                var r = (float)rng.NextDouble() * radius * 0.6f;
                var at = surface + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                at.Y += 1.3f * (1f - (r / (radius * 0.8f)));
                var s = 0.9f + ((float)rng.NextDouble() * 0.6f);
                Prop(sea.Transform, "Islet tree", i % 3 == 1 ? PropArt.LeafyTree(far: true) : PropArt.PineTree(far: true), PropArt.Material, at, new Vector3(s), (float)rng.NextDouble() * 360f);
            }
        }

        root.SetActive(highQuality);
        return root;
    }

    /// <summary>
    /// Fence runs along the field's edge, benches by the doors, flags on roofs and the platform,
    /// rocks along the beach: all for the eye, none collides.
    /// </summary>
    private static void Dressing(Transform root, Random rng)
    {
        var props = new GameObject("Props", root);
        var fence = PropArt.Fence();
        var edge = ArenaLevel.HalfSize + 0.25f;
        for (var side = 0; side < 4; side++)
        {
            for (var k = 0; k < 12; k++)
            {
                // A run left out here and there, as a fence along a shore goes.
                if ((k * 7 + side * 3) % 5 == 0)
                {
                    continue;
                }

                var along = -55f + (k * 10f);
                var at = side switch
                {
                    0 => new Vector3(along, 0, -edge),
                    1 => new Vector3(along, 0, edge),
                    2 => new Vector3(-edge, 0, along),
                    _ => new Vector3(edge, 0, along),
                };
                at.Y = IslandGround.Height(at.X, at.Z);
                // Beyond 60 m a run is a thread in the haze: left out there.
                var run = Prop(props.Transform, "Fence", fence, PropArt.Material, at, Vector3.One, side < 2 ? 0f : 90f);
                (run.LodMesh, run.LodDistance) = (null, 60f);
            }
        }

        var bench = PropArt.Bench();
        (Vector3 At, float Yaw)[] benches = [(new(3, 0, 38.9f), 0f), (new(-24, 0, 5.4f), 0f), (new(-41, 0, -31.1f), 0f), (new(37.5f, 0, -37.6f), 0f)];
        foreach (var (at, yaw) in benches)
        {
            Prop(props.Transform, "Bench", bench, PropArt.Material, ArenaLevel.OnGround(at), Vector3.One, yaw);
        }

        (Vector3 At, float Height, Color Cloth)[] flags =
        [
            (new(34, 17, 28), 4f, Color.FromHex("#d9577a")), (new(12, 5, 46), 3.5f, Color.FromHex("#2f5f8a")),
            (new(-5.8f, 3, 23.8f), 3f, Color.FromHex("#f2b134")), (new(5.8f, 3, 23.8f), 3f, Color.FromHex("#3f7f8c")),
        ];
        foreach (var (at, height, cloth) in flags)
        {
            Prop(props.Transform, "Flag", PropArt.Flag(height, cloth), PropArt.Material, at, Vector3.One, 25f);
        }

        Mesh[] rocks = [PropArt.Rock(1), PropArt.Rock(2), PropArt.Rock(3), PropArt.Rock(4)];
        for (var i = 0; i < 44; i++)
        {
            // Round the beach, from the foot of the lip out into the shallows.
            var a = (float)rng.NextDouble() * MathF.Tau;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var toEdge = ArenaLevel.HalfSize / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            var r = toEdge + 1.5f + ((float)rng.NextDouble() * 7f);
            var at = new Vector3(dir.X * r, 0, dir.Y * r);
            var size = 0.5f + ((float)rng.NextDouble() * 1.3f);
            at.Y = IslandGround.Height(at.X, at.Z) - (size * 0.15f);
            var rock = Prop(props.Transform, "Rock", rocks[i % rocks.Length], PropArt.Material, at, new Vector3(size, size * (0.6f + ((float)rng.NextDouble() * 0.4f)), size), (float)rng.NextDouble() * 360f);
            // Low on the sand: their shadows would hardly show, and far off they are specks.
            rock.CastShadows = false;
            (rock.LodMesh, rock.LodDistance) = (null, 70f);
        }
    }

    private static float Spread(Random rng, float half) => ((float)rng.NextDouble() * 2f * half) - half;

    private static MeshRenderer Prop(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        obj.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
        return obj.AddComponent(new MeshRenderer { Mesh = mesh, Materials = [material] });
    }

    /// <summary>
    /// The promotion boards on the layout's billboard frames, one game per board in the tags' order.
    /// Part of the fight whatever the quality: a shot that hits one shows its game.
    /// </summary>
    public static void PromoBoards(LevelLayout layout)
    {
        var post = new Material(new Color(0.3f, 0.3f, 0.33f));
        for (var i = 0; i < layout.PromoBillboards.Count; i++)
        {
            var (position, yaw) = layout.PromoBillboards[i];
            var which = i % Weapon.PromoTags.Length;
            var board = new GameObject("PromoBoard " + Weapon.PromoTags[which]) { Tag = Weapon.PromoTags[which] };
            board.Transform.Position = position;
            board.Transform.Rotation = Mathx.Euler(0f, yaw, 0f);
            board.AddComponent(new BoxCollider { Center = new Vector3(0f, 3f, 0f), Size = new Vector3(4f, 2.4f, 0.25f) });
            var poster = new Material(Color.White, PromoArt.MakePoster(which)) { Unlit = true };
            ModelParts.Part("Poster", board, Mesh.Box(), poster, new Vector3(0f, 3f, 0f), new Vector3(4f, 2.4f, 0.2f));
            ModelParts.Part("PostL", board, Mesh.Cylinder(0.5f, 1f, 8), post, new Vector3(-1.6f, 1f, 0f), new Vector3(0.15f, 2f, 0.15f));
            ModelParts.Part("PostR", board, Mesh.Cylinder(0.5f, 1f, 8), post, new Vector3(1.6f, 1f, 0f), new Vector3(0.15f, 2f, 0.15f));
        }
    }
}
