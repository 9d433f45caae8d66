using Vexaldin.Game.Battle;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The monster slots, opened from a row of the monster list for the monster to place: an open slot takes it
/// (replacing the monster there) and the view closes; the next locked slot is bought with gems and the view
/// stays, so a second press places the monster. Slot s is child s − 1 of <see cref="slotRoot"/>, its parts entry
/// s − 1 of <see cref="slots"/>.
/// </summary>
public sealed class MonsterEquipView : BaseViewEscapeStatic<MonsterEquipView>
{
    /// <summary>A slot: the monster in it, the lock cover with its price, and the mark of an open empty slot.</summary>
    public sealed record Slot(SceneObject Button, UIImage Picture, SceneObject Cover, UIText Price, SceneObject Empty);

    public SceneObject? slotRoot;

    public readonly List<Slot> slots = new();

    /// <summary>The monster being placed.</summary>
    public int curSelectIdx;

    /// <summary>The monster being placed: its picture and name above the slots.</summary>
    public UIImage? selectedImage;

    public UIText? selectedNameText;

    /// <summary>Per slot, what an open empty slot shows (its child 2), or nothing.</summary>
    public const int Empty_Mark_Child = 2;

    private UserInfoDataBase User => Context.Profile;

    private readonly ProfileWatch watch;

    public MonsterEquipView() => watch = new ProfileWatch(c =>
    {
        if (c.Kind is ProfileChangeKind.MonsterSlots or ProfileChangeKind.MonsterEquip)
        {
            RefreshView();
        }
    });

    public void Open(int idx)
    {
        curSelectIdx = idx;
        base.Open();
        watch.Start(Context.Profile);
        RefreshView();
    }

    protected override void OnDestroy() => watch.Stop();

    public override void Close()
    {
        watch.Stop();
        base.Close();
        Context.View<MonsterUpgradeView>()?.RefreshScrollView();
    }

    /// <summary>Fills the slots: open ones show their monster (or nothing), locked ones their cover and price.</summary>
    public void RefreshView()
    {
        if (selectedNameText is not null && Context.Rules is { } rules)
        {
            selectedNameText.text = curSelectIdx > 0 ? GameDataBase.Localized(rules.FindAllyMonsterName(curSelectIdx)) : "";
        }
        MonsterUpgradeContentChild.ShowPicture(selectedImage, Icon(curSelectIdx));
        var open = User.monsterSlotOpenLevel;
        for (var i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var s = i + 1;
            var picture = slot.Picture.Owner;
            var cover = slot.Cover;
            var empty = slot.Empty;
            // a locked slot's press is a purchase (or its refusal): the purchase plays its own sound
            if (slot.Button.GetComponent<ButtonSound>() is { } click)
            {
                click.Enabled = s <= open;
            }
            if (s <= open)
            {
                var m = s <= User.equipedMonsterIdxs.Count ? User.GetEquipedMonsterIdx(s) : 0;
                cover.SetActive(false);
                picture.SetActive(m != 0);
                if (m != 0)
                {
                    MonsterUpgradeContentChild.ShowPicture(slot.Picture, Icon(m));
                }
                empty.SetActive(m == 0);
            }
            else
            {
                picture.SetActive(false);
                empty.SetActive(false);
                cover.SetActive(true);
                slot.Price.text = "-" + Amounts.Plain(GameDataBase.CalculateMonsterSlotPurchaseCost(s));
            }
        }
    }

    /// <summary>A slot's button: buys the next locked slot, or puts the monster into an open one.</summary>
    public void ButtonEquip(int slot)
    {
        var user = User;
        var open = user.monsterSlotOpenLevel;
        if (open < slot)
        {
            if (slot != open + 1)
            {
                ScreenTexts.Notice(Context, "이전 슬롯을 확장해야 합니다.");
                return;
            }
            var price = GameDataBase.CalculateMonsterSlotPurchaseCost(slot);
            if (price > user.gem)
            {
                ScreenTexts.Notice(Context, "보석이 부족해서 확장할 수 없습니다.");
                return;
            }
            user.UseGem(price);
            if (Context.Sound is { } sound)
            {
                sound.PlayOneShot(sound.upgradeSound, 0.6f);
            }
            user.OpenMonsterSlot();
            return;
        }
        user.EquipMonster(slot, curSelectIdx);
        Close();
    }

    private Sprite? Icon(int idx)
        => idx > 0 ? Context.Sprites?.GetAllyMonsterIcon(idx.ToString(System.Globalization.CultureInfo.InvariantCulture)) : null;
}
