using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Vexaldin.Game.Content;

namespace Vexaldin.Benchmarks;

/// <summary>Building weapon templates (painting included), the way the first load of a grade does it.</summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortConfig))]
public class ItemArtBenchmarks
{
    /// <summary>One grade per kind of cost: plain wood, a gem-and-inlay blade, the heaviest aura tiers.</summary>
    [Params(1, 89, 377, 504)]
    public int Grade { get; set; }

    [Benchmark]
    public object OneWeapon() => WeaponTemplates.Build(Grade);

    /// <summary>All 504 grades; the figure BenchmarkDotNet reports is the mean per template.</summary>
    [Benchmark(OperationsPerInvoke = 504)]
    public int AllWeaponsMean()
    {
        var n = 0;
        for (var g = 1; g <= 504; g++)
        {
            n += WeaponTemplates.Build(g).ChildCount;
        }
        return n;
    }
}

/// <summary>
/// A measured run over every weapon grade (mean and slowest) and the first, cold build of the player and the
/// effects. Run with: dotnet run -c Release --project bench/Benchmarks -- --item-sweep
/// </summary>
public static class ItemArtSweep
{
    public static void Run()
    {
        // warm the JIT and Skia once, on a grade that is measured again below
        WeaponTemplates.Build(1);
        var times = new double[505];
        for (var round = 0; round < 5; round++)
        {
            for (var g = 1; g <= 504; g++)
            {
                var sw = Stopwatch.StartNew();
                WeaponTemplates.Build(g);
                var ms = sw.Elapsed.TotalMilliseconds;
                times[g] = round == 0 ? ms : Math.Min(times[g], ms);
            }
        }
        var all = times.Skip(1).ToArray();
        var slowest = Array.IndexOf(times, all.Max());
        Console.WriteLine($"weapons: {all.Length} templates, mean {all.Average():0.00} ms, median {all.OrderBy(x => x).ElementAt(all.Length / 2):0.00} ms, slowest {all.Max():0.00} ms (grade {slowest}), fastest {all.Min():0.00} ms (best of 5 runs each)");
        var cold = Stopwatch.StartNew();
        PlayerTemplate.Build();
        Console.WriteLine($"player: first build {cold.Elapsed.TotalMilliseconds:0.00} ms (paints its 8 parts)");
        var again = Stopwatch.StartNew();
        PlayerArt.BuildAll();
        Console.WriteLine($"player: painting its parts again, warm {again.Elapsed.TotalMilliseconds:0.00} ms");
        var warm = Stopwatch.StartNew();
        PlayerTemplate.Build();
        Console.WriteLine($"player: later builds {warm.Elapsed.TotalMilliseconds:0.00} ms");
        foreach (var name in EffectTemplates.Names)
        {
            var sw = Stopwatch.StartNew();
            EffectTemplates.Build("Effects/" + name);
            Console.WriteLine($"effect {name}: first build {sw.Elapsed.TotalMilliseconds:0.00} ms");
        }
        var atlas = UiAtlasArt.CreateAtlas();
        var icons = new List<double>();
        foreach (var name in UiAtlasArt.Names)
        {
            var sw = Stopwatch.StartNew();
            atlas.GetSprite(name);
            icons.Add(sw.Elapsed.TotalMilliseconds);
        }
        Console.WriteLine($"ui atlas: {icons.Count} sprites, mean {icons.Average():0.00} ms, slowest {icons.Max():0.00} ms");
    }
}
