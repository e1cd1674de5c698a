using System.Runtime.InteropServices;

namespace FeralArena.Platform;

/// <summary>How one run is set up; the app fills it from its command line.</summary>
public sealed record HostOptions
{
    public string Scene { get; init; } = "Main";

    public bool Headless { get; init; }

    /// <summary>Quit after this many frames; run until closed when null.</summary>
    public long? Frames { get; init; }

    /// <summary>Deterministic frame time in seconds; real time when null.</summary>
    public double? FixedDeltaTime { get; init; }

    public int? Seed { get; init; }

    /// <summary>The data folder; the platform's default (see <see cref="AppPaths.DataDir"/>) when null.</summary>
    public string? DataDir { get; init; }

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    /// <summary>The command line asked for full screen: it wins over the stored window for this run.</summary>
    public bool FullScreen { get; init; }

    /// <summary>The command line gave the window's size: a window of that size for this run, whatever is stored.</summary>
    public bool WindowSizeGiven { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>After the first frame, open the scene's options screen on the page of this title (pictures of it).</summary>
    public string? OpenOptions { get; init; }

    public bool Verbose { get; init; }

    /// <summary>The program's version, written into recordings and checked by replays.</summary>
    public string Version { get; init; } = "";

    /// <summary>The command-line options that change the run (name without dashes, value), as a recording keeps them.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> RunOptions { get; init; } = [];

    /// <summary>Write the run's recording to this file as it plays; null for none.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play this recording instead of the devices: its seed, settings, screen, frame times and input.</summary>
    public ReplayFile? Replay { get; init; }

    /// <summary>Keep the session's input in memory, so F9 or a crash can save it for a replay.</summary>
    public bool KeepSession { get; init; } = true;
}

/// <summary>
/// Runs the engine on a backend: sets up the data folder, log and settings, loads the first
/// scene, steps frames and shuts down cleanly (settings flushed, services drained).
/// </summary>
public sealed class GameHost
{
    private readonly HostOptions _options;
    private readonly IPlatformBackend _backend;
    private readonly List<Action<Engine>> _setup = [];
    private readonly List<Action<Engine>> _shutdown = [];
    // The process's window and X connection are one: the game that runs them, for AbortRun.
    private static GameHost? s_running;
    private Engine? _engine;
    private FileLogSink? _fileLog;
    private string? _readOnlyDir;
    private int _aborted;

    public GameHost(HostOptions options, IPlatformBackend backend)
    {
        _options = options;
        _backend = backend;
    }

    /// <summary>Runs after the engine is made, before the first scene loads (scene registration, services).</summary>
    public GameHost OnSetup(Action<Engine> setup)
    {
        _setup.Add(setup);
        return this;
    }

    /// <summary>Runs after the last frame, before the engine goes (drain queues).</summary>
    public GameHost OnShutdown(Action<Engine> shutdown)
    {
        _shutdown.Add(shutdown);
        return this;
    }

    /// <summary>The key that saves the session so far for a replay ("replay-&lt;time&gt;.far" in the data folder).</summary>
    public const Key ReportKey = Key.F9;

