namespace Vexaldin.Game.Rules;

/// <summary>
/// The 22 stats every upgrade feeds. The numbers are stored and walked in this order, and the member names
/// are the localization uids of the stat labels.
/// </summary>
public enum StatType
{
    Damage = 0,
    DamagePer = 1,
    DamagePer2 = 2,
    DoubleAttackPercent = 3,
    DoubleAttackPower = 4,
    DoubleAttackPower2 = 5,
    CriticalAttackPercent = 6,
    CriticalAttackPower = 7,
    CriticalAttackPower2 = 8,
    MonDamage = 9,
    MonDamagePer = 10,
    MonDamagePer2 = 11,
    MonCriticalPer = 12,
    MonCriticalPower = 13,
    MonSpeed = 14,
    EnemyHpDecrease = 15,
    EnemyDamageDecrease = 16,
    GoldBonusPer = 17,
    Potion1Time = 18,
    Potion2Time = 19,
    Potion1Power = 20,
    Potion2Power = 21,
}
