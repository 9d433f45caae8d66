/*
 * Runs the settings screen inside a live scene whose clock, input, preferences, device and game
 * service are under the test's control, and checks captions, colours, the stored profile and scene
 * loads. A test gets its bed from ServiceBed.Start, which also steps past start-up, then calls the
 * view's button methods directly or taps keys. Much of the effect arrives later, so assertions
 * follow Step (frames) or Seconds (time), and the number of steps is part of the expectation.
 * BattleBed.User is the profile shared by test and view. The closing class checks the localization
 * rows behind the service messages.
 */
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Services;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Services;
using Vexaldin.Game.Tests.Battle;
using Vexaldin.Game.Tests.Records;

namespace Vexaldin.Game.Tests.Services;

public sealed class SettingScreenTests
{
    /// <summary>
    /// Resolved on each use instead of cached, because a language change or a cloud load restarts
    /// the scene and Inst may then be another object.
    /// </summary>
    private static SettingView View => SettingView.Inst;

    [Fact]
    public void The_switches_colour_their_captions_and_music_off_stops_at_once_and_on_restarts_it()
    {
        // A deconstruction cannot carry a using, so the next line gives the bed a second name
        // purely to dispose it when the test ends, even after a failed assertion.
        var (bed, _) = ServiceBed.Start();
        using var __ = bed;
        var music = SoundSystem.Inst.bgmAudioSource!;
        SoundSystem.Inst.PlayBgm(SoundSystem.Inst.homeBgm);
        Assert.True(music.IsPlaying);
        View.ButtonBgmOnOff(false);
        Assert.False(BattleBed.User.soundBgmOn);
        // onColor marks the chosen caption, not a sounding channel: element 0 is lit while music
        // is on, element 1 while it is off.
        Assert.Equal((View.offColor, View.onColor), (View.bgmOnOffButtons[0].color, View.bgmOnOffButtons[1].color));
        Assert.False(music.IsPlaying);
        View.ButtonBgmOnOff(true);
        Assert.True(music.IsPlaying);
        // Position 0 to three decimals tells a restart from a resume, which would carry on from
        // where the music stopped.
        Assert.Equal(0, music.Position, 3);
        Assert.Equal((View.onColor, View.offColor), (View.bgmOnOffButtons[0].color, View.bgmOnOffButtons[1].color));

        View.ButtonSoundFxOnOff(false);
        // The effects switch is read from SoundSystem, where the music switch above is read from
        // the profile.
        Assert.False(SoundSystem.Inst.fxOn);
        Assert.Equal((View.offColor, View.onColor), (View.soundFxOnOffButtons[0].color, View.soundFxOnOffButtons[1].color));
    }

