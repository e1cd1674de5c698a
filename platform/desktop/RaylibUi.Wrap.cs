using System.Numerics;
using System.Text;
using Raylib_cs;

namespace FeralArena.Platform.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>Line height of wrapped text, in letter heights.</summary>
    private const float WrappedLineHeight = 1.15f;

    private byte[] _measureUtf8 = new byte[128];
    private float _measurePx;
    /// <summary>
    /// Kept so that the method group is turned into a delegate once, not at each new layout.
    /// </summary>
    private TextMeasure? _measure;

    /// <summary>
    /// A text broken into lines that fit its rectangle's width, each line placed by the text's
    /// alignment. The lines are worked out again only when the text, its size or the width changes.
    /// </summary>
    private void DrawWrapped(Text text, Rect r, float scale, float px, float spacing, TextCache cache)
    {
        var value = cache.Value!;
        // A caption that may shrink keeps its padding clear when it wraps instead.
        var room = text.ShrinkToFit ? r.Width - (2f * text.FitPadding * scale) : r.Width;
        if (cache.WrapPx != px || cache.WrapWidth != room || !ReferenceEquals(cache.WrappedValue, value))
        {
            _measurePx = px;
            TextWrap.Lines(value, room, _measure ??= MeasureSpan, cache.Lines);
            cache.LineUtf8.Clear();
            cache.LineWidths.Clear();
            foreach (var (start, length) in cache.Lines)
            {
                var span = value.AsSpan(start, length);
                var bytes = new byte[Encoding.UTF8.GetByteCount(span) + 1];
                Encoding.UTF8.GetBytes(span, bytes);
                cache.LineUtf8.Add(bytes);
                cache.LineWidths.Add(MeasureSpan(span));
            }

            cache.WrapPx = px;
            cache.WrapWidth = room;
            cache.WrappedValue = value;
        }

        var lineHeight = px * WrappedLineHeight;
        var (ax, ay) = text.Alignment.Fractions();
        var top = r.Y + ((r.Height - (lineHeight * cache.LineUtf8.Count)) * ay);
        var shadow = text.ShadowColor * text.Tint;
        var off = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
        var color = ToRl(text.DrawColor);
        for (var i = 0; i < cache.LineUtf8.Count; i++)
        {
            var pos = new Vector2(r.X + ((r.Width - cache.LineWidths[i]) * ax), top + (i * lineHeight));
            fixed (byte* p = cache.LineUtf8[i])
            {
                if (shadow.A > 0f)
                {
                    Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(MathF.Round(pos.X + off.X), MathF.Round(pos.Y + off.Y)), px, spacing, ToRl(shadow));
                }

                Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(MathF.Round(pos.X), MathF.Round(pos.Y)), px, spacing, color);
            }
        }
    }

    /// <summary>Width in pixels of a piece of text in the UI font at the size being wrapped.</summary>
    private float MeasureSpan(ReadOnlySpan<char> text)
    {
        var n = Encoding.UTF8.GetByteCount(text);
        if (_measureUtf8.Length < n + 1)
        {
            _measureUtf8 = new byte[n + 64];
        }

        Encoding.UTF8.GetBytes(text, _measureUtf8);
        _measureUtf8[n] = 0;
        fixed (byte* p = _measureUtf8)
        {
            // The spacing must match the px / 20 that DrawText passes for drawing, or lines would
            // be broken and aligned by wrong widths.
            return Raylib.MeasureTextEx(_font, (sbyte*)p, _measurePx, _measurePx / 20f).X;
        }
    }

    private sealed partial class TextCache
    {
        public readonly List<(int Start, int Length)> Lines = [];
        public readonly List<byte[]> LineUtf8 = [];
        public readonly List<float> LineWidths = [];
        public string? WrappedValue;
        public float WrapPx = -1f;
        public float WrapWidth = -1f;
    }
}
