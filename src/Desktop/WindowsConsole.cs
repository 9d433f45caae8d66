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
            var outGood = Usable(GetStdHandle(StdOutput));
            var errGood = Usable(GetStdHandle(StdError));
            // a console of our own (a console build), or both streams redirected: nothing to do
            if (GetConsoleWindow() != IntPtr.Zero || (outGood && errGood) || !AttachConsole(AttachParentProcess))
            {
                return;
            }
            if (!outGood && OpenConsoleOutput() is { } o)
            {
                Console.SetOut(o);
            }
            if (!errGood && OpenConsoleOutput() is { } e)
            {
                Console.SetError(e);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // no console to borrow: the output goes nowhere, as a double-clicked program's does
        }
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1) && GetFileType(handle) != FileTypeUnknown;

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
