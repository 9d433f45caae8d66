namespace Vexaldin.Game.Battle;

/// <summary>The sorting layers of the battle's scene.</summary>
public static class BattleLayers
{
    /// <summary>The layer of the fighters (the player figure's group leaves it while a screen covers the fight).</summary>
    public const string Characters = "Character";
}
