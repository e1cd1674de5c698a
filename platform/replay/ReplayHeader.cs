/*
 * Captures the conditions a run started under and turns them into a self-checking block of bytes
 * and back. Of takes the snapshot from a live engine, Encode writes it, Decode rebuilds it, and
 * ApplyScreen copies the recorded screen onto a ScreenInfo. The body carries no field names or
 * tags, so Encode and Decode must handle the same fields in the same order. A change to that
 * layout belongs in both methods and calls for a new FormatVersion, which Decode compares for
 * equality.
 */
namespace FeralArena.Platform;

/// <summary>
/// The start of a recorded run: who recorded it, its seed and first scene, the command-line
/// options that change the run, the screen and the stored settings as the first frame found them.
/// </summary>
public sealed class ReplayHeader
{
    /// <summary>The first bytes of every replay file.</summary>
    public static ReadOnlySpan<byte> Magic => "FARPLAY\0"u8;

    /// <summary>The version of the file format this program writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Decode hands these limits to the reader along with each length or count, so that a damaged
    /// number is not taken at face value. 4 &lt;&lt; 20 is 4,194,304 bytes for the whole body.
    /// </summary>
    private const int MaxHeaderBytes = 4 << 20;
    private const int MaxEntries = 100_000;
    private const int MaxKeyBytes = 1024;
    private const int MaxValueBytes = 1 << 20;

    /// <summary>The program's version that recorded the run.</summary>
    public string Version { get; init; } = "";

    public int Seed { get; init; }

    public string Scene { get; init; } = "Main";

    /// <summary>The command line that changes the run, as option name (without dashes) and value.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Options { get; init; } = [];

    /// <summary>
    /// Of and Decode set every property, so the defaults here matter only to a header built by
    /// hand.
    /// </summary>
    public int ScreenWidth { get; init; } = 1280;

    public int ScreenHeight { get; init; } = 720;

    public bool FullScreen { get; init; }

    public bool Focused { get; init; } = true;

    public float Dpi { get; init; } = 96f;

    public string Language { get; init; } = "en";

    /// <summary>
    /// Null means no override was in force; Encode then clears a flag bit and writes no rectangle.
    /// </summary>
    public Rect? SafeArea { get; init; }

    /// <summary>Every stored setting when the run began.</summary>
    public IReadOnlyList<KeyValuePair<string, SettingValue>> Settings { get; init; } = [];

    /// <summary>The option's value, or null when the run had none.</summary>
    public string? Option(string name)
    {
        // Scans in recorded order with an exact, case-sensitive comparison, so the first of two
        // equal names wins.
        foreach (var (k, v) in Options)
        {
            if (k == name)
            {
                return v;
            }
        }

        return null;
    }

    /// <summary>The screen and settings of <paramref name="engine"/> as they stand, with the rest from the arguments.</summary>
    public static ReplayHeader Of(Engine engine, string version, int seed, string scene, IReadOnlyList<KeyValuePair<string, string>> options)
    {
        var s = engine.Screen;
        // The option list is kept by reference, not copied. Settings come only from a
        // MemorySettingsStore, any other store giving an empty list, and are sorted by ordinal key
        // so that equal settings encode in the same order.
        return new ReplayHeader
        {
            Version = version,
            Seed = seed,
            Scene = scene,
            Options = options,
            ScreenWidth = s.Width,
            ScreenHeight = s.Height,
            FullScreen = s.FullScreen,
            Focused = s.Focused,
            Dpi = s.Dpi,
            Language = s.SystemLanguage,
            SafeArea = s.SafeAreaOverride,
            Settings = engine.Settings is MemorySettingsStore m ? [.. m.Values.OrderBy(e => e.Key, StringComparer.Ordinal)] : [],
        };
    }

    /// <summary>Puts the recorded screen into <paramref name="screen"/>.</summary>
    public void ApplyScreen(ScreenInfo screen)
    {
        screen.Width = ScreenWidth;
        screen.Height = ScreenHeight;
        screen.FullScreen = FullScreen;
        screen.Focused = Focused;
        screen.Dpi = Dpi;
        screen.SystemLanguage = Language;
        // A null SafeArea is assigned too, which clears an override already on the screen.
        screen.SafeAreaOverride = SafeArea;
    }

