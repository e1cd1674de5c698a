namespace FeralArena.Platform;

/// <summary>
/// Small sprites packed side by side into one texture. Quads drawn from one texture go to the GPU
/// together; a change of texture between two particles or billboards ends the batch, and under
/// software GL every batch is a draw call of its own that costs more than the quads in it.
/// </summary>
public static class SpriteSheet
{
    /// <summary>Clear texels round every cell, so filtering and the first mip levels blend in no neighbour.</summary>
    public const int Gutter = 4;

    /// <summary>Rows are filled up to this width (wider only for a sprite that is wider itself).</summary>
    public const int RowWidth = 256;

    /// <summary>
    /// One texture holding every sprite's pixels, and a sprite for each on it, in the order given,
    /// with the same names. The sheet filters points only when every source does.
    /// </summary>
    public static Sprite[] Pack(string name, params ReadOnlySpan<Sprite> sprites)
    {
        if (sprites.IsEmpty)
        {
            throw new ArgumentException("A sheet needs at least one sprite.", nameof(sprites));
        }

        var cells = new (int X, int Y)[sprites.Length];
        int x = 0, y = 0, rowHeight = 0, width = 0;
        for (var i = 0; i < sprites.Length; i++)
        {
            var (w, h) = CellSize(sprites[i]);
            if (x > 0 && x + w > RowWidth)
            {
                x = 0;
                y += rowHeight;
                rowHeight = 0;
            }

            cells[i] = (x, y);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
            width = Math.Max(width, x);
        }

        // Sides of powers of two: software GL builds its sampling code anew for a texture that
        // repeats with other sides, and a build stalls the frame that first draws from it.
        var sheet = new Texture((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)width), (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(y + rowHeight)), name)
        {
            Filter = AllPoint(sprites) ? FilterMode.Point : FilterMode.Bilinear,
        };
        var packed = new Sprite[sprites.Length];
        var to = sheet.Pixels;
        for (var i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            var (rx, ry, rw, rh) = Pixels(s);
            var (cx, cy) = (cells[i].X + Gutter, cells[i].Y + Gutter);
            var from = s.Texture.Pixels;
            for (var row = 0; row < rh; row++)
            {
                var src = from.Slice(((ry + row) * s.Texture.Width) + rx, rw);
                src.CopyTo(to.Slice(((cy + row) * sheet.Width) + cx, rw));
            }

            packed[i] = new Sprite(sheet, new Rect(cx, cy, rw, rh)) { Name = s.Name };
        }

        sheet.Apply();
        return packed;
    }

    private static (int W, int H) CellSize(Sprite s)
    {
        var (_, _, w, h) = Pixels(s);
        return (w + (2 * Gutter), h + (2 * Gutter));
    }

    /// <summary>A sprite's rectangle in whole pixels, kept inside its texture.</summary>
    private static (int X, int Y, int W, int H) Pixels(Sprite s)
    {
        var (tw, th) = (s.Texture.Width, s.Texture.Height);
        var x = Math.Clamp((int)MathF.Floor(s.Rect.X), 0, tw - 1);
        var y = Math.Clamp((int)MathF.Floor(s.Rect.Y), 0, th - 1);
        var xMax = Math.Clamp((int)MathF.Ceiling(s.Rect.XMax), x + 1, tw);
        var yMax = Math.Clamp((int)MathF.Ceiling(s.Rect.YMax), y + 1, th);
        return (x, y, xMax - x, yMax - y);
    }

    private static bool AllPoint(ReadOnlySpan<Sprite> sprites)
    {
        foreach (var s in sprites)
        {
            if (s.Texture.Filter != FilterMode.Point)
            {
                return false;
            }
        }

        return true;
    }
}
