/*
 * Checks the host that runs a game without a window, on a clock moved by hand. Start builds a
 * platform whose one scene holds a Probe; the tests then let the host run for a given game time,
 * or until the game quits, and compare frames, clock and the Probe's counts. Input comes from a
 * script, so each run gives the same numbers.
 */
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Host;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests.Host;

public sealed class HeadlessHostTests
{
    private sealed class Probe : Component
    {
        public int Quits;
        public int Clicks;
        public int FixedSteps;

        protected override void FixedStep() => FixedSteps++;

        /// <summary>
        /// A click is a press and a release, so counting presses alone counts each click once.
        /// </summary>
        protected override void FrameTick()
        {
            Clicks += Platform.Current.Input.PointerEvents.Count(e => e.Kind == PointerKind.Down);
            if (Platform.Current.Input.GetKeyDown(Key.Escape))
            {
                Platform.Current.Device.Quit();
            }
        }

        protected override void OnQuit() => Quits++;
    }

    private static (Platform Platform, ManualClock Clock, Probe Probe) Start()
    {
        var clock = new ManualClock();
        var platform = new Platform(clock, new PreferenceStore());
        Probe? probe = null;
        // The probe is set when the scene is built, so it can be handed out only after LoadNow.
        platform.Scenes.Register("Main", s => probe = s.Create("P").AddComponent<Probe>());
        platform.Scenes.LoadNow("Main");
        return (platform, clock, probe!);
    }

    [Fact]
    public void RunsTheGivenGameTimeOnTheManualClockAndQuitsCleanlyOnce()
    {
        var (platform, clock, probe) = Start();
        using var _ = platform;
        var host = new HeadlessHost(platform, clock, InputScript.Parse("every 10 click 1 1"));
        var frames = host.Run(seconds: 10);
        Assert.Equal(301, frames); // the first frame takes no time, then 300 frames of 1/30 s
        Assert.Equal(10.0, platform.Loop.FrameTime, 6);
        Assert.Equal(10.0, clock.RealSeconds, 6);
        // 10 s in fixed steps of 0.02 s.
        Assert.Equal(500, probe.FixedSteps);
        // Frames count from 0, so the clicks fall on frames 0, 10 and so on up to 300, which makes
        // 31.
        Assert.Equal(31, probe.Clicks);
        Assert.Equal(1, probe.Quits);
        Assert.True(platform.HasQuit);
    }

    [Fact]
    public void TheClockFollowsTheTargetFrameRate()
    {
        var (platform, clock, _) = Start();
        using var _p = platform;
        platform.Loop.TargetFrameRate = 60;
        new HeadlessHost(platform, clock).Run(seconds: 1);
        // One frame that takes no time, then 60 of 1/60 s.
        Assert.Equal(61, platform.Loop.FrameCount);
    }

    [Fact]
    public void AQuitAskedByTheGameEndsTheRunAfterThatFrame()
    {
        var (platform, clock, probe) = Start();
        using var _ = platform;
        // Without a time limit the Escape key is what ends the run. The frame with the quit is
        // still finished, so frames 0 to 7 make 8.
        var frames = new HeadlessHost(platform, clock, InputScript.Parse("frame 7 key Escape")).Run(seconds: null);
        Assert.Equal(8, frames);
        Assert.Equal(1, probe.Quits);
    }

    [Fact]
    public void AScreenshotWithoutAScreenIsLoggedNotThrown()
    {
        var (platform, clock, _) = Start();
        using var _p = platform;
        // Half a second reaches well past frame 1, so the screenshot line does come up.
        new HeadlessHost(platform, clock, InputScript.Parse("frame 1 screenshot x.png")).Run(seconds: 0.5);
        Assert.Contains(platform.Log.Recent, l => l.Contains("no screen to capture to x.png"));
    }
}
