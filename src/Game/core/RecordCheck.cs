using System.Globalization;
using Row = UserInfoDataBase.UpgradeLevelData;

namespace Vexaldin.Game.Core;

/// <summary>
/// Checks a loaded record against the rules of the records and the rule book: row counts and idx sets, slot
/// levels, list lengths, finite amounts, stages and levels within their ranges. What can be mended without
/// changing the player's progress is mended in place (a missing row of a track comes back at its starting level,
/// a duplicate row that no lookup would ever reach goes). A progress value outside its rule is clamped to its
/// nearest valid value (money into 0 to the cap, a level to its cap, a stage into its range) and a list longer
/// than the game can make is cut to it; those are reported as clamped, so the loader keeps the original aside.
/// Only what has no nearest value (money that is not a number) is refused, and the caller treats the record as
/// unreadable. Used by the loader, the import, the restore and the cloud load.
/// </summary>
public static partial class RecordCheck
{
    /// <summary>Two records a start-up, for more scene reloads in one session than anyone makes.</summary>
    public const int MaxRegistryRecords = 256;

    public const int WeaponSlots = 8;
    public const int MonsterSlots = 5;
    public const int GemTracks = 8;
    public const int MonsterGemTracks = 4;

    private static Lazy<RecordLimits>? limits;

    /// <summary>The maxima the checks keep a record to; reading them before they were handed down is a fault of the build.</summary>
    public static RecordLimits Limits => (limits ?? throw new InvalidOperationException("the record limits were not handed down")).Value;

    /// <summary><see cref="RecordLimits.MaxWeaponCount"/>.</summary>
    public static int MaxWeaponCount => Limits.MaxWeaponCount;

    /// <summary>Where the maxima come from; made at the first check, as the rule book's own tables are.</summary>
    public static void LimitsFrom(Func<RecordLimits> make) => limits = new Lazy<RecordLimits>(make);

    /// <summary>Checks one record (a profile or a stage progress record) and mends it in place.</summary>
    public static RecordCheckReport Check(UserDataBase record)
    {
        var problems = new List<RecordProblem>();
        Check(record, record.GetType().Name, problems);
        return new RecordCheckReport(problems, record);
    }

    /// <summary>
    /// Checks a registry list (the export and cloud payload): at most <see cref="MaxRegistryRecords"/> entries,
    /// at least one profile. Only the newest record of each kind counts (a payload of an older version holds
    /// every record loaded since its process started, the older ones first), so the report's value is the list of
    /// those (<see cref="DataBaseRoot.Newest"/>), each checked as <see cref="Check(UserDataBase)"/>.
    /// </summary>
    public static RecordCheckReport Check(IReadOnlyList<UserDataBase> registry)
    {
        var problems = new List<RecordProblem>();
        if (registry.Count > MaxRegistryRecords)
        {
            problems.Add(new("the saved game", $"holds {registry.Count} records, more than a saved game can ({MaxRegistryRecords})", false));
            return new RecordCheckReport(problems, registry);
        }
        if (!registry.OfType<UserInfoDataBase>().Any())
        {
            problems.Add(new("the saved game", "holds no profile", false));
            return new RecordCheckReport(problems, registry);
        }
        var newest = DataBaseRoot.Newest(registry);
        foreach (var r in newest)
        {
            Check(r, r.GetType().Name, problems);
        }
        return new RecordCheckReport(problems, newest);
    }

    /// <summary>
    /// Decodes a storage text (a record's, or the registry's when <paramref name="recordKey"/> is null) and
    /// checks what it holds; a text that does not decode is one refused problem.
    /// </summary>
    public static RecordCheckReport Check(string storageText, string? recordKey)
    {
        switch (recordKey)
        {
            case null:
                return StorageText.TryDecodeRegistry(storageText, out var registry, out var problem)
                    ? Check(registry!)
                    : Unreadable("the saved game", problem);
            case NrbfNames.Profile:
                return StorageText.TryDecodeRecord<UserInfoDataBase>(storageText, out var profile, out problem)
                    ? Check(profile!)
                    : Unreadable(recordKey, problem);
            case NrbfNames.Progress:
                return StorageText.TryDecodeRecord<UserBattleDataBase>(storageText, out var progress, out problem)
                    ? Check(progress!)
                    : Unreadable(recordKey, problem);
            default:
                return Unreadable(recordKey, "is not the key of a record");
        }
    }

    private static RecordCheckReport Unreadable(string what, string problem) => new([new RecordProblem(what, $"cannot be read: {problem}", false)]);

    private static void Check(UserDataBase record, string name, List<RecordProblem> problems)
    {
        var found = new Findings(name, problems);
        switch (record)
        {
            case UserInfoDataBase u:
                CheckProfile(u, found);
                break;
            case UserBattleDataBase b:
                CheckProgress(b, found);
                break;
            default:
                found.Refuse("", $"is a {record.GetType().Name}, not a record the game keeps");
                break;
        }
    }

