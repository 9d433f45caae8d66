using StackExchange.Redis;

namespace Vexaldin.Server;

/// <summary>One line of a board: its 1-based rank, whose, the name, the best score and when it was reached.</summary>
public sealed record BoardEntry(long Rank, string Account, string Name, double Score, DateTime? Date);

/// <summary>
/// The boards and accounts in Redis. Keys are laid out for a cluster: an account's keys carry its id as the hash
/// tag ("vx:a:{id}"), so they share a slot; a board's keys carry the board's name ("vx:b:{board}", "vx:l:{board}"),
/// so a board is read with commands of one slot. An account is one hash: the token's hash ("th"), the name ("n")
/// and when it was made ("c", Unix ms). A board is a sorted set of account ids scored by their bests, and a hash of
/// its lines (id → "Unix ms of the best" TAB "name"), so its top is two commands however many lines it shows.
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

    public RedisKey LinesKey(string board) => $"{prefix}:l:{{{board}}}";

    /// <summary>What a board shows beside a score: when it was posted, and the name.</summary>
    public static RedisValue Line(DateTime utc, string name) => $"{new DateTimeOffset(utc).ToUnixTimeMilliseconds()}\t{name}";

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

    /// <summary>The stored hash of an account's token and its name; null for no such account.</summary>
    public async Task<(byte[] TokenHash, string Name)?> Account(string id)
    {
        var v = await db.HashGetAsync(AccountKey(id), ["th", "n"]);
        return v[0].HasValue ? ((byte[])v[0]!, (string?)v[1] ?? "") : null;
    }

    // the best (ZADD GT; CH counts an updated score too) and its line together, atomically: both keys are the board's slot
    private const string PostScript = """
        local changed = redis.call('ZADD', KEYS[1], 'GT', 'CH', ARGV[1], ARGV[2])
        if changed > 0 then redis.call('HSET', KEYS[2], ARGV[2], ARGV[3]) end
        return changed
        """;

    /// <summary>Keeps the account's best on the board; true when this score is a new best.</summary>
    public async Task<bool> Post(string board, string id, string name, double score, DateTime utcNow)
    {
        var changed = (long)await db.ScriptEvaluateAsync(PostScript, [BoardKey(board), LinesKey(board)], [score, id, Line(utcNow, name)]);
        return changed > 0;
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
        if (rows.Length == 0)
        {
            return Array.Empty<BoardEntry>();
        }
        var lines = await db.HashGetAsync(LinesKey(board), rows.Select(r => r.Element).ToArray());
        var list = new List<BoardEntry>(rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            var (date, name) = ParseLine(lines[i]);
            list.Add(new BoardEntry(start + i + 1, rows[i].Element!, name, rows[i].Score, date));
        }
        return list;
    }

    private static (DateTime? Date, string Name) ParseLine(RedisValue line)
    {
        var text = (string?)line ?? "";
        var tab = text.IndexOf('\t');
        return tab > 0 && long.TryParse(text.AsSpan(0, tab), out var ms)
            ? (DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime, text[(tab + 1)..])
            : (null, text);
    }
}
