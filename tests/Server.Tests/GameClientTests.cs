/*
 * Drives the game's ServiceLeaderboards against a running service, a closed port and a listener
 * that never replies. Make builds the service with a main-thread queue and a Screens object that
 * records what would be shown or logged. Results arrive only while the queue is run, so tests
 * start calls and then use Complete or Pump to play the part of the game's frames. A temporary
 * folder holds the account file, and building a second service over that same file stands for
 * restarting the game.
 */
using System.Net;
using System.Net.Sockets;
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Server.Tests;

/// <summary>The game's side: its leaderboards backend against the real service, an absent one and a silent one.</summary>
[Collection("redis")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class GameClientTests(RedisFixture redis) : IDisposable
{
    private static readonly string[] Boards = ["highest-stage", "total-damage", "total-monster-damage"];
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with an empty
    /// folder and no account file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("vexaldin-scores-client-").FullName;

    private string AccountFile => Path.Combine(folder, "scores-account.json");

    public void Dispose() => Directory.Delete(folder, true);

    [RedisFact]
    public async Task The_install_registers_once_keeps_its_token_for_its_owner_only_and_sees_its_place()
    {
        await using var host = await ScoresHost.Start(redis.Server, "client");
        var rival = await host.Client.Register("rival");
        await host.Client.Post("total-damage", rival.Token, 1000);

        var (service, queue, screens) = Make(host.Address.ToString(), "me");
        Assert.True(service.IsSignedIn); // without a cloud backend the boards need no sign-in
        Assert.False(File.Exists(AccountFile)); // and nothing is registered before the first use
        // Both reports start before the queue runs, while no account exists yet, so they must end
        // up sharing one registration.
        Assert.Equal(new[] { true, true }, await Complete(queue, d => service.ReportScore(50, "total-damage", d), d => service.ReportScore(7, "highest-stage", d)));
        // The comparison is exact: read and write for the owner, and no bit for group or others.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(AccountFile));
        var kept = File.ReadAllText(AccountFile);

        // the next start uses the same account
        var (again, queue2, screens2) = Make(host.Address.ToString(), "me");
        // 60 beats the 50 from the first start, so this account's best on the board becomes 60.
        Assert.Equal(new[] { true }, await Complete(queue2, d => again.ReportScore(60, "total-damage", d)));
        Assert.Equal(kept, File.ReadAllText(AccountFile));
        again.ShowLeaderboardUI();
        await Pump(queue2, () => screens2.Boards is not null);
        var damage = screens2.Boards!.Single(b => b.Id == "total-damage");
        // A second registration would have put a third entry on the board, so a total of two
        // confirms that the account was reused.
        Assert.Equal(2, damage.Total);
        Assert.Equal([("rival", 1000L, 1L, false), ("me", 60L, 2L, true)], damage.Entries.Select(e => (e.Account, e.Score, e.Rank, e.IsThisAccount)));
        Assert.Equal(2, damage.Best!.Rank);
        // Takes the real token out of the saved file, to check that neither start wrote it to the
        // log or the screen messages.
        var token = System.Text.Json.JsonDocument.Parse(kept).RootElement.GetProperty("token").GetString()!;
        Assert.DoesNotContain(token, string.Join("\n", screens.Lines.Concat(screens2.Lines)));
    }

    [RedisFact]
    public async Task An_account_file_others_can_read_is_refused_and_nothing_is_sent()
    {
        await using var host = await ScoresHost.Start(redis.Server, "client-mode");
        File.WriteAllText(AccountFile, "{}");
        // Owner read and write plus read for others is mode 604; that one extra bit is what has to
        // cause the refusal.
        File.SetUnixFileMode(AccountFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        var (service, queue, screens) = Make(host.Address.ToString(), "me");
        Assert.Equal(new[] { false }, await Complete(queue, d => service.ReportScore(5, "total-damage", d)));
        Assert.Contains(screens.Lines, l => l.Contains("chmod 600", StringComparison.Ordinal));
        // Read through the host's own client, so it shows what the service stored and not what the
        // game believes.
        Assert.Equal(0, (await host.Client.Top("total-damage")).GetProperty("total").GetInt64());
    }

    [RedisFact]
    public async Task A_token_the_service_forgot_is_replaced_by_a_new_account()
    {
        await using var host = await ScoresHost.Start(redis.Server, "client-forgot");
        var (service, queue, _) = Make(host.Address.ToString(), "me");
        await Complete(queue, d => service.ReportScore(5, "total-damage", d));
        var first = File.ReadAllText(AccountFile);
        using (var mux = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(redis.Server.ConnectionString + ",allowAdmin=true"))
        {
            var server = mux.GetServer(mux.GetEndPoints()[0]);
            // Deletes the account along with the boards, so the token still in the file no longer
            // matches anything on the service.
            await foreach (var key in server.KeysAsync(pattern: "client-forgot:*"))
            {
                await mux.GetDatabase().KeyDeleteAsync(key);
            }
        }
        // A new service over the same file loads the old token, is refused, registers again and
        // still completes the report with success.
        var (service2, queue2, _) = Make(host.Address.ToString(), "me");
        Assert.Equal(new[] { true }, await Complete(queue2, d => service2.ReportScore(6, "total-damage", d)));
        Assert.NotEqual(first, File.ReadAllText(AccountFile));
        // The old board entry was deleted too, so the new account's 6 is the only score left.
        Assert.Equal(6, Api.Entries(await host.Client.Top("total-damage")).Single().Score);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_absent_or_silent_service_shows_the_boards_as_unreachable_on_the_main_thread_within_the_deadline(bool silent)
    {
        // Port 0 lets the system pick a free port. In the absent case the listener is stopped
        // again, which leaves a port number where nothing is expected to listen.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Keeps a reference to each accepted socket, so that none is closed early and the client
        // sees silence instead of a dropped connection.
        var held = new List<Socket>();
        if (silent)
        {
            _ = Task.Run(async () =>
            {
                while (true)
                {
                    try
                    {
                        held.Add(await listener.AcceptSocketAsync()); // takes the request and never answers
                    }
                    catch (Exception e) when (e is SocketException or ObjectDisposedException)
                    {
                        return;
                    }
                }
            });
        }
        else
        {
            listener.Stop();
        }
        // The client made in Make gives up on a request after 1 s, and the 2 s here is the
        // deadline passed to the service.
        var (service, queue, screens) = Make($"http://127.0.0.1:{port}/", null, TimeSpan.FromSeconds(2));
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var posted = new List<bool>();
        foreach (var board in Boards)
        {
            service.ReportScore(5, board, posted.Add);
        }
        service.ShowLeaderboardUI();
        Assert.Null(screens.Boards); // never inside the call
        await Pump(queue, () => screens.Boards is not null);
        // the first call waits out its 1 s; the rest fail at once rather than a second each
        Assert.InRange(watch.Elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(2.5));
        Assert.Equal(new[] { false, false, false }, posted);
        // Unreachable boards are still listed, in the order they were configured, so the screen
        // has something to show.
        Assert.Equal(Boards, screens.Boards!.Select(b => b.Id));
        Assert.All(screens.Boards!, b => Assert.True(b.Unreachable));
        // Registration never succeeded, so no account file may be left behind for the next start
        // to trust.
        Assert.False(File.Exists(AccountFile));
        // Stopping the listener makes the pending accept throw, which ends the loop before the
        // held sockets are disposed.
        listener.Stop();
        held.ForEach(s => s.Dispose());
    }

    /// <summary>
    /// The three cases are plain http to another machine, a scheme other than http even on
    /// loopback, and https with a user name and password in the address.
    /// </summary>
    [Theory]
    [InlineData("http://scores.example.org/")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("https://user:pw@scores.example.org/")]
    public void An_address_that_is_not_https_off_this_computer_is_refused(string url)
        => Assert.Throws<ArgumentException>(() => new ScoresServiceClient(url));

    /// <summary>
    /// Log lines and unavailable messages both go to Screens.Lines, so one search covers them.
    /// Configure runs before the service is handed out, as the boards shown come from it.
    /// </summary>
    private (ServiceLeaderboards Service, MainThreadQueue Queue, Screens Screens) Make(string url, string? name, TimeSpan? deadline = null)
    {
        var queue = new MainThreadQueue();
        var screens = new Screens();
        var service = new ServiceLeaderboards(null, new ScoresServiceClient(url, TimeSpan.FromSeconds(1)), AccountFile, name, queue, deadline) { Screens = screens, Log = screens.Lines.Add };
        service.Configure(new GameServiceConfiguration(true, Boards));
        return (service, queue, screens);
    }

    /// <summary>Starts the calls and runs the queue, as frames would, until each has completed; their results in order.</summary>
    private static async Task<bool[]> Complete(MainThreadQueue queue, params Action<Action<bool>>[] calls)
    {
        // Null means not completed yet, which keeps a pending call apart from one that completed
        // with false.
        var results = new bool?[calls.Length];
        for (var i = 0; i < calls.Length; i++)
        {
            // A for loop has one variable shared by its lambdas; without this copy, late callbacks
            // would index with the final value, which is past the end of the array.
            var at = i;
            calls[i](ok => results[at] = ok);
        }
        await Pump(queue, () => results.All(r => r is not null));
        return results.Select(r => r!.Value).ToArray();
    }

    /// <summary>
    /// Runs the queue about every 10 ms until the condition holds. After 30 s it stops and fails
    /// the assertion, so a lost callback does not hang the test run.
    /// </summary>
    private static async Task Pump(MainThreadQueue queue, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            queue.RunPending(0);
            await Task.Delay(10);
        }
        Assert.True(done(), "the service never completed");
    }

    private sealed class Screens : IGameServiceScreens
    {
        public List<string> Lines { get; } = new();

        /// <summary>
        /// Stays null until the boards are shown, which is what the tests wait for.
        /// </summary>
        public IReadOnlyList<Leaderboard>? Boards { get; private set; }

        public void ShowLeaderboards(IReadOnlyList<Leaderboard> boards) => Boards = boards;

        public void ShowAchievements(IReadOnlyList<AchievementProgress> achievements)
        {
        }

        public void ShowUnavailable(string reason) => Lines.Add(reason);
    }
}
