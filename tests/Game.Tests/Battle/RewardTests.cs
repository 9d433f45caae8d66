/*
 * Checks what a won wave, a first clear and a given-up stage pay, when the player data is saved
 * and when the reward popup shows. Each test starts a BattleBed, waits for Play, often sets the
 * wave number to skip ahead, and then kills the enemy. Gold, gems and progress change at the kill,
 * but the popup is held until the clear banner has gone. Balances add up within a test, so a later
 * figure includes the earlier wins. Saving is seen by comparing the stored preference string
 * before and after.
 */
using Vexaldin.Game.Battle;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Tests.Battle;

public sealed class RewardTests
{
    /// <summary>
    /// Lists the reward on screen first and then the waiting ones, each as name and count. A reward
    /// held under the clear banner is not active, so it is found among the waiting ones.
    /// </summary>
    private static List<string> ShownRewards(PopupView popup)
    {
        var list = new List<string>();
        // The labels count only while the popup is active, so a closed popup adds nothing to the
        // list.
        if (popup.IsActive())
        {
            list.Add(popup.itemNameText!.text + " " + popup.countText!.text);
        }
        foreach (var r in popup.itemPopupStacks)
        {
            list.Add(r.displayName + " " + PopupView.FormatCount(r.count));
        }
        return list;
    }

    [Theory]
    [InlineData(0, 50f)]
    [InlineData(4, 55f)] // gold track at level 4: GoldBonusPer 10
    public void EveryWonWaveOfNormalStageOnePaysItsGoldAndIsSaved(int goldTrackLevel, float gold)
    {
        using var bed = new BattleBed(profile: u => u.gemUpgradeLevels[7].level = goldTrackLevel);
        bed.UntilPlaying();
        // Taken just before the kill, so a difference afterwards comes from the win itself. The
        // check follows at once, which means the save does not wait for the next wave.
        var stored = bed.Platform.Prefs.GetString("UserInfoDataBase");
        bed.KillEnemy();
        Assert.Equal(gold, BattleBed.User.gold);
        Assert.NotEqual(stored, bed.Platform.Prefs.GetString("UserInfoDataBase"));
        bed.UntilPlaying();
        bed.KillEnemy();
        // The second wave adds the same sum again: 50 + 50 = 100, or 55 + 55 = 110 with the bonus.
        Assert.Equal(2 * gold, BattleBed.User.gold);
        Assert.Equal(0f, BattleBed.User.gem);
    }

    [Fact]
    public void TheFirstClearOfANormalStagePaysItsGemsOnceAndMovesTheProgressOn()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        // Only the number is moved, the enemy is still the first one. Its death counts as the last
        // wave, so the stage is cleared with one wave's gold.
        bed.View.curWaveNum = 10;
        bed.KillEnemy();
        Assert.Equal(10f, BattleBed.User.gem);
        Assert.Equal(50f, BattleBed.User.gold);
        Assert.Equal(new[] { "보석획득 +10" }, ShownRewards(PopupView.Inst));
        // the reward waits for the clear banner, then shows; the field boss's timer is gone
        var popupRoot = PopupView.Inst.rootView!.GetComponent<Vexaldin.Engine.UI.CanvasGroup>()!;
        Assert.True(bed.View.clearObj!.ActiveSelf);
        Assert.False(bed.View.limitTimeObj!.ActiveSelf);
        Assert.False(PopupView.Inst.IsActive());
        // 0.9 s falls inside the banner and 1.3 s after it, so the two checks bracket the moment
        // the popup opens.
        bed.Seconds(0.9);
        Assert.False(PopupView.Inst.IsActive());
        bed.Seconds(0.4);
        Assert.True(PopupView.Inst.IsActive());
        Assert.Equal((1f, true), (popupRoot.alpha, popupRoot.blocksRaycasts));
        Assert.Equal((2, 2), (BattleBed.Progress.lateSelectNormalStageNum, BattleBed.Progress.highestNormalStage));
        Assert.Contains(1, BattleBed.Progress.clearNormalStageList);
        PopupView.Inst.Close();

