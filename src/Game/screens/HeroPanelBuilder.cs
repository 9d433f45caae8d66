/*
 * Builds the scene objects of the hero's side panel and of the weapon grid, and hands their parts
 * and click handlers to the views that run them. Build is the entry: it makes the panel and its
 * pages first, then the tabs, which take the finished views, and last the weapon grid, which it
 * gives to the weapon view. The row pages share one pattern: make a scrolling list, create the
 * rows in index order, append their parts to view.rows, then lay the list out. That append order
 * is a contract, because row idx of a view is found by its place. Handlers are static and receive
 * their view, plus the row index where one is needed.
 */
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The hero's panel "VexaldinView": the tabs of the group "Vexaldin" (weapons, gems, chance, random, stats)
/// over the home screen, whose content "Pages" holds one page per tab; and the weapon grid "WeaponSkinView",
/// a panel of its own that opens over it. Element names are those scripts click on; the views get their parts from here.
/// </summary>
public static class HeroPanelBuilder
{
    /// <summary>
    /// Each must clear the lowest element of its row: on the weapon row the skin button starts at
    /// 73 and is 22 high, so it ends at 95 of 100.
    /// </summary>
    public const float WeaponRowHeight = 100, PercentRowHeight = 96;

    /// <summary>Atlas icons of the gem tracks 1 to 8.</summary>
    private static readonly string[] GemIcons = { "TabWeapon", "Plus", "Arrow", "Star", "Skull", "Potion1", "Potion2", "Gold" };

    /// <summary>The panel, with its tab strip and the home screen's pages (where another tab of the group goes).</summary>
    public static (PanelKit.Panel<VexaldinView> Panel, SceneObject Pages) Build(Scene scene, SceneObject screens, SceneObject views)
    {
        var panel = PanelKit.SidePanel<VexaldinView>(scene, screens, "VexaldinView");
        panel.Close.OnClick(panel.View, static v => v.Close());

        // the home screen is the panel's body; its view sits with the others, outside the hidden panel
        var home = scene.Create("HomeView", views).AddComponent<HomeView>();
        var homeRoot = UiKit.Node(scene, panel.Body, "Home");
        home.rootView = homeRoot;
        var pages = UiKit.Node(scene, homeRoot, "Pages");
        home.viewRoot = pages;

        // The pages come before the tabs because PanelKit.Tab takes the finished view as its last
        // argument.
        var weapons = WeaponPage(scene, views, pages);
        var gems = GemPage(scene, views, pages);
        var percent = PercentPage(scene, views, pages);
        var random = RandomPage(scene, views, pages);
        var (info, infoRoot) = PanelKit.TabPage<InfoView>(scene, views, pages, "InfoView", LocalizationUids.Info);
        // StatSheet fills info.rows through the list it is given and returns the scroll content,
        // so this one call sets up both.
        info.contentRootTrans = StatSheet(scene, infoRoot, info.rows);

        // The five tabs share this group name. The weapon and stat tabs are kept in variables
        // because they get a second button below.
        const string group = VexaldinView.Group_Name;
        var weaponsTab = PanelKit.Tab<VexaldinToggleButton>(scene, panel.Tabs, group, VexaldinView.Weapons_Tab, "TabWeapon", LocalizationUids.TabWeapons, weapons);
        PanelKit.Tab<VexaldinToggleButton>(scene, panel.Tabs, group, VexaldinView.Gems_Tab, "TabGem", LocalizationUids.TabGems, gems);
        PanelKit.Tab<VexaldinToggleButton>(scene, panel.Tabs, group, VexaldinView.Chance_Tab, "TabPercent", LocalizationUids.TabChance, percent);
        PanelKit.Tab<VexaldinToggleButton>(scene, panel.Tabs, group, VexaldinView.Random_Tab, "Star", LocalizationUids.TabRandom, random);
        var statsTab = PanelKit.Tab<VexaldinToggleButton>(scene, panel.Tabs, group, VexaldinView.Stats_Tab, "TabInfo", LocalizationUids.TabStats, info);
        // the home screen's own buttons ride on the tabs of its two sub-screens (after the tab's own click)
        home.weaponUpgradeView = weapons.Owner;
        // Owner is the object that carries the view under "views", not the page root that TabPage
        // returns for the visible content.
        home.infoView = info.Owner;
        weaponsTab.Owner.AddComponent<UIButton>().OnClick(home, static h => h.ButtonWeaponUpgrade());
        statsTab.Owner.AddComponent<UIButton>().OnClick(home, static h => h.ButtonOpenInfoView());

        // The rows built earlier already have handlers that use skinView, but they read it at
        // click time, so setting it here is early enough. Without this line a click on a skin
        // button would fail on null.
        weapons.skinView = WeaponSkinPanel(scene, screens);
        return (panel, pages);
    }

