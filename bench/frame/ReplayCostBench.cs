using System.Diagnostics;
using System.Globalization;
using FeralArena.Game;
using FeralArena.Kit;
using FeralArena.Platform;

namespace FeralArena.Bench;

/// <summary>
/// What keeping a run for a replay costs: <c>replay [--rounds N]</c> plays the arena (12 and 200
/// monsters) and the kit headless with their autopilots at 60 frames a second, in rounds of
/// blocks without a recorder, with the session kept in memory (every run) and with a file
/// written too (--record), one after the other in the same run, and prints a markdown section:
/// the median frame of each, the recorder's share, the bytes allocated and the recording's size.
/// It also compares the kit's deterministic physics solver with the default one.
/// </summary>
internal static class ReplayCostBench
{
    private const int Block = 50;

    public static void Register() => Program.AddCommand("replay", Run);

    private static int Run(string[] args)
    {
        var rounds = args.Length == 2 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        var inv = CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        sb.Append(inv, $"Headless, autopilot seed 1, 60 frames a second of game time, {rounds} rounds of {Block}-frame blocks per way after 600 warm-up frames, one way after the other in each round; the recorder's time is the median input phase (poll and recording) with it less the median without, and its share that of the median whole frame without it.\n\n");
        sb.Append("| run | median frame, no recorder (ms) | input phase, no recorder | the recorder's time a frame: session kept (every run) | and a file written (--record) | bytes a frame: none / session / file | recording a frame | 10 minutes at 60 fps |\n|---|---|---|---|---|---|---|---|\n");
        Arena(sb, rounds, null);
        Arena(sb, rounds, 200);
        Kit(sb, rounds);
        Console.WriteLine(sb.ToString().TrimEnd());
        return 0;
    }

    private static void Arena(System.Text.StringBuilder sb, int rounds, int? monsters)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1, ProfilePhases = true });
        PlayRig.Prepare(engine, 1, monsters, headless: true);
        engine.Scenes.LoadNow(GameScenes.Play);
        var rig = new PlayRig(quiet: false);
        rig.Attach(engine.Scenes.Active!);
        Measure(sb, engine, rounds, monsters is { } m ? $"arena, {m} monsters" : "arena, 12 monsters");
    }

    private static void Kit(System.Text.StringBuilder sb, int rounds)
    {
        using var engine = new Engine(new EngineOptions { Seed = 1, ProfilePhases = true });
        engine.InputSource = new KitAutopilot(1, engine.InputSource);
        engine.Services.Set<IAudioOutput>(new NullAudioOutput());
        engine.Renderer = new NullRenderer();
        KitScenes.Register(engine.Scenes);
        engine.Scenes.LoadNow(KitScenes.Demo);
        var physics = engine.Scenes.Active!.GetSystem<PhysicsWorld>();
        physics.Deterministic = true;
        Measure(sb, engine, rounds, "kit");

        // The solver a replay needs, against the default one, in blocks of the same run.
        var ratios = new List<double>();
        var on = new double[Block];
        var off = new double[Block];
        for (var r = 0; r < rounds; r++)
        {
            physics.Deterministic = false;
            Frames(engine, off);
            physics.Deterministic = true;
            Frames(engine, on);
            ratios.Add(Median(on) / Median(off));
        }

        sb.Append(CultureInfo.InvariantCulture, $"\nThe kit's deterministic physics solver, which every run of the program uses so that its replay plays the same fight in another process: whole frames {Median([.. ratios]):0.00} times those of the default solver (median of per-round ratios, the same run).\n");
    }

    private static void Measure(System.Text.StringBuilder sb, Engine engine, int rounds, string name)
    {
        for (var i = 0; i < 600; i++)
        {
            engine.Frame(1.0 / 60.0);
        }

        var header = ReplayHeader.Of(engine, "bench", 1, engine.Scenes.Active!.Name, []);
        using var session = new InputRecorder(header, keepSession: true);
        var path = Path.Combine(Path.GetTempPath(), $"bench-replay-{Environment.ProcessId}.far");
        using var file = new InputRecorder(header, keepSession: true, path);
        var frames = new List<double>();
        var inputs = new[] { new List<double>(), new List<double>(), new List<double>() };
        var bytes = new long[3];
        var ms = new double[Block];
        var input = new double[Block];
        InputRecorder?[] ways = [null, session, file];
        GC.Collect();
        for (var r = 0; r < rounds; r++)
        {
            for (var w = 0; w < ways.Length; w++)
            {
                engine.Recorder = ways[w];
                var before = GC.GetAllocatedBytesForCurrentThread();
                Frames(engine, ms, input);
                bytes[w] += GC.GetAllocatedBytesForCurrentThread() - before;
                inputs[w].AddRange(input);
                if (w == 0)
                {
                    frames.AddRange(ms);
                }
            }
        }

        engine.Recorder = null;

        // The same frames went to both recorders; only the file's is continuous, so its size is the measure.
        var perFrame = (double)file.FrameBytes / file.Frames;
        File.Delete(path);
        var inv = CultureInfo.InvariantCulture;
        var frame = Median([.. frames]);
        var n = (double)rounds * Block;
        double Cost(int w) => (Median([.. inputs[w]]) - Median([.. inputs[0]])) * 1000;
        sb.Append(inv, $"| {name} | {frame:0.000} | {Median([.. inputs[0]]) * 1000:0.00} µs | {Cost(1):0.00} µs ({Cost(1) / 10 / frame:0.0} %) | {Cost(2):0.00} µs ({Cost(2) / 10 / frame:0.0} %) | {bytes[0] / n:0.#} B / {bytes[1] / n:0.#} B / {bytes[2] / n:0.#} B | {perFrame:0.0} B | {perFrame * 36000 / 1024:0} KB |\n");
    }

    private static void Frames(Engine engine, double[] ms, double[]? input = null)
    {
        var toMs = 1000.0 / Stopwatch.Frequency;
        for (var i = 0; i < ms.Length; i++)
        {
            var t = Stopwatch.GetTimestamp();
            engine.Frame(1.0 / 60.0);
            ms[i] = (Stopwatch.GetTimestamp() - t) * toMs;
            if (input is not null)
            {
                input[i] = engine.LastFrame.Input * toMs;
            }
        }
    }

    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s.Length == 0 ? 0 : s[s.Length / 2];
    }
}
