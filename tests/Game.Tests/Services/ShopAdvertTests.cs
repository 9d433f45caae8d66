/*
 * Checks the path from the shop's video button to the gem payment, using HouseAdvertClient and its
 * real film. Start attaches the client before the scene comes up, the shop asks for an advert by
 * itself, and about a second of bed time lets it load. A test then presses the button, lets the
 * film run or interrupts it, and reads the profile's gems, the popup and the log. client.Made
 * holds the adverts created so far, so its count shows when a replacement was requested.
 */
using Vexaldin.Engine.Services;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Services;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Services;

/// <summary>The shop's rewarded video on the house advert client, with its real film, on the scene "Main".</summary>
public sealed class ShopAdvertTests
{
    /// <summary>
    /// Looked up on each use, because a scene reload creates a new shop.
    /// </summary>
    private static ShopView Shop => ShopView.Inst;

    /// <summary>
    /// Builds the client inside the platform callback, where the main thread and loop time it needs
    /// exist. setup runs before the client is attached, so a failure set there already applies to
    /// the shop's first request.
    /// </summary>
    private static (BattleBed Bed, HouseAdvertClient Client) Start(Action<UserInfoDataBase>? profile = null, bool dev = false, Action<HouseAdvertClient>? setup = null)
    {
        HouseAdvertClient? client = null;
        var (bed, _) = ServiceBed.Start(profile: profile, platform: p =>
        {
            client = new HouseAdvertClient(p.MainThread, () => p.Loop.Time);
            setup?.Invoke(client);
            p.Adverts = client;
            p.Device.IsDevelopmentRun = dev;
        });
        return (bed, client!);
    }

    /// <summary>
    /// The extra 0.2 seconds carries the clock past the end card, so the closing and the reward are
    /// done when this returns.
    /// </summary>
    private static void WatchToTheEnd(BattleBed bed) => bed.Seconds(AdvertFilmView.Film_Seconds + AdvertFilmView.End_Card_Seconds + 0.2);

    /// <summary>
    /// Floats near 999999872 lie 64 apart, so a gain of 30 to 50 cannot be added exactly there; the
    /// third row tests the cap, not the sum.
    /// </summary>
    [Theory]
    [InlineData(100f, 1)]
    [InlineData(0f, 2)]
    [InlineData(999999872f, 3)]
    public void Watched_to_the_end_number_one_pays_30_to_50_gems_capped_at_the_maximum(float gems, int seed)
    {
        var (bed, client) = Start(u => u.gem = gems);
        using var _ = bed;
        // Seeding makes the drawn reward repeatable. The test still accepts the whole range and
        // reads the actual draw from the popup.
        bed.Platform.Random.Reseed(seed);
        bed.Seconds(1.2);
        Assert.True(Shop.RewardedAd!.IsLoaded());
        var ad = (HouseAdvertClient.HouseRewardedAd)Shop.RewardedAd;
        Assert.Equal(new[] { "vexaldin-test-device-1", "vexaldin-test-device-2" }, ad.Request!.TestDevices);
        Assert.Equal(new[] { "game" }, ad.Request.Keywords);

        Shop.ButtonWatchVideoAds(1);
        bed.Step();
        Assert.True(AdvertFilmView.Inst.IsPlaying);
        WatchToTheEnd(bed);
        Assert.False(AdvertFilmView.Inst.IsPlaying);
        var paid = BattleBed.User.gem - gems;
        var shown = PopupView.Inst.countText!.text;
        Assert.True(PopupView.Inst.IsActive());
        Assert.Equal("보석", PopupView.Inst.itemNameText!.text);
        var drawn = int.Parse(shown.TrimStart('+'), System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.CurrentCulture);
        Assert.InRange(drawn, 30, 50);
        // At the maximum the balance does not move, yet the popup still shows the drawn amount.
        Assert.Equal(gems >= UserInfoDataBase.Max_Gem ? 0f : drawn, paid);
        Assert.Equal(Math.Min(gems + drawn, UserInfoDataBase.Max_Gem), BattleBed.User.gem);
        Assert.True(bed.Logged("video reward success"));
        Assert.True(bed.Logged("HandleRewardedAdClosed event received"));
        Assert.Equal(2, client.Made.Count); // the next advert loads at once
    }

    /// <summary>
    /// Reloads the scene while the first advert is still loading. Both adverts finish, but a single
    /// log line shows that the old shop no longer handles the event.
    /// </summary>
    [Fact]
    public void After_a_scene_reload_only_the_new_shop_hears_the_adverts()
    {
        var (bed, client) = Start();
        using var _ = bed;
        bed.Step(2);
        var first = Shop;
        Assert.False(first.RewardedAd!.IsLoaded()); // still loading when the scene goes
        bed.Platform.Scenes.LoadScene(Vexaldin.Game.MainScene.Name);
        bed.Step(2);
        Assert.NotSame(first, Shop);
        bed.Seconds(2);
        Assert.Equal(2, client.Made.Count);
        Assert.True(client.Made.All(ad => ad.IsLoaded()));
        // Log lines end with the message after a closing bracket, so matching from the bracket
        // compares the whole message.
        const string Loaded = "] HandleRewardedAdLoaded event received";
        Assert.Single(bed.Platform.Log.Recent, l => l.EndsWith(Loaded, StringComparison.Ordinal));
    }

