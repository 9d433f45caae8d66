namespace Vexaldin.Game.Battle;

/// <summary>
/// The battle's rules without a scene: mode, stage, wave and state; the time limit and the two potions, which
/// count only while the fight runs, on the clock of <see cref="Step"/>; how a fight is decided, what it pays
/// into the records and which sequence follows. The view builds waves, shows banners and plays sequences; every
/// decision it asks of this.
/// </summary>
public sealed class BattleSession
{
    private readonly Func<UserInfoDataBase> user;
    private readonly Func<UserBattleDataBase> progress;

    /// <param name="user">The profile that pays and is paid (asked each time: a load may replace it).</param>
    /// <param name="progress">The stage progress that chooses the stage and keeps the clears.</param>
    public BattleSession(Func<UserInfoDataBase> user, Func<UserBattleDataBase> progress)
    {
        this.user = user;
        this.progress = progress;
    }

    public BattleStateType State { get; set; } = BattleStateType.Wait;

    /// <summary>The mode asked for; stage select sets it before it changes the stage.</summary>
    public BattleModeType Mode { get; set; } = BattleModeType.Normal;

    /// <summary>The mode of the battle now running.</summary>
    public BattleModeType RunningMode { get; private set; } = BattleModeType.Normal;

    public int StageNum { get; set; } = 1;

    public int WaveNum { get; set; } = 1;

    public int NormalLastWaveNum { get; set; } = 10;

    public int CaptureLastWaveNum { get; set; } = 4;

    /// <summary>The field boss of this normal stage ran out of time: the stage loops without it until a retry.</summary>
    public bool BossFailed { get; private set; }

    /// <summary>The player paused and has not pressed Continue: a sequence that ends in Play leaves the pause standing.</summary>
    public bool PauseHeld { get; private set; }

    /// <summary>
    /// Counts the battles started: a sequence of an older battle stops at its next wait, so that a stage chosen
    /// while the last one still builds is not overrun by the old map and enemy.
    /// </summary>
    public int BattleNum { get; private set; }

    public bool IsLimitBattle { get; private set; }

    public float LimitTime { get; private set; }

    public Dictionary<StatType, float> Stats { get; set; } = new();

    /// <summary>Automatic attack.</summary>
    public Potion Potion1 { get; } = new(PotionKind.AutoAttack, 0.5f);

    /// <summary>Double damage.</summary>
    public Potion Potion2 { get; } = new(PotionKind.DoubleDamage, 10f);

    private UserInfoDataBase User => user();

    private UserBattleDataBase Progress => progress();

    /// <summary>A stat of the battle's table (0 when the table lacks it).</summary>
    public float GetStat(StatType stat) => Stats.TryGetValue(stat, out var v) ? v : 0f;

    public bool IsBossMode => Mode == BattleModeType.Boss;

    /// <summary>The waves of a stage of the current mode; the last holds its boss.</summary>
    public int LastWaveNum => IsBossMode ? CaptureLastWaveNum : NormalLastWaveNum;

    public int MapIdx => IsBossMode ? GameDataBase.GetBossStageMapIdx(StageNum) : GameDataBase.GetNormalStageMapIdx(StageNum);

    /// <summary>The wave of a boss stage that the stage's own boss fights.</summary>
    public bool IsBossWave => IsBossMode && WaveNum == CaptureLastWaveNum;

    /// <summary>The grade of the wave's enemy.</summary>
    public MonsterGradeType WaveGrade => IsBossMode
        ? (WaveNum == CaptureLastWaveNum ? MonsterGradeType.Boss : MonsterGradeType.Normal)
        : (WaveNum == NormalLastWaveNum ? MonsterGradeType.FieldBoss : MonsterGradeType.Normal);

    /// <summary>A newer battle has started since the one numbered <paramref name="num"/>.</summary>
    public bool Dropped(int num) => num != BattleNum;

    // ------------------------------------------------------------------ starting and leaving

    /// <summary>A battle starts in the mode asked for, at that mode's last selected stage, wave 1.</summary>
    public void Start()
    {
        State = BattleStateType.Wait;
        RunningMode = Mode;
        BattleNum++;
        StageNum = IsBossMode ? Progress.lateSelectBossStageNum : Progress.lateSelectNormalStageNum;
        WaveNum = 1;
    }

