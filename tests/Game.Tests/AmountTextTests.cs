/*
 * Feeds float amounts to the formatting helpers and expects the whole form to agree between
 * Amounts, NumberTexts and the popup's count. The last test takes the gold cap through a running
 * battle scene to the text of the money bar and of its gain effect.
 */
using System.Globalization;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests;

/// <summary>Amounts past seven digits show exactly: a float formatted directly rounds them to seven digits.</summary>
public sealed class AmountTextTests : InvariantCultureTest
{
    /// <summary>
    /// Whole rounds halves up, so 2.5 gives 3 and not the even 2. Plain keeps seven digits of a
    /// fraction, 12345.678 giving 12345.68, yet drops no whole digit of 12345678.
    /// </summary>
    [Theory]
    [InlineData(12345678f, "12,345,678", "12345678")]
    [InlineData(999999872f, "999,999,872", "999999872")]
    [InlineData(16777216f, "16,777,216", "16777216")]
    [InlineData(1234.6f, "1,235", "1234.6")]
    [InlineData(2.5f, "3", "2.5")]
    [InlineData(0f, "0", "0")]
    [InlineData(1.9999999f, "2", "2")] // 10 − 0.1 × 80 in single precision: seven digits, as a placeholder shows it
    [InlineData(12345.678f, "12,346", "12345.68")]
    public void WholeAndPlainFormsAreExactAtTheCap(float value, string whole, string plain)
    {
        Assert.Equal(whole, Amounts.Whole(value));
        Assert.Equal(whole, NumberTexts.Whole(value));
        Assert.Equal("+" + whole, PopupView.FormatCount(value));
        Assert.Equal(plain, Amounts.Plain(value));
    }

    [Theory]
    [InlineData(12.34f, "12.3")]
    [InlineData(12f, "12")]
    [InlineData(99999872f, "99,999,872")]
    public void TenthsShowOneDecimalAtMost(float value, string shown) => Assert.Equal(shown, Amounts.Tenths(value));

    [Fact]
    public void TheMoneyBarShowsTheCapExactly()
    {
        using var bed = new BattleBed();
        bed.Step();
        BattleBed.User.gold = UserInfoDataBase.Max_Gold;
        BattleBed.User.gem = 12345678f;
        // The amounts were written straight into the user's fields, so the bar is told to refresh
        // before its text is read.
        MoneyView.Inst.RefreshMoneys();
        Assert.Equal("999,999,872", MoneyView.Inst.goldText!.text);
        Assert.Equal("12,345,678", MoneyView.Inst.gemText!.text);
        MoneyView.Inst.ShowGainMoneyEffect(MoneyType.Gold, UserInfoDataBase.Max_Gold);
        Assert.Equal("+999,999,872", MoneyView.Inst.goldEffectText!.text);
    }
}
