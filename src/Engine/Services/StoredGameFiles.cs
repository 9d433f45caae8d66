using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vexaldin.Engine.Services;

/// <summary>
/// The files the game service keeps in its storage, the same on every backend:
/// <code>
/// saved/NAME.save                      the saved game (JSON: played time, description, time, account, data)
/// saved/NAME.previous/vN-STAMP.save    the versions it replaced, numbered in the order kept; the newest five
/// leaderboards/BOARD/ACCOUNT.json      each account's best score on a board, with its date
/// achievements/ACCOUNT.json            an account's achievement progress
/// </code>
/// A sync tool's conflict copies of a saved game (NAME.sync-conflict-….save, "NAME (conflicted copy ….save")
/// sit beside it and are resolved when it is opened.
/// </summary>
public static class StoredGameFiles
{
    public const string SavedFolder = "saved";
    public const string Extension = ".save";
    public const string PreviousSuffix = ".previous";
    public const int KeptVersions = 5;

    /// <summary>A saved game file is refused past this size (a real one is a few hundred kilobytes at most).</summary>
    public const long MaxSavedGameBytes = 8 << 20;

    /// <summary>A leaderboard or achievement file is refused past this size.</summary>
    public const long MaxSmallFileBytes = 64 << 10;

    /// <summary>The most entries a board's screen reads.</summary>
    public const int MaxBoardEntries = 200;

    private static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.Never, MaxDepth = 8 };

    public static string SavedPath(string name) => $"{SavedFolder}/{name}{Extension}";

    public static string PreviousFolder(string name) => $"{SavedFolder}/{name}{PreviousSuffix}";

    public static string BoardFolder(string board) => $"leaderboards/{StoragePath.SafeName(board)}";

    public static string BoardPath(string board, string account) => $"{BoardFolder(board)}/{StoragePath.SafeName(account)}.json";

    public static string AchievementsPath(string account) => $"achievements/{StoragePath.SafeName(account)}.json";

    /// <summary>Whether a file of the saved games' folder is a sync tool's copy of the saved game <paramref name="name"/>.</summary>
    public static bool IsConflictCopy(string file, string name)
        => file.StartsWith(name, StringComparison.Ordinal) && file.EndsWith(Extension, StringComparison.Ordinal)
            && file != name + Extension && !file.StartsWith('.') && file.Length > name.Length + Extension.Length
            && (file[name.Length] is '.' or ' ' or '_' or '-' or '(');

    /// <summary>The stored form of a saved game.</summary>
    public sealed record SavedGameFile(
        [property: JsonPropertyName("format")] int Format,
        [property: JsonPropertyName("name")] string Name,
        [property: JsonPropertyName("playedMilliseconds")] long PlayedMilliseconds,
        [property: JsonPropertyName("description")] string Description,
        [property: JsonPropertyName("modifiedUtc")] DateTime ModifiedUtc,
        [property: JsonPropertyName("account")] string Account,
        [property: JsonPropertyName("computer")] string Computer,
        [property: JsonPropertyName("data")] byte[] Data)
    {
        public TimeSpan Played => TimeSpan.FromMilliseconds(Math.Clamp(PlayedMilliseconds, 0, MaxPlayedMilliseconds));

        public SavedGameMetadata Metadata => new(Name, Played, ModifiedUtc.ToLocalTime(), Description);
    }

    /// <summary>One account's best score on a board.</summary>
    public sealed record ScoreFile(
        [property: JsonPropertyName("account")] string Account,
        [property: JsonPropertyName("score")] long Score,
        [property: JsonPropertyName("dateUtc")] DateTime DateUtc);

    /// <summary>An account's achievements: id to percent and date.</summary>
    public sealed record AchievementsFile(
        [property: JsonPropertyName("account")] string Account,
        [property: JsonPropertyName("progress")] Dictionary<string, AchievementEntry> Progress);

    public sealed record AchievementEntry(
        [property: JsonPropertyName("percent")] double Percent,
        [property: JsonPropertyName("dateUtc")] DateTime DateUtc);

    public static byte[] Write<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Json);

    /// <summary>The file's value, or null when it is not one (a broken or hostile file is never an error here).</summary>
    public static T? Read<T>(byte[] bytes) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(bytes, Json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The longest played time a saved game may claim: a century, far inside what a time span holds.</summary>
    public const long MaxPlayedMilliseconds = 100L * 366 * 24 * 3600 * 1000;

    /// <summary>
    /// A saved game file that holds what one must: a name, data, a time, a played time from zero to a century;
    /// null otherwise (a played time of 9e18 ms would overflow every time span made of it).
    /// </summary>
    public static SavedGameFile? ReadSavedGame(byte[] bytes)
    {
        var f = Read<SavedGameFile>(bytes);
        return f is { Format: 1, Name: not null, Data: not null, Description: not null, PlayedMilliseconds: >= 0 and <= MaxPlayedMilliseconds }
            ? f with { Account = f.Account ?? "", Computer = f.Computer ?? "" }
            : null;
    }

    /// <summary>The most conflict copies one open compares, and the most bytes they may hold together.</summary>
    public const int MaxConflictCopies = 64;

    public const long MaxConflictBytes = 64L << 20;

    /// <summary>The most files one listing of the saved games' folders reads.</summary>
    public const int MaxListedFiles = 2000;

    /// <summary>"v00000012-STAMP-RANDOM.save": the number gives the order the game kept it in; the stamp is for people.</summary>
    public static string PreviousName(long number, DateTime utc)
        => $"v{number:D8}-{Stamp(utc)}-{Guid.NewGuid().ToString("N")[..6]}{Extension}";

    /// <summary>The number of a previous version's name, or 0 for a name the game did not number (older versions).</summary>
    public static long VersionNumber(string file)
    {
        var dash = file.IndexOf('-');
        return file.Length > 1 && file[0] == 'v' && dash > 1
            && long.TryParse(file.AsSpan(1, dash - 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            && n < 1_000_000_000_000
            ? n
            : 0;
    }

    /// <summary>The stamp of a previous version's file name: UTC, sortable, unique enough with the ticks.</summary>
    public static string Stamp(DateTime utc) => utc.ToString("yyyyMMdd-HHmmss-fffffff", System.Globalization.CultureInfo.InvariantCulture);
}
