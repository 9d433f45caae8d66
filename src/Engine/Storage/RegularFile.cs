using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Vexaldin.Engine.Storage;

/// <summary>A file that is not a plain file (a pipe, a device, a folder, a link where none may be), or one past its bound.</summary>
public sealed class NotRegularFileException(string message) : IOException(message);

/// <summary>
/// Reads the files the game keeps, whatever someone put in their place: only a regular file is read, never a
/// FIFO (whose open would wait for a writer forever) nor a device such as /dev/zero (which never ends), and never
/// more than a bound. Without <c>followLinks</c> a symbolic link is refused too, so a shared folder cannot lead
/// a read to a file outside it.
/// </summary>
public static class RegularFile
{
    /// <summary>The whole file, at most <paramref name="maxBytes"/>; an <see cref="IOException"/> otherwise (missing: <see cref="FileNotFoundException"/>).</summary>
    public static byte[] Read(string path, long maxBytes, bool followLinks = true)
    {
        using var fs = OpenRead(path, followLinks);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > maxBytes)
            {
                throw new NotRegularFileException($"it holds more than {maxBytes} bytes");
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Opens a regular file to read, without waiting on a pipe and (unless asked) without following a link.</summary>
    public static FileStream OpenRead(string path, bool followLinks = true)
    {
        if (!OperatingSystem.IsLinux())
        {
            return OpenPortable(path, followLinks);
        }
        var flags = ONonBlock | OCloExec | (followLinks ? 0 : ONoFollow);
        var fd = Native.open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException("there is no such file", path),
                20 => new FileNotFoundException("a folder of its path is missing", path),
                40 => new NotRegularFileException("it is a symbolic link, which the game does not follow here"),
                13 or 1 => new UnauthorizedAccessException(Marshal.GetPInvokeErrorMessage(errno)),
                _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
            };
        }
        return StreamOfRegular(fd, FileAccess.Read);
    }

    /// <summary>
    /// Opens a regular file to append to, creating it when there is none; a FIFO without a reader or a device in
    /// its place is refused at once instead of blocking or filling it.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        var fd = Native.open(path, OWriteOnly | OCreate | OAppend | ONonBlock | OCloExec, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                6 => new NotRegularFileException("it is a FIFO, not a regular file"),
                13 or 1 => new UnauthorizedAccessException(Marshal.GetPInvokeErrorMessage(errno)),
                _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
            };
        }
        var fs = StreamOfRegular(fd, FileAccess.Write);
        try
        {
            fs.Seek(0, SeekOrigin.End);
            return fs;
        }
        catch
        {
            fs.Dispose();
            throw;
        }
    }

    /// <summary>A stream over an open descriptor that names a regular file; anything else is closed and refused.</summary>
    private static FileStream StreamOfRegular(int fd, FileAccess access)
    {
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (KindOf(fd) is { } kind and not "a regular file")
            {
                throw new NotRegularFileException($"it is {kind}, not a regular file");
            }
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Whether the path names a symbolic link (itself, not what it leads to).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static FileStream OpenPortable(string path, bool followLinks)
    {
        if (Directory.Exists(path))
        {
            throw new NotRegularFileException("it is a folder, not a file");
        }
        if (!followLinks && IsLink(path))
        {
            throw new NotRegularFileException("it is a symbolic link, which the game does not follow here");
        }
        return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
    }

    private const int OWriteOnly = 0x1;
    private const int OCreate = 0x40;
    private const int OAppend = 0x400;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private static readonly int ONoFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;

    /// <summary>What the open file is, from statx (whose layout is the same on every architecture); null when unknown.</summary>
    private static string? KindOf(int fd)
    {
        var buf = new byte[256];
        if (Native.statx(fd, "", AtEmptyPath, StatxType, buf) != 0)
        {
            return null;
        }
        var mode = BitConverter.ToUInt16(buf, 28) & 0xF000;
        return mode switch
        {
            0x8000 => "a regular file",
            0x4000 => "a folder",
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0xA000 => "a symbolic link",
            _ => "not a file",
        };
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
