using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vexaldin.Engine.Services;

/// <summary>An account of the scores service: its id, its secret token and the name the boards show.</summary>
public sealed record ScoresAccount(
    [property: JsonPropertyName("url")] string Url,
    [property: JsonPropertyName("account")] string Account,
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("name")] string Name);

/// <summary>One line of a board as the service sends it.</summary>
public sealed record ScoresEntry(
    [property: JsonPropertyName("rank")] long Rank,
    [property: JsonPropertyName("account")] string Account,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("score")] double Score,
    [property: JsonPropertyName("date")] DateTime? Date);

/// <summary>The top of a board, or the lines around the account (then with its rank and score).</summary>
public sealed record ScoresPage(
    [property: JsonPropertyName("total")] long Total,
    [property: JsonPropertyName("entries")] IReadOnlyList<ScoresEntry> Entries,
    [property: JsonPropertyName("rank")] long? Rank = null,
    [property: JsonPropertyName("score")] double? Score = null);

/// <summary>
/// The HTTP calls of the scores service (see src/Server): register, post a score, the top, around-me. Each call has
/// its own deadline; none follows a redirect (the token goes to the configured address only), and the token is
/// never put in a message or the log.
/// </summary>
public sealed class ScoresServiceClient : IDisposable
{
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>After the service could not be reached, calls fail at once for this long (the boards' posts and their read do not each wait out a timeout).</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(15);

    private readonly HttpClient http;
    private long unreachableAt; // Environment.TickCount64 of the last failure to reach it; 0: none
    private string unreachable = "";

    public ScoresServiceClient(string url, TimeSpan? timeout = null)
    {
        BaseAddress = CheckAddress(url);
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            UseCookies = false,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        http = new HttpClient(handler) { BaseAddress = BaseAddress, Timeout = timeout ?? TimeSpan.FromSeconds(8), MaxResponseContentBufferSize = 1 << 20 };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Vexaldin", "1.0"));
    }

    /// <summary>The service's address, ending in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The address when it is https, or http on this computer; otherwise why not.</summary>
    public static Uri CheckAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException("the scores service's address must be an https:// address");
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !(uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip))))
        {
            throw new ArgumentException($"the scores service's address {uri.GetLeftPart(UriPartial.Authority)} is not https; only this computer's own server may use plain http");
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0)
        {
            throw new ArgumentException("the scores service's address must carry no user, password or query");
        }
        var text = uri.GetLeftPart(UriPartial.Path);
        return new Uri(text.EndsWith('/') ? text : text + "/");
    }

    public async Task<StorageResult<ScoresAccount>> Register(string? name, CancellationToken cancel)
    {
        var body = string.IsNullOrWhiteSpace(name) ? (object)new { } : new { name };
        return await Call(HttpMethod.Post, "v1/accounts", null, JsonContent.Create(body), async r =>
        {
            var j = await r.Content.ReadFromJsonAsync<JsonElement>(Json, cancel);
            return new ScoresAccount(BaseAddress.ToString(), j.GetProperty("account").GetString()!, j.GetProperty("token").GetString()!, j.GetProperty("name").GetString()!);
        }, cancel);
    }

    public Task<StorageResult<bool>> Post(ScoresAccount account, string board, long score, CancellationToken cancel)
        => Call(HttpMethod.Post, $"v1/boards/{Uri.EscapeDataString(board)}/scores", account, JsonContent.Create(new { score }), _ => Task.FromResult(true), cancel);

    public Task<StorageResult<ScoresPage>> Top(string board, int n, CancellationToken cancel)
        => Call(HttpMethod.Get, $"v1/boards/{Uri.EscapeDataString(board)}/top?n={n}", null, null, Page, cancel);

    public Task<StorageResult<ScoresPage>> Around(ScoresAccount account, string board, int n, CancellationToken cancel)
        => Call(HttpMethod.Get, $"v1/boards/{Uri.EscapeDataString(board)}/around-me?n={n}", account, null, Page, cancel);

    public void Dispose() => http.Dispose();

    private static async Task<ScoresPage> Page(HttpResponseMessage r)
        => await r.Content.ReadFromJsonAsync<ScoresPage>(Json) ?? throw new JsonException("an empty reply");

    /// <summary>One request: its reply read by <paramref name="read"/>, or a failure whose text names the status (never the token).</summary>
    private async Task<StorageResult<T>> Call<T>(HttpMethod method, string path, ScoresAccount? account, HttpContent? body, Func<HttpResponseMessage, Task<T>> read, CancellationToken cancel)
    {
        if (Interlocked.Read(ref unreachableAt) is var at && at != 0 && Environment.TickCount64 - at < (long)RetryAfter.TotalMilliseconds)
        {
            return StorageResult<T>.Fail(StorageOutcome.Failed, Volatile.Read(ref unreachable));
        }
        using var request = new HttpRequestMessage(method, path) { Content = body };
        if (account is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", account.Token);
        }
        try
        {
            using var r = await http.SendAsync(request, cancel);
            if (r.IsSuccessStatusCode)
            {
                return StorageResult<T>.Success(await read(r));
            }
            var outcome = r.StatusCode == HttpStatusCode.Unauthorized ? StorageOutcome.NotAuthorized : StorageOutcome.Failed;
            return StorageResult<T>.Fail(outcome, $"the scores service answered {(int)r.StatusCode} to {method} {path.Split('?')[0]}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
            var why = e is TaskCanceledException or OperationCanceledException ? "no answer in time" : Device.PrintableText.OneLine(e.Message, 160);
            var problem = $"the scores service at {BaseAddress.GetLeftPart(UriPartial.Authority)} cannot be reached: {why}";
            if (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
            {
                Volatile.Write(ref unreachable, problem);
                Interlocked.Exchange(ref unreachableAt, Environment.TickCount64);
            }
            return StorageResult<T>.Fail(StorageOutcome.Failed, problem);
        }
    }
}
