namespace Vexaldin.Game.DevTools.Balance;

/// <summary>How the simulated player spends its gold and gems.</summary>
public enum SpendingPolicy
{
    /// <summary>The purchase with the largest gain in damage per second per unit of its price.</summary>
    Greedy,

    /// <summary>The weapon slots first (a new slot, upgrades, grade-ups: the most damage for the price among them); the rest only with money no weapon purchase can use.</summary>
    Weapons,

    /// <summary>The cheapest purchase of any track first.</summary>
    Even,
}

public static class SpendingPolicies
{
    /// <summary>The policy of a name ("greedy", "weapons", "even"; case ignored), or null.</summary>
    public static SpendingPolicy? Parse(string name) => name.Trim().ToLowerInvariant() switch
    {
        "greedy" => SpendingPolicy.Greedy,
        "weapons" => SpendingPolicy.Weapons,
        "even" => SpendingPolicy.Even,
        _ => null,
    };

    public static string Name(SpendingPolicy p) => p.ToString().ToLowerInvariant();
}
