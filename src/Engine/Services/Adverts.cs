using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Services;

/// <summary>An advert request: the devices that get test adverts, and keywords.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices, IReadOnlyList<string> Keywords);

/// <summary>Why an advert could not load or show.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>The reward the network reports when the player watched to the end.</summary>
public sealed class AdRewardEventArgs(double amount, string type) : EventArgs
{
    public double Amount { get; } = amount;

    public string Type { get; } = type;
}

/// <summary>One rewarded-video advert: load it, ask whether it is loaded, show it. Its events arrive on the main thread.</summary>
public interface IRewardedAd
{
    event EventHandler<EventArgs>? OnAdLoaded;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    event EventHandler<EventArgs>? OnAdOpening;

    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

    event EventHandler<EventArgs>? OnAdClosed;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    /// <summary>Shows the advert over the whole window; an advert shows once.</summary>
    void Show();
}

/// <summary>A rewarded-video advert client.</summary>
public interface IAdvertClient
{
    void Initialize(string appId);

    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>What the game draws a house advert with: a short film over the whole window.</summary>
public interface IAdvertFilm
{
    /// <summary>
    /// Starts the film. <paramref name="watchedToEnd"/> is called when it reaches its end, then
    /// <paramref name="closed"/> when it closes; a film the player closes early calls only <paramref name="closed"/>.
    /// False, with the reason, when it cannot play now.
    /// </summary>
    bool TryPlay(Action watchedToEnd, Action closed, out string problem);
}

/// <summary>
/// The desktop's advert client: a house advert, the game's own film (<see cref="IAdvertFilm"/>), since no advert
/// network serves desktop games here; no network is contacted. Loading takes <see cref="LoadSeconds"/> of game time
/// and can fail (tests inject failures with <see cref="LoadFailure"/> and <see cref="ShowFailure"/>). Every event is
/// queued for the main thread, never raised inside the call that caused it.
/// </summary>
public sealed class HouseAdvertClient : IAdvertClient
{
    private readonly MainThreadQueue queue;
    private readonly Func<double> now;

    public HouseAdvertClient(MainThreadQueue queue, Func<double> gameTime)
    {
        this.queue = queue;
        now = gameTime;
    }

    /// <summary>The film adverts play (set by the game); without one, a load fails.</summary>
    public IAdvertFilm? Film { get; set; }

    public double LoadSeconds { get; set; } = 1.0;

    /// <summary>Asked when a load ends: a failure message, or null for a loaded advert.</summary>
    public Func<string?>? LoadFailure { get; set; }

    /// <summary>Asked when an advert is shown: a failure message, or null to play it.</summary>
    public Func<string?>? ShowFailure { get; set; }

    public string? AppId { get; private set; }

    /// <summary>Every advert made, newest last (tests read their requests).</summary>
    public List<HouseRewardedAd> Made { get; } = new();

    public void Initialize(string appId) => AppId = appId;

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new HouseRewardedAd(this, adUnitId);
        Made.Add(ad);
        return ad;
    }

    /// <summary>One house advert.</summary>
    public sealed class HouseRewardedAd : IRewardedAd
    {
        private readonly HouseAdvertClient client;
        private bool loading;
        private bool loaded;

        internal HouseRewardedAd(HouseAdvertClient client, string unitId)
        {
            this.client = client;
            UnitId = unitId;
        }

        public string UnitId { get; }

        public AdRequest? Request { get; private set; }

        public event EventHandler<EventArgs>? OnAdLoaded;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

        public event EventHandler<EventArgs>? OnAdOpening;

        public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

        public event EventHandler<AdRewardEventArgs>? OnUserEarnedReward;

        public event EventHandler<EventArgs>? OnAdClosed;

        public void LoadAd(AdRequest request)
        {
            if (client.AppId is null)
            {
                client.queue.Post(() => OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs("the advert client is not initialized")));
                return;
            }
            Request = request;
            if (loading)
            {
                return;
            }
            loading = true;
            client.queue.PostAfter(client.now() + client.LoadSeconds, () =>
            {
                loading = false;
                var failure = client.Film is null ? "there is no advert to show" : client.LoadFailure?.Invoke();
                if (failure is not null)
                {
                    OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(failure));
                    return;
                }
                loaded = true;
                OnAdLoaded?.Invoke(this, EventArgs.Empty);
            });
        }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded)
            {
                client.queue.Post(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs("the advert is not loaded")));
                return;
            }
            loaded = false;
            var problem = client.ShowFailure?.Invoke();
            if (problem is null && !client.Film!.TryPlay(
                () => client.queue.Post(() => OnUserEarnedReward?.Invoke(this, new AdRewardEventArgs(1, "Reward"))),
                () => client.queue.Post(() => OnAdClosed?.Invoke(this, EventArgs.Empty)),
                out var refused))
            {
                problem = refused;
            }
            if (problem is not null)
            {
                client.queue.Post(() => OnAdFailedToShow?.Invoke(this, new AdErrorEventArgs(problem)));
                return;
            }
            client.queue.Post(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        }
    }
}
