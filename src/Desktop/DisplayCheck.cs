using System.Runtime.InteropServices;

namespace Vexaldin.Desktop;

/// <summary>
/// Asks X11 whether a display can be opened before Raylib tries: its window library crashes the process when
/// there is none, where a clear message is wanted instead.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be opened here, else why not.</summary>
    public static string? Problem()
    {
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
        try
        {
            var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var display = open(null);
            if (display == 0)
            {
                return $"cannot open the display {Environment.GetEnvironmentVariable("DISPLAY")}; run under xvfb-run -a, or use --headless";
            }
            close(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
