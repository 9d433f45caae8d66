using Vexaldin.Game.Core;

namespace Vexaldin.Game.Battle;

/// <summary>The battle of a scene, by name on its context.</summary>
public static class BattleContext
{
    extension(GameContext context)
    {
        /// <summary>The battle (null before its initialisation).</summary>
        public BattleView? Battle => context.View<BattleView>();
    }
}
