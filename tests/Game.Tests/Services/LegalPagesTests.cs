using Vexaldin.Game.Services;

namespace Vexaldin.Game.Tests.Services;

public sealed class LegalPagesTests
{
    [Theory]
    // headings and paragraphs in order, white space folded, entities read
    [InlineData("<h1>Title</h1><p>One\n  two &amp; three</p><h2>Part</h2><p>Four</p>", "#Title|One two & three|#Part|Four")]
    // what is not text is dropped: scripts, styles, comments, tags, handlers
    [InlineData("<p>Safe<script>alert(1)</script> text</p><style>p{}</style><!-- note --><p onclick=\"x()\"><b>bold</b> <a href=\"javascript:x()\">link</a></p>", "Safe text|bold link")]
    // list items are blocks of their own, a paragraph inside one is part of it
    [InlineData("<ul><li>first</li><li><p>second</p></li></ul>", "• first|• second")]
    // control characters and direction overrides never reach the screen
    [InlineData("<p>a\u0007b\u202Ec</p><p>   </p>", "abc")]
    // a broken page still gives its text
    [InlineData("<p>unclosed <b>bold<p>next", "unclosed bold|next")]
    public void A_page_becomes_plain_headings_and_paragraphs(string html, string expected)
    {
        var page = LegalPages.Parse(html);
        Assert.Equal(expected, string.Join("|", page.Blocks.Select(b => (b.Heading ? "#" : "") + b.Text)));
    }

    [Theory]
    [InlineData("terms-of-use", "ko")]
    [InlineData("terms-of-use", "en")]
    [InlineData("terms-of-use", "ja")]
    [InlineData("privacy-policy", "ko")]
    [InlineData("privacy-policy", "en")]
    [InlineData("privacy-policy", "ja")]
    public void Every_shipped_page_reads_as_a_heading_and_paragraphs_of_text(string name, string language)
    {
        var (page, problem) = LegalPages.Read(Path.Combine(AppContext.BaseDirectory, LegalPages.Folder, $"{name}.{language}.html"));
        Assert.True(page is not null, problem);
        Assert.True(page.Blocks[0].Heading);
        Assert.True(page.Blocks.Count(b => !b.Heading) >= 3);
        Assert.DoesNotContain(page.Blocks, b => b.Text.Contains('<') || b.Text.Contains('{'));
    }

    [Fact]
    public void A_missing_or_oversized_page_is_refused_with_the_reason()
    {
        var dir = Directory.CreateTempSubdirectory("vexaldin-legal-");
        try
        {
            Assert.Equal("no such file", LegalPages.Read(Path.Combine(dir.FullName, "none.html")).Problem);
            var big = Path.Combine(dir.FullName, "big.html");
            File.WriteAllText(big, "<p>" + new string('x', LegalPages.MaxPageBytes) + "</p>");
            Assert.Null(LegalPages.Read(big).Page);
            var empty = Path.Combine(dir.FullName, "empty.html");
            File.WriteAllText(empty, "<script>only()</script>");
            Assert.Equal("no text", LegalPages.Read(empty).Problem);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
