namespace Vexaldin.Engine.UI;

/// <summary>Pen advance of one codepoint; a struct implementation keeps a layout free of closures.</summary>
public interface IGlyphAdvance
{
    float Of(int codepoint);
}

/// <summary>
/// Where a line of the three languages may break. Korean breaks at spaces, as Korean is typeset (never inside a
/// word); Japanese between any two characters but for the line-start and line-end rules (no line starts with
/// 。、」）ー or a small kana, none ends with 「（; a 。 or 、 that overflows a full line hangs past its end); Latin
/// at spaces and after a hyphen inside a word. A word wider than the whole line breaks between characters, where
/// it must.
/// </summary>
public static class LineBreaks
{
    /// <summary>Whether a line may start at <paramref name="i"/> of the codepoints (the break sits before it).</summary>
    public static bool CanBreakBefore(List<int> cps, int i)
    {
        var prev = cps[i - 1];
        var cur = cps[i];
        if (IsSpace(cur))
        {
            return false;
        }
        if (IsSpace(prev))
        {
            return true;
        }
        if (NoLineStart(cur) || NoLineEnd(prev))
        {
            return false;
        }
        if (IsHyphen(prev))
        {
            // "Auto-attack" breaks after its hyphen; "-5" and "--" do not
            return i >= 2 && IsLatinLetter(cps[i - 2]) && IsLatinLetter(cur);
        }
        if (IsBreakableCjk(cur))
        {
            // a number keeps its unit: "15秒", "3個"
            return !IsAsciiDigit(prev);
        }
        return IsBreakableCjk(prev);
    }

    /// <summary>
    /// Breaks codepoints [start, end) of one paragraph into lines no wider than <paramref name="maxWidth"/>,
    /// appending (start, end, width) of each; spaces at a line's end are left out of it, and spaces at a line's
    /// start are skipped.
    /// </summary>
    public static void BreakParagraph<TAdvance>(List<int> cps, int start, int end, float maxWidth, TAdvance advance, List<(int Start, int End, float Width)> lines)
        where TAdvance : struct, IGlyphAdvance
    {
        var lineStart = start;
        var width = 0f;
        var breakAt = -1; // index where the next line would start
        var widthAtBreak = 0f; // width of the line if it ends at breakAt (trailing spaces left out)
        for (var i = start; i < end; i++)
        {
            var cp = cps[i];
            if (i > lineStart && CanBreakBefore(cps, i))
            {
                breakAt = i;
                widthAtBreak = TrimmedWidth(cps, lineStart, i, width, advance);
            }
            var a = advance.Of(cp);
            // 。 and 、 hang past the line's end rather than take the last character to the next line with them
            if (width + a > maxWidth && i > lineStart && !IsSpace(cp) && !(Hangs(cp) && width <= maxWidth))
            {
                int next;
                float lineWidth;
                if (breakAt > lineStart)
                {
                    next = breakAt;
                    lineWidth = widthAtBreak;
                }
                else
                {
                    // one word wider than the line: it breaks here, but not before a mark that may not start one
                    next = i;
                    while (next > lineStart + 1 && NoLineStart(cps[next]))
                    {
                        next--;
                    }
                    lineWidth = 0f;
                    for (var j = lineStart; j < next; j++)
                    {
                        lineWidth += advance.Of(cps[j]);
                    }
                }
                lines.Add((lineStart, TrimEnd(cps, lineStart, next), lineWidth));
                lineStart = next;
                while (lineStart < end && IsSpace(cps[lineStart]))
                {
                    lineStart++;
                }
                breakAt = -1;
                width = 0f;
                // the part of the word already passed moves to the new line
                for (var j = lineStart; j < i; j++)
                {
                    width += advance.Of(cps[j]);
                }
            }
            width += a;
        }
        lines.Add((lineStart, TrimEnd(cps, lineStart, end), TrimmedWidth(cps, lineStart, end, width, advance)));
    }

