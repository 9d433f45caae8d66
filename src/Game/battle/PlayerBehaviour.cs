namespace Vexaldin.Game.Battle;

/// <summary>
/// The player figure: holds one weapon per open slot and throws a copy of the next slot's weapon on each
/// attack, at most one attack every <c>allowAttackFrame</c> fixed steps of play; a throw may be doubled one step
/// later and each copy may be critical. While potion 1 runs it attacks by itself at that pace.
/// </summary>
public sealed class PlayerBehaviour : Component
{
    public const string Idle_Ani_Name = "Idle";
    public const string Attack_Ani_Name1 = "Attack1";
    public const string Attack_Ani_Name2 = "Attack2";
    public const string Attack_Ani_Name3 = "Attack3";
    public const string Attack_Ani_Name4 = "Attack4";
    public const string Die_Ani_Name = "Die";

    private static readonly string[] AttackAniNames = { Attack_Ani_Name1, Attack_Ani_Name2, Attack_Ani_Name3, Attack_Ani_Name4 };

    /// <summary>Attach point of each weapon slot; entry s − 1 is slot s.</summary>
    public SceneObject?[] weaponRoots = new SceneObject?[8];

    /// <summary>The weapon held in each slot, made by <see cref="RefreshWeapons"/>.</summary>
    public SceneObject?[] weaponObjs = new SceneObject?[8];

    public int curAttackNum;
    public int curAttackAniNum;
    public int prevAttackAniNum;
    public bool isDirtyStats;
    private float damage = 10f;
    private float allowAttackFrame = 2f;
    private float curAttackFrame;
    public float attackSpeed = 10f;
    private StateAnimator? anim;
    private BattleView? battleView;
    private int autoAttackFrame;
    private bool isAttacking;

    /// <summary>Damage with its two percentages, cached until the stats change; doubled while potion 2 runs.</summary>
    public float Damage => AttackDamage.Player.Current((battleView ?? GameContext.Of(this).Battle!).Session, ref damage, ref isDirtyStats);

    /// <summary>The damage of the stats with its two percentages, before potion 2.</summary>
    internal static float BaseDamage(BattleView view) => AttackDamage.Player.Base(view.Session);

    protected override void Start()
    {
        battleView = GameContext.Of(this).Battle;
        anim = Owner.GetComponent<StateAnimator>();
        // the four attack animations and the held weapons' fade, bound before the first attacks
        Owner.PrepareAhead();
        // a double waits one step, and attacks come two steps apart: two waiting at once at the most
        Doubles.Reserve(2);
    }

    /// <summary>Replaces the held weapons by those equipped in the open slots.</summary>
    public void RefreshWeapons()
    {
        foreach (var free in thrownCopies.Values)
        {
            foreach (var copy in free)
            {
                copy.Destroy();
            }
        }
        thrownCopies.Clear();
        for (var i = 0; i < weaponObjs.Length; i++)
        {
            if (weaponObjs[i] is { } old && !old.IsDestroyed)
            {
                old.Destroy();
            }
            weaponObjs[i] = null;
        }
        var context = GameContext.Of(this);
        var user = context.Profile;
        var rules = context.Rules!;
        for (var slot = 1; slot <= user.weaponSlotOpenLevel && slot <= weaponObjs.Length; slot++)
        {
            var template = rules.FindWeapon(user.GetEquipedWeaponIdx(slot));
            var root = weaponRoots[slot - 1];
            if (template is null || root is null)
            {
                continue;
            }
            var held = Instantiation.Instantiate(template, Owner.Scene, root);
            held.LocalPosition = Vector3.Zero;
            held.LocalRotation = 0f;
            if (held.ChildCount > 0)
            {
                var art = held.GetChild(0);
                art.LocalPosition = new Vector3(0.264f, 0f, 0f);
                art.LocalRotation = -45f;
                art.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
            }
            held.PrepareAhead();
            weaponObjs[slot - 1] = held;
        }
    }

    public void InitBattleState()
    {
        isDirtyStats = true;
        curAttackNum = 0;
        curAttackAniNum = 0;
        autoAttackFrame = 0;
        isAttacking = false;
        Anim?.Play(Idle_Ani_Name);
    }

