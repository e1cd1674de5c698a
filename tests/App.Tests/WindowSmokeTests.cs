/*
 * Starts the program as a user would and checks its two outcomes: a refusal with exit code 2 and
 * one line on standard error, or a normal end with code 0 and a screenshot that holds a real
 * picture. Every run gets a fresh data folder, and two of the refusal tests also look there to see
 * that nothing was written before the program gave up.
 */
using Raylib_cs;

namespace FeralArena.App.Tests;

/// <summary>
/// Runs the real program. Without a display it must refuse cleanly; with one (CI runs the
/// tests under Xvfb) the gallery must render and its screenshot must show a picture.
/// </summary>
public class WindowSmokeTests
{
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null };

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_with_a_command_that_works_from_the_checkout()
    {
        var data = Directory.CreateTempSubdirectory("fa-smoke").FullName;
        var (code, _, err) = AppProcess.Run(["--frames", "1", "--data-dir", data], s_noDisplay);
        Assert.Equal(2, code);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.StartsWith("feral-arena: no display:", line);
        Assert.Contains("xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run --project app -c Release", line);
    }

    [DisplayFact]
    public void A_driver_below_OpenGL_3_3_is_refused_with_one_line_before_the_window_opens()
    {
        var data = Directory.CreateTempSubdirectory("fa-smoke").FullName;
        // This variable makes a Mesa driver report OpenGL 3.0, so the refusal can be tested on a
        // machine whose driver is newer.
        var (code, _, err) = AppProcess.Run(["--frames", "1", "--data-dir", data], new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "3.0" });
        Assert.Equal(2, code);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.StartsWith("feral-arena: OpenGL 3.3 is needed:", line);
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    [DisplayFact]
    public unsafe void With_a_display_the_gallery_renders_a_picture_into_the_screenshot()
    {
        var data = Directory.CreateTempSubdirectory("fa-smoke").FullName;
        // The 'shots' folder does not exist yet, so the program has to create it to write the
        // picture.
        var shot = Path.Combine(data, "shots", "gallery.png");
        var (code, _, err) = AppProcess.Run(["--scene", "Gallery", "--frames", "30", "--screenshot", shot, "--data-dir", data]);
        Assert.True(code == 0, $"exit code {code}: {err}");
        Assert.True(File.Exists(shot), "no screenshot written");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // The colours come back as a pointer to unmanaged memory, which needs its own
            // UnloadImageColors besides UnloadImage.
            var colors = Raylib.LoadImageColors(image);
            var distinct = new HashSet<int>();
            // Every seventh pixel gives about 131,700 samples of 921,600. As 1280 is not a
            // multiple of 7, the sampled columns shift from row to row.
            for (var i = 0; i < image.Width * image.Height; i += 7)
            {
                var c = colors[i];
                distinct.Add((c.R << 16) | (c.G << 8) | c.B);
            }

            Raylib.UnloadImageColors(colors);
            Assert.True(distinct.Count > 200, $"only {distinct.Count} colours: the picture looks flat");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Attribute values must be constants, so '{file}' and '{dir}' stand in until the temporary
    /// paths are known. The first row puts the screenshot below a plain file, the second names an
    /// existing folder.
    /// </summary>
    [Theory]
    [InlineData("--screenshot", "{file}/shot.png", "a-file' is a file")]
    [InlineData("--screenshot", "{dir}", "must end in .png")]
    [InlineData("--scene", "Nope", "no such scene")]
    public void A_screenshot_or_scene_that_cannot_work_is_refused_before_anything_opens(string option, string value, string expected)
    {
        // No display on purpose: the mistake must be found before the window is even tried.
        var data = Directory.CreateTempSubdirectory("fa-smoke").FullName;
        var file = Path.Combine(data, "a-file");
        File.WriteAllText(file, "x");
        var (code, _, err) = AppProcess.Run([option, value.Replace("{file}", file).Replace("{dir}", data), "--frames", "1", "--data-dir", data], s_noDisplay);
        Assert.Equal(2, code);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.Contains(expected, line);
        // The file made by the test is still alone in the folder, so the refusal came before a log
        // or settings file was written.
        Assert.Equal([file], Directory.GetFileSystemEntries(data));
    }
}
