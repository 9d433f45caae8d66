/*
 * Creates the scene objects of these screens in code, adds the view component to them, hands the
 * view the texts, images and buttons it rewrites later, and binds clicks to the view's methods.
 * The class holds no state of its own: what outlasts a call lives in the scene and in the view's
 * fields. Settings rows go through Row, Label and Choice, while the framed popups start from
 * Popup, which supplies backdrop, frame and title. The fields have to be filled before a view
 * opens, since LeaderboardPopupView.Open and LegalPageView.Open skip a text or scroll area they
 * were not given, without an error. Positions are fixed numbers with y growing downward, so a
 * changed size must be carried through to its neighbours by hand.
 */
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;

namespace Vexaldin.Game.Services;

/// <summary>
/// Builds the screens of the online services: the settings panel "SettingView" (a side panel of its own), the
/// shop tab "ShopView" of the hero's panel (group "Vexaldin"), and the service's popups: "LeaderboardPopupView",
/// "AchievementPopupView" and the house advert's film "AdvertFilmView". Element names are those scripts click on; the views get their parts from here.
/// </summary>
public static class ServicesBuilder
{
    // a label ends a clear gap before the buttons: a long one shrinks instead of running into them
    private const float RowHeight = 46, ButtonHeight = 38, LabelWidth = 132, ButtonsLeft = 164, RowWidth = 528;

    // eight rows and their gaps fill the settings panel's body (442 high)
    private const float RowGap = 5;

    // ------------------------------------------------------------------ the settings panel

