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
                return RunLogged(signals, store);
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

            return RunLogged(signals, new JsonFileSettingsStore(AppPaths.Settings(DataDir!)));
        }
        finally
        {
            s_running = null;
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

    private int RunLogged(QuitSignals signals, ISettingsStore settings)
    {
        Log.Info($"Starting on the {_backend.Name} backend, scene '{_options.Scene}', data in '{DataDir ?? (_readOnlyDir is { } ro ? ro + " (read only)" : "memory only")}'.");
        using var engine = new Engine(new EngineOptions
        {
            Settings = settings,
            Input = _backend.Input,
            Seed = _options.Seed ?? Environment.TickCount,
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
        var clock = new StopwatchClock();
        var pacer = new FramePacer(clock, s => FramePacer.SleepOn(clock, s));
        var last = clock.Seconds;
        while (!engine.QuitRequested && !_backend.ShouldClose && !signals.Received && (_options.Frames is null || FramesRun < _options.Frames))
        {
            double dt;
            if (_options.FixedDeltaTime is { } fixedDt)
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

            // Headless runs go as fast as they can.
            if (!_options.Headless)
            {
                pacer.EndFrame(options.FrameCap);
            }
        }

        options.RememberWindow();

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