    // ------------------------------------------------------------------ weapons

    private static WeaponUpgradeView WeaponPage(Scene scene, SceneObject views, SceneObject pages)
    {
        var (view, root) = PanelKit.TabPage<WeaponUpgradeView>(scene, views, pages, "WeaponUpgradeView", LocalizationUids.WeaponUpgrade);
        var (scroll, content) = PanelKit.Rows(scene, root);
        view.contentRootTrans = content;
        // Slots count from 1 and are appended in ascending order, so slot idx ends up at
        // view.rows[idx - 1]. Changing the order or skipping a slot would shift the parts of the
        // slots after it.
        for (var idx = 1; idx <= 8; idx++)
        {
            WeaponRow(scene, content, view, idx);
        }
        // Runs after the loop, once the rows it has to place exist.
        PanelKit.LayoutRows(scroll);
        // Its parent is the page root and not the scroll content, so the effect does not count
        // among the rows.
        view.gradeUpEffect = GradeUpEffect(scene, root);
        return view;
    }

    /// <summary>
    /// Builds both faces of a slot: "UpgradeRoot" with the parts of an owned weapon, and a purchase
    /// button for a locked one. Both go into the SlotRow, so the view can switch between them. idx
    /// is the slot number counted from 1, and the handlers pass it on unchanged.
    /// </summary>
    private static void WeaponRow(Scene scene, SceneObject content, WeaponUpgradeView view, int idx)
    {
        var row = RowKit.Row(scene, content, "Slot" + idx, WeaponRowHeight);
        // Groups the owned face under one node, so that it can be shown or hidden with a single
        // switch. The purchase button hangs on the row itself and is not affected by it.
        var up = UiKit.Node(scene, row, "UpgradeRoot");
        var icon = RowKit.Icon(scene, up, null, "ImageIcon", 64, 6);
        var skin = UiKit.Button(scene, up, "ButtonSkin", LocalizationUids.Skin, "btn_common_n", UiKit.TopLeft, new Vector2(8, 73), new Vector2(64, 22), 13);
        skin.OnClick(view, static (v, n) => v.skinView!.Open(n), idx);
        var grade = RowKit.Line(scene, up, "TextGrade", "", 86, 8, 90, 30, 22, UiSkin.Title);
        var count = RowKit.Line(scene, up, "TextUpgrade", "", 172, 8, 70, 30, 20, UiSkin.Gold);
        var slot = RowKit.Line(scene, up, "TextSlot", "", 236, 8, 120, 30, 15, UiSkin.InkDim);
        // Written once here and not handed to the SlotRow, since a slot's number does not change;
        // slot 3 reads "#3" in every culture.
        slot.text = "#" + idx.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var info = RowKit.Line(scene, up, "TextInfo", "", 86, 40, 264, 54, 17, UiSkin.Ink, TextAlign.UpperLeft);
        info.wrap = true;
        var upgrade = RowKit.Price(scene, up, "ButtonUpgrade", "Upgrade", MoneyType.Gold);
        upgrade.Button.OnClick(view, static (v, n) => v.ButtonUpgrade(n), idx);
        // a grade-up and a purchase sound the upgrade themselves
        var gradeUp = RowKit.Price(scene, up, "ButtonGradeUp", LocalizationUids.GradeUp, MoneyType.Gem, click: false);
        gradeUp.Button.OnClick(view, static (v, n) => v.ButtonGradeUp(n), idx);

        // a locked slot: the whole row is its purchase button
        var buy = RowKit.Price(scene, row, "ButtonPurchase", LocalizationUids.Unlock, MoneyType.Gem, new Vector2(512, 84), click: false);
        buy.Button.OnClick(view, static (v, n) => v.ButtonSlotPurchase(n), idx);
        var lockIcon = UiKit.Box(scene, buy.Button.Owner, "IconLock", new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(48, 48));
        // With anchor and pivot both at the left middle, the offset of 20 is the gap between the
        // button's left edge and the icon's.
        lockIcon.Rect().pivot = new Vector2(0, 0.5f);
        // The picture ignores the pointer, so a click on the lock still reaches the purchase
        // button beneath it.
        UiKit.Image(lockIcon, UiSkin.FromAtlas("Lock"), Color.White, ImageType.Simple).raycastTarget = false;
        // The row starts with its owned face; the purchase button stays hidden until something
        // activates it.
        buy.Button.Owner.SetActive(false);
        view.rows.Add(new WeaponUpgradeView.SlotRow(up, icon, grade, count, info, upgrade, gradeUp, buy));
    }

