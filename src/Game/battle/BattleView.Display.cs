using System.Globalization;

namespace Vexaldin.Game.Battle;

// The potions, the enemy's name and hit points, and the floating damage numbers.
public sealed partial class BattleView
{
    /// <summary>The spark of a normal and of a critical hit (scene settings; copies come from <see cref="effectPool"/>).</summary>
    public SceneObject? hitEffectObj;
    public SceneObject? criticalEffectObj;
    public ObjectPool? effectPool;

    /// <summary>Shown around the player while potion 1 or potion 2 runs (scene settings).</summary>
    public SceneObject? potion1AuraObj;
    public SceneObject? potion2AuraObj;

    /// <summary>The two arts of the clear banner: a normal stage's and a boss stage's (scene settings).</summary>
    public SceneObject? clearArtObj;
    public SceneObject? bossClearArtObj;

    public const string Hit_Effect_Pool = "HitSpark";
    public const string Critical_Effect_Pool = "CriticalHit";

    /// <summary>The potion buttons' shakes when their price cannot be paid (scene settings).</summary>
    public UiShake? potion1Shake;
    public UiShake? potion2Shake;

    /// <summary>Grey of a potion button while the potion runs.</summary>
    public static readonly Color Potion_Active_Color = new(0.5f, 0.5f, 0.5f);

    internal static float Potion1Cost() => GameDataBase.CalculateGemUpgradePotionCost(1, User.GetGemUpgradeLevel(6));

    internal static float Potion2Cost() => GameDataBase.CalculateGemUpgradePotionCost(2, User.GetGemUpgradeLevel(7));

    // ------------------------------------------------------------------ potion 1: automatic attack

    /// <summary>Reads price and duration again, unless the potion is running.</summary>
    public void InitPotion1()
    {
        if (!usePotion1)
        {
            ResetPotion1();
        }
    }

    private void ResetPotion1()
    {
        usePotion1 = false;
        potionCoolTime1 = GetStat(StatType.Potion1Time);
        curPotionCoolTime1 = 0f;
        NumberTexts.PrepareTenths(potionCoolTime1);
        ShowPotionReady(potion1Image, potion1CostObj, potion1TimeText, Potion1Cost());
        potion1AuraObj?.SetActive(false);
    }

    public void ButtonUsePotion1()
    {
        if (usePotion1)
        {
            return;
        }
        if (!User.UseGem(Potion1Cost()))
        {
            RefusePotion(potion1Shake);
            return;
        }
        usePotion1 = true;
        potionCoolTime1 = GetStat(StatType.Potion1Time);
        curPotionCoolTime1 = potionCoolTime1;
        ShowPotionActive(potion1Image, potion1CostObj);
        potion1AuraObj?.SetActive(true);
    }

    private void RefreshPotionCoolTime1()
    {
        curPotionCoolTime1 -= GameTime.FixedDeltaTime;
        if (curPotionCoolTime1 > 0f)
        {
            if (potion1TimeText is not null)
            {
                potion1TimeText.text = NumberTexts.Tenth(curPotionCoolTime1);
            }
        }
        else
        {
            ResetPotion1();
        }
    }

    // ------------------------------------------------------------------ potion 2: double damage

    public void InitPotion2()
    {
        if (!usePotion2)
        {
            ResetPotion2();
        }
    }

    private void ResetPotion2()
    {
        usePotion2 = false;
        potionCoolTime2 = GetStat(StatType.Potion2Time);
        curPotionCoolTime2 = 0f;
        NumberTexts.PrepareTenths(potionCoolTime2);
        potion2Power = 2f;
        ShowPotionReady(potion2Image, potion2CostObj, potion2TimeText, Potion2Cost());
        potion2AuraObj?.SetActive(false);
    }

    public void ButtonUsePotion2()
    {
        if (usePotion2)
        {
            return;
        }
        if (!User.UseGem(Potion2Cost()))
        {
            RefusePotion(potion2Shake);
            return;
        }
        usePotion2 = true;
        potionCoolTime2 = GetStat(StatType.Potion2Time);
        curPotionCoolTime2 = potionCoolTime2;
        ShowPotionActive(potion2Image, potion2CostObj);
        potion2AuraObj?.SetActive(true);
    }

