using System.Globalization;

namespace Vexaldin.Game.Battle;

// How a fight ends: the rewards of a won wave, the first-clear rewards, the records, the save, and the
// sequence that carries the battle on.
public sealed partial class BattleView
{
    public const string Gem_Reward_Name = "보석획득";
    public const string Monster_Reward_Name = "몬스터획득";

    /// <summary>Decides the current fight once: won when the enemy's death ends, lost when the limit runs out.</summary>
    public void OnBattleEnd(bool win)
    {
        if (curBattleStateType == BattleStateType.End)
        {
            return;
        }
        curBattleStateType = BattleStateType.End;
        // the fight is decided: its limit stops too, or a Continue during the banner would let it run out and
        // fail a boss already beaten (the next wave's enemy sets its own limit)
        ShowBattleLimitTime(false, 0f);
        var user = User;
        var progress = Progress;
        var money = Context.Money;
        if (win && curBattleMode == BattleModeType.Normal)
        {
            var gold = GameDataBase.GetNormalStageGold(curStageNum) * (GetStat(StatType.GoldBonusPer) * 0.01f + 1f);
            user.AddGold(gold);
            money?.ShowGainMoneyEffect(MoneyType.Gold, gold);
            curWaveNum += 1;
            if (curBossFailed && curWaveNum > normalLastWaveNum - 1)
            {
                curWaveNum = 1; // the field boss is skipped while it stands failed
            }
            if (curWaveNum <= normalLastWaveNum)
            {
                StartSequence(WaveClearSequence());
            }
            else
            {
                if (!progress.IsClearedNormalStage(curStageNum))
                {
                    progress.AddClearNormalList(curStageNum);
                    var gems = GameDataBase.GetNormalStageGem(curStageNum);
                    user.AddGem(gems);
                    money?.ShowGainMoneyEffect(MoneyType.Gem, gems);
                    // the reward shows after the clear banner, not under it
                    PopupView.Inst?.HoldForBanner();
                    PopupView.Inst?.OpenItemRewardPopup(Gem_Reward_Name, gems, SpriteSystem.Inst?.GetGemSprite());
                }
                curWaveNum = 1;
                if (curStageNum < GameDataBase.LastNormalStageNum())
                {
                    curStageNum += 1;
                    progress.lateSelectNormalStageNum = curStageNum;
                    progress.SetHighestNormalStageNum(curStageNum);
                    StartSequence(StageClearSequence());
                }
                else
                {
                    StartSequence(LastStageClearSequence());
                }
            }
        }
        else if (win)
        {
            var gold = GameDataBase.GetBossStageGold(curStageNum) * (GetStat(StatType.GoldBonusPer) * 0.01f + 1f);
            user.AddGold(gold);
            money?.ShowGainMoneyEffect(MoneyType.Gold, gold);
            curWaveNum += 1;
            if (curWaveNum <= captureLastWaveNum)
            {
                StartSequence(WaveClearSequence());
            }
            else
            {
                if (!progress.IsClearedBoss(curStageNum))
                {
                    progress.AddClearBossList(curStageNum);
                    user.AddMonsterUpgradeLevel(curStageNum);
                    var gems = GameDataBase.GetBossStageGem(curStageNum);
                    user.AddGem(gems);
                    money?.ShowGainMoneyEffect(MoneyType.Gem, gems);
                    var popup = PopupView.Inst;
                    var sprites = SpriteSystem.Inst;
                    popup?.HoldForBanner();
                    popup?.OpenItemRewardPopup(Gem_Reward_Name, gems, sprites?.GetGemSprite());
                    popup?.OpenItemRewardPopup(Monster_Reward_Name, 1f, sprites?.GetAllyMonsterIcon(curStageNum.ToString(CultureInfo.InvariantCulture)));
                }
                if (curStageNum < GameDataBase.LastBossStageNum())
                {
                    curStageNum += 1;
                    if (progress.highestBossStage < curStageNum)
                    {
                        progress.lateSelectBossStageNum = curStageNum;
                    }
                    progress.SetHighestBossStageNum(curStageNum);
                }
                StartSequence(LastStageClearSequence());
            }
        }
        else
        {
            if (curBattleMode == BattleModeType.Normal)
            {
                curWaveNum = 1;
                StartSequence(WaveClearSequence());
            }
            else
            {
                StartSequence(StageLoseSequence());
            }
            return; // a lost fight pays and saves nothing
        }
        SaveScheduler.AskAll(Context);
    }
}