    /// <summary>A burst of light that grows and fades over a weapon picture, then hides itself.</summary>
    private static SceneObject GradeUpEffect(Scene scene, SceneObject parent)
    {
        var o = UiKit.Box(scene, parent, "GradeUpEffect", UiKit.Center, Vector2.Zero, new Vector2(96, 96));
        var image = UiKit.Image(o, UiSkin.FromAtlas("Star"), Color.White, ImageType.Simple);
        image.preserveAspect = true;
        image.raycastTarget = false;
        // The clip's duration, the divisor of the progress k and the time of the end event all use
        // this value, so the fade reaches zero just as the event fires.
        const float length = 0.7f;
        // The outer function runs when the clip is bound and looks the image up once; the function
        // it returns draws the state at time t.
        var clip = new AnimationClip("Play", length, loop: false, bind: root =>
        {
            var img = root.GetComponent<UIImage>()!;
            return t =>
            {
                var k = Math.Clamp(t / length, 0f, 1f);
                // Scale runs from 0.5 to 1.6, while alpha stays full up to k = 0.4 and then falls
                // evenly to 0. At t = 0.49, k is 0.7, the scale 1.27 and the alpha 1 - 0.3 / 0.6 =
                // 0.5.
                var s = 0.5f + 1.1f * k;
                root.LocalScale = new Vector3(s, s, 1f);
                img.color = Color.White.WithAlpha(k < 0.4f ? 1f : 1f - (k - 0.4f) / 0.6f);
            };
        }).WithEvent(length, EffectPlayOnEnable.EndEvent);
        o.AddComponent<ClipPlayer>().AddClip(clip);
        o.AddComponent<EffectPlayOnEnable>();
        // Switched off last, once its components are in place, so the burst stays unseen until the
        // object is activated.
        o.SetActive(false);
        return o;
    }

    // ------------------------------------------------------------------ the skin grid

    public const int SkinCellsPerRow = 6;

    /// <summary>
    /// Makes the grid's panel under "screens", beside the hero's panel and not inside it. It builds
    /// the cells of a single row, on the template that ScrollList returns with the list.
    /// </summary>
    private static WeaponSkinView WeaponSkinPanel(Scene scene, SceneObject screens)
    {
        var panel = PanelKit.SidePanel<WeaponSkinView>(scene, screens, "WeaponSkinView");
        panel.Close.OnClick(panel.View, static v => v.Close());
        var title = UiKit.Box(scene, panel.Root, "TextTitle", UiKit.TopLeft, new Vector2(20, 18), new Vector2(PanelKit.Size.X - 100, 44));
        panel.View.titleText = UiKit.Text(title, "", 24, UiSkin.Title, TextAlign.MiddleLeft);
        panel.View.titleText.wrap = false;
        var hint = UiKit.Box(scene, panel.Root, "TextHint", UiKit.TopLeft, new Vector2(20, 56), new Vector2(PanelKit.Size.X - 40, 24));
        UiKit.Text(hint, LocalizationUids.WeaponSkinHint, 15, UiSkin.InkDim, TextAlign.MiddleLeft).wrap = false;

        var size = new Vector2(PanelKit.Size.X - 20, PanelKit.Size.Y - PanelKit.BodyTop - 10);
        const float cell = 80, gap = 6;
        var (list, template) = UiKit.ScrollList(scene, panel.Root, "ScrollView", UiKit.TopLeft, new Vector2(10, PanelKit.BodyTop), size, cell);
        // The same gap separates lines and columns, so the grid is evenly spaced.
        list.spacing = gap;
        panel.View.scrollView = list;
        template.AddComponent<InfinityBaseItemGridParent>();
        for (var i = 0; i < SkinCellsPerRow; i++)
        {
            SkinCell(scene, template, i, cell, gap);
        }
        return panel.View;
    }

