/*
 * Checks how the scores service behaves when Redis stops and returns, and when callers exceed the
 * rate limits. Each test starts its own host with its own prefix and options, then judges the
 * status codes of real HTTP requests. The outage test launches a Redis server of its own, while
 * the limits test uses the shared one.
 */
using System.Net;

namespace Vexaldin.Server.Tests;

/// <summary>Redis going away and coming back, and the rate limits.</summary>
[Collection("redis")]
public sealed class AvailabilityTests(RedisFixture redis)
{
    [RedisFact]
    public async Task Without_redis_every_request_answers_503_and_the_service_recovers_when_it_returns()
    {
        // Stopping the shared server would break the other tests of the collection, so this one
        // gets its own.
        using var own = RedisServer.Launch();
        await using var host = await ScoresHost.Start(own, "away");
        var c = host.Client;
        var a = await c.Register("fay");
        Assert.Equal(HttpStatusCode.OK, (await c.Post("total-damage", a.Token, 5)).StatusCode);

        own.Stop();
        foreach (var request in Requests(a.Token))
        {
            using var r = await request(c);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
            Assert.Contains("store-unavailable", await r.Content.ReadAsStringAsync());
            Assert.NotNull(r.Headers.RetryAfter);
        }

        own.Start(); // empty: it keeps nothing on disk, as in the tests' setting
        // Polls every 100 ms for up to 20 seconds, since recovery need not be immediate. The loop
        // probes at least once, and the deadline only ends the waiting; the assertion after it
        // decides.
        var until = DateTime.UtcNow.AddSeconds(20);
        HttpStatusCode health;
        do
        {
            await Task.Delay(100);
            using var r = await c.GetAsync("v1/health");
            health = r.StatusCode;
        }
        while (health != HttpStatusCode.OK && DateTime.UtcNow < until);
        Assert.Equal(HttpStatusCode.OK, health);
        // The first account went with the emptied store, so a new one is registered. The board
        // must then hold its 9 alone, with no trace of the earlier 5.
        var b = await c.Register("gil");
        Assert.Equal(HttpStatusCode.OK, (await c.Post("total-damage", b.Token, 9)).StatusCode);
        Assert.Equal([(b.Id, 9d)], Api.Entries(await c.Top("total-damage")));
    }

    /// <summary>
    /// Yields functions, not started tasks, so each request is built and sent only when the test
    /// calls it, one after another.
    /// </summary>
    private static IEnumerable<Func<HttpClient, Task<HttpResponseMessage>>> Requests(string token) =>
    [
        c => c.GetAsync("v1/health"),
        c => c.PostAsync("v1/accounts", Api.Json(new { name = "x" })),
        c => c.Post("total-damage", token, 6),
        c => c.GetAsync("v1/boards/total-damage/top"),
        c => c.Send(HttpMethod.Get, "v1/boards/total-damage/around-me", token),
    ];

    [RedisFact]
    public async Task Requests_past_the_limits_get_429_per_address_per_account_and_per_registration()
    {
        // The address limit of zero does not refuse the requests made here, so the 429 answers
        // come from the registration limit of 2 and the account limit of 3.
        await using (var host = await ScoresHost.Start(redis.Server, "limits", new ServerOptions { AddressPerMinute = 0, AccountPerMinute = 3, RegisterPerHour = 2 }))
        {
            var a = await host.Client.Register("hal");
            var b = await host.Client.Register("ida");
            using (var third = await host.Client.PostAsync("v1/accounts", Api.Json(new { })))
            {
                Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
            }
            // Scores 0, 1 and 2 use up the account's three posts, so the 99 is refused. The final
            // reading of 2 shows that the refused score was not stored, and that an account at its
            // posting limit can still read its place.
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal(HttpStatusCode.OK, (await host.Client.Post("total-damage", a.Token, i)).StatusCode);
            }
            Assert.Equal(HttpStatusCode.TooManyRequests, (await host.Client.Post("total-damage", a.Token, 99)).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await host.Client.Post("total-damage", b.Token, 1)).StatusCode); // another account still may
            Assert.Equal(2, (await host.Client.Around("total-damage", a.Token)).GetProperty("score").GetDouble());
        }
        // A separate prefix keeps this host's keys apart from those of the first.
        await using var strict = await ScoresHost.Start(redis.Server, "limits2", new ServerOptions { AddressPerMinute = 5, AccountPerMinute = 0, RegisterPerHour = 0 });
        var codes = new List<HttpStatusCode>();
        // No token is sent, so the requests can only be counted by address: five pass and the last
        // two are refused.
        for (var i = 0; i < 7; i++)
        {
            using var r = await strict.Client.GetAsync("v1/boards/total-damage/top");
            codes.Add(r.StatusCode);
        }
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.OK, 5).Concat(Enumerable.Repeat(HttpStatusCode.TooManyRequests, 2)), codes);
    }
}
