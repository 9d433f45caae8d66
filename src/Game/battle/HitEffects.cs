namespace Vexaldin.Game.Battle;

/// <summary>
/// The floating damage numbers and the hit sparks of the battle view: made ahead for what a wave can show at
/// once, recycled after their half second, and not made at all by a run that draws nothing.
/// </summary>
internal sealed class HitEffects
{
    private static readonly WaitSeconds Wait05 = Wait.Seconds(0.5f);

    private readonly BattleView view;

    public HitEffects(BattleView view)
    {
        this.view = view;
    }

    /// <summary>A number at the hit point: red and larger for a critical hit, blue and larger for a double one.</summary>
    public void CreateDamageText(Vector3 pos, float damage, bool isCri, bool isSkill)
    {
        if (view.damageTextObj is null || view.damageTextRoot is null)
        {
            return;
        }
        var offset = new Vector3(Rand.Range(-0.3f, 0.3f), Rand.Range(-0.3f, 0.3f), 0f);
        if (!Platform.Current.CollectDrawing)
        {
            // a run that draws nothing shows no numbers; their place still takes its draws of the game's random
            // numbers, so that such a run plays the same game as a window
            return;
        }
        var copy = TakeDamageText(view.damageTextObj, view.damageTextRoot);
        copy.Position = pos + offset;
        copy.GetComponent<FloatingText>()?.TakeFanPlace(damageTextCount++);
        var label = copy.GetComponentInChildren<WorldText>(includeInactive: true);
        var text = NumberTexts.Whole(damage);
        if (label is not null)
        {
            label.text = text;
        }
        else if (copy.GetComponentInChildren<UIText>(includeInactive: true) is { } uiLabel)
        {
            uiLabel.text = text;
        }
        if (isCri)
        {
            SetNumberColor(copy, Color.Red);
            copy.LocalScale *= 1.3f;
        }
        else if (isSkill)
        {
            SetNumberColor(copy, Color.Blue);
            copy.LocalScale *= 1.5f;
        }
        StartReleaseLater(copy);
    }

    /// <summary>
    /// A spark where a hit lands, golden and larger for a critical one. The sparks are pooled and hide themselves
    /// when their animation ends; where exactly around the point is only for the look and draws
    /// nothing from the game's random numbers. A run that draws nothing (headless) shows none: they are only looks,
    /// and at a hit every frame they would be a good part of such a run's work.
    /// </summary>
    public void CreateHitEffect(Vector3 pos, bool isCri)
    {
        var template = isCri ? view.criticalEffectObj : view.hitEffectObj;
        if (view.effectPool is null || template is null || !Platform.Current.CollectDrawing)
        {
            return;
        }
        var pool = isCri ? BattleView.Critical_Effect_Pool : BattleView.Hit_Effect_Pool;
        PrepareEffectPool(pool, template);
        if (view.effectPool.GetObjIfEmptyToCreate(pool, null) is not { } spark)
        {
            return;
        }
        spark.Position = pos + new Vector3(Jitter() * 0.35f, Jitter() * 0.35f, 0f);
    }

    /// <summary>
    /// Formats every damage the stats now give (a throw plain, doubled, critical or both; an ally's plain or
    /// critical; each with potion 2 and without), so that no hit of the fight formats its number.
    /// </summary>
    public void PrepareDamageTexts()
    {
        if (!Platform.Current.CollectDrawing)
        {
            return; // nothing shows the numbers
        }
        for (var potion = 0; potion < 2; potion++)
        {
            var player = PlayerBehaviour.BaseDamage(view);
            var ally = AllyBehaviour.BaseDamage(view);
            if (potion == 1)
            {
                player *= 2f;
                ally *= 2f;
            }
            NumberTexts.Whole(WeaponBehavior.HitDamage(view, player, false, false));
            NumberTexts.Whole(WeaponBehavior.HitDamage(view, player, false, true));
            NumberTexts.Whole(WeaponBehavior.HitDamage(view, player, true, false));
            NumberTexts.Whole(WeaponBehavior.HitDamage(view, player, true, true));
            NumberTexts.Whole(ally);
            NumberTexts.Whole(AllyBehaviour.CriticalDamage(view, ally));
        }
    }

    /// <summary>
    /// How many of a thing shown at each hit for <paramref name="seconds"/> can be up at once: the player's hits
    /// come one a fixed step at the most on average (a throw every second step, and its double), flights of
    /// different lengths may bunch a few together, and each of the five allies may strike meanwhile.
    /// </summary>
    internal static int ShownAtOnce(float seconds)
    {
        // it goes on a frame tick, up to a frame after its time
        var steps = (int)MathF.Ceiling((seconds + 1f / 30f) / GameTime.FixedDeltaTime);
        return steps + Bunched_Hits + Ally_Hits_At_Once;
    }

    private const int Bunched_Hits = 2;

    private const int Ally_Hits_At_Once = 5;

