namespace Vexaldin.Game.Content;

/// <summary>
/// The hero's panel "VexaldinView": the tabs of the group "Vexaldin" over the home screen "HomeView", whose
/// content "Pages" holds one page per tab. Element names are those the screens look up.
/// </summary>
public static class HeroPanelBuilder
{
    public static VexaldinView Build(Scene scene, SceneObject screens, SceneObject views)
    {
        var panel = PanelKit.SidePanel<VexaldinView>(scene, screens, "VexaldinView");
        panel.Close.OnClick(panel.View, static v => v.Close());

        // the home screen is the panel's body; its view sits with the others, outside the hidden panel
        var home = scene.Create("HomeView", views).AddComponent<HomeView>();
        var homeRoot = UiKit.Node(scene, panel.Body, "Home");
        home.rootView = homeRoot;
        var pages = UiKit.Node(scene, homeRoot, "Pages");
        home.viewRoot = pages;

        var (info, infoRoot) = PanelKit.TabPage<InfoView>(scene, views, pages, "InfoView", LocalizationUids.Info);
        info.contentRootTrans = StatSheet(scene, infoRoot);
        var statsTab = PanelKit.Tab<VexaldinToggleButton>(scene, panel.Tabs, VexaldinView.Group_Name, VexaldinView.Stats_Tab, "TabInfo", LocalizationUids.TabStats, info);
        // the home screen learns that its info sub-screen shows
        statsTab.Owner.AddComponent<UIButton>().OnClick(home, static h => h.ButtonOpenInfoView());
        return panel.View;
    }

    /// <summary>The stat sheet: 24 rows in two columns (the two totals first), each a frame "Back" and a text "Text".</summary>
    private static SceneObject StatSheet(Scene scene, SceneObject root)
    {
        var (scroll, content) = PanelKit.Rows(scene, root);
        const int rows = GameDataBase.StatCount + 2;
        const float h = 58, gap = 6, w = 257;
        for (var k = 0; k < rows; k++)
        {
            var row = UiKit.Box(scene, content, "Row" + k, UiKit.TopLeft, new Vector2(k % 2 * (w + gap), k / 2 * (h + gap)), new Vector2(w, h));
            var back = UiKit.Node(scene, row, "Back");
            UiKit.Image(back, k < 2 ? UiSkin.Rounded("#3A3024", "#2A2118", "#B98E45", 12, 2) : UiSkin.Rounded("#232B45", "#1B2136", "#3E4A6C", 12, 2), Color.White)
                .raycastTarget = false;
            var text = UiKit.Label(scene, row, "Text", "", 16, k < 2 ? UiSkin.Title : UiSkin.Ink, TextAlign.MiddleLeft, 0, 1.5f);
            text.Owner.Rect().Stretch(0).sizeDelta = new Vector2(-24, -6);
        }
        scroll.contentHeight = (rows + 1) / 2 * (h + gap) - gap;
        return content;
    }
}
