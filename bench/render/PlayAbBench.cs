using System.Diagnostics;
using System.Globalization;
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;

namespace FeralArena.Bench;

/// <summary>
/// The arena in a real window with one of the renderer's switches on and off in turn, in one run:
/// <c>play-ab --switch NAME [--monsters N] [--rounds N] [--block N] [--warmup N] [--low] [--shot PREFIX]</c>.
/// Rounds alternate which way goes first; each way's whole frames, the ratio per round (off over
/// on), and the processor time a frame of the main thread and of software GL's raster threads
/// (from <c>/proc</c>, so a busy machine's waiting is left out). <c>--shot</c> writes the last
/// frame drawn both ways, to see that the picture is the same. Needs a display (xvfb-run works).
/// </summary>
internal static class PlayAbBench
{
    // The first frames of a block carry the other way's unfinished rasterising.
    private const int SettleFrames = 2;

    private static readonly Dictionary<string, Action<RaylibRenderer, bool>> s_switches = new()
    {
        ["sprite-cover"] = (r, on) => r.SpriteCover = on,
        ["instancing"] = (r, on) => r.Instancing = on,
    };

    public static void Register() => Program.AddCommand("play-ab", Run);

    private static int Run(string[] args)
    {
        var o = BenchOptions.Parse(args, ["--low"], ["--rounds", "--block", "--warmup", "--monsters", "--shot", "--switch"]);
        var rounds = o.Number("--rounds", 20);
        var block = o.Number("--block", 25);
        var warmup = o.Number("--warmup", 1200);
        var monsters = o.Number("--monsters");
        var low = o.Has("--low");
        var shot = o.Text("--shot");
        var name = o.Text("--switch");

        if (name is null || !s_switches.TryGetValue(name, out var set))
        {
            Console.Error.WriteLine($"play-ab: --switch takes one of {string.Join(", ", s_switches.Keys)}");
            return 2;
        }

        using var window = RaylibBackend.TryOpen(1280, 720, false, "play ab bench", out var problem, vsync: false);
        if (window is null)
        {
            Console.Error.WriteLine($"play-ab: {problem}");
            return 2;
        }

        const double frameTime = 1.0 / 60.0;
        var engine = new Engine(new EngineOptions { Input = new ScriptedInput(), Seed = 1, ProfilePhases = true });
        engine.Renderer = window.Renderer;
        window.Attach(engine);
        if (low)
        {
            engine.Settings.SetInt(SettingsKeys.Graphics, 0);
        }

        PlayRig.Prepare(engine, 1, monsters, headless: false);
        engine.Scenes.LoadNow(GameScenes.Play);
        var rig = new PlayRig(false);
        rig.Attach(engine.Scenes.Active!);
        for (var i = 0; i < warmup; i++)
        {
            engine.Frame(frameTime);
        }

        var renderer = window.FrameRenderer;
        var frames = new[] { new List<double>(), new List<double>() };
        var roundMean = new double[2, rounds];
        var cpu = new double[2, 2];
        var toMs = 1000.0 / Stopwatch.Frequency;
        for (var r = 0; r < rounds; r++)
        {
            for (var k = 0; k < 2; k++)
            {
                var on = ((r + k) & 1) == 0;
                var way = on ? 0 : 1;
                set(renderer, on);
                var sum = 0.0;
                var (main0, raster0) = ThreadCpu();
                for (var f = -SettleFrames; f < block; f++)
                {
                    var start = Stopwatch.GetTimestamp();
                    engine.Frame(frameTime);
                    var ms = (Stopwatch.GetTimestamp() - start) * toMs;
                    if (f >= 0)
                    {
                        frames[way].Add(ms);
                        sum += ms;
                    }
                }

                var (main1, raster1) = ThreadCpu();
                cpu[way, 0] += main1 - main0;
                cpu[way, 1] += raster1 - raster0;
                roundMean[way, r] = sum / block;
            }
        }

        var ratios = new double[rounds];
        for (var r = 0; r < rounds; r++)
        {
            ratios[r] = roundMean[1, r] / roundMean[0, r];
        }

        Array.Sort(ratios);
        var timed = (double)rounds * (block + SettleFrames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Play scene (survival), autopilot seed 1, monsters {rig.Monsters}, graphics {(low ? "low" : "high")}, 1280x720 window, vsync off, {warmup} warm-up frames, {rounds} rounds of {block}-frame blocks each way (the first {SettleFrames} of each block not counted), {Environment.ProcessorCount} cores; switch {name}."));
        foreach (var way in (ReadOnlySpan<int>)[0, 1])
        {
            var f = frames[way];
            f.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {(way == 0 ? "on " : "off")}: whole frame median {f[f.Count / 2]:0.00} ms, p99 {f[(int)(f.Count * 0.99)]:0.00} ms; processor time a frame: main thread {cpu[way, 0] / timed:0.0} ms, raster threads {cpu[way, 1] / timed:0.0} ms"));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  off / on, per-round ratios of mean frames: median {ratios[rounds / 2]:0.000}, range {ratios[0]:0.00}-{ratios[^1]:0.00}; of medians {frames[1][frames[1].Count / 2] / frames[0][frames[0].Count / 2]:0.000}"));
        if (shot is not null)
        {
            foreach (var on in (ReadOnlySpan<bool>)[true, false])
            {
                set(renderer, on);
                window.SaveScreenshot(Path.GetFullPath($"{shot}-{(on ? "on" : "off")}.png"));
            }
        }

        engine.Dispose();
        return 0;
    }

    /// <summary>Processor time (ms) so far of this process's main thread and of software GL's raster threads; zeros where there is no /proc.</summary>
    private static (double Main, double Raster) ThreadCpu()
    {
        double main = 0, raster = 0;
        if (!Directory.Exists("/proc/self/task"))
        {
            return (main, raster);
        }

        var self = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        foreach (var dir in Directory.GetDirectories("/proc/self/task"))
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(dir, "stat"));
            }
            catch (IOException)
            {
                continue;
            }

            // After the thread's name in brackets: utime and stime are the 12th and 13th fields, in 10 ms ticks.
            var close = stat.LastIndexOf(')');
            var thread = stat[(stat.IndexOf('(') + 1)..close];
            var fields = stat[(close + 2)..].Split(' ');
            var ms = (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
            if (thread.StartsWith("llvmpipe", StringComparison.Ordinal))
            {
                raster += ms;
            }
            else if (Path.GetFileName(dir) == self)
            {
                main += ms;
            }
        }

        return (main, raster);
    }
}
