/*
 * Exercises the listing and restoring of saves that were set aside, both single record texts and
 * whole store files. The tests plant entries named by what was set aside, a reason and a stamp,
 * read them back through KeptSaves.List, and then pass one name to KeptSaves.Restore. A restore
 * that succeeds puts the kept text back and, for a record, keeps the text it replaced under a
 * before-restore name. A refused restore leaves the store as it was and gives a reason. The last
 * test works on a PreferenceStore in a temporary directory, because set-aside store files are
 * found through the data directory.
 */
using Vexaldin.Engine.Storage;
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Records;

public class KeptSavesTests : RecordTestBase
{
    [Fact]
    public void KeptValuesAreListedWithWhatARestoreWouldDoAndARestoreKeepsWhatItReplaces()
    {
        var played = StorageText.Encode(Graphs.PlayedProfile());
        var (broken, _) = BrokenRecords.Make("gold NaN");
        Prefs.SetString("UserInfoDataBase", StorageText.Encode(Graphs.DefaultProfile()));
        Prefs.SetString("UserInfoDataBase.unreadable-20260101-000000", played);
        Prefs.SetString("UserInfoDataBase.unreadable-20260102-000000", StorageText.Encode(broken));
        Prefs.SetString("UserBattleDataBase.before-import-20260103-000000", "garbage");

        var kept = KeptSaves.List(Prefs, dataDir: null);
        // The list comes back ordered by name and not by when a value was planted: the battle
        // entry was set last but stands first.
        Assert.Equal(
            ["UserBattleDataBase.before-import-20260103-000000", "UserInfoDataBase.unreadable-20260101-000000", "UserInfoDataBase.unreadable-20260102-000000"],
            kept.Select(k => k.Name));
        // Only the played profile can be restored. The garbage does not decode, and the other
        // profile decodes but is refused for its NaN gold.
        Assert.Equal([false, true, false], kept.Select(k => k.Restorable));
        Assert.Contains("gold is not a number", kept[2].Verdict, StringComparison.Ordinal);

        // Read before the restore, which overwrites this key; the same text must turn up below
        // under the before-restore name.
        var live = Prefs.GetString("UserInfoDataBase");
        var restored = KeptSaves.Restore(Prefs, null, "UserInfoDataBase.unreadable-20260101-000000");
        Assert.True(restored.Ok, restored.Message);
        Assert.Equal(played, Prefs.GetString("UserInfoDataBase"));
        Assert.Equal(live, KeptText("UserInfoDataBase.before-restore-20260304-100000"));
        Assert.Equal(1, Prefs.FlushCount);

        // the values an older version kept in the store left it with that save, and are listed as before
        Assert.Equal(["UserInfoDataBase"], Prefs.Values.Keys);
        // Three planted entries plus the replaced profile make four. The restored entry stays in
        // the list, so a restore does not use it up.
        Assert.Equal(
            ["UserBattleDataBase.before-import-20260103-000000", "UserInfoDataBase.before-restore-20260304-100000", "UserInfoDataBase.unreadable-20260101-000000", "UserInfoDataBase.unreadable-20260102-000000"],
            KeptSaves.List(Prefs, null).Select(k => k.Name));
        Assert.Equal("garbage", KeptText("UserBattleDataBase.before-import-20260103-000000"));
    }

    /// <summary>
    /// The first two names have a kept text that fails the check. The last two have nothing kept:
    /// one is unknown, and the other is the live record's own key, which holds a value but is not a
    /// kept name.
    /// </summary>
    [Theory]
    [InlineData("UserInfoDataBase.unreadable-20260102-000000", "gold is not a number")]
    [InlineData("UserBattleDataBase.before-import-20260103-000000", "cannot be read")]
    [InlineData("no.such.key", "nothing is kept")]
    [InlineData("UserInfoDataBase", "nothing is kept")]
    public void ARestoreThatCannotBeDoneSaysWhyAndChangesNothing(string key, string why)
    {
        var (broken, _) = BrokenRecords.Make("gold NaN");
        Prefs.SetString("UserInfoDataBase", StorageText.Encode(Graphs.DefaultProfile()));
        Prefs.SetString("UserInfoDataBase.unreadable-20260102-000000", StorageText.Encode(broken));
        Prefs.SetString("UserBattleDataBase.before-import-20260103-000000", "garbage");
        var before = Snapshot();

        var result = KeptSaves.Restore(Prefs, null, key);
        Assert.False(result.Ok);
        Assert.Contains(why, result.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
        // No flush shows that the refusal comes before anything is written out.
        Assert.Equal(0, Prefs.FlushCount);
    }

    [Fact]
    public void AStoreFileSetAsideByAnOlderVersionCanBeRestoredWhenItReadsNow()
    {
        var dir = Directory.CreateTempSubdirectory("vexaldin-kept-");
        try
        {
            // a store that an editor saved with a byte-order mark, set aside when such files were not read
            var old = PreferenceStore.Open(dir.FullName, null);
            old.SetString("UserInfoDataBase", StorageText.Encode(Graphs.PlayedProfile()));
            old.SetString("UserBattleDataBase", StorageText.Encode(Graphs.PlayedProgress()));
            old.Save();
            var aside = Path.Combine(dir.FullName, "prefs.json.unreadable-20260101-000000");
            File.WriteAllBytes(aside, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(Path.Combine(dir.FullName, "prefs.json"))]);
            // With the live file gone, the records read at the end can only have come from the
            // file set aside.
            File.Delete(Path.Combine(dir.FullName, "prefs.json"));
            File.WriteAllText(Path.Combine(dir.FullName, "prefs.json.unreadable-20260102-000000"), "{ torn");

            var prefs = PreferenceStore.Open(dir.FullName, null);
            var kept = KeptSaves.List(prefs, dir.FullName);
            // The marked file carries the earlier stamp and is listed first; the torn one is
            // listed too, but as not restorable.
            Assert.Equal([true, false], kept.Select(k => k.Restorable));
            Assert.All(kept, k => Assert.True(k.IsFile));

            Assert.False(KeptSaves.Restore(prefs, dir.FullName, "prefs.json.unreadable-20260102-000000").Ok);
            var restored = KeptSaves.Restore(prefs, dir.FullName, "prefs.json.unreadable-20260101-000000");
            Assert.True(restored.Ok, restored.Message);
            // Opens the directory again so that the values come from disk and not from the memory
            // of the store that did the restore. One file brings back both records.
            var reopened = PreferenceStore.Open(dir.FullName, null);
            Assert.Equal(StorageText.Encode(Graphs.PlayedProfile()), reopened.GetString("UserInfoDataBase"));
            Assert.Equal(StorageText.Encode(Graphs.PlayedProgress()), reopened.GetString("UserBattleDataBase"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
