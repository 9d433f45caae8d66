using Row = UserInfoDataBase.UpgradeLevelData;

namespace Vexaldin.Game.Core;

// The rules of the profile: money, slots, the four upgrade lists and the equipped slots.
public static partial class RecordCheck
{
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
        u.weaponSlotOpenLevel = Clamp(u.weaponSlotOpenLevel, "weaponSlotOpenLevel", 2, WeaponSlots, found);
        u.monsterSlotOpenLevel = Clamp(u.monsterSlotOpenLevel, "monsterSlotOpenLevel", 2, MonsterSlots, found);

        u.weaponsUpgradeLevels = TrackRows(u.weaponsUpgradeLevels, "weaponsUpgradeLevels", WeaponSlots, 1, found);
        foreach (var r in u.weaponsUpgradeLevels)
        {
            r.level = Clamp(r.level, $"weaponsUpgradeLevels[idx {r.idx}].level", 1, Limits.MaxWeaponIdx, found);
            r.count = Clamp(r.count, $"weaponsUpgradeLevels[idx {r.idx}].count", 0, MaxWeaponCount, found);
        }
        u.gemUpgradeLevels = TrackRows(u.gemUpgradeLevels, "gemUpgradeLevels", GemTracks, 0, found);
        foreach (var r in u.gemUpgradeLevels)
        {
            r.level = Clamp(r.level, $"gemUpgradeLevels[idx {r.idx}].level", 0, Limits.MaxGemUpgradeLevel(r.idx), found);
        }
        u.monsterGemUpgradeLevels = TrackRows(u.monsterGemUpgradeLevels, "monsterGemUpgradeLevels", MonsterGemTracks, 0, found);
        foreach (var r in u.monsterGemUpgradeLevels)
        {
            r.level = Clamp(r.level, $"monsterGemUpgradeLevels[idx {r.idx}].level", 0, Limits.MaxMonsterGemUpgradeLevel(r.idx), found);
        }
        MonsterRows(u.monsterUpgradeLevels, found);
        u.monsterUpgradeLevels = Capacity(u.monsterUpgradeLevels, "monsterUpgradeLevels", Limits.MaxMonsterIdx, found);

        EquippedWeapons(u, found);
        EquippedMonsters(u, found);
        u.equipedWeaponIdxs = Capacity(u.equipedWeaponIdxs, "equipedWeaponIdxs", WeaponSlots, found);
        u.equipedMonsterIdxs = Capacity(u.equipedMonsterIdxs, "equipedMonsterIdxs", MonsterSlots, found);
        Books(u, found);
    }

    /// <summary>
    /// The collection book. Nothing in the game collects, so the game itself only ever leaves it empty; a book
    /// filled elsewhere keeps its two kinds, each a set of numbers no longer than the kind has members (the map
    /// enemies, the bosses). Other kinds, numbers outside, repeats and a missing list go.
    /// </summary>
    private static void Books(UserInfoDataBase u, Findings found)
    {
        if (u.books is not { } books)
        {
            return;
        }
        var foreign = books.Keys.Where(k => BookSize(k) == 0).ToList();
        if (foreign.Count > 0)
        {
            found.Clamp("books", $"has {foreign.Count} kind{(foreign.Count == 1 ? "" : "s")} that are not Enemy or Boss; dropped");
            foreach (var k in foreign)
            {
                books.Remove(k);
            }
        }
        foreach (var kind in books.Keys.ToList())
        {
            var field = $"books[{kind}]";
            if (books[kind] is not { } list)
            {
                found.Mend(field, "has no list; it gets an empty one");
                books[kind] = new List<int>();
                continue;
            }
            var max = BookSize(kind);
            var seen = new HashSet<int>();
            var before = list.Count;
            list.RemoveAll(n => n < 1 || n > max || !seen.Add(n));
            if (list.Count != before)
            {
                found.Clamp(field, $"held {before - list.Count} number{(before - list.Count == 1 ? "" : "s")} outside 1 to {max} or repeated; dropped");
            }
            if (Capacity(list, field, max, found) is var bounded && !ReferenceEquals(bounded, list))
            {
                books[kind] = bounded;
            }
        }
        if (books.EnsureCapacity(0) > MaxCapacity(2))
        {
            found.Mend("books", "has room for more kinds than there are; stored at its size");
            u.books = new Dictionary<BookType, List<int>>(books);
        }
    }

    /// <summary>How many members a kind of the book has: every map enemy, or every boss; 0 for no kind.</summary>
    internal static int BookSize(BookType kind) => kind switch
    {
        BookType.Enemy => Limits.MapEnemies,
        BookType.Boss => Limits.LastBossStage,
        _ => 0,
    };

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

    /// <summary>
    /// Money into 0 to its cap: the test panel can take it below 0, and additions stop at the cap. Only a value
    /// that is not a number has no nearest one.
    /// </summary>
    private static float Money(float value, string field, float max, Findings found)
    {
        if (float.IsNaN(value))
        {
            found.Refuse(field, "is not a number");
        }
        else if (value < 0)
        {
            found.Clamp(field, $"is negative ({Show(value)}); set to 0");
            return 0;
        }
        else if (value > max)
        {
            found.Clamp(field, $"is {Show(value)}, above the cap {Show(max)}; set to the cap");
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
    /// One row per collected monster, in order of collection. Every row counts in the stat table, so a row for a
    /// monster that does not exist, or a later row for one (lookups take the first), is progress the rules cannot
    /// give: it goes, as a clamp, and so the list holds at most one row per monster.
    /// </summary>
    private static void MonsterRows(List<Row> rows, Findings found)
    {
        var max = Limits.MaxMonsterIdx;
        var strangers = new SortedSet<int>();
        var repeated = new SortedSet<int>();
        var seen = new HashSet<int>();
        rows.RemoveAll(r =>
        {
            if (r.idx < 1 || r.idx > max)
            {
                strangers.Add(r.idx);
                return true;
            }
            if (!seen.Add(r.idx))
            {
                repeated.Add(r.idx);
                return true;
            }
            return false;
        });
        if (strangers.Count > 0)
        {
            found.Clamp("monsterUpgradeLevels", $"has rows for idx {Few(strangers)}, which are no monsters (1 to {max}); dropped");
        }
        if (repeated.Count > 0)
        {
            found.Clamp("monsterUpgradeLevels", $"has more than one row for monster {Few(repeated)}; the later ones were dropped");
        }
        foreach (var r in rows)
        {
            r.level = Clamp(r.level, $"monsterUpgradeLevels[idx {r.idx}].level", 0, Limits.MaxMonsterUpgrade, found);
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
            var grade = Math.Clamp(FirstLevel(u.weaponsUpgradeLevels, slot, 1), 1, Limits.MaxWeaponIdx);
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
}
