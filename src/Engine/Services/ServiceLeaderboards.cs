using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Services;

/// <summary>
/// The game service with its leaderboards on the scores service (src/Server) and everything else (sign-in, saved
/// games, achievements) on the cloud backend it wraps, or on nothing (then no sign-in is needed, and saved games
/// and achievements are unavailable). The install registers on first use and keeps
/// its account in <see cref="ScoresAccountFile"/>. Requests run off the main thread, one after another in the order
/// asked (the screen's posts reach the service before it reads the boards), each with a deadline; every completion
/// arrives on the main thread. An unreachable service shows the boards as unreachable; the game plays on.
/// </summary>
public sealed class ServiceLeaderboards : IGameService, IDisposable
{
    /// <summary>Lines a board shows from its top, and the neighbours on each side of this account's own line.</summary>
    public const int TopCount = 10;
    public const int Neighbours = 1;

    private readonly IGameService? cloud;
    private readonly ScoresServiceClient? client;
    private readonly string accountFile;
    private readonly string? name;
    private readonly MainThreadQueue queue;
    private readonly OrderedRequests requests;
    private readonly TimeSpan deadline;
    private GameServiceConfiguration configuration = new(true, Array.Empty<string>());
    private IGameServiceScreens? screens;
    private ScoresAccount? account;
    private bool signedOut;

    /// <param name="cloud">Sign-in, saved games and achievements; null for none (then a sign-in is a registration).</param>
    /// <param name="client">The scores service; null when the settings name none that can be used (every board then says it cannot be reached).</param>
    /// <param name="accountFile">Where this install's account is kept.</param>
    /// <param name="name">The name the boards show; null lets the service choose one.</param>
    /// <param name="deadline">The longest a whole request (registering included) may take.</param>
    public ServiceLeaderboards(IGameService? cloud, ScoresServiceClient? client, string accountFile, string? name, MainThreadQueue queue, TimeSpan? deadline = null)
    {
        this.cloud = cloud;
        this.client = client;
        this.accountFile = accountFile;
        this.name = name;
        this.queue = queue;
        requests = new OrderedRequests(queue);
        this.deadline = deadline ?? TimeSpan.FromSeconds(20);
    }

    /// <summary>Lines for the debug log (never the token).</summary>
    public Action<string>? Log { get; set; }

    public IGameService? Cloud => cloud;

    /// <summary>The cloud's sign-in; without a cloud the boards need none (the install registers at its first post) until signed out.</summary>
    public bool IsSignedIn => cloud?.IsSignedIn ?? !signedOut;

    public string AccountName => cloud is not null ? cloud.AccountName : signedOut ? "" : account?.Name ?? name ?? "";

    public IGameServiceScreens? Screens
    {
        get => screens;
        set
        {
            screens = value;
            if (cloud is not null)
            {
                cloud.Screens = value;
            }
        }
    }

    public void Configure(GameServiceConfiguration configuration)
    {
        this.configuration = configuration;
        cloud?.Configure(configuration);
    }

    public void Activate() => cloud?.Activate();

    public void SignIn(Action<bool> done)
    {
        if (cloud is not null)
        {
            cloud.SignIn(done);
            return;
        }
        Run(async c => (await EnsureAccount(false, c)).As<bool>() is { Ok: false } failed ? failed : StorageResult<bool>.Success(true), r =>
        {
            signedOut = !r.Ok;
            Report(r, "sign-in");
            done(r.Ok);
        });
    }

    public void SignOut()
    {
        cloud?.SignOut();
        signedOut = true;
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        if (cloud is not null)
        {
            cloud.ReportProgress(achievementId, percent, done);
            return;
        }
        queue.Post(() => done(false));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Run(async c =>
        {
            return await WithAccount((a, c) => client!.Post(a, leaderboardId, Math.Max(0, score), c), c);
        }, r => done(Report(r, $"score for {leaderboardId}")));
    }

    public void ShowAchievementsUI()
    {
        if (cloud is not null)
        {
            cloud.ShowAchievementsUI();
            return;
        }
        queue.Post(() => Screens?.ShowAchievements(Array.Empty<AchievementProgress>()));
    }

    public void ShowLeaderboardUI()
    {
        var boards = configuration.LeaderboardIds.ToArray();
        Run(async c =>
        {
            return await WithAccount(async (a, c) =>
            {
                var all = new List<Leaderboard>();
                foreach (var board in boards)
                {
                    var top = client!.Top(board, TopCount, c);
                    var around = client!.Around(a, board, Neighbours, c);
                    if ((await top) is not { Ok: true } t)
                    {
                        return (await top).As<IReadOnlyList<Leaderboard>>();
                    }
                    if ((await around) is not { Ok: true } m)
                    {
                        return (await around).As<IReadOnlyList<Leaderboard>>();
                    }
                    all.Add(Board(board, a.Account, t.Value!, m.Value!));
                }
                return StorageResult<IReadOnlyList<Leaderboard>>.Success(all);
            }, c);
        }, r =>
        {
            if (r.Ok)
            {
                Screens?.ShowLeaderboards(r.Value!);
                return;
            }
            Log?.Invoke($"the leaderboards cannot be read: {r.Problem}");
            Screens?.ShowLeaderboards(boards.Select(b => new Leaderboard(b, null, Array.Empty<LeaderboardEntry>()) { Unreachable = true }).ToList());
        });
    }

