using System.Globalization;

namespace Vexaldin.Game.Battle;

/// <summary>
/// The battle on screen. It runs for as long as the game runs, stage after stage, in normal mode (waves of one
/// enemy, a timed field boss last) or boss mode (three timed waves, then the stage's timed boss). The rules (mode,
/// stage, wave, state, the limit, the potions, rewards) are the <see cref="Session"/>'s; this view runs the
/// sequences that start a battle and follow a decided fight, spawns the map and each wave's enemy, shows the
/// captions, banners, limit and potions, and keeps the ally monsters.
/// </summary>
public sealed partial class BattleView : BaseViewStatic<BattleView>, ILateStart
{
    /// <summary>The battle's rules; the fields below that hold its state read and write it.</summary>
    public BattleSession Session { get; }

    public BattleView()
    {
        Session = new BattleSession(() => Context.Profile, () => Context.Progress);
    }

    public BattleStateType curBattleStateType { get => Session.State; set => Session.State = value; }
    public PlayerBehaviour? playerBehaviour;
    public EnemyBehaviour? curEnemy;
    public SceneObject? enemyPositions;
    public SceneObject? bossPosition;
    public SceneObject? enemyHpBar;
    /// <summary>The bar's frame with its fill and text: shown only while there is an enemy to measure.</summary>
    public SceneObject? enemyHpBarBack;
    public UIText? enemyHpText;
    public UIText? enemyNameText;
    public SceneObject? limitTimeObj;
    public UIText? limitTimeText;
    public SceneObject? bossRetryButtonObj;
    public SceneObject? damageTextRoot;
    public SceneObject? damageTextObj;
    public UIImage? potion1Image;
    public UIText? potion1TimeText;
    public SceneObject? potion1CostObj;
    public SceneObject? potion1Effect1;
    public UIImage? potion2Image;
    public UIText? potion2TimeText;
    public SceneObject? potion2CostObj;
    public SceneObject? potion2Effect1;
    public UIText? stageText;
    public UIText? waveText;
    public SceneObject? loadingObj;
    public SceneObject? goObj;
    public SceneObject? clearObj;
    public SceneObject? loseObj;
    public SceneObject? tutorialObj;
    public int curStageNum { get => Session.StageNum; set => Session.StageNum = value; }
    public int normalLastWaveNum { get => Session.NormalLastWaveNum; set => Session.NormalLastWaveNum = value; }
    public int captureLastWaveNum { get => Session.CaptureLastWaveNum; set => Session.CaptureLastWaveNum = value; }
    public int curWaveNum { get => Session.WaveNum; set => Session.WaveNum = value; }
    public Dictionary<StatType, float> curStats { get => Session.Stats; set => Session.Stats = value; }
    public BattleModeType curBattleMode { get => Session.Mode; set => Session.Mode = value; }
    public SceneObject? curMapObj;
    public List<SceneObject?> curAllyList = new();
    public List<SceneObject?> allyPositions = new();
    private SceneObject? tempBoss;
    public SceneObject? stageSelectButtonObj;
    public SceneObject? bossStageSelectButtonObj;
    public SceneObject? giveupButtonObj;
    public SceneObject? languageView;
    public Color normalNameColor = Color.White;
    public Color bossNameColor = Color.FromHex("#FF6A5A");
    public bool usePotion1 { get => Session.Potion1.Active; set => Session.Potion1.Active = value; }
    public float potionCoolTime1 { get => Session.Potion1.Duration; set => Session.Potion1.Duration = value; }
    public float curPotionCoolTime1 { get => Session.Potion1.Left; set => Session.Potion1.Left = value; }
    public bool usePotion2 { get => Session.Potion2.Active; set => Session.Potion2.Active = value; }
    public float potionCoolTime2 { get => Session.Potion2.Duration; set => Session.Potion2.Duration = value; }
    public float curPotionCoolTime2 { get => Session.Potion2.Left; set => Session.Potion2.Left = value; }
    public float potion2Power = 2f;

