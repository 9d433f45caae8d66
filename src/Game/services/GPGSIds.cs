namespace Vexaldin.Game.Services;

/// <summary>The identifiers of the game's three leaderboards at the game service (a deployment setting).</summary>
public static class GPGSIds
{
    public const string leaderboard_highest_stage = "highest-stage";
    public const string leaderboard_total_damage = "total-damage";
    public const string leaderboard_total_monster_damage = "total-monster-damage";

    /// <summary>The boards in the order the service's screen shows them.</summary>
    public static readonly string[] All = [leaderboard_highest_stage, leaderboard_total_damage, leaderboard_total_monster_damage];
}
