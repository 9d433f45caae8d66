/*
 * Covers the two battle potions: price, running time, refusal, automatic attacks and keyboard
 * keys. Each test sets the gems through the profile, waits for play and then presses the buttons
 * or keys. Most also give the enemy huge health, because a wave won midway would stop the
 * countdown and change the state under test.
 */
using Vexaldin.Game.Battle;

namespace Vexaldin.Game.Tests.Battle;

public sealed class PotionTests
{
    [Fact]
    public void APotionCostsGemsAndCountsDownOnlyInPlay()
    {
        using var bed = new BattleBed(profile: u => u.gem = 25f);
        bed.UntilPlaying();
        var view = bed.View;
        view.curEnemy!.hp = view.curEnemy.maxHp = 1e6f; // the automatic attack must not end the wave
        Assert.Equal("10", view.potion1CostObj!.GetComponentInChildren<Vexaldin.Engine.UI.UIText>()!.text);
        view.ButtonUsePotion1();
        Assert.True(view.usePotion1);
        Assert.Equal(15f, BattleBed.User.gem);
        Assert.False(view.potion1CostObj.ActiveSelf);
        Assert.Equal(BattleView.Potion_Active_Color, view.potion1Image!.color);
        Assert.Equal(10f, view.curPotionCoolTime1);
        view.ButtonUsePotion1(); // already running: nothing
        Assert.Equal(15f, BattleBed.User.gem);

        // 50 steps of 0.02 s are one second, which takes the 10 s to 9.
        bed.Step(50);
        Assert.Equal(9f, view.curPotionCoolTime1, 3);
        Assert.Equal("9.0", view.potion1TimeText!.text);

        view.ButtonPuase();
        bed.Step(100);
        Assert.Equal(9f, view.curPotionCoolTime1, 3);
        view.ButtonContinue();

        // a stage-clear banner (state End) does not use it up either
        view.curWaveNum = 10;
        bed.KillEnemy();
        // Read after the kill, so time that the kill itself may take does not count against the
        // comparison.
        var atClear = view.curPotionCoolTime1;
        Assert.True(view.clearObj!.ActiveSelf);
        bed.Seconds(0.9);
        Assert.Equal(atClear, view.curPotionCoolTime1);

        bed.UntilPlaying();
        // 500 steps are 10 s, more than the 9 s or less still left, so the potion surely runs out.
        bed.Step(500);
        Assert.False(view.usePotion1);
        Assert.True(view.potion1CostObj.ActiveSelf);
        Assert.Equal("", view.potion1TimeText.text);
        Assert.Equal(Vexaldin.Engine.Graphics.Color.White, view.potion1Image.color);
    }

    [Fact]
    public void WithTooFewGemsThePotionButtonOnlyShakesAndSaysNo()
    {
        // One gem short of the price of 10.
        using var bed = new BattleBed(profile: u => u.gem = 9f);
        bed.UntilPlaying();
        var button = bed.View.potion1Shake!.Owner.GetComponent<Vexaldin.Engine.UI.RectTransform>()!;
        var rest = button.anchoredPosition;
        var mixer = Vexaldin.Engine.Audio.AudioMixer.Of(bed.Platform);
        // Drops the sounds played so far, so the counts below belong to the two presses alone.
        mixer.ClearRecords();
        bed.View.ButtonUsePotion1();
        bed.View.ButtonUsePotion2();
        Assert.False(bed.View.usePotion1 || bed.View.usePotion2);
        Assert.Equal(9f, BattleBed.User.gem);
        Assert.False(Vexaldin.Game.Presentation.PopupView.Inst.IsActive());
        Assert.True(bed.View.potion1Shake.IsShaking && bed.View.potion2Shake!.IsShaking);
        var sound = Vexaldin.Game.Presentation.SoundSystem.Inst;
        Assert.Equal(2, mixer.Played.Count(p => p.Clip == sound.failedSound));
        Assert.DoesNotContain(mixer.Played, p => p.Clip == sound.potionEffectSound);

        // Three steps fall inside the shake, where the button must be off its place; after another
        // 0.5 s it must be back exactly, or repeated refusals would make it drift.
        bed.Step(3);
        Assert.NotEqual(rest, button.anchoredPosition);
        bed.Seconds(0.5);
        Assert.Equal(rest, button.anchoredPosition);
        Assert.False(bed.View.potion1Shake.IsShaking);
    }

    [Fact]
    public void PotionOneAttacksByItselfAtTheFullPaceFromTheSixthStep()
    {
        using var bed = new BattleBed(profile: u => u.gem = 10f);
        bed.UntilPlaying();
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e6f;
        bed.View.ButtonUsePotion1();
        var throws = 0;
        // curAttackNum is only watched for a change, one step at a time, so its actual values do
        // not matter.
        var last = bed.Player.curAttackNum;
        for (var i = 0; i < 25; i++)
        {
            bed.Step();
            if (bed.Player.curAttackNum != last)
            {
                throws++;
                last = bed.Player.curAttackNum;
            }
        }
        // counted steps 6, 8, ..., 24 throw: ten attacks in 25 steps
        Assert.Equal(10, throws);
    }

    [Theory]
    [InlineData("popup")]
    [InlineData("pause")]
    public void ThePotionKeysActOnlyWhenAClickOnTheirButtonWouldLand(string cover)
    {
        using var bed = new BattleBed(profile: u => u.gem = 100f);
        bed.UntilPlaying();
        var view = bed.View;
        // Keeps the wave from ending during the waits, since the keys must be judged in play.
        view.curEnemy!.hp = view.curEnemy.maxHp = 1e9f;
        if (cover == "popup")
        {
            Vexaldin.Game.Presentation.PopupView.Inst.OpenTextPopup("안내", true);
        }
        else
        {
            // Pause and continue go through the real buttons in the scene, not through the view's
            // methods, so the screen is covered as it is for a player.
            bed.Scene.Find("Canvas/BattleView/RootView/StageInfo/ButtonPause")!.GetComponent<Vexaldin.Engine.UI.UIButton>()!.Click();
        }
        bed.Seconds(0.5);
        bed.Platform.Input.TapKey(Vexaldin.Engine.Device.Key.Digit1);
        bed.Step();
        bed.Platform.Input.TapKey(Vexaldin.Engine.Device.Key.Digit2);
        bed.Step();
        // This alone would also hold if the keys did nothing at all; the same two taps after the
        // cover is gone prove that they work.
        Assert.False(view.usePotion1 || view.usePotion2);
        Assert.Equal(100f, BattleBed.User.gem);

        if (cover == "popup")
        {
            Vexaldin.Game.Presentation.PopupView.Inst.Close();
        }
        else
        {
            bed.Scene.Find("Canvas/BattleView/RootView/PauseView/ButtonContinue")!.GetComponent<Vexaldin.Engine.UI.UIButton>()!.Click();
        }
        bed.Step();
        // Each key gets a step of its own, as in the covered half.
        bed.Platform.Input.TapKey(Vexaldin.Engine.Device.Key.Digit1);
        bed.Step();
        bed.Platform.Input.TapKey(Vexaldin.Engine.Device.Key.Digit2);
        bed.Step();
        Assert.True(view.usePotion1 && view.usePotion2);
    }
}
