using System.Globalization;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The weapon tab: one row per weapon slot. A locked slot offers its purchase with gems (slots open strictly
/// in order); an open slot takes ten gold upgrades at its grade, then a grade-up with gems to the next weapon.
/// The row shows the slot's best weapon (not its chosen skin), its grade and count, and the damage now and after
/// the next step.
/// </summary>
public sealed class WeaponUpgradeView : RowsTabView<WeaponUpgradeView>
{
    public const int Upgrades_Per_Grade = 10;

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
        var upgradeRoot = row.FindChild("UpgradeRoot");
        var purchase = row.FindChild("ButtonPurchase");
        if (open < idx)
        {
            upgradeRoot?.SetActive(false);
            purchase?.SetActive(true);
            var price = GameDataBase.CalculateWeaponSlotPurchaseCost(idx);
            SetText(purchase, "CostRoot/TextCost", Amounts.Plain(price));
            // only the next slot can be bought: the later ones stay grey until their turn
            if (idx == open + 1)
            {
                Tag(purchase)?.Set(MoneyType.Gem, price);
            }
            else
            {
                Tag(purchase)?.SetMax();
            }
            return;
        }
        upgradeRoot?.SetActive(true);
        purchase?.SetActive(false);
        var level = user.GetWeaponUpgradeLevel(idx);
        var count = user.GetWeaponUpgradeCount(idx);
        if (upgradeRoot?.FindChild("ImageIcon")?.GetComponent<UIImage>() is { } icon)
        {
            icon.sprite = WeaponPicture(level);
        }
        var upgrade = upgradeRoot?.FindChild("ButtonUpgrade");
        var gradeUp = upgradeRoot?.FindChild("ButtonGradeUp");
        SetText(upgrade, "Text", Localized("Upgrade"));
        SetText(upgradeRoot, "TextGrade", string.Format(CultureInfo.InvariantCulture, "Lv.{0}", level));
        SetText(upgradeRoot, "TextUpgrade", string.Format(CultureInfo.InvariantCulture, "+{0}", count));
        var damage = Localized("Damage");
        if (level < GameDataBase.MaxWeaponIdx())
        {
            var next = count < Upgrades_Per_Grade
                ? GameDataBase.CalculateWeaponPower(level, count + 1)
                : GameDataBase.CalculateWeaponPower(level + 1, 0);
            SetText(upgradeRoot, "TextInfo", damage + " +" + Amounts.Plain(GameDataBase.CalculateWeaponPower(level, count)) + " → "
                + damage + " +" + Amounts.Plain(next));
            if (count < Upgrades_Per_Grade)
            {
                upgrade?.SetActive(true);
                gradeUp?.SetActive(false);
                var cost = GameDataBase.CalculateWeaponUpgradeCost(level, count);
                SetText(upgrade, "CostRoot/TextCost", Amounts.Whole(cost));
                Tag(upgrade)?.Set(MoneyType.Gold, cost);
            }
            else
            {
                upgrade?.SetActive(false);
                gradeUp?.SetActive(true);
                var cost = GameDataBase.CalculateWeaponGradeUpCost(level);
                SetText(gradeUp, "CostRoot/TextCost", Amounts.Whole(cost));
                Tag(gradeUp)?.Set(MoneyType.Gem, cost);
            }
        }
        else
        {
            SetText(upgradeRoot, "TextInfo", damage + " +" + Amounts.Whole(GameDataBase.CalculateWeaponPower(level, count)) + " (MAX)");
            upgrade?.SetActive(true);
            gradeUp?.SetActive(false);
            SetText(upgrade, "CostRoot/TextCost", "MAX");
            SetText(upgrade, "Text", Localized(LocalizationUids.Maximum));
            Tag(upgrade)?.SetMax();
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
            RefreshContent(idx);
            MoneyView.Inst?.RefreshMoneys();
            return;
        }
        PopupView.Inst?.OpenTextPopup("금화가 부족해서 강화할 수 없습니다.", true, "안내");
        RefreshContent(idx);
    }

    /// <summary>A grade-up of slot idx with gems: the next weapon; a slot showing its newest weapon moves to the new one.</summary>
    public void ButtonGradeUp(int idx)
    {
        var user = User;
        var level = user.GetWeaponUpgradeLevel(idx);
        if (!user.UseGem(GameDataBase.CalculateWeaponGradeUpCost(level)))
        {
            PopupView.Inst?.OpenTextPopup("보석이 부족해서 강화할 수 없습니다.", true, "안내");
            return;
        }
        user.AddWeaponUpgradeLevel(idx);
        if (user.GetEquipedWeaponIdx(idx) == level)
        {
            user.SetEquipWeapon(idx, level + 1);
        }
        PlayUpgradeSound();
        RefreshContent(idx);
        MoneyView.Inst?.RefreshMoneys();
        DataBaseRoot.SaveUserDataAll();
        Context.Battle?.RefreshAllStats();
        Context.Battle?.playerBehaviour?.RefreshWeapons();
        ShowGradeUpEffect(idx);
    }

    /// <summary>Buys the next locked slot (the one after the open ones) with gems; an earlier slot must go first.</summary>
    public void ButtonSlotPurchase(int idx)
    {
        var user = User;
        var open = user.weaponSlotOpenLevel;
        if (open + 1 < idx)
        {
            PopupView.Inst?.OpenTextPopup("이전 슬롯을 확장해야 합니다.", false, "안내");
            return;
        }
        if (!user.UseGem(GameDataBase.CalculateWeaponSlotPurchaseCost(open + 1)))
        {
            PopupView.Inst?.OpenTextPopup("보석이 부족해서 확장할 수 없습니다.", true, "안내");
            return;
        }
        user.weaponSlotOpenLevel++;
        PlayUpgradeSound();
        RefreshContent(idx);
        // the next locked row's button now asks the next slot's price
        RefreshContent(user.weaponSlotOpenLevel + 1);
        MoneyView.Inst?.RefreshMoneys();
        DataBaseRoot.SaveUserDataAll();
        Context.Battle?.playerBehaviour?.RefreshWeapons();
    }

    private void ShowGradeUpEffect(int idx)
    {
        if (gradeUpEffect is null || RowOf(idx)?.Find("UpgradeRoot/ImageIcon") is not { } icon)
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

    private static void PlayUpgradeSound()
    {
        if (SoundSystem.Inst is { } sound)
        {
            sound.PlayOneShot(sound.upgradeSound, 0.6f);
        }
    }

    /// <summary>A weapon's picture for the screens (a stand-in sword while the pictures are being drawn).</summary>
    public static Sprite? WeaponPicture(int idx) => WeaponThumbnails.Get(idx) ?? UiSkin.FromAtlas("TabWeapon");

    private static PriceTag? Tag(SceneObject? button) => button?.GetComponent<PriceTag>();

    internal static void SetText(SceneObject? parent, string path, string text)
    {
        if (parent?.Find(path)?.GetComponent<UIText>() is { } t)
        {
            t.text = text;
        }
    }

    internal static string Localized(string uid) => GameDataBase.Localized(uid);
}
