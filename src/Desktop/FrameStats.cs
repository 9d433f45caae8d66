using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vexaldin.Desktop;

/// <summary>
/// What the window's frames cost: for each frame, the CPU time of the whole process (every thread, so the software
/// rasteriser's threads count too), the CPU time of the main thread alone, and the wall time, all around the
/// frame's work only (the sleep to the target frame rate is left out), and the bytes the main thread allocated. Keeps the last frames in preallocated rings
/// (nothing allocated a frame) and summarises them as percentiles; the first frames (start-up, first uploads and
/// code warming up) are left out of the summary.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] cpu;
    private readonly double[] mainCpu;
    private readonly double[] wall;
    private readonly long[] allocated;
    private readonly long[] drawAllocated;
    private readonly int warmUp;
    private int seen;
    private int stored;
    private int next;
    private double frameCpuStart;
    private double frameMainCpuStart;
    private long frameWallStart;
    private long frameAllocStart;
    private long drawAllocStart = -1;
    // the first frames after the warm-up that allocated, to find what did (frame number, bytes, of them drawing)
    private readonly (int Frame, long Bytes, long Drawing)[] firstAllocating = new (int, long, long)[12];
    private int allocatingSeen;

    public FrameStats(int capacity = 8192, int warmUpFrames = 60)
    {
        cpu = new double[capacity];
        mainCpu = new double[capacity];
        wall = new double[capacity];
        allocated = new long[capacity];
        drawAllocated = new long[capacity];
        warmUp = warmUpFrames;
    }

    /// <summary>Frames recorded after the warm-up (at most the capacity are kept).</summary>
    public int Count => stored;

    public void BeginFrame()
    {
        frameCpuStart = ProcessCpuMilliseconds();
        frameMainCpuStart = ThreadCpuMilliseconds();
        frameAllocStart = GC.GetAllocatedBytesForCurrentThread();
        drawAllocStart = -1;
        frameWallStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Marks where the frame's drawing begins (after the engine's frame), so its allocations are told apart.</summary>
    public void BeginDrawing() => drawAllocStart = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Ends the frame begun last; returns its wall time in milliseconds.</summary>
    public double EndFrame()
    {
        var wallMs = Stopwatch.GetElapsedTime(frameWallStart).TotalMilliseconds;
        var cpuMs = ProcessCpuMilliseconds() - frameCpuStart;
        var mainMs = ThreadCpuMilliseconds() - frameMainCpuStart;
        var now = GC.GetAllocatedBytesForCurrentThread();
        Add(cpuMs, wallMs, now - frameAllocStart, mainMs, drawAllocStart < 0 ? 0 : now - drawAllocStart);
        return wallMs;
    }

    /// <summary>Records one frame's figures (milliseconds, bytes in all and in its drawing).</summary>
    public void Add(double cpuMs, double wallMs, long bytes, double mainCpuMs = 0, long drawingBytes = 0)
    {
        var frame = seen++;
        if (frame < warmUp)
        {
            return;
        }
        if (bytes > 0 && allocatingSeen < firstAllocating.Length)
        {
            firstAllocating[allocatingSeen++] = (frame, bytes, drawingBytes);
        }
        cpu[next] = cpuMs;
        mainCpu[next] = mainCpuMs;
        wall[next] = wallMs;
        allocated[next] = bytes;
        drawAllocated[next] = drawingBytes;
        next = (next + 1) % cpu.Length;
        stored = Math.Min(stored + 1, cpu.Length);
    }

    public Summary Summarize()
    {
        var c = cpu.AsSpan(0, stored).ToArray();
        var m = mainCpu.AsSpan(0, stored).ToArray();
        var w = wall.AsSpan(0, stored).ToArray();
        Array.Sort(c);
        Array.Sort(m);
        Array.Sort(w);
        long bytes = 0, drawing = 0;
        int framesAllocating = 0, framesDrawingAllocating = 0;
        for (var i = 0; i < stored; i++)
        {
            bytes += allocated[i];
            framesAllocating += allocated[i] > 0 ? 1 : 0;
            drawing += drawAllocated[i];
            framesDrawingAllocating += drawAllocated[i] > 0 ? 1 : 0;
        }
        return new Summary(stored, Percentile(c, 0.5), Percentile(c, 0.95), stored > 0 ? c[^1] : 0,
            Percentile(w, 0.5), Percentile(w, 0.95), stored > 0 ? w[^1] : 0, bytes, framesAllocating, Percentile(m, 0.5), Percentile(m, 0.95),
            drawing, framesDrawingAllocating);
    }

    /// <summary>The first frames after the warm-up that allocated, as "frame 123: 48 B (drawing 0 B)", one after the other; empty for none.</summary>
    public string AllocatingFrames()
    {
        var parts = new string[allocatingSeen];
        for (var i = 0; i < allocatingSeen; i++)
        {
            var (frame, bytes, drawing) = firstAllocating[i];
            parts[i] = $"frame {frame}: {bytes} B (drawing {drawing} B)";
        }
        return string.Join(", ", parts);
    }

    /// <summary>Nearest-rank percentile of sorted values; 0 for none.</summary>
    public static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }
        var rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public readonly record struct Summary(int Frames, double CpuP50, double CpuP95, double CpuMax, double WallP50, double WallP95, double WallMax, long AllocatedBytes, int FramesAllocating,
        double MainCpuP50 = 0, double MainCpuP95 = 0, long DrawingBytes = 0, int FramesDrawingAllocating = 0)
    {
        public override string ToString()
            => Frames == 0
                ? "window frames: too few frames to measure"
                : $"window frames ({Frames} after warm-up): cpu p50 {CpuP50:0.00} ms p95 {CpuP95:0.00} ms max {CpuMax:0.00} ms; "
                    + $"main thread cpu p50 {MainCpuP50:0.00} ms p95 {MainCpuP95:0.00} ms; "
                    + $"wall p50 {WallP50:0.00} ms p95 {WallP95:0.00} ms max {WallMax:0.00} ms; "
                    + $"main thread allocated {AllocatedBytes} bytes in {FramesAllocating} frames (the drawing {DrawingBytes} bytes in {FramesDrawingAllocating})";
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ClockProcessCpuTime = 2;
    private const int ClockThreadCpuTime = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static readonly bool HasProcessClock = OperatingSystem.IsLinux() && ClockGetTime(ClockProcessCpuTime, out _) == 0;

    private static readonly bool HasThreadClock = OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out _) == 0;

    /// <summary>CPU time of the calling thread so far (Linux's thread clock; 0 where there is none).</summary>
    public static double ThreadCpuMilliseconds()
        => HasThreadClock && ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;

    /// <summary>CPU time of every thread of the process so far; through the kernel's process clock on Linux.</summary>
    public static double ProcessCpuMilliseconds()
    {
        if (HasProcessClock && ClockGetTime(ClockProcessCpuTime, out var t) == 0)
        {
            return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
        }
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }
}
