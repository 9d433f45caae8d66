using System.Globalization;

namespace Vexaldin.Game.Battle;

// How a fight ends on screen: the session decides and pays; here the gains and reward popups show, the
// sequence that carries the battle on starts, and a won fight is saved.
public sealed partial class BattleView
{
    public const string Gem_Reward_Name = "보석획득";
    public const string Monster_Reward_Name = "몬스터획득";

    /// <summary>Decides the current fight once: won when the enemy's death ends, lost when the limit runs out.</summary>
    public void OnBattleEnd(bool win)
    {
        var outcome = Session.Decide(win);
        if (!outcome.Decided)
        {
            return;
        }
        ShowLimit();
        var money = Context.Money;
        if (outcome.Won)
        {
            money?.ShowGainMoneyEffect(MoneyType.Gold, outcome.Gold);
        }
        if (outcome.FirstClear)
        {
            money?.ShowGainMoneyEffect(MoneyType.Gem, outcome.Gems);
            var popup = Context.Popups;
            var sprites = Context.Sprites;
            // the reward shows after the clear banner, not under it
            popup?.HoldForBanner();
            popup?.OpenItemRewardPopup(Gem_Reward_Name, outcome.Gems, sprites?.GetGemSprite());
            if (outcome.Monster != 0)
            {
                popup?.OpenItemRewardPopup(Monster_Reward_Name, 1f, sprites?.GetAllyMonsterIcon(outcome.Monster.ToString(CultureInfo.InvariantCulture)));
            }
        }
        StartSequence(outcome.Next switch
        {
            FollowUp.StageClear => StageClearSequence(),
            FollowUp.LastStageClear => LastStageClearSequence(),
            FollowUp.StageLose => StageLoseSequence(),
            _ => WaveClearSequence(),
        });
        if (outcome.Save)
        {
            money?.RefreshMoneys();
            DataBaseRoot.SaveUserDataAll();
        }
    }
}
