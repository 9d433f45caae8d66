using System.Globalization;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The weapon grid of one slot: every weapon in a scrolling grid; a weapon the slot has reached can be chosen
/// as the one it shows and throws (its skin), the others are covered. Back-closable; opened from a slot row.
/// </summary>
public sealed class WeaponSkinView : BaseViewEscapeStatic<WeaponSkinView>
{
    /// <summary>The grid: a recycling list whose row template carries an <see cref="InfinityBaseItemGridParent"/>.</summary>
    public RecyclingList? scrollView;

    /// <summary>The weapon slot being edited.</summary>
    public int curSelectNum = 1;

    /// <summary>How many weapons the grid holds; 0 (the scene's choice) for all of the rule book's.</summary>
    public int weaponCount;

    /// <summary>The weapons of the grid: <see cref="weaponCount"/>, or <see cref="GameDataBase.MaxWeaponIdx"/>.</summary>
    public int WeaponCount => weaponCount > 0 ? weaponCount : GameDataBase.MaxWeaponIdx();

    /// <summary>The heading's text, "{slot title} {n}" (optional).</summary>
    public UIText? titleText;

    private int shownPictures = -1;

    private readonly ProfileWatch watch;

    // a new skin moves the grid's mark
    public WeaponSkinView() => watch = new ProfileWatch(c =>
    {
        if (c.Kind is ProfileChangeKind.WeaponSkin or ProfileChangeKind.WeaponGrade)
        {
            RefreshScrollView();
        }
    });

    /// <summary>Opens the grid for slot <paramref name="idx"/>.</summary>
    public void Open(int idx)
    {
        curSelectNum = idx;
        Open();
        watch.Start(Context.Profile);
        RefreshScrollView();
    }

    public override void Close()
    {
        watch.Stop();
        base.Close();
    }

    protected override void OnDestroy() => watch.Stop();

    /// <summary>Rows of the grid: the weapons over the cells of a row, rounded up; then the rows in view redraw.</summary>
    public void RefreshScrollView()
    {
        shownPictures = WeaponThumbnails.Version;
        if (titleText is not null)
        {
            titleText.text = WeaponUpgradeView.Localized("WeaponSkin") + " · " + string.Format(CultureInfo.InvariantCulture,
                WeaponUpgradeView.Localized("SlotNumber"), curSelectNum);
        }
        if (scrollView?.rowTemplate?.GetComponent<InfinityBaseItemGridParent>() is not { } template)
        {
            return;
        }
        var cells = template.ChildItemCount;
        var rows = cells == 0 ? 0 : (int)Math.Ceiling(WeaponCount / (double)cells);
        scrollView.SetRowCount(rows);
    }

    // the pictures arrive a moment after start-up; an open grid shows them then
    protected override void FrameTick()
    {
        if (shownPictures != WeaponThumbnails.Version && IsActive())
        {
            RefreshScrollView();
        }
    }
}

/// <summary>
/// A row of a grid inside a recycling list: its cells get the numbers of row index × cells + 1 onwards, so the
/// cells are numbered 1, 2, 3 … across the rows.
/// </summary>
public class InfinityBaseItemGridParent : Component, IRecyclingRow
{
    /// <summary>The row's cells (found among its descendants on first use when left empty).</summary>
    public InfinityBaseItemGridChild[] childs = Array.Empty<InfinityBaseItemGridChild>();

    public RecyclingList? list;

    public int index;

    /// <summary>The number of cells; fills <see cref="childs"/> with every cell of the row, inactive ones too, when empty.</summary>
    public int ChildItemCount
    {
        get
        {
            if (childs.Length == 0)
            {
                childs = Owner.GetComponentsInChildren<InfinityBaseItemGridChild>(includeInactive: true).ToArray();
            }
            return childs.Length;
        }
    }

    public virtual void Reload(RecyclingList list, int index)
    {
        this.list = list;
        this.index = index;
        var n = ChildItemCount;
        for (var i = 0; i < n; i++)
        {
            childs[i].Init(this, i + index * n + 1);
        }
    }
}

/// <summary>A cell of a grid row: its row and its 1-based number over the whole grid.</summary>
public class InfinityBaseItemGridChild : Component
{
    private static readonly string[] Names = Enumerable.Range(0, 1025).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public InfinityBaseItemGridParent? gridParent;

    public int idx;

    /// <summary>Stores the row and number, names the object after the number, and shows the cell.</summary>
    public virtual void Init(InfinityBaseItemGridParent gridParent, int idx)
    {
        this.gridParent = gridParent;
        this.idx = idx;
        // numbers are named from a table: a grid scrolling through its rows makes no strings
        Owner.Name = (uint)idx < (uint)Names.Length ? Names[idx] : idx.ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    public virtual void Refresh()
    {
    }

    /// <summary>The number's text without garbage (for labels).</summary>
    protected static string NumberText(int n) => (uint)n < (uint)Names.Length ? Names[n] : n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// A weapon of the skin grid: a yellow frame when it is the slot's chosen weapon (grey otherwise), its picture
/// when the slot has reached it, a cover when not. A click on a reached weapon chooses it.
/// </summary>
public sealed class WeaponSkinContentChild : InfinityBaseItemGridChild
{
    public static readonly Color Selected_Color = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color Unselected_Color = new(0.5f, 0.5f, 0.5f, 1f);

    private GameContext? context;

    private GameContext Context => context ??= GameContext.Of(this);

    public UIImage? backImage;
    public UIImage? iconImage;
    public SceneObject? blindObj;

    /// <summary>The weapon's number under the picture (optional).</summary>
    public UIText? numberText;

    public override void Refresh()
    {
        var view = Context.View<WeaponSkinView>()!;
        if (idx > view.WeaponCount)
        {
            Owner.SetActive(false);
            return;
        }
        if (!Owner.ActiveSelf)
        {
            Owner.SetActive(true);
        }
        var slot = view.curSelectNum;
        var user = Context.Profile;
        if (backImage is not null)
        {
            backImage.color = user.GetEquipedWeaponIdx(slot) == idx ? Selected_Color : Unselected_Color;
        }
        if (numberText is not null)
        {
            numberText.text = NumberText(idx);
        }
        if (user.GetWeaponUpgradeLevel(slot) >= idx)
        {
            if (iconImage is not null)
            {
                iconImage.Enabled = true;
                iconImage.sprite = WeaponUpgradeView.WeaponPicture(idx);
            }
            blindObj?.SetActive(false);
        }
        else
        {
            if (iconImage is not null)
            {
                iconImage.Enabled = false;
            }
            blindObj?.SetActive(true);
        }
    }

    /// <summary>Chooses this weapon for the slot when the slot has reached it, in the battle too; a covered weapon does nothing.</summary>
    public void ButtonSelect()
    {
        var view = Context.View<WeaponSkinView>()!;
        var user = Context.Profile;
        if (user.GetWeaponUpgradeLevel(view.curSelectNum) >= idx)
        {
            // the grid and the hero's weapons follow the new skin at once, not only after the panel closes
            user.SetEquipWeapon(view.curSelectNum, idx);
        }
    }
}
