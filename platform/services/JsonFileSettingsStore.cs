using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace FeralArena.Platform;

/// <summary>
/// The settings store on disk: one JSON object of <c>"key": {"int"|"float"|"string": value}</c>.
/// Changes are written at most once per <see cref="MinWriteInterval"/> of wall time and on
/// <see cref="ISettingsStore.Flush"/>, always by writing a temporary file and renaming it over
/// the old one. A damaged file is set aside and the game starts on defaults.
/// </summary>
public sealed class JsonFileSettingsStore : MemorySettingsStore
{
    private readonly Stopwatch _sinceWrite = Stopwatch.StartNew();
    private bool _writeFailed;

    public JsonFileSettingsStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Read();
    }

    public string FilePath { get; }

    public TimeSpan MinWriteInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Number of times the file was written, for tests of coalescing.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Where a damaged file was moved, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    public override void Flush()
    {
        if (Dirty)
        {
            Write();
        }
    }

    public override void Tick(double elapsedSeconds)
    {
        if (Dirty && _sinceWrite.Elapsed >= MinWriteInterval)
        {
            Write();
        }
    }

    private void Read()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            Load(Parse(bytes));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or FormatException)
        {
            SetAside(e.Message);
        }
    }

    private static List<KeyValuePair<string, SettingValue>> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file does not hold a JSON object");
        }

        var result = new List<KeyValuePair<string, SettingValue>>();
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            result.Add(new(entry.Name, ParseValue(entry.Name, entry.Value)));
        }

        return result;
    }

    private static SettingValue ParseValue(string key, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                        return SettingValue.Of(i);
                    case "float" when p.Value.ValueKind == JsonValueKind.Number:
                        return SettingValue.Of(p.Value.GetSingle());
                    case "float" when p.Value.ValueKind == JsonValueKind.String
                        && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                        return SettingValue.Of(f);
                    case "string" when p.Value.ValueKind == JsonValueKind.String:
                        return SettingValue.Of(p.Value.GetString()!);
                }
            }
        }

        throw new FormatException($"the value of key '{key}' is not an int, float or string entry");
    }

    private void SetAside(string reason)
    {
        var aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(FilePath, aside);
            SetAsidePath = aside;
            Log.Warn($"Settings file '{FilePath}' is damaged ({reason}); moved it to '{aside}' and started on defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Settings file '{FilePath}' is damaged ({reason}) and could not be moved aside ({e.Message}); starting on defaults.");
        }

        Load([]);
    }

    private void Write()
    {
        var tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }

            File.Move(tmp, FilePath, overwrite: true);
            Dirty = false;
            WriteCount++;
            if (_writeFailed)
            {
                _writeFailed = false;
                Log.Info($"Settings are saved again to '{FilePath}'.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailed)
            {
                Log.Warn($"Could not save settings to '{FilePath}': {e.Message}; will retry.");
                _writeFailed = true;
            }
        }
        finally
        {
            _sinceWrite.Restart();
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(key);
                w.WriteStartObject();
                switch (v.Kind)
                {
                    case SettingKind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case SettingKind.Float when float.IsFinite(v.Float):
                        w.WriteNumber("float", v.Float);
                        break;
                    case SettingKind.Float:
                        w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.String);
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}

/// <summary>Where the game keeps its files.</summary>
public static class AppPaths
{
    public const string AppFolder = "feral-arena";

    /// <summary>The data folder: <paramref name="overrideDir"/>, else $XDG_DATA_HOME/feral-arena, else ~/.local/share/feral-arena.</summary>
    public static string DataDir(string? overrideDir = null)
    {
        if (!string.IsNullOrEmpty(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppFolder);
    }

    public static string Settings(string dataDir) => Path.Combine(dataDir, "settings.json");

    public static string Analytics(string dataDir) => Path.Combine(dataDir, "analytics.jsonl");

    public static string LogFile(string dataDir) => Path.Combine(dataDir, "feral-arena.log");

}