    /// <summary>
    /// Builds cell i of the row, counted from 0, and gives its parts to a WeaponSkinContentChild.
    /// Picture and number start empty and the frame in the unselected colour. With cell 80 and gap
    /// 6 the last cell, i = 5, starts at 5 + 5 * 86 = 435 and ends at 515; a larger cell or more
    /// cells per row needs a wider list.
    /// </summary>
    private static void SkinCell(Scene scene, SceneObject row, int i, float cell, float gap)
    {
        var o = UiKit.Box(scene, row, "Cell", UiKit.TopLeft, new Vector2(5 + i * (cell + gap), 0), new Vector2(cell, cell));
        var back = UiKit.Image(o, UiSkin.Frame("Frame", "#F4F4F4", "#CFCFCF", "#FFFFFF", 12, 3), WeaponSkinContentChild.Unselected_Color);
        var inner = UiKit.Box(scene, o, "Inner", UiKit.Center, Vector2.Zero, new Vector2(cell - 12, cell - 12));
        // a cell's inside and its cover are single quads: the grid shows forty of them at once
        UiKit.Image(inner, UiSkin.Rounded("#1A2034", "#222A42", "#1A2034", 8, 1), Color.White, ImageType.Simple).raycastTarget = false;
        // Sits 6 above the centre, which leaves room for the number at the foot of the cell.
        var icon = UiKit.Box(scene, o, "ImageIcon", UiKit.Center, new Vector2(0, -6), new Vector2(cell - 18, cell - 18));
        var iconImage = UiKit.Image(icon, null, Color.White, ImageType.Simple);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        var blind = UiKit.Node(scene, o, "Blind", 6);
        UiKit.Image(blind, UiSkin.Rounded("#0B0E18", "#0B0E18", "#0B0E18", 8, 1), Color.White.WithAlpha(0.82f), ImageType.Simple).raycastTarget = false;
        var lockIcon = UiKit.Box(scene, blind, "IconLock", UiKit.Center, new Vector2(0, -6), new Vector2(34, 34));
        UiKit.Image(lockIcon, UiSkin.FromAtlas("Lock"), Color.White.WithAlpha(0.8f), ImageType.Simple).raycastTarget = false;
        // over the blind: a covered weapon's number still reads, only the picture is hidden
        var number = UiKit.Box(scene, o, "TextNumber", UiKit.Bottom, new Vector2(0, -4), new Vector2(cell - 10, 18));
        var numberText = UiKit.Text(number, "", 14, UiSkin.InkDim, TextAlign.MiddleCenter);
        numberText.wrap = false;
        var child = o.AddComponent<WeaponSkinContentChild>();
        child.backImage = back;
        child.iconImage = iconImage;
        child.blindObj = blind;
        child.numberText = numberText;
        // The handler passes the cell component and not i, so the cell itself decides which weapon
        // the click selects.
        UiKit.Clicking<UIButton>(o).OnClick(child, static c => c.ButtonSelect());
    }

    // ------------------------------------------------------------------ gems

    private static GemUpgradeView GemPage(Scene scene, SceneObject views, SceneObject pages)
    {
        var (view, root) = PanelKit.TabPage<GemUpgradeView>(scene, views, pages, "GemUpgradeView", LocalizationUids.GemUpgrade);
        var (scroll, content) = PanelKit.Rows(scene, root);
        view.contentRootTrans = content;
        // The icon list sets the number of rows, and its order must match the track numbers: icons
        // 6 and 7 are the potions, the same indexes GemUpgradeView.IsPotionRow tests. An icon
        // beyond GameDataBase.GemTrackStats would give a row whose name RefreshContent leaves
        // unset.
        for (var idx = 1; idx <= GemIcons.Length; idx++)
        {
            var row = RowKit.Upgrade(scene, content, "Gem" + idx, UiSkin.FromAtlas(GemIcons[idx - 1]), MoneyType.Gem);
            row.Price.Button.OnClick(view, static (v, n) => v.ButtonUpgrade(n), idx);
            view.rows.Add(row);
        }
        PanelKit.LayoutRows(scroll);
        return view;
    }

