/*
 * Builds the development-only part of the interface as scene objects and keeps no state itself.
 * Build makes the hidden test panel first, then the rate display. In the panel every button is
 * bound at build time to the TestModes or TestModesView component on the panel's outer object, so
 * a click goes straight there. Steps and ActionButton work out the positions within a row and
 * share Box for the look of a button.
 */
using System.Globalization;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;

namespace Vexaldin.Game.DevTools;

/// <summary>
/// The developer tools of a development run, on the main canvas: the test panel "TestModesView" at the left
/// (hidden until F1) and the frame-rate display "FPSDisplay" at the bottom, right of the potions. A player's run builds
/// neither.
/// </summary>
public static class DevToolsBuilder
{
    /// <summary>
    /// The height follows from the rows: six rows of 46 plus 6 start at 102 and end at 414, which
    /// leaves 44 for the hint and 10 spare. Another row needs 52 more here, or the hint's height
    /// turns negative.
    /// </summary>
    public static readonly Vector2 PanelSize = new(440, 468);
    /// <summary>
    /// LabelWidth is the strip kept free at the left of a labelled row; the amount buttons start
    /// where it ends.
    /// </summary>
    private const float LabelWidth = 132, RowHeight = 46, ButtonGap = 6;

    /// <summary>The amounts the buttons of each row pass (the last row is the three plain operations).</summary>
    public static readonly float[] GoldSteps = { 1_000, 100_000, 10_000_000 };
    public static readonly float[] GemSteps = { 100, 1_000, 100_000 };
    public static readonly int[] MonsterSteps = { 1, 5, 54 };
    public static readonly int[] StageSteps = { 1, 10, 100 };
    public static readonly int[] BossStageSteps = { 1, 5, 54 };

    public static void Build(Scene scene, SceneObject canvas)
    {
        BuildTestPanel(scene, canvas);
        BuildFrameRates(scene, canvas);
    }

    private static void BuildTestPanel(Scene scene, SceneObject canvas)
    {
        var obj = UiKit.Node(scene, canvas, "TestModesView");
        var modes = obj.AddComponent<TestModes>();
        var view = obj.AddComponent<TestModesView>();
        view.testModes = modes;
        // The visible panel is a child of the object that carries the components, so hiding it
        // does not deactivate the view that has to show it again.
        var root = UiKit.Box(scene, obj, "RootView", UiKit.TopLeft, new Vector2(14, 100), PanelSize);
        view.rootView = root;
        UiKit.Image(root, UiSkin.Frame("Panel", "#2A3350", "#1E2439", "#C2714A", 16, 2), Color.White);
        var title = UiKit.Label(scene, root, "TextTitle", LocalizationUids.TestPanel, 22, UiSkin.Title, TextAlign.MiddleLeft, 0, 2f);
        // The title ends at x = 368 and the close button begins at 390, so the two cannot meet. A
        // longer translation shrinks down to size 12 instead of wrapping into the status text.
        title.Owner.Rect().Place(UiKit.TopLeft, new Vector2(18, 12), new Vector2(PanelSize.X - 90, 34));
        title.wrap = false;
        title.minFontSize = 12;
        var close = UiKit.CloseButton(scene, root);
        close.Owner.Rect().Place(UiKit.TopRight, new Vector2(-10, 10), new Vector2(40, 40), UiKit.TopRight);
        close.OnClick(view, static v => v.Close());
        var status = UiKit.Label(scene, root, "TextStatus", "", 15, UiSkin.Ink, TextAlign.UpperLeft);
        status.Owner.Rect().Place(UiKit.TopLeft, new Vector2(18, 52), new Vector2(PanelSize.X - 36, 44));
        view.statusText = status;

        // Row captures and advances this variable, so the order of the calls below is the order on
        // screen. The tops are 102, 154, 206, 258, 310 and 362, and y ends at 414 for the hint.
        var y = 102f;
        SceneObject Row(string name, string labelUid)
        {
            var row = RowKit.Row(scene, root, name, RowHeight);
            row.Rect().Place(UiKit.TopLeft, new Vector2(10, y), new Vector2(PanelSize.X - 20, RowHeight));
            y += RowHeight + 6;
            // An empty uid means a row without a label, whose buttons may use the full width.
            if (labelUid.Length > 0)
            {
                var label = RowKit.Line(scene, row, "TextLabel", labelUid, 10, 0, LabelWidth - 20, RowHeight, 16, UiSkin.Title);
                label.minFontSize = 11;
            }
            return row;
        }

        var gold = Row("RowGold", LocalizationUids.TestAddGold);
        // The target and the amount travel as arguments and the lambda is static, so it captures
        // nothing from this method.
        Steps(scene, gold, GoldSteps, modes, static (m, v) => m.ButtonAddGold(v));
        var gems = Row("RowGem", LocalizationUids.TestAddGem);
        Steps(scene, gems, GemSteps, modes, static (m, v) => m.ButtonAddGem(v));
        var monsters = Row("RowMonster", LocalizationUids.TestAddMonster);
        Steps(scene, monsters, MonsterSteps, modes, static (m, v) => m.ButtonAddMonster(v));
        var stages = Row("RowHighestStage", LocalizationUids.TestAddStage);
        Steps(scene, stages, StageSteps, modes, static (m, v) => m.ButtonAddHighestStage(v));
        var bossStages = Row("RowHighestBossStage", LocalizationUids.TestAddBossStage);
        Steps(scene, bossStages, BossStageSteps, modes, static (m, v) => m.ButtonAddBossHighestStage(v));

        var actions = Row("RowActions", "");
        ActionButton(scene, actions, "ButtonSetFullStat", LocalizationUids.TestFullStat, 0, modes, static m => m.ButtonSetFullStat());
        ActionButton(scene, actions, "ButtonRestartScene", LocalizationUids.TestRestart, 1, modes, static m => m.ButtonRestartScene());
        // Unlike its two neighbours this button calls the view, which also receives the caption so
        // that it can change the text later.
        view.resetText = ActionButton(scene, actions, "ButtonResetAll", LocalizationUids.TestResetAll, 2, view, static v => v.ButtonResetAll());

        var hint = UiKit.Label(scene, root, "TextHint", LocalizationUids.TestPanelHint, 13, UiSkin.InkDim, TextAlign.UpperLeft);
        // With y at 414 the hint starts at 416 and is 44 high, ending 8 above the panel's lower
        // edge.
        hint.Owner.Rect().Place(UiKit.TopLeft, new Vector2(18, y + 2), new Vector2(PanelSize.X - 36, PanelSize.Y - y - 10));
        root.SetActive(false);
    }

