/*
 * Checks which addresses a link opener accepts, what it passes on and what the player is told when
 * nothing can be opened. The tests of the rules use a RecordingLinkOpener, which lists accepted
 * addresses in Opened; the tests of DesktopLinkOpener start a real program, a shell script written
 * by Script, and run only on Linux. The outcome is read from Open's result and from Notice, a pair
 * of number and text.
 */
using FeralArena.Platform;
using FeralArena.TestKit;

namespace FeralArena.Platform.Tests.Services;

public class LinkOpenerTests
{
    /// <summary>
    /// A line break is both white space and a control character. The expected reason for it is the
    /// space, so that check has to come before the one for control characters.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(document.cookie)", "only http and https addresses are opened")]
    [InlineData("file:///etc/passwd", "only http and https addresses are opened")]
    [InlineData("/store/page", "only http and https addresses are opened")]
    [InlineData("store/page", "it is not a whole address")]
    [InlineData("ftp://files.example/game", "only http and https addresses are opened")]
    [InlineData("mailto:team@example.com", "only http and https addresses are opened")]
    [InlineData("", "it is empty")]
    [InlineData("https://example.com/a b", "it holds a space")]
    [InlineData("https://example.com/$(touch /tmp/x)", "it holds a space")]
    [InlineData("https://example.com/\n--new-window", "it holds a space")]
    [InlineData("https://example.com/\u001b]8;;x", "it holds a control or invisible formatting character")]
    [InlineData("https://example.com/\u202Egnp.exe", "it holds a control or invisible formatting character")]
    [InlineData("https://exa\u200Bmple.com/", "it holds a control or invisible formatting character")]
    [InlineData("http:///no-host", "it is not a whole address")]
    public void Anything_but_an_absolute_web_address_is_refused_with_one_warning_that_says_why_and_a_notice(string address, string why)
    {
        using var w = new TestWorld();
        var opener = new RecordingLinkOpener();

        Assert.False(opener.Open(address));

        Assert.Empty(opener.Opened);
        var warning = Assert.Single(w.LogSink.Lines, l => l.Level == LogLevel.Warning).Message;
        Assert.EndsWith($": {why}.", warning);
        // A warning that quotes the address must not carry these characters into the log, where
        // they could break the line or reorder its text.
        Assert.DoesNotContain(warning, c => char.IsControl(c) || c == '\u202E' || c == '\u200B' || char.IsSurrogate(c));
        Assert.Equal((1, "This link cannot be opened."), opener.Notice);
    }

    /// <summary>
    /// An upper-case scheme, a host outside ASCII and an emoji must come out unchanged; handing on
    /// a parsed and normalised form would fail here.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/app/game?id=1&ref=menu")]
    [InlineData("HTTP://Example.com")]
    [InlineData("https://t.example/channel#latest")]
    [InlineData("https://例え.example/ゲーム?😀")]
    public void Web_addresses_are_opened_as_they_stand(string address)
    {
        using var w = new TestWorld();
        var opener = new RecordingLinkOpener();

        Assert.True(opener.Open(address));

        Assert.Equal([address], opener.Opened);
        Assert.Equal(0, opener.Notice.Number);
        Assert.Equal(0, w.LogSink.Count(LogLevel.Warning));
    }

    [Fact]
    public void Without_an_opener_the_player_is_shown_the_address()
    {
        var opener = new RecordingLinkOpener { Available = false };

        // True although no program is available: the result says that the address was accepted,
        // not that a browser has opened.
        Assert.True(opener.Open("https://store.example/app/game"));

        Assert.Empty(opener.Opened);
        Assert.Equal((1, "Open this address in your browser: https://store.example/app/game"), opener.Notice);
    }

    [Fact]
    public async Task The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("links-");
        try
        {
            var record = Path.Combine(dir.FullName, "args");
            // The script writes the number of its arguments, then each on a line of its own. An
            // address split on the way would give a count above 1.
            var program = Script(dir.FullName, $"printf '%s\\n' \"$#\" \"$@\" > '{record}'\nexit 0\n");
            // Characters a shell would act on: a second command, a substitution, a pipe.
            const string address = "https://example.com/p?q=$(touch%20x);ls|cat&a=`id`";
            var opener = new DesktopLinkOpener(program);

            Assert.True(opener.Open(address));
            // Open returns without waiting for the program, so the file can be read only after
            // this task ends. The limit turns a hanging program into a failed test.
            await opener.Running!.WaitAsync(TimeSpan.FromSeconds(20));

            Assert.Equal(["1", address], File.ReadAllLines(record));
            Assert.False(File.Exists(Path.Combine(dir.FullName, "x")));
            Assert.Equal(0, opener.Notice.Number);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_missing_or_failing_desktop_opener_shows_the_address_instead(bool exists)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var dir = Directory.CreateTempSubdirectory("links-");
        try
        {
            // Two kinds of failure: a program that starts and exits with 3, and one that cannot be
            // started. Running must be set in both, since the test awaits it.
            var program = exists ? Script(dir.FullName, "exit 3\n") : Path.Combine(dir.FullName, "no-such-opener");
            var opener = new DesktopLinkOpener(program);

            Assert.True(opener.Open("https://example.com/game"));
            await opener.Running!.WaitAsync(TimeSpan.FromSeconds(20));

            Assert.Equal((1, "Open this address in your browser: https://example.com/game"), opener.Notice);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Writes an executable script named opener and returns its path. The mode has to be set
    /// because a newly written text file carries no execute permission.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    private static string Script(string dir, string body)
    {
        var path = Path.Combine(dir, "opener");
        File.WriteAllText(path, "#!/bin/sh\n" + body);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
