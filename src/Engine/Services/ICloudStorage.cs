namespace Vexaldin.Engine.Services;

/// <summary>How a storage request ended.</summary>
public enum StorageOutcome
{
    Ok,
    /// <summary>No such file.</summary>
    Missing,
    /// <summary>A conditional write found another version than the one it was given.</summary>
    Conflict,
    /// <summary>The backend refused the account.</summary>
    NotAuthorized,
    Failed,
}

/// <summary>The outcome of a storage request, its value when it succeeded, and the reason when it did not (no secrets).</summary>
public readonly record struct StorageResult<T>(StorageOutcome Outcome, T? Value, string Problem)
{
    public bool Ok => Outcome == StorageOutcome.Ok;

    public static StorageResult<T> Success(T value) => new(StorageOutcome.Ok, value, "");

    public static StorageResult<T> Fail(StorageOutcome outcome, string problem) => new(outcome, default, problem);

    /// <summary>The same failure as another request's.</summary>
    public StorageResult<TOther> As<TOther>() => new(Outcome, default, Problem);
}

/// <summary>A file as read: its bytes and the backend's tag of that version (an ETag, or a hash of the bytes).</summary>
public sealed record StoredFile(byte[] Data, string Tag);

/// <summary>A file of a folder listing.</summary>
public sealed record StoredEntry(string Name, long Length);

/// <summary>When a write may go ahead: always, only where there is no file yet, or only over the version with this tag.</summary>
public readonly record struct WriteCondition(string? Tag, bool MustBeAbsent)
{
    public static readonly WriteCondition Any = new(null, false);

    public static readonly WriteCondition Absent = new(null, true);

    public static WriteCondition Matches(string tag) => new(tag, false);

    /// <summary>Whether the version now stored (its tag, or null when there is none) lets the write go ahead.</summary>
    public bool AllowsOver(string? currentTag) => MustBeAbsent ? currentTag is null : Tag is null || Tag == currentTag;
}

/// <summary>
/// A folder of files where the game service keeps saved games, leaderboards and achievements: a folder on this
/// computer or a WebDAV server. Paths are relative, with "/" between the parts (<see cref="StoragePath"/>).
/// Every operation runs off the main thread and never throws for a failure of the backend: it says so in its
/// result. A file of zero bytes counts as missing (a WebDAV lock leaves one behind).
/// </summary>
public interface ICloudStorage
{
    /// <summary>Where the files are, for the log (never a password).</summary>
    string Describe { get; }

    /// <summary>Whether the storage can be used now with its account; makes its folder when there is none yet.</summary>
    Task<StorageResult<bool>> Check(CancellationToken cancel);

    /// <summary>Reads a file of at most <paramref name="maxBytes"/>; <see cref="StorageOutcome.Missing"/> when there is none.</summary>
    Task<StorageResult<StoredFile>> Read(string path, long maxBytes, CancellationToken cancel);

    /// <summary>The files (not folders) of a folder, at most <paramref name="maxEntries"/>; empty when the folder does not exist.</summary>
    Task<StorageResult<IReadOnlyList<StoredEntry>>> List(string folder, int maxEntries, CancellationToken cancel);

    /// <summary>
    /// Writes a whole file, making its folders, when <paramref name="condition"/> holds for the version stored at
    /// that moment (checked and written as one step); returns the new version's tag.
    /// </summary>
    Task<StorageResult<string>> Write(string path, byte[] data, WriteCondition condition, CancellationToken cancel);

    /// <summary>Removes a file; one that is not there is no failure.</summary>
    Task<StorageResult<bool>> Delete(string path, CancellationToken cancel);
}

/// <summary>The relative paths a storage accepts: parts without slashes, control characters, "." or "..".</summary>
public static class StoragePath
{
    public const int MaxPartLength = 200;

    /// <summary>The parts of <paramref name="path"/>; throws <see cref="ArgumentException"/> for a path that could leave the storage.</summary>
    public static string[] Parts(string path)
    {
        var parts = path.Split('/');
        foreach (var p in parts)
        {
            if (!IsPart(p))
            {
                throw new ArgumentException($"not a storage path: {PrintableText(path)}", nameof(path));
            }
        }
        return parts;
    }

    /// <summary>Whether a name can be one part of a path (a listed file name is checked with it before it is used).</summary>
    public static bool IsPart(string p)
        => p.Length > 0 && p.Length <= MaxPartLength && p != "." && p != ".." && !p.Any(c => c == '/' || c == '\\' || c == ':' || char.IsControl(c));

    public static string Join(string folder, string name) => folder.Length == 0 ? name : folder + "/" + name;

    /// <summary>
    /// A name that can be a part of a path and names only this account: letters, digits, '-' and '_' stay, every
    /// other byte of its UTF-8 form becomes "~HH".
    /// </summary>
    public static string SafeName(string account)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(account))
        {
            var c = (char)b;
            if (b < 0x80 && (char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                sb.Append(c);
            }
            else
            {
                sb.Append('~').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
            if (sb.Length > MaxPartLength - 8)
            {
                break;
            }
        }
        return sb.Length == 0 ? "~" : sb.ToString();
    }

    private static string PrintableText(string s) => Device.PrintableText.OneLine(s, 120);
}
