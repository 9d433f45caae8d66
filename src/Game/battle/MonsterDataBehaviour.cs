namespace Vexaldin.Game.Battle;

/// <summary>What enemies and ally monsters share: identity, display name, animation components and names.</summary>
public class MonsterDataBehaviour : Component
{
    public int idx;
    public string displayName = "";
    public SkeletonAnimation? bossAnim;
    public StateAnimator? anim;
    public BattleView? battleView;

    /// <summary>The point weapons aim at and damage numbers start from.</summary>
    public SceneObject? centerTrans;

    public string Idle_Name = "Idle";
    public string[] Attack_Names = { "Attack", "Skill" };
    public string Damage_Name = "Damage";
    public string Die_Name = "Die";
}