    /// <summary>Frames run by the last <see cref="Run"/>.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// The data folder of this run, absolute, once <see cref="Run"/> has checked that it can be
    /// written; null when it cannot (settings then live in memory and nothing is saved).
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>Runs until the frame count is reached, the game quits, the window closes or a quit signal comes; returns the exit code.</summary>
    public int Run()
    {
        using var signals = new QuitSignals();
        var console = new ConsoleLogSink(_options.Verbose);
        Log.AddSink(console);
        s_running = this;
        try
        {
            var dir = AppPaths.DataDir(_options.DataDir, out var problem);
            problem ??= DataFiles.WritableFolderProblem(dir!);
            if (problem is not null)
            {
                // A folder that cannot be written may still be read: its settings are used, not saved.
                _readOnlyDir = dir is not null && Directory.Exists(dir) ? dir : null;
                ISettingsStore store = _readOnlyDir is null ? new MemorySettingsStore() : new JsonFileSettingsStore(AppPaths.Settings(_readOnlyDir), readOnly: true);
                Log.Warn(store is JsonFileSettingsStore { FileRead: true }
                    ? $"The data folder cannot be used: {problem}. The settings in it were read and are kept in memory for this run; nothing is saved."
                    : $"The data folder cannot be used: {problem}. Settings are kept in memory for this run and nothing is saved.");
                return RunLogged(signals, () => store);
            }

            DataDir = dir;
            try
            {
                _fileLog = new FileLogSink(AppPaths.LogFile(dir!));
                Log.AddSink(_fileLog);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"No log file: {e.Message}; the log goes to the console only.");
            }

            return RunLogged(signals, () => new JsonFileSettingsStore(AppPaths.Settings(DataDir!)));
        }
        finally
        {
            Interlocked.CompareExchange(ref s_running, null, this);
            Log.RemoveSink(console);
            if (_fileLog is not null)
            {
                Log.RemoveSink(_fileLog);
                _fileLog.Dispose();
                _fileLog = null;
            }
        }
    }

    /// <summary>
    /// Ends the process from inside a frame when the window's display is gone (a killed X
    /// server): <paramref name="reason"/> as one error line, the settings and queued analytics
    /// saved as at a quit, and exit code 1. Returns only when no game is running.
    /// </summary>
    public static void AbortRun(string reason)
    {
        if (s_running is not { } host || Interlocked.Exchange(ref host._aborted, 1) != 0)
        {
            return;
        }

        Log.Error(reason);
        if (host._engine is { } engine)
        {
            try
            {
                engine.Settings.Flush();
                foreach (var s in host._shutdown)
                {
                    s(engine);
                }
            }
            catch (Exception e)
            {
                Log.Error("Could not save on the way out", e);
            }

            Log.Info($"Stopped after {host.FramesRun} frames: the display is gone.");
        }

        host._fileLog?.Dispose();
        Environment.Exit(1);
    }

    private int RunLogged(QuitSignals signals, Func<ISettingsStore> settingsOfTheFolder)
    {
        Log.Info($"Starting on the {_backend.Name} backend, scene '{_options.Scene}', data in '{DataDir ?? (_readOnlyDir is { } ro ? ro + " (read only)" : "memory only")}'.");
        var replayFile = _options.Replay;
        ISettingsStore settings = replayFile is not null ? RecordedSettings(replayFile.Header) : settingsOfTheFolder();
        var seed = replayFile?.Header.Seed ?? _options.Seed ?? Environment.TickCount;
        using var engine = new Engine(new EngineOptions
        {
            Settings = settings,
            Input = _backend.Input,
            Seed = seed,
        });
        _engine = engine;
        engine.Renderer = _backend.Renderer;
        // Before the backend, so one that knows the device's language better can still say so.
        engine.Screen.SystemLanguage = ScreenInfo.LanguageFromEnvironment(Environment.GetEnvironmentVariable);
        _backend.Attach(engine);
        if (_options.WindowSizeGiven && engine.Services.Get<IWindowControl>() is null)
        {
            // Without a window the screen is the one asked for.
            engine.Screen.Width = _options.WindowWidth;
            engine.Screen.Height = _options.WindowHeight;
        }

        foreach (var s in _setup)
        {
            s(engine);
        }

        if (!engine.Scenes.IsRegistered(_options.Scene))
        {
            Log.Error($"No scene named '{_options.Scene}'. Known scenes: {string.Join(", ", engine.Scenes.Names)}.");
            return 2;
        }

        var options = PlayerOptions.Of(engine);
        options.ApplyWindow(_options.FullScreen ? WindowMode.FullScreen : _options.WindowSizeGiven ? WindowMode.Windowed : null);
        if (SafeAreaProblem(engine) is { } unsafeArea)
        {
            Log.Error(unsafeArea);
            return 2;
        }

        engine.Scenes.Load(_options.Scene);
        using var recorder = replayFile is null ? StartRecording(engine, seed) : null;
        if (replayFile is not null)
        {
            StartReplay(engine, replayFile);
        }
        else if (recorder is null && _options.RecordPath is not null)
        {
            return 2;
        }

        try
        {
            return RunFrames(engine, signals, options, recorder);
        }
        catch (Exception) when (recorder is { KeepsSession: true })
        {
            SaveSession(engine, recorder, "the game stopped on an error", crashed: true);
            throw;
        }
    }

