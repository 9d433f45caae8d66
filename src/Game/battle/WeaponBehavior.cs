namespace Vexaldin.Game.Battle;

/// <summary>
/// Flies one thrown weapon copy, one fixed step at a time: it starts at a random point of a box, swings back
/// a little, flies at a random point around the enemy's centre and hits whatever enemy is current on arrival.
/// The boxes are template settings in world units.
/// </summary>
public class WeaponBehavior : Component, IPreparesAhead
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

    // the flight of this copy: one routine and one sequence object, used again by every throw of a recycled copy
    private Flight? flight;
    private Sequence? flightSequence;

    public void InitBehaviour(bool isCri, bool isDouble)
    {
        Smooth();
        var view = GameContext.Of(this).Battle;
        if (view is not null && view.curEnemy is not null)
        {
            flight ??= new Flight(this);
            flight.Begin(isCri, isDouble);
            flightSequence = StartSequence(flight, flightSequence);
        }
        else
        {
            Finish();
        }
    }

    /// <summary>The boxes of <paramref name="held"/>, as a fresh copy of it would have them.</summary>
    internal void TakeBoxes(WeaponBehavior held)
    {
        minRandomPos = held.minRandomPos;
        maxRandomPos = held.maxRandomPos;
        minTargetPos = held.minTargetPos;
        maxTargetPos = held.maxTargetPos;
    }

    /// <summary>Makes the flight's routine and sequence object ahead, so that a pooled copy's first throw allocates nothing.</summary>
    public void PrepareAhead()
    {
        Smooth();
        flight ??= new Flight(this);
        flightSequence ??= PrepareSequence();
        ReserveSequences(1);
    }

    // the flight moves one fixed step at a time; at a frame rate other than the steps' it is drawn between them
    private void Smooth()
    {
        if (Owner.GetComponent<FixedStepSmoothing>() is null)
        {
            Owner.AddComponent<FixedStepSmoothing>();
        }
    }

    // a copy made from a weapon that has flown gets its own routine, not the original's
    protected override void OnCopied(Component original, CopyMap map)
    {
        flight = null;
        flightSequence = null;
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

    /// <summary>
    /// The flight as a routine that can start over: set up, swing back, throw (from the same step on), hit, wait
    /// 0.2 s, play "Inactive", wait 0.2 s, done. Each MoveNext runs up to the next wait, as the sequence expects.
    /// </summary>
    private sealed class Flight : IEnumerator
    {
        private const int Setup = 0, Swing = 1, Throw = 2, Faded = 3, Done = 4, Over = 5;

        private readonly WeaponBehavior weapon;
        private int state;
        private bool isCri;
        private bool isDouble;
        private Vector2 pos;
        private Vector2 back;
        private Vector2 target;

        public Flight(WeaponBehavior weapon) => this.weapon = weapon;

        public object? Current { get; private set; }

        public void Begin(bool cri, bool dbl)
        {
            isCri = cri;
            isDouble = dbl;
            state = Setup;
            Current = null;
        }

        public void Reset() => state = Setup;

        public bool MoveNext()
        {
            var owner = weapon.Owner;
            switch (state)
            {
                case Setup:
                    SetUp(owner);
                    state = Swing;
                    goto case Swing;
                case Swing:
                    pos = MoveTowards(pos, back, Swing_Step);
                    owner.Position = new Vector3(pos, 0f);
                    if (Vector2.Distance(pos, back) > Arrive_Distance)
                    {
                        Current = Wait.FixedStep;
                        return true;
                    }
                    state = Throw;
                    goto case Throw; // the throw starts in the same step
                case Throw:
                    pos = MoveTowards(pos, target, Throw_Step);
                    owner.Position = new Vector3(pos, 0f);
                    if (Vector2.Distance(pos, target) > Arrive_Distance)
                    {
                        Current = Wait.FixedStep;
                        return true;
                    }
                    Hit();
                    state = Faded;
                    Current = FadeWait;
                    return true;
                case Faded:
                    owner.GetComponent<StateAnimator>()?.Play(Inactive_Ani_Name);
                    state = Done;
                    Current = FadeWait;
                    return true;
                case Done:
                    state = Over;
                    Current = null;
                    weapon.Finish();
                    return false;
                default:
                    return false;
            }
        }

        private void SetUp(SceneObject owner)
        {
            var context = GameContext.Of(weapon);
            var view = context.Battle!;
            var sprite = owner.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (sprite is not null)
            {
                sprite.sortingOrder = Thrown_Sorting_Order;
            }
            pos = new Vector2(Rand.Range(weapon.minRandomPos.X, weapon.maxRandomPos.X), Rand.Range(weapon.minRandomPos.Y, weapon.maxRandomPos.Y));
            owner.Position = new Vector3(pos, 0f);
            var enemy = view.curEnemy!;
            var centre = enemy.centerTrans is not null ? enemy.centerTrans.Position : enemy.Owner.Position;
            target = new Vector2(centre.X, centre.Y)
                + new Vector2(Rand.Range(weapon.minTargetPos.X, weapon.maxTargetPos.X), Rand.Range(weapon.minTargetPos.Y, weapon.maxTargetPos.Y));
            var dir = target - pos;
            owner.Rotation = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
            var back3 = Vector3.Transform(new Vector3(-1f, 0f, 0f), owner.LocalToWorld);
            back = new Vector2(back3.X, back3.Y);
            context.Sound?.PlayAttackSound(0, 1.0f, true);
            if (sprite is not null)
            {
                var colors = context.View<ColorSystem>();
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
        }

        // the hit goes to whatever enemy is current now, with the stats of this moment
        private void Hit()
        {
            var view = GameContext.Of(weapon).Battle!;
            var current = view.curEnemy;
            if (current is null)
            {
                return;
            }
            current.OnTakeDamage(HitDamage(view, view.playerBehaviour!.Damage, isCri, isDouble), isCri, isDouble);
        }
    }

    /// <summary>What a throw deals on arrival: the player's damage of the moment, with the double and critical factors.</summary>
    internal static float HitDamage(BattleView view, float damage, bool isCri, bool isDouble)
    {
        if (isDouble)
        {
            damage = damage * (view.GetStat(StatType.DoubleAttackPower) * 0.01f) * (1f + view.GetStat(StatType.DoubleAttackPower2) * 0.01f);
        }
        if (isCri)
        {
            damage = damage * (1f + view.GetStat(StatType.CriticalAttackPower) * 0.01f) * (1f + view.GetStat(StatType.CriticalAttackPower2) * 0.01f);
        }
        return damage;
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
