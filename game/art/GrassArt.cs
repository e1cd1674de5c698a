using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// Grass tufts of bent blades and leafy bushes. A tuft's blades take their colour from a small
/// ramp texture (dark at the root, sunlit at the tip, one column per shade), so one material
/// paints every tuft with colour varying blade to blade.
/// </summary>
public static class GrassArt
{
    private const int Shades = 8;

    private static readonly Color[] s_roots =
    [
        Color.FromHex("#3f6a2c"), Color.FromHex("#4a7532"), Color.FromHex("#56803a"), Color.FromHex("#3b6530"),
        Color.FromHex("#5d7c33"), Color.FromHex("#4b6f2e"), Color.FromHex("#44702f"), Color.FromHex("#607a34"),
    ];

    private static readonly Color[] s_tips =
    [
        Color.FromHex("#8dbb55"), Color.FromHex("#9cc45e"), Color.FromHex("#a9c964"), Color.FromHex("#7fae4d"),
        Color.FromHex("#b8c46a"), Color.FromHex("#93bd58"), Color.FromHex("#86b752"), Color.FromHex("#c2c673"),
    ];

    /// <summary>The ramp material every tuft is drawn with.</summary>
    public static Material TuftMaterial() => new(Color.White, Ramp()) { Name = "tuft" };

    /// <summary>A tuft of <paramref name="blades"/> blades about 0.45 m tall, seen from every side, its colours picked by <paramref name="seed"/>.</summary>
    public static Mesh Tuft(int seed, int blades = 6)
    {
        var rng = new Random(seed);
        var b = new ShapeBuilder();
        for (var k = 0; k < blades; k++)
        {
            var yaw = (k / (float)blades * MathF.Tau) + ((float)rng.NextDouble() * 0.8f);
            var lean = 0.25f + ((float)rng.NextDouble() * 0.35f);
            var height = 0.3f + ((float)rng.NextDouble() * 0.25f);
            var width = 0.045f + ((float)rng.NextDouble() * 0.03f);
            var column = (rng.Next(Shades) + 0.5f) / Shades;
            var dir = new Vector3(MathF.Cos(yaw), 0f, MathF.Sin(yaw));
            var side = new Vector3(-dir.Z, 0f, dir.X) * width;
            var root = dir * 0.04f;
            var mid = root + (dir * lean * height * 0.35f) + new Vector3(0, height * 0.55f, 0);
            var tip = root + (dir * lean * height) + new Vector3(0, height, 0);
            // Lit as if facing the sky, so a tuft reads as one soft mass and not as cards.
            var n = Vector3.Normalize(Vector3.UnitY + (dir * 0.35f));
            var i0 = b.Add(root - side, n, new Vector2(column, 0.97f));
            var i1 = b.Add(root + side, n, new Vector2(column, 0.97f));
            var i2 = b.Add(mid + (side * 0.7f), n, new Vector2(column, 0.5f));
            var i3 = b.Add(mid - (side * 0.7f), n, new Vector2(column, 0.5f));
            var i4 = b.Add(tip, n, new Vector2(column, 0.03f));
            // Both windings: culling keeps one face towards the eye from either side.
            b.Raw(i0, i1, i2);
            b.Raw(i0, i2, i3);
            b.Raw(i3, i2, i4);
            b.Raw(i0, i2, i1);
            b.Raw(i0, i3, i2);
            b.Raw(i3, i4, i2);
        }

        return b.Build("tuft");
    }

    /// <summary>A bush of three faceted lumps in leaf greens, one mesh painted from <paramref name="palette"/>.</summary>
    public static Mesh Bush(ColorPalette palette, int seed)
    {
        var rng = new Random(seed);
        Color[] greens = [Color.FromHex("#3e7a3a"), Color.FromHex("#4f8c3f"), Color.FromHex("#5c9b47"), Color.FromHex("#356b33")];
        var pieces = new MeshPiece[4];
        for (var k = 0; k < pieces.Length; k++)
        {
            var a = k * 2.1f;
            var r = k == 0 ? 0f : 0.35f;
            var s = k == 0 ? 1.1f : 0.7f + ((float)rng.NextDouble() * 0.3f);
            pieces[k] = new MeshPiece(Shapes.Rock(seed + (k * 31), detail: 1), greens[(seed + k) % greens.Length],
                new Vector3(MathF.Cos(a) * r, (s * 0.35f) - 0.05f, MathF.Sin(a) * r), new Vector3(s, s * 0.8f, s), new Vector3(0, k * 50f, 0));
        }

        return Mesh.Combine(pieces, palette, "bush");
    }

    /// <summary>A flower 0.3 m tall: a stem, two leaves, five petals of <paramref name="petal"/> round a yellow heart.</summary>
    public static Mesh Flower(ColorPalette palette, Color petal)
    {
        var stem = Color.FromHex("#4f8c3f");
        var pieces = new List<MeshPiece>
        {
            new(Mesh.Cylinder(0.5f, 1f, 5), stem, new Vector3(0, 0.15f, 0), new Vector3(0.015f, 0.3f, 0.015f)),
            new(Mesh.Sphere(0.5f, 6), stem, new Vector3(0.04f, 0.08f, 0), new Vector3(0.09f, 0.015f, 0.04f), new Vector3(0, 0, 25)),
            new(Mesh.Sphere(0.5f, 6), stem, new Vector3(-0.04f, 0.12f, 0.01f), new Vector3(0.08f, 0.015f, 0.035f), new Vector3(0, 30, -25)),
            new(Mesh.Sphere(0.5f, 6), Color.FromHex("#f2b134"), new Vector3(0, 0.31f, 0), new Vector3(0.045f, 0.03f, 0.045f)),
        };
        for (var k = 0; k < 5; k++)
        {
            var a = k / 5f * MathF.Tau;
            pieces.Add(new(Mesh.Sphere(0.5f, 6), petal, new Vector3(MathF.Cos(a) * 0.04f, 0.305f, MathF.Sin(a) * 0.04f), new Vector3(0.06f, 0.012f, 0.035f), new Vector3(0, -a * Mathx.Rad2Deg, 8)));
        }

        return Mesh.Combine(pieces.ToArray(), palette, "flower");
    }

    private static Texture Ramp()
    {
        var t = new Texture(Shades, 16, "tuft ramp");
        for (var x = 0; x < Shades; x++)
        {
            for (var y = 0; y < 16; y++)
            {
                // Top row the tip, bottom row the root, a little darker near the ground.
                var v = y / 15f;
                t.SetPixel(x, y, Color.Lerp(s_tips[x], s_roots[x], v * v));
            }
        }

        t.Apply();
        return t;
    }
}
