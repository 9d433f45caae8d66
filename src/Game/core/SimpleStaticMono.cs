namespace Vexaldin.Game.Core;

/// <summary>
/// Base of every scene singleton: the initialisation hook registers the object in its scene's
/// <see cref="GameContext"/>, where the scene's other parts find it (<see cref="Context"/>).
/// </summary>
public abstract class SimpleStaticMono<T> : Component where T : SimpleStaticMono<T>
{
    private GameContext? context;

    // the newest registered in any game: the quick answer when it belongs to the game that asks
    private static T? newest;

    /// <summary>The registered instance of the running scene; null until its initialisation hook has run. Prefer <see cref="Context"/>.</summary>
    public static T Inst
    {
        get
        {
            var game = GameContext.Current;
            if (game is null)
            {
                return null!;
            }
            var quick = newest;
            return quick is not null && ReferenceEquals(quick.context, game) ? quick : game.View<T>()!;
        }
    }

    /// <summary>The context of the scene this object is in.</summary>
    protected GameContext Context => context ??= GameContext.Of(this);

    /// <summary>Overrides call this base body first.</summary>
    protected override void Initialize()
    {
        Context.Register((T)this);
        newest = (T)this;
    }
}
