namespace Vexaldin.Game.Battle;

/// <summary>
/// Flies one thrown weapon copy, one fixed step at a time: it starts at a random point of a box, swings back
/// a little, flies at a random point around the enemy's centre and hits whatever enemy is current on arrival.
/// The boxes are template settings in world units.
/// </summary>
public class WeaponBehavior : Component
{
    public Vector2 minRandomPos = new(-6.5f, -1.5f);
    public Vector2 maxRandomPos = new(-4.5f, 2.5f);
    public Vector2 minTargetPos = new(-0.4f, -0.4f);
    public Vector2 maxTargetPos = new(0.4f, 0.4f);

    public const string Inactive_Ani_Name = "Inactive";
    public const int Thrown_Sorting_Order = 300;

    private const float Swing_Step = 0.1f;
    private const float Throw_Step = 1.0f;
    private const float Arrive_Distance = 0.01f;
    private static readonly WaitSeconds FadeWait = Wait.Seconds(0.2f);

    // set on thrown copies: who recycles this copy and which held weapon it copies
    internal PlayerBehaviour? thrower;
    internal SceneObject? heldOriginal;

    public void InitBehaviour(bool isCri, bool isDouble)
    {
        var view = BattleView.Inst;
        if (view is not null && view.curEnemy is not null)
        {
            StartSequence(MoveEffect(isCri, isDouble));
        }
        else
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (thrower is not null)
        {
            thrower.ReleaseCopy(Owner, heldOriginal);
        }
        else
        {
            Owner.Destroy();
        }
    }

    private IEnumerator MoveEffect(bool isCri, bool isDouble)
    {
        var view = BattleView.Inst;
        var sprite = Owner.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sprite is not null)
        {
            sprite.sortingOrder = Thrown_Sorting_Order;
        }
        var pos = new Vector2(Rand.Range(minRandomPos.X, maxRandomPos.X), Rand.Range(minRandomPos.Y, maxRandomPos.Y));
        Owner.Position = new Vector3(pos, 0f);
        var enemy = view.curEnemy!;
        var centre = enemy.centerTrans is not null ? enemy.centerTrans.Position : enemy.Owner.Position;
        var target = new Vector2(centre.X, centre.Y)
            + new Vector2(Rand.Range(minTargetPos.X, maxTargetPos.X), Rand.Range(minTargetPos.Y, maxTargetPos.Y));
        var dir = target - pos;
        Owner.Rotation = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        var back3 = Vector3.Transform(new Vector3(-1f, 0f, 0f), Owner.LocalToWorld);
        var back = new Vector2(back3.X, back3.Y);
        SoundSystem.Inst?.PlayAttackSound(0, 1.0f, true);
        if (sprite is not null)
        {
            var colors = ColorSystem.Inst;
            if (isDouble)
            {
                sprite.Owner.LocalScale *= 1.25f;
                if (colors is not null)
                {
                    sprite.color = colors.weaponDoubleColor;
                }
            }
            if (isCri)
            {
                sprite.Owner.LocalScale *= 1.5f;
                if (colors is not null)
                {
                    sprite.color = colors.weaponCriColor;
                }
            }
        }

        // swing back
        while (true)
        {
            pos = MoveTowards(pos, back, Swing_Step);
            Owner.Position = new Vector3(pos, 0f);
            if (Vector2.Distance(pos, back) <= Arrive_Distance)
            {
                break;
            }
            yield return Wait.FixedStep;
        }

        // throw, starting in the same step
        while (true)
        {
            pos = MoveTowards(pos, target, Throw_Step);
            Owner.Position = new Vector3(pos, 0f);
            if (Vector2.Distance(pos, target) <= Arrive_Distance)
            {
                break;
            }
            yield return Wait.FixedStep;
        }

        // the hit goes to whatever enemy is current now, with the stats of this moment
        var current = view.curEnemy;
        if (current is not null)
        {
            var damage = view.playerBehaviour!.Damage;
            if (isDouble)
            {
                damage = damage * (view.GetStat(StatType.DoubleAttackPower) * 0.01f) * (1f + view.GetStat(StatType.DoubleAttackPower2) * 0.01f);
            }
            if (isCri)
            {
                damage = damage * (1f + view.GetStat(StatType.CriticalAttackPower) * 0.01f) * (1f + view.GetStat(StatType.CriticalAttackPower2) * 0.01f);
            }
            current.OnTakeDamage(damage, isCri, isDouble);
        }

        yield return FadeWait;
        Owner.GetComponent<StateAnimator>()?.Play(Inactive_Ani_Name);
        yield return FadeWait;
        Finish();
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDelta)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= maxDelta || len == 0f)
        {
            return to;
        }
        return from + d / len * maxDelta;
    }
}
