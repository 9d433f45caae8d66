namespace Vexaldin.Game.DevTools.Balance;

/// <summary>What a balance run plays: how long, with which seed and policy, from which saved game.</summary>
public sealed record BalanceOptions
{
    public double Hours { get; init; } = 24;

    public int Seed { get; init; } = 1;

    public SpendingPolicy Policy { get; init; } = SpendingPolicy.Greedy;

    public double TapsPerSecond { get; init; } = 5;

    /// <summary>A saved game to start from (the one-line export form); null starts a new game.</summary>
    public string? StartSave { get; init; }

    /// <summary>Game seconds between two rows of the progress log.</summary>
    public double SampleSeconds { get; init; } = 60;

    /// <summary>Keep every input of the player (for a replay).</summary>
    public bool KeepInput { get; init; }

    /// <summary>Play these inputs (a kept log) instead of the player's decisions: the same game from its input alone.</summary>
    public IReadOnlyList<PlayerInput>? Replay { get; init; }
}

/// <summary>A saved game to start from that cannot be used; the message says why.</summary>
public sealed class BalanceStartException(string message) : Exception(message);

/// <summary>
/// One balance run: the real scene "Main" without a window, drawing or sound, on a clock that the run moves one
/// target frame at a time (as the headless host does), played by a <see cref="SimulatedPlayer"/> from a new or a
/// given saved game. The player acts only through the input of each frame; the run watches the records and
/// keeps the progress log.
/// </summary>
public sealed class BalanceRun : IDisposable
{
    /// <summary>The local date-time the run's clock starts at, the same every run.</summary>
    public static readonly DateTime Start_Time = new(2026, 1, 1, 9, 0, 0, DateTimeKind.Local);

    private readonly ManualClock clock;
    private readonly double frameSeconds;
    private int replayed;

    public BalanceRun(BalanceOptions options)
    {
        Options = options;
        clock = new ManualClock(Start_Time);
        var prefs = new PreferenceStore();
        if (options.StartSave is { } save && SaveTransfer.Import(prefs, save) is { Ok: false } refused)
        {
            throw new BalanceStartException(refused.Message);
        }
        Platform = new Platform(clock, prefs, new DebugLog { ToStderr = false }, options.Seed)
        {
            CollectDrawing = false,
        };
        GameApp.Start(Platform);
        frameSeconds = Platform.Loop.TargetFrameSeconds > 0 ? Platform.Loop.TargetFrameSeconds : 1.0 / 30;
        Hands = new PlayerHands(Platform.Input, options.KeepInput);
        Player = new SimulatedPlayer(Platform, Hands, options);
        Log = new ProgressLog(options.SampleSeconds);
    }

    public BalanceOptions Options { get; }

    public Platform Platform { get; }

    public PlayerHands Hands { get; }

    public SimulatedPlayer Player { get; }

    public ProgressLog Log { get; }

    /// <summary>Game seconds played so far.</summary>
    public double GameSeconds => Platform.Loop.FrameTime;

    /// <summary>Plays until <see cref="BalanceOptions.Hours"/> of game time have passed; <paramref name="progress"/> hears of each logged row.</summary>
    public void Run(Action<ProgressRow>? progress = null)
    {
        var end = Options.Hours * 3600;
        while (GameSeconds < end - 1e-9 && !Platform.Device.QuitRequested)
        {
            Step();
            if (Log.Due(GameSeconds) && Log.Add(Sample()) is { } row)
            {
                progress?.Invoke(row);
            }
        }
        Log.Finish(Sample());
    }

    /// <summary>One frame: the player's input for it, one target frame of clock time, the frame itself.</summary>
    public void Step()
    {
        var frame = Platform.Loop.FrameCount;
        Hands.BeginFrame(frame);
        if (Options.Replay is { } replay)
        {
            for (; replayed < replay.Count && replay[replayed].Frame <= frame; replayed++)
            {
                PlayerHands.Replay(replay[replayed], Platform.Input);
            }
        }
        else
        {
            Player.BeforeFrame(frame);
        }
        if (frame > 0)
        {
            clock.Advance(frameSeconds);
        }
        Platform.RunFrame(frame > 0 ? frameSeconds : 0);
        if (Options.Replay is null)
        {
            Player.AfterFrame();
        }
        Log.Watch(GameSeconds, GameRecords.Of(Platform).Progress);
    }

    /// <summary>The records and the battle as they stand now.</summary>
    public ProgressRow Sample()
    {
        var records = GameRecords.Of(Platform);
        var user = records.Profile;
        var progress = records.Progress;
        var battle = GameContext.Of(Platform).Battle;
        var stats = GameDataBase.GetAllStats(user);
        return new ProgressRow(
            GameSeconds,
            battle?.curBattleMode ?? BattleModeType.Normal,
            battle?.curStageNum ?? 0,
            progress.highestNormalStage,
            progress.highestBossStage,
            user.gold,
            user.gem,
            GameDataBase.CalculateTotalDamage(stats),
            GameDataBase.CalculateTotalMonsterDamage(stats),
            Player.Spent.Snapshot());
    }

    public void Dispose() => Platform.Dispose();
}
