using System.Numerics;
using System.Globalization;
using Vexaldin.Engine;
using Vexaldin.Engine.Animation;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Battle;

/// <summary>
/// The real scene "Main" on a manual clock with small stand-in templates (one enemy per map whose death takes
/// 0.3 s, three on map <see cref="Many_Enemies_Map"/>; bosses with a skeletal idle; weapons; allies; a player
/// figure with its idle and four 0.5 s attack states), so the battle runs headless exactly as in the game.
/// </summary>
internal sealed class BattleBed : IDisposable
{
    public const float Die_Length = 0.3f;
    public const float Attack_Length = 0.5f;
    public const int Many_Enemies_Map = 5;

    public BattleBed(int seed = 7, bool firstRun = false, Action<UserInfoDataBase>? profile = null, Action<Platform>? platform = null)
    {
        Clock = new ManualClock();
        Platform = new Platform(Clock, new PreferenceStore(), seed: seed);
        platform?.Invoke(Platform);
        SortingLayers.Define(GameApp.Layers);
        RegisterContent(Platform.Resources);
        Platform.Scenes.Register(MainScene.Name, MainScene.Build);
        Scene = Platform.Scenes.LoadNow(MainScene.Name);
        // the records are loaded by now (start-up's first step); the battle starts a frame later
        if (!firstRun)
        {
            User.tutorialClear = true;
            User.languageSelectClear = true;
            View.languageView?.SetActive(false);
        }
        profile?.Invoke(User);
        View.RefreshAllStats();
    }

    public ManualClock Clock { get; }

    public Platform Platform { get; }

    public Scene Scene { get; }

    public BattleView View => GameContext.Of(Scene).Battle!;

    public PlayerBehaviour Player => View.playerBehaviour!;

    public static UserInfoDataBase User => UserDataBase<UserInfoDataBase>.Inst;

    public static UserBattleDataBase Progress => UserDataBase<UserBattleDataBase>.Inst;

