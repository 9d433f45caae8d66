/*
 * Exercises the preference store and the debug log against a real temporary folder, mostly under
 * conditions where the disk refuses or already holds something unexpected. The store tests put
 * FailingFiles between the store and the disk, or plant files and folders before opening, then
 * check what is left on disk and that a later save works. The log tests cover rotation by size, a
 * path that cannot be opened, and the escaping and shortening of text.
 */
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Storage;

namespace Vexaldin.Engine.Tests;

/// <summary>File operations that fail the way a full disk, a read-only folder or a blocked rename does.</summary>
internal sealed class FailingFiles : IStoreFiles
{
    /// <summary>
    /// Null lets the call through to the disk. It is a factory and not an exception, so each
    /// failing call throws a new one.
    /// </summary>
    public Func<Exception>? FailWrite { get; set; }

    public Func<Exception>? FailReplace { get; set; }

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        if (FailWrite is { } fail)
        {
            // a full disk takes part of the file first
            File.WriteAllBytes(path, bytes[..(bytes.Length / 2)].ToArray());
            throw fail();
        }
        DiskStoreFiles.Instance.WriteDurably(path, bytes);
    }

    public void Replace(string source, string destination)
    {
        // Throws before either path is touched, so the destination keeps its old content and the
        // source is left for the store to remove.
        if (FailReplace is { } fail)
        {
            throw fail();
        }
        DiskStoreFiles.Instance.Replace(source, destination);
    }

    public void SyncFolder(string folder) => DiskStoreFiles.Instance.SyncFolder(folder);
}

