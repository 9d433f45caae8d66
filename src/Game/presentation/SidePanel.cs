using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// Marks the root of a side panel (a screen that takes the right of the window over the running battle):
/// while it shows, <see cref="BattleFraming"/> frames the fight in the free part and the button bar shows the
/// panel's button as selected. Put it on the root that the view activates.
/// </summary>
public sealed class SidePanel : Component
{
    private GameContext? context;

    private GameContext Context => context ??= GameContext.Of(this);

    /// <summary>Showing now (its root active in the hierarchy).</summary>
    public bool IsShowing => Owner.ActiveInHierarchy;

    /// <summary>
    /// A panel that stands alone (the settings): when it opens, the other side panels close, and when another opens,
    /// it closes. Panels that open over each other on purpose (a sub-screen over its panel) leave it off.
    /// </summary>
    public bool standsAlone;

    /// <summary>Closes, through their own close, the side panels this one may not share the place with.</summary>
    protected override void OnEnable()
    {
        if (Context.Escape is not { } escape)
        {
            return;
        }
        foreach (var entry in escape.escapeActions.ToArray())
        {
            if (entry.View.ShownRoot?.GetComponent<SidePanel>() is { } other
                && other != this && other.IsShowing && (standsAlone || other.standsAlone))
            {
                entry.Invoke();
            }
        }
    }
}
