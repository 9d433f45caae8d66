/*
 * Picks the gold or gem effect in MoneyView.ShowGainMoneyEffect.
 */
namespace Vexaldin.Game.Presentation;

public enum MoneyType
{
    Gold = 0,
    Gem = 1,
}
