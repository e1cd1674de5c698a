using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace FeralArena.App.Tests;

/// <summary>
/// The built program against what a broken machine or a hostile folder does to it: screenshots
/// into links and onto a disk that stops taking data, a safe area or a window that does not fit
/// the screen, frames far too long to keep up, and the display going away under it.
/// </summary>
public class FaultTests
{
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null };

    /// <summary>The lines of standard error but the one a machine without sound adds to every windowed run.</summary>
    private static List<string> Said(string err) => [.. AppProcess.Lines(err).Where(l => !l.StartsWith("[warn] No audio device", StringComparison.Ordinal))];

    [Theory]
    [InlineData("link to a file", "is a symbolic link, which the game does not write through")]
    [InlineData("link to /dev/full", "is a symbolic link, which the game does not write through")]
    [InlineData("hard link", "has 2 names (hard links), and the game does not write through a hard link")]
    public void A_screenshot_into_a_link_is_refused_before_anything_opens(string what, string expected)
    {
        // No display on purpose: the refusal comes before the window is even tried.
        var data = Directory.CreateTempSubdirectory("fa-shot").FullName;
        var victim = Path.Combine(data, "victim");
        File.WriteAllText(victim, "someone else's file");
        var shot = Path.Combine(data, "shot.png");
        switch (what)
        {
            case "link to a file":
                File.CreateSymbolicLink(shot, victim);
                break;
            case "link to /dev/full":
                File.CreateSymbolicLink(shot, "/dev/full");
                break;
            default:
                DataFolderTests.HardLink(shot, victim);
                break;
        }

        var (code, _, err) = AppProcess.Run(["--screenshot", shot, "--frames", "1", "--data-dir", Path.Combine(data, "game")], s_noDisplay);

        Assert.Equal(2, code);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.Equal($"feral-arena: cannot write the screenshot: '{shot}' {expected}", line);
        Assert.Equal("someone else's file", File.ReadAllText(victim));
    }

    [DisplayFact]
    public void A_screenshot_the_disk_does_not_take_whole_is_an_error_and_the_old_picture_stays()
    {
        // A file-size limit fails the write part of the way, as a nearly full disk does (see QuitTests).
        var data = Directory.CreateTempSubdirectory("fa-shot").FullName;
        var shots = Path.Combine(data, "shots");
        Directory.CreateDirectory(shots);
        var shot = Path.Combine(shots, "gallery.png");
        File.WriteAllText(shot, "the last picture");

        var (code, output, err) = AppProcess.Run(["--scene", "Gallery", "--frames", "5", "--screenshot", shot, "--data-dir", Path.Combine(data, "game")],
            shellPrefix: "trap '' XFSZ; ulimit -f 64; export DOTNET_EnableWriteXorExecute=0");

        Assert.True(code == 1, $"exit code {code}: {err}");
        Assert.Empty(output);
        var line = Assert.Single(Said(err));
        Assert.Equal($"[error] Could not write the screenshot '{shot}': the file would be larger than this process may write.", line);
        Assert.Equal("the last picture", File.ReadAllText(shot));
        Assert.Equal([shot], Directory.GetFileSystemEntries(shots));
    }

    [Fact]
    public void A_safe_area_off_the_screen_of_a_full_screen_run_is_refused_with_one_line()
    {
        var data = Directory.CreateTempSubdirectory("fa-safe").FullName;
        var (code, _, err) = AppProcess.Run(["--headless", "--fullscreen", "--safe-area", "16000,16000,100,100", "--frames", "5", "--data-dir", data]);
        Assert.Equal(2, code);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.Equal("[error] The safe area 16000,16000,100,100 does not fit the 1280x720 window of this run; give a --safe-area inside it.", line);
    }

    [DisplayFact]
    public void With_a_display_the_safe_area_is_checked_against_the_monitor_that_full_screen_uses()
    {
        var data = Directory.CreateTempSubdirectory("fa-safe").FullName;
        var (code, _, err) = AppProcess.Run(["--fullscreen", "--safe-area", "16000,16000,100,100", "--frames", "5", "--data-dir", data]);
        Assert.Equal(2, code);
        Assert.Matches(@"^\[error\] The safe area 16000,16000,100,100 does not fit the \d+x\d+ full screen of this run", Assert.Single(Said(err)));

        // Full screen remembered in the options: an area that fits the monitor is taken.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Options.WindowMode\": {\"string\": \"fullscreen\"}}");
        (code, _, err) = AppProcess.Run(["--safe-area", "88,0,1100,720", "--frames", "5", "--data-dir", data]);
        Assert.True(code == 0, err);
    }

    [DisplayFact]
    public void A_window_larger_than_the_screen_is_refused_with_one_line_before_it_opens()
    {
        var data = Directory.CreateTempSubdirectory("fa-window").FullName;
        var (code, _, err) = AppProcess.Run(["--window", "16384x16384", "--frames", "5", "--data-dir", data]);
        Assert.Equal(2, code);
        Assert.Matches(@"^feral-arena: the window 16384x16384 does not fit the screen \(\d+x\d+\); give a --window of at most \d+x\d+$", Assert.Single(AppProcess.Lines(err)));
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [Theory]
    [InlineData("Kit", "1", true)]
    [InlineData("KitCans", "0.333", false)]
    public void Frames_far_too_long_to_keep_up_end_as_any_run_does(string scene, string frameTime, bool bot)
    {
        // Each frame runs the most physics steps the engine allows; cans set off in one step
        // used to set each other off again in the next, without end.
        var data = Directory.CreateTempSubdirectory("fa-long").FullName;
        string[] args = ["--headless", "--scene", scene, "--fixed-dt", frameTime, "--frames", "600", "--seed", "1", "--data-dir", data];
        var (code, _, err) = AppProcess.Run(bot ? [.. args, "--bot"] : args);
        Assert.True(code == 0, err);
        Assert.Empty(err);
    }

    [XvfbFact]
    public async Task A_display_that_goes_away_ends_the_game_with_a_line_of_its_own_and_the_settings_saved()
    {
        var data = Directory.CreateTempSubdirectory("fa-xkill").FullName;
        var display = FreeDisplay();
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [display, "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        try
        {
            var socket = $"/tmp/.X11-unix/X{display[1..]}";
            while (!File.Exists(socket))
            {
                await Task.Delay(50, guard.Token);
            }

            using var game = AppProcess.Start(["--mode", "1", "--verbose", "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = display });
            var output = game.StandardOutput.ReadToEndAsync(guard.Token);
            var lines = new List<string>();
            while (await game.StandardError.ReadLineAsync(guard.Token) is { } line)
            {
                lines.Add(line);
                if (line.StartsWith("[info] Starting", StringComparison.Ordinal))
                {
                    break;
                }
            }

            // Some frames in, the server dies as a killed session's does.
            await Task.Delay(1500, guard.Token);
            xvfb.Kill();
            var rest = await game.StandardError.ReadToEndAsync(guard.Token);
            await game.WaitForExitAsync(guard.Token);
            _ = await output;

            Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}: {rest}");
            var warnings = Said(rest).Where(l => !l.StartsWith("[info]", StringComparison.Ordinal)).ToList();
            Assert.Equal([$"[error] The display '{display}' is gone (its X server closed the connection); quitting with the settings saved."], warnings);
            using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
            Assert.Equal(1, settings.RootElement.GetProperty("Mode").GetProperty("int").GetInt32());
            Assert.EndsWith("frames: the display is gone.", File.ReadAllLines(Path.Combine(data, "feral-arena.log"))[^1]);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail("the game did not end when its display went away");
        }
        finally
        {
            if (!xvfb.HasExited)
            {
                xvfb.Kill();
            }
        }
    }

    /// <summary>A display number no X server holds now.</summary>
    private static string FreeDisplay()
    {
        for (var n = 90 + (Environment.ProcessId % 100); ; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return ":" + n.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}

/// <summary>A test that starts an X server of its own: skipped where Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (OperatingSystem.IsWindows() || !path.Split(':').Any(d => File.Exists(Path.Combine(d, "Xvfb"))))
        {
            Skip = "Xvfb is not installed";
        }
    }
}
