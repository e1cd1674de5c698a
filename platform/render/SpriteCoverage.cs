namespace FeralArena.Platform;

/// <summary>
/// Which parts of a texture hold any visible pixel, on a coarse grid. A blended image adds
/// nothing where its texels are fully transparent, so a renderer draws only the covered runs of
/// cells: the HUD's direction arcs fill half the screen each but show a thin band.
/// </summary>
public sealed class SpriteCoverage
{
    /// <summary>Cells a side at most; more would cost quads and save little.</summary>
    public const int MaxCells = 8;

    /// <summary>
    /// Texels round a visible one that count as covered too: linear filtering (and the first
    /// mipmap level, which draws minified by up to <see cref="MaxMinification"/> reach) blends
    /// neighbours in.
    /// </summary>
    public const int Margin = 4;

    /// <summary>Texels per screen pixel beyond which coverage is not used (coarser mipmaps blur wider than the margin).</summary>
    public const float MaxMinification = 1.5f;

    private readonly bool[] _covered;

    private SpriteCoverage(int width, int height, int cellW, int cellH, int columns, int rows, bool[] covered)
    {
        Width = width;
        Height = height;
        CellWidth = cellW;
        CellHeight = cellH;
        Columns = columns;
        Rows = rows;
        _covered = covered;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Texels a cell spans across and down (the last column and row may be narrower).</summary>
    public int CellWidth { get; }

    public int CellHeight { get; }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>Whether every cell is covered: then the image is drawn whole.</summary>
    public bool Full { get; private init; }

    /// <summary>Cells of the grid, in texels (the last ones clipped to the texture).</summary>
    public Rect Cell(int column, int row)
    {
        var x = column * CellWidth;
        var y = row * CellHeight;
        return new Rect(x, y, Math.Min(CellWidth, Width - x), Math.Min(CellHeight, Height - y));
    }

    public bool Covered(int column, int row) => _covered[(row * Columns) + column];

    /// <summary>The coverage of <paramref name="texture"/>'s pixels as they are now.</summary>
    public static SpriteCoverage Of(Texture texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var cellW = (w + MaxCells - 1) / MaxCells;
        var cellH = (h + MaxCells - 1) / MaxCells;
        var columns = (w + cellW - 1) / cellW;
        var rows = (h + cellH - 1) / cellH;
        var covered = new bool[columns * rows];
        var pixels = texture.Pixels;
        var full = true;
        for (var row = 0; row < rows; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var x0 = Math.Max(0, (column * cellW) - Margin);
                var y0 = Math.Max(0, (row * cellH) - Margin);
                var x1 = Math.Min(w, ((column + 1) * cellW) + Margin);
                var y1 = Math.Min(h, ((row + 1) * cellH) + Margin);
                var any = false;
                for (var y = y0; y < y1 && !any; y++)
                {
                    foreach (var p in pixels.Slice((y * w) + x0, x1 - x0))
                    {
                        if (p.A != 0)
                        {
                            any = true;
                            break;
                        }
                    }
                }

                covered[(row * columns) + column] = any;
                full &= any;
            }
        }

        return new SpriteCoverage(w, h, cellW, cellH, columns, rows, covered) { Full = full };
    }
}
