using System.Text;
using Vexaldin.Engine.Services;
using Vexaldin.Game.Core;
using Vexaldin.Game.Content;
using Vexaldin.Game.Services;
using Vexaldin.Game.Tests.Battle;
using Vexaldin.Game.Tests.Records;

namespace Vexaldin.Game.Tests.Services;

/// <summary>The cloud save and load of the game-service system, step by step, with a stand-in that can fail each step.</summary>
public sealed class CloudTransferTests
{
    private static GoogleServiceSystem Cloud => GoogleServiceSystem.Inst;

    /// <summary>
    /// No frame is stepped here, so both answers must come from inside the calls.
    /// </summary>
    [Fact]
    public void Signed_out_a_transfer_answers_false_before_it_returns_and_starts_a_sign_in()
    {
        var (bed, service) = ServiceBed.Start(s => s.FailSignIn = true);
        using var _ = bed;
        var answers = new List<bool>();
        Cloud.SaveGameData(answers.Add);
        Assert.Equal(new[] { false }, answers);
        Cloud.LoadGameData(answers.Add);
        Assert.Equal(new[] { false, false }, answers);
        // One sign-in comes from start-up and one from each of the two transfers.
        Assert.Equal(3, service.SignIns);
        Assert.DoesNotContain(service.Calls, c => c.StartsWith("open", StringComparison.Ordinal));
    }

    /// <summary>
    /// The local game is two hours old, so 10 stored hours take the branch for a longer cloud game
    /// and 0 the other. Both upload: SaveGameData only logs the difference, and the question to the
    /// player comes from the settings screen's button.
    /// </summary>
    [Theory]
    [InlineData(10, "저장되어있는 게 더 오래했는데 덮어쓰게? : ")]
    [InlineData(0, "지금 플레이한게 더 길어 정상이다. : ")]
    public void An_upload_logs_the_played_times_and_commits_the_registry_as_the_real_serializer_writes_it(int storedHours, string line)
    {
        var (bed, service) = ServiceBed.Start(s => s.StoredPlayed = TimeSpan.FromHours(storedHours));
        using var _ = bed;
        BattleBed.User.firstStartTime = bed.Clock.LocalNow.AddHours(-2);
        bool? result = null;
        Cloud.SaveGameData(r => result = r);
        // Still unanswered, because the open completes on a later frame.
        Assert.Null(result);
        bed.Step(3);
        Assert.True(result);
        Assert.True(bed.Logged("google cloud save client success"));
        Assert.True(bed.LoggedStart("마지막 저장 시간 : "));
        // For 10 stored hours the text after the prefix is "10:00:00 // 02:00:00". Only the start
        // is compared, since the running clock can add a fraction of a second.
        Assert.True(bed.LoggedStart(line + TimeSpan.FromHours(storedHours) + " // 02:00:00"));
        Assert.True(bed.Logged("google cloud save result is success"));
        var (played, description, data) = Assert.Single(service.Commits);
        // The 0.2 seconds leave room for the clock moving on while the frames run.
        Assert.InRange(played, TimeSpan.FromHours(2), TimeSpan.FromHours(2) + TimeSpan.FromSeconds(0.2));
        Assert.StartsWith("Saved game at ", description);
        // the ASCII of the Base64 of the whole buffer the real serializer leaves, zero tail included
        var expected = Encoding.ASCII.GetBytes(Convert.ToBase64String(Oracle.StoredBytes(DataBaseRoot.userDataBaseList)));
        Assert.Equal(expected, data);
    }

    /// <summary>
    /// Each failing step has its own log line, and LastFailure must hold the status of the step
    /// that failed, not a general one.
    /// </summary>
    [Theory]
    [InlineData("open", "google cloud save client failed")]
    [InlineData("commit", "google cloud save result is failed")]
    public void An_upload_that_fails_at_a_step_answers_false(string step, string line)
    {
        var (bed, service) = ServiceBed.Start(s =>
        {
            if (step == "open")
            {
                s.OpenStatus = GameServiceStatus.Unavailable;
            }
            else
            {
                s.CommitStatus = GameServiceStatus.Conflict;
            }
        });
        using var _ = bed;
        bool? result = null;
        Cloud.SaveGameData(r => result = r);
        bed.Step(3);
        Assert.False(result);
        Assert.True(bed.Logged(line));
        Assert.Equal(step == "open" ? GameServiceStatus.Unavailable : GameServiceStatus.Conflict, Cloud.LastFailure);
    }

