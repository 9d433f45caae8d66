/*
 * Drives a BattleSession by hand and checks both what its calls return and what they write into
 * the player's two data objects. xUnit builds a new instance of the class for each test case, so
 * the session and its data start fresh. The usual path is Fighting, then Step to let time pass and
 * Decide to settle the fight. Decide leaves the state at End, so a test that wants another fight
 * must first put it back to Play.
 */
using Vexaldin.Game.Battle;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Battle;

/// <summary>The battle's rules on their own: no scene, no platform, a clock that only these tests move.</summary>
public sealed class BattleSessionTests
{
    private const float Dt = 0.02f;

    private readonly UserInfoDataBase user = new();
    private readonly UserBattleDataBase progress = new();
    private readonly BattleSession battle;

    public BattleSessionTests()
    {
        // The two times differ so that a mix-up of the potions shows; tests that need other stats
        // add to this dictionary or replace it.
        battle = new BattleSession(() => user, () => progress)
        {
            Stats = new Dictionary<StatType, float> { [StatType.Potion1Time] = 30f, [StatType.Potion2Time] = 20f },
        };
    }

    /// <summary>
    /// Mode and selected stage go in before Start, which reads them; wave and state go in after it,
    /// because Start resets them to 1 and Wait.
    /// </summary>
    private void Fighting(BattleModeType mode, int stage, int wave)
    {
        battle.Mode = mode;
        progress.lateSelectNormalStageNum = progress.lateSelectBossStageNum = stage;
        battle.Start();
        battle.WaveNum = wave;
        battle.State = BattleStateType.Play;
    }

    // runs the limit out in normal mode: the field boss fails
    private void FailFieldBoss()
    {
        battle.State = BattleStateType.Play;
        // Shorter than one Dt, so a single Step runs it out.
        battle.SetLimit(true, 0.01f);
        Assert.Equal(BattleTick.LimitExpired, battle.Step(Dt));
        battle.Decide(false);
    }

    /// <summary>
    /// Stage 1 pays 50 gold in normal mode and 85 in boss mode; a bonus of 10 percent turns 50 into
    /// 55. Winning wave 10 of a normal stage or wave 4 of a boss stage leads to stage 2, and a
    /// first clear adds 10 gems, or 100 gems and monster 1. The normal clear returns to wave 1,
    /// while the boss clear leaves the wave at 5, one past its last.
    /// </summary>
    [Theory]
    [InlineData(BattleModeType.Normal, 1, 1, false, 0f, 1, 2, FollowUp.WaveClear, 50f, 0f, 0)]
    [InlineData(BattleModeType.Normal, 1, 1, false, 10f, 1, 2, FollowUp.WaveClear, 55f, 0f, 0)]
    [InlineData(BattleModeType.Normal, 1, 10, false, 0f, 2, 1, FollowUp.StageClear, 50f, 10f, 0)]
    [InlineData(BattleModeType.Normal, 1, 10, true, 0f, 2, 1, FollowUp.StageClear, 50f, 0f, 0)]
    [InlineData(BattleModeType.Boss, 1, 2, false, 0f, 1, 3, FollowUp.WaveClear, 85f, 0f, 0)]
    [InlineData(BattleModeType.Boss, 1, 4, false, 0f, 2, 5, FollowUp.LastStageClear, 85f, 100f, 1)]
    [InlineData(BattleModeType.Boss, 1, 4, true, 0f, 2, 5, FollowUp.LastStageClear, 85f, 0f, 0)]
    public void AWonWavePaysItsGoldAndAFirstClearItsGemsAndMonster(
        BattleModeType mode, int stage, int wave, bool clearedBefore, float goldBonus,
        int stageAfter, int waveAfter, FollowUp next, float gold, float gems, int monster)
    {
        Fighting(mode, stage, wave);
        battle.Stats[StatType.GoldBonusPer] = goldBonus;
        if (clearedBefore)
        {
            progress.AddClearNormalList(stage);
            progress.AddClearBossList(stage);
        }

        var outcome = battle.Decide(true);

        Assert.Equal(new FightOutcome(true, true, gold, gems > 0f, gems, monster, next), outcome);
        Assert.True(outcome.Save);
        Assert.Equal((stageAfter, waveAfter, BattleStateType.End), (battle.StageNum, battle.WaveNum, battle.State));
        Assert.Equal((gold, gems), (user.gold, user.gem));
        // A repeated boss clear starts with the stage listed as cleared but the monster not owned,
        // and it must stay that way.
        Assert.Equal(monster != 0, user.IsCollectedMonster(1));
        var cleared = mode == BattleModeType.Boss ? progress.clearBossList : progress.clearNormalStageList;
        // A stage enters the list when its last wave is won, which shows here as a changed stage
        // number.
        Assert.Equal(clearedBefore || stageAfter != stage, cleared.Contains(stage));
        var lateSelect = mode == BattleModeType.Boss ? progress.lateSelectBossStageNum : progress.lateSelectNormalStageNum;
        var highest = mode == BattleModeType.Boss ? progress.highestBossStage : progress.highestNormalStage;
        Assert.Equal((stageAfter, stageAfter), (lateSelect, highest));
    }

