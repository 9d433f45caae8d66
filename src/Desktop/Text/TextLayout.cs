using Vexaldin.Engine.Graphics;

namespace Vexaldin.Desktop.Text;

/// <summary>A glyph placed by the layout: its pen position and the top of its line, from the box's top-left.</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float LineTop);

/// <summary>A laid-out text: its glyphs and the size of the block they take.</summary>
public sealed class LaidOutText
{
    public LaidOutText()
        : this(0)
    {
    }

    /// <summary>A layout with room for <paramref name="glyphs"/> glyphs before its lists grow.</summary>
    public LaidOutText(int glyphs)
    {
        Glyphs = new List<PlacedGlyph>(glyphs);
        Codepoints = new List<int>(glyphs);
        Lines = new List<(int Start, int End, float Width)>(Math.Max(1, glyphs / 8));
    }

    public List<PlacedGlyph> Glyphs { get; }

    public int LineCount { get; internal set; }

    public float Width { get; internal set; }

    public float Height { get; internal set; }

    // the layout's working lists, kept with the result so laying out again allocates nothing
    internal List<int> Codepoints { get; }

    internal List<(int Start, int End, float Width)> Lines { get; }
}

/// <summary>
/// Lays a text out in a box: "\n" breaks a line; with wrapping on, a line breaks at spaces and before or after any
/// CJK character (never before closing punctuation), and a word longer than the box breaks where it must. Lines
/// are aligned in the box by the nine alignments; the block may overflow a box too small for it.
/// </summary>
public static class TextLayout
{
    /// <param name="advance">Pen advance of a codepoint at <paramref name="fontSize"/>.</param>
    /// <param name="lineHeight">Height of one line at <paramref name="fontSize"/>.</param>
    public static LaidOutText Layout(string text, float boxWidth, float boxHeight, TextAlign align, bool wrap, Func<int, float> advance, float lineHeight)
    {
        var result = new LaidOutText();
        Layout(text, boxWidth, boxHeight, align, wrap, advance, 1f, lineHeight, result);
        return result;
    }

    /// <summary>Lays the text out into <paramref name="result"/>, replacing what it held; advances are scaled by <paramref name="scale"/>.</summary>
    public static void Layout(string text, float boxWidth, float boxHeight, TextAlign align, bool wrap, Func<int, float> advance, float scale, float lineHeight, LaidOutText result)
    {
        result.Glyphs.Clear();
        var cps = result.Codepoints;
        Decode(text, cps);
        var lines = result.Lines;
        lines.Clear();
        var metrics = new Advance(advance, scale);
        var start = 0;
        for (var i = 0; i <= cps.Count; i++)
        {
            if (i == cps.Count || cps[i] == '\n')
            {
                BreakParagraph(cps, start, i, wrap && boxWidth > 0 ? boxWidth : float.PositiveInfinity, metrics, lines);
                start = i + 1;
            }
        }
        var height = lines.Count * lineHeight;
        var top = Vertical(align) switch
        {
            0 => 0f,
            1 => (boxHeight - height) / 2f,
            _ => boxHeight - height,
        };
        var maxWidth = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var (s, e, w) = lines[l];
            maxWidth = Math.Max(maxWidth, w);
            var x = Horizontal(align) switch
            {
                0 => 0f,
                1 => (boxWidth - w) / 2f,
                _ => boxWidth - w,
            };
            var lineTop = top + l * lineHeight;
            for (var i = s; i < e; i++)
            {
                result.Glyphs.Add(new PlacedGlyph(cps[i], x, lineTop));
                x += metrics.Of(cps[i]);
            }
        }
        result.LineCount = lines.Count;
        result.Width = maxWidth;
        result.Height = height;
    }

    /// <summary>A codepoint's advance at the text's size (a struct, so no closure is made per layout).</summary>
    private readonly struct Advance(Func<int, float> atBase, float scale)
    {
        public float Of(int cp) => atBase(cp) * scale;
    }

    private static void BreakParagraph(List<int> cps, int start, int end, float maxWidth, Advance advance, List<(int, int, float)> lines)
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
            if (width + a > maxWidth && i > lineStart && !IsSpace(cp))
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
                    next = i;
                    lineWidth = width;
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

    private static float TrimmedWidth(List<int> cps, int from, int to, float width, Advance advance)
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

    private static bool CanBreakBefore(List<int> cps, int i)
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
        if (IsClosing(cur) || IsOpening(prev))
        {
            return false;
        }
        return IsCjk(cur) || IsCjk(prev);
    }

    public static bool IsCjk(int cp)
        => cp is >= 0x1100 and <= 0x11FF // Hangul jamo
            or >= 0x2E80 and <= 0x9FFF // CJK radicals, punctuation, kana, ideographs
            or >= 0xAC00 and <= 0xD7AF // Hangul syllables
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x3FFFF;

    private static bool IsSpace(int cp) => cp is ' ' or '\t' or 0x3000;

    private static bool IsClosing(int cp)
        => cp is '.' or ',' or '!' or '?' or ':' or ';' or ')' or ']' or '}' or '%' or 0x3001 or 0x3002 or 0x300D or 0x300F
            or 0x3011 or 0xFF09 or 0xFF01 or 0xFF1F or 0xFF0C or 0xFF0E or 0x30FC or 0x2026 or 0x201D or 0x2019;

    private static bool IsOpening(int cp) => cp is '(' or '[' or '{' or 0x300C or 0x300E or 0x3010 or 0xFF08 or 0x201C or 0x2018;

    private static int Horizontal(TextAlign a) => (int)a % 3;

    private static int Vertical(TextAlign a) => (int)a / 3;

    private static void Decode(string text, List<int> cps)
    {
        cps.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\r')
            {
                continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cps.Add(char.ConvertToUtf32(c, text[i + 1]));
                i++;
            }
            else
            {
                cps.Add(c);
            }
        }
    }
}