    // ------------------------------------------------------------------ chance

    private static PercentUpgradeView PercentPage(Scene scene, SceneObject views, SceneObject pages)
    {
        var (view, root) = PanelKit.TabPage<PercentUpgradeView>(scene, views, pages, "PercentUpgradeView", LocalizationUids.PercentUpgrade);
        var (scroll, content) = PanelKit.Rows(scene, root);
        view.contentRootTrans = content;

        // row 0: the reset of the attempt counts, for gems
        var reset = FixedRow(scene, content, "Reset", "Timer", 122, LocalizationUids.ResetCount, LocalizationUids.ResetCountInfo, LocalizationUids.ResetCount,
            GameDataBase.GetPercentUpgradeCountResetCost());
        reset.Price.Button.OnClick(view, static v => v.ButtonResetCount());
        // Appended first, so it takes place 0 and chance row idx sits at view.rows[idx], not at
        // idx - 1 as on the weapon and gem pages. It has no percent text and no verdicts, so those
        // arguments are left out.
        view.rows.Add(new PercentUpgradeView.ChanceRow(reset.Price, reset.Name, reset.Info));

        for (var idx = 1; idx <= 8; idx++)
        {
            var row = RowKit.Row(scene, content, "Chance" + idx, PercentRowHeight);
            RowKit.Icon(scene, row, UiSkin.FromAtlas("TabPercent"), "ImageIcon", 64);
            var name = RowKit.Line(scene, row, "TextName", "", 86, 8, 120, 28, 20, UiSkin.Title);
            var percent = RowKit.Line(scene, row, "TextPercent", "", 200, 8, 150, 28, 17, UiSkin.Good);
            var info = RowKit.Line(scene, row, "TextInfo", "", 86, 40, 264, 50, 17, UiSkin.Ink, TextAlign.UpperLeft);
            info.wrap = true;
            // success and failure have their own sounds
            var price = RowKit.Price(scene, row, "ButtonUpgrade", "Upgrade", MoneyType.Gold, costParent: row, click: false);
            price.Button.OnClick(view, static (v, n) => v.ButtonUpgrade(n), idx);
            var success = Verdict(scene, row, "SuccessObj", LocalizationUids.Success, UiSkin.Good);
            var failed = Verdict(scene, row, "FailedObj", LocalizationUids.Failed, UiSkin.Bad);
            view.rows.Add(new PercentUpgradeView.ChanceRow(price, name, info, percent, success, failed));
        }
        PanelKit.LayoutRows(scroll);
        return view;
    }

    /// <summary>"Success!" or "Failed" that pops over the row and fades: its animator's state "Show".</summary>
    private static StateAnimator Verdict(Scene scene, SceneObject row, string name, string uid, Color color)
    {
        // The object stays active and is hidden through its text's alpha, so the animator can run
        // without being switched on first.
        var o = UiKit.Box(scene, row, name, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(260, 50));
        o.Rect().pivot = new Vector2(0, 0.5f);
        var text = UiKit.Text(o, uid, 34, color, TextAlign.MiddleCenter, 3f);
        text.wrap = false;
        const float length = 1f;
        var show = new AnimationClip(PercentUpgradeView.Show_State, length, loop: false, bind: root =>
        {
            var t0 = root.GetComponent<UIText>()!;
            return t =>
            {
                var k = Math.Clamp(t / length, 0f, 1f);
                // The pop grows from 0.7 to 1 over the first 0.15 and meets the constant 1 without
                // a jump, as 0.7 + 2 * 0.15 = 1. The alpha holds until k = 0.6 and then fades; at
                // t = 0.8 it is 1 - 0.2 / 0.4 = 0.5.
                var s = k < 0.15f ? 0.7f + 2f * k : 1f;
                root.LocalScale = new Vector3(s, s, 1f);
                t0.color = color.WithAlpha(k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f);
            };
        });
        var hidden = new AnimationClip("Hidden", 0.1f, loop: true, bind: root =>
        {
            var t0 = root.GetComponent<UIText>()!;
            return _ => t0.color = color.WithAlpha(0f);
        });
        var animator = o.AddComponent<StateAnimator>();
        // "Show" hands over to "Hidden" when it ends, and the looping "Hidden" keeps the alpha at
        // 0 until the next verdict.
        animator.AddState("Hidden", hidden).AddState(PercentUpgradeView.Show_State, show, next: "Hidden");
        animator.defaultState = "Hidden";
        // Makes the text transparent from the start, so it cannot flash up before the animator
        // first draws its default state.
        text.color = color.WithAlpha(0f);
        return animator;
    }