    private static readonly WaitSeconds Wait01 = Wait.Seconds(0.1f);
    private static readonly WaitSeconds Wait02 = Wait.Seconds(0.2f);
    private static readonly WaitSeconds Wait1 = Wait.Seconds(1f);
    private static readonly WaitSeconds WaitTimeOver = Wait.Seconds(TimeOverSeconds);

    /// <summary>How long the "time over" banner shows before the retry button comes.</summary>
    public const float TimeOverSeconds = 1.2f;

    /// <summary>The banner shown when a field boss runs out of time (scene setting).</summary>
    public SceneObject? timeOverObj;

    private UserInfoDataBase User => Context.Profile;

    /// <summary>A stat of the battle's table (0 when the table lacks it).</summary>
    public float GetStat(StatType stat) => Session.GetStat(stat);

    /// <summary>The field boss of this normal stage ran out of time: the stage loops without it until a retry.</summary>
    public bool CurBossFailed => Session.BossFailed;

    public bool IsLimitBattle => Session.IsLimitBattle;

    public float LimitTime => Session.LimitTime;

    public SceneObject? TempBoss => tempBoss;

    // ------------------------------------------------------------------ start

    public void LateStart()
    {
        RefreshAllStats();
        ClearBattleView();
        playerBehaviour?.RefreshWeapons();
        curAllyList.Clear();
        for (var i = 0; i < 5; i++)
        {
            curAllyList.Add(null);
        }
        if (!User.languageSelectClear)
        {
            languageView?.SetActive(true);
        }
    }

    /// <summary>Starts a battle in the current mode at the last selected stage (running sequences go on).</summary>
    public void OnPlayBattle()
    {
        Open();
        Session.Start();
        // the banners of a dropped sequence go with it
        goObj?.SetActive(false);
        clearObj?.SetActive(false);
        loseObj?.SetActive(false);
        StartSequence(BattleStartSequence());
    }

    private IEnumerator BattleStartSequence()
    {
        var num = Session.BattleNum;
        loadingObj?.SetActive(true);
        yield return Wait01;
        if (Dropped(num))
        {
            yield break;
        }
        yield return RunAndWait(CreateStage(true));
        if (Dropped(num))
        {
            yield break;
        }
        RefreshEnemyInfo();
        playerBehaviour?.InitBattleState();
        // while the loading cover shows: what the fight will throw and show, made before it starts
        PrepareEffects();
        playerBehaviour?.PrepareCopies();
        yield return Wait01;
        if (Dropped(num))
        {
            yield break;
        }
        loadingObj?.SetActive(false);
        PlayBattleBgm();
        if (!User.tutorialClear)
        {
            tutorialObj?.SetActive(true);
            while (!User.tutorialClear)
            {
                yield return Wait.NextFrame;
                if (Dropped(num))
                {
                    yield break;
                }
            }
            tutorialObj?.SetActive(false);
            goObj?.SetActive(true);
            yield return Wait1;
            if (Dropped(num))
            {
                yield break;
            }
            goObj?.SetActive(false);
        }
        if (curBattleMode == BattleModeType.Boss)
        {
            goObj?.SetActive(true);
            yield return Wait1;
            if (Dropped(num))
            {
                yield break;
            }
            goObj?.SetActive(false);
        }
        PlayUnlessPaused();
    }

    /// <summary>A newer battle has started since the sequence that holds <paramref name="num"/> began.</summary>
    private bool Dropped(int num) => Session.Dropped(num);

    private void PlayUnlessPaused() => Session.PlayUnlessPaused();

    /// <summary>The music of the current mode (a clip already playing keeps playing).</summary>
    public void PlayBattleBgm()
    {
        if (Context.Sound is { } sound)
        {
            sound.PlayBgm(curBattleMode == BattleModeType.Boss ? sound.bossBattleBgm : sound.normalBattleBgm, 0.3f);
        }
    }

