/*
 * Checks the stage formulas of GameDataBase: map, gold, gems and enemy health for normal and boss
 * stages, then the edges where maps wrap, gems stop growing and stage numbers reach zero or below.
 * Expected floats go through FloatAssert.Bits, so a change in the order or precision of the
 * arithmetic can fail a row even when the formula is equal on paper. The methods take a stage
 * number alone, so no profile is set up.
 */
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Rules;

public sealed class StageTableTests
{
    [Theory]
    [InlineData(1, 1, 50f, 10f, 52f)]
    [InlineData(10, 1, 185f, 12f, 2050f)]
    [InlineData(11, 2, 200f, 12f, 2712f)]
    [InlineData(100, 10, 1535f, 30f, 2000050f)]
    [InlineData(4950, 2, 74285f, 1000f, 242572591104f)]
    public void NormalStageRow(int stage, int map, float gold, float gems, float hp)
    {
        Assert.Equal(map, GameDataBase.GetNormalStageMapIdx(stage));
        FloatAssert.Bits(gold, GameDataBase.GetNormalStageGold(stage));
        FloatAssert.Bits(gems, GameDataBase.GetNormalStageGem(stage));
        FloatAssert.Bits(hp, GameDataBase.GetNormalStageEnemyHp(stage));
    }

    /// <summary>
    /// Boss health follows the normal-stage rule with the level in place of the stage: boss 2 has
    /// level 10, and 50 + 2·10³ = 2050, as for normal stage 10.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1, 85f, 100f, 300f)]
    [InlineData(2, 10, 1, 145f, 150f, 2050f)]
    [InlineData(5, 50, 3, 1525f, 300f, 250050f)]
    [InlineData(6, 80, 3, 3610f, 350f, 1024050f)]
    [InlineData(54, 2000, 10, 2009050f, 2750f, 15999526912f)]
    public void BossStageRow(int stage, int level, int map, float gold, float gems, float hp)
    {
        Assert.Equal(level, GameDataBase.GetBossLevel(stage));
        Assert.Equal(map, GameDataBase.GetBossStageMapIdx(stage));
        FloatAssert.Bits(gold, GameDataBase.GetBossStageGold(stage));
        FloatAssert.Bits(gems, GameDataBase.GetBossStageGem(stage));
        FloatAssert.Bits(hp, GameDataBase.GetBossStageEnemyHp(stage));
    }

    /// <summary>
    /// Ten stages share a map: 161 and 170 are both on 17, and 171 starts again at 1.
    /// </summary>
    [Theory]
    [InlineData(170, 17)]
    [InlineData(171, 1)]
    [InlineData(0, 17)]
    [InlineData(161, 17)]
    [InlineData(20, 2)]
    public void NormalStagesCycleOverSeventeenMaps(int stage, int map)
        => Assert.Equal(map, GameDataBase.GetNormalStageMapIdx(stage));

    [Theory]
    [InlineData(34, 17)]
    [InlineData(35, 1)]
    [InlineData(3, 2)]
    public void BossStagesCycleOverSeventeenMaps(int stage, int map)
        => Assert.Equal(map, GameDataBase.GetBossStageMapIdx(stage));

    /// <summary>
    /// The reward is 10 plus 2 for each full ten stages: 4949 gives 10 + 2·494 = 998.
    /// </summary>
    [Theory]
    [InlineData(4949, 998f)]
    [InlineData(4950, 1000f)]
    [InlineData(10000, 1000f)]
    public void GemRewardStopsAtAThousand(int stage, float gems)
        => FloatAssert.Bits(gems, GameDataBase.GetNormalStageGem(stage));

    /// <summary>
    /// At stage 1000 the closed form gives 2000000050, but rounding at each addition leads to
    /// 2000000128.
    /// </summary>
    [Theory]
    // the running single-precision sum, not the closed form 50 + 2n³
    [InlineData(256, 33554480f)]
    [InlineData(1000, 2000000128f)]
    [InlineData(10000, 2000136175616f)]
    [InlineData(0, 50f)]
    [InlineData(-3, 50f)]
    public void EnemyHealthIsARepeatedSinglePrecisionSum(int stage, float hp)
        => FloatAssert.Bits(hp, GameDataBase.GetNormalStageEnemyHp(stage));

    [Fact]
    public void BossStageZeroHasANegativeLevelAndTheFloorValues()
    {
        // Stage 0 extends the line of the late bosses, 40 levels a stage from 80 at stage 6: 80 -
        // 6·40 = -160.
        Assert.Equal(-160, GameDataBase.GetBossLevel(0));
        FloatAssert.Bits(50f, GameDataBase.GetBossStageGold(0));
        FloatAssert.Bits(50f, GameDataBase.GetBossStageEnemyHp(0));
    }

    [Fact]
    public void LastStages()
    {
        Assert.Equal(10000, GameDataBase.LastNormalStageNum());
        Assert.Equal(54, GameDataBase.LastBossStageNum());
    }
}
