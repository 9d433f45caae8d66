using System.Runtime.InteropServices;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// Mesa's software rasteriser (llvmpipe, what a machine without a GPU draws with) starts one thread per core.
/// Its threads together spend far more CPU on a frame than one thread would (a battle frame on a 15-core machine:
/// about 27 ms drawn on the main thread alone, 40 to 45 ms with 2 to 15 threads), and past a few threads the frame
/// is hardly sooner on screen (about 12 ms with 4). Unless the user chose a number, the window asks for at most
/// <see cref="DefaultThreads"/> before the GL driver loads: well inside the frame time, with room for busier scenes,
/// at less CPU than one thread per core. A real GPU driver ignores the variable.
/// </summary>
public static class SoftwareRasterizer
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int DefaultThreads = 4;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern IntPtr GetEnv(string name);

    [DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern IntPtr GlGetString(int name);

    /// <summary>The GL renderer's name (needs a current context), e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"; null if unknown.</summary>
    public static string? RendererName()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8(GlGetString(0x1F01));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The thread count to ask for: none when the user set one (or off Linux), else the default capped by the cores.</summary>
    public static int? ThreadsToRequest(string? userValue, int cores, bool linux)
        => !linux || !string.IsNullOrEmpty(userValue) ? null : Math.Clamp(cores, 1, DefaultThreads);

    /// <summary>Sets the variable in the process's native environment (where the driver reads it); returns what it set.</summary>
    public static int? LimitThreads()
    {
        var linux = OperatingSystem.IsLinux();
        var user = linux ? Marshal.PtrToStringUTF8(GetEnv(ThreadsVariable)) : null;
        var n = ThreadsToRequest(user, Environment.ProcessorCount, linux);
        if (n is { } threads)
        {
            // .NET keeps its own copy of the environment; the driver reads the C library's
            SetEnv(ThreadsVariable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        }
        return n;
    }
}