    /// <summary>
    /// Runs a routine as its own sequence and waits for it; like any awaited routine, the caller goes on no
    /// earlier than the next frame tick even when the routine ran through at once.
    /// </summary>
    private IEnumerator RunAndWait(IEnumerator routine)
    {
        var s = StartSequence(routine);
        if (s.IsDone)
        {
            yield return Wait.NextFrame;
        }
        else
        {
            yield return s;
        }
    }

    // ------------------------------------------------------------------ building a wave

    /// <summary>Prepares wave <see cref="curWaveNum"/> of stage <see cref="curStageNum"/>; waits only to show loading.</summary>
    private IEnumerator CreateStage(bool isStart)
    {
        var num = Session.BattleNum;
        RefreshAllStats();
        CreateAllys();
        DestroyCurrentEnemy();
        var rules = Context.Rules!;
        var mapIdx = Session.MapIdx;
        if (Session.IsBossMode)
        {
            bossRetryButtonObj?.SetActive(false);
            if (!rules.LoadedMapEnemys(mapIdx))
            {
                if (!isStart)
                {
                    loadingObj?.SetActive(true);
                    yield return Wait.NextFrame;
                    if (Dropped(num))
                    {
                        yield break;
                    }
                }
                LoadMapEnemys(mapIdx);
            }
            if (!SceneObject.Alive(tempBoss))
            {
                if (!isStart)
                {
                    loadingObj?.SetActive(true);
                    yield return Wait.NextFrame;
                    if (Dropped(num))
                    {
                        yield break;
                    }
                }
                CreateTempBoss();
            }
            if (!isStart && loadingObj is not null && loadingObj.ActiveSelf)
            {
                yield return Wait02;
                if (Dropped(num))
                {
                    yield break;
                }
                loadingObj.SetActive(false);
            }
            stageSelectButtonObj?.SetActive(false);
            bossStageSelectButtonObj?.SetActive(false);
            giveupButtonObj?.SetActive(true);
        }
        else
        {
            bossRetryButtonObj?.SetActive(Session.BossFailed);
            if (!rules.LoadedMapEnemys(mapIdx))
            {
                if (isStart)
                {
                    LoadMapEnemys(mapIdx);
                }
                else
                {
                    loadingObj?.SetActive(true);
                    yield return Wait.NextFrame;
                    if (Dropped(num))
                    {
                        yield break;
                    }
                    LoadMapEnemys(mapIdx);
                    yield return Wait02;
                    if (Dropped(num))
                    {
                        yield break;
                    }
                    loadingObj?.SetActive(false);
                }
            }
            stageSelectButtonObj?.SetActive(true);
            bossStageSelectButtonObj?.SetActive(true);
            giveupButtonObj?.SetActive(false);
        }

        var mapName = mapIdx.ToString(CultureInfo.InvariantCulture);
        if (!SceneObject.Alive(curMapObj) || curMapObj!.Name != mapName)
        {
            if (SceneObject.Alive(curMapObj))
            {
                curMapObj!.Destroy();
            }
            curMapObj = null;
            if (rules.FindMap(mapIdx) is { } mapTemplate)
            {
                curMapObj = Instantiation.Instantiate(mapTemplate, Owner.Scene);
                curMapObj.Name = mapName;
            }
        }
        curMapObj?.SetActive(true);

        if (Session.IsBossWave)
        {
            if (SceneObject.Alive(tempBoss))
            {
                tempBoss!.SetActive(true);
                tempBoss.Position = (bossPosition ?? enemyPositions)?.Position ?? Vector3.Zero;
                curEnemy = tempBoss.GetComponent<EnemyBehaviour>();
                curEnemy?.InitBattleState(MonsterGradeType.Boss);
            }
        }
        else if (SpawnEnemy(mapIdx) is { } enemy)
        {
            curEnemy = enemy;
            enemy.InitBattleState(Session.WaveGrade);
        }

        RefreshEnemyInfo();
        if (stageText is not null)
        {
            stageText.text = string.Format(CultureInfo.InvariantCulture, GameDataBase.Localized(Session.IsBossMode ? "Capture Stage {0}" : "Stage {0}"), curStageNum);
        }
        if (waveText is not null)
        {
            waveText.text = string.Format(CultureInfo.InvariantCulture, "({0}/{1})", curWaveNum, Session.LastWaveNum);
        }
    }

