/*
 * Tests the command line by calling AppOptions.Parse in-process with string writers, so no program
 * is started. Command lines that should be accepted go through Parse, which hands back the
 * options; those that should end at the parser go through Run, which hands back the exit code and
 * both texts. The remaining tests hold the help text against the README's table, and the accepted
 * scene names against those an engine has registered.
 */
using System.Text.RegularExpressions;
using FeralArena.Platform;

namespace FeralArena.App.Tests;

public partial class CommandLineTests
{
    /// <summary>
    /// A null result from the parser means the program should go on; a number is the code to exit
    /// with. The assertion carries the error text, so a refused command line shows its reason in
    /// the test report.
    /// </summary>
    private static AppOptions Parse(params string[] args)
    {
        var err = new StringWriter();
        Assert.True(AppOptions.Parse(args, TextWriter.Null, err, out var o) is null, err.ToString());
        return o;
    }

    private static (int? Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        var code = AppOptions.Parse(args, output, err, out _);
        return (code, output.ToString(), err.ToString());
    }

    [Fact]
    public void Every_option_lands_in_the_options()
    {
        // Covers both spellings of a value, "--name value" and "--name=value", and a value that
        // itself starts with a dash: -5 must be read as the seed, not as an option.
        var o = Parse("--scene", "Gallery", "--headless", "--frames", "120", "--fixed-dt=0.02", "--seed", "-5",
            "--data-dir", "x", "--window", "1024x768", "--fullscreen", "--mode", "1", "--bot", "--monsters", "40", "--ads", "fail", "--verbose");
        var h = o.Host;
        Assert.Equal("Gallery", h.Scene);
        Assert.True(h.Headless);
        Assert.Equal(120, h.Frames);
        Assert.Equal(0.02, h.FixedDeltaTime);
        Assert.Equal(-5, h.Seed);
        Assert.Equal(Path.GetFullPath("x"), h.DataDir);
        Assert.Equal((1024, 768), (h.WindowWidth, h.WindowHeight));
        Assert.True(h.FullScreen);
        Assert.True(h.Verbose);
        Assert.Equal(1, o.Mode);
        Assert.True(o.Bot);
        Assert.Equal(40, o.Monsters);
        Assert.Equal("fail", o.Ads);
        // Parsed apart from the options above because --screenshot together with --headless is
        // refused.
        Assert.Equal("g.png", Parse("--screenshot", "g.png").Host.ScreenshotPath);
        // A leading @ stays part of the path and is not expanded as a response file.
        Assert.Equal(Path.GetFullPath("@saves"), Parse("--data-dir", "@saves").Host.DataDir);

        var defaults = Parse();
        Assert.Equal(("Main", false, null, null, 1280, 720), (defaults.Host.Scene, defaults.Host.Headless, defaults.Host.Frames, defaults.Host.DataDir, defaults.Host.WindowWidth, defaults.Host.WindowHeight));
        // Giving a mode, even 0, moves the default scene from Main to Play, so an absent mode must
        // stay distinct from 0.
        Assert.Equal("Play", Parse("--mode", "0").Host.Scene);
        Assert.Null(defaults.SafeArea);
        // The area must lie inside the window: 88 + 2224 = 2312 fits in 2400.
        Assert.Equal(new Rect(88, 0, 2224, 1080), Parse("--window", "2400x1080", "--safe-area", "88,0,2224,1080").SafeArea);
        // In full screen the screen's size is not known yet, so any area is taken and cut to it later.
        Assert.Equal(new Rect(0, 40, 3000, 2000), Parse("--fullscreen", "--safe-area", "0, 40, 3000, 2000").SafeArea);
        Assert.Equal("house", defaults.Ads);
    }

