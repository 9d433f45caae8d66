/*
 * Collects the service's log while accounts register, post, get refused and lose Redis, then
 * checks that no line holds the token's secret or a Bearer header. The expected lines are checked
 * first, so an empty log cannot pass.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Vexaldin.Server.Tests;

[Collection("redis")]
public sealed class LogTests
{
    [RedisFact]
    public async Task The_log_holds_no_token_or_secret_through_registering_posting_refusals_and_redis_away()
    {
        // The test stops Redis midway, so it launches its own server and leaves the collection's
        // shared one running.
        using var own = RedisServer.Launch();
        var lines = new LineCollector();
        var a = default(Account)!;
        await using (var host = await ScoresHost.Start(own, "log", log: lines))
        {
            a = await host.Client.Register("jo");
            await host.Client.Post("total-damage", a.Token, 5);
            await host.Client.Post("total-damage", a.Token[..^2] + "xx", 6);
            await host.Client.Send(HttpMethod.Get, "v1/boards/total-damage/around-me", a.Token);
            own.Stop();
            await host.Client.Post("total-damage", a.Token, 7);
            // Registering fails while Redis is away; the empty continuation swallows that
            // exception, as only the log matters here.
            await host.Client.Register("kim").ContinueWith(_ => { });
        }
        Assert.Contains(lines.Lines, l => l.Contains("scores service on http://127.0.0.1:", StringComparison.Ordinal));
        Assert.Contains(lines.Lines, l => l.Contains("the store cannot be reached", StringComparison.Ordinal));
        // Searching for the first 12 characters of the secret also catches a shortened token.
        var secret = a.Token[(a.Id.Length + 1)..];
        Assert.DoesNotContain(lines.Lines, l => l.Contains(secret[..12], StringComparison.Ordinal) || l.Contains("Bearer", StringComparison.Ordinal));
    }

    private sealed class LineCollector : ILoggerProvider, ILogger
    {
        /// <summary>
        /// Requests log from several threads at once, so the collection must accept concurrent
        /// writes.
        /// </summary>
        public ConcurrentQueue<string> Lines { get; } = new();

        public ILogger CreateLogger(string categoryName) => this;

        public void Dispose()
        {
        }

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// The exception text is added because a secret could leak through it as well as through
        /// the message.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            => Lines.Enqueue(formatter(state, exception) + (exception is null ? "" : " " + exception));
    }
}
