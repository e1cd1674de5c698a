/*
 * Starts the built program as a child process and judges it from outside, by exit code, error
 * output and the screenshot it leaves. RunApp does the launching for both tests, with or without a
 * display.
 */
using System.Diagnostics;
using FeralArena.App;
using Raylib_cs;

namespace FeralArena.Platform.Tests.Render;

/// <summary>
/// Runs the real program. Without a display it must refuse cleanly; with one (CI runs the
/// tests under Xvfb) the gallery must render and its screenshot must show a picture.
/// </summary>
public class WindowSmokeTests
{
    private static (int Code, string Err) RunApp(bool withDisplay, params string[] args)
    {
        // Finds the program through a type it declares, so the test runs the assembly it was built
        // against.
        var dll = typeof(AppOptions).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (!withDisplay)
        {
            // Changes only the child's copy of the environment; the test process keeps its own
            // display.
            psi.Environment.Remove("DISPLAY");
        }

        using var p = Process.Start(psi)!;
        // Errors are read in the background while normal output is drained. Reading one after the
        // other could hang once the child fills the pipe nobody is reading.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the program did not finish");
        return (p.ExitCode, err.Result);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_with_2()
    {
        var data = Directory.CreateTempSubdirectory("fa-smoke");
        var (code, err) = RunApp(false, "--frames", "1", "--data-dir", data.FullName);
        Assert.Equal(2, code);
        Assert.Contains("no display:", err);
        Assert.Contains("xvfb", err);
    }

    [Fact]
    public unsafe void With_a_display_the_gallery_renders_a_picture_into_the_screenshot()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // Covered by the no-display test; CI runs this one under Xvfb.
            return;
        }

        var data = Directory.CreateTempSubdirectory("fa-smoke");
        var shot = Path.Combine(data.FullName, "shots", "gallery.png");
        var (code, err) = RunApp(true, "--scene", "Gallery", "--frames", "30", "--screenshot", shot, "--data-dir", data.FullName);
        // Passes the program's error output as the failure message.
        Assert.True(code == 0, err);
        Assert.True(File.Exists(shot), "no screenshot written");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // Returns a pointer to native memory, hence the unsafe method and the explicit unload
            // below.
            var colors = Raylib.LoadImageColors(image);
            var distinct = new HashSet<int>();
            // Looks at each seventh pixel, about 131,000 of 921,600, which is plenty for counting
            // colours.
            for (var i = 0; i < image.Width * image.Height; i += 7)
            {
                var c = colors[i];
                distinct.Add((c.R << 16) | (c.G << 8) | c.B);
            }

            Raylib.UnloadImageColors(colors);
            // A blank or single-coloured frame would yield only a handful of distinct values.
            Assert.True(distinct.Count > 200, $"only {distinct.Count} colours: the picture looks flat");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
