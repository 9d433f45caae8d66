using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Game;
using Vexaldin.Game.Content;

namespace Vexaldin.Benchmarks;

/// <summary>
/// Generating one creature template from nothing (no cache): a typical enemy, boss and ally, a monster icon and
/// a map. <see cref="CreatureSweep"/> prints the mean and the slowest over every one of them.
/// </summary>
[MemoryDiagnoser]
public class CreatureBenchmarks
{
    [GlobalSetup]
    public void Setup() => SortingLayers.Define(GameApp.Layers);

    [Benchmark]
    public object Enemy() => CreatureFactory.BuildEnemy(3, 2)!;

    [Benchmark]
    public object Boss() => CreatureFactory.BuildBoss(7)!;

    [Benchmark]
    public object AllyFromBoss() => CreatureFactory.BuildAlly(7)!;

    private SceneObject? boss;

    [Benchmark]
    public object Icon() => MonsterIcons.Build(7, boss ??= CreatureFactory.BuildBoss(7)!);

    [Benchmark]
    public object Map() => MapFactory.Build(4)!;
}

/// <summary>
/// Times every template from scratch after a warm-up and prints the figures; run with "--sweep [repeats] [--collect]".
/// With repeats each template is built that many times (in turn, so no build sees a warm cache of its own); the
/// slowest single build and the slowest per-template median are both shown. "--collect" runs a full garbage
/// collection before every timed build (outside the timing), so that a pause caused by the garbage of earlier
/// builds is not charged to a later one; the pause time that still falls inside a build is shown either way.
/// </summary>
public static class CreatureSweep
{
    private static bool Printing;
    private static bool Collect;
    private static int Repeats = 1;

    public static void Run(string[] args)
    {
        Repeats = args.Select(a => int.TryParse(a, out var n) ? n : 0).FirstOrDefault(n => n > 0, 1);
        Collect = args.Contains("--collect");
        SortingLayers.Define(GameApp.Layers);
        Console.WriteLine($"{Environment.ProcessorCount} processors, {Repeats} run(s) per template{(Collect ? ", full collection before each" : "")}");
        // one pass to warm up the JIT and Skia for every kit, then the measured passes
        Sweep(false);
        Sweep(true);
    }

    private static void Sweep(bool print)
    {
        Printing = print;
        Report("enemies", Enumerable.Range(1, 17).SelectMany(m => Enumerable.Range(1, CreatureFactory.EnemyCount(m)).Select(k => (Func<object?>)(() => CreatureFactory.BuildEnemy(m, k)))).ToList());
        Report("bosses", Enumerable.Range(1, 54).Select(n => (Func<object?>)(() => CreatureFactory.BuildBoss(n))).ToList());
        Report("allies (boss built too)", Enumerable.Range(1, 54).Select(n => (Func<object?>)(() => CreatureFactory.BuildAlly(n))).ToList());
        var bosses = Enumerable.Range(1, 54).Select(n => CreatureFactory.BuildBoss(n)!).ToArray();
        Report("allies (from a cached boss)", Enumerable.Range(1, 54).Select(n => (Func<object?>)(() => CreatureFactory.BuildAlly(n, bosses[n - 1]))).ToList());
        Report("monster icons (cached boss)", Enumerable.Range(1, 54).Select(n => (Func<object?>)(() => MonsterIcons.Build(n, bosses[n - 1]))).ToList());
        Report("maps", Enumerable.Range(1, 17).Select(n => (Func<object?>)(() => MapFactory.Build(n))).ToList());
    }

    private static void Report(string what, List<Func<object?>> builds)
    {
        var runs = builds.Select(_ => new List<(double T, double Gc)>()).ToList();
        for (var rep = 0; rep < (Printing ? Repeats : 1); rep++)
        {
            for (var i = 0; i < builds.Count; i++)
            {
                if (Collect)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }
                var pause = GC.GetTotalPauseDuration();
                var sw = Stopwatch.StartNew();
                builds[i]();
                runs[i].Add((sw.Elapsed.TotalMilliseconds, (GC.GetTotalPauseDuration() - pause).TotalMilliseconds));
            }
        }
        if (!Printing)
        {
            return;
        }
        var all = runs.SelectMany(r => r).ToList();
        var medians = runs.Select(r => r.Select(x => x.T).Order().ElementAt(r.Count / 2)).ToList();
        var worst = string.Join(" ", runs.Select((r, i) => (r.MaxBy(x => x.T), i)).OrderByDescending(x => x.Item1.T).Take(3).Select(x => $"#{x.i + 1}:{x.Item1.T:0.0}(gc {x.Item1.Gc:0.0})"));
        var line = $"{what,-28} n={builds.Count,3}  mean {all.Average(x => x.T),5:0.00} ms  slowest {all.Max(x => x.T),5:0.00} ms";
        if (Repeats > 1)
        {
            line += $"  slowest median {medians.Max(),5:0.00} ms";
        }
        Console.WriteLine($"{line}  gc pauses inside {all.Sum(x => x.Gc) / all.Count:0.00} ms/build   worst {worst}");
    }
}
