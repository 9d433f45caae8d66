using System.Globalization;

namespace Vexaldin.Game.Battle;

/// <summary>
/// The battle's per-step texts without per-step garbage: a countdown's "0.0" and a damage's "#,##0" are formatted
/// once per distinct value (countdowns repeat the same values every wave, hits the same damages), the hit-point
/// percent comes from a table.
/// </summary>
public static class NumberTexts
{
    private const int Max_Cached = 16384;
    private const int Max_Prepared_Tenths = 10000;

    private static readonly string[] Percents = BuildPercents();

    // one set of caches per thread: a game runs on one, and games on two threads (tests) must not share a dictionary
    [ThreadStatic]
    private static Caches? mine;

    private static Caches Mine => mine ??= new Caches();

    private sealed class Caches
    {
        // by the text itself: a countdown's floats differ from run to run (another length, another start), the
        // texts they round to do not, and a lookup by the formatted characters needs no string for a text already made
        public readonly Dictionary<string, string> Tenths;
        public readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> TenthsByChars;
        public readonly Dictionary<float, string> Wholes = new();
        public CultureInfo? Culture;

        public Caches()
        {
            Tenths = new Dictionary<string, string>(StringComparer.Ordinal);
            TenthsByChars = Tenths.GetAlternateLookup<ReadOnlySpan<char>>();
        }
    }

    /// <summary>The value formatted "0.0".</summary>
    public static string Tenth(float value)
    {
        var caches = CheckCulture();
        Span<char> chars = stackalloc char[64];
        if (!value.TryFormat(chars, out var n, "0.0", CultureInfo.CurrentCulture))
        {
            return value.ToString("0.0", CultureInfo.CurrentCulture);
        }
        if (caches.TenthsByChars.TryGetValue(chars[..n], out var s))
        {
            return s;
        }
        s = chars[..n].ToString();
        Keep(caches.Tenths, s, s);
        return s;
    }

    /// <summary>Makes every text a countdown from <paramref name="seconds"/> to 0 shows, so that the countdown itself makes none.</summary>
    public static void PrepareTenths(float seconds)
    {
        var last = Math.Min(Max_Prepared_Tenths, (int)MathF.Ceiling(Math.Max(0f, seconds) * 10f));
        for (var k = 0; k <= last; k++)
        {
            Tenth(k / 10f);
        }
    }

    // the texts follow the display culture: a change of it starts the caches over
    private static Caches CheckCulture()
    {
        var caches = Mine;
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, caches.Culture))
        {
            caches.Tenths.Clear();
            caches.Wholes.Clear();
            caches.Culture = culture;
        }
        return caches;
    }

    /// <summary>
    /// The value formatted "#,##0" in the display culture, exact past seven digits (<see cref="Amounts.Whole"/>).
    /// Hits repeat the same few damages until the stats change, so each distinct value is formatted once (up to a bound).
    /// </summary>
    public static string Whole(float value)
    {
        var caches = CheckCulture();
        if (caches.Wholes.TryGetValue(value, out var s))
        {
            return s;
        }
        s = Amounts.Whole(value);
        Keep(caches.Wholes, value, s);
        return s;
    }

    // a full cache starts over rather than stop caching: months of upgrades bring ever new damages, and the
    // hits of the day must not format theirs at every hit
    private static void Keep<TKey>(Dictionary<TKey, string> cache, TKey key, string text) where TKey : notnull
    {
        if (cache.Count >= Max_Cached)
        {
            cache.Clear();
        }
        cache[key] = text;
    }

    /// <summary>"{0}%" filled with a whole percent.</summary>
    public static string Percent(int value)
        => (uint)value < (uint)Percents.Length ? Percents[value] : string.Format(CultureInfo.InvariantCulture, "{0}%", value);

    private static string[] BuildPercents()
    {
        var a = new string[101];
        for (var i = 0; i <= 100; i++)
        {
            a[i] = string.Format(CultureInfo.InvariantCulture, "{0}%", i);
        }
        return a;
    }
}