    // The first look at a map loads all its enemy templates, by drawing one and dropping it: that draw is part of
    // the seeded sequence of enemies, so a run with a seed meets the same enemies.
    private void LoadMapEnemys(int mapIdx)
    {
        var rules = Context.Rules!;
        if (rules.GetEnemyListAtMap(mapIdx).Count == 0)
        {
            Log.Warn($"map {mapIdx} has no enemy templates; its waves stay empty");
            return;
        }
        rules.GetRandomEnemy(mapIdx);
    }

    private EnemyBehaviour? SpawnEnemy(int mapIdx)
    {
        if (Context.Rules!.GetEnemyListAtMap(mapIdx).Count == 0)
        {
            return null; // missing content: logged when the map was loaded
        }
        var template = Context.Rules!.GetRandomEnemy(mapIdx);
        var copy = Instantiation.Instantiate(template, null);
        copy.SetActive(true);
        copy.PrepareAhead();
        Owner.Scene!.Add(copy);
        copy.Position = enemyPositions?.Position ?? Vector3.Zero;
        var enemy = copy.GetComponent<EnemyBehaviour>();
        if (enemy is null)
        {
            Log.Warn($"the enemy template {template.Name} of map {mapIdx} has no EnemyBehaviour");
            copy.Destroy();
        }
        return enemy;
    }

    private void CreateTempBoss()
    {
        if (Context.Rules!.FindBoss(curStageNum) is not { } template)
        {
            return;
        }
        // copied inactive, so it wakes only when its wave comes
        var copy = Instantiation.Instantiate(template, null);
        copy.SetActive(false);
        copy.PrepareAhead();
        Owner.Scene!.Add(copy);
        tempBoss = copy;
    }

    private void DestroyCurrentEnemy()
    {
        if (curEnemy is not null && !curEnemy.Owner.IsDestroyed)
        {
            curEnemy.Owner.Destroy();
        }
        curEnemy = null;
    }

    /// <summary>An enemy that has gone by itself (its death ended) stops being the current one.</summary>
    internal void ForgetEnemy(EnemyBehaviour enemy)
    {
        if (curEnemy == enemy)
        {
            curEnemy = null;
        }
    }

    private void DestroyTempBoss()
    {
        if (SceneObject.Alive(tempBoss))
        {
            tempBoss!.Destroy();
        }
        tempBoss = null;
    }

    // ------------------------------------------------------------------ the running fight

    protected override void FixedStep()
    {
        if (curBattleStateType != BattleStateType.Play)
        {
            return;
        }
        var potion1 = usePotion1;
        var potion2 = usePotion2;
        var limited = Session.IsLimitBattle;
        var tick = Session.Step(GameTime.FixedDeltaTime);
        if (potion1)
        {
            ShowPotionLeft(1, (tick & BattleTick.Potion1Ended) != 0);
        }
        if (potion2)
        {
            ShowPotionLeft(2, (tick & BattleTick.Potion2Ended) != 0);
        }
        if ((tick & BattleTick.LimitExpired) != 0)
        {
            LimitExpired();
        }
        else if (limited)
        {
            ShowLimitLeft();
        }
    }

    /// <summary>Starts (or, with false, stops) the time limit of the wave.</summary>
    public void ShowBattleLimitTime(bool show, float time)
    {
        Session.SetLimit(show, time);
        ShowLimit();
    }

