namespace Vexaldin.Game.Battle;

/// <summary>
/// The one enemy of a wave: hit points by mode and grade, the wave's time limit, damage and death animations.
/// It never attacks; when its death animation ends it wins the fight for the player.
/// </summary>
public class EnemyBehaviour : MonsterDataBehaviour
{
    public float maxHp = 100f;
    public float hp = 100f;
    public MonsterGradeType monsterGradeType = MonsterGradeType.Normal;

    private Action<string, SkeletonEventRecord>? aniEndListener;

    /// <summary>Sets the grade, hit points and time limit of the wave and starts idling. Called once, right after placing.</summary>
    public virtual void InitBattleState(MonsterGradeType monsterGradeType)
    {
        this.monsterGradeType = monsterGradeType;
        anim = Owner.GetComponentInChildren<StateAnimator>(includeInactive: true);
        if (monsterGradeType == MonsterGradeType.Boss)
        {
            bossAnim = Owner.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
            if (bossAnim is not null)
            {
                aniEndListener ??= OnAniEndEvent;
                bossAnim.RemoveEventListener(SkeletonAnimation.CompleteEvent, aniEndListener);
                bossAnim.AddEventListener(SkeletonAnimation.CompleteEvent, aniEndListener);
            }
        }
        battleView = GameContext.Of(this).Battle!;
        var n = battleView.curStageNum;
        var boss = battleView.curBattleMode == BattleModeType.Boss;
        switch (monsterGradeType)
        {
            case MonsterGradeType.FieldBoss when !boss:
                maxHp = 8f * GameDataBase.GetNormalStageEnemyHp(n);
                battleView.ShowBattleLimitTime(true, 15f);
                break;
            case MonsterGradeType.Boss when boss:
                maxHp = 20f * GameDataBase.GetBossStageEnemyHp(n);
                battleView.ShowBattleLimitTime(true, 60f);
                break;
            default:
                if (boss)
                {
                    maxHp = GameDataBase.GetBossStageEnemyHp(n);
                    battleView.ShowBattleLimitTime(true, 4f);
                }
                else
                {
                    maxHp = GameDataBase.GetNormalStageEnemyHp(n);
                    battleView.ShowBattleLimitTime(false, 0f);
                }
                break;
        }
        // nothing feeds this stat yet; kept below 100 so that an enemy always has hit points to lose
        var decrease = MathF.Min(battleView.GetStat(StatType.EnemyHpDecrease), 99f);
        maxHp = maxHp + maxHp * decrease * -0.01f;
        hp = maxHp;
        PlayAnimation(Idle_Name, 0);
    }

    /// <summary>
    /// Plays an animation: bosses on their skeletal animation (0 loops for ever, −1 uses the clip's count; the damage
    /// animation only from idle) and their death on the animator; other enemies on their animator, without
    /// restarting a damage animation that is already playing.
    /// </summary>
    public void PlayAnimation(string aniName, int loop)
    {
        if (monsterGradeType == MonsterGradeType.Boss)
        {
            if (aniName == Damage_Name)
            {
                if (bossAnim is not null && bossAnim.LastAnimationName == "Idle" && bossAnim.LastAnimationName != Damage_Name)
                {
                    bossAnim.PlayAnimation(aniName, loop);
                }
            }
            else if (aniName == Die_Name)
            {
                anim?.Play(aniName);
            }
            else
            {
                bossAnim?.PlayAnimation(aniName, loop);
            }
            return;
        }
        if (anim is null)
        {
            return;
        }
        if (aniName == Damage_Name && anim.GetCurrentStateName(0) == Damage_Name)
        {
            return;
        }
        anim.Play(aniName);
    }

    public bool IsDie() => hp <= 0f;

    /// <summary>A hit from a weapon or an ally; a dead enemy ignores it entirely.</summary>
    public void OnTakeDamage(float damage, bool isCri, bool isDouble)
    {
        if (hp <= 0f)
        {
            return;
        }
        hp -= damage;
        var sound = GameContext.Of(this).Sound;
        if (hp <= 0f)
        {
            hp = 0f;
            PlayAnimation(Die_Name, -1);
            sound?.PlayDieSound(0.6f);
        }
        else
        {
            PlayAnimation(Damage_Name, -1);
            if (isCri)
            {
                sound?.PlayEnemyHitCriSound(0.9f);
            }
            else
            {
                sound?.PlayEnemyNormalHitSound(0.8f);
            }
        }
        var view = battleView ?? GameContext.Of(this).Battle!;
        view.RefreshEnemyHp();
        var centre = centerTrans is not null ? centerTrans.Position : Owner.Position;
        view.CreateDamageText(centre, damage, isCri, isDouble);
        view.CreateHitEffect(centre, isCri);
    }

    /// <summary>Any skeletal animation of a boss that completes returns it to idle.</summary>
    public void OnAniEndEvent(string messase, SkeletonEventRecord eventObject)
    {
        PlayAnimation(Idle_Name, 0);
    }

    /// <summary>
    /// The event at the end of the death animation: the enemy goes and the fight is won. From here the battle has
    /// no current enemy until the next wave is built, so throws and hits meanwhile find nothing to aim at.
    /// </summary>
    public void OnDieEnd()
    {
        Owner.Destroy();
        var view = battleView ?? GameContext.Of(this).Battle!;
        view.ForgetEnemy(this);
        view.RefreshEnemyInfo();
        view.OnBattleEnd(true);
    }

    /// <summary>Authoring: turns an enemy or boss template into an ally template (mirrored, 45 %).</summary>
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