        // playing stage 1 again pays only the wave gold
        BattleBed.Progress.lateSelectNormalStageNum = 1;
        bed.UntilPlaying();
        bed.View.OnStageChange();
        bed.UntilPlaying();
        bed.View.curWaveNum = 10;
        bed.KillEnemy();
        // The gems stay at the 10 of the first clear, while the gold grows by one more wave, 50 +
        // 50.
        Assert.Equal(10f, BattleBed.User.gem);
        Assert.Equal(100f, BattleBed.User.gold);
        Assert.Empty(ShownRewards(PopupView.Inst));
        Assert.Equal(2, BattleBed.Progress.highestNormalStage);
    }

    // Under the clear banner the first-clear reward is not yet a popup: not in the back-key list, silent, and a
    // click or Escape reaches what lies under it. With the banner gone it shows, sounds, blocks and closes by Escape.
    [Theory]
    [InlineData(BattleModeType.Normal)]
    [InlineData(BattleModeType.Boss)]
    public void TheFirstClearRewardJoinsTheBackListAndSoundsOnlyWhenItShows(BattleModeType mode)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        if (mode == BattleModeType.Boss)
        {
            bed.ChooseBossStage(1);
            bed.UntilPlaying();
            bed.ToTheBoss();
            bed.View.curWaveNum = bed.View.captureLastWaveNum;
        }
        else
        {
            bed.View.curWaveNum = bed.View.normalLastWaveNum;
        }
        var mixer = Vexaldin.Engine.Audio.AudioMixer.Of(bed.Platform);
        var sound = SoundSystem.Inst;
        var popup = PopupView.Inst;
        var escape = EscapeSystem.Inst;
        // Drops the sounds played on the way here, so the single reward sound expected below can
        // only come from this clear.
        mixer.ClearRecords();
        bed.KillEnemy();
        Assert.True(bed.View.clearObj!.ActiveSelf);
        // Held and active are different states: the reward is already waiting here, but it does
        // not count as open.
        Assert.True(popup.IsHeld);
        Assert.False(popup.IsActive());
        Assert.DoesNotContain(escape.escapeActions, a => ReferenceEquals(a.View, popup));
        Assert.DoesNotContain(mixer.Played, p => p.Clip == sound.upgradeSound);
        bed.Seconds(0.8);
        Assert.False(popup.IsActive());
        Assert.DoesNotContain(mixer.Played, p => p.Clip == sound.upgradeSound);

        bed.Seconds(0.5);
        Assert.True(popup.IsActive());
        Assert.Equal(Gem(), popup.itemNameText!.text);
        Assert.Single(mixer.Played, p => p.Clip == sound.upgradeSound);
        Assert.Contains(escape.escapeActions, a => ReferenceEquals(a.View, popup));
        bed.Seconds(0.3);
        var group = popup.rootView!.GetComponent<Vexaldin.Engine.UI.CanvasGroup>()!;
        Assert.Equal((1f, true), (group.alpha, group.blocksRaycasts));
        bed.Platform.Input.TapKey(Vexaldin.Engine.Device.Key.Escape);
        // The key tap is handled in the next step, and it closes only the reward on top.
        bed.Step();
        // the boss stage's monster comes next; the normal stage's reward was the only one
        Assert.Equal(mode == BattleModeType.Boss, popup.IsActive());
        // The popup took the Escape for itself, so the key did not also open the popup behind it.
        Assert.False(Vexaldin.Game.Presentation.EscapePopupView.Inst.IsActive());
    }

    /// <summary>
    /// Looks the name up in the game's own text table, so the comparison does not depend on the
    /// chosen language.
    /// </summary>
    private static string Gem() => Vexaldin.Game.Rules.GameDataBase.Localized(BattleView.Gem_Reward_Name);

    [Fact]
    public void TheFirstClearOfBossStageOneGivesGemsAndMonsterOneAndReturnsToNormalMode()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        // The mode has to be set before OnStageChange, which builds a stage for the mode it finds.
        bed.View.curBattleMode = BattleModeType.Boss;
        bed.View.OnStageChange();
        for (var wave = 1; wave <= 4; wave++)
        {
            bed.UntilPlaying();
            Assert.Equal(wave, bed.View.curWaveNum);
            // Three waves of 300 health lead to the boss with 6000. Each pays 85 gold, so the
            // balance goes 85, 170, 255, 340.
            Assert.Equal(wave == 4 ? 6000f : 300f, bed.View.curEnemy!.maxHp);
            bed.KillEnemy();
            Assert.Equal(85f * wave, BattleBed.User.gold);
        }
        Assert.Equal(100f, BattleBed.User.gem);
        Assert.Equal(1, BattleBed.User.GetMonsterUpgradeLevel(1));
        // The gems come before the monster, which is why closing the first popup of a boss stage
        // brings up a second one.
        Assert.Equal(new[] { "보석획득 +100", "몬스터획득 +1" }, ShownRewards(PopupView.Inst));
        Assert.Equal((2, 2), (BattleBed.Progress.highestBossStage, BattleBed.Progress.lateSelectBossStageNum));
        Assert.True(bed.View.TempBoss is null || bed.View.TempBoss.IsDestroyed);
        bed.UntilPlaying();
        Assert.Equal(BattleModeType.Normal, bed.View.curBattleMode);

        // again: the wave gold only, and an older boss stage leaves the selection alone
        BattleBed.Progress.lateSelectBossStageNum = 1;
        // The first clear moved the selection on to stage 2, so it was set back to 1 to play the
        // same stage again.
        bed.View.curBattleMode = BattleModeType.Boss;
        bed.View.OnStageChange();
        for (var wave = 1; wave <= 4; wave++)
        {
            bed.UntilPlaying();
            bed.KillEnemy();
        }
        Assert.Equal(100f, BattleBed.User.gem);
        Assert.Equal(1, BattleBed.User.GetMonsterUpgradeLevel(1));
        // Stage 2 is already open, so this repeat win does not push the selection forward as the
        // first clear did.
        Assert.Equal(1, BattleBed.Progress.lateSelectBossStageNum);
    }

    [Fact]
    public void GivingUpABossStagePaysAndSavesNothing()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        bed.View.curBattleMode = BattleModeType.Boss;
        bed.View.OnStageChange();
        bed.UntilPlaying();
        // Read once the boss stage is running, so only a save made by giving up could change it.
        var stored = bed.Platform.Prefs.GetString("UserInfoDataBase");
        bed.View.OnGiveUp();
        bed.UntilPlaying();
        Assert.Equal(BattleModeType.Normal, bed.View.curBattleMode);
        Assert.Equal(0f, BattleBed.User.gold);
        Assert.Equal(stored, bed.Platform.Prefs.GetString("UserInfoDataBase"));
    }
}
