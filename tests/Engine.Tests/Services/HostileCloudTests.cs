/*
 * Runs StorageGameService and its storages against a temporary cloud folder or a deliberately slow
 * local server. A test usually plants files with Put or links, gets a signed-in service from
 * Service, calls Open for a handle, passes that handle to Commit, and reads the replaced versions
 * back with Previous. The service answers through callbacks delivered on the queue, so Call pumps
 * that queue until the answer has come. Two tests leave the game service out and drive the WebDAV
 * storage or the headless host directly.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vexaldin.Engine.Host;
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Timing;
using static Vexaldin.Engine.Services.StoredGameFiles;

namespace Vexaldin.Engine.Tests.Services;

/// <summary>Hostile servers and hostile cloud folders: nothing hangs, nothing leaks out of the folder, nothing kept is lost.</summary>
public sealed class HostileCloudTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so neither this folder nor the
    /// queue is shared between cases; Dispose removes the folder with all that was planted in it.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("hostile-cloud-").FullName;
    private readonly MainThreadQueue queue = new();

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string Cloud => Path.Combine(root, "cloud");

    /// <summary>
    /// Returns a service that is already signed in, and fails the test at once if the sign-in is
    /// refused. Tests that expect a refusal, or need other settings such as Log or
    /// TransferDeadline, build their own.
    /// </summary>
    private StorageGameService Service(ICloudStorage? storage = null, Func<DateTime>? now = null)
    {
        var s = new StorageGameService(storage ?? new FolderStorage(Cloud), "alice", queue, now);
        Assert.True(Call<bool>(s.SignIn));
        return s;
    }

    /// <summary>
    /// Turns a callback operation into a blocking call. The separate flag is needed because
    /// default(T), such as false or null, can be a real answer.
    /// </summary>
    private T Call<T>(Action<Action<T>> start)
    {
        var got = false;
        T value = default!;
        start(v =>
        {
            value = v;
            got = true;
        });
        GameServiceContractTests.Pump(queue, () => got);
        return value;
    }

    private (GameServiceStatus Status, SavedGameHandle? Game) Open(StorageGameService s)
        => Call<(GameServiceStatus, SavedGameHandle?)>(done => s.OpenWithAutomaticConflictResolution("Game", (st, g) => done((st, g))));

    private GameServiceStatus Commit(StorageGameService s, SavedGameHandle g, TimeSpan played, string data)
        => Call<(GameServiceStatus, SavedGameMetadata?)>(done => s.CommitUpdate(g, played, "d", Encoding.ASCII.GetBytes(data), (st, m) => done((st, m)))).Item1;

    /// <summary>
    /// Bytes of a valid save in which only the data, played time and account vary, so a difference
    /// between two planted saves comes from those.
    /// </summary>
    private static byte[] SavedGame(string data, long playedMs, string account = "alice")
        => Write(new SavedGameFile(1, "Game", playedMs, "d", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), account, "desk", Encoding.ASCII.GetBytes(data)));

    private void Put(string path, byte[] bytes)
    {
        var full = Path.Combine(Cloud, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    /// <summary>
    /// Contents of the kept earlier versions, sorted by content and not by file name or age. Files
    /// whose names start with a dot are left out, a version that cannot be parsed shows as
    /// "(unreadable)", and a missing folder counts as empty.
    /// </summary>
    private string[] Previous() => Directory.Exists(Path.Combine(Cloud, PreviousFolder("Game")))
        ? Directory.GetFiles(Path.Combine(Cloud, PreviousFolder("Game"))).Where(f => !Path.GetFileName(f).StartsWith('.'))
            .Select(f => ReadSavedGame(File.ReadAllBytes(f)) is { } g ? Encoding.ASCII.GetString(g.Data) : "(unreadable)").Order(StringComparer.Ordinal).ToArray()
        : [];

    [Fact]
    public async Task AWebDavBodyTrickledAByteASecondEndsEveryOperationInAFailureByItsDeadline()
    {
        using var server = new TricklingServer();
        // Of the two limits only the two-second deadline can end these calls within the test's
        // bounds. Two calls should take about 4 seconds, well under the 15 asserted, and WaitAsync
        // turns a hang into a failure.
        using var dav = new WebDavStorage(server.Url, "alice", "pw", timeout: TimeSpan.FromSeconds(30), deadline: TimeSpan.FromSeconds(2));
        var watch = Stopwatch.StartNew();
        var read = await dav.Read("saved/Game.save", MaxSavedGameBytes, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20));
        var list = await dav.List("saved", 10, CancellationToken.None).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Equal(StorageOutcome.Failed, read.Outcome);
        Assert.Equal(StorageOutcome.Failed, list.Outcome);
        Assert.Contains("did not answer in time", read.Problem, StringComparison.Ordinal);
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 15);
    }

    [Fact]
    public void AGameRequestOverATricklingServerAnswersWithAFailureByTheTransferDeadline()
    {
        using var server = new TricklingServer();
        // Both storage limits are set to 60 seconds, so the service's own two-second
        // TransferDeadline is the one that expires first.
        using var dav = new WebDavStorage(server.Url, "alice", "pw", timeout: TimeSpan.FromSeconds(60), deadline: TimeSpan.FromSeconds(60));
        // the sign-in (one PROPFIND, buffered) and the open each stop at the transfer's deadline
        var s = new StorageGameService(dav, "alice", queue) { TransferDeadline = TimeSpan.FromSeconds(2) };
        Assert.False(Call<bool>(s.SignIn));
    }

    [Fact]
    public async Task AHeadlessRunWaitingForWorkThatNeverEndsStopsAtOnceWhenAskedTo()
    {
        using var platform = new Platform(new ManualClock(), new Storage.PreferenceStore(), new Device.DebugLog { ToStderr = false });
        var host = new HeadlessHost(platform, (ManualClock)platform.Clock);
        // This task never completes, so the host always has work outstanding and can end only
        // through RequestStop.
        platform.MainThread.Run(() => new TaskCompletionSource<int>().Task, _ => { }, _ => 0);
        var watch = Stopwatch.StartNew();
        var run = Task.Run(() => host.Run(null));
        // Lets Run get into its wait before the stop is asked for.
        await Task.Delay(300);
        host.RequestStop();
        await run.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.InRange(watch.Elapsed.TotalSeconds, 0, 10);
    }

    [Theory]
    [InlineData(9e18)]
    [InlineData(-5)]
    [InlineData(1e16)]
    public void APlayedTimeOutOfRangeIsRefusedLikeAnyBadFieldAsTheSaveAndAsAConflictCopy(double playedMs)
    {
        // Swaps only the number inside a valid save, so a refusal can come from nothing but that
        // field. A TimeSpan holds about 9.2e14 milliseconds, so 1e16 and 9e18 are past its range
        // although both fit in a long; -5 is below zero.
        var bad = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(SavedGame("bad", 1)).Replace("\"playedMilliseconds\":1", $"\"playedMilliseconds\":{playedMs:R}"));
        Assert.Null(ReadSavedGame(bad));

        Put(SavedPath("Game"), bad);
        var s = Service();
        var (status, game) = Open(s);
        Assert.Equal(GameServiceStatus.Success, status);
        // An unreadable save does not block the player: the open succeeds and the commit replaces
        // it, moving the bad bytes to the previous versions.
        Assert.Equal(GameServiceStatus.Success, Commit(s, game!, TimeSpan.FromMinutes(3), "mine"));
        // the unreadable version was kept, not lost
        Assert.Equal(["(unreadable)"], Previous());

        // as a sync tool's copy beside a good save it is left alone, and saves and loads go on
        Put("saved/Game.sync-conflict-1.save", bad);
        var (again, opened) = Open(s);
        Assert.Equal(GameServiceStatus.Success, again);
        // The 3 minutes come from the save just committed, so the bad copy neither won the
        // conflict nor spoiled the open.
        Assert.Equal(TimeSpan.FromMinutes(3), opened!.Metadata.TotalTimePlayed);
        Assert.Equal(GameServiceStatus.Success, Commit(s, opened, TimeSpan.FromMinutes(4), "mine again"));
    }

    [Fact]
    public void ASaveFileLinkedToAnOutsideSecretIsNeitherReadNorCopiedIntoThePreviousVersions()
    {
        var secret = Path.Combine(root, "secret.txt");
        File.WriteAllText(secret, "TOP SECRET");
        Directory.CreateDirectory(Path.Combine(Cloud, SavedFolder));
        File.CreateSymbolicLink(Path.Combine(Cloud, SavedPath("Game")), secret);
        var s = Service();
        var (status, _) = Open(s);
        Assert.NotEqual(GameServiceStatus.Success, status);
        Assert.Equal("TOP SECRET", File.ReadAllText(secret));
        // Links are skipped because reading one follows it to the outside file and would always
        // match; what is looked for is a regular file holding a copy of the text.
        Assert.DoesNotContain(Directory.EnumerateFiles(Cloud, "*", SearchOption.AllDirectories), f => !RegularFileIsLink(f) && File.ReadAllText(f).Contains("TOP SECRET", StringComparison.Ordinal));
    }

    [Fact]
    public void ASavedFolderLinkedOutsideIsNeverWrittenTo()
    {
        var outside = Path.Combine(root, "outside");
        Directory.CreateDirectory(outside);
        Directory.CreateDirectory(Cloud);
        Directory.CreateSymbolicLink(Path.Combine(Cloud, SavedFolder), outside);
        var s = Service();
        var (status, game) = Open(s);
        // The open may either refuse the linked folder or succeed with no save found. If it
        // succeeds, the commit has to be the step that fails.
        if (status == GameServiceStatus.Success)
        {
            Assert.NotEqual(GameServiceStatus.Success, Commit(s, game!, TimeSpan.FromMinutes(1), "mine"));
        }
        // Checks for entries of any kind, so a leftover temporary file in the linked folder would
        // fail the test too.
        Assert.Empty(Directory.EnumerateFileSystemEntries(outside));
    }

    [Fact]
    public void ALinkedOrSpecialConflictCopyIsNotReadAndTheOpenGoesOn()
    {
        var secret = Path.Combine(root, "secret.save");
        // Played far longer than the main save's 1000 ms, so it would win the conflict if the link
        // were followed; the one second asserted below shows that it was not.
        File.WriteAllBytes(secret, SavedGame("secret", 999_999_999));
        Put(SavedPath("Game"), SavedGame("main", 1000));
        File.CreateSymbolicLink(Path.Combine(Cloud, "saved/Game.sync-conflict-link.save"), secret);
        SpecialFiles.Make("fifo", Path.Combine(Cloud, "saved/Game.sync-conflict-fifo.save"));
        var s = Service();
        // Opening a FIFO that has no writer can block for ever, so the open runs under a 20-second
        // limit.
        var (status, game) = SpecialFiles.Within(20, () => Open(s));
        Assert.Equal(GameServiceStatus.Success, status);
        Assert.Equal(TimeSpan.FromSeconds(1), game!.Metadata.TotalTimePlayed);
        Assert.DoesNotContain("secret", Previous());
    }

    [Fact]
    public void AFifoOrADeviceAsTheCloudSaveEndsTheOpenAtOnce()
    {
        Directory.CreateDirectory(Path.Combine(Cloud, SavedFolder));
        SpecialFiles.Make("fifo", Path.Combine(Cloud, SavedPath("Game")));
        var s = Service();
        Assert.NotEqual(GameServiceStatus.Success, SpecialFiles.Within(20, () => Open(s)).Status);
        // The device takes the same path, so the FIFO has to go first. A zero device never reaches
        // an end, so a read without a bound would not finish.
        File.Delete(Path.Combine(Cloud, SavedPath("Game")));
        SpecialFiles.Make("dev-zero", Path.Combine(Cloud, SavedPath("Game")));
        Assert.NotEqual(GameServiceStatus.Success, SpecialFiles.Within(20, () => Open(s)).Status);
    }

    [Fact]
    public void PreviousVersionsWithFutureDatesNeverCostTheVersionJustReplaced()
    {
        // another computer's clock, years ahead, named five versions
        for (var i = 0; i < KeptVersions; i++)
        {
            // These names sort after any version dated today, so pruning by name alone would drop
            // the version just replaced and keep all of these.
            Put($"{PreviousFolder("Game")}/2099010{i}-000000-0000000-abcdef.save", SavedGame($"future{i}", 10));
        }
        Put(SavedPath("Game"), SavedGame("replaced", 1000));
        var s = Service();
        var (_, game) = Open(s);
        Assert.Equal(GameServiceStatus.Success, Commit(s, game!, TimeSpan.FromMinutes(1), "new"));
        Assert.Contains("replaced", Previous());
        Assert.Equal(KeptVersions, Previous().Length);

        // and the next saves keep the newest by the order kept, the future names going first
        for (var i = 0; i < 3; i++)
        {
            var (_, g) = Open(s);
            Assert.Equal(GameServiceStatus.Success, Commit(s, g!, TimeSpan.FromMinutes(2 + i), $"next{i}"));
        }
        // Each commit stores the save before it: new, next0 and next1 join replaced, and next2 is
        // the current save. That leaves one place of the five, which goes to future4, the last of
        // the future names.
        Assert.Equal(["future4", "new", "next0", "next1", "replaced"], Previous());
    }

    [Fact]
    public void EveryConflictCopyIsReadAndTheOnePlayedLongestWinsWhateverItsName()
    {
        Put(SavedPath("Game"), SavedGame("main", 1000));
        for (var i = 0; i < 20; i++)
        {
            // the longest played sorts last by name
            Put($"saved/Game.sync-conflict-{i:D2}.save", SavedGame($"copy{i:D2}", 2000 + i * 1000));
        }
        var s = Service();
        var (status, game) = Open(s);
        Assert.Equal(GameServiceStatus.Success, status);
        Assert.Equal("copy19", Encoding.ASCII.GetString(Call<(GameServiceStatus, byte[]?)>(done => s.ReadBinaryData(game!, (st, d) => done((st, d)))).Item2!));
        // nothing of the 21 versions is lost to this open: the main one and the 19 others are all kept
        Assert.Equal(20, Previous().Length);
        Assert.Empty(Directory.GetFiles(Path.Combine(Cloud, SavedFolder), "Game.sync-conflict-*"));
    }

    [Fact]
    public void ConflictCopiesPastTheBoundStayInPlaceUnreadAndTheLogSaysSo()
    {
        Put(SavedPath("Game"), SavedGame("main", 1000));
        for (var i = 0; i < MaxConflictCopies + 3; i++)
        {
            // Three more than the open will read; the same three must appear in the log line and
            // still be in the folder afterwards.
            Put($"saved/Game.sync-conflict-{i:D3}.save", SavedGame($"copy{i:D3}", 2000 + i));
        }
        var lines = new List<string>();
        // Built by hand rather than through Service, because Log has to be set before the sign-in
        // and the open.
        var s = new StorageGameService(new FolderStorage(Cloud), "alice", queue) { Log = lines.Add };
        Assert.True(Call<bool>(s.SignIn));
        Assert.Equal(GameServiceStatus.Success, Open(s).Status);
        Assert.Contains(lines, l => l.Contains("3 of them were left unread and in place", StringComparison.Ordinal));
        Assert.Equal(3, Directory.GetFiles(Path.Combine(Cloud, SavedFolder), "Game.sync-conflict-*").Length);
    }

    [Fact]
    public void TheTemporaryFilesOfKilledCloudWritesAreClearedByTheNextWrite()
    {
        var saved = Path.Combine(Cloud, SavedFolder);
        Directory.CreateDirectory(saved);
        // one of this computer's, by a process long gone, and one of another computer's from two hours ago
        var gone = Path.Combine(saved, $".Game.save.{StoragePath.SafeName(Environment.MachineName)}~999999-0123456789abcdef.tmp");
        var foreign = Path.Combine(saved, ".Game.save.laptop~77-0123456789abcdef.tmp");
        // Named like the other laptop file but just written, so age alone decides: a temporary
        // file from another computer can be judged only by its last write time.
        var fresh = Path.Combine(saved, ".Game.save.laptop~78-fedcba9876543210.tmp");
        File.WriteAllText(gone, "half");
        File.WriteAllText(foreign, "half");
        File.WriteAllText(fresh, "half");
        File.SetLastWriteTimeUtc(foreign, DateTime.UtcNow.AddHours(-2));
        var s = Service();
        var (_, game) = Open(s);
        // The commit is what triggers the clearing, so the three files are checked only after it.
        Assert.Equal(GameServiceStatus.Success, Commit(s, game!, TimeSpan.FromMinutes(1), "mine"));
        Assert.False(File.Exists(gone));
        Assert.False(File.Exists(foreign));
        Assert.True(File.Exists(fresh), "another computer's write may still be under way");
    }

    /// <summary>
    /// LinkTarget is null for a path that is not a link, and reading it does not open the target.
    /// </summary>
    private static bool RegularFileIsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
