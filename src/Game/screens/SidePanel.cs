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
}
