namespace Vexaldin.Game.Battle;

/// <summary>
/// One ally monster beside the player: attacks the current enemy once per cycle of <see cref="AttackAllowTime"/>
/// seconds of play, at a random moment of the cycle, hitting <see cref="damageThrowFrame"/> fixed steps after
/// its attack animation starts. Every ally deals the monster damage of the stat table.
/// </summary>
public class AllyBehaviour : MonsterDataBehaviour
{
    private float damage = 10f;
    public float curAttackCoolTime;
    public float curAttackTimingTime;
    public bool curAttacked;
    public bool isDirtyStats = true;
    private bool attacked;

    /// <summary>Fixed steps from the start of an attack animation to its hit.</summary>
    public int damageThrowFrame = 10;

    /// <summary>Steps left until the hit; keeps counting below 0 while none is pending.</summary>
    public int curDamageThrowFrame;

    private Action<string, SkeletonEventRecord>? aniEndListener;

    /// <summary>Monster damage with its two percentages, cached; doubled while potion 2 runs.</summary>
    public float Damage => AttackDamage.Ally.Current((battleView ?? GameContext.Of(this).Battle!).Session, ref damage, ref isDirtyStats);

    /// <summary>The damage of the stats with its two percentages, before potion 2.</summary>
    internal static float BaseDamage(BattleView view) => AttackDamage.Ally.Base(view.Session);

    /// <summary>An ally's critical hit: its damage with the monster critical power.</summary>
    internal static float CriticalDamage(BattleView view, float damage) => damage * (1f + view.GetStat(StatType.MonCriticalPower) * 0.01f);

    /// <summary>Seconds of one attack cycle: the stat MonSpeed.</summary>
    public float AttackAllowTime => (battleView ?? GameContext.Of(this).Battle!).GetStat(StatType.MonSpeed);

    public virtual void InitBattleState()
    {
        isDirtyStats = true;
        bossAnim = Owner.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        if (bossAnim is not null)
        {
            aniEndListener ??= OnAniEndEvent;
            bossAnim.RemoveEventListener(SkeletonAnimation.CompleteEvent, aniEndListener);
            bossAnim.AddEventListener(SkeletonAnimation.CompleteEvent, aniEndListener);
        }
        curAttackCoolTime = 0f;
        battleView = GameContext.Of(this).Battle;
        curAttackTimingTime = Rand.Range(1f, AttackAllowTime);
        PlayAnimation(Idle_Name, 0);
    }

    // Stands still (a pending hit waits) unless the fight runs against a live enemy.
    protected override void FixedStep()
    {
        var view = battleView;
        if (view is null || view.curBattleStateType != BattleStateType.Play || view.curEnemy is null || view.curEnemy.IsDie())
        {
            return;
        }
        curAttackCoolTime += GameTime.FixedDeltaTime;
        if (!attacked && curAttackCoolTime > curAttackTimingTime)
        {
            attacked = true;
            curAttacked = true;
            PlayAnimation(Attack_Names[Rand.Range(0, Attack_Names.Length)], -1);
            GameContext.Of(this).Sound?.PlayBossAttackSound(0.5f);
            curDamageThrowFrame = damageThrowFrame;
        }
        curDamageThrowFrame -= 1;
        if (curDamageThrowFrame == 0)
        {
            OnThrowDamage();
        }
        if (curAttackCoolTime > AttackAllowTime)
        {
            attacked = false;
            curAttackCoolTime = 0f;
            curAttackTimingTime = Rand.Range(1f, AttackAllowTime);
        }
    }

    private void OnThrowDamage()
    {
        var view = battleView!;
        if (view.curBattleStateType != BattleStateType.Play)
        {
            return;
        }
        var r = Rand.Range(0f, 100f);
        var hit = Damage;
        var cri = false;
        if (r < view.GetStat(StatType.MonCriticalPer))
        {
            hit = CriticalDamage(view, hit);
            cri = true;
        }
        view.curEnemy?.OnTakeDamage(hit, cri, false);
    }

    public void PlayAnimation(string aniName, int loop) => bossAnim?.PlayAnimation(aniName, loop);

    /// <summary>Any completed skeletal animation: an attack ends, and the ally idles again.</summary>
    public void OnAniEndEvent(string messase, SkeletonEventRecord eventObject)
    {
        if (Array.IndexOf(Attack_Names, eventObject.AnimationName) >= 0)
        {
            curAttacked = false;
        }
        PlayAnimation(Idle_Name, 0);
    }

    /// <summary>Authoring: a little larger.</summary>
    public void ChangeAction()
    {
        Owner.LocalScale *= 1.15f;
    }
}
