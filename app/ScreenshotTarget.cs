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

        var dir = Path.GetDirectoryName(full)!;
        for (var d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (File.Exists(d))
            {
                return $"'{d}' is a file, not a folder";
            }
        }

        try
        {
            Directory.CreateDirectory(dir);
            if (File.Exists(full))
            {
                // Open for writing without touching what is there.
                new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite).Dispose();
            }
            else
            {
                new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
            }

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
