/*
 * Runs the real program on a prepared settings file and reads the window's size back from its
 * screenshot. Shot does the run and leaves the settings file as the program saved it in
 * LastSettings, so the tests can check both what was shown and what was remembered.
 */
using Raylib_cs;

namespace FeralArena.App.Tests;

/// <summary>The stored window options in the real program under the display of the tests (one 1280x720 monitor).</summary>
public class WindowOptionsTests
{
    private const string Remembered = "\"Options.WindowX\": {\"int\": 5000}, \"Options.WindowY\": {\"int\": 40}, \"Options.WindowWidth\": {\"int\": 1024}, \"Options.WindowHeight\": {\"int\": 600}";

    private static (int Width, int Height) Shot(string settings, params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("fa-window").FullName;
        File.WriteAllText(Path.Combine(data, "settings.json"), "{" + settings + "}");
        var shot = Path.Combine(data, "shot.png");
        var (code, _, err) = AppProcess.Run(["--scene", "Kit", "--frames", "5", "--fixed-dt", "0.02", "--data-dir", data, "--screenshot", shot, .. args]);
        Assert.True(code == 0, $"exit code {code}: {err}");
        var image = Raylib.LoadImage(shot);
        try
        {
            return (image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
            // Each call overwrites LastSettings, so assertions on it speak of the latest Shot.
            LastSettings = File.ReadAllText(Path.Combine(data, "settings.json"));
        }
    }

    private static string LastSettings { get; set; } = "";

    [DisplayFact]
    public void A_remembered_window_comes_back_whole_on_the_monitor_there_is_and_is_remembered_there()
    {
        Assert.Equal((1024, 600), Shot(Remembered));
        // Its own monitor far to the right is gone: centred on the one there is.
        Assert.Matches("\"Options.WindowX\":\\s*\\{\\s*\"int\":\\s*128\\s*\\}", LastSettings);
        // Centred on the 1280x720 monitor, a 1024x600 window starts at X = (1280 - 1024) / 2 = 128
        // and Y = (720 - 600) / 2 = 60, which replaces the stored 5000 and 40.
        Assert.Matches("\"Options.WindowY\":\\s*\\{\\s*\"int\":\\s*60\\s*\\}", LastSettings);
    }

    [DisplayFact]
    public void The_command_line_window_wins_over_a_stored_full_screen_for_its_run_only()
    {
        var settings = "\"Options.WindowMode\": {\"string\": \"fullscreen\"}, " + Remembered;
        Assert.Equal((1280, 720), Shot(settings));
        // The settings checked below come from this second run: 800x600 must not have replaced the
        // stored mode or the width of 1024.
        Assert.Equal((800, 600), Shot(settings, "--window", "800x600"));
        Assert.Contains("fullscreen", LastSettings, StringComparison.Ordinal);
        Assert.Contains("1024", LastSettings, StringComparison.Ordinal);
    }
}
