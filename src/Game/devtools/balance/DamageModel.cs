using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.DevTools.Balance;

/// <summary>
/// What the player knows of its build, copied from the records (read only): weapon slots, gem tracks, monsters,
/// monster gem tracks and monster slots. A purchase is judged on a changed copy.
/// </summary>
public sealed class Build
{
    public int weaponSlots;
    public readonly int[] weaponLevel = new int[RecordCheck.WeaponSlots];
    public readonly int[] weaponCount = new int[RecordCheck.WeaponSlots];
    public readonly int[] gemLevel = new int[RecordCheck.GemTracks];
    public readonly int[] monGemLevel = new int[RecordCheck.MonsterGemTracks];
    public readonly List<int> monsterLevels = new();
    public int monsterSlots;

    /// <summary>Reads the profile without changing it (no lookup that creates a row).</summary>
    public static Build Of(UserInfoDataBase user)
    {
        var b = new Build();
        b.ReadFrom(user);
        return b;
    }

    public void ReadFrom(UserInfoDataBase user)
    {
        weaponSlots = user.weaponSlotOpenLevel;
        foreach (var r in user.weaponsUpgradeLevels)
        {
            if (r.idx >= 1 && r.idx <= weaponLevel.Length)
            {
                weaponLevel[r.idx - 1] = r.level;
                weaponCount[r.idx - 1] = r.count;
            }
        }
        foreach (var r in user.gemUpgradeLevels)
        {
            if (r.idx >= 1 && r.idx <= gemLevel.Length)
            {
                gemLevel[r.idx - 1] = r.level;
            }
        }
        foreach (var r in user.monsterGemUpgradeLevels)
        {
            if (r.idx >= 1 && r.idx <= monGemLevel.Length)
            {
                monGemLevel[r.idx - 1] = r.level;
            }
        }
        monsterLevels.Clear();
        foreach (var r in user.monsterUpgradeLevels)
        {
            monsterLevels.Add(r.level);
        }
        monsterSlots = user.monsterSlotOpenLevel;
    }

    public Build Copy()
    {
        var b = new Build { weaponSlots = weaponSlots, monsterSlots = monsterSlots };
        weaponLevel.CopyTo(b.weaponLevel, 0);
        weaponCount.CopyTo(b.weaponCount, 0);
        gemLevel.CopyTo(b.gemLevel, 0);
        monGemLevel.CopyTo(b.monGemLevel, 0);
        b.monsterLevels.AddRange(monsterLevels);
        return b;
    }
}

/// <summary>
/// The player's estimate of its damage per second, from the same rules the battle uses: the weapons' damage
/// with both percentages, the expected share of doubles and criticals, the tap rate (at most one attack every
/// two fixed steps), and every equipped ally dealing the monsters' damage once per attack cycle.
/// </summary>
public static class DamageModel
{
    /// <summary>Attacks a second at most: one every two fixed steps of 0.02 s.</summary>
    public const double Max_Attack_Rate = 25;

    public readonly record struct Dps(double Taps, double Monsters)
    {
        public double Total => Taps + Monsters;
    }

    public static Dps Of(Build b, double tapsPerSecond)
    {
        double damage = 0, damagePer2 = 0, monDamage = 0;
        for (var s = 1; s <= b.weaponSlots && s <= b.weaponLevel.Length; s++)
        {
            damage += GameDataBase.CalculateWeaponPower(b.weaponLevel[s - 1], b.weaponCount[s - 1]);
        }
        foreach (var level in b.monsterLevels)
        {
            monDamage += GameDataBase.CalculateMonsterPower(level);
            damagePer2 += GameDataBase.CalculateMonsterBonusWeaponPower(level);
        }
        double Gem(int idx) => GameDataBase.CalculateGemUpgradeStatPoint(idx, b.gemLevel[idx - 1]);
        double MonGem(int idx) => GameDataBase.CalculateMonGemUpgradeStatPoint(idx, b.monGemLevel[idx - 1]);
        var hit = damage * (1 + Gem(1) * 0.01) * (1 + damagePer2 * 0.01);
        var critChance = Math.Clamp(Gem(4) * 0.01, 0, 1);
        var critFactor = 1 + critChance * (Gem(5) * 0.01);
        var doubleChance = Math.Clamp(Gem(2) * 0.01, 0, 1);
        var doubleFactor = 1 + doubleChance * (Gem(3) * 0.01);
        var rate = Math.Min(tapsPerSecond, Max_Attack_Rate);
        var taps = rate * hit * critFactor * doubleFactor;

        var allies = Math.Min(b.monsterLevels.Count, b.monsterSlots);
        var monHit = monDamage * (1 + MonGem(1) * 0.01);
        var monCrit = 1 + Math.Clamp(MonGem(3) * 0.01, 0, 1) * (MonGem(4) * 0.01);
        var cycle = Math.Max(MonGem(2), 0.02);
        var monsters = allies * monHit * monCrit / cycle;
        return new Dps(taps, monsters);
    }

    /// <summary>
    /// How much a fight of <paramref name="seconds"/> gains from the potions drunk at its start: the average
    /// factor on the whole damage (potion 1 attacks at the highest rate, potion 2 doubles the weapons' damage).
    /// </summary>
    public static double PotionFactor(Dps dps, double tapsPerSecond, double seconds, bool potion1, double time1, bool potion2, double time2)
    {
        if (dps.Total <= 0 || seconds <= 0)
        {
            return 1;
        }
        var rateGain = Max_Attack_Rate / Math.Max(Math.Min(tapsPerSecond, Max_Attack_Rate), 1e-9);
        var t1 = potion1 ? Math.Min(time1, seconds) : 0;
        var t2 = potion2 ? Math.Min(time2, seconds) : 0;
        var both = Math.Min(t1, t2);
        var only1 = t1 - both;
        var only2 = t2 - both;
        var none = seconds - both - only1 - only2;
        var tapFactor = (both * rateGain * 2 + only1 * rateGain + only2 * 2 + none) / seconds;
        return (dps.Taps * tapFactor + dps.Monsters) / dps.Total;
    }
}
