using System.Security.Cryptography;
using Vexaldin.Engine.Storage;

namespace Vexaldin.Engine.Services;

/// <summary>
/// A folder on this computer (which a sync tool may keep in step with other computers). Writes are atomic: a
/// temporary file is synced and renamed over the old one; a write and the check of its condition hold a lock file
/// of the folder, so two games on one computer cannot interleave. A version's tag is the SHA-256 of its bytes.
/// Temporary and lock files start with a dot and are never listed.
/// </summary>
public sealed class FolderStorage : ICloudStorage
{
    private const string LockName = ".vexaldin.lock";
    private static readonly TimeSpan LockWait = TimeSpan.FromSeconds(5);
    private readonly string root;
    private readonly IStoreFiles files;

    public FolderStorage(string root, IStoreFiles? files = null)
    {
        this.root = Path.GetFullPath(root);
        this.files = files ?? DiskStoreFiles.Instance;
    }

    public string Root => root;

    public string Describe => $"the folder {root}";

    public Task<StorageResult<bool>> Check(CancellationToken cancel) => Guard(() =>
    {
        Directory.CreateDirectory(root);
        // usable means writable: a probe file is written and removed
        var probe = Path.Combine(root, $".probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        files.WriteDurably(probe, "ok"u8);
        File.Delete(probe);
        return StorageResult<bool>.Success(true);
    });

    public Task<StorageResult<StoredFile>> Read(string path, long maxBytes, CancellationToken cancel) => Guard(() =>
    {
        var full = Full(path);
        if (!File.Exists(full))
        {
            return StorageResult<StoredFile>.Fail(StorageOutcome.Missing, $"{path} does not exist");
        }
        using var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (fs.Length > maxBytes)
        {
            return StorageResult<StoredFile>.Fail(StorageOutcome.Failed, $"{path} is {fs.Length} bytes, more than {maxBytes}");
        }
        var data = new byte[fs.Length];
        fs.ReadExactly(data);
        return data.Length == 0
            ? StorageResult<StoredFile>.Fail(StorageOutcome.Missing, $"{path} is empty")
            : StorageResult<StoredFile>.Success(new StoredFile(data, Tag(data)));
    });

    public Task<StorageResult<IReadOnlyList<StoredEntry>>> List(string folder, int maxEntries, CancellationToken cancel) => Guard(() =>
    {
        var full = folder.Length == 0 ? root : Full(folder);
        var list = new List<StoredEntry>();
        if (Directory.Exists(full))
        {
            foreach (var f in new DirectoryInfo(full).EnumerateFiles())
            {
                if (f.Name.StartsWith('.') || !StoragePath.IsPart(f.Name))
                {
                    continue;
                }
                list.Add(new StoredEntry(f.Name, f.Length));
                if (list.Count >= maxEntries)
                {
                    break;
                }
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return StorageResult<IReadOnlyList<StoredEntry>>.Success(list);
    });

    public Task<StorageResult<string>> Write(string path, byte[] data, WriteCondition condition, CancellationToken cancel) => Guard(() =>
    {
        var full = Full(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        using var held = HoldLock(dir, cancel);
        if (held is null)
        {
            return StorageResult<string>.Fail(StorageOutcome.Failed, $"the folder {dir} stayed locked by another game");
        }
        var current = CurrentTag(full);
        if (!condition.AllowsOver(current))
        {
            return StorageResult<string>.Fail(StorageOutcome.Conflict, $"{path} was changed by someone else");
        }
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            files.WriteDurably(temp, data);
            files.Replace(temp, full);
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
        files.SyncFolder(dir);
        return StorageResult<string>.Success(Tag(data));
    });

    public Task<StorageResult<bool>> Delete(string path, CancellationToken cancel) => Guard(() =>
    {
        File.Delete(Full(path));
        return StorageResult<bool>.Success(true);
    });

    public static string Tag(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    private static string? CurrentTag(string full)
    {
        if (!File.Exists(full))
        {
            return null;
        }
        var data = File.ReadAllBytes(full);
        return data.Length == 0 ? null : Tag(data);
    }

    /// <summary>
    /// The lock file of a folder, held open without sharing; null when another holder kept it past the wait. It stays
    /// in the folder (empty, never changed): deleting it on close would let two holders lock two different files.
    /// </summary>
    private static FileStream? HoldLock(string dir, CancellationToken cancel)
    {
        var until = DateTime.UtcNow + LockWait;
        while (true)
        {
            try
            {
                return new FileStream(Path.Combine(dir, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < until && !cancel.IsCancellationRequested)
            {
                Thread.Sleep(20);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    /// <summary>The full path of a storage path, which always lies inside the root.</summary>
    private string Full(string path)
    {
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(StoragePath.Parts(path))));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException("a storage path left its folder", nameof(path));
        }
        return full;
    }

    private static Task<StorageResult<T>> Guard<T>(Func<StorageResult<T>> op)
    {
        try
        {
            return Task.FromResult(op());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Task.FromResult(StorageResult<T>.Fail(StorageOutcome.Failed, e.Message));
        }
    }
}
