/*
 * Assembles the element tree of the monster screens and wires it to the views that later fill it.
 * Build makes the side panel, hangs a page and a toggle button on it for each tab, and then adds
 * the slot chooser under the same parent. The helpers create boxes, texts and buttons, store the
 * ones that change in fields of the view or row component, and bind clicks to methods there. Texts
 * created empty and pictures created without a sprite are left for those components to fill. The
 * class keeps no state between calls, only constants and shared read-only values.
 */
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The monster panel "MonsterView" with the tabs of the group "Monster" (1: the monster list
/// "MonsterUpgradeView", 2: the monster gem upgrades "MonsterGemUpgradeView"), and the slot chooser
/// "MonsterEquipView" that comes up over it. Element names are those scripts click on; the views get their parts from here.
/// </summary>
public static class MonsterPanelBuilder
{
    /// <summary>
    /// Height given to the scroll list for each row. The offsets inside a row are written for this
    /// value: the portrait frame starts at 18 and is 114 high, which leaves 18 below it, so a new
    /// height means moving the row's parts too.
    /// </summary>
    public const float RowHeight = 150;

    /// <summary>How big a monster picture (fitted into its 158.4 square) shows in a row of the list.</summary>
    public const float RowPicture = 100;

    /// <summary>
    /// Shared by the blind face of a list row and the lock cover of a slot, so that locked things
    /// look alike in both places. The alpha of 0.88 lets a little of what lies behind show through.
    /// </summary>
    private static readonly Color Cover = new(0.05f, 0.06f, 0.1f, 0.88f);

    /// <summary>
    /// Each page is made before its tab button, because the button is given the page's view to show
    /// and hide. Only the panel's view is returned; the slot chooser is built as a side effect
    /// under the same parent.
    /// </summary>
    public static MonsterView Build(Scene scene, SceneObject screens, SceneObject views)
    {
        var panel = PanelKit.SidePanel<MonsterView>(scene, screens, "MonsterView");
        // it takes the place of the hero's panel and the others (its slot chooser is no side panel: it stays over it)
        panel.Root.GetComponent<SidePanel>()!.standsAlone = true;
        panel.Close.OnClick(panel.View, static v => v.Close());

        var (list, listRoot) = PanelKit.TabPage<MonsterUpgradeView>(scene, views, panel.Body, "MonsterUpgradeView", LocalizationUids.MonsterUpgrade);
        list.scrollView = MonsterList(scene, listRoot);
        PanelKit.Tab<MonsterToggleButton>(scene, panel.Tabs, MonsterView.Group_Name, MonsterView.List_Tab, "TabMonster", LocalizationUids.TabMonsters, list, PanelKit.WideTabWidth);

        var (gems, gemsRoot) = PanelKit.TabPage<MonsterGemUpgradeView>(scene, views, panel.Body, "MonsterGemUpgradeView", LocalizationUids.MonsterGemUpgrade);
        // The rows' parent has to be stored in the view as well as the row parts in its list: the
        // view finds row idx as child idx − 1 here and as entry idx − 1 there.
        gems.contentRootTrans = GemRows(scene, gemsRoot, gems);
        PanelKit.Tab<MonsterToggleButton>(scene, panel.Tabs, MonsterView.Group_Name, MonsterView.Gems_Tab, "TabGem", LocalizationUids.TabGems, gems, PanelKit.WideTabWidth);

        BuildEquipView(scene, screens);
        return panel.View;
    }

    // ------------------------------------------------------------------ the monster list

    private static RecyclingList MonsterList(Scene scene, SceneObject page)
    {
        // The list fills what the panel leaves below its header and the page's own top offset,
        // with 10 kept free at the bottom and 20 off the width.
        var size = new Vector2(PanelKit.Size.X - 20, PanelKit.Size.Y - PanelKit.BodyTop - 10 - PanelKit.PageTop);
        var (list, template) = UiKit.ScrollList(scene, page, "ScrollView", UiKit.TopLeft, new Vector2(0, PanelKit.PageTop), size, RowHeight);
        list.spacing = 8;
        list.paddingTop = 6;
        list.paddingBottom = 6;
        // The template carries two alternative faces, UpgradeRoot for an available monster and
        // BlindRoot for a locked one. Both are handed to the row component, which needs them to
        // switch between the two.
        var row = template.AddComponent<MonsterUpgradeContentChild>();
        UiKit.Image(template, UiSkin.Rounded("#232B45", "#1B2136", "#3E4A6C", 12, 2), Color.White).raycastTarget = false;

        // an available monster
        var upgrade = UiKit.Node(scene, template, "UpgradeRoot");
        row.upgradeRoot = upgrade;
        row.iconImage = Portrait(scene, upgrade, new Vector2(10, 18), RowPicture + 14);
        // Name and level share one line without overlapping: the name runs from 134 to 434, the
        // level from 434 to 518. The info text below spans the same 134 to 518, and the name may
        // shrink to size 15 before it runs out of room.
        var name = RowKit.Line(scene, upgrade, "TextName", "", 134, 8, 300, 30, 22, UiSkin.Title);
        name.minFontSize = 15;
        row.nameText = name;
        row.upgradeText = RowKit.Line(scene, upgrade, "TextLevel", "", 434, 8, 84, 30, 22, UiSkin.Gold, TextAlign.MiddleRight);
        // two lines, now → next: a long translation shrinks instead of running out of the row
        var info = RowKit.Line(scene, upgrade, "TextInfo", "", 134, 40, 384, 40, 15, UiSkin.Ink, TextAlign.UpperLeft);
        info.minFontSize = 11;
        row.infoText = info;

        // Equip and unequip occupy exactly the same rectangle, so only one of them should be
        // active at a time. Their objects go to the row separately for that reason.
        var equip = UiKit.Button(scene, upgrade, "ButtonEquip", LocalizationUids.Equip, "btn_green_f", UiKit.TopLeft, new Vector2(134, 88), new Vector2(150, 52), 22);
        equip.OnClick(row, static r => r.ButtonEquip());
        row.equipButtonObj = equip.Owner;
        var unequip = UiKit.Button(scene, upgrade, "ButtonUnequip", LocalizationUids.Unequip, "btn_common_n", UiKit.TopLeft, new Vector2(134, 88), new Vector2(150, 52), 22);
        unequip.OnClick(row, static r => r.ButtonUnequip());
        row.unequipButtonObj = unequip.Owner;

        var priceSize = new Vector2(170, 62);
        var price = RowKit.Price(scene, upgrade, "ButtonUpgrade", "Upgrade", MoneyType.Gold, priceSize);
        // Anchor and pivot are both the bottom right corner, so the negative offsets move the
        // button inwards. In a row 150 high it covers 80 to 142, just below the info text, which
        // ends at 80.
        price.Button.Owner.Rect().Place(new Vector2(1, 1), new Vector2(-10, -8), priceSize, new Vector2(1, 1));
        price.Button.OnClick(row, static r => r.ButtonUpgrade());
        row.upgradeButtonText = price.Caption;
        row.costText = price.Cost;
        row.priceTag = price.Tag;

        // a monster whose capture stage is not cleared yet
        var blind = UiKit.Node(scene, template, "BlindRoot");
        row.blindRoot = blind;
        UiKit.Image(blind, UiSkin.Rounded("#141824", "#10131D", "#2C3550", 12, 2), Cover).raycastTarget = false;
        var lockBack = UiKit.Box(scene, blind, "LockBack", UiKit.TopLeft, new Vector2(10, 18), new Vector2(RowPicture + 14, RowPicture + 14));
        UiKit.Image(lockBack, UiSkin.Frame("Slot", "#1C2336", "#151A29", "#3E4A6C", 12, 2), Color.White.WithAlpha(0.6f)).raycastTarget = false;
        var lockIcon = UiKit.Box(scene, lockBack, "ImageLock", UiKit.Center, Vector2.Zero, new Vector2(56, 56));
        var lockImage = UiKit.Image(lockIcon, UiSkin.FromAtlas("Lock"), Color.White.WithAlpha(0.85f), ImageType.Simple);
        lockImage.preserveAspect = true;
        lockImage.raycastTarget = false;
        // Only the number is handed to the row, since it differs per monster; the hint below it is
        // the same for each locked row and is set once here.
        row.blindNumText = RowKit.Line(scene, blind, "TextNumber", "", 134, 26, 380, 44, 32, UiSkin.InkDim);
        var hint = RowKit.Line(scene, blind, "TextInfo", LocalizationUids.MonsterLockedInfo, 134, 78, 380, 40, 17, UiSkin.InkDim);
        hint.minFontSize = 12;
        return list;
    }

    /// <summary>
    /// A monster picture in a slot frame at <paramref name="at"/>: the image "ImageIcon" is sized to fit the
    /// 158.4 square and scaled so that square shows <paramref name="frame"/> − 14 pixels wide.
    /// </summary>
    internal static UIImage Portrait(Scene scene, SceneObject parent, Vector2 at, float frame, string name = "ImageIcon")
    {
        // The frame is named after the picture plus "Back", so "ImageIcon" sits in
        // "ImageIconBack". Taking 14 off the frame leaves a border of 7 on each side of the
        // centred picture: a frame of 114 shows 100.
        var back = UiKit.Box(scene, parent, name + "Back", UiKit.TopLeft, at, new Vector2(frame, frame));
        UiKit.Image(back, UiSkin.Frame("Slot", "#1C2336", "#151A29", "#3E4A6C", 12, 2), Color.White).raycastTarget = false;
        return Picture(scene, back, name, frame - 14);
    }

    /// <summary>The fitted picture itself, centred in <paramref name="parent"/> and <paramref name="shown"/> pixels at most.</summary>
    internal static UIImage Picture(Scene scene, SceneObject parent, string name, float shown)
    {
        var box = MonsterUpgradeContentChild.Picture_Box;
        var pic = UiKit.Box(scene, parent, name, UiKit.Center, Vector2.Zero, new Vector2(box, box));
        pic.Rect().pivot = UiKit.Center;
        // The box keeps its full size and is scaled down instead, so code that fits a sprite into
        // the square needs no knowledge of where it is shown. A list row gives 100 / 158.4, about
        // 0.63; a slot gives 84 / 158.4, about 0.53. The centred pivot keeps the picture in the
        // middle while it shrinks.
        var k = shown / box;
        pic.LocalScale = new Vector3(k, k, 1);
        var image = UiKit.Image(pic, null, Color.White, ImageType.Simple);
        image.raycastTarget = false;
        return image;
    }

    // ------------------------------------------------------------------ the monster gem tab

    private static readonly string[] GemIcons = { "TabMonster", "Timer", "Star", "Skull" };

    /// <summary>
    /// Makes one row per entry of TrackStats, counting from 1 as the view's methods do. GemIcons is
    /// read by the same position, so a track added there needs an icon here, or the lookup throws.
    /// </summary>
    private static SceneObject GemRows(Scene scene, SceneObject page, MonsterGemUpgradeView view)
    {
        var (scroll, content) = PanelKit.Rows(scene, page);
        for (var idx = 1; idx <= MonsterGemUpgradeView.TrackStats.Length; idx++)
        {
            var row = RowKit.Upgrade(scene, content, "MonsterGem" + idx, UiSkin.FromAtlas(GemIcons[idx - 1]), MoneyType.Gem);
            row.Name.minFontSize = 14;
            // The track number is passed as an argument and not captured: a lambda capturing the
            // loop variable would see its value after the loop, and each button would ask for the
            // same track.
            row.Price.Button.OnClick(view, static (v, n) => v.ButtonUpgrade(n), idx);
            // Rows must be added in track order, since the view looks up track idx at entry idx −
            // 1.
            view.rows.Add(row);
        }
        // Runs after the loop, when all rows are in place to be laid out.
        PanelKit.LayoutRows(scroll);
        return content;
    }

    // ------------------------------------------------------------------ the slot chooser

    public const float SlotWidth = 100, SlotGap = 10, SlotHeight = 190;

    /// <summary>
    /// Builds the chooser on its own node, with the view component on the outer object and the
    /// visible content in a root box that has the panel's corner and size. The root is what the
    /// view gets as its rootView.
    /// </summary>
    private static void BuildEquipView(Scene scene, SceneObject screens)
    {
        var obj = UiKit.Node(scene, screens, "MonsterEquipView");
        var view = obj.AddComponent<MonsterEquipView>();
        // over the monster panel, in its place: the panel's list would only distract
        var root = UiKit.Box(scene, obj, "RootView", UiKit.TopRight, PanelKit.Corner, PanelKit.Size);
        view.rootView = root;
        UiKit.Image(root, UiSkin.Frame("Panel", "#2A3350", "#1E2439", "#55648C", 16, 2), Color.White);
        var title = UiKit.Box(scene, root, "TextTitle", UiKit.TopLeft, new Vector2(22, 18), new Vector2(PanelKit.Size.X - 100, 44));
        UiKit.Text(title, LocalizationUids.MonsterEquip, 28, UiSkin.Title, TextAlign.MiddleLeft, 2f).wrap = false;
        var close = UiKit.CloseButton(scene, root);
        close.Owner.Rect().Place(UiKit.TopRight, new Vector2(-10, 14), new Vector2(52, 52), UiKit.TopRight);
        close.OnClick(view, static v => v.Close());

        // the monster being placed
        var card = UiKit.Box(scene, root, "Selected", UiKit.TopLeft, new Vector2(10, 78), new Vector2(PanelKit.Size.X - 20, 136));
        UiKit.Image(card, UiSkin.Rounded("#232B45", "#1B2136", "#3E4A6C", 12, 2), Color.White).raycastTarget = false;
        view.selectedImage = Portrait(scene, card, new Vector2(10, 11), RowPicture + 14);
        view.selectedNameText = RowKit.Line(scene, card, "TextName", "", 136, 22, 390, 36, 26, UiSkin.Title);
        var hint = RowKit.Line(scene, card, "TextHint", LocalizationUids.MonsterEquipHint, 136, 66, 390, 48, 18, UiSkin.Ink, TextAlign.UpperLeft);
        hint.wrap = true;

        var slots = UiKit.Box(scene, root, "SlotRoot", UiKit.TopLeft, new Vector2(10, 234), new Vector2(PanelKit.Size.X - 20, SlotHeight));
        view.slotRoot = slots;
        // Slots are built in ascending order, open or not; which of them show as locked is decided
        // by the view's RefreshView from the profile.
        for (var s = 1; s <= RecordCheck.MonsterSlots; s++)
        {
            Slot(scene, slots, view, s);
        }
        // Hides the content until the view is opened. Only the root is switched off here, not the
        // outer node that holds the view component.
        root.SetActive(false);
    }

    /// <summary>
    /// Builds slot s, counted from 1. The order in which its children are created is part of the
    /// contract: picture 0, lock cover 1, empty mark 2, with the number after them. Slots stand 110
    /// apart, so slot 1 is at 0, slot 2 at 110 and slot 3 at 220.
    /// </summary>
    private static void Slot(Scene scene, SceneObject slots, MonsterEquipView view, int s)
    {
        var o = UiKit.Box(scene, slots, "Slot" + s, UiKit.TopLeft, new Vector2((s - 1) * (SlotWidth + SlotGap), 0), new Vector2(SlotWidth, SlotHeight));
        UiKit.Image(o, UiSkin.Frame("Slot", "#1C2336", "#151A29", "#3E4A6C", 12, 2), Color.White);
        // an open slot clicks; the view silences a locked one, whose purchase sounds by itself
        UiKit.Clicking<UIButton>(o).OnClick(view, static (v, n) => v.ButtonEquip(n), s);

        // child 0: the monster in the slot
        var picture = Picture(scene, o, "ImageMonster", SlotWidth - 16);
        picture.Owner.Rect().anchoredPosition = new Vector2(0, -12);
        // child 1: the lock cover with its price first
        var cover = UiKit.Node(scene, o, "LockRoot", 3);
        // The cover must not take the pointer: a press on a locked slot has to reach the slot's
        // button, because that press is what buys it.
        UiKit.Image(cover, UiSkin.Rounded("#141824", "#10131D", "#2C3550", 10, 2), Cover).raycastTarget = false;
        var priceRow = UiKit.Box(scene, cover, "Price", UiKit.Bottom, new Vector2(0, -12), new Vector2(SlotWidth - 12, 30));
        var gem = UiKit.Box(scene, priceRow, "IconGem", new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(22, 22));
        gem.Rect().pivot = new Vector2(0, 0.5f);
        UiKit.Image(gem, RowKit.CurrencySprite(MoneyType.Gem), Color.White, ImageType.Simple).raycastTarget = false;
        // In the price row of 88 the gem covers 2 to 24 and the text, 62 wide and held at the
        // right edge, covers 26 to 88, so a right-aligned price stays clear of the icon.
        var price = UiKit.Box(scene, priceRow, "TextPrice", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(SlotWidth - 38, 30));
        price.Rect().pivot = new Vector2(1, 0.5f);
        var priceText = UiKit.Text(price, "", 19, UiSkin.Gold, TextAlign.MiddleRight, 1.5f);
        priceText.wrap = false;
        var lockIcon = UiKit.Box(scene, cover, "ImageLock", UiKit.Center, new Vector2(0, -14), new Vector2(48, 48));
        var lockImage = UiKit.Image(lockIcon, UiSkin.FromAtlas("Lock"), Color.White, ImageType.Simple);
        lockImage.preserveAspect = true;
        lockImage.raycastTarget = false;
        // child 2: an open slot with nobody in it
        var empty = UiKit.Box(scene, o, "ImageEmpty", UiKit.Center, new Vector2(0, -12), new Vector2(40, 40));
        var plus = UiKit.Image(empty, UiSkin.FromAtlas("Plus"), Color.White.WithAlpha(0.5f), ImageType.Simple);
        plus.preserveAspect = true;
        plus.raycastTarget = false;
        // the slot's number along the top
        var number = UiKit.Box(scene, o, "TextSlot", UiKit.Top, new Vector2(0, 6), new Vector2(SlotWidth - 12, 26));
        UiKit.Text(number, s.ToString(System.Globalization.CultureInfo.InvariantCulture), 20, UiSkin.InkDim, TextAlign.MiddleCenter, 1.5f).wrap = false;
        // Button, cover and empty mark have the same type, so swapping them here would still
        // compile but make the view toggle the wrong objects. Appending puts slot s at entry s −
        // 1, which RefreshView relies on.
        view.slots.Add(new MonsterEquipView.Slot(o, picture, cover, priceText, empty));
    }
}
