/*
 * Plays a new profile through real screen taps only, from the language choice to the first stage
 * clear, to show that tapping is enough without upgrades or potions.
 */
using System.Numerics;
using Vexaldin.Game.Battle;

namespace Vexaldin.Game.Tests.Battle;

public sealed class NewProfileTests
{
    [Fact]
    public void TappingAloneClearsNormalStageOneFromANewProfile()
    {
        using var bed = new BattleBed(firstRun: true);
        // the first-run choices as a player makes them: a language, then a tap to end the tutorial
        bed.Seconds(0.2);
        bed.Platform.Input.Click(new Vector2(640, 308)); // 한국어
        bed.Seconds(0.2);
        Assert.True(BattleBed.User.languageSelectClear);
        Assert.False(bed.View.languageView!.ActiveSelf);
        bed.Seconds(1);
        Assert.True(bed.View.tutorialObj!.ActiveInHierarchy);
        bed.Platform.Input.Click(new Vector2(640, 400));
        // One minute in thirtieths of a second with a tap on every third, so ten taps a second and
        // 600 in all.
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            if (frame % 3 == 0)
            {
                bed.Platform.Input.Click(new Vector2(500, 420));
            }
            bed.Seconds(1.0 / 30);
        }
        Assert.True(BattleBed.User.languageSelectClear && BattleBed.User.tutorialClear);
        Assert.True(BattleBed.Progress.highestNormalStage >= 2, $"reached stage {BattleBed.Progress.highestNormalStage}");
        Assert.Contains(1, BattleBed.Progress.clearNormalStageList);
        Assert.True(BattleBed.User.gem >= 10f);
        // Ten won waves at 50 gold each make the 500; the 10 gems come from the first clear.
        Assert.True(BattleBed.User.gold >= 500f);
    }
}