public sealed class StoreFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder, and
    /// Dispose removes it with whatever the case left behind.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-fail-").FullName;
    private readonly DebugLog log = new() { ToStderr = false };

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string StorePath => Path.Combine(dir, PreferenceStore.FileName);

    /// <summary>
    /// Each string is the step that fails and the error name, joined by a colon. The test splits
    /// it, so "write:ENOSPC" becomes a write that throws the ENOSPC exception.
    /// </summary>
    public static TheoryData<string, StoreWriteProblem> Failures() => new()
    {
        { "write:ENOSPC", StoreWriteProblem.DiskFull },
        { "write:EDQUOT", StoreWriteProblem.DiskFull },
        { "write:EROFS", StoreWriteProblem.NoPermission },
        { "write:EACCES", StoreWriteProblem.NoPermission },
        { "rename:EISDIR", StoreWriteProblem.Other },
    };

    /// <summary>
    /// The second argument of IOException becomes its HResult, here the Linux errno, which lets a
    /// disk-full error be told from others without reading the message. EACCES differs in kind: it
    /// arrives as an UnauthorizedAccessException.
    /// </summary>
    private static Exception Errno(string name) => name switch
    {
        "ENOSPC" => new IOException("No space left on device", 28),
        "EDQUOT" => new IOException("Disk quota exceeded", 122),
        "EROFS" => new IOException("Read-only file system", 30),
        "EACCES" => new UnauthorizedAccessException("Access denied"),
        _ => new IOException("Is a directory", 21),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedWriteKeepsTheOldFileLeavesNoTempSaysWhyAndTheNextSaveWorks(string failure, StoreWriteProblem kind)
    {
        var files = new FailingFiles();
        var store = PreferenceStore.Open(dir, log, files: files);
        store.SetString("k", "old");
        Assert.True(store.Save());
        // Taken after a good save, so the later comparison proves byte for byte that the failed
        // saves did not touch the file.
        var before = File.ReadAllBytes(StorePath);

        var (step, errno) = (failure.Split(':')[0], failure.Split(':')[1]);
        if (step == "write")
        {
            files.FailWrite = () => Errno(errno);
        }
        else
        {
            files.FailReplace = () => Errno(errno);
        }
        store.SetString("k", "new");
        Assert.False(store.Save());
        // The second attempt must fail as well: a failed save leaves the change pending, and does
        // not count it as written and report success.
        Assert.False(store.Save());
        Assert.Equal(kind, store.LastWriteFailure!.Kind);
        Assert.Equal(before, File.ReadAllBytes(StorePath));
        Assert.False(File.Exists(StorePath + ".tmp"));
        Assert.Contains(log.Recent, l => l.Contains("could not be saved", StringComparison.Ordinal) && l.Contains("unchanged", StringComparison.Ordinal));

        // No value is set again here. The save succeeds with "new" only because the store still
        // holds the change that failed to reach the disk.
        files.FailWrite = files.FailReplace = null;
        Assert.True(store.Save());
        Assert.Null(store.LastWriteFailure);
        Assert.Equal("new", PreferenceStore.Open(dir, null).GetString("k"));
    }

    [Fact]
    public void AFileWithAByteOrderMarkIsRead()
    {
        var store = PreferenceStore.Open(dir, log);
        store.SetString("UserInfoDataBase", "AAEAAAD/////");
        store.Save();
        // The file is read while the argument is built, before WriteAllBytes truncates it, so the
        // result is the three UTF-8 mark bytes followed by the saved content.
        File.WriteAllBytes(StorePath, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(StorePath)]);

        var again = PreferenceStore.Open(dir, log);
        Assert.Null(again.UnreadableProblem);
        Assert.Equal("AAEAAAD/////", again.GetString("UserInfoDataBase"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("empty folder")]
    [InlineData("folder with a file")]
    public void ALeftoverTempIsClearedAtOpenAndAFolderOfThatNameIsKept(string kind)
    {
        var tmp = StorePath + ".tmp";
        switch (kind)
        {
            case "file":
                File.WriteAllText(tmp, "{\"half");
                break;
            case "empty folder":
                Directory.CreateDirectory(tmp);
                break;
            default:
                Directory.CreateDirectory(tmp);
                File.WriteAllText(Path.Combine(tmp, "someone's"), "data");
                break;
        }
        // The clock is passed in so that the name of a folder set aside, which carries the time,
        // can be predicted below.
        var store = PreferenceStore.Open(dir, log, () => new DateTime(2026, 12, 23, 10, 0, 0));
        // In all three cases the temp path must be free after opening. A file or an empty folder
        // may simply go, but a folder with content has to turn up under the aside name.
        Assert.False(File.Exists(tmp) || Directory.Exists(tmp));
        if (kind == "folder with a file")
        {
            Assert.Equal("data", File.ReadAllText(Path.Combine(tmp + ".aside-20261223-100000", "someone's")));
        }
        store.SetString("k", "v");
        Assert.True(store.Save());
    }

    [Fact]
    public void AStoreThatIsAFolderIsSetAsideAndSavingWorks()
    {
        // Puts a non-empty folder where the store file belongs. Finding "inner" under
        // QuarantinedPath shows that the folder was moved with its content.
        Directory.CreateDirectory(Path.Combine(StorePath, "inner"));
        var store = PreferenceStore.Open(dir, log, () => new DateTime(2026, 12, 23, 10, 0, 0));
        Assert.NotNull(store.UnreadableProblem);
        Assert.True(Directory.Exists(Path.Combine(store.QuarantinedPath!, "inner")));
        store.SetString("k", "v");
        Assert.True(store.Save());
        Assert.Equal("v", PreferenceStore.Open(dir, null).GetString("k"));
    }

    [Fact]
    public void AStoreOpenedToReadChangesNothingOnDisk()
    {
        File.WriteAllText(StorePath, "{ torn");
        File.WriteAllText(StorePath + ".tmp", "leftover");
        // Opened to read, the store still reports the torn file as unreadable, but neither
        // quarantines it nor clears the temp file, and Save returns false.
        var store = PreferenceStore.Open(dir, log, readOnly: true);
        Assert.Empty(store.Values);
        Assert.NotNull(store.UnreadableProblem);
        Assert.Null(store.QuarantinedPath);
        Assert.False(store.Save());
        Assert.Equal("{ torn", File.ReadAllText(StorePath));
        Assert.True(File.Exists(StorePath + ".tmp"));
    }
}

public sealed class DebugLogTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("log-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void TheFileRotatesAtItsSizeAndKeepsAFewOldOnes()
    {
        var path = Path.Combine(dir, "vexaldin.log");
        // The block closes the log before the folder is listed, so the sizes and contents checked
        // below are final.
        using (var log = new DebugLog { ToStderr = false, MaxFileBytes = 2000, KeptFiles = 3 })
        {
            Assert.True(log.OpenFile(path));
            // 400 lines of at least 25 bytes make 10,000 or more, beyond what four files of about
            // 2000 can hold, so the oldest lines have to be dropped.
            for (var i = 0; i < 400; i++)
            {
                log.Info($"line {i} of a long session");
            }
        }
        Assert.Equal(new[] { "vexaldin.log", "vexaldin.log.1", "vexaldin.log.2", "vexaldin.log.3" },
            Directory.GetFiles(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The 100 bytes above the limit leave room for a line that crosses it, and the lower bound
        // of 1 rules out an empty file.
        Assert.All(Directory.GetFiles(dir), f => Assert.InRange(new FileInfo(f).Length, 1, 2100));
        Assert.Contains("line 399 ", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Contains("line 398 ", File.ReadAllText(path) + File.ReadAllText(path + ".1"), StringComparison.Ordinal);

        // a reopen of a full-sized file rotates it first
        File.WriteAllText(path, new string('x', 2500));
        using var again = new DebugLog { ToStderr = false, MaxFileBytes = 2000 };
        again.OpenFile(path);
        again.Info("fresh");
        Assert.StartsWith(new string('x', 10), File.ReadAllText(path + ".1"), StringComparison.Ordinal);
        Assert.EndsWith("fresh\n", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void AFileThatCannotBeOpenedLeavesTheLogWorking()
    {
        // A plain file used as a parent folder makes the open fail whatever rights the user
        // running the tests has.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        using var log = new DebugLog { ToStderr = false };
        Assert.False(log.OpenFile(Path.Combine(blocker, "vexaldin.log")));
        Assert.NotNull(log.FileProblem);
        log.Warn("still heard");
        Assert.EndsWith("still heard", log.Recent[^1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("esc \u001b[31mred\u001b[0m", "esc \\x1B[31mred\\x1B[0m")]
    [InlineData("nul\0 del\u007f c1\u0085", "nul\\0 del\\x7F c1\\x85")]
    [InlineData("bidi \u202Eevil", "bidi \\u202Eevil")]
    [InlineData("한글 and ☃ and 🎮 stay", "한글 and ☃ and 🎮 stay")]
    public void TextFromAFileIsOneLineOfPrintableCharacters(string text, string shown)
    {
        Assert.Equal(shown, PrintableText.OneLine(text));
        using var log = new DebugLog { ToStderr = false };
        log.Info(text);
        // Only the end is compared, which leaves room for anything the log puts before the text.
        Assert.EndsWith(shown, log.Recent[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void ALongTextIsShortenedWithAnEllipsis()
    {
        // The limit includes the ellipsis: 1001 characters come out as 80, the last of them the
        // ellipsis.
        var shown = PrintableText.OneLine(new string('a', 1000) + "\n", 80);
        Assert.Equal(80, shown.Length);
        Assert.EndsWith("…", shown, StringComparison.Ordinal);
    }
}
