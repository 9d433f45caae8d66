using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vexaldin.Desktop;

/// <summary>
/// The Windows build is a GUI program, so a double-click opens no console window. Typed in a terminal it finds
/// no console of its own either; it then borrows the terminal's (the parent's), so that --help, --version and the
/// commands' lines print there. Output already sent to a file or a pipe stays there.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint FileTypeUnknown = 0;

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetConsoleWindow();

    [DllImport("kernel32.dll")]
    private static extern IntPtr GetStdHandle(int which);

    [DllImport("kernel32.dll")]
    private static extern uint GetFileType(IntPtr handle);

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode, SetLastError = true)]
    private static extern SafeFileHandle CreateFileW(string name, uint access, uint share, IntPtr security, uint disposition, uint flags, IntPtr template);

    /// <summary>Call first thing, before anything touches <see cref="Console"/>. Does nothing off Windows.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            var outGiven = Given(GetStdHandle(StdOutput));
            var errGiven = Given(GetStdHandle(StdError));
            // a console of our own, or both streams given (a file, a pipe, NUL): nothing to do; and with no
            // terminal to borrow (a double-click), nothing to do either
            if (GetConsoleWindow() != IntPtr.Zero || (outGiven && errGiven) || !AttachConsole(AttachParentProcess))
            {
                return;
            }
            // a GUI program gets no handles of the terminal it was typed in: they are opened on the borrowed one
            if (!outGiven && OpenConsoleOutput() is { } o)
            {
                Console.SetOut(o);
            }
            if (!errGiven && OpenConsoleOutput() is { } e)
            {
                Console.SetError(e);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // no console to borrow: the output goes nowhere, as a double-clicked program's does
        }
    }

    /// <summary>A stream the starter gave (redirected to a file, a pipe or a device such as NUL), as opposed to none.</summary>
    private static bool Given(IntPtr handle)
        => handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeUnknown;

    private static StreamWriter? OpenConsoleOutput()
    {
        const uint genericWrite = 0x40000000;
        const uint shareWrite = 2;
        const uint openExisting = 3;
        var handle = CreateFileW("CONOUT$", genericWrite, shareWrite, IntPtr.Zero, openExisting, 0, IntPtr.Zero);
        if (handle.IsInvalid)
        {
            handle.Dispose();
            return null;
        }
        // a console takes UTF-16 through WriteConsoleW only; bytes are read in its code page, which the caller sets to UTF-8
        return new StreamWriter(new FileStream(handle, FileAccess.Write, 1), new UTF8Encoding(false)) { AutoFlush = true };
    }
}
