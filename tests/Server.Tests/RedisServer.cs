using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vexaldin.Server.Tests;

/// <summary>
/// A redis-server of the test's own on a free loopback port, keeping nothing on disk; stopped (and its folder
/// removed) on dispose. <see cref="Stop"/> and <see cref="Start"/> take it away and bring it back on the same port.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "vexaldin-redis-" + Guid.NewGuid().ToString("N"));
    private Process? process;

    private RedisServer(int port)
    {
        Port = port;
        Directory.CreateDirectory(folder);
    }

    public int Port { get; }

    public string ConnectionString => $"127.0.0.1:{Port}";

    /// <summary>The server program, or null when it is not installed.</summary>
    public static string? ServerPath { get; } = Find("redis-server");

    public static string? MissingReason => ServerPath is null ? "redis-server is not installed (Debian: apt-get install redis-server)" : null;

    public static RedisServer Launch()
    {
        var r = new RedisServer(FreePort());
        r.Start();
        return r;
    }

    public void Start()
    {
        var psi = new ProcessStartInfo(ServerPath ?? throw new InvalidOperationException(MissingReason))
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", Port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", folder, "--protected-mode", "yes" })
        {
            psi.ArgumentList.Add(a);
        }
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!Answers())
        {
            if (process.HasExited || DateTime.UtcNow > until)
            {
                throw new InvalidOperationException($"redis-server did not start on port {Port}");
            }
            Thread.Sleep(20);
        }
    }

    public void Stop()
    {
        if (process is { HasExited: false })
        {
            process.Kill();
            process.WaitForExit(10_000);
        }
        process?.Dispose();
        process = null;
    }

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>One PING over a fresh connection.</summary>
    private bool Answers()
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, Port);
            var s = c.GetStream();
            s.Write("PING\r\n"u8);
            var buffer = new byte[16];
            var n = s.Read(buffer);
            return Encoding.ASCII.GetString(buffer, 0, n).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static string? Find(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>A fact that is skipped, with the reason, where redis-server is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>A theory that is skipped, with the reason, where redis-server is not installed.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (RedisServer.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}
