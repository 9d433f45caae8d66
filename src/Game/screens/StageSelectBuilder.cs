using Vexaldin.Game.Battle;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The stage select screen "StageSelectView", a side panel: two mode tabs (normal and capture stages), the
/// title, the stage number field "StageInputField" (digits only; its end of edit calls the check), the
/// highest stage reached, the start button "ButtonStart" and, for a capture stage, the monster it yields. It also wires the battle's two stage buttons,
/// which open it with 1 and 2.
/// </summary>
public static class StageSelectBuilder
{
    /// <summary>Digits the field takes: the last normal stage has five.</summary>
    public const int FieldDigits = 5;

    public static StageSelectView Build(Scene scene, SceneObject screens, BattleView battle)
    {
        var panel = PanelKit.SidePanel<StageSelectView>(scene, screens, "StageSelectView");
        var view = panel.View;
        panel.Root.GetComponent<SidePanel>()!.standsAlone = true;
        panel.Close.OnClick(view, static v => v.Close());

        view.normalTab = ModeTab(scene, panel.Tabs, 1, "TabStage", LocalizationUids.TabNormalStages, view);
        view.bossTab = ModeTab(scene, panel.Tabs, 2, "Skull", LocalizationUids.TabCaptureStages, view);

        var body = panel.Body;
        var subject = UiKit.Box(scene, body, "TextSubject", UiKit.TopLeft, new Vector2(10, 4), new Vector2(PanelKit.Size.X - 40, 44));
        view.subjectText = UiKit.Text(subject, "", 30, UiSkin.Title, TextAlign.MiddleLeft, 2f);
        view.subjectText.wrap = false;

        var card = UiKit.Box(scene, body, "InputCard", UiKit.TopLeft, new Vector2(0, 64), new Vector2(PanelKit.Size.X - 20, 250));
        UiKit.Image(card, UiSkin.Rounded("#232B45", "#1B2136", "#3E4A6C", 12, 2), Color.White).raycastTarget = false;
        RowKit.Line(scene, card, "TextLabel", LocalizationUids.StageNumber, 24, 18, 300, 30, 20, UiSkin.InkDim);
        var field = UiKit.InputField(scene, card, "StageInputField", "", UiKit.TopLeft, new Vector2(24, 54), new Vector2(280, 72), 38);
        field.contentType = InputContentType.Digits;
        field.characterLimit = FieldDigits;
        // checked when the edit ends (Enter, or a press elsewhere), not at every key: "1" on the way to "12" is no typo
        field.onEndEdit.AddListener(view, static (v, _) => v.OnStageChange());
        view.stageInputField = field;

        var start = UiKit.Button(scene, card, "ButtonStart", LocalizationUids.Start, "btn_green_f", UiKit.TopLeft, new Vector2(324, 50), new Vector2(192, 80), 32);
        start.OnClick(view, static v => v.ButtonStart());

        var highest = UiKit.Box(scene, card, "TextHighestStage", UiKit.TopLeft, new Vector2(24, 150), new Vector2(PanelKit.Size.X - 68, 84));
        view.highestStageNumText = UiKit.Text(highest, "", 21, UiSkin.Ink, TextAlign.UpperLeft, 1.5f);

        // what a capture stage yields
        var preview = UiKit.Box(scene, body, "CapturePreview", UiKit.TopLeft, new Vector2(0, 330), new Vector2(PanelKit.Size.X - 20, 108));
        UiKit.Image(preview, UiSkin.Rounded("#232B45", "#1B2136", "#3E4A6C", 12, 2), Color.White).raycastTarget = false;
        view.previewRoot = preview;
        view.previewImage = MonsterPanelBuilder.Portrait(scene, preview, new Vector2(10, 8), 92);
        view.previewNameText = RowKit.Line(scene, preview, "TextName", "", 118, 14, 400, 34, 24, UiSkin.Title);
        var state = RowKit.Line(scene, preview, "TextState", "", 118, 54, 400, 36, 19, UiSkin.Ink);
        state.minFontSize = 13;
        view.previewStateText = state;
        preview.SetActive(false);

        // the battle's stage buttons lead here
        battle.stageSelectButtonObj?.GetComponent<UIButton>()?.OnClick(view, static v => v.Open(1));
        battle.bossStageSelectButtonObj?.GetComponent<UIButton>()?.OnClick(view, static v => v.Open(2));
        return view;
    }

    private static StageModeTab ModeTab(Scene scene, SceneObject tabs, int mode, string icon, string labelUid, StageSelectView view)
    {
        var tab = PanelKit.Tab<StageModeTab>(scene, tabs, "", mode, icon, labelUid, view, PanelKit.WideTabWidth);
        tab.mode = mode;
        return tab;
    }
}
