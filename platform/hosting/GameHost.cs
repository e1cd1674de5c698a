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

    public string DataDir { get; init; } = AppPaths.DataDir();

    public int WindowWidth { get; init; } = 1280;

    public int WindowHeight { get; init; } = 720;

    public bool FullScreen { get; init; }

    public string? ScreenshotPath { get; init; }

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

    /// <summary>Runs until the frame count is reached, the game quits or the window closes; returns the exit code.</summary>
    public int Run()
    {
        Directory.CreateDirectory(_options.DataDir);
        using var fileLog = new FileLogSink(AppPaths.LogFile(_options.DataDir));
        var console = new ConsoleLogSink(_options.Verbose);
        Log.AddSink(fileLog);
        Log.AddSink(console);
        try
        {
            return RunLogged();
        }
        finally
        {
            Log.RemoveSink(console);
            Log.RemoveSink(fileLog);
        }
    }

    private int RunLogged()
    {
        Log.Info($"Starting on the {_backend.Name} backend, scene '{_options.Scene}', data in '{_options.DataDir}'.");
        var settings = new JsonFileSettingsStore(AppPaths.Settings(_options.DataDir));
        using var engine = new Engine(new EngineOptions
        {
            Settings = settings,
            Input = _backend.Input,
            Seed = _options.Seed ?? Environment.TickCount,
        });
        engine.Renderer = _backend.Renderer;
        // Before the backend, so one that knows the device's language better can still say so.
        engine.Screen.SystemLanguage = ScreenInfo.LanguageFromEnvironment(Environment.GetEnvironmentVariable);
        _backend.Attach(engine);
        foreach (var s in _setup)
        {
            s(engine);
        }

        if (!engine.Scenes.IsRegistered(_options.Scene))
        {
            Log.Error($"No scene named '{_options.Scene}'. Known scenes: {string.Join(", ", engine.Scenes.Names)}.");
            return 2;
        }

        engine.Scenes.Load(_options.Scene);
        var clock = new StopwatchClock();
        var last = clock.Seconds;
        while (!engine.QuitRequested && !_backend.ShouldClose && (_options.Frames is null || FramesRun < _options.Frames))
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
        }

        var code = 0;
        if (_options.ScreenshotPath is { } shot)
        {
            code = _backend.SaveScreenshot(Path.GetFullPath(shot)) ? 0 : 1;
        }

        foreach (var s in _shutdown)
        {
            s(engine);
        }

        Log.Info($"Stopped after {FramesRun} frames.");
        return code;
    }
}
