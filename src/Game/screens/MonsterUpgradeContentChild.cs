using System.Globalization;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// A row of the monster list, monster <see cref="idx"/> (row index + 1): the cover with its number while boss
/// stage idx is not cleared; otherwise name, picture, level, the damage it adds now and after the next level,
/// the gold upgrade, and equip or unequip. The row's object is named "Monster{idx}" while it shows that monster.
/// </summary>
public sealed class MonsterUpgradeContentChild : Component, IRecyclingRow
{
    private GameContext? context;

    private GameContext Context => context ??= GameContext.Of(this);

    /// <summary>Side of the square the picture is fitted into, keeping its proportions.</summary>
    public const float Picture_Box = 158.4f;

    /// <summary>What the row shows while its monster's icon is painted: the monster tab's picture.</summary>
    public const string Icon_Stand_In = "TabMonster";

    public int idx;
    public SceneObject? upgradeRoot;
    public SceneObject? blindRoot;
    public UIImage? iconImage;
    public UIText? nameText;
    public UIText? upgradeText;
    public UIText? infoText;
    public UIText? costText;
    public UIText? upgradeButtonText;
    public SceneObject? equipButtonObj;
    public SceneObject? unequipButtonObj;
    public UIText? blindNumText;

    /// <summary>The upgrade button's price look (gold, or flat at the maximum).</summary>
    public PriceTag? priceTag;

    private RecyclingList? list;
    private int index;

    // what a row shows that does not depend on the level, made once
    private static readonly string[] Numbers = Enumerable.Range(0, GameDataBase.MaxMonsterIdx() + 1)
        .Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] BlindTexts = Numbers.Select(n => "No." + n).ToArray();
    private static readonly string[] RowNames = Numbers.Select(n => "Monster" + n).ToArray();

    private UserInfoDataBase User => Context.Profile;

    /// <summary>The list and the row index it shows; 0-based, so the monster is index + 1.</summary>
    public int Index => index;

    public RecyclingList? List => list;

    public void Reload(RecyclingList list, int index)
    {
        this.list = list;
        this.index = index;
        idx = index + 1;
        if (idx < RowNames.Length)
        {
            Owner.Name = RowNames[idx];
        }
        Refresh();
    }

    /// <summary>Fills the row from the records.</summary>
    public void Refresh()
    {
        if (idx > GameDataBase.MaxMonsterIdx())
        {
            Owner.SetActive(false);
            return;
        }
        if (!Owner.ActiveSelf)
        {
            Owner.SetActive(true);
        }
        if (!Context.Progress.IsClearedBoss(idx))
        {
            upgradeRoot?.SetActive(false);
            blindRoot?.SetActive(true);
            SetText(blindNumText, idx >= 0 && idx < BlindTexts.Length ? BlindTexts[idx] : "No." + idx.ToString(CultureInfo.InvariantCulture));
            return;
        }
        upgradeRoot?.SetActive(true);
        blindRoot?.SetActive(false);
        SetText(nameText, GameDataBase.Localized(Context.Rules!.FindAllyMonsterName(idx)));
        // the list shows many at once: an icon not painted yet comes a moment later (the list redraws then)
        var icon = Context.Sprites?.GetAllyMonsterIcon(Numbers[idx]);
        ShowPicture(iconImage, icon is null || MonsterIcons.IsReady(icon) ? icon : Context.Sprites?.GetUIIcons(Icon_Stand_In));

        var level = User.GetMonsterUpgradeLevel(idx);
        var texts = Context.View<MonsterUpgradeView>() is { } view ? view.TextsOf(idx, level) : FormatNow(level);
        SetText(upgradeText, texts.upgrade);
        SetText(infoText, texts.info);
        SetText(costText, texts.cost);
        if (level < GameDataBase.MaxMonsterUpgrade())
        {
            SetText(upgradeButtonText, ScreenTexts.Localized("Upgrade"));
            priceTag?.Set(MoneyType.Gold, GameDataBase.CalculateMonsterUpgradeCost(level));
        }
        else
        {
            SetText(upgradeButtonText, ScreenTexts.Localized("MAX"));
            priceTag?.SetMax();
        }

        var equipped = User.IsEquipedMonster(idx);
        equipButtonObj?.SetActive(!equipped);
        unequipButtonObj?.SetActive(equipped);
    }

    /// <summary>One gold level for the monster (nothing at its maximum). Nothing is saved here.</summary>
    public void ButtonUpgrade()
    {
        var user = User;
        var level = user.GetMonsterUpgradeLevel(idx);
        if (level >= GameDataBase.MaxMonsterUpgrade())
        {
            return;
        }
        var cost = GameDataBase.CalculateMonsterUpgradeCost(level);
        if (cost > user.gold)
        {
            ScreenTexts.Notice(Context, "금화가 부족해서 강화할 수 없습니다.");
            return;
        }
        user.UseGold(cost);
        user.AddMonsterUpgradeLevel(idx);
    }

    public void ButtonEquip() => Context.View<MonsterEquipView>()?.Open(idx);

    /// <summary>Every slot holding the monster becomes empty.</summary>
    public void ButtonUnequip() => User.UnequipMonster(idx);

    /// <summary>
    /// The size a picture of <paramref name="sprite"/> gets in the square of <see cref="Picture_Box"/>: the full
    /// width, and a height in proportion; a picture taller than wide gets the full height instead.
    /// </summary>
    public static Vector2 PictureSize(Vector2 sprite)
    {
        var height = Picture_Box / sprite.X * sprite.Y;
        if (height > Picture_Box)
        {
            return new Vector2(Picture_Box / height * Picture_Box, Picture_Box);
        }
        return new Vector2(Picture_Box, height);
    }

    /// <summary>Shows <paramref name="sprite"/> in <paramref name="image"/> at the fitted size.</summary>
    public static void ShowPicture(UIImage? image, Sprite? sprite)
    {
        if (image is null)
        {
            return;
        }
        image.sprite = sprite;
        image.preserveAspect = false;
        if (sprite is not null && image.Owner.GetComponent<RectTransform>() is { } rt)
        {
            rt.sizeDelta = PictureSize(new Vector2(sprite.Rect.width, sprite.Rect.height));
        }
    }

    private MonsterUpgradeView.RowTexts FormatNow(int level)
    {
        var t = new MonsterUpgradeView.RowTexts();
        t.Fill(level, User.language);
        return t;
    }

    private static void SetText(UIText? t, string text)
    {
        if (t is not null)
        {
            t.text = text;
        }
    }
}
