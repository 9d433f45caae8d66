using System.Globalization;
using System.Text;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.DevTools.Balance;

/// <summary>What the player's money went to; each has a column of money spent in the progress log.</summary>
public enum Track
{
    WeaponUpgrade,
    WeaponGradeUp,
    WeaponSlot,
    GemTrack,
    Chance,
    Random,
    MonsterUpgrade,
    MonsterSlot,
    MonsterGem,
    Potion,
}

/// <summary>Money spent per track, in the track's own currency.</summary>
public sealed class SpentLedger
{
    public static readonly int Count = Enum.GetValues<Track>().Length;

    /// <summary>The currency of each track, in <see cref="Track"/> order.</summary>
    public static readonly MoneyType[] Currency =
    {
        MoneyType.Gold, MoneyType.Gem, MoneyType.Gem, MoneyType.Gem, MoneyType.Gold,
        MoneyType.Gem, MoneyType.Gold, MoneyType.Gem, MoneyType.Gem, MoneyType.Gem,
    };

    private readonly double[] spent = new double[Count];

    public void Add(Track track, double amount) => spent[(int)track] += amount;

    public double this[Track track] => spent[(int)track];

    public double[] Snapshot() => (double[])spent.Clone();

    /// <summary>The column name of a track: "gold_weapon_upgrade", "gems_potion" …</summary>
    public static string Column(Track t)
    {
        var name = new StringBuilder();
        foreach (var ch in t.ToString())
        {
            if (char.IsUpper(ch) && name.Length > 0)
            {
                name.Append('_');
            }
            name.Append(char.ToLowerInvariant(ch));
        }
        return (Currency[(int)t] == MoneyType.Gold ? "spent_gold_" : "spent_gems_") + name;
    }
}

/// <summary>One row of the progress log.</summary>
public sealed record ProgressRow(
    double GameSeconds,
    BattleModeType Mode,
    int Stage,
    int HighestNormal,
    int HighestBoss,
    float Gold,
    float Gems,
    float TotalDamage,
    float TotalMonsterDamage,
    double[] Spent);

/// <summary>A stretch of game time at one highest normal stage.</summary>
public readonly record struct Stall(int Stage, double From, double To)
{
    public double Seconds => To - From;
}

/// <summary>
/// The progress of a run: a row every <see cref="SampleSeconds"/> of game time, when each milestone was first
/// reached (watched every frame), and the longest time spent at one highest normal stage.
/// </summary>
public sealed class ProgressLog
{
    public static readonly int[] NormalMilestones = { 10, 25, 50, 100 };
    public static readonly int[] BossMilestones = { 5, 10, 20 };

    private readonly Dictionary<int, double> normalReached = new();
    private readonly Dictionary<int, double> bossReached = new();
    private double nextSample;
    private int watchedStage = -1;
    private double stageSince;

    public ProgressLog(double sampleSeconds) => SampleSeconds = sampleSeconds;

    public double SampleSeconds { get; }

    public List<ProgressRow> Rows { get; } = new();

    /// <summary>The longest time at one highest normal stage (the last stage counts up to the end of the run).</summary>
    public Stall LongestStall { get; private set; }

    /// <summary>Game seconds at which a highest normal stage was first reached, or null when it never was.</summary>
    public double? NormalReached(int stage) => normalReached.TryGetValue(stage, out var t) ? t : null;

    /// <summary>Game seconds at which a highest boss stage was first reached, or null when it never was.</summary>
    public double? BossReached(int stage) => bossReached.TryGetValue(stage, out var t) ? t : null;

    public bool Due(double seconds) => seconds >= nextSample - 1e-9;

    /// <summary>Adds a row when one is due; returns it (null when none was due).</summary>
    public ProgressRow? Add(ProgressRow row)
    {
        if (!Due(row.GameSeconds))
        {
            return null;
        }
        Rows.Add(row);
        nextSample += SampleSeconds;
        return row;
    }

    /// <summary>Looks at the stage progress after a frame (cheap: two comparisons when nothing changed).</summary>
    public void Watch(double seconds, UserBattleDataBase progress)
    {
        var highest = progress.highestNormalStage;
        if (highest != watchedStage)
        {
            if (watchedStage >= 0)
            {
                Consider(new Stall(watchedStage, stageSince, seconds));
            }
            watchedStage = highest;
            stageSince = seconds;
            foreach (var m in NormalMilestones)
            {
                if (highest >= m)
                {
                    normalReached.TryAdd(m, seconds);
                }
            }
        }
        var boss = progress.highestBossStage;
        foreach (var m in BossMilestones)
        {
            if (boss >= m)
            {
                bossReached.TryAdd(m, seconds);
            }
        }
    }

    /// <summary>The run ended: the last row, and the stage it ended on counts as a stall up to now.</summary>
    public void Finish(ProgressRow last)
    {
        if (Rows.Count == 0 || Rows[^1].GameSeconds < last.GameSeconds - 1e-9)
        {
            Rows.Add(last);
        }
        if (watchedStage >= 0)
        {
            Consider(new Stall(watchedStage, stageSince, last.GameSeconds));
        }
    }

    private void Consider(Stall s)
    {
        if (s.Seconds > LongestStall.Seconds)
        {
            LongestStall = s;
        }
    }

    /// <summary>The log as CSV: a header line, then one line per row (invariant numbers, "." decimals).</summary>
    public string ToCsv()
    {
        var sb = new StringBuilder();
        sb.Append("game_seconds,game_hours,mode,stage,highest_normal_stage,highest_boss_stage,gold,gems,total_damage,total_monster_damage");
        foreach (var t in Enum.GetValues<Track>())
        {
            sb.Append(',').Append(SpentLedger.Column(t));
        }
        sb.Append('\n');
        foreach (var r in Rows)
        {
            sb.Append(Num(r.GameSeconds)).Append(',').Append(Num(r.GameSeconds / 3600)).Append(',')
                .Append(r.Mode == BattleModeType.Boss ? "capture" : "normal").Append(',')
                .Append(r.Stage.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(r.HighestNormal.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(r.HighestBoss.ToString(CultureInfo.InvariantCulture)).Append(',')
                .Append(Num(r.Gold)).Append(',').Append(Num(r.Gems)).Append(',')
                .Append(Num(r.TotalDamage)).Append(',').Append(Num(r.TotalMonsterDamage));
            foreach (var v in r.Spent)
            {
                sb.Append(',').Append(Num(v));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string Num(double v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
