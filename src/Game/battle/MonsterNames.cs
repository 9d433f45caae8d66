using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Battle;

/// <summary>The names of the monsters, as the rule book's templates give them.</summary>
public static class MonsterNames
{
    /// <summary>
    /// The display name of ally monster idx, as its template has it: from the content's list when there is one,
    /// so that a list of monsters builds no template (each holds its textures) just to name it.
    /// </summary>
    public static string FindAllyMonsterName(this GameDataBase rules, int idx)
    {
        if (GameContext.Of(rules).Platform.Resources.LoadAsset<string[]>(GameDataBase.AllyNames_Path) is { } names && idx >= 1 && idx <= names.Length)
        {
            return names[idx - 1];
        }
        return rules.FindAllyMonster(idx)?.GetComponent<MonsterDataBehaviour>()?.displayName ?? "";
    }
}
