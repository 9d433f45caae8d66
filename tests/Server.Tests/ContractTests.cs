/*
 * Checks the service's normal behaviour over HTTP and, in one test, the exact keys it leaves in
 * Redis. Each test starts its own ScoresHost under a fixed key prefix, registers accounts through
 * the client helpers and reads the boards back. The layout test also opens a direct Redis
 * connection, and the restart test runs two hosts one after the other over the same prefix to show
 * that the state lives in Redis and not in the process.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using StackExchange.Redis;

namespace Vexaldin.Server.Tests;

/// <summary>Register, post, top and around-me against the real service and a real Redis.</summary>
[Collection("redis")]
public sealed class ContractTests(RedisFixture redis)
{
    private const string Damage = "total-damage";
    private const string Stage = "highest-stage";

    [RedisFact]
    public async Task A_board_keeps_each_accounts_best_and_ranks_the_top_and_around_me()
    {
        await using var host = await ScoresHost.Start(redis.Server, "contract");
        var c = host.Client;
        var alice = await c.Register("alice");
        var bob = await c.Register("밥");
        // Registering without a name makes the service choose one, recognised by its prefix in the
        // next check.
        var carol = await c.Register();
        Assert.StartsWith("Player-", carol.Name);

        Assert.Equal(HttpStatusCode.OK, (await c.Post(Damage, alice.Token, 500)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await c.Post(Damage, alice.Token, 100)).StatusCode); // lower: the best stays
        Assert.Equal(HttpStatusCode.OK, (await c.Post(Damage, bob.Token, 900)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await c.Post(Damage, carol.Token, 300)).StatusCode);
        // 10000 is the highest stage accepted; the bad-input cases expect 10001 to be refused.
        Assert.Equal(HttpStatusCode.OK, (await c.Post(Stage, carol.Token, 10000)).StatusCode);

        var top = await c.Top(Damage);
        Assert.Equal(3, top.GetProperty("total").GetInt64());
        Assert.Equal([(bob.Id, 900d), (alice.Id, 500d), (carol.Id, 300d)], Api.Entries(top));
        var first = top.GetProperty("entries")[0];
        Assert.Equal(1, first.GetProperty("rank").GetInt64());
        Assert.Equal("밥", first.GetProperty("name").GetString());
        // Only a recent time is required, with five minutes of slack, since the exact moment of
        // the post is not known here.
        Assert.True(first.GetProperty("date").GetDateTime() > DateTime.UtcNow.AddMinutes(-5));
        Assert.Single(Api.Entries(await c.Top(Damage, 1)));

        // One neighbour on each side is asked for, but carol is last of three, so only alice above
        // her and carol herself come back.
        var around = await c.Around(Damage, carol.Token, 1);
        Assert.Equal(3, around.GetProperty("rank").GetInt64());
        Assert.Equal(300, around.GetProperty("score").GetDouble());
        Assert.Equal([(alice.Id, 500d), (carol.Id, 300d)], Api.Entries(around));

        // An account with no score on a board gets a successful reply with a null rank and no
        // entries, not an error.
        var absent = await c.Around(Stage, alice.Token);
        Assert.Equal(System.Text.Json.JsonValueKind.Null, absent.GetProperty("rank").ValueKind);
        Assert.Empty(Api.Entries(absent));
        Assert.Equal(HttpStatusCode.OK, (await c.GetAsync("v1/health")).StatusCode);
    }

    [RedisFact]
    public async Task The_store_holds_only_the_hash_of_a_token_and_keys_each_account_and_board_under_its_own_hash_tag()
    {
        await using var host = await ScoresHost.Start(redis.Server, "layout");
        var a = await host.Client.Register("dora");
        await host.Client.Post(Damage, a.Token, 42);
        using var mux = await ConnectionMultiplexer.ConnectAsync(redis.Server.ConnectionString);
        var db = mux.GetDatabase();
        // The triple braces print the id inside literal braces, so id "abc" gives
        // "layout:a:{abc}". Redis Cluster picks a key's slot from the part in braces alone.
        var account = await db.HashGetAllAsync($"layout:a:{{{a.Id}}}");
        // Skips the id and the one separator after it, leaving the secret, whose SHA-256 bytes
        // must equal the "th" field.
        var secret = a.Token[(a.Id.Length + 1)..];
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(secret)), (byte[])account.Single(e => e.Name == "th").Value!);
        Assert.DoesNotContain(account, e => e.Value.ToString().Contains(secret, StringComparison.Ordinal));
        Assert.Equal("dora", account.Single(e => e.Name == "n").Value.ToString());
        Assert.Equal(42, await db.SortedSetScoreAsync("layout:b:{total-damage}", a.Id));
        Assert.EndsWith("\tdora", (string?)await db.HashGetAsync("layout:l:{total-damage}", a.Id));
        // The three keys are the account hash, the board's sorted set and the board's hash of
        // details by account id. A change that stores another key under the prefix fails here.
        Assert.Equal(3, (await mux.GetServer(mux.GetEndPoints()[0]).KeysAsync(pattern: "layout:*").ToListAsync()).Count);
    }

    [RedisFact]
    public async Task A_restarted_service_loses_nothing_and_keeps_accepting_the_same_tokens()
    {
        // Declared outside the block because the token must outlive the first host, which is fully
        // stopped before the second starts.
        Account a;
        await using (var first = await ScoresHost.Start(redis.Server, "restart"))
        {
            a = await first.Client.Register("erin");
            await first.Client.Post(Damage, a.Token, 77);
        }
        await using var second = await ScoresHost.Start(redis.Server, "restart");
        Assert.Equal([(a.Id, 77d)], Api.Entries(await second.Client.Top(Damage)));
        Assert.Equal(HttpStatusCode.OK, (await second.Client.Post(Damage, a.Token, 78)).StatusCode);
        // 78 beats the stored 77, so reading it back shows that the old token still posts to the
        // same account after the restart.
        Assert.Equal(78, (await second.Client.Around(Damage, a.Token)).GetProperty("score").GetDouble());
    }
}
