namespace Vexaldin.Game.Battle;

/// <summary>
/// Builds the battle part of the scene "Main": in the world the player with its weapon slots, the spawn points
/// of the enemy, the boss and the five allies, and the damage numbers; on the canvas the battle view with the
/// touch panel, captions, enemy name and bar, the limit timer, stage buttons, potion buttons, banners and the
/// first-run overlays. World layout: ground line at y = −2.2, the player left of centre, the enemy right of it.
/// </summary>
public static class BattleSceneBuilder
{
    /// <summary>Resource path of the player figure template.</summary>
    public const string Player_Path = "Player";

    public static readonly Vector3 PlayerSpot = new(-4.6f, -2.25f, 0f);
    public static readonly Vector3 EnemySpot = new(3.6f, -2.25f, 0f);
    public static readonly Vector3 BossSpot = new(3.9f, -2.3f, 0f);

    /// <summary>The ally slots around the player, slot 1 first.</summary>
    public static readonly Vector3[] AllySpots =
    {
        new(-2.3f, -2.45f, 0f),
        new(-7.0f, -2.45f, 0f),
        new(-1.2f, -1.35f, 0f),
        new(-7.9f, -1.35f, 0f),
        new(-3.2f, -0.9f, 0f),
    };

    // angles of attach points the figure does not have itself (slots 6 to 8 of the player's figure)
    private static readonly float[] ExtraSlotAngles = { 114f, 82f, 146f, 50f, 178f, 18f, 98f, 130f };

    private static readonly Color Ink = Color.FromHex("#F4EEDC");
    private static readonly Color Gold = Color.FromHex("#FFD35C");
    private static readonly Color Dim = new(0.02f, 0.03f, 0.06f, 0.6f);

    public static BattleView Build(Scene scene, SceneObject canvas, SceneObject camera)
    {
        camera.AddComponent<CameraEffect>();

        // ---------------------------------------------------------------- world
        var world = scene.Create("Battle");
        var player = CreatePlayer(scene, world);
        var enemyPos = scene.Create("EnemyPositions", world);
        enemyPos.LocalPosition = EnemySpot;
        var bossPos = scene.Create("BossPosition", world);
        bossPos.LocalPosition = BossSpot;
        var allyRoot = scene.Create("AllyPositions", world);
        var allySpots = new List<SceneObject?>();
        for (var i = 0; i < AllySpots.Length; i++)
        {
            var spot = scene.Create("AllyPosition" + (i + 1), allyRoot);
            spot.LocalPosition = AllySpots[i];
            allySpots.Add(spot);
        }
        var damageRoot = scene.Create("DamageTexts", world);
        var damageTemplate = CreateDamageTextTemplate(scene, damageRoot);
        // the hit sparks come from a pool; the potion auras wait, hidden, at the player's feet
        var effects = scene.Create("Effects", world);
        var pool = effects.AddComponent<ObjectPool>();
        var hitSpark = EffectCopy(scene, effects, "HitSpark");
        var criticalHit = EffectCopy(scene, effects, "CriticalHit");
        // beside the figure, not in it: while the home screen lifts the figure into the UI layer the auras stay in
        // the battle's, under the stage buttons the framed fight brings close, instead of across their captions
        var auras = scene.Create("PlayerAuras", world);
        auras.LocalPosition = player.Owner.LocalPosition;
        var aura1 = EffectCopy(scene, auras, "Potion1Aura");
        var aura2 = EffectCopy(scene, auras, "Potion2Aura");

        // ---------------------------------------------------------------- canvas
        var viewObj = scene.Create("BattleView", canvas);
        viewObj.AddComponent<RectTransform>().Stretch();
        var root = UiKit.Node(scene, viewObj, "RootView");
        var battle = viewObj.AddComponent<BattleView>();
        battle.rootView = root;
        battle.playerBehaviour = player;
        battle.enemyPositions = enemyPos;
        battle.bossPosition = bossPos;
        battle.allyPositions = allySpots;
        battle.damageTextRoot = damageRoot;
        battle.damageTextObj = damageTemplate;
        battle.effectPool = pool;
        battle.hitEffectObj = hitSpark;
        battle.criticalEffectObj = criticalHit;
        battle.potion1AuraObj = aura1;
        battle.potion2AuraObj = aura2;
        battle.normalNameColor = Ink;
        battle.bossNameColor = Color.FromHex("#FF7A5C");
        var keys = viewObj.AddComponent<BattleKeys>();
        keys.battleView = battle;

        // clicks anywhere on the battle that no element above takes are attacks
        var touch = UiKit.Node(scene, root, "TouchPanel");
        UiKit.Image(touch, null, Color.Clear);
        touch.AddComponent<TouchPanel>().player = player;
        keys.touchPanel = touch;

        BuildCaptions(scene, root, battle, out var pauseButton);
        BuildEnemyInfo(scene, root, battle);
        BuildStageButtons(scene, root, battle);
        (keys.potion1Button, keys.potion2Button) = BuildPotions(scene, root, battle);
        BuildBanners(scene, root, battle);
        BuildOverlays(scene, root, battle, pauseButton);
        return battle;
    }

