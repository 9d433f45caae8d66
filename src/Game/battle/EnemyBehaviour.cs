namespace Vexaldin.Game.Battle;

/// <summary>One enemy of a wave. (Data only so far; the battle gives it its behaviour.)</summary>
public class EnemyBehaviour : MonsterDataBehaviour
{
    public float maxHp = 100f;
    public float hp = 100f;
    public MonsterGradeType monsterGradeType = MonsterGradeType.Normal;
}
