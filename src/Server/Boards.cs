using Vexaldin.Game.Rules;
using Vexaldin.Game.Services;

namespace Vexaldin.Server;

/// <summary>
/// The game's three boards and the largest score each can hold under the game's rules: the highest normal stage is
/// a whole stage number up to the last one the stage tables know; the damages are single-precision floats, so no
/// more than float.MaxValue.
/// </summary>
public static class Boards
{
    public static readonly IReadOnlyDictionary<string, double> MaxScore = new Dictionary<string, double>(StringComparer.Ordinal)
    {
        [GPGSIds.leaderboard_highest_stage] = GameDataBase.LastNormalStageNum(),
        [GPGSIds.leaderboard_total_damage] = float.MaxValue,
        [GPGSIds.leaderboard_total_monster_damage] = float.MaxValue,
    };

    /// <summary>Boards whose scores are whole numbers.</summary>
    public static bool IsWhole(string board) => board == GPGSIds.leaderboard_highest_stage;

    public static bool Exists(string board) => MaxScore.ContainsKey(board);

    /// <summary>Null when the score is one the board can hold; otherwise why not.</summary>
    public static string? Problem(string board, double score)
    {
        if (!double.IsFinite(score))
        {
            return "the score is not a finite number";
        }
        if (score < 0)
        {
            return "the score is negative";
        }
        if (score > MaxScore[board])
        {
            return $"the score is beyond what the game allows on {board} ({MaxScore[board]:R})";
        }
        if (IsWhole(board) && score != Math.Floor(score))
        {
            return "a stage is a whole number";
        }
        return null;
    }
}
