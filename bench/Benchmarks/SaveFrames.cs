using System.Numerics;
using Vexaldin.Desktop;
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Core;

namespace Vexaldin.Benchmarks;

/// <summary>
/// What a save costs the frame (<c>--save-frames [cycles]</c>): a busy wave on a store in a temporary folder, each
/// cycle a frame that saves every record (as a won wave does) and five that do not, 1/30 s apart on the wall clock.
/// Main-thread CPU per frame (min, p50, p99, max) of both kinds and the bytes the main thread allocated, with the
/// store's write on the frame and on the background writer; and how long a save takes to be on disk (for the
/// background writer: from the save to its rename and the folder's sync, the writer left to find the save by
/// itself). "the save" is the save call alone.
/// </summary>
public static class SaveFrames
{
    public static void Run(int cycles)
    {
        Console.WriteLine("store write     frames  kind     cpu min    p50     p99     max (ms)  bytes/frame  on disk after p50 / p99 / max (ms)");
        foreach (var background in new[] { false, true })
        {
            Measure(background, cycles);
        }
    }

    private static void Measure(bool background, int cycles)
    {
        var folder = Directory.CreateTempSubdirectory("vexaldin-save-frames-").FullName;
        try
        {
            var prefs = PreferenceStore.Open(folder, null);
            prefs.WritesInBackground = background;
            using var platform = new Platform(new ManualClock(), prefs, seed: 1);
            var view = BattleFrames.StartPlaying(platform, WaveGarbage.TwoAlliesAndGems);
            var normal = new List<double>(cycles * 5);
            var saving = new List<double>(cycles);
            var durable = new List<double>(cycles);
            var calls = new List<double>(cycles);
            long writesBefore = 0;
            long normalBytes = 0, savingBytes = 0, callBytes = 0;
            for (var c = -20; c < cycles; c++)
            {
                for (var f = 0; f < 6; f++)
                {
                    WaveGarbage.KeepBusy(view);
                    platform.Input.Click(new Vector2(900, 400));
                    var save = f == 0;
                    if (save)
                    {
                        writesBefore = prefs.BackgroundWritesEnded;
                    }
                    var bytes = GC.GetAllocatedBytesForCurrentThread();
                    var cpu = FrameStats.ThreadCpuMilliseconds();
                    var wall = System.Diagnostics.Stopwatch.GetTimestamp();
                    if (save)
                    {
                        DataBaseRoot.SaveUserDataAll();
                        if (c >= 0)
                        {
                            calls.Add(FrameStats.ThreadCpuMilliseconds() - cpu);
                            callBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
                        }
                    }
                    platform.RunFrame(1.0 / 30);
                    var took = FrameStats.ThreadCpuMilliseconds() - cpu;
                    var saveWall = System.Diagnostics.Stopwatch.GetElapsedTime(wall).TotalMilliseconds;
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    if (c >= 0)
                    {
                        (save ? saving : normal).Add(took);
                        if (save)
                        {
                            savingBytes += bytes;
                            if (!background)
                            {
                                durable.Add(saveWall);
                            }
                        }
                        else
                        {
                            normalBytes += bytes;
                        }
                    }
                    Thread.Sleep(10);
                    if (f == 5 && background)
                    {
                        // the cycle's save, on disk by itself (waiting for the writer would hurry it)
                        while (prefs.BackgroundWritesEnded < writesBefore + 1)
                        {
                            Thread.Sleep(1);
                        }
                        if (c >= 0)
                        {
                            durable.Add(prefs.LastDurableAfter.TotalMilliseconds);
                        }
                    }
                }
            }
            var name = background ? "background" : "on the frame";
            Console.WriteLine(Line(name, "normal", normal, normalBytes, null));
            Console.WriteLine(Line(name, "saving", saving, savingBytes, durable));
            Console.WriteLine(Line(name, "the save", calls, callBytes, null));
            Console.WriteLine($"{name,-14} a saving frame at p99 costs {P(saving, 0.99) / P(normal, 0.99):0.00}x a normal one");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static string Line(string name, string kind, List<double> times, long bytes, List<double>? durable)
    {
        times.Sort();
        var line = $"{name,-14} {times.Count,7}  {kind,-7} {times[0],7:0.000} {P(times, 0.5),7:0.000} {P(times, 0.99),7:0.000} {times[^1],7:0.000}     {bytes / (double)times.Count,10:0}";
        if (durable is { Count: > 0 })
        {
            durable.Sort();
            line += $"   {P(durable, 0.5):0.0} / {P(durable, 0.99):0.0} / {durable[^1]:0.0}";
        }
        return line;
    }

    private static double P(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
}
