namespace Vexaldin.Game.Battle;

/// <summary>Flies one thrown weapon copy. (Data only so far; the battle gives it its behaviour.)</summary>
public class WeaponBehavior : Component
{
    public Vector2 minRandomPos = new(-6.5f, -1.5f);
    public Vector2 maxRandomPos = new(-4.5f, 2.5f);
    public Vector2 minTargetPos = new(-0.4f, -0.4f);
    public Vector2 maxTargetPos = new(0.4f, 0.4f);
}
