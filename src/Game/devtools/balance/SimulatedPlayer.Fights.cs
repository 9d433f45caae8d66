namespace Vexaldin.Game.DevTools.Balance;

// Timed fights: the player watches the enemy's bar in every fight against the clock and remembers, for a lost
// one, how much of the bar it took and how strong it was then. It retries a field boss (or tries a capture
// stage again) once it has grown strong enough for that, or once the potions would make up the rest and it
// has the gems; then it drinks them as the boss comes. Now and then it retries anyway.
public sealed partial class SimulatedPlayer
{
    /// <summary>The margin the player wants over what the last lost fight asked for.</summary>
    public const double Confidence = 1.15;

    /// <summary>Game seconds after a lost fight after which the player tries again whatever it expects.</summary>
    public const double Retry_Anyway_Seconds = 600;

    /// <summary>What a lost fight showed: how much of the bar went, in how long, and the player's damage then.</summary>
    private readonly record struct LostFight(double Dealt, double Power, double Seconds, double At);

    private readonly Dictionary<(BattleModeType Mode, int Stage), LostFight> lost = new();
    private EnemyBehaviour? timedEnemy;
    private BattleModeType timedMode;
    private int timedStage;
    private float timedLimit;
    private bool drinkPotion1;
    private bool drinkPotion2;

    /// <summary>Fights against the clock lost so far.</summary>
    public long FightsLost { get; private set; }

    /// <summary>Potions drunk so far.</summary>
    public long PotionsDrunk { get; private set; }

    private double Seconds => platform.Loop.FrameTime;

    /// <summary>After a frame: follows the timed fight (its start, its bar, its end).</summary>
    private void WatchFight(BattleView battle)
    {
        var enemy = battle.curEnemy;
        if (battle.IsLimitBattle && enemy is not null && timedEnemy is null)
        {
            timedEnemy = enemy;
            timedMode = battle.curBattleMode;
            timedStage = battle.curStageNum;
            timedLimit = battle.LimitTime;
        }
        if (timedEnemy is null || (battle.IsLimitBattle && enemy == timedEnemy))
        {
            return;
        }
        var left = timedEnemy.maxHp > 0 ? Math.Max(timedEnemy.hp, 0) / timedEnemy.maxHp : 0;
        var key = (timedMode, timedStage);
        if (timedEnemy.IsDie())
        {
            lost.Remove(key);
        }
        else
        {
            FightsLost++;
            // the worst wave of a stage is what counts for the next try
            var dealt = 1 - left;
            var power = Power();
            if (!lost.TryGetValue(key, out var before) || dealt * power / Math.Max(before.Power, 1e-9) < before.Dealt)
            {
                lost[key] = new LostFight(dealt, power, timedLimit, Seconds);
            }
            else
            {
                lost[key] = before with { At = Seconds };
            }
        }
        timedEnemy = null;
    }

    /// <summary>The player's damage per second now, without potions.</summary>
    private double Power()
    {
        build.ReadFrom(User);
        return DamageModel.Of(build, options.TapsPerSecond).Total;
    }

    /// <summary>
    /// Whether to fight (mode, stage) again now, and with which potions: null when it expects to lose still.
    /// A stage never lost is always worth a try.
    /// </summary>
    private (bool Potion1, bool Potion2)? Ready(BattleModeType mode, int stage)
    {
        if (!lost.TryGetValue((mode, stage), out var last))
        {
            return (false, false);
        }
        build.ReadFrom(User);
        var dps = DamageModel.Of(build, options.TapsPerSecond);
        var expected = last.Dealt * dps.Total / Math.Max(last.Power, 1e-9);
        if (expected >= Confidence)
        {
            return (false, false);
        }
        var user = User;
        var time1 = GameDataBase.CalculateGemUpgradeStatPoint(6, user.GetGemUpgradeLevel(6));
        var time2 = GameDataBase.CalculateGemUpgradeStatPoint(7, user.GetGemUpgradeLevel(7));
        var cost1 = GameDataBase.CalculateGemUpgradePotionCost(1, user.GetGemUpgradeLevel(6));
        var cost2 = GameDataBase.CalculateGemUpgradePotionCost(2, user.GetGemUpgradeLevel(7));
        foreach (var (p1, p2) in new[] { (false, true), (true, false), (true, true) })
        {
            var cost = (p1 ? cost1 : 0) + (p2 ? cost2 : 0);
            if (cost > user.gem)
            {
                continue;
            }
            var factor = DamageModel.PotionFactor(dps, options.TapsPerSecond, last.Seconds, p1, time1, p2, time2);
            if (expected * factor >= Confidence)
            {
                return (p1, p2);
            }
        }
        return Seconds - last.At >= Retry_Anyway_Seconds ? (false, false) : null;
    }

    /// <summary>A field boss that got away: presses the retry button when ready for it.</summary>
    private bool RetryFieldBoss(BattleView battle)
    {
        // a look every half second, as at the prices
        if (!battle.CurBossFailed || battle.curBattleMode != BattleModeType.Normal || frame % Look_Frames != 0
            || battle.bossRetryButtonObj is not { } retry || Ready(BattleModeType.Normal, battle.curStageNum) is not { } potions || !Pressable(retry))
        {
            return false;
        }
        (drinkPotion1, drinkPotion2) = potions;
        return hands.Click(retry);
    }

    /// <summary>When the boss of a planned fight stands and the clock runs: the potions, one a frame.</summary>
    private bool DrinkPotions(BattleView battle)
    {
        if (!drinkPotion1 && !drinkPotion2)
        {
            return false;
        }
        var boss = battle.curEnemy;
        if (!InTimedFight(battle) || boss is null || boss.monsterGradeType == MonsterGradeType.Normal)
        {
            return false;
        }
        if (drinkPotion1)
        {
            drinkPotion1 = false;
            return DrinkPotion(battle.potion1Shake?.Owner, battle.usePotion1);
        }
        drinkPotion2 = false;
        return DrinkPotion(battle.potion2Shake?.Owner, battle.usePotion2);
    }

    private bool DrinkPotion(SceneObject? button, bool running)
    {
        if (running || button is null || !Pressable(button))
        {
            return false;
        }
        pending = new Purchase(Track.Potion, MoneyType.Gem, PotionPrice(button), 0, Screen.HeroWeapons, 0, () => button, static () => (long)User.gem);
        pendingSignature = pending.Signature();
        PotionsDrunk++;
        return hands.Click(button);
    }

    private static float PotionPrice(SceneObject button)
    {
        var user = User;
        var second = BattleView.Inst?.potion2Shake?.Owner == button;
        return second
            ? GameDataBase.CalculateGemUpgradePotionCost(2, user.GetGemUpgradeLevel(7))
            : GameDataBase.CalculateGemUpgradePotionCost(1, user.GetGemUpgradeLevel(6));
    }
}
