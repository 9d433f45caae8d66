using System.Globalization;
using System.Net;

namespace Vexaldin.Server;

/// <summary>
/// What the service is told by its environment: where Redis is, where to listen and its limits. Nothing here is
/// written to the log but the Redis endpoints (a password in the connection string stays out).
/// </summary>
public sealed record ServerOptions
{
    public const string RedisVariable = "VEXALDIN_SCORES_REDIS";
    public const string ListenVariable = "VEXALDIN_SCORES_LISTEN";
    public const string MaxBodyVariable = "VEXALDIN_SCORES_MAX_BODY_BYTES";
    public const string AddressRateVariable = "VEXALDIN_SCORES_ADDRESS_PER_MINUTE";
    public const string AccountRateVariable = "VEXALDIN_SCORES_ACCOUNT_PER_MINUTE";
    public const string RegisterRateVariable = "VEXALDIN_SCORES_REGISTER_PER_HOUR";
    public const string ProxiesVariable = "VEXALDIN_SCORES_TRUSTED_PROXIES";
    public const string RedisTimeoutVariable = "VEXALDIN_SCORES_REDIS_TIMEOUT_MS";
    public const string KeyPrefixVariable = "VEXALDIN_SCORES_KEY_PREFIX";

    /// <summary>A StackExchange.Redis connection string: one server, or several nodes of a cluster.</summary>
    public string Redis { get; init; } = "127.0.0.1:6379";

    /// <summary>The address Kestrel listens on; plain http, behind a reverse proxy that holds the TLS certificate.</summary>
    public string Listen { get; init; } = "http://127.0.0.1:8080";

    /// <summary>Request bodies past this are refused (413).</summary>
    public int MaxBodyBytes { get; init; } = 4096;

    /// <summary>Requests a minute from one address (0: no limit).</summary>
    public int AddressPerMinute { get; init; } = 600;

    /// <summary>Score posts a minute from one account (0: no limit).</summary>
    public int AccountPerMinute { get; init; } = 60;

    /// <summary>New accounts an hour from one address (0: no limit).</summary>
    public int RegisterPerHour { get; init; } = 20;

    /// <summary>Proxies whose X-Forwarded-For is believed; the loopback ones always are.</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = Array.Empty<IPAddress>();

    /// <summary>How long one Redis command may take before the request fails with 503.</summary>
    public int RedisTimeoutMs { get; init; } = 2000;

    /// <summary>The prefix of every key, so several deployments can share one Redis.</summary>
    public string KeyPrefix { get; init; } = "vx";

    /// <summary>The options from the environment; a value that is not a number is refused with its variable's name.</summary>
    public static ServerOptions FromEnvironment(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var d = new ServerOptions();
        return new ServerOptions
        {
            Redis = Text(env, RedisVariable) ?? d.Redis,
            Listen = Text(env, ListenVariable) ?? d.Listen,
            MaxBodyBytes = Number(env, MaxBodyVariable, d.MaxBodyBytes, 256, 1 << 20),
            AddressPerMinute = Number(env, AddressRateVariable, d.AddressPerMinute, 0, int.MaxValue),
            AccountPerMinute = Number(env, AccountRateVariable, d.AccountPerMinute, 0, int.MaxValue),
            RegisterPerHour = Number(env, RegisterRateVariable, d.RegisterPerHour, 0, int.MaxValue),
            RedisTimeoutMs = Number(env, RedisTimeoutVariable, d.RedisTimeoutMs, 50, 60_000),
            KeyPrefix = Text(env, KeyPrefixVariable) ?? d.KeyPrefix,
            TrustedProxies = (Text(env, ProxiesVariable) ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
                .Select(p => IPAddress.TryParse(p, out var ip) ? ip : throw new ArgumentException($"{ProxiesVariable}: \"{p}\" is not an IP address"))
                .ToArray(),
        };
    }

    private static string? Text(Func<string, string?> env, string name) => env(name) is { Length: > 0 } v ? v.Trim() : null;

    private static int Number(Func<string, string?> env, string name, int fallback, int min, int max)
    {
        if (Text(env, name) is not { } v)
        {
            return fallback;
        }
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new ArgumentException($"{name} must be a whole number from {min} to {max}");
        }
        return n;
    }
}
