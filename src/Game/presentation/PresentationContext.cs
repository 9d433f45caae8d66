using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>The shared views and systems of a scene, by name on its context (each null before its initialisation).</summary>
public static class PresentationContext
{
    extension(GameContext context)
    {
        /// <summary>The text and reward popups.</summary>
        public PopupView? Popups => context.View<PopupView>();

        /// <summary>The sound effects and music.</summary>
        public SoundSystem? Sound => context.View<SoundSystem>();

        /// <summary>The shared sprites.</summary>
        public SpriteSystem? Sprites => context.View<SpriteSystem>();

        /// <summary>The wait screen over everything.</summary>
        public LockView? Lock => context.View<LockView>();

        /// <summary>The money bar.</summary>
        public MoneyView? Money => context.View<MoneyView>();

        /// <summary>The back key and the views it closes.</summary>
        public EscapeSystem? Escape => context.View<EscapeSystem>();
    }
}
