namespace FeralArena.Platform;

/// <summary>Width of a piece of text in the units the wrap width is given in.</summary>
public delegate float TextMeasure(ReadOnlySpan<char> text);

/// <summary>
/// Breaks text into lines that fit a width: at '\n' always, else at the last space that still
/// fits; a word wider than the whole width is cut between letters. The spaces at a break are
/// dropped (and those opening a paragraph when its first word would not fit behind them),
/// nothing else is.
/// </summary>
public static class TextWrap
{
    /// <summary>Fills <paramref name="lines"/> (cleared first) with the start and length of each line of <paramref name="text"/> in order.</summary>
    public static void Lines(string text, float maxWidth, TextMeasure measure, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var paragraphEnd = end < 0 ? text.Length : end;
            Paragraph(text, start, paragraphEnd, maxWidth, measure, lines);
            if (end < 0)
            {
                return;
            }

            start = end + 1;
        }
    }

    private static void Paragraph(string text, int start, int end, float maxWidth, TextMeasure measure, List<(int Start, int Length)> lines)
    {
        // Blanks that open a paragraph stay on its first line; a line after a break starts at its word.
        var first = lines.Count;
        var lineStart = start;
        var lineEnd = start;
        var hasWord = false;
        var i = start;
        while (true)
        {
            while (i < end && text[i] == ' ')
            {
                i++;
            }

            if (i >= end)
            {
                break;
            }

            var wordStart = i;
            while (i < end && text[i] != ' ')
            {
                i++;
            }

            if (measure(text.AsSpan(lineStart, i - lineStart)) <= maxWidth)
            {
                lineEnd = i;
                hasWord = true;
            }
            else if (hasWord)
            {
                lines.Add((lineStart, lineEnd - lineStart));
                lineStart = wordStart;
                hasWord = false;
                i = wordStart;
            }
            else if (lineStart < wordStart && measure(text.AsSpan(wordStart, i - wordStart)) <= maxWidth)
            {
                // The blanks that open the paragraph push its first word over: they go, the word stays whole.
                lineStart = wordStart;
                lineEnd = i;
                hasWord = true;
            }
            else
            {
                // Not even this word fits on a line of its own: cut it where it overflows.
                lineStart = wordStart;
                var cut = Cut(text, lineStart, i, maxWidth, measure);
                lines.Add((lineStart, cut - lineStart));
                lineStart = cut;
                i = cut;
            }
        }

        if (hasWord)
        {
            lines.Add((lineStart, lineEnd - lineStart));
        }
        else if (lines.Count == first)
        {
            lines.Add((start, 0));
        }
    }

    /// <summary>The end of the longest run from <paramref name="from"/> that fits, at least one letter (a surrogate pair stays whole).</summary>
    private static int Cut(string text, int from, int to, float maxWidth, TextMeasure measure)
    {
        var cut = from + (char.IsHighSurrogate(text[from]) && from + 1 < to ? 2 : 1);
        while (cut < to)
        {
            var next = cut + (char.IsHighSurrogate(text[cut]) && cut + 1 < to ? 2 : 1);
            if (measure(text.AsSpan(from, next - from)) > maxWidth)
            {
                break;
            }

            cut = next;
        }

        return cut;
    }
}
