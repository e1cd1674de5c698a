/*
 * Paints the yard's small textures in code, wraps them or plain colours in named materials, and
 * keeps them beside a few shared meshes and the muzzle flash sprite. The constructor does nearly
 * all the work: it calls the private painters, which draw on the palette at the top, and stores
 * the results in get-only properties. Builders then pass those to Part, Box or Tube, where a
 * part's size is only the scale of a shared mesh. Light stands apart: it is static, needs no
 * instance, and sets the sun, fog and sky of the scene it is given.
 */
using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Kit;

/// <summary>
/// The yard's own look: concrete, rusted and galvanised metal, raw wood and trodden dirt under
/// a dusk sky. One instance per scene build; every builder of the scene shares its materials
/// and meshes, so parts of a kind draw together.
/// </summary>
public sealed class KitLook
{
    /// <summary>
    /// Most colours come in a light and a dark shade, which the painters use as the two ends of a
    /// blend. A change here recolours every texture mixed from that shade: WoodDark, for one, tints
    /// the planks, the crate's frame and the posts.
    /// </summary>
    public static readonly Color Concrete = Color.FromHex("#8e8a82");
    public static readonly Color ConcreteDark = Color.FromHex("#6c6861");
    public static readonly Color Dirt = Color.FromHex("#6e5a43");
    public static readonly Color DirtDark = Color.FromHex("#54442f");
    public static readonly Color Rust = Color.FromHex("#8a4a2c");
    public static readonly Color RustDark = Color.FromHex("#5e3320");
    public static readonly Color Galvanised = Color.FromHex("#7d878c");
    public static readonly Color GalvanisedDark = Color.FromHex("#5b6469");
    public static readonly Color Wood = Color.FromHex("#a8835a");
    public static readonly Color WoodDark = Color.FromHex("#6f5236");
    public static readonly Color Gunmetal = Color.FromHex("#2e3236");
    public static readonly Color Polymer = Color.FromHex("#3d3a34");
    public static readonly Color Olive = Color.FromHex("#5a5e3c");
    public static readonly Color Sand = Color.FromHex("#b49b6c");
    public static readonly Color Lamp = Color.FromHex("#ffc46b");
    public static readonly Color Hud = Color.FromHex("#f1e6d2");
    public static readonly Color HudAccent = Color.FromHex("#ff9a3c");

