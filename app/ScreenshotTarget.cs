using FeralArena.Platform;

namespace FeralArena.App;

/// <summary>Finds out before the first frame whether the screenshot can be written, not after the whole run.</summary>
internal static class ScreenshotTarget
{
    /// <summary>Null when <paramref name="path"/> can be written (its folder is made); else why not.</summary>
    public static string? Problem(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return $"'{full}' is a folder";
        }

        if (DataFiles.WritableFolderProblem(Path.GetDirectoryName(full)!) is { } problem)
        {
            return problem;
        }

        if (!File.Exists(full))
        {
            return null;
        }

        try
        {
            // Open for writing without touching what is there.
            new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"'{full}' cannot be written (permission denied)";
        }
        catch (IOException e)
        {
            return $"'{full}' cannot be written ({e.Message})";
        }
    }
}
