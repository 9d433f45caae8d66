namespace Vexaldin.Engine.Audio;

/// <summary>
/// A look-ahead peak limiter over interleaved stereo: the signal is delayed by <see cref="LatencyFrames"/> while the
/// gain it will need is worked out, so the gain is already down when a peak arrives and no sample leaves above
/// <see cref="Ceiling"/>. Both channels get the same gain, so the stereo image stays put. While no peak in reach
/// passes the ceiling the gain is exactly 1 and the sound comes out sample for sample as it went in, only later.
/// </summary>
public sealed class PeakLimiter
{
    // the release gives up its last thousandth (under a hundredth of a decibel) at once, so the gain comes back to exactly 1
    private const float Snap = 1e-3f;

    private readonly int length;
    private readonly float release;

    // the delay line: the last `length` frames
    private readonly float[] delayed;
    private int head;

    // the lowest gain asked for over the last `length` frames: a queue of falling minima
    private readonly float[] minValue;
    private readonly long[] minFrame;
    private int minFirst;
    private int minCount;
    private long frame;

    // the released gain, averaged over the last `length` frames so that it glides down in time for the peak
    private float released = 1f;
    private readonly float[] window;
    private double windowSum;
    private int windowBelowOne;

    /// <param name="ceiling">The highest magnitude a sample may leave with.</param>
    /// <param name="lookAheadSeconds">How far ahead peaks are seen; also how long the gain takes to come down.</param>
    /// <param name="releaseSeconds">Time constant of the gain coming back up after a peak.</param>
    public PeakLimiter(int sampleRate, float ceiling = 0.944f, double lookAheadSeconds = 0.004, double releaseSeconds = 0.1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (!(ceiling > 0f && ceiling <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "the ceiling lies in (0, 1]");
        }
        Ceiling = ceiling;
        length = Math.Max(1, (int)Math.Round(lookAheadSeconds * sampleRate));
        release = MathF.Exp(-1f / (float)Math.Max(1.0, releaseSeconds * sampleRate));
        delayed = new float[2 * length];
        minValue = new float[length];
        minFrame = new long[length];
        window = new float[length];
        Array.Fill(window, 1f);
        windowSum = length;
    }

    public float Ceiling { get; }

    /// <summary>How many frames later a sample comes out than it went in.</summary>
    public int LatencyFrames => length - 1;

    /// <summary>The gain of the last frame that came out (1 while nothing is limited).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The lowest gain any frame got since the last <see cref="ResetLowestGain"/>.</summary>
    public float LowestGain { get; private set; } = 1f;

    public void ResetLowestGain() => LowestGain = 1f;

    /// <summary>
    /// Limits <paramref name="stereo"/> (left, right, …) in place: what comes out is what went in
    /// <see cref="LatencyFrames"/> frames before. <paramref name="gains"/>, when given, receives the gain of each frame.
    /// </summary>
    public void Process(Span<float> stereo, Span<float> gains = default)
    {
        var lowest = LowestGain;
        for (var f = 0; f + 1 < stereo.Length; f += 2)
        {
            var l = stereo[f];
            var r = stereo[f + 1];
            var peak = Math.Max(Math.Abs(l), Math.Abs(r));
            var need = peak > Ceiling ? Ceiling / peak : 1f;

            // the least gain asked for over the window
            if (minCount > 0 && minFrame[minFirst] <= frame - length)
            {
                minFirst = (minFirst + 1) % length;
                minCount--;
            }
            while (minCount > 0 && minValue[(minFirst + minCount - 1) % length] >= need)
            {
                minCount--;
            }
            minValue[(minFirst + minCount) % length] = need;
            minFrame[(minFirst + minCount) % length] = frame;
            minCount++;
            var held = minValue[minFirst];

            // falls at once, comes back slowly; never above what is held, so the average below stays safe
            if (held <= released)
            {
                released = held;
            }
            else
            {
                released = held - (held - released) * release;
                if (held - released < Snap)
                {
                    released = held;
                }
            }

            // the window's average reaches the held value exactly when the peak leaves the delay line
            var slot = (int)(frame % length);
            var old = window[slot];
            windowSum += released - old;
            windowBelowOne += (released < 1f ? 1 : 0) - (old < 1f ? 1 : 0);
            window[slot] = released;
            float gain;
            if (windowBelowOne == 0)
            {
                gain = 1f;
                windowSum = length; // no drift survives a quiet stretch
            }
            else
            {
                gain = (float)(windowSum / length);
            }

            delayed[2 * head] = l;
            delayed[2 * head + 1] = r;
            head = head + 1 == length ? 0 : head + 1;
            // the slot after the newest holds the frame that came in length - 1 frames ago
            var outL = delayed[2 * head];
            var outR = delayed[2 * head + 1];
            stereo[f] = outL * gain;
            stereo[f + 1] = outR * gain;
            lowest = Math.Min(lowest, gain);
            Gain = gain;
            if (f / 2 < gains.Length)
            {
                gains[f / 2] = gain;
            }
            frame++;
        }
        LowestGain = lowest;
    }
}
