using Vexaldin.Engine.Timing;
using static Vexaldin.Engine.Services.StoredGameFiles;

namespace Vexaldin.Engine.Services;

/// <summary>
/// The game service over a storage (<see cref="FolderStorage"/> or <see cref="WebDavStorage"/>): sign-in is a
/// successful check of the storage with the account, saved games, scores and achievements are files
/// (<see cref="StoredGameFiles"/>). Each request runs off the main thread and reports on it, through the queue.
/// No upload destroys data: the version a commit replaces, and the versions a conflict resolution sets aside, are
/// kept as previous versions (the newest five).
/// </summary>
public sealed class StorageGameService : IGameService
{
    private readonly ICloudStorage storage;
    private readonly string account;
    private readonly MainThreadQueue queue;
    private readonly OrderedRequests requests;
    private readonly Func<DateTime> utcNow;
    private readonly List<Action<bool>> waitingSignIns = new();
    private GameServiceConfiguration configuration = new(true, Array.Empty<string>());

    /// <param name="storage">Where the files are.</param>
    /// <param name="account">The account's name (the system user for a folder, the WebDAV user).</param>
    /// <param name="queue">The main thread's queue the completions go through.</param>
    /// <param name="utcNow">The clock of the files' dates (tests set it).</param>
    public StorageGameService(ICloudStorage storage, string account, MainThreadQueue queue, Func<DateTime>? utcNow = null)
    {
        this.storage = storage;
        this.account = account;
        this.queue = queue;
        requests = new OrderedRequests(queue);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>Lines for the debug log (never a password): what failed and why.</summary>
    public Action<string>? Log { get; set; }

    public ICloudStorage Storage => storage;

    public bool IsActive { get; private set; }

    public bool IsSignedIn { get; private set; }

    public string AccountName => IsSignedIn ? account : "";

    public IGameServiceScreens? Screens { get; set; }

    /// <summary>The longest one request of the game (a commit with its previous versions, an open with its conflict copies) may take.</summary>
    public TimeSpan TransferDeadline { get; init; } = TimeSpan.FromMinutes(2);

    /// <summary>This computer's name in the saved games it writes.</summary>
    public string Computer { get; init; } = Environment.MachineName;

    public void Configure(GameServiceConfiguration configuration) => this.configuration = configuration;

    public void Activate() => IsActive = true;

    public void SignIn(Action<bool> done)
    {
        waitingSignIns.Add(done);
        if (waitingSignIns.Count > 1)
        {
            return; // one check answers every sign-in asked for while it runs
        }
        Run(storage.Check, r =>
        {
            IsSignedIn = r.Ok;
            if (!r.Ok)
            {
                Log?.Invoke($"sign-in to {storage.Describe} failed: {r.Problem}");
            }
            var callbacks = waitingSignIns.ToArray();
            waitingSignIns.Clear();
            foreach (var c in callbacks)
            {
                c(r.Ok);
            }
        });
    }

    public void SignOut() => IsSignedIn = false;

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        if (!SignedIn(() => done(false)))
        {
            return;
        }
        var path = AchievementsPath(account);
        Run(async c =>
        {
            var read = await storage.Read(path, MaxSmallFileBytes, c);
            if (!read.Ok && read.Outcome != StorageOutcome.Missing)
            {
                return read.As<string>();
            }
            var file = read.Ok ? StoredGameFiles.Read<AchievementsFile>(read.Value!.Data) : null;
            var progress = new Dictionary<string, AchievementEntry>(file?.Progress ?? new(), StringComparer.Ordinal);
            var was = progress.TryGetValue(achievementId, out var old) ? old.Percent : 0;
            progress[achievementId] = new AchievementEntry(Math.Clamp(Math.Max(was, percent), 0, 100), utcNow());
            return await storage.Write(path, Write(new AchievementsFile(account, progress)), WriteCondition.Any, c);
        }, r => done(Report(r, "achievement progress")));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!SignedIn(() => done(false)))
        {
            return;
        }
        var path = BoardPath(leaderboardId, account);
        Run(async c =>
        {
            var read = await storage.Read(path, MaxSmallFileBytes, c);
            if (!read.Ok && read.Outcome != StorageOutcome.Missing)
            {
                return read.As<string>();
            }
            var best = read.Ok ? StoredGameFiles.Read<ScoreFile>(read.Value!.Data) : null;
            if (best is not null && best.Score >= score)
            {
                return StorageResult<string>.Success(read.Value!.Tag); // the board keeps the best
            }
            return await storage.Write(path, Write(new ScoreFile(account, score, utcNow())), WriteCondition.Any, c);
        }, r => done(Report(r, "score")));
    }

    public void ShowAchievementsUI()
    {
        if (!SignedIn(() => Screens?.ShowUnavailable("not signed in")))
        {
            return;
        }
        Run(async c =>
        {
            var read = await storage.Read(AchievementsPath(account), MaxSmallFileBytes, c);
            if (read.Outcome == StorageOutcome.Missing)
            {
                return StorageResult<IReadOnlyList<AchievementProgress>>.Success(Array.Empty<AchievementProgress>());
            }
            if (!read.Ok)
            {
                return read.As<IReadOnlyList<AchievementProgress>>();
            }
            var file = StoredGameFiles.Read<AchievementsFile>(read.Value!.Data);
            IReadOnlyList<AchievementProgress> list = (file?.Progress ?? new())
                .Where(p => p.Key is not null && p.Value is not null)
                .Select(p => new AchievementProgress(p.Key, p.Value.Percent, p.Value.DateUtc.ToLocalTime()))
                .OrderBy(p => p.Id, StringComparer.Ordinal).ToList();
            return StorageResult<IReadOnlyList<AchievementProgress>>.Success(list);
        }, r => Show(r, "achievements", list => Screens?.ShowAchievements(list)));
    }

    public void ShowLeaderboardUI()
    {
        if (!SignedIn(() => Screens?.ShowUnavailable("not signed in")))
        {
            return;
        }
        var boards = configuration.LeaderboardIds.ToArray();
        Run(async c =>
        {
            var all = new List<Leaderboard>();
            foreach (var board in boards)
            {
                var listed = await storage.List(BoardFolder(board), MaxBoardEntries, c);
                if (!listed.Ok)
                {
                    return listed.As<IReadOnlyList<Leaderboard>>();
                }
                var entries = new List<LeaderboardEntry>();
                var mine = StoragePath.SafeName(account) + ".json";
                foreach (var e in listed.Value!.Where(e => e.Name.EndsWith(".json", StringComparison.Ordinal)))
                {
                    var read = await storage.Read($"{BoardFolder(board)}/{e.Name}", MaxSmallFileBytes, c);
                    if (read.Ok && StoredGameFiles.Read<ScoreFile>(read.Value!.Data) is { Account: not null } s)
                    {
                        entries.Add(new LeaderboardEntry(s.Account, s.Score, s.DateUtc.ToLocalTime(), e.Name == mine));
                    }
                }
                entries.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Date.CompareTo(b.Date));
                all.Add(new Leaderboard(board, entries.FirstOrDefault(e => e.IsThisAccount), entries));
            }
            return StorageResult<IReadOnlyList<Leaderboard>>.Success(all);
        }, r => Show(r, "leaderboards", boards => Screens?.ShowLeaderboards(boards)));
    }

    // ------------------------------------------------------------------ saved games

    /// <summary>What a handle holds: the stored version's tag (null: none yet), its file bytes, and the saved game.</summary>
    private sealed record Opened(string Name, string? Tag, byte[]? FileBytes, SavedGameFile? Game);

    public void OpenWithAutomaticConflictResolution(string name, Action<GameServiceStatus, SavedGameHandle?> done)
    {
        if (!StoragePath.IsPart(name + PreviousSuffix))
        {
            queue.Post(() => done(GameServiceStatus.BadData, null));
            return;
        }
        if (!SignedIn(() => done(GameServiceStatus.NotSignedIn, null)))
        {
            return;
        }
        Run(c => OpenAndResolve(name, c), r =>
        {
            if (!r.Ok)
            {
                Log?.Invoke($"the saved game {name} cannot be opened in {storage.Describe}: {r.Problem}");
                done(StatusOf(r.Outcome), null);
                return;
            }
            var o = r.Value!;
            var metadata = o.Game?.Metadata ?? new SavedGameMetadata(name, TimeSpan.Zero, DateTime.MinValue, "") { IsNew = true };
            done(GameServiceStatus.Success, new SavedGameHandle(metadata, o));
        });
    }

    public void CommitUpdate(SavedGameHandle game, TimeSpan totalPlayedTime, string description, byte[] data, Action<GameServiceStatus, SavedGameMetadata?> done)
    {
        if (game.Token is not Opened o)
        {
            queue.Post(() => done(GameServiceStatus.BadData, null));
            return;
        }
        if (!SignedIn(() => done(GameServiceStatus.NotSignedIn, null)))
        {
            return;
        }
        var file = new SavedGameFile(1, o.Name, (long)Math.Max(0, totalPlayedTime.TotalMilliseconds), description, utcNow(), account, Computer, data);
        Run(async c =>
        {
            var previous = o.FileBytes is { Length: > 0 } old ? await KeepPrevious(o.Name, old, c) : StorageResult<string>.Success("");
            if (!previous.Ok)
            {
                return previous; // nothing is replaced that could not be kept
            }
            var written = await storage.Write(SavedPath(o.Name), StoredGameFiles.Write(file), o.Tag is null ? WriteCondition.Absent : WriteCondition.Matches(o.Tag), c);
            if (!written.Ok)
            {
                if (previous.Value is { Length: > 0 } keptPath)
                {
                    await storage.Delete(keptPath, c); // the version it kept is still the current one
                }
                return written;
            }
            await Prune(o.Name, c, previous.Value);
            return written;
        }, r =>
        {
            if (!r.Ok)
            {
                Log?.Invoke($"the saved game {o.Name} cannot be written to {storage.Describe}: {r.Problem}");
            }
            done(StatusOf(r.Outcome), r.Ok ? file.Metadata : null);
        });
    }

    public void ReadBinaryData(SavedGameHandle game, Action<GameServiceStatus, byte[]?> done)
    {
        if (game.Token is not Opened o)
        {
            queue.Post(() => done(GameServiceStatus.BadData, null));
            return;
        }
        if (!SignedIn(() => done(GameServiceStatus.NotSignedIn, null)))
        {
            return;
        }
        // the bytes came with the open; a saved game that never had any reads as none
        var data = o.Game?.Data ?? Array.Empty<byte>();
        queue.Post(() => done(GameServiceStatus.Success, data));
    }

    /// <summary>
    /// Reads the saved game and the sync tool's copies beside it; the one played longest becomes the saved game,
    /// and every other readable version is kept as a previous version before its copy is removed.
    /// </summary>
    private async Task<StorageResult<Opened>> OpenAndResolve(string name, CancellationToken c)
    {
        var path = SavedPath(name);
        var main = await storage.Read(path, MaxSavedGameBytes, c);
        if (!main.Ok && main.Outcome != StorageOutcome.Missing)
        {
            return main.As<Opened>();
        }
        var mainGame = main.Ok ? ReadSavedGame(main.Value!.Data) : null;
        if (main.Ok && mainGame is null)
        {
            Log?.Invoke($"the saved game {name} in {storage.Describe} cannot be read; a new upload keeps it as a previous version");
        }
        var listed = await storage.List(SavedFolder, MaxListedFiles, c);
        if (!listed.Ok)
        {
            return listed.As<Opened>();
        }
        // every copy is read, within a count and a total size; the ones past them stay where they are, untouched
        var copies = new List<(string Path, byte[] Bytes, SavedGameFile Game)>();
        var candidates = listed.Value!.Where(e => IsConflictCopy(e.Name, name)).ToList();
        long readBytes = 0;
        var unread = 0;
        foreach (var e in candidates)
        {
            if (copies.Count >= MaxConflictCopies || readBytes + e.Length > MaxConflictBytes)
            {
                unread++;
                continue;
            }
            var read = await storage.Read($"{SavedFolder}/{e.Name}", MaxSavedGameBytes, c);
            if (read.Ok && ReadSavedGame(read.Value!.Data) is { } g)
            {
                readBytes += read.Value.Data.Length;
                copies.Add(($"{SavedFolder}/{e.Name}", read.Value.Data, g));
            }
        }
        if (unread > 0)
        {
            Log?.Invoke($"the saved game {name} has {candidates.Count} conflict copies in {storage.Describe}; {unread} of them were left unread and in place "
                + $"(at most {MaxConflictCopies} copies or {MaxConflictBytes >> 20} MB are compared at once); the next save or load reads them");
        }
        var opened = new Opened(name, main.Ok ? main.Value!.Tag : null, main.Ok ? main.Value!.Data : null, mainGame);
        if (copies.Count == 0)
        {
            return StorageResult<Opened>.Success(opened);
        }
        var winner = copies.MaxBy(x => x.Game.Played);
        string? keptMain = null;
        if (mainGame is null || winner.Game.Played > mainGame.Played)
        {
            var kept = opened.FileBytes is { Length: > 0 } old ? await KeepPrevious(name, old, c) : StorageResult<string>.Success("");
            if (!kept.Ok)
            {
                return kept.As<Opened>();
            }
            keptMain = kept.Value;
            var written = await storage.Write(path, winner.Bytes, opened.Tag is null ? WriteCondition.Absent : WriteCondition.Matches(opened.Tag), c);
            if (!written.Ok)
            {
                return written.As<Opened>();
            }
            Log?.Invoke($"the saved game {name}: the copy {winner.Path} was played longest and is the saved game now");
            opened = new Opened(name, written.Value, winner.Bytes, winner.Game);
            await storage.Delete(winner.Path, c);
        }
        var keptNow = new List<string?> { keptMain };
        foreach (var copy in copies.Where(x => x.Path != winner.Path || !ReferenceEquals(opened.Game, winner.Game)))
        {
            var kept = await KeepPrevious(name, copy.Bytes, c);
            if (kept.Ok)
            {
                keptNow.Add(kept.Value);
                await storage.Delete(copy.Path, c);
            }
        }
        await Prune(name, c, keptNow);
        return StorageResult<Opened>.Success(opened);
    }

    /// <summary>
    /// Writes a version as a new previous version, numbered one past the highest number in the folder (the order
    /// the game kept them in, whatever any computer's clock said); returns its path.
    /// </summary>
    private async Task<StorageResult<string>> KeepPrevious(string name, byte[] bytes, CancellationToken c)
    {
        var listed = await storage.List(PreviousFolder(name), MaxListedFiles, c);
        if (!listed.Ok)
        {
            return listed.As<string>();
        }
        var next = listed.Value!.Select(e => VersionNumber(e.Name)).DefaultIfEmpty(0).Max() + 1;
        var path = $"{PreviousFolder(name)}/{PreviousName(next, utcNow())}";
        var w = await storage.Write(path, bytes, WriteCondition.Absent, c);
        return w.Ok ? StorageResult<string>.Success(path) : w;
    }

    /// <summary>
    /// Removes all but the newest <see cref="StoredGameFiles.KeptVersions"/> previous versions by the order they were
    /// kept in (names without the game's number count as older than any numbered one), never one of
    /// <paramref name="justKept"/>, the versions this very request kept.
    /// </summary>
    private async Task Prune(string name, CancellationToken c, params IEnumerable<string?> justKept)
    {
        var listed = await storage.List(PreviousFolder(name), MaxListedFiles, c);
        if (!listed.Ok)
        {
            return;
        }
        var kept = justKept.OfType<string>().Select(k => k[(k.LastIndexOf('/') + 1)..]).ToHashSet(StringComparer.Ordinal);
        var versions = listed.Value!.Where(e => e.Name.EndsWith(Extension, StringComparison.Ordinal))
            .OrderByDescending(e => VersionNumber(e.Name)).ThenByDescending(e => e.Name, StringComparer.Ordinal)
            .Select(e => e.Name).ToList();
        foreach (var old in versions.Skip(KeptVersions).Where(v => !kept.Contains(v)))
        {
            await storage.Delete($"{PreviousFolder(name)}/{old}", c);
        }
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>True when signed in; otherwise queues <paramref name="whenNot"/> (never inside the call).</summary>
    private bool SignedIn(Action whenNot)
    {
        if (IsSignedIn)
        {
            return true;
        }
        queue.Post(whenNot);
        return false;
    }

    /// <summary>A screen's data to the screens, or its failure to the log and the screens.</summary>
    private void Show<T>(StorageResult<T> r, string what, Action<T> show)
    {
        if (r.Ok)
        {
            show(r.Value!);
            return;
        }
        Log?.Invoke($"the {what} cannot be read from {storage.Describe}: {r.Problem}");
        Screens?.ShowUnavailable(r.Problem);
    }

    private bool Report<T>(StorageResult<T> r, string what)
    {
        if (!r.Ok)
        {
            Log?.Invoke($"the {what} cannot be written to {storage.Describe}: {r.Problem}");
        }
        return r.Ok;
    }

    private static GameServiceStatus StatusOf(StorageOutcome o) => o switch
    {
        StorageOutcome.Ok => GameServiceStatus.Success,
        StorageOutcome.Conflict => GameServiceStatus.Conflict,
        StorageOutcome.NotAuthorized => GameServiceStatus.NotAuthorized,
        _ => GameServiceStatus.Unavailable,
    };

    private void Run<T>(Func<CancellationToken, Task<StorageResult<T>>> work, Action<StorageResult<T>> done)
        => requests.Run(TransferDeadline, work, done);
}
