// Stored classes live in the global namespace: the save format names them without a namespace.

using Vexaldin.Engine;
using Vexaldin.Engine.Device;

/// <summary>The player's profile: switches, money, weapon slots, upgrade levels, monsters and two time stamps.</summary>
[Serializable]
public sealed class UserInfoDataBase : UserDataBase<UserInfoDataBase>
{
    /// <summary>
    /// At this size neighbouring floats lie 64 apart, so a balance at or near the cap does not
    /// change when a small amount such as 10 is added or spent.
    /// </summary>
    public const float Max_Gold = 999999872.0f;
    public const float Max_Gem = 999999872.0f;

    // Declaration order is the stored member order.
    public bool soundBgmOn = true;
    public bool soundEffectOn = true;
    public bool tutorialClear;
    public bool languageSelectClear;
    public SystemLanguage language = SystemLanguage.Korean;
    public float gold;
    public float gem;
    /// <summary>
    /// Starts at 2 because the weapon slot price table charges nothing below slot 3.
    /// </summary>
    public int weaponSlotOpenLevel = 2;
    public List<int> equipedWeaponIdxs = new();
    public int monsterSlotOpenLevel = 2;
    /// <summary>
    /// One entry per slot, slot n at index n − 1; 0 marks an empty slot.
    /// </summary>
    public List<int> equipedMonsterIdxs = new();
    public bool autoAttack;
    public List<UpgradeLevelData> weaponsUpgradeLevels = new();
    public List<UpgradeLevelData> gemUpgradeLevels = new();
    /// <summary>
    /// Starts empty, unlike the other upgrade lists: a row's presence is what marks a monster as
    /// collected, even at level 0.
    /// </summary>
    public List<UpgradeLevelData> monsterUpgradeLevels = new();
    public List<UpgradeLevelData> monsterGemUpgradeLevels = new();
    public DateTime firstStartTime;
    public DateTime cloudLoadCoolTime;
    /// <summary>
    /// May be null; IsCollected recreates it before use, so go through that method rather than
    /// reading the field directly.
    /// </summary>
    public Dictionary<BookType, List<int>>? books = new();

    /// <summary>
    /// Raised after every operation that changed the record, once per change; an operation that changes nothing
    /// raises nothing. Not stored: the watchers are the scene's, and each one leaves when its scene goes.
    /// </summary>
    [field: NonSerialized]
    public event Action<ProfileChange>? Changed;

    private void Raise(ProfileChangeKind kind, int idx = 0) => Changed?.Invoke(new ProfileChange(kind, idx));

    /// <summary>How many watch the record (a scene that went leaves none behind).</summary>
    public int WatcherCount => Changed?.GetInvocationList().Length ?? 0;

    /// <summary>A new profile, built in the order the stored list capacities depend on.</summary>
    public UserInfoDataBase()
    {
        firstStartTime = LocalNow;
        cloudLoadCoolTime = LocalNow;
        // Every slot begins with weapon 1, including those not yet open, so a lookup for slots 1
        // to 8 finds an entry.
        for (var i = 0; i < 8; i++)
        {
            equipedWeaponIdxs.Add(1);
        }
        for (var i = 1; i <= 8; i++)
        {
            // Level 1 with count 0 gives a total weapon level of 10 × 1 + 0 − 9 = 1, the lowest
            // step of the price and power formulas.
            weaponsUpgradeLevels.Add(new UpgradeLevelData(i, 1, 0));
        }
        for (var i = 1; i <= 8; i++)
        {
            gemUpgradeLevels.Add(new UpgradeLevelData(i, 0, 0));
        }
        for (var i = 0; i < 5; i++)
        {
            // Added one at a time, five entries grow the list's capacity from 4 to 8; presizing it
            // to 5 would store a different capacity.
            equipedMonsterIdxs.Add(0);
        }
        for (var i = 1; i <= 4; i++)
        {
            monsterGemUpgradeLevels.Add(new UpgradeLevelData(i, 0, 0));
        }
    }

    /// <summary>A row of an upgrade list: which slot, track or monster, its level and a secondary counter.</summary>
    [Serializable]
    public sealed class UpgradeLevelData
    {
        public int idx;
        public int level;
        public int count;

        /// <summary>
        /// Has to be written out, since the constructor with arguments suppresses the implicit one.
        /// </summary>
        public UpgradeLevelData()
        {
        }