    // ------------------------------------------------------------------ world parts

    private static PlayerBehaviour CreatePlayer(Scene scene, SceneObject world)
    {
        var template = Platform.HasCurrent ? Platform.Current.Resources.Load(Player_Path) : null;
        SceneObject figure;
        if (template is not null)
        {
            figure = Instantiation.Instantiate(template, null);
            scene.Add(figure, world);
        }
        else
        {
            // no figure in the content: the slots and the attack still work, nothing is drawn for the body
            figure = scene.Create("Player", world);
            figure.AddComponent<StateAnimator>();
        }
        figure.Name = "Player";
        figure.LocalPosition = PlayerSpot;
        var player = figure.GetComponent<PlayerBehaviour>() ?? figure.AddComponent<PlayerBehaviour>();
        // the home screen draws the figure in the UI layer through this group; in the battle it stays off
        var group = figure.GetComponent<SortingGroup>() ?? figure.AddComponent<SortingGroup>();
        group.sortingLayerName = HomeView.Battle_Layer;
        group.Enabled = false;
        // the figure's own attach points come first; slots it lacks get a second ring of the same fan
        SceneObject? extra = null;
        for (var i = 0; i < player.weaponRoots.Length; i++)
        {
            var slot = figure.FindDeep("WeaponRoot" + (i + 1));
            if (slot is null)
            {
                extra ??= figure.FindChild("WeaponSlots") ?? scene.Create("WeaponSlots", figure);
                slot = scene.Create("WeaponRoot" + (i + 1), extra);
                var deg = ExtraSlotAngles[i % ExtraSlotAngles.Length];
                var a = deg * MathF.PI / 180f;
                slot.LocalPosition = new Vector3(-0.5f + 0.95f * MathF.Cos(a), 1.25f + 0.95f * MathF.Sin(a), 0f);
                slot.LocalRotation = deg;
            }
            player.weaponRoots[i] = slot;
        }
        return player;
    }

    /// <summary>An inactive copy of the effect "Effects/{name}" under <paramref name="parent"/>, or null without the content.</summary>
    private static SceneObject? EffectCopy(Scene scene, SceneObject parent, string name)
    {
        var template = Platform.HasCurrent ? Platform.Current.Resources.Load("Effects/" + name) : null;
        if (template is null)
        {
            return null;
        }
        var copy = Instantiation.Instantiate(template, null);
        copy.SetActive(false);
        scene.Add(copy, parent);
        copy.LocalPosition = Vector3.Zero;
        return copy;
    }

    private static SceneObject CreateDamageTextTemplate(Scene scene, SceneObject root)
    {
        var template = scene.Create("DamageText", root);
        template.AddComponent<FloatingText>();
        var textObj = scene.Create("Text", template);
        var text = textObj.AddComponent<WorldText>();
        text.fontSize = 38;
        text.outline = 3f;
        text.color = Color.FromHex("#FFF6E0");
        text.boxSize = new Vector2(360, 70);
        text.sortingLayerName = "Effect";
        text.sortingOrder = 500;
        template.SetActive(false);
        return template;
    }

    // ------------------------------------------------------------------ canvas parts

