/*
 * Measures the scores service's throughput, latency and memory use over HTTP and prints the
 * figures beside their goals. The run starts a private Redis, takes the redis-benchmark figures,
 * empties the server and only then launches the service as a child process. Accounts are seeded
 * straight into Redis through the keys of ScoreStore, between two memory readings, and the
 * accounts that carry the load are registered over HTTP afterwards. Each load phase goes through
 * Drive, which returns sorted latencies for P to pick percentiles from. The service is stopped
 * before the table is printed.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text.Json;
using StackExchange.Redis;
using Vexaldin.Server;

// The scores service (its own process, as deployed) under load on loopback, beside redis-benchmark's own ZADD figure on the same Redis, in the
// same run. Every loop is bounded in count and time; nothing leaves 127.0.0.1.
//   dotnet run --project bench/ScoresBench -c Release [-- --clients 1000 --posts 60000 --rate 20000 --accounts 1000000 --reads 5000 --read-rate 1000]
var clients = Arg("--clients", 1000);
var posts = Arg("--posts", 60_000);
var seeded = Arg("--accounts", 1_000_000);
var reads = Arg("--reads", 5_000);
var rate = Arg("--rate", 20_000);
var readRate = Arg("--read-rate", 1_000);
// Applies to each Drive call separately, so the five calls together can take up to 15 minutes.
var cap = TimeSpan.FromMinutes(3);
// Below the minimum the pool adds threads without its usual delay, so the start of a thousand
// client loops does not show up as latency.
ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 4), 64);

Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the start (shared with other builds)");
using var redis = RedisProcess.Start();
// Both runs finish before the service starts, so the two never compete for the same Redis. The
// better of the two rates becomes the divisor for the service's own rate.
var (zaddRps1000, zaddP99) = RedisBenchmark(redis.Port, 1000);
var (zaddRps50, _) = RedisBenchmark(redis.Port, 50);
var zaddBest = Math.Max(zaddRps1000, zaddRps50);

// The client library refuses the flush below unless allowAdmin is set.
using var mux = await ConnectionMultiplexer.ConnectAsync($"127.0.0.1:{redis.Port},allowAdmin=true");
var admin = mux.GetServer(mux.GetEndPoints()[0]);
// Clears what redis-benchmark wrote, so that the memory reading before seeding does not include
// it.
await admin.FlushAllDatabasesAsync();

// the service as it runs deployed: its own process, configured by its environment
var options = new ServerOptions { KeyPrefix = "bench" };
var servicePort = RedisProcess.FreePort();
// The extra argument is the single word after --service-env, in the form NAME=VALUE; without the
// switch it is null and nothing is added.
using var service = StartService(redis.Port, servicePort, options.KeyPrefix, args.SkipWhile(a => a != "--service-env").Skip(1).Take(1).FirstOrDefault());
var address = new Uri($"http://127.0.0.1:{servicePort}/");
// One connection allowed per client: with a lower limit, requests would queue inside this process
// and that wait would be counted as the service's latency.
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan, UseCookies = false }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

// a million accounts on the damage board, written in the service's own layout; Redis's memory before and after
await WaitForHealth(http);
// Must use the same prefix that the service was given, or the seeded accounts would land under
// keys the service does not read.
var store = new ScoreStore(mux, options.KeyPrefix);
var before = UsedMemory(admin);
var seedWatch = Stopwatch.StartNew();
var db = mux.GetDatabase();
// The fixed seed gives the same sequence of scores on every run.
var rng = new Random(1);
const int chunk = 20_000;
// Seeds in chunks to bound the commands in flight: three writes per account, so at most 60,000 are
// pending before the wait. A million accounts take 50 chunks.
for (var start = 0; start < seeded; start += chunk)
{
    var batch = new List<Task>(chunk * 2);
    for (var i = start; i < Math.Min(seeded, start + chunk); i++)
    {
        var id = Tokens.NewId();
        var score = (double)rng.NextInt64(0, 1_000_000_000);
        batch.Add(db.HashSetAsync(store.AccountKey(id), [new HashEntry("th", RandomNumberGenerator.GetBytes(32)), new HashEntry("n", $"Player-{id[..6]}"),
            new HashEntry("c", 1_767_225_600_000L)]));
        batch.Add(db.SortedSetAddAsync(store.BoardKey("total-damage"), id, score));
        batch.Add(db.HashSetAsync(store.LinesKey("total-damage"), id, ScoreStore.Line(DateTime.UtcNow, $"Player-{id[..6]}")));
    }
    await Task.WhenAll(batch);
}
// Read before the load accounts are registered, so the difference covers the seeded accounts
// alone.
var after = UsedMemory(admin);
Console.WriteLine($"seeded {seeded:N0} accounts in {seedWatch.Elapsed.TotalSeconds:0.0} s");

// the load: registered accounts, each posting ever-higher scores
var accounts = new string[clients];
// At most 64 registrations run at once, and each fills only its own slot of the array, so no lock
// is needed. A refused registration throws and ends the run, because every later request needs a
// token.
await Parallel.ForAsync(0, clients, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, c) =>
{
    using var r = await http.PostAsJsonAsync("v1/accounts", new { name = $"load{i}" }, c);
    r.EnsureSuccessStatusCode();
    accounts[i] = (await r.Content.ReadFromJsonAsync<JsonElement>(c)).GetProperty("token").GetString()!;
});
// Running totals, one per client, kept across warm-up, flat and paced runs so that a client's
// score goes on rising from phase to phase.
var scores = new long[clients];
HttpRequestMessage PostOf(int client)
{
    // Client 0 steps by 1 and posts 1000, 2000, 3000; client 8 steps by 1 + 8 % 7 = 2 and posts
    // 2000, 4000, 6000.
    var score = Interlocked.Add(ref scores[client], 1 + client % 7) * 1000;
    var m = new HttpRequestMessage(HttpMethod.Post, "v1/boards/total-damage/scores") { Content = new StringContent($"{{\"score\":{score}}}", null, "application/json") };
    m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accounts[client]);
    return m;
}
HttpRequestMessage Get(string path, int client)
{
    var m = new HttpRequestMessage(HttpMethod.Get, path);
    // The read phases use 32 clients whatever --clients says, so the index wraps when there are
    // fewer accounts: with 10 accounts, client 31 reads as account 1.
    m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accounts[client % accounts.Length]);
    return m;
}
// A fifth of the posts, at most 10,000: the default 60,000 would give 12,000 and is cut to 10,000.
// The result is dropped.
await Drive(http, clients, Math.Min(posts / 5, 10_000), 0, PostOf, cap); // warm-up
// every client at once, back to back: the most the service takes (latency then is the queue: clients / rate)
var flat = await Drive(http, clients, posts, 0, PostOf, cap);
// the same clients at a set pace (players do not post back to back): latency from each request's planned time
var paced = await Drive(http, clients, posts, rate, PostOf, cap);

// At the default 1,000 reads a second, each of the 32 clients sends one request every 32 ms.
var top = await Drive(http, 32, reads, readRate, c => Get("v1/boards/total-damage/top?n=100", c), cap);
var around = await Drive(http, 32, reads, readRate, c => Get("v1/boards/total-damage/around-me?n=5", c), cap);
var boardSize = await db.SortedSetLengthAsync(store.BoardKey("total-damage"));
// Disposing a Process does not end it, so the service is killed explicitly, while its Redis is
// still running.
service.Kill();
service.WaitForExit(10_000);

var perAccount = (after - before) / (double)seeded;
Console.WriteLine();
Console.WriteLine("                                                   figure                    goal");
Console.WriteLine($"redis-benchmark -t zadd, 1000 clients              {zaddRps1000,10:N0} /s  (p99 {zaddP99:0.00} ms)");
Console.WriteLine($"redis-benchmark -t zadd, 50 clients                {zaddRps50,10:N0} /s");
Console.WriteLine($"posts, {clients} clients back to back               {flat.Rps,10:N0} /s                >= 20,000 /s   {Mark(flat.Rps >= 20_000)}");
Console.WriteLine($"  / redis-benchmark's best ZADD rate               {flat.Rps / zaddBest,10:0.00} x                 >= 0.30 x      {Mark(flat.Rps / zaddBest >= 0.3)}");
Console.WriteLine($"  latency p50 / p99 (the queue of {clients})          {P(flat.Lat, 0.5):0.0} / {P(flat.Lat, 0.99):0.0} ms   ({flat.Errors} errors)");
Console.WriteLine($"posts, {clients} clients paced to {rate:N0} /s         {paced.Rps,10:N0} /s");
Console.WriteLine($"  latency from planned time p50 / p99 / max        {P(paced.Lat, 0.5):0.00} / {P(paced.Lat, 0.99):0.00} / {P(paced.Lat, 1):0.00} ms   p99 <= 10 ms   {Mark(P(paced.Lat, 0.99) <= 10)}  ({paced.Errors} errors)");
Console.WriteLine($"  latency from sending p50 / p99                   {P(paced.Sent, 0.5):0.00} / {P(paced.Sent, 0.99):0.00} ms");
Console.WriteLine($"top-100 of {boardSize:N0}, 32 clients at {readRate:N0} /s p50 / p99   {P(top.Lat, 0.5):0.00} / {P(top.Lat, 0.99):0.00} ms (from sending {P(top.Sent, 0.99):0.00})   p99 <= 5 ms    {Mark(P(top.Lat, 0.99) <= 5)}  ({top.Errors} errors)");
Console.WriteLine($"around-me (5 each side), same pace, p50 / p99       {P(around.Lat, 0.5):0.00} / {P(around.Lat, 0.99):0.00} ms (from sending {P(around.Sent, 0.99):0.00})   p99 <= 5 ms    {Mark(P(around.Lat, 0.99) <= 5)}  ({around.Errors} errors)");
Console.WriteLine($"Redis memory per account (hash, board, line)       {perAccount,10:N0} bytes  ({(after - before) / 1048576.0:N0} MiB for {seeded:N0})");
Console.WriteLine($"machine load average at the end: {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
// A goal marked MISSED is only printed; it does not change the exit code.
return 0;

static Process StartService(int redisPort, int port, string prefix, string? extra)
{
    var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
    // The service's assembly is expected in the benchmark's own output folder.
    psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vexaldin-scores.dll"));
    psi.Environment[ServerOptions.RedisVariable] = $"127.0.0.1:{redisPort}";
    psi.Environment[ServerOptions.ListenVariable] = $"http://127.0.0.1:{port}";
    psi.Environment[ServerOptions.KeyPrefixVariable] = prefix;
    psi.Environment[ServerOptions.AddressRateVariable] = "0"; // one loopback address stands for every player here
    psi.Environment[ServerOptions.AccountRateVariable] = "0";
    psi.Environment[ServerOptions.RegisterRateVariable] = "0";
    // Splits at the first equals sign only, so A=b=c sets A to "b=c". Null or a word without an
    // equals sign does not match. It comes after the fixed variables and can therefore override
    // them.
    if (extra?.Split('=', 2) is [var name, var value])
    {
        psi.Environment[name] = value; // a runtime setting to try on the service alone
    }
    var p = Process.Start(psi)!;
    // Redirected output has to be read even when it is not wanted, or the pipe fills and the
    // service blocks on writing. Standard error is passed on with a prefix.
    p.OutputDataReceived += (_, _) => { };
    p.ErrorDataReceived += (_, e) => { if (e.Data is { } line) { Console.Error.WriteLine($"service: {line}"); } };
    p.BeginOutputReadLine();
    p.BeginErrorReadLine();
    return p;
}

static async Task WaitForHealth(HttpClient http)
{
    // Polls about every 100 ms for 30 seconds. A refused connection is swallowed until the
    // deadline and rethrown after it; a service that answers but not with success ends in the
    // TimeoutException.
    var until = DateTime.UtcNow.AddSeconds(30);
    while (true)
    {
        try
        {
            using var r = await http.GetAsync("v1/health");
            if (r.IsSuccessStatusCode)
            {
                return;
            }
        }
        catch (HttpRequestException) when (DateTime.UtcNow < until)
        {
        }
        if (DateTime.UtcNow > until)
        {
            throw new TimeoutException("the service did not start");
        }
        await Task.Delay(100);
    }
}

static string Mark(bool ok) => ok ? "ok" : "MISSED";

// Nearest-rank percentile; the array must be sorted in ascending order. With 5 values and q = 0.5,
// the ceiling of 2.5 is 3, so index 2, the middle one, is returned; q = 1 gives the largest. An
// empty array gives NaN, which fails every comparison and so is marked MISSED.
static double P(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1 < 0 ? 0 : (int)Math.Ceiling(q * sorted.Length) - 1)];

static long UsedMemory(IServer admin)
{
    var info = admin.Info("memory").SelectMany(g => g).First(p => p.Key == "used_memory");
    return long.Parse(info.Value, CultureInfo.InvariantCulture);
}

// `count` requests from `clients` clients, each one at a time; with a rate, each client keeps to its share of it
// and a request's latency counts from when it was due (a late start is latency too)
static async Task<(double Rps, double[] Lat, int Errors, double[] Sent)> Drive(HttpClient http, int clients, int count, double rate, Func<int, HttpRequestMessage> request, TimeSpan cap)
{
    var latencies = new double[count];
    var fromSend = new double[count];
    // Shared ticket counter: starting at -1 makes the first increment return 0, and each ticket is
    // also the slot that its request's times are stored in.
    var next = -1;
    var errors = 0;
    using var stop = new CancellationTokenSource(cap);
    var begin = Stopwatch.GetTimestamp();
    // With 1000 clients at 20,000 requests a second, each client sends every 0.05 s.
    var interval = rate > 0 ? clients / rate : 0; // seconds between one client's requests
    await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
    {
        // Spreads the first requests evenly over one interval: with 0.05 s and 1000 clients,
        // client 500 is first due after 25 ms.
        var due = begin + (long)(interval * Stopwatch.Frequency * c / clients);
        int i;
        while ((i = Interlocked.Increment(ref next)) < count && !stop.IsCancellationRequested)
        {
            var t = Stopwatch.GetTimestamp();
            var sent = t;
            if (rate > 0)
            {
                if (due > t)
                {
                    // The empty continuation absorbs the cancellation when the cap expires; the
                    // send that follows then sees the cancelled token and is counted as an error.
                    await Task.Delay(TimeSpan.FromSeconds((due - t) / (double)Stopwatch.Frequency), stop.Token).ContinueWith(_ => { });
                }
                sent = Stopwatch.GetTimestamp();
                t = Math.Min(due, sent); // a timer that woke early must not shorten the latency
                // Advances from the planned time, not from now, so a client that fell behind sends
                // without pause until it has caught up.
                due += (long)(interval * Stopwatch.Frequency);
            }
            try
            {
                // Built anew for each call, since HttpClient refuses to send the same message
                // twice.
                using var m = request(c);
                using var r = await http.SendAsync(m, stop.Token);
                await r.Content.ReadAsByteArrayAsync(stop.Token);
                if (!r.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref errors);
                }
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
            {
                Interlocked.Increment(ref errors);
            }
            // Failed requests are recorded too, so their times are part of the percentiles.
            latencies[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            fromSend[i] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
        }
    })));
    // Each client draws one ticket past the end before it stops: 60,000 requests from 1000 clients
    // leave the counter at 60,999, hence the clamp.
    var done = Math.Min(count, next);
    var elapsed = Stopwatch.GetElapsedTime(begin).TotalSeconds;
    var lat = latencies[..done];
    var sentLat = fromSend[..done];
    // The two copies are sorted independently, so equal positions no longer belong to the same
    // request.
    Array.Sort(lat);
    Array.Sort(sentLat);
    return (done / elapsed, lat, errors, sentLat);
}

// redis-benchmark's ZADD on the same server: requests a second and p99 (ms), from its CSV line
static (double Rps, double P99) RedisBenchmark(int port, int clientCount)
{
    var psi = new ProcessStartInfo("redis-benchmark") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { "-h", "127.0.0.1", "-p", port.ToString(CultureInfo.InvariantCulture), "-t", "zadd", "-n", "200000", "-c", clientCount.ToString(CultureInfo.InvariantCulture), "--csv" })
    {
        psi.ArgumentList.Add(a);
    }
    using var p = Process.Start(psi)!;
    // Read to the end before waiting: a child blocked on a full pipe would never exit.
    var output = p.StandardOutput.ReadToEnd();
    p.WaitForExit();
    // Skips the CSV header and anything else before the quoted ZADD row; First throws if there is
    // none.
    var line = output.Split('\n').First(l => l.StartsWith("\"ZADD", StringComparison.Ordinal));
    var cells = line.Split(',').Select(c => c.Trim('"')).ToArray();
    return (double.Parse(cells[1], CultureInfo.InvariantCulture), double.Parse(cells[6], CultureInfo.InvariantCulture));
}

int Arg(string name, int fallback)
{
    // A switch that is absent or has nothing after it gives the fallback; a value that is not an
    // integer throws.
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
}

/// <summary>A redis-server of the benchmark's own on a free loopback port, keeping nothing on disk.</summary>
internal sealed class RedisProcess : IDisposable
{
    private readonly Process process;
    private readonly string folder;

    private RedisProcess(Process process, int port, string folder)
    {
        this.process = process;
        Port = port;
        this.folder = folder;
    }

    public int Port { get; }

    /// <summary>
    /// Port 0 lets the system choose. The listener is closed on return, so the number should be
    /// bound straight away.
    /// </summary>
    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    public static RedisProcess Start()
    {
        var port = FreePort();
        var folder = Directory.CreateTempSubdirectory("vexaldin-bench-redis-").FullName;
        var psi = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder })
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        var until = DateTime.UtcNow.AddSeconds(20);
        // Returns only once the port accepts a connection. After 20 seconds, or if the server has
        // exited, the filter no longer matches and the SocketException reaches the caller.
        while (true)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException) when (DateTime.UtcNow < until && !p.HasExited)
            {
                Thread.Sleep(20);
            }
        }
        return new RedisProcess(p, port, folder);
    }

    public void Dispose()
    {
        // The server must be gone before its working folder is deleted, hence the wait after the
        // kill.
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(10_000);
        }
        process.Dispose();
        Directory.Delete(folder, true);
    }
}