        public UpgradeLevelData(int idx, int level, int count)
        {
            this.idx = idx;
            this.level = level;
            this.count = count;
        }
    }

    /// <summary>
    /// Matches on the stored idx, not the list position, and the first match wins. Used for the
    /// lists the constructor fills, where a missing row is an error and throws.
    /// </summary>
    private static UpgradeLevelData Row(List<UpgradeLevelData> rows, int idx)
    {
        foreach (var r in rows)
        {
            if (r.idx == idx)
            {
                return r;
            }
        }
        throw new ArgumentOutOfRangeException(nameof(idx), idx, "no row with this idx");
    }

    /// <summary>
    /// The same search for the monster list, where a missing row is normal and means not collected.
    /// </summary>
    private static UpgradeLevelData? FindRow(List<UpgradeLevelData> rows, int idx)
    {
        foreach (var r in rows)
        {
            if (r.idx == idx)
            {
                return r;
            }
        }
        return null;
    }

    // Money

    public bool UseGold(float point)
    {
        if (gold >= point)
        {
            var before = gold;
            gold -= point;
            RaiseIfMoved(before, gold);
            return true;
        }
        return false;
    }

    public bool UseGem(float point)
    {
        if (gem >= point)
        {
            var before = gem;
            gem -= point;
            RaiseIfMoved(before, gem);
            return true;
        }
        return false;
    }

    public void AddGold(float point)
    {
        var before = gold;
        gold = MathF.Min(gold + point, Max_Gold);
        RaiseIfMoved(before, gold);
    }

    public void AddGem(float point)
    {
        var before = gem;
        gem = MathF.Min(gem + point, Max_Gem);
        RaiseIfMoved(before, gem);
    }

    private void RaiseIfMoved(float before, float after)
    {
        if (before != after)
        {
            Raise(ProfileChangeKind.Money);
        }
    }

    // Weapon slots

    public void SetEquipWeapon(int slot, int weaponIdx)
    {
        if (equipedWeaponIdxs[slot - 1] != weaponIdx)
        {
            equipedWeaponIdxs[slot - 1] = weaponIdx;
            Raise(ProfileChangeKind.WeaponSkin, slot);
        }
    }

    /// <summary>Opens the next weapon slot (the screens check the price and the order first).</summary>
    public void OpenWeaponSlot()
    {
        weaponSlotOpenLevel++;
        Raise(ProfileChangeKind.WeaponSlots);
    }

    /// <summary>
    /// Slots count from 1; a slot outside the list throws.
    /// </summary>
    public int GetEquipedWeaponIdx(int slot) => equipedWeaponIdxs[slot - 1];

    public int GetWeaponUpgradeLevel(int idx) => Row(weaponsUpgradeLevels, idx).level;

    /// <summary>A grade-up: the level rises and the gold upgrades at the grade start again from 0.</summary>
    public void AddWeaponUpgradeLevel(int idx)
    {
        var r = Row(weaponsUpgradeLevels, idx);
        r.level++;
        r.count = 0;
        Raise(ProfileChangeKind.WeaponRow, idx);
    }

    /// <summary>
    /// A grade-up bought for slot idx: its next weapon, its gold upgrades from 0, and a slot that showed its
    /// newest weapon shows the new one (an older skin stays). One change, which the battle takes at once.
    /// </summary>
    public void GradeUpWeapon(int idx)
    {
        var r = Row(weaponsUpgradeLevels, idx);
        var level = r.level;
        r.level++;
        r.count = 0;
        if (equipedWeaponIdxs[idx - 1] == level)
        {
            equipedWeaponIdxs[idx - 1] = level + 1;
        }
        Raise(ProfileChangeKind.WeaponGrade, idx);
    }

    public int GetWeaponUpgradeCount(int idx) => Row(weaponsUpgradeLevels, idx).count;

    public void AddWeaponUpgradeCount(int idx)
    {
        Row(weaponsUpgradeLevels, idx).count++;
        Raise(ProfileChangeKind.WeaponRow, idx);
    }

    /// <summary>The gold upgrades of weapon row idx start again from 0 (the grade stays).</summary>
    public void ResetWeaponUpgradeCount(int idx)
    {
        var r = Row(weaponsUpgradeLevels, idx);
        if (r.count != 0)
        {
            r.count = 0;
            Raise(ProfileChangeKind.WeaponRow, idx);
        }
    }