    [Fact]
    public void ReplayingAnOlderBossStageLeavesTheOfferedBossStageAsItWas()
    {
        // Clearing stage 2 with 5 already reached moves the running session to 3, but the saved
        // selection stays at 2 and the highest at 5.
        progress.highestBossStage = 5;
        Fighting(BattleModeType.Boss, 2, 4);
        battle.Decide(true);
        Assert.Equal((3, 2, 5), (battle.StageNum, progress.lateSelectBossStageNum, progress.highestBossStage));
    }

    /// <summary>
    /// A clear at the top stage number of a mode cannot move on, so the stage stays; normal mode
    /// then reports LastStageClear where a lower stage gives StageClear.
    /// </summary>
    [Theory]
    [InlineData(BattleModeType.Normal, 10000, 10)]
    [InlineData(BattleModeType.Boss, 54, 4)]
    public void AtTheLastStageNumberAClearedStageIsPlayedAgain(BattleModeType mode, int last, int wave)
    {
        Fighting(mode, last, wave);
        var outcome = battle.Decide(true);
        Assert.Equal(FollowUp.LastStageClear, outcome.Next);
        Assert.Equal(last, battle.StageNum);
    }

    /// <summary>
    /// Losing normal wave 10 is still answered with WaveClear and leads back to wave 1 of the
    /// stage; a lost boss stage gives StageLose and keeps its wave number.
    /// </summary>
    [Theory]
    [InlineData(BattleModeType.Normal, 10, FollowUp.WaveClear, 1)]
    [InlineData(BattleModeType.Boss, 2, FollowUp.StageLose, 2)]
    public void ALostFightPaysAndSavesNothing(BattleModeType mode, int wave, FollowUp next, int waveAfter)
    {
        Fighting(mode, 3, wave);
        var outcome = battle.Decide(false);
        Assert.Equal(new FightOutcome(true, false, 0f, false, 0f, 0, next), outcome);
        Assert.False(outcome.Save);
        Assert.Equal(waveAfter, battle.WaveNum);
        Assert.Equal((0f, 0f), (user.gold, user.gem));
        Assert.Empty(progress.clearNormalStageList);
        Assert.Empty(progress.clearBossList);
    }

    [Fact]
    public void AFightIsDecidedOnce()
    {
        Fighting(BattleModeType.Normal, 1, 10);
        battle.SetLimit(true, 15f);
        battle.Decide(true);
        Assert.False(battle.IsLimitBattle);
        // The state is End by now, so further calls return the default outcome whichever result
        // they pass, and the totals below hold one payment and one stage move.
        Assert.Equal(default, battle.Decide(true));
        Assert.Equal(default, battle.Decide(false));
        Assert.Equal((50f, 10f, 2, 1), (user.gold, user.gem, battle.StageNum, battle.WaveNum));
    }

