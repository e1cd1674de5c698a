/*
 * Holds the arena's named colours and turns them into materials once per instance. The static
 * colours are the single source: the constructor feeds them into flat materials, or into generated
 * noise textures that blend two tones, and the crate texture is painted from the two wood colours.
 * Every instance makes its own textures and materials, so builders share them only when they are
 * handed the same object. The material properties have no setters and are filled before the
 * constructor returns.
 */
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>The arena's one palette and the materials made from it, shared by every builder.</summary>
public sealed class Palette
{
    public static readonly Color Grass = Color.FromHex("#6a9a45");
    public static readonly Color GrassDark = Color.FromHex("#4f7d36");
    public static readonly Color Sand = Color.FromHex("#d9c58f");
    public static readonly Color Water = Color.FromHex("#3b86b8");
    public static readonly Color Plaster = Color.FromHex("#e8d6b0");
    public static readonly Color Terracotta = Color.FromHex("#c4663f");
    public static readonly Color Roof = Color.FromHex("#8a4b3a");
    public static readonly Color Stone = Color.FromHex("#9a9690");
    public static readonly Color Wood = Color.FromHex("#9b6a3c");
    public static readonly Color WoodDark = Color.FromHex("#6e4526");
    public static readonly Color Leaves = Color.FromHex("#3e7a3a");
    public static readonly Color LeavesLight = Color.FromHex("#5c9b47");
    public static readonly Color Metal = Color.FromHex("#5d6670");
    public static readonly Color Accent = Color.FromHex("#f2b134");
    public static readonly Color Sky = Color.FromHex("#8fc3ea");

    public Palette()
    {
        // Textured materials pass white as their own colour and leave the tones to the texture,
        // whereas the flat ones pass the named colour itself.
        GrassMat = new Material(Color.White, Texture.Noise(128, 128, Grass, GrassDark, 24f, 3)) { Name = "grass", TextureScale = new(24, 24) };
        // The second tone is derived, a quarter of the way from sand to white, so changing Sand
        // moves both tones together.
        SandMat = new Material(Color.White, Texture.Noise(64, 64, Sand, Color.Lerp(Sand, Color.White, 0.25f), 10f, 5)) { Name = "sand", TextureScale = new(12, 12) };
        WaterMat = new Material(Water) { Name = "water" };
        PlasterMat = new Material(Color.White, Texture.Noise(64, 64, Plaster, Color.Lerp(Plaster, Stone, 0.25f), 12f, 7)) { Name = "plaster", TextureScale = new(3, 2) };
        TerracottaMat = new Material(Terracotta) { Name = "terracotta" };
        RoofMat = new Material(Roof) { Name = "roof" };
        StoneMat = new Material(Color.White, Texture.Noise(64, 64, Stone, Color.Lerp(Stone, Color.Black, 0.2f), 8f, 11)) { Name = "stone", TextureScale = new(3, 1) };
        WoodMat = new Material(Color.White, CrateTexture()) { Name = "crate" };
        // WoodDark also paints the frame and cross of the crate texture, so a change to it shows
        // on planks and crates alike.
        PlankMat = new Material(WoodDark) { Name = "plank" };
        LeavesMat = new Material(Leaves) { Name = "leaves" };
        LeavesLightMat = new Material(LeavesLight) { Name = "leaves light" };
        MetalMat = new Material(Metal) { Name = "metal" };
        AccentMat = new Material(Accent) { Name = "accent" };
    }

    public Material GrassMat { get; }

    public Material SandMat { get; }

    public Material WaterMat { get; }

    public Material PlasterMat { get; }

    public Material TerracottaMat { get; }

    public Material RoofMat { get; }

    public Material StoneMat { get; }

    public Material WoodMat { get; }

    public Material PlankMat { get; }

    public Material LeavesMat { get; }

    public Material LeavesLightMat { get; }

    public Material MetalMat { get; }

    public Material AccentMat { get; }

    /// <summary>
    /// Later drawing covers earlier, so the plain wood fill must come first.
    /// </summary>
    private static Texture CrateTexture()
    {
        var t = new Texture(64, 64, "crate");
        t.Fill(Wood);
        var dark = WoodDark;
        t.FillRect(0, 0, 64, 6, dark);
        // The far bands start at 58 because 58 + 6 = 64, which ends them exactly at the texture's
        // edge.
        t.FillRect(0, 58, 64, 6, dark);
        t.FillRect(0, 0, 6, 64, dark);
        t.FillRect(58, 0, 6, 64, dark);
        // The diagonals run between 6 and 58, the inner corners of the frame, so the cross meets
        // the bands.
        t.DrawLine(6, 6, 58, 58, 5, dark);
        t.DrawLine(58, 6, 6, 58, 5, dark);
        t.Apply();
        return t;
    }
}
