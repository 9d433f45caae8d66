/*
 * Drives a SaveScheduler directly, with an empty callback as its second argument, and reads back
 * what reached the store. Each test loads the records first, asks for saves, calls Flush itself
 * and then checks the stored profile, the pending flag or the store's flush count.
 */
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Records;

/// <summary>The save scheduler on the records alone, without a scene.</summary>
public class SaveSchedulerTests : RecordTestBase
{
    private UserInfoDataBase StoredProfile()
    {
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(Prefs.GetString(UserDataBase<UserInfoDataBase>.Key), out var p, out var problem), problem);
        return p!;
    }

    [Fact]
    public void ARecordAskedForBeforeItsRecordsWereReplacedWritesTheNewOnes()
    {
        var game = GameRecords.Of(Platform);
        DataBaseRoot.LoadUserData();
        var saves = new SaveScheduler(game, () => { });
        var old = game.Profile;
        old.AddGold(5);
        saves.Request(old);
        // a cloud load within the frame: a registry of new records, installed and saved
        var loaded = new UserInfoDataBase();
        loaded.AddGold(77);
        game.All = DataBaseRoot.Newest([loaded, game.Progress]);
        game.Set(loaded);
        DataBaseRoot.SaveUserDataAll();
        // The request was made with the object holding 5 gold; if Flush wrote that object, it
        // would overwrite the 77 just saved.
        saves.Flush();
        Assert.Equal(77f, StoredProfile().gold);
    }

    [Fact]
    public void AWholeSaveCoversTheRecordsAskedForAndFlushesOnce()
    {
        var game = GameRecords.Of(Platform);
        DataBaseRoot.LoadUserData();
        var saves = new SaveScheduler(game, () => { });
        var flushes = Prefs.FlushCount;
        game.Profile.AddGem(3);
        saves.Request(game.Profile);
        saves.RequestAll();
        saves.Request(game.Progress);
        Assert.True(saves.Pending);
        saves.Flush();
        // With nothing left to write, the second call must not flush again: the count rises by one
        // in total.
        saves.Flush();
        Assert.False(saves.Pending);
        Assert.Equal(flushes + 1, Prefs.FlushCount);
        Assert.Equal(3f, StoredProfile().gem);
    }
}
