using System.Numerics;
using Raylib_cs;
using Vexaldin.Desktop.Settings;

namespace Vexaldin.Desktop;

/// <summary>
/// The window's place and size from the settings, kept on a screen that exists now (a monitor may have gone), and
/// full screen as a borderless window over the monitor (F11 or the settings screen). The windowed place and size
/// are remembered while full screen, so leaving it, or the next start, puts the window back where it was.
/// </summary>
internal sealed class WindowPlacement(WindowSettings? saved)
{
    private Vector2? windowedPosition;
    private (int W, int H)? windowedSize;

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void Restore()
    {
        if (saved is null)
        {
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Math.Max(320, Raylib.GetMonitorWidth(monitor)), Math.Max(180, Raylib.GetMonitorHeight(monitor)));
        var w = Math.Clamp(saved.Width, 320, mw);
        var h = Math.Clamp(saved.Height, 180, mh);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(w, h);
        }
        if (saved.X is { } x && saved.Y is { } y && OnSomeMonitor(x, y, w, h))
        {
            Raylib.SetWindowPosition(x, y);
        }
        if (saved.FullScreen)
        {
            SetFullScreen(true);
        }
    }

    public void SetFullScreen(bool on)
    {
        if (on == IsFullScreen)
        {
            return;
        }
        if (on)
        {
            windowedPosition = Raylib.GetWindowPosition();
            windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Writes the windowed place and size and the full-screen state into the settings.</summary>
    public void Record()
    {
        if (saved is null)
        {
            return;
        }
        saved.FullScreen = IsFullScreen;
        var position = IsFullScreen && windowedPosition is { } p ? p : Raylib.GetWindowPosition();
        var (w, h) = IsFullScreen && windowedSize is { } s ? s : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        saved.X = (int)position.X;
        saved.Y = (int)position.Y;
        saved.Width = w;
        saved.Height = h;
    }

    /// <summary>Whether a good part of the window (its title bar's corner region) lies on one of the monitors.</summary>
    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            var (mw, mh) = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            if (x + Math.Min(w, 100) > at.X && x < at.X + mw - 50 && y >= at.Y - 10 && y < at.Y + mh - 50)
            {
                return true;
            }
        }
        return false;
    }
}
