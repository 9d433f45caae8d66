/*
 * Checks the money bar and its gain effect in a running battle: RefreshMoneys copies the profile
 * into the bar, while ShowGainMoneyEffect plays an animation and leaves the bar's numbers alone.
 */
using Vexaldin.Engine.UI;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests;

public sealed class MoneyViewTests
{
    [Fact]
    public void TheBarShowsTheProfileAndTheGainEffectShowsTheRoundedAmount()
    {
        using var bed = new BattleBed();
        bed.Step();
        var money = MoneyView.Inst;
        BattleBed.User.gold = 1234567.4f;
        BattleBed.User.gem = 30;
        money.RefreshMoneys();
        Assert.Equal("1,234,567", money.goldText!.text);
        Assert.Equal("30", money.gemText!.text);

        BattleBed.User.gold += 1234.6f;
        money.ShowGainMoneyEffect(MoneyType.Gold, 1234.6f);
        Assert.Equal("+1,235", money.goldEffectText!.text);
        Assert.Equal(MoneyView.GainMoney_Name, money.goldEffect!.CurrentStateName);
        Assert.Equal("1,234,567", money.goldText.text); // until the next refresh
        Assert.Equal("", money.gemEffectText!.text);

        // A money type the view has no effect for is ignored without an exception.
        money.ShowGainMoneyEffect((MoneyType)7, 5);
        Assert.Equal("", money.gemEffectText.text);
        // Two seconds outlast the effect, which then rests in Hidden, fully transparent.
        bed.Seconds(2);
        Assert.Equal("Hidden", money.goldEffect.CurrentStateName);
        Assert.Equal(0f, money.goldEffectText.color.a);
    }
}
