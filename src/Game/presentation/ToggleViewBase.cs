namespace Vexaldin.Game.Presentation;

/// <summary>A tab view; the concrete tabs override the two actions and call the base first.</summary>
public abstract class ToggleViewBase<T> : BaseViewStatic<T>, IToggleViewBase where T : ToggleViewBase<T>
{
    public virtual bool ActiveSelf() => rootView is not null && rootView.ActiveSelf;

    public virtual void ActiveAction() => rootView?.SetActive(true);

    public virtual void InactiveAction() => rootView?.SetActive(false);
}
