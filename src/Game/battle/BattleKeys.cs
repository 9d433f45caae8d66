namespace Vexaldin.Game.Battle;

/// <summary>
/// Desktop shortcuts of the battle screen: Space attacks as a tap on the battle area does, 1 and 2 use the
/// potions as their buttons do. Quiet while the battle is hidden, a first-run overlay is up or a text field
/// has the keyboard.
/// </summary>
public sealed class BattleKeys : Component
{
    public BattleView? battleView;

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
            view.ButtonUsePotion1();
        }
        if (input.GetKeyDown(Key.Digit2))
        {
            view.ButtonUsePotion2();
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
