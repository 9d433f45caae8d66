namespace Vexaldin.Game.Battle;

/// <summary>Where the battle stands; only <see cref="Play"/> lets attack timers, potions and time limits count.</summary>
public enum BattleStateType
{
    Wait = 0,
    Pause = 1,
    Play = 2,
    End = 3,
}

/// <summary>Normal stages (ten waves, a field boss last) or boss stages (three timed waves, then the boss).</summary>
public enum BattleModeType
{
    Normal = 0,
    Boss = 1,
}
