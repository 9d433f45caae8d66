using System.Runtime.InteropServices;
using System.Text;

namespace Vexaldin.Game.Core;

/// <summary>A file that could not be read within its limits, with a one-line reason.</summary>
public sealed class BoundedReadException : Exception
{
    public BoundedReadException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// Reads a file given on the command line, whatever kind it is: a regular file, a device that never ends
/// (/dev/zero), a pipe or FIFO with or without a writer. It never reads more than its limit, never blocks in
/// open, and gives up on a source that sends nothing for a while.
/// </summary>
public static class BoundedFile
{
    /// <summary>How long a pipe may stay silent before the read gives up.</summary>
    public static TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The whole read never takes longer than this, however slowly a writer trickles.</summary>
    public static TimeSpan Deadline { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>The text of a file of at most <paramref name="limit"/> bytes; UTF-8, or UTF-16 with its byte-order mark.</summary>
    public static string ReadText(string path, int limit)
    {
        var bytes = Read(path, limit);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            return Encoding.Unicode.GetString(span[2..]);
        }
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            return Encoding.BigEndianUnicode.GetString(span[2..]);
        }
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>At most <paramref name="limit"/> bytes; a file with more is refused after reading one byte past it.</summary>
    public static byte[] Read(string path, int limit)
    {
        if (Directory.Exists(path))
        {
            throw new BoundedReadException("it is a folder, not a file");
        }
        return OperatingSystem.IsLinux() ? ReadLinux(path, limit) : ReadPortable(path, limit);
    }

    private static byte[] ReadPortable(string path, int limit)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            var buffer = new byte[limit + 1];
            var total = 0;
            int n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
            }
            if (total > limit)
            {
                throw TooLarge(limit);
            }
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (FileNotFoundException)
        {
            throw new BoundedReadException("there is no such file");
        }
        catch (DirectoryNotFoundException)
        {
            throw new BoundedReadException("there is no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new BoundedReadException(e.Message);
        }
    }

    private static BoundedReadException TooLarge(int limit) => new($"it holds more than {limit} bytes, more than a saved game can");

    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int EIntr = 4;
    private const int EAgain = 11;
    private const short PollIn = 1;

    private static byte[] ReadLinux(string path, int limit)
    {
        // non-blocking, so opening a FIFO without a writer returns at once (and reads as empty)
        var fd = Native.open(path, ONonBlock | OCloExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new BoundedReadException(errno == 2 ? "there is no such file" : Marshal.GetPInvokeErrorMessage(errno));
        }
        try
        {
            var buffer = new byte[limit + 1];
            var chunk = new byte[Math.Min(buffer.Length, 64 * 1024)];
            var total = 0;
            var started = Environment.TickCount64;
            while (total < buffer.Length)
            {
                var n = (long)Native.read(fd, chunk, (nuint)Math.Min(chunk.Length, buffer.Length - total));
                if (n > 0)
                {
                    chunk.AsSpan(0, (int)n).CopyTo(buffer.AsSpan(total));
                    total += (int)n;
                    continue;
                }
                if (n == 0)
                {
                    break;
                }
                var errno = Marshal.GetLastPInvokeError();
                if (errno == EIntr)
                {
                    continue;
                }
                if (errno != EAgain)
                {
                    throw new BoundedReadException(Marshal.GetPInvokeErrorMessage(errno));
                }
                var left = Deadline.TotalMilliseconds - (Environment.TickCount64 - started);
                var wait = (int)Math.Min(Patience.TotalMilliseconds, Math.Max(0, left));
                var poll = new PollFd { fd = fd, events = PollIn };
                if (wait <= 0 || Native.poll(ref poll, 1, wait) == 0)
                {
                    throw new BoundedReadException(left <= 0
                        ? $"it did not end within {Deadline.TotalSeconds:0} s"
                        : $"nothing came from it for {Patience.TotalSeconds:0} s");
                }
            }
            if (total > limit)
            {
                throw TooLarge(limit);
            }
            return buffer.AsSpan(0, total).ToArray();
        }
        finally
        {
            Native.close(fd);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern nint read(int fd, byte[] buffer, nuint count);

        [DllImport("libc", SetLastError = true)]
        public static extern int poll(ref PollFd fds, nuint count, int timeout);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
