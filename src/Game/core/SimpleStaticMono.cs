namespace Vexaldin.Game.Core;

/// <summary>
/// Base of every scene singleton. The initialisation hook registers the object as <see cref="Inst"/>; nothing
/// clears it on destroy, and the next scene's object replaces it when the scene is loaded again.
/// </summary>
public abstract class SimpleStaticMono<T> : Component where T : SimpleStaticMono<T>
{
    protected static T? inst;

    /// <summary>The registered instance; null until its initialisation hook has run.</summary>
    public static T Inst => inst!;

    /// <summary>Overrides call this base body first.</summary>
    protected override void Initialize()
    {
        inst = (T)this;
    }
}
