namespace Vexaldin.Game.DevTools.Balance;

/// <summary>Which panel and tab shows a purchase's button.</summary>
public enum Screen
{
    HeroWeapons,
    HeroGems,
    HeroChance,
    HeroRandom,
    MonsterList,
    MonsterGems,
    MonsterSlots,
}

/// <summary>
/// One purchase the screens offer now: its track, its price (as its button shows it), the gain in damage per
/// second the player expects from it, where its button is, and a value of the records that a purchase changes
/// (to tell afterwards whether the press bought it).
/// </summary>
public sealed record Purchase(Track Track, MoneyType Currency, float Price, double Gain, Screen Screen, int Index, Func<SceneObject?> Button, Func<long> Signature)
{
    /// <summary>Gain per unit of price (0 for a free or useless purchase).</summary>
    public double Value => Price > 0 ? Gain / Price : 0;

    public bool IsWeapon => Track is Track.WeaponSlot or Track.WeaponUpgrade or Track.WeaponGradeUp;

    public override string ToString() => $"{Track} {Index} for {Price} {(Currency == MoneyType.Gold ? "gold" : "gems")} (+{Gain:0.#} dps)";
}

/// <summary>The purchases the hero's panel offers now, judged on the player's damage model, for the game on one platform.</summary>
public sealed partial class PurchaseOffers(Platform platform)
{
    // asked at every use: a purchase's button is looked up when it is pressed, in the scene of that time
    private GameContext Context => GameContext.Of(platform);

    private UserInfoDataBase User => Context.Profile;

    /// <summary>
    /// Every purchase that the screens would sell now (affordable or not). It reads nothing but the build and
    /// what <see cref="Inputs"/> lists, so a list made for the same inputs is the same list.
    /// </summary>
    public List<Purchase> Offered(Build build, double tapsPerSecond)
    {
        var list = new List<Purchase>();
        var now = DamageModel.Of(build, tapsPerSecond).Total;
        double Gain(Action<Build> change)
        {
            var b = build.Copy();
            change(b);
            return DamageModel.Of(b, tapsPerSecond).Total - now;
        }

        var max = GameDataBase.MaxWeaponIdx();
        for (var s = 1; s <= build.weaponSlots; s++)
        {
            var slot = s;
            var level = build.weaponLevel[s - 1];
            var count = build.weaponCount[s - 1];
            if (level >= max)
            {
                continue;
            }
            if (count < WeaponUpgradeView.Upgrades_Per_Grade)
            {
                list.Add(new Purchase(Track.WeaponUpgrade, MoneyType.Gold, GameDataBase.CalculateWeaponUpgradeCost(level, count),
                    Gain(b => b.weaponCount[slot - 1]++), Screen.HeroWeapons, slot,
                    () => WeaponRow(slot)?.Find("UpgradeRoot/ButtonUpgrade"), () => WeaponSignature(slot)));
            }
            else
            {
                list.Add(new Purchase(Track.WeaponGradeUp, MoneyType.Gem, GameDataBase.CalculateWeaponGradeUpCost(level),
                    Gain(b => { b.weaponLevel[slot - 1]++; b.weaponCount[slot - 1] = 0; }), Screen.HeroWeapons, slot,
                    () => WeaponRow(slot)?.Find("UpgradeRoot/ButtonGradeUp"), () => WeaponSignature(slot)));
            }
        }
        if (build.weaponSlots < RecordCheck.WeaponSlots)
        {
            var next = build.weaponSlots + 1;
            list.Add(new Purchase(Track.WeaponSlot, MoneyType.Gem, GameDataBase.CalculateWeaponSlotPurchaseCost(next),
                Gain(b => b.weaponSlots++), Screen.HeroWeapons, next,
                () => WeaponRow(next)?.FindChild("ButtonPurchase"), () => User.weaponSlotOpenLevel));
        }

        for (var idx = 1; idx <= RecordCheck.GemTracks; idx++)
        {
            var track = idx;
            var level = build.gemLevel[idx - 1];
            if (level >= GameDataBase.MaxGemUpgradeLevel(idx))
            {
                continue;
            }
            list.Add(new Purchase(Track.GemTrack, MoneyType.Gem, GameDataBase.CalculateGemUpgradeCost(idx, level),
                Gain(b => b.gemLevel[track - 1]++), Screen.HeroGems, idx,
                () => Row(Context.View<GemUpgradeView>()?.contentRootTrans, track - 1)?.FindChild("ButtonUpgrade"), () => User.GetGemUpgradeLevel(track)));
        }

        // a chance attempt: a success is the slot's grade-up (its count starts again at 1), a failure one more count
        for (var s = 1; s <= RecordCheck.WeaponSlots; s++)
        {
            var slot = s;
            var level = build.weaponLevel[s - 1];
            var count = build.weaponCount[s - 1];
            if (level >= GameDataBase.MaxPercentUpgradeLevel(s) || s > build.weaponSlots)
            {
                continue;
            }
            var chance = Math.Clamp(GameDataBase.CalculatePercentUpgradePercent(level) / 100.0, 0, 1);
            var success = Gain(b => { b.weaponLevel[slot - 1]++; b.weaponCount[slot - 1] = 1; });
            var failure = Gain(b => b.weaponCount[slot - 1]++);
            list.Add(new Purchase(Track.Chance, MoneyType.Gold, GameDataBase.CalculatePercentUpgradeCost(count),
                chance * success + (1 - chance) * failure, Screen.HeroChance, slot,
                () => Row(Context.View<PercentUpgradeView>()?.contentRootTrans, slot)?.FindChild("ButtonUpgrade"), () => WeaponSignature(slot)));
        }

        // the random upgrade raises one collected monster below its cap; each level gives the same
        var belowCap = build.monsterLevels.FindIndex(l => l < GameDataBase.MaxRandomUpgradeDamageLevel());
        if (belowCap >= 0)
        {
            list.Add(new Purchase(Track.Random, MoneyType.Gem, GameDataBase.CalculateRandomUpgradeCost(),
                Gain(b => b.monsterLevels[belowCap]++), Screen.HeroRandom, 0,
                () => Row(Context.View<RandomUpgradeView>()?.contentRootTrans, 0)?.FindChild("ButtonUpgrade"), MonsterLevelSum));
        }
        AddMonsterPurchases(list, build, Gain);
        return list;
    }

