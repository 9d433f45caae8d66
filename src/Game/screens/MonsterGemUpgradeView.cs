using System.Globalization;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The monster gem tab: four tracks bought with gems, raising the allies' damage, speed, critical chance and
/// critical damage. Row idx is child idx − 1 of <see cref="contentRootTrans"/>, its parts entry idx − 1 of
/// <see cref="rows"/>.
/// </summary>
public sealed class MonsterGemUpgradeView : ToggleViewBase<MonsterGemUpgradeView>
{
    /// <summary>The stat each track raises, track idx at entry idx − 1.</summary>
    public static readonly StatType[] TrackStats = { StatType.MonDamagePer, StatType.MonSpeed, StatType.MonCriticalPer, StatType.MonCriticalPower };

    public SceneObject? contentRootTrans;

    /// <summary>The parts of each track's row, track idx at entry idx − 1.</summary>
    public readonly List<RowKit.UpgradeRow> rows = new();

    private static UserInfoDataBase User => UserDataBase<UserInfoDataBase>.Inst;

    public override void ActiveAction()
    {
        base.ActiveAction();
        RefreshView();
    }

    public void RefreshView()
    {
        for (var idx = 1; idx <= rows.Count; idx++)
        {
            RefreshContent(idx);
        }
    }

    /// <summary>An amount of track idx with its unit: the speed track counts seconds; the others percent.</summary>
    public static string WithUnit(int idx, string amount) => idx == 2 ? ScreenTexts.Seconds(amount) : amount + "%";

    public void RefreshContent(int idx)
    {
        if (idx < 1 || idx > rows.Count)
        {
            return;
        }
        var row = rows[idx - 1];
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
            ScreenTexts.Notice("보석이 부족해서 강화할 수 없습니다.");
            return;
        }
        user.UseGem(cost);
        user.AddMonGemUpgradeLevel(idx);
        RefreshContent(idx);
        MoneyView.Inst?.RefreshMoneys();
        DataBaseRoot.SaveUserDataAll();
    }
}
