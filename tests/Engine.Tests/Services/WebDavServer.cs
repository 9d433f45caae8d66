/*
 * Runs rclone as a child process so that tests can talk to a live WebDAV server. Start picks a
 * port, launches the process and waits until it accepts a connection, with up to three attempts;
 * Dispose ends the process and then removes the folder. MissingReason tells beforehand whether
 * rclone is there: WebDavFact skips by it, and Start throws with it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Vexaldin.Engine.Tests.Services;

/// <summary>
/// A real WebDAV server for one test: Debian's <c>rclone serve webdav</c> over a fresh folder, on a free port of
/// 127.0.0.1, with a user and password (handed over in its environment, not its command line); stopped and its
/// folder removed on dispose.
/// </summary>
public sealed class WebDavServer : IDisposable
{
    public const string User = "vexaldin-test";
    public const string Password = "s3cret-word";

    private readonly Process process;

    private WebDavServer(Process process, string folder, int port)
    {
        this.process = process;
        Folder = folder;
        Url = $"http://127.0.0.1:{port}/";
    }

    /// <summary>The folder the server serves.</summary>
    public string Folder { get; }

    public string Url { get; }

    public static string? RclonePath => FindOnPath("rclone");

    /// <summary>Why WebDAV tests cannot run here, or null.</summary>
    public static string? MissingReason => RclonePath is null ? "rclone is not installed (the README's Debian list has it)" : null;

    public static WebDavServer Start()
    {
        var folder = Path.Combine(Path.GetTempPath(), "vexaldin-dav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        for (var attempt = 0; ; attempt++)
        {
            // The port is free only at the moment of asking, and another program can take it
            // before rclone does, so each attempt asks for a new one.
            var port = FreePort();
            var psi = new ProcessStartInfo(RclonePath ?? throw new InvalidOperationException(MissingReason))
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // An empty configuration keeps the user's own rclone settings out, and a directory
            // cache of 0s lets the server see files that a test writes straight to the disk.
            foreach (var a in new[] { "serve", "webdav", folder, "--addr", $"127.0.0.1:{port}", "--config", "/dev/null", "--dir-cache-time", "0s" })
            {
                psi.ArgumentList.Add(a);
            }
            psi.Environment["RCLONE_USER"] = User;
            psi.Environment["RCLONE_PASS"] = Password;
            var p = Process.Start(psi)!;
            // Both pipes have to be drained, or rclone would block once its output filled them.
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            if (WaitForPort(port, p, TimeSpan.FromSeconds(20)))
            {
                return new WebDavServer(p, folder, port);
            }
            Stop(p);
            if (attempt >= 2)
            {
                throw new InvalidOperationException("rclone serve webdav did not start");
            }
        }
    }

    public void Dispose()
    {
        Stop(process);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener is closed on return so that rclone can bind
        // the number.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static bool WaitForPort(int port, Process p, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        // Gives up early when the process has exited, so a failed start does not cost the full
        // timeout.
        while (DateTime.UtcNow < until && !p.HasExited)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        return false;
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                // The wait, at most five seconds, gives the process time to let go of its files
                // before Dispose deletes them.
                p.Kill(entireProcessTree: true);
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    /// <summary>
    /// Takes the first match in PATH order and looks for the exact name, so no extension is tried.
    /// </summary>
    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>A test that needs the WebDAV server: skipped, with the reason, where rclone is missing.</summary>
public sealed class WebDavFactAttribute : FactAttribute
{
    public WebDavFactAttribute()
    {
        if (WebDavServer.MissingReason is { } reason)
        {
            Skip = reason;
        }
    }
}
