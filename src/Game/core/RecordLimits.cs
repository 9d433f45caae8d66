namespace Vexaldin.Game.Core;

/// <summary>
/// The maxima of the rule book and the bestiary that a loaded record is checked against (<see cref="RecordCheck"/>).
/// Both sit above the records' storage, so the game hands them down (<see cref="RecordCheck.LimitsFrom"/>) as
/// its assembly loads, before any record can be read.
/// </summary>
public sealed class RecordLimits
{
    /// <summary>The highest weapon grade.</summary>
    public required int MaxWeaponIdx { get; init; }

    /// <summary>
    /// The highest weapon row count: gold upgrades stop at 10 a grade, but each percent attempt adds one, and
    /// an attempt at this count would cost more gold than anyone can hold.
    /// </summary>
    public required int MaxWeaponCount { get; init; }

    /// <summary>The highest level of the gem track of an idx.</summary>
    public required Func<int, int> MaxGemUpgradeLevel { get; init; }

    /// <summary>The highest level of the monster gem track of an idx.</summary>
    public required Func<int, int> MaxMonsterGemUpgradeLevel { get; init; }

    /// <summary>The number of monsters there are.</summary>
    public required int MaxMonsterIdx { get; init; }

    public required int MaxMonsterUpgrade { get; init; }

    public required int LastNormalStage { get; init; }

    public required int LastBossStage { get; init; }

    /// <summary>Every enemy of every map: the members of the book's enemy kind.</summary>
    public required int MapEnemies { get; init; }
}
