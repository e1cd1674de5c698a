// Draws the game's icon and writes it as the PNG set, the Windows .ico and the macOS .icns into
// app/icon/ (those files are committed: the build and the packaging use them as they stand).
// Run from the repository's root after changing the drawing: dotnet run packaging/make-icon.cs
//
// The drawing: three claw slashes across an amber sight on the menu's dark blue, in a rounded
// square. Each pixel is the mean of 8x8 samples, so the small sizes keep smooth edges.
using System.Buffers.Binary;
using System.IO.Compression;

// Without an argument the path is relative to the current directory, and missing folders are
// created, so a run from elsewhere makes a new app/icon there instead of failing.
var outDir = args.Length > 0 ? args[0] : Path.Combine("app", "icon");
Directory.CreateDirectory(outDir);

int[] pngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
var pngs = new Dictionary<int, byte[]>();
// Each size is drawn afresh, not scaled from a larger one. 1024 is kept out of pngSizes, so it
// gets no loose PNG and goes only into the .icns.
foreach (var size in pngSizes.Append(1024))
{
    pngs[size] = Png.Encode(size, Icon.Render(size));
}

foreach (var size in pngSizes)
{
    File.WriteAllBytes(Path.Combine(outDir, $"feral-arena-{size}.png"), pngs[size]);
}

