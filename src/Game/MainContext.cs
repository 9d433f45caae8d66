using Vexaldin.Game.Core;

namespace Vexaldin.Game;

/// <summary>The main system of a scene, by name on its context.</summary>
public static class MainContext
{
    extension(GameContext context)
    {
        /// <summary>The main system (null before its initialisation).</summary>
        public MainSystem? Main => context.View<MainSystem>();
    }
}
