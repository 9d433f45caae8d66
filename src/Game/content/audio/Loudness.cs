namespace Vexaldin.Game.Content;

/// <summary>
/// How loud a sound is heard: K-weighted (the ear's high-shelf and low cut of ITU-R BS.1770) mean square over a
/// window, in LUFS. Effects are levelled and checked by their loudest 100 ms, which for a short sound is its energy
/// over the ear's integration time.
/// </summary>
internal static class Loudness
{
    public const double Window = 0.1;

    /// <summary>Below any sound worth measuring; what silence reads as.</summary>
    public const double Floor = -120;

    /// <summary>The K-weighted copy of one channel.</summary>
    public static float[] KWeighted(ReadOnlySpan<float> x, int rate)
    {
        var (shelf, highPass) = Filters(rate);
        var y = new float[x.Length];
        double s1 = 0, s2 = 0, h1 = 0, h2 = 0;
        for (var i = 0; i < x.Length; i++)
        {
            // two biquads in transposed direct form II, in double so that quiet tails keep their figures
            var v = shelf.B0 * x[i] + s1;
            s1 = shelf.B1 * x[i] - shelf.A1 * v + s2;
            s2 = shelf.B2 * x[i] - shelf.A2 * v;
            var w = highPass.B0 * v + h1;
            h1 = highPass.B1 * v - highPass.A1 * w + h2;
            h2 = highPass.B2 * v - highPass.A2 * w;
            y[i] = (float)w;
        }
        return y;
    }

    /// <summary>
    /// The loudest <paramref name="seconds"/> of <paramref name="channels"/> (each a whole channel, all the same
    /// length), in LUFS; a sound shorter than the window counts the silence after it. Also where that window starts.
    /// </summary>
    public static (double Lufs, int Start) Loudest(IReadOnlyList<float[]> channels, int rate, double seconds = Window)
    {
        var n = channels[0].Length;
        var w = Math.Max(1, (int)Math.Round(seconds * rate));
        var prefix = new double[n + 1];
        foreach (var ch in channels)
        {
            var k = KWeighted(ch, rate);
            var sum = 0.0;
            for (var i = 0; i < n; i++)
            {
                sum += (double)k[i] * k[i];
                prefix[i + 1] += sum;
            }
        }
        var best = 0.0;
        var at = 0;
        for (var start = 0; start <= Math.Max(0, n - w); start++)
        {
            var e = prefix[Math.Min(n, start + w)] - prefix[start];
            if (e > best)
            {
                best = e;
                at = start;
            }
        }
        return (Lufs(best / w), at);
    }

    /// <summary>The loudest window of a mono sound, in LUFS.</summary>
    public static double Loudest(float[] mono, int rate, double seconds = Window) => Loudest(new[] { mono }, rate, seconds).Lufs;

    /// <summary>BS.1770 loudness of a summed K-weighted mean square.</summary>
    public static double Lufs(double meanSquare) => meanSquare > 1e-14 ? -0.691 + 10 * Math.Log10(meanSquare) : Floor;

    public static double Db(double amplitude) => amplitude > 1e-6 ? 20 * Math.Log10(amplitude) : Floor;

    private readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2);

    /// <summary>The two stages of the K filter, made for any sample rate from their analogue prototypes.</summary>
    private static (Biquad Shelf, Biquad HighPass) Filters(int rate)
    {
        // the high shelf: +4 dB above about 1.7 kHz (the head's effect on what reaches the ear)
        const double F0 = 1681.974450955533, G = 3.999843853973347, Q = 0.7071752369554196;
        var k = Math.Tan(Math.PI * F0 / rate);
        var vh = Math.Pow(10, G / 20);
        var vb = Math.Pow(vh, 0.4996667741545416);
        var a0 = 1 + k / Q + k * k;
        var shelf = new Biquad(
            (vh + vb * k / Q + k * k) / a0,
            2 * (k * k - vh) / a0,
            (vh - vb * k / Q + k * k) / a0,
            2 * (k * k - 1) / a0,
            (1 - k / Q + k * k) / a0);

        // the low cut at about 38 Hz
        const double F1 = 38.13547087602444, Q1 = 0.5003270373238773;
        var k1 = Math.Tan(Math.PI * F1 / rate);
        var d = 1 + k1 / Q1 + k1 * k1;
        var highPass = new Biquad(1, -2, 1, 2 * (k1 * k1 - 1) / d, (1 - k1 / Q1 + k1 * k1) / d);
        return (shelf, highPass);
    }
}
