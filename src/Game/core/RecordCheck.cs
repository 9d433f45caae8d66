using System.Globalization;
using Row = UserInfoDataBase.UpgradeLevelData;

namespace Vexaldin.Game.Core;

/// <summary>
/// Checks a loaded record against the rules of the records and the rule book: row counts and idx sets, slot
/// levels, list lengths, finite amounts, stages and levels within their ranges. What can be mended without
/// changing the player's progress is mended in place (a missing row of a track comes back at its starting level,
/// a duplicate row that no lookup would ever reach goes); a progress value outside its rule (a level above its
/// cap, a stage past the last, money that is not a number) is refused, and the caller treats the record as
/// unreadable. Used by the loader, the import and the cloud load.
/// </summary>
public static class RecordCheck
{
    /// <summary>Two records a start-up, for more scene reloads in one session than anyone makes.</summary>
    public const int MaxRegistryRecords = 256;

    public const int WeaponSlots = 8;
    public const int MonsterSlots = 5;
    public const int GemTracks = 8;
    public const int MonsterGemTracks = 4;

    /// <summary>
    /// The highest weapon row count: gold upgrades stop at 10 a grade, but each percent attempt adds one, and
    /// an attempt at this count would cost more gold than anyone can hold.
    /// </summary>
    public static readonly int MaxWeaponCount = FirstUnaffordablePercentCount();

    /// <summary>Checks one record (a profile or a stage progress record) and mends it in place.</summary>
    public static RecordCheckReport Check(UserDataBase record)
    {
        var problems = new List<RecordProblem>();
        Check(record, record.GetType().Name, problems);
        return new RecordCheckReport(problems, record);
    }

