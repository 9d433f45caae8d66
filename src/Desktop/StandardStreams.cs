using System.Runtime.InteropServices;

namespace Vexaldin.Desktop;

/// <summary>
/// A program started with its standard streams shut (some launchers do so) would hand their numbers to the next
/// files it opens, and the log's copy meant for stderr would land in the log file or the saved game. So before any
/// file is opened, a shut stream is pointed at /dev/null.
/// </summary>
internal static class StandardStreams
{
    private const int GetDescriptorFlags = 1; // F_GETFD
    private const int ReadWrite = 2; // O_RDWR

    [DllImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static extern int Fcntl(int fd, int command);

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    /// <summary>Call first thing in Main. Does nothing on Windows, which has no such numbers.</summary>
    public static void FillShut()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            for (var fd = 0; fd <= 2; fd++)
            {
                if (Fcntl(fd, GetDescriptorFlags) != -1)
                {
                    continue;
                }
                // open takes the lowest free number, which is this one: the lower ones are open by now
                var opened = Open("/dev/null", ReadWrite);
                if (opened >= 0 && opened != fd)
                {
                    Close(opened);
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no C library to ask: leave the streams as they are
        }
    }
}