    // The step counters stand still outside Play or without a live enemy.
    protected override void FixedStep()
    {
        var view = battleView;
        if (view is null || view.curBattleStateType != BattleStateType.Play || view.curEnemy is null || view.curEnemy.IsDie())
        {
            return;
        }
        if (view.usePotion1 && autoAttackFrame >= 5)
        {
            OnAttackAction();
        }
        autoAttackFrame += 1;
        if (autoAttackFrame >= 2147483646)
        {
            autoAttackFrame = 0;
        }
        curAttackFrame += 1f;
        if (curAttackFrame > 2147483648f)
        {
            curAttackFrame = 0f;
        }
    }

    /// <summary>A tap (or the automatic attack): throws the next slot's weapon when the pace allows.</summary>
    public void OnAttackAction()
    {
        if (curAttackFrame < allowAttackFrame)
        {
            return;
        }
        curAttackFrame = 0f;
        var view = battleView ?? GameContext.Of(this).Battle!;
        CreateWeapon(curAttackNum, false);
        if (Rand.Range(0f, 100f) < view.GetStat(StatType.DoubleAttackPercent))
        {
            StartDoubleAttackWeapon(curAttackNum);
        }
        curAttackNum += 1;
        if (curAttackNum >= GameContext.Of(this).Profile.weaponSlotOpenLevel)
        {
            curAttackNum = 0;
        }
        do
        {
            curAttackAniNum = Rand.Range(0, 4);
        }
        while (curAttackAniNum == prevAttackAniNum);
        prevAttackAniNum = curAttackAniNum;

        var a = Anim;
        if (isAttacking && a is not null && a.GetNormalizedTime(0) <= 0.6f)
        {
            return; // the running attack animation is not cut short before 60 %
        }
        a?.Play(AttackAniNames[curAttackAniNum]);
        isAttacking = true;
    }

    /// <summary>The animation event at the end of each attack animation.</summary>
    public void OnAttackEnd()
    {
        isAttacking = false;
    }

    // CreateDoubleAttackWeapon: wait for the next fixed step, then throw the same slot's weapon doubled. Pooled
    // routines, since a double may follow every attack.
    private DelayedCalls<int>? doubles;

    private DelayedCalls<int> Doubles => doubles ??= new DelayedCalls<int>(this, num => CreateWeapon(num, true));

    private void StartDoubleAttackWeapon(int weaponNum) => Doubles.Start(Wait.FixedStep, weaponNum);

    private void CreateWeapon(int weaponNum, bool isDouble)
    {
        if ((uint)weaponNum >= (uint)weaponObjs.Length || weaponObjs[weaponNum] is not { IsDestroyed: false } held)
        {
            return;
        }
        var view = battleView ?? GameContext.Of(this).Battle!;
        var copy = TakeCopy(held);
        copy.Position = held.Position;
        copy.Rotation = held.Rotation;
        held.GetComponent<StateAnimator>()?.Play(WeaponBehavior.Inactive_Ani_Name);
        var weapon = copy.GetComponent<WeaponBehavior>();
        if (weapon is null)
        {
            copy.Destroy();
            return;
        }
        weapon.Enabled = true;
        var isCri = Rand.Range(0f, 100f) < view.GetStat(StatType.CriticalAttackPercent);
        weapon.InitBehaviour(isCri, isDouble);
        copy.LocalScale = Vector3.One;
    }

    // Thrown copies are recycled: a finished copy waits, hidden, for the next throw of the same held weapon and
    // is set back to what a fresh copy of it would be. Saves a tree copy per throw. As many as can fly at once
    // are made together, when the battle starts (or at a new held weapon's first throw), so that the pool does
    // not grow its way there during play.
    private readonly Dictionary<SceneObject, Stack<SceneObject>> thrownCopies = new();

    /// <summary>
    /// Fixed steps a thrown copy lives at the most: the swing back (a unit at 0.1 a step), the throw across the
    /// battle (up to a dozen units at 1 a step) and the 0.4 s before it goes, which end on frame ticks.
    /// </summary>
    internal const int Max_Copy_Life_Steps = 50;

