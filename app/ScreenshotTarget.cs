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

        // The picture replaces what is there by a rename, so a link or a device there must not be taken for a file to overwrite.
        var there = DataFiles.Look(full);
        switch (there.Kind)
        {
            case PathKind.None:
                return null;
            case PathKind.Link:
                return $"'{full}' is a symbolic link, which the game does not write through";
            case PathKind.Other:
                return $"'{full}' is not a regular file";
            case PathKind.Unknown:
                return $"'{full}' cannot be looked at ({there.Problem})";
            case PathKind.File when there.Links > 1:
                return $"'{full}' has {there.Links} names (hard links), and the game does not write through a hard link";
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
