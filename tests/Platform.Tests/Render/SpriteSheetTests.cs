/*
 * Checks that sprites packed into one shared texture keep their pixels, names and order. Numbered
 * builds sources whose texels tell where they came from, and the main test follows each one into
 * the sheet while marking the area it claims. The smaller tests cover the sheet's filter, a source
 * rectangle that overhangs its texture and a call with no sprites.
 */
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Render;

public class SpriteSheetTests
{
    /// <summary>A texture whose every texel is its own colour, so a copied texel shows where it came from.</summary>
    private static Texture Numbered(int w, int h, int seed)
    {
        var t = new Texture(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Red and green hold the column and row modulo 256 and blue the seed, which tells
                // sources apart. Full alpha sets a copied texel apart from a clear one.
                t.Pixels[(y * w) + x] = new Color32((byte)x, (byte)y, (byte)seed, 255);
            }
        }

        return t;
    }

    [Fact]
    public void Every_sprite_keeps_its_pixels_and_name_in_a_clear_cell_of_its_own()
    {
        var sources = new[]
        {
            new Sprite(Numbered(32, 32, 1)) { Name = "puff" },
            new Sprite(Numbered(16, 16, 2)) { Name = "spark" },
            // Only part of a larger texture: only that part is copied.
            new Sprite(Numbered(64, 64, 3), new Rect(8, 16, 20, 10)) { Name = "part" },
            // Wider than a row: a row of its own.
            new Sprite(Numbered(300, 12, 4)) { Name = "wide" },
            new Sprite(Numbered(200, 40, 5)) { Name = "next row" },
        };

        var packed = SpriteSheet.Pack("sheet", sources);

        var sheet = packed[0].Texture;
        Assert.All(packed, p => Assert.Same(sheet, p.Texture));
        // Order matters as well as names: the loop below pairs source i with packed sprite i.
        Assert.Equal(sources.Select(s => s.Name), packed.Select(p => p.Name));
        // One entry per sheet texel: 0 while free, otherwise the index of the claiming sprite plus
        // one, so that sprite 0 can be told from free.
        var owner = new int[sheet.Width * sheet.Height];
        for (var i = 0; i < packed.Length; i++)
        {
            var (src, dst) = (sources[i], packed[i]);
            Assert.Equal(src.Rect.Size, dst.Rect.Size);
            for (var y = 0; y < (int)dst.Rect.Height; y++)
            {
                for (var x = 0; x < (int)dst.Rect.Width; x++)
                {
                    Assert.Equal(src.Texture.GetPixel((int)src.Rect.X + x, (int)src.Rect.Y + y), sheet.GetPixel((int)dst.Rect.X + x, (int)dst.Rect.Y + y));
                }
            }

            // The cell with its gutter belongs to this sprite alone.
            for (var y = (int)dst.Rect.Y - SpriteSheet.Gutter; y < dst.Rect.YMax + SpriteSheet.Gutter; y++)
            {
                for (var x = (int)dst.Rect.X - SpriteSheet.Gutter; x < dst.Rect.XMax + SpriteSheet.Gutter; x++)
                {
                    // Range checks come before the lookup, so a gutter hanging over the sheet's
                    // edge fails as a clear assertion and not as a wrong or invalid index.
                    Assert.InRange(x, 0, sheet.Width - 1);
                    Assert.InRange(y, 0, sheet.Height - 1);
                    // Fails if two cells overlap, even where only their gutters meet; gutters are
                    // not shared between neighbours.
                    Assert.Equal(0, owner[(y * sheet.Width) + x]);
                    owner[(y * sheet.Width) + x] = i + 1;
                }
            }
        }

        // What no sprite covers is clear.
        for (var k = 0; k < owner.Length; k++)
        {
            var (x, y) = (k % sheet.Width, k / sheet.Width);
            // Tests the texel's centre, so a texel on a rectangle's border falls clearly on one
            // side.
            var inside = packed.Any(p => p.Rect.Contains(new System.Numerics.Vector2(x + 0.5f, y + 0.5f)));
            if (!inside)
            {
                Assert.Equal(0, sheet.Pixels[k].A);
            }
        }

        Assert.True(packed[3].Rect.Y > packed[2].Rect.YMax, "the wide sprite starts a row");
        Assert.True(packed[4].Rect.Y > packed[3].Rect.YMax, "and the next one does too");
        // A width of 256 could not hold the 300 wide sprite; 512 is the next power of two.
        Assert.Equal((512, 128), (sheet.Width, sheet.Height));
    }

    [Theory]
    [InlineData(FilterMode.Point, FilterMode.Point, FilterMode.Point)]
    [InlineData(FilterMode.Point, FilterMode.Bilinear, FilterMode.Bilinear)]
    [InlineData(FilterMode.Bilinear, FilterMode.Bilinear, FilterMode.Bilinear)]
    public void The_sheet_filters_points_only_when_every_source_does(FilterMode a, FilterMode b, FilterMode sheet)
    {
        // One texture has one filter, so a mixed pair has to settle on a single mode: bilinear
        // wins.
        var packed = SpriteSheet.Pack("sheet", new Sprite(new Texture(4, 4) { Filter = a }), new Sprite(new Texture(4, 4) { Filter = b }));
        Assert.Equal(sheet, packed[0].Texture.Filter);
    }

    [Fact]
    public void A_rectangle_reaching_past_its_texture_copies_what_lies_inside_and_an_empty_list_is_refused()
    {
        var packed = SpriteSheet.Pack("sheet", new Sprite(Numbered(8, 8, 1), new Rect(4, 4, 10, 10)));
        // Starting at 4 in a texture of 8 leaves 4 texels each way, so the 10 by 10 request
        // shrinks to 4 by 4, placed one gutter in from the corner.
        Assert.Equal(new Rect(SpriteSheet.Gutter, SpriteSheet.Gutter, 4, 4), packed[0].Rect);
        Assert.Throws<ArgumentException>(() => SpriteSheet.Pack("sheet"));
    }
}