    /// <summary>The lines of a text in a box <paramref name="maxWidth"/> wide ("\n" breaks a line too), for a caller with strings.</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<int, float> advance)
    {
        var cps = new List<int>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '\r')
            {
                continue;
            }
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cps.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else
            {
                cps.Add(text[i]);
            }
        }
        var lines = new List<(int Start, int End, float Width)>();
        var start = 0;
        for (var i = 0; i <= cps.Count; i++)
        {
            if (i == cps.Count || cps[i] == '\n')
            {
                BreakParagraph(cps, start, i, maxWidth > 0 ? maxWidth : float.PositiveInfinity, new FuncAdvance(advance), lines);
                start = i + 1;
            }
        }
        var result = new List<string>(lines.Count);
        var sb = new System.Text.StringBuilder();
        foreach (var (s, e, _) in lines)
        {
            sb.Clear();
            for (var i = s; i < e; i++)
            {
                sb.Append(char.ConvertFromUtf32(cps[i]));
            }
            result.Add(sb.ToString());
        }
        return result;
    }

    private readonly struct FuncAdvance(Func<int, float> of) : IGlyphAdvance
    {
        public float Of(int codepoint) => of(codepoint);
    }

    public static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    /// <summary>Kana, ideographs and CJK punctuation: a line may break beside any of them. Hangul is not among them.</summary>
    public static bool IsBreakableCjk(int cp)
        => cp is >= 0x2E80 and <= 0x303F // radicals, CJK symbols and punctuation
            or >= 0x3040 and <= 0x30FF // kana
            or >= 0x31F0 and <= 0x31FF // small katakana for Ainu
            or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF // ideographs
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF // full- and half-width forms
            or >= 0x20000 and <= 0x3FFFF;

    /// <summary>Marks that may not begin a line: closing brackets and punctuation, the long vowel mark, small kana, iteration marks.</summary>
    public static bool NoLineStart(int cp)
        => cp is '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '%' or 0x2019 or 0x201D or 0x2025 or 0x2026
            or 0x3001 or 0x3002 or 0x3005 or 0x3009 or 0x300B or 0x300D or 0x300F or 0x3011 or 0x3015 or 0x3017 or 0x3019
            or 0x301B or 0x301C or 0x301F
            // small hiragana ぁぃぅぇぉっゃゅょゎゕゖ, sound marks ゛゜, iteration marks ゝゞ, ゠
            or 0x3041 or 0x3043 or 0x3045 or 0x3047 or 0x3049 or 0x3063 or 0x3083 or 0x3085 or 0x3087 or 0x308E or 0x3095
            or 0x3096 or 0x309B or 0x309C or 0x309D or 0x309E or 0x30A0
            // small katakana ァィゥェォッャュョヮヵヶ, ・, ー, ヽヾ
            or 0x30A1 or 0x30A3 or 0x30A5 or 0x30A7 or 0x30A9 or 0x30C3 or 0x30E3 or 0x30E5 or 0x30E7 or 0x30EE or 0x30F5
            or 0x30F6 or 0x30FB or 0x30FC or 0x30FD or 0x30FE
            or >= 0x31F0 and <= 0x31FF
            // full-width ！），．：；？］｝～ and half-width ｡｣､･ｧ-ｯｰ
            or 0xFF01 or 0xFF09 or 0xFF0C or 0xFF0E or 0xFF1A or 0xFF1B or 0xFF1F or 0xFF3D or 0xFF5D or 0xFF5E
            or 0xFF61 or 0xFF63 or 0xFF64 or 0xFF65 or >= 0xFF67 and <= 0xFF70;

    /// <summary>Marks that may not end a line: opening brackets and quotes.</summary>
    public static bool NoLineEnd(int cp)
        => cp is '(' or '[' or '{' or 0x2018 or 0x201C or 0x3008 or 0x300A or 0x300C or 0x300E or 0x3010 or 0x3014 or 0x3016
            or 0x3018 or 0x301A or 0x301D or 0xFF08 or 0xFF3B or 0xFF5B or 0xFF62;

    /// <summary>The small Japanese stops, whose ink sits in the left half of their box, hang past a full line.</summary>
    public static bool Hangs(int cp) => cp is 0x3001 or 0x3002 or 0xFF0C or 0xFF0E or 0xFF61 or 0xFF64;

    private static bool IsHyphen(int cp) => cp is '-' or 0x2010;

    private static bool IsLatinLetter(int cp) => cp < 0x2000 && char.IsLetter((char)cp);

    private static bool IsAsciiDigit(int cp) => cp is >= '0' and <= '9';

    private static float TrimmedWidth<TAdvance>(List<int> cps, int from, int to, float width, TAdvance advance)
        where TAdvance : struct, IGlyphAdvance
    {
        for (var j = to - 1; j >= from && IsSpace(cps[j]); j--)
        {
            width -= advance.Of(cps[j]);
        }
        return width;
    }

    private static int TrimEnd(List<int> cps, int from, int to)
    {
        while (to > from && IsSpace(cps[to - 1]))
        {
            to--;
        }
        return to;
    }
}
