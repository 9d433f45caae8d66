using System.Diagnostics;
using System.Globalization;
using Vexaldin.Desktop.Cli;
using Vexaldin.Game.DevTools.Balance;

namespace Vexaldin.Desktop.Balance;

/// <summary>
/// --simulate HOURS: a balance run of the built-in player, with a progress bar on stderr, then progress.csv, the
/// plots and a summary (printed and written as summary.txt) in the output folder.
/// </summary>
public static class SimulateCommand
{
    public static int Run(Options options)
    {
        var outDir = Path.GetFullPath(options.OutDir ?? "balance");
        string? startSave = null;
        if (options.FromSave is { } from)
        {
            try
            {
                startSave = Game.Core.BoundedFile.ReadText(from, Game.Core.SaveTransfer.MaxImportBytes);
            }
            catch (Game.Core.BoundedReadException e)
            {
                Console.Error.WriteLine($"vexaldin: cannot read the saved game {from}: {e.Message}");
                return 2;
            }
        }
        var balance = new BalanceOptions
        {
            Hours = options.SimulateHours!.Value,
            Seed = options.Seed ?? 1,
            Policy = options.Policy ?? SpendingPolicy.Greedy,
            TapsPerSecond = options.TapsPerSecond ?? 5,
            StartSave = startSave,
        };
        try
        {
            Directory.CreateDirectory(outDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vexaldin: cannot create the output folder {outDir}: {e.Message}");
            return 2;
        }

        var cpu0 = CpuSeconds();
        var wall = Stopwatch.StartNew();
        BalanceRun run;
        try
        {
            run = new BalanceRun(balance);
        }
        catch (BalanceStartException e)
        {
            Console.Error.WriteLine($"vexaldin: the saved game {options.FromSave} cannot be played: {e.Message}");
            return 2;
        }
        using var _ = run;
        var startCpu = CpuSeconds() - cpu0;
        var startWall = wall.Elapsed.TotalSeconds;
        var bar = new ProgressBar(balance.Hours);
        var cpu1 = CpuSeconds();
        var hourly = new HourlyCpu(cpu1);
        var playWall = Stopwatch.StartNew();
        run.Run(row =>
        {
            hourly.Watch(row.GameSeconds, CpuSeconds);
            bar.Show(row);
        });
        hourly.Watch(run.GameSeconds, CpuSeconds); // the last whole hour ends with the run
        var playCpu = CpuSeconds() - cpu1;
        var playSeconds = playWall.Elapsed.TotalSeconds;
        bar.Done();

        var summary = BalanceSummary.Describe(run, balance) + "\n"
            + string.Format(CultureInfo.InvariantCulture,
                "speed: start-up {0:0.00} s cpu ({1:0.00} s wall); play {2:0.00} s cpu, {3:0.00} s wall for {4:0.##} h: {5:0.000} s cpu per game hour, {6:0} times real time\n",
                startCpu, startWall, playCpu, playSeconds, balance.Hours, playCpu / balance.Hours, run.GameSeconds / Math.Max(playCpu, 1e-9))
            + hourly.Describe();
        try
        {
            File.WriteAllText(Path.Combine(outDir, "progress.csv"), run.Log.ToCsv());
            File.WriteAllText(Path.Combine(outDir, "summary.txt"), summary);
            var plots = BalancePlots.Write(run.Log, balance, outDir);
            Console.Out.Write(summary);
            foreach (var p in plots.Prepend(Path.Combine(outDir, "progress.csv")))
            {
                Console.Out.WriteLine(p);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Out.Write(summary);
            Console.Error.WriteLine($"vexaldin: cannot write into {outDir}: {e.Message}");
            return 2;
        }
        return 0;
    }

    private static double CpuSeconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>
    /// The cpu time of each whole game hour, read at the first logged row of the next one: the first hour holds
    /// the warm-up (code compiled on first use, each map's and boss's first visit), so it is told apart.
    /// </summary>
    internal sealed class HourlyCpu(double startCpu)
    {
        private readonly List<double> hours = new();
        private double last = startCpu;

        public IReadOnlyList<double> Hours => hours;

        public void Watch(double gameSeconds, Func<double> cpuNow)
        {
            if (gameSeconds >= (hours.Count + 1) * 3600 - 1e-6)
            {
                var now = cpuNow();
                hours.Add(now - last);
                last = now;
            }
        }

        /// <summary>"cpu per game hour: the first …; the others … (min / median / max)", or "" before a whole hour.</summary>
        public string Describe() => Describe(hours);

        internal static string Describe(IReadOnlyList<double> hours)
        {
            if (hours.Count == 0)
            {
                return "";
            }
            var text = string.Format(CultureInfo.InvariantCulture, "cpu per game hour: the first {0:0.000} s", hours[0]);
            if (hours.Count > 1)
            {
                var others = hours.Skip(1).Order().ToArray();
                var mid = others.Length / 2;
                var median = others.Length % 2 == 1 ? others[mid] : (others[mid - 1] + others[mid]) / 2;
                text += string.Format(CultureInfo.InvariantCulture, "; the other {0}: {1:0.000} / {2:0.000} / {3:0.000} s (min / median / max)",
                    others.Length, others[0], median, others[^1]);
            }
            return text + "\n";
        }
    }

    /// <summary>One line on stderr, redrawn in place at most ten times a second.</summary>
    private sealed class ProgressBar(double hours)
    {
        private const int Width = 30;
        private readonly Stopwatch since = Stopwatch.StartNew();
        private long lastDrawn = -1;
        private readonly bool terminal = !Console.IsErrorRedirected;

        public void Show(ProgressRow row)
        {
            var ms = since.ElapsedMilliseconds;
            if (lastDrawn >= 0 && ms - lastDrawn < (terminal ? 100 : 5000))
            {
                return;
            }
            lastDrawn = ms;
            var part = Math.Clamp(row.GameSeconds / (hours * 3600), 0, 1);
            var filled = (int)Math.Round(part * Width);
            var line = string.Format(CultureInfo.InvariantCulture, "[{0}{1}] {2,3:0}% {3:0.0}/{4:0.#} h  stage {5}  capture {6}  {7:0.0} s",
                new string('#', filled), new string('-', Width - filled), part * 100, row.GameSeconds / 3600, hours,
                row.HighestNormal, row.HighestBoss, ms / 1000.0);
            Console.Error.Write(terminal ? "\r" + line : line + "\n");
        }

        public void Done()
        {
            if (terminal && lastDrawn >= 0)
            {
                Console.Error.WriteLine();
            }
        }
    }
}
