using System.Diagnostics;

namespace FeralArena.App.Tests;

/// <summary>
/// Runs the built program (the build of this test run, copied beside the tests) as a player
/// would start it, and hands back its exit code and output.
/// </summary>
internal static class AppProcess
{
    public static string Program => typeof(AppOptions).Assembly.Location;

    /// <summary>
    /// For root, whom file permissions do not stop: the program run without the powers to pass
    /// them by, so that a read-only folder is read-only to it too.
    /// </summary>
    public static string[] AsUnprivileged =>
        Environment.UserName == "root" ? ["setpriv", "--bounding-set=-dac_override,-dac_read_search,-fowner", "--inh-caps=-dac_override,-dac_read_search,-fowner", "--"] : [];

    /// <summary>
    /// Starts the program; <paramref name="env"/> entries with a null value are removed from its
    /// environment, and <paramref name="launcher"/> (a program and its arguments) runs it.
    /// </summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, string? workingDir = null, string? shellPrefix = null, string[]? launcher = null)
    {
        ProcessStartInfo psi;
        if (launcher is { Length: > 0 })
        {
            psi = new ProcessStartInfo(launcher[0]);
            foreach (var a in launcher[1..])
            {
                psi.ArgumentList.Add(a);
            }

            psi.ArgumentList.Add("dotnet");
            psi.ArgumentList.Add(Program);
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
        }
        else if (shellPrefix is null)
        {
            psi = new ProcessStartInfo("dotnet");
            psi.ArgumentList.Add(Program);
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
        }
        else
        {
            // For limits that only a shell sets (ulimit) before the program starts.
            psi = new ProcessStartInfo("bash");
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add($"{shellPrefix}; exec dotnet \"$0\" \"$@\"");
            psi.ArgumentList.Add(Program);
            foreach (var a in args)
            {
                psi.ArgumentList.Add(a);
            }
        }

        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardInput = true;
        psi.UseShellExecute = false;
        psi.WorkingDirectory = workingDir ?? Path.GetTempPath();
        foreach (var (key, value) in env ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                psi.Environment.Remove(key);
            }
            else
            {
                psi.Environment[key] = value;
            }
        }

        var p = Process.Start(psi)!;
        p.StandardInput.Close();
        return p;
    }

    /// <summary>Runs the program to its end (two minutes at most).</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, string? workingDir = null, string? shellPrefix = null, string[]? launcher = null)
    {
        using var p = Start(args, env, workingDir, shellPrefix, launcher);
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish");
        }

        p.WaitForExit();
        return (p.ExitCode, output.Result, err.Result);
    }

    /// <summary>The lines of <paramref name="text"/>, without empty ones.</summary>
    public static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>A test that needs an X display: reported as skipped, not passed, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no X display (CI runs the tests under xvfb-run)";
        }
    }
}

/// <summary>A test of file permissions: skipped for root (and on Windows), whom permissions do not stop.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (OperatingSystem.IsWindows() || Environment.UserName == "root")
        {
            Skip = "root writes through any permission";
        }
    }
}
