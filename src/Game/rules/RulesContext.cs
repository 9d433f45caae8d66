using Vexaldin.Game.Core;

namespace Vexaldin.Game.Rules;

/// <summary>The rule book of a scene, by name on its context.</summary>
public static class RulesContext
{
    extension(GameContext context)
    {
        /// <summary>The rule book (null before its initialisation, and in a scene without one).</summary>
        public GameDataBase? Rules => context.View<GameDataBase>();
    }
}
