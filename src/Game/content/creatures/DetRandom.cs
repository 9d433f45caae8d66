namespace Vexaldin.Game.Content;

/// <summary>
/// Seeds and draws for generated art. The seed comes from the resource path through FNV-1a, so a path gives the
/// same picture on every run and every machine (string.GetHashCode is randomised per process).
/// </summary>
internal sealed class DetRandom
{
    private ulong state;

    public DetRandom(ulong seed)
    {
        state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;
    }

    public DetRandom(string path) : this(Paint.StableHash(path))
    {
    }

    public ulong NextULong() => ArtRandom.SplitMix(ref state);

    /// <summary>In [0, 1).</summary>
    public float Next() => ArtRandom.Unit(NextULong());

    public float Range(float a, float b) => a + (b - a) * Next();

    /// <summary>In [a, b).</summary>
    public int Int(int a, int b) => b <= a ? a : a + (int)(NextULong() % (ulong)(b - a));

    public bool Chance(float p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];
}
