using System.Globalization;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The weapon tab: one row per weapon slot. A locked slot offers its purchase with gems (slots open strictly
/// in order); an open slot takes ten gold upgrades at its grade, then a grade-up with gems to the next weapon.
/// The row shows the slot's best weapon (not its chosen skin), its grade and count, and the damage now and after
/// the next step.
/// </summary>
public sealed class WeaponUpgradeView : RowsTabView<WeaponUpgradeView, WeaponUpgradeView.SlotRow>
{
    public const int Upgrades_Per_Grade = 10;

    /// <summary>
    /// A slot's row: what an open slot shows (all under <see cref="UpgradeRoot"/>) and the purchase button that
    /// covers a locked one.
    /// </summary>
    public sealed record SlotRow(SceneObject UpgradeRoot, UIImage Icon, UIText Grade, UIText Count, UIText Info,
        RowKit.PriceButton Upgrade, RowKit.PriceButton GradeUp, RowKit.PriceButton Purchase);

    /// <summary>The weapon grid a row's skin button opens.</summary>
    public WeaponSkinView? skinView;

    /// <summary>The effect shown on a row's weapon picture after a grade-up.</summary>
    public SceneObject? gradeUpEffect;

    private int shownPictures = -1;

    protected override int FirstRow => 1;

    public override void RefreshView()
    {
        shownPictures = WeaponThumbnails.Version;
        base.RefreshView();
    }

    // the weapon pictures arrive a moment after start-up: an open tab shows them then
    protected override void FrameTick()
    {
        if (shownPictures != WeaponThumbnails.Version && rootView is { ActiveInHierarchy: true })
        {
            RefreshView();
        }
    }

    public override void RefreshContent(int idx)
    {
        if (RowOf(idx) is not { } row)
        {
            return;
        }
        var user = User;
        var open = user.weaponSlotOpenLevel;
        var upgradeRoot = row.UpgradeRoot;
        var purchase = row.Purchase;
        if (open < idx)
        {
            upgradeRoot.SetActive(false);
            purchase.Button.Owner.SetActive(true);
            var price = GameDataBase.CalculateWeaponSlotPurchaseCost(idx);
            purchase.Cost.text = Amounts.Plain(price);
            // only the next slot can be bought: the later ones stay grey until their turn
            if (idx == open + 1)
            {
                purchase.Tag.Set(MoneyType.Gem, price);
            }
            else
            {
                purchase.Tag.SetMax();
            }
            return;
        }
        upgradeRoot.SetActive(true);
        purchase.Button.Owner.SetActive(false);
        var level = user.GetWeaponUpgradeLevel(idx);
        var count = user.GetWeaponUpgradeCount(idx);
        row.Icon.sprite = WeaponPicture(level);
        var upgrade = row.Upgrade;
        var gradeUp = row.GradeUp;
        upgrade.Caption.text = Localized("Upgrade");
        row.Grade.text = string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level);
        row.Count.text = string.Format(CultureInfo.InvariantCulture, "+{0}", count);
        var damage = Localized("Damage");
        if (level < GameDataBase.MaxWeaponIdx())
        {
            var next = count < Upgrades_Per_Grade
                ? GameDataBase.CalculateWeaponPower(level, count + 1)
                : GameDataBase.CalculateWeaponPower(level + 1, 0);
            row.Info.text = damage + " +" + Amounts.Plain(GameDataBase.CalculateWeaponPower(level, count)) + " → "
                + damage + " +" + Amounts.Plain(next);
            if (count < Upgrades_Per_Grade)
            {
                upgrade.Button.Owner.SetActive(true);
                gradeUp.Button.Owner.SetActive(false);
                var cost = GameDataBase.CalculateWeaponUpgradeCost(level, count);
                upgrade.Cost.text = Amounts.Whole(cost);
                upgrade.Tag.Set(MoneyType.Gold, cost);
            }
            else
            {
                upgrade.Button.Owner.SetActive(false);
                gradeUp.Button.Owner.SetActive(true);
                var cost = GameDataBase.CalculateWeaponGradeUpCost(level);
                gradeUp.Cost.text = Amounts.Whole(cost);
                gradeUp.Tag.Set(MoneyType.Gem, cost);
            }
        }
        else
        {
            row.Info.text = damage + " +" + Amounts.Whole(GameDataBase.CalculateWeaponPower(level, count)) + " (MAX)";
            upgrade.Button.Owner.SetActive(true);
            gradeUp.Button.Owner.SetActive(false);
            upgrade.Cost.text = "MAX";
            upgrade.Caption.text = Localized(LocalizationUids.Maximum);
            upgrade.Tag.SetMax();
        }
    }

    protected override void OnProfileChanged(ProfileChange change)
    {
        switch (change.Kind)
        {
            case ProfileChangeKind.WeaponRow:
            case ProfileChangeKind.WeaponGrade:
                RefreshContent(change.Idx);
                break;
            case ProfileChangeKind.WeaponSlots:
                // the bought row opens, and the next locked row asks the next slot's price
                RefreshContent(User.weaponSlotOpenLevel);
                RefreshContent(User.weaponSlotOpenLevel + 1);
                break;
        }
    }

    /// <summary>A gold upgrade of slot idx (nothing at the last weapon).</summary>
    public void ButtonUpgrade(int idx)
    {
        var user = User;
        var level = user.GetWeaponUpgradeLevel(idx);
        var count = user.GetWeaponUpgradeCount(idx);
        if (level >= GameDataBase.MaxWeaponIdx())
        {
            return;
        }
        if (user.UseGold(GameDataBase.CalculateWeaponUpgradeCost(level, count)))
        {
            user.AddWeaponUpgradeCount(idx);
            return;
        }
        Context.Popups?.OpenTextPopup("금화가 부족해서 강화할 수 없습니다.", true, "안내");
    }

    /// <summary>A grade-up of slot idx with gems: the next weapon; a slot showing its newest weapon moves to the new one.</summary>
    public void ButtonGradeUp(int idx)
    {
        var user = User;
        var level = user.GetWeaponUpgradeLevel(idx);
        if (!user.UseGem(GameDataBase.CalculateWeaponGradeUpCost(level)))
        {
            Context.Popups?.OpenTextPopup("보석이 부족해서 강화할 수 없습니다.", true, "안내");
            return;
        }
        user.GradeUpWeapon(idx);
        PlayUpgradeSound();
        SaveScheduler.AskAll(Context);
        ShowGradeUpEffect(idx);
    }

    /// <summary>Buys the next locked slot (the one after the open ones) with gems; an earlier slot must go first.</summary>
    public void ButtonSlotPurchase(int idx)
    {
        var user = User;
        var open = user.weaponSlotOpenLevel;
        if (open + 1 < idx)
        {
            Context.Popups?.OpenTextPopup("이전 슬롯을 확장해야 합니다.", false, "안내");
            return;
        }
        if (!user.UseGem(GameDataBase.CalculateWeaponSlotPurchaseCost(open + 1)))
        {
            Context.Popups?.OpenTextPopup("보석이 부족해서 확장할 수 없습니다.", true, "안내");
            return;
        }
        user.OpenWeaponSlot();
        PlayUpgradeSound();
        SaveScheduler.AskAll(Context);
    }

    private void ShowGradeUpEffect(int idx)
    {
        if (gradeUpEffect is null || RowOf(idx)?.Icon.Owner is not { } icon)
        {
            return;
        }
        // a restart when it is still showing from the last grade-up
        gradeUpEffect.SetActive(false);
        gradeUpEffect.SetParent(icon);
        gradeUpEffect.LocalPosition = Vector3.Zero;
        if (gradeUpEffect.GetComponent<RectTransform>() is { } rt)
        {
            rt.anchoredPosition = Vector2.Zero;
        }
        gradeUpEffect.SetActive(true);
    }

    private void PlayUpgradeSound()
    {
        if (Context.Sound is { } sound)
        {
            sound.PlayOneShot(sound.upgradeSound, 0.6f);
        }
    }

    /// <summary>A weapon's picture for the screens (a stand-in sword while the pictures are being drawn).</summary>
    public static Sprite? WeaponPicture(int idx) => WeaponThumbnails.Get(idx) ?? UiSkin.FromAtlas("TabWeapon");

    internal static string Localized(string uid) => GameDataBase.Localized(uid);
}
