using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Host;

/// <summary>
/// Runs a platform without a window, drawing or audio: frames back to back as fast as the CPU allows, each one
/// advancing a <see cref="ManualClock"/> by one target frame (1/30 s at 30 fps). Stops after a number of seconds
/// of game time, when the game asks to quit, or when <see cref="RequestStop"/> is called, and then quits cleanly
/// (the quit hooks run).
/// </summary>
public sealed class HeadlessHost
{
    private readonly Platform platform;
    private readonly ManualClock clock;
    private readonly ScriptPlayer script;
    private volatile bool stopRequested;

    public HeadlessHost(Platform platform, ManualClock clock, InputScript? script = null)
    {
        if (!ReferenceEquals(platform.Clock, clock))
        {
            throw new ArgumentException("the platform must run on the host's clock", nameof(clock));
        }
        this.platform = platform;
        this.clock = clock;
        this.script = new ScriptPlayer(script ?? InputScript.Empty);
    }

    /// <summary>How long a frame waits for work on other threads before it runs without it.</summary>
    public static readonly TimeSpan WorkTimeout = TimeSpan.FromSeconds(60);

    /// <summary>Called after every frame (benchmarks and tests look at the platform here).</summary>
    public event Action<Platform>? FrameDone;

    /// <summary>Asks the run to stop after the current frame (Ctrl-C, a signal).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>
    /// Runs frames until <paramref name="seconds"/> of game time have passed (null: until the game quits or a stop
    /// is requested), then quits. Returns the number of frames run.
    /// </summary>
    public long Run(double? seconds)
    {
        var frames = 0L;
        try
        {
            while (!stopRequested && !platform.Device.QuitRequested)
            {
                if (seconds is { } s && platform.Loop.FrameTime >= s - 1e-9)
                {
                    break;
                }
                Step();
                frames++;
            }
        }
        finally
        {
            platform.Quit();
        }
        return frames;
    }

    /// <summary>Waits for the work on other threads, in slices, so that a stop (SIGTERM) is obeyed at once even then.</summary>
    private void WaitForWork()
    {
        var until = DateTime.UtcNow + WorkTimeout;
        while (!platform.MainThread.WaitForIdle(TimeSpan.FromMilliseconds(100)) && !stopRequested && DateTime.UtcNow < until)
        {
        }
    }

    /// <summary>One frame: the script's input, one target frame of clock time, the frame itself.</summary>
    public void Step()
    {
        var frame = platform.Loop.FrameCount;
        // work on other threads (a service's file or network request) ends before the next frame, so that a run
        // meets the same moments on any machine
        WaitForWork();
        script.BeforeFrame(frame, platform);
        var fps = platform.Loop.TargetFrameRate > 0 ? platform.Loop.TargetFrameRate : 30;
        // the first frame accounts for no time, as with a real clock; every later one for one target frame
        if (frame > 0)
        {
            clock.Advance(1.0 / fps);
        }
        platform.RunFrame(frame > 0 ? 1.0 / fps : 0);
        foreach (var path in script.AfterFrame(frame, platform))
        {
            platform.Device.CaptureScreenshot(path);
        }
        FrameDone?.Invoke(platform);
    }
}
