using System.Text.RegularExpressions;

namespace FeralArena.App.Tests;

/// <summary>A seeded bot run with a fixed frame time, played by several processes at once.</summary>
public partial class ReproducibleRunTests
{
    [GeneratedRegex("\"time\":\"[^\"]*\",")]
    private static partial Regex Time();

    [Theory]
    [InlineData("--scene", "Kit")]
    [InlineData("--mode", "0")]
    [InlineData("--mode", "1")]
    public async Task A_seeded_bot_run_with_a_fixed_frame_time_is_the_same_run_in_every_process(string option, string value)
    {
        // Whatever differs from one process to the next (the physics library hashes with a seed
        // of its own in each, and its tree's layout follows) shows only between processes: six
        // run side by side, each recording every frame's input and the state every 600 frames.
        const int Runs = 6;
        var root = Directory.CreateTempSubdirectory("fa-same-run").FullName;
        var runs = await Task.WhenAll(Enumerable.Range(0, Runs).Select(i => Task.Run(() => AppProcess.Run(
            ["--headless", option, value, "--bot", "--seed", "1", "--fixed-dt", "0.0166667", "--frames", "2400",
             "--record", Path.Combine(root, $"run{i}.far"), "--data-dir", Path.Combine(root, $"d{i}")]))));
        foreach (var (code, _, err) in runs)
        {
            Assert.True(code == 0, err);
            Assert.Equal("", err);
        }

        var recorded = File.ReadAllBytes(Path.Combine(root, "run0.far"));
        var outcome = Outcome(Path.Combine(root, "d0"));
        Assert.Contains("State digest after 2400 frames", outcome, StringComparison.Ordinal);
        for (var i = 1; i < Runs; i++)
        {
            Assert.Equal(outcome, Outcome(Path.Combine(root, $"d{i}")));
            Assert.True(recorded.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root, $"run{i}.far"))), $"run {i} pressed other keys or passed through other states than run 0");
        }
    }

    /// <summary>The run's last digest, the kit's tally and the events (without their times).</summary>
    private static string Outcome(string data)
    {
        var log = File.ReadAllLines(Path.Combine(data, "feral-arena.log"));
        var lines = log.Where(l => l.Contains("State digest after", StringComparison.Ordinal) || l.Contains("] Kit: ", StringComparison.Ordinal))
            .Select(l => l[(l.IndexOf(']') + 2)..]);
        var events = Path.Combine(data, "analytics.jsonl");
        var analytics = File.Exists(events) ? File.ReadAllLines(events).Select(l => Time().Replace(l, "")) : [];
        return string.Join('\n', lines.Concat(analytics));
    }
}