    private void RefreshPotionCoolTime2()
    {
        curPotionCoolTime2 -= GameTime.FixedDeltaTime;
        if (curPotionCoolTime2 > 0f)
        {
            if (potion2TimeText is not null)
            {
                potion2TimeText.text = NumberTexts.Tenth(curPotionCoolTime2);
            }
        }
        else
        {
            ResetPotion2();
        }
    }

    // a potion's price comes back at the end of every use, mostly the same as before: formatted once per price
    private static ShownAmount shownPrice;

    private static string PriceText(float cost) => shownPrice.Text(cost, Amounts.Plain);

    // too few gems: no message, only the button's shake and a short "no"
    private static void RefusePotion(UiShake? shake)
    {
        shake?.Shake();
        if (SoundSystem.Inst is { } sound)
        {
            sound.PlayOneShot(sound.failedSound, 0.5f);
        }
    }

    private static void ShowPotionReady(UIImage? image, SceneObject? costObj, UIText? timeText, float cost)
    {
        if (image is not null)
        {
            image.color = Color.White;
        }
        if (costObj is not null)
        {
            costObj.SetActive(true);
            if (costObj.GetComponentInChildren<UIText>(includeInactive: true) is { } price)
            {
                price.text = PriceText(cost);
            }
        }
        if (timeText is not null)
        {
            timeText.text = "";
        }
    }

    private static void ShowPotionActive(UIImage? image, SceneObject? costObj)
    {
        if (image is not null)
        {
            image.color = Potion_Active_Color;
        }
        costObj?.SetActive(false);
        CameraEffect.Inst?.ShakeEffect(0.2f);
        if (SoundSystem.Inst is { } sound)
        {
            // twice at once: the two overlap into a louder effect
            sound.PlayOneShot(sound.potionEffectSound, 0.8f);
            sound.PlayOneShot(sound.potionEffectSound, 0.8f);
        }
    }

    // ------------------------------------------------------------------ enemy name and hit points

    /// <summary>"Boss " and the name: a boss's caption, shown in the player's language like the name.</summary>
    public const string Boss_Name_Format = "Boss {0}";

    public void RefreshEnemyInfo()
    {
        if (curEnemy is null || curEnemy.IsDie())
        {
            if (enemyHpText is not null)
            {
                enemyHpText.text = "";
            }
            if (enemyNameText is not null)
            {
                enemyNameText.text = "";
            }
            if (enemyHpBar is not null)
            {
                enemyHpBar.LocalScale = Vector3.Zero;
            }
            enemyHpBarBack?.SetActive(false);
            return;
        }
        enemyHpBarBack?.SetActive(true);
        if (enemyNameText is not null)
        {
            if (curEnemy.monsterGradeType is MonsterGradeType.Boss or MonsterGradeType.FieldBoss)
            {
                enemyNameText.text = string.Format(CultureInfo.InvariantCulture, GameDataBase.Localized(Boss_Name_Format), GameDataBase.Localized(curEnemy.displayName ?? ""));
                enemyNameText.color = bossNameColor;
            }
            else
            {
                enemyNameText.text = GameDataBase.Localized(curEnemy.displayName ?? "");
                enemyNameText.color = normalNameColor;
            }
        }
        RefreshEnemyHp();
    }

    public void RefreshEnemyHp()
    {
        if (curEnemy is null)
        {
            return;
        }
        var f = curEnemy.hp / curEnemy.maxHp;
        if (enemyHpText is not null)
        {
            enemyHpText.text = NumberTexts.Percent((int)MathF.Ceiling(f * 100f));
        }
        if (enemyHpBar is not null)
        {
            enemyHpBar.LocalScale = new Vector3(f, 1f, 1f);
        }
    }

    // ------------------------------------------------------------------ damage numbers

