using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// The player's forearms and hands: a rolled sleeve over a tapered forearm, a gloved palm with
/// bare fingertips curled round a grip, knuckles and a thumb. Each arm is two meshes (sleeve,
/// hand) painted from one palette; the left is the right one mirrored. Arm space: +z from the
/// elbow towards the fingers, the wrist at the origin.
/// </summary>
public static class ArmsArt
{
    private static readonly Color s_skin = Color.FromHex("#e0ac84");
    private static readonly Color s_skinShade = Color.FromHex("#c98f6a");
    private static readonly Color s_glove = Color.FromHex("#3b3631");
    private static readonly Color s_gloveSeam = Color.FromHex("#2a2622");
    private static readonly Color s_sleeve = Color.FromHex("#4a6a3f");
    private static readonly Color s_sleeveDark = Color.FromHex("#3a5432");
    private static readonly Color s_watch = Color.FromHex("#2b2f33");

    private static readonly Lazy<ColorPalette> s_palette = new(() => new ColorPalette(4, "arms palette"));

    /// <summary>The sleeve (forearm) mesh of the right arm or, mirrored, the left.</summary>
    public static Mesh Sleeve(bool left) => Combine(SleevePieces(left), left, "sleeve");

    /// <summary>The hand mesh of the right arm or, mirrored, the left.</summary>
    public static Mesh Hand(bool left) => Combine(HandPieces(), left, "hand");

    public static Material Material => s_palette.Value.Material;

    private static Mesh Combine(List<MeshPiece> pieces, bool left, string name)
    {
        if (left)
        {
            // Mirrored across x: each piece's place and turn reflected, its size flipped, which Combine rewinds.
            for (var i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                pieces[i] = p with { Position = p.Position * new Vector3(-1, 1, 1), Scale = p.Scale * new Vector3(-1, 1, 1), Euler = new Vector3(p.Euler.X, -p.Euler.Y, -p.Euler.Z) };
            }
        }

        return Mesh.Combine(pieces.ToArray(), s_palette.Value, (left ? "left " : "right ") + name);
    }

    private static List<MeshPiece> SleevePieces(bool left)
    {
        // The forearm tapers to the wrist; the sleeve is rolled up to mid-forearm with a fold.
        var forearm = Shapes.Lathe([new(0.028f, 0f), new(0.032f, 0.06f), new(0.04f, 0.16f), new(0.043f, 0.22f)], 10, name: "forearm");
        var sleeve = Shapes.Lathe([new(0f, 0f), new(0.05f, 0f), new(0.052f, 0.05f), new(0.049f, 0.12f), new(0.053f, 0.2f), new(0.05f, 0.26f), new(0f, 0.26f)], 10, name: "sleeve");
        var roll = Shapes.Lathe([new(0.05f, 0f), new(0.058f, 0.012f), new(0.059f, 0.03f), new(0.052f, 0.042f)], 10, name: "roll");
        List<MeshPiece> pieces =
        [
            // Lathes stand along y; turned by -90 about x they run from the wrist back along -z.
            new(forearm, s_skin, new Vector3(0, 0, 0.0f), Vector3.One, new Vector3(-90, 0, 0)),
            new(sleeve, s_sleeve, new Vector3(0, 0, -0.2f), Vector3.One, new Vector3(-90, 0, 0)),
            new(roll, s_sleeveDark, new Vector3(0, 0, -0.2f), Vector3.One, new Vector3(-90, 0, 0)),
            // A seam along the sleeve.
            new(Shapes.BevelBox(new Vector3(0.006f, 0.008f, 0.24f), 0.002f), s_sleeveDark, new Vector3(0.0f, 0.05f, -0.33f), Vector3.One),
        ];
        if (left)
        {
            // A watch on the left wrist.
            pieces.Add(new(Shapes.BevelBox(new Vector3(0.064f, 0.066f, 0.022f), 0.008f), s_watch, new Vector3(0, 0.002f, -0.02f), Vector3.One));
        }

        return pieces;
    }

    private static List<MeshPiece> HandPieces()
    {
        var fingerBase = Shapes.BevelBox(new Vector3(0.018f, 0.019f, 0.03f), 0.005f);
        var fingerTip = Shapes.BevelBox(new Vector3(0.017f, 0.017f, 0.026f), 0.006f);
        List<MeshPiece> pieces =
        [
            // Gloved palm and back of the hand, a strap at the wrist.
            new(Shapes.BevelBox(new Vector3(0.078f, 0.036f, 0.085f), 0.012f), s_glove, new Vector3(0, 0.002f, 0.05f), Vector3.One, new Vector3(6, 0, 0)),
            new(Shapes.BevelBox(new Vector3(0.066f, 0.048f, 0.026f), 0.008f), s_gloveSeam, new Vector3(0, 0, 0.008f), Vector3.One),
            new(Shapes.BevelBox(new Vector3(0.07f, 0.008f, 0.06f), 0.003f), s_gloveSeam, new Vector3(0, 0.021f, 0.055f), Vector3.One, new Vector3(6, 0, 0)),
        ];
        // Four fingers curled down round a grip: knuckle, then the bare tip bent further.
        for (var f = 0; f < 4; f++)
        {
            var x = -0.027f + (f * 0.018f);
            var reach = f is 1 or 2 ? 0.006f : 0f;
            var knuckle = new Vector3(x, 0.004f, 0.098f + reach);
            pieces.Add(new(fingerBase, s_glove, knuckle + new Vector3(0, -0.006f, 0.01f), Vector3.One, new Vector3(35, 0, 0)));
            pieces.Add(new(fingerTip, s_skin, knuckle + new Vector3(0, -0.03f, 0.022f), Vector3.One, new Vector3(80, 0, 0)));
            pieces.Add(new(Mesh.Sphere(0.5f, 8), s_skinShade, knuckle + new Vector3(0, 0.006f, 0f), new Vector3(0.02f, 0.016f, 0.02f)));
        }

        // The thumb along the inner side, pointing forward.
        pieces.Add(new(Shapes.BevelBox(new Vector3(0.022f, 0.022f, 0.045f), 0.007f), s_glove, new Vector3(-0.043f, -0.01f, 0.06f), Vector3.One, new Vector3(10, -25, 0)));
        pieces.Add(new(Shapes.BevelBox(new Vector3(0.019f, 0.019f, 0.03f), 0.007f), s_skin, new Vector3(-0.05f, -0.016f, 0.095f), Vector3.One, new Vector3(15, -10, 0)));
        return pieces;
    }
}
