/*
 * Drives the stage select screen over a running battle whose progress records are set by hand, and
 * checks its texts, the check of the typed number and what starting a stage changes. Open chooses
 * the mode, 1 for normal and 2 for capture. A typed number becomes the selected stage in
 * OnStageChange, and ButtonStart then hands mode and stage to the battle and records the choice.
 * The screen, popup and progress are reached through statics, so each test builds its bed through
 * Bed before touching them.
 */
using System.Numerics;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Panels;

/// <summary>The stage select screen: both modes, the typed number's check, and the start of the chosen stage.</summary>
public sealed class StageSelectTests
{
    /// <summary>
    /// The expected popup texts are Korean because Bed defaults to that language; tests in another
    /// language spell out their own.
    /// </summary>
    private const string NotANumber = "숫자를 입력해주세요.";
    private const string AboveHighest = "최고 도달 스테이지 이하의 스테이지만 입력할 수 있습니다.";
    private const string BelowOne = "1 이상의 스테이지만 입력할 수 있습니다.";

    private static StageSelectView View => StageSelectView.Inst;

    private static UserBattleDataBase Progress => BattleBed.Progress;

    /// <summary>Normal stages reached up to 25 (last chosen 20), capture stages up to 3 (last chosen 2).</summary>
    private static BattleBed Bed(SystemLanguage language = SystemLanguage.Korean)
    {
        // The bed comes first, since Progress is read through BattleBed, and the records are
        // written before UntilPlaying so that they are in place when the battle gets going.
        var bed = new BattleBed(profile: u => u.language = language);
        Progress.highestNormalStage = 25;
        Progress.lateSelectNormalStageNum = 20;
        Progress.highestBossStage = 3;
        Progress.lateSelectBossStageNum = 2;
        bed.UntilPlaying();
        return bed;
    }

    /// <summary>
    /// Null stands for no popup on screen, so a silent acceptance can be compared the same way as a
    /// message.
    /// </summary>
    private static string? Popup() => PopupView.Inst.IsActive() ? PopupView.Inst.centerText!.text : null;

    [Fact]
    public void TheCaptureStagesShowTheirTitleTheLastChosenStageAndTheHighestWithTheGemNote()
    {
        using var bed = Bed();
        View.Open(2);
        Assert.Equal("포획 스테이지", View.subjectText!.text);
        Assert.Equal("2", View.stageInputField!.text);
        Assert.Equal((2, BattleModeType.Boss), (View.curSelectStageNum, View.curSelectMode));
        Assert.Equal("최고 도달 스테이지 : 3/54\n보석 보상은 최초 1회만 지급됩니다.", View.highestStageNumText!.text);
        Assert.True(View.bossTab!.IsSelected);
        Assert.False(View.normalTab!.IsSelected);
        // what the selected capture stage yields, and whether it is captured already
        Assert.True(View.previewRoot!.ActiveSelf);
        Assert.Equal(("Golem", "보스를 처치하면 이 몬스터를 포획합니다"), (View.previewNameText!.text, View.previewStateText!.text));
        Progress.AddClearBossList(2);
        View.Open(2);
        Assert.Equal("포획 완료", View.previewStateText.text);

        View.Open(1);
        Assert.Equal("일반 스테이지", View.subjectText.text);
        Assert.Equal("20", View.stageInputField.text);
        Assert.Equal("최고 도달 스테이지 : 25/10000", View.highestStageNumText.text);
        Assert.False(View.previewRoot.ActiveSelf);

        View.Open(7); // any other number keeps the mode
        Assert.Equal(BattleModeType.Normal, View.curSelectMode);
        View.Open(2);
        // Tried from both modes: 7 kept normal above and 0 has to keep capture here, so neither
        // number can pass by falling back to one fixed mode.
        View.Open(0);
        Assert.Equal(BattleModeType.Boss, View.curSelectMode);
        // Six openings without a close must still leave one escape entry, not a stack of them.
        Assert.Single(EscapeSystem.Inst.escapeActions);
    }

    [Fact]
    public void InEnglishTheScreenReadsInEnglish()
    {
        using var bed = Bed(SystemLanguage.English);
        View.Open(2);
        Assert.Equal("Capture Stages", View.subjectText!.text);
        Assert.Equal("Highest stage reached: 3/54\nGem rewards are paid for the first clear only.", View.highestStageNumText!.text);
        // SetTextWithoutNotify changes the text without raising the field's events, so the check
        // is run by calling OnStageChange by hand.
        View.stageInputField!.SetTextWithoutNotify("x");
        View.OnStageChange();
        Assert.Equal("Please enter a number.", Popup());
        Assert.Equal("Notice", PopupView.Inst.subjectText!.text);
    }

