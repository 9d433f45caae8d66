using System.Diagnostics;
using System.Text;

namespace Vexaldin.Desktop.Tests;

/// <summary>Runs the real executable (built next to the tests), under Xvfb when a window is wanted.</summary>
internal static class Launcher
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why a window cannot be opened here, or null when it can.</summary>
    public static string? NoWindowReason
        => XvfbRun is null && !HasDisplay ? "neither Xvfb (xvfb-run) nor a display is available, so the window cannot be started" : null;

    /// <summary>Starts the executable headless without waiting for it, its output thrown away (the crash test kills it).</summary>
    public static Process StartHeadless(params string[] args)
    {
        var psi = new ProcessStartInfo(Dotnet);
        psi.ArgumentList.Add(Executable);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string Executable => Path.Combine(AppContext.BaseDirectory, "vexaldin.dll");

    private static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static Result Run(bool window, TimeSpan timeout, params string[] args)
    {
        var exe = Executable;
        var dotnet = Dotnet;
        ProcessStartInfo psi;
        // a private Xvfb even when a display exists, so the test never pops up on a desktop
        if (window && XvfbRun is { } xvfb)
        {
            psi = new ProcessStartInfo(xvfb);
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", dotnet, exe })
            {
                psi.ArgumentList.Add(a);
            }
        }
        else
        {
            psi = new ProcessStartInfo(dotnet);
            psi.ArgumentList.Add(exe);
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"vexaldin did not finish in {timeout.TotalSeconds} s; its log:\n{errors}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.ToString(), errors.ToString());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var path = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }
}

/// <summary>A test that needs a window: skipped, with the reason, where neither Xvfb nor a display exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Launcher.NoWindowReason is { } reason)
        {
            Skip = reason;
        }
    }
}
