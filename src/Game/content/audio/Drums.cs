/*
 * Layers swept tones and noise bursts into a SynthBuffer that the caller supplies, so a hit
 * returns nothing and keeps no state between calls. The start position is in frames, while layer
 * lengths and envelope times are in seconds. The strength v multiplies the level of every layer,
 * which keeps the balance within a hit the same at any strength.
 */
namespace Vexaldin.Game.Content;

/// <summary>Drum and percussion hits made of swept sines and filtered noise.</summary>
internal static class Drums
{
    public static void Kick(SynthBuffer b, int at, float v, float punch = 1f)
    {
        // Punch scales just the starting pitch: 1.5 starts the fall at 255 Hz instead of 170, but
        // it still lands on 46 Hz.
        b.Sweep(Wave.Sine, at, 0.42, 170 * punch, 46, 0.95f * v, 0.0008f, 0.16f, glideTime: 0.028f);
        b.NoiseBurst(at, 0.012, 0.35f * v, 0.0003f, 0.003f, 3500, 2000, 0.1f, NoiseBand.High);
    }

    public static void Snare(SynthBuffer b, int at, float v, float pan = 0f, float send = 0f)
    {
        b.Sweep(Wave.Triangle, at, 0.12, 240, 175, 0.45f * v, 0.0005f, 0.045f, pan);
        b.NoiseBurst(at, 0.26, 0.8f * v, 0.0005f, 0.075f, 2600, 1800, 0.2f, NoiseBand.High, pan, send);
    }

    public static void Clap(SynthBuffer b, int at, float v, float pan = 0f, float send = 0f)
    {
        // Three short bursts at 0, 9 and 18 ms imitate hands landing slightly apart. The longer
        // tail follows at 27 ms, the next 9 ms step, and it alone passes on the send amount.
        for (var i = 0; i < 3; i++)
        {
            b.NoiseBurst(at + SynthBuffer.FramesOf(0.009 * i), 0.02, 0.5f * v, 0.0005f, 0.004f, 1300, 1200, 0.4f, NoiseBand.Band, pan);
        }
        b.NoiseBurst(at + SynthBuffer.FramesOf(0.027), 0.2, 0.6f * v, 0.0005f, 0.05f, 1300, 1100, 0.35f, NoiseBand.Band, pan, send);
    }

    public static void HatClosed(SynthBuffer b, int at, float v, float pan = 0.25f)
        => b.NoiseBurst(at, 0.05, 0.32f * v, 0.0005f, 0.012f, 9500, 9000, 0.2f, NoiseBand.High, pan);

    public static void HatOpen(SynthBuffer b, int at, float v, float pan = 0.25f)
        => b.NoiseBurst(at, 0.32, 0.26f * v, 0.001f, 0.09f, 8500, 7500, 0.2f, NoiseBand.High, pan);

    /// <summary>
    /// The 12 ms attack, against 0.5 ms for the closed hat, makes the grain swell in rather than
    /// strike.
    /// </summary>
    public static void Shaker(SynthBuffer b, int at, float v, float pan = -0.3f)
        => b.NoiseBurst(at, 0.09, 0.28f * v, 0.012f, 0.022f, 7000, 6500, 0.3f, NoiseBand.Band, pan);

    public static void Rim(SynthBuffer b, int at, float v, float pan = 0.1f)
    {
        b.Sweep(Wave.Triangle, at, 0.04, 1750, 1650, 0.3f * v, 0.0002f, 0.008f, pan);
        b.NoiseBurst(at, 0.025, 0.25f * v, 0.0002f, 0.005f, 3000, 2500, 0.5f, NoiseBand.Band, pan);
    }

    /// <summary>A deep drum: a sine falling onto <paramref name="pitch"/> with a skin thump.</summary>
    public static void Tom(SynthBuffer b, int at, float v, double pitch, float pan = 0f, float send = 0f)
    {
        // The fall starts 1.7 times above the target, so a pitch of 100 glides from 170 Hz to 100
        // Hz.
        b.Sweep(Wave.Sine, at, 0.6, pitch * 1.7, pitch, 0.8f * v, 0.001f, 0.2f, pan, send, glideTime: 0.05f);
        b.NoiseBurst(at, 0.08, 0.3f * v, 0.0005f, 0.02f, 600, 300, 0.3f, NoiseBand.Low, pan);
    }

    public static void Crash(SynthBuffer b, int at, float v, float pan = -0.2f)
    {
        b.NoiseBurst(at, 1.8, 0.3f * v, 0.001f, 0.5f, 6500, 5000, 0.15f, NoiseBand.High, pan, 0.2f);
        b.NoiseBurst(at, 0.9, 0.15f * v, 0.001f, 0.25f, 3800, 3400, 0.6f, NoiseBand.Band, pan);
    }

    /// <summary>A dry clock tick.</summary>
    public static void Tick(SynthBuffer b, int at, float v, float pan = 0.4f)
    {
        b.Sweep(Wave.Sine, at, 0.025, 3300, 3200, 0.18f * v, 0.0002f, 0.005f, pan);
        b.NoiseBurst(at, 0.02, 0.12f * v, 0.0002f, 0.004f, 8000, 8000, 0.2f, NoiseBand.High, pan);
    }
}
