using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace FeralArena.Platform;

/// <summary>
/// The settings store on disk: one JSON object of <c>"key": {"int"|"float"|"string": value}</c>.
/// Changes are written at most once per <see cref="MinWriteInterval"/> of the engine's time and on
/// <see cref="ISettingsStore.Flush"/>, always by writing a temporary file of this writer's own and
/// renaming it over the old one. A file that cannot be read as a whole is set aside and the game
/// starts on defaults; an entry that cannot be read is dropped and the rest kept. Nothing is ever
/// saved that this store would refuse to read back.
/// </summary>
public sealed class JsonFileSettingsStore : MemorySettingsStore
{
    /// <summary>Far above any real settings file; a larger one is not ours.</summary>
    public const int MaxFileBytes = 1 << 20;

    private double _lastWriteAt = double.NaN;
    private bool _writeFailed;

    /// <param name="path">The settings file.</param>
    /// <param name="readOnly">
    /// The folder cannot be written: the file is read and its settings kept in memory, and
    /// nothing is written, moved or removed.
    /// </param>
    public JsonFileSettingsStore(string path, bool readOnly = false)
    {
        FilePath = Path.GetFullPath(path);
        ReadOnly = readOnly;
        if (!readOnly)
        {
            DataFiles.RemoveStaleTemporaries(FilePath);
        }

        Read();
    }

    public string FilePath { get; }

    /// <summary>Nothing is saved: the settings live in memory for this run.</summary>
    public bool ReadOnly { get; }

    /// <summary>Settings were read from the file (it was there and could be read, whole or in part).</summary>
    public bool FileRead { get; private set; }

    public TimeSpan MinWriteInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Number of times the file was written, for tests of coalescing.</summary>
    public int WriteCount { get; private set; }

    /// <summary>Where a damaged file (or, when only entries were bad, a copy of it) was put, if anywhere.</summary>
    public string? SetAsidePath { get; private set; }

    public override void Flush()
    {
        if (Dirty && !ReadOnly)
        {
            Write();
        }
    }

    /// <summary>Saves pending changes once <see cref="MinWriteInterval"/> has passed on the engine's clock since the last save (or the first tick).</summary>
    public override void Tick(double elapsedSeconds)
    {
        if (double.IsNaN(_lastWriteAt) || elapsedSeconds < _lastWriteAt)
        {
            _lastWriteAt = elapsedSeconds;
        }

        // A little slack so that 50 frames of 0.02 s count as one second.
        if (Dirty && !ReadOnly && elapsedSeconds - _lastWriteAt >= MinWriteInterval.TotalSeconds - 1e-6)
        {
            Write();
            _lastWriteAt = elapsedSeconds;
        }
    }

    private void Read()
    {
        byte[]? bytes;
        List<KeyValuePair<string, SettingValue>> values;
        var dropped = new List<string>();
        try
        {
            bytes = DataFiles.ReadSmallFile(FilePath, MaxFileBytes);
            if (bytes is null)
            {
                return;
            }

            values = Parse(bytes, dropped);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the bytes are, a file we cannot read must not stop every later start.
            SetAside(e.Message);
            return;
        }

        Load(values);
        FileRead = true;
        if (dropped.Count > 0)
        {
            KeepCopy(bytes, dropped);
        }
    }

    private static List<KeyValuePair<string, SettingValue>> Parse(byte[] bytes, List<string> dropped)
    {
        // Some editors start a UTF-8 file with a byte-order mark.
        var text = bytes is [0xEF, 0xBB, 0xBF, ..] ? bytes.AsMemory(3) : bytes.AsMemory();
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file does not hold a JSON object");
        }

        var result = new List<KeyValuePair<string, SettingValue>>();
        var index = 0;
        foreach (var entry in doc.RootElement.EnumerateObject())
        {
            index++;
            string name;
            try
            {
                name = entry.Name;
            }
            catch (InvalidOperationException)
            {
                dropped.Add($"entry {index} (its key is not valid UTF-8)");
                continue;
            }

            if (TryParseValue(entry.Value, out var value))
            {
                result.Add(new(name, value));
            }
            else
            {
                dropped.Add($"'{name}'");
            }
        }

