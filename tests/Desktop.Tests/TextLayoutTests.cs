using Vexaldin.Desktop.Text;
using Vexaldin.Engine.Graphics;

namespace Vexaldin.Desktop.Tests;

public sealed class TextLayoutTests
{
    // every glyph 10 wide, lines 20 high
    private static LaidOutText Lay(string text, float width, bool wrap = true, TextAlign align = TextAlign.UpperLeft, float height = 100)
        => TextLayout.Layout(text, width, height, align, wrap, _ => 10f, 20f);

    private static string[] Lines(LaidOutText t)
        => t.Glyphs.GroupBy(g => g.LineTop).Select(l => string.Concat(l.Select(g => char.ConvertFromUtf32(g.Codepoint)))).ToArray();

    [Theory]
    [InlineData("hello world again", 100, new[] { "hello", "world", "again" })]
    [InlineData("hello world", 110, new[] { "hello world" })] // an exact fit stays on one line
    [InlineData("hello world", 200, new[] { "hello world" })]
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })] // a word longer than the box breaks where it must
    [InlineData("one\ntwo three", 1000, new[] { "one", "two three" })]
    [InlineData("벡살딘키우기전투", 30, new[] { "벡살딘", "키우기", "전투" })] // a word wider than the box breaks where it must
    [InlineData("바로 강화합니다", 60, new[] { "바로", "강화합니다" })] // Korean only at spaces
    [InlineData("バトルを開始します。", 40, new[] { "バトルを", "開始しま", "す。" })] // never before closing punctuation
    [InlineData("ok 전투", 40, new[] { "ok", "전투" })]
    public void WrapsAtWordsAndJapaneseBetweenCharacters(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(Lay(text, width)));
    }

    [Fact]
    public void WithoutWrappingOnlyLineBreaksSplit()
    {
        var t = Lay("a long line of text\nsecond", 20, wrap: false);
        Assert.Equal(new[] { "a long line of text", "second" }, Lines(t));
        Assert.Equal(190, t.Width);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 0, 0)]
    [InlineData(TextAlign.MiddleCenter, 35, 30)]
    [InlineData(TextAlign.LowerRight, 70, 60)]
    [InlineData(TextAlign.MiddleLeft, 0, 30)]
    [InlineData(TextAlign.UpperRight, 70, 0)]
    public void AlignsTheBlockInItsBox(TextAlign align, float x, float top)
    {
        // "abc" and "de f" in a 100 x 100 box: two lines, 40 high; the first line is 30 wide
        var t = Lay("abc\nde f", 100, align: align, height: 100);
        Assert.Equal(x, t.Glyphs[0].X);
        Assert.Equal(top, t.Glyphs[0].LineTop);
        Assert.Equal(2, t.LineCount);
        Assert.Equal(40, t.Height);
    }

    [Fact]
    public void TrailingSpacesDoNotCountForAlignment()
    {
        var t = Lay("ab cd", 30, align: TextAlign.UpperRight);
        Assert.Equal(new[] { "ab", "cd" }, Lines(t));
        Assert.Equal(10, t.Glyphs[0].X);
    }
}
