/*
 * Gives the server tests a shared Redis server and short calls for the HTTP API. RedisFixture
 * launches the server on first use and stops it at the end, and the collection shares it between
 * test classes. The Api helpers build requests and read replies: Register, Top and Around assert
 * the status themselves, while Post and Send return the response for the test to judge and
 * dispose.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Vexaldin.Server.Tests;

/// <summary>One redis-server for the whole run; each test keeps to keys of its own prefix.</summary>
public sealed class RedisFixture : IDisposable
{
    /// <summary>
    /// Launched on the first read of Server, so a run that never asks for it starts no process. A
    /// failed launch is remembered and thrown again on later reads.
    /// </summary>
    private readonly Lazy<RedisServer> server = new(RedisServer.Launch);

    public RedisServer Server => server.Value;

    public void Dispose()
    {
        // Reading Value here unchecked would launch a server only to stop it.
        if (server.IsValueCreated)
        {
            server.Value.Dispose();
        }
    }
}

/// <summary>
/// Classes marked with this collection name share one fixture and do not run in parallel with one
/// another.
/// </summary>
[CollectionDefinition("redis")]
public sealed class RedisCollection : ICollectionFixture<RedisFixture>;

public sealed record Account(string Id, string Token, string Name);

/// <summary>The API as the game calls it.</summary>
public static class Api
{
    public static async Task<Account> Register(this HttpClient c, string? name = null)
    {
        // Without a name the body is an empty object, not a null name. The account's name is then
        // read from the reply.
        using var r = await c.PostAsync("v1/accounts", Json(name is null ? new { } : new { name }));
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        var j = await r.Content.ReadFromJsonAsync<JsonElement>();
        return new Account(j.GetProperty("account").GetString()!, j.GetProperty("token").GetString()!, j.GetProperty("name").GetString()!);
    }

    public static Task<HttpResponseMessage> Post(this HttpClient c, string board, string? token, double score)
        => c.Send(HttpMethod.Post, $"v1/boards/{board}/scores", token, Json(new { score }));

    public static async Task<HttpResponseMessage> Send(this HttpClient c, HttpMethod method, string path, string? token, HttpContent? body = null)
    {
        using var m = new HttpRequestMessage(method, path) { Content = body };
        if (token is not null)
        {
            m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        // Awaited here, not returned as a task, because the request and its body are disposed on
        // leaving; a body therefore serves one call only.
        return await c.SendAsync(m);
    }

    public static async Task<JsonElement> Top(this HttpClient c, string board, int n = 10)
    {
        using var r = await c.GetAsync($"v1/boards/{board}/top?n={n}");
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    public static async Task<JsonElement> Around(this HttpClient c, string board, string token, int n = 5)
    {
        using var r = await c.Send(HttpMethod.Get, $"v1/boards/{board}/around-me?n={n}", token);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>
    /// The parameter is typed object, so the serializer goes by the runtime type and anonymous
    /// objects keep their members.
    /// </summary>
    public static StringContent Json(object o) => new(JsonSerializer.Serialize(o), Encoding.UTF8, "application/json");

    /// <summary>
    /// Sends the text as it stands, so a test can post a body that is not valid JSON.
    /// </summary>
    public static StringContent Raw(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>(account, score) of a reply's entries, in order.</summary>
    public static List<(string Account, double Score)> Entries(JsonElement reply)
        => reply.GetProperty("entries").EnumerateArray().Select(e => (e.GetProperty("account").GetString()!, e.GetProperty("score").GetDouble())).ToList();
}
