using System.Diagnostics;

namespace FeralArena.Platform.Rendering;

/// <summary>Finds the UI's TrueType font through fontconfig, DejaVu Sans first.</summary>
internal static class FontFinder
{
    private static readonly string[] s_families = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "sans-serif"];

    // Where Debian and Fedora put these fonts, for a fontconfig that is missing or broken; then the
    // system fonts of Windows and macOS, which have no fontconfig (both cover the menu's Cyrillic).
    private static readonly string[] s_fallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        .. WindowsFonts("segoeui.ttf", "arial.ttf"),
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static string[] WindowsFonts(params string[] names)
    {
        var dir = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.Fonts) : "";
        return dir.Length == 0 ? [] : [.. names.Select(n => Path.Combine(dir, n))];
    }

    /// <summary>A font file path, or null (with the reason) when fontconfig finds none.</summary>
    public static string? Find(out string? reason) => Find(out reason, "fc-match", TimeSpan.FromSeconds(3));

    /// <summary>As <see cref="Find(out string?)"/>, asking <paramref name="program"/>, for at most <paramref name="budget"/> in all.</summary>
    internal static string? Find(out string? reason, string program, TimeSpan budget)
    {
        reason = null;
        var deadline = Stopwatch.StartNew();
        foreach (var family in s_families)
        {
            var left = budget - deadline.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                reason = $"{program} did not answer within {budget.TotalSeconds:0.#} s";
                break;
            }

            var path = Match(program, family, left, out reason, out var hung);
            if (path is not null)
            {
                return path;
            }

            if (hung)
            {
                // A fontconfig that hangs once hangs for every family: go to the known places.
                break;
            }
        }

        foreach (var fallback in s_fallbacks)
        {
            if (File.Exists(fallback))
            {
                return fallback;
            }
        }

        reason ??= "fontconfig found no TrueType font";
        return null;
    }

    private static string? Match(string program, string family, TimeSpan timeout, out string? reason, out bool hung)
    {
        reason = null;
        hung = false;
        try
        {
            var psi = new ProcessStartInfo(program, ["-f", "%{file}", $"{family}:style=Book"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
            {
                reason = $"{program} did not start";
                return null;
            }

            // Both streams are read as they come, so a noisy fc-match cannot fill a pipe and stall.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                hung = true;
                reason = $"{program} did not answer within {timeout.TotalSeconds:0.#} s";
                try
                {
                    p.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // It ended just now.
                }

                return null;
            }

            var file = output.Result.Trim();
            if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            {
                return file;
            }

            reason = $"{program} gave no TrueType file for '{family}'";
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            reason = $"{program} (fontconfig) is not installed";
            return null;
        }
    }
}
