using System.Globalization;

namespace Vexaldin.Game.DevTools;

/// <summary>
/// Writes the frame rate and the fixed-step rate into two texts of a development run. The frame rate is that of
/// one single frame, measured every second frame in game time, without smoothing; the fixed rate follows the
/// fixed-step length smoothed by a tenth each step. A text that is not set switches its display off.
/// </summary>
public sealed class FPSDisplay : Component
{
    public UIText? debugText;
    public UIText? debugFixedText;

    private float deltaTime;
    private float fixedDeltaTime;
    private float tempTime;

    protected override void OnEnable()
    {
        if (debugText is not null)
        {
            StartSequence(FrameRate());
        }
        if (debugFixedText is not null)
        {
            StartSequence(FixedRate());
        }
    }

    private IEnumerator FrameRate()
    {
        deltaTime = GameTime.DeltaTime;
        while (true)
        {
            tempTime = GameTime.Time;
            yield return Wait.NextFrame;
            deltaTime = GameTime.Time - tempTime;
            // a frame that took no game time (the first, or a paused clock) has no rate to show
            if (deltaTime > 0f)
            {
                debugText!.text = Rate(deltaTime);
            }
            yield return Wait.NextFrame;
        }
    }

    private IEnumerator FixedRate()
    {
        fixedDeltaTime = GameTime.FixedDeltaTime;
        while (true)
        {
            yield return Wait.FixedStep;
            fixedDeltaTime += (GameTime.FixedDeltaTime - fixedDeltaTime) * 0.1f;
            debugFixedText!.text = Rate(fixedDeltaTime);
        }
    }

    /// <summary>1 / <paramref name="seconds"/> with two decimals ("30.00").</summary>
    public static string Rate(float seconds) => string.Format(CultureInfo.InvariantCulture, "{0:0.00}", 1f / seconds);
}
