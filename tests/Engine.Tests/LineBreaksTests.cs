using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests;

public sealed class LineBreaksTests
{
    // every character 10 wide, a space too
    private static string[] Wrap(string text, float width) => LineBreaks.Wrap(text, width, _ => 10f).ToArray();

    [Theory]
    // Korean wraps at spaces, never inside a word
    [InlineData("무기 강화", 30, new[] { "무기", "강화" })]
    [InlineData("잠시만 기다려 주세요", 70, new[] { "잠시만 기다려", "주세요" })]
    [InlineData("잠시만 기다려 주세요", 50, new[] { "잠시만", "기다려", "주세요" })]
    [InlineData("무기를 강화합니다.", 60, new[] { "무기를", "강화합니다." })]
    [InlineData("보석이 부족해서 강화할 수 없습니다.", 110, new[] { "보석이 부족해서", "강화할 수 없습니다." })]
    [InlineData("불러오기 (5시간)", 60, new[] { "불러오기", "(5시간)" })]
    [InlineData("ok 전투", 40, new[] { "ok", "전투" })]
    // a single word wider than the box breaks between characters, and only then
    [InlineData("벡살딘키우기전투", 30, new[] { "벡살딘", "키우기", "전투" })]
    [InlineData("가 벡살딘키우기", 30, new[] { "가", "벡살딘", "키우기" })]
    public void KoreanBreaksOnlyAtSpacesUnlessAWordIsWiderThanTheLine(string text, float width, string[] lines)
        => Assert.Equal(lines, Wrap(text, width));

    [Theory]
    // between any two characters ...
    [InlineData("バトルを開始します", 40, new[] { "バトルを", "開始しま", "す" })]
    // ... but no line starts with 。、」）ー or a small kana, and none ends with 「（
    [InlineData("開始します。", 40, new[] { "開始しま", "す。" })]
    [InlineData("はい、そうです", 20, new[] { "はい、", "そう", "です" })] // 、 hangs
    [InlineData("ボスが「逃げた」", 70, new[] { "ボスが「逃げ", "た」" })]
    [InlineData("ボスが「逃げた」", 40, new[] { "ボスが", "「逃げ", "た」" })]
    [InlineData("（強化）する", 40, new[] { "（強化）", "する" })]
    [InlineData("ゲームサービス", 30, new[] { "ゲーム", "サービ", "ス" })]
    [InlineData("ちょっとまって", 30, new[] { "ちょっ", "とまっ", "て" })]
    [InlineData("ジャッジ", 30, new[] { "ジャッ", "ジ" })]
    // a number keeps its unit
    [InlineData("攻撃+15秒", 50, new[] { "攻撃", "+15秒" })]
    [InlineData("開始します。", 50, new[] { "開始します。" })] // rather than "す。" alone on the next line
    public void JapaneseBreaksBetweenCharactersByTheLineStartAndLineEndRules(string text, float width, string[] lines)
    {
        var got = Wrap(text, width);
        Assert.Equal(lines, got);
        foreach (var line in got.Skip(1))
        {
            Assert.False(LineBreaks.NoLineStart(line[0]), $"\"{line}\" starts with a mark that may not start a line");
        }
        foreach (var line in got.SkipLast(1))
        {
            Assert.False(LineBreaks.NoLineEnd(line[^1]), $"\"{line}\" ends with a mark that may not end a line");
        }
    }

    [Theory]
    [InlineData("hello world again", 100, new[] { "hello", "world", "again" })]
    [InlineData("hello world", 110, new[] { "hello world" })] // an exact fit stays on one line
    [InlineData("auto-attack time", 60, new[] { "auto-", "attack", "time" })]
    [InlineData("a well-known fact", 80, new[] { "a well-", "known", "fact" })]
    [InlineData("gold -5 now", 40, new[] { "gold", "-5", "now" })] // a minus is no hyphen
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]
    [InlineData("+10sec → +15sec", 80, new[] { "+10sec →", "+15sec" })]
    [InlineData("Done (yes)", 60, new[] { "Done", "(yes)" })]
    [InlineData("one\ntwo three", 1000, new[] { "one", "two three" })]
    public void LatinBreaksAtSpacesAndAfterHyphensInsideWords(string text, float width, string[] lines)
        => Assert.Equal(lines, Wrap(text, width));

    [Fact]
    public void AWordBrokenWhereItMustDoesNotStartALineWithClosingPunctuation()
    {
        Assert.Equal(new[] { "abc", "d." }, Wrap("abcd.", 40));
    }
}