    public static SettingView BuildSettings(Scene scene, SceneObject screens)
    {
        var panel = PanelKit.SidePanel<SettingView>(scene, screens, "SettingView");
        // Relies on PanelKit.SidePanel having put a SidePanel on the root; if it had not, this
        // would throw here, while the screen is built.
        panel.Root.GetComponent<SidePanel>()!.standsAlone = true;
        var view = panel.View;
        // The view travels as an argument of OnClick, so the lambda can be static and captures
        // nothing.
        panel.Close.OnClick(view, static v => v.Close());
        // The off colour is the one Choice gives a new caption, so a choice looks unselected until
        // the view recolours it.
        view.onColor = UiSkin.Gold;
        view.offColor = UiSkin.InkDim;
        var title = UiKit.Label(scene, panel.Tabs, "TextTitle", LocalizationUids.Setting, 28, UiSkin.Title, TextAlign.MiddleLeft, 0, 2f);
        title.Owner.Rect().Stretch(0).anchoredPosition = new Vector2(8, 0);
        // Without a current platform, or with a null AppVersion, the version label is not created.
        // HasCurrent is tested first because Current is read right after it.
        if (Platform.HasCurrent && Platform.Current.Device.AppVersion is { } version)
        {
            // small, at the end of the title line: a number in every language, so no row of the table
            var shown = UiKit.Label(scene, panel.Tabs, "TextVersion", "v" + version, 15, UiSkin.InkDim, TextAlign.MiddleRight, 0);
            shown.wrap = false;
            // Title and version both stretch over the whole tab strip; their left and right
            // alignment is what keeps them apart.
            shown.Owner.Rect().Stretch(0).anchoredPosition = new Vector2(-10, 2);
        }

        var rows = UiKit.Node(scene, panel.Body, "Rows");
        // Top of the next row. Row captures and advances it, so the order of the Row calls is the
        // order on screen. The eight rows start at 0, 51, 102, 153, 204, 289, 340 and 391, and the
        // last ends at 437 of the body's 442, so a ninth needs room taken from these.
        var y = 0f;
        SceneObject Row(string name, float height = RowHeight)
        {
            var row = RowKit.Row(scene, rows, name, height);
            // The row is 540 wide, 12 more than the width its buttons are computed from. They end
            // at 522, which leaves 18 free at the right.
            row.Rect().Place(UiKit.TopLeft, new Vector2(0, y), new Vector2(RowWidth + 12, height));
            y += height + RowGap;
            return row;
        }

        var bgm = Row("RowBgm");
        Label(scene, bgm, LocalizationUids.Bgm);
        // The array holds the captions that Choice returns, not the buttons: On at index 0, Off at
        // index 1, while the clicks pass true and false.
        view.bgmOnOffButtons =
        [
            Choice(scene, bgm, "ButtonBgmOn", LocalizationUids.On, 0, 2, view, static (v, on) => v.ButtonBgmOnOff(on), true),
            Choice(scene, bgm, "ButtonBgmOff", LocalizationUids.Off, 1, 2, view, static (v, on) => v.ButtonBgmOnOff(on), false),
        ];
        var fx = Row("RowSoundFx");
        Label(scene, fx, LocalizationUids.SoundFx);
        view.soundFxOnOffButtons =
        [
            Choice(scene, fx, "ButtonSoundFxOn", LocalizationUids.On, 0, 2, view, static (v, on) => v.ButtonSoundFxOnOff(on), true),
            Choice(scene, fx, "ButtonSoundFxOff", LocalizationUids.Off, 1, 2, view, static (v, on) => v.ButtonSoundFxOnOff(on), false),
        ];
        var language = Row("RowLanguage");
        Label(scene, language, LocalizationUids.Language);
        // A click passes a language code, not the array position, so the order here decides just
        // the place on screen. The count of 3 is repeated in the three calls and sets the button
        // width; a fourth language means 4 in all of them, which narrows a button from about 115
        // to 85.
        view.languageButtons =
        [
            Choice(scene, language, "ButtonKorean", LocalizationUids.LanguageKorean, 0, 3, view, static (v, n) => v.ButtonLanguage(n), SettingView.Korean_Code),
            Choice(scene, language, "ButtonEnglish", LocalizationUids.LanguageEnglish, 1, 3, view, static (v, n) => v.ButtonLanguage(n), SettingView.English_Code),
            Choice(scene, language, "ButtonJapanese", LocalizationUids.LanguageJapanese, 2, 3, view, static (v, n) => v.ButtonLanguage(n), SettingView.Japanese_Code),
        ];
        var cloud = Row("RowCloud");
        Label(scene, cloud, LocalizationUids.Cloud);
        // Choice starts a caption in the dim colour of an unselected option. This button is an
        // action, so it is set to the bright ink, and its argument 0 is ignored by the lambda. The
        // load caption below goes to the view instead and stays dim until it is changed there.
        Choice(scene, cloud, "ButtonCloudSave", LocalizationUids.CloudSave, 0, 2, view, static (v, _) => v.ButtonCloudSave(), 0).color = UiSkin.Ink;
        view.cloudLoadText = Choice(scene, cloud, "ButtonCloudLoad", LocalizationUids.CloudLoad, 1, 2, view, static (v, _) => v.ButtonCloudLoad(), 0);

        // Taller than the others because it holds two lines: buttons from 6 to 38, and the account
        // text from 40 to 70.
        var service = Row("RowGameService", 80);
        var serviceLabel = Label(scene, service, LocalizationUids.GameService);
        // Label makes a box from 0 to 46, which would reach into the account line. It is cut to 6
        // to 36, level with the buttons.
        serviceLabel.Owner.Rect().Place(UiKit.TopLeft, new Vector2(14, 6), new Vector2(LabelWidth, 30));
        // Empty until the view writes it; a long account text shrinks from size 16 down to 11.
        view.accountText = RowKit.Line(scene, service, "TextAccount", "", 14, 40, RowWidth - 28, 30, 16, UiSkin.InkDim);
        view.accountText.minFontSize = 11;
        // The top is given because Choice otherwise centres a button in the standard row height of
        // 46, not in this row's 80.
        Choice(scene, service, "ButtonLeaderboards", LocalizationUids.Leaderboards, 0, 3, view, static (v, _) => v.ButtonLeaderboards(), 0, top: 6, height: 32).color = UiSkin.Ink;
        Choice(scene, service, "ButtonAchievements", LocalizationUids.Achievements, 1, 3, view, static (v, _) => v.ButtonAchievements(), 0, top: 6, height: 32).color = UiSkin.Ink;
        // One button serves both directions through ButtonSignInOut, so the view keeps the caption
        // to be able to change its wording.
        view.signInText = Choice(scene, service, "ButtonSignIn", LocalizationUids.SignIn, 2, 3, view, static (v, _) => v.ButtonSignInOut(), 0, top: 6, height: 32);
        view.signInText.color = UiSkin.Ink;

        var window = Row("RowWindow");
        Label(scene, window, LocalizationUids.Window);
        // A count of 1 gives a single button over the full 358 of the button area.
        view.fullScreenText = Choice(scene, window, "ButtonFullScreen", LocalizationUids.FullScreen, 0, 1, view, static (v, _) => v.ButtonFullScreen(), 0);

        var frameRate = Row("RowFrameRate");
        Label(scene, frameRate, LocalizationUids.FrameRateRow);
        // The click passes the position in this array, not a rate: 0 for the display's, 1 for 30,
        // 2 for 60. Reordering the buttons means changing what ButtonFrameRate expects as well.
        view.frameRateButtons =
        [
            Choice(scene, frameRate, "ButtonFrameRateDisplay", LocalizationUids.FrameRateDisplay, 0, 3, view, static (v, n) => v.ButtonFrameRate(n), 0),
            Choice(scene, frameRate, "ButtonFrameRate30", LocalizationUids.FrameRate30, 1, 3, view, static (v, n) => v.ButtonFrameRate(n), 1),
            Choice(scene, frameRate, "ButtonFrameRate60", LocalizationUids.FrameRate60, 2, 3, view, static (v, n) => v.ButtonFrameRate(n), 2),
        ];

        var legal = Row("RowLegal");
        Label(scene, legal, LocalizationUids.Legal);
        Choice(scene, legal, "ButtonTermsOfUse", LocalizationUids.TermsOfUse, 0, 2, view, static (v, _) => v.ButtonTermsOfUse(), 0).color = UiSkin.Ink;
        Choice(scene, legal, "ButtonPrivacyPolicy", LocalizationUids.PrivacyPolicy, 1, 2, view, static (v, _) => v.ButtonPrivacyPolicy(), 0).color = UiSkin.Ink;
        // Despite the field's name this yields a file path, for Korean one ending in
        // "legal/terms-of-use.ko.html". It is a function of the language code, so the path is
        // worked out when it is asked for and follows a language change. The literals must stay
        // equal to the page names in LegalPages.
        view.termsOfUseUrl = static code => LegalPages.Path("terms-of-use", code);
        view.privacyPolicyUrl = static code => LegalPages.Path("privacy-policy", code);
        return view;
    }

