using Raylib_cs;

namespace FeralArena.Platform.Rendering;

/// <summary>
/// Widths of texts in the UI font as the renderer lays them out (the same font file, glyph
/// advances and letter spacing), read from the font file alone: no window or GPU is needed, so
/// layout checks can measure the captions a player would see.
/// </summary>
public sealed unsafe class FontMetrics
{
    private const int BaseSize = RaylibRenderer.FontBaseSize;

    private readonly Dictionary<int, float> _advance = [];

    private FontMetrics(string path)
    {
        Path = path;
        var bytes = File.ReadAllBytes(path);
        var codepoints = RaylibRenderer.Codepoints();
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                throw new InvalidDataException($"'{path}' holds no glyphs raylib can read");
            }

            try
            {
                for (var i = 0; i < codepoints.Length; i++)
                {
                    var g = glyphs[i];
                    _advance[g.Value] = g.AdvanceX > 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
                }
            }
            finally
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        }
    }

    /// <summary>The font file measured.</summary>
    public string Path { get; }

    /// <summary>The UI font the renderer would load, or null (with <paramref name="reason"/>) when there is none.</summary>
    public static FontMetrics? Load(out string? reason)
    {
        var path = FontFinder.Find(out reason);
        return path is null ? null : new FontMetrics(path);
    }

    /// <summary>Width in pixels of the widest line of <paramref name="text"/> at letter height <paramref name="px"/>.</summary>
    public float Width(string text, float px)
    {
        var spacing = px / 20f;
        var widest = 0f;
        foreach (var line in text.Split('\n'))
        {
            var advance = 0f;
            var letters = 0;
            for (var i = 0; i < line.Length; i += char.IsSurrogatePair(line, i) ? 2 : 1)
            {
                var c = char.ConvertToUtf32(line, i);
                advance += _advance.TryGetValue(c, out var a) ? a : _advance.GetValueOrDefault('?');
                letters++;
            }

            widest = MathF.Max(widest, (advance * px / BaseSize) + (Math.Max(0, letters - 1) * spacing));
        }

        return widest;
    }

    /// <summary>
    /// Width in pixels of <paramref name="text"/> as drawn in a rectangle <paramref name="width"/>
    /// pixels wide on a canvas scaled by <paramref name="scale"/>: shrunk to fit when it may be.
    /// </summary>
    public float DrawnWidth(Text text, float width, float scale)
    {
        var px = MathF.Max(1f, text.FontSize * scale);
        var room = text.ShrinkToFit ? width - (2f * text.FitPadding * scale) : width;
        if (text.WordWrap)
        {
            // The widest of the lines the text breaks into, as the renderer breaks it.
            var lines = new List<(int Start, int Length)>();
            TextWrap.Lines(text.Value, room, s => Width(s.ToString(), px), lines);
            return lines.Count == 0 ? 0f : lines.Max(l => Width(text.Value.Substring(l.Start, l.Length), px));
        }

        var measured = Width(text.Value, px);
        return text.ShrinkToFit ? measured * Text.FittedSize(px, measured, room) / px : measured;
    }
}