    /// <summary>
    /// Checks a registry list (the export and cloud payload): at most <see cref="MaxRegistryRecords"/> entries,
    /// at least one profile, and every record as <see cref="Check(UserDataBase)"/>.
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
        }
        var seen = new HashSet<UserDataBase>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < registry.Count; i++)
        {
            // one object listed twice is checked (and mended) once
            if (seen.Add(registry[i]))
            {
                Check(registry[i], registry.Count == 1 ? registry[i].GetType().Name : $"record {i + 1} ({registry[i].GetType().Name})", problems);
            }
        }
        return new RecordCheckReport(problems, registry);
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

        private string Name(string field) => field.Length == 0 ? record : $"{record}.{field}";
    }

    // ---- the profile ----

    private static void CheckProfile(UserInfoDataBase u, Findings found)
    {
        Unshare(u, found);
        u.gold = Money(u.gold, "gold", UserInfoDataBase.Max_Gold, found);
        u.gem = Money(u.gem, "gem", UserInfoDataBase.Max_Gem, found);
        if (!Enum.IsDefined(u.language))
        {
            found.Mend("language", $"is {(int)u.language}, not a language; set to Korean");
            u.language = Vexaldin.Engine.Device.SystemLanguage.Korean;
        }
        Range(u.weaponSlotOpenLevel, "weaponSlotOpenLevel", 2, WeaponSlots, found);
        Range(u.monsterSlotOpenLevel, "monsterSlotOpenLevel", 2, MonsterSlots, found);

        u.weaponsUpgradeLevels = TrackRows(u.weaponsUpgradeLevels, "weaponsUpgradeLevels", WeaponSlots, 1, found);
        foreach (var r in u.weaponsUpgradeLevels)
        {
            Range(r.level, $"weaponsUpgradeLevels[idx {r.idx}].level", 1, GameDataBase.MaxWeaponIdx(), found);
            Range(r.count, $"weaponsUpgradeLevels[idx {r.idx}].count", 0, MaxWeaponCount, found);
        }
        u.gemUpgradeLevels = TrackRows(u.gemUpgradeLevels, "gemUpgradeLevels", GemTracks, 0, found);
        foreach (var r in u.gemUpgradeLevels)
        {
            Range(r.level, $"gemUpgradeLevels[idx {r.idx}].level", 0, GameDataBase.MaxGemUpgradeLevel(r.idx), found);
        }
        u.monsterGemUpgradeLevels = TrackRows(u.monsterGemUpgradeLevels, "monsterGemUpgradeLevels", MonsterGemTracks, 0, found);
        foreach (var r in u.monsterGemUpgradeLevels)
        {
            Range(r.level, $"monsterGemUpgradeLevels[idx {r.idx}].level", 0, GameDataBase.MaxMonGemUpgradeLevel(r.idx), found);
        }
        MonsterRows(u.monsterUpgradeLevels, found);

        EquippedWeapons(u, found);
        EquippedMonsters(u, found);
    }

    /// <summary>
    /// A stored message can make two fields one object (two lists, or one row in two lists); then an upgrade
    /// of one would change the other. Each field gets its own copy.
    /// </summary>
    private static void Unshare(UserInfoDataBase u, Findings found)
    {
        var lists = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var rows = new HashSet<Row>(ReferenceEqualityComparer.Instance);
        var shared = false;
        foreach (var list in new object[] { u.equipedWeaponIdxs, u.equipedMonsterIdxs, u.weaponsUpgradeLevels, u.gemUpgradeLevels, u.monsterUpgradeLevels, u.monsterGemUpgradeLevels })
        {
            shared |= !lists.Add(list);
            var items = list switch
            {
                List<int> ints => (object)ListInternals<int>.Items(ints),
                List<Row> rowList => ListInternals<Row>.Items(rowList),
                _ => null,
            };
            if (items is Array { Length: > 0 })
            {
                shared |= !lists.Add(items);
            }
            if (list is List<Row> r)
            {
                foreach (var row in r)
                {
                    shared |= !rows.Add(row);
                }
            }
        }
        if (u.books is { } books)
        {
            foreach (var v in books.Values)
            {
                shared |= v is not null && (!lists.Add(v) || (ListInternals<int>.Items(v) is { Length: > 0 } a && !lists.Add(a)));
            }
        }
        if (!shared)
        {
            return;
        }
        found.Mend("", "stored one list or row under two fields; each field now has its own copy");
        u.equipedWeaponIdxs = new List<int>(u.equipedWeaponIdxs);
        u.equipedMonsterIdxs = new List<int>(u.equipedMonsterIdxs);
        u.weaponsUpgradeLevels = CopyRows(u.weaponsUpgradeLevels);
        u.gemUpgradeLevels = CopyRows(u.gemUpgradeLevels);
        u.monsterUpgradeLevels = CopyRows(u.monsterUpgradeLevels);
        u.monsterGemUpgradeLevels = CopyRows(u.monsterGemUpgradeLevels);
        if (u.books is { } b)
        {
            u.books = b.ToDictionary(p => p.Key, p => new List<int>(p.Value ?? new List<int>()));
        }
    }

    private static List<Row> CopyRows(List<Row> rows) => rows.ConvertAll(r => new Row(r.idx, r.level, r.count));

    private static float Money(float value, string field, float max, Findings found)
    {
        if (float.IsNaN(value))
        {
            found.Refuse(field, "is not a number");
        }
        else if (float.IsInfinity(value))
        {
            found.Refuse(field, "is infinite");
        }
        else if (value < 0)
        {
            found.Refuse(field, $"is negative ({Show(value)})");
        }
        else if (value > max)
        {
            // additions stop at the cap; more than that is the cap
            found.Mend(field, $"is {Show(value)}, above the cap {Show(max)}; set to the cap");
            return max;
        }
        return value;
    }

    /// <summary>
    /// The rows of a track list whose idx set is 1 to <paramref name="count"/>: rows of any other idx and later
    /// rows of an idx already seen are dropped (lookups never reach them), a missing idx gets a row at the
    /// starting level. The rows come back in ascending idx order, as a new profile has them.
    /// </summary>
    private static List<Row> TrackRows(List<Row> rows, string field, int count, int startLevel, Findings found)
    {
        var byIdx = new Row?[count + 1];
        var changed = false;
        var foreign = new SortedSet<int>();
        var repeated = new SortedSet<int>();
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r.idx < 1 || r.idx > count)
            {
                foreign.Add(r.idx);
                changed = true;
            }
            else if (byIdx[r.idx] is not null)
            {
                repeated.Add(r.idx);
                changed = true;
            }
            else
            {
                byIdx[r.idx] = r;
                changed |= i != r.idx - 1;
            }
        }
        if (foreign.Count > 0)
        {
            found.Mend(field, $"has rows for idx {Few(foreign)}, which are no tracks (1 to {count}); dropped");
        }
        if (repeated.Count > 0)
        {
            found.Mend(field, $"has more than one row for idx {Few(repeated)}; the later ones are never read and were dropped");
        }
        var missing = new List<int>();
        for (var idx = 1; idx <= count; idx++)
        {
            if (byIdx[idx] is null)
            {
                missing.Add(idx);
                byIdx[idx] = new Row(idx, startLevel, 0);
                changed = true;
            }
        }
        if (missing.Count > 0)
        {
            found.Mend(field, $"has no row for idx {Few(missing)}; added at level {startLevel}");
        }
        if (!changed && rows.Count == count)
        {
            return rows;
        }
        var mended = new List<Row>(count);
        for (var idx = 1; idx <= count; idx++)
        {
            mended.Add(byIdx[idx]!);
        }
        return mended;
    }

    /// <summary>
    /// One row per collected monster. Every row counts in the stat table, so a row for a monster that does not
    /// exist, or a second row for one, is progress the rules cannot give and is refused rather than dropped.
    /// </summary>
    private static void MonsterRows(List<Row> rows, Findings found)
    {
        if (rows.Count > GameDataBase.MaxMonsterIdx())
        {
            found.Refuse("monsterUpgradeLevels", $"has {rows.Count} rows for {GameDataBase.MaxMonsterIdx()} monsters");
            return;
        }
        var seen = new HashSet<int>();
        foreach (var r in rows)
        {
            if (r.idx < 1 || r.idx > GameDataBase.MaxMonsterIdx())
            {
                found.Refuse($"monsterUpgradeLevels[idx {r.idx}]", $"is no monster (1 to {GameDataBase.MaxMonsterIdx()})");
                continue;
            }
            if (!seen.Add(r.idx))
            {
                found.Refuse($"monsterUpgradeLevels[idx {r.idx}]", "is there twice");
            }
            Range(r.level, $"monsterUpgradeLevels[idx {r.idx}].level", 0, GameDataBase.MaxMonsterUpgrade(), found);
        }
    }

    /// <summary>
    /// Eight entries, each a weapon the slot has reached (1 to the slot's grade). The entry is only the model
    /// the slot shows and throws, so a missing or impossible one becomes the slot's own best weapon.
    /// </summary>
    private static void EquippedWeapons(UserInfoDataBase u, Findings found)
    {
        var list = u.equipedWeaponIdxs;
        DropExtraSlots(list, "equipedWeaponIdxs", WeaponSlots, found);
        if (list.Count < WeaponSlots)
        {
            found.Mend("equipedWeaponIdxs", $"has {list.Count} entries for {WeaponSlots} slots; the missing ones show their slot's best weapon");
        }
        var impossible = new List<int>();
        for (var slot = 1; slot <= WeaponSlots; slot++)
        {
            var grade = Math.Clamp(FirstLevel(u.weaponsUpgradeLevels, slot, 1), 1, GameDataBase.MaxWeaponIdx());
            if (list.Count < slot)
            {
                list.Add(grade);
            }
            else if (list[slot - 1] < 1 || list[slot - 1] > grade)
            {
                impossible.Add(slot);
                list[slot - 1] = grade;
            }
        }
        if (impossible.Count > 0)
        {
            found.Mend("equipedWeaponIdxs", $"shows in slot {Few(impossible)} a weapon the slot has not reached; it shows the slot's best weapon");
        }
    }

    /// <summary>Five entries, each empty (0) or a collected monster; anything else empties the slot.</summary>
    private static void EquippedMonsters(UserInfoDataBase u, Findings found)
    {
        var list = u.equipedMonsterIdxs;
        DropExtraSlots(list, "equipedMonsterIdxs", MonsterSlots, found);
        if (list.Count < MonsterSlots)
        {
            found.Mend("equipedMonsterIdxs", $"has {list.Count} entries for {MonsterSlots} slots; the missing ones are empty");
            while (list.Count < MonsterSlots)
            {
                list.Add(0);
            }
        }
        var strangers = new List<int>();
        for (var slot = 1; slot <= MonsterSlots; slot++)
        {
            var m = list[slot - 1];
            if (m != 0 && FirstLevel(u.monsterUpgradeLevels, m, -1) < 0)
            {
                strangers.Add(slot);
                list[slot - 1] = 0;
            }
        }
        if (strangers.Count > 0)
        {
            found.Mend("equipedMonsterIdxs", $"holds in slot {Few(strangers)} a monster that is not collected; the slot is empty");
        }
    }

    /// <summary>Entries past the last slot are never shown; they go.</summary>
    private static void DropExtraSlots(List<int> list, string field, int slots, Findings found)
    {
        if (list.Count > slots)
        {
            found.Mend(field, $"has {list.Count} entries for {slots} slots; the extra ones were dropped");
            list.RemoveRange(slots, list.Count - slots);
        }
    }

    private static int FirstLevel(List<Row> rows, int idx, int missing)
    {
        foreach (var r in rows)
        {
            if (r.idx == idx)
            {
                return r.level;
            }
        }
        return missing;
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
        var normalOk = Range(b.highestNormalStage, "highestNormalStage", 1, GameDataBase.LastNormalStageNum(), found);
        var bossOk = Range(b.highestBossStage, "highestBossStage", 1, GameDataBase.LastBossStageNum(), found);
        if (normalOk)
        {
            b.lateSelectNormalStageNum = ResumeStage(b.lateSelectNormalStageNum, "lateSelectNormalStageNum", b.highestNormalStage, found);
        }
        if (bossOk)
        {
            b.lateSelectBossStageNum = ResumeStage(b.lateSelectBossStageNum, "lateSelectBossStageNum", b.highestBossStage, found);
        }
        ClearList(b.clearNormalStageList, "clearNormalStageList", GameDataBase.LastNormalStageNum(), found);
        ClearList(b.clearBossList, "clearBossList", GameDataBase.LastBossStageNum(), found);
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

    private static bool Range(int value, string field, int min, int max, Findings found)
    {
        if (value >= min && value <= max)
        {
            return true;
        }
        found.Refuse(field, $"is {value}, outside {min} to {max}");
        return false;
    }

    /// <summary>Up to five numbers of a set, for a message.</summary>
    private static string Few(IEnumerable<int> numbers)
    {
        var all = numbers.ToList();
        return string.Join(", ", all.Take(5)) + (all.Count > 5 ? $" and {all.Count - 5} more" : "");
    }

    private static string Show(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static int FirstUnaffordablePercentCount()
    {
        var count = 0;
        while (GameDataBase.CalculatePercentUpgradeCost(count) <= UserInfoDataBase.Max_Gold)
        {
            count++;
        }
        // an attempt at the last affordable count still adds one
        return count;
    }
}