    /// <summary>One frame of one fixed step (0.02 s).</summary>
    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            Clock.Advance(0.02);
            Platform.RunFrame(0.02);
        }
    }

    /// <summary>Game time in frames of 1/30 s, as the hosts run it.</summary>
    public void Seconds(double seconds)
    {
        var frames = (int)Math.Round(seconds * 30);
        for (var i = 0; i < frames; i++)
        {
            Clock.Advance(1.0 / 30);
            Platform.RunFrame(1.0 / 30);
        }
    }

    /// <summary>Runs until the battle is in Play with a live enemy (at most a few seconds).</summary>
    public void UntilPlaying(double limit = 5)
    {
        for (var t = 0.0; t < limit; t += 0.02)
        {
            if (View.curBattleStateType == BattleStateType.Play && View.curEnemy is { } e && !e.IsDie())
            {
                return;
            }
            Step();
        }
        throw new InvalidOperationException($"the battle did not start playing (state {View.curBattleStateType})");
    }

    /// <summary>Kills the current enemy at once and runs until its death animation has decided the fight.</summary>
    public void KillEnemy()
    {
        var enemy = View.curEnemy ?? throw new InvalidOperationException("no enemy");
        enemy.OnTakeDamage(enemy.hp + 1f, false, false);
        for (var t = 0.0; t < 2 && View.curBattleStateType != BattleStateType.End; t += 0.02)
        {
            Step();
        }
    }

    /// <summary>Stage select picks boss stage <paramref name="stage"/> (the fight is dropped and the stage starts).</summary>
    public void ChooseBossStage(int stage)
    {
        View.curBattleMode = BattleModeType.Boss;
        Progress.lateSelectBossStageNum = stage;
        View.OnStageChange();
    }

    /// <summary>In a boss stage: wins the timed waves at once and runs until the boss fights.</summary>
    public void ToTheBoss()
    {
        View.curWaveNum = View.captureLastWaveNum - 1;
        KillEnemy();
        UntilPlaying();
    }

    /// <summary>A profile that owns monster 1 at level 1 and has it in slot 1.</summary>
    public static void WithMonsterOne(UserInfoDataBase u)
    {
        u.monsterUpgradeLevels.Add(new UserInfoDataBase.UpgradeLevelData(1, 1, 0));
        u.equipedMonsterIdxs[0] = 1;
    }

    /// <summary>The damage numbers now on screen: text and colour.</summary>
    public List<(string Text, Color Color)> DamageNumbers()
    {
        var list = new List<(string, Color)>();
        foreach (var o in View.damageTextRoot!.Children)
        {
            if (o.ActiveSelf && !o.IsDestroyed && o.GetComponentInChildren<WorldText>() is { } t)
            {
                list.Add((t.text, t.color));
            }
        }
        return list;
    }

    public List<(SceneObject Obj, string Text, Color Color)> DamageNumberObjects()
    {
        var list = new List<(SceneObject, string, Color)>();
        foreach (var o in View.damageTextRoot!.Children)
        {
            if (o.ActiveSelf && !o.IsDestroyed && o.GetComponentInChildren<WorldText>() is { } t)
            {
                list.Add((o, t.text, t.color));
            }
        }
        return list;
    }

    public void Dispose()
    {
        Platform.Dispose();
    }

    // ------------------------------------------------------------------ stand-in content

    private static void RegisterContent(Engine.Resources.ResourceRegistry res)
    {
        res.Register(BattleSceneBuilder.Player_Path, PlayerFigure());
        res.RegisterFactory("Maps/", path =>
        {
            var map = new SceneObject(path["Maps/".Length..]);
            map.AddComponent<MapMark>();
            return map;
        });
        res.RegisterFactory("Enemys/", path => Enemy(path), folder =>
        {
            var map = folder.TrimEnd('/')["Enemys/".Length..];
            if (!int.TryParse(map, NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m is < 1 or > 17)
            {
                return Array.Empty<string>();
            }
            var count = m == Many_Enemies_Map ? 3 : 1;
            return Enumerable.Range(1, count).Select(i => folder.TrimEnd('/') + "/" + i.ToString(CultureInfo.InvariantCulture));
        });
        res.RegisterFactory("Bosss/", path => Boss(int.Parse(path["Bosss/".Length..], CultureInfo.InvariantCulture)));
        res.RegisterFactory("Allys/", path => Ally(int.Parse(path["Allys/".Length..], CultureInfo.InvariantCulture)));
        res.RegisterFactory("Weapons/", path => Weapon(path["Weapons/".Length..]));
    }

    private static SceneObject PlayerFigure()
    {
        var root = new SceneObject("Player");
        var anim = root.AddComponent<StateAnimator>();
        anim.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        foreach (var name in new[] { "Attack1", "Attack2", "Attack3", "Attack4" })
        {
            anim.AddState(name, new AnimationClip(name, Attack_Length).WithEvent(Attack_Length, "OnAttackEnd"), next: "Idle");
        }
        anim.AddState("Die", new AnimationClip("Die", 1f));
        anim.defaultState = "Idle";
        return root;
    }

    private static SceneObject Enemy(string path)
    {
        var root = new SceneObject(path[(path.LastIndexOf('/') + 1)..]);
        var centre = new SceneObject("Center");
        centre.SetParent(root);
        centre.LocalPosition = new Vector3(0, 1.4f, 0);
        var anim = root.AddComponent<StateAnimator>();
        anim.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        anim.AddState("Damage", new AnimationClip("Damage", 0.2f), next: "Idle");
        anim.AddState("Die", new AnimationClip("Die", Die_Length).WithEvent(Die_Length, "OnDieEnd"));
        anim.defaultState = "Idle";
        var e = root.AddComponent<EnemyBehaviour>();
        e.displayName = "Slime";
        e.centerTrans = centre;
        return root;
    }

    private static SceneObject Boss(int n)
    {
        var root = new SceneObject(n.ToString(CultureInfo.InvariantCulture));
        var centre = new SceneObject("Center");
        centre.SetParent(root);
        centre.LocalPosition = new Vector3(0, 2f, 0);
        var skel = root.AddComponent<SkeletonAnimation>();
        skel.AddAnimation(new AnimationClip("Idle", 1f, loop: true));
        skel.AddAnimation(new AnimationClip("Damage", 0.3f));
        skel.AddAnimation(new AnimationClip("Attack", 0.6f));
        skel.AddAnimation(new AnimationClip("Skill", 0.8f));
        var anim = root.AddComponent<StateAnimator>();
        anim.AddState("Die", new AnimationClip("Die", Die_Length).WithEvent(Die_Length, "OnDieEnd"));
        var e = root.AddComponent<EnemyBehaviour>();
        e.idx = n;
        e.displayName = "Golem";
        e.centerTrans = centre;
        return root;
    }

    private static SceneObject Ally(int n)
    {
        var boss = Boss(n);
        boss.GetComponent<EnemyBehaviour>()!.ChangeEnemyToAlly();
        return boss;
    }

    private static SceneObject Weapon(string name)
    {
        var root = new SceneObject(name);
        var art = new SceneObject("Sprite");
        art.SetParent(root);
        art.AddComponent<SpriteRenderer>().sprite = new Sprite(new Texture(8, 32), pixelsPerUnit: 32);
        var anim = root.AddComponent<StateAnimator>();
        anim.AddState("Idle", new AnimationClip("Idle", 1f, loop: true));
        anim.AddState("Inactive", new AnimationClip("Inactive", 0.4f), next: "Idle");
        anim.defaultState = "Idle";
        root.AddComponent<WeaponBehavior>();
        return root;
    }
}

/// <summary>Marks the stand-in maps, so a test can count the maps in the scene.</summary>
internal sealed class MapMark : Component
{
}
