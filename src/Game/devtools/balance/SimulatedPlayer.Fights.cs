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

    /// <summary>
    /// What a lost fight showed: how much of the bar went in how long, the player's damage then, and how much the
    /// potions it drank in that fight multiplied it.
    /// </summary>
    private readonly record struct LostFight(double Dealt, double Power, double Factor, double Seconds, double At);

    // by mode, stage and the kind of enemy: a capture stage's timed waves and its boss are remembered apart
    private readonly Dictionary<(BattleModeType Mode, int Stage, MonsterGradeType Grade), LostFight> lost = new();
    private EnemyBehaviour? timedEnemy;
    private BattleModeType timedMode;
    private int timedStage;
    private float timedLimit;
    private MonsterGradeType timedGrade;
    private bool drank1;
    private bool drank2;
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
            timedGrade = enemy.monsterGradeType;
            drank1 = drank2 = false;
        }
        if (timedEnemy is null || (battle.IsLimitBattle && enemy == timedEnemy))
        {
            return;
        }
        var key = (timedMode, timedStage, timedGrade);
        if (timedEnemy.IsDie())
        {
            lost.Remove(key);
        }
        else
        {
            FightsLost++;
            var left = timedEnemy.maxHp > 0 ? Math.Max(timedEnemy.hp, 0) / timedEnemy.maxHp : 1;
            build.ReadFrom(User);
            var dps = DamageModel.Of(build, options.TapsPerSecond);
            var factor = drank1 || drank2 ? DamageModel.PotionFactor(dps, options.TapsPerSecond, timedLimit, drank1, PotionTime(6), drank2, PotionTime(7)) : 1;
            lost[key] = new LostFight(1 - left, dps.Total, factor, timedLimit, Seconds);
        }
        timedEnemy = null;
    }

    private float PotionTime(int track) => GameDataBase.CalculateGemUpgradeStatPoint(track, User.GetGemUpgradeLevel(track));

    private float PotionCost(int potion) => GameDataBase.CalculateGemUpgradePotionCost(potion, User.GetGemUpgradeLevel(potion + 5));

    /// <summary>
    /// Whether to fight stage (mode, stage) again now, and which potions to drink at its boss: null while the
    /// player expects to lose still. A fight never lost is always worth a try; after ten minutes it tries anyway.
    /// </summary>
    private (bool Potion1, bool Potion2)? Ready(BattleModeType mode, int stage)
    {
        LostFight? boss = null;
        var waves = double.MaxValue;
        var latest = double.MinValue;
        build.ReadFrom(User);
        var dps = DamageModel.Of(build, options.TapsPerSecond);
        foreach (var (key, fight) in lost)
        {
            if (key.Mode != mode || key.Stage != stage)
            {
                continue;
            }
            latest = Math.Max(latest, fight.At);
            if (key.Grade == MonsterGradeType.Normal)
            {
                waves = Math.Min(waves, Expected(fight, dps));
            }
            else
            {
                boss = fight;
            }
        }
        if (latest == double.MinValue)
        {
            return (false, false);
        }
        if (Seconds - latest >= Retry_Anyway_Seconds)
        {
            return (false, false);
        }
        if (waves < Confidence)
        {
            return null;
        }
        if (boss is not { } b || Expected(b, dps) >= Confidence)
        {
            return (false, false);
        }
        var gems = User.gem;
        foreach (var (p1, p2) in new[] { (false, true), (true, false), (true, true) })
        {
            if ((p1 ? PotionCost(1) : 0) + (p2 ? PotionCost(2) : 0) > gems)
            {
                continue;
            }
            var factor = DamageModel.PotionFactor(dps, options.TapsPerSecond, b.Seconds, p1, PotionTime(6), p2, PotionTime(7));
            if (Expected(b, dps) * factor >= Confidence)
            {
                return (p1, p2);
            }
        }
        return null;
    }

    /// <summary>The share of the bar the player expects to take now, without potions, from a lost fight.</summary>
    private static double Expected(LostFight f, DamageModel.Dps now) => f.Dealt * now.Total / Math.Max(f.Power * f.Factor, 1e-9);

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
        // as the boss (a field boss or a capture stage's) comes, with the clock running
        var boss = battle.curEnemy;
        if (!InTimedFight(battle) || boss is null || boss.monsterGradeType == MonsterGradeType.Normal)
        {
            return false;
        }
        if (drinkPotion1)
        {
            drinkPotion1 = false;
            drank1 = DrinkPotion(battle.potion1Shake?.Owner, battle.usePotion1);
            return drank1;
        }
        drinkPotion2 = false;
        drank2 = DrinkPotion(battle.potion2Shake?.Owner, battle.usePotion2);
        return drank2;
    }

    private bool DrinkPotion(SceneObject? button, bool running)
    {
        if (running || button is null || !Pressable(button))
        {
            return false;
        }
        pending = new Purchase(Track.Potion, MoneyType.Gem, PotionPrice(button), 0, Screen.HeroWeapons, 0, () => button, () => (long)User.gem);
        pendingSignature = pending.Signature();
        PotionsDrunk++;
        return hands.Click(button);
    }

    private float PotionPrice(SceneObject button)
    {
        var user = User;
        var second = Context.Battle?.potion2Shake?.Owner == button;
        return second
            ? GameDataBase.CalculateGemUpgradePotionCost(2, user.GetGemUpgradeLevel(7))
            : GameDataBase.CalculateGemUpgradePotionCost(1, user.GetGemUpgradeLevel(6));
    }
}
