using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace FeralArena.Platform;

/// <summary>
/// Opens the files the game writes the careful way: appends go through an append-mode descriptor
/// (so two games on one folder interleave whole lines instead of overwriting each other) that
/// refuses symbolic links and files with other hard links (either would send our lines into
/// someone else's file), whole files are written to a fresh temporary file and renamed over the
/// old one, and reads refuse anything that is not a regular file of a sane size.
/// </summary>
public static partial class DataFiles
{
    private const int ORdOnly = 0, OWrOnly = 1, ORdWr = 2, OCreat = 0x40, OExcl = 0x80, ONoCtty = 0x100, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint StatxType = 1, StatxMode = 2, StatxNlink = 4, StatxSize = 0x200;
    private const int SIfMt = 0xF000, SIfReg = 0x8000, SIfDir = 0x4000, SIfLnk = 0xA000;

    // The one flag whose value differs between the Linux architectures we ship for.
    private static int ONoFollow => RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    /// <summary>Opens <paramref name="path"/> for appending, creating it; throws IOException with a reason a player can read.</summary>
    public static AppendFile OpenAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            return new AppendFile(stream.SafeFileHandle, stream, stream.Length > 0 && LastByte(path) != '\n');
        }

        // Non-blocking so that a pipe left in the file's place cannot hang the start.
        var fd = Open(path, ORdWr | OCreat | OAppend | ONoFollow | ONonBlock | ONoCtty | OCloExec, 0x1A4 /* 0644 */);
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var (mode, size, links) = Stat(handle, path);
            if ((mode & SIfMt) != SIfReg)
            {
                throw new IOException($"'{path}' is not a regular file");
            }

            if (links > 1)
            {
                throw new IOException($"cannot open '{path}': {HardLinked(links)}");
            }

            var tail = new byte[1];
            var endsMidLine = size > 0 && RandomAccess.Read(handle, tail, size - 1) == 1 && tail[0] != '\n';
            return new AppendFile(handle, null, endsMidLine);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The whole file, or null when there is none. Throws <see cref="InvalidDataException"/> when
    /// it is not a regular file or holds more than <paramref name="maxBytes"/>, IOException when it
    /// cannot be read.
    /// </summary>
    public static byte[]? ReadSmallFile(string path, int maxBytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (!File.Exists(path))
            {
                return Directory.Exists(path) ? throw new InvalidDataException("it is a folder, not a file") : null;
            }

            return new FileInfo(path).Length > maxBytes ? throw new InvalidDataException($"it is larger than {maxBytes} bytes") : File.ReadAllBytes(path);
        }

        int fd;
        try
        {
            fd = Open(path, ORdOnly | ONonBlock | ONoCtty | OCloExec, 0);
        }
        catch (FileNotFoundException)
        {
            return null;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var (mode, size, _) = Stat(handle, path);
        if ((mode & SIfMt) != SIfReg)
        {
            throw new InvalidDataException("it is not a regular file");
        }

        if (size > maxBytes)
        {
            throw new InvalidDataException($"it is larger than {maxBytes} bytes");
        }

        // One byte more than the size said, to notice a file that grew while we read it.
        var buffer = new byte[size + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = RandomAccess.Read(handle, buffer.AsSpan(read), read);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return read > size ? throw new InvalidDataException("it changed while it was read") : buffer.AsSpan(0, read).ToArray();
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the whole of <paramref name="path"/>: into a temporary
    /// file of its own beside it (created afresh, so never through a link left there), flushed to
    /// the disk, then renamed over <paramref name="path"/>. A link at <paramref name="path"/> is
    /// replaced, never written through. Throws IOException with a reason when any step fails (a
    /// full disk, a write cut short); the old file is then left as it was and no temporary remains.
    /// The new file gets <paramref name="mode"/> as its permissions (the process's default when null).
    /// </summary>
    public static void ReplaceWhole(string path, ReadOnlySpan<byte> bytes, UnixFileMode? mode = null)
    {
        var tmp = "";
        SafeFileHandle? handle = null;
        try
        {
            (handle, tmp) = CreateTemporary(path);
            if (mode is { } m && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(handle, m);
            }

            if (OperatingSystem.IsLinux())
            {
                WriteAll(handle, bytes);
            }
            else
            {
                RandomAccess.Write(handle, bytes, 0);
            }

            RandomAccess.FlushToDisk(handle);
            handle.Dispose();
            File.Move(tmp, path, overwrite: true);
            tmp = "";
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }
        finally
        {
            handle?.Dispose();
            if (tmp.Length > 0)
            {
                try
                {
                    File.Delete(tmp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left for the next start's clean-up.
                }
            }
        }
    }

    /// <summary>The temporary names <see cref="ReplaceWhole"/> uses for <paramref name="path"/> start with this.</summary>
    public static string TemporaryPrefix(string path) => path + ".tmp-";

    /// <summary>
    /// Removes temporary files that <see cref="ReplaceWhole"/> left beside <paramref name="path"/>
    /// in runs that died mid-write; those of games still running are left alone.
    /// </summary>
    public static void RemoveStaleTemporaries(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var dir = Path.GetDirectoryName(path)!;
        var prefix = Path.GetFileName(TemporaryPrefix(path));
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, prefix + "*"))
            {
                var rest = Path.GetFileName(entry)[prefix.Length..];
                var dash = rest.IndexOf('-', StringComparison.Ordinal);
                if (dash > 0 && int.TryParse(rest.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                    && pid != Environment.ProcessId && !Directory.Exists($"/proc/{pid}") && Look(entry).Kind is PathKind.File or PathKind.Link)
                {
                    File.Delete(entry);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover that stays costs nothing but its room.
        }
    }

    /// <summary>What is at <paramref name="path"/> itself (a link is not followed), and how many names its file has.</summary>
    public static PathInfo Look(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            var info = new FileInfo(path);
            return info.LinkTarget is not null ? new PathInfo(PathKind.Link, 1)
                : info.Exists ? new PathInfo(PathKind.File, 1)
                : Directory.Exists(path) ? new PathInfo(PathKind.Folder, 1)
                : new PathInfo(PathKind.None, 0);
        }

        var (mode, _, links, errno) = StatPath(path);
        if (errno != 0)
        {
            return errno is 2 or 20 ? new PathInfo(PathKind.None, 0) : new PathInfo(PathKind.Unknown, 0, Marshal.GetPInvokeErrorMessage(errno));
        }

        return (mode & SIfMt) switch
        {
            SIfReg => new PathInfo(PathKind.File, links),
            SIfDir => new PathInfo(PathKind.Folder, links),
            SIfLnk => new PathInfo(PathKind.Link, links),
            _ => new PathInfo(PathKind.Other, links),
        };
    }

    /// <summary>Why a file of <paramref name="links"/> names is not written through.</summary>
    public static string HardLinked(long links) =>
        $"it has {links} names (hard links), and the game does not write through a hard link";

    /// <summary>Null when <paramref name="dir"/> exists (or was made) and a file can be created in it; else why not.</summary>
    public static string? WritableFolderProblem(string dir)
    {
        for (var d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
            if (DanglingLink(d) is { } why)
            {
                return $"'{d}' is a symbolic link that {why}";
            }

            if (File.Exists(d))
            {
                return d == dir ? $"'{dir}' is a file, not a folder" : $"'{d}' is a file, so the folder '{dir}' cannot be made";
            }
        }

        var probe = Path.Combine(dir, $".probe-{Environment.ProcessId}-{Environment.TickCount64}");
        try
        {
            Directory.CreateDirectory(dir);
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose).Dispose();
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"'{dir}' cannot be written (permission denied)";
        }
        catch (IOException e)
        {
            return $"'{dir}' cannot be written ({e.Message.Replace(probe, dir, StringComparison.Ordinal)})";
        }
    }

    /// <summary>Null unless <paramref name="path"/> is a symbolic link that leads nowhere; then what is wrong with it.</summary>
    private static unsafe string? DanglingLink(string path)
    {
        if (!OperatingSystem.IsLinux() || Look(path).Kind != PathKind.Link)
        {
            return null;
        }

        var buffer = stackalloc byte[256];
        if (NativeStatx(AtFdCwd, path, 0, StatxType, buffer) == 0)
        {
            return null;
        }

        return Marshal.GetLastPInvokeError() switch
        {
            40 => "goes round in a loop of links",
            2 => "leads to nothing (its target is missing)",
            var errno => $"cannot be followed ({Marshal.GetPInvokeErrorMessage(errno)})",
        };
    }

    /// <summary>A new file beside <paramref name="path"/> under a name of this writer's own; a name taken (by a link, a folder) is passed over.</summary>
    private static (SafeFileHandle Handle, string Name) CreateTemporary(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            var name = $"{TemporaryPrefix(path)}{Environment.ProcessId}-{System.Security.Cryptography.RandomNumberGenerator.GetHexString(8, lowercase: true)}";
            try
            {
                if (!OperatingSystem.IsLinux())
                {
                    return (File.OpenHandle(name, FileMode.CreateNew, FileAccess.Write, FileShare.None), name);
                }

                // Exclusive and not following a link: whatever stands at the name, it is not written to.
                var fd = Open(name, OWrOnly | OCreat | OExcl | ONoFollow | ONoCtty | OCloExec, 0x1A4 /* 0644 */);
                return (new SafeFileHandle(fd, ownsHandle: true), name);
            }
            catch (IOException) when (attempt < 3 && Look(name).Kind != PathKind.None)
            {
                // Someone's file stands at that name; another name will do.
            }
        }
    }

    private static byte LastByte(string path)
    {
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        s.Seek(-1, SeekOrigin.End);
        return (byte)s.ReadByte();
    }

    private static int Open(string path, int flags, int mode)
    {
        var fd = NativeOpen(path, flags, mode);
        if (fd >= 0)
        {
            return fd;
        }

        var errno = Marshal.GetLastPInvokeError();
        var reason = errno switch
        {
            2 or 20 => throw new FileNotFoundException($"'{path}' does not exist", path),
            13 => "permission denied",
            17 => "something is in the way at that name",
            21 => "it is a folder, not a file",
            40 => "it is a symbolic link, which the game does not follow",
            6 => "it is a pipe with nobody reading it",
            28 => "the disk is full",
            30 => "the disk is read-only",
            _ => Marshal.GetPInvokeErrorMessage(errno),
        };
        throw new IOException($"cannot open '{path}': {reason}");
    }

    private static unsafe (int Mode, long Size, long Links) Stat(SafeFileHandle handle, string path)
    {
        // statx has one layout on every architecture: links at byte 16, mode at 28, size at 40.
        var buffer = stackalloc byte[256];
        var ok = false;
        handle.DangerousAddRef(ref ok);
        try
        {
            if (NativeStatx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxMode | StatxNlink | StatxSize, buffer) != 0)
            {
                throw new IOException($"cannot look at '{path}': {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            }
        }
        finally
        {
            if (ok)
            {
                handle.DangerousRelease();
            }
        }

        return (*(ushort*)(buffer + 28), *(long*)(buffer + 40), *(uint*)(buffer + 16));
    }

    private static unsafe (int Mode, long Size, long Links, int Errno) StatPath(string path)
    {
        var buffer = stackalloc byte[256];
        if (NativeStatx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxMode | StatxNlink | StatxSize, buffer) != 0)
        {
            return (0, 0, 0, Marshal.GetLastPInvokeError());
        }

        return (*(ushort*)(buffer + 28), *(long*)(buffer + 40), *(uint*)(buffer + 16), 0);
    }

    internal static unsafe void WriteAll(SafeFileHandle handle, ReadOnlySpan<byte> bytes)
    {
        var ok = false;
        handle.DangerousAddRef(ref ok);
        try
        {
            var fd = (int)handle.DangerousGetHandle();
            fixed (byte* start = bytes)
            {
                var done = 0;
                while (done < bytes.Length)
                {
                    var n = NativeWrite(fd, start + done, bytes.Length - done);
                    if (n < 0)
                    {
                        var errno = Marshal.GetLastPInvokeError();
                        if (errno == 4)
                        {
                            continue;
                        }

                        throw new IOException(errno switch
                        {
                            28 => "the disk is full",
                            27 => "the file would be larger than this process may write",
                            _ => Marshal.GetPInvokeErrorMessage(errno),
                        });
                    }

                    done += (int)n;
                }
            }
        }
        finally
        {
            if (ok)
            {
                handle.DangerousRelease();
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int NativeStatx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint NativeWrite(int fd, byte* buffer, nint count);
}

/// <summary>What a path names, without following a link.</summary>
public enum PathKind
{
    None,
    File,
    Folder,
    Link,

    /// <summary>A device, a pipe or a socket.</summary>
    Other,

    /// <summary>It could not be looked at (see <see cref="PathInfo.Problem"/>).</summary>
    Unknown,
}

/// <summary>What <see cref="DataFiles.Look"/> found: the kind and the number of names (hard links) the file has.</summary>
public readonly record struct PathInfo(PathKind Kind, long Links, string? Problem = null);

/// <summary>A file opened for appending whole lines: each <see cref="Append"/> is one write.</summary>
public sealed class AppendFile : IDisposable
{
    private readonly SafeFileHandle _handle;
    private readonly FileStream? _stream;

    internal AppendFile(SafeFileHandle handle, FileStream? stream, bool endsMidLine)
    {
        _handle = handle;
        _stream = stream;
        EndsMidLine = endsMidLine;
    }

    /// <summary>The file ended in a torn line when it was opened (an earlier run died mid-write).</summary>
    public bool EndsMidLine { get; }

    /// <summary>Appends the bytes in one write, so lines of two writers never mix.</summary>
    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (_stream is not null)
        {
            _stream.Write(bytes);
            _stream.Flush();
            return;
        }

        DataFiles.WriteAll(_handle, bytes);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _handle.Dispose();
    }
}