File.WriteAllBytes(Path.Combine(outDir, "feral-arena.ico"), Ico.Encode([.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, pngs[s]))]));
// icp4/icp5/icp6: 16, 32, 64; ic07/ic08/ic09: 128, 256, 512; ic10: 512 at twice the density.
File.WriteAllBytes(Path.Combine(outDir, "feral-arena.icns"), Icns.Encode([("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512]), ("ic10", pngs[1024])]));
Console.WriteLine($"wrote the icon to {outDir}");

internal static class Icon
{
    private const int Samples = 8;

    private static readonly Rgba Top = new(0.13f, 0.18f, 0.30f, 1);
    private static readonly Rgba Bottom = new(0.05f, 0.07f, 0.13f, 1);
    private static readonly Rgba Rim = new(0.91f, 0.65f, 0.19f, 1);
    private static readonly Rgba Amber = new(0.93f, 0.66f, 0.20f, 1);
    private static readonly Rgba Shadow = new(0.03f, 0.04f, 0.08f, 0.85f);
    private static readonly Rgba Claw = new(0.97f, 0.93f, 0.84f, 1);
    private static readonly Rgba Blood = new(0.80f, 0.16f, 0.12f, 1);

    /// <summary>
    /// Returns rows from the top down, four bytes a pixel in R, G, B, A order with colour not
    /// multiplied by alpha, the layout Png.Encode expects.
    /// </summary>
    public static byte[] Render(int size)
    {
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                Rgba sum = default;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // The half step puts samples at the centres of their cells: at size 16 the
                        // first u is 0.0625 / 16 and the last 15.9375 / 16, so none falls on the
                        // image's border.
                        var u = (x + (sx + 0.5f) / Samples) / size;
                        var v = (y + (sy + 0.5f) / Samples) / size;
                        // Colour is weighted by alpha before summing, so transparent samples,
                        // which are black, don't darken the edge. With half the samples on the
                        // rim, red averages 0.455 at alpha 0.5, and the division below gives back
                        // 0.91.
                        sum = sum.Add(Premultiplied(Sample(u, v)));
                    }
                }

                var c = sum.Scale(1f / (Samples * Samples));
                var i = (y * size + x) * 4;
                var a = c.A;
                rgba[i] = Byte(a > 0 ? c.R / a : 0);
                rgba[i + 1] = Byte(a > 0 ? c.G / a : 0);
                rgba[i + 2] = Byte(a > 0 ? c.B / a : 0);
                rgba[i + 3] = Byte(a);
            }
        }

        return rgba;
    }

    // The colour at (u, v) in [0, 1] squared, y down; transparent outside the rounded square.
    private static Rgba Sample(float u, float v)
    {
        var box = RoundedBox(u - 0.5f, v - 0.5f, 0.46f, 0.19f);
        if (box > 0)
        {
            return default;
        }

        var c = Lerp(Top, Bottom, v);
        // The outermost 0.022 inside the edge is rim. Returning here keeps the sight and the claws
        // from covering it.
        if (box > -0.022f)
        {
            return Rim;
        }

        // The sight: a ring with four ticks, drawn under the claws.
        var dx = u - 0.5f;
        var dy = v - 0.5f;
        var r = MathF.Sqrt(dx * dx + dy * dy);
        var onRing = MathF.Abs(r - 0.27f) < 0.028f;
        // A tick runs from 0.16 to 0.38 from the centre, so it crosses the ring (0.242 to 0.298)
        // and sticks out on both sides.
        var onTick = (MathF.Abs(dx) < 0.024f && MathF.Abs(MathF.Abs(dy) - 0.27f) < 0.11f) || (MathF.Abs(dy) < 0.024f && MathF.Abs(MathF.Abs(dx) - 0.27f) < 0.11f);
        if (onRing || onTick)
        {
            c = Amber;
        }

        // Three slashes from the upper right to the lower left, the middle one longest.
        for (var k = -1; k <= 1; k++)
        {
            // Moves the whole slash sideways by 0.15 and down by 0.0525 per step of k; the outer
            // two are then shortened to 86% about their own midpoints. Later slashes paint over
            // earlier ones.
            var o = k * 0.15f;
            var len = k == 0 ? 1f : 0.86f;
            var ax = 0.77f + o;
            var ay = 0.17f + o * 0.35f;
            var bx = 0.27f + o;
            var by = 0.86f + o * 0.35f;
            var mx = (ax + bx) / 2;
            var my = (ay + by) / 2;
            ax = mx + (ax - mx) * len;
            ay = my + (ay - my) * len;
            bx = mx + (bx - mx) * len;
            by = my + (by - my) * len;
            var s = Slash(u, v, ax, ay, bx, by, 0.052f);
            // The shadow reaches 0.018 beyond the slash and also lies under it, where the opaque
            // claw colour then replaces it.
            if (s < 0.018f)
            {
                c = Over(c, Shadow);
            }

            // Red grows with depth and stops at 85% once the point is 0.03 inside.
            if (s < 0)
            {
                // Pale at the slash's edges, red along its deepest line.
                c = Lerp(Claw, Blood, Smooth(-s / 0.03f) * 0.85f);
            }
        }

        return c;
    }

    // Signed distance to a square of half-size h with corners of radius r.
    private static float RoundedBox(float x, float y, float h, float r)
    {
        // Measured from the corner circle's centre, so both values are negative in the inner area.
        // At the middle of the icon they are -0.27, and the result is -0.27 - 0.19 = -0.46,
        // negative meaning inside.
        var qx = MathF.Abs(x) - h + r;
        var qy = MathF.Abs(y) - h + r;
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>
    /// Position of the point's projection on the line from a to b: 0 at a, 1 at b, outside that
    /// range beyond the ends. The two ends must differ, or this divides by zero.
    /// </summary>
    private static float Along(float u, float v, float ax, float ay, float bx, float by)
    {
        var ex = bx - ax;
        var ey = by - ay;
        return ((u - ax) * ex + (v - ay) * ey) / (ex * ex + ey * ey);
    }

    // Distance outside a slash: widest at its middle, sharp at both ends, bent a little like a claw's path.
    private static float Slash(float u, float v, float ax, float ay, float bx, float by, float width)
    {
        var t = Along(u, v, ax, ay, bx, by);
        if (t < 0 || t > 1)
        {
            // Any value above the shadow's 0.018 margin would do: past the ends neither shadow nor
            // claw is drawn.
            return 1;
        }

        var ex = bx - ax;
        var ey = by - ay;
        var len = MathF.Sqrt(ex * ex + ey * ey);
        var nx = -ey / len;
        var ny = ex / len;
        // The factor 4t(1 - t) is 0 at both ends and 1 in the middle, so the ends stay put and the
        // middle shifts by 0.05 along the normal.
        var bend = 0.05f * 4 * t * (1 - t);
        var px = ax + ex * t + nx * bend;
        var py = ay + ey * t + ny * bend;
        var d = MathF.Sqrt((u - px) * (u - px) + (v - py) * (v - py));
        // The power below 1 keeps the slash broad nearer its ends: at t = 0.1 the sine is 0.31,
        // but the half-width is about 0.49 of the full one.
        var half = width * MathF.Pow(MathF.Sin(MathF.PI * t), 0.6f);
        return d - half;
    }

    /// <summary>
    /// Eases from 0 to 1 with a flat start and end; 0.25 gives about 0.16 and 0.5 gives 0.5.
    /// </summary>
    private static float Smooth(float x) => Math.Clamp(x, 0, 1) * Math.Clamp(x, 0, 1) * (3 - 2 * Math.Clamp(x, 0, 1));

    private static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// The colour is not divided by the resulting alpha, so this holds for an opaque lower layer,
    /// which is what Sample passes.
    /// </summary>
    private static Rgba Over(Rgba under, Rgba over) => new(
        over.R * over.A + under.R * (1 - over.A),
        over.G * over.A + under.G * (1 - over.A),
        over.B * over.A + under.B * (1 - over.A),
        over.A + under.A * (1 - over.A));

    private static Rgba Premultiplied(Rgba c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    private static byte Byte(float f) => (byte)Math.Clamp(MathF.Round(f * 255), 0, 255);
}

internal readonly record struct Rgba(float R, float G, float B, float A)
{
    /// <summary>
    /// Sums are not clamped: Render adds up 64 samples before scaling them back.
    /// </summary>
    public Rgba Add(Rgba o) => new(R + o.R, G + o.G, B + o.B, A + o.A);

    public Rgba Scale(float s) => new(R * s, G * s, B * s, A * s);
}

internal static class Png
{
    private static readonly uint[] s_crc = MakeCrcTable();

    public static byte[] Encode(int size, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // The stream must be closed before raw is read, since closing writes the last compressed
        // data and the checksum; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < size; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * size * 4, size * 4);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width, height, depth and colour type fill bytes 0 to 9; the last three stay zero for
        // standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)size);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data, hence the joined
    /// array. The type must be four ASCII characters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)data.Length);
        s.Write(word);
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++)
        {
            typed[i] = (byte)type[i];
        }

        data.CopyTo(typed, 4);
        s.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc = s_crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        s.Write(word);
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // One bit per round of the reflected CRC-32. For n = 128, seven shifts leave 1 and
                // the eighth round yields the polynomial, so table[128] is 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}

internal static class Ico
{
    // An icon directory whose entries are PNG images (read by Windows since Vista).
    public static byte[] Encode((int Size, byte[] Png)[] images)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Length);
        // Image data starts after the 6-byte header and one 16-byte entry per image: at 118 for
        // seven images.
        var offset = 6 + 16 * images.Length;
        foreach (var (size, png) in images)
        {
            // Width and height have one byte each, and 0 stands for 256.
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        // Must follow the order of the entries above, because their offsets were added up in it.
        foreach (var (_, png) in images)
        {
            w.Write(png);
        }

        w.Flush();
        return s.ToArray();
    }
}

internal static class Icns
{
    public static byte[] Encode((string Type, byte[] Png)[] images)
    {
        using var s = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        s.Write("icns"u8);
        // Unlike a PNG chunk's length, these lengths include their own 8-byte header of type and
        // length, both for the whole file and for each image.
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + images.Sum(i => 8 + i.Png.Length)));
        s.Write(word);
        foreach (var (type, png) in images)
        {
            s.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(8 + png.Length));
            s.Write(word);
            s.Write(png);
        }

        return s.ToArray();
    }
}
