using System.Globalization;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The gem tab: eight tracks, each raising one stat of the stat table by a fixed rule per level (the two potion
/// tracks lengthen a potion and raise its price). Row idx is child idx − 1 of <see cref="contentRootTrans"/>.
/// </summary>
public sealed class GemUpgradeView : RowsTabView<GemUpgradeView, RowKit.UpgradeRow>
{
    protected override int FirstRow => 1;

    /// <summary>Whether gem row idx is one of the potion tracks (its effect in seconds, with the potion's price).</summary>
    public static bool IsPotionRow(int idx) => idx is 6 or 7;

    public override void RefreshContent(int idx)
    {
        if (RowOf(idx) is not { } row)
        {
            return;
        }
        var level = User.GetGemUpgradeLevel(idx);
        var max = GameDataBase.MaxGemUpgradeLevel(idx);
        var button = row.Price;
        button.Caption.text = WeaponUpgradeView.Localized("Upgrade");
        if (idx >= 1 && idx <= GameDataBase.GemTrackStats.Length)
        {
            row.Name.text = string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", level,
                WeaponUpgradeView.Localized(GameDataBase.GemTrackStats[idx - 1].ToString()));
        }
        var now = GameDataBase.CalculateGemUpgradeStatPoint(idx, level);
        var next = GameDataBase.CalculateGemUpgradeStatPoint(idx, level + 1);
        var potion = IsPotionRow(idx);
        var gem = WeaponUpgradeView.Localized("Gem");
        var price = GameDataBase.CalculateGemUpgradePotionCost(idx, level);
        var nextPrice = GameDataBase.CalculateGemUpgradePotionCost(idx, level + 1);
        string info;
        if (level >= max)
        {
            info = potion
                ? "+" + ScreenTexts.Seconds(Amounts.Plain(now)) + " (MAX)\n" + gem + " -" + Amounts.Plain(price)
                : "+" + Amounts.Plain(now) + "% (MAX)";
            button.Cost.text = "MAX";
            button.Caption.text = WeaponUpgradeView.Localized(LocalizationUids.Maximum);
            button.Tag.SetMax();
        }
        else
        {
            info = potion
                ? "+" + ScreenTexts.Seconds(Amounts.Plain(now)) + " → " + "+" + ScreenTexts.Seconds(Amounts.Plain(next)) + "\n"
                    + gem + " -" + Amounts.Plain(price) + " → " + gem + " -" + Amounts.Plain(nextPrice)
                : "+" + Amounts.Plain(now) + "% → " + "+" + Amounts.Plain(next) + "%";
            var cost = GameDataBase.CalculateGemUpgradeCost(idx, level);
            button.Cost.text = "-" + Amounts.Whole(cost);
            button.Tag.Set(MoneyType.Gem, cost);
        }
        row.Info.text = info;
    }

    protected override void OnProfileChanged(ProfileChange change)
    {
        if (change.Kind == ProfileChangeKind.GemTrack)
        {
            RefreshContent(change.Idx);
        }
    }

    /// <summary>One level of gem track idx (nothing at its cap).</summary>
    public void ButtonUpgrade(int idx)
    {
        var user = User;
        var level = user.GetGemUpgradeLevel(idx);
        if (level >= GameDataBase.MaxGemUpgradeLevel(idx))
        {
            return;
        }
        if (!user.UseGem(GameDataBase.CalculateGemUpgradeCost(idx, level)))
        {
            Context.Popups?.OpenTextPopup("보석이 부족해서 강화할 수 없습니다.", true, "안내");
            return;
        }
        user.AddGemUpgradeLevel(idx);
        SaveScheduler.AskAll(Context);
    }
}
