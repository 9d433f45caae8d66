using System.Diagnostics;
using Vexaldin.Engine.Storage;
using Vexaldin.Game.Core;
using Xunit.Abstractions;

namespace Vexaldin.Game.Tests.Records;

/// <summary>The kept folder on disk: whole files, the newest few of each kind, and the store that stays small.</summary>
public sealed class KeptFolderTests : RecordTestBase, IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-keptfolder-");

    public KeptFolderTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    private string KeptDir => Path.Combine(dir.FullName, KeptFolder.FolderName);

    public new void Dispose()
    {
        dir.Delete(recursive: true);
        base.Dispose();
    }

    [Fact]
    public void EachKeptValueIsOneWholeFileAndOnlyTheNewestFiveOfEachKindStay()
    {
        var prefs = PreferenceStore.Open(dir.FullName, null);
        var kept = KeptFolder.For(prefs);
        var names = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            // two in each second: the second of a second gets "-1"
            names.Add(kept.Keep("UserInfoDataBase", "before-cloud-load", $"text {i}", out var problem) ?? throw new Xunit.Sdk.XunitException(problem));
            Clock.Advance(i % 2);
        }
        // a value that never was a storage text keeps every character
        var odd = kept.Keep("UserBattleDataBase", "before-cloud-load", " 다른 종류\n", out _)!;
        Assert.True(kept.TryRead(odd, out var oddText, out _));
        Assert.Equal(" 다른 종류\n", oddText);
        Assert.Equal("UserInfoDataBase.before-cloud-load-20260304-100000", names[0]);
        Assert.Equal("UserInfoDataBase.before-cloud-load-20260304-100000-1", names[1]);
        Assert.Equal("text 3", File.ReadAllText(Path.Combine(KeptDir, names[3])));

        Assert.Equal(names.Take(3), kept.Prune().Order(StringComparer.Ordinal));
        Assert.Equal(names.Skip(3).Prepend("UserBattleDataBase.before-cloud-load-20260304-100004").Order(StringComparer.Ordinal), kept.Names());
        // no temporary file stays behind, and the store itself was never written
        Assert.Equal(6, Directory.GetFiles(KeptDir).Length);
        Assert.False(File.Exists(Path.Combine(dir.FullName, PreferenceStore.FileName)));
    }

    [Fact]
    public void AValueKeptAfterTheClockWasSetBackIsNotPrunedAsTheOldest()
    {
        for (var i = 0; i < KeptFolder.NewestPerKind; i++)
        {
            StorageProblems.KeepAside(Prefs, "UserInfoDataBase", "before-cloud-load", $"copy {i}");
            Clock.Advance(60);
        }
        Clock.ShiftDate(TimeSpan.FromHours(-1));
        var newest = StorageProblems.KeepAside(Prefs, "UserInfoDataBase", "before-cloud-load", "the newest copy");
        Assert.Equal("UserInfoDataBase.before-cloud-load-20260304-090500", newest);
        Assert.Equal("the newest copy", KeptText(newest));
        Assert.Equal(KeptFolder.NewestPerKind + 1, Kept.Names().Count);
    }

    [Fact]
    public void TemporaryFilesOfAWriterThatDiedGoAndAreNeverListed()
    {
        var prefs = PreferenceStore.Open(dir.FullName, null);
        var kept = KeptFolder.For(prefs);
        kept.Keep("UserInfoDataBase", "unreadable", "x", out _);
        var stale = Path.Combine(KeptDir, ".UserInfoDataBase.unreadable-20260101-000000.tmp-4242-0123");
        var fresh = Path.Combine(KeptDir, ".UserInfoDataBase.unreadable-20260101-000001.tmp-4243-4567");
        File.WriteAllText(stale, "half");
        File.WriteAllText(fresh, "being written");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));

        Assert.Equal(["UserInfoDataBase.unreadable-20260304-100000"], kept.Names());
        // a pipe or a device in the place of a kept file is read as what it gives at once, within the bound
        if (OperatingSystem.IsLinux())
        {
            var fifo = Path.Combine(KeptDir, "UserInfoDataBase.unreadable-20260101-000002");
            using (var mkfifo = Process.Start("mkfifo", fifo))
            {
                mkfifo.WaitForExit();
            }
            File.CreateSymbolicLink(Path.Combine(KeptDir, "UserInfoDataBase.unreadable-20260101-000003"), "/dev/zero");
            var listed = KeptSaves.List(prefs, dir.FullName);
            Assert.Equal(["UserInfoDataBase.unreadable-20260101-000002", "UserInfoDataBase.unreadable-20260304-100000"], listed.Select(k => k.Name));
            Assert.False(listed[0].Restorable);
            File.Delete(fifo);
        }
        kept.Prune();
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public void AKeptFolderThatIsALinkIsNotWrittenThroughAndTheValueStaysInTheStore()
    {
        var outside = Directory.CreateTempSubdirectory("vexaldin-outside-");
        try
        {
            Directory.CreateSymbolicLink(KeptDir, outside.FullName);
            var prefs = PreferenceStore.Open(dir.FullName, null);
            var name = StorageProblems.KeepAside(prefs, "UserInfoDataBase", "unreadable", "kept text");
            Assert.Empty(outside.GetFileSystemInfos());
            Assert.Equal("kept text", prefs.GetString(name));
            // and it is on disk, in the store, listed and restorable as before
            Assert.Contains(name, File.ReadAllText(Path.Combine(dir.FullName, PreferenceStore.FileName)), StringComparison.Ordinal);
            Assert.Equal([name], KeptSaves.List(prefs, dir.FullName).Select(k => k.Name));
            // even there only the newest five of a kind stay
            for (var i = 0; i < 7; i++)
            {
                Clock.Advance(1);
                StorageProblems.KeepAside(prefs, "UserInfoDataBase", "unreadable", $"kept text {i}");
            }
            Assert.Equal(KeptFolder.NewestPerKind, prefs.Values.Count);
            Assert.Equal("kept text 6", prefs.GetString("UserInfoDataBase.unreadable-20260304-100007"));
            Assert.Empty(outside.GetFileSystemInfos());
        }
        finally
        {
            outside.Delete(recursive: true);
        }
    }

    /// <summary>
    /// An accepted save whose book and cleared list are as long as a message may make them, and another one, are
    /// imported in turn, as a player trying two saves would: the store stays at the size of its two records and the
    /// kept folder at the newest five of each kind.
    /// </summary>
    [Fact]
    public void AlternatingImportsOfTheLargestAcceptedSavesLeaveTheStoreFlatAndTheKeptFolderBounded()
    {
        var big = Graphs.PlayedProfile();
        big.books![BookType.Enemy] = Enumerable.Range(1, 60_000).ToList();
        big.books[BookType.Boss] = Enumerable.Range(1, 60_000).Select(n => n % 54 + 1).ToList();
        var bigProgress = Graphs.PlayedProgress(9999, 53);
        var payloads = new[]
        {
            StorageText.EncodeRegistry([big, bigProgress]),
            StorageText.EncodeRegistry([Graphs.PlayedProfile(), Graphs.PlayedProgress(5000, 20)]),
        };
        var prefs = PreferenceStore.Open(dir.FullName, null);
        var sizes = new List<long>();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 97; i++)
        {
            var result = SaveTransfer.Import(prefs, payloads[i % 2]);
            Assert.True(result.Ok, result.Message);
            sizes.Add(new FileInfo(prefs.FilePath!).Length);
            Clock.Advance(1);
        }
        var keptFiles = Directory.GetFiles(KeptDir);
        var keptBytes = keptFiles.Sum(f => new FileInfo(f).Length);
        output.WriteLine($"97 imports in {watch.Elapsed.TotalSeconds:0.0} s: payloads {payloads[0].Length:N0} and {payloads[1].Length:N0} characters; "
            + $"prefs.json {sizes.Min():N0} to {sizes.Max():N0} bytes; kept/ {keptFiles.Length} files, {keptBytes:N0} bytes");

        // the book was cut to what the game can hold, so the record stored is small
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(prefs.GetString("UserInfoDataBase"), out var stored, out _));
        Assert.True(stored!.books![BookType.Enemy].Count <= 68 && stored.books[BookType.Boss].Count <= 54);
        Assert.Equal(2, prefs.Values.Count);
        Assert.True(sizes.Max() < 256 * 1024, $"prefs.json reached {sizes.Max()} bytes");
        Assert.Equal(sizes[0], sizes[^1]);
        Assert.Equal(2 * KeptFolder.NewestPerKind, keptFiles.Length);
    }
}
