/*
 * Plays the online game service in memory. Requests are noted in Calls or Scores as they are made,
 * and their completions are queued through Later on the platform's main thread, so no callback
 * runs before the request returns. A saved game is opened first, and its handle then goes to
 * CommitUpdate or ReadBinaryData. A successful commit replaces Stored and StoredPlayed, which
 * later opens and reads see. Tests steer the outcome through the public fields.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Services;

namespace Vexaldin.Game.Tests.Services;

/// <summary>
/// A game service for the headless tests: every step can be made to fail, every request is recorded, and every
/// completion arrives on the main thread at the next frame, as the real client's do.
/// </summary>
internal sealed class GameServiceStandIn(Platform platform) : IGameService
{
    public bool FailSignIn;
    public bool ThrowOnSignIn;
    public GameServiceStatus OpenStatus = GameServiceStatus.Success;
    public GameServiceStatus CommitStatus = GameServiceStatus.Success;
    public GameServiceStatus ReadStatus = GameServiceStatus.Success;

    /// <summary>The read throws where it is asked for (inside the open's completion), as a broken client might.</summary>
    public bool ThrowOnRead;

    /// <summary>The saved game the storage holds: its bytes (null: never uploaded) and played time.</summary>
    public byte[]? Stored;
    public TimeSpan StoredPlayed;

    /// <summary>
    /// Holds the requests in order, as text that tests compare literally, such as "sign in" or
    /// "open " and the name.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<(string Board, long Score)> Scores = new();
    /// <summary>
    /// Filled only when a commit succeeds, unlike Calls, which also holds the failed attempts.
    /// </summary>
    public readonly List<(TimeSpan Played, string Description, byte[] Data)> Commits = new();

    public GameServiceConfiguration? Configuration { get; private set; }

    public bool IsSignedIn { get; set; }

    public string AccountName => IsSignedIn ? "tester" : "";

    public IGameServiceScreens? Screens { get; set; }

    /// <summary>
    /// Counts requests, including those that failed or threw, since SignIn notes the call before
    /// anything else.
    /// </summary>
    public int SignIns => Calls.Count(c => c == "sign in");

    public void Configure(GameServiceConfiguration configuration) => Configuration = configuration;

    public void Activate() => Calls.Add("activate");

    public void SignIn(Action<bool> done)
    {
        Calls.Add("sign in");
        // Throws out of the request itself, so nothing is queued and done is never called.
        if (ThrowOnSignIn)
        {
            throw new InvalidOperationException("the backend broke");
        }
        Later(() =>
        {
            // The state changes with the completion, one step after the request; until then
            // IsSignedIn keeps its old value.
            IsSignedIn = !FailSignIn;
            done(IsSignedIn);
        });
    }

    public void SignOut()
    {
        Calls.Add("sign out");
        IsSignedIn = false;
    }

    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        Calls.Add($"progress {achievementId} {percent}");
        Later(() => done(IsSignedIn));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        // The score is recorded even when signed out; only the answer passed to done tells the
        // difference.
        Scores.Add((leaderboardId, score));
        Later(() => done(IsSignedIn));
    }

    public void ShowAchievementsUI()
    {
        Calls.Add("show achievements");
        Later(() => Screens?.ShowAchievements(Array.Empty<AchievementProgress>()));
    }

    public void ShowLeaderboardUI()
    {
        Calls.Add("show leaderboards");
        // The boards are built at the time of the call, so a score reported before the next frame
        // is missing from them. Configure must have run, as the board ids come from Configuration.
        var boards = Configuration!.LeaderboardIds.Select(id =>
        {
            // Takes the latest score reported for the board, not the highest, or null when there
            // is none. It is put above the rival whatever the two scores are.
            var mine = Scores.Where(s => s.Board == id).Select(s => new LeaderboardEntry("tester", s.Score, new DateTime(2026, 1, 1), true)).LastOrDefault();
            var entries = new List<LeaderboardEntry> { new("rival", 5, new DateTime(2026, 1, 2), false) };
            if (mine is not null)
            {
                entries.Insert(0, mine);
            }
            return new Leaderboard(id, mine, entries);
        }).ToList();
        // Screens is looked up when the completion runs; if it is null then, nothing is shown.
        Later(() => Screens?.ShowLeaderboards(boards));
    }

    public void OpenWithAutomaticConflictResolution(string name, Action<GameServiceStatus, SavedGameHandle?> done)
    {
        Calls.Add($"open {name}");
        // Played time and IsNew are fixed at the request, while OpenStatus is read in the
        // completion. A test that changes the status before the next frame still changes the
        // answer.
        var handle = new SavedGameHandle(new SavedGameMetadata(name, StoredPlayed, new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Local), "stored") { IsNew = Stored is null }, name);
        Later(() => done(OpenStatus, OpenStatus == GameServiceStatus.Success ? handle : null));
    }

    public void CommitUpdate(SavedGameHandle game, TimeSpan totalPlayedTime, string description, byte[] data, Action<GameServiceStatus, SavedGameMetadata?> done)
    {
        Calls.Add("commit");
        Later(() =>
        {
            // Storage changes only here, so a failed commit leaves the former save whole.
            if (CommitStatus == GameServiceStatus.Success)
            {
                Commits.Add((totalPlayedTime, description, data));
                // Keeps the caller's array itself, not a copy.
                Stored = data;
                StoredPlayed = totalPlayedTime;
            }
            done(CommitStatus, CommitStatus == GameServiceStatus.Success ? game.Metadata with { TotalTimePlayed = totalPlayedTime } : null);
        });
    }

    public void ReadBinaryData(SavedGameHandle game, Action<GameServiceStatus, byte[]?> done)
    {
        Calls.Add("read");
        // Throws at once to the code asking for the read, which is normally the completion of the
        // open.
        if (ThrowOnRead)
        {
            throw new OverflowException("TimeSpan overflowed because the duration is too long.");
        }
        // A save that was never uploaded reads as success with an empty array; null comes only
        // with a failed status.
        Later(() => done(ReadStatus, ReadStatus == GameServiceStatus.Success ? Stored ?? Array.Empty<byte>() : null));
    }

    private void Later(Action a) => platform.MainThread.Post(a);
}
