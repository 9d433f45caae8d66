namespace Vexaldin.Engine.Services;

/// <summary>How a service request ended: <see cref="Success"/>, or why not. Every value but Success is a failure.</summary>
public enum GameServiceStatus
{
    Success,
    NotSignedIn,
    /// <summary>The backend refused the account (a wrong user or password).</summary>
    NotAuthorized,
    /// <summary>Another computer wrote the saved game after it was opened here.</summary>
    Conflict,
    /// <summary>What the backend holds cannot be read as a saved game.</summary>
    BadData,
    /// <summary>The backend cannot be reached, or a file operation failed.</summary>
    Unavailable,
}

/// <summary>What the game tells the service when it configures it.</summary>
public sealed record GameServiceConfiguration(bool EnableSavedGames, IReadOnlyList<string> LeaderboardIds);

/// <summary>The metadata of a saved game: its name, total played time, last change (local time) and description.</summary>
public sealed record SavedGameMetadata(string Name, TimeSpan TotalTimePlayed, DateTime LastModifiedTimestamp, string Description)
{
    /// <summary>True for a saved game that was never committed (it has no bytes yet).</summary>
    public bool IsNew { get; init; }
}

/// <summary>An opened saved game: what the service needs to read or commit it. Made only by the service.</summary>
public sealed class SavedGameHandle
{
    public SavedGameHandle(SavedGameMetadata metadata, object token)
    {
        Metadata = metadata;
        Token = token;
    }

    public SavedGameMetadata Metadata { get; }

    /// <summary>The backend's own note of the version that was opened (a commit is refused when it changed since).</summary>
    public object Token { get; }
}

/// <summary>One score of a leaderboard: whose, how much, and when it was posted.</summary>
public sealed record LeaderboardEntry(string Account, long Score, DateTime Date, bool IsThisAccount)
{
    /// <summary>The place on the whole board (1 is the best), where the backend ranks it; 0 where the list's order is the rank.</summary>
    public long Rank { get; init; }
}

/// <summary>A leaderboard as the service's screen shows it: this account's best, and every entry the storage holds, best first.</summary>
public sealed record Leaderboard(string Id, LeaderboardEntry? Best, IReadOnlyList<LeaderboardEntry> Entries)
{
    /// <summary>How many accounts the whole board holds, where only a part of it is in <see cref="Entries"/>.</summary>
    public long? Total { get; init; }

    /// <summary>The backend of this board could not be reached; <see cref="Entries"/> is empty.</summary>
    public bool Unreachable { get; init; }
}

/// <summary>The progress of one achievement, in percent (100 is done).</summary>
public sealed record AchievementProgress(string Id, double Percent, DateTime Date);

/// <summary>The service's own screens. The game draws them; the service hands them what to show, on the main thread.</summary>
public interface IGameServiceScreens
{
    void ShowLeaderboards(IReadOnlyList<Leaderboard> boards);

    void ShowAchievements(IReadOnlyList<AchievementProgress> achievements);

    /// <summary>The screen could not load what it shows (the reason is for the log).</summary>
    void ShowUnavailable(string reason);
}

/// <summary>
/// The online game service: sign-in, achievements, leaderboards and saved games. Call it on the main thread;
/// every completion is reported later, on the main thread too (through <see cref="Timing.MainThreadQueue"/>),
/// never inside the call that started it. It keeps the sign-in state; the game keeps none of its own.
/// </summary>
public interface IGameService
{
    /// <summary>Configures the client (saved games, the leaderboards its screen shows).</summary>
    void Configure(GameServiceConfiguration configuration);

    /// <summary>Initializes the configured client and makes it the active social service.</summary>
    void Activate();

    bool IsSignedIn { get; }

    /// <summary>The signed-in account's name; empty while signed out.</summary>
    string AccountName { get; }

    /// <summary>What the service's screens are drawn with (set by the game).</summary>
    IGameServiceScreens? Screens { get; set; }

    /// <summary>Signs in; <paramref name="done"/> gets true once signed in.</summary>
    void SignIn(Action<bool> done);

    void SignOut();

    void ReportProgress(string achievementId, double percent, Action<bool> done);

    /// <summary>Posts a score; the board keeps each account's best.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done);

    void ShowAchievementsUI();

    void ShowLeaderboardUI();

    /// <summary>
    /// Opens the saved game <paramref name="name"/> (a new, empty one when there is none). Versions that a sync
    /// tool or another computer left beside it are resolved first: the one with the longest played time wins,
    /// and the others are kept as previous versions.
    /// </summary>
    void OpenWithAutomaticConflictResolution(string name, Action<GameServiceStatus, SavedGameHandle?> done);

    /// <summary>
    /// Writes new bytes with their played time and description. Refused with <see cref="GameServiceStatus.Conflict"/>
    /// when another computer wrote the saved game after it was opened; the version it replaces is kept.
    /// </summary>
    void CommitUpdate(SavedGameHandle game, TimeSpan totalPlayedTime, string description, byte[] data, Action<GameServiceStatus, SavedGameMetadata?> done);

    /// <summary>The bytes of an opened saved game (empty for a new one).</summary>
    void ReadBinaryData(SavedGameHandle game, Action<GameServiceStatus, byte[]?> done);
}
