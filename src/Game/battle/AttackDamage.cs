namespace Vexaldin.Game.Battle;

/// <summary>
/// The damage of an attacker of the battle: a flat stat times its two percentage stats, cached by the attacker
/// until the stats change, and doubled while potion 2 runs. The player and the allies differ only in the stats.
/// </summary>
public readonly record struct AttackDamage(StatType Flat, StatType Per, StatType Per2)
{
    public static readonly AttackDamage Player = new(StatType.Damage, StatType.DamagePer, StatType.DamagePer2);

    public static readonly AttackDamage Ally = new(StatType.MonDamage, StatType.MonDamagePer, StatType.MonDamagePer2);

    /// <summary>The damage of the stats with its two percentages, before potion 2.</summary>
    public float Base(BattleSession battle)
        => battle.GetStat(Flat) * (1f + battle.GetStat(Per) * 0.01f) * (1f + battle.GetStat(Per2) * 0.01f);

    /// <summary>The damage now: <paramref name="cached"/> is worked out again when <paramref name="isDirty"/>.</summary>
    public float Current(BattleSession battle, ref float cached, ref bool isDirty)
    {
        if (isDirty)
        {
            cached = Base(battle);
            isDirty = false;
        }
        return battle.Potion2.Active ? cached * 2f : cached;
    }
}