    /// <summary>
    /// The label runs from 14 to 146, 18 short of the first button at 164, and shrinks from size 20
    /// to 13 to stay inside. Its height is the standard row's, so a taller row has to place it
    /// again.
    /// </summary>
    private static UIText Label(Scene scene, SceneObject row, string uid)
    {
        var t = RowKit.Line(scene, row, "TextLabel", uid, 14, 0, LabelWidth, RowHeight, 20, UiSkin.Title);
        t.minFontSize = 13;
        return t;
    }

    /// <summary>
    /// Button <paramref name="index"/> of <paramref name="count"/> right of a row's label: a dark well whose caption
    /// colour shows the choice (gold: chosen); returns the caption.
    /// </summary>
    private static UIText Choice<TArg>(Scene scene, SceneObject row, string name, string captionUid, int index, int count,
        SettingView view, Action<SettingView, TArg> call, TArg argument, float? top = null, float height = ButtonHeight)
    {
        const float gap = 6;
        // The area from 164 to 522 is shared out after taking off the gaps: one button gets 358,
        // two get 352 / 2 = 176, three get 346 / 3, about 115. A count of zero would divide by
        // zero, and an index at or past the count lands outside the row's button area.
        var width = (RowWidth - ButtonsLeft - 6 - gap * (count - 1)) / count;
        // Without an explicit top the button is centred in a 46-high row: at the default height of
        // 38 it starts at 4.
        var o = UiKit.Box(scene, row, name, UiKit.TopLeft, new Vector2(ButtonsLeft + index * (width + gap), top ?? (RowHeight - height) / 2), new Vector2(width, height));
        UiKit.Image(o, UiSkin.Rounded("#1C2336", "#151A29", "#55648C", 10, 2), Color.White);
        // The argument is stored with the click, which lets several buttons share one method of
        // the view.
        UiKit.Clicking<UIButton>(o).OnClick(view, call, argument);
        // clear of the rounded rim: a long caption shrinks instead of touching it
        var caption = UiKit.Label(scene, o, "Text", captionUid, 18, UiSkin.InkDim, TextAlign.MiddleCenter, 8, 1.5f);
        caption.wrap = false;
        caption.minFontSize = 11;
        return caption;
    }

