/*
 * Runs the built program in separate processes, first to record a run into a file and then to
 * replay it, and compares what the two left behind. The helpers read each run's analytics and log
 * from its data folder and strip the times, which differ between any two runs, so that the rest
 * can be compared as text. Every test works in a fresh temporary folder and makes its recording
 * before it replays. Besides faithful replays, headless and in a window, the tests cover refused
 * arguments and a truncated recording.
 */
using System.Text.RegularExpressions;

namespace FeralArena.App.Tests;

/// <summary>Recording a run and playing it again through the program, as a player would.</summary>
public partial class ReplayTests
{
    /// <summary>
    /// The trailing comma is part of the match, so {"time":"12:00","name":"x"} becomes
    /// {"name":"x"}.
    /// </summary>
    [GeneratedRegex("\"time\":\"[^\"]*\",")]
    private static partial Regex Time();

    /// <summary>
    /// A missing file counts as no events, so two runs that both wrote none compare as equal.
    /// </summary>
    private static string[] Analytics(string data) =>
        File.Exists(Path.Combine(data, "analytics.jsonl")) ? [.. File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(l => Time().Replace(l, ""))] : [];

    private static string[] Log(string data) => File.ReadAllLines(Path.Combine(data, "feral-arena.log"));

    /// <summary>
    /// Takes the last matching line and drops its prefix. The cut is measured on the log's first
    /// line: with "]" at index 30 the text is taken from index 32, so both lines need prefixes of
    /// one width. No match throws and fails the test.
    /// </summary>
    private static string Last(string[] log, string start) => log.Last(l => l.Contains(start, StringComparison.Ordinal))[(log[0].IndexOf(']') + 2)..];

    [Theory]
    [InlineData("--mode", "0")]
    [InlineData("--mode", "1")]
    [InlineData("--scene", "Kit")]
    public void A_bot_run_on_the_real_clock_replays_headless_to_the_same_events_tally_and_state(string option, string value)
    {
        var root = Directory.CreateTempSubdirectory("fa-replay").FullName;
        var file = Path.Combine(root, "run.far");
        var played = Path.Combine(root, "played");
        var replayed = Path.Combine(root, "replayed");

        // No --fixed-dt is given, so frame times vary with the machine and the replay can only
        // match by taking them from the recording.
        var (code, _, err) = AppProcess.Run(["--headless", option, value, "--bot", "--seed", "1", "--frames", "1500", "--record", file, "--data-dir", played]);
        Assert.True(code == 0, err);
        (code, _, err) = AppProcess.Run(["--headless", "--replay", file, "--data-dir", replayed]);
        Assert.True(code == 0, err);
        // The replay must also leave the error stream empty; the recording run is judged by its
        // exit code alone.
        Assert.Equal("", err);

        Assert.Equal(Analytics(played), Analytics(replayed));
        var a = Log(played);
        var b = Log(replayed);
        // The replay was given no frame count, so equal lines also prove that it stopped by itself
        // after 1500 frames.
        Assert.Equal(Last(a, "State digest after 1500 frames"), Last(b, "State digest after"));
        Assert.Contains(b, l => l.Contains("Replay: it ends in the recorded state", StringComparison.Ordinal));
        if (value == "Kit")
        {
            Assert.Equal(Last(a, "Kit: "), Last(b, "Kit: "));
        }
        else
        {
            // Guards the comparison above, which two empty lists would pass.
            Assert.NotEmpty(Analytics(played));
        }

        // Stopped early, it stops there.
        (code, _, err) = AppProcess.Run(["--headless", "--replay", file, "--frames", "200", "--data-dir", replayed]);
        Assert.True(code == 0, err);
        // This replay reuses the full replay's data folder, so the last digest is the one that
        // belongs to it.
        Assert.Contains("State digest after 200 frames", Last(Log(replayed), "State digest"));
    }