    // the lower bound's message reads in each language
    [Theory]
    [InlineData(SystemLanguage.Korean, "1 이상의 스테이지만 입력할 수 있습니다.")]
    [InlineData(SystemLanguage.English, "Stages begin at 1: please enter 1 or more.")]
    [InlineData(SystemLanguage.Japanese, "ステージは1から始まります。1以上を入力してください。")]
    public void ZeroOrLessIsAnsweredWithTheLowerBoundInThePlayersLanguage(SystemLanguage language, string said)
    {
        using var bed = Bed(language);
        View.Open(1);
        View.stageInputField!.SetTextWithoutNotify("0");
        View.OnStageChange();
        Assert.Equal(said, Popup());
        Assert.Equal(20, View.curSelectStageNum);
    }

    /// <summary>
    /// Each row gives the typed text, the popup it must raise (null for none) and the stage
    /// selected afterwards. The highest capture stage is 3 and the last chosen 2, so accepted input
    /// lands in 1 to 3 and a refusal leaves 2. Numbers beyond the 32-bit range still have to be
    /// told apart by sign: 2147483648 is above the highest, -2147483649 below one.
    /// </summary>
    [Theory]
    [InlineData("3", null, 3)]
    [InlineData(" 3 ", null, 3)] // blanks around a number are allowed
    [InlineData("+1", null, 1)]
    [InlineData("03", null, 3)]
    [InlineData("", NotANumber, 2)]
    [InlineData("   ", NotANumber, 2)]
    [InlineData("abc", NotANumber, 2)]
    [InlineData("7.5", NotANumber, 2)]
    [InlineData("3 3", NotANumber, 2)]
    [InlineData("- 3", NotANumber, 2)]
    [InlineData("３", NotANumber, 2)] // a full-width digit is no decimal digit here
    [InlineData("4", AboveHighest, 2)]
    [InlineData("0", BelowOne, 2)] // the stages begin at 1
    [InlineData("-0", BelowOne, 2)]
    [InlineData("-1", BelowOne, 2)]
    [InlineData(" -7 ", BelowOne, 2)]
    [InlineData("2147483648", AboveHighest, 2)] // too large for a 32-bit int
    [InlineData("99999999999999999999", AboveHighest, 2)]
    [InlineData("-2147483649", BelowOne, 2)]
    [InlineData("-99999999999999999999", BelowOne, 2)]
    public void ATypedCaptureStageIsSelectedOnlyWhenItIsAStageUpToTheHighest(string typed, string? message, int selected)
    {
        using var bed = Bed();
        View.Open(2);
        // past the field's own filter, as text from anywhere: the check does not rely on it
        View.stageInputField!.SetTextWithoutNotify(typed);
        View.OnStageChange();
        Assert.Equal(message, Popup());
        Assert.Equal(selected, View.curSelectStageNum);
        // The field shows the selection in both outcomes: 03 becomes 3, and abc goes back to 2.
        Assert.Equal(selected.ToString(System.Globalization.CultureInfo.InvariantCulture), View.stageInputField.text);
        Assert.Equal((3, 2), (Progress.highestBossStage, Progress.lateSelectBossStageNum)); // no record changes

        PopupView.Inst.Close();
        View.ButtonStart();
        // After a refusal the start still works, with the stage that was kept. The record of the
        // last chosen stage follows at the start, not at the selection checked above.
        Assert.Equal((BattleModeType.Boss, selected), (bed.View.curBattleMode, bed.View.curStageNum));
        Assert.Equal(selected, Progress.lateSelectBossStageNum);
        Assert.True(RecordCheck.Check(Progress).Accepted);
    }

