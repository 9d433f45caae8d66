using System.Text;
using Vexaldin.Engine.Services;
using Vexaldin.Game.Core;
using Vexaldin.Game.Services;
using Vexaldin.Game.Tests.Battle;
using Vexaldin.Game.Tests.Records;

namespace Vexaldin.Game.Tests.Services;

/// <summary>The cloud save and load of the game-service system, step by step, with a stand-in that can fail each step.</summary>
public sealed class CloudTransferTests
{
    private static GoogleServiceSystem Cloud => GoogleServiceSystem.Inst;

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
        Assert.Equal(3, service.SignIns);
        Assert.DoesNotContain(service.Calls, c => c.StartsWith("open", StringComparison.Ordinal));
    }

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
        Assert.Null(result);
        bed.Step(3);
        Assert.True(result);
        Assert.True(bed.Logged("google cloud save client success"));
        Assert.True(bed.LoggedStart("마지막 저장 시간 : "));
        Assert.True(bed.LoggedStart(line + TimeSpan.FromHours(storedHours) + " // 02:00:00"));
        Assert.True(bed.Logged("google cloud save result is success"));
        var (played, description, data) = Assert.Single(service.Commits);
        Assert.InRange(played, TimeSpan.FromHours(2), TimeSpan.FromHours(2) + TimeSpan.FromSeconds(0.2));
        Assert.StartsWith("Saved game at ", description);
        // the ASCII of the Base64 of the whole buffer the real serializer leaves, zero tail included
        var expected = Encoding.ASCII.GetBytes(Convert.ToBase64String(Oracle.StoredBytes(DataBaseRoot.userDataBaseList)));
        Assert.Equal(expected, data);
    }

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
                case "not a record list": s.Stored = Encoding.ASCII.GetBytes(Convert.ToBase64String(Oracle.StoredBytes(new List<int> { 1, 2, 3 }))); break;
                case "not ascii": s.Stored = [0x41, 0xC3, 0xA9]; break;
                case "a profile past its rules":
                    var u = Graphs.PlayedProfile();
                    u.gold = float.NaN;
                    s.Stored = GoogleServiceSystem.CloudPayload([u]);
                    break;
            }
        });
        using var _ = bed;
        DataBaseRoot.SaveUserDataAll();
        var store = new Dictionary<string, string>(bed.Platform.Prefs.Values);
        var registry = DataBaseRoot.userDataBaseList;
        bool? result = null;
        Cloud.LoadGameData(r => result = r);
        bed.Step(3);
        Assert.False(result);
        Assert.True(bed.Logged(line));
        Assert.Equal(popup ? ("안내", "클라우드 불러오기에 문제가 있습니다.") : null, ServiceBed.ShownText());
        Assert.Equal(popup, Cloud.LastFailureTold);
        Assert.Same(registry, DataBaseRoot.userDataBaseList);
        Assert.Equal(store, bed.Platform.Prefs.Values);
    }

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
        Assert.InRange(stored!.cloudLoadCoolTime, started.AddHours(5), bed.Clock.LocalNow.AddHours(5));
        Assert.Equal(uploaded.gold, stored.gold);
        Assert.True(StorageText.TryDecodeRecord<UserBattleDataBase>(bed.Platform.Prefs.GetString("UserBattleDataBase"), out var storedProgress, out _));
        Assert.Equal(progress.highestNormalStage, storedProgress!.highestNormalStage);
        // kept aside outside the store that every save rewrites
        Assert.Equal(["UserBattleDataBase", "UserInfoDataBase"], bed.Platform.Prefs.Values.Keys.Order(StringComparer.Ordinal));
        var folder = KeptFolder.For(bed.Platform.Prefs);
        var kept = folder.Names().Single(k => k.StartsWith("UserInfoDataBase.before-cloud-load-", StringComparison.Ordinal));
        Assert.True(folder.TryRead(kept, out var keptText, out _));
        Assert.Equal(localProfile, keptText);
        // the records in memory keep their old values until the scene starts again
        Assert.NotEqual(uploaded.gold, BattleBed.User.gold);
    }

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

    [Fact]
    public void A_later_transfer_replaces_the_callback_still_waiting()
    {
        var (bed, _) = ServiceBed.Start();
        using var __ = bed;
        var first = new List<bool>();
        var second = new List<bool>();
        Cloud.SaveGameData(first.Add);
        Cloud.SaveGameData(second.Add);
        bed.Step(4);
        Assert.Empty(first);
        Assert.Equal(new[] { true }, second); // the first commit to end calls the one callback stored, and clears it
        Assert.Equal("IdleVexaldin-BORWENT", Cloud.GetCloudSaveName());
    }
}
