/*
 * Checks that FontFinder takes the answer of a working fc-match program and is not held up by a
 * broken one, using small shell scripts in its place.
 */
using System.Diagnostics;
using FeralArena.Platform.Rendering;

namespace FeralArena.Platform.Tests.Render;

public sealed class FontFinderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own directory, deleted in
    /// Dispose.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("feral-fonts-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private string Script(string body)
    {
        var path = Path.Combine(_dir, "fc-match");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Four million bytes overfill a pipe, so a script writing them blocks unless its error stream
    /// is drained. With exec, sleep replaces the shell, so ending that one process ends the wait.
    /// </summary>
    [Theory]
    [InlineData("hangs", "exec sleep 30")]
    [InlineData("floods its error stream and hangs", "head -c 4000000 /dev/zero >&2; exec sleep 30")]
    [InlineData("floods its error stream", "head -c 4000000 /dev/zero >&2")]
    public void A_fontconfig_that_misbehaves_cannot_stall_the_start(string what, string body)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var watch = Stopwatch.StartNew();
        var path = FontFinder.Find(out var reason, Script(body), TimeSpan.FromMilliseconds(500));
        // Ten seconds leaves a slow machine ample slack over the 500 ms limit, yet stays well
        // below the 30 s sleep.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"{what}: took {watch.Elapsed}");

        // Either the bundled search paths give a font, or the reason says why none was found.
        Assert.True(path is not null ? File.Exists(path) : reason is not null, what);
    }

    [Fact]
    public void A_working_fontconfig_answer_is_taken()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var font = Path.Combine(_dir, "Some.ttf");
        // An empty file will do: the answer is accepted without the font being read.
        File.WriteAllText(font, "");
        Assert.Equal(font, FontFinder.Find(out _, Script($"printf %s '{font}'"), TimeSpan.FromSeconds(5)));
    }
}
