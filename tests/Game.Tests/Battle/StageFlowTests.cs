/*
 * Follows a battle from wave to wave and stage to stage: wins, timeouts, retries, give-ups, pauses
 * and stage choices made in mid-sequence. A test sets the selected stages in BattleBed.Progress,
 * lets UntilPlaying finish the start sequence, then acts through the view's own buttons or by
 * killing the enemy. The outcome puts the battle in End, perhaps with a banner, and a further
 * UntilPlaying carries it to the next wave or stage. Time is counted in fixed steps of 0.02 s, so
 * 50 steps are one second. The selection must be set before OnStageChange, and a wave number after
 * the build.
 */
using Vexaldin.Engine.UI;
using Vexaldin.Game.Battle;

namespace Vexaldin.Game.Tests.Battle;

public sealed class StageFlowTests
{
    public enum Outcome
    {
        Won,
        Lost,
    }

    // mode, stage, wave before; how it ends; stage, wave and mode after the follow-up; banner shown meanwhile
    [Theory]
    [InlineData(BattleModeType.Normal, 1, 3, Outcome.Won, 1, 4, BattleModeType.Normal, "")]
    [InlineData(BattleModeType.Normal, 1, 10, Outcome.Won, 2, 1, BattleModeType.Normal, "Clear")]
    [InlineData(BattleModeType.Normal, 10000, 10, Outcome.Won, 10000, 1, BattleModeType.Normal, "Clear")]
    [InlineData(BattleModeType.Boss, 1, 2, Outcome.Won, 1, 3, BattleModeType.Boss, "")]
    [InlineData(BattleModeType.Boss, 1, 4, Outcome.Won, 5, 1, BattleModeType.Normal, "Clear")]
    [InlineData(BattleModeType.Boss, 54, 4, Outcome.Won, 5, 1, BattleModeType.Normal, "Clear")]
    [InlineData(BattleModeType.Boss, 1, 1, Outcome.Lost, 5, 1, BattleModeType.Normal, "Lose")]
    public void EachOutcomeLeadsToItsWaveStageAndSequence(BattleModeType mode, int stage, int wave, Outcome outcome,
        int stageAfter, int waveAfter, BattleModeType modeAfter, string banner)
    {
        using var bed = new BattleBed();
        // A boss stage, won or lost, leads back to the selected normal stage. The 5 differs from
        // every starting stage in the table, so that return can be told from staying put.
        BattleBed.Progress.lateSelectNormalStageNum = 5;
        BattleBed.Progress.lateSelectBossStageNum = stage;
        if (mode == BattleModeType.Normal)
        {
            BattleBed.Progress.lateSelectNormalStageNum = stage;
        }
        bed.UntilPlaying();
        bed.View.curBattleMode = mode;
        bed.View.OnStageChange();
        bed.UntilPlaying();
        // Set after the build, which starts at wave 1. For example, normal stage 1 set to wave 10
        // and won leads to stage 2, wave 1, while wave 3 leads only to wave 4.
        bed.View.curWaveNum = wave;
        if (outcome == Outcome.Won)
        {
            bed.KillEnemy();
        }
        else
        {
            // Less than one step of 0.02 s, so the next step loses the wave.
            bed.View.ShowBattleLimitTime(true, 0.01f);
            bed.Step();
        }
        Assert.Equal(BattleStateType.End, bed.View.curBattleStateType);
        // An empty name means that no banner is expected, and the check below is skipped.
        var bannerObj = banner switch { "Clear" => bed.View.clearObj, "Lose" => bed.View.loseObj, _ => null };
        if (bannerObj is not null)
        {
            Assert.True(bannerObj.ActiveSelf);
        }
        bed.UntilPlaying();
        // Stage 10000 comes back as 10000 at wave 1: the last normal stage repeats where others
        // move on by one.
        Assert.Equal((stageAfter, waveAfter, modeAfter), (bed.View.curStageNum, bed.View.curWaveNum, bed.View.curBattleMode));
        Assert.False(bed.View.clearObj!.ActiveSelf);
        Assert.False(bed.View.loseObj!.ActiveSelf);
    }

