using System.Text;
using System.Text.Json;

namespace FeralArena.App.Tests;

/// <summary>
/// The built program against damaged and unusable data folders: it must end normally with one
/// warning line that says what is wrong, change nothing but what it says it changes, and start
/// cleanly the next time (no crash loop).
/// </summary>
public class DataFolderTests
{
    // --mode stores a setting, so every run that can save has something to save.
    private static readonly string[] s_run = ["--headless", "--frames", "5", "--fixed-dt", "0.02", "--seed", "1", "--mode", "1"];

    /// <summary>Each entry under <paramref name="root"/> with its content (or "dir"/"link").</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var info = new FileInfo(path);
            var key = Path.GetRelativePath(root, path);
            result[key] = info.LinkTarget is { } target ? $"link {target}" : Directory.Exists(path) ? "dir" : Convert.ToBase64String(File.ReadAllBytes(path));
        }

        return result;
    }

    /// <summary>A second name for <paramref name="target"/>, as ln makes it.</summary>
    internal static void HardLink(string name, string target)
    {
        using var ln = System.Diagnostics.Process.Start("ln", [target, name]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }

    public static TheoryData<string, string, string[]> Damaged => new()
    {
        // case, what the warning line says, entries the run may add or change (prefixes)
        { "data folder is a file", "The data folder cannot be used: '{data}' is a file", [] },
        { "data folder under a file", "The data folder cannot be used: '{root}/blocker' is a file", [] },
        { "log is a folder", "No log file: cannot open '{data}/feral-arena.log': it is a folder", ["data/analytics.jsonl", "data/settings.json"] },
        { "log is a link", "No log file: cannot open '{data}/feral-arena.log': it is a symbolic link", ["data/analytics.jsonl", "data/settings.json"] },
        { "log is a hard link", "No log file: cannot open '{data}/feral-arena.log': it has 2 names (hard links), and the game does not write through a hard link", ["data/analytics.jsonl", "data/settings.json"] },
        { "analytics is a hard link", "Analytics are off for this run: cannot write '{data}/analytics.jsonl': cannot open '{data}/analytics.jsonl': it has 2 names (hard links)", ["data/feral-arena.log", "data/settings.json"] },
        { "data folder is a link loop", "The data folder cannot be used: '{data}' is a symbolic link that goes round in a loop of links", [] },
        { "analytics is a folder", "Analytics are off for this run: cannot write '{data}/analytics.jsonl'", ["data/feral-arena.log", "data/settings.json"] },
        { "settings not UTF-8", "Settings file '{data}/settings.json' has entries that cannot be read (entry 1 (its key is not valid UTF-8))", ["data/feral-arena.log", "data/analytics.jsonl", "data/settings.json"] },
        { "settings too large", "is larger than 1048576 bytes", ["data/feral-arena.log", "data/analytics.jsonl", "data/settings.json"] },
        { "settings is a folder", "is not a regular file", ["data/feral-arena.log", "data/analytics.jsonl", "data/settings.json"] },
        { "settings link to a device", "is not a regular file", ["data/feral-arena.log", "data/analytics.jsonl", "data/settings.json"] },
        { "settings with a bad entry", "has entries that cannot be read ('Custom')", ["data/feral-arena.log", "data/analytics.jsonl", "data/settings.json"] },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_data_folder_gives_one_line_and_the_game_goes_on(string damage, string expected, string[] mayChange)
    {
        var root = Directory.CreateTempSubdirectory("fa-data").FullName;
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.json");
        var good = "{\"Mode\": {\"int\": 1}, \"Language\": {\"string\": \"ru\"}}";
        switch (damage)
        {
            case "data folder is a file":
                Directory.Delete(data);
                File.WriteAllText(data, "not a folder");
                break;
            case "data folder under a file":
                File.WriteAllText(Path.Combine(root, "blocker"), "not a folder");
                data = Path.Combine(root, "blocker", "data");
                break;
            case "log is a folder":
                Directory.CreateDirectory(Path.Combine(data, "feral-arena.log"));
                break;
            case "log is a link":
                File.WriteAllText(Path.Combine(root, "elsewhere"), "someone else's file\n");
                File.CreateSymbolicLink(Path.Combine(data, "feral-arena.log"), Path.Combine(root, "elsewhere"));
                break;
            case "log is a hard link":
                File.WriteAllText(Path.Combine(root, "elsewhere"), "someone else's file\n");
                HardLink(Path.Combine(data, "feral-arena.log"), Path.Combine(root, "elsewhere"));
                break;
            case "analytics is a hard link":
                File.WriteAllText(Path.Combine(root, "elsewhere"), "{\"someone\": \"else\"}\n");
                HardLink(Path.Combine(data, "analytics.jsonl"), Path.Combine(root, "elsewhere"));
                File.WriteAllText(settings, good);
                break;
            case "data folder is a link loop":
                Directory.Delete(data);
                File.CreateSymbolicLink(data, Path.Combine(root, "loop"));
                File.CreateSymbolicLink(Path.Combine(root, "loop"), data);
                break;
            case "analytics is a folder":
                Directory.CreateDirectory(Path.Combine(data, "analytics.jsonl"));
                File.WriteAllText(settings, good);
                break;
            case "settings not UTF-8":
                File.WriteAllBytes(settings, [.. "{\"Mo"u8, 0xFF, 0xFE, .. "de\": {\"int\": 1}}"u8]);
                break;
            case "settings too large":
                File.WriteAllText(settings, "{\"Pad\": {\"string\": \"" + new string('x', 2 << 20) + "\"}}");
                break;
            case "settings is a folder":
                Directory.CreateDirectory(settings);
                break;
            case "settings link to a device":
                File.CreateSymbolicLink(settings, "/dev/zero");
                break;
            case "settings with a bad entry":
                File.WriteAllBytes(settings, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Mode\": {\"int\": 1}, \"Custom\": {\"int\": \"loud\"}, \"Language\": {\"string\": \"ru\"}}")]);
                break;
        }

        var before = Snapshot(root);
        var (code, output, err) = AppProcess.Run([.. s_run, "--data-dir", data]);

        Assert.True(code == 0, err);
        Assert.Empty(output);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.StartsWith("[warn] ", line);
        Assert.Contains(expected.Replace("{data}", data).Replace("{root}", root), line);

        // Nothing changed but what the run is meant to write, and the damaged settings went aside.
        var after = Snapshot(root);
        foreach (var (key, value) in before)
        {
            if (!mayChange.Any(key.StartsWith))
            {
                Assert.True(after.TryGetValue(key, out var now) && now == value, $"{damage}: '{key}' was changed");
            }
        }

        foreach (var key in after.Keys.Except(before.Keys))
        {
            Assert.True(mayChange.Any(key.StartsWith) || key.StartsWith("data/settings.json.corrupt-", StringComparison.Ordinal), $"{damage}: '{key}' was made");
        }

        if (damage.StartsWith("settings", StringComparison.Ordinal))
        {
            var aside = Assert.Single(after.Keys, k => k.StartsWith("data/settings.json.corrupt-", StringComparison.Ordinal));
            Assert.Equal(before["data/settings.json"], after[aside]);
        }

        if (mayChange.Contains("data/settings.json"))
        {
            // Whatever else was wrong, the settings were saved.
            using var saved = JsonDocument.Parse(File.ReadAllText(settings));
            Assert.Equal(1, saved.RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
        }

        if (damage == "settings with a bad entry")
        {
            // The other settings survive, and the file is written clean.
            using var doc = JsonDocument.Parse(File.ReadAllText(settings));
            Assert.Equal(1, doc.RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
            Assert.Equal("ru", doc.RootElement.GetProperty("Language").GetProperty("string").GetString());
            Assert.False(doc.RootElement.TryGetProperty("Custom", out _));
        }

        // The next start finds nothing new to complain about (no crash loop, no repeated set-aside).
        if (damage.StartsWith("settings", StringComparison.Ordinal))
        {
            var again = AppProcess.Run([.. s_run, "--data-dir", data]);
            Assert.Equal(0, again.Code);
            Assert.Empty(again.Err);
        }
    }

    [Theory]
    [InlineData("/no/such/home")]
    [InlineData("relative/home")]
    [InlineData(null)]
    public void Without_a_usable_home_the_game_says_so_once_and_writes_nothing_anywhere(string? home)
    {
        var cwd = Directory.CreateTempSubdirectory("fa-cwd").FullName;
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        var (code, _, err) = AppProcess.Run(s_run, env, cwd);
        Assert.True(code == 0, err);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.Contains("The data folder cannot be used: ", line);
        Assert.Contains(home is null ? "HOME is not set" : $"HOME '{home}'", line);
        Assert.Contains("--data-dir", line);
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_keeps_settings_in_memory_with_one_line()
    {
        var data = Directory.CreateTempSubdirectory("fa-ro").FullName;
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (code, _, err) = AppProcess.Run([.. s_run, "--data-dir", data], launcher: AppProcess.AsUnprivileged);
            Assert.Equal(0, code);
            var line = Assert.Single(AppProcess.Lines(err));
            Assert.Contains("permission denied", line);
            Assert.Contains("Settings are kept in memory for this run and nothing is saved", line);
            Assert.Empty(Directory.GetFileSystemEntries(data));
        }
        finally
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_settings_of_a_read_only_data_folder_are_read_and_used_and_nothing_there_changes()
    {
        var data = Directory.CreateTempSubdirectory("fa-ro").FullName;
        // A frame cap the options do not offer proves the file was read: it is named and put right in memory only.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Language\": {\"string\": \"ru\"}, \"Options.FrameCap\": {\"int\": 75}}");
        var before = Snapshot(data);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (code, _, err) = AppProcess.Run([.. s_run, "--data-dir", data], launcher: AppProcess.AsUnprivileged);
            Assert.True(code == 0, err);
            var lines = AppProcess.Lines(err);
            Assert.Equal(2, lines.Length);
            Assert.Contains($"The data folder cannot be used: '{data}' cannot be written (permission denied). The settings in it were read and are kept in memory for this run; nothing is saved.", lines[0]);
            Assert.Contains("The setting 'Options.FrameCap' holds 75", lines[1]);
            Assert.Equal(before, Snapshot(data));
        }
        finally
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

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
        foreach (var run in new[] { ["--headless", "--frames", "5", "--fixed-dt", "0.02"], s_run })
        {
            var (code, _, err) = AppProcess.Run([.. run, "--data-dir", data]);
            Assert.True(code == 0, err);
            if (run != s_run)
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

        var (code, output, err) = AppProcess.Run([.. s_run, "--data-dir", data]);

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

        var (code, _, err) = AppProcess.Run([.. s_run, "--data-dir", data]);

        Assert.True(code == 0, err);
        Assert.Empty(err);
        using var saved = JsonDocument.Parse(File.ReadAllText(settings));
        Assert.Equal(1, saved.RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
        Assert.Equal("precious", File.ReadAllText(Path.Combine(data, "victim")));
        Assert.False(Path.Exists(settings + ".tmp-2147483647-00000000"));
    }
}
