namespace FeralArena.Platform;

/// <summary>
/// The persistent key-value settings store: 32-bit integers, 32-bit floats and strings by
/// case-sensitive key. An absent key (or one holding another type) reads 0, 0.0 or "".
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    int GetInt(string key, int fallback = 0);

    float GetFloat(string key, float fallback = 0f);

    string GetString(string key, string fallback = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes pending changes now.</summary>
    void Flush();

    /// <summary>Called once per frame; a store that persists writes its changes at most now and then.</summary>
    void Tick(double elapsedSeconds);
}

/// <summary>The kind of value a key holds.</summary>
public enum SettingKind
{
    Int,
    Float,
    String,
}

/// <summary>One stored value.</summary>
public readonly record struct SettingValue(SettingKind Kind, int Int, float Float, string? String)
{
    public static SettingValue Of(int v) => new(SettingKind.Int, v, 0f, null);

    public static SettingValue Of(float v) => new(SettingKind.Float, 0, v, null);

    public static SettingValue Of(string v) => new(SettingKind.String, 0, 0f, v);
}

/// <summary>A store kept in memory only; tests use it, and it is the base of the file store.</summary>
public class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, SettingValue> _values = new(StringComparer.Ordinal);

    /// <summary>True when something changed since the last save.</summary>
    protected bool Dirty { get; set; }

    public IReadOnlyDictionary<string, SettingValue> Values => _values;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Int : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.Float : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == SettingKind.String ? v.String! : fallback;

    public void SetInt(string key, int value) => Put(key, SettingValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, SettingValue.Of(value));

    public void SetString(string key, string value) => Put(key, SettingValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            Dirty = true;
        }
    }

    public virtual void Flush()
    {
    }

    public virtual void Tick(double elapsedSeconds)
    {
    }

    /// <summary>Replaces the contents without marking them changed (a load).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        _values.Clear();
        foreach (var (k, v) in values)
        {
            _values[k] = v;
        }

        Dirty = false;
    }

    private void Put(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
        {
            // The menu stores the volume every frame; an unchanged value is no change.
            return;
        }

        _values[key] = value;
        Dirty = true;
    }
}

/// <summary>Shortcuts to the running engine's settings store, for components.</summary>
public static class Prefs
{
    public static bool HasKey(string key) => Engine.Current.Settings.HasKey(key);

    public static int GetInt(string key, int fallback = 0) => Engine.Current.Settings.GetInt(key, fallback);

    public static float GetFloat(string key, float fallback = 0f) => Engine.Current.Settings.GetFloat(key, fallback);

    public static string GetString(string key, string fallback = "") => Engine.Current.Settings.GetString(key, fallback);

    public static void SetInt(string key, int value) => Engine.Current.Settings.SetInt(key, value);

    public static void SetFloat(string key, float value) => Engine.Current.Settings.SetFloat(key, value);

    public static void SetString(string key, string value) => Engine.Current.Settings.SetString(key, value);

    public static void Save() => Engine.Current.Settings.Flush();
}
