using System.Diagnostics;
using System.Globalization;
using FeralArena.Platform;

namespace FeralArena.Bench;

/// <summary>
/// Runs a registered scene headless for a fixed number of frames at a fixed frame time and
/// reports each engine phase's time and the managed bytes allocated per frame.
/// </summary>
internal static class SceneFrameBench
{
    internal sealed record Options(string Scene, int WarmupFrames, int Frames, double FrameTime, int Seed);

    internal sealed record Stats(string Name, double Median, double P99, double Max, double Mean)
    {
        public override string ToString() =>
            string.Create(CultureInfo.InvariantCulture, $"{Name,-12} median {Median,8:F4}  p99 {P99,8:F4}  max {Max,8:F4}  mean {Mean,8:F4}");
    }

    /// <summary>What a run measured; <see cref="FrameBytes"/> holds each measured frame's bytes, the engine's alone.</summary>
    internal sealed record Result(IReadOnlyList<Stats> PhaseMs, Stats AllocatedBytes, int Gen2Collections, int LiveObjects, double[] FrameBytes)
    {
        public Stats Phase(string name) => PhaseMs.First(s => s.Name == name);
    }

    /// <summary>
    /// Steps <paramref name="setup"/>'s engine; <paramref name="setup"/> registers the scenes and may
    /// drive input (a bot) through the engine's scripted input. <paramref name="loaded"/> runs once
    /// the scene is in, <paramref name="warmedUp"/> after the warm-up and <paramref name="frame"/>
    /// after every measured frame (outside the counts).
    /// </summary>
    public static Result Run(Options o, Action<Engine> setup, Action<Scene>? loaded = null, Action? warmedUp = null, Action? frame = null)
    {
        using var engine = new Engine(new EngineOptions { Seed = o.Seed, ProfilePhases = true });
        setup(engine);
        engine.Scenes.LoadNow(o.Scene);
        loaded?.Invoke(engine.Scenes.Active!);
        for (var i = 0; i < o.WarmupFrames; i++)
        {
            engine.Frame(o.FrameTime);
        }

        warmedUp?.Invoke();
        var names = new[] { "fixed", "update", "routines", "late", "present", "render", "end", "total" };
        var samples = new double[names.Length][];
        for (var k = 0; k < names.Length; k++)
        {
            samples[k] = new double[o.Frames];
        }

        var bytes = new double[o.Frames];

        // Start the count from a clean heap, so what building the scene left behind is not
        // charged to the frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gen2 = GC.CollectionCount(2);
        var toMs = 1000.0 / Stopwatch.Frequency;
        for (var i = 0; i < o.Frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(o.FrameTime);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            var p = engine.LastFrame;
            samples[0][i] = p.Fixed * toMs;
            samples[1][i] = p.Update * toMs;
            samples[2][i] = p.Routines * toMs;
            samples[3][i] = p.LateUpdate * toMs;
            samples[4][i] = p.Present * toMs;
            samples[5][i] = p.Render * toMs;
            samples[6][i] = p.EndOfFrame * toMs;
            samples[7][i] = p.Total * toMs;
            frame?.Invoke();
        }

        var stats = new List<Stats>();
        for (var k = 0; k < names.Length; k++)
        {
            stats.Add(Summarise(names[k], samples[k]));
        }

        return new Result(stats, Summarise("bytes", bytes), GC.CollectionCount(2) - gen2, engine.Scenes.Active?.ObjectCount ?? 0, bytes);
    }

    internal static Stats Summarise(string name, double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        double At(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * (sorted.Length - 1)))];
        return new Stats(name, At(0.5), At(0.99), sorted.Length == 0 ? 0 : sorted[^1], sorted.Length == 0 ? 0 : sorted.Average());
    }
}