    private static void BuildCaptions(Scene scene, SceneObject root, BattleView battle, out UIButton pauseButton)
    {
        var bar = UiKit.Box(scene, root, "StageInfo", UiKit.TopLeft, new Vector2(14, 12), new Vector2(330, 76));
        UiKit.Image(bar, UiSkin.Rounded("#1A2034", "#141A2B", "#3E4A6C", 16, 2), Color.White.WithAlpha(0.82f));
        var stage = UiKit.Box(scene, bar, "TextStage", UiKit.TopLeft, new Vector2(74, 6), new Vector2(250, 38));
        battle.stageText = UiKit.Text(stage, "", 28, Gold, TextAlign.MiddleLeft, 2f);
        var wave = UiKit.Box(scene, bar, "TextWave", UiKit.TopLeft, new Vector2(74, 40), new Vector2(250, 30));
        battle.waveText = UiKit.Text(wave, "", 22, Ink, TextAlign.MiddleLeft, 1.5f);

        var pause = UiKit.Button(scene, bar, "ButtonPause", "", "btn_common_n", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(58, 58), 26);
        pause.Owner.Rect().pivot = new Vector2(0, 0.5f);
        for (var i = 0; i < 2; i++)
        {
            var stroke = UiKit.Box(scene, pause.Owner, "Bar" + (i + 1), UiKit.Center, new Vector2(i == 0 ? -8 : 8, 0), new Vector2(9, 26));
            UiKit.Image(stroke, null, Ink).raycastTarget = false;
        }
        pauseButton = pause;
    }

    private static void BuildEnemyInfo(Scene scene, SceneObject root, BattleView battle)
    {
        var info = UiKit.Box(scene, root, "EnemyInfo", UiKit.TopLeft, new Vector2(700, 58), new Vector2(340, 130));
        info.Rect().pivot = UiKit.TopLeft;
        var name = UiKit.Box(scene, info, "TextEnemyName", UiKit.Top, Vector2.Zero, new Vector2(340, 36));
        battle.enemyNameText = UiKit.Text(name, "", 28, Ink, TextAlign.MiddleCenter, 2.5f);
        battle.enemyNameText.wrap = false;

        var back = UiKit.Box(scene, info, "EnemyHpBarBack", UiKit.Top, new Vector2(0, 40), new Vector2(340, 30));
        battle.enemyHpBarBack = back;
        UiKit.Image(back, UiSkin.Rounded("#241622", "#17101A", "#0B0709", 10, 3), Color.White);
        var fillArea = UiKit.Node(scene, back, "FillArea", 4);
        var fill = scene.Create("EnemyHpBar", fillArea);
        fill.AddComponent<RectTransform>().Stretch();
        fill.Rect().pivot = new Vector2(0f, 0.5f);
        UiKit.Image(fill, UiSkin.Rounded("#FF6B5C", "#B8262A", "#6E1518", 7, 1), Color.White);
        battle.enemyHpBar = fill;
        var hp = UiKit.Node(scene, back, "TextEnemyHp");
        battle.enemyHpText = UiKit.Text(hp, "", 20, Color.White, TextAlign.MiddleCenter, 2f);

        var limit = UiKit.Box(scene, info, "LimitTime", UiKit.Top, new Vector2(0, 80), new Vector2(230, 44));
        UiKit.Image(limit, UiSkin.Rounded("#4A2430", "#2E141C", "#D8A14A", 14, 2), Color.White);
        var label = UiKit.Box(scene, limit, "TextLimitLabel", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(120, 36));
        label.Rect().pivot = new Vector2(0, 0.5f);
        UiKit.Text(label, "TimeLimit", 20, Ink, TextAlign.MiddleLeft, 1.5f).wrap = false;
        var time = UiKit.Box(scene, limit, "TextLimitTime", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(90, 38));
        time.Rect().pivot = new Vector2(1, 0.5f);
        battle.limitTimeText = UiKit.Text(time, "15.0", 28, Gold, TextAlign.MiddleRight, 2f);
        battle.limitTimeObj = limit;
        limit.SetActive(false);

        var retry = UiKit.Button(scene, root, "ButtonBossRetry", "BossRetry", "btn_brown_f", UiKit.TopLeft, new Vector2(760, 196), new Vector2(220, 64), 26);
        retry.OnClick(battle, static b => b.ButtonBossRetry());
        // held back while the "time over" banner shows, then it pops in
        retry.Owner.AddComponent<CanvasGroup>();
        PopupMotion.AddTo(retry.Owner);
        battle.bossRetryButtonObj = retry.Owner;
        retry.Owner.SetActive(false);
    }

