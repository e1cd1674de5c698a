/*
 * Times scene switches by driving the engine frame by frame, with the key press fed in as scripted
 * input. The command reads its options and calls Measure, which opens a window, hooks a Switcher
 * into each loaded scene and starts in the arena. For each switch it plays some frames, taps the
 * key and runs frames until the other scene is active and built. The Switcher does the loading
 * from inside the frame, so the measured time covers key handling as well as the build and first
 * render.
 */
using System.Diagnostics;
using System.Globalization;
using FeralArena.Game;
using FeralArena.Kit;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;

namespace FeralArena.Bench;

/// <summary>
/// F2 between the arena's menu and the kit in a real window, as the app switches:
/// <c>switch [--switches N] [--between N]</c>. Each switch is timed from the start of the frame
/// that sees the key to the end of the new scene's first drawn frame; <c>--between</c> frames are
/// played in each scene before the next press. Needs a display (xvfb-run works).
/// </summary>
internal static class SwitchBench
{
    /// <summary>
    /// Times are in milliseconds, each array in the order the switches happened. The run starts in
    /// the arena, so the first switch goes into the kit and ten switches give five times each way.
    /// </summary>
    internal sealed record Outcome(double MedianMs, double MaxMs, double[] ToKitMs, double[] ToArenaMs, string Report);

    public static void Register() => Program.AddCommand("switch", args =>
    {
        var options = BenchOptions.Parse(args, [], ["--switches", "--between"]);
        var switches = options.Number("--switches", 10);
        var between = options.Number("--between", 120);

        var o = Measure(switches, between, out var problem);
        if (o is null)
        {
            Console.Error.WriteLine($"switch: {problem}");
            return 2;
        }

        Console.WriteLine(o.Report);
        return 0;
    });

    internal static Outcome? Measure(int switches, int between, out string? problem)
    {
        var window = RaylibBackend.TryOpen(1280, 720, false, "switch bench", out problem, vsync: false);
        // Only a display that cannot be opened is retried, up to ten times at half-second steps,
        // so a display still starting gets about five seconds. Other problems end the wait at once
        // and are handed back through problem.
        for (var attempt = 0; window is null && attempt < 10 && problem?.Contains("cannot open the X display", StringComparison.Ordinal) == true; attempt++)
        {
            Thread.Sleep(500);
            window = RaylibBackend.TryOpen(1280, 720, false, "switch bench", out problem, vsync: false);
        }

        if (window is null)
        {
            return null;
        }

        using (window)
        {
            // The engine is told that a sixtieth of a second passes per frame, however long the
            // frame really takes, so game time advances alike on fast and slow machines.
            const double frameTime = 1.0 / 60.0;
            var input = new ScriptedInput();
            using var engine = new Engine(new EngineOptions { Input = input, Seed = 1, ProfilePhases = true });
            engine.Renderer = window.Renderer;
            window.Attach(engine);
            // What the app's switch does on the key: the kit from the arena, the arena's menu from the kit.
            engine.Scenes.Loaded += _ => new GameObject("switch").AddComponent(new Switcher());
            GameScenes.Register(engine.Scenes);
            KitScenes.Register(engine.Scenes);
            engine.Scenes.LoadNow(GameScenes.Main);
            var toKit = new List<double>();
            var toArena = new List<double>();
            var toMs = 1000.0 / Stopwatch.Frequency;
            var parts = new List<string>();
            for (var s = 0; s < switches; s++)
            {
                for (var i = 0; i < between; i++)
                {
                    engine.Frame(frameTime);
                }

                // Must be read before the tap: the loop below knows the switch has happened when
                // the active name differs from this one.
                var from = engine.Scenes.ActiveName;
                input.Tap(Switcher.Key);
                var start = Stopwatch.GetTimestamp();
                var frames = 0;
                // Stops after the frame that both changed the active scene and spent time loading,
                // so LastFrame then holds the new scene's phases. Ten frames is the cap if no
                // switch comes.
                do
                {
                    engine.Frame(frameTime);
                    frames++;
                }
                while ((engine.Scenes.ActiveName == from || engine.LastFrame.SceneLoad == 0) && frames < 10);

                var ms = (Stopwatch.GetTimestamp() - start) * toMs;
                (from == KitScenes.Demo ? toArena : toKit).Add(ms);
                var p = engine.LastFrame;
                // The phases are those of the last frame alone, while the total runs from the key,
                // so "rest" also takes in any earlier frame of the same switch.
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{ms:0} = build {p.SceneLoad * toMs:0} + starts {p.Starts * toMs:0} + fixed {p.Fixed * toMs:0} + update {p.Update * toMs:0} + present {p.Present * toMs:0} + render {p.Render * toMs:0} + rest {ms - (p.Total * toMs):0}"));
            }

            var all = toKit.Concat(toArena).ToArray();
            var median = SceneFrameBench.Summarise("switch", all).Median;
            var report = string.Create(CultureInfo.InvariantCulture, $"""
                F2 between the arena's menu and the kit, 1280x720 window, vsync off, {switches} switches, {between} frames in each scene before the key, {Environment.ProcessorCount} cores
                  from the frame that sees the key to the end of the new scene's first frame: median {median:0} ms, max {all.Max():0} ms
                  into the kit: {string.Join(", ", toKit.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} ms
                  back to the arena: {string.Join(", ", toArena.Select(v => v.ToString("0", CultureInfo.InvariantCulture)))} ms
                  in turn (ms, the new scene's first frame's phases): {string.Join("; ", parts)}
                """);
            return new Outcome(median, all.Max(), [.. toKit], [.. toArena], report);
        }
    }

    private sealed class Switcher : Component
    {
        /// <summary>
        /// Shared with Measure, which taps this same constant, so the press and the check cannot
        /// drift apart.
        /// </summary>
        public const Key Key = Platform.Key.F2;

        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key))
            {
                Scenes.Load(Scenes.ActiveName == KitScenes.Demo ? GameScenes.Main : KitScenes.Demo);
            }
        }
    }
}
