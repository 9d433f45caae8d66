using System.Globalization;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Screens;

/// <summary>
/// Stage select: replays any stage up to the highest one reached, normal stages or capture (boss) stages. The
/// player types the number; a typed text is checked when the edit ends (and again by the start button), and
/// only a stage from 1 to the highest reached in the mode is ever selected: anything else is refused with a
/// notice and the field shows the mode's last selected stage again. Start restarts the battle at the selected
/// stage in the selected mode.
/// </summary>
public sealed class StageSelectView : BaseViewEscapeStatic<StageSelectView>
{
    public UIText? subjectText;
    public UIInputField? stageInputField;
    public UIText? highestStageNumText;
    public int curSelectStageNum = 1;
    public BattleModeType curSelectMode = BattleModeType.Normal;

    /// <summary>The mode tabs of the screen: their look follows the selected mode (scene settings).</summary>
    public StageModeTab? normalTab;

    public StageModeTab? bossTab;

    /// <summary>In capture mode, the monster the selected stage yields: its picture, name and whether it is captured.</summary>
    public SceneObject? previewRoot;

    public UIImage? previewImage;

    public UIText? previewNameText;

    public UIText? previewStateText;

    /// <summary>What a typed text is, for the stage select's check.</summary>
    public enum TypedStage
    {
        /// <summary>A stage from 1 to the highest reached: selected.</summary>
        Accepted,

        /// <summary>No whole number (empty, letters, a decimal point, signs or blanks inside): "숫자를 입력해주세요.".</summary>
        NotANumber,

        /// <summary>A whole number above the highest reached (too large for an int included).</summary>
        OutOfRange,

        /// <summary>0 or a negative whole number: "1 이상의 스테이지만 입력할 수 있습니다.".</summary>
        BelowOne,
    }

    /// <summary>What the check says to 0 or a negative number: the stages begin at 1.</summary>
    public const string Below_One_Text = "1 이상의 스테이지만 입력할 수 있습니다.";

    private UserBattleDataBase Progress => Context.Progress;

    /// <summary>1 opens the normal stages, 2 the capture stages; any other number keeps the mode.</summary>
    public void Open(int num)
    {
        base.Open();
        if (num == 1)
        {
            curSelectMode = BattleModeType.Normal;
        }
        else if (num == 2)
        {
            curSelectMode = BattleModeType.Boss;
        }
        RefreshView();
    }

    /// <summary>The bar's button: opens on the battle's current mode, or closes the screen when it shows.</summary>
    public void Toggle()
    {
        if (IsActive())
        {
            Close();
        }
        else
        {
            Open(Context.Battle is { curBattleMode: BattleModeType.Boss } ? 2 : 1);
        }
    }

    public void RefreshView()
    {
        var boss = curSelectMode == BattleModeType.Boss;
        if (subjectText is not null)
        {
            subjectText.text = ScreenTexts.Localized(boss ? "포획 스테이지" : "일반 스테이지");
        }
        curSelectStageNum = LastSelected;
        ShowSelection();
        if (highestStageNumText is not null)
        {
            var highest = string.Format(CultureInfo.InvariantCulture, ScreenTexts.Localized("최고 도달 스테이지 : {0}/{1}"),
                Highest, boss ? GameDataBase.LastBossStageNum() : GameDataBase.LastNormalStageNum());
            highestStageNumText.text = boss ? highest + "\n" + ScreenTexts.Localized("보석 보상은 최초 1회만 지급됩니다.") : highest;
        }
        normalTab?.ShowSelected(!boss);
        bossTab?.ShowSelected(boss);
    }

    /// <summary>
    /// The input field's end of edit: checks the typed text (see <see cref="TypedStage"/>). An edit that ends
    /// because the screen closes (the back key while typing) is dropped unsaid: the next opening reloads the number.
    /// </summary>
    public void OnStageChange()
    {
        if (IsActive())
        {
            CheckTyped();
        }
    }

