using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.UI;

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
/// Lays a text out in a box: "\n" breaks a line; with wrapping on, lines break where <see cref="LineBreaks"/> lets
/// them (Korean and Latin at spaces, Japanese between characters by its line-start and line-end rules). Lines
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
                LineBreaks.BreakParagraph(cps, start, i, wrap && boxWidth > 0 ? boxWidth : float.PositiveInfinity, metrics, lines);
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
    private readonly struct Advance(Func<int, float> atBase, float scale) : IGlyphAdvance
    {
        public float Of(int cp) => atBase(cp) * scale;
    }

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
