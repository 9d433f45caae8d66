namespace Vexaldin.Game.Screens;

/// <summary>Placeholder for the money bar until it is built; start-up already calls it through its real name.</summary>
public sealed class MoneyView : SimpleStaticMono<MoneyView>
{
    public void RefreshMoneys()
    {
    }

    public void ShowGainMoneyEffect(MoneyType moneyType, float amount)
    {
    }
}
