/*
 * Checks TextWrap.Lines, which splits a text into start and length ranges to fit a width, using a
 * measuring function supplied by the caller. Wrap turns those ranges back into strings for the
 * tests. Long labels in six languages are held to general rules under a made-up proportional font,
 * while short texts are compared with exact lines, mostly at one unit per character.
 */
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Ui;

public class TextWrapTests
{
    // Letters of a proportional font: narrow ones narrow, capitals and wide Cyrillic letters wide.
    private static float Width(ReadOnlySpan<char> s)
    {
        // The arms are tried in order, so letters listed by name win over the IsUpper arm: 'İ' is
        // 0.4 and 'M' is 1.4, while 'H' is 1.2.
        var w = 0f;
        foreach (var c in s)
        {
            w += c switch
            {
                ' ' or 'i' or 'l' or 'ı' or 'İ' or '.' or ',' or '\'' => 0.4f,
                'm' or 'w' or 'M' or 'W' or 'ш' or 'щ' or 'ж' or 'ю' or 'Ш' or 'Щ' or 'Ж' or 'Ю' => 1.4f,
                _ when char.IsUpper(c) => 1.2f,
                _ => 1f,
            };
        }

        return w;
    }

    private static List<string> Wrap(string text, float width, TextMeasure? measure = null)
    {
        // The ranges index into the original text, so a blank dropped at a break simply lies in no
        // range.
        var ranges = new List<(int Start, int Length)>();
        TextWrap.Lines(text, width, measure ?? Width, ranges);
        return ranges.ConvertAll(r => text.Substring(r.Start, r.Length));
    }

    /// <summary>The arena's longest labels in its six languages.</summary>
    public static TheoryData<string, string> Labels => new()
    {
        { "en", "Look sensitivity (drag pixels per degree) — reset ad consent to be asked again" },
        { "ru", "Чувствительность (пикселей на градус) — сбросить согласие на рекламу, чтобы спросили снова" },
        { "tr", "Hassasiyet (derece başına piksel) — reklam iznini sıfırla, İzmir'de ılık bir gün" },
        { "es", "Sensibilidad (píxeles por grado) — borrar el consentimiento para que se pregunte otra vez" },
        { "pt", "Sensibilidade (pixels por grau) — limpar o consentimento para ser perguntado de novo" },
        { "fr", "Sensibilité (pixels par degré) — retirer le consentement pour qu'on vous le redemande" },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void Each_language_wraps_into_lines_that_fit_and_keep_every_word_in_order(string language, string text)
    {
        foreach (var width in new[] { 12f, 20f, 31.5f })
        {
            var lines = Wrap(text, width);
            Assert.True(lines.Count > 1, $"{language} at {width}: one line");
            foreach (var line in lines)
            {
                Assert.True(Width(line) <= width, $"{language} at {width}: '{line}' is {Width(line)} wide");
                Assert.False(line.StartsWith(' ') || line.EndsWith(' '), $"{language}: '{line}' keeps a blank at a break");
                // No label contains a new line, so an empty line could only come from the breaking
                // itself.
                Assert.NotEqual(0, line.Length);
            }

            // Nothing lost, nothing doubled, nothing out of order.
            Assert.Equal(text.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
            // A cut word would gain a blank in the join below, so that check needs a width that
            // holds the longest word. "Чувствительность" measures 1.2 + 15 = 16.2: it is cut at 12
            // and whole at 20.
            var longest = text.Split(' ').Max(w => Width(w));
            if (longest <= width)
            {
                // Every word fits a line, so none is cut: the lines joined by a blank give the text back.
                Assert.Equal(text, string.Join(' ', lines));
            }
        }
    }

    /// <summary>
    /// With one unit per character, "one two" fills a width of 7 exactly and stays whole, while "aa
    /// bb cc" needs 8 and breaks before "cc". A word too long for a line starts on a fresh one
    /// before it is cut. Leading blanks survive if the first word fits beside them, as 10 fits in
    /// 12, but at width 8 the break falls after them and they are dropped. Empty text still gives
    /// one empty line.
    /// </summary>
    [Theory]
    [InlineData("", 7f, new[] { "" })]
    [InlineData("short", 7f, new[] { "short" })]
    [InlineData("one two\nthree", 7f, new[] { "one two", "three" })]
    [InlineData("top\n\nbottom", 7f, new[] { "top", "", "bottom" })]
    [InlineData("aaaa bbbb cccc", 7f, new[] { "aaaa", "bbbb", "cccc" })]
    [InlineData("aa bb cc dd", 7f, new[] { "aa bb", "cc dd" })]
    [InlineData("abcdefghijklmn", 7f, new[] { "abcdefg", "hijklmn" })]
    [InlineData("ab abcdefghij", 7f, new[] { "ab", "abcdefg", "hij" })]
    [InlineData("  indented words here", 12f, new[] { "  indented", "words here" })]
    [InlineData("  indented", 8f, new[] { "indented" })]
    [InlineData("word   gaps", 7f, new[] { "word", "gaps" })]
    public void Breaks_fall_at_new_lines_and_blanks_and_a_word_wider_than_the_line_is_cut(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Wrap(text, width, static s => s.Length));
    }

    [Fact]
    public void A_line_too_narrow_for_one_letter_still_takes_a_letter_per_line()
    {
        // Both letters are 1.4 wide against a limit of 0.5. Taking at least one letter per line is
        // what keeps the wrapping moving forward.
        Assert.Equal(["Ж", "ю"], Wrap("Жю", 0.5f));
    }
}
