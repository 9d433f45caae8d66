namespace Vexaldin.Game.Battle;

/// <summary>One enemy of a wave. (Data only so far; the battle gives it its behaviour.)</summary>
public class EnemyBehaviour : MonsterDataBehaviour
{
    public float maxHp = 100f;
    public float hp = 100f;
    public MonsterGradeType monsterGradeType = MonsterGradeType.Normal;

    /// <summary>
    /// Authoring only: turns this enemy or boss template into an ally template (mirrored to face right, 45 %),
    /// carrying over its identity. Never called during play.
    /// </summary>
    public void ChangeEnemyToAlly()
    {
        if (Owner.GetComponent<AllyBehaviour>() is not null)
        {
            return;
        }
        var ally = Owner.AddComponent<AllyBehaviour>();
        ally.idx = idx;
        ally.displayName = displayName;
        ally.centerTrans = centerTrans;
        ally.Attack_Names = (string[])Attack_Names.Clone();
        var s = Owner.LocalScale;
        Owner.LocalScale = new Vector3(-0.45f * s.X, 0.45f * s.Y, 0.45f * s.Z);
        Owner.RemoveComponent(this);
    }
}
