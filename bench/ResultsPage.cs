/*
 * Runs the benchmark harnesses one after another in a single process and turns their figures into
 * one Markdown page. Run fills a Runs object in a fixed order (headless play, agents, kit,
 * rendered play, switching), and Page and KitSection then format what it holds. Some harnesses
 * hand back typed results; others only print, so their console text is captured and Figure reads
 * numbers back out of it. The first rendered run doubles as a probe: when it yields null, the
 * other rendered runs and the switching are skipped and the page says so. The page is written
 * once, after the last harness, so an exception on the way leaves an existing page as it was.
 */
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
    /// <summary>
    /// Called from Program's static constructor, so it only stores delegates; no measuring happens
    /// until a command is chosen.
    /// </summary>
    public static void Register()
    {
        Program.AddCommand("results", Run);
        Program.AddCommand("replan", args =>
        {
            // Program has already removed the command's name, so the first word here is the frame
            // count; a word that is not a whole number throws before anything is timed.
            var frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"100 agents re-planning every frame: median {AgentReplanMs(frames):0.000} ms a frame over {frames} frames"));
            return 0;
        });
    }

    /// <summary>
    /// Returns 0 once the page is written, even when budgets are missed: the verdict is in the
    /// table's last column, not in the exit code.
    /// </summary>
    private static int Run(string[] args)
    {
        // The default is anchored at the repository root, so it does not depend on where the
        // command was started; a relative path given with --out is resolved against the current
        // directory instead.
        var output = Path.Combine(RepoRoot(), "bench", "RESULTS.md");
        // Divides the frame counts of the longer runs: 1 for a full run, 10 for a short one, so
        // 108,000 frames become 10,800.
        var scale = 1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The increment consumes the file name, so the loop does not go on to read it as
                // an option.
                case "--out": output = args[++i]; break;
                case "--short": scale = 10; break;
                // Thrown before any harness starts, so a mistyped option costs no measuring time.
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }

        // The thread count is fixed once here, so each loaded run below and the page's text about
        // the load use the same number.
        var run = new Runs { Scale = scale, LoadThreads = BusyLoad.HalfTheCores };
        run.Uptime.Add(("at the start", Uptime()));
        Console.WriteLine("headless runs...");
        // At 60 frames a second of game time, 3,600 frames are a minute: this run is 30 minutes
        // and the next 10, or 3 and 1 when short. A null monster count leaves the level's own
        // monsters.
        run.Soak = PlayFrameBench.Measure(108_000 / scale, 600, null, 1);
        run.Fire200 = PlayFrameBench.Measure(36_000 / scale, 1200, 200, 1);
        // The next four runs share one length because their medians are divided by each other in
        // the budget table and set side by side in the phase table.
        var same = 6000 / scale;
        run.Level = PlayFrameBench.Measure(same, 600, null, 1);
        run.Fight200 = PlayFrameBench.Measure(same, 1200, 200, 1);
        run.Fight400 = PlayFrameBench.Measure(same, 1200, 400, 1);
        run.Fight800 = PlayFrameBench.Measure(same, 1200, 800, 1);
        // The quiet runs keep 3,000 frames even in a short run, as they are not divided by the
        // scale.
        run.Quiet12 = PlayFrameBench.Measure(3000, 600, null, 1, quiet: true);
        run.Quiet200 = PlayFrameBench.Measure(3000, 1200, 200, 1, quiet: true);
        Console.WriteLine("agents...");
        // The page's text about the agents states 300 frames as a literal, so a change here must
        // be made there too.
        run.Replan = AgentReplanMs(300);

        Console.WriteLine("kit headless runs...");
        // The first item is both the heading in the kit section and the key KitOutput looks up, so
        // it must match the lookups in Page exactly. A harness that ends with a non-zero code
        // leaves an error message here instead of its figures.
        run.Kit.Add(("kit", false, Program.RunCaptured("kit")));
        run.Kit.Add(("kit-fire", false, Program.RunCaptured("kit-fire")));
        run.Kit.Add(("kit-fire --no-shot-effects", false, Program.RunCaptured("kit-fire", "--no-shot-effects")));
        foreach (var command in new[] { "kit-hunt", "kit-cans" })
        {
            run.Kit.Add((command, false, Program.RunCaptured(command)));
            // The load covers only the second run of each command: disposing it joins the threads,
            // so the next command's run at rest starts without them.
            using (new BusyLoad(run.LoadThreads))
            {
                run.Kit.Add((command, true, Program.RunCaptured(command)));
            }
        }

        run.Uptime.Add(("before the rendered runs", Uptime()));
        Console.WriteLine("rendered runs...");
        // A full run has 16 rounds. In a short one 16 / 10 is 1 in whole numbers, so the floor
        // raises it to 4.
        var rounds = Math.Max(4, 16 / scale);
        // This run decides whether the rest of the rendered work is tried; a null result skips the
        // whole block below.
        run.R12 = Rendered(rounds, 900, null, false, false, run);
        if (run.R12 is not null)
        {
            run.R12Loaded = Rendered(rounds, 900, null, false, true, run);
            run.R200 = Rendered(rounds, 1200, 200, false, false, run);
            run.R200Loaded = Rendered(rounds, 1200, 200, false, true, run);
            run.RQuiet = Rendered(rounds, 900, null, true, false, run);
            run.Kit.Add(("kit-render", false, Program.RunCaptured("kit-render")));
            run.Kit.Add(("kit-ragdolls", false, Program.RunCaptured("kit-ragdolls")));
            run.Kit.Add(("kit-cans-render", false, Program.RunCaptured("kit-cans-render")));
            using (new BusyLoad(run.LoadThreads))
            {
                run.Kit.Add(("kit-cans-render", true, Program.RunCaptured("kit-cans-render")));
            }

            Console.WriteLine("switching...");
            // The budget row names 10 switches in its text, so the first argument and that text
            // must change together.
            run.Switch = SwitchBench.Measure(10, 120, out var switchProblem);
            run.Problems.Add(switchProblem);
        }

        // Outside the rendered block, so the recorder's cost is measured with or without a
        // display.
        Console.WriteLine("replay runs...");
        var replay = Program.RunCaptured("replay");

        // Must be added before Page is called, since Page lists the samples gathered so far in its
        // load paragraph.
        run.Uptime.Add(("at the end", Uptime()));
        // The order matters to the reader: the kit section refers to the busy threads "above",
        // which Page describes. The whole text is built before the file is opened for writing.
        File.WriteAllText(output, Page(run) + KitSection(run.Kit) + ReplaySection(replay));
        Console.WriteLine($"wrote {output}");
        return 0;
    }

    /// <summary>
    /// The captured text goes in as Markdown of its own, not inside a code fence as the kit's
    /// output does.
    /// </summary>
    private static string ReplaySection(string replay) =>
        $"\n## Recording for a replay\n\nThe recorder's cost (`dotnet run -c Release --project bench -- replay`, the same run).\n\n{replay}\n";

    /// <summary>
    /// Measures one rendered run and returns null when there is no outcome. The reason goes into
    /// the run's problems instead of being thrown, so the page can still be written.
    /// </summary>
    private static PlayRenderBench.Outcome? Rendered(int rounds, int warmup, int? monsters, bool quiet, bool loaded, Runs run)
    {
        Console.WriteLine($"  {(monsters is null ? "level" : monsters.Value.ToString(CultureInfo.InvariantCulture))}{(quiet ? ", quiet" : "")}{(loaded ? ", under load" : "")}");
        // A using variable may be null, so a run at rest disposes nothing; a loaded one keeps its
        // threads busy until this method returns.
        using var load = loaded ? new BusyLoad(run.LoadThreads) : null;
        var r = PlayRenderBench.Measure(rounds, 25, warmup, 1, monsters, quiet, null, out var problem);
        // Added whether or not there is a problem; null and empty entries are dropped when the
        // list is joined.
        run.Problems.Add(problem);
        return r;
    }

    /// <summary>Everything one results run measured.</summary>
    private sealed class Runs
    {
        /// <summary>
        /// The divisor of the frame counts, 1 or 10; Page also uses it to state the runs' lengths
        /// in minutes.
        /// </summary>
        public int Scale;
        public int LoadThreads;
        /// <summary>
        /// Declared non-null though they start as null: Run must fill all of these before Page,
        /// which reads them without checks.
        /// </summary>
        public PlayFrameBench.Run Soak = null!, Fire200 = null!, Level = null!, Fight200 = null!, Fight400 = null!, Fight800 = null!, Quiet12 = null!, Quiet200 = null!;
        public double Replan;
        /// <summary>
        /// Null means not measured, and Page tests for it before use.
        /// </summary>
        public PlayRenderBench.Outcome? R12, R12Loaded, R200, R200Loaded, RQuiet;
        public SwitchBench.Outcome? Switch;
        public readonly List<(string Command, bool Loaded, string Output)> Kit = [];
        public readonly List<(string When, string Load)> Uptime = [];
        public readonly List<string?> Problems = [];

        /// <summary>
        /// Rendered runs that fail for the same reason add the same text, so repeats are merged:
        /// two equal problems and a null give that one text.
        /// </summary>
        public string Problem => string.Join("; ", Problems.Where(p => !string.IsNullOrEmpty(p)).Distinct());

        /// <summary>
        /// With no matching entry, FirstOrDefault yields a tuple whose Output is null, so the
        /// result is an empty string, which Figure then turns into NaN.
        /// </summary>
        public string KitOutput(string command, bool loaded) => Kit.FirstOrDefault(k => k.Command == command && k.Loaded == loaded).Output ?? "";
    }

    /// <summary>
    /// Builds the page up to the kit section. It measures nothing, but it does read the clock and
    /// the environment and starts git through Commit.
    /// </summary>
    private static string Page(Runs run)
    {
        var ic = CultureInfo.InvariantCulture;
        var scale = run.Scale;
        var sb = new StringBuilder();
        sb.Append("# Benchmark results\n\n");
        sb.Append(ic, $"Written by `dotnet run -c Release --project bench -- results`{(scale > 1 ? " --short (runs a tenth as long)" : "")} from one run: commit {Commit()}, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, .NET {Environment.Version}. ");
        sb.Append("The machine is shared, so budgets that compare are ratios within this run. Every play run is survival with the autopilot fighting, the player unkillable (a bench-only switch: a blow that would kill heals instead), the autopilot closing the review panel as a player would, 60 frames a second of game time; headless runs mix the voices into a null audio output and compute every mesh's world matrix as a renderer would. A quiet run holds the player's fire and keeps the monsters out of their shooting range, so they only hunt.\n\n");
        sb.Append(ic, $"**Load.** Runs marked \"under load\" ran beside {run.LoadThreads} busy threads (half the cores) that the harness itself starts: each keeps a core busy with arithmetic for the whole run. Runs \"at rest\" had no load of the harness's, but the machine is shared: its own load average (`uptime`, 1 / 5 / 15 minutes) was {string.Join("; ", run.Uptime.Select(u => $"{u.Load} {u.When}"))}.\n\n");

        // Taken from the run itself, so the row names follow the level's real number of monsters.
        var level = run.Level.Rig.Monsters;
        var m12 = run.Level.Frames.Phase("total").Median;
        var m200 = run.Fight200.Frames.Phase("total").Median;
        var m400 = run.Fight400.Frames.Phase("total").Median;
        var m800 = run.Fight800.Frames.Phase("total").Median;
        var same = $"{run.Level.FrameCount:N0}-frame runs";
        sb.Append("## Budgets\n\n| budget | measured | met |\n|---|---|---|\n");
        Row(sb, $"headless median, the level's {level} monsters, under 0.25 ms ({same}, as every headless time below)", $"{m12:0.000} ms", m12 < 0.25);
        Row(sb, "headless median, 200 monsters, under 1 ms", $"{m200:0.000} ms", m200 < 1);
        Row(sb, "headless median, 400 monsters, under 2 ms", $"{m400:0.000} ms", m400 < 2);
        Row(sb, "headless median, 800 monsters, under 1.2 ms", $"{m800:0.000} ms", m800 < 1.2);
        // The growth is a ratio of two runs of equal length: 0.4 ms to 0.8 ms gives 2.00 and is
        // met, 0.4 ms to 1.0 ms gives 2.50 and is not.
        Row(sb, "headless median from 200 to 400 monsters grows at most 2.2 times", $"{m400 / m200:0.00} times ({m200:0.000} to {m400:0.000} ms)", m400 / m200 <= 2.2);
        Row(sb, "headless median from 400 to 800 monsters grows at most 2.2 times", $"{m800 / m400:0.00} times ({m400:0.000} to {m800:0.000} ms)", m800 / m400 <= 2.2);
        // The larger of the two means, so one comparison with zero covers both runs. The test uses
        // the unrounded mean: 0.04 bytes prints as 0 B and still fails the budget.
        var q = Math.Max(run.Quiet12.Frames.AllocatedBytes.Mean, run.Quiet200.Frames.AllocatedBytes.Mean);
        Row(sb, $"0 bytes a frame headless, monsters hunting, nothing fired (the level's {level} and 200 monsters)", $"{run.Quiet12.Frames.AllocatedBytes.Mean:0.#} B and {run.Quiet200.Frames.AllocatedBytes.Mean:0.#} B", q == 0);
        // 3,600.0 is the frames in a minute of game time, written as a double so that a part of a
        // minute is not cut off.
        Row(sb, $"under 200 bytes a frame averaged over {36_000 / scale / 3600.0:0.#} minutes of firing, 200 monsters, headless", $"{run.Fire200.Frames.AllocatedBytes.Mean:0.#} B", run.Fire200.Frames.AllocatedBytes.Mean < 200);
        Row(sb, $"no gen-2 collection after loading in {108_000 / scale / 3600.0:0.#} minutes", $"{run.Soak.Frames.Gen2Collections}", run.Soak.Frames.Gen2Collections == 0);
        Row(sb, "100 agents re-planning every frame (no throttle), under 1 ms a frame", $"{run.Replan:0.000} ms", run.Replan < 1);
        // All five rendered outcomes must be present; if a single one is missing, the table gets
        // one "not measured" row in place of all these.
        if (run is { R12: { } r12, R12Loaded: { } r12l, R200: { } r200, R200Loaded: { } r200l, RQuiet: { } rq })
        {
            // Compared in milliseconds, where lower is better: 60 frames a second allows 16.67 ms,
            // so a 20 ms median shows as 50 fps and is not met.
            Row(sb, "rendered 1280x720, 200 monsters, at rest: 60 frames a second or more at the median frame", $"{1000 / r200.FrameMedianMs:0} fps ({r200.FrameMedianMs:0.0} ms)", r200.FrameMedianMs <= 1000.0 / 60);
            Row(sb, "rendered 1280x720, 200 monsters, at rest: 45 frames a second or more at the 99th percentile", $"{1000 / r200.FrameP99Ms:0} fps ({r200.FrameP99Ms:0.0} ms)", r200.FrameP99Ms <= 1000.0 / 45);
            Row(sb, $"rendered whole frame within 1.25 times raw raylib, the level's {level} monsters, at rest (median of per-round ratios)", $"{r12.WholeOverHudPerRound:0.00}", r12.WholeOverHudPerRound <= 1.25);
            Row(sb, "rendered whole frame within 1.25 times raw raylib, 200 monsters, at rest", $"{r200.WholeOverHudPerRound:0.00}", r200.WholeOverHudPerRound <= 1.25);
            Row(sb, $"rendered whole frame within 1.2 times raw raylib, the level's {level} monsters, under load", $"{r12l.WholeOverHudPerRound:0.00}", r12l.WholeOverHudPerRound <= 1.2);
            Row(sb, "rendered whole frame within 1.2 times raw raylib, 200 monsters, under load", $"{r200l.WholeOverHudPerRound:0.00}", r200l.WholeOverHudPerRound <= 1.2);
            Row(sb, "0 bytes a frame rendered, monsters hunting, nothing fired", $"{rq.BytesPerFrame:0.#} B", rq.BytesPerFrame == 0);
            // The larger of the two must be under 200, so both the run at rest and the loaded one
            // have to meet it.
            Row(sb, $"under 200 bytes a frame rendered while firing, the level's {level} monsters (at rest; under load)", $"{r12.BytesPerFrame:0.#} B; {r12l.BytesPerFrame:0.#} B", Math.Max(r12.BytesPerFrame, r12l.BytesPerFrame) < 200);
        }
        else
        {
            sb.Append(ic, $"| rendered budgets | not measured: {run.Problem} | - |\n");
        }

        foreach (var loaded in new[] { false, true })
        {
            var when = loaded ? "under load" : "at rest";
            // NaN when the harness failed or its line was not found. Every less-than test against
            // NaN is false, so such a row reads as not met rather than passing unnoticed.
            var hunt = Figure(run.KitOutput("kit-hunt", loaded), "total", "median");
            Row(sb, $"kit: 30 creatures hunting, headless median under 2 ms, {when}", $"{hunt:0.000} ms", hunt < 2);
        }

        foreach (var loaded in new[] { false, true })
        {
            var when = loaded ? "under load" : "at rest";
            var cans = Figure(run.KitOutput("kit-cans", loaded), "total", "p99");
            Row(sb, $"kit: the six-can chains headless, 99th percentile under 8 ms, {when}", $"{cans:0.000} ms", cans < 8);
        }

        // The rendered kit harnesses ran only if this result exists; without the guard their
        // missing output would show as a missed budget instead of one not measured.
        if (run.R12 is not null)
        {
            foreach (var loaded in new[] { false, true })
            {
                var when = loaded ? "under load" : "at rest";
                // This harness's line is looked up as "frame", where the headless ones are looked
                // up as "total".
                var p99 = Figure(run.KitOutput("kit-cans-render", loaded), "frame", "p99");
                Row(sb, $"kit: the six-can chain rendered 1280x720, above 45 frames a second at the 99th percentile, {when}", $"{1000 / p99:0} fps ({p99:0.0} ms)", p99 < 1000.0 / 45);
            }

            // Tested on its own, since switching can fail to give a result even where the rendered
            // runs worked.
            if (run.Switch is { } sw)
            {
                // The times are held in milliseconds and shown in seconds, so the limit of 0.4 s
                // is tested as 400. The first switch into the kit is shown apart from the medians.
                Row(sb, "F2 into the kit and back, from the key to the new scene's first frame, under 0.4 s (median of 10 switches, at rest)", $"{sw.MedianMs / 1000:0.000} s (into the kit {Median(sw.ToKitMs) / 1000:0.000} s, back {Median(sw.ToArenaMs) / 1000:0.000} s; the first into the kit {sw.ToKitMs[0] / 1000:0.000} s)", sw.MedianMs < 400);
            }
            else
            {
                sb.Append(ic, $"| F2 switching | not measured: {run.Problem} | - |\n");
            }
        }

        sb.Append("\n## Headless play\n\n`play` runs (the harness of `dotnet run -c Release --project bench -- play`), after the warm-up frames and a full collection, at rest. Times are the engine's own phase profile, ms per frame.\n\n");
        sb.Append("| run | frames | median | p99 | max | bytes a frame (mean / p99) | gen-2 | shares |\n|---|---|---|---|---|---|---|---|\n");
        var levelName = $"the level's {level} monsters";
        // The order is relied on below: the phase table takes its rows from this array by
        // position.
        var headless = new[]
        {
            ($"{levelName}, {108_000 / scale / 3600.0:0.#} minutes", run.Soak), ($"200 monsters, {36_000 / scale / 3600.0:0.#} minutes", run.Fire200),
            (levelName, run.Level), ("200 monsters", run.Fight200), ("400 monsters", run.Fight400), ("800 monsters", run.Fight800),
            ($"{levelName}, quiet", run.Quiet12), ("200 monsters, quiet", run.Quiet200),
        };
        foreach (var (name, r) in headless)
        {
            var t = r.Frames.Phase("total");
            var b = r.Frames.AllocatedBytes;
            sb.Append(ic, $"| {name} | {r.FrameCount:N0} after {r.Warmup:N0} | {t.Median:0.000} | {t.P99:0.000} | {t.Max:0.000} | {b.Mean:0.#} / {b.P99:0} | {r.Frames.Gen2Collections} | {r.Rig.Shares()} |\n");
        }

        sb.Append("\nPhases (median / p99, ms), the runs of the same length:\n\n| run | fixed steps | update | routines | late update | present (agents, particles, audio) | render (matrices) | end of frame |\n|---|---|---|---|---|---|---|---|\n");
        // Takes indexes 2 to 5, the four runs of equal length. Adding or moving an entry in the
        // array means changing this range.
        foreach (var (name, r) in headless[2..6])
        {
            sb.Append(ic, $"| {name} |");
            // One name for each column after the first, in the order of the header above; the two
            // must be kept in step.
            foreach (var phase in new[] { "fixed", "update", "routines", "late", "present", "render", "end" })
            {
                var st = r.Frames.Phase(phase);
                sb.Append(ic, $" {st.Median:0.000} / {st.P99:0.000} |");
            }

            sb.Append('\n');
        }

        sb.Append(ic, $"\n## Agents\n\n100 agents in the 200-collider benchmark arena (`bench/physics/BenchScene.cs`), every one re-planning to a moving target in every frame, no budget and no interval: median {run.Replan:0.000} ms a frame over 300 frames (planning, moving and separation).\n");

        sb.Append("\n## Rendered play (Xvfb, 1280x720)\n\n");
        // The names are bound only when all five outcomes exist, so the other branch can use them
        // without null checks.
        if (run is not { R12: { } a, R12Loaded: { } b2, R200: { } c, R200Loaded: { } d, RQuiet: { } e })
        {
            sb.Append(ic, $"Not measured in this run: {run.Problem}.\n");
        }
        else
        {
            sb.Append("`play-render` runs: the arena in a real window, vsync off, against raw raylib redrawing the engine's last drawn meshes, sky and HUD in the same window and run (see `bench/render/PlayRenderBench.cs`). Mesa's software OpenGL under Xvfb, so drawing is CPU-bound rasterising on a shared machine. Whether the renderer flushes as it goes is timed as it runs (`FlushChoice`); each run says how often it did.\n\n");
            foreach (var (name, r) in new[] { ($"{levelName}, at rest", a), ($"{levelName}, under load", b2), ("200 monsters, at rest", c), ("200 monsters, under load", d), ($"{levelName}, quiet, at rest", e) })
            {
                sb.Append(ic, $"### {name}\n\n{r.Report}\n\n");
            }
        }

        if (run.Switch is { } s)
        {
            // The report's trailing line breaks are trimmed so that the closing fence follows its
            // last line directly.
            sb.Append(ic, $"## Switching between the games\n\n`switch` (`bench/render/SwitchBench.cs`), at rest:\n\n```\n{s.Report.TrimEnd()}\n```\n\n");
        }

        return sb.ToString();
    }

    /// <summary>A figure of a harness's printed phase line: <paramref name="stat"/> (median or p99) of the line named <paramref name="name"/>.</summary>
    private static double Figure(string output, string name, string stat)
    {
        // Matches lines such as "  total median 1.234 p99 2.345", from which "p99" picks 2.345;
        // the first such line wins. Multiline lets the anchor match at each line's start. The name
        // goes into the pattern unescaped, so it must be a plain word. If a harness changes this
        // layout, its figures here become NaN.
        var m = System.Text.RegularExpressions.Regex.Match(output, $@"^\s*{name}\s+median\s+(?<median>[0-9.]+)\s+p99\s+(?<p99>[0-9.]+)", System.Text.RegularExpressions.RegexOptions.Multiline);
        return m.Success ? double.Parse(m.Groups[stat].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    /// <summary>
    /// Goes through the harnesses' own summary so that the median is worked out in the same way;
    /// the name plays no part, as only the median is read.
    /// </summary>
    private static double Median(double[] values) => SceneFrameBench.Summarise("", values).Median;

    private static string Uptime()
    {
        try
        {
            // On Linux the first three fields are the averages over 1, 5 and 15 minutes: "0.52
            // 0.58 0.59 1/189 1234" becomes "0.52 / 0.58 / 0.59".
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} / {parts[1]} / {parts[2]}";
        }
        catch (IOException)
        {
            // A missing file or directory is an IOException too, so a system without /proc gets
            // this word and the run goes on.
            return "unknown";
        }
    }

    /// <summary>The kit's harnesses as they print, run in the same session.</summary>
    private static string KitSection(List<(string Command, bool Loaded, string Output)> runs)
    {
        var sb = new StringBuilder("## The kit\n\nThe kit's harnesses in the same run, as they print (`dotnet run -c Release --project bench -- COMMAND`; the rendered ones, `kit-render`, `kit-ragdolls` and `kit-cans-render`, only with a display); \"under load\" beside the busy threads above (`-- COMMAND --load`).\n\n");
        foreach (var (command, loaded, output) in runs)
        {
            // The output is fenced so that its column spacing survives in Markdown.
            sb.Append(CultureInfo.InvariantCulture, $"`{command}`{(loaded ? ", under load" : ", at rest")}:\n\n```\n{output}\n```\n\n");
        }

        return sb.ToString();
    }

    /// <summary>
    /// Each call adds one table line, so calls must follow the table's header with no blank line
    /// between, and a pipe character in either text would open another column.
    /// </summary>
    private static void Row(StringBuilder sb, string budget, string measured, bool met) =>
        sb.Append(CultureInfo.InvariantCulture, $"| {budget} | {measured} | {(met ? "yes" : "**no**")} |\n");

    /// <summary>Median frame of 100 agents that all plan in every frame.</summary>
    private static double AgentReplanMs(int frames)
    {
        var bench = new AgentBenchmarks();
        // Outside the try and the timing: cleanup runs only once setup has succeeded, and its cost
        // is in no sample.
        bench.Setup();
        try
        {
            // Allocated before the loop, so storing a sample never grows a collection between two
            // timed frames.
            var ms = new double[frames];
            for (var i = 0; i < frames; i++)
            {
                // Each frame is timed by itself rather than the loop as a whole, so a few slow
                // early frames barely move the median.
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

    /// <summary>
    /// Names the code that was measured: the short hash, marked when tracked files differ from it.
    /// Page calls this before the results file is written, so this run's own output does not count
    /// as a change.
    /// </summary>
    private static string Commit()
    {
        try
        {
            using var git = Process.Start(new ProcessStartInfo("git", "rev-parse --short HEAD") { RedirectStandardOutput = true, WorkingDirectory = RepoRoot() })!;
            // Read to the end before waiting: a child that fills the redirected pipe would block,
            // and waiting first could then hang.
            var sha = git.StandardOutput.ReadToEnd().Trim();
            git.WaitForExit();
            // Prints one line for each changed tracked file and nothing when there are none, so
            // any text at all means uncommitted changes. Untracked files are left out.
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

    /// <summary>
    /// Walks up from the folder of the running binaries to the first one that holds the solution
    /// file, so the result does not depend on the current directory.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "FeralArena.slnx")))
            {
                return dir.FullName;
            }
        }

        // Reached when no parent folder holds the solution file, as when the binaries were copied
        // elsewhere; the default output path and git's working directory then follow the current
        // directory.
        return Directory.GetCurrentDirectory();
    }
}
