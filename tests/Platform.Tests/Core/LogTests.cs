/*
 * Pins what the log does with text that could disturb its reader. The first tests call the
 * escaping directly, with control and format characters and with surrogate halves. The last one
 * goes the whole way: it registers a file sink, logs hostile messages, closes the sink and reads
 * the file back both as lines and as raw bytes. The sink is registered with the static log, so it
 * has to be removed again whatever happens.
 */
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Core;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("plain text, 'quoted', ümlaut, 日本, 😀", "plain text, 'quoted', ümlaut, 日本, 😀")]
    [InlineData("a\nb\r\tc\0d", "a\\nb\\r\\tc\\0d")]
    [InlineData("\u001b[31mred\u0007", "\\u001B[31mred\\u0007")]
    [InlineData("\u007f\u0085\u009b", "\\u007F\\u0085\\u009B")]
    [InlineData("abc\u202Egnp.exe", "abc\\u202Egnp.exe")]
    [InlineData("\u2066x\u2069\u200E\u200B\uFEFF\u2028\u2029", "\\u2066x\\u2069\\u200E\\u200B\\uFEFF\\u2028\\u2029")]
    public void Control_and_format_characters_are_escaped_and_the_rest_stays(string text, string escaped)
    {
        Assert.Equal(escaped, Log.Escape(text));
    }

    [Fact]
    public void Half_of_a_surrogate_pair_is_escaped_and_a_whole_pair_is_kept()
    {
        // (Built here: a test case's text would have its halves replaced before the test sees them.)
        var text = "half " + (char)0xD800 + " and " + (char)0xDC00 + ", whole " + char.ConvertFromUtf32(0x1F600);
        Assert.Equal("half \\uD800 and \\uDC00, whole " + char.ConvertFromUtf32(0x1F600), Log.Escape(text));
        // The link check turns down a lone half too, and its reason speaks of a control character.
        Assert.Contains("control", LinkOpener.WhyNotOpenable("https://example.com/" + (char)0xD800, out _));
    }

    [Fact]
    public void A_forged_line_in_a_message_stays_inside_its_own_line_in_the_file()
    {
        var path = Path.Combine(_dir, "game.log");
        var file = new FileLogSink(path);
        Log.AddSink(file);
        try
        {
            // After the line break comes a complete imitation of a stamped log line, then a
            // terminal sequence. Unescaped, it would read as an entry of its own.
            Log.Warn("dropped 'x\n2027-01-01T00:00:00.000Z [info] Stopped after 60 frames.\u001b]0;owned\u0007'");
            Log.Error("Exception in crate/prop.Update", new InvalidOperationException("bad\nstate"));
        }
        finally
        {
            // Closing the sink comes before the read, so the file is complete and no longer held
            // open.
            Log.RemoveSink(file);
            file.Dispose();
        }

        var lines = File.ReadAllLines(path);
        Assert.Single(lines, l => l.EndsWith(" [warn] dropped 'x\\n2027-01-01T00:00:00.000Z [info] Stopped after 60 frames.\\u001B]0;owned\\u0007'", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith(" [error] Exception in crate/prop.Update: System.InvalidOperationException: bad\\nstate", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("[info] Stopped", StringComparison.Ordinal) && !l.Contains("dropped", StringComparison.Ordinal));
        // Every line is a stamped log line or an indented one of the exception's stack.
        Assert.All(lines, l => Assert.True(l.StartsWith("20", StringComparison.Ordinal) || l.StartsWith("    ", StringComparison.Ordinal), l));
        // Bytes are checked because reading lines would hide a stray carriage return. In UTF-8 the
        // bytes of a non-ASCII character are 0x80 or above, so they cannot trip this.
        Assert.DoesNotContain(File.ReadAllBytes(path), b => b < 0x20 && b != '\n');
    }
}
