using System.Globalization;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The monster gem tab: four tracks bought with gems, raising the allies' damage, speed, critical chance and
/// critical damage. Row idx is child idx − 1 of <see cref="RowsTabView{T, TRow}.contentRootTrans"/>, its parts
/// entry idx − 1 of <see cref="RowsTabView{T, TRow}.rows"/>.
/// </summary>
public sealed class MonsterGemUpgradeView : RowsTabView<MonsterGemUpgradeView, RowKit.UpgradeRow>
{
    /// <summary>The stat each track raises, track idx at entry idx − 1.</summary>
    public static StatType[] TrackStats => GameDataBase.MonGemTrackStats;

    protected override int FirstRow => 1;

    protected override void OnProfileChanged(ProfileChange change)
    {
        if (change.Kind == ProfileChangeKind.MonsterGemTrack)
        {
            RefreshContent(change.Idx);
        }
    }

    /// <summary>An amount of track idx with its unit: the speed track counts seconds; the others percent.</summary>
    public static string WithUnit(int idx, string amount) => idx == 2 ? ScreenTexts.Seconds(amount) : amount + "%";

    public override void RefreshContent(int idx)
    {
        if (RowOf(idx) is not { } row)
        {
            return;
        }
        var button = row.Price;
        var level = User.GetMonGemUpgradeLevel(idx);
        var max = GameDataBase.MaxMonGemUpgradeLevel(idx);
        button.Caption.text = ScreenTexts.Localized("Upgrade");
        if (idx >= 1 && idx <= TrackStats.Length)
        {
            row.Name.text = string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", level, ScreenTexts.Localized(TrackStats[idx - 1].ToString()));
        }
        var now = WithUnit(idx, Amounts.Plain(GameDataBase.CalculateMonGemUpgradeStatPoint(idx, level)));
        var next = WithUnit(idx, Amounts.Plain(GameDataBase.CalculateMonGemUpgradeStatPoint(idx, level + 1)));
        if (level < max)
        {
            row.Info.text = "+" + now + " → " + "+" + next;
            var cost = GameDataBase.CalculateMonGemUpgradeCost(idx, level);
            button.Cost.text = "-" + Amounts.Whole(cost);
            button.Tag.Set(MoneyType.Gem, cost);
        }
        else
        {
            row.Info.text = "+" + now + " (MAX)";
            button.Cost.text = "MAX";
            button.Caption.text = ScreenTexts.Localized(LocalizationUids.Maximum);
            button.Tag.SetMax();
        }
    }

    /// <summary>One level of monster gem track idx (nothing at its cap); saved at once.</summary>
    public void ButtonUpgrade(int idx)
    {
        var user = User;
        var level = user.GetMonGemUpgradeLevel(idx);
        if (level >= GameDataBase.MaxMonGemUpgradeLevel(idx))
        {
            return;
        }
        var cost = GameDataBase.CalculateMonGemUpgradeCost(idx, level);
        if (cost > user.gem)
        {
            ScreenTexts.Notice(Context, "보석이 부족해서 강화할 수 없습니다.");
            return;
        }
        user.UseGem(cost);
        user.AddMonGemUpgradeLevel(idx);
        SaveScheduler.AskAll(Context);
    }
}
