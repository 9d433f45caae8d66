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

    public DetRandom(string path) : this(StableHash(path))
    {
    }

    public static ulong StableHash(string text)
    {
        var h = 14695981039346656037UL;
        foreach (var ch in text)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>splitmix64: cheap, good enough for picking shapes and colours.</summary>
    public ulong NextULong()
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>In [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float a, float b) => a + (b - a) * Next();

    /// <summary>In [a, b).</summary>
    public int Int(int a, int b) => b <= a ? a : a + (int)(NextULong() % (ulong)(b - a));

    public bool Chance(float p) => Next() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Int(0, items.Count)];
}
