/*
 * Pins the balance formulas of GameDataBase to worked values: costs, powers, success chances, slot
 * prices and level caps. The methods under test are static, so no platform, scene or loaded table
 * is needed. Floats go through FloatAssert.Bits, so even a change in the order of arithmetic can
 * fail a row. Rows at zero, at the caps and just outside the valid idx or slot range fix what
 * those inputs return.
 */
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Rules;

public sealed class EconomyTests
{
    /// <summary>
    /// With total level n = 10 * level - 9 + count, the rows fit 10 + n(n+1)/2 + n(level-1). Level
    /// 2, count 0 has n = 11 and costs 10 + 66 + 11 = 87. Level 1, count 10 also has n = 11 but
    /// costs 76, because the last term depends on the level.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 11f)]
    [InlineData(1, 1, 13f)]
    [InlineData(1, 9, 65f)]
    [InlineData(1, 10, 76f)]
    [InlineData(2, 0, 87f)]
    [InlineData(10, 5, 5530f)]
    [InlineData(504, 10, 15243994f)]
    [InlineData(0, 0, 10f)] // total level −9: nothing is added
    public void WeaponUpgradeCost(int level, int count, float cost)
        => FloatAssert.Bits(cost, GameDataBase.CalculateWeaponUpgradeCost(level, count));

    /// <summary>
    /// The rows fit (3 + 2 * level) times the total level: level 10, count 5 gives 23 * 96 = 2208.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5f)]
    [InlineData(1, 10, 55f)]
    [InlineData(2, 0, 77f)]
    [InlineData(10, 5, 2208f)]
    public void WeaponPower(int level, int count, float power)
        => FloatAssert.Bits(power, GameDataBase.CalculateWeaponPower(level, count));

    /// <summary>
    /// The rows fit 5 plus one for every five whole levels: 504 / 5 is 100 after truncation, giving
    /// 105.
    /// </summary>
    [Theory]
    [InlineData(1, 5f)]
    [InlineData(5, 6f)]
    [InlineData(504, 105f)]
    public void WeaponGradeUpCost(int level, float cost)
        => FloatAssert.Bits(cost, GameDataBase.CalculateWeaponGradeUpCost(level));

    /// <summary>
    /// The chance rows fit 35 + 35 * level², the potion rows 20 + 20 * level + level². At level 10
    /// that is 3535 and 320.
    /// </summary>
    [Theory]
    [InlineData(0, 35f, 20f)]
    [InlineData(1, 70f, 41f)]
    [InlineData(2, 175f, 64f)]
    [InlineData(10, 3535f, 320f)]
    public void GemCostOfTheChanceAndPotionTracks(int level, float chanceTrack, float potionTrack)
    {
        FloatAssert.Bits(chanceTrack, GameDataBase.CalculateGemUpgradeCost(2, level));
        FloatAssert.Bits(chanceTrack, GameDataBase.CalculateGemUpgradeCost(4, level));
        FloatAssert.Bits(potionTrack, GameDataBase.CalculateGemUpgradeCost(6, level));
        FloatAssert.Bits(potionTrack, GameDataBase.CalculateGemUpgradeCost(7, level));
    }

    /// <summary>
    /// From level 1 the rows fit 1000 + level²(level-1)/2, so level 10 gives 1000 + 450. Near 499
    /// million neighbouring floats are 32 apart, so the last digits of the two largest literals are
    /// rounded, and the result must land on the same float.
    /// </summary>
    [Theory]
    [InlineData(1, 1000f)]
    [InlineData(2, 1002f)]
    [InlineData(3, 1009f)]
    [InlineData(10, 1450f)]
    [InlineData(100, 496000f)]
    [InlineData(999, 498003499f)]
    [InlineData(1000, 499501000f)]
    [InlineData(0, 1000f)]
    public void MonsterUpgradeCost(int level, float cost)
        => FloatAssert.Bits(cost, GameDataBase.CalculateMonsterUpgradeCost(level));

    /// <summary>
    /// Power grows by a flat 50 per level above the first: 1000 + 9 * 50 = 1450.
    /// </summary>
    [Theory]
    [InlineData(1, 1000f)]
    [InlineData(10, 1450f)]
    [InlineData(1000, 50950f)]
    public void MonsterPower(int level, float power)
        => FloatAssert.Bits(power, GameDataBase.CalculateMonsterPower(level));

    /// <summary>
    /// Same shape as the gem chance track but with 25 as the base and factor: 25 + 25 * 10² = 2525.
    /// </summary>
    [Theory]
    [InlineData(0, 25f)]
    [InlineData(1, 50f)]
    [InlineData(2, 125f)]
    [InlineData(10, 2525f)]
    public void MonsterGemCostOfTheCriticalTrack(int level, float cost)
        => FloatAssert.Bits(cost, GameDataBase.CalculateMonGemUpgradeCost(3, level));

    [Fact]
    public void MonsterSpeedAtItsCapIsTheFloatJustBelowTwo()
    {
        FloatAssert.Bits(10f, GameDataBase.CalculateMonGemUpgradeStatPoint(2, 0));
        FloatAssert.Bits(9f, GameDataBase.CalculateMonGemUpgradeStatPoint(2, 10));
        // Speed drops by 0.1 per level, which a float cannot hold exactly, so 80 levels end one
        // step below 2. Comparing with 2f would fail.
        FloatAssert.Bits(MathF.BitDecrement(2f), GameDataBase.CalculateMonGemUpgradeStatPoint(2, 80));
    }