    // the limit as it stands: shown while it runs, with its seconds
    private void ShowLimit()
    {
        var show = Session.IsLimitBattle;
        limitTimeObj?.SetActive(show);
        if (limitTimeText is not null)
        {
            if (show)
            {
                NumberTexts.PrepareTenths(Session.LimitTime);
            }
            limitTimeText.text = NumberTexts.Tenth(Session.LimitTime);
        }
    }

    private void ShowLimitLeft()
    {
        if (limitTimeText is not null)
        {
            limitTimeText.text = NumberTexts.Tenth(Session.LimitTime);
        }
    }

    /// <summary>One fixed step of the limit; at 0 the enemy vanishes and the fight is lost.</summary>
    public void RefreshLimitTime()
    {
        if (Session.TickLimit(GameTime.FixedDeltaTime))
        {
            LimitExpired();
        }
        else
        {
            ShowLimitLeft();
        }
    }

    private void LimitExpired()
    {
        if (curBattleMode == BattleModeType.Normal)
        {
            bossRetryButtonObj?.SetActive(true);
            StartSequence(TimeOverSequence());
        }
        ShowLimit();
        DestroyCurrentEnemy();
        OnBattleEnd(false);
    }

    /// <summary>
    /// The field boss got away: a short "time over" banner, and only after it the retry button shows (it is there
    /// from the start, only not yet seen or clickable). The battle goes on underneath.
    /// </summary>
    private IEnumerator TimeOverSequence()
    {
        if (timeOverObj is null)
        {
            yield break;
        }
        var retry = bossRetryButtonObj?.GetComponent<CanvasGroup>();
        if (retry is not null)
        {
            retry.alpha = 0f;
            retry.blocksRaycasts = false;
        }
        timeOverObj.SetActive(true);
        yield return WaitTimeOver;
        timeOverObj.SetActive(false);
        if (retry is not null)
        {
            retry.alpha = 1f;
            retry.blocksRaycasts = true;
            bossRetryButtonObj!.GetComponent<StateAnimator>()?.Play(PopupMotion.StateName, 0, 0f);
        }
    }

    private IEnumerator WaveClearSequence()
    {
        var num = Session.BattleNum;
        yield return RunAndWait(CreateStage(false));
        if (Dropped(num))
        {
            yield break;
        }
        PlayUnlessPaused();
    }

    /// <summary>The clear banner, with the art of a boss stage while the battle is in boss mode.</summary>
    private void ShowClearBanner()
    {
        var boss = curBattleMode == BattleModeType.Boss && bossClearArtObj is not null;
        clearArtObj?.SetActive(!boss);
        bossClearArtObj?.SetActive(boss);
        clearObj?.SetActive(true);
    }

    private IEnumerator StageClearSequence()
    {
        var num = Session.BattleNum;
        ShowClearBanner();
        yield return Wait1;
        if (Dropped(num))
        {
            yield break;
        }
        yield return RunAndWait(CreateStage(false));
        if (Dropped(num))
        {
            yield break;
        }
        RefreshEnemyInfo();
        clearObj?.SetActive(false);
        PlayUnlessPaused();
    }

    private IEnumerator LastStageClearSequence()
    {
        var num = Session.BattleNum;
        ShowClearBanner();
        yield return Wait1;
        if (Dropped(num))
        {
            yield break;
        }
        if (curBattleMode == BattleModeType.Normal)
        {
            yield return RunAndWait(CreateStage(false));
            if (Dropped(num))
            {
                yield break;
            }
            RefreshEnemyInfo();
            PlayUnlessPaused();
            clearObj?.SetActive(false);
        }
        else
        {
            Session.ReturnToNormal();
            OnPlayBattle();
            clearObj?.SetActive(false);
        }
    }