    /// <summary>
    /// Makes the damage numbers and the hit sparks that a wave can show at once, before the fight needs them, so
    /// that the pools do not grow their way there during the first seconds of play.
    /// </summary>
    public void PrepareEffects()
    {
        if (!Platform.Current.CollectDrawing)
        {
            return; // a run that draws nothing shows no numbers and no sparks
        }
        if (view.damageTextObj is not null && view.damageTextRoot is not null)
        {
            var numbers = ShownAtOnce(Number_Life);
            Releases.Reserve(numbers);
            freeDamageTexts.EnsureCapacity(numbers);
            var made = new List<SceneObject>();
            while (damageTextsMade < numbers)
            {
                made.Add(MakeDamageText(view.damageTextObj, view.damageTextRoot, active: false));
            }
            // the first made is shown first, so that numbers lie under the root in the order of their hits
            for (var i = made.Count - 1; i >= 0; i--)
            {
                freeDamageTexts.Push(made[i]);
            }
        }
        if (view.effectPool is not null)
        {
            if (view.hitEffectObj is not null)
            {
                PrepareEffectPool(BattleView.Hit_Effect_Pool, view.hitEffectObj);
            }
            if (view.criticalEffectObj is not null)
            {
                PrepareEffectPool(BattleView.Critical_Effect_Pool, view.criticalEffectObj);
            }
        }
    }

    // a spark pool starts with its template and grows at once to what a wave shows at once
    private void PrepareEffectPool(string pool, SceneObject template)
    {
        if (view.effectPool is null || view.effectPool.ContainsKey(pool))
        {
            return;
        }
        view.effectPool.CreatePool(pool, template);
        var count = ShownAtOnce(EffectLife(template));
        view.effectPool.list[pool].EnsureCapacity(count);
        // handed out all at once, the pool has to grow to the count; all go back before anything draws
        var taken = new List<SceneObject>(count);
        for (var i = 0; i < count && view.effectPool.GetObjIfEmptyToCreate(pool, null) is { } spark; i++)
        {
            taken.Add(spark);
        }
        foreach (var spark in taken)
        {
            spark.SetActive(false);
            spark.PrepareAhead();
        }
    }

    // how long a spark shows: its clip, or the wait of its self-hiding
    private static float EffectLife(SceneObject effect)
    {
        if (effect.GetComponent<EffectPlayOnEnable>() is { } play && effect.GetComponent<ClipPlayer>()?[play.clipName] is { } clip)
        {
            return clip.Length;
        }
        return effect.GetComponent<AutoInactive>()?.inactiveTime ?? 0.5f;
    }

    private uint jitterState = 0x9E3779B9u;

    // a small xorshift in [-1, 1) for the looks of effects
    private float Jitter()
    {
        var x = jitterState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        jitterState = x;
        return (x >> 8) / 8388608f - 1f;
    }

    // Numbers are recycled: one that has had its half second waits, hidden, for the next hit and is set back to
    // the template's colour and size. Saves a tree copy per hit.
    private readonly Stack<SceneObject> freeDamageTexts = new();

    // numbers shown so far: each takes the next place of the fan
    private int damageTextCount;

    private SceneObject TakeDamageText(SceneObject template, SceneObject root)
    {
        while (freeDamageTexts.Count > 0)
        {
            var reused = freeDamageTexts.Pop();
            if (reused.IsDestroyed)
            {
                continue;
            }
            reused.LocalScale = template.LocalScale;
            if (reused.GetComponentInChildren<WorldText>(includeInactive: true) is { } w
                && template.GetComponentInChildren<WorldText>(includeInactive: true) is { } tw)
            {
                w.color = tw.color;
            }
            else if (reused.GetComponentInChildren<UIText>(includeInactive: true) is { } t
                && template.GetComponentInChildren<UIText>(includeInactive: true) is { } tt)
            {
                t.color = tt.color;
            }
            reused.SetActive(true);
            return reused;
        }
        return MakeDamageText(template, root, active: true);
    }

    // numbers live half a second after their hit
    private const float Number_Life = 0.5f;

    private int damageTextsMade;

    private SceneObject MakeDamageText(SceneObject template, SceneObject root, bool active)
    {
        var copy = Instantiation.Instantiate(template, null);
        copy.SetActive(active);
        copy.PrepareAhead();
        view.Owner.Scene!.Add(copy, root);
        damageTextsMade++;
        return copy;
    }

    private static void SetNumberColor(SceneObject number, Color color)
    {
        if (number.GetComponentInChildren<WorldText>(includeInactive: true) is { } w)
        {
            w.color = color;
        }
        else if (number.GetComponentInChildren<UIText>(includeInactive: true) is { } t)
        {
            t.color = color;
        }
    }

    // half a second after the hit the number goes back to the free ones; pooled routines, so a hit allocates nothing
    private DelayedCalls<SceneObject>? releases;

    private DelayedCalls<SceneObject> Releases => releases ??= new DelayedCalls<SceneObject>(view, number =>
    {
        if (!number.IsDestroyed)
        {
            number.SetActive(false);
            freeDamageTexts.Push(number);
        }
    });

    private void StartReleaseLater(SceneObject obj) => Releases.Start(Wait05, obj);
}
