using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace FeralArena.Platform;

/// <summary>
/// Opens outside addresses (store pages, channels, the privacy policy) in the player's browser.
/// Only absolute http and https addresses are opened; anything else is refused. The caller never
/// waits: whatever goes wrong becomes a notice for the screen, and the game goes on.
/// </summary>
public interface ILinkOpener
{
    /// <summary>
    /// Hands <paramref name="address"/> over to be opened and returns at once: true when it was
    /// handed on (a later failure shows as a notice), false when it was refused.
    /// </summary>
    bool Open(string address);

    /// <summary>
    /// The latest notice for the player and its number (which grows with every new notice, 0
    /// before the first); safe to read from the main thread while an opener thread posts one.
    /// </summary>
    (int Number, string Text) Notice { get; }
}

/// <summary>The checks and notices every opener shares; subclasses only launch.</summary>
public abstract class LinkOpener : ILinkOpener
{
    private readonly Lock _noticeLock = new();
    private (int Number, string Text) _notice = (0, "");

    /// <summary>The running engine's opener, if one is registered.</summary>
    public static ILinkOpener? Shared => Engine.CurrentOrNull?.Services.Get<ILinkOpener>();

    public (int Number, string Text) Notice
    {
        get
        {
            lock (_noticeLock)
            {
                return _notice;
            }
        }
    }

    /// <summary>
    /// True for an absolute http or https address with a host and nothing a browser or a
    /// command line could read as more than one address (no spaces, no control characters, no
    /// invisible format characters such as a right-to-left override).
    /// </summary>
    public static bool IsOpenable(string? address, out Uri? uri) => WhyNotOpenable(address, out uri) is null;

    /// <summary>Null for an address <see cref="IsOpenable"/> takes; else why it is refused, for the log.</summary>
    public static string? WhyNotOpenable(string? address, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(address))
        {
            return "it is empty";
        }

        if (address.Length > 2048)
        {
            return "it is longer than 2048 characters";
        }

        for (var i = 0; i < address.Length; i++)
        {
            var c = address[i];
            if (char.IsWhiteSpace(c))
            {
                return "it holds a space";
            }

            if (char.IsHighSurrogate(c) && i + 1 < address.Length && char.IsLowSurrogate(address[i + 1]))
            {
                i++;
                continue;
            }

            if (char.IsControl(c) || char.IsSurrogate(c)
                || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                return "it holds a control or invisible formatting character";
            }
        }

        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed))
        {
            return "it is not a whole address";
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            return "only http and https addresses are opened";
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            return "it names no host";
        }

        uri = parsed;
        return null;
    }

    public bool Open(string address)
    {
        if (WhyNotOpenable(address, out _) is { } why)
        {
            // The address came from a setting someone could have edited; say once what was refused and why.
            Log.Warn($"Refused to open '{Shorten(address)}': {why}.");
            Post("This link cannot be opened.");
            return false;
        }

        Launch(address);
        return true;
    }

    /// <summary>Starts opening a checked address; must not block the caller.</summary>
    protected abstract void Launch(string address);

    /// <summary>Tells the player that <paramref name="address"/> could not be opened here.</summary>
    protected void Unavailable(string address) => Post($"Open this address in your browser: {address}");

    protected void Post(string text)
    {
        lock (_noticeLock)
        {
            _notice = (_notice.Number + 1, text);
        }
    }

    /// <summary>The first 80 characters; the log escapes whatever control characters they hold.</summary>
    private static string Shorten(string? address)
    {
        var s = address ?? "";
        return s.Length > 80 ? s[..80] + "..." : s;
    }
}

/// <summary>
/// The desktop's opener: the system's address opener program (xdg-open on Linux) started
/// directly, the address passed as its one argument, never through a shell. It runs on a worker
/// thread; a missing program, a failed start or a failing exit code shows the address instead.
/// </summary>
public sealed class DesktopLinkOpener(string? program = null) : LinkOpener
{
    /// <summary>How long the opener program may take before it is left to itself.</summary>
    private static readonly TimeSpan s_exitWait = TimeSpan.FromSeconds(15);

    public string Program { get; } = program ?? DefaultProgram();

    /// <summary>The latest start of the opener program, for tests that wait for it.</summary>
    public Task? Running { get; private set; }

    protected override void Launch(string address) => Running = Task.Run(() => Run(address));

    private static string DefaultProgram() =>
        OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";

    private void Run(string address)
    {
        try
        {
            var start = new ProcessStartInfo(Program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = false,
                RedirectStandardError = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add(address);
            using var process = Process.Start(start);
            if (process is null)
            {
                Failed(address, "the opener did not start");
                return;
            }

            if (process.WaitForExit(s_exitWait) && process.ExitCode != 0 && !OperatingSystem.IsWindows())
            {
                // explorer.exe answers 1 even when it opened the page; elsewhere non-zero is a failure.
                Failed(address, $"'{Program}' exited with {process.ExitCode}");
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Failed(address, $"'{Program}' could not be started: {e.Message}");
        }
    }

    private void Failed(string address, string reason)
    {
        Log.Warn($"Could not open {address}: {reason}.");
        Unavailable(address);
    }
}

/// <summary>
/// An opener for tests: it records every address it would open (and every refusal, as a notice)
/// and can be told that no opener exists, so the fall-back notice shows.
/// </summary>
public sealed class RecordingLinkOpener : LinkOpener
{
    public List<string> Opened { get; } = [];

    /// <summary>False plays a machine with no opener: addresses are not opened, the notice shows them.</summary>
    public bool Available { get; set; } = true;

    protected override void Launch(string address)
    {
        if (!Available)
        {
            Unavailable(address);
            return;
        }

        Opened.Add(address);
    }
}
