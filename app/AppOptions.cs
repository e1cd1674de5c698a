using FeralArena.Platform;

namespace FeralArena.App;

/// <summary>Everything the command line sets.</summary>
internal sealed class AppOptions
{
    public HostOptions Host { get; set; } = new();

    /// <summary>With a mode, "Mode" is stored as the menu would and the arena starts directly.</summary>
    public int? Mode { get; set; }

    /// <summary>The autopilot plays: it walks at the nearest monster and looks at it.</summary>
    public bool Bot { get; set; }

    /// <summary>How many monsters the arena places (a stress run); the level's own when null.</summary>
    public int? Monsters { get; set; }

    /// <summary>Builds the parser that fills <paramref name="o"/>.</summary>
    public static CommandLine Parser(AppOptions o) =>
        new CommandLine("feral-arena", "an arena shooter and a shooter kit on one small engine")
            .Value("--scene", "NAME", "scene to start in: Main (menu), Play (arena), Kit, Gallery (default Main)", v => o.Host = o.Host with { Scene = v })
            .Flag("--headless", "no window, no GPU, no audio device: frames run as fast as they can", () => o.Host = o.Host with { Headless = true })
            .Value("--frames", "N", "quit after N frames", v => o.Host = o.Host with { Frames = CommandLine.ParseLong(v, 0) })
            .Value("--fixed-dt", "SECONDS", "use this frame time for every frame (deterministic runs)", v => o.Host = o.Host with { FixedDeltaTime = CommandLine.ParsePositiveDouble(v, 1.0) })
            .Value("--seed", "N", "seed of the random source (reproducible runs)", v => o.Host = o.Host with { Seed = CommandLine.ParseInt(v, int.MinValue, int.MaxValue) })
            .Value("--data-dir", "DIR", "folder for settings, analytics and the log (default $XDG_DATA_HOME/feral-arena or ~/.local/share/feral-arena)", v => o.Host = o.Host with { DataDir = AppPaths.DataDir(RequireText(v)) })
            .Value("--window", "WIDTHxHEIGHT", "window size in pixels (default 1280x720)", v =>
            {
                var (w, h) = CommandLine.ParseSize(v);
                o.Host = o.Host with { WindowWidth = w, WindowHeight = h };
            })
            .Flag("--fullscreen", "start in full screen (F11 toggles)", () => o.Host = o.Host with { FullScreen = true })
            .Value("--screenshot", "FILE", "after the last frame, save it as a PNG and exit", v => o.Host = o.Host with { ScreenshotPath = RequireText(v) })
            .Value("--mode", "0|1", "store the mode (0 survival, 1 gun race) as the menu would and start in the arena", v =>
            {
                o.Mode = CommandLine.ParseInt(v, 0, 1);
                o.Host = o.Host with { Scene = "Play" };
            })
            .Flag("--bot", "let the autopilot play (reproducible with --seed)", () => o.Bot = true)
            .Value("--monsters", "N", "place N monsters in the arena instead of the level's twelve (stress runs)", v => o.Monsters = CommandLine.ParseInt(v, 0, 2000))
            .Flag("--verbose", "print information lines of the log too", () => o.Host = o.Host with { Verbose = true });

    private static string RequireText(string v) => string.IsNullOrWhiteSpace(v) ? throw new FormatException("expected a path") : v;
}
