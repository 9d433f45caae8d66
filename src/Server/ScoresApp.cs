using System.Net;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using StackExchange.Redis;

namespace Vexaldin.Server;

/// <summary>
/// The scores service: a stateless web app over Redis. Any number of them can run behind a load balancer; each
/// holds only its connection and its in-memory rate limits.
/// </summary>
public static class ScoresApp
{
    /// <summary>Builds the app for <paramref name="options"/>; the caller starts it (and may add more listen addresses).</summary>
    /// <param name="log">Another place for the log's lines besides the console (the tests read them).</param>
    public static WebApplication Build(ServerOptions options, IConnectionMultiplexer? redis = null, ILoggerProvider? log = null)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.WebHost.UseUrls(options.Listen);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 << 10;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // the framework's own request lines would carry paths and headers; only warnings and our lines are kept
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        if (log is not null)
        {
            builder.Logging.AddProvider(log);
        }

        var mux = redis ?? Connect(options);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(mux);
        builder.Services.AddSingleton(new ScoreStore(mux, options.KeyPrefix));
        builder.Services.AddSingleton(new AccountLimiter(options.AccountPerMinute));
        builder.Services.Configure<ForwardedHeadersOptions>(f =>
        {
            f.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            foreach (var p in options.TrustedProxies)
            {
                f.KnownProxies.Add(p);
            }
        });
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = (c, _) =>
            {
                c.HttpContext.Response.Headers.RetryAfter = "60";
                return ValueTask.CompletedTask;
            };
            r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(c => PerMinute(AddressOf(c), options.AddressPerMinute));
            r.AddPolicy(Endpoints.RegisterPolicy, c => Limit(AddressOf(c), options.RegisterPerHour, TimeSpan.FromHours(1)));
        });

        var app = builder.Build();
        app.UseForwardedHeaders();
        app.UseMiddleware<StoreFailures>();
        app.UseRateLimiter();
        Endpoints.Map(app);
        app.Lifetime.ApplicationStarted.Register(() => app.Logger.LogInformation("scores service on {Urls}, Redis at {Endpoints}",
            string.Join(' ', app.Urls), string.Join(' ', mux.GetEndPoints().Select(e => e.ToString()))));
        if (redis is null)
        {
            app.Lifetime.ApplicationStopped.Register(mux.Dispose);
        }
        return app;
    }

    /// <summary>
    /// Connects without waiting for Redis: while it is away, commands fail at once (and the request answers 503)
    /// and the connection comes back by itself.
    /// </summary>
    public static ConnectionMultiplexer Connect(ServerOptions options)
    {
        var c = ConfigurationOptions.Parse(options.Redis);
        c.AbortOnConnectFail = false;
        c.BacklogPolicy = BacklogPolicy.FailFast;
        c.ConnectTimeout = options.RedisTimeoutMs;
        c.SyncTimeout = options.RedisTimeoutMs;
        c.AsyncTimeout = options.RedisTimeoutMs;
        c.ReconnectRetryPolicy = new LinearRetry(250);
        c.ClientName = "vexaldin-scores";
        return ConnectionMultiplexer.Connect(c);
    }

    internal static string AddressOf(HttpContext c) => c.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static RateLimitPartition<string> PerMinute(string key, int perMinute) => Limit(key, perMinute, TimeSpan.FromMinutes(1));

    private static RateLimitPartition<string> Limit(string key, int permits, TimeSpan window)
        => permits <= 0
            ? RateLimitPartition.GetNoLimiter(key)
            : RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = permits,
                TokensPerPeriod = Math.Max(1, permits / 6),
                ReplenishmentPeriod = window / 6,
                QueueLimit = 0,
                AutoReplenishment = true,
            });
}

/// <summary>Score posts per account, checked once the token is: a stranger cannot use up another's allowance.</summary>
public sealed class AccountLimiter(int perMinute)
{
    private readonly PartitionedRateLimiter<string> limiter = PartitionedRateLimiter.Create<string, string>(id => perMinute <= 0
        ? RateLimitPartition.GetNoLimiter(id)
        : RateLimitPartition.GetTokenBucketLimiter(id, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = perMinute,
            TokensPerPeriod = Math.Max(1, perMinute / 6),
            ReplenishmentPeriod = TimeSpan.FromSeconds(10),
            QueueLimit = 0,
            AutoReplenishment = true,
        }));

    public bool TryTake(string id)
    {
        using var lease = limiter.AttemptAcquire(id);
        return lease.IsAcquired;
    }
}

/// <summary>Redis away or too slow: 503 with a short reason and Retry-After, never a stack trace.</summary>
internal sealed class StoreFailures(RequestDelegate next, ILogger<StoreFailures> log)
{
    private static long lastLogged;

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (e is RedisConnectionException or RedisTimeoutException or RedisServerException && !context.Response.HasStarted)
        {
            // one line a few seconds at most while Redis is away; the message names the endpoint, never a password
            var now = Environment.TickCount64;
            if (now - Interlocked.Read(ref lastLogged) > 5000)
            {
                Interlocked.Exchange(ref lastLogged, now);
                log.LogWarning("the store cannot be reached: {Kind}", e.GetType().Name);
            }
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "5";
            await context.Response.WriteAsJsonAsync(new ErrorReply("store-unavailable", "the score store cannot be reached; try again later"), ReplyJson.Default.ErrorReply);
        }
    }
}
