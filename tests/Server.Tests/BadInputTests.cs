/*
 * Sends one malformed, out-of-range or unauthorised request per table row to a newly started
 * service and checks the status, the error message and that the stored data stayed the same. The
 * theory takes its rows from Cases, registers two accounts and posts a score for each. It then
 * calls Snapshot before and after the bad request and compares the two texts. The setup posts must
 * finish before the first snapshot, or their own writes would look like damage done by the refused
 * request.
 */
using System.Net;
using System.Text.Json;
using StackExchange.Redis;

namespace Vexaldin.Server.Tests;

/// <summary>Every refusal has its own clear status and leaves the boards and the accounts as they were.</summary>
[Collection("redis")]
public sealed class BadInputTests(RedisFixture redis)
{
    /// <summary>Whose token a case sends: none, the poster's own, a made-up one, or the victim's id with the poster's secret.</summary>
    public enum Auth { None, Own, Garbage, VictimsIdOwnSecret, VictimsIdNoSecret }

    /// <summary>
    /// A row holds the method, path, token kind, raw body and expected status. Bodies are raw text
    /// because several are not JSON at all: a bare NaN expects 400, while 1e999 is well-formed JSON
    /// with an unusable value and expects 422. The doubled backslashes send JSON escapes, so a
    /// control character in a name appears only once the body is parsed. Scores in the unauthorised
    /// rows are 5000, above both stored bests, so a post accepted by mistake would show in the
    /// snapshot.
    /// </summary>
    public static TheoryData<string, string, Auth, string, HttpStatusCode> Cases => new()
    {
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "{\"score\": 1", HttpStatusCode.BadRequest },
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "[1]", HttpStatusCode.BadRequest },
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "{\"score\": \"NaN\"}", HttpStatusCode.BadRequest },
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "{\"score\": NaN}", HttpStatusCode.BadRequest },
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "{\"score\": Infinity}", HttpStatusCode.BadRequest },
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "{\"points\": 5}", HttpStatusCode.BadRequest },
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "{\"score\": 5, \"pad\": \"" + new string('x', 5000) + "\"}", HttpStatusCode.RequestEntityTooLarge },
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "{\"score\": 1e999}", (HttpStatusCode)422 },
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "{\"score\": -1}", (HttpStatusCode)422 },
        { "POST", "v1/boards/total-damage/scores", Auth.Own, "{\"score\": 3.5e38}", (HttpStatusCode)422 },
        { "POST", "v1/boards/highest-stage/scores", Auth.Own, "{\"score\": 10001}", (HttpStatusCode)422 },
        { "POST", "v1/boards/highest-stage/scores", Auth.Own, "{\"score\": 2.5}", (HttpStatusCode)422 },
        { "POST", "v1/boards/no-such-board/scores", Auth.Own, "{\"score\": 5}", HttpStatusCode.NotFound },
        { "GET", "v1/boards/no-such-board/top", Auth.None, "", HttpStatusCode.NotFound },
        { "GET", "v1/boards/total-damage/top?n=101", Auth.None, "", HttpStatusCode.BadRequest },
        { "GET", "v1/boards/total-damage/top?n=-1", Auth.None, "", HttpStatusCode.BadRequest },
        { "POST", "v1/boards/total-damage/scores", Auth.None, "{\"score\": 5000}", HttpStatusCode.Unauthorized },
        { "POST", "v1/boards/total-damage/scores", Auth.Garbage, "{\"score\": 5000}", HttpStatusCode.Unauthorized },
        { "POST", "v1/boards/total-damage/scores", Auth.VictimsIdOwnSecret, "{\"score\": 5000}", HttpStatusCode.Unauthorized },
        { "POST", "v1/boards/total-damage/scores", Auth.VictimsIdNoSecret, "{\"score\": 5000}", HttpStatusCode.Unauthorized },
        { "GET", "v1/boards/total-damage/around-me", Auth.None, "", HttpStatusCode.Unauthorized },
        { "POST", "v1/accounts", Auth.None, "{\"name\": \"bell\\u0007\"}", (HttpStatusCode)422 },
        { "POST", "v1/accounts", Auth.None, "{\"name\": \"evil\\u202Eeman\"}", (HttpStatusCode)422 },
        { "POST", "v1/accounts", Auth.None, "{\"name\": \"line\\nbreak\"}", (HttpStatusCode)422 },
        { "POST", "v1/accounts", Auth.None, "{\"name\": \"" + new string('a', 25) + "\"}", (HttpStatusCode)422 },
        { "POST", "v1/accounts", Auth.None, "{\"name\": 5}", HttpStatusCode.BadRequest },
        { "POST", "v1/accounts", Auth.None, "not json", HttpStatusCode.BadRequest },
    };

    [RedisTheory]
    [MemberData(nameof(Cases))]
    public async Task A_bad_request_gets_its_status_and_changes_nothing(string method, string path, Auth auth, string body, HttpStatusCode expected)
    {
        // The Redis server is shared by the whole collection, so eight random hex digits give each
        // row its own keys and its snapshots see no other test's data.
        var prefix = "bad" + Guid.NewGuid().ToString("N")[..8];
        await using var host = await ScoresHost.Start(redis.Server, prefix);
        var c = host.Client;
        var victim = await c.Register("victim");
        var poster = await c.Register("poster");
        // Checked because a refused setup post would leave an empty board, and the later
        // comparison would then prove much less.
        Assert.Equal(HttpStatusCode.OK, (await c.Post("total-damage", victim.Token, 100)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await c.Post("total-damage", poster.Token, 50)).StatusCode);
        var before = await Snapshot(prefix);

        // A token is the account id, a dot and the secret. With victim id "abc" and poster token
        // "def.s3", slicing from index 3 gives ".s3" and the mix is "abc.s3"; this relies on both
        // ids having the same length. Auth.None falls to the last arm and sends no token.
        var token = auth switch
        {
            Auth.Own => poster.Token,
            Auth.Garbage => "not-a-token",
            Auth.VictimsIdOwnSecret => victim.Id + poster.Token[victim.Id.Length..],
            Auth.VictimsIdNoSecret => victim.Id + ".",
            _ => null,
        };
        // An empty body in a row means the request carries no content, not content of length zero.
        using var r = await c.Send(new HttpMethod(method), path, token, body.Length > 0 ? Api.Raw(body) : null);

        Assert.Equal(expected, r.StatusCode);
        // A refusal must also be a JSON object with a non-empty message; a missing property throws
        // here and fails the case.
        var reply = JsonSerializer.Deserialize<JsonElement>(await r.Content.ReadAsStringAsync());
        Assert.False(string.IsNullOrEmpty(reply.GetProperty("message").GetString()));
        Assert.Equal(before, await Snapshot(prefix));
    }

    /// <summary>Every key of the prefix with its whole content.</summary>
    private async Task<string> Snapshot(string prefix)
    {
        using var mux = await ConnectionMultiplexer.ConnectAsync(redis.Server.ConnectionString);
        var server = mux.GetServer(mux.GetEndPoints()[0]);
        var db = mux.GetDatabase();
        var lines = new List<string>();
        // The colon after the prefix keeps out keys whose prefix merely begins with the same text.
        await foreach (var key in server.KeysAsync(pattern: prefix + ":*"))
        {
            var type = await db.KeyTypeAsync(key);
            // Hash values are written as hex because some are raw bytes, which could become the
            // same text after decoding. Hash fields come in no fixed order, so they are sorted,
            // while a sorted set already comes in rank order. A key of another type makes the
            // sorted-set read fail.
            var content = type == RedisType.Hash
                ? string.Join(",", (await db.HashGetAllAsync(key)).Select(e => $"{e.Name}={Convert.ToHexString((byte[])e.Value!)}").Order())
                : string.Join(",", (await db.SortedSetRangeByRankWithScoresAsync(key)).Select(e => $"{e.Element}={e.Score}"));
            lines.Add($"{key} {content}");
        }
        // A key scan promises no order, so without this sort two snapshots of the same data could
        // differ.
        lines.Sort(StringComparer.Ordinal);
        return string.Join("\n", lines);
    }
}
