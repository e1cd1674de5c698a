using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The island's props as meshes painted from one palette: pines of layered tiers and round
/// leafy trees, ladders with brackets into the wall, fence runs, benches, flags on poles, wall
/// caps. Each is shared by all its copies, so they draw in a few instanced calls.
/// </summary>
public static class PropArt
{
    private static readonly Color s_bark = Color.FromHex("#6b4a2f");
    private static readonly Color s_barkDark = Color.FromHex("#54391f");
    private static readonly Color s_pine = Color.FromHex("#2f6a3a");
    private static readonly Color s_pineMid = Color.FromHex("#3b7c41");
    private static readonly Color s_pineLight = Color.FromHex("#4d9148");
    private static readonly Color s_leaf = Color.FromHex("#4f8c3f");
    private static readonly Color s_leafLight = Color.FromHex("#69a64b");
    private static readonly Color s_leafDark = Color.FromHex("#3a7336");
    private static readonly Color s_wood = Color.FromHex("#9b6a3c");
    private static readonly Color s_woodDark = Color.FromHex("#6e4526");
    private static readonly Color s_woodPale = Color.FromHex("#c9a27a");
    private static readonly Color s_metal = Color.FromHex("#5d6670");
    private static readonly Color s_metalLight = Color.FromHex("#8a939c");
    private static readonly Color s_stoneCap = Color.FromHex("#b3aea6");
    private static readonly Color s_rock = Color.FromHex("#8d8a84");
    private static readonly Color s_rockDark = Color.FromHex("#6f6c67");
    private static readonly Color s_moss = Color.FromHex("#5e7f3a");

    private static readonly Lazy<ColorPalette> s_palette = new(() => new ColorPalette(8, "prop palette"));
    private static readonly Lazy<Mesh> s_pineMesh = new(() => Pine(false));
    private static readonly Lazy<Mesh> s_pineLod = new(() => Pine(true));
    private static readonly Lazy<Mesh> s_roundMesh = new(() => RoundTree(false));
    private static readonly Lazy<Mesh> s_roundLod = new(() => RoundTree(true));

    public static Material Material => s_palette.Value.Material;

    /// <summary>A pine about 7 m tall standing on the origin (and a coarse one for afar).</summary>
    public static Mesh PineTree(bool far = false) => far ? s_pineLod.Value : s_pineMesh.Value;

    /// <summary>A leafy tree about 6 m tall standing on the origin (and a coarse one for afar).</summary>
    public static Mesh LeafyTree(bool far = false) => far ? s_roundLod.Value : s_roundMesh.Value;

    /// <summary>A ladder <paramref name="height"/> metres tall to a roof, rails 0.9 m apart along x, brackets towards +z.</summary>
    public static Mesh Ladder(float height)
    {
        var key = (int)MathF.Round(height * 100f);
        var ladders = ArenaSession.Cache<int, Mesh>("ladders");
        lock (ladders)
        {
            if (ladders.TryGetValue(key, out var mesh))
            {
                return mesh;
            }

            var p = new List<MeshPiece>();
            foreach (var side in (ReadOnlySpan<float>)[-0.45f, 0.45f])
            {
                p.Add(new(Shapes.BevelBox(new(0.09f, height + 1f, 0.11f), 0.025f), s_metal, new(side, (height / 2f) + 0.5f, 0), Vector3.One));
                // Hoops over the top so the hands have something to take.
                p.Add(new(Shapes.BevelBox(new(0.07f, 0.07f, 0.5f), 0.02f), s_metal, new(side, height + 1f, 0.2f), Vector3.One));
                for (var y = 1.5f; y < height; y += 2.5f)
                {
                    p.Add(new(Shapes.BevelBox(new(0.06f, 0.06f, 0.2f), 0.015f), s_metalLight, new(side, y, 0.12f), Vector3.One));
                }
            }

            var rung = Mesh.Cylinder(0.5f, 1f, 8);
            for (var y = 0.4f; y < height + 0.8f; y += 0.45f)
            {
                p.Add(new(rung, s_metalLight, new(0, y, 0), new Vector3(0.05f, 0.9f, 0.05f), new Vector3(0, 0, 90)));
            }

            mesh = Mesh.Combine(p.ToArray(), s_palette.Value, "ladder");
            ladders[key] = mesh;
            return mesh;
        }
    }