    private static void BuildStageButtons(Scene scene, SceneObject root, BattleView battle)
    {
        var leftBottom = new Vector2(0, 1);
        // stage select opens its screen; the screen itself wires these buttons
        var normal = UiKit.Button(scene, root, "ButtonStageSelect", "StageSelect", "btn_green_f", leftBottom, new Vector2(16, -150), new Vector2(128, 58), 24);
        var boss = UiKit.Button(scene, root, "ButtonBossStageSelect", "CaptureStageSelect", "btn_brown_f", leftBottom, new Vector2(152, -150), new Vector2(150, 58), 22);
        var giveUp = UiKit.Button(scene, root, "ButtonGiveUp", "GiveUp", "btn_common_n", leftBottom, new Vector2(16, -150), new Vector2(150, 58), 24);
        giveUp.OnClick(battle, static b => b.OnGiveUp());
        battle.stageSelectButtonObj = normal.Owner;
        battle.bossStageSelectButtonObj = boss.Owner;
        battle.giveupButtonObj = giveUp.Owner;
        giveUp.Owner.SetActive(false);
    }

    private static (UIButton, UIButton) BuildPotions(Scene scene, SceneObject root, BattleView battle)
    {
        var p1 = Potion(scene, root, "ButtonPotion1", "Potion1", new Vector2(16, -16), "#FFB347", "#E0672B");
        p1.Button.OnClick(battle, static b => b.ButtonUsePotion1());
        battle.potion1Image = p1.Image;
        battle.potion1TimeText = p1.Time;
        battle.potion1CostObj = p1.Cost;
        battle.potion1Effect1 = p1.Effect;
        battle.potion1Shake = p1.Button.Owner.AddComponent<UiShake>();
        p1.Price.price = () => battle.Session.PotionCost(battle.Session.Potion1);

        var p2 = Potion(scene, root, "ButtonPotion2", "Potion2", new Vector2(138, -16), "#FF6B8B", "#B8264F");
        p2.Button.OnClick(battle, static b => b.ButtonUsePotion2());
        battle.potion2Image = p2.Image;
        battle.potion2TimeText = p2.Time;
        battle.potion2CostObj = p2.Cost;
        battle.potion2Effect1 = p2.Effect;
        battle.potion2Shake = p2.Button.Owner.AddComponent<UiShake>();
        p2.Price.price = () => battle.Session.PotionCost(battle.Session.Potion2);
        return (p1.Button, p2.Button);
    }

    private static (UIButton Button, UIImage Image, UIText Time, SceneObject Cost, SceneObject Effect, PriceText Price) Potion(
        Scene scene, SceneObject root, string name, string caption, Vector2 at, string light, string dark)
    {
        var o = UiKit.Box(scene, root, name, new Vector2(0, 1), at, new Vector2(112, 124));
        UiKit.Image(o, UiSkin.Rounded("#2A3350", "#1E2439", "#55648C", 16, 2), Color.White.WithAlpha(0.9f));
        var button = o.AddComponent<UIButton>();
        var iconObj = UiKit.Box(scene, o, "Image", UiKit.Top, new Vector2(0, 8), new Vector2(72, 72));
        var icon = UiKit.Image(iconObj, UiSkin.FromAtlas(caption) ?? UiSkin.Disc(light, dark, "#3A1A10"), Color.White, ImageType.Simple);
        icon.raycastTarget = false;
        var effect = UiKit.Node(scene, iconObj, "Effect1");
        // a margin on both sides of the panel; a long translation shrinks instead of touching the edges
        var label = UiKit.Box(scene, o, "TextName", UiKit.Top, new Vector2(0, 80), new Vector2(98, 18));
        var nameText = UiKit.Text(label, caption, 15, Ink, TextAlign.MiddleCenter, 1.5f);
        nameText.wrap = false;
        nameText.minFontSize = 11;
        var time = UiKit.Box(scene, iconObj, "TextTime", UiKit.Center, Vector2.Zero, new Vector2(80, 40));
        var timeText = UiKit.Text(time, "", 26, Color.White, TextAlign.MiddleCenter, 2.5f);
        timeText.wrap = false;
        var cost = UiKit.Box(scene, o, "Cost", UiKit.Bottom, new Vector2(0, -4), new Vector2(100, 24));
        var gem = UiKit.Box(scene, cost, "IconGem", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(22, 22));
        gem.Rect().pivot = new Vector2(0, 0.5f);
        UiKit.Image(gem, UiSkin.FromAtlas("Gem") ?? UiSkin.Disc("#7FE7FF", "#2A8FD6", "#10385C"), Color.White, ImageType.Simple).raycastTarget = false;
        var price = UiKit.Box(scene, cost, "Text", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(62, 24));
        price.Rect().pivot = new Vector2(1, 0.5f);
        var priceText = UiKit.Text(price, "10", 20, Gold, TextAlign.MiddleRight, 1.5f);
        priceText.wrap = false;
        // gold while the gems pay for it, grey while they do not, as the price buttons of the panels
        var tint = price.AddComponent<PriceText>();
        tint.text = priceText;
        tint.affordableColor = Gold;
        tint.shortColor = UiSkin.InkDim;
        return (button, icon, timeText, cost, effect, tint);
    }

