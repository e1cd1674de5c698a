/*
 * Times two ways of drawing the same play scene in one window: the full engine with the autopilot,
 * and a bare replay through raylib calls. Run reads the options and passes them to Measure, which
 * opens the window, warms the engine up and then works in rounds. In each round a block of engine
 * frames runs first, RawScene.Capture then freezes the last of them, and TimeRaw redraws that
 * frozen picture in three variants. Capture must therefore follow an engine frame and precede the
 * raw draws. The timings sit in flat arrays indexed by round and frame, from which Report and
 * MedianRatio make the tables.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlRectangle = Raylib_cs.Rectangle;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace FeralArena.Bench;

/// <summary>
/// The arena in a real window with the autopilot playing, against raw raylib drawing the same
/// meshes in the same window and run: <c>play-render [--rounds N] [--block N] [--warmup N]
/// [--seed N] [--monsters N] [--lights N] [--low] [--profile] [--shot PREFIX]</c>: <c>--lights</c> adds point
/// lights that circle the player, <c>--low</c> plays on the low graphics setting (no shadows). Each round runs a block of engine frames, then
/// the raw baseline redraws what the engine's last frame drew: the meshes with one draw call each,
/// the meshes with copies of a mesh and material in one instanced call, and the latter with the
/// HUD's panels and text on top. Needs a display (xvfb-run works).
/// </summary>
internal static unsafe class PlayRenderBench
{
    // The first frames of a block carry the previous block's unfinished rasterising.
    private const int SettleFrames = 2;

    /// <summary>
    /// The position in this array is what counts: Measure fills engineMs by number, and reads 7 as
    /// the render phase and 10 as the whole frame. Inserting or moving a name means changing those
    /// numbers too. "starts" holds scene loading and starts added together, "total" is the engine's
    /// own sum, and "frame" is the stopwatch around the whole call.
    /// </summary>
    private static readonly string[] s_phases = ["input", "starts", "fixed", "update", "routines", "late", "present", "render", "end", "total", "frame"];

    public static void Register() => Program.AddCommand("play-render", Run);

    /// <summary>What the results page needs of one run: the figures and the printed report.</summary>
    internal sealed record Outcome(string Report, double FrameMedianMs, double FrameP99Ms, double WholeOverHud, double WholeOverHudPerRound, double BytesPerFrame, PlayRig Rig, int MeshCalls, string Flushing);

    /// <summary>
    /// Returns 2 when no window opened, with the reason on the error stream, and 0 after printing
    /// the report. With the defaults of 40 rounds and 25-frame blocks, each path gets 1000 timed
    /// frames. The monster count has no default here: left out, it stays null and the level
    /// decides.
    /// </summary>
    private static int Run(string[] args)
    {
        var o = BenchOptions.Parse(args, ["--quiet", "--low", "--profile"], ["--rounds", "--block", "--warmup", "--seed", "--monsters", "--lights", "--shot"]);
        var rounds = o.Number("--rounds", 40);
        var block = o.Number("--block", 25);
        var warmup = o.Number("--warmup", 300);
        var seed = o.Number("--seed", 1);
        var monsters = o.Number("--monsters");
        var shot = o.Text("--shot");
        var quiet = o.Has("--quiet");
        var lights = o.Number("--lights", 0);
        var low = o.Has("--low");
        var profile = o.Has("--profile");

        var outcome = Measure(rounds, block, warmup, seed, monsters, quiet, shot, out var problem, lights, low, profile);
        if (outcome is null)
        {
            Console.Error.WriteLine($"play-render: {problem}");
            return 2;
        }

        Console.WriteLine(outcome.Report);
        return 0;
    }

    /// <summary>One run in a new 1280x720 window; null (with the reason) when no window opens.</summary>
    internal static Outcome? Measure(int rounds, int block, int warmup, int seed, int? monsters, bool quiet, string? shot, out string? problem, int lights = 0, bool low = false, bool profile = false)
    {
        // A virtual display resets when its last client (the previous run's window) leaves,
        // and refuses connections meanwhile: give it a moment.
        var window = RaylibBackend.TryOpen(1280, 720, false, "play render bench", out problem, vsync: false);
        // Retries up to ten times, half a second apart, so it sleeps for at most about five
        // seconds. Only the error text of an unreachable display is retried, and another failure
        // ends the loop at once. Each attempt overwrites the problem, so the caller gets the
        // reason of the last one.
        for (var attempt = 0; window is null && attempt < 10 && problem?.Contains("cannot open the X display", StringComparison.Ordinal) == true; attempt++)
        {
            Thread.Sleep(500);
            window = RaylibBackend.TryOpen(1280, 720, false, "play render bench", out problem, vsync: false);
        }

        if (window is null)
        {
            return null;
        }

        using (window)
        {
            const double frameTime = 1.0 / 60.0;
            var engine = new Engine(new EngineOptions { Input = new ScriptedInput(), Seed = seed, ProfilePhases = true });
            // The wrapper stands between the engine and the window's renderer, so the renderer's
            // allocations can be told from the rest of the frame's. The engine must be given the
            // wrapper and not the inner renderer, or its byte count stays at zero.
            var counting = new CountingRenderer(window.Renderer!);
            engine.Renderer = counting;
            window.Attach(engine);
            if (low)
            {
                engine.Settings.SetInt(SettingsKeys.Graphics, 0);
            }

            PlayRig.Prepare(engine, seed, monsters, headless: false);
            engine.Scenes.LoadNow(GameScenes.Play);
            // Placed before the warm-up loop, so the warm-up frames already run with the lamps.
            // With zero lights the loop inside adds nothing.
            BenchLamps.Place(engine.Scenes.Active!, lights);
            var rig = new PlayRig(quiet);
            rig.Attach(engine.Scenes.Active!);
            for (var i = 0; i < warmup; i++)
            {
                engine.Frame(frameTime);
            }

            rig.Reset();
            counting.Bytes = 0;

            var renderer = window.FrameRenderer;
            // The light tier is chosen from the lamps asked for, capped at the most the shaders
            // take, so the raw programs are built for a matching number of lights. Being declared
            // inside the window's using block, this is disposed before the window, while the GL
            // context its shaders and textures need still exists.
            using var raw = new RawScene(renderer.FontPath, Shaders.LightTier(Math.Min(lights, Shaders.MaxLights)));
            // Each timing array has one slot for each counted frame, laid out round after round.
            // With 25-frame blocks, round 3 fills slots 75 to 99.
            var n = rounds * block;
            var engineMs = new double[s_phases.Length][];
            for (var k = 0; k < engineMs.Length; k++)
            {
                engineMs[k] = new double[n];
            }

            var loopMs = new double[n];
            var batchedMs = new double[n];
            var hudMs = new double[n];
            var roundRender = new double[rounds];
            var roundFrame = new double[rounds];
            var roundLoop = new double[rounds];
            var roundBatched = new double[rounds];
            var roundHud = new double[rounds];
            var toMs = 1000.0 / Stopwatch.Frequency;
            long allocated = 0;
            var entries = 0L;
            var calls = 0L;
            var rawCalls = 0L;
            var effects = 0L;
            var largestRun = 0;
            var hudItems = 0L;
            var shadowCasters = 0L;
            var shadowCalls = 0L;
            var rawShadowCasters = 0L;
            var localLights = 0L;
            // The two negative rounds run the engine and the raw paths in full but store nothing.
            // Clamping the round to zero keeps the slot offset from going negative there.
            for (var r = -2; r < rounds; r++)
            {
                // Two warm-up rounds, not counted.
                var at = Math.Max(r, 0) * block;
                for (var f = -SettleFrames; f < block; f++)
                {
                    // The allocation counter is read before the first timestamp and again after
                    // the last, so neither reading falls inside the timed span. It counts this
                    // thread only, so allocations made on other threads don't show.
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var start = Stopwatch.GetTimestamp();
                    engine.Frame(frameTime);
                    var whole = (Stopwatch.GetTimestamp() - start) * toMs;
                    var alloc = GC.GetAllocatedBytesForCurrentThread() - before;
                    // Uncounted frames still advance the game, but leave before the rig is
                    // sampled, so the samples cover the same frames as the timings.
                    if (f < 0 || r < 0)
                    {
                        continue;
                    }

                    rig.Sample();

                    var p = engine.LastFrame;
                    var row = at + f;
                    // The phase times are in stopwatch ticks, which toMs turns into milliseconds.
                    // At 10,000,000 ticks a second toMs is 0.0001, so 25,000 ticks become 2.5 ms.
                    engineMs[0][row] = p.Input * toMs;
                    engineMs[1][row] = (p.SceneLoad + p.Starts) * toMs;
                    engineMs[2][row] = p.Fixed * toMs;
                    engineMs[3][row] = p.Update * toMs;
                    engineMs[4][row] = p.Routines * toMs;
                    engineMs[5][row] = p.LateUpdate * toMs;
                    engineMs[6][row] = p.Present * toMs;
                    engineMs[7][row] = p.Render * toMs;
                    engineMs[8][row] = p.EndOfFrame * toMs;
                    engineMs[9][row] = p.Total * toMs;
                    engineMs[10][row] = whole;
                    allocated += alloc;
                }

                var scene = engine.Scenes.Active!;
                // Freezes the block's last engine frame for the raw paths below. The engine isn't
                // stepped again until the next round, so the three raw variants redraw one and the
                // same picture, and the capture's own cost falls outside their timings.
                raw.Capture(renderer, scene);
                // Turning the raw paths' order each round keeps none of them always right after the engine.
                for (var k = 0; k < 3; k++)
                {
                    // Adding 3 keeps the value from going negative in the warm-up rounds, because
                    // the remainder in C# takes the sign of the left side. In round -2 the order
                    // is 1, 2, 0, in round 0 it is 0, 1, 2 and in round 1 it is 1, 2, 0. Without
                    // the 3, round -2 would give -2, -1, 0, and the first two would both fall to
                    // the default case.
                    switch ((k + r + 3) % 3)
                    {
                        case 0: TimeRaw(raw, batched: false, hud: false, block, loopMs, at, r >= 0); break;
                        case 1: TimeRaw(raw, batched: true, hud: false, block, batchedMs, at, r >= 0); break;
                        default: TimeRaw(raw, batched: true, hud: true, block, hudMs, at, r >= 0); break;
                    }
                }
                if (r < 0)
                {
                    continue;
                }

                // Means over this round's slots only, so engine and raw figures taken close
                // together can be set against each other later. The counts added up below are one
                // sample a round, from the block's last engine frame and its capture, not sums
                // over the block.
                roundRender[r] = Mean(engineMs[7], at, block);
                roundFrame[r] = Mean(engineMs[10], at, block);
                roundLoop[r] = Mean(loopMs, at, block);
                roundBatched[r] = Mean(batchedMs, at, block);
                roundHud[r] = Mean(hudMs, at, block);
                entries += raw.Entries;
                calls += renderer.LastMeshDrawCalls;
                rawCalls += raw.BatchedCalls;
                effects += EffectCount(scene);
                largestRun = Math.Max(largestRun, raw.LargestRun);
                hudItems += raw.HudItems;
                shadowCasters += renderer.LastShadowCasters;
                shadowCalls += renderer.LastShadowDrawCalls;
                rawShadowCasters += raw.ShadowCasters;
                localLights += renderer.LastLocalLights;
            }

            var stats = new SceneFrameBench.Stats[s_phases.Length];
            for (var k = 0; k < s_phases.Length; k++)
            {
                stats[k] = SceneFrameBench.Summarise(s_phases[k], engineMs[k]);
            }

            var loop = SceneFrameBench.Summarise("raw, one call per mesh", loopMs);
            var batched = SceneFrameBench.Summarise("raw, instanced", batchedMs);
            var hud = SceneFrameBench.Summarise("raw, instanced, with the HUD", hudMs);
            // These two positions are those of "render" and "frame" in s_phases, and every ratio
            // in the table below rests on them.
            var render = stats[7];
            var frame = stats[10];
            var flushing = renderer.Flushing is { } fl
                ? string.Create(CultureInfo.InvariantCulture, $"flushing as it went in {fl.Share * 100:0} % of frames ({fl.ProbesOn} of {fl.Probes} probes chose it)")
                : "never flushing as it went (not software GL)";
            // The counts are divided as integers, so the averages for each round are cut down to
            // whole numbers: 1999 calls over 40 rounds print as 49. The ratio table gives two
            // views, one dividing medians taken over the whole run, the other taking a ratio in
            // each round and then the median of those. The second is less moved by a machine that
            // slows down for part of the run.
            var report = Report(rounds, block, warmup, seed, monsters is null ? $"the level's ({rig.Monsters})" : monsters.Value.ToString(CultureInfo.InvariantCulture), frameTime, stats, loop, batched, hud, (double)allocated / n, entries / rounds, calls / rounds, rawCalls / rounds, effects / rounds, largestRun, hudItems / rounds)
                + "\n" + string.Create(CultureInfo.InvariantCulture, $"Graphics {(low ? "low" : "high")}, 4x multisampling {(RaylibBackend.MultisampleAsked ? "asked for" : "not asked for (software GL)")}; per round on average: {shadowCasters / rounds} shadow casters in {shadowCalls / rounds} engine shadow-map calls (raw: {rawShadowCasters / rounds} casters, same shader), {localLights / rounds} point and spot lights in the scene; {flushing}.")
                + "\n" + rig.Shares() + "\n" + string.Create(CultureInfo.InvariantCulture, $"""

                | ratio | of medians | median of per-round ratios |
                |---|---|---|
                | engine render / raw instanced with the HUD | {render.Median / hud.Median:0.00} | {MedianRatio(roundRender, roundHud):0.00} |
                | engine whole frame / raw instanced with the HUD | {frame.Median / hud.Median:0.00} | {MedianRatio(roundFrame, roundHud):0.00} |
                | engine render / raw instanced | {render.Median / batched.Median:0.00} | {MedianRatio(roundRender, roundBatched):0.00} |
                | engine render / raw one call per mesh | {render.Median / loop.Median:0.00} | {MedianRatio(roundRender, roundLoop):0.00} |
                | engine whole frame / raw instanced | {frame.Median / batched.Median:0.00} | {MedianRatio(roundFrame, roundBatched):0.00} |
                """);
            report += string.Create(CultureInfo.InvariantCulture, $"\nOf the managed allocation, the renderer's own: {(double)counting.Bytes / n:0} bytes per frame (mean, all frames of the run).");
            if (profile)
            {
                report += "\n" + DrawProfile(renderer);
            }

            var outcome = new Outcome(report, frame.Median, frame.P99, frame.Median / hud.Median, MedianRatio(roundFrame, roundHud), (double)allocated / n, rig, (int)(calls / rounds), flushing);

            // No engine frame runs between the two pictures, so both show the same moment of the
            // scene. A prefix of "out" gives out-engine.png and out-raw.png, resolved against the
            // current directory.
            if (shot is not null)
            {
                window.SaveScreenshot(Path.GetFullPath(shot + "-engine.png"));
                raw.Capture(renderer, engine.Scenes.Active!);
                raw.SaveScreenshot(Path.GetFullPath(shot + "-raw.png"));
            }

            // The report is already finished text at this point. Leaving the block then disposes
            // the raw scene, and the window last.
            engine.Dispose();
            return outcome;
        }
    }

    /// <summary>What the last frame drew in the view and into the shadow map, by mesh, with the triangles each sends.</summary>
    private static string DrawProfile(RaylibRenderer renderer)
    {
        var sb = new System.Text.StringBuilder();
        var list = new List<(FeralArena.Platform.Mesh Mesh, FeralArena.Platform.Material Material, Matrix4x4 World, bool Blended)>();
        renderer.CopyLastDrawList(list);
        // Sorted by the triangles a group sends in all, not by its number of draws: 12 copies of a
        // 500-triangle mesh (6000) come before a single mesh of 4000. A mesh drawn both opaque and
        // blended gets two rows.
        var view = list.GroupBy(d => (d.Mesh, d.Blended)).Select(g => (g.Key.Mesh, g.Key.Blended, Count: g.Count())).OrderByDescending(g => g.Count * g.Mesh.TriangleCount).ToList();
        sb.Append(CultureInfo.InvariantCulture, $"Last frame, view: {list.Count} draws, {list.Sum(d => d.Mesh.TriangleCount)} triangles\n");
        // Only the 30 heaviest groups are listed, while the heading above counts the entire list,
        // so the rows need not add up to it.
        foreach (var (mesh, blended, count) in view.Take(30))
        {
            sb.Append(CultureInfo.InvariantCulture, $"  {count,4} x {mesh.Name} ({mesh.TriangleCount} t){(blended ? " blended" : "")}: {count * mesh.TriangleCount} t\n");
        }

        var casters = new List<(FeralArena.Platform.Mesh Mesh, Matrix4x4 World)>();
        renderer.CopyLastShadowCasters(casters);
        sb.Append(CultureInfo.InvariantCulture, $"Last frame, shadow map: {casters.Count} casters, {casters.Sum(d => d.Mesh.TriangleCount)} triangles\n");
        // Casters carry no material or blend flag, so the mesh alone is the key here. The list
        // stops at 20 rows.
        foreach (var g in casters.GroupBy(d => d.Mesh).OrderByDescending(g => g.Count() * g.Key.TriangleCount).Take(20))
        {
            sb.Append(CultureInfo.InvariantCulture, $"  {g.Count(),4} x {g.Key.Name} ({g.Key.TriangleCount} t): {g.Count() * g.Key.TriangleCount} t\n");
        }

        return sb.ToString();
    }

    /// <summary>Counts the managed bytes the renderer allocates, apart from the rest of the frame.</summary>
    private sealed class CountingRenderer(IFrameRenderer inner) : IFrameRenderer
    {
        /// <summary>
        /// Grows with each rendered frame. Measure sets it back to zero after the warm-up frames,
        /// so those don't count.
        /// </summary>
        public long Bytes;

        public void Render(Scene scene)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The difference is taken on the calling thread, so work the renderer hands to other
            // threads isn't seen. If the inner renderer throws, the total is left as it was.
            inner.Render(scene);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    /// <summary>
    /// Draws the captured picture for one block, settling frames included, and stores the
    /// milliseconds from slot "at" onwards. With keep false the same frames are drawn but nothing
    /// is written, which is how the warm-up rounds exercise the raw paths. The array must reach at
    /// least to at + block.
    /// </summary>
    private static void TimeRaw(RawScene raw, bool batched, bool hud, int block, double[] into, int at, bool keep)
    {
        var toMs = 1000.0 / Stopwatch.Frequency;
        for (var f = -SettleFrames; f < block; f++)
        {
            var start = Stopwatch.GetTimestamp();
            raw.Frame(batched, hud);
            var ms = (Stopwatch.GetTimestamp() - start) * toMs;
            if (keep && f >= 0)
            {
                into[at + f] = ms;
            }
        }
    }

    private static string Report(int rounds, int block, int warmup, int seed, string monsters, double frameTime, SceneFrameBench.Stats[] engine, SceneFrameBench.Stats loop, SceneFrameBench.Stats batched, SceneFrameBench.Stats hud, double bytes, long entries, long calls, long rawCalls, long effects, int largestRun, long hudItems)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Play scene (survival), autopilot seed {seed}, monsters {monsters}, 1280x720 window, vsync off, {frameTime * 1000:0.00} ms frame time, {warmup} warm-up frames, {rounds} rounds of {block}-frame blocks per path ({rounds * block} frames each, the first {SettleFrames} of each block not counted), {Environment.ProcessorCount} cores, GL: {GlName()}.\n");
        sb.Append(CultureInfo.InvariantCulture, $"Per round on average: {entries} meshes drawn, {calls} engine mesh draw calls, {rawCalls} raw instanced-path calls (largest run of one mesh and material: {largestRun}), {effects} billboards, lines and particle systems (only the engine draws these), {hudItems} HUD panels and texts.\n\n");
        sb.Append("| per frame, ms | median | p99 | max |\n|---|---|---|---|\n");
        foreach (var s in engine)
        {
            // Matches on the strings in s_phases. Renaming "total" or "frame" there breaks nothing
            // visibly: the row just falls through to the plain "engine: name" form.
            var name = s.Name switch
            {
                "total" => "engine: sum of phases",
                "frame" => "engine: whole `Engine.Frame`",
                var x => $"engine: {x}",
            };
            sb.Append(CultureInfo.InvariantCulture, $"| {name} | {s.Median:0.000} | {s.P99:0.000} | {s.Max:0.000} |\n");
        }

        foreach (var s in new[] { hud, batched, loop })
        {
            sb.Append(CultureInfo.InvariantCulture, $"| {s.Name} | {s.Median:0.000} | {s.P99:0.000} | {s.Max:0.000} |\n");
        }

        sb.Append(CultureInfo.InvariantCulture, $"\nManaged allocation in the engine's measured frames: {bytes:0} bytes per frame (mean).");
        return sb.ToString();
    }

    /// <summary>
    /// Adds up what the render world holds, with no test of whether it was in view. A scene without
    /// a render world counts as zero.
    /// </summary>
    private static long EffectCount(Scene scene)
    {
        var w = scene.FindSystem<RenderWorld>();
        return w is null ? 0 : w.Billboards.Count + w.Lines.Count + w.Particles.Count;
    }

    /// <summary>
    /// Averages the slots from "at" up to but not including at + count. A count of zero divides 0.0
    /// by zero and gives NaN, not an exception.
    /// </summary>
    private static double Mean(double[] v, int at, int count)
    {
        var sum = 0.0;
        for (var i = at; i < at + count; i++)
        {
            sum += v[i];
        }

        return sum / count;
    }

    /// <summary>
    /// Divides pair by pair before sorting, so a[i] and b[i] must come from the same round and b
    /// must be at least as long as a. An even number of ratios takes the upper of the middle two,
    /// with no averaging: 0.9, 1.0, 1.2, 1.5 gives 1.2. Empty input gives 0.
    /// </summary>
    internal static double MedianRatio(double[] a, double[] b)
    {
        var ratios = new double[a.Length];
        for (var i = 0; i < a.Length; i++)
        {
            ratios[i] = a[i] / b[i];
        }

        Array.Sort(ratios);
        return ratios.Length == 0 ? 0 : ratios[ratios.Length / 2];
    }

    /// <summary>
    /// Asks the live GL context, so it has to be called while the window is open, as Report is.
    /// </summary>
    private static string GlName() => Rlgl.GetVersion() switch
    {
        GlVersion.OpenGl33 => "OpenGL 3.3",
        GlVersion.OpenGl43 => "OpenGL 4.3",
        var v => v.ToString(),
    };

    /// <summary>
    /// A frozen copy of what the engine drew (meshes, materials, world matrices, camera, sun, sky,
    /// HUD rectangles and strings), redrawn with plain raylib calls, the engine's own shaders and
    /// the same font: no objects, no frame loop. Billboards, particles and lines are left out.
    /// </summary>
    private sealed class RawScene : IDisposable
    {
        /// <summary>
        /// The shortest run worth one instanced call: four copies go out together, three are drawn
        /// one by one. Capture's call count and Draw's choice both test against this and must keep
        /// the same condition, or BatchedCalls stops describing what is drawn.
        /// </summary>
        private const int InstancedFrom = 4;

        private readonly List<(FeralArena.Platform.Mesh Mesh, FeralArena.Platform.Material Material, Matrix4x4 World, bool Blended)> _list = [];
        private readonly List<Group> _groups = [];
        /// <summary>
        /// Shared by the meshes, the material and HUD textures and the shadow pass, so something
        /// uploaded in an earlier round is found again. It belongs to this class, which disposes it
        /// once.
        /// </summary>
        private readonly GpuCache _uploads = new();
        private readonly int _lightSlots;
        /// <summary>
        /// Four programs cover the two choices Draw makes, instanced or not and shadowed or not.
        /// Capture sends the sun, fog and lights to all four, since either kind may be needed in
        /// the frames that follow.
        /// </summary>
        private readonly Lit _lit;
        private readonly Lit _instanced;
        private readonly Lit _litShadowed;
        private readonly Lit _instancedShadowed;
        private readonly RawShadowPass _shadows = new();
        private readonly RlShader _sky;
        private readonly List<Graphic> _graphics = [];
        private readonly List<HudItem> _hud = [];
        private readonly RlFont _font;
        /// <summary>
        /// True only for a font loaded here. The default font belongs to raylib, so Dispose must
        /// not unload it.
        /// </summary>
        private readonly bool _ownFont;
        private RlMaterial _material;
        private Matrix4x4 _view;
        private Matrix4x4 _proj;
        private RlColor _clear;
        private bool _drawSky;

        public RawScene(string? fontPath, int lightTier)
        {
            // The number of light slots the chosen programs have. Capture passes it on when it
            // sets the lights, so both must come from the same tier.
            _lightSlots = Shaders.LightTiers[lightTier];
            if (fontPath is not null)
            {
                var cps = RaylibRenderer.Codepoints();
                // The glyphs are rasterised once at 64 pixels and scaled to each text's size when
                // drawn, hence the mipmaps. They have to be generated before the trilinear filter
                // is set, because raylib falls back to a plainer filter for a texture without
                // them.
                _font = Raylib.LoadFontEx(fontPath, 64, cps, cps.Length);
                Raylib.GenTextureMipmaps(ref _font.Texture);
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                _ownFont = true;
            }
            else
            {
                _font = Raylib.GetFontDefault();
            }

            // The program the engine picks for as many lights as every raw draw binds.
            _lit = new Lit(RawShadowPass.LoadLit(instanced: false, shadowed: false, lightTier));
            _instanced = new Lit(RawShadowPass.LoadLit(instanced: true, shadowed: false, lightTier));
            _litShadowed = new Lit(RawShadowPass.LoadLit(instanced: false, shadowed: true, lightTier));
            _instancedShadowed = new Lit(RawShadowPass.LoadLit(instanced: true, shadowed: true, lightTier));
            _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
            _material = Raylib.LoadMaterialDefault();
        }

        public int Entries => _list.Count;

        public int BatchedCalls { get; private set; }

        public int LargestRun { get; private set; }

        public int HudItems => _hud.Count;

        /// <summary>
        /// An inactive shadow pass reports zero, whatever count it still holds.
        /// </summary>
        public int ShadowCasters => _shadows.Active ? _shadows.Casters : 0;

        /// <summary>Takes the engine's last drawn meshes and view; uploads what is new. Not timed.</summary>
        public void Capture(RaylibRenderer renderer, Scene scene)
        {
            // Copies the draws in the engine's order. The grouping below looks only at neighbours,
            // and Draw relies on the opaque draws coming before the blended ones, so the list must
            // not be reordered.
            renderer.CopyLastDrawList(_list);
            var world = scene.GetSystem<RenderWorld>();
            var cam = world.MainCamera ?? throw new InvalidOperationException("the play scene has no camera");
            // The camera's matrices are transposed for Rlgl, which expects the other layout. The
            // world matrices in the draw list go to the mesh calls just as they come.
            _view = Matrix4x4.Transpose(cam.ViewMatrix);
            _proj = Matrix4x4.Transpose(cam.ProjectionMatrix);
            _clear = RaylibRenderer.ToRl(cam.ClearColor);
            _drawSky = cam.ClearFlags == CameraClearFlags.Sky;

            var set = world.Settings;
            var sun = world.Sun;
            // Without a sun the direction comes from the settings and the colour is a fixed warm
            // white. With one, the colour is scaled by its intensity. The same two values go to
            // the mesh programs and to the sky, so both agree on the light.
            var sunDir = Vector3.Normalize(sun?.Direction ?? set.DefaultSunDirection);
            var sunColor = sun is null ? new Vector3(1f, 0.96f, 0.88f) : Rgb(sun.Color * sun.Intensity);
            foreach (var s in new[] { _lit, _instanced, _litShadowed, _instancedShadowed })
            {
                Set(s.Shader, "sunDir", sunDir);
                Set(s.Shader, "sunColor", sunColor);
                Set(s.Shader, "ambient", Rgb(set.AmbientLight));
                Set(s.Shader, "fogColor", Rgb(set.FogColor));
                // Switched-off fog has no flag of its own: it is sent as a range of 0, 0.
                Set(s.Shader, "fogRange", set.Fog ? new Vector2(set.FogStart, set.FogEnd) : Vector2.Zero);
                Set(s.Shader, "viewPos", cam.Transform.Position);
                RawLights.Set(s.Shader, world, _lightSlots);
            }

            _shadows.Capture(renderer, world, _uploads);
            // Only the shadowed programs have these values set. With the pass inactive Draw picks
            // the plain pair, so nothing is sent.
            if (_shadows.Active)
            {
                _shadows.SetUniforms(_litShadowed.Shader);
                _shadows.SetUniforms(_instancedShadowed.Shader);
            }

            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            // The tangent of half the vertical field of view is half the view's height at distance
            // 1, and the aspect ratio widens it for the right vector. At 60 degrees and 1280x720,
            // t is 0.577 and camRight has length 1.026. The Math.Max below avoids dividing by a
            // height of zero.
            var t = MathF.Tan(cam.FieldOfView * Mathx.Deg2Rad / 2f);
            var rot = cam.Transform.Rotation;
            Set(_sky, "screenSize", new Vector2(w, h));
            Set(_sky, "camRight", Vector3.Transform(Vector3.UnitX, rot) * t * ((float)w / Math.Max(1, h)));
            Set(_sky, "camUp", Vector3.Transform(Vector3.UnitY, rot) * t);
            Set(_sky, "camForward", Vector3.Transform(Vector3.UnitZ, rot));
            Set(_sky, "skyTop", Rgb(set.SkyTop));
            Set(_sky, "skyHorizon", Rgb(set.SkyHorizon));
            Set(_sky, "skyGround", Rgb(set.SkyGround));
            Set(_sky, "sunDir", sunDir);
            Set(_sky, "sunColor", sunColor);

            // Runs of one mesh and material become groups; the blended ones stay one per draw.
            _groups.Clear();
            var calls = 0;
            LargestRun = 0;
            var i = 0;
            // Only neighbours with the same mesh and material objects are joined, so the draw
            // order is kept: A, A, B, A makes three groups, not two. Each pass starts where the
            // last run ended, so every draw lands in exactly one group.
            while (i < _list.Count)
            {
                var (mesh, mat, _, blended) = _list[i];
                var j = i + 1;
                while (!blended && j < _list.Count && !_list[j].Blended && ReferenceEquals(_list[j].Mesh, mesh) && ReferenceEquals(_list[j].Material, mat))
                {
                    j++;
                }

                // A contiguous array for each group lets Draw pin it and hand the instanced call a
                // single pointer.
                var transforms = new Matrix4x4[j - i];
                for (var k = i; k < j; k++)
                {
                    transforms[k - i] = _list[k].World;
                }

                // A material without a texture gets rlgl's built-in white pixel, so the shader
                // samples 1 and the material's colour comes through unchanged.
                var tex = mat.MainTexture is { } tx ? _uploads.Get(tx) : new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _groups.Add(new Group(_uploads.Get(mesh), tex, RaylibRenderer.ToRl(mat.Color), Rgb(mat.Emission), mat.TextureScale, mat.Unlit ? 1 : 0, transforms, blended));
                LargestRun = Math.Max(LargestRun, transforms.Length);
                // Counts the calls the batched path will make: an opaque run of five adds 1, a run
                // of three adds 3, and a blended draw adds 1.
                calls += transforms.Length >= InstancedFrom && !blended ? 1 : transforms.Length;
                i = j;
            }

            BatchedCalls = calls;
            CaptureHud(scene);
        }

        /// <summary>
        /// The span from BeginDrawing to EndDrawing takes in the buffer swap, as the engine's whole
        /// frame does, which keeps the two timings comparable.
        /// </summary>
        public void Frame(bool batched, bool hud)
        {
            Raylib.BeginDrawing();
            Draw(batched);
            if (hud)
            {
                DrawHud();
            }

            Raylib.EndDrawing();
        }

        public void SaveScreenshot(string path)
        {
            Raylib.BeginDrawing();
            Draw(batched: true);
            DrawHud();
            // The pixels are read before EndDrawing, which swaps the buffers. Draw and DrawHud
            // both end by flushing the batch, so nothing is still queued when the image is taken.
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            _uploads.Dispose();
            Raylib.UnloadShader(_lit.Shader);
            Raylib.UnloadShader(_instanced.Shader);
            Raylib.UnloadShader(_litShadowed.Shader);
            Raylib.UnloadShader(_instancedShadowed.Shader);
            _shadows.Dispose();
            Raylib.UnloadShader(_sky);
            if (_ownFont)
            {
                Raylib.UnloadFont(_font);
            }
        }

        private void Draw(bool batched)
        {
            Raylib.ClearBackground(_clear);

            // The shadow pass comes first because the lit programs read its result, and it must
            // finish before the matrices are saved and replaced below.
            _shadows.Draw(batched);
            _shadows.Bind(ref _material);
            var lit = _shadows.Active ? _litShadowed : _lit;
            var litInstanced = _shadows.Active ? _instancedShadowed : _instanced;
            // raylib queues its 2D shapes. Flushing here draws what is pending under the matrices
            // it was meant for, before the camera's take their place.
            Rlgl.DrawRenderBatchActive();
            var savedProj = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(_proj);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            var depthMask = true;
            // Starts as true when the camera doesn't clear to the sky, which turns off both places
            // that would draw it.
            var skyDrawn = !_drawSky;
            foreach (var g in _groups)
            {
                // The sky goes in after the last opaque mesh, so the depth test skips the pixels
                // already covered, and before the first blended one, which has to mix with it.
                if (g.Blended && !skyDrawn)
                {
                    DrawSky(savedProj, savedView);
                    skyDrawn = true;
                }

                // True exactly when the depth mask is in the wrong state: a blended group with
                // writes on, or an opaque one with writes off. DrawSky leaves writes on, which
                // agrees with depthMask, since the sky is drawn before the first blended group
                // switches it.
                if (g.Blended == depthMask)
                {
                    depthMask = !g.Blended;
                    if (depthMask)
                    {
                        Rlgl.EnableDepthMask();
                    }
                    else
                    {
                        Rlgl.DisableDepthMask();
                    }
                }

                var instanced = batched && !g.Blended && g.Transforms.Length >= InstancedFrom;
                var s = instanced ? litInstanced : lit;
                // One material serves all the groups, so its shader, texture and colour have to be
                // set again for each before the draw.
                _material.Shader = s.Shader;
                _material.Maps[(int)MaterialMapIndex.Albedo].Texture = g.Texture;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = g.Color;
                // Copied into locals because SetShaderValue takes a pointer, and the address of a
                // record's property can't be taken.
                var emission = g.Emission;
                var uv = g.UvScale;
                var unlit = g.Unlit;
                Raylib.SetShaderValue(s.Shader, s.Emission, &emission, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(s.Shader, s.UvScale, &uv, ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(s.Shader, s.Unlit, &unlit, ShaderUniformDataType.Int);
                if (instanced)
                {
                    fixed (Matrix4x4* p = g.Transforms)
                    {
                        Raylib.DrawMeshInstanced(g.Mesh, _material, p, g.Transforms.Length);
                    }
                }
                else
                {
                    foreach (var m in g.Transforms)
                    {
                        Raylib.DrawMesh(g.Mesh, _material, m);
                    }
                }
            }

            // Reached with the sky still due when the list held no blended draw, or nothing at
            // all.
            if (!skyDrawn)
            {
                DrawSky(savedProj, savedView);
            }

            // Flushes before the state goes back, then restores the screen matrices and turns
            // depth testing off, so the HUD can be drawn in pixels over the scene.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
        }

        /// <summary>The sky after the opaque meshes, at the far plane (its shader puts it there), as the engine draws it.</summary>
        private void DrawSky(Matrix4x4 screenProj, Matrix4x4 screenView)
        {
            Rlgl.DrawRenderBatchActive();
            var proj = Rlgl.GetMatrixProjection();
            var view = Rlgl.GetMatrixModelview();
            // The rectangle below is given in pixels, so it needs the screen's matrices, while the
            // ones in force are the camera's. Those were saved just above and are put back at the
            // end for the meshes that may follow.
            Rlgl.SetMatrixProjection(screenProj);
            Rlgl.SetMatrixModelView(screenView);
            // The sky must not write depth, or it would leave its own values behind for the
            // blended meshes drawn after it.
            Rlgl.DisableDepthMask();
            Raylib.BeginShaderMode(_sky);
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new RlColor(255, 255, 255, 255));
            Raylib.EndShaderMode();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.SetMatrixProjection(proj);
            Rlgl.SetMatrixModelView(view);
        }

        /// <summary>Where the HUD's images and texts land on the screen, laid out as the engine lays them out.</summary>
        private void CaptureHud(Scene scene)
        {
            _hud.Clear();
            // A scene without a UI system leaves the list empty, and the HUD variant then draws
            // nothing extra.
            if (scene.FindSystem<UiSystem>() is not { } ui)
            {
                return;
            }

            // Items are added in canvas and draw-list order, and DrawHud paints them in that
            // order, so later ones cover earlier ones.
            foreach (var canvas in ui.Canvases)
            {
                ui.BuildDrawList(canvas, _graphics);
                foreach (var g in _graphics)
                {
                    // Fully transparent graphics would cost a draw and change no pixel, so they
                    // are left out.
                    if (g.RectTransform is not { } rt || g.DrawColor.A <= 0f)
                    {
                        continue;
                    }

                    var screen = rt.GetScreenRect();
                    if (g is FeralArena.Platform.Image img)
                    {
                        AddImage(img, screen);
                    }
                    else if (g is Text text && !string.IsNullOrEmpty(text.Value))
                    {
                        AddText(text, screen, canvas.ScaleFactor);
                    }
                }
            }
        }

        private void AddImage(FeralArena.Platform.Image img, Rect screen)
        {
            var src = img.Sprite is { } sp ? sp.Rect : new Rect(0, 0, 1, 1);
            var f = img.FillAmount;
            switch (img.FillMethod)
            {
                case FillMethod.Horizontal:
                    // The screen rectangle and the sprite's source shrink by the same factor, so
                    // the picture is cut off and not squeezed. At a fill of 0.25, a 200-pixel bar
                    // shows 50 pixels of its left end.
                    screen = screen with { Width = screen.Width * f };
                    src = src with { Width = src.Width * f };
                    break;
                case FillMethod.Vertical:
                    // Screen Y grows downwards, so moving the top edge keeps the lower part: at a
                    // height of 100 and a fill of 0.25, the piece starts 75 pixels down and is 25
                    // high.
                    screen = new Rect(screen.X, screen.Y + (screen.Height * (1 - f)), screen.Width, screen.Height * f);
                    src = new Rect(src.X, src.Y + (src.Height * (1 - f)), src.Width, src.Height * f);
                    break;
                case FillMethod.Radial360 when f <= 0f:
                    return;
            }

            // A radial fill is drawn whole: the HUD's one (the fire button) is full while it can fire.
            if (screen.Width <= 0f || screen.Height <= 0f)
            {
                return;
            }

            var tex = img.Sprite is { } s ? _uploads.Get(s.Texture) : default;
            var color = RaylibRenderer.ToRl(img.DrawColor);

            // The parts of the sprite that show, as the engine draws them (a hand-written HUD would trim its arcs too).
            if (img.Sprite is { } sprite && img.FillMethod != FillMethod.Radial360 && src.Width / screen.Width <= SpriteCoverage.MaxMinification && src.Height / screen.Height <= SpriteCoverage.MaxMinification
                && SpriteCoverage.Of(sprite.Texture) is { Full: false } grid)
            {
                // Screen pixels for each sprite pixel. Cells are measured on the texture, and
                // these carry them over to the screen.
                var sx = screen.Width / src.Width;
                var sy = screen.Height / src.Height;
                for (var row = 0; row < grid.Rows; row++)
                {
                    for (var column = 0; column < grid.Columns; column++)
                    {
                        var cell = grid.Cell(column, row);
                        // Clips the cell to the part of the sprite left after the fill. With a
                        // source from 10 to 50 shown 80 pixels wide, sx is 2: a cell from 0 to 16
                        // is cut to 10 to 16 and lands at offset 0, 12 wide. A cell wholly outside
                        // ends with x1 not above x0 and is dropped by the test below.
                        var x0 = MathF.Max(cell.X, src.X);
                        var x1 = MathF.Min(cell.XMax, src.XMax);
                        var y0 = MathF.Max(cell.Y, src.Y);
                        var y1 = MathF.Min(cell.YMax, src.YMax);
                        if (grid.Covered(column, row) && x1 > x0 && y1 > y0)
                        {
                            var dest = new RlRectangle(screen.X + ((x0 - src.X) * sx), screen.Y + ((y0 - src.Y) * sy), (x1 - x0) * sx, (y1 - y0) * sy);
                            _hud.Add(new HudItem(true, tex, new RlRectangle(x0, y0, x1 - x0, y1 - y0), dest, color, null, default, 0f));
                        }
                    }
                }

                return;
            }

            // The whole rectangle in one item, for images that weren't split into cells. Without a
            // sprite the item is marked untextured, and DrawHud fills it with flat colour and
            // ignores the source.
            _hud.Add(new HudItem(img.Sprite is not null, tex, new RlRectangle(src.X, src.Y, src.Width, src.Height), new RlRectangle(screen.X, screen.Y, screen.Width, screen.Height), color, null, default, 0f));
        }

        private void AddText(Text text, Rect r, float scale)
        {
            // At least one pixel high, however small the canvas scale. The spacing of a twentieth
            // (1 pixel at 20) must match the one DrawHud passes, or the text is measured at one
            // width and drawn at another.
            var px = MathF.Max(1f, text.FontSize * scale);
            var spacing = px / 20f;
            // The added zero byte ends the string for the native calls, which read up to it.
            // Keeping the bytes in the item means the timed frames don't encode the text again.
            var utf8 = System.Text.Encoding.UTF8.GetBytes(text.Value + "\0");
            Vector2 size;
            fixed (byte* p = utf8)
            {
                size = Raylib.MeasureTextEx(_font, (sbyte*)p, px, spacing);
            }

            var (ax, ay) = text.Alignment.Fractions();
            // The alignment fraction shares out the space left over: text 80 wide in a box of 200
            // with a fraction of 0.5 starts 60 in. Text larger than its box gives a negative
            // remainder and hangs over the edge. Rounding puts the start on a whole pixel.
            var pos = new Vector2(MathF.Round(r.X + ((r.Width - size.X) * ax)), MathF.Round(r.Y + ((r.Height - size.Y) * ay)));
            var shadow = text.ShadowColor * text.Tint;
            if (shadow.A > 0f)
            {
                // The offset's Y is negated because the screen's Y runs downwards: an offset of
                // (1, -1) at scale 2 moves the shadow 2 right and 2 down. It is added before the
                // text itself, so the text is painted over it.
                var off = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
                _hud.Add(new HudItem(false, default, default, default, RaylibRenderer.ToRl(shadow), utf8, new Vector2(MathF.Round(pos.X + off.X), MathF.Round(pos.Y + off.Y)), px));
            }

            _hud.Add(new HudItem(false, default, default, default, RaylibRenderer.ToRl(text.DrawColor), utf8, pos, px));
        }

        private void DrawHud()
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            foreach (var h in _hud)
            {
                if (h.Utf8 is { } utf8)
                {
                    fixed (byte* p = utf8)
                    {
                        Raylib.DrawTextEx(_font, (sbyte*)p, h.TextAt, h.Px, h.Px / 20f, h.Color);
                    }
                }
                else if (h.Textured)
                {
                    Raylib.DrawTexturePro(h.Texture, h.Source, h.Dest, Vector2.Zero, 0f, h.Color);
                }
                else
                {
                    Raylib.DrawRectangleRec(h.Dest, h.Color);
                }
            }

            // The queued quads must be drawn while culling is still off, so the flush comes before
            // it is turned back on for the next frame's meshes.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }

        private static Vector3 Rgb(FeralArena.Platform.Color c) => new(c.R, c.G, c.B);

        /// <summary>
        /// Looks the location up by name at each call, which is affordable because Capture isn't
        /// timed. A name the program doesn't have gives -1, and the value is then ignored.
        /// </summary>
        private static void Set(RlShader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec3);

        private static void Set(RlShader s, string name, Vector2 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec2);

        /// <summary>
        /// One type for three kinds of item: Utf8 set means text, drawn from TextAt and Px;
        /// otherwise Textured chooses between a piece of a texture and a plain rectangle. The
        /// fields of the other kinds stay at their defaults.
        /// </summary>
        private readonly record struct HudItem(bool Textured, RlTexture Texture, RlRectangle Source, RlRectangle Dest, RlColor Color, byte[]? Utf8, Vector2 TextAt, float Px);

        /// <summary>
        /// Transforms holds at least one matrix, and exactly one when Blended is true.
        /// </summary>
        private readonly record struct Group(RlMesh Mesh, RlTexture Texture, RlColor Color, Vector3 Emission, Vector2 UvScale, int Unlit, Matrix4x4[] Transforms, bool Blended);

        /// <summary>
        /// Looks up the locations of the values that change with each group once, when the program
        /// is loaded, so the timed Draw does no lookups by name for them.
        /// </summary>
        private readonly struct Lit(RlShader shader)
        {
            public readonly RlShader Shader = shader;
            public readonly int Emission = Raylib.GetShaderLocation(shader, "emission");
            public readonly int UvScale = Raylib.GetShaderLocation(shader, "uvScale");
            public readonly int Unlit = Raylib.GetShaderLocation(shader, "unlit");
        }
    }
}