    /// <summary>
    /// Two kinds of failure. When the open or the read fails, no popup is shown and LastFailureTold
    /// stays false. When the read succeeds but its bytes can't be used, the success line is still
    /// logged, the popup appears and LastFailureTold is true.
    /// </summary>
    [Theory]
    [InlineData("open", "google cloud load client failed", false)]
    [InlineData("read", "google cloud load result failed", false)]
    [InlineData("nothing uploaded", "google cloud load result success", true)]
    [InlineData("not a record list", "google cloud load result success", true)]
    [InlineData("a profile past its rules", "google cloud load result success", true)]
    [InlineData("not ascii", "google cloud load result success", true)]
    public void A_download_that_fails_changes_nothing_and_answers_false(string fault, string line, bool popup)
    {
        var (bed, service) = ServiceBed.Start(s =>
        {
            switch (fault)
            {
                case "open": s.OpenStatus = GameServiceStatus.Unavailable; break;
                case "read": s.ReadStatus = GameServiceStatus.Unavailable; break;
                // Valid Base64 of a properly serialized object, but a list of integers, so it gets
                // past the text decoding and must be refused for its type.
                case "not a record list": s.Stored = Encoding.ASCII.GetBytes(Convert.ToBase64String(Oracle.StoredBytes(new List<int> { 1, 2, 3 }))); break;
                // 0xC3 and 0xA9 lie above 0x7F, the end of ASCII.
                case "not ascii": s.Stored = [0x41, 0xC3, 0xA9]; break;
                case "a profile past its rules":
                    var u = Graphs.PlayedProfile();
                    u.gold = float.NaN;
                    // CloudPayload writes the NaN without complaint, so the refusal has to come
                    // from the load.
                    s.Stored = GoogleServiceSystem.CloudPayload([u]);
                    break;
            }
        });
        using var _ = bed;
        // Saves first, so that the store has contents a bad load could damage.
        DataBaseRoot.SaveUserDataAll();
        // A copy, because comparing the live dictionary with itself would pass whatever the load
        // wrote.
        var store = new Dictionary<string, string>(bed.Platform.Prefs.Values);
        var registry = DataBaseRoot.userDataBaseList;
        bool? result = null;
        Cloud.LoadGameData(r => result = r);
        bed.Step(3);
        Assert.False(result);
        Assert.True(bed.Logged(line));
        Assert.Equal(popup ? ("안내", "클라우드 불러오기에 문제가 있습니다.") : null, ServiceBed.ShownText());
        Assert.Equal(popup, Cloud.LastFailureTold);
        // The very same list object, so the load may not swap in a new registry before the payload
        // has passed its checks.
        Assert.Same(registry, DataBaseRoot.userDataBaseList);
        Assert.Equal(store, bed.Platform.Prefs.Values);
    }