    private int RunFrames(Engine engine, QuitSignals signals, PlayerOptions options, InputRecorder? recorder)
    {
        var replay = engine.Replay;
        var clock = new StopwatchClock();
        var pump = _backend.Input as IInputPump;
        var pacer = new FramePacer(clock, s => FramePacer.SleepOn(clock, s, pump));
        var last = clock.Seconds;
        while (!engine.QuitRequested && !_backend.ShouldClose && !signals.Received && (_options.Frames is null || FramesRun < _options.Frames))
        {
            double dt;
            if (replay is not null)
            {
                if (!replay.TryBeginFrame(out dt))
                {
                    break;
                }
            }
            else if (_options.FixedDeltaTime is { } fixedDt)
            {
                dt = fixedDt;
            }
            else
            {
                var now = clock.Seconds;
                dt = now - last;
                last = now;
            }

            engine.Frame(dt);
            FramesRun++;
            if (FramesRun == 1 && _options.OpenOptions is { } page)
            {
                OpenOptions(engine, page);
            }
            if (engine.Input.GetKeyDown(Key.F11))
            {
                options.ToggleFullScreen();
            }

            if (recorder is not null && engine.Input.RawKeyDown(ReportKey))
            {
                SaveSession(engine, recorder, $"{ReportKey} was pressed", crashed: false);
            }

            // Headless runs go as fast as they can.
            if (!_options.Headless)
            {
                pacer.EndFrame(options.FrameCap);
            }
        }

        options.RememberWindow();
        var digest = StateDigest.Of(engine);
        Log.Info($"State digest after {FramesRun} frames: {StateDigest.Text(digest)}.");
        recorder?.Finish(digest);
        if (replay is not null)
        {
            EndReplay(replay, digest);
        }

        var code = 0;
        if (_options.ScreenshotPath is { } shot && !_backend.SaveScreenshot(Path.GetFullPath(shot)))
        {
            code = 1;
        }

        foreach (var s in _shutdown)
        {
            s(engine);
        }

        Log.Info(signals.Name is { } signal ? $"Stopped by {signal} after {FramesRun} frames." : $"Stopped after {FramesRun} frames.");
        return code;
    }

    /// <summary>Null when the simulated safe area lies on the screen this run draws on (the monitor's, in full screen); else why not.</summary>
    private static string? SafeAreaProblem(Engine engine)
    {
        if (engine.Screen.SafeAreaOverride is not { } safe)
        {
            return null;
        }

        var window = engine.Services.Get<IWindowControl>();
        var (w, h) = window?.ScreenSize ?? (engine.Screen.Width, engine.Screen.Height);
        if (safe.XMax <= w && safe.YMax <= h)
        {
            return null;
        }

        var what = window?.Mode switch
        {
            WindowMode.FullScreen => "full screen",
            WindowMode.Borderless => "borderless window",
            _ => "window",
        };
        return $"The safe area {safe.X},{safe.Y},{safe.Width},{safe.Height} does not fit the {w}x{h} {what} of this run; give a --safe-area inside it.";
    }

    private static MemorySettingsStore RecordedSettings(ReplayHeader header)
    {
        // The player's own settings stay as they are: a replay neither reads nor writes them.
        var store = new MemorySettingsStore();
        foreach (var (key, v) in header.Settings)
        {
            switch (v.Kind)
            {
                case SettingKind.Int:
                    store.SetInt(key, v.Int);
                    break;
                case SettingKind.Float:
                    store.SetFloat(key, v.Float);
                    break;
                default:
                    store.SetString(key, v.String ?? "");
                    break;
            }
        }

        return store;
    }

