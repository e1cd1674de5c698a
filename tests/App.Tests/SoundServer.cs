using System.Diagnostics;

namespace FeralArena.App.Tests;

/// <summary>
/// A private sound server with one null sink, as a desktop's would be but with no speakers: the
/// program runs with PULSE_SERVER pointing at it while the sink's monitor is recorded. What was
/// heard comes back as 16-bit stereo samples at 44.1 kHz.
/// </summary>
internal sealed class SoundServer : IDisposable
{
    public const int Rate = 44100;

    private static readonly Lazy<string?> s_missing = new(Probe);
    private readonly string _dir;
    private readonly Process _server;

    private SoundServer()
    {
        _dir = Directory.CreateTempSubdirectory("fa-sound").FullName;
        Socket = Path.Combine(_dir, "native");
        var psi = Tool("pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "--use-pid-file=no",
            $"--load=module-native-protocol-unix socket={Socket} auth-anonymous=1",
            "--load=module-null-sink sink_name=rec rate=44100",
            "--load=module-always-sink", $"--log-target=file:{Path.Combine(_dir, "server.log")}");
        _server = Process.Start(psi)!;
        for (var i = 0; i < 100 && !Ready(); i++)
        {
            Thread.Sleep(100);
        }
    }

    /// <summary>Why no server can be had here, or null when one can.</summary>
    public static string? Missing => s_missing.Value;

    public string Socket { get; }

    public static SoundServer Open()
    {
        var s = new SoundServer();
        if (!s.Ready())
        {
            s.Dispose();
            throw new InvalidOperationException("the sound server did not start");
        }

        using (var p = s.Run("pactl", "set-default-sink", "rec"))
        {
            p.WaitForExit();
        }

        return s;
    }

    /// <summary>Runs the program with this server as its sound device and returns what it played (left, right interleaved, -1..1) and its exit.</summary>
    public (float[] Samples, int Code, string Err) Record(IEnumerable<string> args)
    {
        var raw = Path.Combine(_dir, $"rec{Environment.TickCount64}.raw");
        var rec = Process.Start(Tool("bash", "-c", $"exec parec -d rec.monitor --format=s16le --rate={Rate} --channels=2 > '{raw}'"))!;
        // ProcessStartInfo above sets PULSE_SERVER for parec; the program gets it the same way.
        var (code, _, err) = AppProcess.Run(args, new Dictionary<string, string?> { ["PULSE_SERVER"] = "unix:" + Socket, ["XDG_RUNTIME_DIR"] = _dir });
        Thread.Sleep(300);
        rec.Kill();
        rec.WaitForExit();
        var bytes = File.ReadAllBytes(raw);
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, 2 * i) / 32768f;
        }

        return (samples, code, err);
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
        }

        _server.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "no display (DISPLAY is not set); CI runs the tests under xvfb-run";
        }

        foreach (var tool in new[] { "pulseaudio", "pactl", "parec" })
        {
            if (!OnPath(tool))
            {
                return $"no sound server: '{tool}' is not installed (.ci/run installs pulseaudio and pulseaudio-utils)";
            }
        }

        try
        {
            using var s = Open();
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"no sound server could start here: {e.Message}";
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    private bool Ready()
    {
        if (_server.HasExited)
        {
            return false;
        }

        using var p = Process.Start(Tool("pactl", "info"))!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    private ProcessStartInfo Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["PULSE_SERVER"] = "unix:" + Socket;
        psi.Environment["XDG_RUNTIME_DIR"] = _dir;
        psi.Environment["HOME"] = _dir;
        return psi;
    }

    private Process Run(string name, params string[] args) => Process.Start(Tool(name, args))!;
}

/// <summary>A test that listens through a private sound server; skipped, with the reason, where none can start.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (SoundServer.Missing is { } why)
        {
            Skip = why;
        }
    }
}
