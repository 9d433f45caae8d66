namespace Vexaldin.Game.Screens;

/// <summary>
/// Marks the root of a side panel (a screen that takes the right of the window over the running battle):
/// while it shows, <see cref="BattleFraming"/> frames the fight in the free part and the button bar shows the
/// panel's button as selected. Put it on the root that the view activates.
/// <para>The side panels share one place, so one shows at a time: when a panel comes up, every other one that
/// shows is closed through its <see cref="view"/> (its own close, which pushes what was bought inside into the
/// battle), as if the player had closed it first.</para>
/// </summary>
public sealed class SidePanel : Component
{
    /// <summary>The view the panel belongs to; closed when another panel comes up.</summary>
    public IEscapeView? view;

    /// <summary>Showing now (its root active in the hierarchy).</summary>
    public bool IsShowing => Owner.ActiveInHierarchy;

    protected override void OnEnable()
    {
        if (Owner.Scene is not { } scene)
        {
            return;
        }
        foreach (var other in scene.FindAll<SidePanel>())
        {
            if (other != this && other.IsShowing)
            {
                other.view?.Close();
            }
        }
    }
}
