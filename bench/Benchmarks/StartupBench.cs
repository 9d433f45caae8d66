using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Vexaldin.Desktop.Text;

namespace Vexaldin.Benchmarks;

/// <summary>
/// "--startup GAME REFERENCE [RUNS]": how soon after its process starts the game shows its first frame, headless
/// and in the window, split by phase, beside the reference program (a plain Raylib-cs program that draws the same
/// first frame from files) in the same run. The three are started in turn, RUNS times each (fresh data folder, so
/// the first frame is the one dumped), and every figure is given as min / median / max: the machine is shared, so
/// one run proves little. Times are on the monotonic clock from just before the process was started; the CPU is
/// that of the whole short run (start-up and a few frames). Needs a display for the window runs (xvfb-run -a).
/// </summary>
public static class StartupBench
{
    private sealed record Sample(Dictionary<string, (double Begin, double End)> Phases, double FirstFrame, double CpuMs);

    public static void Run(string game, string reference, int runs)
    {
        var dump = Directory.CreateTempSubdirectory("vexaldin-first-frame");
        try
        {
            FrameDump.Write(dump.FullName, FontLocator.Find(null).Select(f => $"{f.Path}\t{f.Role}"));
            var kinds = new (string Name, string Exe, Func<string, string[]> Args, string Last)[]
            {
                ("headless game", game, d => new[] { "--headless", "--seconds", "0.1", "--startup-report", "--data-dir", d }, "first frame"),
                ("window game", game, d => new[] { "--seconds", "0.1", "--startup-report", "--data-dir", d }, "first draw"),
                ("reference", reference, _ => new[] { dump.FullName, "--startup-report" }, "first draw"),
            };
            var results = kinds.Select(_ => new List<Sample>()).ToArray();
            for (var r = 0; r < runs; r++)
            {
                for (var k = 0; k < kinds.Length; k++)
                {
                    var data = Directory.CreateTempSubdirectory("vexaldin-startup");
                    try
                    {
                        results[k].Add(Launch(kinds[k].Exe, kinds[k].Args(data.FullName), kinds[k].Last));
                    }
                    finally
                    {
                        data.Delete(true);
                    }
                }
            }
            Print(kinds.Select(k => k.Name).ToArray(), results, runs);
        }
        finally
        {
            dump.Delete(true);
        }
    }

    private static Sample Launch(string exe, string[] args, string last)
    {
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var cpuBefore = ChildrenCpuMs();
        var started = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {exe}");
        var errors = p.StandardError.ReadToEndAsync();
        string? ticks = null;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("startup-ticks", StringComparison.Ordinal))
            {
                ticks = line;
            }
        }
        p.WaitForExit();
        // the exited child's own usage is gone with it; the reaped children's total has it
        var cpu = ChildrenCpuMs() - cpuBefore;
        if (ticks is null)
        {
            throw new InvalidOperationException($"{exe} printed no start-up report (exit {p.ExitCode}): {errors.Result}");
        }
        var phases = new Dictionary<string, (double, double)>(StringComparer.Ordinal);
        foreach (var item in ticks.Split(' ').Skip(1))
        {
            var eq = item.IndexOf('=');
            var parts = item[(eq + 1)..].Split(',');
            var begin = long.Parse(parts[0], CultureInfo.InvariantCulture);
            var end = long.Parse(parts[1], CultureInfo.InvariantCulture);
            phases[item[..eq].Replace('_', ' ')] = (begin == 0 ? 0 : Ms(begin - started), end == 0 ? double.NaN : Ms(end - started));
        }
        return new Sample(phases, phases.TryGetValue(last, out var l) ? l.Item2 : double.NaN, cpu);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds;
        public long UserMicroseconds;
        public long SystemSeconds;
        public long SystemMicroseconds;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)]
        public long[] Rest;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>User and system CPU of every child waited for so far (RUSAGE_CHILDREN).</summary>
    private static double ChildrenCpuMs()
    {
        GetRUsage(-1, out var u);
        return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicroseconds + u.SystemMicroseconds) / 1000.0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void Print(string[] names, List<Sample>[] results, int runs)
    {
        var order = new[] { "runtime", "window", "content", "scene", "fonts", "icon", "first pictures", "first frame", "first draw" };
        var b = new StringBuilder();
        b.AppendLine(CultureInfo.InvariantCulture, $"start-up, {runs} runs of each, interleaved; ms after the process was started, as min / median / max");
        b.AppendLine("(a phase: median begin - median end, and the end's min / max; phases of one program may overlap)");
        b.Append($"{"phase",-16}");
        foreach (var n in names)
        {
            b.Append($" {n,-30}");
        }
        b.AppendLine();
        // the known phases in their order, then any finer ones the programs mark
        var extra = results.SelectMany(r => r.SelectMany(x => x.Phases.Keys)).Distinct().Where(n => !order.Contains(n)).Order(StringComparer.Ordinal);
        foreach (var phase in order.Concat(extra))
        {
            if (!results.Any(r => r.Any(x => x.Phases.ContainsKey(phase))))
            {
                continue;
            }
            b.Append($"{phase,-16}");
            foreach (var r in results)
            {
                var got = r.Where(x => x.Phases.ContainsKey(phase)).Select(x => x.Phases[phase]).ToList();
                b.Append(got.Count == 0 ? $" {"-",-30}" : $" {$"{Median(got.Select(g => g.Begin)):0}-{Median(got.Select(g => g.End)):0} ({got.Min(g => g.End):0} / {got.Max(g => g.End):0})",-30}");
            }
            b.AppendLine();
        }
        b.Append($"{"first frame",-16}");
        foreach (var r in results)
        {
            b.Append($" {Spread(r.Select(x => x.FirstFrame)),-30}");
        }
        b.AppendLine();
        b.Append($"{"cpu of the run",-16}");
        foreach (var r in results)
        {
            b.Append($" {Spread(r.Select(x => x.CpuMs)),-30}");
        }
        b.AppendLine();
        // paired: each window run against the reference run started right after it
        var ratios = results[1].Zip(results[2], (w, f) => w.FirstFrame / f.FirstFrame).ToList();
        b.AppendLine(CultureInfo.InvariantCulture, $"window game / reference, first frame, paired by run: {ratios.Min():0.00} / {Median(ratios):0.00} / {ratios.Max():0.00}");
        Console.Write(b.ToString());
    }

    private static string Spread(IEnumerable<double> values)
    {
        var v = values.ToList();
        return $"{v.Min():0} / {Median(v):0} / {v.Max():0}";
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
