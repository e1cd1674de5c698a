using System.Diagnostics;

namespace FeralArena.Platform;

/// <summary>What an engine is made with; every part has a headless default.</summary>
public sealed class EngineOptions
{
    public ISettingsStore? Settings { get; init; }

    public IInputSource? Input { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>Measure the time of each frame phase into <see cref="Engine.LastFrame"/>.</summary>
    public bool ProfilePhases { get; init; }
}

/// <summary>Time spent in each phase of the last frame, in stopwatch ticks.</summary>
public struct FrameProfile
{
    public long Input;
    public long SceneLoad;
    public long Starts;
    public long Fixed;
    public long Update;
    public long Routines;
    public long LateUpdate;
    public long Present;
    public long Render;
    public long EndOfFrame;
    public int FixedSteps;

    public readonly long Total => Input + SceneLoad + Starts + Fixed + Update + Routines + LateUpdate + Present + Render + EndOfFrame;
}

/// <summary>
/// The engine: one per run. It owns time, input, screen, scenes, the settings store, the random
/// source and the outside services, and runs frames in the documented order.
/// </summary>
public sealed class Engine : IDisposable
{
    // Flows with the code that made or last ran the engine (its thread, its awaits, the tasks and
    // threads it starts): two engines in one process (tests side by side) never see each other,
    // and the game's one engine, made on its main thread first, is everywhere it runs.
    private static readonly AsyncLocal<Engine?> s_current = new();
    private readonly bool _profile;
    private FrameProfile _profileData;
    private bool _disposed;
    // Real time run, paused or not: what the settings store times its writes by.
    private double _realElapsed;
    private float _masterVolume = 1f;
    private float _effectsVolume = 1f;
    private float _menuVolume = 1f;
    private float _musicVolume = 1f;
    private ILogSink[] _logSinks = [];

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Settings = options.Settings ?? new MemorySettingsStore();
        InputSource = options.Input ?? new ScriptedInput();
        Random = new RandomSource(options.Seed);
        _profile = options.ProfilePhases;
        Lifecycle = new Lifecycle();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        s_current.Value = this;
    }

    /// <summary>The running engine. Components reach time, input and scenes through it.</summary>
    public static Engine Current => s_current.Value ?? throw new InvalidOperationException("No engine is running.");

    public static Engine? CurrentOrNull => s_current.Value;

    public EngineTime Time { get; } = new();

    public InputState Input { get; } = new();

    public ScreenInfo Screen { get; } = new();

    public SceneManager Scenes { get; }

    public ISettingsStore Settings { get; }

    public RandomSource Random { get; }

    public IInputSource InputSource { get; set; }

    /// <summary>Keeps each frame's input as the input source hands it over (a recording); null for none.</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>Feeds recorded frames instead of polling the input source; null for a live run.</summary>
    public ReplayInput? Replay { get; set; }

    public ServiceRegistry Services { get; } = new();

    /// <summary>Navigation meshes baked by this engine's scenes, kept for a scene that loads the same static world again.</summary>
    internal NavMeshBakes NavMeshBakes { get; } = new();

    /// <summary>Draws the active scene at the end of the frame; null when headless.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool QuitRequested { get; private set; }

    public FrameProfile LastFrame => _profileData;

