namespace Vexaldin.Game.Core;

/// <summary>
/// Base of every scene singleton: the initialisation hook registers the object in its scene's
/// <see cref="GameContext"/>, where the scene's other parts find it (<see cref="Context"/>).
/// </summary>
public abstract class SimpleStaticMono<T> : Component where T : SimpleStaticMono<T>
{
    private GameContext? context;

    // the last answer of Inst, with the context and its version it was read from (one object: threads that ask
    // at once see a whole answer)
    private static Answer? last;

    /// <summary>The registered instance of the running scene; null until its initialisation hook has run. Prefer <see cref="Context"/>.</summary>
    public static T Inst
    {
        get
        {
            var context = GameContext.Current;
            if (context is null)
            {
                return null!;
            }
            var a = last;
            if (a is null || !ReferenceEquals(a.Context, context) || a.Version != context.Version)
            {
                last = a = new Answer(context, context.Version, context.View<T>());
            }
            return a.View!;
        }
    }

    private sealed record Answer(GameContext Context, int Version, T? View);

    /// <summary>The context of the scene this object is in.</summary>
    protected GameContext Context => context ??= GameContext.Of(this);

    /// <summary>Overrides call this base body first.</summary>
    protected override void Initialize()
    {
        Context.Register((T)this);
    }
}
