using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// A plain view: a singleton that shows and hides one child, its root. The root is <see cref="rootView"/> when
/// set, else the child "RootView", else the first child; it starts as <see cref="startActive"/> says.
/// </summary>
public abstract class BaseViewStatic<T> : SimpleStaticMono<T> where T : BaseViewStatic<T>
{
    public bool startActive;

    public SceneObject? rootView;

    /// <summary>Registers the singleton, finds the root and sets its first state, before any late start.</summary>
    protected override void Initialize()
    {
        base.Initialize();
        rootView = ViewRoot.Find(Owner, rootView);
        rootView?.SetActive(startActive);
    }

    public virtual void Open() => rootView?.SetActive(true);

    public virtual void Close() => rootView?.SetActive(false);

    /// <summary>The root's own active flag.</summary>
    public bool IsActive() => rootView is not null && rootView.ActiveSelf;
}

/// <summary>How a view finds its root.</summary>
internal static class ViewRoot
{
    public static SceneObject? Find(SceneObject owner, SceneObject? given)
    {
        if (given is not null)
        {
            return given;
        }
        var named = owner.FindChild("RootView");
        if (named is not null)
        {
            return named;
        }
        return owner.ChildCount > 0 ? owner.GetChild(0) : null;
    }
}
