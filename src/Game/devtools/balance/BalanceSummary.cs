/*
 * Turns a finished balance run into a short English report, reading the run's progress log, its
 * player and its hands without changing them. Describe builds the text line by line, sending
 * milestone times through Time and the stall through both Time and Duration. Numbers are formatted
 * with the invariant culture, so the same results read alike on every machine.
 */
using System.Globalization;
using System.Text;

namespace Vexaldin.Game.DevTools.Balance;

/// <summary>The summary of a run in plain lines: when the milestones were reached, the longest stall, the money spent.</summary>
public static class BalanceSummary
{
    public static string Describe(BalanceRun run, BalanceOptions options)
    {
        var log = run.Log;
        // Needs at least one row, or the index throws; BalanceRun.Run ensures it by ending with
        // Log.Finish.
        var last = log.Rows[^1];
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"balance run: {options.Hours:0.##} h of game time, seed {options.Seed}, policy {SpendingPolicies.Name(options.Policy)}, {options.TapsPerSecond:0.##} taps a second, ")
            .Append(options.StartSave is null ? "a new game" : "from a saved game").Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"end: highest stage {last.HighestNormal}, highest capture stage {last.HighestBoss}, gold {last.Gold:#,##0}, gems {last.Gems:#,##0}, total damage {last.TotalDamage:#,##0}, total monster damage {last.TotalMonsterDamage:#,##0}\n");
        sb.Append("reached stage ");
        // A run started from a save already past a milestone shows the time of its first watched
        // frame.
        sb.Append(string.Join(", ", ProgressLog.NormalMilestones.Select(m => $"{m} {Time(log.NormalReached(m))}")));
        sb.Append("\nreached capture stage ");
        sb.Append(string.Join(", ", ProgressLog.BossMilestones.Select(m => $"{m} {Time(log.BossReached(m))}")));
        var stall = log.LongestStall;
        // A stall still open when the run ended was closed by Finish at the last row's time, hence
        // the comparison with a small tolerance.
        sb.Append(CultureInfo.InvariantCulture, $"\nlongest stall: {Duration(stall.Seconds)} at stage {stall.Stage} (from {Time(stall.From)} to {Time(stall.To)}{(stall.To >= last.GameSeconds - 1e-6 ? ", the end of the run" : "")})\n");
        sb.Append("spent:");
        var any = false;
        foreach (var t in Enum.GetValues<Track>())
        {
            var v = last.Spent[(int)t];
            if (v > 0)
            {
                // Cuts the leading "spent_", so "spent_gold_weapon_upgrade" prints as
                // "gold_weapon_upgrade".
                sb.Append(CultureInfo.InvariantCulture, $" {SpentLedger.Column(t)[6..]} {v:#,##0};");
                any = true;
            }
        }
        sb.Append(any ? "" : " nothing").Append('\n');
        sb.Append(CultureInfo.InvariantCulture, $"player: {run.Player.Taps:#,##0} taps, {run.Hands.Actions:#,##0} clicks and keys in all, {run.Player.Purchases:#,##0} purchases\n");
        return sb.ToString();
    }

    /// <summary>A game time as "1 h 02 min", "7 min 30 s" or "not reached".</summary>
    public static string Time(double? seconds) => seconds is { } s ? Duration(s) : "not reached";

    public static string Duration(double seconds)
    {
        // Rounding comes before the unit is chosen, so 59.6 gives "1 min 00 s", not "60 s"; from
        // an hour up, leftover seconds are dropped: 3725 gives "1 h 02 min".
        var s = (long)Math.Round(seconds);
        return s >= 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0} h {1:00} min", s / 3600, s % 3600 / 60)
            : s >= 60
                ? string.Format(CultureInfo.InvariantCulture, "{0} min {1:00} s", s / 60, s % 60)
                : string.Format(CultureInfo.InvariantCulture, "{0} s", s);
    }
}
