/*
 * Answers the score service's HTTP requests, from creating an account to posting a score and
 * reading the boards. Map ties each route to a handler, and a handler checks its input step by
 * step, returning a ready error result at the first failure before it writes to ScoreStore.
 * ReadObject and Authenticate return either a value or such a refusal, so callers must test the
 * refusal before using the value. Nothing here catches Redis failures; they rise to the
 * StoreFailures middleware, which answers 503. Replies are serialized through ReplyJson, so a new
 * reply type must be registered there too.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vexaldin.Server;

public sealed record ErrorReply(string Error, string Message);

public sealed record HealthReply(string Status);

public sealed record RegisterReply(string Account, string Token, string Name);

public sealed record PostReply(string Board, double Score, bool Improved);

public sealed record EntryReply(long Rank, string Account, string Name, double Score, DateTime? Date);

public sealed record TopReply(string Board, long Total, IReadOnlyList<EntryReply> Entries);

/// <summary>
/// Rank and Score are null, and Entries empty, when the account has no score on the board.
/// </summary>
public sealed record AroundReply(string Board, long Total, long? Rank, double? Score, IReadOnlyList<EntryReply> Entries);

/// <summary>
/// The versioned API. Every refusal is a status and a short JSON reason, and changes nothing:
/// 400 a body that is not the JSON asked for, 401 a missing or wrong token, 404 an unknown board, 413 a body past
/// the limit, 422 a value the game's rules do not allow (a score out of range, a name with control characters),
/// 429 too many requests, 503 the store away.
/// </summary>
public static class Endpoints
{
    public const string RegisterPolicy = "register";
    public const int MaxTop = 100;
    public const int MaxNeighbours = 25;
    public const int MaxNameLength = 24;

    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1");
        v1.MapGet("/health", Health);
        // This policy applies on top of the global per-address limit; ScoresApp.Build must add a
        // policy under the same name.
        v1.MapPost("/accounts", Register).RequireRateLimiting(RegisterPolicy);
        v1.MapPost("/boards/{board}/scores", Post);
        v1.MapGet("/boards/{board}/top", Top);
        v1.MapGet("/boards/{board}/around-me", Around);
    }

    private static async Task<IResult> Health(ScoreStore store)
    {
        // Ping throws when Redis cannot answer, so reaching the next line is itself the proof of
        // health.
        await store.Ping();
        return Results.Json(new HealthReply("ok"), ReplyJson.Default.HealthReply);
    }

    private static async Task<IResult> Register(HttpContext http, ScoreStore store, ServerOptions options)
    {
        var (body, refused) = await ReadObject(http, options);
        if (refused is not null)
        {
            return refused;
        }
        // Stays empty when the body has no name, or only a blank one, which Trim reduces to
        // nothing; a default is made from the id below.
        var name = "";
        if (body!.Value.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String)
            {
                return Error(400, "bad-request", "\"name\" must be a string");
            }
            name = n.GetString()!.Trim();
            if (NameProblem(name) is { } problem)
            {
                return Error(422, "bad-name", problem);
            }
        }
        var id = Tokens.NewId();
        var secret = Tokens.NewSecret();
        if (name.Length == 0)
        {
            name = "Player-" + id[..6];
        }
        if (!await store.Register(id, Tokens.Hash(secret), name, DateTime.UtcNow))
        {
            return Error(409, "taken", "try again");
        }
        // Only the secret's hash went to the store, so this reply is the one chance for the client
        // to learn its token.
        return Results.Json(new RegisterReply(id, $"{id}.{secret}", name), ReplyJson.Default.RegisterReply, statusCode: 201);
    }

    private static async Task<IResult> Post(string board, HttpContext http, ScoreStore store, ServerOptions options, AccountLimiter limiter)
    {
        // Must come before Boards.Problem, which indexes MaxScore by board and would throw on an
        // unknown key.
        if (!Boards.Exists(board))
        {
            return UnknownBoard(board);
        }
        var (body, refused) = await ReadObject(http, options);
        if (refused is not null)
        {
            return refused;
        }
        if (!body!.Value.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number)
        {
            return Error(400, "bad-request", "the body must be {\"score\": number}");
        }
        // A literal too large for a double gets the same 422 whether parsing fails here or yields
        // an infinity, which Boards.Problem refuses.
        if (!s.TryGetDouble(out var score))
        {
            return Error(422, "bad-score", "the score is not a finite number");
        }
        if (Boards.Problem(board, score) is { } problem)
        {
            return Error(422, "bad-score", problem);
        }
        // Comes after the body and score checks, so a malformed post costs no Redis read.
        var (id, name, authFailed) = await Authenticate(http, store);
        if (authFailed is not null)
        {
            return authFailed;
        }
        // Taken only after authentication, so the allowance spent belongs to the account that
        // proved its token.
        if (!limiter.TryTake(id!))
        {
            http.Response.Headers.RetryAfter = "10";
            return Error(429, "too-many", "too many scores from this account; try again later");
        }
        // False when the score equals or is below the stored best; the reply then echoes the
        // posted score, not the best.
        var improved = await store.Post(board, id!, name!, score, DateTime.UtcNow);
        return Results.Json(new PostReply(board, score, improved), ReplyJson.Default.PostReply);
    }

    private static async Task<IResult> Top(string board, HttpContext http, ScoreStore store)
    {
        if (!Boards.Exists(board))
        {
            return UnknownBoard(board);
        }
        if (Count(http, "n", 10, 1, MaxTop) is not { } n)
        {
            return Error(400, "bad-request", $"n must be a whole number from 1 to {MaxTop}");
        }
        // Started but not awaited, so the count and the range are in flight together. They are
        // separate reads, and a post between them can make the total disagree with the entries.
        var total = store.Count(board);
        var entries = await store.Top(board, n);
        return Results.Json(new TopReply(board, await total, entries.Select(Reply).ToList()), ReplyJson.Default.TopReply);
    }

    private static async Task<IResult> Around(string board, HttpContext http, ScoreStore store)
    {
        if (!Boards.Exists(board))
        {
            return UnknownBoard(board);
        }
        if (Count(http, "n", 5, 0, MaxNeighbours) is not { } n)
        {
            return Error(400, "bad-request", $"n must be a whole number from 0 to {MaxNeighbours}");
        }
        var (id, _, authFailed) = await Authenticate(http, store);
        if (authFailed is not null)
        {
            return authFailed;
        }
        var total = store.Count(board);
        // The store's rank is 0-based and the reply's 1-based: rank 7 with n = 5 fetches places 2
        // to 12, sent as ranks 3 to 13 with the caller at 8. A null rank stays null after the
        // addition.
        var (rank, entries) = await store.Around(board, id!, n);
        // The rank and the rows come from separate commands, so if scores move in between, the
        // caller's row can be missing and the score null despite a rank.
        var mine = entries.FirstOrDefault(e => e.Account == id);
        return Results.Json(new AroundReply(board, await total, rank + 1, mine?.Score, entries.Select(Reply).ToList()), ReplyJson.Default.AroundReply);
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>A name shown on the boards: 1 to 24 characters, none of them a control or format character.</summary>
    public static string? NameProblem(string name)
    {
        // The first test caps UTF-16 units at 48, since one text element can hold any number of
        // combining marks. Twenty-four emoji of two units each just pass; one letter with 48 marks
        // is a single element but 49 units, and is refused.
        if (name.Length > MaxNameLength * 2 || new StringInfo(name).LengthInTextElements > MaxNameLength)
        {
            return $"a name has at most {MaxNameLength} characters";
        }
        foreach (var rune in name.EnumerateRunes())
        {
            var cat = Rune.GetUnicodeCategory(rune);
            // Format covers the zero-width joiner, so emoji sequences built with it are refused
            // too.
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned)
            {
                return "a name cannot hold control characters";
            }
        }
        return null;
    }

    private static EntryReply Reply(BoardEntry e) => new(e.Rank, e.Account, e.Name, e.Score, e.Date);

    private static async Task<(string? Id, string? Name, IResult? Failed)> Authenticate(HttpContext http, ScoreStore store)
    {
        if (Tokens.FromHeader(http.Request.Headers.Authorization) is not { } claimed)
        {
            http.Response.Headers.WWWAuthenticate = "Bearer";
            return (null, null, Error(401, "no-token", "this needs the account's token (Authorization: Bearer …)"));
        }
        var account = await store.Account(claimed.Id);
        // An unknown account passes a null hash and gets the same 401 as a wrong secret. The
        // account!.Value below relies on Matches returning false for null.
        if (!Tokens.Matches(claimed.Secret, account?.TokenHash))
        {
            http.Response.Headers.WWWAuthenticate = "Bearer error=\"invalid_token\"";
            return (null, null, Error(401, "bad-token", "the token is not this account's"));
        }
        return (claimed.Id, account!.Value.Name, null);
    }

    private static int? Count(HttpContext http, string name, int fallback, int min, int max)
    {
        var v = http.Request.Query[name];
        if (v.Count == 0)
        {
            return fallback;
        }
        // NumberStyles.None accepts digits only, so "+5", " 5" and an empty value give null, as
        // does a repeated parameter; only an absent one gets the fallback.
        return v.Count == 1 && int.TryParse(v[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;
    }

    /// <summary>The body as one JSON object, read to at most the limit; or the refusal.</summary>
    private static async Task<(JsonElement? Body, IResult? Refused)> ReadObject(HttpContext http, ServerOptions options)
    {
        // A chunked request has no length, which makes this comparison false and leaves the limit
        // to the loop below.
        if (http.Request.ContentLength > options.MaxBodyBytes)
        {
            return (null, TooLarge(options));
        }
        // One byte beyond the limit tells a full body from an oversized one: at 4096, a body of
        // 4097 bytes fills the extra byte and is refused. Rent may return a larger array, so the
        // slices use the limit, not the array's length.
        var buffer = ArrayPool<byte>.Shared.Rent(options.MaxBodyBytes + 1);
        try
        {
            var length = 0;
            while (length <= options.MaxBodyBytes)
            {
                int read;
                try
                {
                    read = await http.Request.Body.ReadAsync(buffer.AsMemory(length, options.MaxBodyBytes + 1 - length), http.RequestAborted);
                }
                catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
                {
                    // Kestrel is given the same limit and may throw before the loop counts past
                    // it; both paths give the same reply.
                    return (null, TooLarge(options));
                }
                if (read == 0)
                {
                    break;
                }
                length += read;
            }
            if (length > options.MaxBodyBytes)
            {
                return (null, TooLarge(options));
            }
            try
            {
                using var doc = JsonDocument.Parse(buffer.AsMemory(0, length), new JsonDocumentOptions { MaxDepth = 8 });
                // Clone is needed because the document is disposed and its buffer returned to the
                // pool before the caller reads the element.
                return doc.RootElement.ValueKind == JsonValueKind.Object
                    ? (doc.RootElement.Clone(), null)
                    : (null, Error(400, "bad-request", "the body must be a JSON object"));
            }
            catch (JsonException)
            {
                // An empty body and nesting deeper than 8 levels end here too.
                return (null, Error(400, "bad-json", "the body is not JSON"));
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static IResult TooLarge(ServerOptions options) => Error(413, "too-large", $"a body has at most {options.MaxBodyBytes} bytes");

    private static IResult UnknownBoard(string board) => Error(404, "unknown-board", $"there is no board \"{Printable(board)}\" (only {string.Join(", ", Boards.MaxScore.Keys)})");

    /// <summary>
    /// The board name comes from the URL, so the echo is cut to 40 characters and control
    /// characters become question marks.
    /// </summary>
    private static string Printable(string s) => new(s.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    private static IResult Error(int status, string code, string message) => Results.Json(new ErrorReply(code, message), ReplyJson.Default.ErrorReply, statusCode: status);
}
