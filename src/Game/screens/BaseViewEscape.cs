namespace Vexaldin.Game.Screens;

/// <summary>A back-closable view that is not a singleton; its root always starts closed.</summary>
public class BaseViewEscape : Component, IEscapeView
{
    public SceneObject? rootView;

    protected override void Initialize()
    {
        rootView = ViewRoot.Find(Owner, rootView);
        rootView?.SetActive(false);
    }

    public virtual void Open()
    {
        rootView?.SetActive(true);
        EscapeSystem.Inst?.AddView(new EscapeAction(this));
    }

    public virtual void Close()
    {
        rootView?.SetActive(false);
        EscapeSystem.Inst?.RemoveView(new EscapeAction(this));
    }
}
