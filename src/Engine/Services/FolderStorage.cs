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
        if (!File.Exists(full) && !RegularFile.IsLink(full))
        {
            return StorageResult<StoredFile>.Fail(StorageOutcome.Missing, $"{path} does not exist");
        }
        byte[] data;
        try
        {
            // a plain file of the folder only: never a link out of it, a FIFO or a device, never past the bound
            data = RegularFile.Read(full, maxBytes, followLinks: false);
        }
        catch (NotRegularFileException e)
        {
            return StorageResult<StoredFile>.Fail(StorageOutcome.Failed, $"{path} cannot be read: {e.Message}");
        }
        catch (FileNotFoundException)
        {
            return StorageResult<StoredFile>.Fail(StorageOutcome.Missing, $"{path} does not exist");
        }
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
                // links are not the game's files: one could lead a read or a delete out of the folder
                if (f.Name.StartsWith('.') || !StoragePath.IsPart(f.Name) || f.LinkTarget is not null)
                {
                    continue;
                }
                list.Add(new StoredEntry(f.Name, f.Length));
            }
        }
        // sorted before the cut, so the same files are listed whatever order the folder gives them in
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        if (list.Count > maxEntries)
        {
            list.RemoveRange(maxEntries, list.Count - maxEntries);
        }
        return StorageResult<IReadOnlyList<StoredEntry>>.Success(list);
    });

    public Task<StorageResult<string>> Write(string path, byte[] data, WriteCondition condition, CancellationToken cancel) => Guard(() =>
    {
        var full = Full(path);
        var dir = Path.GetDirectoryName(full)!;
        MakeFolders(dir);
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
        ClearOrphans(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{TempOwner}-{Guid.NewGuid():N}.tmp");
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
        if (!File.Exists(full) && !RegularFile.IsLink(full))
        {
            return null;
        }
        var data = RegularFile.Read(full, StoredGameFiles.MaxSavedGameBytes, followLinks: false);
        return data.Length == 0 ? null : Tag(data);
    }

    /// <summary>Who writes a temporary file: this computer and process, so an orphan can be told from a write under way.</summary>
    private static readonly string TempOwner = $"{StoragePath.SafeName(Environment.MachineName)}~{Environment.ProcessId}";

    /// <summary>An orphan of another computer (a sync tool copied it) is left an hour, in case it is still writing.</summary>
    private static readonly TimeSpan ForeignOrphanAge = TimeSpan.FromHours(1);

    /// <summary>
    /// Removes the temporary files that writers killed halfway left in <paramref name="dir"/> (the folder's lock is
    /// held, so none of this computer's games is writing one): this computer's at once when their process is
    /// gone, any other after an hour.
    /// </summary>
    private static void ClearOrphans(string dir)
    {
        try
        {
            var host = StoragePath.SafeName(Environment.MachineName) + "~";
            foreach (var f in new DirectoryInfo(dir).EnumerateFiles(".*.tmp"))
            {
                // ".FILE.HOST~PID-RANDOM.tmp": the part before ".tmp" names the writer (the host's safe name has no dot)
                var parts = f.Name.Split('.');
                var owner = parts.Length >= 4 ? parts[^2] : "";
                var rest = owner.StartsWith(host, StringComparison.Ordinal) ? owner[host.Length..] : "";
                var dash = rest.IndexOf('-');
                var gone = dash > 0 && int.TryParse(rest[..dash], out var pid) && pid != Environment.ProcessId && !Running(pid);
                if (gone || DateTime.UtcNow - f.LastWriteTimeUtc > ForeignOrphanAge)
                {
                    f.Delete();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the next write tries again
        }
    }

    private static bool Running(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes the folders of a path under the root, refusing any that is a link: a "saved" folder linked elsewhere
    /// would have the game write outside the folder it was given.
    /// </summary>
    private void MakeFolders(string dir)
    {
        var rel = Path.GetRelativePath(root, dir);
        var at = root;
        if (rel != ".")
        {
            foreach (var part in rel.Split(Path.DirectorySeparatorChar))
            {
                at = Path.Combine(at, part);
                if (RegularFile.IsLink(at))
                {
                    throw new IOException($"{Path.GetRelativePath(root, at)} is a link, which the game does not follow out of its folder");
                }
            }
        }
        Directory.CreateDirectory(dir);
    }

    /// <summary>
    /// The lock file of a folder, held open without sharing; null when another holder kept it past the wait. It stays
    /// in the folder (empty, never changed): deleting it on close would let two holders lock two different files.
    /// </summary>
    private static FileStream? HoldLock(string dir, CancellationToken cancel)
    {
        var until = DateTime.UtcNow + LockWait;
        var path = Path.Combine(dir, LockName);
        if (RegularFile.IsLink(path))
        {
            File.Delete(path); // a lock through a link would create a file wherever it points
        }
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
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

    /// <summary>The full path of a storage path, which always lies inside the root, through no folder that is a link.</summary>
    private string Full(string path)
    {
        var parts = StoragePath.Parts(path);
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(parts)));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException("a storage path left its folder", nameof(path));
        }
        var at = root;
        foreach (var part in parts[..^1])
        {
            at = Path.Combine(at, part);
            if (RegularFile.IsLink(at))
            {
                throw new IOException($"{Path.GetRelativePath(root, at)} is a link, which the game does not follow out of its folder");
            }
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
