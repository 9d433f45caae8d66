/*
 * Checks how the "leaderboards" settings choose the object that serves the boards. One test loads
 * settings files and compares the created backend with the cloud by identity; the other gives the
 * service an unusable address and pumps the platform's main thread until the boards are shown.
 * Both read the platform's log for the reason, and share a temporary folder and platform made
 * afresh for each test case.
 */
using Vexaldin.Desktop.Settings;
using Vexaldin.Engine;
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Desktop.Tests;

/// <summary>The settings' "leaderboards": the cloud's own boards by default, the scores service when asked, with the cloud kept for the saves.</summary>
public sealed class LeaderboardSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("vexaldin-board-settings-").FullName;
    private readonly Platform platform = new(new ManualClock(), new PreferenceStore());

    public void Dispose()
    {
        platform.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_settings_file_with_or_without_leaderboards_reads_and_the_service_keeps_the_cloud_for_the_saves()
    {
        // A file without "leaderboards" must still load, with the backend falling to "cloud" and
        // the cloud's own settings intact.
        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), """{"cloud": {"backend": "folder", "folder": "/tmp/x"}}""");
        var old = DesktopSettings.Load(dir, platform.Log);
        Assert.Equal("cloud", old.Leaderboards.Backend);
        Assert.Equal("/tmp/x", old.Cloud.Folder);

        File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), """{"leaderboards": {"backend": "service", "url": "https://scores.example.org", "name": "alice"}}""");
        var s = DesktopSettings.Load(dir, platform.Log);
        var cloud = CloudBackend.Create(s.Cloud, null, dir, platform);
        var service = Assert.IsType<ServiceLeaderboards>(LeaderboardBackend.Create(cloud, s.Leaderboards, dir, platform));
        Assert.Same(cloud, service.Cloud);
        // Default settings give back the very cloud object passed in, with no wrapper around it.
        Assert.Same(cloud, LeaderboardBackend.Create(cloud, new LeaderboardSettings(), dir, platform));
        // An unknown backend name does not throw: the cloud is used and the name is logged.
        Assert.Same(cloud, LeaderboardBackend.Create(cloud, new LeaderboardSettings { Backend = "carrier-pigeon" }, dir, platform));
        Assert.Contains(platform.Log.Recent, l => l.Contains("unknown backend \"carrier-pigeon\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://scores.example.org", "is not https")]
    [InlineData(null, "needs \"url\"")]
    public void A_service_the_settings_cannot_use_shows_its_boards_as_unreachable_with_the_reason_in_the_log(string? url, string reason)
    {
        // There is no cloud here, yet a backend must still come back for the UI calls below.
        var service = LeaderboardBackend.Create(null, new LeaderboardSettings { Backend = "service", Url = url }, dir, platform)!;
        Assert.Contains(platform.Log.Recent, l => l.Contains(reason, StringComparison.Ordinal));
        var screens = new Screens();
        service.Screens = screens;
        service.Configure(new GameServiceConfiguration(true, ["highest-stage"]));
        service.ShowLeaderboardUI();
        // The time limit makes a missing answer fail the test instead of hanging it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (screens.Boards is null && DateTime.UtcNow < until)
        {
            // No game loop runs here, so work queued for the main thread is run by hand, and the
            // boards arrive during one of these rounds.
            platform.MainThread.WaitForIdle(TimeSpan.FromSeconds(1));
            platform.MainThread.RunPending(0);
        }
        Assert.True(Assert.Single(screens.Boards!).Unreachable);
        // No account file may appear, as no service was there to register with.
        Assert.False(File.Exists(Path.Combine(dir, LeaderboardBackend.DefaultAccountFile)));
    }

    private sealed class Screens : IGameServiceScreens
    {
        /// <summary>
        /// Stays null until ShowLeaderboards is called, which is what ends the wait above; a call
        /// to ShowUnavailable would leave it null.
        /// </summary>
        public IReadOnlyList<Leaderboard>? Boards { get; private set; }

        public void ShowLeaderboards(IReadOnlyList<Leaderboard> boards) => Boards = boards;

        public void ShowAchievements(IReadOnlyList<AchievementProgress> achievements)
        {
        }

        public void ShowUnavailable(string reason)
        {
        }
    }
}
