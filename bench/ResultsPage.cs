using System.Diagnostics;
using System.Globalization;
using System.Text;
using FeralArena.Bench.Physics;
using FeralArena.Platform;

namespace FeralArena.Bench;

/// <summary>
/// Writes <c>bench/RESULTS.md</c> from one run of the harnesses, with the commit, the core
/// count and the date, so the page never goes stale by hand:
/// <c>dotnet run -c Release --project bench -- results [--out FILE] [--short]</c> (under
/// xvfb-run for the rendered rows; without a display they are marked as not measured).
/// <c>-- replan [FRAMES]</c> times the agents' worst case alone.
/// </summary>
internal static class ResultsPage
{
    public static void Register()
    {
        Program.AddCommand("results", Run);
        Program.AddCommand("replan", args =>
        {
            var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"100 agents re-planning every frame: median {AgentReplanMs(frames):0.000} ms a frame over {frames} frames"));
            return 0;
        });
    }

    private static int Run(string[] args)
    {
        var output = Path.Combine(RepoRoot(), "bench", "RESULTS.md");
        var scale = 1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--out": output = args[++i]; break;
                case "--short": scale = 10; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        Console.WriteLine("headless runs...");
        var soak = PlayFrameBench.Measure(108_000 / scale, 600, null, 1);
        var fire200 = PlayFrameBench.Measure(36_000 / scale, 1200, 200, 1);
        var fight200 = PlayFrameBench.Measure(6000 / scale, 1200, 200, 1);
        var fight400 = PlayFrameBench.Measure(6000 / scale, 1200, 400, 1);
        var quiet12 = PlayFrameBench.Measure(3000, 600, null, 1, quiet: true);
        var quiet200 = PlayFrameBench.Measure(3000, 1200, 200, 1, quiet: true);
        Console.WriteLine("agents...");
        var replan = AgentReplanMs(300);
        Console.WriteLine("rendered runs...");
        var rounds = Math.Max(4, 16 / scale);
        var r12 = PlayRenderBench.Measure(rounds, 25, 900, 1, null, false, null, out var problem12);
        string? problem200 = null;
        string? problemQuiet = null;
        var r200 = r12 is null ? null : PlayRenderBench.Measure(rounds, 25, 1200, 1, 200, false, null, out problem200);
        var rQuiet = r12 is null ? null : PlayRenderBench.Measure(rounds, 25, 900, 1, null, true, null, out problemQuiet);
        var problem = string.Join("; ", new[] { problem12, problem200, problemQuiet }.Where(p => !string.IsNullOrEmpty(p)));
        Console.WriteLine($"rendered: 12 {(r12 is null ? "failed" : "ok")}, 200 {(r200 is null ? "failed" : "ok")}, quiet {(rQuiet is null ? "failed" : "ok")} {problem}");

        Console.WriteLine("kit runs...");
        var kit = new List<(string Command, string Output)>
        {
            ("kit", Program.RunCaptured("kit")),
            ("kit-fire", Program.RunCaptured("kit-fire")),
            ("kit-fire --no-shot-effects", Program.RunCaptured("kit-fire", "--no-shot-effects")),
            // Budget: the 99th percentile of the whole frame under 8 ms, and no bytes in frames that make no object.
            ("kit-cans", Program.RunCaptured("kit-cans")),
        };
        if (r12 is not null)
        {
            kit.Add(("kit-render", Program.RunCaptured("kit-render")));
            kit.Add(("kit-ragdolls", Program.RunCaptured("kit-ragdolls")));
            kit.Add(("kit-cans-render", Program.RunCaptured("kit-cans-render")));
        }

        Console.WriteLine("replay runs...");
        var replay = Program.RunCaptured("replay");

        var page = Page(soak, fire200, fight200, fight400, quiet12, quiet200, replan, r12, r200, rQuiet, problem, scale) + KitSection(kit) + ReplaySection(replay);
        File.WriteAllText(output, page);
        Console.WriteLine($"wrote {output}");
        return 0;
    }

    private static string ReplaySection(string replay) =>
        $"\n## Recording for a replay\n\nThe recorder's cost (`dotnet run -c Release --project bench -- replay`, the same run).\n\n{replay}\n";

    private static string Page(PlayFrameBench.Run soak, PlayFrameBench.Run fire200, PlayFrameBench.Run fight200, PlayFrameBench.Run fight400, PlayFrameBench.Run quiet12, PlayFrameBench.Run quiet200, double replan, PlayRenderBench.Outcome? r12, PlayRenderBench.Outcome? r200, PlayRenderBench.Outcome? rQuiet, string? problem, int scale)
    {
        var ic = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# Benchmark results\n\n");
        sb.Append(ic, $"Written by `dotnet run -c Release --project bench -- results`{(scale > 1 ? " --short (runs a tenth as long)" : "")} from one run: commit {Commit()}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, .NET {Environment.Version}. ");
        sb.Append("The machine is shared, so budgets that compare are ratios within this run. Every play run is survival with the autopilot fighting, the player unkillable (a bench-only switch: a blow that would kill heals instead), the autopilot closing the review panel as a player would, 60 frames a second of game time; headless runs mix the voices into a null audio output and compute every mesh's world matrix as a renderer would. A quiet run holds the player's fire and keeps the monsters out of their shooting range, so they only hunt.\n\n");

        var m12 = soak.Frames.Phase("total").Median;
        var m200 = fire200.Frames.Phase("total").Median;
        var m400 = fight400.Frames.Phase("total").Median;
        var m200Same = fight200.Frames.Phase("total").Median;
        sb.Append("## Budgets\n\n| budget | measured | met |\n|---|---|---|\n");
        Row(sb, "headless median, 12 monsters, under 0.25 ms", $"{m12:0.000} ms", m12 < 0.25);
        Row(sb, "headless median, 200 monsters, under 1 ms", $"{m200:0.000} ms", m200 < 1);
        Row(sb, "headless median, 400 monsters, under 2 ms", $"{m400:0.000} ms", m400 < 2);
        Row(sb, "headless median from 200 to 400 monsters grows at most 2.2 times (runs of the same length, one after the other)", $"{m400 / m200Same:0.00} times ({m200Same:0.000} to {m400:0.000} ms)", m400 / m200Same <= 2.2);
        if (r12 is not null && r200 is not null && rQuiet is not null)
        {
            Row(sb, "rendered 1280x720, 200 monsters, 60 frames a second or more (median frame)", $"{1000 / r200.FrameMedianMs:0} fps ({r200.FrameMedianMs:0.0} ms)", r200.FrameMedianMs <= 1000.0 / 60);
            Row(sb, "rendered whole frame within 1.25 times raw raylib, 12 monsters (median of per-round ratios)", $"{r12.WholeOverHudPerRound:0.00}", r12.WholeOverHudPerRound <= 1.25);
            Row(sb, "rendered whole frame within 1.25 times raw raylib, 200 monsters", $"{r200.WholeOverHudPerRound:0.00}", r200.WholeOverHudPerRound <= 1.25);
            Row(sb, "0 bytes a frame rendered, monsters hunting, nothing fired", $"{rQuiet.BytesPerFrame:0.#} B", rQuiet.BytesPerFrame == 0);
        }
        else
        {
            sb.Append(ic, $"| rendered budgets | not measured: {problem} | - |\n");
        }

        var q = Math.Max(quiet12.Frames.AllocatedBytes.Mean, quiet200.Frames.AllocatedBytes.Mean);
        Row(sb, "0 bytes a frame headless, monsters hunting, nothing fired (12 and 200 monsters)", $"{quiet12.Frames.AllocatedBytes.Mean:0.#} B and {quiet200.Frames.AllocatedBytes.Mean:0.#} B", q == 0);
        Row(sb, $"under 200 bytes a frame averaged over {36_000 / scale / 3600.0:0.#} minutes of firing, 200 monsters", $"{fire200.Frames.AllocatedBytes.Mean:0.#} B", fire200.Frames.AllocatedBytes.Mean < 200);
        Row(sb, $"no gen-2 collection after loading in {108_000 / scale / 3600.0:0.#} minutes", $"{soak.Frames.Gen2Collections}", soak.Frames.Gen2Collections == 0);
        Row(sb, "100 agents re-planning every frame (no throttle), under 1 ms a frame", $"{replan:0.000} ms", replan < 1);

        sb.Append("\n## Headless play\n\n`play` runs (the harness of `dotnet run -c Release --project bench -- play`), after the warm-up frames and a full collection. Times are the engine's own phase profile, ms per frame.\n\n");
        sb.Append("| run | frames | median | p99 | max | bytes a frame (mean / p99) | gen-2 | shares |\n|---|---|---|---|---|---|---|---|\n");
        foreach (var (name, run) in new[] { ("12 monsters", soak), ("200 monsters", fire200), ("200 monsters", fight200), ("400 monsters", fight400), ("12 monsters, quiet", quiet12), ("200 monsters, quiet", quiet200) })
        {
            var t = run.Frames.Phase("total");
            var b = run.Frames.AllocatedBytes;
            sb.Append(ic, $"| {name} | {run.FrameCount:N0} after {run.Warmup:N0} | {t.Median:0.000} | {t.P99:0.000} | {t.Max:0.000} | {b.Mean:0.#} / {b.P99:0} | {run.Frames.Gen2Collections} | {run.Rig.Shares()} |\n");
        }

        sb.Append("\nPhases (median / p99, ms):\n\n| run | fixed steps | update | routines | late update | present (agents, particles, audio) | render (matrices) | end of frame |\n|---|---|---|---|---|---|---|---|\n");
        foreach (var (name, run) in new[] { ("12 monsters", soak), ("200 monsters, ten minutes", fire200), ("200 monsters", fight200), ("400 monsters", fight400) })
        {
            sb.Append(ic, $"| {name} |");
            foreach (var phase in new[] { "fixed", "update", "routines", "late", "present", "render", "end" })
            {
                var s = run.Frames.Phase(phase);
                sb.Append(ic, $" {s.Median:0.000} / {s.P99:0.000} |");
            }

            sb.Append('\n');
        }

        sb.Append(ic, $"\n## Agents\n\n100 agents in the 200-collider benchmark arena (`bench/physics/BenchScene.cs`), every one re-planning to a moving target in every frame, no budget and no interval: median {replan:0.000} ms a frame over 300 frames (planning, moving and separation).\n");

        sb.Append("\n## Rendered play (Xvfb, 1280x720)\n\n");
        if (r12 is null || r200 is null || rQuiet is null)
        {
            sb.Append(ic, $"Not measured in this run: {problem}.\n");
        }
        else
        {
            sb.Append("`play-render` runs: the arena in a real window, vsync off, against raw raylib redrawing the engine's last drawn meshes, sky and HUD in the same window and run (see `bench/render/PlayRenderBench.cs`). Mesa's software OpenGL under Xvfb, so drawing is CPU-bound rasterising on a shared machine.\n\n");
            foreach (var (name, r) in new[] { ("12 monsters", r12), ("200 monsters", r200), ("12 monsters, quiet", rQuiet) })
            {
                sb.Append(ic, $"### {name}\n\n{r.Report}\n\n");
            }
        }

        return sb.ToString();
    }

    /// <summary>The kit's harnesses as they print, run in the same session.</summary>
    private static string KitSection(List<(string Command, string Output)> runs)
    {
        var sb = new StringBuilder("## The kit\n\nThe kit's harnesses in the same run, as they print (`dotnet run -c Release --project bench -- COMMAND`; the rendered ones, `kit-render`, `kit-ragdolls` and `kit-cans-render`, only with a display).\n\n");
        foreach (var (command, output) in runs)
        {
            sb.Append(CultureInfo.InvariantCulture, $"`{command}`:\n\n```\n{output}\n```\n\n");
        }

        return sb.ToString();
    }

    private static void Row(StringBuilder sb, string budget, string measured, bool met) =>
        sb.Append(CultureInfo.InvariantCulture, $"| {budget} | {measured} | {(met ? "yes" : "**no**")} |\n");

    /// <summary>Median frame of 100 agents that all plan in every frame.</summary>
    private static double AgentReplanMs(int frames)
    {
        var bench = new AgentBenchmarks();
        bench.Setup();
        try
        {
            var ms = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                bench.AllReplan();
                ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            return SceneFrameBench.Summarise("replan", ms).Median;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static string Commit()
    {
        try
        {
            using var git = Process.Start(new ProcessStartInfo("git", "rev-parse --short HEAD") { RedirectStandardOutput = true, WorkingDirectory = RepoRoot() })!;
            var sha = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            using var dirty = Process.Start(new ProcessStartInfo("git", "status --porcelain --untracked-files=no") { RedirectStandardOutput = true, WorkingDirectory = RepoRoot() })!;
            var changes = dirty.StandardOutput.ReadToEnd().Trim();
            dirty.WaitForExit();
            return changes.Length > 0 ? $"{sha} (with uncommitted changes)" : sha;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "unknown (no git)";
        }
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FeralArena.slnx")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }
}