    private static void BuildBanners(Scene scene, SceneObject root, BattleView battle)
    {
        battle.goObj = Banner(scene, root, "Go", "BattleGo", "#FFE27A", "Banner_Go");
        battle.clearObj = Banner(scene, root, "Clear", "StageClear", "#9BE58A", "Banner_Clear", "Banner_BossClear");
        battle.loseObj = Banner(scene, root, "Lose", "StageFailed", "#FF8A7A", "Banner_Lose");
        battle.timeOverObj = Banner(scene, root, "TimeOver", "TimeOver", "#FFB86B", "Banner_Lose");
        battle.clearArtObj = battle.clearObj.FindChild("Banner_Clear");
        battle.bossClearArtObj = battle.clearObj.FindChild("Banner_BossClear");
    }

    /// <summary>
    /// A banner: the ribbon art of the content (one child per art, named after it; the caption rides on each,
    /// so it pops in with the ribbon), or a plain strip when the content has none.
    /// </summary>
    private static SceneObject Banner(Scene scene, SceneObject root, string name, string uid, string color, params string[] arts)
    {
        var o = UiKit.Box(scene, root, name, UiKit.Center, new Vector2(0, -60), new Vector2(1280, 130));
        var drawn = 0;
        foreach (var art in arts)
        {
            var template = Platform.HasCurrent ? Platform.Current.Resources.Load("Effects/" + art) : null;
            if (template is null)
            {
                continue;
            }
            var ribbon = Instantiation.Instantiate(template, null);
            ribbon.Name = art;
            ribbon.SetActive(drawn == 0); // the first art shows unless the battle picks another
            scene.Add(ribbon, o);
            var rt = ribbon.Rect();
            rt.anchoredPosition = Vector2.Zero;
            // the caption sits on the ribbon's band, a little above its middle
            var caption = UiKit.Label(scene, ribbon, "Text", uid, 58, Color.White, TextAlign.MiddleCenter, 0, 5f);
            caption.outlineColor = new Color(0.16f, 0.09f, 0.05f, 0.95f);
            caption.wrap = false;
            caption.Owner.Rect().Place(UiKit.Center, new Vector2(0, rt.sizeDelta.Y * 0.04f), new Vector2(rt.sizeDelta.X * 0.8f, 90));
            drawn++;
        }
        if (drawn == 0)
        {
            var strip = UiKit.Image(o, null, new Color(0.03f, 0.04f, 0.08f, 0.72f));
            strip.raycastTarget = false;
            var line1 = UiKit.Box(scene, o, "LineTop", UiKit.Top, Vector2.Zero, new Vector2(1280, 4));
            UiKit.Image(line1, null, Color.FromHex(color).WithAlpha(0.8f)).raycastTarget = false;
            var line2 = UiKit.Box(scene, o, "LineBottom", UiKit.Bottom, Vector2.Zero, new Vector2(1280, 4));
            UiKit.Image(line2, null, Color.FromHex(color).WithAlpha(0.8f)).raycastTarget = false;
            UiKit.Label(scene, o, "Text", uid, 64, Color.FromHex(color), TextAlign.MiddleCenter, 0, 4f);
        }
        o.SetActive(false);
        return o;
    }

    /// <summary>Sorting order of the battle's overlays that must cover the side panels and the bar too.</summary>
    public const int Modal_Order = 10;

    // pause, tutorial and the first-run language choice cover everything but the popups
    private static void Modal(SceneObject overlay)
    {
        var c = overlay.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = Modal_Order;
    }