    /// <summary>Master volume of every sound of this engine, 0..1 (values outside are clamped); <see cref="AudioListener.Volume"/> reaches it.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Volume of the world's sounds under the master volume, 0..1 (clamped).</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Volume of the menus' sounds under the master volume, 0..1 (clamped).</summary>
    public float MenuVolume
    {
        get => _menuVolume;
        set => _menuVolume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Volume of the music under the master volume, 0..1 (clamped).</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>The volume of <paramref name="channel"/> under the master volume; the ambience is part of the world's sound.</summary>
    public float ChannelVolume(AudioChannel channel) => channel switch
    {
        AudioChannel.Menu => _menuVolume,
        AudioChannel.Music => _musicVolume,
        _ => _effectsVolume,
    };

    /// <summary>The sinks that hear the log while this engine runs; they go with it.</summary>
    internal ILogSink[] LogSinks => _logSinks;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Adds a sink that hears the log while this engine is the running one, until it is disposed.</summary>
    public void AddLogSink(ILogSink sink) => _logSinks = [.. _logSinks, sink];

    public void RemoveLogSink(ILogSink sink) => _logSinks = Array.FindAll(_logSinks, s => !ReferenceEquals(s, sink));

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time (clamped to the maximum).</summary>
    public void Frame(double deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (s_current.Value != this)
        {
            s_current.Value = this;
        }

        var dt = (float)Math.Clamp(deltaSeconds, 0.0, EngineTime.MaximumDeltaTime);
        var t = Time;
        t.FrameCount++;
        t.FrameDeltaTime = dt;
        _realElapsed += dt;
        // A paused world's clock stands (its routines' waits with it); the frame starts as it was last.
        if (Scenes.Active is not { Paused: true })
        {
            t.ElapsedPrecise += dt;
        }

        var mark = Stopwatch.GetTimestamp();
        Input.BeginFrame();
        if (Replay is { } replay)
        {
            replay.Apply(this);
        }
        else if (Recorder is { } recorder)
        {
            recorder.BeginFrame(this, dt);
            Input.Recording = recorder;
            try
            {
                InputSource.Poll(Input, Screen);
            }
            finally
            {
                Input.Recording = null;
            }

            recorder.EndFrame(Screen);
        }
        else
        {
            InputSource.Poll(Input, Screen);
        }

        Lap(ref _profileData.Input, ref mark);

        Scenes.ApplyPending();
        Lap(ref _profileData.SceneLoad, ref mark);

        var scene = Scenes.Active;
        if (scene is not null)
        {
            RunScene(scene, dt, ref mark);
        }
        else
        {
            Settings.Tick(_realElapsed);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Scenes.UnloadActive();
        Settings.Flush();
        _disposed = true;
        if (ReferenceEquals(s_current.Value, this))
        {
            s_current.Value = null;
        }

        _logSinks = [];
    }

    private void RunScene(Scene scene, float dt, ref long mark)
    {
        var t = Time;
        Lifecycle.RunStarts(scene);
        scene.RunSystemsEarly(dt);
        Lap(ref _profileData.Starts, ref mark);

        var paused = scene.Paused;
        if (paused)
        {
            // What the panel over the world took is not the world's to act on later.
            Input.DropStepPresses();
        }
        else
        {
            t.Accumulator += dt;
        }

        const double step = EngineTime.FixedDeltaTime;
        var steps = 0;
        while (!paused && t.Accumulator >= step - 1e-9 && steps < EngineTime.MaxFixedStepsPerFrame)
        {
            t.InFixedStep = true;
            Input.BeginStep();
            RunHook(scene.FixedUpdaters, Hook.FixedUpdate);
            scene.RunSystemsFixed(EngineTime.FixedDeltaTime);
            Input.EndStep();
            t.InFixedStep = false;
            t.Accumulator -= step;
            t.FixedStepCount++;
            steps++;
        }

        if (t.Accumulator >= step)
        {
            // Past the cap the game slows down instead of spiralling.
            t.Accumulator = 0;
        }

        _profileData.FixedSteps = steps;
        Lap(ref _profileData.Fixed, ref mark);

        RunHook(scene.Updaters, Hook.Update, paused);
        Lap(ref _profileData.Update, ref mark);

        if (!paused)
        {
            Routines.StepAll();
        }

        Lap(ref _profileData.Routines, ref mark);

        RunHook(scene.LateUpdaters, Hook.LateUpdate, paused);
        Lap(ref _profileData.LateUpdate, ref mark);

        scene.RunSystemsPresent(paused ? 0f : dt);
        Lap(ref _profileData.Present, ref mark);

        Renderer?.Render(scene);
        Lap(ref _profileData.Render, ref mark);

        scene.EndOfFrame();
        Settings.Tick(_realElapsed);
        Lap(ref _profileData.EndOfFrame, ref mark);
    }

    private static void RunHook(List<Component> list, Hook hook, bool paused = false)
    {
        // Components added during the phase wait for the next frame; removals wait for its end.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Runnable && (!paused || c.PausedToo))
            {
                Lifecycle.Invoke(c, hook);
            }
        }
    }

    private void Lap(ref long slot, ref long mark)
    {
        if (!_profile)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        slot = now - mark;
        mark = now;
    }
}

/// <summary>Draws a scene; the window backend provides one.</summary>
public interface IFrameRenderer
{
    void Render(Scene scene);
}

/// <summary>Outside services by type (analytics, advertisements, review, links).</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> _services = [];

    public void Set<T>(T service)
        where T : class => _services[typeof(T)] = service;

    public T? Get<T>()
        where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>()
        where T : class => Get<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered.");
}
