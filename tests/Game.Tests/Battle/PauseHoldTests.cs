/*
 * Drives a BattleBed into one chosen point of a battle sequence, pauses there and checks what
 * moves and what stands still. The theory's switch brings the battle to that point. The shared
 * tail then pauses, waits ten seconds in two halves and continues. The sequence itself runs on
 * under the pause, so the next enemy appears and the banners go, while the potion cooldown, the
 * limit and the enemy's health keep their values. The second test presses Continue before the
 * sequence is over and checks that no pause is left behind.
 */
using Vexaldin.Game.Battle;

namespace Vexaldin.Game.Tests.Battle;

/// <summary>
/// A pause holds until Continue: the start sequence, a banner or a wave change that ends in Play leaves it
/// standing, so nothing runs under the pause screen.
/// </summary>
public sealed class PauseHoldTests
{
    public enum Moment
    {
        BossStageStart,
        BossGoBanner,
        BossWaveChange,
        NormalWaveChange,
        ClearBanner,
        BossLoseBanner,
    }

    [Theory]
    [InlineData(Moment.BossStageStart)]
    [InlineData(Moment.BossGoBanner)]
    [InlineData(Moment.BossWaveChange)]
    [InlineData(Moment.NormalWaveChange)]
    [InlineData(Moment.ClearBanner)]
    [InlineData(Moment.BossLoseBanner)]
    public void APauseDuringASequenceHoldsUntilContinue(Moment moment)
    {
        using var bed = new BattleBed(profile: u =>
        {
            BattleBed.WithMonsterOne(u);
            // Potion 1 has to be paid for in gems. Its running cooldown is what later shows
            // whether battle time moved.
            u.gem = 100f;
        });
        bed.UntilPlaying();
        var view = bed.View;
        view.ButtonUsePotion1();
        Assert.True(view.usePotion1);
        switch (moment)
        {
            case Moment.BossStageStart:
                bed.ChooseBossStage(1);
                // Two steps after the choice the start sequence is still under way, so the pause
                // lands in Wait and not in Play.
                bed.Step(2);
                Assert.Equal(BattleStateType.Wait, view.curBattleStateType);
                break;
            case Moment.BossGoBanner:
                bed.ChooseBossStage(1);
                for (var i = 0; i < 200 && !view.goObj!.ActiveSelf; i++)
                {
                    bed.Step();
                }
                Assert.True(view.goObj!.ActiveSelf);
                break;
            case Moment.BossWaveChange:
                bed.ChooseBossStage(1);
                bed.UntilPlaying();
                // One point more than the health left kills in one hit. The loop then stops at the
                // first step in End, before the next enemy is up.
                view.curEnemy!.OnTakeDamage(view.curEnemy.hp + 1f, false, false);
                while (view.curBattleStateType != BattleStateType.End)
                {
                    bed.Step();
                }
                break;
            case Moment.NormalWaveChange:
                view.curEnemy!.OnTakeDamage(view.curEnemy.hp + 1f, false, false);
                while (view.curBattleStateType != BattleStateType.End)
                {
                    bed.Step();
                }
                break;
            case Moment.ClearBanner:
                view.curWaveNum = view.normalLastWaveNum;
                bed.KillEnemy();
                Assert.True(view.clearObj!.ActiveSelf);
                break;
            case Moment.BossLoseBanner:
                bed.ChooseBossStage(1);
                bed.UntilPlaying();
                // A step is 0.02 s, so a limit of 0.01 s runs out within the single step below.
                view.ShowBattleLimitTime(true, 0.01f);
                bed.Step();
                Assert.True(view.loseObj!.ActiveSelf);
                break;
        }

        view.ButtonPuase();
        var potion = view.curPotionCoolTime1;
        bed.Seconds(5);
        Assert.Equal(BattleStateType.Pause, view.curBattleStateType);
        Assert.Equal(potion, view.curPotionCoolTime1);
        // An enemy is here even after a won or lost wave, because the sequence brought in the next
        // one during the pause.
        var enemy = view.curEnemy!;
        Assert.Equal(enemy.maxHp, enemy.hp); // neither the ally nor the automatic attack struck
        var limit = view.LimitTime;
        if (view.curBattleMode == BattleModeType.Boss)
        {
            // The full limit of a boss stage wave: not one step has been taken off it. After the
            // lost banner the mode is Normal again, so that case skips this check.
            Assert.Equal(4f, limit);
        }
        bed.Seconds(5);
        Assert.Equal((BattleStateType.Pause, potion, limit), (view.curBattleStateType, view.curPotionCoolTime1, view.LimitTime));
        Assert.False(view.clearObj!.ActiveSelf || view.loseObj!.ActiveSelf || view.goObj!.ActiveSelf);

        view.ButtonContinue();
        bed.Step(10);
        Assert.Equal(BattleStateType.Play, view.curBattleStateType);
        Assert.True(view.curPotionCoolTime1 < potion);
        if (view.curBattleMode == BattleModeType.Boss)
        {
            Assert.True(view.LimitTime < limit);
        }
    }

    [Fact]
    public void ContinueDuringASequenceLetsItEndInPlay()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.View.curWaveNum = bed.View.normalLastWaveNum;
        bed.KillEnemy();
        bed.View.ButtonPuase();
        // 0.3 s is still inside the clear banner, so Continue comes before the sequence has set
        // its own end state.
        bed.Seconds(0.3);
        bed.View.ButtonContinue();
        bed.Seconds(1.5);
        Assert.Equal(BattleStateType.Play, bed.View.curBattleStateType);
        Assert.False(bed.View.PauseHeld);
    }
}
