using System.Globalization;
using FeralArena.Game;
using FeralArena.Platform;

namespace FeralArena.Bench;

/// <summary>
/// The arena headless with the autopilot playing: <c>dotnet run -c Release --project bench -- play
/// [--frames N] [--warmup N] [--monsters N] [--seed N]</c>. Prints each phase's median, 99th
/// percentile and maximum (ms) and the bytes allocated per frame.
/// </summary>
internal static class PlayFrameBench
{
    public static void Register() => Program.AddCommand("play", Run);

    private static int Run(string[] args)
    {
        var frames = 3000;
        var warmup = 600;
        int? monsters = null;
        var seed = 1;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            var v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--frames": frames = v; break;
                case "--warmup": warmup = v; break;
                case "--monsters": monsters = v; break;
                case "--seed": seed = v; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        var result = Measure(frames, warmup, monsters, seed, out var frameTime);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"play scene, headless, bot, seed {seed}, {frames} frames at {frameTime * 1000:F2} ms after {warmup} warm-up frames, monsters {monsters?.ToString(CultureInfo.InvariantCulture) ?? "level (12)"}, {Environment.ProcessorCount} cores"));
        Console.WriteLine("phase times (ms):");
        foreach (var s in result.PhaseMs)
        {
            Console.WriteLine($"  {s}");
        }

        Console.WriteLine($"  {result.AllocatedBytes}");
        Console.WriteLine($"gen-2 collections during the run: {result.Gen2Collections}; live objects at the end: {result.LiveObjects}");
        return 0;
    }

    internal static SceneFrameBench.Result Measure(int frames, int warmup, int? monsters, int seed, out double frameTime)
    {
        frameTime = 1.0 / 60.0;
        return SceneFrameBench.Run(
            new SceneFrameBench.Options(GameScenes.Play, warmup, frames, frameTime, seed),
            engine =>
            {
                engine.Settings.SetInt(SettingsKeys.Mode, (int)Modes.DeathMode);
                engine.Services.Set(new GameOptions { Monsters = monsters });
                engine.InputSource = new Autopilot(seed, engine.InputSource);
                GameScenes.Register(engine.Scenes);
            });
    }
}