    partial void AddMonsterPurchases(List<Purchase> list, Build build, Func<Action<Build>, double> gain);

    /// <summary>Whether two lists offer the same purchases, in the same order, at the same prices and gains.</summary>
    public static bool Same(List<Purchase> a, List<Purchase> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }
        for (var i = 0; i < a.Count; i++)
        {
            var (x, y) = (a[i], b[i]);
            if (x.Track != y.Track || x.Currency != y.Currency || x.Price != y.Price || x.Gain != y.Gain || x.Screen != y.Screen || x.Index != y.Index)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Writes into <paramref name="key"/> everything <see cref="Offered"/> reads: the build, and for the monster
    /// panel whether it exists and each monster's row (uncovered, equipped). The buttons and signatures of the
    /// purchases are looked up when they are used, not here.
    /// </summary>
    public void Inputs(Build build, List<int> key)
    {
        key.Clear();
        key.Add(build.weaponSlots);
        key.AddRange(build.weaponLevel);
        key.AddRange(build.weaponCount);
        key.AddRange(build.gemLevel);
        key.AddRange(build.monGemLevel);
        key.Add(build.monsterSlots);
        key.AddRange(build.monsterLevels);
        key.Add(Context.View<MonsterView>() is null ? 0 : 1);
        var progress = Context.Progress;
        foreach (var r in User.monsterUpgradeLevels)
        {
            key.Add(r.idx);
            key.Add((progress.IsClearedBoss(r.idx) ? 1 : 0) | (User.IsEquipedMonster(r.idx) ? 2 : 0));
        }
    }

    private SceneObject? WeaponRow(int slot) => Row(Context.View<WeaponUpgradeView>()?.contentRootTrans, slot - 1);

    private static SceneObject? Row(SceneObject? content, int child)
        => content is not null && child >= 0 && child < content.ChildCount ? content.GetChild(child) : null;

    private long WeaponSignature(int slot) => (long)User.GetWeaponUpgradeLevel(slot) * 1_000_000 + User.GetWeaponUpgradeCount(slot);

    private long MonsterLevelSum()
    {
        var sum = 0L;
        foreach (var r in User.monsterUpgradeLevels)
        {
            sum += r.level;
        }
        return sum;
    }

    /// <summary>
    /// The purchase the policy makes next with <paramref name="currency"/>, or null; it may be one that costs more
    /// than the balance (the player then saves for it).
    /// </summary>
    public static Purchase? Choose(List<Purchase> offered, MoneyType currency, SpendingPolicy policy)
    {
        Purchase? best = null;
        switch (policy)
        {
            case SpendingPolicy.Greedy:
                foreach (var p in offered)
                {
                    if (p.Currency == currency && p.Gain > 0 && (best is null || p.Value > best.Value))
                    {
                        best = p;
                    }
                }
                return best;
            case SpendingPolicy.Weapons:
                // the weapon slots' purchases first (a new slot, upgrades, grade-ups), the best for its price among
                // them; the other tracks only with money that no weapon purchase takes
                foreach (var p in offered)
                {
                    if (p.Currency == currency && p.IsWeapon && p.Gain > 0 && (best is null || p.Value > best.Value))
                    {
                        best = p;
                    }
                }
                return best ?? Choose(offered, currency, SpendingPolicy.Greedy);
            default:
                foreach (var p in offered)
                {
                    if (p.Currency == currency && (best is null || p.Price < best.Price))
                    {
                        best = p;
                    }
                }
                return best;
        }
    }
}
