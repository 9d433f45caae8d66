namespace Vexaldin.Game.Content;

/// <summary>A state-variable filter (topology-preserving form): stable under fast cutoff sweeps.</summary>
internal struct Svf
{
    private float ic1, ic2, g, k, a1, a2, a3;

    /// <param name="resonance">0 (none) to just under 1 (ringing).</param>
    public void Set(float cutoff, float resonance, int rate)
    {
        var fc = Math.Clamp(cutoff, 20f, rate * 0.45f);
        g = MathF.Tan(MathF.PI * fc / rate);
        k = 2f - 2f * Math.Clamp(resonance, 0f, 0.98f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>One sample in; low, band and high pass out.</summary>
    public void Process(float v0, out float low, out float band, out float high)
    {
        var v3 = v0 - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        low = v2;
        band = v1;
        high = v0 - k * v1 - v2;
    }

    public float Low(float v)
    {
        Process(v, out var l, out _, out _);
        return l;
    }

    public float Band(float v)
    {
        Process(v, out _, out var b, out _);
        return b;
    }

    public float High(float v)
    {
        Process(v, out _, out _, out var h);
        return h;
    }
}
