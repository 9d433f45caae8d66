namespace Vexaldin.Game.Battle;

/// <summary>
/// What sets one potion apart from the other: the index of its price, the gem track whose level prices it and
/// the stat that times it.
/// </summary>
public readonly record struct PotionKind(int CostIdx, int GemTrack, StatType TimeStat)
{
    /// <summary>The player attacks by itself.</summary>
    public static readonly PotionKind AutoAttack = new(1, 6, StatType.Potion1Time);

    /// <summary>The player's and the allies' damage is doubled.</summary>
    public static readonly PotionKind DoubleDamage = new(2, 7, StatType.Potion2Time);

    public float Cost(UserInfoDataBase user) => GameDataBase.CalculateGemUpgradePotionCost(CostIdx, user.GetGemUpgradeLevel(GemTrack));
}

/// <summary>
/// A potion bought with gems: active for its time stat in seconds of play, then ready to buy again at once.
/// </summary>
public sealed class Potion
{
    public Potion(PotionKind kind, float duration)
    {
        Kind = kind;
        Duration = duration;
    }

    public PotionKind Kind { get; }

    public bool Active { get; set; }

    /// <summary>Seconds of the current or the next use.</summary>
    public float Duration { get; set; }

    /// <summary>Seconds left of the running use.</summary>
    public float Left { get; set; }

    public float Cost(UserInfoDataBase user) => Kind.Cost(user);

    /// <summary>Ready again, with a use of <paramref name="duration"/> seconds on offer.</summary>
    public void Reset(float duration)
    {
        Active = false;
        Duration = duration;
        Left = 0f;
    }

    /// <summary>Pays the price and runs for <paramref name="duration"/> seconds; a running potion or too few gems changes nothing.</summary>
    public PotionUse Use(UserInfoDataBase user, float duration)
    {
        if (Active)
        {
            return PotionUse.Running;
        }
        if (!user.UseGem(Cost(user)))
        {
            return PotionUse.TooFewGems;
        }
        Active = true;
        Duration = duration;
        Left = duration;
        return PotionUse.Used;
    }

    /// <summary>One step of play: true when the use has just run out (the caller resets it).</summary>
    public bool Tick(float dt)
    {
        Left -= dt;
        return !(Left > 0f);
    }
}

public enum PotionUse
{
    /// <summary>It already runs: nothing was paid.</summary>
    Running,
    /// <summary>The price could not be paid: nothing changed.</summary>
    TooFewGems,
    Used,
}
