namespace Vexaldin.Game.Rules;

// Prices and effects of every upgrade. Integer parts are computed in 32 bits and converted once; the sums
// of the form a + level × b are repeated single-precision additions. Both are part of the balance.
public sealed partial class GameDataBase
{
    // ---- weapons ----

    public static int MaxWeaponIdx() => 504;

    /// <summary>Gems for weapon slot idx; the first two slots are open from the start and cost nothing.</summary>
    public static float CalculateWeaponSlotPurchaseCost(int idx) => idx switch
    {
        3 => 50f,
        4 => 300f,
        5 => 900f,
        6 => 1500f,
        7 => 3000f,
        8 => 5000f,
        _ => 0f,
    };

    public static float CalculateWeaponGradeUpCost(int level) => (float)(int)MathF.Floor(level / 5f) + 5f;

    /// <summary>The slot's upgrade count over all grades: 10 per grade plus this grade's gold upgrades.</summary>
    public static float CalculateWeaponTotalLevel(int level, int count) => 10 * level + count - 9;

    /// <summary>Gold for the next upgrade: 10 + Σ (level + i) for i below the total level.</summary>
    public static float CalculateWeaponUpgradeCost(int level, int count)
    {
        var n = CalculateWeaponTotalLevel(level, count);
        var sum = 10;
        for (var i = 0; i < n; i++)
        {
            sum += level + i;
        }
        return sum;
    }

    public static float CalculateWeaponPower(int level, int count)
        => (float)(2 * level + 3) * (float)(10 * level + count - 9);

    // ---- gem tracks (idx 1 to 8) ----

    public static float CalculateGemUpgradeCost(int idx, int level) => idx switch
    {
        1 or 3 or 5 or 8 => (float)(5 * level) + 5f,
        2 or 4 => RepeatAdd(35f, 35 * level, level),
        6 or 7 => level < 1 ? 20f : RepeatAdd(20f, level + 20, level),
        _ => 0f,
    };

    public static float CalculateGemUpgradeStatPoint(int idx, int level) => idx switch
    {
        1 or 8 => (float)level * 2.5f,
        2 or 4 => (float)level + 3f,
        3 or 5 => (float)level + 100f,
        6 or 7 => (float)(5 * level) + 10f,
        _ => 0f,
    };

    public static int MaxGemUpgradeLevel(int idx) => idx switch
    {
        1 => 500,
        2 => 35,
        3 => 100,
        4 => 35,
        5 => 100,
        6 => 60,
        7 => 60,
        8 => 500,
        _ => 0,
    };

    /// <summary>Gems for a potion; level is gem track 6 for the first potion and track 7 for the second.</summary>
    public static float CalculateGemUpgradePotionCost(int idx, int level) => 2 * level + 10;

    // ---- ally monsters ----

    public static int MaxMonsterIdx() => 54;

    public static int MaxMonsterUpgrade() => 1000;

    public static float CalculateMonsterSlotPurchaseCost(int idx) => idx switch
    {
        3 => 150f,
        4 => 900f,
        5 => 2000f,
        _ => 0f,
    };

    /// <summary>1000 + level × (0 + 1 + … + (level − 1)), all in 32-bit integers.</summary>
    public static float CalculateMonsterUpgradeCost(int level)
    {
        if (level < 1)
        {
            return 1000f;
        }
        var sum = 0;
        for (var i = 0; i < level; i++)
        {
            sum += i;
        }
        return 1000 + level * sum;
    }

    public static float CalculateMonsterPower(int level) => 50 * level + 950;

    public static float CalculateMonsterBonusWeaponPower(int level) => level;

    // ---- monster gem tracks (idx 1 to 4) ----

    public static float CalculateMonGemUpgradeCost(int idx, int level) => idx switch
    {
        1 or 4 => (float)(5 * level) + 5f,
        2 => (float)(10 * level) + 10f,
        3 => RepeatAdd(25f, 25 * level, level),
        _ => 0f,
    };

    public static float CalculateMonGemUpgradeStatPoint(int idx, int level) => idx switch
    {
        1 => (float)level * 2.5f,
        2 => MonSpeedPoint(level),
        3 => (float)level + 3f,
        4 => (float)level + 100f,
        _ => 0f,
    };

    public static int MaxMonGemUpgradeLevel(int idx) => idx switch
    {
        1 => 500,
        2 => 80,
        3 => 35,
        4 => 100,
        _ => 0,
    };

    // ---- percent and random upgrades ----

    /// <summary>Gold for the next attempt; count is the number of attempts made.</summary>
    public static float CalculatePercentUpgradeCost(int count) => RepeatAdd(10000f, 500 * count, count);

    /// <summary>The success chance in percent: 80 − 7 per level, never below 10.</summary>
    public static float CalculatePercentUpgradePercent(int level) => MathF.Max(80f - (float)(7 * level), 10f);

    public static float CalculatePercentUpgradeStatPoint(int idx, int level) => idx switch
    {
        1 => 50 * level,
        >= 6 => 20 * level,
        _ => 5 * level,
    };

    public static int MaxPercentUpgradeLevel(int idx) => 100;

    public static float GetPercentUpgradeCountResetCost() => 200f;

    public static float CalculateRandomUpgradeCost() => 200f;

    public static int MaxRandomUpgradeDamageLevel() => 100;

    /// <summary>start + step added times times, each addition rounded to single precision.</summary>
    private static float RepeatAdd(float start, int step, int times)
    {
        var value = start;
        var b = (float)step;
        for (var i = 0; i < times; i++)
        {
            value += b;
        }
        return value;
    }

    /// <summary>
    /// 10 − 0.1 × level with the product kept exact and rounded once with the sum (a fused multiply-add), as
    /// the balance was tuned: level 80 gives the float just below 2, where two separate roundings give 2.
    /// </summary>
    private static float MonSpeedPoint(int level) => MathF.FusedMultiplyAdd(level, -0.1f, 10f);
}