    // ------------------------------------------------------------------ the shop tab

    /// <summary>
    /// The shop page in the hero's panel and its tab, number <see cref="ShopView.Tab_Number"/> of the group
    /// "Vexaldin": the free-gems row with the watch-video button and a line that says whether an advert is ready.
    /// </summary>
    public static ShopView BuildShop(Scene scene, SceneObject views, SceneObject tabs, SceneObject pages)
    {
        var (shop, root) = PanelKit.TabPage<ShopView>(scene, views, pages, "ShopView", LocalizationUids.Shop);
        // The tab is given the shop page it belongs to, so the page has to be built first.
        PanelKit.Tab<VexaldinToggleButton>(scene, tabs, VexaldinView.Group_Name, ShopView.Tab_Number, "TabShop", LocalizationUids.TabShop, shop);

        var (scroll, content) = PanelKit.Rows(scene, root);
        var row = RowKit.Row(scene, content, "RowFreeGem", 132);
        RowKit.Icon(scene, row, RowKit.CurrencySprite(MoneyType.Gem));
        // Text starts at the icon's size plus 20, so with this width it ends at 342 whatever the
        // icon's size. The 170 taken off makes room for the watch button, 160 wide and 8 in from
        // the right edge.
        var textWidth = RowWidth - 12 - RowKit.IconSize - 24 - 170;
        RowKit.Line(scene, row, "TextName", LocalizationUids.FreeGem, RowKit.IconSize + 20, 10, textWidth, 30, 21, UiSkin.Title);
        var info = RowKit.Line(scene, row, "TextInfo", LocalizationUids.WatchVideoInfo, RowKit.IconSize + 20, 42, textWidth, 50, 16, UiSkin.Ink, TextAlign.UpperLeft);
        info.wrap = true;
        // This line starts at 98, below the button's lower edge at 82, so it may be 160 wider than
        // the texts above and run on beneath the button.
        shop.statusText = RowKit.Line(scene, row, "TextStatus", "", RowKit.IconSize + 20, 98, textWidth + 160, 26, 15, UiSkin.InkDim);
        shop.statusText.minFontSize = 11;
        // The button's own caption stays empty; the label added below replaces it, so that it can
        // be kept on one line and shrink from 21 to 12.
        var button = UiKit.Button(scene, row, "ButtonWatchVideo", "", "btn_green_f", new Vector2(1, 0), new Vector2(-8, 12), new Vector2(160, 70));
        // With the pivot in the same corner as the anchor, the offset of -8 and 12 is measured
        // from the row's corner to the button's corner, independent of the button's size.
        button.Owner.Rect().pivot = new Vector2(1, 0);
        var caption = UiKit.Label(scene, button.Owner, "Text", LocalizationUids.WatchVideo, 21, Color.White, TextAlign.MiddleCenter, 6, 2f);
        caption.wrap = false;
        caption.minFontSize = 12;
        button.OnClick(shop, static (s, n) => s.ButtonWatchVideoAds(n), 1);
        var note = RowKit.Line(scene, content, "TextHouseNote", LocalizationUids.AdvertHouseNote, 0, 0, RowWidth, 40, 15, UiSkin.InkDim);
        note.wrap = true;
        note.Owner.Rect().sizeDelta = new Vector2(0, 44);
        // Comes after both rows exist and the note has its final height of 44, so a new row
        // belongs above this call.
        PanelKit.LayoutRows(scroll);
        return shop;
    }

    // ------------------------------------------------------------------ the service's popups

    /// <summary>The leaderboard and achievement screens and the advert's film, over everything but the wait screen.</summary>
    public static void BuildPopups(Scene scene, SceneObject parent)
    {
        // The returned views are dropped here. GoogleServiceSystem, for one, finds the leaderboard
        // and achievement screens through Context.View when the service asks for them.
        Leaderboards(scene, parent);
        Achievements(scene, parent);
        LegalPage(scene, parent);
        AdvertFilm(scene, parent);
        CloudQuestion(scene, parent);
    }

