namespace Vexaldin.Game.Screens;

/// <summary>
/// Marks the root of a side panel (a screen that takes the right of the window over the running battle):
/// while it shows, <see cref="BattleFraming"/> frames the fight in the free part and the button bar shows the
/// panel's button as selected. Put it on the root that the view activates.
/// </summary>
public sealed class SidePanel : Component
{
    /// <summary>Showing now (its root active in the hierarchy).</summary>
    public bool IsShowing => Owner.ActiveInHierarchy;

    /// <summary>Side panels share one place: a panel that opens closes the others (through their own close).</summary>
    protected override void OnEnable()
    {
        if (EscapeSystem.Inst is not { } escape)
        {
            return;
        }
        foreach (var entry in escape.escapeActions.ToArray())
        {
            if (entry.View is Component view && view.Owner.FindChild("RootView")?.GetComponent<SidePanel>() is { } other && other != this && other.IsShowing)
            {
                entry.Invoke();
            }
        }
    }
}
