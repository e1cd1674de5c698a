using System.Numerics;
using FeralArena.Platform;

namespace FeralArena.Game;

/// <summary>
/// What dresses a house's plastered box: a stone plinth, corner quoins, a cornice round the
/// flat roof and its tiled top, framed windows with sills and shutters on every side, a panelled
/// door under a small awning with steps before it. One mesh per house, painted from one palette;
/// it throws no shadow of its own (the box does).
/// </summary>
public static class HouseArt
{
    private static readonly Color s_trim = Color.FromHex("#f1e9d8");
    private static readonly Color s_cornice = Color.FromHex("#d9c8a4");
    private static readonly Color s_stone = Color.FromHex("#8f8a82");
    private static readonly Color s_frame = Color.FromHex("#f4f0e6");
    private static readonly Color s_glass = Color.FromHex("#33495a");
    private static readonly Color s_door = Color.FromHex("#6e4526");
    private static readonly Color s_doorDark = Color.FromHex("#4e2f18");
    private static readonly Color s_tile = Color.FromHex("#b85c3a");
    private static readonly Color s_tileDark = Color.FromHex("#934630");
    private static readonly Color s_metal = Color.FromHex("#5d6670");

    private static readonly Color[] s_shutters =
    [
        Color.FromHex("#3f7f8c"), Color.FromHex("#5a7d3a"), Color.FromHex("#2f5f8a"), Color.FromHex("#a04a3a"), Color.FromHex("#c08a2e"),
    ];

    private static readonly Lazy<ColorPalette> s_palette = new(() => new ColorPalette(8, "house palette"));

    public static Material Material => s_palette.Value.Material;

