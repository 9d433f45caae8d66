using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>The money bar: the player's gold and gems, and the gain effect when a battle pays them.</summary>
public sealed class MoneyView : SimpleStaticMono<MoneyView>, ILateStart
{
    public const string GainMoney_Name = "GainMoney";

    public UIText? goldText;
    public UIText? gemText;
    public StateAnimator? goldEffect;
    public UIText? goldEffectText;
    public StateAnimator? gemEffect;
    public UIText? gemEffectText;

    private readonly ProfileWatch watch;

    public MoneyView() => watch = new ProfileWatch(c =>
    {
        if (c.Kind == ProfileChangeKind.Money)
        {
            RefreshMoneys();
        }
    });

    /// <summary>Shows the amounts, and follows the profile's money from now on (the records are loaded by now).</summary>
    public void LateStart()
    {
        watch.Start(Context.Profile);
        RefreshMoneys();
    }

    protected override void OnDestroy() => watch.Stop();

    /// <summary>Shows the profile's current gold and gems.</summary>
    public void RefreshMoneys()
    {
        var profile = Context.Profile;
        // an amount that has not changed keeps its text: buying a potion leaves the gold as it was
        if (goldText is not null)
        {
            goldText.text = shownGold.Text(profile.gold, Format);
        }
        if (gemText is not null)
        {
            gemText.text = shownGem.Text(profile.gem, Format);
        }
    }

    private ShownAmount shownGold;
    private ShownAmount shownGem;

    /// <summary>Plays the gain effect of one kind of money with "+amount"; the amounts change at the next refresh.</summary>
    public void ShowGainMoneyEffect(MoneyType moneyType, float point)
    {
        var (effect, text) = moneyType switch
        {
            MoneyType.Gold => (goldEffect, goldEffectText),
            MoneyType.Gem => (gemEffect, gemEffectText),
            _ => (null, null),
        };
        if (effect is null)
        {
            return;
        }
        effect.Play(GainMoney_Name, 0, 0f);
        if (text is not null)
        {
            text.text = "+" + Format(point);
        }
    }

    private static string Format(float value) => Amounts.Whole(value);
}