    [Fact]
    public void AFailedFieldBossLoopsTheStageWithoutItUntilARetry()
    {
        Fighting(BattleModeType.Normal, 3, 10);
        battle.SetLimit(true, 15f);
        var steps = 0;
        // Step returns flags, so the expiry is masked out of the value. The expiring step is not
        // counted: 15 s at 0.02 s gives about 750, and the range below leaves room for float
        // rounding.
        while ((battle.Step(Dt) & BattleTick.LimitExpired) == 0)
        {
            steps++;
            Assert.True(battle.LimitTime > 0f);
        }
        Assert.InRange(steps * Dt, 14.9f, 15.05f);
        // Step itself marks the field boss as failed, before Decide is called.
        Assert.True(battle.BossFailed);
        Assert.Equal((false, 0f), (battle.IsLimitBattle, battle.LimitTime));

        Assert.Equal(FollowUp.WaveClear, battle.Decide(false).Next);
        var waves = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            waves.Add(battle.WaveNum);
            battle.State = BattleStateType.Play;
            Assert.Equal(FollowUp.WaveClear, battle.Decide(true).Next);
        }
        // While BossFailed is set, a win on wave 9 leads back to 1 instead of 10, so twelve wins
        // do not clear the stage.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 1, 2, 3 }, waves);
        Assert.Equal(3, battle.StageNum);
        Assert.Empty(progress.clearNormalStageList);