    /// <summary>The magic, the format version, the header's length, its bytes and their CRC.</summary>
    internal byte[] Encode()
    {
        // The body is built apart because its length and CRC are written around it.
        var body = new ReplayBytes(1024);
        body.String(Version);
        body.VarInt(Seed);
        body.String(Scene);
        body.VarUInt((ulong)Options.Count);
        foreach (var (k, v) in Options)
        {
            body.String(k);
            body.String(v);
        }

        body.VarUInt((ulong)ScreenWidth);
        body.VarUInt((ulong)ScreenHeight);
        // Bit 1 is full screen, 2 is focus and 4 says that a rectangle follows the language. A
        // focused window with a safe area gives 0 | 2 | 4 = 6.
        body.Byte((FullScreen ? 1 : 0) | (Focused ? 2 : 0) | (SafeArea is null ? 0 : 4));
        body.Float(Dpi);
        body.String(Language);
        if (SafeArea is { } r)
        {
            body.Float(r.X);
            body.Float(r.Y);
            body.Float(r.Width);
            body.Float(r.Height);
        }

        body.VarUInt((ulong)Settings.Count);
        foreach (var (k, v) in Settings)
        {
            body.String(k);
            // The kind goes before the value because Decode chooses how to read the value from it.
            // A new SettingKind needs a case in both switches.
            body.Byte((int)v.Kind);
            switch (v.Kind)
            {
                case SettingKind.Int:
                    body.VarInt(v.Int);
                    break;
                case SettingKind.Float:
                    body.Float(v.Float);
                    break;
                default:
                    body.String(v.String ?? "");
                    break;
            }
        }

        var o = new ReplayBytes(body.Length + 32);
        o.Bytes(Magic);
        // Low byte first: version 1 is written as 01 00, and Decode reassembles it as 1 | (0 <<
        // 8).
        o.Byte(FormatVersion & 0xFF);
        o.Byte(FormatVersion >> 8);
        o.VarUInt((ulong)body.Length);
        o.Bytes(body.Span);
        // The CRC covers the body alone, not the magic, version or length.
        o.UInt32(Crc32.Update(0, body.Span));
        return o.Span.ToArray();
    }

    /// <summary>Reads the header at the start of <paramref name="r"/>; throws <see cref="ReplayFormatException"/> when it cannot be used.</summary>
    internal static ReplayHeader Decode(ref ReplayReader r, out uint crc)
    {
        // The length test comes first so that input shorter than the eight magic bytes gets this
        // message too.
        if (r.Left < Magic.Length || !r.Take(Magic.Length).SequenceEqual(Magic))
        {
            throw new ReplayFormatException("it is not a replay file");
        }

        var format = r.Byte() | (r.Byte() << 8);
        // Checked before the length and CRC, so a different format is reported as such and not as
        // damage.
        if (format != FormatVersion)
        {
            throw new ReplayFormatException($"its format is version {format}; this program reads version {FormatVersion}");
        }

        var length = r.Count(MaxHeaderBytes, "the header's length");
        var bytes = r.Take(length);
        crc = r.UInt32();
        if (Crc32.Update(0, bytes) != crc)
        {
            throw new ReplayFormatException("its header is damaged");
        }

        // A second reader confined to the body keeps a bad field from running into what follows
        // the header, while r already stands just past the CRC.
        var h = new ReplayReader(bytes);
        var version = h.String(MaxKeyBytes, "the version");
        var seed = h.VarInt();
        // VarInt yields a wider type than int, so the range is checked before the cast below.
        if (seed is < int.MinValue or > int.MaxValue)
        {
            throw new ReplayFormatException("the seed is out of range");
        }

        var scene = h.String(MaxKeyBytes, "the scene's name");
        var options = new List<KeyValuePair<string, string>>();
        // The count is read once, in the loop's initialiser; zero leaves the list empty.
        for (var n = h.Count(MaxEntries, "the number of options"); n > 0; n--)
        {
            options.Add(new(h.String(MaxKeyBytes, "an option's name"), h.String(MaxKeyBytes, "an option's value")));
        }

        var width = h.Count(1 << 16, "the screen's width");
        var height = h.Count(1 << 16, "the screen's height");
        var flags = h.Byte();
        var dpi = h.Float();
        var language = h.String(MaxKeyBytes, "the language");
        // Arguments are evaluated left to right, so the floats are read as X, Y, width, height,
        // matching Encode. With the bit clear nothing is read.
        Rect? safe = (flags & 4) != 0 ? new Rect(h.Float(), h.Float(), h.Float(), h.Float()) : null;
        var settings = new List<KeyValuePair<string, SettingValue>>();
        for (var n = h.Count(MaxEntries, "the number of settings"); n > 0; n--)
        {
            var key = h.String(MaxKeyBytes, "a setting's key");
            var value = h.Byte() switch
            {
                (int)SettingKind.Int => h.VarInt() is var i and >= int.MinValue and <= int.MaxValue ? SettingValue.Of((int)i) : throw new ReplayFormatException($"the setting '{key}' is out of range"),
                (int)SettingKind.Float => SettingValue.Of(h.Float()),
                (int)SettingKind.String => SettingValue.Of(h.String(MaxValueBytes, $"the setting '{key}'")),
                _ => throw new ReplayFormatException($"the setting '{key}' has an unknown kind"),
            };
            settings.Add(new(key, value));
        }

        // Leftover bytes under a matching CRC mean the body was laid out differently from what was
        // just read, so the fields cannot be relied on.
        if (h.Left != 0)
        {
            throw new ReplayFormatException("its header has bytes past its end");
        }

        return new ReplayHeader
        {
            Version = version,
            Seed = (int)seed,
            Scene = scene,
            Options = options,
            ScreenWidth = width,
            ScreenHeight = height,
            FullScreen = (flags & 1) != 0,
            Focused = (flags & 2) != 0,
            Dpi = dpi,
            Language = language,
            SafeArea = safe,
            Settings = settings,
        };
    }
}
