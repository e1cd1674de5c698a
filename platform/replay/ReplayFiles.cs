using Microsoft.Win32.SafeHandles;

namespace FeralArena.Platform;

/// <summary>Where replay files come from and go.</summary>
public static class ReplayFiles
{
    /// <summary>The largest replay file read (some hundred hours of play).</summary>
    public const int MaxFileBytes = 512 << 20;

    /// <summary>
    /// A new, empty file at <paramref name="path"/>: made under a name of its own beside it and
    /// then renamed into place, so whatever stood there (a symbolic or hard link to another
    /// file) is replaced, never written through. Throws IOException or UnauthorizedAccessException.
    /// </summary>
    public static SafeFileHandle CreateReplacing(string path)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new IOException($"'{full}' is a folder");
        }

        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.new");
        File.Delete(temp);
        var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        try
        {
            File.Move(temp, full, overwrite: true);
            return handle;
        }
        catch
        {
            handle.Dispose();
            File.Delete(temp);
            throw;
        }
    }
}
