namespace FeralArena.Platform;

/// <summary>How a texture is sampled between pixels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>
/// An image in memory, pixel (0, 0) at the top left. Game code paints it with the helpers below
/// (or writes pixels) and the window backend uploads it to the GPU when it is first drawn and
/// again after every change; headless runs never upload.
/// </summary>
public sealed class Texture
{
    private readonly Color32[] _pixels;

    public Texture(int width, int height, string name = "texture")
    {
        if (width < 1 || height < 1 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture is 1 to 8192 pixels a side, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Name = name;
        _pixels = new Color32[width * height];
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Changes whenever pixels change; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>Row-major pixels, top row first. Call <see cref="Apply"/> after writing through this span.</summary>
    public Span<Color32> Pixels => _pixels;

    internal Color32[] PixelArray => _pixels;

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public Color GetPixel(int x, int y) =>
        (uint)x < (uint)Width && (uint)y < (uint)Height ? _pixels[(y * Width) + x].ToColor() : Color.Clear;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            _pixels[(y * Width) + x] = c.ToColor32();
            Version++;
        }
    }

    /// <summary>Replaces every pixel, row by row from the top.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} colours for {Width}x{Height}, got {colors.Length}.", nameof(colors));
        }

        for (var i = 0; i < colors.Length; i++)
        {
            _pixels[i] = colors[i].ToColor32();
        }

        Version++;
    }

    public void Fill(Color c)
    {
        Array.Fill(_pixels, c.ToColor32());
        Version++;
    }

    public void FillRect(int x, int y, int w, int h, Color c)
    {
        var c32 = c.ToColor32();
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + w);
        var y1 = Math.Min(Height, y + h);
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                Blend(px, py, c32, 1f);
            }
        }

        Version++;
    }

    /// <summary>A filled circle with a soft one-pixel edge, blended over what is there.</summary>
    public void FillCircle(float cx, float cy, float radius, Color c) => FillEllipse(cx, cy, radius, radius, c);

    public void FillEllipse(float cx, float cy, float rx, float ry, Color c)
    {
        var c32 = c.ToColor32();
        var x0 = Math.Max(0, (int)MathF.Floor(cx - rx - 1));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + rx + 1));
        var y0 = Math.Max(0, (int)MathF.Floor(cy - ry - 1));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + ry + 1));
        var r = MathF.Max(0.5f, MathF.Min(rx, ry));
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var dx = (x + 0.5f - cx) / MathF.Max(rx, 0.01f);
                var dy = (y + 0.5f - cy) / MathF.Max(ry, 0.01f);
                var d = (MathF.Sqrt((dx * dx) + (dy * dy)) - 1f) * r;
                var cover = Mathx.Clamp01(0.5f - d);
                if (cover > 0f)
                {
                    Blend(x, y, c32, cover);
                }
            }
        }

        Version++;
    }

    /// <summary>A ring of the given thickness (pixels) around a circle.</summary>
    public void DrawCircle(float cx, float cy, float radius, float thickness, Color c) =>
        DrawArc(cx, cy, radius, 0f, 360f, thickness, c);

    /// <summary>
    /// An arc from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/>, angles measured
    /// clockwise from the positive x axis on the image (y down), so 0 to 180 is a smile.
    /// </summary>
    public void DrawArc(float cx, float cy, float radius, float fromDegrees, float toDegrees, float thickness, Color c)
    {
        var c32 = c.ToColor32();
        var half = thickness / 2f;
        var reach = radius + half + 1;
        var x0 = Math.Max(0, (int)(cx - reach));
        var x1 = Math.Min(Width - 1, (int)(cx + reach));
        var y0 = Math.Max(0, (int)(cy - reach));
        var y1 = Math.Min(Height - 1, (int)(cy + reach));
        var full = toDegrees - fromDegrees >= 360f;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var dx = x + 0.5f - cx;
                var dy = y + 0.5f - cy;
                if (!full)
                {
                    var a = MathF.Atan2(dy, dx) * Mathx.Rad2Deg;
                    var rel = (a - fromDegrees) % 360f;
                    if (rel < 0)
                    {
                        rel += 360f;
                    }

                    if (rel > toDegrees - fromDegrees)
                    {
                        continue;
                    }
                }

                var d = MathF.Abs(MathF.Sqrt((dx * dx) + (dy * dy)) - radius) - half;
                var cover = Mathx.Clamp01(0.5f - d);
                if (cover > 0f)
                {
                    Blend(x, y, c32, cover);
                }
            }
        }

        Version++;
    }

    /// <summary>A line with round ends, <paramref name="thickness"/> pixels wide.</summary>
    public void DrawLine(float x0, float y0, float x1, float y1, float thickness, Color c)
    {
        var c32 = c.ToColor32();
        var half = thickness / 2f;
        var minX = Math.Max(0, (int)(MathF.Min(x0, x1) - half - 1));
        var maxX = Math.Min(Width - 1, (int)(MathF.Max(x0, x1) + half + 1));
        var minY = Math.Max(0, (int)(MathF.Min(y0, y1) - half - 1));
        var maxY = Math.Min(Height - 1, (int)(MathF.Max(y0, y1) + half + 1));
        var vx = x1 - x0;
        var vy = y1 - y0;
        var len2 = MathF.Max((vx * vx) + (vy * vy), 1e-6f);
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var px = x + 0.5f - x0;
                var py = y + 0.5f - y0;
                var t = Mathx.Clamp01(((px * vx) + (py * vy)) / len2);
                var dx = px - (vx * t);
                var dy = py - (vy * t);
                var d = MathF.Sqrt((dx * dx) + (dy * dy)) - half;
                var cover = Mathx.Clamp01(0.5f - d);
                if (cover > 0f)
                {
                    Blend(x, y, c32, cover);
                }
            }
        }

        Version++;
    }

    /// <summary>A checkerboard of <paramref name="cell"/>-pixel squares.</summary>
    public static Texture Checker(int width, int height, int cell, Color a, Color b)
    {
        var t = new Texture(width, height, "checker");
        var ca = a.ToColor32();
        var cb = b.ToColor32();
        cell = Math.Max(1, cell);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                t._pixels[(y * width) + x] = ((x / cell) + (y / cell)) % 2 == 0 ? ca : cb;
            }
        }

        t.Filter = FilterMode.Point;
        t.Apply();
        return t;
    }

    /// <summary>
    /// Smooth value noise between two colours: <paramref name="scale"/> is the size of the
    /// coarsest feature in pixels; the same seed gives the same image. It tiles seamlessly.
    /// </summary>
    public static Texture Noise(int width, int height, Color a, Color b, float scale = 16f, int seed = 1, int octaves = 3)
    {
        var t = new Texture(width, height, "noise");
        var total = 0f;
        var values = new float[width * height];
        var amp = 1f;
        var cells = Math.Max(1, (int)MathF.Round(width / MathF.Max(scale, 1f)));
        for (var o = 0; o < octaves; o++)
        {
            var cx = cells << o;
            var cy = Math.Max(1, (int)MathF.Round(cx * (float)height / width));
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    values[(y * width) + x] += amp * ValueNoise((float)x / width * cx, (float)y / height * cy, cx, cy, seed + (o * 7919));
                }
            }

            total += amp;
            amp *= 0.5f;
        }

        for (var i = 0; i < values.Length; i++)
        {
            t._pixels[i] = Color.Lerp(a, b, values[i] / total).ToColor32();
        }

        t.Apply();
        return t;
    }

    /// <summary>A gradient from <paramref name="from"/> to <paramref name="to"/>: top to bottom, or left to right when not vertical.</summary>
    public static Texture Gradient(int width, int height, Color from, Color to, bool vertical = true)
    {
        var t = new Texture(width, height, "gradient");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var k = vertical ? (height == 1 ? 0f : (float)y / (height - 1)) : (width == 1 ? 0f : (float)x / (width - 1));
                t._pixels[(y * width) + x] = Color.Lerp(from, to, k).ToColor32();
            }
        }

        t.Apply();
        return t;
    }

    public static Texture Solid(int width, int height, Color c)
    {
        var t = new Texture(width, height, "solid");
        t.Fill(c);
        return t;
    }

    private static float ValueNoise(float x, float y, int periodX, int periodY, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        var a = Hash(x0, y0, periodX, periodY, seed);
        var b = Hash(x0 + 1, y0, periodX, periodY, seed);
        var c = Hash(x0, y0 + 1, periodX, periodY, seed);
        var d = Hash(x0 + 1, y0 + 1, periodX, periodY, seed);
        return Mathx.LerpUnclamped(Mathx.LerpUnclamped(a, b, fx), Mathx.LerpUnclamped(c, d, fx), fy);
    }

    private static float Hash(int x, int y, int px, int py, int seed)
    {
        x = ((x % px) + px) % px;
        y = ((y % py) + py) % py;
        var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 144665));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffffff) / (float)0xffffff;
    }

    private void Blend(int x, int y, Color32 c, float cover)
    {
        ref var dst = ref _pixels[(y * Width) + x];
        var a = c.A / 255f * cover;
        if (a >= 0.999f)
        {
            dst = c;
            return;
        }

        var da = dst.A / 255f;
        var outA = a + (da * (1 - a));
        if (outA <= 0f)
        {
            return;
        }

        byte Mix(byte s, byte d) => (byte)MathF.Round(((s * a) + (d * da * (1 - a))) / outA);
        dst = new Color32(Mix(c.R, dst.R), Mix(c.G, dst.G), Mix(c.B, dst.B), (byte)MathF.Round(outA * 255f));
    }
}

/// <summary>A rectangle of a texture (pixels, origin top left), as images and billboards show it.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture)
        : this(texture, new Rect(0, 0, texture.Width, texture.Height))
    {
    }

    public Sprite(Texture texture, Rect rect)
    {
        Texture = texture;
        Rect = rect;
    }

    public Texture Texture { get; }

    public Rect Rect { get; }

    public string Name { get; set; } = "sprite";
}
