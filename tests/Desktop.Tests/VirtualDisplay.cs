using System.Diagnostics;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// A private Xvfb for one window run. The server picks a free display number itself (<c>-displayfd</c>) and
/// reports it once it accepts connections, so runs beside other X servers, or beside each other, never race for
/// a number the way <c>xvfb-run -a</c> does.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process server;

    private VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":3".</summary>
    public string Name { get; }

    public static string? ServerPath => Launcher.FindOnPath("Xvfb");

    /// <summary>Starts the server and waits until it is ready; throws with the server's own words when it cannot start.</summary>
    public static VirtualDisplay Start(TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(ServerPath ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // the number is written to standard output when the server is ready; 24-bit like a desktop, the size of the window
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }
        var p = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout) || !int.TryParse(line.Result, out var number))
        {
            Stop(p);
            lock (errors)
            {
                throw new InvalidOperationException($"Xvfb did not start in {timeout.TotalSeconds} s:\n{errors}");
            }
        }
        return new VirtualDisplay(p, ":" + number);
    }

    public void Dispose() => Stop(server);

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // it had gone already
        }
        p.Dispose();
    }
}
