using System.Diagnostics;
using System.Text.Json;

namespace FeralArena.App.Tests;

/// <summary>The ways a run ends from outside: signals and a disk that stops taking data.</summary>
public class QuitTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_quit_signal_ends_the_game_through_its_exit_path(string signal)
    {
        var data = Directory.CreateTempSubdirectory("fa-signal").FullName;
        using var p = AppProcess.Start(["--headless", "--mode", "1", "--fixed-dt", "0.02", "--seed", "1", "--verbose", "--data-dir", data]);
        // One bound for the whole wait, reading included: a game that never starts or never
        // ends fails the test instead of hanging the run.
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        string rest;
        try
        {
            var output = p.StandardOutput.ReadToEndAsync(guard.Token);

            // The host listens for signals before it logs its first line.
            var lines = new List<string>();
            string? line;
            while ((line = await p.StandardError.ReadLineAsync(guard.Token)) is not null)
            {
                lines.Add(line);
                if (line.StartsWith("[info] Starting", StringComparison.Ordinal))
                {
                    break;
                }
            }

            Assert.True(line is not null, string.Join('\n', lines));
            using (var kill = Process.Start("kill", ["-s", signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync(guard.Token);
            }

            rest = await p.StandardError.ReadToEndAsync(guard.Token);
            await p.WaitForExitAsync(guard.Token);
            _ = await output;
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not quit on SIG{signal} within the guard's time");
            return;
        }

        Assert.True(p.ExitCode == 0, rest);
        Assert.Contains($"[info] Stopped by SIG{signal} after ", rest);

        // What the last frames stored is on disk, and the log closed normally.
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(1, settings.RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
        Assert.Contains("Stopped by SIG", File.ReadAllLines(Path.Combine(data, "feral-arena.log"))[^1]);
    }

    [Fact]
    public void A_disk_that_stops_taking_data_turns_analytics_off_with_one_line_and_the_game_goes_on()
    {
        // A file-size limit makes every write past it fail, as a full disk does; the signal it
        // would send is ignored, as a full disk sends none. (The runtime's double-mapped code
        // memory is a file too, so it is turned off.)
        var data = Directory.CreateTempSubdirectory("fa-full").FullName;
        var analytics = Path.Combine(data, "analytics.jsonl");
        var filler = new string('x', 1022);
        File.WriteAllText(analytics, $"\"{filler}\n");
        var (code, output, err) = AppProcess.Run(["--headless", "--frames", "30", "--fixed-dt", "0.02", "--mode", "0", "--data-dir", data], shellPrefix: "trap '' XFSZ; ulimit -f 1; export DOTNET_EnableWriteXorExecute=0");

        Assert.True(code == 0, err);
        Assert.Empty(output);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.StartsWith($"[warn] Analytics are off for this run: cannot write '{analytics}': ", line);
        Assert.Equal(1024, new FileInfo(analytics).Length);
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.Equal(0, settings.RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
    }
}
