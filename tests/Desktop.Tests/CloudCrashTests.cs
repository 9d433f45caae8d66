using System.Diagnostics;
using Vexaldin.Engine.Services;
using Xunit.Abstractions;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// The real executable, headless, pressing Cloud Save over and over on a cloud folder, killed with SIGKILL at random
/// moments. After every kill the cloud save must read and no kept version may be gone; the temporary files the
/// kills leave are cleared by the next cloud save. 30 kills in the normal run; VEXALDIN_RELIABILITY=long makes it 500.
/// </summary>
public sealed class CloudCrashTests : IDisposable
{
    // English, past the tutorial, the settings open; then Cloud Save every 9 frames, OK on its popup every 13 and
    // Replace on its question (a game of another run may count as played longer) every 11
    private const string Presses = "frame 10 click 640 405\nframe 45 click 640 600\nframe 90 click 1220 680\nevery 9 click 968 360\nevery 13 click 640 505\nevery 11 click 785 491\n";

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-cloud-crash-");
    private readonly ITestOutputHelper output;

    public CloudCrashTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => dir.Delete(recursive: true);

    private static bool Long => string.Equals(Environment.GetEnvironmentVariable("VEXALDIN_RELIABILITY"), "long", StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void KilledDuringCloudSavesTheCloudSaveIsNeverTornNothingKeptIsLostAndNoTemporaryFileStays()
    {
        var kills = Long ? 500 : 30;
        var data = Path.Combine(dir.FullName, "data");
        var cloud = Path.Combine(dir.FullName, "cloud");
        var script = Path.Combine(dir.FullName, "presses.script");
        File.WriteAllText(script, Presses);
        var saved = Path.Combine(cloud, StoredGameFiles.SavedPath(GameName));
        var random = new Random(7);
        int torn = 0, lost = 0, leftByKills = 0;
        var best = TimeSpan.Zero;
        var previous = Path.Combine(cloud, StoredGameFiles.PreviousFolder(GameName));
        var kept = 0;
        var watch = Stopwatch.StartNew();
        for (var k = 0; k < kills; k++)
        {
            using var game = Launcher.StartHeadless("--headless", "--data-dir", data, "--cloud-dir", cloud, "--script", script, "--seed", $"{k}");
            Thread.Sleep(random.Next(300, 1500));
            game.Kill();
            game.WaitForExit();
            leftByKills += Temporaries(cloud).Length;
            if (!File.Exists(saved))
            {
                lost += best > TimeSpan.Zero ? 1 : 0;
                continue;
            }
            var read = StoredGameFiles.ReadSavedGame(File.ReadAllBytes(saved));
            if (read is null)
            {
                torn++;
                continue;
            }
            // nothing kept is lost: the previous versions only grow, up to the five kept
            var versions = Directory.Exists(previous) ? Directory.GetFiles(previous, "*" + StoredGameFiles.Extension).Length : 0;
            if (versions < Math.Min(StoredGameFiles.KeptVersions, kept))
            {
                lost++;
            }
            kept = Math.Max(kept, versions);
            best = read.Played > best ? read.Played : best;
        }
        // one more run that saves to the cloud clears what the last kill left
        var after = Launcher.Run(window: false, TimeSpan.FromMinutes(2), "--headless", "--seconds", "8", "--data-dir", data, "--cloud-dir", cloud, "--script", script);
        Assert.True(after.ExitCode == 0, after.Errors);
        var left = Temporaries(cloud);
        output.WriteLine($"{kills} kills during cloud saves in {watch.Elapsed.TotalSeconds:0} s: {torn} torn cloud saves, {lost} with a kept version lost, "
            + $"{leftByKills} temporary files seen after a kill (each cleared by a later save), {left.Length} after the last run's cloud save; {kept} previous versions kept");
        Assert.True(File.Exists(saved), "no cloud save was ever made");
        Assert.Equal(0, torn);
        Assert.Equal(0, lost);
        Assert.Empty(left);
        Assert.True(kept > 0, "no cloud save ever replaced another");
    }

    private const string GameName = "IdleVexaldin-BORWENT";

    private static string[] Temporaries(string cloud)
        => Directory.Exists(cloud) ? Directory.GetFiles(cloud, ".*.tmp", SearchOption.AllDirectories) : [];
}
