/*
 * Provides ServiceBed, the shared way to start the scene with a controllable game service, and
 * tests sign-in, leaderboards and achievements through GoogleServiceSystem. GameServiceStandIn
 * counts sign-ins and records scores and calls, while flags such as FailSignIn decide its answers.
 * The service belongs to the platform, so its counts and signed-in state carry over scene
 * restarts, whereas GoogleServiceSystem.Inst is looked up afresh. Results come back through
 * callbacks on later frames, so most checks of logs and popups follow a Step.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Services;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Services;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Services;

/// <summary>The scene "Main" with a game-service stand-in (or none), the registry fresh, past start-up's sign-in.</summary>
internal static class ServiceBed
{
    /// <summary>
    /// The service is configured by setup and attached before the caller's platform action, which
    /// can therefore still change or replace it. The three frames afterwards carry the scene past
    /// its start-up sign-in, so tests begin with that result known.
    /// </summary>
    public static (BattleBed Bed, GameServiceStandIn Service) Start(Action<GameServiceStandIn>? setup = null, Action<UserInfoDataBase>? profile = null, Action<Platform>? platform = null)
    {
        GameServiceStandIn? service = null;
        var bed = new BattleBed(profile: profile, platform: p =>
        {
            service = new GameServiceStandIn(p);
            setup?.Invoke(service);
            p.GameService = service;
            platform?.Invoke(p);
        });
        bed.Step(3);
        return (bed, service!);
    }

    /// <summary>
    /// Matches a complete message at the end of a log line, from the closing bracket of its prefix
    /// on.
    /// </summary>
    public static bool Logged(this BattleBed bed, string line) => bed.Platform.Log.Recent.Any(l => l.EndsWith("] " + line, StringComparison.Ordinal));

    /// <summary>
    /// Matches how a message begins, for messages whose tail varies.
    /// </summary>
    public static bool LoggedStart(this BattleBed bed, string start) => bed.Platform.Log.Recent.Any(l => l.Contains("] " + start, StringComparison.Ordinal));

    /// <summary>The text popup now showing: subject and message, or null.</summary>
    public static (string Subject, string Text)? ShownText()
        => PopupView.Inst.IsActive() && PopupView.Inst.textPopupRoot!.ActiveSelf ? (PopupView.Inst.subjectText!.text, PopupView.Inst.centerText!.text) : null;
}

public sealed class SignInAndBoardsTests
{
    [Fact]
    public void Without_a_game_service_nothing_signs_in_and_start_up_shows_no_popup()
    {
        using var bed = new BattleBed();
        bed.Step(3);
        Assert.False(GoogleServiceSystem.Inst.IsPhonePlatform);
        GoogleServiceSystem.Inst.ShowLeaderboardUI();
        GoogleServiceSystem.Inst.PostAchievementProgress("a");
        // Turns true only if the callback runs and receives false, so a save that never answers
        // fails as well as one that claims success.
        var called = false;
        GoogleServiceSystem.Inst.SaveGameData(r => called = !r);
        bed.Step(2);
        Assert.True(called);
        Assert.False(PopupView.Inst.IsActive());
        Assert.False(bed.LoggedStart("gpgs login"));
    }

    [Theory]
    [InlineData(false, "gpgs login success")]
    [InlineData(true, "gpgs login false")]
    public void Start_up_configures_the_client_signs_in_and_a_failure_shows_its_popup_once(bool fail, string line)
    {
        var (bed, service) = ServiceBed.Start(s => s.FailSignIn = fail);
        using var _ = bed;
        Assert.True(bed.Logged("gpgs login start"));
        Assert.True(bed.Logged(line));
        // Compares the one setting through a configuration built here, which spells out that saved
        // games must be enabled.
        Assert.Equal(new GameServiceConfiguration(true, GPGSIds.All).EnableSavedGames, service.Configuration!.EnableSavedGames);
        Assert.Equal(GPGSIds.All, service.Configuration.LeaderboardIds);
        Assert.Same(GoogleServiceSystem.Inst, service.Screens);
        Assert.Equal(1, service.SignIns);
        // Expects the Korean popup after a failure and no popup at all after a success.
        Assert.Equal(fail ? ("안내", "게임 서비스에 로그인하지 못했습니다.") : null, ServiceBed.ShownText());
        bed.Seconds(2);
        Assert.Equal(1, service.SignIns); // one attempt, one popup
    }

    /// <summary>
    /// Follows one run through three scene starts, with sign-in failing each time. The message
    /// waits behind the language chooser and the tutorial, appears in the language chosen
    /// meanwhile, and is not repeated after a later restart.
    /// </summary>
    [Fact]
    public void A_failed_sign_in_on_a_first_start_waits_for_the_language_and_the_tutorial_and_shows_once_per_run()
    {
        GameServiceStandIn? service = null;
        // Built directly because ServiceBed.Start has no way to ask for a first run.
        using var bed = new BattleBed(firstRun: true, platform: p =>
        {
            service = new GameServiceStandIn(p) { FailSignIn = true };
            p.GameService = service;
        });
        bed.Seconds(2);
        Assert.True(bed.Logged("gpgs login false"));
        Assert.True(bed.View.languageView!.ActiveInHierarchy);
        Assert.Null(ServiceBed.ShownText()); // not over the language chooser
        bed.View.ButtonSetLanguage((int)Engine.Device.SystemLanguage.English);
        bed.Seconds(2); // the scene starts again in English and signs in again, in vain
        // Both starts used the same service object, so its count adds up over the restart.
        Assert.Equal(2, service!.SignIns);
        Assert.True(BattleView.Inst.tutorialObj!.ActiveInHierarchy);
        Assert.Null(ServiceBed.ShownText()); // not over the tutorial
        BattleView.Inst.ButtonTutorialEnd();
        bed.Seconds(0.5);
        Assert.Equal(("Notice", "Could not sign in to the game service."), ServiceBed.ShownText());
        // Two sign-ins have failed by now; an empty queue shows that they led to one message.
        Assert.Empty(PopupView.Inst.textPopupStacks);
        PopupView.Inst.Close();

        // a later start of the scene in the same run does not say it again
        SettingView.Inst.ButtonLanguage((int)Engine.Device.SystemLanguage.Japanese);
        bed.Seconds(2);
        Assert.Equal(3, service.SignIns);
        Assert.Null(ServiceBed.ShownText());
        Assert.Empty(PopupView.Inst.textPopupStacks);
    }

    /// <summary>
    /// An exception takes a different path from a reported failure: it is logged with its message,
    /// shows no popup, and leaves the battle able to start.
    /// </summary>
    [Fact]
    public void A_sign_in_that_throws_at_start_up_is_swallowed_and_the_battle_goes_on()
    {
        var (bed, service) = ServiceBed.Start(s => s.ThrowOnSignIn = true);
        using var _ = bed;
        Assert.Equal(1, service.SignIns);
        Assert.True(bed.LoggedStart("sign-in failed at start-up: the backend broke"));
        bed.UntilPlaying();
        Assert.False(PopupView.Inst.IsActive());
    }

    /// <summary>
    /// The signed-in state outlives the scene, so no second sign-in is needed, but Screens must be
    /// pointed at the new scene's object.
    /// </summary>
    [Fact]
    public void A_scene_reload_signed_in_does_not_sign_in_again()
    {
        var (bed, service) = ServiceBed.Start();
        using var _ = bed;
        SettingView.Inst.ButtonLanguage(SettingView.English_Code);
        bed.Step(4);
        Assert.Equal(1, service.SignIns);
        Assert.Same(GoogleServiceSystem.Inst, service.Screens); // the new scene's popups draw the boards
    }

    /// <summary>
    /// Both percentages multiply: 100 × 1.5 × 1.2 = 180, and 10 × 1.05 = 10.5 is cut to 10. The
    /// last row exceeds the largest 32-bit integer, 2,147,483,647.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f, 20f, 180L)]
    [InlineData(10f, 5f, 0f, 10L)]
    [InlineData(3e9f, 0f, 0f, 3_000_000_000L)] // past 32 bits
    public void The_damage_totals_are_single_precision_products_truncated_to_64_bits(float damage, float per, float per2, long posted)
    {
        // Gives each stat a zero entry first, so a lookup of any other stat finds a key and adds
        // nothing.
        var stats = Enum.GetValues<StatType>().ToDictionary(s => s, _ => 0f);
        stats[StatType.Damage] = damage;
        stats[StatType.DamagePer] = per;
        stats[StatType.DamagePer2] = per2;
        stats[StatType.MonDamage] = damage;
        stats[StatType.MonDamagePer] = per;
        stats[StatType.MonDamagePer2] = per2;
        Assert.Equal(posted, GoogleServiceSystem.TotalDamageScore(stats));
        Assert.Equal(posted, GoogleServiceSystem.TotalMonsterDamageScore(stats));
    }

    [Fact]
    public void The_boards_signed_out_post_nothing_and_ask_four_sign_ins_then_signed_in_post_three_and_show()
    {
        var (bed, service) = ServiceBed.Start(s => s.FailSignIn = true);
        using var _ = bed;
        // Clears the start-up failure popup, so a popup seen later could come only from the calls
        // below.
        PopupView.Inst.Close();
        var before = service.SignIns;
        GoogleServiceSystem.Inst.ShowLeaderboardUI();
        Assert.Empty(service.Scores);
        // Four requests match what the signed-in call does further down: three scores and the
        // screen itself.
        Assert.Equal(before + 4, service.SignIns);
        bed.Step(2);
        Assert.False(PopupView.Inst.IsActive()); // only start-up's sign-in tells the player

        service.FailSignIn = false;
        GoogleServiceSystem.Inst.LoginGPGS(_ => { });
        bed.Step(2);
        // Set before the call, because the stage score is read when the boards are posted.
        BattleBed.Progress.highestNormalStage = 42;
        GoogleServiceSystem.Inst.ShowLeaderboardUI();
        var stats = GameDataBase.GetAllStats();
        // Compares ids, values and posting order. The damage scores are recomputed from the
        // current stats, so the test does not depend on balance numbers.
        Assert.Equal(new[]
        {
            (GPGSIds.leaderboard_total_damage, GoogleServiceSystem.TotalDamageScore(stats)),
            (GPGSIds.leaderboard_total_monster_damage, GoogleServiceSystem.TotalMonsterDamageScore(stats)),
            (GPGSIds.leaderboard_highest_stage, 42L),
        }, service.Scores);
        bed.Step(2);
        var popup = LeaderboardPopupView.Inst;
        Assert.True(popup.IsActive());
        Assert.Equal(3, popup.Boards.Count);
        Assert.Equal("내 최고 기록: 42", popup.bestTexts[0].text);
        Assert.Contains("rival", popup.entryTexts[0].text);
        Assert.Contains("2026-01-02", popup.entryTexts[0].text);
    }

    [Fact]
    public void The_achievement_screen_says_there_are_none_yet_and_signed_out_it_asks_a_sign_in()
    {
        var (bed, service) = ServiceBed.Start(s => s.FailSignIn = true);
        using var _ = bed;
        PopupView.Inst.Close();
        GoogleServiceSystem.Inst.ShowAchievementsUI();
        GoogleServiceSystem.Inst.PostAchievementProgress("first-boss");
        // One sign-in at start-up, one for opening the screen and one for posting progress.
        Assert.Equal(3, service.SignIns);
        bed.Step(2);
        // EmptyAction writes its result to the log, which makes the outcome of these otherwise
        // silent sign-ins visible.
        Assert.True(bed.Logged("google empty action result : False"));

        service.FailSignIn = false;
        GoogleServiceSystem.Inst.LoginGPGS(GoogleServiceSystem.Inst.EmptyAction);
        bed.Step(2);
        Assert.True(bed.Logged("google empty action result : True"));
        GoogleServiceSystem.Inst.ShowAchievementsUI();
        GoogleServiceSystem.Inst.PostAchievementProgress("first-boss", 50f);
        bed.Step(2);
        // The posted 50 reaches the service unchanged as a percentage figure, and only now that
        // the player is signed in.
        Assert.Contains("progress first-boss 50", service.Calls);
        Assert.True(AchievementPopupView.Inst.IsActive());
        Assert.Equal("아직 업적이 없습니다.", AchievementPopupView.Inst.listText!.text);
        GoogleServiceSystem.Inst.LogoutGPGS();
        Assert.False(service.IsSignedIn);
    }
}
