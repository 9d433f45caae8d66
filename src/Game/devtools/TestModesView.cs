using System.Globalization;

namespace Vexaldin.Game.DevTools;

/// <summary>
/// The test panel of a development run: F1 (on release) shows and hides it, the back key closes it. Its buttons
/// call <see cref="TestModes"/> with their arguments; a line on top shows what they change. "Reset all" wipes
/// the saved game, so it asks for a second press within a few seconds.
/// </summary>
public sealed class TestModesView : BaseViewEscapeStatic<TestModesView>
{
    public const Key Toggle_Key = Key.F1;
    public const float Confirm_Seconds = 3f;

    public TestModes? testModes;

    /// <summary>The line of gold, gems, highest stages and monsters.</summary>
    public UIText? statusText;

    /// <summary>The caption of the reset button, which asks for the second press.</summary>
    public UIText? resetText;

    private float confirmUntil = -1f;
    private string? shownStatus;

    public void Toggle()
    {
        if (IsActive())
        {
            Close();
        }
        else
        {
            Open();
        }
    }

    public override void Open()
    {
        base.Open();
        RefreshView();
    }

    protected override void FrameTick()
    {
        if (Context.Platform.Input.GetKeyUp(Toggle_Key) && EventSystem.Of(Scene)?.Selected?.GetComponent<UIInputField>() is null)
        {
            Toggle();
        }
        if (!IsActive())
        {
            return;
        }
        if (confirmUntil >= 0f && GameTime.Time > confirmUntil)
        {
            confirmUntil = -1f;
            ShowResetCaption(LocalizationUids.TestResetAll);
        }
        RefreshView();
    }

    /// <summary>Writes the status line (only when it changed).</summary>
    public void RefreshView()
    {
        if (statusText is null)
        {
            return;
        }
        var user = Context.Profile;
        var progress = Context.Progress;
        var status = string.Format(CultureInfo.InvariantCulture, Localized(LocalizationUids.TestStatus),
            Amounts.Whole(user.gold), Amounts.Whole(user.gem), progress.highestNormalStage, progress.highestBossStage,
            user.monsterUpgradeLevels.Count, GameDataBase.MaxMonsterIdx());
        if (status != shownStatus)
        {
            shownStatus = status;
            statusText.text = status;
        }
    }

    /// <summary>The reset button: the first press asks, a second one within a few seconds wipes and restarts.</summary>
    public void ButtonResetAll()
    {
        if (confirmUntil < 0f)
        {
            confirmUntil = GameTime.Time + Confirm_Seconds;
            ShowResetCaption(LocalizationUids.TestResetConfirm);
            return;
        }
        confirmUntil = -1f;
        ShowResetCaption(LocalizationUids.TestResetAll);
        testModes?.ButtonResetAll();
    }

    private void ShowResetCaption(string uid)
    {
        if (resetText is not null)
        {
            resetText.text = Localized(uid);
        }
    }

    private string Localized(string uid) => Context.Rules is { } rules ? rules.FindLocalizationsText(uid) : uid;
}
