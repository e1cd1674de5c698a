namespace FeralArena.Platform;

/// <summary>
/// Scenes registered by name and built in C#. A load asked for during a frame takes effect at
/// the start of the next one, after input is read.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Engine _engine;
    private string? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>Raised after a scene has been built and woken.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Raised before the old scene goes.</summary>
    public event Action<Scene>? Unloading;

    public Scene? Active { get; private set; }

    public string ActiveName => Active?.Name ?? "";

    public string? PendingLoad => _pending;

    public IEnumerable<string> Names => _builders.Keys;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene? TargetScene => Active;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the active scene after this frame.</summary>
    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}' is registered (known: {string.Join(", ", _builders.Keys)}).", nameof(name));
        }

        _pending = name;
    }

    /// <summary>Builds the active scene anew after this frame.</summary>
    public void ReloadActive()
    {
        if (Active is not null)
        {
            _pending = Active.Name;
        }
    }

    /// <summary>Replaces the active scene now; hosts and tests call it between frames.</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            throw new ArgumentException($"No scene named '{name}' is registered (known: {string.Join(", ", _builders.Keys)}).", nameof(name));
        }

        return Replace(name, builder);
    }

    /// <summary>Makes an empty active scene, for tests and tools that build objects by hand.</summary>
    public Scene CreateEmpty(string name) => Replace(name, static _ => { });

    internal void ApplyPending()
    {
        if (_pending is null)
        {
            return;
        }

        var name = _pending;
        _pending = null;
        Replace(name, _builders[name]);
    }

    internal void UnloadActive()
    {
        if (Active is null)
        {
            return;
        }

        var old = Active;
        Unloading?.Invoke(old);
        _engine.Routines.Clear();
        old.Unload();
        Active = null;
        // Bindings belong to the game whose scene this was; the next scene puts in its own.
        _engine.Input.Actions = null;
        _engine.Settings.Flush();
    }

    private Scene Replace(string name, Action<Scene> builder)
    {
        UnloadActive();
        var scene = new Scene(_engine, name);
        Active = scene;
        var lifecycle = _engine.Lifecycle;
        lifecycle.Defer();
        scene.IsBuilding = true;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Error($"Exception while building scene '{name}'", e);
        }
        finally
        {
            scene.IsBuilding = false;
            lifecycle.Resume();
        }

        Loaded?.Invoke(scene);
        return scene;
    }
}

/// <summary>Shortcuts to the running engine's scenes, for components.</summary>
public static class Scenes
{
    public static string ActiveName => Engine.Current.Scenes.ActiveName;

    public static Scene? Active => Engine.Current.Scenes.Active;

    public static void Load(string name) => Engine.Current.Scenes.Load(name);

    public static void ReloadActive() => Engine.Current.Scenes.ReloadActive();
}