    /// <summary>
    /// Each row is one whole command line. The last one repeats an area accepted above, but without
    /// --window the width is 1280, and 2312 no longer fits.
    /// </summary>
    [Theory]
    [InlineData("--nope")]
    [InlineData("stray")]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-1")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--fixed-dt", "NaN")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--window", "big")]
    [InlineData("--window", "10x10")]
    [InlineData("--headless=yes")]
    [InlineData("--mode", "2")]
    [InlineData("--monsters", "5000")]
    [InlineData("--ads", "real")]
    [InlineData("--scene", "Nope")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--data-dir", " ")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--safe-area", "88,0,1000")]
    [InlineData("--safe-area", "88,0,x,720")]
    [InlineData("--safe-area", "-1,0,100,100")]
    [InlineData("--safe-area", "0,0,0,720")]
    [InlineData("--safe-area", "88,0,2224,1080")]
    public void Mistakes_are_one_line_on_standard_error_with_exit_code_2(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Empty(output);
        var line = Assert.Single(AppProcess.Lines(err));
        Assert.StartsWith("feral-arena: ", line);
        // Checked on the raw text, since Lines has already trimmed the line ending away.
        Assert.EndsWith("\n", err);
    }

    [Fact]
    public void Help_and_version_print_to_standard_output_and_exit_0()
    {
        var (code, help, err) = Run("--help");
        Assert.Equal(0, code);
        Assert.Empty(err);
        Assert.Contains("Usage:", help);

        (code, var version, err) = Run("--version");
        Assert.Equal(0, code);
        Assert.Empty(err);
        // The pattern has no end anchor, so a suffix after the third number passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Trim());
    }

    [Fact]
    public void Help_and_the_readme_list_the_same_options()
    {
        var readme = FindReadme();
        var inReadme = ReadmeOption().Matches(File.ReadAllText(readme)).Select(m => m.Groups[1].Value).ToHashSet();
        var help = Run("--help").Out;
        var inHelp = HelpOption().Matches(help).Select(m => m.Groups[1].Value).ToHashSet();
        // Sorted and joined into strings so that a failure prints both lists; repeated mentions
        // are already merged by the sets.
        Assert.Equal(string.Join(" ", inReadme.Order(StringComparer.Ordinal)), string.Join(" ", inHelp.Order(StringComparer.Ordinal)));
        // Single throws unless exactly one table row starts with --scene.
        var sceneRow = File.ReadLines(readme).Single(l => l.StartsWith("| `--scene ", StringComparison.Ordinal));
        foreach (var scene in AppScenes.Names)
        {
            Assert.Contains(scene, help);
            Assert.Contains($"`{scene}`", sceneRow);
        }
    }

    [Fact]
    public void The_scene_names_the_command_line_accepts_are_the_ones_the_program_registers()
    {
        // Settings are held in memory, so the test leaves no stored ones behind.
        using var engine = new FeralArena.Platform.Engine(new FeralArena.Platform.EngineOptions { Settings = new FeralArena.Platform.MemorySettingsStore(), Seed = 1 });
        AppScenes.Register(engine.Scenes);
        Assert.Equal(AppScenes.Names.Order(StringComparer.Ordinal), engine.Scenes.Names.Order(StringComparer.Ordinal));
        Assert.Equal(AppScenes.Names.Length, AppScenes.Described.Length);
    }

    private static string FindReadme()
    {
        // Climbs from the test's output folder towards the root. The solution file must sit beside
        // the README, so another folder's README.md is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "FeralArena.slnx")))
            {
                return path;
            }
        }

        throw new FileNotFoundException("README.md of the checkout");
    }

    // Rows of the README's command-line table: | `--name ...` | meaning |
    [GeneratedRegex(@"^\| `(--[a-z-]+)[^`]*` \|", RegexOptions.Multiline)]
    private static partial Regex ReadmeOption();

    /// <summary>
    /// Takes the long name at the start of an indented line, after any short aliases: "  -h,
    /// --help" yields "--help". Options mentioned later in a line are not matched.
    /// </summary>
    [GeneratedRegex(@"^\s+(?:-\S+, )*(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex HelpOption();
}
