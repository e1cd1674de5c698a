/*
 * Runs the player's options against a settings store and a fake window, and checks what is stored,
 * what is read back and what the window is told to do. Each test builds a store, starts a world on
 * it and drives the options. A restart is played by disposing that world and starting another with
 * a new store on the same file. The fake window's call list is the evidence for window behaviour,
 * so the order of calls counts.
 */
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Options;

public sealed class PlayerOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own directory and no
    /// settings leak between them.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-options-").FullName;

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A window that records what the options do to it.</summary>
    private sealed class FakeWindow : IWindowControl
    {
        /// <summary>
        /// Calls in the order they came. Tests compare the whole list where an extra call would be
        /// wrong, and the last entry where only the outcome matters.
        /// </summary>
        public readonly List<string> Calls = [];

        public WindowMode Mode { get; set; }

        public PixelRect WindowedRect { get; set; } = new(100, 100, 1280, 720);

        public IReadOnlyList<PixelRect> Monitors { get; set; } = [new(0, 0, 1920, 1080)];

        /// <summary>
        /// Outside windowed mode the size is that of the first monitor, so Monitors must not be
        /// empty then.
        /// </summary>
        public (int Width, int Height) ScreenSize => Mode == WindowMode.Windowed ? (WindowedRect.Width, WindowedRect.Height) : (Monitors[0].Width, Monitors[0].Height);

        public void SetMode(WindowMode mode, PixelRect? windowed = null)
        {
            Mode = mode;
            // Without a rectangle the old one stays, so a switch to borderless does not lose the
            // windowed place.
            if (windowed is { } r)
            {
                WindowedRect = r;
            }

            Calls.Add(windowed is { } w ? $"{mode} {w.X},{w.Y} {w.Width}x{w.Height}" : $"{mode}");
        }

        public void SetVSync(bool on) => Calls.Add(on ? "vsync on" : "vsync off");
    }

    /// <summary>
    /// Registers the fake before the options are first asked for, so they find it when they look
    /// for a window. The caller owns the returned world and must dispose it.
    /// </summary>
    private static (TestWorld World, FakeWindow Window, PlayerOptions Options) Start(ISettingsStore store)
    {
        var world = new TestWorld(settings: store);
        var window = new FakeWindow();
        world.Engine.Services.Set<IWindowControl>(window);
        return (world, window, PlayerOptions.Of(world.Engine));
    }

    /// <summary>
    /// Writes all four window entries, because a remembered place is only whole with position and
    /// size together.
    /// </summary>
    private static MemorySettingsStore Remembered(PixelRect r)
    {
        var store = new MemorySettingsStore();
        store.SetInt(OptionKeys.WindowX, r.X);
        store.SetInt(OptionKeys.WindowY, r.Y);
        store.SetInt(OptionKeys.WindowWidth, r.Width);
        store.SetInt(OptionKeys.WindowHeight, r.Height);
        return store;
    }

    [Fact]
    public void Every_option_comes_back_after_a_restart_through_the_settings_file()
    {
        var (world, window, o) = Start(new JsonFileSettingsStore(FilePath));
        using (world)
        {
            // Set before the mode changes: this is the windowed place that must outlive the switch
            // to borderless and the restart. Like the values below, it differs from what the other
            // tests expect as defaults, so a lost entry cannot pass unnoticed.
            window.WindowedRect = new PixelRect(200, 150, 1600, 900);
            o.SetMode(WindowMode.Borderless);
            o.VSync = false;
            o.FrameCap = 144;
            o.HeadBob = false;
            o.CameraRoll = false;
            o.MasterVolume = 0.4f;
            o.EffectsVolume = 0.3f;
            o.MenuVolume = 0.2f;
            o.SetFieldOfView("Arena", 95f);
            o.SetFieldOfView("Kit", 104f);
        }

        // A new store on the same path has only the file to go by, nothing from the first world's
        // memory.
        var (again, window2, o2) = Start(new JsonFileSettingsStore(FilePath));
        using (again)
        {
            Assert.Equal(WindowMode.Borderless, o2.Mode);
            Assert.Equal(new PixelRect(200, 150, 1600, 900), o2.WindowedRect);
            Assert.False(o2.VSync);
            Assert.Equal(144, o2.FrameCap);
            Assert.False(o2.HeadBob);
            Assert.False(o2.CameraRoll);
            Assert.Equal(95f, o2.FieldOfView("Arena", 80f));
            Assert.Equal(104f, o2.FieldOfView("Kit", 65f));
            // The volumes reach the engine's mixing as soon as the options are read.
            Assert.Equal((0.4f, 0.3f, 0.2f), (again.Engine.MasterVolume, again.Engine.EffectsVolume, again.Engine.MenuVolume));
            o2.ApplyWindow(commandLine: null);
            // The exact list also shows that reading the options above did not touch the window.
            Assert.Equal(["vsync off", "Borderless 200,150 1600x900"], window2.Calls);
            Assert.DoesNotContain(again.LogSink.Lines, l => l.Level == LogLevel.Warning);

            // Back in a window, the remembered place comes back.
            o2.ToggleFullScreen();
            Assert.Equal("Windowed 200,150 1600x900", window2.Calls[^1]);
        }
    }

    [Theory]
    [InlineData("Options.WindowMode", "{\"string\": \"maximised\"}", "{\"string\":\"windowed\"}")]
    [InlineData("Options.WindowMode", "{\"int\": 2}", "{\"string\":\"windowed\"}")]
    [InlineData("Options.VSync", "{\"int\": 5}", "{\"int\":1}")]
    [InlineData("Options.FrameCap", "{\"int\": 75}", "{\"int\":0}")]
    [InlineData("Options.FrameCap", "{\"string\": \"60\"}", "{\"int\":0}")]
    [InlineData("Options.HeadBob", "{\"float\": 1}", "{\"int\":1}")]
    [InlineData("Options.Arena.FieldOfView", "{\"float\": 500}", "{\"float\":80}")]
    [InlineData("Options.Arena.FieldOfView", "{\"float\": \"NaN\"}", "{\"float\":80}")]
    [InlineData("Options.EffectsVolume", "{\"float\": -0.5}", "{\"float\":1}")]
    [InlineData("Volume", "{\"string\": \"loud\"}", "{\"float\":1}")]
    [InlineData("Volume", "{\"float\": -5}", "{\"float\":1}")]
    [InlineData("Volume", "{\"float\": \"NaN\"}", "{\"float\":1}")]
    [InlineData("Volume", "{\"float\": \"-Infinity\"}", "{\"float\":1}")]
    [InlineData("Options.WindowWidth", "{\"int\": 12}", null)]
    [InlineData("Options.WindowX", "{\"int\": -2147483648}", null)]
    [InlineData("Options.WindowY", "{\"int\": 2147483647}", null)]
    public void A_damaged_entry_reads_its_default_with_one_warning_the_file_then_says_so_and_the_rest_is_kept(string key, string json, string? storedAfter)
    {
        // Two sound entries stand beside the damaged one to show that one bad value does not cost
        // the others.
        var entries = new Dictionary<string, string> { ["Options.FrameCap"] = "{\"int\": 30}", ["Options.MenuVolume"] = "{\"float\": 0.5}" };
        // Assigning by key replaces the sound FrameCap entry in the FrameCap cases, so the file
        // never holds the same key twice.
        entries[key] = json;
        File.WriteAllText(FilePath, "{" + string.Join(", ", entries.Select(e => $"\"{e.Key}\": {e.Value}")) + "}");
        var (world, _, o) = Start(new JsonFileSettingsStore(FilePath));
        using (world)
        {
            var d = (Mode: o.Mode, o.VSync, o.HeadBob, Fov: o.FieldOfView("Arena", 80f), Effects: o.EffectsVolume, Master: o.MasterVolume, o.WindowedRect);
            // The rectangle is null in each case: either no window entry exists, or a single
            // damaged one does, which makes no rectangle.
            Assert.Equal((WindowMode.Windowed, true, true, 80f, 1f, 1f, (PixelRect?)null), d);
            Assert.Equal(key == "Options.FrameCap" ? 0 : 30, o.FrameCap);
            Assert.Equal(0.5f, o.MenuVolume);
            // A second read of the same option must not warn again; the count below would be two.
            o.FieldOfView("Arena", 80f);
            var warnings = world.LogSink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
            Assert.Single(warnings);
            Assert.Contains($"'{key}'", warnings[0], StringComparison.Ordinal);
            // A null storedAfter marks entries without a default value of their own. For those the
            // warning says none is used, and the entry must be gone from the file.
            Assert.Contains(storedAfter is null ? "; using none (" : "; using ", warnings[0], StringComparison.Ordinal);
        }

        // The warning told the truth: the file holds what the game used, and the next start is quiet.
        using var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        var found = saved.RootElement.TryGetProperty(key, out var value);
        // Whitespace is stripped so that the comparison rests on the stored type and value, not on
        // how the file is indented. A missing entry compares as null.
        Assert.Equal(storedAfter, found ? value.GetRawText().Replace(" ", "").Replace("\n", "").Replace("\r", "") : null);
        var (again, _, o2) = Start(new JsonFileSettingsStore(FilePath));
        using (again)
        {
            o2.FieldOfView("Arena", 80f);
            Assert.DoesNotContain(again.LogSink.Lines, l => l.Level == LogLevel.Warning);
        }
    }

    [Fact]
    public void The_command_line_window_wins_for_its_run_and_leaves_the_stored_choice_alone()
    {
        var store = Remembered(new PixelRect(40, 40, 1024, 768));
        store.SetString(OptionKeys.WindowMode, "fullscreen");
        var (world, window, o) = Start(store);
        using (world)
        {
            // --window 800x600: the window opened at that size, nothing is switched.
            o.ApplyWindow(WindowMode.Windowed);
            // Only vertical sync is applied, on by default as the store has no entry for it.
            Assert.Equal(["vsync on"], window.Calls);
            window.WindowedRect = new PixelRect(0, 0, 800, 600);
            // Remembering the window during a command-line run must not replace the stored 1024 x
            // 768 with 800 x 600.
            o.RememberWindow();
            Assert.Equal("fullscreen", store.GetString(OptionKeys.WindowMode));
            Assert.Equal(1024, store.GetInt(OptionKeys.WindowWidth));

            // A choice made during the run is the player's and is kept.
            o.SetMode(WindowMode.Windowed);
            Assert.Equal("windowed", store.GetString(OptionKeys.WindowMode));
        }
    }

    [Fact]
    public void A_remembered_window_whose_monitor_is_gone_opens_on_the_one_there_is()
    {
        // x = 2500 lies past the right edge of the fake's only monitor, which is 1920 wide.
        var store = Remembered(new PixelRect(2500, 200, 1280, 720));
        var (world, window, o) = Start(store);
        using (world)
        {
            o.ApplyWindow(commandLine: null);
            // Centred: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 = 180, with the size kept.
            Assert.Equal("Windowed 320,180 1280x720", window.Calls[^1]);
        }
    }
}
