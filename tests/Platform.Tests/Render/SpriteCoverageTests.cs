/*
 * Checks the grid that tells which cells of a texture hold something visible, using a single faint
 * texel, a filled texture and an empty one.
 */
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Render;

public class SpriteCoverageTests
{
    [Fact]
    public void Only_cells_near_a_visible_texel_are_covered_and_a_faint_texel_counts()
    {
        var t = new Texture(64, 64);
        t.SetPixel(20, 3, new Color(1f, 1f, 1f, 0.01f));
        var grid = SpriteCoverage.Of(t);

        Assert.Equal(8, grid.Columns);
        Assert.Equal(8, grid.Rows);
        Assert.False(grid.Full);

        // Cells of 8 texels; x = 20 lies in column 2, and the margin of 4 reaches column 3 (from 24) but not column 1 (to 15).
        for (var row = 0; row < grid.Rows; row++)
        {
            for (var column = 0; column < grid.Columns; column++)
            {
                // The pattern "2 or 3" binds before &&, so both columns need row 0. The margin
                // below y = 3 ends at 7, the last texel of that row.
                Assert.Equal(row == 0 && column is 2 or 3, grid.Covered(column, row));
            }
        }
    }

    [Fact]
    public void A_texture_with_no_clear_cell_is_full_and_odd_sizes_clip_the_last_cells()
    {
        var t = new Texture(70, 9);
        t.Fill(new Color(1f, 0f, 0f, 0.1f));
        var grid = SpriteCoverage.Of(t);
        Assert.True(grid.Full);
        // 63 + 7 = 70 and 8 + 1 = 9: the last cell stops at the texture's edge.
        Assert.Equal(new Rect(63, 8, 7, 1), grid.Cell(grid.Columns - 1, grid.Rows - 1));

        var clear = SpriteCoverage.Of(new Texture(16, 16));
        Assert.False(clear.Full);
        Assert.False(clear.Covered(0, 0));
    }
}
