using System.Diagnostics;

namespace FeralArena.Platform.Rendering;

/// <summary>Finds the UI's TrueType font through fontconfig, DejaVu Sans first.</summary>
internal static class FontFinder
{
    private static readonly string[] s_families = ["DejaVu Sans", "Noto Sans", "Liberation Sans", "sans-serif"];

    /// <summary>A font file path, or null (with the reason) when fontconfig finds none.</summary>
    public static string? Find(out string? reason)
    {
        reason = null;
        foreach (var family in s_families)
        {
            var path = Match(family, out reason);
            if (path is not null)
            {
                return path;
            }
        }

        // fontconfig missing or broken: try where Debian puts DejaVu.
        const string fallback = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        if (File.Exists(fallback))
        {
            return fallback;
        }

        reason ??= "fontconfig found no TrueType font";
        return null;
    }

    private static string? Match(string family, out string? reason)
    {
        reason = null;
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", $"{family}:style=Book"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
            {
                reason = "fc-match did not start";
                return null;
            }

            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            if (output.Length > 0 && File.Exists(output) && (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
            {
                return output;
            }

            reason = $"fc-match gave no TrueType file for '{family}'";
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            reason = "fc-match (fontconfig) is not installed";
            return null;
        }
    }
}
