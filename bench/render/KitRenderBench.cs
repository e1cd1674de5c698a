using System.Diagnostics;
using System.Globalization;
using FeralArena.Kit;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;

namespace FeralArena.Bench;

/// <summary>
/// The kit in a real 1280x720 window with the autopilot playing and vsync off:
/// <c>kit-render [--frames N] [--warmup N] [--seed N]</c>. Prints the whole frame's time (the
/// engine's phases, the draw and the buffer swap) as median, 99th percentile and maximum, and
/// the frames a second those give. Needs a display (xvfb-run works).
/// </summary>
internal static class KitRenderBench
{
    public static void Register()
    {
        Program.AddCommand("kit-render", args => Run(args, ragdolls: false));
        Program.AddCommand("kit-ragdolls", args => Run(args, ragdolls: true));
    }

    /// <summary>Ten creatures in front of the player, all killed at once when the timing starts, so their ragdolls fall together.</summary>
    private static killer_bunny[] Stage(KitScene kit)
    {
        var player = kit.Player.Controller.Transform;
        var pack = new killer_bunny[10];
        for (var i = 0; i < pack.Length; i++)
        {
            var at = player.Position + (player.Forward * (6f + (i / 5 * 3f))) + (player.Right * ((i % 5) - 2f) * 1.4f);
            at.Y = 0f;
            pack[i] = GameObject.Instantiate(kit.Creatures.Template, at, player.Rotation * Mathx.Euler(0f, 180f, 0f)).GetComponent<killer_bunny>()!;
        }

        return pack;
    }

    private static int Run(string[] args, bool ragdolls)
    {
        var (frames, warmup, seed) = KitFrameBench.Parse(args, ragdolls ? 150 : 1800, ragdolls ? 60 : 300);

        var window = RaylibBackend.TryOpen(1280, 720, false, "kit render bench", out var problem, vsync: false);
        if (window is null)
        {
            Console.Error.WriteLine($"kit-render: {problem}");
            return 2;
        }

        using (window)
        {
            const double frameTime = 1.0 / 60.0;
            var engine = new Engine(new EngineOptions { Input = new ScriptedInput(), Seed = seed, ProfilePhases = true });
            engine.Renderer = window.Renderer;
            window.Attach(engine);
            killer_bunny[] pack = [];
            if (ragdolls)
            {
                engine.Scenes.Register(KitScenes.Demo, scene => pack = Stage(KitScenes.Build(scene)));
            }
            else
            {
                engine.InputSource = new KitAutopilot(seed, engine.InputSource);
                KitScenes.Register(engine.Scenes);
            }

            engine.Scenes.LoadNow(KitScenes.Demo);
            for (var i = 0; i < warmup; i++)
            {
                engine.Frame(frameTime);
            }

            foreach (var bunny in pack)
            {
                bunny.bones[1].GetComponent<bunny_receive_dmg>()?.take_dmg(1000);
            }

            var whole = new double[frames];
            var render = new double[frames];
            var toMs = 1000.0 / Stopwatch.Frequency;
            long allocated = 0;
            long objects = 0, calls = 0;
            var renderer = window.FrameRenderer;
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                engine.Frame(frameTime);
                whole[i] = (Stopwatch.GetTimestamp() - start) * toMs;
                render[i] = engine.LastFrame.Render * toMs;
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                objects += renderer.LastDrawnObjects;
                calls += renderer.LastMeshDrawCalls;
            }

            var f = SceneFrameBench.Summarise("frame", whole);
            var r = SceneFrameBench.Summarise("render", render);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kit scene, 1280x720 window, vsync off, {(ragdolls ? "ten ragdolls falling at once in view" : "autopilot")}, seed {seed}, {frames} frames after {warmup} warm-up frames, {Environment.ProcessorCount} cores"));
            Console.WriteLine($"  {f}");
            Console.WriteLine($"  {r}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frames a second: {1000.0 / f.Median:F0} at the median frame, {1000.0 / f.P99:F0} at the 99th percentile; {(double)allocated / frames:F1} bytes a frame (mean)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  per frame: {objects / frames} meshes drawn in {calls / frames} mesh draw calls"));
            engine.Dispose();
        }

        return 0;
    }
}
