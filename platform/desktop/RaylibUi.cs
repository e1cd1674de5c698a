using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlRectangle = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace FeralArena.Platform.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>Pixel size the glyphs are rasterised at; text is scaled from it.</summary>
    internal const int FontBaseSize = 64;

    // Room for what a HUD shows at most: a busier screen than any before must not grow these in play.
    private readonly List<Graphic> _uiList = new(1024);
    private readonly Dictionary<Text, TextCache> _texts = new(256);
    // Weakly keyed: an image hidden for a while keeps its grid (no new one when it shows again) and a texture dropped takes its grid along.
    private readonly ConditionalWeakTable<Texture, CoverageEntry> _coverage = [];
    private RlFont _font;
    private bool _ownFont;

    /// <summary>Path of the TrueType font in use, or null for the built-in one.</summary>
    public string? FontPath { get; private set; }

    /// <summary>Latin, Latin-1, Latin Extended-A (Turkish and more), Cyrillic and a little punctuation.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        for (var c = 0x400; c <= 0x4FF; c++)
        {
            // Combining marks are wider than a letter cell and no text uses them.
            if (c is < 0x483 or > 0x489)
            {
                list.Add(c);
            }
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193]);
        return [.. list];
    }

    private void LoadFont()
    {
        var path = FontFinder.Find(out var reason);
        if (path is not null)
        {
            var cps = Codepoints();
            var font = Raylib.LoadFontEx(path, FontBaseSize, cps, cps.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                ShareWithShapes(font.Texture);
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                _font = font;
                _ownFont = true;
                FontPath = path;
                Log.Info($"UI font: {path}");
                return;
            }

            reason = $"raylib could not load '{path}'";
        }

        Log.Warn($"No TrueType font for the UI ({reason}); using the built-in font, which lacks Turkish and Cyrillic letters. Install fontconfig and fonts-dejavu-core.");
        _font = Raylib.GetFontDefault();
        _ownFont = false;
    }

    /// <summary>
    /// Panels and their text draw from one texture, so a HUD goes to the GPU in a few calls, not
    /// two for every panel: raylib leaves a white block of 3x3 texels in the atlas's bottom right
    /// corner, and the UI's rectangles take their colour from its middle texel. A build without the
    /// block keeps its own white texture for shapes.
    /// </summary>
    private static void ShareWithShapes(RlTexture atlas)
    {
        var image = Raylib.LoadImageFromTexture(atlas);
        try
        {
            for (var y = atlas.Height - 3; y < atlas.Height; y++)
            {
                for (var x = atlas.Width - 3; x < atlas.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                    {
                        return;
                    }
                }
            }

            Raylib.SetShapesTexture(atlas, new RlRectangle(atlas.Width - 2, atlas.Height - 2, 1, 1));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void UnloadFont()
    {
        if (_ownFont)
        {
            // Shapes go back to raylib's own white texel before the atlas is let go.
            Raylib.SetShapesTexture(new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new RlRectangle(0, 0, 1, 1));
            Raylib.UnloadFont(_font);
        }

        _ownFont = false;
    }

    private void DrawUi(Scene scene)
    {
        var ui = scene.FindSystem<UiSystem>();
        if (ui is null)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var canvases = ui.Canvases;
        for (var c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            ui.BuildDrawList(canvas, _uiList);
            var scale = canvas.ScaleFactor;
            foreach (var g in _uiList)
            {
                var rt = g.RectTransform;
                if (rt is null)
                {
                    continue;
                }

                switch (g)
                {
                    case Image img:
                        DrawImage(img, rt);
                        break;
                    case Text text:
                        DrawText(text, rt, scale);
                        break;
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(Image img, RectTransform rt)
    {
        var color = img.DrawColor;
        if (color.A <= 0f)
        {
            return;
        }

        var screen = rt.GetScreenRect();
        var tex = img.Sprite is { } sp ? _gpu.Get(sp.Texture) : DefaultTexture();
        var src = img.Sprite is { } s ? s.Rect : new Rect(0, 0, 1, 1);
        var rl = ToRl(color);
        switch (img.FillMethod)
        {
            case FillMethod.Radial360:
                DrawRadial(tex.Id, screen, src, img.Sprite?.Texture, img.FillAmount, rl);
                return;
            case FillMethod.Horizontal:
                {
                    var f = img.FillAmount;
                    screen = screen with { Width = screen.Width * f };
                    src = src with { Width = src.Width * f };
                    break;
                }

            case FillMethod.Vertical:
                {
                    // From the bottom: keep the lower part of both rectangles.
                    var f = img.FillAmount;
                    var cut = screen.Height * (1 - f);
                    screen = new Rect(screen.X, screen.Y + cut, screen.Width, screen.Height * f);
                    var srcCut = src.Height * (1 - f);
                    src = new Rect(src.X, src.Y + srcCut, src.Width, src.Height * f);
                    break;
                }
        }

        if (screen.Width <= 0f || screen.Height <= 0f)
        {
            return;
        }

        if (img.Sprite is null)
        {
            Raylib.DrawRectangleRec(new RlRectangle(screen.X, screen.Y, screen.Width, screen.Height), rl);
            return;
        }

        if (CoverageOf(img.Sprite.Texture, src, screen) is { } coverage)
        {
            DrawCovered(tex, coverage, src, screen, rl);
            return;
        }

        Raylib.DrawTexturePro(tex, new RlRectangle(src.X, src.Y, src.Width, src.Height), new RlRectangle(screen.X, screen.Y, screen.Width, screen.Height), Vector2.Zero, 0f, rl);
    }

    /// <summary>The coverage grid to draw a sprite by, or null to draw it whole (fully covered, minified, or its pixels keep changing).</summary>
    private SpriteCoverage? CoverageOf(Texture texture, Rect src, Rect screen)
    {
        if (src.Width <= 0f || src.Height <= 0f || src.Width / screen.Width > SpriteCoverage.MaxMinification || src.Height / screen.Height > SpriteCoverage.MaxMinification)
        {
            return null;
        }

        if (!_coverage.TryGetValue(texture, out var entry))
        {
            entry = new CoverageEntry { Version = texture.Version, Grid = SpriteCoverage.Of(texture) };
            _coverage.Add(texture, entry);
        }
        else if (entry.Version != texture.Version)
        {
            // Repainted after it was first drawn: it may be painted every frame, so it is drawn whole from now on.
            entry.Version = texture.Version;
            entry.Grid = null;
        }

        return entry.Grid is { Full: false } grid ? grid : null;
    }

    /// <summary>Draws the covered runs of cells of each grid row that <paramref name="src"/> spans, each where it falls in <paramref name="screen"/>.</summary>
    private static void DrawCovered(RlTexture tex, SpriteCoverage grid, Rect src, Rect screen, RlColor color)
    {
        var sx = screen.Width / src.Width;
        var sy = screen.Height / src.Height;
        for (var row = 0; row < grid.Rows; row++)
        {
            var cell = grid.Cell(0, row);
            var y0 = MathF.Max(cell.Y, src.Y);
            var y1 = MathF.Min(cell.YMax, src.YMax);
            if (y1 <= y0)
            {
                continue;
            }

            var column = 0;
            while (column < grid.Columns)
            {
                if (!grid.Covered(column, row))
                {
                    column++;
                    continue;
                }

                var first = column;
                while (column < grid.Columns && grid.Covered(column, row))
                {
                    column++;
                }

                var x0 = MathF.Max(grid.Cell(first, row).X, src.X);
                var x1 = MathF.Min(grid.Cell(column - 1, row).XMax, src.XMax);
                if (x1 <= x0)
                {
                    continue;
                }

                // Edges from the same expressions for both neighbours, so runs meet without a gap or a seam drawn twice.
                var left = screen.X + ((x0 - src.X) * sx);
                var right = screen.X + ((x1 - src.X) * sx);
                var top = screen.Y + ((y0 - src.Y) * sy);
                var bottom = screen.Y + ((y1 - src.Y) * sy);
                Raylib.DrawTexturePro(tex, new RlRectangle(x0, y0, x1 - x0, y1 - y0), new RlRectangle(left, top, right - left, bottom - top), Vector2.Zero, 0f, color);
            }
        }
    }

    private static void DrawRadial(uint texId, Rect screen, Rect src, Texture? texture, float fill, RlColor color)
    {
        if (fill <= 0f)
        {
            return;
        }

        var tw = texture?.Width ?? 1;
        var th = texture?.Height ?? 1;
        var centre = screen.Center;
        const int steps = 64;
        var end = fill * MathF.PI * 2f;
        var prev = Edge(screen, 0f);
        for (var i = 1; i <= steps; i++)
        {
            var a = MathF.Min(end, MathF.PI * 2f * i / steps);
            var p = Edge(screen, a);
            // A quad with its last corner doubled: rlgl keeps the texture only for quads.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texId);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            UiVertex(centre, screen, src, tw, th);
            UiVertex(prev, screen, src, tw, th);
            UiVertex(p, screen, src, tw, th);
            UiVertex(p, screen, src, tw, th);
            Rlgl.End();
            prev = p;
            if (a >= end)
            {
                break;
            }
        }

        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> (clockwise from straight up) leaves the rectangle.</summary>
    private static Vector2 Edge(Rect r, float angle)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var half = r.Size / 2f;
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return r.Center + (dir * MathF.Min(tx, ty));
    }

    private static void UiVertex(Vector2 p, Rect screen, Rect src, int tw, int th)
    {
        var u = (src.X + ((p.X - screen.X) / screen.Width * src.Width)) / tw;
        var v = (src.Y + ((p.Y - screen.Y) / screen.Height * src.Height)) / th;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(Text text, RectTransform rt, float scale)
    {
        var value = text.Value;
        var color = text.DrawColor;
        if (string.IsNullOrEmpty(value) || color.A <= 0f)
        {
            return;
        }

        var px = MathF.Max(1f, text.FontSize * scale);
        if (!_texts.TryGetValue(text, out var cache))
        {
            cache = new TextCache();
            _texts[text] = cache;
        }

        if (!ReferenceEquals(cache.Value, value))
        {
            cache.Value = value;
            var n = Encoding.UTF8.GetByteCount(value);
            if (cache.Utf8.Length < n + 1)
            {
                cache.Utf8 = new byte[n + 16];
            }

            Encoding.UTF8.GetBytes(value, cache.Utf8);
            cache.Utf8[n] = 0;
            cache.MeasuredPx = -1f;
        }

        var spacing = px / 20f;
        if (text.WordWrap)
        {
            DrawWrapped(text, rt.GetScreenRect(), scale, px, spacing, cache);
            return;
        }

        fixed (byte* p = cache.Utf8)
        {
            if (cache.MeasuredPx != px)
            {
                cache.Size = Raylib.MeasureTextEx(_font, (sbyte*)p, px, spacing);
                cache.MeasuredPx = px;
            }

            var r = rt.GetScreenRect();
            var size = cache.Size;
            if (text.ShrinkToFit)
            {
                var fitted = Text.FittedSize(px, size.X, r.Width - (2f * text.FitPadding * scale));
                if (fitted < px)
                {
                    size *= fitted / px;
                    px = fitted;
                    spacing = px / 20f;
                }
            }

            var (ax, ay) = text.Alignment.Fractions();
            var pos = new Vector2(r.X + ((r.Width - size.X) * ax), r.Y + ((r.Height - size.Y) * ay));
            var shadow = text.ShadowColor * text.Tint;
            if (shadow.A > 0f)
            {
                var off = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
                Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(MathF.Round(pos.X + off.X), MathF.Round(pos.Y + off.Y)), px, spacing, ToRl(shadow));
            }

            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, spacing, ToRl(color));
        }
    }

    private sealed class CoverageEntry
    {
        public int Version;
        public SpriteCoverage? Grid;
    }

    private sealed partial class TextCache
    {
        public string? Value;
        public byte[] Utf8 = new byte[64];
        public Vector2 Size;
        public float MeasuredPx = -1f;
    }
}