    private sealed class Findings(string record, List<RecordProblem> problems)
    {
        public void Refuse(string field, string reason) => problems.Add(new(Name(field), reason, false));

        public void Mend(string field, string reason) => problems.Add(new(Name(field), reason, true));

        public void Clamp(string field, string reason) => problems.Add(new(Name(field), reason, true, true));

        private string Name(string field) => field.Length == 0 ? record : $"{record}.{field}";
    }

    // ---- the stage progress ----

    private static void CheckProgress(UserBattleDataBase b, Findings found)
    {
        if (ReferenceEquals(b.clearBossList, b.clearNormalStageList)
            || (ListInternals<int>.Items(b.clearBossList) is { Length: > 0 } items && ReferenceEquals(items, ListInternals<int>.Items(b.clearNormalStageList))))
        {
            found.Mend("", "stored one list under two fields; each field now has its own copy");
            b.clearBossList = new List<int>(b.clearBossList);
            b.clearNormalStageList = new List<int>(b.clearNormalStageList);
        }
        b.highestNormalStage = Clamp(b.highestNormalStage, "highestNormalStage", 1, Limits.LastNormalStage, found);
        b.highestBossStage = Clamp(b.highestBossStage, "highestBossStage", 1, Limits.LastBossStage, found);
        b.lateSelectNormalStageNum = ResumeStage(b.lateSelectNormalStageNum, "lateSelectNormalStageNum", b.highestNormalStage, found);
        b.lateSelectBossStageNum = ResumeStage(b.lateSelectBossStageNum, "lateSelectBossStageNum", b.highestBossStage, found);
        ClearList(b.clearNormalStageList, "clearNormalStageList", Limits.LastNormalStage, found);
        ClearList(b.clearBossList, "clearBossList", Limits.LastBossStage, found);
        b.clearNormalStageList = Capacity(b.clearNormalStageList, "clearNormalStageList", Limits.LastNormalStage, found);
        b.clearBossList = Capacity(b.clearBossList, "clearBossList", Limits.LastBossStage, found);
    }

    /// <summary>The stage the battle resumes at is a pointer, not progress: outside 1 to the highest it is moved in.</summary>
    private static int ResumeStage(int value, string field, int highest, Findings found)
    {
        if (value >= 1 && value <= highest)
        {
            return value;
        }
        var mended = Math.Clamp(value, 1, highest);
        found.Mend(field, $"is {value}, outside 1 to the highest stage reached ({highest}); set to {mended}");
        return mended;
    }

    /// <summary>Stages cleared once: numbers outside the stages and repeats are never asked about and go.</summary>
    private static void ClearList(List<int> list, string field, int last, Findings found)
    {
        var seen = new HashSet<int>();
        var outside = 0;
        var repeats = 0;
        foreach (var n in list)
        {
            if (n < 1 || n > last)
            {
                outside++;
            }
            else if (!seen.Add(n))
            {
                repeats++;
            }
        }
        if (outside == 0 && repeats == 0)
        {
            // untouched, so the list stores exactly as it was read (its change counter included)
            return;
        }
        seen.Clear();
        list.RemoveAll(n => n < 1 || n > last || !seen.Add(n));
        if (outside > 0)
        {
            found.Mend(field, $"held {outside} number{(outside == 1 ? "" : "s")} outside 1 to {last}; dropped");
        }
        if (repeats > 0)
        {
            found.Mend(field, $"held {repeats} repeated number{(repeats == 1 ? "" : "s")}; dropped");
        }
    }

    // ---- helpers ----

    /// <summary>A level, count or stage into its range; a value outside it becomes the nearest end.</summary>
    private static int Clamp(int value, string field, int min, int max, Findings found)
    {
        if (value >= min && value <= max)
        {
            return value;
        }
        var clamped = Math.Clamp(value, min, max);
        found.Clamp(field, $"is {value}, outside {min} to {max}; set to {clamped}");
        return clamped;
    }

    /// <summary>
    /// The largest backing array the game leaves behind a list of at most <paramref name="maxCount"/> entries:
    /// lists grow by doubling from 4, so the next power of two.
    /// </summary>
    internal static int MaxCapacity(int maxCount) => (int)Math.Max(4u, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)maxCount));

    /// <summary>
    /// A list whose backing array is larger than any the game makes for it (a stored message may say any
    /// capacity) is stored again at its own length, so it cannot make the record larger than the game's own.
    /// </summary>
    private static List<T> Capacity<T>(List<T> list, string field, int maxCount, Findings found)
    {
        var capacity = list.Capacity;
        if (capacity <= MaxCapacity(maxCount))
        {
            return list;
        }
        found.Mend(field, $"has room for {capacity} entries, more than the game makes ({MaxCapacity(maxCount)}); stored at its length");
        return new List<T>(list);
    }

    /// <summary>Up to five numbers of a set, for a message.</summary>
    private static string Few(IEnumerable<int> numbers)
    {
        var all = numbers.ToList();
        return string.Join(", ", all.Take(5)) + (all.Count > 5 ? $" and {all.Count - 5} more" : "");
    }

    private static string Show(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
