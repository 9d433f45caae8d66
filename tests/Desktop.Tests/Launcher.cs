using System.Diagnostics;
using System.Text;

namespace Vexaldin.Desktop.Tests;

/// <summary>Runs the real executable (built next to the tests), on a private Xvfb when a window is wanted.</summary>
internal static class Launcher
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Why a window cannot be opened here, or null when it can.</summary>
    public static string? NoWindowReason
        => VirtualDisplay.ServerPath is null && !HasDisplay ? "neither Xvfb nor a display is available, so the window cannot be started" : null;

    /// <summary>Starts the executable headless without waiting for it, its output thrown away (the crash test kills it).</summary>
    public static Process StartHeadless(params string[] args) => StartDrained(GameStart(args));

    /// <summary>Starts a window run on <paramref name="display"/> without waiting for it; its output is thrown away.</summary>
    public static Process StartWindow(VirtualDisplay display, params string[] args)
    {
        var psi = GameStart(args);
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["XAUTHORITY"] = display.AuthorityFile;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment.Remove("RESOURCE_NAME");
        var cache = OwnCache(psi);
        var p = StartDrained(psi);
        if (cache is not null)
        {
            p.EnableRaisingEvents = true;
            p.Exited += (_, _) => Delete(cache);
        }
        return p;
    }

    /// <summary>
    /// Gives a window run a cache folder of its own (where the game keeps its glyph atlas), unless the test chose
    /// one: runs never share an atlas, nor leave one in the user's. Mesa's shader cache, kept under the same
    /// variable, is linked in from where it was, so the run does not compile its shaders anew. The caller deletes it.
    /// </summary>
    private static DirectoryInfo? OwnCache(ProcessStartInfo psi)
    {
        if (psi.Environment.TryGetValue("XDG_CACHE_HOME", out var chosen) && chosen != Environment.GetEnvironmentVariable("XDG_CACHE_HOME"))
        {
            return null;
        }
        var cache = Directory.CreateTempSubdirectory("vexaldin-cache-");
        UseCache(psi, cache.FullName);
        return cache;
    }

    /// <summary>Makes <paramref name="folder"/> the run's cache folder, with Mesa's shader cache linked in (the test deletes it).</summary>
    internal static void UseCache(ProcessStartInfo psi, string folder) => psi.Environment["XDG_CACHE_HOME"] = CacheFolder(folder);

    /// <summary>Makes <paramref name="folder"/> a cache folder for runs that share it, with Mesa's shader cache linked in.</summary>
    internal static string CacheFolder(string folder)
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        var shared = Environment.GetEnvironmentVariable("XDG_CACHE_HOME") is { Length: > 0 } xdg ? xdg : home is { Length: > 0 } ? Path.Combine(home, ".cache") : null;
        var shaders = shared is null ? null : Path.Combine(shared, "mesa_shader_cache");
        Directory.CreateDirectory(folder);
        if (shaders is not null && Directory.Exists(shaders))
        {
            Directory.CreateSymbolicLink(Path.Combine(folder, "mesa_shader_cache"), shaders);
        }
        return folder;
    }

    // (the link to Mesa's cache goes, not what it points to)
    private static void Delete(DirectoryInfo folder)
    {
        try
        {
            folder.Delete(recursive: true);
        }
        catch (IOException)
        {
            // a file still being written by a process killed on its way out: the temp folder's own cleaning takes it
        }
    }

    private static ProcessStartInfo GameStart(string[] args)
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
        return psi;
    }

    /// <summary>Starts the process with its output read and thrown away, so a full pipe never blocks it.</summary>
    private static Process StartDrained(ProcessStartInfo psi)
    {
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs an X client (xprop, xwininfo) on <paramref name="display"/> and returns what it printed.</summary>
    public static string XClient(VirtualDisplay display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["XAUTHORITY"] = display.AuthorityFile;
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output + errors.Result;
    }

    internal static string Executable => Path.Combine(AppContext.BaseDirectory, "vexaldin.dll");

    internal static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>
    /// Runs vexaldin with <paramref name="args"/>. A window run gets an Xvfb of its own even when a display exists,
    /// so the test never pops up on a desktop and never shares a server.
    /// </summary>
    public static Result Run(bool window, TimeSpan timeout, params string[] args) => Start(window, null, timeout, args);

    /// <summary>Runs vexaldin in <paramref name="folder"/> (where its script writes what it writes) with these variables added to its environment.</summary>
    public static Result RunIn(string folder, IReadOnlyDictionary<string, string> environment, bool window, TimeSpan timeout, params string[] args)
        => Start(window, null, timeout, args, environment, folder);

    /// <summary>Runs vexaldin for a window on the given DISPLAY (which may be empty or name no server).</summary>
    public static Result RunOnDisplay(string display, TimeSpan timeout, params string[] args) => Start(true, display, timeout, args);

    private static Result Start(bool window, string? display, TimeSpan timeout, string[] args, IReadOnlyDictionary<string, string>? environment = null, string? folder = null)
    {
        var psi = new ProcessStartInfo(Dotnet) { WorkingDirectory = folder ?? "" };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[name] = value;
        }
        psi.ArgumentList.Add(Executable);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var server = window && display is null && VirtualDisplay.ServerPath is not null ? VirtualDisplay.Start(TimeSpan.FromSeconds(30)) : null;
        if ((display ?? server?.Name) is { } d)
        {
            psi.Environment["DISPLAY"] = d;
            // the private server's own cookie; a display given by the test is one that should not be reached
            if (server is not null)
            {
                psi.Environment["XAUTHORITY"] = server.AuthorityFile;
            }
            else
            {
                psi.Environment.Remove("XAUTHORITY");
            }
        }
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var cache = window ? OwnCache(psi) : null;
        try
        {
            return Wait(psi, timeout);
        }
        finally
        {
            if (cache is not null)
            {
                Delete(cache);
            }
        }
    }

    private static Result Wait(ProcessStartInfo psi, TimeSpan timeout)
    {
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

    public static string? FindOnPath(string name)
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