    private static void BuildOverlays(Scene scene, SceneObject root, BattleView battle, UIButton pause)
    {
        // the pause screen covers the whole battle, buttons included, until Continue
        var overlay = UiKit.Node(scene, root, "PauseView");
        Modal(overlay);
        UiKit.Image(overlay, null, Dim);
        UiKit.Label(scene, overlay, "TextPause", "Pause", 56, Ink, TextAlign.MiddleCenter, 0, 3f).Owner.Rect()
            .Place(UiKit.Center, new Vector2(0, -70), new Vector2(700, 90));
        var cont = UiKit.Button(scene, overlay, "ButtonContinue", "Continue", "btn_green_f", UiKit.Center, new Vector2(0, 40), new Vector2(260, 84), 32);
        overlay.SetActive(false);
        pause.OnClick(battle, static b => b.ButtonPuase()).OnClick(overlay, static o => o.SetActive(true));
        cont.OnClick(battle, static b => b.ButtonContinue()).OnClick(overlay, static o => o.SetActive(false));

        var loading = UiKit.Node(scene, root, "Loading");
        UiKit.Image(loading, null, new Color(0.02f, 0.03f, 0.06f, 0.85f));
        UiKit.Label(scene, loading, "Text", "Loading", 36, Ink, TextAlign.MiddleCenter, 0, 2f);
        loading.SetActive(false);
        battle.loadingObj = loading;

        // the whole screen is the tutorial's button: the first tap ends it
        var tutorial = UiKit.Node(scene, root, "Tutorial");
        Modal(tutorial);
        UiKit.Image(tutorial, null, new Color(0.02f, 0.03f, 0.06f, 0.45f));
        tutorial.AddComponent<UIButton>().OnClick(battle, static b => b.ButtonTutorialEnd());
        var bubble = UiKit.Box(scene, tutorial, "Message", UiKit.Center, new Vector2(120, -40), new Vector2(640, 110));
        UiKit.Image(bubble, UiSkin.PopupFrame, Color.White).raycastTarget = false;
        UiKit.Label(scene, bubble, "Text", "TutorialMessage", 32, Ink, TextAlign.MiddleCenter, 16, 2f);
        // a hand tapping the battle; the fingertip (the sprite's upper left) is on the spot it taps
        var spot = new Vector2(260, 80);
        var ring = UiKit.Box(scene, tutorial, "TapRing", UiKit.Center, spot, new Vector2(96, 96));
        var ringImage = UiKit.Image(ring, UiSkin.FromAtlas("TapRing") ?? UiSkin.Disc("#FFF3A0", "#FFF3A0", "#1C1420"), Color.White, ImageType.Simple);
        ringImage.raycastTarget = false;
        var hand = UiKit.Box(scene, tutorial, "Pointer", UiKit.Center, spot + new Vector2(42, 66), new Vector2(120, 120));
        UiKit.Image(hand, UiSkin.FromAtlas("Pointer") ?? UiSkin.Disc("#FFFFFF", "#D8D8D8", "#3A3A3A"), Color.White, ImageType.Simple).raycastTarget = false;
        hand.AddComponent<TapPointer>().ring = ringImage;
        tutorial.SetActive(false);
        battle.tutorialObj = tutorial;

        var language = UiKit.Node(scene, root, "LanguageView");
        Modal(language);
        UiKit.Image(language, null, new Color(0.02f, 0.03f, 0.06f, 0.8f));
        var panel = UiKit.Box(scene, language, "Panel", UiKit.Center, Vector2.Zero, new Vector2(620, 470));
        UiKit.Image(panel, UiSkin.PopupFrame, Color.White);
        UiKit.Label(scene, panel, "TextTitle", LocalizationUids.LanguageSelectAll, 26, Gold, TextAlign.MiddleCenter, 0, 2f).Owner.Rect()
            .Place(UiKit.Top, new Vector2(0, 26), new Vector2(560, 110));
        var choices = new (string Name, string Uid, SystemLanguage Language)[]
        {
            ("ButtonKorean", "LanguageKorean", SystemLanguage.Korean),
            ("ButtonEnglish", "LanguageEnglish", SystemLanguage.English),
            ("ButtonJapanese", "LanguageJapanese", SystemLanguage.Japanese),
        };
        for (var i = 0; i < choices.Length; i++)
        {
            var (bname, uid, lang) = choices[i];
            var b = UiKit.Button(scene, panel, bname, uid, "btn_green_f", UiKit.Top, new Vector2(0, 150 + i * 92), new Vector2(340, 76), 30);
            b.OnClick(battle, static (v, n) => v.ButtonSetLanguage(n), (int)lang);
        }
        language.SetActive(false);
        battle.languageView = language;
    }
}
