/*
 * Checks how JsonFileSettingsStore loads, saves and recovers its file, with one test of the
 * in-memory store. Each test runs in an instance of its own, with a new folder and log sink that
 * Dispose removes. The usual path is to prepare what stands at FilePath, open a store, change
 * values, save them through Flush or Tick, and open a second store to see what reached the disk.
 * WriteCount tells how many saves were made, SetAsidePath where an unusable file went, and the
 * sink which warnings were given.
 */
using System.Text;
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-settings-").FullName;
    private readonly MemoryLogSink _log = new();

    public SettingsStoreTests() => Log.AddSink(_log);

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        // Log is shared by the whole process, so a sink left in it would go on collecting the
        // lines of later tests.
        Log.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        var store = new JsonFileSettingsStore(FilePath);
        store.SetInt("Mode", 1);
        store.SetInt("Big", int.MinValue);
        store.SetFloat("Volume", 0.3f);
        // JSON has no number for NaN or the infinities, so the store must write these in another
        // form and still give them back as floats.
        store.SetFloat("Weird", float.NaN);
        store.SetFloat("Up", float.PositiveInfinity);
        store.SetFloat("Down", float.NegativeInfinity);
        store.SetFloat("Max", float.MaxValue);
        store.SetString("Language", "ru");
        store.SetString("Quote", "a \"b\" \u00e7\u011f");
        // Half of a surrogate pair cannot be written as UTF-8. Key and value each come back with
        // U+FFFD in its place, while the complete pair at the end survives.
        store.SetString("Half\ud800", "a\udc00b \U0001F600");
        store.Flush();
        // Ten values, one write: setting a value does not touch the disk.
        Assert.Equal(1, store.WriteCount);

        var again = new JsonFileSettingsStore(FilePath);
        Assert.Equal(1, again.GetInt("Mode"));
        Assert.Equal(int.MinValue, again.GetInt("Big"));
        Assert.Equal(0.3f, again.GetFloat("Volume"));
        Assert.True(float.IsNaN(again.GetFloat("Weird")));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("Up"));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("Down"));
        Assert.Equal(float.MaxValue, again.GetFloat("Max"));
        Assert.Equal("ru", again.GetString("Language"));
        Assert.Equal("a \"b\" \u00e7\u011f", again.GetString("Quote"));
        Assert.Equal("a\ufffdb \U0001F600", again.GetString("Half\ufffd"));
        // Keys are told apart by case.
        Assert.False(again.HasKey("mode"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Absent_and_wrong_typed_keys_read_as_defaults_while_presence_is_reported()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Volume", 3);
        // The stored 3 is not converted to 3f. A key of another type reads like an absent one,
        // although HasKey still reports it.
        Assert.Equal(0f, store.GetFloat("Volume"));
        Assert.Equal("", store.GetString("Volume"));
        Assert.Equal(3, store.GetInt("Volume"));
        Assert.True(store.HasKey("Volume"));
        Assert.Equal(0, store.GetInt("Absent"));
        Assert.Equal(6f, store.GetFloat("Sens", 6f));
    }

    [Fact]
    public void The_periodic_save_follows_the_clock_it_is_given_once_a_second_and_only_after_a_change()
    {
        var store = new JsonFileSettingsStore(FilePath);
        for (var frame = 0; frame < 500; frame++)
        {
            // Almost ten seconds go by with nothing set, so the clock alone must not create a
            // file.
            store.Tick(frame * 0.02);
        }

        Assert.False(File.Exists(FilePath));
        Assert.Equal(0, store.WriteCount);

        // A change every frame for ten seconds of game time (from t = 10): a save at 11, 12, ... 19.
        for (var frame = 500; frame < 1000; frame++)
        {
            store.SetFloat("Volume", frame / 1000f);
            store.Tick(frame * 0.02);
        }

        // One save at t = 10, with the first change, and then one each second up to 19 make ten.
        // The last falls on frame 950 (950 * 0.02 = 19), so the values of frames 951 to 999 are
        // still only in memory and need the Flush below.
        Assert.Equal(10, store.WriteCount);
        Assert.Equal(950 / 1000f, new JsonFileSettingsStore(FilePath).GetFloat("Volume"));

        store.Flush();
        Assert.Equal(11, store.WriteCount);
        Assert.Equal(999 / 1000f, new JsonFileSettingsStore(FilePath).GetFloat("Volume"));

        // Nothing changed since: neither a flush nor time writes again, and storing the same value is no change.
        store.Flush();
        store.SetFloat("Volume", 999 / 1000f);
        for (var frame = 1000; frame < 1200; frame++)
        {
            store.Tick(frame * 0.02);
        }

        store.Flush();
        Assert.Equal(11, store.WriteCount);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void The_engine_drives_the_periodic_save_with_its_own_time()
    {
        var store = new JsonFileSettingsStore(FilePath);
        using var world = new TestWorld(settings: store);
        // The second is counted from this frame. At 0.02 s a step, 49 more steps make 0.98 s,
        // which is too early, and the fiftieth completes it.
        world.Step(1);
        store.SetInt("Mode", 1);

        // A second of game time after the first frame it is saved, not a frame sooner.
        world.Step(49);
        Assert.Equal(0, store.WriteCount);
        world.Step(1);
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(1, new JsonFileSettingsStore(FilePath).GetInt("Mode"));
    }

    /// <summary>
    /// The file cut short begins with a good Mode entry, and the test still expects no Mode:
    /// nothing is rescued from a file that does not parse to its end. C3 opens a two-byte UTF-8
    /// sequence that 28 cannot complete. In the last row the text alone fills the limit, so the
    /// JSON around it goes over.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "not JSON", "{ not json"u8.ToArray() },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "empty", [] },
        { "cut short", "{\"Mode\": {\"int\": 1}, \"Lang"u8.ToArray() },
        { "not UTF-8 between entries", [.. "{\"Mode\": {\"int\": 1}"u8, 0xC3, 0x28, .. "}"u8] },
        { "UTF-16", Encoding.Unicode.GetBytes("{\"Mode\": {\"int\": 1}}") },
        { "too large", Encoding.UTF8.GetBytes("{\"Pad\": {\"string\": \"" + new string('x', JsonFileSettingsStore.MaxFileBytes) + "\"}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_cannot_be_read_as_a_whole_is_set_aside_and_defaults_are_used(string what, byte[] content)
    {
        File.WriteAllBytes(FilePath, content);
        var store = new JsonFileSettingsStore(FilePath);
        Assert.False(store.HasKey("Mode"), what);
        Assert.NotNull(store.SetAsidePath);
        // The file is moved away byte for byte, so its content can still be looked at and the
        // usual name is free for the save below.
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));
        Assert.False(File.Exists(FilePath));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged", StringComparison.Ordinal));

        store.SetInt("Mode", 1);
        store.Flush();
        Assert.Equal(1, new JsonFileSettingsStore(FilePath).GetInt("Mode"));
    }

    /// <summary>
    /// Each entry is placed between two good ones, so it must be valid enough JSON for the reader
    /// to go on behind it. The numbers are out of range on purpose: an int ends at 2147483647 and a
    /// float near 3.4e38.
    /// </summary>
    public static TheoryData<string, byte[]> BadEntries => new()
    {
        { "a bare number", "\"Bad\": 1"u8.ToArray() },
        { "a string for an integer", "\"Bad\": {\"int\": \"one\"}"u8.ToArray() },
        { "a fraction for an integer", "\"Bad\": {\"int\": 1.5}"u8.ToArray() },
        { "an integer too large", "\"Bad\": {\"int\": 99999999999}"u8.ToArray() },
        { "a float beyond float", "\"Bad\": {\"float\": 1e300}"u8.ToArray() },
        { "an unknown type", "\"Bad\": {\"bool\": true}"u8.ToArray() },
        { "null", "\"Bad\": null"u8.ToArray() },
        { "a value that is not UTF-8", [.. "\"Bad\": {\"string\": \"a"u8, 0xFF, .. "\"}"u8] },
        { "a key that is not UTF-8", [.. "\"B"u8, 0xC3, 0x28, .. "\": {\"int\": 3}"u8] },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_entry_is_dropped_with_one_warning_and_the_other_settings_are_kept(string what, byte[] entry)
    {
        byte[] content = [.. "{\"Mode\": {\"int\": 1}, "u8, .. entry, .. ", \"Language\": {\"string\": \"ru\"}}"u8];
        File.WriteAllBytes(FilePath, content);
        var store = new JsonFileSettingsStore(FilePath);
        Assert.Equal(1, store.GetInt("Mode"));
        Assert.Equal("ru", store.GetString("Language"));
        Assert.False(store.HasKey("Bad"), what);
        // The count also catches a bad entry kept under another key, such as one whose invalid
        // bytes were replaced; HasKey("Bad") would miss that.
        Assert.Equal(2, store.Values.Count);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Equal(content, File.ReadAllBytes(store.SetAsidePath!));

        // The next save writes the file clean, so the next start has nothing to say.
        store.Flush();
        // Flush wrote although the test set nothing, so dropping an entry counts as a change to be
        // saved.
        Assert.Equal(1, store.WriteCount);
        var again = new JsonFileSettingsStore(FilePath);
        Assert.Null(again.SetAsidePath);
        Assert.Equal(2, again.Values.Count);
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        // The three bytes of the mark are not JSON, so they have to be skipped before parsing; a
        // file that has them is not treated as damaged.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"Mode\": {\"int\": 1}}"u8]);
        var store = new JsonFileSettingsStore(FilePath);
        Assert.Equal(1, store.GetInt("Mode"));
        Assert.Null(store.SetAsidePath);
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    [InlineData("link to a device")]
    public void Something_other_than_a_regular_file_is_never_read_but_set_aside(string what)
    {
        // Reading would never finish for two of these: a pipe without a writer blocks, and
        // /dev/zero has no end. The store must therefore look at the kind of file before it reads.
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(FilePath);
                break;
            case "pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [FilePath]))
                {
                    // The pipe has to exist before the store is opened.
                    mkfifo.WaitForExit();
                }

                break;
            default:
                File.CreateSymbolicLink(FilePath, "/dev/zero");
                break;
        }

        var store = new JsonFileSettingsStore(FilePath);
        Assert.Empty(store.Values);
        Assert.Contains("not a regular file", Assert.Single(_log.Lines).Message);
        Assert.NotNull(store.SetAsidePath);
        // With the obstacle moved away, an ordinary file can be written under the name.
        store.SetInt("Mode", 1);
        store.Flush();
        Assert.Equal(1, new JsonFileSettingsStore(FilePath).GetInt("Mode"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_never_writes_through_what_stands_at_a_temporary_name_and_keeps_the_file_mode()
    {
        File.WriteAllText(FilePath, "{\"Mode\": {\"int\": 0}}");
        // A save that puts a new file in place of the old one would give it the default mode, so
        // the owner-only mode has to be carried over.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var victim = Path.Combine(_dir, "victim");
        File.WriteAllText(victim, "precious");
        // The name older versions used, a leftover of a writer that died, one of a writer still running (pid 1).
        var legacy = FilePath + ".tmp";
        // After the prefix comes a process id. 2147483647 is above the ids Linux gives out, so
        // that writer counts as gone and its leftover is removed, while the entry of process 1
        // must stay.
        var dead = DataFiles.TemporaryPrefix(FilePath) + "2147483647-0badf00d";
        var live = DataFiles.TemporaryPrefix(FilePath) + "1-0badf00d";
        File.CreateSymbolicLink(legacy, victim);
        File.CreateSymbolicLink(dead, victim);
        Directory.CreateDirectory(live);

        var store = new JsonFileSettingsStore(FilePath);
        store.SetInt("Mode", 1);
        store.Flush();

        Assert.Equal(1, store.WriteCount);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(1, new JsonFileSettingsStore(FilePath).GetInt("Mode"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.False(Path.Exists(dead));
        Assert.True(Directory.Exists(live));
        // Only the dead writer's entry was cleared. The link at the plain .tmp name is left alone,
        // neither removed nor followed.
        Assert.Equal([legacy, live], Directory.GetFileSystemEntries(_dir, "settings.json.tmp*").Order(StringComparer.Ordinal));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public async Task Two_writers_on_one_file_each_save_through_a_temporary_file_of_their_own()
    {
        // Two games on one folder: each save must land whole, none may find the other's file
        // half-written at its temporary name and fail.
        var a = new JsonFileSettingsStore(FilePath);
        // Both stores live in one process, so the process id alone cannot keep their temporary
        // names apart.
        var b = new JsonFileSettingsStore(FilePath);
        var writers = new[] { a, b }.Select((store, n) => Task.Run(() =>
        {
            for (var i = 0; i < 300; i++)
            {
                // A new number in each round gives each Flush a change to write, which is why
                // exactly 300 writes are expected from each store. The long text makes a
                // half-written file more likely to be noticed.
                store.SetInt("Writer" + n, i);
                store.SetString("Pad", new string((char)('a' + n), 20_000 + i));
                store.Flush();
            }
        })).ToArray();
        await Task.WhenAll(writers);

        Assert.Equal((300, 300), (a.WriteCount, b.WriteCount));
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Warning);
        var last = new JsonFileSettingsStore(FilePath);
        Assert.Null(last.SetAsidePath);
        // Both stores were opened before a file existed and never read each other's values. The
        // file therefore holds the keys of whichever saved last, with that writer's final number,
        // 299.
        Assert.Equal(299, last.GetInt(last.HasKey("Writer0") ? "Writer0" : "Writer1"));
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "settings.json.tmp*"));
    }

    public static TheoryData<string, string> NearTheLimit => new()
    {
        // what, the text of one string setting that brings the file to 64 bytes under the limit
        { "plain text", "x" },
        { "text outside ASCII", "\u0436" },
        { "text with quotes and backslashes", "\"\\" },
    };

    [Theory]
    [MemberData(nameof(NearTheLimit))]
    public void What_the_store_saves_it_reads_back_even_a_file_just_under_the_size_limit(string what, string unit)
    {
        // Written as compactly as JSON allows; the store's own indented form of it is larger.
        var head = "{\"Mode\":{\"int\":0},\"A\":{\"int\":1},\"B\":{\"int\":2},\"Pad\":{\"string\":\"";
        // Backslashes go first; otherwise the ones added in front of the quotes would be doubled
        // as well. The two characters quote and backslash become four.
        var escapedUnit = unit.Replace("\\", "\\\\").Replace("\"", "\\\"");
        // What remains for the text after the fixed parts and a margin of 64 bytes. The division
        // below rounds down, so a unit of four bytes may leave up to three more bytes unused but
        // never goes over.
        var room = JsonFileSettingsStore.MaxFileBytes - 64 - Encoding.UTF8.GetByteCount(head + "\"}}");
        var count = room / Encoding.UTF8.GetByteCount(escapedUnit);
        var text = head + string.Concat(Enumerable.Repeat(escapedUnit, count)) + "\"}}";
        File.WriteAllText(FilePath, text);
        var store = new JsonFileSettingsStore(FilePath);
        Assert.Equal(string.Concat(Enumerable.Repeat(unit, count)), store.GetString("Pad"));

        // One digit replaces another, so the file's size can change only through the way the store
        // lays it out.
        store.SetInt("Mode", 1);
        store.Flush();

        Assert.InRange(new FileInfo(FilePath).Length, 1, JsonFileSettingsStore.MaxFileBytes);
        var again = new JsonFileSettingsStore(FilePath);
        Assert.True(again.SetAsidePath is null, what);
        Assert.Equal((1, count * unit.Length), (again.GetInt("Mode"), again.GetString("Pad").Length));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Settings_too_large_to_be_read_back_are_not_saved_but_kept_in_memory_with_one_warning()
    {
        File.WriteAllText(FilePath, "{\"Mode\": {\"int\": 0}}");
        var store = new JsonFileSettingsStore(FilePath);
        // The text alone is as long as the limit, so the quotes, key and braces around it take the
        // file over.
        store.SetString("Pad", new string('x', JsonFileSettingsStore.MaxFileBytes));
        store.Flush();
        store.SetInt("Mode", 1);
        store.Flush();

        Assert.Equal(0, store.WriteCount);
        Assert.Equal(1, store.GetInt("Mode"));
        // Two flushes fail and one warning is given. The file keeps its earlier Mode of 0, while
        // the store in memory has 1.
        Assert.Contains("more than the 1048576", Assert.Single(_log.Lines).Message);
        Assert.Equal(0, new JsonFileSettingsStore(FilePath).GetInt("Mode"));
    }

    [Fact]
    public void A_read_only_store_reads_the_file_keeps_changes_in_memory_and_touches_nothing()
    {
        var content = "{\"Mode\": {\"int\": 1}, \"Bad\": {\"int\": \"x\"}, \"Language\": {\"string\": \"ru\"}}";
        File.WriteAllText(FilePath, content);
        var store = new JsonFileSettingsStore(FilePath, readOnly: true);
        Assert.True(store.FileRead);
        Assert.Equal((1, "ru"), (store.GetInt("Mode"), store.GetString("Language")));
        Assert.Contains("kept the other settings in memory", Assert.Single(_log.Lines).Message);

        store.SetInt("Mode", 0);
        // Five seconds with a change waiting would bring a save in a writable store; here neither
        // Tick nor Flush may write.
        store.Tick(0);
        store.Tick(5);
        store.Flush();

        Assert.Equal((0, 0), (store.GetInt("Mode"), store.WriteCount));
        Assert.Equal(content, File.ReadAllText(FilePath));
        // The bad entry brings a warning but no copy set aside, since that would be a new file in
        // the folder.
        Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_failed_write_keeps_the_changes_for_the_next_try()
    {
        // A file stands where the store needs a folder, so the save cannot succeed until it is
        // deleted.
        var blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        var store = new JsonFileSettingsStore(Path.Combine(blocker, "settings.json"));
        store.SetInt("Mode", 1);
        store.Flush();
        // The second attempt fails as well, but the warning is not repeated.
        store.Flush();
        Assert.Equal(0, store.WriteCount);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        File.Delete(blocker);
        // Nothing is set again after the failures: the change was kept as unsaved, and this flush
        // creates the folder and writes it.
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(1, new JsonFileSettingsStore(Path.Combine(blocker, "settings.json")).GetInt("Mode"));
    }
}
