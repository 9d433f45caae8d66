using System.Numerics;

namespace Vexaldin.Game.Content;

/// <summary>Short-time power spectra (Hann window), for the spectrograms and the hiss figure.</summary>
internal static class FrequencyPower
{
    /// <summary>
    /// The power of each frequency bin (size / 2 + 1 of them, 0 Hz to half the rate) of the
    /// <paramref name="size"/> samples from <paramref name="start"/>; samples outside <paramref name="x"/> count as 0.
    /// </summary>
    public static double[] Power(ReadOnlySpan<float> x, int start, int size)
    {
        var frame = new double[size];
        for (var i = 0; i < size; i++)
        {
            var j = start + i;
            var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / size);
            frame[i] = j >= 0 && j < x.Length ? x[j] * hann : 0;
        }
        Complex[] bins = FftSharp.FFT.ForwardReal(frame);
        var power = new double[bins.Length];
        for (var k = 0; k < bins.Length; k++)
        {
            power[k] = bins[k].Real * bins[k].Real + bins[k].Imaginary * bins[k].Imaginary;
        }
        return power;
    }

    /// <summary>The share of the energy of <paramref name="channels"/> above <paramref name="hz"/>, in dB (0 = all of it).</summary>
    public static double ShareAbove(IEnumerable<float[]> channels, double hz, int rate, int size = 4096)
    {
        double all = 0, high = 0;
        var first = (int)Math.Ceiling(hz * size / rate);
        foreach (var ch in channels)
        {
            for (var start = 0; start + size <= ch.Length; start += size)
            {
                var p = Power(ch, start, size);
                for (var k = 0; k < p.Length; k++)
                {
                    all += p[k];
                    high += k >= first ? p[k] : 0;
                }
            }
        }
        return high > 0 && all > 0 ? 10 * Math.Log10(high / all) : Loudness.Floor;
    }
}