    /// <summary>
    /// A second instance would paint its own textures and make its own materials, and parts built
    /// from it would share none of them with the first, so pass one instance along to all builders.
    /// </summary>
    public KitLook()
    {
        // The meshes measure one unit across, so a part's scale is directly its size. The cylinder
        // has radius 0.5 and height 1: scaled by (0.011, 0.04, 0.011) it is a casing 11 mm thick
        // and 40 mm long.
        Unit = Mesh.Box();
        UnitCylinder = Mesh.Cylinder(0.5f, 1f, 14);
        UnitSphere = Mesh.Sphere(0.5f, 14);
        SmallSphere = Mesh.Sphere(0.5f, 6);
        // Textured materials are white so that the colours come from the texture alone; the plain
        // ones carry their colour themselves.
        ConcreteMat = new Material(Color.White, Texture.Noise(64, 64, Concrete, ConcreteDark, 9f, 21)) { Name = "kit concrete", TextureScale = new(2, 2) };
        // Painted once for both wall materials, which differ only in how often it repeats. The
        // texture is four blocks wide, so 15 repeats give 60 blocks along a long wall and 7 give
        // 28 along a short one, which keeps blocks of like size on both.
        var blocks = Blocks();
        WallMat = new Material(Color.White, blocks) { Name = "kit wall", TextureScale = new(15, 1) };
        WallShortMat = new Material(Color.White, blocks) { Name = "kit wall short", TextureScale = new(7, 1) };
        DirtMat = new Material(Color.White, Texture.Noise(128, 128, Dirt, DirtDark, 18f, 23)) { Name = "kit dirt", TextureScale = new(14, 14) };
        BermMat = new Material(Color.White, Texture.Noise(64, 64, Color.Lerp(Dirt, Sand, 0.3f), DirtDark, 10f, 29)) { Name = "kit berm", TextureScale = new(4, 2) };
        // Each repeat holds eight ridges, so this sheet shows 40 across and the galvanised one
        // below, with six repeats, 48.
        RustMat = new Material(Color.White, Corrugated(Rust, RustDark)) { Name = "kit rust", TextureScale = new(5, 1) };
        SheetMat = new Material(Color.White, Corrugated(Galvanised, GalvanisedDark)) { Name = "kit sheet", TextureScale = new(6, 1) };
        SteelMat = new Material(GalvanisedDark) { Name = "kit steel" };
        PlateMat = new Material(Color.FromHex("#9aa0a0")) { Name = "kit plate" };
        // One plank texture serves both wood materials; the bench repeats it nine times along its
        // length so the grain is not stretched.
        var planks = Planks();
        WoodMat = new Material(Color.White, planks) { Name = "kit planks" };
        BenchMat = new Material(Color.White, planks) { Name = "kit bench", TextureScale = new(9, 1) };
        CrateMat = new Material(Color.White, Crate()) { Name = "kit crate" };
        PostMat = new Material(WoodDark) { Name = "kit post" };
        TargetMat = new Material(Color.White, TargetFace()) { Name = "kit target" };
        BarrelRedMat = new Material(Color.FromHex("#8c2e22")) { Name = "kit barrel red" };
        BarrelBlueMat = new Material(Color.FromHex("#2f4d6e")) { Name = "kit barrel blue" };
        SandbagMat = new Material(Color.White, Texture.Noise(32, 32, Sand, Color.Lerp(Sand, DirtDark, 0.4f), 6f, 31)) { Name = "kit sandbag" };
        // Unlit, so the dusk light and the shade of other parts do not darken it.
        LampMat = new Material(Lamp) { Name = "kit lamp", Unlit = true, Emission = Lamp };
        FarMat = new Material(Color.FromHex("#3c3440")) { Name = "kit far" };
        StripeMat = new Material(Color.FromHex("#d9a521")) { Name = "kit stripe" };
        GunMat = new Material(Gunmetal) { Name = "kit gunmetal" };
        PolymerMat = new Material(Polymer) { Name = "kit polymer" };
        GripMat = new Material(Color.FromHex("#24221f")) { Name = "kit grip" };
        BrassMat = new Material(Color.FromHex("#c9a046")) { Name = "kit brass" };
        SleeveMat = new Material(Olive) { Name = "kit sleeve" };
        GloveMat = new Material(Color.FromHex("#2a2723")) { Name = "kit glove" };
        SkinMat = new Material(Color.FromHex("#c99a78")) { Name = "kit skin" };
        VestMat = new Material(Color.FromHex("#4b4c36")) { Name = "kit vest" };
        TrouserMat = new Material(Color.FromHex("#4a4740")) { Name = "kit trousers" };
        BootMat = new Material(Color.FromHex("#231f1b")) { Name = "kit boots" };
        HelmetMat = new Material(Color.FromHex("#55573f")) { Name = "kit helmet" };
        LensMat = new Material(Color.FromHex("#3d6b8a")) { Name = "kit lens", Emission = Color.FromHex("#10202c") };
        // The alpha of 0.22 is what lets the aiming eye see the yard through the glass.
        SightGlassMat = new Material(new Color(0.6f, 0.8f, 0.95f, 0.22f)) { Name = "kit sight glass" };
        RedDotMat = new Material(Color.FromHex("#ff3020")) { Name = "kit red dot", Unlit = true, Emission = Color.FromHex("#ff3020") };
        FlashSprite = MakeFlash();
    }

    public Mesh Unit { get; }

    /// <summary>
    /// Its length runs along y, so a tube that should lie along z needs a turn of 90 degrees about
    /// x, as the bullet casing has.
    /// </summary>
    public Mesh UnitCylinder { get; }

    public Mesh UnitSphere { get; }

    /// <summary>A coarse sphere for what is small and bright, where facets never show.</summary>
    public Mesh SmallSphere { get; }

    /// <summary>A laser's beam: faint red, unlit.</summary>
    public Material LaserBeamMat { get; } = new(new Color(1f, 0.18f, 0.1f, 0.45f)) { Name = "kit laser beam", Unlit = true, Emission = new Color(1f, 0.18f, 0.1f) };

    /// <summary>The spark over a pick-up item: warm, unlit, seen in the dusk.</summary>
    public Material GlintMat { get; } = new(Color.FromHex("#ffe09a")) { Name = "kit item glint", Unlit = true, Emission = Color.FromHex("#ffe09a") };

    public Material ConcreteMat { get; }

    public Material WallMat { get; }

    /// <summary>
    /// The block wall for shorter runs; on a long wall its seven repeats would stretch the blocks.
    /// </summary>
    public Material WallShortMat { get; }

    public Material DirtMat { get; }

    public Material BermMat { get; }

    public Material RustMat { get; }

    public Material SheetMat { get; }

    public Material SteelMat { get; }

    public Material PlateMat { get; }

    public Material WoodMat { get; }

    public Material BenchMat { get; }

    public Material CrateMat { get; }

    public Material PostMat { get; }

    public Material TargetMat { get; }

    public Material BarrelRedMat { get; }

    public Material BarrelBlueMat { get; }

    public Material SandbagMat { get; }

