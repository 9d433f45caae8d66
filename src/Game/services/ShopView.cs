using System.Globalization;
using Vexaldin.Engine.Services;

namespace Vexaldin.Game.Services;

/// <summary>
/// The shop tab of the hero's panel (group "Vexaldin"): a rewarded video that pays 30 to 50 gems. It keeps one
/// advert loaded ahead, shows it on request and loads the next one whenever one closes. Its events arrive on the
/// main thread. In a development run adverts are neither initialised nor loaded nor shown.
/// </summary>
public sealed class ShopView : ToggleViewBase<ShopView>
{
    /// <summary>The tab's number in the group "Vexaldin".</summary>
    public const int Tab_Number = 6;

    /// <summary>The reward popup's name ("Gems"), shown in the player's language.</summary>
    public const string Gem_Reward_Name = "보석";

    public const int Min_Gem_Reward = 30;
    public const int Max_Gem_Reward_Excluded = 51;

    private IRewardedAd? rewardedAd;
    private string admobAppId = "vexaldin-house";
    private string admobVideoId = "vexaldin-house-rewarded";
    private int curWatchedVideoNum;

    /// <summary>The two devices that get test adverts (a deployment setting of an advert network).</summary>
    public string[] testDeviceIds = ["vexaldin-test-device-1", "vexaldin-test-device-2"];

    /// <summary>A line under the button that says whether an advert is ready (a desktop addition).</summary>
    public UIText? statusText;

    /// <summary>The advert the next request shows (tests read it).</summary>
    public IRewardedAd? RewardedAd => rewardedAd;

    public int CurWatchedVideoNum => curWatchedVideoNum;

    protected override void Start() => InitAdmob();

    public override void ActiveAction()
    {
        base.ActiveAction();
        RefreshStatus();
    }

    /// <summary>Hides the tab and shows the home screen again.</summary>
    public override void InactiveAction()
    {
        base.InactiveAction();
        Context.View<HomeView>()?.Open();
    }

    public void RefreshView()
    {
    }

    /// <summary>The watch-video button, with the reward number (1 pays gems).</summary>
    public void ButtonWatchVideoAds(int num)
    {
        curWatchedVideoNum = num;
        ShowRewardedAd();
    }

    private bool DevelopmentRun => Context.Platform.Device.IsEditor;

    private void InitAdmob()
    {
        if (DevelopmentRun || Context.Platform.Adverts is not { } client)
        {
            return;
        }
        client.Initialize(admobAppId);
        CreateAndLoadRewardedAd();
    }

    private void CreateAndLoadRewardedAd()
    {
        if (Context.Platform.Adverts is not { } client)
        {
            return;
        }
        rewardedAd = client.CreateRewardedAd(admobVideoId);
        rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardedAdOpening;
        rewardedAd.OnAdFailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.OnUserEarnedReward += HandleUserEarnedReward;
        rewardedAd.OnAdClosed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
        RefreshStatus();
    }

    // the advert outlives the scene (a reload makes a new shop with its own): a destroyed shop hears no more of it
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (rewardedAd is not { } ad)
        {
            return;
        }
        ad.OnAdLoaded -= HandleRewardedAdLoaded;
        ad.OnAdFailedToLoad -= HandleRewardedAdFailedToLoad;
        ad.OnAdOpening -= HandleRewardedAdOpening;
        ad.OnAdFailedToShow -= HandleRewardedAdFailedToShow;
        ad.OnUserEarnedReward -= HandleUserEarnedReward;
        ad.OnAdClosed -= HandleRewardedAdClosed;
        rewardedAd = null;
    }

    private AdRequest CreateAdRequest() => new(testDeviceIds.Take(2).ToArray(), ["game"]);

    private void ShowRewardedAd()
    {
        if (DevelopmentRun)
        {
            return;
        }
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }
        CreateAndLoadRewardedAd();
        Log.Info("Rewarded ad is not ready yet");
        if (statusText is not null)
        {
            statusText.text = ServiceTexts.Tr(LocalizationUids.AdvertNotReady);
        }
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args)
    {
        Log.Info("HandleRewardedAdLoaded event received");
        RefreshStatus();
    }

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args)
        => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args)
        => Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        CreateAndLoadRewardedAd();
        Log.Info("HandleRewardedAdClosed event received");
    }

    /// <summary>Pays the reward of the current request: 30 to 50 gems for number 1 (capped at the maximum), nothing otherwise.</summary>
    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.CurrentCulture) + " " + args.Type);
        if (curWatchedVideoNum == 1)
        {
            var gems = Context.Platform.Random.Range(Min_Gem_Reward, Max_Gem_Reward_Excluded);
            var user = Context.Profile;
            user.gem = MathF.Min(user.gem + gems, UserInfoDataBase.Max_Gem);
            Context.Popups?.OpenItemRewardPopup(Gem_Reward_Name, gems, Context.Sprites?.GetGemSprite());
            Context.Money?.RefreshMoneys();
        }
        Log.Info("video reward success");
    }

    /// <summary>The status line: loading, or ready.</summary>
    private void RefreshStatus()
    {
        if (statusText is not null)
        {
            statusText.text = ServiceTexts.Tr(rewardedAd is not null && rewardedAd.IsLoaded() ? LocalizationUids.AdvertReady : LocalizationUids.AdvertLoading);
        }
    }
}
