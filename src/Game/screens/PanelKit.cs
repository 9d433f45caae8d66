using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Screens;

/// <summary>
/// Builds the desktop's side panels: a screen that takes the right of the window (about 44 % of its width,
/// between the money bar and the button bar) while the battle goes on, framed, in the rest.
/// <para>How to build a panel with tabs on this frame:</para>
/// <list type="number">
/// <item><c>var p = PanelKit.SidePanel&lt;MonsterView&gt;(scene, screens, "MonsterView");</c> makes the view's
/// object with its "RootView" (a <see cref="SidePanel"/>: the fight is framed beside it while it shows), the
/// frame, the tab strip "Tabs", the close button "ButtonClose" (wired to the view's <c>Close</c>) and the
/// body "Body". A back-closable view closes by Escape, its close button and its bar button.</item>
/// <item><c>var (view, root) = PanelKit.TabPage&lt;MonsterUpgradeView&gt;(scene, views, p.Body, "MonsterUpgradeView", uid);</c>
/// makes a tab view (on an object under <c>views</c>, so it is initialised at load) with its page (hidden at
/// first, in the panel's body) and a heading; then
/// <c>PanelKit.Tab&lt;MonsterToggleButton&gt;(scene, p.Tabs, "Monster", 1, "TabMonster", uid, view)</c> adds its tab to
/// the strip (group, number, icon of the UI atlas, short label uid). Tabs are laid out left to right in the
/// order they are added.</item>
/// <item>Rows: <see cref="Rows"/> gives a scrolling list for a fixed set of rows (a tab's
/// <c>contentRootTrans</c>); <see cref="RowKit"/> builds the rows; <see cref="LayoutRows"/> stacks them.
/// Long lists use <see cref="UiKit.ScrollList"/> (a recycling list) instead.</item>
/// <item>The bar button and its key: one line where the panels are built (<c>ScreensBuilder</c>, see <see cref="ButtonBarBuilder"/>).</item>
/// </list>
/// </summary>
public static class PanelKit
{
    /// <summary>The panel's rectangle in the reference frame: right of x = 706, from y = 104 to 636.</summary>
    public static readonly Vector2 Size = new(560, 532);

    /// <summary>The panel's top-right corner from the window's (left and down).</summary>
    public static readonly Vector2 Corner = new(-14, 104);

    /// <summary>Left edge of the panels in reference pixels; the fight is framed left of it.</summary>
    public static float Left => 1280 + Corner.X - Size.X;

    public const float TabWidth = 78, TabHeight = 64, TabGap = 4, BodyTop = 80;

    /// <summary>The parts of a side panel.</summary>
    public sealed record Panel<TView>(SceneObject Object, TView View, SceneObject Root, SceneObject Tabs, SceneObject Body, UIButton Close)
        where TView : BaseViewStatic<TView>;

    /// <summary>
    /// A side panel: an object <paramref name="name"/> with the view <typeparamref name="TView"/> and its root
    /// "RootView" (inactive) holding the frame, "Tabs", "ButtonClose" and "Body".
    /// </summary>
    public static Panel<TView> SidePanel<TView>(Scene scene, SceneObject parent, string name) where TView : BaseViewStatic<TView>, new()
    {
        var obj = UiKit.Node(scene, parent, name);
        var view = obj.AddComponent<TView>();
        var root = UiKit.Box(scene, obj, "RootView", UiKit.TopRight, Corner, Size);
        view.rootView = root;
        root.AddComponent<SidePanel>();
        // at rest a panel draws the same frame after frame: the window keeps it as one picture
        // its frame is opaque inside the rounded rim: what lies behind is not drawn there
        root.AddComponent<CachedLayer>().opaqueInset = 20;
        // opaque: the fight is framed beside it, and what lies behind would only disturb the rows
        UiKit.Image(root, UiSkin.Frame("Panel", "#2A3350", "#1E2439", "#55648C", 16, 2), Color.White);
        var tabs = UiKit.Box(scene, root, "Tabs", UiKit.TopLeft, new Vector2(10, 10), new Vector2(Size.X - 76, TabHeight));
        var close = UiKit.CloseButton(scene, root);
        close.Owner.Rect().Place(UiKit.TopRight, new Vector2(-10, 14), new Vector2(52, 52), UiKit.TopRight);
        var body = UiKit.Box(scene, root, "Body", UiKit.TopLeft, new Vector2(10, BodyTop), new Vector2(Size.X - 20, Size.Y - BodyTop - 10));
        root.SetActive(false);
        return new Panel<TView>(obj, view, root, tabs, body, close);
    }

