using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace FeralArena.Platform;

/// <summary>
/// Opens the data folder's files the careful way: appends go through an append-mode descriptor
/// (so two games on one folder interleave whole lines instead of overwriting each other) that
/// refuses symbolic links, and reads refuse anything that is not a regular file of a sane size.
/// </summary>
public static partial class DataFiles
{
    private const int ORdOnly = 0, ORdWr = 2, OCreat = 0x40, ONoCtty = 0x100, OAppend = 0x400, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 1, StatxMode = 2, StatxSize = 0x200;
    private const int SIfMt = 0xF000, SIfReg = 0x8000;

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
            var (mode, size) = Stat(handle, path);
            if ((mode & SIfMt) != SIfReg)
            {
                throw new IOException($"'{path}' is not a regular file");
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
        var (mode, size) = Stat(handle, path);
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

    /// <summary>Null when <paramref name="dir"/> exists (or was made) and a file can be created in it; else why not.</summary>
    public static string? WritableFolderProblem(string dir)
    {
        for (var d = dir; !string.IsNullOrEmpty(d); d = Path.GetDirectoryName(d))
        {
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
            21 => "it is a folder, not a file",
            40 => "it is a symbolic link, which the game does not follow",
            6 => "it is a pipe with nobody reading it",
            _ => Marshal.GetPInvokeErrorMessage(errno),
        };
        throw new IOException($"cannot open '{path}': {reason}");
    }

    private static unsafe (int Mode, long Size) Stat(SafeFileHandle handle, string path)
    {
        // statx has one layout on every architecture: mode at byte 28, size at byte 40.
        var buffer = stackalloc byte[256];
        var ok = false;
        handle.DangerousAddRef(ref ok);
        try
        {
            if (NativeStatx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxMode | StatxSize, buffer) != 0)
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

        return (*(ushort*)(buffer + 28), *(long*)(buffer + 40));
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

                        throw new IOException(errno == 28 ? "the disk is full" : Marshal.GetPInvokeErrorMessage(errno));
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
