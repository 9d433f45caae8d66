using Vexaldin.Engine.Device;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Services;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Services;

/// <summary>A cloud save never replaces a game played longer unasked, and no failure leaves the wait screen up.</summary>
public sealed class CloudSafetyTests
{
    private static SettingView View => SettingView.Inst;

    [Theory]
    [InlineData(SystemLanguage.Korean, "클라우드의 게임이 더 오래 플레이되었습니다 (16h 30m 0s, 이 컴퓨터는 2h 0m 0s)")]
    [InlineData(SystemLanguage.English, "The cloud holds a game played longer (16h 30m 0s; this computer: 2h 0m 0s)")]
    [InlineData(SystemLanguage.Japanese, "クラウドのゲームのほうが長く遊ばれています（16h 30m 0s、このコンピューターは2h 0m 0s）")]
    public void A_save_over_a_game_played_longer_asks_first_keeping_the_clouds_changes_nothing_and_replace_uploads(SystemLanguage language, string asked)
    {
        var (bed, service) = ServiceBed.Start(s =>
        {
            s.Stored = "better"u8.ToArray();
            // 990 minutes is the 16h 30m of the question; it has to exceed the two hours set below
            // for the question to appear.
            s.StoredPlayed = TimeSpan.FromMinutes(990);
        }, profile: p => p.language = language);
        using var _ = bed;
        // Local played time is counted from firstStartTime, so this makes it two hours.
        BattleBed.User.firstStartTime = bed.Clock.LocalNow.AddHours(-2);
        var question = CloudQuestionPopupView.Inst;

        View.ButtonCloudSave();
        bed.Step(3);
        // The wait screen has to be down again while the question is up, with nothing committed
        // yet.
        Assert.False(LockView.Inst.IsActive());
        Assert.Empty(service.Commits);
        Assert.True(question.IsActive());
        Assert.StartsWith(asked, question.centerText!.text);

        // keeping the cloud's changes nothing, and the next press asks again
        question.ButtonKeep();
        bed.Step(10);
        Assert.Empty(service.Commits);
        Assert.Equal("better"u8.ToArray(), service.Stored);
        View.ButtonCloudSave();
        bed.Step(3);
        Assert.True(question.IsActive());
        Assert.Empty(service.Commits);

        // replacing uploads, behind the wait screen, and says it is done
        question.ButtonReplace();
        // Checked before any frame is stepped: the wait screen must rise within the press itself.
        Assert.True(LockView.Inst.IsActive());
        bed.Step(3);
        Assert.Single(service.Commits);
        Assert.False(LockView.Inst.IsActive());
        Assert.False(question.IsActive());
    }

    [Fact]
    public void A_cloud_load_whose_step_throws_still_closes_the_wait_screen_and_tells_the_player()
    {
        var (bed, _) = ServiceBed.Start(s =>
        {
            s.Stored = "x"u8.ToArray();
            // The read throws inside the open's completion, during Step and not during the press.
            // That is why the wait screen is up first and has to be taken down on the failure
            // path.
            s.ThrowOnRead = true;
        });
        using var __ = bed;
        View.ButtonCloudLoad();
        Assert.True(LockView.Inst.IsActive());
        bed.Step(3);
        Assert.False(LockView.Inst.IsActive());
        Assert.Equal("클라우드에서 불러오지 못했습니다. 기기의 진행 상황은 그대로입니다.", ServiceBed.ShownText()?.Text);
    }
}
