/*
 * Builds and starts the service in the test process and pairs it with an HttpClient aimed at the
 * port it was given.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace Vexaldin.Server.Tests;

/// <summary>The real service, in this process, on a free loopback port; stopped on dispose.</summary>
public sealed class ScoresHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private ScoresHost(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
        // Requests beyond 256 at once wait for a free connection, and that wait counts towards the
        // 30 s timeout.
        Client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public Uri Address { get; }

    public HttpClient Client { get; }

    /// <summary>Starts a service over <paramref name="redis"/>; rate limits are off unless <paramref name="options"/> sets them.</summary>
    public static async Task<ScoresHost> Start(RedisServer redis, string prefix, ServerOptions? options = null, Microsoft.Extensions.Logging.ILoggerProvider? log = null)
    {
        // The Redis address, listen address and key prefix are replaced even when the caller
        // passes options.
        var o = (options ?? new ServerOptions { AddressPerMinute = 0, AccountPerMinute = 0, RegisterPerHour = 0 }) with
        {
            Redis = redis.ConnectionString,
            Listen = "http://127.0.0.1:0",
            KeyPrefix = prefix,
        };
        var app = ScoresApp.Build(o, log: log);
        await app.StartAsync();
        // Listening on port 0 means the real port is known only after StartAsync, so the address
        // is read here.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ScoresHost(app, new Uri(address.Replace("[::]", "127.0.0.1") + "/"));
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its idle connections are closed before the service shuts down.
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