    /// <summary>A number at the hit point: red and larger for a critical hit, blue and larger for a double one.</summary>
    public void CreateDamageText(Vector3 pos, float damage, bool isCri, bool isSkill)
    {
        if (damageTextObj is null || damageTextRoot is null)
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
        var copy = TakeDamageText(damageTextObj, damageTextRoot);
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
        var template = isCri ? criticalEffectObj : hitEffectObj;
        if (effectPool is null || template is null || !Platform.Current.CollectDrawing)
        {
            return;
        }
        var pool = isCri ? Critical_Effect_Pool : Hit_Effect_Pool;
        PrepareEffectPool(pool, template);
        if (effectPool.GetObjIfEmptyToCreate(pool, null) is not { } spark)
        {
            return;
        }
        spark.Position = pos + new Vector3(Jitter() * 0.35f, Jitter() * 0.35f, 0f);
    }

    /// <summary>
    /// Formats every damage the stats now give (a throw plain, doubled, critical or both; an ally's plain or
    /// critical; each with potion 2 and without), so that no hit of the fight formats its number.
    /// </summary>
    private void PrepareDamageTexts()
    {
        if (!Platform.Current.CollectDrawing)
        {
            return; // nothing shows the numbers
        }
        for (var potion = 0; potion < 2; potion++)
        {
            var player = PlayerBehaviour.BaseDamage(this);
            var ally = AllyBehaviour.BaseDamage(this);
            if (potion == 1)
            {
                player *= 2f;
                ally *= 2f;
            }
            NumberTexts.Whole(WeaponBehavior.HitDamage(this, player, false, false));
            NumberTexts.Whole(WeaponBehavior.HitDamage(this, player, false, true));
            NumberTexts.Whole(WeaponBehavior.HitDamage(this, player, true, false));
            NumberTexts.Whole(WeaponBehavior.HitDamage(this, player, true, true));
            NumberTexts.Whole(ally);
            NumberTexts.Whole(AllyBehaviour.CriticalDamage(this, ally));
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
        if (damageTextObj is not null && damageTextRoot is not null)
        {
            var numbers = ShownAtOnce(Number_Life);
            Releases.Reserve(numbers);
            freeDamageTexts.EnsureCapacity(numbers);
            var made = new List<SceneObject>();
            while (damageTextsMade < numbers)
            {
                made.Add(MakeDamageText(damageTextObj, damageTextRoot, active: false));
            }
            // the first made is shown first, so that numbers lie under the root in the order of their hits
            for (var i = made.Count - 1; i >= 0; i--)
            {
                freeDamageTexts.Push(made[i]);
            }
        }
        if (effectPool is not null)
        {
            if (hitEffectObj is not null)
            {
                PrepareEffectPool(Hit_Effect_Pool, hitEffectObj);
            }
            if (criticalEffectObj is not null)
            {
                PrepareEffectPool(Critical_Effect_Pool, criticalEffectObj);
            }
        }
    }

    // a spark pool starts with its template and grows at once to what a wave shows at once
    private void PrepareEffectPool(string pool, SceneObject template)
    {
        if (effectPool is null || effectPool.ContainsKey(pool))
        {
            return;
        }
        effectPool.CreatePool(pool, template);
        var count = ShownAtOnce(EffectLife(template));
        effectPool.list[pool].EnsureCapacity(count);
        // handed out all at once, the pool has to grow to the count; all go back before anything draws
        var taken = new List<SceneObject>(count);
        for (var i = 0; i < count && effectPool.GetObjIfEmptyToCreate(pool, null) is { } spark; i++)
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
        Owner.Scene!.Add(copy, root);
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

    private DelayedCalls<SceneObject> Releases => releases ??= new DelayedCalls<SceneObject>(this, number =>
    {
        if (!number.IsDestroyed)
        {
            number.SetActive(false);
            freeDamageTexts.Push(number);
        }
    });

    private void StartReleaseLater(SceneObject obj) => Releases.Start(Wait05, obj);
}
