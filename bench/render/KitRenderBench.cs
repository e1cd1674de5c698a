using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FeralArena.Kit;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;

namespace FeralArena.Bench;

/// <summary>
/// The kit in a real 1280x720 window with vsync off: <c>kit-render [--frames N] [--warmup N]
/// [--seed N] [--profile]</c> with the autopilot playing, <c>kit-ragdolls</c> with ten creatures
/// killed at once in front of the player, <c>kit-cans-render</c> with a row of six cans set off among
/// crates and creatures, the chain, the fire and the smoke in view. Prints the whole frame's time
/// (the engine's phases, the draw and the buffer swap) as median, 99th percentile and maximum, and
/// the frames a second those give; <c>--profile</c> adds what the last frame drew, by mesh and
/// material. Needs a display (xvfb-run works).
/// </summary>
internal static class KitRenderBench
{
    public static void Register()
    {
        Program.AddCommand("kit-render", args => Run(args, Staging.Autopilot));
        Program.AddCommand("kit-ragdolls", args => Run(args, Staging.Ragdolls));
        Program.AddCommand("kit-cans-render", args => Run(args, Staging.Cans));
    }

    private enum Staging
    {
        Autopilot,
        Ragdolls,
        Cans,
    }

    /// <summary>
    /// Six of the yard's cans side by side across the view 7 m ahead, crates and a table just
    /// behind them, where the fireballs land, and six creatures beyond; the first can goes off
    /// when the timing starts.
    /// </summary>
    private static List<petrol_can> StageCans(KitScene kit)
    {
        var player = kit.Player.Controller.Transform;
        var ahead = player.Position + (player.Forward * 7f);
        ahead.Y = 0f;
        var props = kit.Yard.Breakables!;
        var cans = new List<petrol_can>();
        for (var i = 0; i < 6; i++)
        {
            var can = props.Cans[i];
            can.Transform.Position = ahead + (player.Right * ((i - 2.5f) * PropBuilder.CanSpacing)) + new Vector3(0f, can.Transform.Position.Y, 0f);
            cans.Add(can.GetComponent<petrol_can>()!);
        }

        for (var i = 0; i < 4; i++)
        {
            var prop = i < 3 ? props.Crates[i] : props.Tables[0];
            var at = ahead + (player.Forward * 1.4f) + (player.Right * ((i - 1.5f) * 1.3f));
            prop.Transform.Position = at + new Vector3(0f, prop.Transform.Position.Y, 0f);
        }

        KitCreatures.Pack(kit.Creatures.Template, ahead + (player.Forward * 5f), 6, 2.5f);
        return cans;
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

    /// <summary>What the last frame drew, grouped by mesh and material, with the vertices each group sends.</summary>
    private static void PrintDrawList(RaylibRenderer renderer)
    {
        var list = new List<(Mesh Mesh, Material Material, System.Numerics.Matrix4x4 World, bool Blended)>();
        renderer.CopyLastDrawList(list);
        var groups = list.GroupBy(d => (d.Mesh, d.Material, d.Blended)).Select(g => (g.Key, Count: g.Count())).OrderByDescending(g => g.Count).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  last frame: {list.Count} draws, {list.Select(d => d.Mesh).Distinct().Count()} distinct meshes, {groups.Count} mesh and material pairs, {list.Count(d => d.Blended)} blended, {list.Sum(d => d.Mesh.VertexCount)} vertices"));
        foreach (var (key, count) in groups.Take(40))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {count,4} x {key.Mesh.Name} ({key.Mesh.VertexCount} v) / {key.Material.Name}{(key.Blended ? " blended" : "")}"));
        }
    }

    private static int Run(string[] args, Staging staging)
    {
        var profile = args.Contains("--profile");
        var (frames, warmup, seed) = staging switch
        {
            Staging.Ragdolls => KitFrameBench.Parse([.. args.Where(a => a != "--profile")], 150, 60),
            Staging.Cans => KitFrameBench.Parse([.. args.Where(a => a != "--profile")], 300, 60),
            _ => KitFrameBench.Parse([.. args.Where(a => a != "--profile")], 1800, 300),
        };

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
            List<petrol_can> cans = [];
            switch (staging)
            {
                case Staging.Ragdolls:
                    engine.Scenes.Register(KitScenes.Demo, scene => pack = Stage(KitScenes.Build(scene)));
                    break;
                case Staging.Cans:
                    engine.Scenes.Register(KitScenes.Demo, scene => cans = StageCans(KitScenes.Build(scene)));
                    break;
                default:
                    engine.InputSource = new KitAutopilot(seed, engine.InputSource);
                    KitScenes.Register(engine.Scenes);
                    break;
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

            cans.FirstOrDefault()?.explosion_on();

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
            var what = staging switch
            {
                Staging.Ragdolls => "ten ragdolls falling at once in view",
                Staging.Cans => $"a row of six cans set off among crates and creatures ({cans.Count(c => c.GameObject.IsDestroyed)} of them exploded)",
                _ => "autopilot",
            };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kit scene, 1280x720 window, vsync off, {what}, seed {seed}, {frames} frames after {warmup} warm-up frames, {Environment.ProcessorCount} cores"));
            Console.WriteLine($"  {f}");
            Console.WriteLine($"  {r}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frames a second: {1000.0 / f.Median:F0} at the median frame, {1000.0 / f.P99:F0} at the 99th percentile; {(double)allocated / frames:F1} bytes a frame (mean)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  per frame: {objects / frames} meshes drawn in {calls / frames} mesh draw calls"));
            if (profile)
            {
                PrintDrawList(renderer);
            }

            engine.Dispose();
        }

        return 0;
    }
}
