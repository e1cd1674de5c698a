/*
 * Turns the command line into a finished AppOptions, or into an exit code when the program should
 * stop at once. Parse builds a Cli whose options convert their own text through the Parse helpers,
 * then checks what a single option cannot see, such as clashing options or a window too small for
 * the safe area. With --replay it hands over to ParseReplay, which fills the same object from the
 * recording's header. A FormatException means a bad value on both paths and ends as a one-line
 * error with code 2. WithRunOptions writes the run options as text that ParseReplay reads back, so
 * the names and formats in those two must agree.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.App;

/// <summary>Everything the command line sets.</summary>
internal sealed class AppOptions
{
    public HostOptions Host { get; init; } = new();

    /// <summary>With a mode, "Mode" is stored as the menu would and the arena starts directly.</summary>
    public int? Mode { get; init; }

    /// <summary>The autopilot plays: it walks at the nearest monster and looks at it.</summary>
    public bool Bot { get; init; }

    /// <summary>How many monsters the arena places (a stress run); the level's own when null.</summary>
    public int? Monsters { get; init; }

    /// <summary>A simulated notch: the screen's safe area in pixels from the top left; the whole screen when null.</summary>
    public Rect? SafeArea { get; init; }

    /// <summary>Which advertisement service runs: "house" (default), "none" or "fail".</summary>
    public string Ads { get; init; } = "house";

    /// <summary>The options a recording keeps and a replay takes back (those that change the run), by their names without dashes.</summary>
    public static readonly string[] RunOptionNames = ["mode", "bot", "monsters", "safe-area", "ads", "options"];

    /// <summary>
    /// Reads the command line. Returns null with <paramref name="options"/> set when the game
    /// should run; otherwise the exit code, after the help or version went to
    /// <paramref name="output"/> (0) or a mistake went to <paramref name="error"/> as one line (2).
    /// </summary>
    public static int? Parse(IReadOnlyList<string> args, TextWriter output, TextWriter error, out AppOptions options)
    {
        // Every return needs the out parameter set, so an exit code comes with plain defaults that
        // the caller should not use.
        options = new AppOptions();
        // The Option objects are the keys for reading values, so the Cli that parsed must also be
        // the one asked by SharedHost and ParseReplay.
        var cli = new Cli();
        // No response files: "@name" is a value like any other here (a data folder, a screenshot).
        var result = cli.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Comes before the Action test because the library also sets an action for a parse error,
        // which would print its own report. Only the first error is shown, to keep to one line.
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"feral-arena: {OneLine(result.Errors[0].Message)} (see --help)");
            return 2;
        }

        if (result.Action is not null)
        {
            // --help or --version: the library prints them.
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        // A replay leaves here, so none of the checks further down apply to it; ParseReplay makes
        // the ones it needs itself.
        var replayPath = result.GetValue(cli.Replay);
        if (replayPath is not null)
        {
            return ParseReplay(result, cli, replayPath, error, out options);
        }

        // SharedHost gives what a replay takes too; the four values added here are those that a
        // replay refuses on its command line.
        var host = SharedHost(result, cli) with
        {
            FixedDeltaTime = result.GetValue(cli.FixedDt),
            Seed = result.GetValue(cli.Seed),
            OpenOptions = result.GetValue(cli.OpenOptions),
            RecordPath = result.GetValue(cli.Record),
        };
        var mode = result.GetValue(cli.Mode);
        // A given --scene wins, then --mode alone means the arena, then the host's default stays.
        // So "--mode 1" starts in Play, while "--mode 1 --scene Main" starts in Main.
        host = host with { Scene = result.GetValue(cli.Scene) ?? (mode is null ? host.Scene : "Play") };
        // WindowSizeGiven sets a size the player asked for apart from the default numbers, which
        // width and height alone could not show.
        if (result.GetValue(cli.Window) is { } size)
        {
            host = host with { WindowWidth = size.Width, WindowHeight = size.Height, WindowSizeGiven = true };
        }

        // Each option's parser sees only its own text, so a clash between two options can be found
        // only after parsing.
        if (host.ScreenshotPath is not null && host.Headless)
        {
            error.WriteLine("feral-arena: --screenshot needs a window; drop --headless");
            return 2;
        }

        // An edge that just touches the window's still fits. With "--window 1280x720", the area
        // 88,0,2224,1080 ends at 88 + 2224 = 2312, past 1280, and is refused.
        var safeArea = result.GetValue(cli.SafeArea);
        // Against the window asked for (or the default one), before anything opens; the screen of
        // full screen is only known once the window is there, and the host checks it then.
        if (safeArea is { } safe && !host.FullScreen && (safe.XMax > host.WindowWidth || safe.YMax > host.WindowHeight))
        {
            error.WriteLine($"feral-arena: the safe area {safe.X},{safe.Y},{safe.Width},{safe.Height} does not fit the {host.WindowWidth}x{host.WindowHeight} window; set --window too (see --help)");
            return 2;
        }

        // The target is looked at only when --record was given, and before the run, so a bad path
        // costs no played game. The message shows the full path, since a relative one depends on
        // the working folder.
        if (host.RecordPath is { } record && RecordTargetProblem(record) is { } recordProblem)
        {
            error.WriteLine($"feral-arena: cannot record to '{Path.GetFullPath(record)}': {recordProblem}");
            return 2;
        }

        options = new AppOptions
        {
            Host = host,
            SafeArea = safeArea,
            Mode = mode,
            Bot = result.GetValue(cli.Bot),
            Monsters = result.GetValue(cli.Monsters),
            Ads = result.GetValue(cli.Ads) ?? "house",
        };
        // Must come last: it reads the finished values, Host.OpenOptions among them, to build the
        // list for the recording.
        options = options.WithRunOptions();
        return null;
    }

    /// <summary>The program's version, as --version shows it.</summary>
    public static string ProgramVersion =>
        typeof(AppOptions).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false) is [System.Reflection.AssemblyInformationalVersionAttribute v, ..]
            ? v.InformationalVersion
            : typeof(AppOptions).Assembly.GetName().Version?.ToString() ?? "";

    /// <summary>These options with the host told which of them a recording keeps.</summary>
    private AppOptions WithRunOptions()
    {
        // Holds only what differs from the defaults: a null value is skipped by Add, and
        // ParseReplay treats a missing name as the default.
        var list = new List<KeyValuePair<string, string>>();
        void Add(string name, string? value)
        {
            if (value is not null)
            {
                list.Add(new(name, value));
            }
        }

        // The texts are read back with the invariant culture, so they must not be written with the
        // signs or digits of the player's locale.
        var inv = CultureInfo.InvariantCulture;
        Add("mode", Mode?.ToString(inv));
        // ParseReplay takes exactly "1" as true, so this text must not change alone.
        Add("bot", Bot ? "1" : null);
        Add("monsters", Monsters?.ToString(inv));
        // Same X,Y,W,H form that ParseSafeArea splits, for example "88,0,2224,1080". It reads
        // whole numbers only, which holds because the area came from that method.
        Add("safe-area", SafeArea is { } r ? string.Create(inv, $"{r.X},{r.Y},{r.Width},{r.Height}") : null);
        // Leaving out the default makes "--ads house" and no --ads record alike; ParseReplay puts
        // "house" back.
        Add("ads", Ads == "house" ? null : Ads);
        Add("options", Host.OpenOptions);
        // This is a class with init-only properties, so the copy is written out by hand. A
        // property added to AppOptions must be added here too, or its value is lost at this step.
        return new AppOptions { Host = Host with { RunOptions = list }, SafeArea = SafeArea, Mode = Mode, Bot = Bot, Monsters = Monsters, Ads = Ads };
    }

    /// <summary>What a run and a replay both take from the command line as it stands.</summary>
    private static HostOptions SharedHost(ParseResult result, Cli cli) => new()
    {
        Headless = result.GetValue(cli.Headless),
        Frames = result.GetValue(cli.Frames),
        DataDir = result.GetValue(cli.DataDir),
        FullScreen = result.GetValue(cli.FullScreen),
        ScreenshotPath = result.GetValue(cli.Screenshot),
        Verbose = result.GetValue(cli.Verbose),
        Version = ProgramVersion,
    };

    /// <summary>
    /// A replay: the scene, seed and run options come from the recording (a command line that
    /// sets them too is refused); the window, the data folder, the frame count and the screenshot
    /// from the command line.
    /// </summary>
    private static int? ParseReplay(ParseResult result, Cli cli, string path, TextWriter error, out AppOptions options)
    {
        options = new AppOptions();
        // Whatever the recording decides belongs in this list; an option missing from it would be
        // accepted beside --replay and then have no effect.
        Option[] taken = [cli.Scene, cli.Mode, cli.Bot, cli.Monsters, cli.SafeArea, cli.Ads, cli.OpenOptions, cli.Seed, cli.FixedDt, cli.Record];
        foreach (var o in taken)
        {
            // Implicit is false only for an option that was really typed, so defaults do not
            // trigger the refusal. With several typed, the first in the order of the list is
            // named.
            if (result.GetResult(o) is { Implicit: false })
            {
                error.WriteLine($"feral-arena: --replay takes the scene, seed and options from the recording; drop {o.Name}");
                return 2;
            }
        }

        ReplayFile file;
        try
        {
            file = ReplayFile.Load(path);
        }
        catch (ReplayFormatException e)
        {
            error.WriteLine($"feral-arena: cannot replay '{Path.GetFullPath(path)}': {OneLine(e.Message)}");
            return 2;
        }

        var h = file.Header;
        // The name comes from a file and has not passed the --scene parser, so the same exact,
        // case-sensitive check is made here.
        if (Array.IndexOf(AppScenes.Names, h.Scene) < 0)
        {
            error.WriteLine($"feral-arena: cannot replay '{Path.GetFullPath(path)}': it starts in the scene '{OneLine(h.Scene)}', which this version does not have");
            return 2;
        }

        // Null stands for "not in the recording" and leads to the same defaults as an option left
        // off the command line.
        int? mode = null, monsters = null;
        Rect? safe = null;
        string? ads = null, page = null;
        var bot = false;
        // Options are taken in the order of the header, so if a name occurs twice the later value
        // wins.
        foreach (var (name, value) in h.Options)
        {
            try
            {
                // The limits repeat those of the Cli options and must change with them; otherwise
                // a run could be recorded that cannot be replayed. A monsters value of 2500 throws
                // here and ends with code 2.
                switch (name)
                {
                    case "mode":
                        mode = ParseInt(value, 0, 1);
                        break;
                    case "bot":
                        // Any text but "1" counts as off and raises no error, unlike the other
                        // options.
                        bot = value == "1";
                        break;
                    case "monsters":
                        monsters = ParseInt(value, 0, 2000);
                        break;
                    case "safe-area":
                        safe = ParseSafeArea(value);
                        break;
                    case "ads":
                        ads = value is "house" or "none" or "fail" ? value : throw new FormatException("expected house, none or fail");
                        break;
                    case "options":
                        page = value is "Display" or "View" or "Audio" or "Controls" ? value : throw new FormatException("expected Display, View, Audio or Controls");
                        break;
                    // An unknown name only warns and the replay goes on, whereas a known name with
                    // a bad value stops it.
                    default:
                        error.WriteLine($"feral-arena: warning: the replay sets the option '{OneLine(name)}', which this version does not know; it is left out");
                        break;
                }
            }
            catch (FormatException e)
            {
                error.WriteLine($"feral-arena: cannot replay '{Path.GetFullPath(path)}': its option {OneLine(name)} '{OneLine(value)}' is bad: {e.Message}");
                return 2;
            }
        }

        // The window takes the recorded screen size, held to the limits of ParseSize: a recorded
        // 200x100 becomes 320x240.
        var host = SharedHost(result, cli) with
        {
            Scene = h.Scene,
            OpenOptions = page,
            Seed = h.Seed,
            Replay = file,
            KeepSession = false,
            WindowWidth = Math.Clamp(h.ScreenWidth, 320, 16384),
            WindowHeight = Math.Clamp(h.ScreenHeight, 240, 16384),
            WindowSizeGiven = true,
        };
        // A typed --window wins over the recorded size; WindowSizeGiven is already true from
        // above.
        if (result.GetValue(cli.Window) is { } size)
        {
            host = host with { WindowWidth = size.Width, WindowHeight = size.Height };
        }

        // Repeated from Parse, which branched off to this method before reaching its own check.
        if (host.ScreenshotPath is not null && host.Headless)
        {
            error.WriteLine("feral-arena: --screenshot needs a window; drop --headless");
            return 2;
        }

        // WithRunOptions is not called, as --record is refused with --replay and there is no
        // recording to keep the list for.
        options = new AppOptions { Host = host, SafeArea = safe, Mode = mode, Bot = bot, Monsters = monsters, Ads = ads ?? "house" };
        return null;
    }

    /// <summary>Null when a recording can be made at <paramref name="path"/>; else why not.</summary>
    private static string? RecordTargetProblem(string path)
    {
        // GetDirectoryName gives null only for a root, and a root that exists is already answered
        // as a folder, which is what the "!" relies on.
        var full = Path.GetFullPath(path);
        return Directory.Exists(full) ? "it is a folder" : DataFiles.WritableFolderProblem(Path.GetDirectoryName(full)!);
    }

    /// <summary>One line, with whatever control characters the command line held escaped, so it cannot move the terminal.</summary>
    private static string OneLine(string message) => Log.Escape(message.ReplaceLineEndings(" ").Trim());

    /// <summary>The options with their help texts (the README's command-line table says the same).</summary>
    private sealed class Cli
    {
        public readonly Option<string?> Scene = Value<string?>("--scene", "NAME", $"scene to start in: {string.Join(", ", AppScenes.Described)} (default Main)", s =>
            Array.IndexOf(AppScenes.Names, s) >= 0 ? s : throw new FormatException($"no such scene; known scenes: {string.Join(", ", AppScenes.Names)}"));

        public readonly Option<bool> Headless = Flag("--headless", "no window, no GPU, no audio device: frames run as fast as they can");

        /// <summary>
        /// The nullable type keeps "not given" (null) apart from 0, which is an allowed value.
        /// </summary>
        public readonly Option<long?> Frames = Value<long?>("--frames", "N", "quit after N frames", s => ParseLong(s, 0));

        public readonly Option<double?> FixedDt = Value<double?>("--fixed-dt", "SECONDS", "use this frame time for every frame (deterministic runs)", s => ParsePositiveDouble(s, 1.0));

        /// <summary>
        /// The whole int range is open, so negative seeds are valid; the bounds only satisfy
        /// ParseInt.
        /// </summary>
        public readonly Option<int?> Seed = Value<int?>("--seed", "N", "seed of the random source (reproducible runs)", s => ParseInt(s, int.MinValue, int.MaxValue));

        /// <summary>
        /// Made absolute while parsing, so the folder stays the same if the working folder changes
        /// later.
        /// </summary>
        public readonly Option<string?> DataDir = Value<string?>("--data-dir", "DIR", "folder for settings, analytics and the log (default $XDG_DATA_HOME/feral-arena or ~/.local/share/feral-arena)", s => Path.GetFullPath(RequireText(s)));

        public readonly Option<(int Width, int Height)?> Window = Value<(int Width, int Height)?>("--window", "WIDTHxHEIGHT", "a window of this size in pixels for this run, whatever the options hold (default the remembered window, else 1280x720)", s => ParseSize(s));

        public readonly Option<bool> FullScreen = Flag("--fullscreen", "full screen for this run, whatever the options hold (F11 toggles)");

        /// <summary>
        /// The ending is compared without regard to case, so "shot.PNG" passes, and the path is
        /// kept as typed.
        /// </summary>
        public readonly Option<string?> Screenshot = Value<string?>("--screenshot", "FILE", "after the last frame, save it as a PNG (FILE must end in .png) and exit", s =>
            Path.GetExtension(RequireText(s)).Equals(".png", StringComparison.OrdinalIgnoreCase) ? s : throw new FormatException("the file name must end in .png"));

        public readonly Option<int?> Mode = Value<int?>("--mode", "0|1", "store the mode (0 survival, 1 gun race) as the menu would and start in the arena", s => ParseInt(s, 0, 1));

        public readonly Option<bool> Bot = Flag("--bot", "let the autopilot play (reproducible with --seed)");

        public readonly Option<int?> Monsters = Value<int?>("--monsters", "N", "place N monsters in the arena instead of the level's ten (stress runs)", s => ParseInt(s, 0, 2000));

        public readonly Option<Rect?> SafeArea = Value<Rect?>("--safe-area", "X,Y,W,H", "simulate a notch: the part of the screen clear of it, in pixels from the top left (default the whole screen)", s => ParseSafeArea(s));
        public readonly Option<string?> Ads = Value<string?>("--ads", "house|none|fail", "advertisements: the game's own house ads (default), none ever ready, or every show failing", s =>
            s is "house" or "none" or "fail" ? s : throw new FormatException("expected house, none or fail"));

        /// <summary>
        /// Page names are case-sensitive, and the same four are listed again in ParseReplay.
        /// </summary>
        public readonly Option<string?> OpenOptions = Value<string?>("--options", "PAGE", "open the options screen on this page (Display, View, Audio or Controls) after the first frame: in the arena's menu and play scene and the kit", s =>
            s is "Display" or "View" or "Audio" or "Controls" ? s : throw new FormatException("expected Display, View, Audio or Controls"));

        public readonly Option<bool> Verbose = Flag("--verbose", "print information lines of the log too");

        public readonly Option<string?> Record = Value<string?>("--record", "FILE", "record the run (seed, options, settings, every frame's time and input) to FILE for --replay", s => RequireText(s));

        public readonly Option<string?> Replay = Value<string?>("--replay", "FILE", "play a recorded run again, frame for frame, instead of the devices (headless or in a window); it ends where the recording ends", s => RequireText(s));

        public Cli()
        {
            // Field initializers run before the constructor body, so the options exist by now. An
            // option must also be listed here, or the parser does not recognise it.
            Root = new RootCommand("an arena shooter and a shooter kit on one small engine")
            {
                Scene, Headless, Frames, FixedDt, Seed, DataDir, Window, FullScreen, Screenshot, Mode, Bot, Monsters, SafeArea, Ads, OpenOptions, Verbose, Record, Replay,
            };
        }

        public RootCommand Root { get; }

        /// <summary>
        /// With zero arity the flag takes no value, so the token after it is never read as its true
        /// or false.
        /// </summary>
        private static Option<bool> Flag(string name, string help) => new(name) { Description = help, Arity = ArgumentArity.Zero };

        private static Option<T> Value<T>(string name, string valueName, string help, Func<string, T> parse) => new(name)
        {
            Description = help,
            HelpName = valueName,
            CustomParser = r => ParseToken(r, name, parse),
        };

        /// <summary>
        /// Carries a FormatException over into the library's error list, where Parse finds it. The
        /// default value returned then is never used, because Parse stops on errors before reading
        /// any option.
        /// </summary>
        private static T ParseToken<T>(ArgumentResult r, string name, Func<string, T> parse)
        {
            // Uses the last token, or empty text when there is none, which the number parsers
            // refuse.
            var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            try
            {
                return parse(text);
            }
            catch (FormatException e)
            {
                r.AddError($"bad value '{text}' for {name}: {e.Message}");
                return default!;
            }
        }
    }

    /// <summary>
    /// Both bounds are inclusive. A number too big for int fails in TryParse, so "99999999999" is
    /// reported as not a whole number and not as out of range.
    /// </summary>
    public static int ParseInt(string s, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException("expected a whole number");
        }

        return v < min || v > max ? throw new FormatException($"expected a number from {min} to {max}") : v;
    }

    /// <summary>
    /// Has only a lower bound, the type itself being the upper one: with min 0, "-1" is refused and
    /// "0" passes.
    /// </summary>
    public static long ParseLong(string s, long min)
    {
        if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException("expected a whole number");
        }

        return v < min ? throw new FormatException($"expected a number of at least {min}") : v;
    }

    public static double ParsePositiveDouble(string s, double max)
    {
        // IsFinite is needed because TryParse accepts NaN and can return infinity. NaN would slip
        // through the range test below, where both comparisons are false for it.
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
        {
            throw new FormatException("expected a number of seconds");
        }

        // Zero is excluded and max included: with max 1, "0.02" and "1" pass, "0" and "1.5" do
        // not.
        return v <= 0 || v > max ? throw new FormatException($"expected more than 0 and at most {max}") : v;
    }

    public static (int Width, int Height) ParseSize(string s)
    {
        // "1280x720" gives two parts. "1280x" does too, but its empty second part is then refused
        // by ParseInt.
        var parts = s.Split('x', 'X');
        if (parts.Length != 2)
        {
            throw new FormatException("expected WIDTHxHEIGHT, for example 1280x720");
        }

        return (ParseInt(parts[0], 320, 16384), ParseInt(parts[1], 240, 16384));
    }

    /// <summary>
    /// Takes pixels from the top left. X and Y may be 0, but width and height start at 1, so the
    /// area is never empty. Whether it fits the window is not known here; Parse compares the two.
    /// </summary>
    public static Rect ParseSafeArea(string s)
    {
        var parts = s.Split(',');
        if (parts.Length != 4)
        {
            throw new FormatException("expected X,Y,W,H, for example 88,0,2224,1080");
        }

        int x = ParseInt(parts[0].Trim(), 0, 16384), y = ParseInt(parts[1].Trim(), 0, 16384);
        int w = ParseInt(parts[2].Trim(), 1, 16384), h = ParseInt(parts[3].Trim(), 1, 16384);
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// Refuses empty or blank text and hands anything else back unchanged, without trimming it.
    /// </summary>
    private static string RequireText(string v) => string.IsNullOrWhiteSpace(v) ? throw new FormatException("expected a path") : v;
}
