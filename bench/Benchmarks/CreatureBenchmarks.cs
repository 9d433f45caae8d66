using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Vexaldin.Engine.Graphics;
using Vexaldin.Game;
using Vexaldin.Game.Content;

namespace Vexaldin.Benchmarks;

/// <summary>
/// Generating one creature template from nothing (no cache): a typical enemy, boss and ally, plus a map.
/// <see cref="CreatureSweep"/> prints the mean and the slowest over every enemy, boss and ally.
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

    [Benchmark]
    public object Map() => MapFactory.Build(4)!;
}

/// <summary>Times every template once after a warm-up and prints the figures; run with "--sweep".</summary>
public static class CreatureSweep
{
    public static void Run()
    {
        SortingLayers.Define(GameApp.Layers);
        // one pass to warm up the JIT and Skia for every kit, then the measured pass
        Sweep(false);
        Sweep(true);
    }

    private static void Sweep(bool print)
    {
        Printing = print;
        Report("enemies", Enumerable.Range(1, 17).SelectMany(m => Enumerable.Range(1, CreatureFactory.EnemyCount(m)).Select(k => (Func<object?>)(() => CreatureFactory.BuildEnemy(m, k)))));
        Report("bosses", Enumerable.Range(1, 54).Select(n => (Func<object?>)(() => CreatureFactory.BuildBoss(n))));
        Report("allies (boss built too)", Enumerable.Range(1, 54).Select(n => (Func<object?>)(() => CreatureFactory.BuildAlly(n))));
        var bosses = Enumerable.Range(1, 54).Select(n => CreatureFactory.BuildBoss(n)!).ToArray();
        Report("allies (from a cached boss)", Enumerable.Range(1, 54).Select(n => (Func<object?>)(() => CreatureFactory.BuildAlly(n, bosses[n - 1]))));
        Report("monster icons (cached boss)", Enumerable.Range(1, 54).Select(n => (Func<object?>)(() => MonsterIcons.Build(n, bosses[n - 1]))));
        Report("maps", Enumerable.Range(1, 17).Select(n => (Func<object?>)(() => MapFactory.Build(n))));
    }

    private static bool Printing;

    private static void Report(string what, IEnumerable<Func<object?>> builds)
    {
        var times = new List<double>();
        foreach (var b in builds)
        {
            var sw = Stopwatch.StartNew();
            b();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        if (!Printing)
        {
            return;
        }
        Console.WriteLine($"{what,-30} n={times.Count,3}  mean {times.Average(),6:0.00} ms  slowest {times.Max(),6:0.00} ms");
    }
}
