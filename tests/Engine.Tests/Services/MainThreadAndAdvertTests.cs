/*
 * Checks the queue that brings finished work back to the main thread, and the house adverts that
 * report through it. RunPending receives the game time and runs what is due, so the tests move
 * time by passing numbers. Advert builds a client on its own queue, Record writes the advert's
 * events down as text in the order they come, and FakeFilm stands in for the film player.
 */
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests.Services;

public sealed class MainThreadAndAdvertTests
{
    [Fact]
    public void Work_on_the_pool_completes_on_the_pumping_thread_in_order_and_a_failing_completion_stops_no_other()
    {
        var queue = new MainThreadQueue();
        var failures = new List<string>();
        queue.ReportFailure = failures.Add;
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        queue.Run(async () => { await Task.Delay(30); return "slow"; }, r => seen.Add($"{r}@{Environment.CurrentManagedThreadId == main}"), e => "failed");
        queue.Run<string>(() => throw new IOException("disk"), r => seen.Add(r), e => $"failed: {e.Message}");
        queue.Post(() => throw new InvalidOperationException("bad completion"));
        // Idle means that the pool work has ended; the completions are still waiting at this
        // point.
        Assert.True(queue.WaitForIdle(TimeSpan.FromSeconds(10)));
        Assert.Empty(seen); // nothing runs until the main thread pumps
        queue.RunPending(0);
        // Sorted, so the check does not depend on which job ended first.
        Assert.Equal(new[] { "failed: disk", "slow@True" }, seen.Order());
        Assert.Single(failures);
    }

    [Fact]
    public void Timed_completions_wait_for_their_game_time()
    {
        var queue = new MainThreadQueue();
        var seen = new List<int>();
        // Posted latest first, so the result shows that the due time sets the order. The pump at
        // 2.0 runs the one due at exactly 2.0, so the limit is inclusive.
        queue.PostAfter(2.0, () => seen.Add(2));
        queue.PostAfter(1.0, () => seen.Add(1));
        queue.RunPending(0.5);
        Assert.Empty(seen);
        queue.RunPending(2.0);
        Assert.Equal(new[] { 1, 2 }, seen);
    }

    [Fact]
    public void A_frame_with_nothing_due_makes_no_garbage()
    {
        var queue = new MainThreadQueue();
        // Keeps one entry waiting through the loop, whose last time is 99 * 0.5 = 49.5, well
        // before 100. With an empty queue the loop would not cover an entry that is not yet due.
        queue.PostAfter(100.0, () => { });
        queue.RunPending(0); // the first call compiles what it runs
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            queue.RunPending(i * 0.5);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(true, "opening,reward,closed")]
    [InlineData(false, "opening,closed")]
    public void A_house_advert_loads_after_a_moment_shows_its_film_and_reports_as_watched(bool toTheEnd, string events)
    {
        var (queue, time, client, film) = Advert();
        var ad = client.CreateRewardedAd("unit");
        var seen = Record(ad);
        ad.LoadAd(new AdRequest(new[] { "dev" }, new[] { "game" }));
        // Loading takes more than 0.5 and at most 1.1 of game time here: not ready at 0.5, ready
        // at 0.5 + 0.6.
        queue.RunPending(time += 0.5);
        Assert.False(ad.IsLoaded());
        queue.RunPending(time += 0.6);
        Assert.True(ad.IsLoaded());
        Assert.Equal("loaded", string.Join(",", seen));
        seen.Clear();

        ad.Show();
        Assert.False(ad.IsLoaded()); // an advert shows once
        queue.RunPending(time);
        if (toTheEnd)
        {
            film.WatchedToEnd!();
        }
        film.Closed!();
        queue.RunPending(time);
        Assert.Equal(events, string.Join(",", seen));
    }

    [Fact]
    public void Injected_load_and_show_failures_reach_their_events_with_the_message()
    {
        var (queue, time, client, film) = Advert();
        client.LoadFailure = () => "no fill";
        var ad = client.CreateRewardedAd("unit");
        var seen = Record(ad);
        ad.LoadAd(new AdRequest([], ["game"]));
        queue.RunPending(time + 2);
        client.LoadFailure = null;
        client.ShowFailure = () => "the window is busy";
        ad.LoadAd(new AdRequest([], ["game"]));
        queue.RunPending(time + 4);
        // The refused showing uses the loaded advert up, which is why the next Show reports that
        // it is not loaded.
        ad.Show();
        queue.RunPending(time + 4);
        ad.Show(); // not loaded any more
        queue.RunPending(time + 4);
        Assert.Equal(new[] { "failed to load: no fill", "loaded", "failed to show: the window is busy", "failed to show: the advert is not loaded" }, seen);
        // Still null, so the film was not asked to play in either attempt.
        Assert.Null(film.Closed);
    }

    private static (MainThreadQueue, double, HouseAdvertClient, FakeFilm) Advert()
    {
        var queue = new MainThreadQueue();
        var film = new FakeFilm();
        var clock = new double[] { 0 };
        var client = new HouseAdvertClient(queue, () => clock[0]) { Film = film };
        client.Initialize("app");
        return (queue, 0, client, film);
    }

    private static List<string> Record(IRewardedAd ad)
    {
        var seen = new List<string>();
        ad.OnAdLoaded += (_, _) => seen.Add("loaded");
        ad.OnAdFailedToLoad += (_, e) => seen.Add("failed to load: " + e.Message);
        ad.OnAdOpening += (_, _) => seen.Add("opening");
        ad.OnAdFailedToShow += (_, e) => seen.Add("failed to show: " + e.Message);
        ad.OnUserEarnedReward += (_, _) => seen.Add("reward");
        ad.OnAdClosed += (_, _) => seen.Add("closed");
        return seen;
    }

    /// <summary>
    /// Plays nothing and keeps the two callbacks, so that a test decides when the viewer reaches
    /// the end or closes the film.
    /// </summary>
    private sealed class FakeFilm : IAdvertFilm
    {
        public Action? WatchedToEnd;
        public Action? Closed;

        public bool TryPlay(Action watchedToEnd, Action closed, out string problem)
        {
            WatchedToEnd = watchedToEnd;
            Closed = closed;
            problem = "";
            return true;
        }
    }
}