    public void OpenWithAutomaticConflictResolution(string name, Action<GameServiceStatus, SavedGameHandle?> done)
    {
        if (cloud is not null)
        {
            cloud.OpenWithAutomaticConflictResolution(name, done);
            return;
        }
        queue.Post(() => done(GameServiceStatus.Unavailable, null));
    }

    public void CommitUpdate(SavedGameHandle game, TimeSpan totalPlayedTime, string description, byte[] data, Action<GameServiceStatus, SavedGameMetadata?> done)
    {
        if (cloud is not null)
        {
            cloud.CommitUpdate(game, totalPlayedTime, description, data, done);
            return;
        }
        queue.Post(() => done(GameServiceStatus.Unavailable, null));
    }

    public void ReadBinaryData(SavedGameHandle game, Action<GameServiceStatus, byte[]?> done)
    {
        if (cloud is not null)
        {
            cloud.ReadBinaryData(game, done);
            return;
        }
        queue.Post(() => done(GameServiceStatus.Unavailable, null));
    }

    public void Dispose() => client?.Dispose();

    /// <summary>The top lines, then this account's neighbours where they are further down, each once, by rank.</summary>
    internal static Leaderboard Board(string id, string me, ScoresPage top, ScoresPage around)
    {
        var lines = top.Entries.Concat(around.Entries).GroupBy(e => e.Rank).Select(g => g.First()).OrderBy(e => e.Rank)
            .Select(e => Entry(e, me)).ToList();
        var best = lines.FirstOrDefault(e => e.IsThisAccount);
        return new Leaderboard(id, best, lines) { Total = Math.Max(top.Total, around.Total) };
    }

    private static LeaderboardEntry Entry(ScoresEntry e, string me)
        => new(e.Name, Score(e.Score), (e.Date ?? DateTime.UnixEpoch).ToLocalTime(), e.Account == me) { Rank = e.Rank };

    private static long Score(double s) => s >= 9.2e18 ? long.MaxValue : s <= 0 || double.IsNaN(s) ? 0 : (long)s;

    /// <summary>
    /// A call with this install's account. A token the service no longer knows (its store was reset) is replaced by a
    /// new account once; the scores are posted again the next time the boards open.
    /// </summary>
    private async Task<StorageResult<T>> WithAccount<T>(Func<ScoresAccount, CancellationToken, Task<StorageResult<T>>> call, CancellationToken c)
    {
        var a = await EnsureAccount(false, c);
        if (!a.Ok)
        {
            return a.As<T>();
        }
        var r = await call(a.Value!, c);
        if (r.Outcome != StorageOutcome.NotAuthorized)
        {
            return r;
        }
        Log?.Invoke("leaderboards: the scores service does not know this install's account any more; registering again");
        a = await EnsureAccount(true, c);
        return a.Ok ? await call(a.Value!, c) : a.As<T>();
    }

    /// <summary>The kept account, or a new one registered and kept.</summary>
    private async Task<StorageResult<ScoresAccount>> EnsureAccount(bool replace, CancellationToken c)
    {
        if (client is null)
        {
            return StorageResult<ScoresAccount>.Fail(StorageOutcome.Failed, "the settings name no scores service that can be used");
        }
        if (replace)
        {
            account = null;
        }
        else if (account is null)
        {
            var kept = ScoresAccountFile.Read(accountFile, client.BaseAddress);
            if (!kept.Ok)
            {
                return kept.As<ScoresAccount>();
            }
            account = kept.Value;
        }
        if (account is not null)
        {
            return StorageResult<ScoresAccount>.Success(account);
        }
        var made = await client.Register(name, c);
        if (!made.Ok)
        {
            return made;
        }
        var written = ScoresAccountFile.Write(accountFile, made.Value!);
        if (!written.Ok)
        {
            return written.As<ScoresAccount>(); // an account that cannot be kept would be a new one at every start
        }
        Log?.Invoke($"leaderboards: registered at {client.BaseAddress.GetLeftPart(UriPartial.Authority)} as {Device.PrintableText.OneLine(made.Value!.Name, 40)}");
        account = made.Value;
        return made;
    }

    private bool Report<T>(StorageResult<T> r, string what)
    {
        if (!r.Ok)
        {
            Log?.Invoke($"the {what} cannot be sent to the scores service: {r.Problem}");
        }
        return r.Ok;
    }

    private void Run<T>(Func<CancellationToken, Task<StorageResult<T>>> work, Action<StorageResult<T>> done)
        => requests.Run(deadline, work, done);
}
