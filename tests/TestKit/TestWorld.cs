using FeralArena.Platform;

namespace FeralArena.TestKit;

/// <summary>
/// A headless engine with an empty scene, scripted input, an in-memory settings store and a
/// captured log. Tests build objects into <see cref="Scene"/> and step frames at a fixed time.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1, ISettingsStore? settings = null, string sceneName = "Test", bool emptyScene = true)
    {
        Settings = settings ?? new MemorySettingsStore();
        Engine = new Engine(new EngineOptions { Settings = Settings, Input = Input, Seed = seed });
        Engine.AddLogSink(LogSink);
        if (emptyScene)
        {
            Engine.Scenes.CreateEmpty(sceneName);
        }
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; } = new();

    public ISettingsStore Settings { get; }

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>The frame time that <see cref="Step(int)"/> uses unless told otherwise (seconds).</summary>
    public double FrameTime { get; set; } = 0.02;

    public Scene Scene => Engine.Scenes.Active ?? throw new InvalidOperationException("No scene is active.");

    /// <summary>Error lines logged so far (isolated exceptions among them).</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            var list = new List<string>();
            foreach (var (level, message) in LogSink.Lines)
            {
                if (level == LogLevel.Error)
                {
                    list.Add(message);
                }
            }

            return list;
        }
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(FrameTime);
        }
    }

    public void Step(int frames, double frameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Engine.Frame(frameTime);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var until = Engine.Time.ElapsedPrecise + seconds - 1e-9;
        while (Engine.Time.ElapsedPrecise < until)
        {
            Engine.Frame(FrameTime);
        }
    }

    /// <summary>Makes an object in the active scene with the given components attached in order.</summary>
    public GameObject Spawn(string name, params Component[] components)
    {
        var obj = new GameObject(name);
        foreach (var c in components)
        {
            obj.AddComponent(c);
        }

        return obj;
    }

    public void Dispose()
    {
        Engine.Dispose();
    }
}