    /// <summary>Restarts the battle at the selected stage of the selected mode (an unchecked edit is checked first).</summary>
    public void ButtonStart()
    {
        if (stageInputField is not null && stageInputField.text != Decimal(curSelectStageNum) && CheckTyped() != TypedStage.Accepted)
        {
            return;
        }
        if (curSelectStageNum < 1 || curSelectStageNum > Highest)
        {
            return; // never reached: only a checked number is selected
        }
        Close();
        if (Context.Battle is not { } battle)
        {
            return;
        }
        battle.curBattleMode = curSelectMode;
        if (curSelectMode == BattleModeType.Boss)
        {
            Progress.lateSelectBossStageNum = curSelectStageNum;
        }
        else
        {
            Progress.lateSelectNormalStageNum = curSelectStageNum;
        }
        battle.OnStageChange();
    }

    /// <summary>
    /// What <paramref name="text"/> is as a stage number up to <paramref name="highest"/>: a whole number in
    /// decimal digits with an optional sign and blanks around it, from 1 to the highest.
    /// </summary>
    public static TypedStage Classify(string? text, int highest, out int stage)
    {
        stage = 0;
        var s = (text ?? "").AsSpan().Trim();
        var digits = s.Length > 0 && (s[0] == '-' || s[0] == '+') ? s[1..] : s;
        if (digits.Length == 0)
        {
            return TypedStage.NotANumber;
        }
        foreach (var ch in digits)
        {
            if (!char.IsAsciiDigit(ch))
            {
                return TypedStage.NotANumber;
            }
        }
        // a number of any length is a number: one too large for an int is simply beyond every stage, on its side
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            return s[0] == '-' ? TypedStage.BelowOne : TypedStage.OutOfRange;
        }
        if (n < 1)
        {
            return TypedStage.BelowOne;
        }
        if (n > highest)
        {
            return TypedStage.OutOfRange;
        }
        stage = n;
        return TypedStage.Accepted;
    }

    private TypedStage CheckTyped()
    {
        var result = Classify(stageInputField?.text, Highest, out var stage);
        switch (result)
        {
            case TypedStage.Accepted:
                curSelectStageNum = stage;
                break;
            case TypedStage.NotANumber:
                ScreenTexts.Notice(Context, "숫자를 입력해주세요.");
                curSelectStageNum = LastSelected;
                break;
            case TypedStage.BelowOne:
                ScreenTexts.Notice(Context, Below_One_Text);
                curSelectStageNum = LastSelected;
                break;
            default:
                ScreenTexts.Notice(Context, "최고 도달 스테이지 이하의 스테이지만 입력할 수 있습니다.");
                curSelectStageNum = LastSelected;
                break;
        }
        ShowSelection();
        return result;
    }

    private int Highest => curSelectMode == BattleModeType.Boss ? Progress.highestBossStage : Progress.highestNormalStage;

    private int LastSelected => curSelectMode == BattleModeType.Boss ? Progress.lateSelectBossStageNum : Progress.lateSelectNormalStageNum;

    private void ShowSelection()
    {
        stageInputField?.SetTextWithoutNotify(Decimal(curSelectStageNum));
        ShowPreview();
    }

    // boss stage n yields ally monster n on its first clear
    private void ShowPreview()
    {
        var boss = curSelectMode == BattleModeType.Boss && curSelectStageNum >= 1 && curSelectStageNum <= GameDataBase.MaxMonsterIdx();
        previewRoot?.SetActive(boss);
        if (!boss)
        {
            return;
        }
        MonsterUpgradeContentChild.ShowPicture(previewImage, Context.Sprites?.GetAllyMonsterIcon(Decimal(curSelectStageNum)));
        if (previewNameText is not null && Context.Rules is { } rules)
        {
            previewNameText.text = GameDataBase.Localized(rules.FindAllyMonsterName(curSelectStageNum));
        }
        if (previewStateText is not null)
        {
            previewStateText.text = ScreenTexts.Localized(Progress.IsClearedBoss(curSelectStageNum) ? LocalizationUids.Captured : LocalizationUids.CaptureReward);
            previewStateText.color = Progress.IsClearedBoss(curSelectStageNum) ? UiSkin.Good : UiSkin.Ink;
        }
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
