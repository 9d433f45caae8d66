using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game;

/// <summary>
/// Hands the record checks the maxima of the rule book and the bestiary, which sit above them. It runs as the
/// game's assembly loads, so every load, import, restore and test of a record sees them.
/// </summary>
internal static class RecordLimitsSource
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The game's own assembly: the limits are constants of its rules, set before any of its code runs.")]
    internal static void HandDown() => RecordCheck.LimitsFrom(Make);

    private static RecordLimits Make() => new()
    {
        MaxWeaponIdx = GameDataBase.MaxWeaponIdx(),
        MaxWeaponCount = FirstUnaffordablePercentCount(),
        MaxGemUpgradeLevel = GameDataBase.MaxGemUpgradeLevel,
        MaxMonsterGemUpgradeLevel = GameDataBase.MaxMonGemUpgradeLevel,
        MaxMonsterIdx = GameDataBase.MaxMonsterIdx(),
        MaxMonsterUpgrade = GameDataBase.MaxMonsterUpgrade(),
        LastNormalStage = GameDataBase.LastNormalStageNum(),
        LastBossStage = GameDataBase.LastBossStageNum(),
        MapEnemies = Enumerable.Range(1, Bestiary.MapCount).Sum(CreatureFactory.EnemyCount),
    };

    private static int FirstUnaffordablePercentCount()
    {
        var count = 0;
        while (GameDataBase.CalculatePercentUpgradeCost(count) <= UserInfoDataBase.Max_Gold)
        {
            count++;
        }
        // an attempt at the last affordable count still adds one
        return count;
    }
}
