/*
 * Keeps four float components that the constructor leaves unclamped, so out-of-range values last
 * until ToBytes rounds and limits them. FromHex goes through FromBytes and ToHex through ToBytes,
 * so hex text has 8-bit precision both ways.
 */
namespace Vexaldin.Engine.Graphics;

/// <summary>An RGBA colour with components in [0, 1].</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0–255 components.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Pairs are read at fixed offsets: "#FF8000" gives 255, 128, 0 and alpha 255. Fewer than
        // six digits, or a non-hex one, throws.
        var h = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return FromBytes(P(0), P(2), P(4), h.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>"#RRGGBB" (alpha left out).</summary>
    public string ToHex()
    {
        var (r8, g8, b8, _) = ToBytes();
        return $"#{r8:X2}{g8:X2}{b8:X2}";
    }

    public static Color Lerp(Color x, Color y, float t)
    {
        // Holds the result between x and y; t = 1.5 gives y.
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public (byte R, byte G, byte B, byte A) ToBytes()
        => (B2(r), B2(g), B2(b), B2(a));

    /// <summary>
    /// Rounding comes first, ties to even: 0.5 gives 127.5, then 128; 1.2 gives 306, held at 255.
    /// </summary>
    private static byte B2(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