        return result;
    }

    private static bool TryParseValue(JsonElement e, out SettingValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        try
        {
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                        value = SettingValue.Of(i);
                        return true;
                    case "float" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var d) && float.IsFinite((float)d):
                        value = SettingValue.Of((float)d);
                        return true;
                    case "float" when p.Value.ValueKind == JsonValueKind.String
                        && float.TryParse(p.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                        value = SettingValue.Of(f);
                        return true;
                    case "string" when p.Value.ValueKind == JsonValueKind.String:
                        value = SettingValue.Of(p.Value.GetString()!);
                        return true;
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Text that is not valid UTF-8.
        }

        return false;
    }

    private string AsidePath() => $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";

    private void SetAside(string reason)
    {
        if (ReadOnly)
        {
            Log.Warn($"Settings file '{FilePath}' is damaged ({reason}); left as it is (the folder cannot be written) and started on defaults.");
            Load([]);
            return;
        }

        var aside = AsidePath();
        try
        {
            if (Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget is null)
            {
                Directory.Move(FilePath, aside);
            }
            else
            {
                File.Move(FilePath, aside);
            }

            SetAsidePath = aside;
            Log.Warn($"Settings file '{FilePath}' is damaged ({reason}); moved it to '{aside}' and started on defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Settings file '{FilePath}' is damaged ({reason}) and could not be moved aside ({e.Message}); starting on defaults.");
        }

        Load([]);
    }

    private void KeepCopy(byte[] original, List<string> dropped)
    {
        var aside = AsidePath();
        var what = $"Settings file '{FilePath}' has entries that cannot be read ({string.Join(", ", dropped)})";
        if (ReadOnly)
        {
            Log.Warn($"{what}; dropped them and kept the other settings in memory.");
            return;
        }

        try
        {
            using (var copy = new FileStream(aside, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                copy.Write(original);
            }

            SetAsidePath = aside;
            Log.Warn($"{what}; dropped them, kept the other settings and a copy of the file in '{aside}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{what}; dropped them and kept the other settings (no copy: {e.Message}).");
        }

        // The next save writes the file without them.
        Dirty = true;
    }

    private void Write()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Indented for the player who edits it; packed when that would not be read back.
            var bytes = Serialize(indented: true);
            if (bytes.Length > MaxFileBytes)
            {
                bytes = Serialize(indented: false);
            }

            if (bytes.Length > MaxFileBytes)
            {
                throw new IOException($"they come to {bytes.Length} bytes, more than the {MaxFileBytes} a settings file may hold, so they are kept in memory only");
            }

            UnixFileMode? mode = null;
            if (!OperatingSystem.IsWindows() && DataFiles.Look(FilePath).Kind == PathKind.File)
            {
                mode = File.GetUnixFileMode(FilePath);
            }

            DataFiles.ReplaceWhole(FilePath, bytes, mode);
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
    }

    private byte[] Serialize(bool indented)
    {
        using var ms = new MemoryStream();
        // Only our reader reads the file: text outside ASCII is kept as it is, not blown up into escapes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WritePropertyName(Utf16Safe(key));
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
                        // JSON has no infinities or NaN; the reader takes these strings back.
                        w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", Utf16Safe(v.String!));
                        break;
                }

                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>A half of a surrogate pair cannot be written as JSON; it is saved as U+FFFD instead of failing the save.</summary>
    private static string Utf16Safe(string s)
    {
        foreach (var c in s)
        {
            if (char.IsSurrogate(c))
            {
                return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(s));
            }
        }

        return s;
    }
}

/// <summary>Where the game keeps its files.</summary>
public static class AppPaths
{
    public const string AppFolder = "feral-arena";

    /// <summary>
    /// The data folder, absolute: <paramref name="overrideDir"/>, else $XDG_DATA_HOME/feral-arena,
    /// else $HOME/.local/share/feral-arena. Null, with the reason, when there is none.
    /// </summary>
    public static string? DataDir(string? overrideDir, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrEmpty(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }

        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) && OperatingSystem.IsWindows())
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        // A home that is not there must not turn into a folder relative to wherever the game was started.
        if (string.IsNullOrEmpty(home))
        {
            problem = "HOME is not set (nor XDG_DATA_HOME); name a folder with --data-dir";
        }
        else if (!Path.IsPathRooted(home))
        {
            problem = $"HOME '{home}' is not an absolute path; name a folder with --data-dir";
        }
        else if (!Directory.Exists(home))
        {
            problem = $"HOME '{home}' does not exist; name a folder with --data-dir";
        }

        return problem is null ? Path.Combine(home!, ".local", "share", AppFolder) : null;
    }

    public static string Settings(string dataDir) => Path.Combine(dataDir, "settings.json");

    public static string Analytics(string dataDir) => Path.Combine(dataDir, "analytics.jsonl");

    public static string LogFile(string dataDir) => Path.Combine(dataDir, "feral-arena.log");

}
