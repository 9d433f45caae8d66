/*
 * Tells the gain effect and the price tags whether an amount is gold or gems.
 */
namespace Vexaldin.Game.Screens;

public enum MoneyType
{
    Gold = 0,
    Gem = 1,
}