    /// <summary>
    /// The dressing of a house of <paramref name="size"/> standing on the ground at its centre,
    /// its door on the -z side at <paramref name="doorX"/>; <paramref name="index"/> picks its shutters.
    /// </summary>
    public static Mesh Dressing(Vector3 size, float doorX, int index, bool far = false)
    {
        var p = new List<MeshPiece>();
        var hx = size.X / 2f;
        var hz = size.Z / 2f;
        var shutter = s_shutters[index % s_shutters.Length];

        // Plinth, quoins at the corners, a band at each floor, the cornice and the roof's tiles.
        Box(p, new(size.X + 0.16f, 0.45f, size.Z + 0.16f), new(0, 0.225f, 0), s_stone, 0.05f);
        for (var sx = -1; sx <= 1; sx += 2)
        {
            for (var sz = -1; sz <= 1 && !far; sz += 2)
            {
                for (var y = 0.6f; y < size.Y - 0.5f; y += 0.7f)
                {
                    var wide = ((int)(y / 0.7f) % 2) == 0;
                    var w = wide ? 0.55f : 0.35f;
                    // Plain blocks: a tower has a hundred of them, and their edges are too small to catch light.
                    p.Add(new(Mesh.Box(), s_trim, new((sx * hx) + (sx * 0.02f), y, (sz * hz) - (sz * w / 2f)), new(wide ? 0.14f : 0.12f, 0.3f, w)));
                    p.Add(new(Mesh.Box(), s_trim, new((sx * hx) - (sx * w / 2f), y, (sz * hz) + (sz * 0.02f)), new(w, 0.3f, 0.14f)));
                }
            }
        }

        var floors = Math.Max(1, (int)(size.Y / 3.2f));
        var floorHeight = size.Y / floors;
        for (var f = 1; f < floors; f++)
        {
            Box(p, new(size.X + 0.08f, 0.14f, size.Z + 0.08f), new(0, f * floorHeight, 0), s_cornice, 0.03f);
        }

        Box(p, new(size.X + 0.5f, 0.22f, size.Z + 0.5f), new(0, size.Y - 0.02f, 0), s_cornice, 0.06f);
        Box(p, new(size.X + 0.3f, 0.14f, size.Z + 0.3f), new(0, size.Y - 0.2f, 0), s_trim, 0.04f);
        Box(p, new(size.X - 0.2f, 0.04f, size.Z - 0.2f), new(0, size.Y + 0.01f, 0), s_tile, 0.01f);
        // Rows of tiles on the roof: a ridge each metre.
        for (var z = -hz + 0.6f; z < hz - 0.3f && !far; z += 1f)
        {
            Box(p, new(size.X - 0.3f, 0.03f, 0.1f), new(0, size.Y + 0.04f, z), s_tileDark, 0.01f);
        }

        // Windows on every wall and floor, two metres and more apart, none over the door.
        for (var f = 0; f < floors; f++)
        {
            var y = (f * floorHeight) + (floorHeight * 0.55f);
            WindowsAlong(p, size.X, y, new Vector3(0, 0, -hz), Vector3.UnitX, -Vector3.UnitZ, shutter, f == 0 ? doorX : float.NaN, far);
            WindowsAlong(p, size.X, y, new Vector3(0, 0, hz), Vector3.UnitX, Vector3.UnitZ, shutter, float.NaN, far);
            WindowsAlong(p, size.Z, y, new Vector3(-hx, 0, 0), Vector3.UnitZ, -Vector3.UnitX, shutter, float.NaN, far);
            WindowsAlong(p, size.Z, y, new Vector3(hx, 0, 0), Vector3.UnitZ, Vector3.UnitX, shutter, float.NaN, far);
        }

        // The door: frame, panels, handle, awning on brackets, two steps.
        var front = -hz;
        Box(p, new(1.7f, 2.65f, 0.12f), new(doorX, 1.32f, front - 0.04f), s_frame, 0.03f);
        Box(p, new(1.4f, 2.4f, 0.08f), new(doorX, 1.2f, front - 0.09f), s_door, 0.02f);
        for (var k = 0; k < 2; k++)
        {
            Box(p, new(0.5f, 0.85f, 0.04f), new(doorX + (k == 0 ? -0.33f : 0.33f), 1.65f, front - 0.14f), s_doorDark, 0.015f);
            Box(p, new(0.5f, 0.7f, 0.04f), new(doorX + (k == 0 ? -0.33f : 0.33f), 0.6f, front - 0.14f), s_doorDark, 0.015f);
        }

        Box(p, new(0.06f, 0.06f, 0.08f), new(doorX + 0.55f, 1.15f, front - 0.18f), s_metal, 0.015f);
        Box(p, new(2.2f, 0.1f, 1.0f), new(doorX, 2.95f, front - 0.5f), s_tile, 0.03f, new Vector3(-12, 0, 0));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Box(p, new(0.08f, 0.08f, 0.85f), new(doorX + (side * 0.95f), 2.75f, front - 0.45f), s_door, 0.02f, new Vector3(-35, 0, 0));
        }

