using System.Runtime.InteropServices;

namespace Vexaldin.Desktop;

/// <summary>
/// Memory handed back while the game runs. The managed heap: a running game allocates next to nothing, so the
/// collector seldom runs, and what it let go (a picture's pixels once the GPU holds them, a save's buffers) would
/// stay in the process; now and then, when enough has piled up since the last time, it is collected and the
/// space given back. The C library's heap, where the pictures are painted (Skia's surfaces) and where llvmpipe keeps the textures:
/// glibc keeps what is freed for the next allocation, in a heap of its own for each thread that painted, and
/// raises its bar for giving large blocks straight back as it sees them freed, so a process that painted a lot
/// once holds on to tens of megabytes it no longer uses. The window fixes that bar (a large block comes from the
/// system and goes back to it when freed) and now and then hands the free pages back. Elsewhere (Windows, macOS,
/// a C library without these calls) this does nothing.
/// </summary>
internal static class HeapTrim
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

    /// <summary>Garbage that makes a collection worth its pause (a few milliseconds on the main thread).</summary>
    private const long CollectAfterBytes = 8L * 1024 * 1024;

    /// <summary>
    /// Free gaps in the heap that make compacting it worth the pause: the pixels a picture lets go once the GPU
    /// holds it are large blocks, which the collector frees where they lie and does not move the rest over, so
    /// their pages stay in the process although no garbage is left to count.
    /// </summary>
    private const long CompactAfterGapBytes = 4L * 1024 * 1024;

    private static long heapAfterCollection;
    private static long gapsAfterCollection;

    /// <summary>
    /// Collects the managed heap now (compacting, giving the space back) and trims the C heap; what the heap
    /// holds afterwards is the mark the next <see cref="TrimEvery"/> tick measures new garbage against.
    /// </summary>
    public static void CollectNow()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Volatile.Write(ref heapAfterCollection, GC.GetTotalMemory(false));
        Volatile.Write(ref gapsAfterCollection, GC.GetGCMemoryInfo().FragmentedBytes);
        Trim();
    }

    /// <summary>
    /// Every <paramref name="period"/>, on a pool thread until the process ends: collects the managed heap if
    /// <see cref="CollectAfterBytes"/> of garbage or more piled up since the last collection, or the collector's
    /// last pass left <see cref="CompactAfterGapBytes"/> more of free gaps than that one (telling
    /// <paramref name="log"/> what it cost), and trims the C heap.
    /// </summary>
    public static void TrimEvery(TimeSpan period, Action<string> log)
    {
        trimmer ??= new Timer(_ =>
        {
            var before = GC.GetTotalMemory(false);
            var gaps = GC.GetGCMemoryInfo().FragmentedBytes;
            if (before - Volatile.Read(ref heapAfterCollection) >= CollectAfterBytes
                || gaps - Volatile.Read(ref gapsAfterCollection) >= CompactAfterGapBytes)
            {
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                CollectNow();
                const double MiB = 1024.0 * 1024;
                log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"memory: the managed heap went from {before / MiB:0.0} to {Volatile.Read(ref heapAfterCollection) / MiB:0.0} MiB "
                    + $"(free gaps {gaps / MiB:0.0} to {Volatile.Read(ref gapsAfterCollection) / MiB:0.0} MiB) "
                    + $"in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms"));
            }
            else
            {
                Trim();
            }
        }, null, period, period);
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
