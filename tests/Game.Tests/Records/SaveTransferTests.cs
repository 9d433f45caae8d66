/*
 * Checks moving a saved game between stores as one line of Base64 text, which SaveTransfer.Export
 * builds from the stored records and Import or ImportFile installs. The tests fill the store
 * through StoreGame and compare the stored texts exactly. A refused import must return a result
 * with a reason and leave the store as it was, while a refused export throws
 * SaveTransferException. The names of kept copies contain the time, so they depend on the fixed
 * start time the base class gives its clock.
 */
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Records;

public class SaveTransferTests : RecordTestBase
{
    /// <summary>
    /// Writes both records straight under their class names without flushing, so a test that checks
    /// FlushCount afterwards still starts from zero.
    /// </summary>
    private void StoreGame(UserInfoDataBase profile, UserBattleDataBase progress)
    {
        Prefs.SetString("UserInfoDataBase", StorageText.Encode(profile));
        Prefs.SetString("UserBattleDataBase", StorageText.Encode(progress));
    }

    [Fact]
    public void Export_then_import_into_another_store_gives_the_same_records()
    {
        StoreGame(Graphs.PlayedProfile(), Graphs.PlayedProgress());
        var payload = SaveTransfer.Export(Prefs);
        Assert.DoesNotContain('\n', payload);

        var other = new Vexaldin.Engine.Storage.PreferenceStore();
        // A payload that went through a text file or the clipboard often gains a line break at its
        // end, so Import has to accept one although Export writes none.
        var result = SaveTransfer.Import(other, payload + "\n");
        Assert.True(result.Ok, result.Message);
        Assert.Equal((2, 1), (result.RecordCount, result.ProfileCount));
        Assert.Equal(Prefs.GetString("UserInfoDataBase"), other.GetString("UserInfoDataBase"));
        Assert.Equal(Prefs.GetString("UserBattleDataBase"), other.GetString("UserBattleDataBase"));
        // Both records go in under one flush, not one flush each.
        Assert.Equal(1, other.FlushCount);
    }

    [Fact]
    public void The_export_is_the_registry_payload_the_real_serializer_writes()
    {
        var profile = Graphs.PlayedProfile();
        var progress = Graphs.PlayedProgress();
        StoreGame(profile, progress);
        // The comparison covers the whole text, so the order in the list matters: profile first,
        // then progress.
        var expected = Convert.ToBase64String(Oracle.StoredBytes(new List<UserDataBase> { profile, progress }));
        Assert.Equal(expected, SaveTransfer.Export(Prefs));
    }

    [Fact]
    public void Export_of_a_store_without_a_readable_profile_explains_why()
    {
        // The store is still empty here. A missing profile and an unreadable one must give
        // different messages.
        Assert.Contains("no saved game", Assert.Throws<SaveTransferException>(() => SaveTransfer.Export(Prefs)).Message, StringComparison.Ordinal);
        Prefs.SetString("UserInfoDataBase", "garbage");
        Assert.Contains("cannot be read", Assert.Throws<SaveTransferException>(() => SaveTransfer.Export(Prefs)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Import_installs_in_list_order_and_keeps_what_it_replaced()
    {
        StoreGame(Graphs.DefaultProfile(), Graphs.DefaultProgress());
        var before = Snapshot();
        var older = Graphs.DefaultProfile();
        var newer = Graphs.PlayedProfile();
        // Two profiles surround the progress. Import takes the list in order, so the later profile
        // replaces the earlier one and must be what the store ends with.
        var payload = StorageText.EncodeRegistry(new List<UserDataBase> { older, Graphs.PlayedProgress(), newer });

        var result = SaveTransfer.Import(Prefs, payload);
        Assert.True(result.Ok, result.Message);
        Assert.Equal(StorageText.Encode(newer), Prefs.GetString("UserInfoDataBase"));
        // The suffix is the clock's start, 2026-03-04 10:00:00, and the text is the one stored
        // before the import, not the older profile that was also in the list.
        Assert.Equal(before["UserInfoDataBase"], KeptText("UserInfoDataBase.before-import-20260304-100000"));
        Assert.Equal(before["UserBattleDataBase"], KeptText("UserBattleDataBase.before-import-20260304-100000"));
        // The replaced texts are kept outside the store, so it still holds just the two records.
        Assert.Equal(2, Prefs.Values.Count);
    }

    /// <summary>
    /// Pairs a payload with a fragment of the reason expected for it. The rows get further into
    /// decoding one by one: no text, no Base64, no message header, then a single record where a
    /// list belongs. A list with progress alone and an empty list are both valid registries, yet
    /// fail for want of a profile. The last row is a real list, but of strings, and naming a record
    /// class in it does not help.
    /// </summary>
    public static TheoryData<string, string> BadPayloads() => new()
    {
        { "", "empty" },
        { "definitely not base64 ###", "not Base64" },
        { Convert.ToBase64String(new byte[64]), "not a binary object message" },
        { StorageText.Encode(Graphs.PlayedProfile()), "not a list of records" },
        { StorageText.EncodeRegistry(new List<UserDataBase> { Graphs.PlayedProgress() }), "no profile" },
        { StorageText.EncodeRegistry(new List<UserDataBase>()), "no profile" },
        { Convert.ToBase64String(Oracle.StoredBytes(new List<string> { "UserInfoDataBase" })), "not a list of records" },
    };

    [Theory]
    [MemberData(nameof(BadPayloads))]
    public void A_bad_import_changes_nothing_and_says_why(string payload, string reason)
    {
        StoreGame(Graphs.PlayedProfile(), Graphs.PlayedProgress());
        var before = Snapshot();
        var result = SaveTransfer.Import(Prefs, payload);
        Assert.False(result.Ok);
        Assert.Contains(reason, result.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Message);
        Assert.Equal(before, Snapshot());
        // Equal contents alone would not show a needless write, so the flush count is checked too.
        Assert.Equal(0, Prefs.FlushCount);
    }

    [Fact]
    public void Import_from_a_file_reads_it_and_refuses_what_is_missing_or_bad()
    {
        var dir = Directory.CreateTempSubdirectory("vexaldin-import-");
        try
        {
            StoreGame(Graphs.DefaultProfile(), Graphs.DefaultProgress());
            var before = Snapshot();
            // A missing file comes back as a failed result with a message, not as an exception.
            Assert.Contains("no such file", SaveTransfer.ImportFile(Prefs, Path.Combine(dir.FullName, "missing.txt")).Message, StringComparison.Ordinal);
            var bad = Path.Combine(dir.FullName, "bad.txt");
            File.WriteAllText(bad, "nope");
            Assert.False(SaveTransfer.ImportFile(Prefs, bad).Ok);
            Assert.Equal(before, Snapshot());

            var good = Path.Combine(dir.FullName, "good.txt");
            // A profile alone is enough for an import; the progress already stored must then stay
            // as it was, as the last assertion checks.
            File.WriteAllText(good, StorageText.EncodeRegistry(new List<UserDataBase> { Graphs.PlayedProfile() }) + Environment.NewLine);
            Assert.True(SaveTransfer.ImportFile(Prefs, good).Ok);
            Assert.Equal(StorageText.Encode(Graphs.PlayedProfile()), Prefs.GetString("UserInfoDataBase"));
            Assert.Equal(before["UserBattleDataBase"], Prefs.GetString("UserBattleDataBase"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
