using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Services;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-settings-").FullName;
    private readonly MemoryLogSink _log = new();

    public SettingsStoreTests() => Log.AddSink(_log);

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        Log.RemoveSink(_log);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        var store = new JsonFileSettingsStore(FilePath);
        store.SetInt("Mode", 1);
        store.SetFloat("Volume", 0.3f);
        store.SetFloat("Weird", float.NaN);
        store.SetString("Language", "ru");
        store.SetString("Quote", "a \"b\" \u00e7\u011f");
        store.Flush();

        var again = new JsonFileSettingsStore(FilePath);
        Assert.Equal(1, again.GetInt("Mode"));
        Assert.Equal(0.3f, again.GetFloat("Volume"));
        Assert.True(float.IsNaN(again.GetFloat("Weird")));
        Assert.Equal("ru", again.GetString("Language"));
        Assert.Equal("a \"b\" \u00e7\u011f", again.GetString("Quote"));
        Assert.False(again.HasKey("mode"));
    }

    [Fact]
    public void Absent_and_wrong_typed_keys_read_as_defaults_while_presence_is_reported()
    {
        var store = new MemorySettingsStore();
        store.SetInt("Volume", 3);
        Assert.Equal(0f, store.GetFloat("Volume"));
        Assert.Equal("", store.GetString("Volume"));
        Assert.Equal(3, store.GetInt("Volume"));
        Assert.True(store.HasKey("Volume"));
        Assert.Equal(0, store.GetInt("Absent"));
        Assert.Equal(6f, store.GetFloat("Sens", 6f));
    }

    [Fact]
    public void Writes_are_coalesced_and_nothing_is_written_until_something_is_stored()
    {
        var store = new JsonFileSettingsStore(FilePath) { MinWriteInterval = TimeSpan.FromHours(1) };
        for (var frame = 0; frame < 500; frame++)
        {
            store.Tick(frame * 0.02);
        }

        Assert.False(File.Exists(FilePath));
        for (var frame = 0; frame < 500; frame++)
        {
            store.SetFloat("Volume", frame / 500f);
            store.Tick(frame * 0.02);
        }

        Assert.True(store.WriteCount <= 1);
        store.Flush();
        store.Flush();
        Assert.Equal(499 / 500f, new JsonFileSettingsStore(FilePath).GetFloat("Volume"));
        Assert.True(store.WriteCount <= 2);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Mode\": 1}")]
    [InlineData("{\"Mode\": {\"int\": \"one\"}}")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_with_a_warning_and_defaults_are_used(string content)
    {
        File.WriteAllText(FilePath, content);
        var store = new JsonFileSettingsStore(FilePath);
        Assert.False(store.HasKey("Mode"));
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.False(File.Exists(FilePath));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged", StringComparison.Ordinal));

        store.SetInt("Mode", 1);
        store.Flush();
        Assert.Equal(1, new JsonFileSettingsStore(FilePath).GetInt("Mode"));
    }

    [Fact]
    public void A_failed_write_keeps_the_changes_for_the_next_try()
    {
        var blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        var store = new JsonFileSettingsStore(Path.Combine(blocker, "settings.json"));
        store.SetInt("Mode", 1);
        store.Flush();
        Assert.Equal(0, store.WriteCount);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning);
        File.Delete(blocker);
        store.Flush();
        Assert.Equal(1, store.WriteCount);
        Assert.Equal(1, new JsonFileSettingsStore(Path.Combine(blocker, "settings.json")).GetInt("Mode"));
    }
}
