/*
 * Follows the records from stored text to live objects and back. DataBaseRoot.LoadUserData loads
 * the profile and then the progress and adds both to a shared registry; SaveUserDataAll encodes
 * what is registered under the record keys and flushes. A text that cannot be read or accepted is
 * kept aside, the record starts from its defaults and a notice is queued for the player. A clamped
 * record also has its original kept aside but queues no notice, and a mended one only leaves a log
 * line. The current instances and the registry are static, so the order of loads, changes and
 * saves within a test matters.
 */
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Records;

public class LoadAndSaveTests : RecordTestBase
{
    /// <summary>
    /// Runs once with the keys missing and once with empty values, and expects the same result from
    /// both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void First_start_creates_and_writes_both_records_profile_first(bool emptyValues)
    {
        if (emptyValues)
        {
            // An empty value reads exactly like a missing key.
            Prefs.SetString("UserInfoDataBase", "");
            Prefs.SetString("UserBattleDataBase", "");
        }
        DataBaseRoot.LoadUserData();

        // Assert.Collection also fixes the count and the order: exactly two records, with the
        // profile first.
        Assert.Collection(DataBaseRoot.userDataBaseList,
            r => Assert.Same(UserDataBase<UserInfoDataBase>.Inst, r),
            r => Assert.Same(UserDataBase<UserBattleDataBase>.Inst, r));
        Assert.Equal(StorageText.Encode(UserDataBase<UserInfoDataBase>.Inst), Prefs.GetString("UserInfoDataBase"));
        Assert.Equal(StorageText.Encode(UserDataBase<UserBattleDataBase>.Inst), Prefs.GetString("UserBattleDataBase"));
        // Two keys and no more: the empty values were not treated as damaged and kept aside.
        Assert.Equal(2, Prefs.Values.Count);
        // The first write only sets the values; the flush is left to a later SaveUserDataAll.
        Assert.Equal(0, Prefs.FlushCount);
        Assert.Equal(Clock.LocalNow, UserDataBase<UserInfoDataBase>.Inst.firstStartTime);
        Assert.Empty(StorageProblems.Of(Prefs).Pending);
    }

    [Fact]
    public void Inst_loads_on_first_use_and_a_saved_record_comes_back()
    {
        // There is no LoadUserData call here: reading Inst is what loads and registers the record,
        // or the save below would have nothing to write.
        var u = UserDataBase<UserInfoDataBase>.Inst;
        u.AddGold(500);
        u.AddMonsterUpgradeLevel(4);
        DataBaseRoot.SaveUserDataAll();
        Assert.Equal(1, Prefs.FlushCount);

        // Drops the cached instance, so the next read of Inst has to decode the stored text.
        // Without this the test would compare the object with itself.
        UserDataBase<UserInfoDataBase>.ForgetInstance();
        var again = UserDataBase<UserInfoDataBase>.Inst;
        Assert.NotSame(u, again);
        Assert.Equal(500f, again.gold);
        Assert.Equal(1, again.GetMonsterUpgradeLevel(4));
        Assert.Equal(StorageText.Encode(u), StorageText.Encode(again));
    }

    [Fact]
    public void After_a_reload_the_registry_holds_four_and_saving_keeps_the_newer_two()
    {
        DataBaseRoot.LoadUserData();
        var oldProfile = UserDataBase<UserInfoDataBase>.Inst;
        var oldProgress = UserDataBase<UserBattleDataBase>.Inst;
        DataBaseRoot.SaveUserDataAll();

        // The scene reload runs the start-up data load again.
        DataBaseRoot.LoadUserData();
        var profile = UserDataBase<UserInfoDataBase>.Inst;
        var progress = UserDataBase<UserBattleDataBase>.Inst;
        // Old and new records get different changes, 1 gold against 77 and boss 9 against stage 3,
        // so their texts differ and the asserts below can tell which pair was stored.
        oldProfile.AddGold(1);
        oldProgress.AddClearBossList(9);
        profile.AddGold(77);
        progress.AddClearNormalList(3);
        DataBaseRoot.SaveUserDataAll();

        // A second load appends and does not replace. The older pair stays registered in front of
        // the newer one, and it is the newer pair's text that must be left under each key after a
        // save.
        Assert.Equal(new UserDataBase[] { oldProfile, oldProgress, profile, progress }, DataBaseRoot.userDataBaseList);
        Assert.Equal(StorageText.Encode(profile), Prefs.GetString("UserInfoDataBase"));
        Assert.Equal(StorageText.Encode(progress), Prefs.GetString("UserBattleDataBase"));
    }