    /// <summary>
    /// A page of a panel: its root <paramref name="name"/> in <paramref name="pageParent"/> (inactive), with the
    /// heading "TextTitle" showing <paramref name="titleUid"/>, and the view <typeparamref name="TView"/> on an
    /// object of the same name under <paramref name="views"/>. The view lives outside the page so that it is
    /// initialised (and its singleton registered) at scene load, while the page is still hidden.
    /// </summary>
    public static (TView View, SceneObject Root) TabPage<TView>(Scene scene, SceneObject views, SceneObject pageParent, string name, string titleUid)
        where TView : BaseViewStatic<TView>, new()
    {
        var holder = scene.Create(name, views);
        var view = holder.AddComponent<TView>();
        var root = UiKit.Node(scene, pageParent, name);
        var title = UiKit.Box(scene, root, "TextTitle", UiKit.TopLeft, new Vector2(6, 0), new Vector2(Size.X - 32, 34));
        UiKit.Text(title, titleUid, 24, UiSkin.Title, TextAlign.MiddleLeft).wrap = false;
        root.SetActive(false);
        view.rootView = root;
        return (view, root);
    }

    /// <summary>The area of a page below its heading.</summary>
    public const float PageTop = 40;

    /// <summary>Width of the tabs of a strip that holds only two: their labels need not shrink.</summary>
    public const float WideTabWidth = 116;

    /// <summary>
    /// A tab of the strip: group <paramref name="group"/>, number <paramref name="number"/>, an icon of the UI
    /// atlas over a short label, showing <paramref name="target"/>; <paramref name="width"/> wide, right of the
    /// tabs added before.
    /// </summary>
    public static TButton Tab<TButton>(Scene scene, SceneObject tabs, string group, int number, string icon, string labelUid, Component target,
        float width = TabWidth)
        where TButton : TabToggleButton, new()
    {
        var x = 0f;
        if (tabs.ChildCount > 0)
        {
            var last = tabs.GetChild(tabs.ChildCount - 1).Rect();
            x = last.anchoredPosition.X + last.sizeDelta.X + TabGap;
        }
        var o = UiKit.Box(scene, tabs, "Tab" + number, UiKit.TopLeft, new Vector2(x, 0), new Vector2(width, TabHeight));
        var inactive = UiSkin.Frame("Slot", "#1C2336", "#151A29", "#3E4A6C", 12, 2);
        var active = UiSkin.Frame("SlotSelected", "#2C3550", "#1E2439", "#FFD35C", 12, 3);
        var back = UiKit.Image(o, inactive, Color.White);
        var iconObj = UiKit.Box(scene, o, "Icon", UiKit.Top, new Vector2(0, 5), new Vector2(30, 30));
        var iconImage = UiKit.Image(iconObj, UiSkin.FromAtlas(icon), Color.White, ImageType.Simple);
        iconImage.preserveAspect = true;
        iconImage.raycastTarget = false;
        // clear of the frame's rim, which the selected tab draws in gold
        var label = UiKit.Box(scene, o, "Text", UiKit.Bottom, new Vector2(0, -7), new Vector2(width - 24, 22));
        var text = UiKit.Text(label, labelUid, 15, UiSkin.InkDim, TextAlign.MiddleCenter);
        text.wrap = false;
        text.minFontSize = 10;
        var tab = UiKit.Clicking<TButton>(o);
        tab.toggleGroupName = group;
        tab.number = number;
        tab.targetToggleView = target;
        tab.text = text;
        tab.activeColor = UiSkin.Gold;
        tab.inactiveColor = UiSkin.InkDim;
        tab.background = back;
        tab.activeSprite = active;
        tab.inactiveSprite = inactive;
        return tab;
    }

    /// <summary>
    /// A scrolling area for a fixed set of rows below a page's heading: the returned content is the parent of
    /// the rows (the view's <c>contentRootTrans</c>); call <see cref="LayoutRows"/> once they are added.
    /// </summary>
    public static (ScrollView Scroll, SceneObject Content) Rows(Scene scene, SceneObject pageRoot, string name = "Scroll", float top = PageTop)
    {
        var o = UiKit.Node(scene, pageRoot, name);
        var rt = o.Rect();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 0f);
        rt.anchoredPosition = new Vector2(0, top);
        rt.sizeDelta = new Vector2(0, -top);
        // the well takes the wheel and the drags between the rows
        UiKit.Image(o, null, Color.Clear);
        o.AddComponent<RectMask>();
        var content = scene.Create("Content", o);
        content.AddComponent<RectTransform>();
        var scroll = o.AddComponent<ScrollView>();
        scroll.content = content;
        scroll.scrollIndicator = UiKit.ScrollBar(scene, o);
        return (scroll, content);
    }

    /// <summary>Stacks the content's rows from the top, <paramref name="gap"/> apart, and sizes the scroll area to them.</summary>
    public static void LayoutRows(ScrollView scroll, float gap = 6)
    {
        var y = 0f;
        foreach (var row in scroll.content!.Children)
        {
            var rt = row.Rect();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(0, y);
            rt.sizeDelta = new Vector2(-12, rt.sizeDelta.Y);
            y += rt.sizeDelta.Y + gap;
        }
        scroll.contentHeight = Math.Max(0, y - gap);
        scroll.ScrollPosition = 0;
    }
}