    public Material LampMat { get; }

    public Material FarMat { get; }

    public Material StripeMat { get; }

    public Material GunMat { get; }

    public Material PolymerMat { get; }

    public Material GripMat { get; }

    public Material BrassMat { get; }

    public Material SleeveMat { get; }

    public Material GloveMat { get; }

    public Material SkinMat { get; }

    public Material VestMat { get; }

    public Material TrouserMat { get; }

    public Material BootMat { get; }

    public Material HelmetMat { get; }

    public Material LensMat { get; }

    /// <summary>The tinted glass of a scope or magnifier, which the aiming eye looks through.</summary>
    public Material SightGlassMat { get; }

    public Material RedDotMat { get; }

    /// <summary>
    /// Drawn by both billboards of the muzzle flash, the small bright one and the larger faint glow
    /// around it.
    /// </summary>
    public Sprite FlashSprite { get; }

    /// <summary>The dusk light, the fog and the sky.</summary>
    public static void Light(Scene scene)
    {
        var sun = new GameObject("kit_sun");
        // The direction is the way the light travels, not where the sun stands. Its fall of 0.42
        // against about 0.90 along the ground puts the sun some 25 degrees above the horizon.
        // LookRotation gets it at unit length.
        sun.Transform.Rotation = Mathx.LookRotation(Vector3.Normalize(new Vector3(0.75f, -0.42f, 0.5f)));
        sun.AddComponent(new Light { Color = new Color(1f, 0.7f, 0.48f), Intensity = 1.05f });
        var s = RenderSettings.Of(scene);
        // A cool violet fill against the warm sun, so faces turned from the light read as dusk
        // rather than black.
        s.AmbientLight = new Color(0.42f, 0.38f, 0.47f);
        s.Fog = true;
        s.FogColor = Color.FromHex("#8f6f74");
        // Nothing nearer than 18 m is fogged, and by 105 m the fog is full. That is well within
        // the player camera's far clip of 400 m, so distant things fade out before they could be
        // cut off.
        s.FogStart = 18f;
        s.FogEnd = 105f;
        s.SkyTop = Color.FromHex("#272b55");
        s.SkyHorizon = Color.FromHex("#e0875a");
        s.SkyGround = Color.FromHex("#3a2f33");
    }

