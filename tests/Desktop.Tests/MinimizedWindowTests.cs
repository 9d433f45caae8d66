using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// The window minimized under a real window manager (openbox on a private Xvfb, minimized and restored with
/// xdotool): the battle plays on unseen, nothing is drawn, and drawing takes up again when it is restored.
/// </summary>
[Collection(Serial.Name)]
public sealed class MinimizedWindowTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-minimized-");
    private readonly ITestOutputHelper output;

    public MinimizedWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => dir.Delete(recursive: true);

    [MinimizingFact]
    public void AMinimizedWindowPlaysOnDrawsNothingAndDrawsAgainWhenRestored()
    {
        using var display = VirtualDisplay.Start(TimeSpan.FromSeconds(30));
        using var manager = Start("openbox", display);
        var data = Path.Combine(dir.FullName, "data");
        var script = Path.Combine(dir.FullName, "taps.script");
        // English, the tutorial's end, then taps
        File.WriteAllText(script, "frame 10 click 640 405\nframe 21 click 640 400\nevery 4 click 900 400\n");
        var shot = Path.Combine(dir.FullName, "last.png");
        using var game = StartWithCache("dotnet", display, Path.Combine(dir.FullName, "cache"), Path.Combine(AppContext.BaseDirectory, "vexaldin.dll"),
            "--data-dir", data, "--seconds", "25", "--seed", "1", "--script", script, "--screenshot", shot);
        var log = Path.Combine(data, "vexaldin.log");
        Assert.True(WaitFor(() => File.Exists(log) && Read(log).Contains("first frame done", StringComparison.Ordinal), TimeSpan.FromSeconds(60), game), "no first frame");
        Thread.Sleep(2000);
        var window = Xdotool(display, "search", "--sync", "--name", "Vexaldin").Split('\n')[0].Trim();

        Xdotool(display, "windowminimize", window);
        Thread.Sleep(500);
        var cpuBefore = ProcessCpuSeconds(game);
        var wall = Stopwatch.StartNew();
        Thread.Sleep(6000);
        var share = (ProcessCpuSeconds(game) - cpuBefore) / wall.Elapsed.TotalSeconds;
        Xdotool(display, "windowactivate", window);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the run did not end");
        Assert.Equal(0, game.ExitCode);
        var text = Read(log);
        var unseen = Regex.Match(text, @"minimized: (\d+) frames unseen over ([\d.]+) s, ([\d.]+) s of game played, nothing drawn; the process used ([\d.]+) %");
        Assert.True(unseen.Success, text);
        output.WriteLine($"{unseen.Value}; measured from outside over 6 s minimized: {share * 100:0.0} % of a core");
        // the battle went on at its own pace, a few frames a second, while nobody saw it
        Assert.InRange(double.Parse(unseen.Groups[3].Value, CultureInfo.InvariantCulture), 4.0, 60.0);
        Assert.True(int.Parse(unseen.Groups[1].Value, CultureInfo.InvariantCulture) >= 20, unseen.Value);
        // no drawn frame waited for the window to come back
        var frames = Regex.Match(text, @"window frames \(\d+ after warm-up\).*?wall p50 [\d.]+ ms p95 [\d.]+ ms max ([\d.]+) ms");
        Assert.True(frames.Success, text);
        Assert.True(double.Parse(frames.Groups[1].Value, CultureInfo.InvariantCulture) < 3000, frames.Value);
        // drawn again after the restore: the last frame is the battle, not a blank or a stale buffer
        Assert.True(new FileInfo(shot).Length > 20_000, $"the last frame is {new FileInfo(shot).Length} bytes");
    }

    private static string Read(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(fs).ReadToEnd();
    }

    private static bool WaitFor(Func<bool> done, TimeSpan limit, Process game)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < limit && !game.HasExited)
        {
            if (done())
            {
                return true;
            }
            Thread.Sleep(100);
        }
        return done();
    }

    /// <summary>utime + stime of the process from /proc, in seconds.</summary>
    private static double ProcessCpuSeconds(Process p)
    {
        var stat = File.ReadAllText($"/proc/{p.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // fields 14 and 15 of the whole line; counted here from field 3
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static string Xdotool(VirtualDisplay display, params string[] args)
    {
        using var p = Start("xdotool", display, args);
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), "xdotool hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
        return text;
    }

    /// <summary>A process on the private display; disposing it ends it if it still runs.</summary>
    private static OwnedProcess Start(string program, VirtualDisplay display, params string[] args) => StartWithCache(program, display, null, args);

    /// <summary>The same, with a cache folder of its own in <paramref name="cache"/> (for the game).</summary>
    private static OwnedProcess StartWithCache(string program, VirtualDisplay display, string? cache, params string[] args)
    {
        var psi = new ProcessStartInfo(program == "dotnet" ? Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display.Name;
        psi.Environment["XAUTHORITY"] = display.AuthorityFile;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (cache is not null)
        {
            Launcher.UseCache(psi, cache);
        }
        return new OwnedProcess(Process.Start(psi)!, drain: program != "xdotool");
    }
}

/// <summary>A started process that is ended when disposed, if it still runs.</summary>
internal sealed class OwnedProcess : IDisposable
{
    private readonly Process process;

    public OwnedProcess(Process process, bool drain)
    {
        this.process = process;
        if (drain)
        {
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
    }

    public int Id => process.Id;

    public bool HasExited => process.HasExited;

    public int ExitCode => process.ExitCode;

    public StreamReader StandardOutput => process.StandardOutput;

    public StreamReader StandardError => process.StandardError;

    public bool WaitForExit(TimeSpan limit) => process.WaitForExit(limit);

    public static implicit operator Process(OwnedProcess owned) => owned.process;

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        process.Dispose();
    }
}

/// <summary>A test that minimizes the window: it needs Xvfb, openbox and xdotool, and is skipped with the reason without them.</summary>
public sealed class MinimizingFactAttribute : FactAttribute
{
    public MinimizingFactAttribute()
    {
        var missing = new[] { "Xvfb", "openbox", "xdotool" }.Where(p => Launcher.FindOnPath(p) is null).ToList();
        if (missing.Count > 0)
        {
            Skip = $"{string.Join(" and ", missing)} not installed, so no window can be minimized";
        }
    }
}
