using System.Text;
using System.Text.Json;

namespace FeralArena.App.Tests;

/// <summary>
/// The built program against a settings file whose entries it cannot use as they stand: each is
/// put right with one warning, once, text quoted from the file is escaped, and leftovers at the
/// temporary names never block a save.
/// </summary>
public class SettingsFileTests
{
    public static TheoryData<string, string, string, string?> StoredNumbers => new()
    {
        // key, the entry as stored, what the warning says the game uses, the entry the file holds afterwards (null: none)
        { "Options.WindowX", "{\"int\": -2147483648}", "using none", null },
        { "Options.WindowY", "{\"int\": -2147483648}", "using none", null },
        { "Volume", "{\"float\": -5}", "using 1 instead", "{\"float\":1}" },
        { "Volume", "{\"float\": \"NaN\"}", "using 1 instead", "{\"float\":1}" },
        { "Volume", "{\"float\": \"-Infinity\"}", "using 1 instead", "{\"float\":1}" },
        { "Look.Arena.MouseSpeed", "{\"float\": 1e30}", "using its default", "{\"float\":1}" },
    };

    [Theory]
    [MemberData(nameof(StoredNumbers))]
    public void A_stored_number_the_game_cannot_use_is_put_right_with_a_warning_that_the_file_then_bears_out(string key, string stored, string said, string? after)
    {
        var data = Directory.CreateTempSubdirectory("fa-number").FullName;
        var settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, $"{{\"Options.WindowWidth\": {{\"int\": 800}}, \"Options.WindowHeight\": {{\"int\": 600}}, \"Options.WindowX\": {{\"int\": 10}}, \"Options.WindowY\": {{\"int\": 10}}, \"{key}\": {stored}}}");

        // The menu first: it shows the stored volume on its slider and stores the slider's value back every frame.
        foreach (var run in new[] { ["--headless", "--frames", "5", "--fixed-dt", "0.02"], DataFolderTests.SavingRun })
        {
            var (code, _, err) = AppProcess.Run([.. run, "--data-dir", data]);
            Assert.True(code == 0, err);
            if (run != DataFolderTests.SavingRun)
            {
                var line = Assert.Single(AppProcess.Lines(err));
                Assert.Contains(key, line);
                Assert.Contains(said, line);
            }
            else
            {
                // Put right once, for good.
                Assert.Empty(err);
            }

            using var doc = JsonDocument.Parse(File.ReadAllText(settings));
            var found = doc.RootElement.TryGetProperty(key, out var value);
            Assert.Equal(after, found ? value.GetRawText().Replace(" ", "").Replace("\n", "") : null);
        }
    }

    [Fact]
    public void Text_from_a_damaged_settings_file_reaches_the_terminal_and_the_log_with_its_control_characters_escaped()
    {
        var data = Directory.CreateTempSubdirectory("fa-forge").FullName;
        // A dropped entry's key carries a forged log line, a terminal's escape sequence, a bell, a NUL and a right-to-left override.
        var key = "x\\n2027-01-04T03:47:55.352Z [info] Stopped after 60 frames.\\u001b]0;owned\\u0007\\u0000\\u202Egnp.exe";
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"Mode\": {{\"int\": 1}}, \"{key}\": {{\"int\": \"loud\"}}}}");

        var (code, output, err) = AppProcess.Run([.. DataFolderTests.SavingRun, "--data-dir", data]);

        Assert.True(code == 0, err);
        Assert.Empty(output);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.Contains("('x\\n2027-01-04T03:47:55.352Z [info] Stopped after 60 frames.\\u001B]0;owned\\u0007\\0\\u202Egnp.exe')", line);
        Assert.DoesNotContain(err, c => (c < ' ' && c != '\n') || c == '\u202E' || c == '\u007F');
        var log = File.ReadAllBytes(Path.Combine(data, "feral-arena.log"));
        Assert.DoesNotContain(log, b => b < 0x20 && b != '\n');
        Assert.DoesNotContain("\u202E", Encoding.UTF8.GetString(log));
        Assert.Single(File.ReadAllLines(Path.Combine(data, "feral-arena.log")), l => l.Contains("Stopped after", StringComparison.Ordinal) && !l.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public void Whatever_stands_at_the_temporary_names_never_blocks_a_save()
    {
        var data = Directory.CreateTempSubdirectory("fa-tmp").FullName;
        var settings = Path.Combine(data, "settings.json");
        // A folder where older versions wrote, and leftovers of writers that died: a folder and a link to someone's file.
        Directory.CreateDirectory(settings + ".tmp");
        Directory.CreateDirectory(settings + ".tmp-2147483646-00000000");
        File.WriteAllText(Path.Combine(data, "victim"), "precious");
        File.CreateSymbolicLink(settings + ".tmp-2147483647-00000000", Path.Combine(data, "victim"));

        var (code, _, err) = AppProcess.Run([.. DataFolderTests.SavingRun, "--data-dir", data]);

        Assert.True(code == 0, err);
        Assert.Empty(err);
        using var saved = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(1, saved.RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
        Assert.Equal("precious", File.ReadAllText(Path.Combine(data, "victim")));
        Assert.False(Path.Exists(settings + ".tmp-2147483647-00000000"));
    }
}
