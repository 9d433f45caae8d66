using System.Globalization;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The chance tab: gold attempts that succeed only at a chance, on the upgrade records of the weapon slots
/// (row idx is slot idx's record: a success is that slot's grade-up), and row 0, which buys a reset of the
/// attempt counts with gems. Row idx is child idx of <see cref="contentRootTrans"/>. Like the other tabs, showing
/// it fills its rows (so the prices shown are those of the moment).
/// </summary>
public sealed class PercentUpgradeView : RowsTabView<PercentUpgradeView, PercentUpgradeView.ChanceRow>
{
    /// <summary>A row's parts: row 0 (the reset) has no chance, nor a verdict to show.</summary>
    public sealed record ChanceRow(RowKit.PriceButton Price, UIText Name, UIText Info, UIText? Percent = null,
        StateAnimator? Success = null, StateAnimator? Failed = null);

    public const string Show_State = "Show";

    protected override int FirstRow => 0;

    protected override bool ReopensHome => true;

    public override void RefreshContent(int idx)
    {
        if (RowOf(idx) is not { } row)
        {
            return;
        }
        var button = row.Price;
        var tag = button.Tag;
        if (idx == 0)
        {
            tag.Set(MoneyType.Gem, GameDataBase.GetPercentUpgradeCountResetCost());
            return;
        }
        var user = User;
        var level = user.GetWeaponUpgradeLevel(idx);
        var count = user.GetWeaponUpgradeCount(idx);
        var max = GameDataBase.MaxPercentUpgradeLevel(idx);
        button.Caption.text = string.Format(CultureInfo.InvariantCulture, "{0}({1})", WeaponUpgradeView.Localized("Upgrade"), count);
        var cost = GameDataBase.CalculatePercentUpgradeCost(count);
        tag.Set(MoneyType.Gold, cost);
        // the row names the slot whose record it shares (the view's own addition to the row)
        row.Name.text = string.Format(CultureInfo.InvariantCulture, WeaponUpgradeView.Localized(LocalizationUids.SlotNumber), idx);
        var now = GameDataBase.CalculatePercentUpgradeStatPoint(idx, level);
        var unit = idx == 1 ? "" : "%";
        if (level < max)
        {
            row.Info.text = "+" + Amounts.Plain(now) + unit + " → " + "+"
                + Amounts.Plain(GameDataBase.CalculatePercentUpgradeStatPoint(idx, level + 1)) + unit;
            button.Cost.text = "-" + Amounts.Whole(cost);
            row.Percent?.text = WeaponUpgradeView.Localized(LocalizationUids.SuccessRate) + " : "
                + Amounts.Plain(GameDataBase.CalculatePercentUpgradePercent(level)) + "%";
        }
        else
        {
            row.Info.text = "+" + Amounts.Plain(now) + unit + " (MAX)";
            button.Cost.text = "MAX";
            row.Percent?.text = "MAX";
            button.Caption.text = WeaponUpgradeView.Localized(LocalizationUids.Maximum);
            tag.SetMax();
        }
    }

    // row idx shares weapon slot idx's record
    protected override void OnProfileChanged(ProfileChange change)
    {
        if (change.Kind is ProfileChangeKind.WeaponRow or ProfileChangeKind.WeaponGrade && change.Idx >= 1)
        {
            RefreshContent(change.Idx);
        }
    }

    /// <summary>One attempt at row idx: its gold is spent either way; a success is a grade-up of the row's record.</summary>
    public void ButtonUpgrade(int idx)
    {
        var user = User;
        var level = user.GetWeaponUpgradeLevel(idx);
        var count = user.GetWeaponUpgradeCount(idx);
        if (level >= GameDataBase.MaxPercentUpgradeLevel(idx))
        {
            return;
        }
        var cost = GameDataBase.CalculatePercentUpgradeCost(count);
        if (cost > user.gold)
        {
            Context.Popups?.OpenTextPopup("금화가 부족해서 강화할 수 없습니다.", true, "안내");
            return;
        }
        user.UseGold(cost);
        var r = Rand.Range(0f, 100f);
        var chance = GameDataBase.CalculatePercentUpgradePercent(level);
        var row = RowOf(idx);
        var sound = Context.Sound;
        if (r <= chance)
        {
            row?.Success?.Play(Show_State, 0, 0f);
            user.AddWeaponUpgradeLevel(idx);
            sound?.PlayOneShot(sound.successSound, 0.7f);
        }
        else
        {
            row?.Failed?.Play(Show_State, 0, 0f);
            sound?.PlayOneShot(sound.failedSound, 0.7f);
        }
        user.AddWeaponUpgradeCount(idx);
        SaveScheduler.Ask(Context, user);
    }

    /// <summary>
    /// Row 0: for the reset's gems, every attempt count of the rows goes back to 0, so each row's next attempt
    /// costs the first price again. The counts are those of the weapon slots' records, shared with their gold
    /// upgrades, as the row's caption says.
    /// </summary>
    public void ButtonResetCount()
    {
        var user = User;
        if (!user.UseGem(GameDataBase.GetPercentUpgradeCountResetCost()))
        {
            Context.Popups?.OpenTextPopup("보석이 부족해서 강화할 수 없습니다.", true, "안내");
            return;
        }
        var rows = contentRootTrans?.ChildCount ?? 0;
        foreach (var record in user.weaponsUpgradeLevels)
        {
            if (record.idx >= 1 && record.idx < rows)
            {
                user.ResetWeaponUpgradeCount(record.idx);
            }
        }
        SaveScheduler.Ask(Context, user);
        Context.Popups?.OpenTextPopup("강화 비용이 초기화되었습니다.", true, "안내");
    }
}
