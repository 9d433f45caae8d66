/*
 * Checks that the engine's file code copes when a FIFO, a device link, a folder or an oversized
 * file sits where it expects its own file, and that saves, locks and secrets hold up around it.
 * SpecialFiles plants the object and Within puts a time limit on the call, since opening a FIFO
 * with no writer or reading an endless device would otherwise hang the run. Each SpecialFileTests
 * instance owns a temporary folder and a log, both released in Dispose. ChildSecretTests changes
 * the process environment and therefore belongs to the serial collection.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Storage;

namespace Vexaldin.Engine.Tests;

/// <summary>What someone may put where the game keeps its files: a FIFO, a device, a link, a folder, a huge file.</summary>
internal static class SpecialFiles
{
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Puts a thing of the kind at <paramref name="path"/>: "fifo", "dev-zero" (a link to /dev/zero), "folder", "huge".</summary>
    public static void Make(string kind, string path, long hugeBytes = 0)
    {
        switch (kind)
        {
            case "fifo":
                // 0x1B6 is octal 666, read and write for everyone before the umask; mkfifo returns
                // 0 on success.
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case "dev-zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                // The inner folder makes it non-empty, so a plain delete of the path would not
                // remove it.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case "huge":
                using (var fs = File.Create(path))
                {
                    // Sets the length without writing any content; with the default of 0 the file
                    // would be empty, so the caller has to pass a size.
                    fs.SetLength(hugeBytes);
                }
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="act"/> and fails, instead of hanging the suite, when it takes past <paramref name="seconds"/>.</summary>
    public static T Within<T>(double seconds, Func<T> act)
    {
        // The work runs on another thread because a blocked system call cannot be interrupted from
        // here. On a time-out the test fails but the task is left running.
        var task = Task.Run(act);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"it did not end within {seconds} s");
        return task.Result;
    }
}

public sealed class SpecialFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("special-").FullName;
    private readonly DebugLog log = new() { ToStderr = false };

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string StorePath => Path.Combine(dir, PreferenceStore.FileName);

    [Theory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    [InlineData("folder")]
    [InlineData("huge")]
    public void ARegularFileReadRefusesEveryOtherKindAtOnceAndNeverReadsPastItsBound(string kind)
    {
        var path = Path.Combine(dir, "file");
        SpecialFiles.Make(kind, path, hugeBytes: 10_000);
        // The exception is caught inside the timed work and returned as a value; thrown out of it,
        // Wait would wrap it in an AggregateException and the type check would fail. The huge case
        // has 10,000 bytes against a bound of 4,096.
        var e = SpecialFiles.Within(10, () => Record.Exception(() => RegularFile.Read(path, 4096)));
        Assert.IsAssignableFrom<IOException>(e);
    }

    [Fact]
    public void ARegularFileReadFollowsALinkOnlyWhenAllowed()
    {
        var target = Path.Combine(dir, "secret");
        File.WriteAllText(target, "outside");
        var link = Path.Combine(dir, "link");
        File.CreateSymbolicLink(link, target);
        Assert.Equal("outside", Encoding.UTF8.GetString(RegularFile.Read(link, 100)));
        Assert.IsType<NotRegularFileException>(Record.Exception(() => RegularFile.Read(link, 100, followLinks: false)));
        Assert.IsType<FileNotFoundException>(Record.Exception(() => RegularFile.Read(Path.Combine(dir, "none"), 100)));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    public void AStoreThatIsASpecialFileIsSetAsideAtOnceAndSavingWorks(string kind)
    {
        SpecialFiles.Make(kind, StorePath);
        var store = SpecialFiles.Within(10, () => PreferenceStore.Open(dir, log, () => new DateTime(2026, 12, 23, 10, 0, 0)));
        Assert.NotNull(store.UnreadableProblem);
        Assert.Empty(store.Values);
        store.SetString("k", "v");
        // Save must leave a readable file at the path where the special one stood, as the reopened
        // store reads the value back.
        Assert.True(store.Save());
        Assert.Equal("v", PreferenceStore.Open(dir, null).GetString("k"));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    public void ALogThatIsASpecialFileIsRefusedAtOnceAndTheLinesGoOn(string kind)
    {
        var path = Path.Combine(dir, "vexaldin.log");
        SpecialFiles.Make(kind, path);
        Assert.False(SpecialFiles.Within(10, () => log.OpenFile(path)));
        log.Info("still logging");
        Assert.Contains(log.Recent, l => l.Contains("still logging", StringComparison.Ordinal));
    }

    [Fact]
    public void AWriteReplacesALinkPlantedInItsPlaceAndNeverWritesThroughIt()
    {
        var target = Path.Combine(dir, "someone-elses");
        File.WriteAllText(target, "keep me");
        var planted = Path.Combine(dir, "settings.json.tmp");
        File.CreateSymbolicLink(planted, target);
        DiskStoreFiles.Instance.WriteDurably(planted, "new"u8);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Null(new FileInfo(planted).LinkTarget);
        Assert.Equal("new", File.ReadAllText(planted));
    }

    [Fact]
    public void TwoStoresSavingOnOneFolderNeverFailAndNeverLeaveAnEmptyFile()
    {
        // the lock keeps a second game away; the temporary files must not collide even without it
        var a = PreferenceStore.Open(dir, null);
        var b = PreferenceStore.Open(dir, null);
        a.SetString("k", new string('a', 5000));
        b.SetString("k", new string('b', 5000));
        var failed = 0;
        var emptyReads = 0;
        using var stop = new CancellationTokenSource();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Until the first save there is no file, and that does not count; after it, a
                // failed read means a save exposed an unfinished file.
                if (File.Exists(StorePath) && !PreferenceStore.TryRead(StorePath, out _, out _))
                {
                    Interlocked.Increment(ref emptyReads);
                }
            }
        });
        reader.Start();
        // Even turns save a and odd ones b, 200 each. Several threads may also be inside Save on
        // the same store at once.
        Parallel.For(0, 400, i =>
        {
            if (!(i % 2 == 0 ? a : b).Save())
            {
                Interlocked.Increment(ref failed);
            }
        });
        // Parallel.For has returned, so the saves are over; the reader is joined before its
        // counter is checked.
        stop.Cancel();
        reader.Join();
        Assert.Equal(0, failed);
        Assert.Equal(0, emptyReads);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void TheTemporaryFilesOfKilledSavesAreClearedWhenTheStoreOpensToWrite()
    {
        File.WriteAllText(StorePath + ".4242-0badc0de.tmp", "{\"half");
        File.WriteAllText(StorePath + ".tmp", "{\"old kind");
        // Opening read-only must leave the folder as it is, so both files remain; the writable
        // open below clears them.
        PreferenceStore.Open(dir, log, readOnly: true);
        Assert.Equal(2, Directory.GetFiles(dir, "*.tmp").Length);
        PreferenceStore.Open(dir, log);
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void OneDataFolderLockAtATimeAndItIsFreeAgainOnceLetGo()
    {
        using (var first = DataFolderLock.TryTake(dir, out _, out _))
        {
            Assert.NotNull(first);
            // The second attempt comes from the same process while the first lock is held, so the
            // lock must exclude its own process too; held reports that the cause is a lock already
            // taken.
            Assert.Null(DataFolderLock.TryTake(dir, out var problem, out var held));
            Assert.True(held);
            Assert.Contains("another Vexaldin is running", problem, StringComparison.Ordinal);
        }
        using var again = DataFolderLock.TryTake(dir, out _, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("dev-zero")]
    public void ADataFolderLockInPlaceOfASpecialFileIsTakenAtOnce(string kind)
    {
        SpecialFiles.Make(kind, Path.Combine(dir, DataFolderLock.FileName));
        using var taken = SpecialFiles.Within(10, () => DataFolderLock.TryTake(dir, out _, out _));
        Assert.NotNull(taken);
    }
}

/// <summary>The environment is the process's own: a test that sets a variable runs alone.</summary>
[Collection(Serial.Name)]
public sealed class ChildSecretTests
{
    [Fact]
    public void ASecretTakenFromTheEnvironmentReachesNoChildProcess()
    {
        Environment.SetEnvironmentVariable(ChildEnvironment.WebDavPassword, "hunter2-secret");
        // Moves the value out of the process environment into the class's own keeping: Get still
        // finds it, but children inherit only the environment.
        ChildEnvironment.TakeSecrets();
        Assert.Equal("hunter2-secret", ChildEnvironment.Get(ChildEnvironment.WebDavPassword));
        Assert.Null(Environment.GetEnvironmentVariable(ChildEnvironment.WebDavPassword));

        // a child started plainly, and one given the variable by mistake and then cleaned
        var plain = new ProcessStartInfo("env") { RedirectStandardOutput = true, UseShellExecute = false };
        var cleaned = new ProcessStartInfo("env") { RedirectStandardOutput = true, UseShellExecute = false };
        cleaned.Environment[ChildEnvironment.WebDavPassword] = "hunter2-secret";
        ChildEnvironment.Clean(cleaned);
        foreach (var psi in new[] { plain, cleaned })
        {
            using var p = Process.Start(psi)!;
            // Read before waiting: a child that fills the pipe blocks until someone reads it, so
            // waiting first could hang.
            var seen = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            Assert.DoesNotContain("hunter2-secret", seen, StringComparison.Ordinal);
        }
    }
}
