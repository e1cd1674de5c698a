/*
 * Starts the built program as a child process on data folders that are broken, read-only or cannot
 * be located, and judges it by its exit code, its error lines and what is left on disk. The large
 * theory prepares the damage its case name selects, runs the program between two snapshots of the
 * whole tree, and lets only the paths listed for that case differ. The other tests take away the
 * home folder or the write permission and expect nothing to be written. They share one argument
 * list that changes a setting, so a run that leaves the disk alone does so although it had
 * something to save.
 */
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
    internal static readonly string[] SavingRun = ["--headless", "--frames", "5", "--fixed-dt", "0.02", "--seed", "1", "--mode", "1"];

    /// <summary>Each entry under <paramref name="root"/> with its content (or "dir"/"link").</summary>
    private static SortedDictionary<string, string> Snapshot(string root)
    {
        var result = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Zero for the skipped attributes brings in hidden entries, which the default options
        // leave out, so a stray dot file shows up as a difference too.
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var info = new FileInfo(path);
            var key = Path.GetRelativePath(root, path);
            // The link test must come first: it records where a link points without opening it. A
            // link to /dev/zero has no end to read to, and a loop of links cannot be opened at
            // all. Base64 keeps every byte comparable, even where the content is not valid text.
            result[key] = info.LinkTarget is { } target ? $"link {target}" : Directory.Exists(path) ? "dir" : Convert.ToBase64String(File.ReadAllBytes(path));
        }

        return result;
    }

    /// <summary>A second name for <paramref name="target"/>, as ln makes it.</summary>
    internal static void HardLink(string name, string target)
    {
        // Without -s, ln makes a hard link, and it takes the existing file first and the new name
        // second, the reverse of this method's parameters.
        using var ln = System.Diagnostics.Process.Start("ln", [target, name]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }

    /// <summary>
    /// The first string selects the damage in the test's switch, so both must be spelled alike. It
    /// also steers the checks: a name that begins with "settings" expects the file to be set aside
    /// and a quiet second run. '{data}' and '{root}' are filled in with the real paths. The
    /// prefixes are relative to the root, and listing "data/settings.json" also demands that the
    /// settings were saved there.
    /// </summary>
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
        // The root, not the data folder, is what gets compared, so that files beside the data
        // folder, such as "elsewhere" and "blocker", are watched as well.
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
                // Only the path handed to the program moves below the file; the empty data folder
                // made above stays and must come through unchanged.
                data = Path.Combine(root, "blocker", "data");
                break;
            case "log is a folder":
                Directory.CreateDirectory(Path.Combine(data, "feral-arena.log"));
                break;
            case "log is a link":
                File.WriteAllText(Path.Combine(root, "elsewhere"), "someone else's file\n");
                // "elsewhere" is in no list of allowed changes, so a log line written through the
                // link would fail the comparison.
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
                // Each link names the other, so following either never reaches a folder. The empty
                // folder had to go first to free its name.
                File.CreateSymbolicLink(data, Path.Combine(root, "loop"));
                File.CreateSymbolicLink(Path.Combine(root, "loop"), data);
                break;
            case "analytics is a folder":
                Directory.CreateDirectory(Path.Combine(data, "analytics.jsonl"));
                File.WriteAllText(settings, good);
                break;
            case "settings not UTF-8":
                // The bytes 0xFF and 0xFE occur nowhere in valid UTF-8 and here split the key
                // "Mode". They are written as raw bytes because encoding a string would not
                // produce them.
                File.WriteAllBytes(settings, [.. "{\"Mo"u8, 0xFF, 0xFE, .. "de\": {\"int\": 1}}"u8]);
                break;
            case "settings too large":
                // 2 << 20 is 2,097,152 one-byte characters, twice the 1,048,576 bytes named in the
                // expected warning.
                File.WriteAllText(settings, "{\"Pad\": {\"string\": \"" + new string('x', 2 << 20) + "\"}}");
                break;
            case "settings is a folder":
                Directory.CreateDirectory(settings);
                break;
            case "settings link to a device":
                File.CreateSymbolicLink(settings, "/dev/zero");
                break;
            case "settings with a bad entry":
                // The file opens with a UTF-8 byte order mark, and only "Custom" is wrong: its
                // "int" holds a word. The one warning must therefore be about that entry, not
                // about the mark or the neighbours.
                File.WriteAllBytes(settings, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Mode\": {\"int\": 1}, \"Custom\": {\"int\": \"loud\"}, \"Language\": {\"string\": \"ru\"}}")]);
                break;
        }

        // Taken after the damage is done, so that only the program's own changes count.
        var before = Snapshot(root);
        var (code, output, err) = AppProcess.Run([.. SavingRun, "--data-dir", data]);

        Assert.True(code == 0, err);
        Assert.Empty(output);
        // Exactly one line is allowed, so a second warning or a stack trace fails here as well.
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.StartsWith("[warn] ", line);
        Assert.Contains(expected.Replace("{data}", data).Replace("{root}", root), line);

        // Nothing changed but what the run is meant to write, and the damaged settings went aside.
        var after = Snapshot(root);
        // A deleted entry fails like an altered one, since it is then missing from the second
        // snapshot.
        foreach (var (key, value) in before)
        {
            if (!mayChange.Any(key.StartsWith))
            {
                Assert.True(after.TryGetValue(key, out var now) && now == value, $"{damage}: '{key}' was changed");
            }
        }

        // New entries need permission too, which catches temporary files left behind by a save.
        foreach (var key in after.Keys.Except(before.Keys))
        {
            Assert.True(mayChange.Any(key.StartsWith) || key.StartsWith("data/settings.json.corrupt-", StringComparison.Ordinal), $"{damage}: '{key}' was made");
        }

        if (damage.StartsWith("settings", StringComparison.Ordinal))
        {
            var aside = Assert.Single(after.Keys, k => k.StartsWith("data/settings.json.corrupt-", StringComparison.Ordinal));
            // Equal snapshot values mean the damaged entry was kept as it was: the same bytes,
            // still a folder, or still a link to /dev/zero.
            Assert.Equal(before["data/settings.json"], after[aside]);
        }

        if (mayChange.Contains("data/settings.json"))
        {
            // Whatever else was wrong, the settings were saved.
            using var saved = JsonDocument.Parse(File.ReadAllText(settings));
            // The 1 comes from "--mode 1" in the run's arguments, so it is found even where the
            // old file could not be read.
            Assert.Equal(1, saved.RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
        }

        if (damage == "settings with a bad entry")
        {
            // The other settings survive, and the file is written clean.
            using var doc = JsonDocument.Parse(File.ReadAllText(settings));
            Assert.Equal(1, doc.RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
            // Language is the real proof of survival, because no argument sets it, while Mode
            // would be 1 anyway.
            Assert.Equal("ru", doc.RootElement.GetProperty("Language").GetProperty("string").GetString());
            Assert.False(doc.RootElement.TryGetProperty("Custom", out _));
        }

        // The next start finds nothing new to complain about (no crash loop, no repeated set-aside).
        if (damage.StartsWith("settings", StringComparison.Ordinal))
        {
            // Only the settings cases are run twice: their damage has been moved away, whereas a
            // folder in the log's place, for instance, is still there and would be reported again.
            var again = AppProcess.Run([.. SavingRun, "--data-dir", data]);
            Assert.Equal(0, again.Code);
            Assert.Empty(again.Err);
        }
    }

    /// <summary>
    /// Covers a home that does not exist, one that is not absolute and one that is not set.
    /// </summary>
    [Theory]
    [InlineData("/no/such/home")]
    [InlineData("relative/home")]
    [InlineData(null)]
    public void Without_a_usable_home_the_game_says_so_once_and_writes_nothing_anywhere(string? home)
    {
        var cwd = Directory.CreateTempSubdirectory("fa-cwd").FullName;
        // A null value removes the variable. XDG_DATA_HOME goes in each case, so that a value from
        // the machine running the tests cannot supply a folder in place of HOME.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null };
        var (code, _, err) = AppProcess.Run(SavingRun, env, cwd);
        Assert.True(code == 0, err);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.Contains("The data folder cannot be used: ", line);
        Assert.Contains(home is null ? "HOME is not set" : $"HOME '{home}'", line);
        Assert.Contains("--data-dir", line);
        // The empty working folder is where "relative/home" would appear if the program resolved
        // it against the current directory.
        Assert.Empty(Directory.GetFileSystemEntries(cwd));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_data_folder_keeps_settings_in_memory_with_one_line()
    {
        var data = Directory.CreateTempSubdirectory("fa-ro").FullName;
        // Read and execute let the folder be listed and entered, but nothing can be created in it.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Root would write despite the mode, so the launcher drops those powers first; for
            // other users it is empty and the program starts directly.
            var (code, _, err) = AppProcess.Run([.. SavingRun, "--data-dir", data], launcher: AppProcess.AsUnprivileged);
            Assert.Equal(0, code);
            var line = Assert.Single(AppProcess.Lines(err));
            Assert.Contains("permission denied", line);
            Assert.Contains("Settings are kept in memory for this run and nothing is saved", line);
            Assert.Empty(Directory.GetFileSystemEntries(data));
        }
        finally
        {
            // Gives the write permission back even when an assertion failed, so that the folder
            // can be cleaned up afterwards.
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
        // The mode changes only after the settings file is in place, since an ordinary user could
        // not create it later.
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (code, _, err) = AppProcess.Run([.. SavingRun, "--data-dir", data], launcher: AppProcess.AsUnprivileged);
            Assert.True(code == 0, err);
            var lines = AppProcess.Lines(err);
            // Two lines are right here, in this order: the folder's state, then the frame cap of
            // 75 that was read from the file.
            Assert.Equal(2, lines.Length);
            Assert.Contains($"The data folder cannot be used: '{data}' cannot be written (permission denied). The settings in it were read and are kept in memory for this run; nothing is saved.", lines[0]);
            Assert.Contains("The setting 'Options.FrameCap' holds 75", lines[1]);
            // The same keys and contents mean that the 75 is still in the file and that no log,
            // analytics or set-aside copy was added.
            Assert.Equal(before, Snapshot(data));
        }
        finally
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