    // Gem tracks

    public int GetGemUpgradeLevel(int idx) => Row(gemUpgradeLevels, idx).level;

    public void AddGemUpgradeLevel(int idx)
    {
        Row(gemUpgradeLevels, idx).level++;
        Raise(ProfileChangeKind.GemTrack, idx);
    }

    public int GetMonGemUpgradeLevel(int idx) => Row(monsterGemUpgradeLevels, idx).level;

    public void AddMonGemUpgradeLevel(int idx)
    {
        Row(monsterGemUpgradeLevels, idx).level++;
        Raise(ProfileChangeKind.MonsterGemTrack, idx);
    }

    // Ally monsters

    /// <summary>
    /// The monster's level; asking about a monster not yet collected collects it at level 0. A question raises
    /// no change: watchers ask it while they redraw.
    /// </summary>
    public int GetMonsterUpgradeLevel(int idx)
    {
        var r = FindRow(monsterUpgradeLevels, idx);
        if (r is null)
        {
            // This read changes the profile; use IsCollectedMonster to ask without collecting.
            monsterUpgradeLevels.Add(new UpgradeLevelData(idx, 0, 0));
            return 0;
        }
        return r.level;
    }

    public void AddMonsterUpgradeLevel(int idx)
    {
        var r = FindRow(monsterUpgradeLevels, idx);
        if (r is null)
        {
            r = new UpgradeLevelData(idx, 0, 0);
            monsterUpgradeLevels.Add(r);
        }
        r.level++;
        Raise(ProfileChangeKind.MonsterRow, idx);
    }

    public bool IsCollectedMonster(int idx) => FindRow(monsterUpgradeLevels, idx) is not null;

    /// <summary>
    /// Passing 0 answers whether some slot is empty.
    /// </summary>
    public bool IsEquipedMonster(int idx) => equipedMonsterIdxs.Contains(idx);

    public int GetEquipedMonsterIdx(int slot) => equipedMonsterIdxs[slot - 1];

    public void EquipMonster(int slot, int idx)
    {
        if (equipedMonsterIdxs[slot - 1] != idx)
        {
            equipedMonsterIdxs[slot - 1] = idx;
            Raise(ProfileChangeKind.MonsterEquip, slot);
        }
    }

    public void UnequipMonster(int idx)
    {
        var changed = false;
        for (var i = 0; i < equipedMonsterIdxs.Count; i++)
        {
            if (equipedMonsterIdxs[i] == idx)
            {
                equipedMonsterIdxs[i] = 0;
                changed = true;
            }
        }
        if (changed)
        {
            Raise(ProfileChangeKind.MonsterEquip);
        }
    }

    /// <summary>Opens the next monster slot (the screens check the price and the order first).</summary>
    public void OpenMonsterSlot()
    {
        monsterSlotOpenLevel++;
        Raise(ProfileChangeKind.MonsterSlots);
    }

    // Collection book and cloud time

    public bool IsCollected(BookType bookType, int idx)
    {
        books ??= new Dictionary<BookType, List<int>>();
        if (!books.TryGetValue(bookType, out var list))
        {
            // A book's list is created on the first question about it, so even a false answer
            // leaves an entry behind.
            list = new List<int>();
            books[bookType] = list;
        }
        return list.Contains(idx);
    }

    public void SetCollection(BookType bookType, int idx)
    {
        if (!IsCollected(bookType, idx))
        {
            books![bookType].Add(idx);
            Raise(ProfileChangeKind.Book, idx);
        }
    }

    public void SetCloudLoadCoolTime(DateTime nextTime)
    {
        var before = cloudLoadCoolTime;
        cloudLoadCoolTime = nextTime;
        if (before.Ticks != nextTime.Ticks || before.Kind != nextTime.Kind)
        {
            Raise(ProfileChangeKind.CloudTime);
        }
    }

    /// <summary>
    /// The stored time must be strictly past; at the exact tick loading is still refused.
    /// </summary>
    public bool AllowCloudLoad() => cloudLoadCoolTime.Ticks < LocalNow.Ticks;

    /// <summary>The device's local time (the engine's clock once it runs).</summary>
    private static DateTime LocalNow => Platform.HasCurrent ? Platform.Current.Clock.LocalNow : DateTime.Now;
}