    /// <summary>Three buttons right of a row's label, each passing its amount, captioned "+amount".</summary>
    private static void Steps<TArg>(Scene scene, SceneObject row, TArg[] steps, TestModes modes, Action<TestModes, TArg> call)
        where TArg : IFormattable
    {
        // For three steps this is (440 - 20 - 132 - 8 - 12) / 3, about 89.3. The last button then
        // ends at 412, 8 short of the row's right edge at 420.
        var width = (PanelSize.X - 20 - LabelWidth - 8 - ButtonGap * (steps.Length - 1)) / steps.Length;
        for (var i = 0; i < steps.Length; i++)
        {
            // The invariant culture fixes the comma as separator on every machine: 10000000
            // becomes "+10,000,000".
            var caption = "+" + steps[i].ToString("#,##0", CultureInfo.InvariantCulture);
            var b = Box(scene, row, "Button" + (i + 1).ToString(CultureInfo.InvariantCulture), LabelWidth + i * (width + ButtonGap), width, caption);
            // The amount is read now and stored with the handler, so the button does not depend on
            // the loop variable afterwards.
            b.Button.OnClick(modes, call, steps[i]);
        }
    }

    private static UIText ActionButton<T>(Scene scene, SceneObject row, string name, string captionUid, int index, T target, Action<T> call)
        where T : class
    {
        // Three buttons share the row with 8 free at each side: (440 - 20 - 16 - 12) / 3 is about
        // 130.7. The index must be 0 to 2 to stay inside the row.
        var width = (PanelSize.X - 20 - 16 - ButtonGap * 2) / 3;
        var b = Box(scene, row, name, 8 + index * (width + ButtonGap), width, captionUid);
        b.Button.OnClick(target, call);
        return b.Caption;
    }

    private static UiKit.CaptionedButton Box(Scene scene, SceneObject row, string name, float x, float width, string caption)
    {
        // 6 above and 6 below centre the button in the row's height of 46.
        var o = UiKit.Box(scene, row, name, UiKit.TopLeft, new Vector2(x, 6), new Vector2(width, RowHeight - 12));
        UiKit.Image(o, UiSkin.Rounded("#1C2336", "#151A29", "#55648C", 10, 2), Color.White);
        var b = UiKit.Clicking<UIButton>(o);
        // clear of the rim: a long caption shrinks instead of touching it
        var text = UiKit.Label(scene, o, "Text", caption, 16, UiSkin.Ink, TextAlign.MiddleCenter, 8, 1.5f);
        text.wrap = false;
        text.minFontSize = 10;
        return new UiKit.CaptionedButton(b, text);
    }

    /// <summary>Two lines at the bottom, right of the potions: frames per second and fixed steps per second, each with its label.</summary>
    private static void BuildFrameRates(Scene scene, SceneObject canvas)
    {
        // The anchor and the pivot are both the bottom left corner, and y grows downwards, so -6
        // lifts the box 6 above the canvas edge.
        var o = UiKit.Box(scene, canvas, "FPSDisplay", new Vector2(0, 1), new Vector2(262, -6), new Vector2(180, 40));
        o.Rect().pivot = new Vector2(0, 1);
        var display = o.AddComponent<FPSDisplay>();
        display.debugText = Line(scene, o, "TextFrames", LocalizationUids.FrameRate, 0);
        display.debugFixedText = Line(scene, o, "TextFixed", LocalizationUids.FixedRate, 20);
    }

    private static UIText Line(Scene scene, SceneObject parent, string name, string labelUid, float y)
    {
        var label = UiKit.Box(scene, parent, name + "Label", UiKit.TopLeft, new Vector2(0, y), new Vector2(110, 20));
        var l = UiKit.Text(label, labelUid, 14, Color.White.WithAlpha(0.75f), TextAlign.MiddleLeft, 1.5f);
        l.wrap = false;
        l.minFontSize = 9;
        // 110 for the label, a gap of 2 and 68 for the value fill the parent's width of 180.
        var value = UiKit.Box(scene, parent, name, UiKit.TopLeft, new Vector2(112, y), new Vector2(68, 20));
        // The value starts empty and is written by FPSDisplay. Right alignment keeps the decimals
        // in place when the number of digits changes.
        var t = UiKit.Text(value, "", 14, Color.White.WithAlpha(0.9f), TextAlign.MiddleRight, 1.5f);
        t.wrap = false;
        return t;
    }
}
