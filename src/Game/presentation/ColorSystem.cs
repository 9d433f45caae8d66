using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>The shared colours of button captions and of special weapon throws.</summary>
public sealed class ColorSystem : SimpleStaticMono<ColorSystem>
{
    /// <summary>Caption of a gem button the player can afford (on "btn_green_f").</summary>
    public Color enableGreenButtonTextColor = Color.FromHex("#FFFFFF");

    /// <summary>Caption of a gold button the player can afford (on "btn_brown_f").</summary>
    public Color enableBrownButtonTextColor = Color.FromHex("#FFF4D6");

    /// <summary>Caption of a button the player cannot afford or that reached its maximum.</summary>
    public Color disableBrownButtonTextColor = Color.FromHex("#C9C9C9");

    /// <summary>Tint of a weapon thrown as a critical attack.</summary>
    public Color weaponCriColor = Color.FromHex("#FF5A4A");

    /// <summary>Tint of a weapon thrown as a double attack.</summary>
    public Color weaponDoubleColor = Color.FromHex("#5AC8FF");
}