    /// <summary>
    /// The second value is the index in languageButtons that must be lit. The loop checks all three
    /// captions, so a button left lit from another language fails as well.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, 0)]
    [InlineData(SystemLanguage.English, 1)]
    [InlineData(SystemLanguage.Japanese, 2)]
    public void Each_language_button_is_coloured_by_the_same_rule_Japanese_too(SystemLanguage language, int lit)
    {
        var (bed, _) = ServiceBed.Start(profile: u => u.language = language);
        using var __ = bed;
        // RefreshView recolours without opening the screen, so the colours come from the profile's
        // language alone.
        View.RefreshView();
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i == lit ? View.onColor : View.offColor, View.languageButtons[i].color);
        }
    }

    /// <summary>
    /// Compares the stored profile text and the scene load count before and after each choice: both
    /// stay put for the current language, and both change for a new one.
    /// </summary>
    [Fact]
    public void Choosing_the_language_in_use_does_nothing_and_another_saves_the_profile_and_restarts_translated()
    {
        var (bed, _) = ServiceBed.Start(profile: u => u.language = SystemLanguage.English);
        using var __ = bed;
        // Taken after Start, because building the bed may already have counted a load; later
        // checks are relative to this number.
        var loads = bed.Platform.Scenes.LoadCount;
        var stored = bed.Platform.Prefs.GetString("UserInfoDataBase");
        View.ButtonLanguage(SettingView.English_Code);
        bed.Step();
        Assert.Equal(loads, bed.Platform.Scenes.LoadCount);
        Assert.Equal(stored, bed.Platform.Prefs.GetString("UserInfoDataBase"));

        View.ButtonLanguage(SettingView.Korean_Code);
        bed.Step(); // the save is written at the frame's end, before the scene goes
        Assert.NotEqual(stored, bed.Platform.Prefs.GetString("UserInfoDataBase"));
        // The load comes one frame after the save. Loading first would let the new scene read the
        // old language from the store.
        bed.Step();
        Assert.Equal(loads + 1, bed.Platform.Scenes.LoadCount);
        // Looked up by path in the active scene, so the text comes from the restarted scene and
        // not from a reference into the old one.
        Assert.Equal("설정", bed.Platform.Scenes.Active!.Find("Canvas/Screens/SettingView/RootView/Tabs/TextTitle")!.GetComponent<Engine.UI.UIText>()!.text);
    }

    [Fact]
    public void The_countdown_shows_the_time_left_each_second_and_turns_into_the_load_caption_without_reopening()
    {
        var (bed, _) = ServiceBed.Start();
        using var __ = bed;
        // The extra half second keeps the caption off a second boundary: 4:54:57.5 left shows 57,
        // and one second later 56.5 shows 56, however the frames fall.
        BattleBed.User.cloudLoadCoolTime = bed.Clock.LocalNow + new TimeSpan(4, 54, 57) + TimeSpan.FromMilliseconds(500);
        View.Open();
        Assert.Equal("(4시간 54분 57초)", View.cloudLoadText!.text);
        Assert.Equal(View.offColor, View.cloudLoadText.color);
        bed.Seconds(1);
        Assert.Equal("(4시간 54분 56초)", View.cloudLoadText.text);
        // About 4:54:56.5 is left here, so the shift leaves half a second and the next 1.1 seconds
        // run past the end while the screen stays open.
        bed.Clock.ShiftDate(new TimeSpan(4, 54, 56));
        bed.Seconds(1.1);
        Assert.Equal("불러오기 (5시간)", View.cloudLoadText.text);
        Assert.Equal(View.onColor, View.cloudLoadText.color);

        View.Close();
        // A new cool-down of one hour would replace the caption within two seconds if the closed
        // view were still counting.
        BattleBed.User.cloudLoadCoolTime = bed.Clock.LocalNow.AddHours(1);
        bed.Seconds(2);
        Assert.Equal("불러오기 (5시간)", View.cloudLoadText.text); // closed: the countdown stopped
    }

    /// <summary>
    /// Each row gives the running and the finished caption. Numbers are written without leading
    /// zeros, so 1:02:03 reads 1, 2 and 3 with the language's own units.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, "(1시간 2분 3초)", "불러오기 (5시간)")]
    [InlineData(SystemLanguage.English, "(1h 2m 3s)", "Load (5h)")]
    [InlineData(SystemLanguage.Japanese, "(1時間 2分 3秒)", "ロード (5時間)")]
    public void The_cloud_load_caption_writes_hours_minutes_and_seconds_in_the_players_language(SystemLanguage language, string countdown, string available)
    {
        var (bed, _) = ServiceBed.Start(profile: u => u.language = language);
        using var __ = bed;
        BattleBed.User.cloudLoadCoolTime = bed.Clock.LocalNow + new TimeSpan(1, 2, 3) + TimeSpan.FromMilliseconds(500);
        View.Open();
        Assert.Equal(countdown, View.cloudLoadText!.text);
        // Closing and opening again makes the view work out its caption afresh, this time from a
        // cool-down that ended one second ago.
        View.Close();
        BattleBed.User.cloudLoadCoolTime = bed.Clock.LocalNow.AddSeconds(-1);
        View.Open();
        Assert.Equal(available, View.cloudLoadText.text);
    }

    /// <summary>
    /// A cool-down three days ahead is what remains when the clock goes back after a load. Opening
    /// the screen cuts it to five hours from now.
    /// </summary>
    [Fact]
    public void A_clock_moved_back_never_stretches_the_cool_down_past_five_hours()
    {
        var (bed, _) = ServiceBed.Start();
        using var __ = bed;
        BattleBed.User.cloudLoadCoolTime = bed.Clock.LocalNow.AddDays(3);
        View.Open();
        Assert.Equal("(5시간 0분 0초)", View.cloudLoadText!.text);
        // The cut is written back to the profile, not just shown. Exact equality works because no
        // frame is stepped between Open and this check.
        Assert.Equal(bed.Clock.LocalNow.AddHours(5), BattleBed.User.cloudLoadCoolTime);
    }

    [Fact]
    public void The_cloud_load_during_the_cool_down_shows_its_popup_and_starts_no_transfer()
    {
        var (bed, service) = ServiceBed.Start();
        using var __ = bed;
        BattleBed.User.cloudLoadCoolTime = bed.Clock.LocalNow.AddHours(2);
        View.ButtonCloudLoad();
        Assert.Equal(("안내", "아직 불러올 수 없습니다. 남은 시간을 기다려 주세요."), ServiceBed.ShownText());
        Assert.False(LockView.Inst.IsActive());
        // The service records its calls by name; a transfer would begin with one starting with
        // "open".
        Assert.DoesNotContain(service.Calls, c => c.StartsWith("open", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows a whole load: the wait screen appears within the button call, the data arrives over
    /// the next frames, the scene restarts once, and the new cool-down is already running.
    /// </summary>
    [Fact]
    public void A_successful_cloud_load_closes_the_wait_screen_restarts_and_then_shows_about_five_hours()
    {
        var uploaded = Graphs.PlayedProfile();
        // The restarted scene takes its language from the loaded profile, and the captions checked
        // at the end are Korean.
        uploaded.language = SystemLanguage.Korean;
        var (bed, _) = ServiceBed.Start(s => s.Stored = GoogleServiceSystem.CloudPayload([uploaded, Graphs.PlayedProgress()]));
        using var __ = bed;
        var loads = bed.Platform.Scenes.LoadCount;
        View.Open();
        View.ButtonCloudLoad();
        Assert.True(LockView.Inst.IsActive());
        Assert.Equal("불러오는 중입니다. 잠시만 기다려주세요.", LockView.Inst.centerText!.text);
        bed.Step(4);
        Assert.Equal(loads + 1, bed.Platform.Scenes.LoadCount);
        Assert.False(LockView.Inst.IsActive());
        Assert.Equal(uploaded.gold, BattleBed.User.gold); // read again from the store
        SettingView.Inst.Open();
        // Some frames have passed since the five-hour cool-down was set, so the caption reads 4
        // hours 59 minutes; the seconds depend on the frame count and are left open.
        Assert.Matches(@"^\(4시간 59분 \d+초\)$", SettingView.Inst.cloudLoadText!.text);
    }

    /// <summary>
    /// CommitStatus decides how the service answers the final commit. Each outcome has its own
    /// message, and a conflict is told apart from a plain failure.
    /// </summary>
    [Theory]
    [InlineData(GameServiceStatus.Success, "클라우드에 저장했습니다.")]
    [InlineData(GameServiceStatus.Unavailable, "클라우드에 저장하지 못했습니다. 다시 시도해 주세요.")]
    [InlineData(GameServiceStatus.Conflict, "다른 컴퓨터가 먼저 저장했습니다. 다시 저장하면 그 버전은 이전 버전으로 보관됩니다.")]
    public void A_cloud_save_runs_behind_the_wait_screen_and_says_how_it_went(GameServiceStatus commit, string told)
    {
        var (bed, _) = ServiceBed.Start(s => s.CommitStatus = commit);
        using var __ = bed;
        View.ButtonCloudSave();
        Assert.Equal("저장하는 중입니다. 잠시만 기다려주세요.", LockView.Inst.centerText!.text);
        Assert.True(LockView.Inst.IsActive());
        // The wait screen has to go for failures as well, or the player would be stuck behind it.
        bed.Step(3);
        Assert.False(LockView.Inst.IsActive());
        Assert.Equal(told, ServiceBed.ShownText()?.Text);
    }

    [Fact]
    public void A_failed_cloud_load_closes_the_wait_screen_and_tells_the_player_once()
    {
        var (bed, _) = ServiceBed.Start(s => s.Stored = "bm90IGEgc2F2ZQ=="u8.ToArray());
        using var __ = bed;
        View.ButtonCloudLoad();
        bed.Step(3);
        Assert.False(LockView.Inst.IsActive());
        Assert.Equal("클라우드 불러오기에 문제가 있습니다.", ServiceBed.ShownText()?.Text);
        // Text popups queue up, so closing one would bring a waiting second one forward. An
        // inactive popup after one Close means a single message.
        PopupView.Inst.Close();
        Assert.False(PopupView.Inst.IsActive()); // not a second message for the same failure
    }

    /// <summary>
    /// The development path never opens the saved game: it writes a short cool-down and reloads the
    /// scene on the next frame.
    /// </summary>
    [Fact]
    public void In_a_development_run_the_cloud_load_only_sets_a_ten_second_cool_down_and_restarts()
    {
        var (bed, service) = ServiceBed.Start(platform: p => p.Device.IsDevelopmentRun = true);
        using var __ = bed;
        var loads = bed.Platform.Scenes.LoadCount;
        // Read before the press, so the cool-down can be compared exactly although a frame passes
        // before the check.
        var now = bed.Clock.LocalNow;
        View.ButtonCloudLoad();
        Assert.DoesNotContain(service.Calls, c => c.StartsWith("open", StringComparison.Ordinal));
        bed.Step();
        Assert.Equal(loads + 1, bed.Platform.Scenes.LoadCount);
        Assert.Equal(now.AddSeconds(10), BattleBed.User.cloudLoadCoolTime);
    }

    /// <summary>
    /// Opens the terms with no browser available, then the privacy page with one, on the same
    /// panel. This also shows that the browser button is decided again at each opening.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, "terms-of-use.ko.html", "privacy-policy.ko.html", "이용약관", "개인정보")]
    [InlineData(SystemLanguage.Japanese, "terms-of-use.ja.html", "privacy-policy.ja.html", "利用規約", "プライバシー")]
    [InlineData(SystemLanguage.English, "terms-of-use.en.html", "privacy-policy.en.html", "Terms of Use", "Privacy")]
    public void The_pages_show_in_the_game_in_the_players_language_and_open_in_a_browser_only_where_one_can(
        SystemLanguage language, string terms, string privacy, string termsWord, string privacyWord)
    {
        var (bed, _) = ServiceBed.Start(profile: u => u.language = language);
        using var __ = bed;
        var opened = new List<string>();
        // Catches the address in a list instead of launching a browser; returning true reports
        // success to the caller.
        bed.Platform.Device.UrlOpener = u =>
        {
            opened.Add(u);
            return true;
        };
        var panel = LegalPageView.Inst;
        bed.Platform.Device.CanOpenPages = false;
        View.ButtonTermsOfUse();
        Assert.True(panel.IsActive());
        Assert.EndsWith(Path.Combine("legal", terms), panel.ShownPath);
        Assert.Contains(panel.Blocks, b => b.Heading && b.Text.Contains(termsWord, StringComparison.Ordinal));
        // A page with a heading and hardly any body would pass the heading check, so at least
        // three body blocks are required.
        Assert.True(panel.Blocks.Count(b => !b.Heading) >= 3);
        Assert.False(panel.browserButton!.ActiveSelf); // no browser here: the game's own panel is all
        Assert.Empty(opened);
        var texts = panel.scroll!.content!.GetComponentsInChildren<Engine.UI.UIText>().Select(t => t.text).ToList();
        // One text component per block, in the same order: a dropped, doubled or reordered
        // paragraph fails here.
        Assert.Equal(panel.Blocks.Select(b => b.Text), texts);
        Assert.True(panel.scroll.contentHeight > panel.scroll.ViewportHeight, "the terms scroll");
        panel.Close();

        bed.Platform.Device.CanOpenPages = true;
        View.ButtonPrivacyPolicy();
        Assert.Contains(panel.Blocks, b => b.Heading && b.Text.Contains(privacyWord, StringComparison.Ordinal));
        Assert.True(panel.browserButton.ActiveSelf);
        panel.ButtonOpenInBrowser();
        Assert.Single(opened);
        Assert.EndsWith("/legal/" + privacy, opened[0]);
        Assert.StartsWith("file://", opened[0]);
        // Being on the escape list is what lets the escape key reach the open panel.
        Assert.Contains(EscapeSystem.Inst.escapeActions, a => ReferenceEquals(a.View, panel));
    }

    [Fact]
    public void A_page_that_cannot_be_read_says_so_in_the_players_language_and_offers_no_browser()
    {
        var (bed, _) = ServiceBed.Start(profile: u => u.language = SystemLanguage.English);
        using var __ = bed;
        // With pages allowed to open, a hidden browser button can be explained only by the
        // unreadable page.
        bed.Platform.Device.CanOpenPages = true;
        // Replaces the view's own lookup with a path to a page that does not exist, whatever
        // argument it is given.
        View.termsOfUseUrl = static _ => Path.Combine(AppContext.BaseDirectory, "legal", "no-such-page.en.html");
        View.ButtonTermsOfUse();
        var panel = LegalPageView.Inst;
        Assert.True(panel.IsActive());
        Assert.Equal("Terms of Use", panel.titleText!.text);
        Assert.Equal("This page cannot be read. Please check the legal folder in the game's folder.", Assert.Single(panel.Blocks).Text);
        Assert.False(panel.browserButton!.ActiveSelf);
        Assert.True(bed.LoggedStart("the page "));
    }

    /// <summary>
    /// A tapped key acts during the next Step, so each tap is followed by one. U and O each open
    /// their own panel and close the other; O pressed while settings are open closes them.
    /// </summary>
    [Fact]
    public void The_bar_opens_settings_by_its_key_and_an_opening_side_panel_closes_the_other()
    {
        var (bed, _) = ServiceBed.Start();
        using var __ = bed;
        bed.UntilPlaying();
        bed.Platform.Input.TapKey(Key.U);
        bed.Step();
        Assert.True(VexaldinView.Inst.IsActive());
        bed.Platform.Input.TapKey(Key.O);
        bed.Step();
        Assert.True(View.IsActive());
        Assert.False(VexaldinView.Inst.IsActive());
        bed.Platform.Input.TapKey(Key.U);
        bed.Step();
        Assert.True(VexaldinView.Inst.IsActive());
        Assert.False(View.IsActive()); // and the other way round
        bed.Platform.Input.TapKey(Key.O);
        bed.Step();
        // Full screen is toggled while settings are open, and the caption must follow without a
        // reopening.
        bed.Platform.Input.TapKey(Key.F11);
        bed.Step();
        Assert.True(bed.Platform.Device.IsFullScreen);
        Assert.Equal(View.onColor, View.fullScreenText!.color);
        bed.Platform.Input.TapKey(Key.O);
        bed.Step();
        Assert.False(View.IsActive());
    }

    [Fact]
    public void The_frame_rate_buttons_ask_the_device_for_their_choice_and_light_the_one_it_keeps()
    {
        var (bed, _) = ServiceBed.Start();
        using var __ = bed;
        var device = bed.Platform.Device;
        var rows = bed.Platform.Scenes.Active!.Find("Canvas/Screens/SettingView/RootView/Body/Rows/RowFrameRate")!;
        // Clicks the real button found by name in the scene, so the wiring from button to view is
        // tested along with the handler.
        void Click(string name) => rows.FindChild(name)!.GetComponent<Engine.UI.UIButton>()!.Click();
        // Checks all three captions, so exactly one is lit. Index 0 is the display's rate, 1 is 30
        // and 2 is 60.
        void Lit(int index)
        {
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(i == index ? View.onColor : View.offColor, View.frameRateButtons[i].color);
            }
        }
        View.RefreshView();
        Lit(0); // the display's rate until the player chooses

        Click("ButtonFrameRate60");
        Assert.Equal("60", device.ChosenFrameRate);
        Lit(2);
        Click("ButtonFrameRate30");
        Assert.Equal("30", device.ChosenFrameRate);
        Lit(1);

        // a host takes the request and keeps what it applied; the loop of a headless run stays at its 30
        var asked = new List<string>();
        // From here a subscriber answers the request and stores the choice itself; the lit caption
        // follows that stored value.
        device.FrameRateChosen += choice =>
        {
            asked.Add(choice);
            device.ChosenFrameRate = choice;
        };
        Click("ButtonFrameRateDisplay");
        Assert.Equal(["display"], asked);
        Lit(0);
        Assert.Equal(30, bed.Platform.Loop.TargetFrameRate);
    }
}

/// <summary>
/// Guards the link between ServiceTexts and the packaged localization table: the Korean message
/// itself is the lookup key, so editing a message without its row breaks the translation.
/// </summary>
public sealed class ServiceTextTests
{
    [Fact]
    public void Every_korean_message_of_the_services_is_its_own_uid_with_english_and_japanese_rows()
    {
        var rows = Vexaldin.Game.Core.JsonHelper.FromJson<Vexaldin.Game.Core.LocalizationsData>(Vexaldin.Game.Rules.GameDataBase.ReadPackagedTable(), true);
        // the messages written with English in them (the units of the cloud-load caption, the sign-in failure)
        // read in Korean in Korean; the others read as written
        string[] partlyEnglish = [ServiceTexts.LoadAvailable, ServiceTexts.LoadCountdown, ServiceTexts.LoginFailed];
        foreach (var text in ServiceTexts.All)
        {
            // Single fails for a missing row and for a duplicate one, either of which would make
            // the lookup unreliable.
            var row = Assert.Single(rows, r => r.uid == text);
            if (partlyEnglish.Contains(text))
            {
                Assert.Matches("[가-힣]", row.KR);
                // Rejects a unit letter right after a digit or a placeholder's closing brace, such
                // as 5h or {0}m, and the sign-in abbreviation; 5시간 passes.
                Assert.DoesNotMatch(@"[0-9}][hms]\b|GPGS", row.KR);
            }
            else
            {
                Assert.Equal(text, row.KR);
            }
            // The message is passed as the failure text, so a failed run names the entry that
            // lacks a translation.
            Assert.False(string.IsNullOrWhiteSpace(row.EN) || string.IsNullOrWhiteSpace(row.JP), text);
        }
    }
}