    /// <summary>A run of fence 10 m long along x: posts, two rails, a few boards leaning.</summary>
    public static Mesh Fence()
    {
        var p = new List<MeshPiece>();
        for (var k = 0; k <= 4; k++)
        {
            var x = -5f + (k * 2.5f);
            p.Add(new(Shapes.BevelBox(new(0.14f, 1.1f, 0.14f), 0.03f), s_woodDark, new(x, 0.55f, 0), Vector3.One, new Vector3(0, k * 17f, (k % 2 == 0 ? 2f : -3f))));
        }

        p.Add(new(Shapes.BevelBox(new(10f, 0.1f, 0.05f), 0.015f), s_wood, new(0, 0.85f, 0.09f), Vector3.One));
        p.Add(new(Shapes.BevelBox(new(10f, 0.1f, 0.05f), 0.015f), s_wood, new(0, 0.45f, 0.09f), Vector3.One, new Vector3(0, 0, 0.4f)));
        return Mesh.Combine(p.ToArray(), s_palette.Value, "fence");
    }

    /// <summary>A park bench 1.8 m long along x: slatted seat and back on iron legs.</summary>
    public static Mesh Bench()
    {
        var p = new List<MeshPiece>();
        for (var k = 0; k < 3; k++)
        {
            p.Add(new(Shapes.BevelBox(new(1.8f, 0.05f, 0.12f), 0.012f), s_woodPale, new(0, 0.45f, -0.16f + (k * 0.14f)), Vector3.One));
        }

        for (var k = 0; k < 2; k++)
        {
            p.Add(new(Shapes.BevelBox(new(1.8f, 0.12f, 0.04f), 0.012f), s_woodPale, new(0, 0.62f + (k * 0.17f), 0.24f + (k * 0.04f)), Vector3.One, new Vector3(-12, 0, 0)));
        }

        foreach (var side in (ReadOnlySpan<float>)[-0.75f, 0.75f])
        {
            p.Add(new(Shapes.BevelBox(new(0.06f, 0.45f, 0.06f), 0.015f), s_metal, new(side, 0.22f, -0.18f), Vector3.One));
            p.Add(new(Shapes.BevelBox(new(0.06f, 0.9f, 0.06f), 0.015f), s_metal, new(side, 0.45f, 0.22f), Vector3.One, new Vector3(-10, 0, 0)));
            p.Add(new(Shapes.BevelBox(new(0.06f, 0.05f, 0.5f), 0.015f), s_metal, new(side, 0.42f, 0.02f), Vector3.One));
        }

        return Mesh.Combine(p.ToArray(), s_palette.Value, "bench");
    }

    /// <summary>A flag pole of <paramref name="height"/> metres with a swallow-tailed pennant in <paramref name="cloth"/>, flying towards +x.</summary>
    public static Mesh Flag(float height, Color cloth)
    {
        var p = new List<MeshPiece>
        {
            new(Mesh.Cylinder(0.5f, 1f, 8), s_metalLight, new(0, height / 2f, 0), new Vector3(0.07f, height, 0.07f)),
            new(Mesh.Sphere(0.5f, 8), Color.FromHex("#f2b134"), new(0, height + 0.05f, 0), new Vector3(0.14f)),
        };
        // The cloth in three panels, each turned a little more, as it ripples.
        for (var k = 0; k < 3; k++)
        {
            p.Add(new(Mesh.Box(), k == 1 ? Color.Lerp(cloth, Color.White, 0.15f) : cloth, new(0.3f + (k * 0.52f), height - 0.45f - (k * 0.04f), MathF.Sin(k * 1.7f) * 0.06f), new Vector3(0.55f, 0.8f - (k * 0.08f), 0.02f), new Vector3(0, (k - 1) * 14f, 0)));
        }

        return Mesh.Combine(p.ToArray(), s_palette.Value, "flag");
    }

    /// <summary>A capping course of pale stone for a low wall <paramref name="length"/> long along x.</summary>
    public static Mesh WallCap(float length) => Mesh.Combine(
        [
            new(Shapes.BevelBox(new(length + 0.1f, 0.12f, 0.62f), 0.04f), s_stoneCap, new(0, 0.06f, 0), Vector3.One),
            new(Shapes.BevelBox(new(length + 0.04f, 0.14f, 0.56f), 0.03f), s_rockDark, new(0, -1.13f, 0), Vector3.One),
        ], s_palette.Value, "wall cap");

