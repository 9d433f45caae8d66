using System.Runtime.InteropServices;

namespace Vexaldin.Desktop;

/// <summary>
/// The C library's heap, where the pictures are painted (Skia's surfaces) and where llvmpipe keeps the textures:
/// glibc keeps what is freed for the next allocation, in a heap of its own for each thread that painted, and
/// raises its bar for giving large blocks straight back as it sees them freed, so a process that painted a lot
/// once holds on to tens of megabytes it no longer uses. The window fixes that bar (a large block comes from the
/// system and goes back to it when freed) and now and then hands the free pages back. Elsewhere (Windows, macOS,
/// a C library without these calls) this does nothing.
/// </summary>
internal static class NativeHeap
{
    // blocks from this size up are mapped on their own and unmapped when freed
    private const int MmapThresholdBytes = 128 * 1024;
    private const int MmapThreshold = -3;

    // the painters share two heaps instead of one each (one a core, eight times over on a big machine)
    private const int ArenaMaxCount = 2;
    private const int ArenaMax = -8;

    private static Timer? trimmer;

    /// <summary>Fixes the bar for large blocks; to be called early, before the painting starts.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = mallopt(MmapThreshold, MmapThresholdBytes);
            _ = mallopt(ArenaMax, ArenaMaxCount);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    /// <summary>Hands the heap's free pages back to the system (a few milliseconds; any thread).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    /// <summary>Trims every <paramref name="period"/> on a pool thread until the process ends.</summary>
    public static void TrimEvery(TimeSpan period)
    {
        if (OperatingSystem.IsLinux())
        {
            trimmer ??= new Timer(_ => Trim(), null, period, period);
        }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
