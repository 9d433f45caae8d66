using System.Runtime.InteropServices;
using Raylib_cs;
using Vexaldin.Game.Content;

namespace Vexaldin.Desktop;

/// <summary>
/// What the desktop knows the window by: its title, its X11 class (which the menu entry's StartupWMClass names,
/// so the task bar groups the window with the entry) and its icon.
/// </summary>
public static class WindowIdentity
{
    /// <summary>The title; GLFW also makes it the X11 res_class.</summary>
    public const string Title = "Vexaldin";

    /// <summary>The X11 res_name; GLFW takes it from RESOURCE_NAME (the X convention), else from the title.</summary>
    public const string InstanceName = "vexaldin";

    /// <summary>The sizes given to the window manager, which picks one for the title bar, task bar and switcher.</summary>
    public static readonly int[] IconSizes = { 16, 24, 32, 48, 64, 128 };

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// Names the window's instance before it opens (a user's own RESOURCE_NAME stays). Call it before other threads
    /// start: it changes the C library's environment, where GLFW reads it.
    /// </summary>
    public static void NameInstance()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            SetEnv("RESOURCE_NAME", InstanceName, 0);
        }
    }

    /// <summary>The icon's pixels at every size, drawn off the main thread once the first frame is up.</summary>
    public static IReadOnlyList<(int Size, byte[] Rgba)> PaintIcons() => IconSizes.Select(s => (s, GameIcon.Rgba(s))).ToList();

    /// <summary>Hands the icons to the open window (GLFW copies them). macOS keeps the bundle's icon instead.</summary>
    public static unsafe void SetIcons(IReadOnlyList<(int Size, byte[] Rgba)> icons)
    {
        if (OperatingSystem.IsMacOS() || icons.Count == 0)
        {
            return;
        }
        var handles = icons.Select(i => GCHandle.Alloc(i.Rgba, GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[icons.Count];
            for (var i = 0; i < icons.Count; i++)
            {
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Size,
                    Height = icons[i].Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var h in handles)
            {
                h.Free();
            }
        }
    }
}
