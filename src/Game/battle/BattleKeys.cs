namespace Vexaldin.Game.Battle;

/// <summary>
/// Desktop shortcuts of the battle screen: Space attacks as a tap on the battle area does, 1 and 2 press the
/// potion buttons, each only where the pointer would land (no popup, pause screen or first-run overlay covers
/// the battle or the button), as the bar's keys do. Quiet while the battle is hidden, a first-run overlay is up
/// or a text field has the keyboard.
/// </summary>
public sealed class BattleKeys : Component
{
    public BattleView? battleView;

    /// <summary>The potion buttons the keys 1 and 2 press (scene settings).</summary>
    public UIButton? potion1Button;
    public UIButton? potion2Button;

    /// <summary>The battle's tap area (a scene setting); unset, Space attacks whatever covers the battle.</summary>
    public SceneObject? touchPanel;

    /// <summary>
    /// Where Space taps, as a share of the tap area: open ground in front of the player, left of the side panels,
    /// below the banners and above the stage buttons.
    /// </summary>
    public static readonly Vector2 Tap_Spot = new(500f / 1280f, 420f / 720f);

    protected override void FrameTick()
    {
        var view = battleView ?? GameContext.Of(this).Battle;
        if (view is null || !view.IsActive() || Blocked(view))
        {
            return;
        }
        var input = Platform.Current.Input;
        if (input.GetKeyDown(Key.Space) && TapWouldLand())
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

    private bool TapWouldLand()
    {
        if (touchPanel?.GetComponent<RectTransform>() is not { } area || EventSystem.Of(Scene) is not { } events)
        {
            return touchPanel is null;
        }
        var r = area.ScreenRect;
        var at = new Vector2(r.x + r.width * Tap_Spot.X, r.y + r.height * Tap_Spot.Y);
        return EventSystem.FindHandler<IPointerDownHandler>(events.Raycast(at)) == touchPanel;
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
        return EventSystem.Of(view.Scene)?.Selected?.GetComponent<UIInputField>() is not null;
    }
}
