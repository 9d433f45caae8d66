using System.Globalization;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The random tab: row 0 spends gems to raise the upgrade level of one collected monster picked at random
/// (among those below the cap). Row idx is child idx of <see cref="contentRootTrans"/>.
/// </summary>
public sealed class RandomUpgradeView : RowsTabView<RandomUpgradeView, RowKit.UpgradeRow>
{
    public const string Popup_Subject = "랜덤 강화";

    protected override int FirstRow => 0;

    protected override bool ReopensHome => true;

    public override void RefreshContent(int idx)
    {
        if (RowOf(idx) is not { } row)
        {
            return;
        }
        if (idx >= 1)
        {
            row.Name.text = "";
            row.Info.text = "";
            return;
        }
        var button = row.Price;
        var tag = button.Tag;
        if (AllowPurchase())
        {
            var price = GameDataBase.CalculateRandomUpgradeCost();
            tag.Set(MoneyType.Gem, price);
            button.Cost.text = Amounts.Plain(price);
            button.Caption.text = WeaponUpgradeView.Localized("Buy");
        }
        else
        {
            // at the cap the price goes, as on every other capped row
            tag.SetMax();
            button.Cost.text = "MAX";
            button.Caption.text = WeaponUpgradeView.Localized(LocalizationUids.Maximum);
        }
    }

    // a monster's level decides whether the purchase is still allowed
    protected override void OnProfileChanged(ProfileChange change)
    {
        if (change.Kind == ProfileChangeKind.MonsterRow)
        {
            RefreshContent(0);
            if (change.Idx >= 1 && RowOf(change.Idx) is not null)
            {
                RefreshContent(change.Idx);
            }
        }
    }

    /// <summary>Some collected monster is below the cap (with none collected, nothing is allowed).</summary>
    private bool AllowPurchase()
    {
        var records = User.monsterUpgradeLevels;
        var sum = 0;
        foreach (var r in records)
        {
            sum += r.level;
        }
        return sum < GameDataBase.MaxRandomUpgradeDamageLevel() * records.Count;
    }

    public void ButtonUpgrade()
    {
        if (!AllowPurchase())
        {
            return;
        }
        var user = User;
        var price = GameDataBase.CalculateRandomUpgradeCost();
        if (price > user.gem)
        {
            Context.Popups?.OpenTextPopup("보석이 부족해서 강화할 수 없습니다.", true, "안내");
            return;
        }
        user.UseGem(price);
        var records = user.monsterUpgradeLevels;
        var max = GameDataBase.MaxRandomUpgradeDamageLevel();
        UserInfoDataBase.UpgradeLevelData picked;
        do
        {
            picked = records[Rand.Range(0, records.Count)];
        }
        while (picked.level >= max);
        var idx = picked.idx;
        user.AddMonsterUpgradeLevel(idx);
        Context.Popups?.OpenTextPopup(GetNameText(idx) + "\n" + GetStatText(idx), true, Popup_Subject);
        SaveScheduler.AskAll(Context);
    }

    /// <summary>The upgraded monster and its new level, for the result popup.</summary>
    public string GetNameText(int idx)
    {
        var name = Context.Rules?.FindAllyMonster(idx)?.GetComponent<AllyBehaviour>()?.displayName;
        var label = string.IsNullOrEmpty(name) ? string.Format(CultureInfo.InvariantCulture, "No.{0}", idx) : GameDataBase.Localized(name);
        return string.Format(CultureInfo.InvariantCulture, "{0} +{1}", label, User.GetMonsterUpgradeLevel(idx));
    }

    /// <summary>What the monster's level gives now: its damage and the bonus to the weapons' damage.</summary>
    public string GetStatText(int idx)
    {
        var level = User.GetMonsterUpgradeLevel(idx);
        return WeaponUpgradeView.Localized("MonDamage") + " +" + Amounts.Plain(GameDataBase.CalculateMonsterPower(level)) + "\n"
            + WeaponUpgradeView.Localized("DamagePer2") + " +" + Amounts.Plain(GameDataBase.CalculateMonsterBonusWeaponPower(level)) + "%";
    }
}