    /// <summary>A part under <paramref name="parent"/>: a mesh at a local position, scale and turn (degrees).</summary>
    public static GameObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null) =>
        ModelParts.Part(name, parent.GameObject, mesh, material, position, scale, euler);

    /// <summary>A box part of the shared unit box.</summary>
    public GameObject Box(string name, Transform parent, Material material, Vector3 position, Vector3 size, Vector3? euler = null) =>
        Part(name, parent, Unit, material, position, size, euler);

    /// <summary>A cylinder part along local y of the shared unit cylinder (diameter and length).</summary>
    public GameObject Tube(string name, Transform parent, Material material, Vector3 position, float diameter, float length, Vector3? euler = null) =>
        Part(name, parent, UnitCylinder, material, position, new Vector3(diameter, length, diameter), euler);

    /// <summary>
    /// A running bond of blocks 32 pixels wide and 16 high, with joints 2 pixels thick. Four rows
    /// and whole blocks let the texture repeat without a break in the pattern.
    /// </summary>
    private static Texture Blocks()
    {
        var t = new Texture(128, 64, "kit blocks");
        t.Fill(Concrete);
        var noise = Texture.Noise(128, 64, Concrete, ConcreteDark, 7f, 41);
        // The noise is copied in first because the joints are painted over it.
        t.SetPixels(ToColors(noise));
        var joint = Color.Lerp(ConcreteDark, Color.Black, 0.3f);
        for (var row = 0; row < 4; row++)
        {
            var y = row * 16;
            t.FillRect(0, y, 128, 2, joint);
            // Odd rows shift by half a block: upright joints fall at 0, 32, 64 and 96 in even rows
            // and at 16, 48, 80 and 112 in odd ones. The block cut at the right edge goes on at
            // the left of the next repeat.
            var offset = row % 2 == 0 ? 0 : 16;
            for (var x = offset; x < 128; x += 32)
            {
                t.FillRect(x, y, 2, 16, joint);
            }
        }

        // Apply follows the last pixel edit, here and in the other painters; keep new drawing
        // above it.
        t.Apply();
        return t;
    }

    private static Texture Corrugated(Color light, Color dark)
    {
        var t = new Texture(64, 16, "kit corrugated");
        for (var x = 0; x < 64; x++)
        {
            // Eight full waves over 64 pixels make ridges 8 pixels wide, and a whole number of
            // them lets the sheet repeat without a seam. The sine is moved into 0 to 1 for the
            // blend: x = 2 gives 1, the light crest, and x = 6 gives 0, the dark trough.
            var shade = 0.5f + (0.5f * MathF.Sin(x / 64f * MathF.Tau * 8f));
            var c = Color.Lerp(dark, light, shade);
            for (var y = 0; y < 16; y++)
            {
                t.SetPixel(x, y, c);
            }
        }

        // Rust streaks run down the sheets.
        for (var x = 5; x < 64; x += 13)
        {
            // The remainder varies the lengths: streaks at x = 5, 18, 31, 44 and 57 are 10, 13,
            // 11, 14 and 12 pixels long, all short of the 16-pixel height.
            t.FillRect(x, 0, 2, 10 + (x % 5), Color.Lerp(dark, RustDark, 0.6f));
        }

        t.Apply();
        return t;
    }

    private static Texture Planks()
    {
        var t = new Texture(64, 64, "kit planks");
        // The grain goes only halfway to WoodDark, so the joints, drawn in full WoodDark, still
        // stand out.
        t.SetPixels(ToColors(Texture.Noise(64, 64, Wood, Color.Lerp(Wood, WoodDark, 0.5f), 20f, 43)));
        for (var y = 0; y < 64; y += 16)
        {
            // Each of the four boards has its joint on one edge only; a joint on both would double
            // where boards or repeats meet.
            t.FillRect(0, y, 64, 2, WoodDark);
        }

        t.Apply();
        return t;
    }

    private static Texture Crate()
    {
        var t = new Texture(64, 64, "kit crate");
        t.SetPixels(ToColors(Texture.Noise(64, 64, Wood, Color.Lerp(Wood, WoodDark, 0.35f), 14f, 47)));
        t.FillRect(0, 0, 64, 7, WoodDark);
        // 57 + 7 = 64, so this bar ends exactly on the edge, and the frame is equally wide on all
        // four sides.
        t.FillRect(0, 57, 64, 7, WoodDark);
        t.FillRect(0, 0, 7, 64, WoodDark);
        t.FillRect(57, 0, 7, 64, WoodDark);
        // The brace runs between the inner corners of the frame, 7 and 57.
        t.DrawLine(7, 7, 57, 57, 6, WoodDark);
        t.Apply();
        return t;
    }

    private static Texture TargetFace()
    {
        var t = new Texture(64, 64, "kit target face");
        t.Fill(Color.FromHex("#e9e0cc"));
        var ink = Color.FromHex("#2a2623");
        var red = Color.FromHex("#b3281e");
        // Circles go from large to small, since each covers the middle of the one before. What
        // stays visible is ink from radius 28 to 24 and from 18 to 13, pale rings between them,
        // and the red centre within 7.
        t.FillCircle(32, 32, 28, ink);
        t.FillCircle(32, 32, 24, Color.FromHex("#e9e0cc"));
        t.FillCircle(32, 32, 18, ink);
        t.FillCircle(32, 32, 13, Color.FromHex("#e9e0cc"));
        t.FillCircle(32, 32, 7, red);
        t.Apply();
        return t;
    }

    private static Sprite MakeFlash()
    {
        var t = new Texture(64, 64, "kit muzzle flash");
        // Clear outside the star, so the billboard's square outline does not show.
        t.Fill(Color.Clear);
        var warm = new Color(1f, 0.55f, 0.16f, 0.85f);
        for (var i = 0; i < 5; i++)
        {
            var a = i / 5f * MathF.Tau;
            // Five rays, 72 degrees apart. A ray ends 29 pixels from the centre at 32, and half
            // its width of 6 adds 3 more, which just fits the 64-pixel texture.
            t.DrawLine(32f, 32f, 32f + (MathF.Cos(a) * 29f), 32f + (MathF.Sin(a) * 29f), 6f, warm);
        }

        // The round core is painted after the rays to cover the place where they cross, and the
        // near-white heart goes on last.
        t.FillCircle(32f, 32f, 13f, new Color(1f, 0.85f, 0.45f, 0.95f));
        t.FillCircle(32f, 32f, 7f, new Color(1f, 1f, 0.85f));
        t.Apply();
        return new Sprite(t) { Name = "kit muzzle flash" };
    }

    /// <summary>
    /// Reads a texture into the row-by-row array that SetPixels takes: in one 64 wide, pixel (3, 2)
    /// lands at 2 * 64 + 3 = 131. The source must be as large as the texture it is copied into, as
    /// it is in each painter that calls this.
    /// </summary>
    private static Color[] ToColors(Texture source)
    {
        var colors = new Color[source.Width * source.Height];
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++)
            {
                colors[(y * source.Width) + x] = source.GetPixel(x, y);
            }
        }

        return colors;
    }
}
