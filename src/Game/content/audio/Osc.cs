using System.Runtime.CompilerServices;

namespace Vexaldin.Game.Content;

internal enum Wave
{
    None = 0,
    Sine,
    Triangle,
    Saw,
    Square,
    Pulse,
}

/// <summary>Band-limited oscillator shapes on a phase in [0, 1); saw and pulse are smoothed at their edges (polyBLEP).</summary>
internal static class Osc
{
    /// <summary>sin(2π·phase) for a phase in [0, 1): a quarter-wave fold and a Taylor polynomial, good to 4e-6.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        var x = 0.5f - phase; // sin(2π·phase) = sin(2π·(0.5 − phase))
        if (x > 0.25f)
        {
            x = 0.5f - x;
        }
        else if (x < -0.25f)
        {
            x = -0.5f - x;
        }
        var t = x * (2f * MathF.PI);
        var z = t * t;
        return t * (1f + z * (-1f / 6f + z * (1f / 120f + z * (-1f / 5040f + z * (1f / 362880f)))));
    }

    /// <summary>One sample of a shape at a float phase; <paramref name="dt"/> is the phase step per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sample(Wave wave, float phase, float dt, float width = 0.5f)
    {
        switch (wave)
        {
            case Wave.Sine:
                return Sine(phase);
            case Wave.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Wave.Saw:
                return 2f * phase - 1f - Blep(phase, dt);
            case Wave.Square:
            case Wave.Pulse:
            {
                var w = wave == Wave.Square ? 0.5f : width;
                var v = phase < w ? 1f : -1f;
                v += Blep(phase, dt);
                var p2 = phase - w;
                if (p2 < 0)
                {
                    p2 += 1;
                }
                return v - Blep(p2, dt);
            }
            default:
                return 0f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);
}