    [Fact]
    public void Closed_early_pays_nothing_and_the_next_advert_loads()
    {
        var (bed, client) = Start(u => u.gem = 7);
        using var _ = bed;
        bed.Seconds(1.2);
        Shop.ButtonWatchVideoAds(1);
        bed.Seconds(2);
        AdvertFilmView.Inst.Close();
        // Waits a full film length after the early close, so a reward still on a timer would show
        // up.
        bed.Seconds(AdvertFilmView.Film_Seconds);
        Assert.Equal(7f, BattleBed.User.gem);
        Assert.False(PopupView.Inst.IsActive());
        Assert.False(bed.Logged("video reward success"));
        Assert.Equal(2, client.Made.Count);
    }

    /// <summary>
    /// The reward event arrives as it does for number one; the number passed to the button decides
    /// whether gems are paid.
    /// </summary>
    [Fact]
    public void Number_two_is_watched_but_pays_nothing()
    {
        var (bed, _) = Start(u => u.gem = 7);
        using var __ = bed;
        bed.Seconds(1.2);
        Shop.ButtonWatchVideoAds(2);
        WatchToTheEnd(bed);
        Assert.Equal(7f, BattleBed.User.gem);
        Assert.True(bed.Logged("video reward success"));
        Assert.True(bed.LoggedStart("HandleRewardedAdRewarded event received for 1 Reward"));
    }

    /// <summary>
    /// The press comes right after start-up, before the load is done: the second entry in Made is
    /// the new request. The watched number is stored even though no film starts.
    /// </summary>
    [Fact]
    public void Before_an_advert_loaded_the_button_starts_a_new_load_and_shows_no_film()
    {
        var (bed, client) = Start();
        using var _ = bed;
        Shop.ButtonWatchVideoAds(1);
        Assert.Equal(2, client.Made.Count);
        Assert.True(bed.Logged("Rewarded ad is not ready yet"));
        bed.Step();
        Assert.False(AdvertFilmView.Inst.IsActive());
        Assert.Equal(1, Shop.CurWatchedVideoNum);
    }

    /// <summary>
    /// Covers both failures in turn. After the failed load the first press merely requests another
    /// advert, and the second press tries to show it and fails.
    /// </summary>
    [Fact]
    public void Failures_to_load_and_to_show_are_only_logged_with_the_message()
    {
        var (bed, client) = Start(setup: c => c.LoadFailure = () => "no fill");
        using var _ = bed;
        bed.Seconds(1.2);
        Assert.True(bed.Logged("HandleRewardedAdFailedToLoad event received with message: no fill"));
        client.LoadFailure = null;
        client.ShowFailure = () => "the window is busy";
        Shop.ButtonWatchVideoAds(1); // not loaded: a new load
        bed.Seconds(1.2);
        Shop.ButtonWatchVideoAds(1);
        bed.Step();
        Assert.True(bed.Logged("HandleRewardedAdFailedToShow event received with message: the window is busy"));
        Assert.False(PopupView.Inst.IsActive());
        Assert.False(AdvertFilmView.Inst.IsActive());
    }

    /// <summary>
    /// Besides making no adverts, the shop leaves the client uninitialised: its AppId stays null.
    /// </summary>
    [Fact]
    public void In_a_development_run_adverts_are_never_made_and_the_button_does_nothing()
    {
        var (bed, client) = Start(dev: true);
        using var _ = bed;
        bed.Seconds(1.2);
        Shop.ButtonWatchVideoAds(1);
        bed.Seconds(1.2);
        Assert.Empty(client.Made);
        Assert.Null(client.AppId);
        Assert.False(AdvertFilmView.Inst.IsActive());
    }

    [Fact]
    public void The_shop_is_a_tab_of_the_hero_panel_its_key_shows_it_and_leaving_it_shows_the_home_screen()
    {
        var (bed, _) = Start();
        using var __ = bed;
        bed.UntilPlaying();
        bed.Platform.Input.TapKey(Engine.Device.Key.B);
        bed.Step();
        Assert.True(VexaldinView.Inst.IsShowingTab(ShopView.Tab_Number));
        Assert.True(Shop.ActiveSelf());
        // Choosing tab 1 of the same group switches the shop off and brings back the home screen.
        ToggleButtonSystem.Inst.ActiveToggleViewByNameNumber(VexaldinView.Group_Name, 1);
        Assert.False(Shop.ActiveSelf());
        Assert.True(HomeView.Inst.IsActive());
    }
}
