/*
 * Checks the stat sheet row by row on the battle scene. The profile is filled in while the bed is
 * built, and ActiveAction then writes the rows, whose texts are read back from the scene tree. The
 * base class fixes the culture, so that grouping commas and decimal points come out the same on
 * each machine.
 */
using System.Globalization;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Panels;

public sealed class InfoViewTests : InvariantCultureTest
{
    /// <summary>
    /// Rows 0 and 1 hold the two totals, so the row of a stat is 2 + (int)StatType. The text is the
    /// row's second child.
    /// </summary>
    private static string Row(int k) => InfoView.Inst.contentRootTrans!.GetChild(k).GetChild(1).GetComponent<UIText>()!.text;

    [Fact]
    public void TheSheetShowsBothTotalsAndEveryStatWithItsUnit()
    {
        using var bed = new BattleBed(profile: u =>
        {
            u.language = Engine.Device.SystemLanguage.English;
            u.weaponsUpgradeLevels[0].level = 30; // slot 1: (2·30+3)·(300−9) = 18,333
            u.gemUpgradeLevels[0].level = 5; // +12.5 % damage
        });
        bed.Step();
        InfoView.Inst.ActiveAction();
        var stats = GameDataBase.GetAllStats();
        // Two totals and 22 stats, which makes 23 the last row.
        Assert.Equal(24, InfoView.Inst.contentRootTrans!.ChildCount);
        Assert.Equal("Total Damage\n" + ((double)GameDataBase.CalculateTotalDamage(stats)).ToString("#,##0", CultureInfo.InvariantCulture), Row(0));
        Assert.Equal("Total Monster Damage\n0", Row(1));
        Assert.Equal("Damage\n18,338", Row(2)); // slot 2 at level 1 adds its 5
        Assert.Equal("Damage Bonus\n12.5%", Row(3));
        Assert.Equal("Double Attack Chance\n3%", Row(2 + (int)StatType.DoubleAttackPercent));
        Assert.Equal("Monster Damage\n0", Row(2 + (int)StatType.MonDamage));
        Assert.Equal("Auto Attack Duration\n10sec", Row(2 + (int)StatType.Potion1Time));
        Assert.Equal("Double Damage Power\n0%", Row(23));
    }

    [Fact]
    public void WithoutPercentagesTheTotalIsThePlainDamage()
    {
        using var bed = new BattleBed(profile: u => u.language = Engine.Device.SystemLanguage.Korean);
        bed.Step();
        InfoView.Inst.ActiveAction();
        Assert.Equal("총 공격력\n10", Row(0));
        Assert.Equal("자동 공격 지속 시간\n10초", Row(2 + (int)StatType.Potion1Time));
    }

    [Fact]
    public void ASheetWithFewerRowsShowsOnlyTheStatsThatHaveOne()
    {
        using var bed = new BattleBed(profile: u => u.language = Engine.Device.SystemLanguage.English);
        bed.Step();
        var content = InfoView.Inst.contentRootTrans!;
        // Removing from the end keeps the indexes of the remaining rows valid. The step afterwards
        // lets the removal take effect before the sheet is filled.
        for (var k = content.ChildCount - 1; k >= 5; k--)
        {
            content.GetChild(k).Destroy();
        }
        bed.Step();
        InfoView.Inst.ActiveAction();
        Assert.Equal(5, content.ChildCount);
        Assert.Equal("Extra Damage Bonus\n0%", Row(4)); // DamagePer2, the last stat with a row
    }
}
