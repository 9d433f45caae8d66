using System.Globalization;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The monster gem tab: four tracks bought with gems, raising the allies' damage, speed, critical chance and
/// critical damage. Row idx is child idx − 1 of <see cref="contentRootTrans"/>, with "TextName", "TextInfo",
/// "ButtonUpgrade" / "Text" and "ButtonUpgrade" / "CostRoot" / "TextCost".
/// </summary>
public sealed class MonsterGemUpgradeView : RowsTabView<MonsterGemUpgradeView>
{
    /// <summary>The stat each track raises, track idx at entry idx − 1.</summary>
    public static StatType[] TrackStats => GameDataBase.MonGemTrackStats;

    protected override int FirstRow => 1;

    /// <summary>An amount of track idx with its unit: the speed track counts seconds; the others percent.</summary>
    public static string WithUnit(int idx, string amount) => idx == 2 ? ScreenTexts.Seconds(amount) : amount + "%";

    public override void RefreshContent(int idx)
    {
        if (RowOf(idx) is not { } row)
        {
            return;
        }
        var button = row.FindChild("ButtonUpgrade");
        var level = User.GetMonGemUpgradeLevel(idx);
        var max = GameDataBase.MaxMonGemUpgradeLevel(idx);
        SetText(button, "Text", ScreenTexts.Localized("Upgrade"));
        if (idx >= 1 && idx <= TrackStats.Length)
        {
            SetText(row, "TextName", string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", level, ScreenTexts.Localized(TrackStats[idx - 1].ToString())));
        }
        var now = WithUnit(idx, Amounts.Plain(GameDataBase.CalculateMonGemUpgradeStatPoint(idx, level)));
        var next = WithUnit(idx, Amounts.Plain(GameDataBase.CalculateMonGemUpgradeStatPoint(idx, level + 1)));
        if (level < max)
        {
            SetText(row, "TextInfo", "+" + now + " → " + "+" + next);
            var cost = GameDataBase.CalculateMonGemUpgradeCost(idx, level);
            SetText(button, "CostRoot/TextCost", "-" + Amounts.Whole(cost));
            button?.GetComponent<PriceTag>()?.Set(MoneyType.Gem, cost);
        }
        else
        {
            SetText(row, "TextInfo", "+" + now + " (MAX)");
            SetText(button, "CostRoot/TextCost", "MAX");
            SetText(button, "Text", ScreenTexts.Localized(LocalizationUids.Maximum));
            button?.GetComponent<PriceTag>()?.SetMax();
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
            ScreenTexts.Notice("보석이 부족해서 강화할 수 없습니다.");
            return;
        }
        user.UseGem(cost);
        user.AddMonGemUpgradeLevel(idx);
        RefreshContent(idx);
        MoneyView.Inst?.RefreshMoneys();
        DataBaseRoot.SaveUserDataAll();
    }

    private static void SetText(SceneObject? parent, string path, string text)
    {
        if (parent?.Find(path)?.GetComponent<UIText>() is { } t)
        {
            t.text = text;
        }
    }
}
