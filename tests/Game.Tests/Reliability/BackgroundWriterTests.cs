/*
 * Runs the game's saves through a PreferenceStore that writes its file in the background, in a
 * temporary folder deleted after each test. OpenStore turns that mode on, and OnDisk opens the
 * folder afresh, so what the live store holds in memory can be told from what has reached the
 * file. One test measures what saving allocates on the calling thread; the other slows each
 * durable write to show that pausing, quitting and a cloud load do not go on before their saves
 * are on disk.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Core;
using Vexaldin.Game.Services;
using Vexaldin.Game.Tests.Records;
using Vexaldin.Game.Tests.Services;

namespace Vexaldin.Game.Tests.Reliability;

/// <summary>The game's saves on the store's background writer, on a real folder.</summary>
public sealed class BackgroundWriterTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-writer-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>The disk, but every write takes a while, so a save not waited for is not on disk yet.</summary>
    private sealed class SlowFiles : IStoreFiles
    {
        public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            Thread.Sleep(60);
            DiskStoreFiles.Instance.WriteDurably(path, bytes);
        }

        public void Replace(string source, string destination) => DiskStoreFiles.Instance.Replace(source, destination);

        public void SyncFolder(string folder) => DiskStoreFiles.Instance.SyncFolder(folder);
    }

    private PreferenceStore OpenStore(IStoreFiles? files = null)
    {
        var prefs = PreferenceStore.Open(dir.FullName, null, files: files);
        prefs.WritesInBackground = true;
        return prefs;
    }

    /// <summary>
    /// Reads through a second store, because the live one would answer from memory even while its
    /// write is still under way.
    /// </summary>
    private string OnDisk(string key) => PreferenceStore.Open(dir.FullName, null, readOnly: true).GetString(key);

    private static UserInfoDataBase Profile => UserDataBase<UserInfoDataBase>.Inst;

    [Fact]
    public void SavingEveryRecordMakesNoGarbageOnTheMainThreadAndStoresTheRecordsTexts()
    {
        var prefs = OpenStore();
        using var platform = new Platform(new ManualClock(), prefs);
        DataBaseRoot.LoadUserData();
        // Warm-up: the first saves may compile code and create buffers, which the measurement
        // below must not count.
        for (var i = 0; i < 5; i++)
        {
            DataBaseRoot.SaveUserDataAll();
            DataBaseRoot.WaitForSaves();
        }
        // Counts this thread alone, so what the background writer allocates on its own thread is
        // not included.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            // Both records change in every round, the stage running from 2 to 21, so no save can
            // be skipped as unchanged.
            Profile.gold += 1000;
            UserDataBase<UserBattleDataBase>.Inst.highestNormalStage = i + 2;
            DataBaseRoot.SaveUserDataAll();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The wait comes after the count is taken, so its own cost stays out, and before the file
        // is read, which needs the last write finished.
        DataBaseRoot.WaitForSaves();
        Assert.Equal(0, allocated);
        // what the store holds and the file keeps is each record's storage text, as the real serializer writes it
        foreach (var (key, record) in new (string, UserDataBase)[] { ("UserInfoDataBase", Profile), ("UserBattleDataBase", UserDataBase<UserBattleDataBase>.Inst) })
        {
            var text = Convert.ToBase64String(Oracle.StoredBytes(record));
            Assert.Equal(text, prefs.GetString(key));
            Assert.Equal(text, OnDisk(key));
        }
    }

    [Theory]
    [InlineData("going to the background")]
    [InlineData("quit")]
    [InlineData("cloud load")]
    public void WhatTheGameSavesBeforeItMayEndIsOnDiskWhenItGoesOn(string moment)
    {
        var prefs = OpenStore(new SlowFiles());
        var clock = new ManualClock(new DateTime(2026, 3, 4, 10, 0, 0));
        using var platform = new Platform(clock, prefs, seed: 1);
        var service = new GameServiceStandIn(platform) { Stored = GoogleServiceSystem.CloudPayload([Graphs.PlayedProfile(), Graphs.PlayedProgress()]) };
        platform.GameService = service;
        GameApp.Start(platform);
        // Gives the sign-in a few frames to complete; the cloud load below depends on it.
        for (var i = 0; i < 5; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        Assert.True(service.IsSignedIn);
        // Set directly on the record with no save requested here, so it reaches the disk only if
        // the moment under test saves it.
        Profile.gold = 123_456_789;
        switch (moment)
        {
            case "going to the background":
                platform.Pause(true);
                break;
            case "quit":
                platform.Quit();
                break;
            default:
                bool? loaded = null;
                GoogleServiceSystem.Inst.LoadGameData(ok => loaded = ok);
                // The answer arrives through the callback while frames run. Null means no answer
                // yet, which keeps a failed load (false) apart from one still pending; five frames
                // are the limit.
                for (var i = 0; i < 5 && loaded is null; i++)
                {
                    platform.RunFrame(1.0 / 30);
                }
                Assert.True(loaded);
                break;
        }
        // Deliberately no WaitForSaves before this: with 60 ms per write, a save that was merely
        // queued would still be missing from the file.
        foreach (var key in new[] { "UserInfoDataBase", "UserBattleDataBase" })
        {
            Assert.Equal(prefs.GetString(key), OnDisk(key));
        }
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(OnDisk("UserInfoDataBase"), out var stored, out _));
        // The cloud load replaces the profile, so the gold set above must give way to the cloud's;
        // the other two moments must keep it.
        Assert.Equal(moment == "cloud load" ? Graphs.PlayedProfile().gold : 123_456_789, stored!.gold);
    }
}
