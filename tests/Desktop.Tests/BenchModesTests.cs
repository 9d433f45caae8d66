using System.Diagnostics;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// The benchmarks' own modes (the figures the README quotes come from them) still run after the game changes
/// under them: each is started as a process, as a developer starts it, with a short run where it takes one.
/// </summary>
public class BenchModesTests
{
    [Theory]
    [InlineData("frames/s", "--throw-travel")]
    [InlineData("a saving frame at p99 costs", "--save-frames", "3")]
    [InlineData("weapon grid open", "--panel-frames")]
    [InlineData("frame (wheel)", "--monster-panel")]
    [InlineData("click every frame, draw off", "--battle-frames")]
    [InlineData("frames of a busy wave", "--wave-garbage", "50")]
    public async Task ModeRunsToItsFigures(string figure, params string[] args)
    {
        var psi = new ProcessStartInfo(Launcher.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BenchExecutable);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{string.Join(' ', args)} did not end in two minutes");
        }
        var printed = await output;
        Assert.True(p.ExitCode == 0, $"{string.Join(' ', args)} exited with {p.ExitCode}:\n{printed}{await errors}");
        Assert.Contains(figure, printed);
    }

    /// <summary>The benchmarks as built beside these tests, in the same configuration.</summary>
    private static string BenchExecutable
    {
        get
        {
            // tests/Desktop.Tests/bin/<configuration>/<framework>/
            var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var configuration = framework.Parent!;
            var root = configuration.Parent!.Parent!.Parent!.Parent!.FullName;
            var path = Path.Combine(root, "bench", "Benchmarks", "bin", configuration.Name, framework.Name, "Vexaldin.Benchmarks.dll");
            Assert.True(File.Exists(path), $"the benchmarks are not built at {path}");
            return path;
        }
    }
}
