using System.Globalization;
using FeralArena.Kit;
using FeralArena.Platform;

namespace FeralArena.Bench;

/// <summary>
/// The kit headless: <c>kit [--frames N] [--warmup N] [--seed N]</c> with the autopilot playing,
/// and <c>kit-fire [--frames N] [--warmup N]</c> with the rifle firing full-automatic at the
/// range without pause (the magazine is kept full), which also times and counts the bytes of the
/// shot queue's own work: queuing and resolving every shot.
/// </summary>
internal static class KitFrameBench
{
    public static void Register()
    {
        Program.AddCommand("kit", Run);
        Program.AddCommand("kit-fire", Fire);
        Program.AddCommand("kit-hunt", Hunt);
    }

    /// <summary>Thirty creatures hunting the player, who runs in a wide circle so they keep walking; nothing spawns.</summary>
    private static int Hunt(string[] args)
    {
        var (frames, warmup, seed) = Parse(args, 1800, 2400);
        const double frameTime = 1.0 / 60.0;
        var input = new ScriptedInput
        {
            EveryFrame = (i, _) =>
            {
                i.SetKey(Key.W, true);
                i.AddMouseDelta(new System.Numerics.Vector2(6f, 0f));
            },
        };
        var result = SceneFrameBench.Run(
            new SceneFrameBench.Options(KitScenes.Demo, warmup, frames, frameTime, seed),
            engine =>
            {
                engine.InputSource = input;
                engine.Scenes.Register(KitScenes.Demo, scene =>
                {
                    var built = KitScenes.Build(scene);
                    // The yard's own four and 26 more.
                    KitCreatures.Pack(built.Creatures.Template, built.Yard.Spawn, 26, 12f);
                    // Items lying in the running circle would be kicked about: not the crowd's cost.
                    var items = new List<GameObject>();
                    scene.FindAllWithTag(KitTags.Eq, items);
                    items.ForEach(i => GameObject.Destroy(i));
                });
            });
        Print($"kit scene, headless, 30 creatures hunting the running player, {frames} frames at {frameTime * 1000:F2} ms after {warmup} warm-up frames", result);
        return 0;
    }

    private static int Run(string[] args)
    {
        var (frames, warmup, seed) = Parse(args, 3000, 600);
        const double frameTime = 1.0 / 60.0;
        var result = SceneFrameBench.Run(
            new SceneFrameBench.Options(KitScenes.Demo, warmup, frames, frameTime, seed),
            engine =>
            {
                engine.InputSource = new KitAutopilot(seed, engine.InputSource);
                KitScenes.Register(engine.Scenes);
            });
        Print($"kit scene, headless, autopilot, seed {seed}, {frames} frames at {frameTime * 1000:F2} ms after {warmup} warm-up frames", result);
        return 0;
    }

    private static int Fire(string[] args)
    {
        var effects = true;
        if (args.Length > 0 && args[^1] == "--no-shot-effects")
        {
            effects = false;
            args = args[..^1];
        }

        var (frames, warmup, seed) = Parse(args, 600, 300);
        const double frameTime = 1.0 / 60.0;
        var input = new ScriptedInput();
        assault57? rifle = null;
        shoot_handle? queue = null;
        var shots = 0L;
        // Fire every frame at the range; the magazine is topped up so the burst never ends.
        input.EveryFrame = (i, _) =>
        {
            i.SetMouseButton(MouseButton.Left, true);
            if (rifle is not null)
            {
                rifle.magazine_current = rifle.magazine_max;
            }

            if (queue is not null)
            {
                shots += queue.added_shoots.Count;
            }
        };
        var result = SceneFrameBench.Run(
            new SceneFrameBench.Options(KitScenes.Demo, warmup, frames, frameTime, seed),
            engine =>
            {
                engine.InputSource = input;
                engine.Scenes.Register(KitScenes.Demo, scene =>
                {
                    var built = KitScenes.Build(scene);
                    rifle = built.Player.Rifle;
                    queue = built.World.Shots;
                    if (!effects)
                    {
                        // What is left is the firing routine, the shot queue and the impacts.
                        rifle.bullet_shell = null;
                        rifle.muzzle = null;
                        rifle.Clip_on_point = null;
                    }
                });
            });
        Print($"kit scene, headless, rifle firing full-automatic without pause{(effects ? "" : ", no flash, emitter or casing")}, {frames} frames at {frameTime * 1000:F2} ms after {warmup} warm-up frames, {shots} shots queued and resolved", result);
        return 0;
    }

    /// <summary>The kit harnesses' options: --frames, --warmup and --seed, with these defaults (seed 1).</summary>
    internal static (int Frames, int Warmup, int Seed) Parse(string[] args, int frames, int warmup)
    {
        var o = BenchOptions.Parse(args, [], ["--frames", "--warmup", "--seed"]);
        return (o.Number("--frames", frames), o.Number("--warmup", warmup), o.Number("--seed", 1));
    }

    private static void Print(string title, SceneFrameBench.Result result)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{title}, {Environment.ProcessorCount} cores"));
        Console.WriteLine("phase times (ms):");
        foreach (var s in result.PhaseMs)
        {
            Console.WriteLine($"  {s}");
        }

        Console.WriteLine($"  {result.AllocatedBytes}");
        Console.WriteLine($"gen-2 collections during the run: {result.Gen2Collections}; live objects at the end: {result.LiveObjects}");
    }
}
