namespace Vexaldin.Game.Presentation;

/// <summary>A view the back key can close: the back-key list holds it while it is open.</summary>
public interface IEscapeView
{
    /// <summary>The most derived close of the view.</summary>
    void Close();

    /// <summary>What the view shows and hides, when it has one such root.</summary>
    SceneObject? ShownRoot => null;
}

/// <summary>A back-closable singleton view: opening enters the back-key list, closing leaves it.</summary>
public abstract class BaseViewEscapeStatic<T> : BaseViewStatic<T>, IEscapeView where T : BaseViewEscapeStatic<T>
{
    public SceneObject? ShownRoot => rootView;

    public override void Open()
    {
        base.Open();
        Context.Escape?.AddView(new EscapeAction(this));
    }

    public override void Close()
    {
        base.Close();
        Context.Escape?.RemoveView(new EscapeAction(this));
    }
}
