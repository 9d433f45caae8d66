namespace Vexaldin.Game.DevTools.Balance;

// Capture stages: from a normal wave, the player opens the stage select with the battle's capture button, makes
// sure the field holds the next capture stage (typing it when not), and starts it, with potions when the last
// lost try says they make up the difference.
public sealed partial class SimulatedPlayer
{
    private IEnumerator<bool>? captureTrip;

    /// <summary>Capture stages started so far.</summary>
    public long CaptureAttempts { get; private set; }

    private bool TryCapture(BattleView battle)
    {
        if (captureTrip is not null)
        {
            if (captureTrip.MoveNext())
            {
                return true;
            }
            captureTrip = null;
            CloseStageSelect();
            return false;
        }
        if (frame % (Look_Frames * 2) != 0 || trip is not null || battle.curBattleMode != BattleModeType.Normal
            || battle.curBattleStateType != BattleStateType.Play || InTimedFight(battle) || Context.View<StageSelectView>() is null)
        {
            return false;
        }
        var progress = Context.Progress;
        var stage = progress.highestBossStage;
        if (stage > GameDataBase.LastBossStageNum() || progress.IsClearedBoss(stage) || Ready(BattleModeType.Boss, stage) is not { } potions)
        {
            return false;
        }
        captureTrip = CaptureTrip(stage, potions);
        return captureTrip.MoveNext() || (captureTrip = null) is not null;
    }

    private IEnumerator<bool> CaptureTrip(int stage, (bool Potion1, bool Potion2) potions)
    {
        var select = Context.View<StageSelectView>()!;
        var battle = Battle!;
        for (var i = 0; i < Step_Limit && !(select.IsActive() && select.curSelectMode == BattleModeType.Boss); i++)
        {
            var button = select.IsActive() ? select.bossTab?.Owner : battle.bossStageSelectButtonObj;
            if (!ClickIfPressable(button))
            {
                yield break;
            }
            yield return true;
        }
        if (select.stageInputField is not { } field || !select.IsActive())
        {
            yield break;
        }
        var wanted = stage.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (field.text != wanted)
        {
            if (!ClickIfPressable(field.Owner))
            {
                yield break;
            }
            yield return true;
            for (var i = 0; i < 12 && field.text.Length > 0; i++)
            {
                hands.Tap(Key.Backspace);
                yield return true;
            }
            hands.Type(wanted);
            yield return true;
            hands.Tap(Key.Enter);
            yield return true;
        }
        if (select.Owner.Find("RootView/Body/InputCard/ButtonStart") is not { } start || !ClickIfPressable(start))
        {
            yield break;
        }
        (drinkPotion1, drinkPotion2) = potions;
        CaptureAttempts++;
        yield return true;
    }

    /// <summary>A stage select left open by a trip that could not finish is closed (it would stand over the battle).</summary>
    private void CloseStageSelect()
    {
        if (Context.View<StageSelectView>() is { } select && select.IsActive())
        {
            ClickIfPressable(select.Owner.Find("RootView/ButtonClose"));
        }
    }
}
