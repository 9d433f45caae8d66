namespace Vexaldin.Game.Rules;

// The stat table: every upgrade of the profile added up. Each "+=" is one single-precision addition.
public sealed partial class GameDataBase
{
    /// <summary>
    /// A new table with all 22 stats in value order (walking it visits Damage to Potion2Power), built from
    /// the profile. The caller owns it; nothing is changed.
    /// </summary>
    public static Dictionary<StatType, float> GetAllStats() => GetAllStats(GameRecords.Current.Profile);

    /// <summary>The stat table of <paramref name="user"/> (<see cref="GetAllStats()"/>).</summary>
    public static Dictionary<StatType, float> GetAllStats(UserInfoDataBase user)
    {
        var stats = new Dictionary<StatType, float>(StatCount);
        for (var s = 0; s < StatCount; s++)
        {
            stats.Add((StatType)s, 0f);
        }

        // Only the slot's grade and count matter, not the weapon model it shows.
        for (var slot = 1; slot <= user.weaponSlotOpenLevel; slot++)
        {
            stats[StatType.Damage] += CalculateWeaponPower(user.GetWeaponUpgradeLevel(slot), user.GetWeaponUpgradeCount(slot));
        }

        for (var idx = 1; idx <= GemTrackStats.Length; idx++)
        {
            stats[GemTrackStats[idx - 1]] += CalculateGemUpgradeStatPoint(idx, user.GetGemUpgradeLevel(idx));
        }

        // Every collected monster counts, equipped or not.
        foreach (var row in user.monsterUpgradeLevels)
        {
            stats[StatType.MonDamage] += CalculateMonsterPower(row.level);
            stats[StatType.DamagePer2] += CalculateMonsterBonusWeaponPower(row.level);
        }

        for (var idx = 1; idx <= MonGemTrackStats.Length; idx++)
        {
            stats[MonGemTrackStats[idx - 1]] += CalculateMonGemUpgradeStatPoint(idx, user.GetMonGemUpgradeLevel(idx));
        }
        return stats;
    }

    /// <summary>Damage × (1 + DamagePer × 0.01) × (1 + DamagePer2 × 0.01), multiplied left to right in single precision.</summary>
    public static float CalculateTotalDamage(IReadOnlyDictionary<StatType, float> stats)
        => stats[StatType.Damage] * (1f + stats[StatType.DamagePer] * 0.01f) * (1f + stats[StatType.DamagePer2] * 0.01f);

    /// <summary>MonDamage × (1 + MonDamagePer × 0.01) × (1 + MonDamagePer2 × 0.01), the same way.</summary>
    public static float CalculateTotalMonsterDamage(IReadOnlyDictionary<StatType, float> stats)
        => stats[StatType.MonDamage] * (1f + stats[StatType.MonDamagePer] * 0.01f) * (1f + stats[StatType.MonDamagePer2] * 0.01f);

    public const int StatCount = 22;

    /// <summary>The stat each gem track raises; entry idx − 1 is track idx.</summary>
    public static readonly StatType[] GemTrackStats =
    {
        StatType.DamagePer,
        StatType.DoubleAttackPercent,
        StatType.DoubleAttackPower,
        StatType.CriticalAttackPercent,
        StatType.CriticalAttackPower,
        StatType.Potion1Time,
        StatType.Potion2Time,
        StatType.GoldBonusPer,
    };

    /// <summary>The stat each monster gem track raises; entry idx − 1 is track idx.</summary>
    public static readonly StatType[] MonGemTrackStats =
    {
        StatType.MonDamagePer,
        StatType.MonSpeed,
        StatType.MonCriticalPer,
        StatType.MonCriticalPower,
    };
}