    /// <summary>A sequence's last step: the fight runs again, unless the player paused it meanwhile.</summary>
    public void PlayUnlessPaused() => State = PauseHeld ? BattleStateType.Pause : BattleStateType.Play;

    public void Pause()
    {
        State = BattleStateType.Pause;
        PauseHeld = true;
    }

    public void Continue()
    {
        State = BattleStateType.Play;
        PauseHeld = false;
    }

    /// <summary>Stage select has set the mode and its stage: the fight is dropped (the caller then starts anew).</summary>
    public void ChangeStage()
    {
        if (IsBossMode)
        {
            // leaving a running field boss for a boss stage fails it; a boss stage's own limits do not count
            if (IsLimitBattle && RunningMode == BattleModeType.Normal)
            {
                BossFailed = true;
            }
        }
        else
        {
            BossFailed = false;
        }
        SetLimit(false, 0f);
    }

    /// <summary>Leaves a boss stage for normal mode, paying nothing; false when the fight is decided already.</summary>
    public bool GiveUp()
    {
        if (State == BattleStateType.End)
        {
            return false;
        }
        State = BattleStateType.End;
        Mode = BattleModeType.Normal;
        return true;
    }

    /// <summary>The field boss of this normal stage is fought again.</summary>
    public void RetryBoss()
    {
        BossFailed = false;
        WaveNum = NormalLastWaveNum;
    }

    /// <summary>A boss stage is over, won or lost: the next battle is a normal one.</summary>
    public void ReturnToNormal() => Mode = BattleModeType.Normal;

    // ------------------------------------------------------------------ the clock

    /// <summary>Starts (or, with false, stops) the time limit of the wave.</summary>
    public void SetLimit(bool on, float time)
    {
        IsLimitBattle = on;
        LimitTime = time;
    }

    /// <summary>One step of play: the potions count down, then the limit. Nothing counts outside Play.</summary>
    public BattleTick Step(float dt)
    {
        var tick = BattleTick.None;
        if (State != BattleStateType.Play)
        {
            return tick;
        }
        if (Potion1.Active && TickPotion(Potion1, dt))
        {
            tick |= BattleTick.Potion1Ended;
        }
        if (Potion2.Active && TickPotion(Potion2, dt))
        {
            tick |= BattleTick.Potion2Ended;
        }
        if (IsLimitBattle && TickLimit(dt))
        {
            tick |= BattleTick.LimitExpired;
        }
        return tick;
    }

    /// <summary>
    /// One step of the limit: true when it has just run out, and then it stands stopped and, in normal mode, the
    /// field boss has failed. The caller removes the enemy and decides the fight as lost.
    /// </summary>
    public bool TickLimit(float dt)
    {
        LimitTime -= dt;
        if (LimitTime > 0f)
        {
            return false;
        }
        LimitTime = 0f;
        if (Mode == BattleModeType.Normal)
        {
            BossFailed = true;
        }
        SetLimit(false, 0f);
        return true;
    }

    private bool TickPotion(Potion potion, float dt)
    {
        if (!potion.Tick(dt))
        {
            return false;
        }
        ResetPotion(potion);
        return true;
    }

    // ------------------------------------------------------------------ potions

    /// <summary>Ready again, its next use timed by the stats of now.</summary>
    public void ResetPotion(Potion potion) => potion.Reset(GetStat(potion.Kind.TimeStat));

    /// <summary>Reads duration again, unless the potion is running.</summary>
    public void InitPotion(Potion potion)
    {
        if (!potion.Active)
        {
            ResetPotion(potion);
        }
    }

    public PotionUse UsePotion(Potion potion) => potion.Use(User, GetStat(potion.Kind.TimeStat));

    public float PotionCost(Potion potion) => potion.Cost(User);

    // ------------------------------------------------------------------ deciding a fight