    /// <summary>
    /// Each row is a record key and a text that must fail to load under it. The rows fail at
    /// different depths: text that is not base64, base64 of bytes that are no record, and
    /// well-formed messages of the wrong type for the key.
    /// </summary>
    public static TheoryData<string, string> BadTexts()
    {
        var data = new TheoryData<string, string>
        {
            { "UserInfoDataBase", "this is not base64 at all!" },
            { "UserInfoDataBase", Convert.ToBase64String("some other bytes entirely"u8.ToArray()) },
            // a valid record of the other class under the profile key
            { "UserInfoDataBase", StorageText.Encode(Graphs.PlayedProgress()) },
            // the registry list under a record key
            { "UserBattleDataBase", StorageText.EncodeRegistry(new List<UserDataBase> { Graphs.DefaultProgress() }) },
            // a message of a system class the game never stores
            { "UserBattleDataBase", Convert.ToBase64String(Oracle.StoredBytes(new System.Collections.Hashtable { ["a"] = 1 })) },
        };
        // A third of a good record is still valid base64 once encoded, so this row gets past the
        // text decoding and fails only when the message ends too early.
        var whole = StorageText.ToBytes(Graphs.PlayedProfile());
        // a message cut short
        data.Add("UserInfoDataBase", Convert.ToBase64String(whole.AsSpan(0, whole.Length / 3)));
        return data;
    }

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void An_unreadable_record_is_kept_aside_the_record_starts_fresh_and_the_player_is_told(string key, string bad)
    {
        // Only one key is planted. The other record is missing and is created new, which is why
        // both keys are expected in the store below.
        Prefs.SetString(key, bad);
        DataBaseRoot.LoadUserData();

        // kept in the kept folder, not in the store that every save rewrites
        var backupKey = Assert.Single(Kept.Names());
        // The stamp is the test clock's time as yyyyMMdd-HHmmss, so 4 March 2026 at 10:00:00 gives
        // 20260304-100000.
        Assert.Equal($"{key}.unreadable-20260304-100000", backupKey);
        Assert.Equal(bad, KeptText(backupKey));
        Assert.Equal(["UserBattleDataBase", "UserInfoDataBase"], Prefs.Values.Keys.Order(StringComparer.Ordinal));
        // One log line has to name both the record key, in quotes, and the kept name, so that a
        // reader of the log can match the two.
        Assert.Contains(Platform.Log.Recent, l => l.Contains($"\"{key}\"", StringComparison.Ordinal) && l.Contains(backupKey, StringComparison.Ordinal));
        Assert.Equal(new[] { StorageProblems.UnreadableMessage }, StorageProblems.Of(Prefs).Pending);

        // The record starts from its defaults and the next saves never touch the kept text.
        Assert.Equal(2, DataBaseRoot.userDataBaseList.Count);
        DataBaseRoot.SaveUserDataAll();
        DataBaseRoot.SaveUserDataAll();
        Assert.Equal(bad, KeptText(backupKey));
        // After the saves both keys hold readable records again, whichever of them was bad at the
        // start.
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(Prefs.GetString("UserInfoDataBase"), out _, out _));
        Assert.True(StorageText.TryDecodeRecord<UserBattleDataBase>(Prefs.GetString("UserBattleDataBase"), out _, out _));
    }

    [Fact]
    public void A_second_failure_in_the_same_second_gets_its_own_backup_key()
    {
        Prefs.SetString("UserInfoDataBase", "bad one");
        // Load is called directly because Inst would hand back the record that is already loaded
        // and not look at the new bad text.
        UserDataBase<UserInfoDataBase>.Load();
        Prefs.SetString("UserInfoDataBase", "bad two");
        UserDataBase<UserInfoDataBase>.Load();

        Assert.Equal("bad one", KeptText("UserInfoDataBase.unreadable-20260304-100000"));
        // The clock has not moved, so the plain name is taken and the second text gets the suffix
        // -1; the first text must not be overwritten.
        Assert.Equal("bad two", KeptText("UserInfoDataBase.unreadable-20260304-100000-1"));
        // Each failure queues its own notice even when the message is the same, and Drain hands
        // them over and empties the queue.
        Assert.Equal(2, StorageProblems.Of(Prefs).Drain().Count);
        Assert.Empty(StorageProblems.Of(Prefs).Pending);
    }
}