    /// <summary>Copies of one held weapon that can be in the air at once: its throws at the fastest pace, each doubled.</summary>
    internal int CopiesInFlight()
    {
        var slots = Math.Max(1, GameContext.Of(this).Profile.weaponSlotOpenLevel);
        var stepsBetweenThrows = Math.Max(1f, allowAttackFrame) * slots;
        return 2 * (int)MathF.Ceiling(Max_Copy_Life_Steps / stepsBetweenThrows) + 1;
    }

    /// <summary>Makes, for each held weapon that has none yet, the copies that can be in the air at once.</summary>
    public void PrepareCopies()
    {
        foreach (var held in weaponObjs)
        {
            if (held is { IsDestroyed: false })
            {
                FreeCopies(held);
            }
        }
    }

    private Stack<SceneObject> FreeCopies(SceneObject held)
    {
        if (thrownCopies.TryGetValue(held, out var free))
        {
            return free;
        }
        var count = CopiesInFlight();
        var made = new SceneObject[count];
        for (var i = 0; i < count; i++)
        {
            made[i] = MakeCopy(held, active: false);
        }
        // the first made is handed out first, so that copies in the air lie in the scene in the order thrown
        Array.Reverse(made);
        free = new Stack<SceneObject>(made);
        thrownCopies[held] = free;
        return free;
    }

    private SceneObject TakeCopy(SceneObject held)
    {
        var free = FreeCopies(held);
        while (free.Count > 0)
        {
            var reused = free.Pop();
            if (reused.IsDestroyed)
            {
                continue;
            }
            ResetCopy(reused, held);
            reused.SetActive(true);
            return reused;
        }
        return MakeCopy(held, active: true);
    }

    private SceneObject MakeCopy(SceneObject held, bool active)
    {
        var copy = Instantiation.Instantiate(held, null);
        if (!active)
        {
            copy.SetActive(false);
        }
        if (copy.GetComponent<WeaponBehavior>() is { } w)
        {
            w.thrower = this;
            w.heldOriginal = held;
        }
        copy.PrepareAhead();
        Owner.Scene!.Add(copy);
        return copy;
    }

    private static void ResetCopy(SceneObject copy, SceneObject held)
    {
        copy.LocalScale = held.LocalScale;
        if (copy.GetComponent<WeaponBehavior>() is { } flight && held.GetComponent<WeaponBehavior>() is { } settings)
        {
            flight.TakeBoxes(settings);
        }
        if (copy.ChildCount > 0 && held.ChildCount > 0)
        {
            var art = copy.GetChild(0);
            var heldArt = held.GetChild(0);
            art.LocalPosition = heldArt.LocalPosition;
            art.LocalRotation = heldArt.LocalRotation;
            art.LocalScale = heldArt.LocalScale;
        }
        var sprite = copy.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        var heldSprite = held.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (sprite is not null && heldSprite is not null)
        {
            sprite.color = heldSprite.color;
            sprite.sortingOrder = heldSprite.sortingOrder;
        }
        if (copy.GetComponent<StateAnimator>() is { } anim && (anim.defaultState ?? held.GetComponent<StateAnimator>()?.CurrentStateName) is { Length: > 0 } state)
        {
            anim.Play(state, 0, 0f);
        }
    }

    /// <summary>A thrown copy is done: hidden until the next throw of its weapon, or removed when that weapon is gone.</summary>
    internal void ReleaseCopy(SceneObject copy, SceneObject? held)
    {
        if (held is null || held.IsDestroyed || Array.IndexOf(weaponObjs, held) < 0)
        {
            copy.Destroy();
            return;
        }
        copy.SetActive(false);
        FreeCopies(held).Push(copy);
    }

    private StateAnimator? Anim => anim ??= Owner.GetComponent<StateAnimator>();

    /// <summary>Fixed steps counted since the last attack (tests and the display read it).</summary>
    public float CurAttackFrame => curAttackFrame;
}
