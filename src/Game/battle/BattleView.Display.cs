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

    // ------------------------------------------------------------------ potion 1 (automatic attack), potion 2 (double damage)

    /// <summary>Reads price and duration again, unless the potion is running.</summary>
    public void InitPotion1() => InitPotion(1);

    public void InitPotion2() => InitPotion(2);

    public void ButtonUsePotion1() => UsePotion(1);

    public void ButtonUsePotion2() => UsePotion(2);

    private Potion PotionOf(int n) => n == 1 ? Session.Potion1 : Session.Potion2;

    private (UIImage? Image, UIText? Time, SceneObject? Cost, SceneObject? Aura, UiShake? Shake) PartsOf(int n) => n == 1
        ? (potion1Image, potion1TimeText, potion1CostObj, potion1AuraObj, potion1Shake)
        : (potion2Image, potion2TimeText, potion2CostObj, potion2AuraObj, potion2Shake);

    private void InitPotion(int n)
    {
        if (!PotionOf(n).Active)
        {
            Session.ResetPotion(PotionOf(n));
            ShowPotionReady(n);
        }
    }

    private void UsePotion(int n)
    {
        var parts = PartsOf(n);
        switch (Session.UsePotion(PotionOf(n)))
        {
            case PotionUse.Running:
                return;
            case PotionUse.TooFewGems:
                RefusePotion(parts.Shake);
                return;
        }
        ShowPotionActive(parts.Image, parts.Cost);
        parts.Aura?.SetActive(true);
    }

    // a step of a running potion: its seconds left, or, when it has run out, its price again
    private void ShowPotionLeft(int n, bool ended)
    {
        if (ended)
        {
            ShowPotionReady(n);
            return;
        }
        if (PartsOf(n).Time is { } time)
        {
            time.text = NumberTexts.Tenth(PotionOf(n).Left);
        }
    }

    private void ShowPotionReady(int n)
    {
        var potion = PotionOf(n);
        if (n == 2)
        {
            potion2Power = 2f;
        }
        NumberTexts.PrepareTenths(potion.Duration);
        var parts = PartsOf(n);
        ShowPotionReady(parts.Image, parts.Cost, parts.Time, Session.PotionCost(potion));
        parts.Aura?.SetActive(false);
    }

    // a potion's price comes back at the end of every use, mostly the same as before: formatted once per price
    // (per thread: games on two threads must not show each other's)
    [ThreadStatic]
    private static ShownAmount shownPrice;

    private static string PriceText(float cost) => shownPrice.Text(cost, Amounts.Plain);

    // too few gems: no message, only the button's shake and a short "no"
    private void RefusePotion(UiShake? shake)
    {
        shake?.Shake();
        if (Context.Sound is { } sound)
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

    private void ShowPotionActive(UIImage? image, SceneObject? costObj)
    {
        if (image is not null)
        {
            image.color = Potion_Active_Color;
        }
        costObj?.SetActive(false);
        Context.View<CameraEffect>()?.ShakeEffect(0.2f);
        if (Context.Sound is { } sound)
        {
            // twice at once: the two overlap into a louder effect
            sound.PlayOneShot(sound.potionEffectSound, 0.8f);
            sound.PlayOneShot(sound.potionEffectSound, 0.8f);
        }
        Context.Money?.RefreshMoneys();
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

    // ------------------------------------------------------------------ damage numbers and hit sparks

    private HitEffects? hitEffects;

    private HitEffects Effects => hitEffects ??= new HitEffects(this);

    /// <summary>A number at the hit point: red and larger for a critical hit, blue and larger for a double one.</summary>
    public void CreateDamageText(Vector3 pos, float damage, bool isCri, bool isSkill) => Effects.CreateDamageText(pos, damage, isCri, isSkill);

    /// <summary>A spark where a hit lands, golden and larger for a critical one.</summary>
    public void CreateHitEffect(Vector3 pos, bool isCri) => Effects.CreateHitEffect(pos, isCri);

    /// <summary>Makes the damage numbers and the hit sparks that a wave can show at once, before the fight needs them.</summary>
    public void PrepareEffects() => Effects.PrepareEffects();

    private void PrepareDamageTexts() => Effects.PrepareDamageTexts();
}