    /// <summary>
    /// The local game is 20 hours old: 10 stored hours log the warning that the local game is
    /// longer, 40 the normal line. The uploaded cool-down lies 3 hours before or 30 hours after the
    /// profile's creation time, and neither may survive the load.
    /// </summary>
    [Theory]
    [InlineData(-3, 10, "불러올 거 보다 지금 플레이한 게 더 긴데 불러오게? : ")]
    [InlineData(30, 40, "불러올 게 오래했어 정상이야. : ")]
    public void A_download_installs_the_records_with_a_fresh_five_hour_cool_down_and_keeps_what_it_replaced(int uploadedCoolDownHours, int storedHours, string line)
    {
        var uploaded = Graphs.PlayedProfile();
        uploaded.cloudLoadCoolTime = Graphs.Created.AddHours(uploadedCoolDownHours);
        var progress = Graphs.PlayedProgress();
        var (bed, service) = ServiceBed.Start(s =>
        {
            s.Stored = GoogleServiceSystem.CloudPayload([uploaded, progress]);
            s.StoredPlayed = TimeSpan.FromHours(storedHours);
        });
        using var owned = bed;
        BattleBed.User.firstStartTime = bed.Clock.LocalNow.AddHours(-20);
        DataBaseRoot.SaveUserDataAll();
        // The profile's text as it stood before the load, to compare with the copy kept aside.
        var localProfile = bed.Platform.Prefs.GetString("UserInfoDataBase");
        var started = bed.Clock.LocalNow;
        bool? result = null;
        Cloud.LoadGameData(r => result = r);
        bed.Step(3);
        Assert.True(result);
        Assert.True(bed.Logged("google cloud load client success"));
        Assert.True(bed.LoggedStart(line));
        Assert.Equal(2, DataBaseRoot.userDataBaseList.Count);

        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(bed.Platform.Prefs.GetString("UserInfoDataBase"), out var stored, out _));
        // The new cool-down is five hours from the moment of the load, which falls somewhere
        // between the two clock readings.
        Assert.InRange(stored!.cloudLoadCoolTime, started.AddHours(5), bed.Clock.LocalNow.AddHours(5));
        Assert.Equal(uploaded.gold, stored.gold);
        Assert.True(StorageText.TryDecodeRecord<UserBattleDataBase>(bed.Platform.Prefs.GetString("UserBattleDataBase"), out var storedProgress, out _));
        Assert.Equal(progress.highestNormalStage, storedProgress!.highestNormalStage);
        // kept aside outside the store that every save rewrites
        Assert.Equal(["UserBattleDataBase", "UserInfoDataBase"], bed.Platform.Prefs.Values.Keys.Order(StringComparer.Ordinal));
        var folder = KeptFolder.For(bed.Platform.Prefs);
        // Single also requires that one load keeps exactly one copy of the profile.
        var kept = folder.Names().Single(k => k.StartsWith("UserInfoDataBase.before-cloud-load-", StringComparison.Ordinal));
        Assert.True(folder.TryRead(kept, out var keptText, out _));
        Assert.Equal(localProfile, keptText);
        // the records in memory keep their old values until the scene starts again
        Assert.NotEqual(uploaded.gold, BattleBed.User.gold);
    }

    /// <summary>
    /// Among several records of one type the last in the payload wins. The cool-down must go on
    /// that one; on the first profile it would be lost, and AllowCloudLoad would answer true
    /// straight after a load.
    /// </summary>
    [Fact]
    public void A_payload_of_several_profiles_puts_the_cool_down_on_the_one_the_store_keeps()
    {
        var older = Graphs.DefaultProfile();
        var newer = Graphs.PlayedProfile();
        var (bed, _) = ServiceBed.Start(s => s.Stored = GoogleServiceSystem.CloudPayload([older, Graphs.DefaultProgress(), newer, Graphs.PlayedProgress()]));
        using var __ = bed;
        var started = bed.Clock.LocalNow;
        Cloud.LoadGameData(_ => { });
        bed.Step(3);
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(bed.Platform.Prefs.GetString("UserInfoDataBase"), out var stored, out _));
        Assert.Equal(newer.gold, stored!.gold);
        Assert.False(stored.AllowCloudLoad());
        Assert.InRange(stored.cloudLoadCoolTime, started.AddHours(5), bed.Clock.LocalNow.AddHours(5));
    }

    /// <summary>
    /// Repeats load, restart and save 100 times. If a load or the start-up added records beside the
    /// existing ones, the payload would grow each cycle, so both its length and its record count
    /// are watched. The five-hour cool-down doesn't stop the next load, because LoadGameData is
    /// called directly here.
    /// </summary>
    [Fact]
    public void Load_restart_save_cycles_leave_the_payload_the_same_size()
    {
        var (bed, service) = ServiceBed.Start(s => s.Stored = GoogleServiceSystem.CloudPayload([Graphs.PlayedProfile(), Graphs.PlayedProgress(9999, 53)]));
        using var owned = bed;
        var sizes = new List<int>();
        var records = new List<int>();
        for (var cycle = 0; cycle < 100; cycle++)
        {
            bool? loaded = null;
            Cloud.LoadGameData(r => loaded = r);
            bed.Step(3);
            Assert.True(loaded, $"cycle {cycle}: {bed.Platform.Log.Recent.LastOrDefault()}");
            // the settings screen starts the scene again after a load; start-up reads the records once more
            bed.Platform.Scenes.LoadScene(MainScene.Name);
            bed.Step(3);
            bool? saved = null;
            Cloud.SaveGameData(r => saved = r);
            bed.Step(3);
            Assert.True(saved);
            // The commit has just replaced Stored, so this is the payload the next cycle loads.
            sizes.Add(service.Stored!.Length);
            Assert.True(StorageText.TryDecodeRegistry(Encoding.ASCII.GetString(service.Stored), out var sent, out _));
            records.Add(sent!.Count);
        }
        Assert.All(records, n => Assert.Equal(2, n));
        // The largest and the smallest size both equal the first, so all of them do.
        Assert.Equal(sizes[0], sizes.Max());
        Assert.Equal(sizes[0], sizes.Min());
    }

    [Fact]
    public void A_payload_of_an_older_version_with_eleven_pairs_of_late_game_records_loads_the_newest_pair()
    {
        var pairs = new List<UserDataBase>();
        for (var i = 0; i < 11; i++)
        {
            // Gold rises from 1000 to 11000 while the first progress argument falls from 9999 to
            // 9989, so each pair can be told apart and the last one counts as the newest.
            var u = Graphs.PlayedProfile();
            u.gold = 1000 * (i + 1);
            pairs.Add(u);
            pairs.Add(Graphs.PlayedProgress(9999 - i, 53));
        }
        var payload = GoogleServiceSystem.CloudPayload(pairs);
        // past the limit of a single record's text, which this reader once applied to every payload
        Assert.True(payload.Length > StorageText.MaxTextLength, $"{payload.Length} bytes");
        var (bed, _) = ServiceBed.Start(s => s.Stored = payload);
        using var __ = bed;
        bool? result = null;
        Cloud.LoadGameData(r => result = r);
        bed.Step(3);
        Assert.True(result);
        // Eleven pairs come in, and one profile and one progress record are left.
        Assert.Equal(2, DataBaseRoot.userDataBaseList.Count);
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(bed.Platform.Prefs.GetString("UserInfoDataBase"), out var stored, out _));
        Assert.Equal(11000f, stored!.gold);
        Assert.False(stored.AllowCloudLoad());
        Assert.True(StorageText.TryDecodeRecord<UserBattleDataBase>(bed.Platform.Prefs.GetString("UserBattleDataBase"), out var progress, out _));
        // The last pair has i = 10, hence 9999 - 10 = 9989 cleared stages.
        Assert.Equal(9989, progress!.clearNormalStageList.Count);
    }

    /// <summary>
    /// A save checks its own payload the way a load would before sending it. Otherwise a record
    /// that can't be read back would overwrite a good cloud save.
    /// </summary>
    [Fact]
    public void A_cloud_save_its_own_load_would_refuse_is_not_sent_and_the_player_is_told_in_their_language()
    {
        var (bed, service) = ServiceBed.Start(s => s.Stored = GoogleServiceSystem.CloudPayload([Graphs.PlayedProfile()]), u => u.language = Vexaldin.Engine.Device.SystemLanguage.English);
        using var _ = bed;
        var before = service.Stored;
        // no nearest value exists for this, so a load refuses it
        BattleBed.User.gold = float.NaN;
        SettingView.Inst.ButtonCloudSave();
        bed.Step(3);
        // The first two calls are start-up's. The refusal comes after the open and before any
        // commit.
        Assert.Equal(["activate", "sign in", "open IdleVexaldin-BORWENT"], service.Calls);
        Assert.Empty(service.Commits);
        Assert.Same(before, service.Stored);
        // The transfer has already shown its own popup, which this flag reports to the caller.
        Assert.True(Cloud.LastFailureTold);
        Assert.Equal(GameServiceStatus.BadData, Cloud.LastFailure);
        Assert.Equal(("Notice", "This saved game was not sent: it could not be loaded back from the cloud. The cloud and your progress here are unchanged."), ServiceBed.ShownText());
        Assert.True(bed.LoggedStart("the cloud save was not sent: its own load would refuse it (UserInfoDataBase.gold is not a number"));
    }

    [Fact]
    public void A_later_transfer_replaces_the_callback_still_waiting()
    {
        var (bed, _) = ServiceBed.Start();
        using var __ = bed;
        var first = new List<bool>();
        var second = new List<bool>();
        Cloud.SaveGameData(first.Add);
        // No frame runs between the two calls, so the first transfer is still waiting for its open
        // when its callback is replaced.
        Cloud.SaveGameData(second.Add);
        bed.Step(4);
        Assert.Empty(first);
        Assert.Equal(new[] { true }, second); // the first commit to end calls the one callback stored, and clears it
        Assert.Equal("IdleVexaldin-BORWENT", Cloud.GetCloudSaveName());
    }
}
