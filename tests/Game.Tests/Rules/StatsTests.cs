/*
 * Checks the table GameDataBase.GetAllStats builds from a profile, and the two totals calculated
 * from such a table. Most tests take a new UserInfoDataBase, change its upgrade lists directly and
 * read the stat that should move. Expected values go through FloatAssert.Bits, so the order and
 * precision of the arithmetic matter as well as the formula. The last test fills a table by hand
 * to check the total on its own.
 */
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Rules;

public sealed class StatsTests
{
    [Fact]
    public void ANewProfileGivesTheStartingTableInValueOrder()
    {
        var stats = GameDataBase.GetAllStats(new UserInfoDataBase());

        // Compares order as well as content: the keys must come out as the values 0 to 21, without
        // a gap.
        Assert.Equal(Enumerable.Range(0, 22).Select(i => (StatType)i), stats.Keys);
        var expected = new Dictionary<StatType, float>
        {
            [StatType.Damage] = 10f,
            [StatType.DoubleAttackPercent] = 3f,
            [StatType.DoubleAttackPower] = 100f,
            [StatType.CriticalAttackPercent] = 3f,
            [StatType.CriticalAttackPower] = 100f,
            [StatType.Potion1Time] = 10f,
            [StatType.Potion2Time] = 10f,
            [StatType.MonSpeed] = 10f,
            [StatType.MonCriticalPer] = 3f,
            [StatType.MonCriticalPower] = 100f,
        };
        foreach (var (stat, value) in stats)
        {
            // A stat missing from the expected table falls back to 0, so an unlisted stat that
            // starts at anything else fails here.
            FloatAssert.Bits(expected.GetValueOrDefault(stat), value);
        }
        FloatAssert.Bits(10f, GameDataBase.CalculateTotalDamage(stats));
        FloatAssert.Bits(0f, GameDataBase.CalculateTotalMonsterDamage(stats));
    }

    [Fact]
    public void OnlyOpenSlotsCountAndOnlyTheirGradeAndCountMatter()
    {
        var user = new UserInfoDataBase();
        user.weaponSlotOpenLevel = 3;
        // An open slot without upgrades adds 5, so three give 15.
        FloatAssert.Bits(15f, GameDataBase.GetAllStats(user)[StatType.Damage]);

        user.weaponsUpgradeLevels[0].level = 10;
        user.weaponsUpgradeLevels[0].count = 5;
        user.SetEquipWeapon(1, 3); // the shown model does not matter
        user.weaponsUpgradeLevels[7].level = 500; // slot 8 is still locked
        // Slot 1 at level 10 with a count of 5 gives 2208, and slots 2 and 3 still give 5 each.
        // Slot 8 lies past the open level of 3, so its level 500 adds nothing.
        FloatAssert.Bits(2208f + 5f + 5f, GameDataBase.GetAllStats(user)[StatType.Damage]);
    }

    /// <summary>
    /// Monster 1 is added once and monster 2 three times, with one equip call. With no
    /// MonDamagePer, the monster total equals the plain 2100; the 4 percent in DamagePer2 lifts the
    /// starting damage of 10 to 10.4.
    /// </summary>
    [Fact]
    public void EveryCollectedMonsterCountsEquippedOrNot()
    {
        var user = new UserInfoDataBase();
        user.AddMonsterUpgradeLevel(1);
        for (var i = 0; i < 3; i++)
        {
            user.AddMonsterUpgradeLevel(2);
        }
        user.EquipMonster(1, 2);
        var stats = GameDataBase.GetAllStats(user);
        FloatAssert.Bits(2100f, stats[StatType.MonDamage]);
        FloatAssert.Bits(4f, stats[StatType.DamagePer2]);
        FloatAssert.Bits(2100f, GameDataBase.CalculateTotalMonsterDamage(stats));
        FloatAssert.Bits(10.4f, GameDataBase.CalculateTotalDamage(stats));
    }

    /// <summary>
    /// Tracks count from 1 and the list from 0. The level's gain is added to the starting value:
    /// track 2 at level 4 gives 3 + 4 = 7, track 6 gives 10 + 4 × 5 = 30, and track 8 at level 3
    /// gives 3 × 2.5 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(1, 4, StatType.DamagePer, 10f)]
    [InlineData(2, 4, StatType.DoubleAttackPercent, 7f)]
    [InlineData(3, 4, StatType.DoubleAttackPower, 104f)]
    [InlineData(4, 4, StatType.CriticalAttackPercent, 7f)]
    [InlineData(5, 4, StatType.CriticalAttackPower, 104f)]
    [InlineData(6, 4, StatType.Potion1Time, 30f)]
    [InlineData(7, 4, StatType.Potion2Time, 30f)]
    [InlineData(8, 3, StatType.GoldBonusPer, 7.5f)]
    public void EachGemTrackRaisesItsStat(int track, int level, StatType stat, float value)
    {
        var user = new UserInfoDataBase();
        user.gemUpgradeLevels[track - 1].level = level;
        FloatAssert.Bits(value, GameDataBase.GetAllStats(user)[stat]);
    }

    /// <summary>
    /// The speed track is the one here that lowers its stat: ten levels take MonSpeed from 10 to 9,
    /// which is 0.1 a level.
    /// </summary>
    [Theory]
    [InlineData(1, 3, StatType.MonDamagePer, 7.5f)]
    [InlineData(3, 4, StatType.MonCriticalPer, 7f)]
    [InlineData(4, 4, StatType.MonCriticalPower, 104f)]
    [InlineData(2, 10, StatType.MonSpeed, 9f)]
    public void EachMonsterGemTrackRaisesItsStat(int track, int level, StatType stat, float value)
    {
        var user = new UserInfoDataBase();
        user.monsterGemUpgradeLevels[track - 1].level = level;
        FloatAssert.Bits(value, GameDataBase.GetAllStats(user)[stat]);
    }

    /// <summary>
    /// On paper 10 - 80 × 0.1 is 2, but the expected result is the nearest float below 2.
    /// Reordering the calculation or widening it to double can change that last bit and fail here.
    /// </summary>
    [Fact]
    public void MonsterSpeedTrackAtEightyIsJustBelowTwoSeconds()
    {
        var user = new UserInfoDataBase();
        user.monsterGemUpgradeLevels[1].level = 80;
        FloatAssert.Bits(MathF.BitDecrement(2f), GameDataBase.GetAllStats(user)[StatType.MonSpeed]);
    }

    [Fact]
    public void EachCallBuildsANewTableAndChangesNothing()
    {
        var user = new UserInfoDataBase();
        var first = GameDataBase.GetAllStats(user);
        // Writes into the returned table; the next call must still give 10, so no table may be
        // cached and handed out twice.
        first[StatType.Damage] = 999f;
        Assert.NotSame(first, GameDataBase.GetAllStats(user));
        FloatAssert.Bits(10f, GameDataBase.GetAllStats(user)[StatType.Damage]);
        Assert.Empty(user.monsterUpgradeLevels);
    }

    /// <summary>
    /// The two percentages multiply each other: 100 × 1.5 × 1.2 = 180. Adding them first would give
    /// 170.
    /// </summary>
    [Fact]
    public void TotalDamageMultipliesBothFactorsInSinglePrecision()
    {
        var stats = Enum.GetValues<StatType>().ToDictionary(s => s, _ => 0f);
        stats[StatType.Damage] = 100f;
        stats[StatType.DamagePer] = 50f;
        stats[StatType.DamagePer2] = 20f;
        FloatAssert.Bits(180f, GameDataBase.CalculateTotalDamage(stats));
    }
}