    private IEnumerator StageLoseSequence()
    {
        var num = Session.BattleNum;
        loseObj?.SetActive(true);
        yield return Wait1;
        if (Dropped(num))
        {
            yield break;
        }
        loseObj?.SetActive(false);
        Session.ReturnToNormal();
        OnPlayBattle();
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>Fights the field boss of this normal stage again, with a fresh limit.</summary>
    public void ButtonBossRetry()
    {
        bossRetryButtonObj?.SetActive(false);
        Session.RetryBoss();
        DestroyCurrentEnemy();
        StartSequence(WaveClearSequence());
    }

    /// <summary>Stage select has set the mode and its last selected stage: the current fight is dropped.</summary>
    public void OnStageChange()
    {
        Session.ChangeStage();
        ShowLimit();
        DestroyCurrentEnemy();
        DestroyTempBoss();
        OnPlayBattle();
    }

    /// <summary>Leaves a boss stage for normal mode; pays and saves nothing.</summary>
    public void OnGiveUp()
    {
        if (!Session.GiveUp())
        {
            return;
        }
        DestroyCurrentEnemy();
        DestroyTempBoss();
        OnPlayBattle();
    }

    public void ButtonPuase() => Session.Pause();

    public void ButtonContinue() => Session.Continue();

    /// <summary>The player paused and has not pressed Continue yet (the pause screen is up).</summary>
    public bool PauseHeld => Session.PauseHeld;

    public void ButtonTutorialEnd() => User.tutorialClear = true;

    public void ButtonSetLanguage(int num)
    {
        User.languageSelectClear = true;
        Context.View<SettingView>()?.ButtonLanguage(num);
        languageView?.SetActive(false);
    }

    // ------------------------------------------------------------------ stats and clean-up

    /// <summary>Reloads the stat table; every attacker recomputes its cached damage on its next attack.</summary>
    public void RefreshAllStats()
    {
        curStats = GameDataBase.GetAllStats(User);
        PrepareDamageTexts();
        if (playerBehaviour is not null)
        {
            playerBehaviour.isDirtyStats = true;
        }
        foreach (var ally in curAllyList)
        {
            if (SceneObject.Alive(ally) && ally!.GetComponent<AllyBehaviour>() is { } a)
            {
                a.isDirtyStats = true;
            }
        }
    }

    public void ClearBattleView()
    {
        InitPotion1();
        InitPotion2();
        DestroyCurrentEnemy();
        DestroyTempBoss();
        for (var i = curAllyList.Count - 1; i >= 0; i--)
        {
            if (SceneObject.Alive(curAllyList[i]))
            {
                curAllyList[i]!.Destroy();
            }
        }
    }

    /// <summary>Keeps one ally object per equipped monster slot; an ally that stays equipped keeps its cycle.</summary>
    public void CreateAllys()
    {
        var equipped = User.equipedMonsterIdxs;
        while (curAllyList.Count < equipped.Count)
        {
            curAllyList.Add(null);
        }
        for (var s = 1; s <= equipped.Count; s++)
        {
            var idx = equipped[s - 1];
            var current = curAllyList[s - 1];
            if (SceneObject.Alive(current) && current!.Name == idx.ToString(CultureInfo.InvariantCulture))
            {
                continue;
            }
            if (SceneObject.Alive(current))
            {
                current!.Destroy();
            }
            curAllyList[s - 1] = null;
            if (idx == 0 || Context.Rules!.FindAllyMonster(idx) is not { } template)
            {
                continue;
            }
            var ally = Instantiation.Instantiate(template, Owner.Scene);
            ally.PrepareAhead();
            var spot = s - 1 < allyPositions.Count ? allyPositions[s - 1] : null;
            ally.Position = spot?.Position ?? Vector3.Zero;
            ally.GetComponent<AllyBehaviour>()?.InitBattleState();
            ally.Name = idx.ToString(CultureInfo.InvariantCulture);
            curAllyList[s - 1] = ally;
        }
    }
}