    /// <summary>
    /// Decides the current fight once: a won wave pays its gold, a first clear its gems (and for a boss stage its
    /// monster), a cleared stage moves the progress on. A lost fight pays nothing. The outcome says what was paid
    /// and which sequence follows; saving and showing are the caller's.
    /// </summary>
    public FightOutcome Decide(bool win)
    {
        if (State == BattleStateType.End)
        {
            return default;
        }
        State = BattleStateType.End;
        // the fight is decided: its limit stops too, or a Continue during the banner would let it run out and
        // fail a boss already beaten (the next wave's enemy sets its own limit)
        SetLimit(false, 0f);
        if (!win)
        {
            if (Mode == BattleModeType.Normal)
            {
                WaveNum = 1;
                return new FightOutcome(true, false, 0f, false, 0f, 0, FollowUp.WaveClear);
            }
            return new FightOutcome(true, false, 0f, false, 0f, 0, FollowUp.StageLose);
        }
        var user = User;
        var progress = Progress;
        var boss = IsBossMode;
        var gold = (boss ? GameDataBase.GetBossStageGold(StageNum) : GameDataBase.GetNormalStageGold(StageNum))
            * (GetStat(StatType.GoldBonusPer) * 0.01f + 1f);
        user.AddGold(gold);
        WaveNum += 1;
        if (!boss && BossFailed && WaveNum > NormalLastWaveNum - 1)
        {
            WaveNum = 1; // the field boss is skipped while it stands failed
        }
        if (WaveNum <= LastWaveNum)
        {
            return new FightOutcome(true, true, gold, false, 0f, 0, FollowUp.WaveClear);
        }

        var firstClear = false;
        var gems = 0f;
        var monster = 0;
        if (!boss)
        {
            if (!progress.IsClearedNormalStage(StageNum))
            {
                progress.AddClearNormalList(StageNum);
                gems = GameDataBase.GetNormalStageGem(StageNum);
                user.AddGem(gems);
                firstClear = true;
            }
            WaveNum = 1;
            if (StageNum < GameDataBase.LastNormalStageNum())
            {
                StageNum += 1;
                progress.lateSelectNormalStageNum = StageNum;
                progress.SetHighestNormalStageNum(StageNum);
                return new FightOutcome(true, true, gold, firstClear, gems, 0, FollowUp.StageClear);
            }
            return new FightOutcome(true, true, gold, firstClear, gems, 0, FollowUp.LastStageClear);
        }

        if (!progress.IsClearedBoss(StageNum))
        {
            progress.AddClearBossList(StageNum);
            user.AddMonsterUpgradeLevel(StageNum);
            monster = StageNum;
            gems = GameDataBase.GetBossStageGem(StageNum);
            user.AddGem(gems);
            firstClear = true;
        }
        if (StageNum < GameDataBase.LastBossStageNum())
        {
            StageNum += 1;
            // a newly reached boss stage is the one offered next; replaying an older one leaves the choice
            if (progress.highestBossStage < StageNum)
            {
                progress.lateSelectBossStageNum = StageNum;
            }
            progress.SetHighestBossStageNum(StageNum);
        }
        return new FightOutcome(true, true, gold, firstClear, gems, monster, FollowUp.LastStageClear);
    }
}

/// <summary>What a step of play brought about.</summary>
[Flags]
public enum BattleTick
{
    None = 0,
    Potion1Ended = 1,
    Potion2Ended = 2,
    LimitExpired = 4,
}

/// <summary>The sequence that carries the battle on after a decided fight.</summary>
public enum FollowUp
{
    /// <summary>The next wave (or, after a lost field boss, wave 1) of the same stage.</summary>
    WaveClear,
    /// <summary>The clear banner, then the next normal stage.</summary>
    StageClear,
    /// <summary>The clear banner, then the last normal stage again, or normal mode after a boss stage.</summary>
    LastStageClear,
    /// <summary>The lost banner, then normal mode.</summary>
    StageLose,
}

/// <summary>
/// A decided fight: the wave's gold, on a first clear the gems and (for a boss stage) the monster given, and
/// the sequence to run. <see cref="Decided"/> is false when the fight had been decided already; nothing happened.
/// A won fight is saved.
/// </summary>
public readonly record struct FightOutcome(bool Decided, bool Won, float Gold, bool FirstClear, float Gems, int Monster, FollowUp Next)
{
    public bool Save => Won;
}
