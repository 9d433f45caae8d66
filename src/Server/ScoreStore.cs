using StackExchange.Redis;

namespace Vexaldin.Server;

/// <summary>One line of a board: its 1-based rank, whose, the name, the best score and when it was reached.</summary>
public sealed record BoardEntry(long Rank, string Account, string Name, double Score, DateTime? Date);

/// <summary>
/// The boards and accounts in Redis. Keys are laid out for a cluster: an account's keys carry its id as the hash
/// tag ("vx:a:{id}"), so they share a slot; each board is one sorted set ("vx:b:{board}") whose members are account
/// ids and whose scores are their bests. An account is one hash: the token's hash ("th"), the name ("n"), when it
/// was made ("c", Unix ms) and, per board, when its best was posted ("d:board"). No command spans two slots.
/// </summary>
public sealed class ScoreStore
{
    private readonly IDatabase db;
    private readonly string prefix;

    public ScoreStore(IConnectionMultiplexer redis, string prefix)
    {
        db = redis.GetDatabase();
        this.prefix = prefix;
    }

    public RedisKey AccountKey(string id) => $"{prefix}:a:{{{id}}}";

    public RedisKey BoardKey(string board) => $"{prefix}:b:{{{board}}}";

    private static RedisValue DateField(string board) => "d:" + board;

    public async Task<bool> Ping()
    {
        await db.PingAsync();
        return true;
    }

    /// <summary>Writes a new account; false when the id is taken (never in practice: 128 random bits).</summary>
    public async Task<bool> Register(string id, byte[] tokenHash, string name, DateTime utcNow)
    {
        var key = AccountKey(id);
        if (!await db.HashSetAsync(key, "th", tokenHash, When.NotExists))
        {
            return false;
        }
        await db.HashSetAsync(key, [new HashEntry("n", name), new HashEntry("c", new DateTimeOffset(utcNow).ToUnixTimeMilliseconds())]);
        return true;
    }

    /// <summary>The stored hash of an account's token; null for no such account.</summary>
    public async Task<byte[]?> TokenHash(string id) => (byte[]?)await db.HashGetAsync(AccountKey(id), "th");

    /// <summary>Keeps the account's best on the board (ZADD GT); true when this score is a new best.</summary>
    public async Task<bool> Post(string board, string id, double score, DateTime utcNow)
    {
        // CH counts an updated score too, so the reply says whether the best moved
        var changed = (long)await db.ExecuteAsync("ZADD", BoardKey(board), "GT", "CH", score, id);
        var improved = changed > 0;
        if (improved)
        {
            await db.HashSetAsync(AccountKey(id), DateField(board), new DateTimeOffset(utcNow).ToUnixTimeMilliseconds());
        }
        return improved;
    }

    public Task<long> Count(string board) => db.SortedSetLengthAsync(BoardKey(board));

    /// <summary>The best <paramref name="n"/> of a board.</summary>
    public Task<IReadOnlyList<BoardEntry>> Top(string board, int n) => Range(board, 0, n - 1);

    /// <summary>The account's 0-based place (null: not on the board) and its neighbours on each side.</summary>
    public async Task<(long? Rank, IReadOnlyList<BoardEntry> Entries)> Around(string board, string id, int neighbours)
    {
        var rank = await db.SortedSetRankAsync(BoardKey(board), id, Order.Descending);
        if (rank is not { } r)
        {
            return (null, Array.Empty<BoardEntry>());
        }
        return (r, await Range(board, Math.Max(0, r - neighbours), r + neighbours));
    }

    private async Task<IReadOnlyList<BoardEntry>> Range(string board, long start, long stop)
    {
        var rows = await db.SortedSetRangeByRankWithScoresAsync(BoardKey(board), start, stop, Order.Descending);
        // one read per account, sent together (each in its own account's slot)
        var details = rows.Select(e => db.HashGetAsync(AccountKey(e.Element!), ["n", DateField(board)])).ToArray();
        await Task.WhenAll(details);
        var list = new List<BoardEntry>(rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            var d = details[i].Result;
            DateTime? date = d[1].TryParse(out long ms) ? DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime : null;
            list.Add(new BoardEntry(start + i + 1, rows[i].Element!, d[0].HasValue ? (string)d[0]! : "", rows[i].Score, date));
        }
        return list;
    }
}