/// <summary>
/// Loads records that decode well but break a rule on their values, and shows the three outcomes:
/// refused and started fresh, clamped with the original kept, or mended in place. The last test
/// covers the notice for a whole store file that was set aside.
/// </summary>
public class RuleCheckOnLoadTests : RecordTestBase
{
    [Fact]
    public void ARecordWithMoneyThatCannotBeANumberIsKeptAsideLikeAnUnreadableOneAndTheLogNamesTheField()
    {
        var (u, _) = BrokenRecords.Make("gold NaN");
        var text = StorageText.Encode(u);
        Prefs.SetString("UserInfoDataBase", text);
        DataBaseRoot.LoadUserData();

        Assert.Equal(text, KeptText("UserInfoDataBase.unreadable-20260304-100000"));
        // The played profile's other gold does not matter here: a refused record is dropped as a
        // whole, and the fresh one starts at 0.
        Assert.Equal(0, UserDataBase<UserInfoDataBase>.Inst.gold);
        Assert.Contains(Platform.Log.Recent, l => l.Contains("gold is not a number", StringComparison.Ordinal));
        Assert.Equal(new[] { StorageProblems.UnreadableMessage }, StorageProblems.Of(Prefs).Pending);
    }

    [Fact]
    public void NegativeGoldFromTheTestPanelIsClampedAndTheRestOfTheProfileKeptWithTheOriginalAside()
    {
        // what the test panel's "add gold" of -100 leaves behind
        var u = Graphs.PlayedProfile();
        // These values differ from a new profile's, so the assert on the loaded record can tell a
        // clamp of one field from a fresh start.
        u.gem = 5000;
        u.weaponSlotOpenLevel = 6;
        u.gold = -100;
        var text = StorageText.Encode(u);
        Prefs.SetString("UserInfoDataBase", text);
        DataBaseRoot.LoadUserData();

        var loaded = UserDataBase<UserInfoDataBase>.Inst;
        Assert.Equal((0f, 5000f, 6, true), (loaded.gold, loaded.gem, loaded.weaponSlotOpenLevel, loaded.tutorialClear));
        // The kept name says clamped and not unreadable, and the kept text still holds the -100.
        Assert.Equal(text, KeptText("UserInfoDataBase.clamped-20260304-100000"));
        Assert.Contains(Platform.Log.Recent, l => l.Contains("gold is negative (-100); set to 0", StringComparison.Ordinal));
        // nothing was lost, so nothing stops the player
        Assert.Empty(StorageProblems.Of(Prefs).Pending);
        // the store holds the clamped record at once: a scene reload clamps and keeps nothing more
        DataBaseRoot.LoadUserData();
        Assert.Single(Kept.Names());

        // the kept original is restorable, with the same clamp
        var kept = Assert.Single(KeptSaves.List(Prefs, null));
        Assert.True(kept.Restorable, kept.Verdict);
        Assert.True(KeptSaves.Restore(Prefs, null, kept.Name).Ok);
        // Decodes the stored text itself, since the store is what Restore changes. The kept -100
        // must have become 0 on the way in, with gems and slots unharmed.
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(Prefs.GetString("UserInfoDataBase"), out var restored, out _));
        Assert.Equal((0f, 5000f, 6), (restored!.gold, restored.gem, restored.weaponSlotOpenLevel));
    }

    [Fact]
    public void AMendedRecordLoadsMendedWithALogLineAndNoNotice()
    {
        var (u, _) = BrokenRecords.Make("empty gem rows");
        Prefs.SetString("UserInfoDataBase", StorageText.Encode(u));
        DataBaseRoot.LoadUserData();

        // The rows were cleared before saving, so all eight come from the mending; the gold on the
        // next line shows that the rest of the profile was not reset.
        Assert.Equal(8, UserDataBase<UserInfoDataBase>.Inst.gemUpgradeLevels.Count);
        Assert.Equal(u.gold, UserDataBase<UserInfoDataBase>.Inst.gold);
        Assert.DoesNotContain(Prefs.Values.Keys, k => k.Contains(".unreadable-", StringComparison.Ordinal));
        Assert.Contains(Platform.Log.Recent, l => l.Contains("mended", StringComparison.Ordinal) && l.Contains("gemUpgradeLevels", StringComparison.Ordinal));
        Assert.Empty(StorageProblems.Of(Prefs).Pending);
    }

    [Fact]
    public void AStoreFileThatWasSetAsideIsToldOnce()
    {
        var dir = Directory.CreateTempSubdirectory("vexaldin-setaside-");
        try
        {
            // A JSON text cut short makes Open set the file aside, which is the state that
            // NoticeSetAsideFile reports.
            File.WriteAllText(Path.Combine(dir.FullName, "prefs.json"), "{ torn");
            var prefs = Vexaldin.Engine.Storage.PreferenceStore.Open(dir.FullName, null);
            StorageProblems.NoticeSetAsideFile(prefs);
            // The second call for the same store must add nothing, so the player reads the message
            // once.
            StorageProblems.NoticeSetAsideFile(prefs);
            Assert.Equal(new[] { StorageProblems.FileUnreadableMessage }, StorageProblems.Of(prefs).Pending);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