        // The last win left the session on wave 4, so the grade below shows that RetryBoss brings
        // the boss wave back without waiting for the loop.
        battle.RetryBoss();
        Assert.False(battle.BossFailed);
        Assert.Equal(MonsterGradeType.FieldBoss, battle.WaveGrade);
    }

    [Fact]
    public void ABossStageWaveThatRunsOutOfTimeLeavesNoFailedFieldBoss()
    {
        Fighting(BattleModeType.Boss, 3, 2);
        // Outlasts the first step of 0.02 s and runs out in the second.
        battle.SetLimit(true, 0.03f);
        battle.Step(Dt);
        Assert.Equal(BattleTick.LimitExpired, battle.Step(Dt));
        Assert.False(battle.BossFailed);
        Assert.Equal(FollowUp.StageLose, battle.Decide(false).Next);
    }

    [Theory]
    [InlineData(BattleStateType.Wait)]
    [InlineData(BattleStateType.Pause)]
    [InlineData(BattleStateType.End)]
    public void OutsidePlayNeitherTheLimitNorThePotionsCount(BattleStateType state)
    {
        user.gem = 100f;
        Fighting(BattleModeType.Normal, 1, 10);
        battle.UsePotion(battle.Potion1);
        battle.UsePotion(battle.Potion2);
        battle.SetLimit(true, 15f);
        battle.State = state;
        // 2000 steps make 40 s, longer than the limit and either potion, so a clock that ran in
        // the wrong state would reach its end.
        for (var i = 0; i < 2000; i++)
        {
            Assert.Equal(BattleTick.None, battle.Step(Dt));
        }
        Assert.Equal((15f, 30f, 20f), (battle.LimitTime, battle.Potion1.Left, battle.Potion2.Left));
    }

    /// <summary>
    /// Potion 1 takes its price from track 6 and potion 2 from track 7, held at index 5 and 6 of
    /// the upgrade levels.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 30f)]
    [InlineData(2, 7, 20f)]
    public void APotionIsPricedByItsOwnTrackRunsForItsOwnTimeAndIsReadyAgainAtOnce(int n, int track, float seconds)
    {
        var potion = n == 1 ? battle.Potion1 : battle.Potion2;
        var other = n == 1 ? battle.Potion2 : battle.Potion1;
        user.gemUpgradeLevels[track - 1].level = 2; // 14 gems; the other track stays at level 0
        user.gem = 13f;
        battle.State = BattleStateType.Play;
        Assert.Equal((14f, 10f), (battle.PotionCost(potion), battle.PotionCost(other)));
        Assert.Equal(PotionUse.TooFewGems, battle.UsePotion(potion));
        Assert.Equal((13f, false), (user.gem, potion.Active));

        user.gem = 30f;
        // 30 less 14 leaves 16; the second call finds the potion running and charges nothing.
        Assert.Equal(PotionUse.Used, battle.UsePotion(potion));
        Assert.Equal(PotionUse.Running, battle.UsePotion(potion));
        Assert.Equal((16f, true, seconds, seconds), (user.gem, potion.Active, potion.Duration, potion.Left));
        Assert.False(other.Active);

        battle.Stats[potion.Kind.TimeStat] = 45f; // a longer time bought meanwhile serves the next use
        var ended = n == 1 ? BattleTick.Potion1Ended : BattleTick.Potion2Ended;
        // The loop stops on the ending step without counting it, hence the start at 1. Potion 1
        // needs about 1500 steps, potion 2 about 1000.
        var steps = 1;
        while (battle.Step(Dt) != ended)
        {
            steps++;
        }
        Assert.InRange(steps * Dt, seconds - 0.05f, seconds + 0.05f);
        // The run kept its old time; the 45 s show in Duration once it has ended.
        Assert.Equal((false, 45f, 0f), (potion.Active, potion.Duration, potion.Left));
        Assert.Equal(PotionUse.Used, battle.UsePotion(potion));
    }

    [Fact]
    public void InitLeavesARunningPotionAloneAndReadsAReadyOneAgain()
    {
        user.gem = 10f;
        battle.UsePotion(battle.Potion1);
        battle.Stats[StatType.Potion1Time] = 60f;
        battle.Stats[StatType.Potion2Time] = 60f;
        // Potion 1 is running and keeps the 30 s it was started with; potion 2 is ready, so its
        // Duration takes the new 60 s.
        battle.InitPotion(battle.Potion1);
        battle.InitPotion(battle.Potion2);
        Assert.Equal((true, 30f, 30f), (battle.Potion1.Active, battle.Potion1.Duration, battle.Potion1.Left));
        Assert.Equal(60f, battle.Potion2.Duration);
    }

    [Theory]
    [InlineData(BattleModeType.Normal, true, true)] // leaving a running field boss fails it
    [InlineData(BattleModeType.Normal, false, false)]
    [InlineData(BattleModeType.Boss, true, false)] // a boss stage's own limit does not count
    public void ChoosingABossStageDuringAFieldBossFailsIt(BattleModeType running, bool limited, bool failed)
    {
        Fighting(running, 4, 10);
        if (limited)
        {
            battle.SetLimit(true, 10f);
        }
        // Start is not called after this, so ChangeStage has to judge by the mode still running,
        // not by the one just chosen.
        battle.Mode = BattleModeType.Boss;
        battle.ChangeStage();
        Assert.Equal(failed, battle.BossFailed);
        Assert.False(battle.IsLimitBattle);
    }

    [Fact]
    public void ChoosingANormalStageClearsAFailedFieldBoss()
    {
        Fighting(BattleModeType.Normal, 4, 10);
        // Mode stays Normal through the failure, so the ChangeStage below acts as the choice of a
        // normal stage.
        FailFieldBoss();
        Assert.True(battle.BossFailed);
        battle.ChangeStage();
        Assert.False(battle.BossFailed);
    }

    [Fact]
    public void ABattleStartsAtTheLastSelectedStageOfItsModeAndDropsTheOlderOne()
    {
        progress.lateSelectNormalStageNum = 12;
        progress.lateSelectBossStageNum = 7;
        battle.Start();
        var first = battle.BattleNum;
        Assert.Equal((12, 1, BattleStateType.Wait), (battle.StageNum, battle.WaveNum, battle.State));

        battle.Mode = BattleModeType.Boss;
        battle.Start();
        Assert.Equal((7, 1, BattleModeType.Boss), (battle.StageNum, battle.WaveNum, battle.RunningMode));
        // A number kept from an earlier battle tells, through Dropped, that another Start has
        // replaced it.
        Assert.True(battle.Dropped(first));
        Assert.False(battle.Dropped(battle.BattleNum));
    }

    [Fact]
    public void GivingUpLeavesABossStageOnlyWhileTheFightIsUndecided()
    {
        Fighting(BattleModeType.Boss, 2, 4);
        battle.Decide(true);
        battle.Mode = BattleModeType.Boss;
        Assert.False(battle.GiveUp());
        Assert.Equal(BattleModeType.Boss, battle.Mode);

        // A paused fight still counts as undecided, so GiveUp ends it and returns to normal mode.
        battle.State = BattleStateType.Pause;
        Assert.True(battle.GiveUp());
        Assert.Equal((BattleStateType.End, BattleModeType.Normal), (battle.State, battle.Mode));
    }

    [Fact]
    public void APauseOutlastsTheEndOfASequenceUntilContinue()
    {
        // PlayUnlessPaused turns End into Play but leaves Pause alone; it takes Continue to lift a
        // pause.
        battle.Pause();
        battle.PlayUnlessPaused();
        Assert.Equal(BattleStateType.Pause, battle.State);
        battle.Continue();
        Assert.Equal(BattleStateType.Play, battle.State);
        battle.State = BattleStateType.End;
        battle.PlayUnlessPaused();
        Assert.Equal(BattleStateType.Play, battle.State);
    }

    /// <summary>
    /// The last wave, 10 or 4, carries the boss grade; IsBossWave is true for Boss but not for
    /// FieldBoss.
    /// </summary>
    [Theory]
    [InlineData(BattleModeType.Normal, 1, MonsterGradeType.Normal, 10)]
    [InlineData(BattleModeType.Normal, 10, MonsterGradeType.FieldBoss, 10)]
    [InlineData(BattleModeType.Boss, 3, MonsterGradeType.Normal, 4)]
    [InlineData(BattleModeType.Boss, 4, MonsterGradeType.Boss, 4)]
    public void EachWaveHasTheGradeOfItsPlaceInTheStage(BattleModeType mode, int wave, MonsterGradeType grade, int lastWave)
    {
        Fighting(mode, 1, wave);
        Assert.Equal((grade, lastWave, grade == MonsterGradeType.Boss), (battle.WaveGrade, battle.LastWaveNum, battle.IsBossWave));
    }

    [Fact]
    public void ThePlayerAndTheAlliesEachDealTheirOwnStatsCachedUntilStaleAndDoubledByPotionTwo()
    {
        battle.Stats = new Dictionary<StatType, float>
        {
            [StatType.Damage] = 10f, [StatType.DamagePer] = 50f, [StatType.DamagePer2] = 10f,
            [StatType.MonDamage] = 4f, [StatType.MonDamagePer] = 25f, [StatType.MonDamagePer2] = 20f,
        };
        float player = 0f, ally = 0f;
        bool playerDirty = true, allyDirty = true;
        // The two percentages multiply: 10 × 1.5 × 1.1 = 16.5 for the player and 4 × 1.25 × 1.2 =
        // 6 for the ally.
        Assert.Equal(16.5f, AttackDamage.Player.Current(battle, ref player, ref playerDirty), 4);
        Assert.Equal(6f, AttackDamage.Ally.Current(battle, ref ally, ref allyDirty), 4);

        // The first call cleared playerDirty, so the new stat has no effect until the flag is set
        // again.
        battle.Stats[StatType.Damage] = 20f;
        Assert.Equal(16.5f, AttackDamage.Player.Current(battle, ref player, ref playerDirty), 4);
        playerDirty = true;
        // With Damage at 20 the fresh value is 33, and the potion makes it 66. The ally's flag is
        // not set again, yet 6 becomes 12, so the doubling does not wait for a stale cache.
        battle.Potion2.Active = true;
        Assert.Equal(66f, AttackDamage.Player.Current(battle, ref player, ref playerDirty), 4);
        Assert.Equal(12f, AttackDamage.Ally.Current(battle, ref ally, ref allyDirty), 4);
    }
}