    [Fact]
    public void StartClosesTheScreenSwitchesTheBattleToTheModeAndPlaysTheStageWithoutSaving()
    {
        using var bed = Bed();
        // Taken before the screen is used, so the comparison further down shows whether choosing
        // or starting a stage wrote the stored progress.
        var stored = bed.Platform.Prefs.GetString("UserBattleDataBase");
        View.Open(2);
        View.stageInputField!.text = "3";
        View.OnStageChange();
        View.ButtonStart();
        Assert.False(View.IsActive());
        Assert.Equal((BattleModeType.Boss, 3, 1), (bed.View.curBattleMode, bed.View.curStageNum, bed.View.curWaveNum));
        Assert.Equal(3, Progress.lateSelectBossStageNum);
        bed.UntilPlaying();
        Assert.Equal("포획 스테이지 3", bed.View.stageText!.text);
        Assert.Equal(stored, bed.Platform.Prefs.GetString("UserBattleDataBase"));

        View.Open(1);
        View.stageInputField.text = "1";
        View.ButtonStart(); // the edit had not ended: start checks it first
        Assert.Equal((BattleModeType.Normal, 1), (bed.View.curBattleMode, bed.View.curStageNum));
        Assert.Equal(1, Progress.lateSelectNormalStageNum);
        Assert.Null(bed.View.TempBoss);
    }

    [Fact]
    public void StartWithABadEditThatHasNotEndedStartsNothing()
    {
        using var bed = Bed();
        View.Open(1);
        // One above the highest normal stage of 25, the smallest number that is refused on that
        // side.
        View.stageInputField!.SetTextWithoutNotify("26");
        View.ButtonStart();
        Assert.Equal(AboveHighest, Popup());
        Assert.True(View.IsActive());
        Assert.Equal("20", View.stageInputField.text);
        Assert.Equal((BattleModeType.Normal, 20), (bed.View.curBattleMode, Progress.lateSelectNormalStageNum));
    }

    [Fact]
    public void TheBattlesStageButtonsOpenTheScreenOnTheirModeAndTheBarKeyOnTheBattlesMode()
    {
        using var bed = Bed();
        bed.View.bossStageSelectButtonObj!.GetComponent<UIButton>()!.Click();
        Assert.Equal(BattleModeType.Boss, View.curSelectMode);
        Assert.True(View.IsActive());
        bed.View.stageSelectButtonObj!.GetComponent<UIButton>()!.Click();
        Assert.Equal(BattleModeType.Normal, View.curSelectMode);
        View.bossTab!.OnPointerClick(new PointerEventData());
        Assert.Equal(BattleModeType.Boss, View.curSelectMode);

        // The tab now stands on capture while the battle is still in normal mode. The first tap
        // closes the screen and the second opens it, and the mode must come from the battle and
        // not from the tab left selected.
        bed.Platform.Input.TapKey(Key.S);
        bed.Step();
        Assert.False(View.IsActive());
        bed.Platform.Input.TapKey(Key.S);
        bed.Step();
        Assert.True(View.IsActive());
        Assert.Equal(BattleModeType.Normal, View.curSelectMode);
    }

    [Fact]
    public void TypingIntoTheFieldTakesDigitsOnlyAndEnterChecksTheNumber()
    {
        using var bed = Bed();
        View.Open(1);
        bed.Step();
        var field = View.stageInputField!;
        var r = UILayout.ScreenRect(field.Owner);
        bed.Platform.Input.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        bed.Step();
        Assert.True(field.isFocused);
        // Two backspaces remove the 20 that the screen filled in, one per frame, so that the typed
        // digits start from an empty field.
        bed.Platform.Input.TapKey(Key.Backspace);
        bed.Step();
        bed.Platform.Input.TapKey(Key.Backspace);
        bed.Step();
        // The minus and the letter are dropped, which leaves 12.
        bed.Platform.Input.TypedText.Append("-1a2");
        bed.Step();
        Assert.Equal("12", field.text);
        Assert.Equal(20, View.curSelectStageNum); // checked when the edit ends, not at every key
        bed.Platform.Input.TapKey(Key.Enter);
        bed.Step();
        Assert.Equal(12, View.curSelectStageNum);
        Assert.Null(Popup());

        // the back key while a bad number is being typed closes the screen and says nothing
        bed.Platform.Input.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        bed.Step();
        // 999 is above 25 whether it replaces the 12 or is added to it, so a check of this text
        // would raise the popup.
        bed.Platform.Input.TypedText.Append("999");
        bed.Step();
        bed.Platform.Input.TapKey(Key.Escape);
        bed.Step();
        Assert.False(View.IsActive());
        Assert.Null(Popup());
        // 12 was selected but never started, so the record still holds 20.
        Assert.Equal(20, Progress.lateSelectNormalStageNum);
    }
}
