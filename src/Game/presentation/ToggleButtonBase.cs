using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// A tab button: belongs to the group <see cref="toggleGroupName"/>, joins it at late start, and on a click shows
/// its <see cref="targetToggleView"/> and hides the other tabs of the group.
/// </summary>
public abstract class ToggleButtonBase : Component, IPointerClickHandler, ILateStart
{
    private GameContext? context;

    protected GameContext Context => context ??= GameContext.Of(this);

    public int number = 1;

    public string toggleGroupName = "";

    /// <summary>The tab view this button shows; a component that implements <see cref="IToggleViewBase"/>.</summary>
    public Component? targetToggleView;

    /// <summary>A click while its view is shown hides the view instead.</summary>
    public bool equalSelectToInactive;

    /// <summary>The target as a tab view, or null.</summary>
    public IToggleViewBase? TargetView => targetToggleView as IToggleViewBase;

    public virtual void OnPointerClick(PointerEventData eventData)
        => Context.View<ToggleButtonSystem>()!.ClickToggleButton(this, equalSelectToInactive);

    public virtual void LateStart() => Context.View<ToggleButtonSystem>()!.AddToggleButton(this);

    /// <summary>Shows the selected look.</summary>
    public abstract void ActiveAction();

    /// <summary>Shows the unselected look.</summary>
    public abstract void InactiveAction();
}
