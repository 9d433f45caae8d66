using Vexaldin.Engine.Storage;
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Reliability;

public sealed class SaveFailureTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-savefail-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>The disk, until <see cref="Failure"/> is set; then every write fails with it.</summary>
    private sealed class SwitchableFiles : IStoreFiles
    {
        public Exception? Failure { get; set; }

        public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            if (Failure is not null)
            {
                throw Failure;
            }
            DiskStoreFiles.Instance.WriteDurably(path, bytes);
        }

        public void Replace(string source, string destination) => DiskStoreFiles.Instance.Replace(source, destination);

        public void SyncFolder(string folder) => DiskStoreFiles.Instance.SyncFolder(folder);
    }

    [Fact]
    public void FailedSavesNeverStopTheGameThePlayerIsToldOnceAndTheNextSavePointTriesAgain()
    {
        var files = new SwitchableFiles();
        var prefs = PreferenceStore.Open(dir.FullName, null, files: files);
        var path = Path.Combine(dir.FullName, PreferenceStore.FileName);
        byte[]? lastGood = null;
        var failedSaves = 0;
        var frames = GameRun.Play(prefs, 540, p =>
        {
            var seconds = p.Loop.FrameTime;
            // the disk fills at one minute, has room again at four, and is full again from six
            files.Failure = seconds is >= 60 and < 240 or >= 360 ? new IOException("No space left on device", 28) : null;
            if (files.Failure is null && File.Exists(path))
            {
                lastGood = File.ReadAllBytes(path);
            }
            else if (files.Failure is not null && lastGood is not null)
            {
                // the file written before the disk filled stays as it was
                Assert.Equal(lastGood, File.ReadAllBytes(path));
            }
            if (prefs.LastWriteFailure is not null)
            {
                failedSaves++;
            }
        });
        Assert.Equal(540 * 30 + 1, frames);
        Assert.True(failedSaves > 0);
        // two runs of failures, one notice each, saying why
        Assert.Equal(new[] { StorageProblems.DiskFullMessage, StorageProblems.DiskFullMessage }, StorageProblems.Of(prefs).Told);
        Assert.False(File.Exists(path + ".tmp"));

        // what was saved between the two runs has the progress of the first minutes
        var saved = PreferenceStore.Open(dir.FullName, null);
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(saved.GetString("UserInfoDataBase"), out var profile, out _));
        Assert.True(profile!.gold > 0);
    }

    [Fact]
    public void WithSavesInTheBackgroundAFailureIsToldOnceTheGameGoesOnAndQuitLeavesTheNewestOnDisk()
    {
        var files = new SwitchableFiles();
        var prefs = PreferenceStore.Open(dir.FullName, null, files: files);
        prefs.WritesInBackground = true;
        var failedAt = -1.0;
        var frames = GameRun.Play(prefs, 240, p =>
        {
            // the disk is full from the first to the second minute
            files.Failure = p.Loop.FrameTime is >= 60 and < 120 ? new IOException("No space left on device", 28) : null;
            if (failedAt < 0 && StorageProblems.Of(prefs).Told.Count > 0)
            {
                failedAt = p.Loop.FrameTime;
            }
        });
        Assert.Equal(240 * 30 + 1, frames);
        Assert.Equal(new[] { StorageProblems.DiskFullMessage }, StorageProblems.Of(prefs).Told);
        // told while the disk is still full (the headless game runs far ahead of the writer's real time)
        Assert.InRange(failedAt, 60, 120);
        Assert.True(prefs.FlushCount > 20);

        // the quit's save is on disk: the file holds the records as the game ended
        var saved = PreferenceStore.Open(dir.FullName, null);
        Assert.Equal(prefs.GetString("UserInfoDataBase"), saved.GetString("UserInfoDataBase"));
        Assert.Equal(prefs.GetString("UserBattleDataBase"), saved.GetString("UserBattleDataBase"));
    }
}