    [DisplayFact]
    public void A_run_recorded_in_a_window_replays_in_a_window_to_the_same_picture()
    {
        var root = Directory.CreateTempSubdirectory("fa-replay-window").FullName;
        var file = Path.Combine(root, "run.far");
        var recorded = Path.Combine(root, "recorded.png");
        var replayed = Path.Combine(root, "replayed.png");
        // The replay is told neither scene, seed, frame count nor window size, so equal pictures
        // also show that these come from the file.
        var (code, _, err) = AppProcess.Run(["--scene", "Kit", "--bot", "--seed", "1", "--frames", "240", "--window", "640x360", "--record", file, "--screenshot", recorded, "--data-dir", Path.Combine(root, "a")]);
        Assert.True(code == 0, err);
        (code, _, err) = AppProcess.Run(["--replay", file, "--screenshot", replayed, "--data-dir", Path.Combine(root, "b")]);
        Assert.True(code == 0, err);

        // The same encoder over the same pixels writes the same bytes.
        Assert.True(File.ReadAllBytes(recorded).AsSpan().SequenceEqual(File.ReadAllBytes(replayed)), "the pictures differ");
        Assert.Contains(Log(Path.Combine(root, "b")), l => l.Contains("Replay: it ends in the recorded state", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_that_is_no_replay_or_a_replay_with_options_of_its_own_is_refused_with_one_line()
    {
        var root = Directory.CreateTempSubdirectory("fa-replay-bad").FullName;
        var bad = Path.Combine(root, "bad.far");
        File.WriteAllText(bad, "not a replay at all");
        var good = Path.Combine(root, "good.far");
        // A valid recording, so that the refusals using it can only come from the extra option.
        var (code, _, err) = AppProcess.Run(["--headless", "--mode", "0", "--fixed-dt", "0.02", "--frames", "30", "--record", good, "--data-dir", Path.Combine(root, "d")]);
        Assert.True(code == 0, err);

        (string[] Args, string Line)[] cases =
        [
            (["--replay", bad], $"feral-arena: cannot replay '{bad}': it is not a replay file"),
            (["--replay", Path.Combine(root, "none.far")], $"feral-arena: cannot replay '{Path.Combine(root, "none.far")}': there is no such file"),
            (["--replay", root], $"feral-arena: cannot replay '{root}': it is not a regular file"),
            (["--replay", good, "--seed", "3"], "feral-arena: --replay takes the scene, seed and options from the recording; drop --seed"),
            (["--replay", good, "--record", bad], "feral-arena: --replay takes the scene, seed and options from the recording; drop --record"),
            (["--record", root], $"feral-arena: cannot record to '{root}': it is a folder"),
        ];
        foreach (var (args, line) in cases)
        {
            (code, var output, err) = AppProcess.Run(["--headless", "--data-dir", Path.Combine(root, "r"), .. args]);
            // A refusal is exit code 2, nothing on standard output and exactly the one expected
            // line on the error stream.
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Equal([line], AppProcess.Lines(err));
        }
    }

    [Fact]
    public void A_recording_cut_short_plays_its_whole_frames_and_says_so()
    {
        var root = Directory.CreateTempSubdirectory("fa-replay-cut").FullName;
        var file = Path.Combine(root, "run.far");
        var (code, _, err) = AppProcess.Run(["--headless", "--scene", "Kit", "--bot", "--seed", "2", "--frames", "400", "--record", file, "--data-dir", Path.Combine(root, "d")]);
        Assert.True(code == 0, err);
        var bytes = File.ReadAllBytes(file);
        // Cuts by bytes without regard to frames: of 900 bytes the first 600 stay.
        File.WriteAllBytes(file, bytes[..(bytes.Length * 2 / 3)]);

        (code, _, err) = AppProcess.Run(["--headless", "--replay", file, "--data-dir", Path.Combine(root, "r")]);
        // A truncated recording is worth a warning but is still a successful run.
        Assert.Equal(0, code);
        // Other lines on the error stream are tolerated, but two replay warnings, or none, fail
        // here.
        var warning = Assert.Single(AppProcess.Lines(err), l => l.Contains("Replay:", StringComparison.Ordinal));
        // The cut falls inside a frame's record, or now and then just between two.
        Assert.Matches(@"^\[warn\] Replay: it (is cut short in frame \d+|has no end \(the recording run did not close it\)); it plays its \d+ whole frames\.$", warning);
        // Ties the warning to what was played: "its 250 whole" must go with a digest after 250
        // frames.
        var frames = Regex.Match(warning, @"its (\d+) whole").Groups[1].Value;
        Assert.Contains($"State digest after {frames} frames", Last(Log(Path.Combine(root, "r")), "State digest"));
    }
}