    /// <summary>"CloudQuestionPopupView": the question before a cloud save replaces a game played longer.</summary>
    public static CloudQuestionPopupView CloudQuestion(Scene scene, SceneObject parent)
    {
        var (root, panel, _) = Popup(scene, parent, "CloudQuestionPopupView", new Vector2(640, 400), LocalizationUids.CloudSave);
        var view = root.Parent!.AddComponent<CloudQuestionPopupView>();
        view.rootView = root;
        var text = UiKit.Box(scene, panel, "TextCenter", UiKit.Top, new Vector2(0, 96), new Vector2(580, 170));
        // Starts empty: the question is written by the view when it has one to ask.
        view.centerText = UiKit.Text(text, "", 27, UiSkin.PopupInk);
        // The two buttons stand 290 apart and are 260 wide, which leaves 30 between keeping and
        // replacing.
        UiKit.Button(scene, panel, "ButtonKeep", LocalizationUids.CloudKeep, "btn_green_f", UiKit.Bottom, new Vector2(-145, -30), new Vector2(260, 78), 28)
            .OnClick(view, v => v.ButtonKeep());
        UiKit.Button(scene, panel, "ButtonReplace", LocalizationUids.CloudReplace, "btn_brown_f", UiKit.Bottom, new Vector2(145, -30), new Vector2(260, 78), 28)
            .OnClick(view, v => v.ButtonReplace());
        return view;
    }

    /// <summary>
    /// Nests three levels: the named node, "RootView" in it, and the panel in that. Callers add
    /// their view component to root.Parent and give it the root as rootView, so "RootView" must
    /// remain a direct child of the named node.
    /// </summary>
    private static (SceneObject Root, SceneObject Panel, UIText Title) Popup(Scene scene, SceneObject parent, string name, Vector2 size, string titleUid)
    {
        var view = UiKit.Node(scene, parent, name);
        var root = UiKit.Node(scene, view, "RootView");
        // The negative inset makes the backdrop reach 200 past the root on all four sides; with no
        // sprite it is a plain colour.
        UiKit.Image(UiKit.Node(scene, root, "Backdrop", -200), null, UiSkin.Backdrop);
        var panel = UiKit.Box(scene, root, "Panel", UiKit.Center, Vector2.Zero, size);
        UiKit.Image(panel, UiSkin.PopupFrame, Color.White);
        // The strip ends at 78, and the popups built on this start their content at 96. A taller
        // strip has to push that content down.
        var strip = UiKit.Box(scene, panel, "TitleBack", UiKit.Top, new Vector2(0, 20), new Vector2(440, 58));
        UiKit.Image(strip, UiSkin.TitleStrip, Color.White);
        var title = UiKit.Label(scene, strip, "TextTitle", titleUid, 30, UiSkin.Title, TextAlign.MiddleCenter, 0, 2f);
        title.minFontSize = 16;
        // The title is returned for popups whose heading changes, as the legal page's does; the
        // others discard it.
        return (root, panel, title);
    }

    public static LeaderboardPopupView Leaderboards(Scene scene, SceneObject parent)
    {
        var (root, panel, _) = Popup(scene, parent, "LeaderboardPopupView", new Vector2(1040, 600), LocalizationUids.Leaderboards);
        var view = root.Parent!.AddComponent<LeaderboardPopupView>();
        view.rootView = root;
        var titles = new List<UIText>();
        var bests = new List<UIText>();
        var entries = new List<UIText>();
        const float w = 312, gap = 12;
        // Columns follow GPGSIds.All, and LeaderboardPopupView.Open fills the texts by the same
        // index, so the order must not be changed on one side alone.
        for (var i = 0; i < GPGSIds.All.Length; i++)
        {
            // Columns start 324 apart: 28, 352 and 676, the third ending at 988 in a panel 1040
            // wide. A fourth would start at 1000 and run out of the panel.
            var column = UiKit.Box(scene, panel, "Board" + (i + 1), UiKit.TopLeft, new Vector2(28 + i * (w + gap), 96), new Vector2(w, 396));
            UiKit.Image(column, UiSkin.Well, Color.White).raycastTarget = false;
            var t = RowKit.Line(scene, column, "TextTitle", LeaderboardPopupView.TitleUid(GPGSIds.All[i]), 12, 8, w - 24, 32, 22, UiSkin.Title, TextAlign.MiddleCenter);
            t.minFontSize = 13;
            titles.Add(t);
            var best = RowKit.Line(scene, column, "TextBest", "", 12, 42, w - 24, 28, 18, UiSkin.Gold, TextAlign.MiddleCenter);
            best.minFontSize = 12;
            bests.Add(best);
            // Must hold the view's longest plain list: eight entries of two lines and a closing
            // count, 17 lines in a height of 310. Raising Shown_Entries means making this box
            // taller or its font smaller.
            var list = RowKit.Line(scene, column, "TextEntries", "", 16, 78, w - 32, 310, 15, UiSkin.Ink, TextAlign.UpperLeft);
            list.wrap = true;
            entries.Add(list);
        }
        view.boardTitles = titles.ToArray();
        view.bestTexts = bests.ToArray();
        view.entryTexts = entries.ToArray();
        UiKit.Button(scene, panel, "ButtonOk", LocalizationUids.Ok, "btn_green_f", UiKit.Bottom, new Vector2(0, -22), new Vector2(220, 72), 28).OnClick(view, static v => v.Close());
        UiKit.CloseButton(scene, panel).OnClick(view, static v => v.Close());
        return view;
    }

