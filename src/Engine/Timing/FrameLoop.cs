using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Timing;

/// <summary>
/// Runs one frame at a time: real elapsed time goes into an accumulator (clamped so a stall cannot spiral),
/// fixed steps run while it holds one, then the frame tick (input, hooks, waits for a frame or for time),
/// then drawing, then the end-of-frame waits; destroys are committed after each of these steps.
/// </summary>
public sealed class FrameLoop
{
    private double accumulator;
    private double lastReal = -1;

    public int TargetFrameRate { get; set; } = 30;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The most real time one frame may account for.</summary>
    public double MaxFrameDelta { get; set; } = 1.0 / 3.0;

    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public double FrameTime { get; private set; }

    public double FixedTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>How far the frame is into the next fixed step (0 to 1): the time the accumulator holds, in steps.</summary>
    public float FixedStepFraction => FixedDeltaTime > 0 ? (float)Math.Clamp(accumulator / FixedDeltaTime, 0, 1) : 0;

    /// <summary>Objects with <see cref="FixedStepSmoothing"/> are drawn between their fixed steps (the window turns it on).</summary>
    public bool SmoothMotion { get; set; }

    /// <summary>Called between the frame tick and the end of the frame; hosts draw here.</summary>
    public event Action? Draw;

    /// <summary>Called at the start of the frame tick, before the hooks; hosts feed input here.</summary>
    public event Action? BeforeFrameTick;

    /// <summary>Called after the frame; the scene manager switches scenes here.</summary>
    public event Action? AfterFrame;

    /// <summary>Runs one frame, reading the elapsed real time from the clock.</summary>
    public void RunFrame(IClock clock, Func<Scene?> scene)
    {
        var now = clock.RealSeconds;
        var elapsed = lastReal < 0 ? 0 : now - lastReal;
        lastReal = now;
        RunFrame(elapsed, scene);
    }

    /// <summary>Runs one frame that accounts for <paramref name="elapsed"/> seconds.</summary>
    public void RunFrame(double elapsed, Func<Scene?> scene)
    {
        var dt = Math.Clamp(elapsed, 0, MaxFrameDelta);
        var sc = scene();
        accumulator += dt;
        var step = (double)FixedDeltaTime;
        while (accumulator >= step - 1e-9)
        {
            accumulator -= step;
            FixedTime += step;
            FixedStepCount++;
            Time = FixedTime;
            DeltaTime = FixedDeltaTime;
            InFixedStep = true;
            sc = scene();
            if (sc is not null)
            {
                sc.Sequencer.Now = Time;
                sc.RunFixedStep();
            }
            InFixedStep = false;
        }
        FrameTime += dt;
        Time = FrameTime;
        DeltaTime = (float)dt;
        sc = scene();
        if (sc is not null)
        {
            // input routed here belongs to the tick phase: what it parks for a frame waits for the next one
            sc.Sequencer.Now = Time;
            sc.Sequencer.BeginTick();
        }
        BeforeFrameTick?.Invoke();
        sc = scene();
        if (sc is not null)
        {
            sc.Sequencer.Now = Time;
            sc.RunFrameTick(Time);
        }
        Draw?.Invoke();
        sc = scene();
        sc?.RunEndOfFrame();
        FrameCount++;
        AfterFrame?.Invoke();
    }

    /// <summary>Seconds one frame should take at the target rate.</summary>
    public double TargetFrameSeconds => TargetFrameRate > 0 ? 1.0 / TargetFrameRate : 0;
}
