/*
 * Checks that each potion's price colour follows the gem balance, by changing the balance on a
 * running battle and stepping once before the colours are read again.
 */
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Tests.Battle;

public sealed class PotionPriceTests
{
    [Fact]
    public void APotionsPriceIsGoldWhileTheGemsPayForItAndGreyWhileNot()
    {
        // 15 gems pay for either potion at 10 but not for both, so each price is judged by itself.
        using var bed = new BattleBed(profile: u => u.gem = 15f);
        bed.UntilPlaying();
        UIText Price(SceneObject? cost) => cost!.GetComponentInChildren<UIText>()!;
        var p1 = Price(bed.View.potion1CostObj);
        var p2 = Price(bed.View.potion2CostObj);
        var gold = Color.FromHex("#FFD35C");
        Assert.Equal((gold, gold), (p1.color, p2.color)); // both cost 10
        BattleBed.User.gem = 9f;
        bed.Step();
        Assert.Equal((UiSkin.InkDim, UiSkin.InkDim), (p1.color, p2.color));
        BattleBed.User.gem = 10f; // a balance equal to the price is enough
        bed.Step();
        Assert.Equal((gold, gold), (p1.color, p2.color));
    }
}
