namespace Vexaldin.Game.Battle;

/// <summary>
/// Desktop shortcuts of the battle screen: Space attacks as a tap on the battle area does, 1 and 2 press the
/// potion buttons, and only when a click on the button would land there (no popup, pause screen or first-run
/// overlay covers it), as the bar's keys do. Quiet while the battle is hidden, a first-run overlay is up or a
/// text field has the keyboard.
/// </summary>
public sealed class BattleKeys : Component
{
    public BattleView? battleView;

    /// <summary>The potion buttons the keys 1 and 2 press (scene settings).</summary>
    public UIButton? potion1Button;
    public UIButton? potion2Button;

    protected override void FrameTick()
    {
        var view = battleView ?? BattleView.Inst;
        if (view is null || !view.IsActive() || Blocked(view))
        {
            return;
        }
        var input = Platform.Current.Input;
        if (input.GetKeyDown(Key.Space))
        {
            view.playerBehaviour?.OnAttackAction();
        }
        if (input.GetKeyDown(Key.Digit1))
        {
            Press(potion1Button);
        }
        if (input.GetKeyDown(Key.Digit2))
        {
            Press(potion2Button);
        }
    }

    private static void Press(UIButton? button)
    {
        if (button is not null && ButtonBar.CanReach(button))
        {
            button.Click();
        }
    }

    private static bool Blocked(BattleView view)
    {
        if (view.languageView is { ActiveInHierarchy: true } || view.tutorialObj is { ActiveInHierarchy: true })
        {
            return true;
        }
        return EventSystem.Current?.Selected?.GetComponent<UIInputField>() is not null;
    }
}
