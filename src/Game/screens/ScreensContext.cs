namespace Vexaldin.Game.Screens;

/// <summary>The screens a scene names on its context.</summary>
public static class ScreensContext
{
    extension(GameContext context)
    {
        /// <summary>The money bar (null before its initialisation).</summary>
        public MoneyView? Money => context.View<MoneyView>();
    }
}
