/*
 * Registers a console command that opens a window, loads the play scene under an autopilot and
 * compares the engine's render-phase time across three lighting states. Run does the work in one
 * pass: set up the engine and lamps, run the scene in, measure rounds of frame blocks, then print
 * a Markdown table. The same engine and scene serve all states, and only the shadow setting and
 * the lamps' Enabled flags change between blocks. A state is an index into s_states, and that
 * index also selects its row in both timing arrays.
 */
using System.Diagnostics;
using System.Globalization;
using FeralArena.Game;
using FeralArena.Platform;
using FeralArena.Platform.Rendering;

namespace FeralArena.Bench;

/// <summary>
/// What the sun's shadows and eight point lights cost in the arena, measured in one window and
/// one run so the machine's drift cancels: <c>shadow-cost [--rounds N] [--block N] [--seed N]
/// [--map TEXELS]</c> (the last overrides the arena's shadow-map size).
/// Each round renders a block of frames in each of three states, in an order that turns: shadows
/// and eight lamps circling the player, shadows alone, and neither (the low setting's look with
/// the high setting's scene). Needs a display (xvfb-run works).
/// </summary>
internal static class ShadowCostBench
{
    /// <summary>
    /// Frames rendered after each switch of state but left out of the timings, so the first frames
    /// under new settings do not count.
    /// </summary>
    private const int SettleFrames = 2;
    private const int Lamps = 8;

    /// <summary>
    /// The order is part of the logic: indices below 2 have shadows, index 0 alone has the lamps
    /// lit, and index 2 is the baseline for the ratios.
    /// </summary>
    private static readonly string[] s_states = ["shadows and 8 lights", "shadows, no lights", "no shadows, no lights"];

    public static void Register() => Program.AddCommand("shadow-cost", Run);

    private static int Run(string[] args)
    {
        var o = BenchOptions.Parse(args, [], ["--rounds", "--block", "--seed", "--map"]);
        var rounds = o.Number("--rounds", 30);
        var block = o.Number("--block", 20);
        var seed = o.Number("--seed", 1);
        var map = o.Number("--map", 0);

        var window = RaylibBackend.TryOpen(1280, 720, false, "shadow cost bench", out var problem, vsync: false);
        if (window is null)
        {
            Console.Error.WriteLine($"shadow-cost: {problem}");
            return 2;
        }

        using (window)
        {
            var engine = new Engine(new EngineOptions { Input = new ScriptedInput(), Seed = seed, ProfilePhases = true });
            engine.Renderer = window.Renderer;
            window.Attach(engine);
            engine.Settings.SetInt(SettingsKeys.Mode, (int)Modes.DeathMode);
            engine.InputSource = new Autopilot(seed, engine.InputSource);
            GameScenes.Register(engine.Scenes);
            engine.Scenes.LoadNow(GameScenes.Play);
            var scene = engine.Scenes.Active!;
            BenchLamps.Place(scene, Lamps);
            var settings = RenderSettings.Of(scene);
            // Zero, the default, keeps the size the scene already has.
            if (map > 0)
            {
                settings.ShadowMapSize = map;
            }
            var lamps = new List<Light>();
            // Keeps just the point lights that carry a BenchLamps component, so the switching
            // below leaves the scene's other lights as they are.
            foreach (var l in scene.GetSystem<RenderWorld>().Lights)
            {
                if (l.Type == LightType.Point && l.GetComponent<BenchLamps>() is not null)
                {
                    lamps.Add(l);
                }
            }

            // Runs 200 steps of 1/60 s, about 3.3 simulated seconds, before any measuring.
            for (var i = 0; i < 200; i++)
            {
                engine.Frame(1.0 / 60.0);
            }

            var renderMs = new double[s_states.Length][];
            var perRound = new double[s_states.Length][];
            for (var s = 0; s < s_states.Length; s++)
            {
                renderMs[s] = new double[rounds * block];
                perRound[s] = new double[rounds];
            }

            var toMs = 1000.0 / Stopwatch.Frequency;
            // Round -1 is a warm-up: it goes through all three states but stores nothing.
            for (var r = -1; r < rounds; r++)
            {
                for (var k = 0; k < s_states.Length; k++)
                {
                    // Rotates the starting state so that none keeps the same place: round 0 runs
                    // 0, 1, 2 and round 1 runs 1, 2, 0. Max gives the warm-up round 0's order, as
                    // -1 would make the index negative.
                    var state = (k + Math.Max(r, 0)) % s_states.Length;
                    settings.Shadows = state < 2;
                    foreach (var l in lamps)
                    {
                        l.Enabled = state == 0;
                    }

                    var sum = 0.0;
                    for (var f = -SettleFrames; f < block; f++)
                    {
                        engine.Frame(1.0 / 60.0);
                        if (f >= 0 && r >= 0)
                        {
                            var ms = engine.LastFrame.Render * toMs;
                            // Rounds lie end to end: with 20 frames a block, frame 5 of round 2
                            // goes to index 45.
                            renderMs[state][(r * block) + f] = ms;
                            sum += ms;
                        }
                    }

                    if (r >= 0)
                    {
                        // Stores the round's mean, so each ratio in the table compares blocks run
                        // close together in time.
                        perRound[state][r] = sum / block;
                    }
                }
            }

            var sb = new System.Text.StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"Play scene (survival, high), autopilot seed {seed}, 1280x720 window, vsync off, shadow map {settings.ShadowMapSize}x{settings.ShadowMapSize}, 4x multisampling {(RaylibBackend.MultisampleAsked ? "asked for" : "not asked for (software GL)")}, {rounds} rounds of {block} frames per state, {Environment.ProcessorCount} cores.\n\n");
            sb.Append("| engine render phase, ms | median | p99 | median of per-round ratios to no shadows |\n|---|---|---|---|\n");
            for (var s = 0; s < s_states.Length; s++)
            {
                var st = SceneFrameBench.Summarise(s_states[s], renderMs[s]);
                sb.Append(CultureInfo.InvariantCulture, $"| {s_states[s]} | {st.Median:0.000} | {st.P99:0.000} | {PlayRenderBench.MedianRatio(perRound[s], perRound[2]):0.00} |\n");
            }

            Console.Write(sb.ToString());
            // Runs inside the using block, so the engine goes before the window whose renderer it
            // holds.
            engine.Dispose();
        }

        return 0;
    }
}
