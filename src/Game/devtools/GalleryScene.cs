/*
 * Lays out a test scene and hands its parts to a GallerySystem on the canvas, whose methods the
 * buttons call. Build first makes nine cells in a three by three grid, then fills seven with
 * shrunken screens holding popups and two with boards of buttons, and last adds the right column
 * with tabs, input field and list. A cell's index ties everything together: it selects the frame
 * and caption, and for the popup cells it is also the number passed to OpenKind. The builder
 * itself keeps nothing between calls.
 */
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;

namespace Vexaldin.Game.DevTools;

/// <summary>
/// The review scene "Gallery": every popup kind in its own frame (each a small copy of the screen, clickable),
/// a toggle group of three tabs, an input field for numbers and a list of 500 rows. The popups are the real
/// views; the back key closes them newest first.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// The three tab buttons carry this same group name, which is what makes them one group.
    /// </summary>
    public const string TabGroup = "Gallery";

    public const int ListRows = 500;

    /// <summary>
    /// Three columns end at 16 + 3 * 288 + 2 * 8 = 896, which leaves 16 before the right column at
    /// 912. Three rows end at 76 + 3 * 208 + 2 * 8 = 716, just inside the height of 720.
    /// </summary>
    private const float CellW = 288, CellH = 208, Gap = 8, GridX = 16, GridY = 76;

    public static void Build(Scene scene)
    {
        scene.Create("Main Camera").AddComponent<Camera2D>().backgroundColor = Color.FromHex("#141A29");
        PopupsBuilder.BuildSystems(scene);
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var bg = UiKit.Node(scene, canvas, "Background");
        UiKit.Image(bg, null, Color.FromHex("#1A2236"));
        // Added early because the code below fills its fields one by one and binds buttons to it.
        var gallery = canvas.AddComponent<GallerySystem>();

        var title = UiKit.Box(scene, canvas, "TextTitle", UiKit.TopLeft, new Vector2(24, 10), new Vector2(400, 54));
        UiKit.Text(title, "UI 갤러리", 36, UiSkin.Title, TextAlign.MiddleLeft, 2f);
        var hint = UiKit.Box(scene, canvas, "TextHint", UiKit.TopLeft, new Vector2(220, 10), new Vector2(680, 54));
        UiKit.Text(hint, "칸마다 열기 · 팝업 버튼 클릭 · Esc로 최근 팝업 닫기", 20, UiSkin.InkDim, TextAlign.MiddleLeft);

        var cells = new List<(UIText Caption, SceneObject Screen, UIButton Open)>();
        // All cells exist before any is filled, since the code below reaches them by index.
        for (var i = 0; i < 9; i++)
        {
            var (caption, screen, open) = Cell(scene, canvas, i);
            cells.Add((caption, screen, open));
        }
        // Each popup is built under its own small screen instead of the canvas, so views laid out
        // for the full size appear inside their cell. The index given to Screen must equal the
        // number that opens this popup through OpenKind.
        gallery.popup = PopupsBuilder.Popup(scene, Screen(scene, cells, 0, "PopupView · 보상"));
        gallery.simplePopup = PopupsBuilder.SimplePopup(scene, Screen(scene, cells, 1, "SimplePopupView"));
        gallery.noticePopup = PopupsBuilder.NoticePopup(scene, Screen(scene, cells, 2, "NoticePopupView"));
        gallery.escapePopup = PopupsBuilder.EscapePopup(scene, Screen(scene, cells, 3, "EscapePopupView"));
        gallery.ratePopup = PopupsBuilder.RatePopup(scene, Screen(scene, cells, 4, "RatePopupView"));
        gallery.lockView = PopupsBuilder.Lock(scene, Screen(scene, cells, 5, "LockView"));
        // Held in a variable because the label has to be added to this screen before the loading
        // view, so that it lies behind it.
        var loadingScreen = Screen(scene, cells, 6, "LoadingView");
        var behind = UiKit.Label(scene, loadingScreen, "TextBehind", "전투 화면", 90, UiSkin.InkDim, TextAlign.MiddleCenter, 0, 3f);
        // The gallery keeps this label so that it can write to it while the loading view is in
        // front.
        gallery.loadingCount = behind;
        gallery.loadingView = PopupsBuilder.Loading(scene, loadingScreen);
        // The last two cells do not go through Screen: their content is laid out directly in the
        // frame at normal size, so the captions are set here.
        cells[7].Caption.text = "PopupView · 대기열";
        gallery.queueText = QueueBoard(scene, cells[7].Screen, gallery);
        cells[8].Caption.text = "버튼 · 스프라이트 · 색";
        ButtonBoard(scene, cells[8].Screen);
        for (var i = 0; i < 7; i++)
        {
            // The index is passed as an argument and not captured. A captured loop variable would
            // be shared by all seven handlers, and each click would then pass 7.
            cells[i].Open.OnClick(gallery, (g, n) => g.OpenKind(n), i);
        }
        // These two cells hold boards that are permanently visible, so there is nothing for an
        // open button to open.
        cells[7].Open.Owner.SetActive(false);
        cells[8].Open.Owner.SetActive(false);

        // The column ends at x = 1264 and y = 716, level with the grid. Its three boxes take 168,
        // 104 and 352 with gaps of 8, which adds up to the height of 640.
        var right = UiKit.Box(scene, canvas, "RightColumn", UiKit.TopLeft, new Vector2(912, GridY), new Vector2(352, 640));
        Tabs(scene, right);
        gallery.input = Input(scene, right, out gallery.inputResult);
        gallery.list = List(scene, right);
    }

    // ------------------------------------------------------------------ popup frames

    private static (UIText, SceneObject, UIButton) Cell(Scene scene, SceneObject canvas, int i)
    {
        // Cells are numbered row by row. Index 5 is column 2, row 1, and lands at x = 16 + 2 * 296
        // = 608, y = 76 + 216 = 292.
        var col = i % 3;
        var row = i / 3;
        var cell = UiKit.Box(scene, canvas, "Cell" + (i + 1), UiKit.TopLeft,
            new Vector2(GridX + col * (CellW + Gap), GridY + row * (CellH + Gap)), new Vector2(CellW, CellH));
        UiKit.Image(cell, UiSkin.Panel, Color.White);
        var caption = UiKit.Box(scene, cell, "TextCaption", UiKit.TopLeft, new Vector2(12, 4), new Vector2(200, 30));
        var captionText = UiKit.Text(caption, "", 18, UiSkin.Ink, TextAlign.MiddleLeft);
        var open = UiKit.Button(scene, cell, "ButtonOpen", "열기", "btn_brown_f", UiKit.TopRight, new Vector2(-8, 5), new Vector2(70, 28), 17);
        // With the pivot at its own top right corner the button hangs 8 inside the cell's right
        // edge, from x = 210 to 280.
        open.Owner.Rect().pivot = new Vector2(1, 0);
        var frame = UiKit.Box(scene, cell, "Frame", UiKit.TopLeft, new Vector2(6, 38), new Vector2(CellW - 12, CellH - 44));
        UiKit.Image(frame, null, Color.FromHex("#2C3A5A"));
        // The scaled screens are larger than the frame, so without the mask they would cover the
        // neighbouring cells.
        frame.AddComponent<RectMask>();
        return (captionText, frame, open);
    }

    /// <summary>A small copy of the whole screen (1280 x 720 scaled down) inside a cell's frame.</summary>
    private static SceneObject Screen(Scene scene, List<(UIText Caption, SceneObject Screen, UIButton Open)> cells, int i, string caption)
    {
        // The tuple's Screen item is the cell's masked frame; the screen made here becomes its
        // child and is what the popup builders receive.
        var frame = cells[i].Screen;
        cells[i].Caption.text = caption;
        var screen = UiKit.Box(scene, frame, "Screen", UiKit.Center, Vector2.Zero, new Vector2(1280, 720));
        // Anchor and pivot are both the centre, so the scaling below shrinks the screen towards
        // the middle of the frame.
        screen.Rect().pivot = UiKit.Center;
        // 1280 x 720 becomes about 461 x 259 in a frame of 276 x 164, so roughly the middle 767 x
        // 456 of the screen is visible. A smaller factor shows more of the screen but makes the
        // popups harder to read.
        const float k = 0.36f;
        screen.LocalScale = new Vector3(k, k, 1);
        return screen;
    }

    private static UIText QueueBoard(Scene scene, SceneObject frame, GallerySystem gallery)
    {
        UiKit.Button(scene, frame, "ButtonText", "안내 팝업", "btn_green_f", UiKit.TopLeft, new Vector2(10, 10), new Vector2(126, 44), 19)
            .OnClick(gallery, g => g.QueueText());
        UiKit.Button(scene, frame, "ButtonQueue", "대기 3건", "btn_brown_f", UiKit.TopRight, new Vector2(-10, 10), new Vector2(126, 44), 19)
            .OnClick(gallery, g => g.QueueThree());
        UiKit.Button(scene, frame, "ButtonFade", "페이드", "btn_common_n", UiKit.TopLeft, new Vector2(10, 62), new Vector2(126, 44), 19)
            .OnClick(gallery, g => g.Fade());
        // 5 is the number of the lock view, the same one its own cell's button passes; it has to
        // follow if the order of the cells changes.
        UiKit.Button(scene, frame, "ButtonLock", "잠금", "btn_common_n", UiKit.TopRight, new Vector2(-10, 62), new Vector2(126, 44), 19)
            .OnClick(gallery, g => g.OpenKind(5));
        var q = UiKit.Box(scene, frame, "TextQueue", UiKit.Bottom, new Vector2(0, -6), new Vector2(260, 44));
        // The pivot at the bottom centre makes the offset of -6 the gap between the text and the
        // frame's lower edge.
        q.Rect().pivot = new Vector2(0.5f, 1);
        // Starts empty; Build stores it in the gallery's queueText, through which it is filled.
        return UiKit.Text(q, "", 17, UiSkin.InkDim);
    }

    /// <summary>The button convention of the upgrade screens: backgrounds and caption colours.</summary>
    private static void ButtonBoard(Scene scene, SceneObject frame)
    {
        var colors = new[]
        {
            ("btn_brown_f", "금화 1,200", Color.FromHex("#FFF4D6")),
            ("btn_green_f", "보석 30", Color.White),
            ("btn_common_f", "부족", Color.FromHex("#C9C9C9")),
            ("btn_common_n", "최대치", Color.FromHex("#C9C9C9")),
        };
        for (var i = 0; i < colors.Length; i++)
        {
            var (skin, caption, color) = colors[i];
            // Integer division and remainder give two columns and two rows: i = 3 lands at (146,
            // 64). The switches start at y = 118, below the second row, which ends at 108.
            var b = UiKit.Captioned(scene, frame, "Button" + (i + 1), caption, skin, UiKit.TopLeft,
                new Vector2(10 + i % 2 * 136, 10 + i / 2 * 54), new Vector2(126, 44), 19);
            b.Caption.color = color;
            // Only the first two can be clicked; the other two show the captions for too little
            // money and for the maximum, in grey.
            b.Button.interactable = i < 2;
        }
        // a switch keeps its own proportions (the knob is part of the art); its label sits beside it, clear of the knob
        Switch(scene, frame, "Switch", "switch_on_bg", "켜짐", Color.White, new Vector2(10, 118));
        Switch(scene, frame, "SwitchOff", "switch_off_bg", "꺼짐", UiSkin.InkDim, new Vector2(146, 118));
    }

    private static void Switch(Scene scene, SceneObject frame, string name, string skin, string caption, Color color, Vector2 at)
    {
        // Just a picture with a label: no click handler is attached, so it shows one state and
        // does not change. The second switch's label ends at x = 146 + 74 + 52 = 272, inside the
        // frame's 276.
        var sw = UiKit.Box(scene, frame, name, UiKit.TopLeft, at, new Vector2(68, 36));
        UiKit.Image(sw, UiSkin.Button(skin), Color.White, ImageType.Simple).preserveAspect = true;
        var label = UiKit.Box(scene, frame, name + "Text", UiKit.TopLeft, at + new Vector2(74, 0), new Vector2(52, 36));
        UiKit.Text(label, caption, 18, color, TextAlign.MiddleLeft, 1.5f).wrap = false;
    }

    // ------------------------------------------------------------------ right column

    private static void Tabs(Scene scene, SceneObject right)
    {
        var frame = UiKit.Box(scene, right, "Tabs", UiKit.TopLeft, Vector2.Zero, new Vector2(352, 168));
        UiKit.Image(frame, UiSkin.Panel, Color.White);
        var captions = new[] { "강화", "몬스터", "상점" };
        var colors = new[] { "#3B5E3A", "#3A4A6E", "#6A4A2A" };
        var bodies = new[] { "첫 번째 탭: 누를 때마다 새로 고칩니다.", "두 번째 탭: 다른 탭은 숨겨집니다.", "세 번째 탭: 다시 누르면 접힙니다." };
        var empty = UiKit.Box(scene, frame, "TextNoTab", UiKit.TopLeft, new Vector2(8, 62), new Vector2(336, 98));
        UiKit.Text(empty, "보이는 탭 없음 (탭을 누르세요)", 19, UiSkin.InkDim); // under the views: shows when all are hidden
        // Typed as Component because each tab view derives from the toggle base with a different
        // type argument.
        var views = new Component[3];
        for (var i = 0; i < 3; i++)
        {
            var viewObj = UiKit.Box(scene, frame, "TabView" + (i + 1), UiKit.TopLeft, new Vector2(8, 62), new Vector2(336, 98));
            // The visible content hangs under its own child node, apart from the object that
            // carries the view component.
            var root = UiKit.Node(scene, viewObj, "RootView");
            UiKit.Image(root, UiSkin.Rounded(colors[i], "#1E2439", "#8A97BD", 12, 2), Color.White);
            UiKit.Label(scene, root, "Text", bodies[i], 19, UiSkin.Ink, TextAlign.MiddleCenter, 12);
            // Each tab needs a class of its own, so the index selects the type. The declared type
            // is required, as the three branches have no common one among themselves.
            Component view = i switch
            {
                0 => viewObj.AddComponent<GalleryTabOne>(),
                1 => viewObj.AddComponent<GalleryTabTwo>(),
                _ => viewObj.AddComponent<GalleryTabThree>(),
            };
            views[i] = view;
        }
        // A second loop, because each button refers to a finished view. The buttons are 109 wide
        // at steps of 113 and end at x = 343, in line with the views, which end at 344.
        for (var i = 0; i < 3; i++)
        {
            var tab = UiKit.Box(scene, frame, "Tab" + (i + 1), UiKit.TopLeft, new Vector2(8 + i * 113, 8), new Vector2(109, 48));
            UiKit.Image(tab, UiSkin.Rounded(colors[i], "#232B42", "#8A97BD", 12, 2), Color.White);
            var text = UiKit.Label(scene, tab, "Text", captions[i], 22, Color.White, TextAlign.MiddleCenter, 0, 1.5f);
            var button = tab.AddComponent<VexaldinToggleButton>();
            button.toggleGroupName = TabGroup;
            // Numbers in the group start at 1, while the arrays start at 0.
            button.number = i + 1;
            button.targetToggleView = views[i];
            button.text = text;
            button.activeColor = UiSkin.Gold;
            button.inactiveColor = UiSkin.InkDim;
            // Only the third tab folds its view when it is clicked again, as its text says. That
            // is when the "no tab" text underneath comes into sight.
            button.equalSelectToInactive = i == 2;
        }
    }

    private static UIInputField Input(Scene scene, SceneObject right, out UIText result)
    {
        var frame = UiKit.Box(scene, right, "InputBox", UiKit.TopLeft, new Vector2(0, 176), new Vector2(352, 104));
        UiKit.Image(frame, UiSkin.Panel, Color.White);
        var label = UiKit.Box(scene, frame, "TextLabel", UiKit.TopLeft, new Vector2(14, 6), new Vector2(200, 30));
        UiKit.Text(label, "스테이지 번호", 19, UiSkin.Ink, TextAlign.MiddleLeft);
        var r = UiKit.Box(scene, frame, "TextResult", UiKit.TopRight, new Vector2(-14, 6), new Vector2(150, 30));
        r.Rect().pivot = new Vector2(1, 0);
        // Handed out through the out parameter so that Build can store it in the gallery next to
        // the field; until something is entered it shows the waiting text.
        result = UiKit.Text(r, "입력 전", 19, UiSkin.Gold, TextAlign.MiddleRight);
        var field = UiKit.InputField(scene, frame, "StageInputField", "숫자를 입력하세요", UiKit.TopLeft, new Vector2(12, 40), new Vector2(328, 54), 26);
        field.contentType = InputContentType.IntegerNumber;
        // At most five characters, so the largest number is 99999 and the entry fits an int.
        field.characterLimit = 5;
        return field;
    }

    private static RecyclingList List(Scene scene, SceneObject right)
    {
        // The template is the pattern for the list's rows; everything added to it below belongs to
        // a row and not to the list.
        var (list, template) = UiKit.ScrollList(scene, right, "ScrollList", UiKit.TopLeft, new Vector2(0, 288), new Vector2(352, 352), 56);
        list.spacing = 6;
        list.paddingTop = 6;
        list.paddingBottom = 6;
        // The image is left white here because GalleryRow.Reload tints it by the row's index,
        // alternating between white and a light blue.
        var back = UiKit.Image(template, UiSkin.Rounded("#34405F", "#2A3350", "#4D5A80", 10, 2), Color.White);
        var number = UiKit.Box(scene, template, "TextNumber", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(90, 40));
        number.Rect().pivot = new Vector2(0, 0.5f);
        var name = UiKit.Box(scene, template, "TextName", new Vector2(0, 0.5f), new Vector2(100, 0), new Vector2(150, 40));
        name.Rect().pivot = new Vector2(0, 0.5f);
        var row = template.AddComponent<GalleryRow>();
        row.back = back;
        // The texts start empty, since Reload writes number and name whenever a row is given an
        // index.
        row.numberText = UiKit.Text(number, "", 19, UiSkin.Gold, TextAlign.MiddleLeft);
        row.nameText = UiKit.Text(name, "", 19, UiSkin.Ink, TextAlign.MiddleLeft);
        var select = UiKit.Button(scene, template, "ButtonSelect", "선택", "btn_green_f", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(72, 38), 18);
        select.Owner.Rect().pivot = new Vector2(1, 0.5f);
        // ButtonSelect reads the row's index at the moment of the click. As Reload updates that
        // index, a reused row reports the line it shows now, not the one it showed first.
        select.OnClick(row, r => r.ButtonSelect());
        return list;
    }
}
