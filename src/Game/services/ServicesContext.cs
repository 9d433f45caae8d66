using Vexaldin.Game.Core;

namespace Vexaldin.Game.Services;

/// <summary>The game service of a scene, by name on its context.</summary>
public static class ServicesContext
{
    extension(GameContext context)
    {
        /// <summary>Sign-in, leaderboards, achievements and saved games (null before its initialisation).</summary>
        public GoogleServiceSystem? GameService => context.View<GoogleServiceSystem>();
    }
}
