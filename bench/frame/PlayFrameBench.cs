using System.Globalization;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Bench;

/// <summary>
/// The arena headless with the autopilot fighting an unkillable player's fight:
/// <c>dotnet run -c Release --project bench -- play [--frames N] [--warmup N] [--monsters N]
/// [--seed N] [--quiet]</c>. Prints each phase's median, 99th percentile and maximum (ms), the
/// bytes allocated per frame and the shares of frames with the player alive and monsters moving.
/// </summary>
internal static class PlayFrameBench
{
    internal sealed record Run(SceneFrameBench.Result Frames, PlayRig Rig, int FrameCount, int Warmup, int? Monsters, bool Quiet);

    public static void Register() => Program.AddCommand("play", RunCommand);

    internal static Run Measure(int frames, int warmup, int? monsters, int seed, bool quiet = false)
    {
        var rig = new PlayRig(quiet);
        var result = SceneFrameBench.Run(
            new SceneFrameBench.Options(GameScenes.Play, warmup, frames, 1.0 / 60.0, seed),
            engine => PlayRig.Prepare(engine, seed, monsters, headless: true),
            rig.Attach,
            rig.Reset,
            rig.Sample);
        return new Run(result, rig, frames, warmup, monsters, quiet);
    }

    private static int RunCommand(string[] args)
    {
        var frames = 3000;
        var warmup = 600;
        int? monsters = null;
        var seed = 1;
        var quiet = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--quiet")
            {
                quiet = true;
                continue;
            }

            var v = int.Parse(args[++i], CultureInfo.InvariantCulture);
            switch (args[i - 1])
            {
                case "--frames": frames = v; break;
                case "--warmup": warmup = v; break;
                case "--monsters": monsters = v; break;
                case "--seed": seed = v; break;
                default: throw new ArgumentException($"unknown option {args[i - 1]}");
            }
        }

        var run = Measure(frames, warmup, monsters, seed, quiet);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"play scene, headless, bot{(quiet ? " (quiet)" : "")}, seed {seed}, {frames} frames at 16.67 ms after {warmup} warm-up frames, {run.Rig.Monsters} monsters, {Environment.ProcessorCount} cores"));
        Console.WriteLine(run.Rig.Shares());
        Console.WriteLine("phase times (ms):");
        foreach (var s in run.Frames.PhaseMs)
        {
            Console.WriteLine($"  {s}");
        }

        Console.WriteLine($"  {run.Frames.AllocatedBytes}");
        Console.WriteLine($"gen-2 collections during the run: {run.Frames.Gen2Collections}; live objects at the end: {run.Frames.LiveObjects}");
        return 0;
    }
}