    private InputRecorder? StartRecording(Engine engine, int seed)
    {
        if (!_options.KeepSession && _options.RecordPath is null)
        {
            return null;
        }

        var header = ReplayHeader.Of(engine, _options.Version, seed, _options.Scene, _options.RunOptions);
        try
        {
            var recorder = new InputRecorder(header, _options.KeepSession, _options.RecordPath);
            engine.Recorder = recorder;
            if (recorder.FilePath is { } path)
            {
                Log.Info($"Recording the run to '{path}'.");
            }

            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot record to '{Path.GetFullPath(_options.RecordPath!)}': {e.Message}");
            return null;
        }
    }

    private void StartReplay(Engine engine, ReplayFile file)
    {
        var h = file.Header;
        h.ApplyScreen(engine.Screen);
        engine.Replay = new ReplayInput(file);
        if (h.Version != _options.Version)
        {
            Log.Warn($"Replay: it was recorded by version {(h.Version.Length > 0 ? h.Version : "(none)")}, this is {_options.Version}; it may not play the same.");
        }

        if (file.Damage is { } damage)
        {
            Log.Warn($"Replay: {damage}; it plays its {file.FrameCount} whole frames.");
        }

        Log.Info($"Replaying {file.FrameCount} frames of scene '{h.Scene}' with seed {h.Seed}.");
    }

    private void EndReplay(ReplayInput replay, ulong digest)
    {
        var file = _options.Replay!;
        if (replay.Frames == file.FrameCount && file.FinalDigest is { } recorded)
        {
            if (recorded == digest)
            {
                Log.Info($"Replay: it ends in the recorded state ({StateDigest.Text(digest)}).");
            }
            else
            {
                Log.Warn($"Replay: it ends in another state than the recorded run ({StateDigest.Text(digest)}, recorded {StateDigest.Text(recorded)}).");
            }
        }
    }

    /// <summary>Writes the session kept so far to the data folder and says where; null when it cannot.</summary>
    private string? SaveSession(Engine engine, InputRecorder recorder, string why, bool crashed)
    {
        if (DataDir is null)
        {
            Log.Warn($"Replay: {why}, but there is no data folder to save the session to.");
            return null;
        }

        try
        {
            // Stopped inside a frame, the state is no frame's end: nothing to compare a replay with.
            var path = recorder.SaveSession(DataDir, crashed ? null : StateDigest.Of(engine), DateTime.UtcNow);
            var line = $"Replay: {why}; the session so far ({recorder.Frames} frames) is saved to '{path}' (play it with --replay).";
            if (crashed)
            {
                Log.Error(line);
            }
            else
            {
                Log.Info(line);
            }

            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Replay: {why}, but the session could not be saved: {e.Message}");
            return null;
        }
    }

    private static void OpenOptions(Engine engine, string page)
    {
        var screens = new List<OptionsScreen>();
        engine.Scenes.Active?.FindComponents(screens);
        if (screens.Count == 0)
        {
            Log.Warn($"The scene '{engine.Scenes.Active?.Name}' has no options screen to open.");
            return;
        }

        var index = screens[0].Pages.FindIndex(p => p.Title.Equals(page, StringComparison.OrdinalIgnoreCase));
        screens[0].Open(Math.Max(0, index));
    }
}

/// <summary>
/// Turns SIGINT, SIGTERM and SIGHUP into a normal quit at the end of the frame, so settings and
/// queued analytics are saved. A second SIGINT ends the process at once, for a game that hangs.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile string? _name;

    public QuitSignals()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser())
        {
            return;
        }

        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
    }

    public bool Received => _name is not null;

    /// <summary>The signal that asked for the quit, if one did.</summary>
    public string? Name => _name;

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Ctrl+C pressed again means it: let it end the process. Other signals that follow the
        // first (a closed terminal's SIGHUP after a SIGTERM) must not cut the save short.
        if (_name is not null && context.Signal == PosixSignal.SIGINT)
        {
            return;
        }

        context.Cancel = true;
        _name ??= context.Signal.ToString();
    }
}
