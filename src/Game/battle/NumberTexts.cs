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
    private static readonly Dictionary<float, string> Tenths = new();
    private static readonly string[] Percents = BuildPercents();

    /// <summary>The value formatted "0.0".</summary>
    public static string Tenth(float value)
    {
        CheckCulture();
        if (Tenths.TryGetValue(value, out var s))
        {
            return s;
        }
        s = value.ToString("0.0", CultureInfo.CurrentCulture);
        if (Tenths.Count < Max_Cached)
        {
            Tenths[value] = s;
        }
        return s;
    }

    private static readonly Dictionary<float, string> Wholes = new();
    private static CultureInfo? cachedCulture;

    // the texts follow the display culture: a change of it starts the caches over
    private static void CheckCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        if (!ReferenceEquals(culture, cachedCulture))
        {
            Tenths.Clear();
            Wholes.Clear();
            cachedCulture = culture;
        }
    }

    /// <summary>
    /// The value formatted "#,##0" in the display culture, exact past seven digits (<see cref="Amounts.Whole"/>).
    /// Hits repeat the same few damages until the stats change, so each distinct value is formatted once (up to a bound).
    /// </summary>
    public static string Whole(float value)
    {
        CheckCulture();
        if (Wholes.TryGetValue(value, out var s))
        {
            return s;
        }
        s = Amounts.Whole(value);
        if (Wholes.Count < Max_Cached)
        {
            Wholes[value] = s;
        }
        return s;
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