    /// <summary>
    /// The rows fit 10000 + 500 * count²: two upgrades give 10000 + 2000.
    /// </summary>
    [Theory]
    [InlineData(0, 10000f)]
    [InlineData(1, 10500f)]
    [InlineData(2, 12000f)]
    [InlineData(10, 60000f)]
    public void PercentUpgradeCost(int count, float cost)
        => FloatAssert.Bits(cost, GameDataBase.CalculatePercentUpgradeCost(count));

    /// <summary>
    /// The chance is 80 - 7 * level, held at 10 from level 10 on; level 11 would otherwise give 3.
    /// </summary>
    [Theory]
    [InlineData(0, 80f)]
    [InlineData(1, 73f)]
    [InlineData(5, 45f)]
    [InlineData(10, 10f)]
    [InlineData(11, 10f)]
    [InlineData(100, 10f)]
    public void PercentSuccessChanceNeverFallsBelowTen(int level, float percent)
        => FloatAssert.Bits(percent, GameDataBase.CalculatePercentUpgradePercent(level));

    /// <summary>
    /// The rows sit at the edges of the idx groups: 2 and 5 share one value, 6 and 8 another, and 1
    /// stands alone.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 150f)]
    [InlineData(2, 3, 15f)]
    [InlineData(5, 3, 15f)]
    [InlineData(6, 3, 60f)]
    [InlineData(8, 3, 60f)]
    public void PercentUpgradeStatPoint(int idx, int level, float point)
        => FloatAssert.Bits(point, GameDataBase.CalculatePercentUpgradeStatPoint(idx, level));

    /// <summary>
    /// Slots 1 and 2 cost nothing, and so does slot 9, one past the last priced slot. A price of 0
    /// therefore does not by itself show that a slot exists.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 0f)]
    [InlineData(3, 50f)]
    [InlineData(4, 300f)]
    [InlineData(5, 900f)]
    [InlineData(6, 1500f)]
    [InlineData(7, 3000f)]
    [InlineData(8, 5000f)]
    [InlineData(9, 0f)]
    public void WeaponSlotPrices(int slot, float price)
        => FloatAssert.Bits(price, GameDataBase.CalculateWeaponSlotPurchaseCost(slot));

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 150f)]
    [InlineData(4, 900f)]
    [InlineData(5, 2000f)]
    [InlineData(6, 0f)]
    public void MonsterSlotPrices(int slot, float price)
        => FloatAssert.Bits(price, GameDataBase.CalculateMonsterSlotPurchaseCost(slot));

    // idx → cost and stat point at level 4, cap
    [Theory]
    [InlineData(1, 25f, 10f, 500)]
    [InlineData(2, 595f, 7f, 35)]
    [InlineData(3, 25f, 104f, 100)]
    [InlineData(4, 595f, 7f, 35)]
    [InlineData(5, 25f, 104f, 100)]
    [InlineData(6, 116f, 30f, 60)]
    [InlineData(7, 116f, 30f, 60)]
    [InlineData(8, 25f, 10f, 500)]
    [InlineData(9, 0f, 0f, 0)]
    [InlineData(0, 0f, 0f, 0)]
    public void GemTracks(int idx, float costAt4, float pointAt4, int max)
    {
        FloatAssert.Bits(costAt4, GameDataBase.CalculateGemUpgradeCost(idx, 4));
        FloatAssert.Bits(pointAt4, GameDataBase.CalculateGemUpgradeStatPoint(idx, 4));
        Assert.Equal(max, GameDataBase.MaxGemUpgradeLevel(idx));
    }

    /// <summary>
    /// The idx numbering differs from GemTracks: the track with 7 points at level 4 and a cap of 35
    /// is idx 3 here, but 2 and 4 there. An idx cannot be carried from one family of methods to the
    /// other.
    /// </summary>
    [Theory]
    [InlineData(1, 25f, 10f, 500)]
    [InlineData(2, 50f, 9.6f, 80)]
    [InlineData(3, 425f, 7f, 35)]
    [InlineData(4, 25f, 104f, 100)]
    [InlineData(5, 0f, 0f, 0)]
    public void MonsterGemTracks(int idx, float costAt4, float pointAt4, int max)
    {
        FloatAssert.Bits(costAt4, GameDataBase.CalculateMonGemUpgradeCost(idx, 4));
        FloatAssert.Bits(pointAt4, GameDataBase.CalculateMonGemUpgradeStatPoint(idx, 4));
        Assert.Equal(max, GameDataBase.MaxMonGemUpgradeLevel(idx));
    }

    [Fact]
    public void FixedPricesAndCaps()
    {
        FloatAssert.Bits(10f, GameDataBase.CalculateGemUpgradePotionCost(6, 0));
        FloatAssert.Bits(12f, GameDataBase.CalculateGemUpgradePotionCost(7, 1));
        FloatAssert.Bits(200f, GameDataBase.GetPercentUpgradeCountResetCost());
        FloatAssert.Bits(200f, GameDataBase.CalculateRandomUpgradeCost());
        FloatAssert.Bits(3f, GameDataBase.CalculateMonsterBonusWeaponPower(3));
        // The step to weapon level 2 starts at total level 11, the n used in the weapon cost and
        // power rows.
        FloatAssert.Bits(11f, GameDataBase.CalculateWeaponTotalLevel(2, 0));
        Assert.Equal(504, GameDataBase.MaxWeaponIdx());
        Assert.Equal(54, GameDataBase.MaxMonsterIdx());
        Assert.Equal(1000, GameDataBase.MaxMonsterUpgrade());
        Assert.Equal(100, GameDataBase.MaxPercentUpgradeLevel(1));
        Assert.Equal(100, GameDataBase.MaxRandomUpgradeDamageLevel());
    }
}
