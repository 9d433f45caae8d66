namespace Vexaldin.Engine.Timing;

/// <summary>What a sequence yields to wait. <c>yield return null</c> waits for the next frame as well.</summary>
public abstract class Wait
{
    /// <summary>Resume in the next frame tick; parked during a tick phase, in the next frame's (see <see cref="Sequencer"/>).</summary>
    public static readonly Wait NextFrame = new WaitNextFrame();

    /// <summary>
    /// Resume in the next fixed step, after its components' fixed hooks; parked during a fixed step, in the step
    /// after it (see <see cref="Sequencer"/>).
    /// </summary>
    public static readonly Wait FixedStep = new WaitFixedStep();

    /// <summary>Resume after this frame has been drawn.</summary>
    public static readonly Wait EndOfFrame = new WaitEndOfFrame();

    /// <summary>Resume in the first frame tick at which this many seconds of game time have passed.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    internal Wait() { }
}

public sealed class WaitNextFrame : Wait { }

public sealed class WaitFixedStep : Wait { }

public sealed class WaitEndOfFrame : Wait { }

public sealed class WaitSeconds : Wait
{
    public WaitSeconds(float seconds) => Duration = seconds;

    public float Duration { get; }
}

/// <summary>Resume when the condition holds, checked once per frame tick.</summary>
public sealed class WaitUntil : Wait
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}