        Box(p, new(2.0f, 0.16f, 0.9f), new(doorX, 0.08f, front - 0.45f), s_stone, 0.04f);
        Box(p, new(1.8f, 0.14f, 0.45f), new(doorX, 0.23f, front - 0.25f), s_stone, 0.04f);
        return Mesh.Combine(p.ToArray(), s_palette.Value, "house dressing");
    }

    /// <summary>
    /// A hut on the roof with a pitched tiled roof (the stair's head), <paramref name="size"/> wide,
    /// deep and tall to the eaves; its box is the caller's collider.
    /// </summary>
    public static Mesh RoofHut(Vector3 size)
    {
        var p = new List<MeshPiece>();
        var hx = size.X / 2f;
        var hz = size.Z / 2f;
        Box(p, size, new(0, size.Y / 2f, 0), Color.FromHex("#e8d6b0"), 0.05f);
        Box(p, new(size.X + 0.12f, 0.2f, size.Z + 0.12f), new(0, 0.1f, 0), s_stone, 0.04f);
        var rise = size.X * 0.35f;
        var slope = MathF.Atan2(rise, hx) * Mathx.Rad2Deg;
        var half = MathF.Sqrt((hx * hx) + (rise * rise)) + 0.3f;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Box(p, new(half, 0.12f, size.Z + 0.5f), new(side * hx / 2f, size.Y + (rise / 2f), 0), s_tile, 0.03f, new Vector3(0, 0, -side * slope));
        }

        Box(p, new(0.22f, 0.22f, size.Z + 0.55f), new(0, size.Y + rise + 0.02f, 0), s_tileDark, 0.05f, new Vector3(0, 0, 45));
        // Gable ends filled in plaster, the door on the -z side.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Box(p, new(size.X * 0.5f, rise * 0.7f, 0.1f), new(0, size.Y + (rise * 0.3f), side * (hz - 0.05f)), Color.FromHex("#e8d6b0"), 0.02f);
        }

        Box(p, new(0.9f, 1.9f, 0.08f), new(0, 0.95f + 0.2f, -hz - 0.03f), s_door, 0.02f);
        Box(p, new(1.1f, 2.05f, 0.06f), new(0, 1.02f + 0.2f, -hz - 0.01f), s_frame, 0.02f);
        return Mesh.Combine(p.ToArray(), s_palette.Value, "roof hut");
    }

    private static void WindowsAlong(List<MeshPiece> p, float wall, float y, Vector3 centre, Vector3 along, Vector3 outward, Color shutter, float doorAt, bool far)
    {
        var count = Math.Max(1, (int)((wall - 1.5f) / 3.4f));
        var spacing = wall / (count + 1);
        var yaw = MathF.Atan2(outward.X, outward.Z) * Mathx.Rad2Deg;
        for (var k = 1; k <= count; k++)
        {
            var offset = (k * spacing) - (wall / 2f);
            if (!float.IsNaN(doorAt) && MathF.Abs(offset - doorAt) < 1.8f)
            {
                continue;
            }

            var at = centre + (along * offset) + new Vector3(0, y, 0);
            var e = new Vector3(0, yaw, 0);
            if (far)
            {
                // Afar a window is its frame and its glass, the shutters a block each side.
                p.Add(new(Mesh.Box(), s_frame, at + (outward * 0.04f), new Vector3(1.25f, 1.35f, 0.1f), e));
                p.Add(new(Mesh.Box(), s_glass, at + (outward * 0.07f), new Vector3(1.05f, 1.15f, 0.04f), e));
                p.Add(new(Mesh.Box(), shutter, at + (outward * 0.06f), new Vector3(2.35f, 1.3f, 0.04f), e));
                continue;
            }

            // Frame, glass set in, a cross bar, the sill, a shutter each side.
            p.Add(new(Shapes.BevelBox(new(1.25f, 1.35f, 0.1f), 0.03f), s_frame, at + (outward * 0.04f), Vector3.One, e));
            p.Add(new(Mesh.Box(), s_glass, at + (outward * 0.07f), new Vector3(1.05f, 1.15f, 0.04f), e));
            p.Add(new(Mesh.Box(), s_frame, at + (outward * 0.1f), new Vector3(0.06f, 1.15f, 0.03f), e));
            p.Add(new(Mesh.Box(), s_frame, at + (outward * 0.1f) + new Vector3(0, 0.1f, 0), new Vector3(1.05f, 0.06f, 0.03f), e));
            p.Add(new(Shapes.BevelBox(new(1.45f, 0.1f, 0.24f), 0.03f), s_cornice, at + (outward * 0.1f) - new Vector3(0, 0.72f, 0), Vector3.One, e));
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                p.Add(new(Mesh.Box(), shutter, at + (along * side * 0.92f) + (outward * 0.06f), new Vector3(0.55f, 1.3f, 0.05f), e));
            }
        }
    }

    private static void Box(List<MeshPiece> p, Vector3 size, Vector3 at, Color c, float bevel, Vector3 euler = default) =>
        p.Add(new(Shapes.BevelBox(size, bevel), c, at, Vector3.One, euler));
}
