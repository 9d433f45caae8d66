/*
 * Registers 1000 accounts at once, posts their 10,000 scores concurrently in shuffled order, and
 * compares the board's total, top 100 and individual ranks with a sort done in memory.
 */
using System.Net;

namespace Vexaldin.Server.Tests;

[Collection("redis")]
public sealed class ConcurrencyTests(RedisFixture redis)
{
    [RedisFact]
    public async Task A_thousand_accounts_posting_ten_scores_each_at_once_end_ranked_as_a_sort_of_their_bests()
    {
        await using var host = await ScoresHost.Start(redis.Server, "crowd");
        var c = host.Client;
        var accounts = await Task.WhenAll(Enumerable.Range(0, 1000).Select(i => c.Register($"p{i}")));
        // The fixed seed repeats the same shuffle on each run. Account 1 posts 3700 to 3709, so
        // its best is 3709; 37 shares no factor with 1000, so no two accounts get the same
        // hundreds.
        var rng = new Random(7);
        // ten scores each, in a shuffled order; every best is distinct so the ranks are one sort
        var posts = accounts.SelectMany((a, i) => Enumerable.Range(0, 10).Select(j => (a, Score: (double)(i * 37 % 1000 * 100 + j * 7 % 10)))).OrderBy(_ => rng.Next()).ToList();
        var codes = await Task.WhenAll(posts.Select(async p =>
        {
            using var r = await c.Post("total-monster-damage", p.a.Token, p.Score);
            return r.StatusCode;
        }));
        Assert.All(codes, s => Assert.Equal(HttpStatusCode.OK, s));

        var best = posts.GroupBy(p => p.a.Id).ToDictionary(g => g.Key, g => g.Max(p => p.Score));
        var expected = best.OrderByDescending(p => p.Value).Select(p => (p.Key, p.Value)).ToList();
        Assert.Equal(1000, (await c.Top("total-monster-damage", 1)).GetProperty("total").GetInt64());
        Assert.Equal(expected.Take(100).ToList(), Api.Entries(await c.Top("total-monster-damage", 100)));
        // The top list is read only to 100, so each account asks for its own rank to cover the
        // other 900.
        var ranks = await Task.WhenAll(accounts.Select(async a => (a.Id, Rank: (await c.Around("total-monster-damage", a.Token, 0)).GetProperty("rank").GetInt64())));
        // Both sides are sorted by id because only the pairing of id and one-based rank matters.
        Assert.Equal(expected.Select((e, i) => (e.Key, (long)i + 1)).OrderBy(e => e.Key).ToList(), ranks.OrderBy(r => r.Id).ToList());
    }
}
