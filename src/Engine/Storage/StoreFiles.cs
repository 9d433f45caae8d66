using System.Runtime.InteropServices;

namespace Vexaldin.Engine.Storage;

/// <summary>
/// The file operations a store flush makes. The store uses <see cref="DiskStoreFiles"/>; tests put in one that
/// fails the way a full disk or a read-only folder does.
/// </summary>
public interface IStoreFiles
{
    /// <summary>Creates the file anew (replacing what is there, never writing through a link), writes the bytes and syncs them to the disk.</summary>
    void WriteDurably(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Makes a rename in the folder durable, where the system allows it.</summary>
    void SyncFolder(string folder);
}

/// <summary>The real file system.</summary>
public sealed class DiskStoreFiles : IStoreFiles
{
    public static DiskStoreFiles Instance { get; } = new();

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // made new, never opened through what lies there: a link planted in its place is removed, not written
        // through (the exclusive create refuses a link that reappears)
        if (File.Exists(path) || RegularFile.IsLink(path))
        {
            File.Delete(path);
        }
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var fd = Native.open(folder, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            return;
        }
        Native.fsync(fd);
        Native.close(fd);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

/// <summary>Why a write of the store failed, in the terms the player is told.</summary>
public enum StoreWriteProblem
{
    Other,
    DiskFull,
    NoPermission,
}

/// <summary>A failed write: its kind and the system's message.</summary>
public sealed record StoreWriteFailure(StoreWriteProblem Kind, string Message)
{
    /// <summary>Sorts an exception of a file operation into the kinds the player can act on.</summary>
    public static StoreWriteFailure From(Exception e) => new(Classify(e), e.Message);

    private static StoreWriteProblem Classify(Exception e) => e switch
    {
        UnauthorizedAccessException => StoreWriteProblem.NoPermission,
        // errno on Unix (ENOSPC, EDQUOT on Linux and macOS); ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows
        IOException { HResult: 28 or 122 or 69 or unchecked((int)0x80070070) or unchecked((int)0x80070027) } => StoreWriteProblem.DiskFull,
        // EPERM, EACCES, EROFS; ERROR_ACCESS_DENIED, ERROR_WRITE_PROTECT
        IOException { HResult: 1 or 13 or 30 or unchecked((int)0x80070005) or unchecked((int)0x80070013) } => StoreWriteProblem.NoPermission,
        _ => StoreWriteProblem.Other,
    };

    public string Describe() => Kind switch
    {
        StoreWriteProblem.DiskFull => "the disk is full",
        StoreWriteProblem.NoPermission => "no permission to write",
        _ => "the write failed",
    };
}
