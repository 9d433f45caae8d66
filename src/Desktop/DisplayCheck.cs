using System.Runtime.InteropServices;

namespace Vexaldin.Desktop;

/// <summary>
/// Asks X11 whether a display can be opened before Raylib tries: its window library crashes the process when
/// there is none, where a clear message is wanted instead. The connection stays open until the window's own is
/// (<see cref="Release"/>): a server with no other client (Xvfb) starts itself afresh when its last client
/// leaves, which held the window's opening up by some 20 ms while it compiled its keymap again.
/// </summary>
internal static unsafe class DisplayCheck
{
    private static nint library;
    private static nint held;

    /// <summary>Null when a window can be opened here, else why not.</summary>
    public static string? Problem()
    {
        if (held != 0)
        {
            return null;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "no display (DISPLAY is not set); run under xvfb-run -a, or use --headless";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "libX11 is not installed (apt-get install libx11-6)";
        }
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var display = open(null);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            return $"cannot open the display {Environment.GetEnvironmentVariable("DISPLAY")}; run under xvfb-run -a, or use --headless";
        }
        (library, held) = (x11, display);
        return null;
    }

    /// <summary>Closes the connection <see cref="Problem"/> opened (once the window has its own, or will have none).</summary>
    public static void Release()
    {
        if (held == 0)
        {
            return;
        }
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "XCloseDisplay");
        close(held);
        NativeLibrary.Free(library);
        (library, held) = (0, 0);
    }
}
