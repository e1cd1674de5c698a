/*
 * Runs argument lists through AppOptions.Parser and checks the three ways a parse can end: true
 * with the options filled in, false after --help has written its text, or a UsageException. The
 * parser writes into the AppOptions it was built around, so each test starts from a new one.
 */
using FeralArena.App;
using FeralArena.Platform;

namespace FeralArena.Platform.Tests.Hosting;

public class CommandLineTests
{
    /// <summary>
    /// Asserts the true answer because a help request returns false without throwing.
    /// </summary>
    private static AppOptions Parse(params string[] args)
    {
        var o = new AppOptions();
        Assert.True(AppOptions.Parser(o).Parse(args, TextWriter.Null));
        return o;
    }

    [Fact]
    public void Every_option_lands_in_the_host_options()
    {
        // Both ways of giving a value appear here, as the next argument and after an equals sign,
        // and -5 has to be read as the seed's value although it starts with a dash.
        var o = Parse("--scene", "Play", "--headless", "--frames", "120", "--fixed-dt=0.02", "--seed", "-5",
            "--data-dir", "x", "--window", "1024x768", "--fullscreen", "--screenshot", "g.png").Host;
        Assert.Equal("Play", o.Scene);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02, o.FixedDeltaTime);
        Assert.Equal(-5, o.Seed);
        Assert.Equal(Path.GetFullPath("x"), o.DataDir);
        Assert.Equal((1024, 768), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.FullScreen);
        Assert.Equal("g.png", o.ScreenshotPath);
    }

    /// <summary>
    /// 10x10 is well formed and still refused, and --headless takes no value.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--window", "big")]
    [InlineData("--window", "10x10")]
    [InlineData("--headless=yes")]
    public void Mistakes_are_one_line_usage_errors(params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => AppOptions.Parser(new AppOptions()).Parse(args, TextWriter.Null));
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var o = new AppOptions();
        var text = new StringWriter();
        Assert.False(AppOptions.Parser(o).Parse(["--help"], text));
        foreach (var name in new[] { "--scene", "--headless", "--frames", "--fixed-dt", "--seed", "--data-dir", "--window", "--fullscreen", "--screenshot" })
        {
            Assert.Contains(name, text.ToString());
        }
    }
}