    public static AchievementPopupView Achievements(Scene scene, SceneObject parent)
    {
        var (root, panel, _) = Popup(scene, parent, "AchievementPopupView", new Vector2(640, 420), LocalizationUids.Achievements);
        var view = root.Parent!.AddComponent<AchievementPopupView>();
        view.rootView = root;
        // a dark well under the light text: the popup's frame is parchment
        var well = UiKit.Box(scene, panel, "ListBack", UiKit.Top, new Vector2(0, 96), new Vector2(560, 200));
        UiKit.Image(well, UiSkin.Well, Color.White).raycastTarget = false;
        // Leaves a margin of 20 at the sides and 10 above and below inside the well.
        var text = UiKit.Box(scene, well, "TextList", UiKit.Center, Vector2.Zero, new Vector2(520, 180));
        view.listText = UiKit.Text(text, "", 26, UiSkin.Ink, TextAlign.MiddleCenter);
        UiKit.Button(scene, panel, "ButtonOk", LocalizationUids.Ok, "btn_green_f", UiKit.Bottom, new Vector2(0, -26), new Vector2(220, 72), 28).OnClick(view, static v => v.Close());
        UiKit.CloseButton(scene, panel).OnClick(view, static v => v.Close());
        return view;
    }

    /// <summary>"LegalPageView": the title, a scrolling well of the page's text, "ButtonOk" and "ButtonBrowser".</summary>
    public static LegalPageView LegalPage(Scene scene, SceneObject parent)
    {
        // The terms' title is just a starting value; LegalPageView.Open replaces it with that of
        // the page it shows.
        var (root, panel, title) = Popup(scene, parent, "LegalPageView", new Vector2(900, 620), LocalizationUids.TermsOfUse);
        var view = root.Parent!.AddComponent<LegalPageView>();
        view.rootView = root;
        view.titleText = title;
        view.headingColor = UiSkin.Gold;
        view.paragraphColor = UiSkin.Ink;
        var well = UiKit.Box(scene, panel, "PageBack", UiKit.Top, new Vector2(0, 96), new Vector2(820, 406));
        UiKit.Image(well, UiSkin.Well, Color.White);
        // An inset of 14 on each side leaves a visible area of 792 by 378 in the well.
        var area = UiKit.Node(scene, well, "Scroll", 14);
        UiKit.Image(area, null, Color.Clear); // takes the wheel and the drags between the paragraphs
        area.AddComponent<RectMask>();
        var content = scene.Create("Content", area);
        content.AddComponent<RectTransform>();
        var scroll = area.AddComponent<ScrollView>();
        // Needed for text to appear at all: without content, LegalPageView.Lay returns before it
        // creates a block.
        scroll.content = content;
        scroll.scrollIndicator = UiKit.ScrollBar(scene, area);
        view.scroll = scroll;
        // 776: the well less its two insets of 14, and 16 more kept free at the right. The view
        // wraps text at this width to work out how high a block is, so it has to match the room
        // there really is.
        view.textWidth = 820 - 28 - 16;
        // The -140 agrees with the view's okOffset. Open moves the button to the middle when no
        // browser button is shown, and back to -okOffset when there is one.
        var ok = UiKit.Button(scene, panel, "ButtonOk", LocalizationUids.Ok, "btn_green_f", UiKit.Bottom, new Vector2(-140, -22), new Vector2(240, 72), 28);
        ok.OnClick(view, static v => v.Close());
        view.okButton = ok.Owner;
        var browser = UiKit.Captioned(scene, panel, "ButtonBrowser", LocalizationUids.OpenInBrowser, "btn_common_n", UiKit.Bottom, new Vector2(140, -22), new Vector2(240, 72), 24);
        browser.Button.OnClick(view, static v => v.ButtonOpenInBrowser());
        browser.Caption.minFontSize = 14;
        browser.Caption.wrap = false;
        // Open switches this button off when the page could not be read or the device cannot open
        // pages.
        view.browserButton = browser.Button.Owner;
        UiKit.CloseButton(scene, panel).OnClick(view, static v => v.Close());
        return view;
    }