    // ------------------------------------------------------------------ random

    private static RandomUpgradeView RandomPage(Scene scene, SceneObject views, SceneObject pages)
    {
        var (view, root) = PanelKit.TabPage<RandomUpgradeView>(scene, views, pages, "RandomUpgradeView", LocalizationUids.RandomUpgrade);
        var (scroll, content) = PanelKit.Rows(scene, root);
        view.contentRootTrans = content;
        var purchase = FixedRow(scene, content, "Purchase", "TabMonster", 110, LocalizationUids.RandomUpgrade, LocalizationUids.RandomUpgradeInfo, "Buy",
            GameDataBase.CalculateRandomUpgradeCost());
        purchase.Price.Button.OnClick(view, static v => v.ButtonUpgrade());
        // The page's single row, at place 0; its handler therefore needs no index.
        view.rows.Add(purchase);
        PanelKit.LayoutRows(scroll);
        return view;
    }

    /// <summary>A row whose name, effect, caption and gem price are fixed texts (the reset and the random purchase).</summary>
    private static RowKit.UpgradeRow FixedRow(Scene scene, SceneObject content, string name, string icon, float height,
        string nameUid, string infoUid, string captionUid, float price)
    {
        // The uids are written as the texts themselves and are localized later. The price is read
        // by the caller and formatted once, while the page is built.
        var row = RowKit.Upgrade(scene, content, name, UiSkin.FromAtlas(icon), MoneyType.Gem, height);
        row.Name.text = nameUid;
        row.Info.text = infoUid;
        row.Price.Caption.text = captionUid;
        row.Price.Cost.text = Amounts.Plain(price);
        return row;
    }

    // ------------------------------------------------------------------ stats

    /// <summary>The stat sheet: 24 rows in two columns (the two totals first), each a frame "Back" and a text "Text".</summary>
    private static SceneObject StatSheet(Scene scene, SceneObject root, List<UIText> texts)
    {
        // Fills texts in row order: places 0 and 1 are the two totals, which get the warmer frame
        // and title colour, and the stats follow from place 2.
        var (scroll, content) = PanelKit.Rows(scene, root);
        const int rows = GameDataBase.StatCount + 2;
        const float h = 58, gap = 6, w = 257;
        for (var k = 0; k < rows; k++)
        {
            var row = UiKit.Box(scene, content, "Row" + k, UiKit.TopLeft, new Vector2(k % 2 * (w + gap), k / 2 * (h + gap)), new Vector2(w, h));
            var back = UiKit.Node(scene, row, "Back");
            UiKit.Image(back, k < 2 ? UiSkin.Rounded("#3A3024", "#2A2118", "#B98E45", 12, 2) : UiSkin.Rounded("#232B45", "#1B2136", "#3E4A6C", 12, 2), Color.White)
                .raycastTarget = false;
            var text = UiKit.Label(scene, row, "Text", "", 16, k < 2 ? UiSkin.Title : UiSkin.Ink, TextAlign.MiddleLeft);
            // After the stretch the size is relative to the row, so the text is 24 narrower and 6
            // lower than its frame.
            text.Owner.Rect().Stretch(0).sizeDelta = new Vector2(-24, -6);
            texts.Add(text);
        }
        // Set by hand because two rows share a line. Adding 1 before halving gives an odd last row
        // its own line, and the gap after the last line is taken off: 24 rows make 12 * 64 - 6 =
        // 762.
        scroll.contentHeight = (rows + 1) / 2 * (h + gap) - gap;
        return content;
    }
}