    /// <summary>A rock of about a metre, grey with moss on top, one of a few shapes by <paramref name="seed"/>.</summary>
    public static Mesh Rock(int seed) => Mesh.Combine(
        [
            new(Shapes.Rock(seed), seed % 2 == 0 ? s_rock : s_rockDark, Vector3.Zero, Vector3.One),
            new(Shapes.Rock(seed + 7, detail: 1), s_moss, new(0.05f, 0.2f, 0), new Vector3(0.7f, 0.25f, 0.7f)),
        ], s_palette.Value, "rock");

    private static Mesh Pine(bool far)
    {
        var seg = far ? 5 : 9;
        var p = new List<MeshPiece>
        {
            new(Shapes.Lathe([new(0.36f, 0f), new(0.26f, 0.3f), new(0.2f, 1.2f), new(0.14f, 3.2f), new(0f, 3.4f)], far ? 5 : 7, smooth: false), s_bark, Vector3.Zero, Vector3.One),
        };
        // Tiers that droop at their rim, darker low down, lighter at the top.
        (float Y, float R, float H, Color C)[] tiers = [(1.4f, 2.1f, 2.2f, s_pine), (2.9f, 1.65f, 2.0f, s_pineMid), (4.3f, 1.2f, 1.8f, s_pineMid), (5.5f, 0.75f, 1.6f, s_pineLight)];
        foreach (var (y, r, h, c) in tiers)
        {
            if (far && r < 1f)
            {
                p.Add(new(Mesh.Cone(0.5f, 1f, seg), c, new(0, y + (h * 0.5f), 0), new Vector3(r * 2f, h, r * 2f)));
                continue;
            }

            p.Add(new(Shapes.Lathe([new(0f, 0f), new(r * 0.7f, 0f), new(r, -0.15f), new(r * 0.92f, 0.1f), new(r * 0.45f, h * 0.6f), new(0f, h)], seg, smooth: false), c, new(0, y, 0), Vector3.One, new Vector3(0, y * 40f, 0)));
        }

        return Mesh.Combine(p.ToArray(), s_palette.Value, far ? "pine far" : "pine");
    }

    private static Mesh RoundTree(bool far)
    {
        var p = new List<MeshPiece>
        {
            new(Shapes.Lathe([new(0.34f, 0f), new(0.24f, 0.3f), new(0.2f, 2.2f), new(0.1f, 3.4f), new(0f, 3.5f)], far ? 5 : 7, smooth: false), s_barkDark, Vector3.Zero, Vector3.One),
        };
        if (!far)
        {
            // Two boughs forking off the trunk.
            p.Add(new(Mesh.Cylinder(0.5f, 1f, 6), s_barkDark, new(0.4f, 2.7f, 0), new Vector3(0.14f, 1.3f, 0.14f), new Vector3(0, 0, -40)));
            p.Add(new(Mesh.Cylinder(0.5f, 1f, 6), s_barkDark, new(-0.3f, 2.9f, 0.2f), new Vector3(0.12f, 1.1f, 0.12f), new Vector3(20, 0, 35)));
        }

        // A canopy of faceted clumps in three greens.
        (Vector3 At, float S, Color C, int Seed)[] clumps =
        [
            (new(0, 4.2f, 0), 3.2f, s_leaf, 3), (new(1.1f, 3.8f, 0.4f), 2.2f, s_leafDark, 5), (new(-1.0f, 3.9f, -0.3f), 2.3f, s_leafDark, 8),
            (new(0.2f, 5.2f, 0.3f), 2.1f, s_leafLight, 13), (new(-0.3f, 3.6f, 1.0f), 1.9f, s_leaf, 21), (new(0.4f, 3.7f, -1.0f), 1.8f, s_leafLight, 34),
        ];
        for (var k = 0; k < (far ? 3 : clumps.Length); k++)
        {
            var (at, s, c, seed) = clumps[k];
            p.Add(new(Shapes.Rock(seed, far ? 1 : 2), c, at, new Vector3(s, s * 0.85f, s), new Vector3(0, seed * 20f, 0)));
        }

        return Mesh.Combine(p.ToArray(), s_palette.Value, far ? "leafy tree far" : "leafy tree");
    }
}
