/*
 * Runs one simulated game from the command line and reports how it went and how fast it ran. Run
 * checks its inputs first (the optional saved game, then the output folder), so that a bad path
 * fails before any time is spent playing. It then builds the BalanceRun, plays it with
 * ProgressBar.Show as the callback, and writes the results. Progress and errors go to stderr,
 * while the summary and the paths of the CSV and plots go to stdout. The exit code is 0 on success
 * and 2 for each failure handled here.
 */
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
        // SimulateHours has no fallback, so the caller must have set it; the other settings
        // default to seed 1, the greedy policy and 5 taps per second.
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

        // Start-up and play are timed apart, so the cost of building the run does not distort the
        // speed per game hour.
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
        // Assigned inside the try above, the run gets its using here; it stays alive until the
        // method returns because the log is still read below.
        using var _ = run;
        var startCpu = CpuSeconds() - cpu0;
        var startWall = wall.Elapsed.TotalSeconds;
        var bar = new ProgressBar(balance.Hours);
        var cpu1 = CpuSeconds();
        var playWall = Stopwatch.StartNew();
        run.Run(bar.Show);
        var playCpu = CpuSeconds() - cpu1;
        var playSeconds = playWall.Elapsed.TotalSeconds;
        bar.Done();

        // The speed factor divides game time by processor time, not wall time: 3600 game seconds
        // in 2 s of cpu print as 1800. The tiny floor avoids a division by zero.
        var summary = BalanceSummary.Describe(run, balance) + "\n"
            + string.Format(CultureInfo.InvariantCulture,
                "speed: start-up {0:0.00} s cpu ({1:0.00} s wall); play {2:0.00} s cpu, {3:0.00} s wall for {4:0.##} h: {5:0.000} s cpu per game hour, {6:0} times real time\n",
                startCpu, startWall, playCpu, playSeconds, balance.Hours, playCpu / balance.Hours, run.GameSeconds / Math.Max(playCpu, 1e-9));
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
            // The summary exists only in memory at this point, so it is still printed when the
            // folder cannot be written.
            Console.Out.Write(summary);
            Console.Error.WriteLine($"vexaldin: cannot write into {outDir}: {e.Message}");
            return 2;
        }
        return 0;
    }

    /// <summary>
    /// Sums the processor time of all threads, so a difference between two readings can exceed the
    /// wall time.
    /// </summary>
    private static double CpuSeconds()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>One line on stderr, redrawn in place at most ten times a second.</summary>
    private sealed class ProgressBar(double hours)
    {
        private const int Width = 30;
        private readonly Stopwatch since = Stopwatch.StartNew();
        /// <summary>
        /// Milliseconds at the last drawing; -1 means nothing has been drawn, which lets the first
        /// row through at once.
        /// </summary>
        private long lastDrawn = -1;
        private readonly bool terminal = !Console.IsErrorRedirected;

        public void Show(ProgressRow row)
        {
            var ms = since.ElapsedMilliseconds;
            // Redirected output cannot be redrawn in place, so it gets a separate line at most
            // every five seconds.
            if (lastDrawn >= 0 && ms - lastDrawn < (terminal ? 100 : 5000))
            {
                return;
            }
            lastDrawn = ms;
            var part = Math.Clamp(row.GameSeconds / (hours * 3600), 0, 1);
            // With 10 hours asked for and 9000 s played, part is 0.25 and 7.5 rounds to the even
            // 8: 8 hashes and 22 dashes. The clamp above keeps both counts from going negative
            // when play overshoots.
            var filled = (int)Math.Round(part * Width);
            var line = string.Format(CultureInfo.InvariantCulture, "[{0}{1}] {2,3:0}% {3:0.0}/{4:0.#} h  stage {5}  capture {6}  {7:0.0} s",
                new string('#', filled), new string('-', Width - filled), part * 100, row.GameSeconds / 3600, hours,
                row.HighestNormal, row.HighestBoss, ms / 1000.0);
            Console.Error.Write(terminal ? "\r" + line : line + "\n");
        }

        public void Done()
        {
            // In a terminal the cursor still stands on the bar's line; redirected lines already
            // end with a break.
            if (terminal && lastDrawn >= 0)
            {
                Console.Error.WriteLine();
            }
        }
    }
}
