namespace Vexaldin.Engine.Randomness;

/// <summary>The one random source of the game; seedable so tests and runs repeat.</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int? seed = null)
    {
        random = seed is int s ? new Random(s) : new Random();
    }

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }
        // NextDouble is [0,1); draw one of 2^24 + 1 steps so that max itself can come out.
        return FromStep(random.Next(0, Steps + 1), min, max);
    }

    internal const int Steps = 1 << 24;

    internal static float FromStep(int step, float min, float max)
    {
        var v = min + (max - min) * (step / (float)Steps);
        return v > max ? max : v;
    }

    /// <summary>An int in [min, max), max excluded; min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);
}

/// <summary>Shortcuts to the current platform's random source.</summary>
public static class Rand
{
    public static float Range(float min, float max) => Platform.Current.Random.Range(min, max);

    public static int Range(int min, int max) => Platform.Current.Random.Range(min, max);

    public static float Value => Platform.Current.Random.Value;
}
