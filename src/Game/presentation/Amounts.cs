using System.Globalization;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// How amounts (money, prices, damage, stats) are written on screen. A float formatted directly keeps only
/// seven significant digits (12,345,678 would show as 12,345,680 and the 999,999,872 cap as 999,999,900), so
/// every amount goes through double, which holds any float exactly.
/// </summary>
public static class Amounts
{
    /// <summary>"#,##0": rounded to a whole number, thousands grouped.</summary>
    public static string Whole(float value) => ((double)value).ToString("#,##0", CultureInfo.CurrentCulture);

    /// <summary>"#,##0.#": thousands grouped, at most one decimal digit, none when it is zero.</summary>
    public static string Tenths(float value) => ((double)value).ToString("#,##0.#", CultureInfo.CurrentCulture);

    /// <summary>
    /// The plain general form a "{0}" placeholder gives a float: up to seven significant digits, no grouping (so
    /// the 1.9999999 that 80 steps of 0.1 leave shows as 2), except that whole numbers past seven digits are
    /// written with all their digits.
    /// </summary>
    public static string Plain(float value)
    {
        if (MathF.Abs(value) >= 1e7f && value == MathF.Floor(value) && float.IsFinite(value))
        {
            return ((double)value).ToString("0", CultureInfo.CurrentCulture);
        }
        return value.ToString("G7", CultureInfo.CurrentCulture);
    }
}

/// <summary>
/// The text of the amount a label showed last, made again only for another amount or another display culture:
/// labels that are refreshed with an unchanged amount (the money bar after a potion, a price that comes back)
/// make no new string.
/// </summary>
public struct ShownAmount
{
    private float value;
    private string? text;
    private CultureInfo? culture;

    public string Text(float amount, Func<float, string> format)
    {
        var now = CultureInfo.CurrentCulture;
        if (text is null || amount != value || !ReferenceEquals(now, culture))
        {
            text = format(amount);
            value = amount;
            culture = now;
        }
        return text;
    }
}
