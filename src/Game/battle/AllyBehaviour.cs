namespace Vexaldin.Game.Battle;

/// <summary>One ally monster beside the player. (Data only so far; the battle gives it its behaviour.)</summary>
public class AllyBehaviour : MonsterDataBehaviour
{
    /// <summary>Fixed steps from the start of an attack animation to its hit.</summary>
    public int damageThrowFrame = 10;
}