    [Fact]
    public void AFieldBossOutOfTimeLoopsTheStageWithoutItUntilTheRetry()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.View.ButtonBossRetry(); // straight to the field boss
        bed.UntilPlaying();
        var boss = bed.View.curEnemy!;
        Assert.Equal(MonsterGradeType.FieldBoss, boss.monsterGradeType);
        Assert.Equal(416f, boss.maxHp);
        Assert.True(bed.View.limitTimeObj!.ActiveSelf);
        Assert.Equal("15.0", bed.View.limitTimeText!.text);
        // Gold and stored data are noted before the timeout, because a failed field boss must
        // neither pay nor save.
        var gold = BattleBed.User.gold;
        var stored = bed.Platform.Prefs.GetString("UserInfoDataBase");

        // 15 s are 750 steps. After 749 the boss still stands with one step left, and the next one
        // removes it.
        bed.Step(749);
        Assert.Same(boss, bed.View.curEnemy);
        bed.Step(1);
        Assert.True(boss.Owner.IsDestroyed);
        Assert.True(bed.View.CurBossFailed);
        Assert.True(bed.View.bossRetryButtonObj!.ActiveSelf);
        Assert.Equal(1, bed.View.curWaveNum);
        Assert.Equal(gold, BattleBed.User.gold);
        Assert.Equal(stored, bed.Platform.Prefs.GetString("UserInfoDataBase"));

        // "time over" first; the retry button is there but neither seen nor clickable until the banner goes
        var retry = bed.View.bossRetryButtonObj.GetComponent<Vexaldin.Engine.UI.CanvasGroup>()!;
        Assert.True(bed.View.timeOverObj!.ActiveSelf);
        Assert.False(bed.View.limitTimeObj.ActiveSelf);
        Assert.Equal((0f, false), (retry.alpha, retry.blocksRaycasts));
        // 0.1 s before and 0.1 s after the banner's end are checked, so the retry button is shown
        // to wait for exactly that moment.
        bed.Seconds(BattleView.TimeOverSeconds - 0.1);
        Assert.True(bed.View.timeOverObj.ActiveSelf);
        bed.Seconds(0.2);
        Assert.False(bed.View.timeOverObj.ActiveSelf);
        Assert.True(retry.blocksRaycasts);
        bed.Seconds(0.3); // it pops in
        Assert.Equal(1f, retry.alpha);

        bed.UntilPlaying();
        Assert.False(bed.View.limitTimeObj.ActiveSelf);
        // With the boss marked as failed, winning wave 9 goes back to wave 1 of the same stage
        // instead of on to wave 10.
        bed.View.curWaveNum = 9;
        bed.KillEnemy();
        bed.UntilPlaying();
        Assert.Equal((1, 1), (bed.View.curStageNum, bed.View.curWaveNum));
        Assert.Equal(MonsterGradeType.Normal, bed.View.curEnemy!.monsterGradeType);