    public static AdvertFilmView AdvertFilm(Scene scene, SceneObject parent)
    {
        // Built without Popup, as the film has no frame or title, but with the same nesting of a
        // named node and its "RootView".
        var view = UiKit.Node(scene, parent, "AdvertFilmView");
        var root = UiKit.Node(scene, view, "RootView");
        UiKit.Image(UiKit.Node(scene, root, "Cover", -200), null, Color.FromHex("#070A14"));
        var film = view.AddComponent<AdvertFilmView>();
        film.rootView = root;
        var glow = UiKit.Box(scene, root, "Glow", UiKit.Center, new Vector2(0, -30), new Vector2(1100, 420));
        film.glow = UiKit.Image(glow, UiSkin.Rounded("#1E2740", "#10152A", "#E3BE6A", 40, 3), Color.White);
        film.glow.raycastTarget = false;
        var pictures = new List<UIImage>();
        for (var i = 0; i < 3; i++)
        {
            // Frames are centred at -330, 0 and 330 and are 280 wide, so 50 stays free between
            // neighbours. The picture inside is 220 wide, which leaves a rim of 30.
            var frame = UiKit.Box(scene, root, "Picture" + (i + 1), UiKit.Center, new Vector2((i - 1) * 330, -40), new Vector2(280, 280));
            UiKit.Image(frame, UiSkin.Disc("#2A3350", "#151A29", "#E3BE6A"), Color.White, ImageType.Simple).raycastTarget = false;
            var pic = UiKit.Box(scene, frame, "Image", UiKit.Center, Vector2.Zero, new Vector2(220, 220));
            // Created without a sprite, for the film to fill in; preserveAspect keeps a picture
            // that is not square from being stretched to the 220 by 220 box.
            var image = UiKit.Image(pic, null, Color.White, ImageType.Simple);
            image.preserveAspect = true;
            image.raycastTarget = false;
            pictures.Add(image);
        }
        film.pictures = pictures.ToArray();
        // below the framed pictures (which end 180 above the bottom), above the note
        var caption = UiKit.Box(scene, root, "TextCaption", UiKit.Bottom, new Vector2(0, -100), new Vector2(1100, 70));
        film.captionText = UiKit.Text(caption, "", 40, UiSkin.Title, TextAlign.MiddleCenter, 3f);
        film.captionText.minFontSize = 20;
        var countdown = UiKit.Box(scene, root, "TextCountdown", UiKit.TopLeft, new Vector2(24, 20), new Vector2(420, 50));
        UiKit.Image(countdown, UiSkin.Rounded("#141A2B", "#0E1220", "#E3BE6A", 14, 2), Color.White).raycastTarget = false;
        film.countdownText = UiKit.Label(scene, countdown, "Text", "", 24, UiSkin.Gold, TextAlign.MiddleCenter, 6, 2f);
        film.countdownText.minFontSize = 14;
        var note = UiKit.Box(scene, root, "TextNote", UiKit.Bottom, new Vector2(0, -40), new Vector2(1100, 40));
        film.noteText = UiKit.Text(note, "", 18, UiSkin.InkDim, TextAlign.MiddleCenter, 1.5f);
        var close = UiKit.CloseButton(scene, root);
        // Moves the button from its usual popup place to the screen's corner, with the pivot in
        // that corner so the offsets count from its edges. They mirror the countdown's 24 and 20
        // on the left.
        close.Owner.Rect().Place(UiKit.TopRight, new Vector2(-24, 20), new Vector2(56, 56), UiKit.TopRight);
        close.OnClick(film, static f => f.Close());
        return film;
    }
}