        bed.View.ButtonBossRetry();
        bed.UntilPlaying();
        Assert.Equal(10, bed.View.curWaveNum);
        Assert.Equal(MonsterGradeType.FieldBoss, bed.View.curEnemy!.monsterGradeType);
        // The retry clears the failed mark as it brings the boss back, so a win can lead on to the
        // next stage again.
        Assert.False(bed.View.CurBossFailed);
        // Compared to two decimals, so even one step off the fresh limit, 14.98, would fail.
        Assert.Equal(15f, bed.View.LimitTime, 2);
    }

    [Fact]
    public void ABossStageWaveOutOfTimeShowsTheLostBannerAndReturnsToNormalMode()
    {
        using var bed = new BattleBed();
        // The stage the battle has to return to after the loss, chosen different from the boss
        // stage number 2.
        BattleBed.Progress.lateSelectNormalStageNum = 3;
        bed.UntilPlaying();
        bed.ChooseBossStage(2);
        bed.UntilPlaying();
        Assert.Equal(2050f, bed.View.curEnemy!.maxHp); // boss stage 2: boss level 10
        Assert.Equal(4f, bed.View.LimitTime, 2);
        // Inside a boss stage the give-up button takes the place of stage select, and the return
        // to normal mode swaps them back.
        Assert.True(bed.View.giveupButtonObj!.ActiveSelf);
        Assert.False(bed.View.stageSelectButtonObj!.ActiveSelf);

        // 200 steps are the full 4 s and the enemy still stands; the loss comes with step 201. The
        // field boss, by contrast, goes on the last step of its 15 s.
        bed.Step(200);
        Assert.NotNull(bed.View.curEnemy);
        bed.Step(1);
        Assert.Equal(BattleStateType.End, bed.View.curBattleStateType);
        Assert.True(bed.View.loseObj!.ActiveSelf);
        Assert.Null(bed.View.curEnemy);
        bed.Seconds(1.05);
        Assert.False(bed.View.loseObj.ActiveSelf);
        bed.UntilPlaying();
        Assert.Equal((BattleModeType.Normal, 3, 1), (bed.View.curBattleMode, bed.View.curStageNum, bed.View.curWaveNum));
        // Only a field boss can be marked as failed. A lost boss stage leaves the normal stage as
        // it was.
        Assert.False(bed.View.CurBossFailed);
        Assert.True(bed.View.stageSelectButtonObj.ActiveSelf);
    }

    [Fact]
    public void CaptionsNameTheStageAndTheWave()
    {
        using var bed = new BattleBed();
        BattleBed.Progress.lateSelectNormalStageNum = 7;
        bed.UntilPlaying();
        Assert.Equal(("스테이지 7", "(1/10)"), (bed.View.stageText!.text, bed.View.waveText!.text));
        // Jumps from wave 1 to the field boss, so the caption changes to the last wave without
        // playing those between.
        bed.View.ButtonBossRetry();
        bed.UntilPlaying();
        Assert.Equal("(10/10)", bed.View.waveText.text);
        Assert.Equal("보스 Slime", bed.View.enemyNameText!.text);
        Assert.Equal(bed.View.bossNameColor, bed.View.enemyNameText.color);

        bed.ChooseBossStage(3);
        bed.UntilPlaying();
        bed.ToTheBoss();
        // A boss stage has its own caption and counts to 4 waves instead of 10.
        Assert.Equal(("포획 스테이지 3", "(4/4)"), (bed.View.stageText.text, bed.View.waveText.text));
        Assert.Equal(MonsterGradeType.Boss, bed.View.curEnemy!.monsterGradeType);
        // The boss fought in the last wave is the very object the view keeps in TempBoss, not a
        // second copy of it.
        Assert.Same(bed.View.TempBoss, bed.View.curEnemy.Owner);
        Assert.Equal("보스 Golem", bed.View.enemyNameText.text);
    }

    [Fact]
    public void TheEnemyHealthBarShowsOnlyWhileThereIsAnEnemy()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var bar = bed.View.enemyHpBarBack!;
        // ActiveInHierarchy also takes the parents into account, so the bar counts as hidden when
        // something above it is switched off.
        Assert.True(bar.ActiveInHierarchy);
        // the wave is won: between waves and under the clear banner the empty frame is gone too
        bed.View.curWaveNum = bed.View.normalLastWaveNum;
        bed.KillEnemy();
        Assert.True(bed.View.clearObj!.ActiveSelf);
        Assert.False(bar.ActiveInHierarchy);
        bed.UntilPlaying();
        Assert.True(bar.ActiveInHierarchy);
        // The bar comes back filled for the new enemy and not with what the dead one had left.
        Assert.Equal("100%", bed.View.enemyHpText!.text);
    }

    [Fact]
    public void PausingStopsTheLimitButNotTheClockAndGivingUpDuringABannerDoesNothing()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.View.ButtonBossRetry();
        bed.UntilPlaying();
        bed.Step(50);
        // One second into the fight. The two seconds of pause that follow must leave this value
        // exactly as it is.
        var left = bed.View.LimitTime;
        bed.View.ButtonPuase();
        bed.Step(100);
        Assert.Equal(left, bed.View.LimitTime);
        bed.View.ButtonContinue();
        bed.Step(1);
        Assert.True(bed.View.LimitTime < left);

        // an enemy that dies during a pause still ends its fight
        bed.View.ButtonPuase();
        bed.KillEnemy();
        Assert.Equal(BattleStateType.End, bed.View.curBattleStateType);
        Assert.True(bed.View.clearObj!.ActiveSelf);
        // Read during the banner. Neither the refused give-up nor the held pause may change it by
        // the time play resumes.
        var stage = bed.View.curStageNum;
        bed.View.OnGiveUp();
        Assert.Equal(BattleStateType.End, bed.View.curBattleStateType);
        // the pause outlasts the banner; Continue carries on in the same stage
        bed.Seconds(1.5);
        // The kill had replaced Pause with End, yet the pause was remembered, so the sequence ends
        // in Pause and not in Play.
        Assert.Equal(BattleStateType.Pause, bed.View.curBattleStateType);
        bed.View.ButtonContinue();
        bed.UntilPlaying();
        Assert.Equal(stage, bed.View.curStageNum);
    }

    [Fact]
    public void TheFirstRunShowsTheLanguageChooserAndWaitsForTheTutorial()
    {
        using var bed = new BattleBed(firstRun: true);
        Assert.True(bed.View.languageView!.ActiveSelf);
        // The button is looked up by its object name within the chooser, so renaming that object
        // breaks this test.
        var korean = bed.View.languageView.FindDeep("ButtonKorean")!.GetComponent<UIButton>()!;
        korean.Click();
        Assert.False(bed.View.languageView.ActiveSelf);
        Assert.True(BattleBed.User.languageSelectClear);

        bed.Seconds(3);
        // Three seconds would be enough for an ordinary start. Here the battle stays in Wait until
        // the tutorial is dismissed.
        Assert.Equal(BattleStateType.Wait, bed.View.curBattleStateType);
        Assert.True(bed.View.tutorialObj!.ActiveInHierarchy);
        var hp = bed.View.curEnemy!.hp;
        bed.Player.OnAttackAction();
        bed.Seconds(1);
        Assert.Equal(hp, bed.View.curEnemy.hp); // the attack pace does not count in Wait

        // A click on the screen ends the tutorial. Only then does the go banner appear, and Play
        // follows when it has gone.
        bed.Platform.Input.Click(new System.Numerics.Vector2(640, 400));
        bed.Seconds(0.1);
        Assert.True(BattleBed.User.tutorialClear);
        Assert.False(bed.View.tutorialObj.ActiveSelf);
        Assert.True(bed.View.goObj!.ActiveSelf);
        bed.Seconds(1.1);
        Assert.False(bed.View.goObj.ActiveSelf);
        Assert.Equal(BattleStateType.Play, bed.View.curBattleStateType);
    }

    [Fact]
    public void ConsecutiveStagesOnOneMapKeepTheMapObjectAndANewMapReplacesIt()
    {
        using var bed = new BattleBed();
        // Ten stages share a map: 1 to 10 use map 1 and 11 to 20 use map 2. Going from 9 to 10
        // keeps the object, going from 10 to 11 replaces it.
        BattleBed.Progress.lateSelectNormalStageNum = 9;
        bed.UntilPlaying();
        var map = bed.View.curMapObj!;
        Assert.Equal("1", map.Name);
        bed.View.curWaveNum = 10;
        bed.KillEnemy();
        bed.UntilPlaying();
        Assert.Same(map, bed.View.curMapObj);
        bed.View.curWaveNum = 10;
        bed.KillEnemy();
        bed.UntilPlaying();
        Assert.Equal(11, bed.View.curStageNum);
        Assert.Equal("2", bed.View.curMapObj!.Name);
        Assert.True(map.IsDestroyed);
    }

    // a limit runs (the field boss is up) or none does (an ordinary wave) when stage select picks a boss stage
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ChoosingABossStageWhileALimitRunsCountsTheFieldBossAsFailed(bool limitRunning)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        if (limitRunning)
        {
            // Brings up the field boss, whose limit is the one that counts as abandoned when a
            // boss stage is chosen.
            bed.View.ButtonBossRetry();
            bed.UntilPlaying();
            Assert.True(bed.View.IsLimitBattle);
        }
        bed.ChooseBossStage(1);
        Assert.Equal(limitRunning, bed.View.CurBossFailed);
        bed.UntilPlaying();
        // Giving up leads back to normal mode, where the retry button shows whether the failed
        // mark outlived the boss stage.
        bed.View.OnGiveUp();
        bed.UntilPlaying();
        Assert.Equal(BattleModeType.Normal, bed.View.curBattleMode);
        Assert.Equal(limitRunning, bed.View.bossRetryButtonObj!.ActiveSelf);

        // choosing a normal stage forgives it
        bed.View.OnStageChange();
        bed.UntilPlaying();
        Assert.False(bed.View.CurBossFailed);
        Assert.False(bed.View.bossRetryButtonObj.ActiveSelf);
    }

    // A boss stage's own limit is not a field boss: moving on to another boss stage fails nothing, and a field boss
    // that had been failed before stays failed.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChoosingAnotherBossStageInABossStageLeavesTheFieldBossAsItWas(bool failedBefore)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        if (failedBefore)
        {
            // Leaving the field boss for boss stage 1 is what marks it as failed in this case.
            bed.View.ButtonBossRetry();
            bed.UntilPlaying();
        }
        bed.ChooseBossStage(1);
        bed.UntilPlaying();
        // A boss stage has a running limit too, so a running limit alone must not be read as a
        // field boss being left.
        Assert.True(bed.View.IsLimitBattle);
        bed.ChooseBossStage(2);
        Assert.Equal(failedBefore, bed.View.CurBossFailed);
        bed.UntilPlaying();
        bed.View.OnGiveUp();
        bed.UntilPlaying();
        Assert.Equal(BattleModeType.Normal, bed.View.curBattleMode);
        Assert.Equal(failedBefore, bed.View.bossRetryButtonObj!.ActiveSelf);
        // Winning wave 9 shows the mark at work: a failed boss sends the stage back to wave 1,
        // otherwise wave 10 follows.
        bed.View.curWaveNum = bed.View.normalLastWaveNum - 1;
        bed.KillEnemy();
        bed.UntilPlaying();
        Assert.Equal(failedBefore ? 1 : bed.View.normalLastWaveNum, bed.View.curWaveNum);
    }

    [Fact]
    public void ContinueDuringTheClearBannerPlaysAtOnceAndTheBannerStillEndsInPlay()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.View.curWaveNum = 10;
        bed.KillEnemy();
        Assert.True(bed.View.clearObj!.ActiveSelf);
        // Continue sets Play at once although the banner sequence is still running, so for a while
        // there is Play without an enemy.
        bed.View.ButtonContinue();
        Assert.Equal(BattleStateType.Play, bed.View.curBattleStateType);
        var attackFrame = bed.Player.CurAttackFrame;
        bed.Step(10); // no enemy yet: the attack pace stands still
        Assert.Equal(attackFrame, bed.Player.CurAttackFrame);
        Assert.True(bed.View.clearObj.ActiveSelf);
        Assert.Null(bed.View.curEnemy);
        // With the 10 steps before it this makes 1.2 s, enough for the banner to end and stage 2
        // to begin.
        bed.Seconds(1);
        Assert.False(bed.View.clearObj.ActiveSelf);
        Assert.Equal((BattleStateType.Play, 2, 1), (bed.View.curBattleStateType, bed.View.curStageNum, bed.View.curWaveNum));
        Assert.NotNull(bed.View.curEnemy);
    }

    // A won field boss stays won: Continue during its clear banner must not let the old limit run out and fail it.
    [Fact]
    public void AFieldBossBeatenWithTimeLeftStaysBeatenWhenContinueIsPressedDuringTheBanner()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.View.curWaveNum = 9;
        bed.KillEnemy();
        bed.UntilPlaying();
        Assert.Equal(10, bed.View.curWaveNum);
        Assert.True(bed.View.IsLimitBattle);
        bed.View.ShowBattleLimitTime(true, 0.6f); // outlasts the death animation, not the banner
        bed.KillEnemy();
        Assert.Equal(BattleStateType.End, bed.View.curBattleStateType);
        bed.View.ButtonContinue();
        // 1.5 s goes well past the 0.6 s left on the limit, so a limit still counting would have
        // failed the boss by now.
        bed.Seconds(1.5);
        Assert.Equal((2, 1), (bed.View.curStageNum, bed.View.curWaveNum));
        Assert.False(bed.View.CurBossFailed);
        Assert.False(bed.View.bossRetryButtonObj!.ActiveSelf);
    }

    // A stage chosen while the next stage's map still loads (after a clear) or while another choice still starts:
    // the newest build wins, with one enemy and its own map.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewerStageBuildCancelsAnOlderOne(bool twoChoices)
    {
        using var bed = new BattleBed();
        BattleBed.Progress.lateSelectNormalStageNum = 10;
        bed.UntilPlaying();
        if (twoChoices)
        {
            // The first choice is only two steps old when the second one follows, so its build is
            // still under way.
            BattleBed.Progress.lateSelectNormalStageNum = 41; // map 5
            bed.View.OnStageChange();
            bed.Step(2);
        }
        else
        {
            bed.View.curWaveNum = bed.View.normalLastWaveNum;
            bed.KillEnemy(); // stage 11, on map 2: loaded after the banner
            // Waits up to 100 steps, or 2 s, for the loading display, because the next map starts
            // to load only after the clear banner.
            for (var i = 0; i < 100 && !bed.View.loadingObj!.ActiveSelf; i++)
            {
                bed.Step();
            }
            Assert.True(bed.View.loadingObj!.ActiveSelf);
            bed.Step(2);
        }
        BattleBed.Progress.lateSelectNormalStageNum = 30; // map 3
        bed.View.OnStageChange();
        bed.UntilPlaying();
        // Gives a build that was not cancelled the time to finish and leave its own enemy or map
        // behind.
        bed.Seconds(2);

        // Inactive objects are searched too, so a leftover that is merely hidden is also found.
        // Destroyed ones are left out.
        var enemies = bed.Scene.FindAll<EnemyBehaviour>(includeInactive: true).Where(e => !e.Owner.IsDestroyed).ToList();
        Assert.Single(enemies);
        Assert.Same(bed.View.curEnemy, enemies[0]);
        Assert.Equal("3", bed.View.curMapObj!.Name);
        var maps = bed.Scene.FindAll<MapMark>(includeInactive: true).Where(m => !m.Owner.IsDestroyed).Select(m => m.Owner);
        Assert.Equal(new[] { "3" }, maps.Select(o => o.Name));
        Assert.Equal((30, 1, BattleStateType.Play), (bed.View.curStageNum, bed.View.curWaveNum, bed.View.curBattleStateType));
        Assert.False(bed.View.loadingObj!.ActiveSelf || bed.View.clearObj!.ActiveSelf || bed.View.goObj!.ActiveSelf);
    }

    // The first look at a map draws an enemy and drops it; the wave's enemy is the second draw (the seeds are
    // ones whose first two draws differ).
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void LoadingAMapDrawsOneEnemyBeforeTheWaveDrawsItsOwn(int seed)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        // The extra draw belongs to the first load of a map, so the test needs one whose enemies
        // are not loaded yet.
        Assert.False(Vexaldin.Game.Rules.GameDataBase.Inst.LoadedMapEnemys(BattleBed.Many_Enemies_Map));
        // Map n holds the stages up to n times 10, so this picks the last stage on that map.
        BattleBed.Progress.lateSelectNormalStageNum = BattleBed.Many_Enemies_Map * 10;
        bed.View.OnStageChange();
        // Reseeded after the choice but before the map loads, so that the load makes the first
        // draw from this seed.
        bed.Platform.Random.Reseed(seed);
        bed.UntilPlaying();
        var expected = new Engine.Randomness.RandomSource(seed);
        // Stands for the draw made while loading. Without it the expected enemy would be one draw
        // behind the game's.
        expected.Range(0, 3);
        // Enemies are named from 1 and the draw starts at 0, so a draw of 0 means the enemy named
        // 1.
        Assert.Equal((expected.Range(0, 3) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), bed.View.curEnemy!.Owner.Name);
    }
}
