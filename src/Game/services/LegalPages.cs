using AngleSharp.Dom;
using AngleSharp.Html.Parser;

namespace Vexaldin.Game.Services;

/// <summary>One block of a page as the game shows it: a heading or a paragraph of plain text.</summary>
public readonly record struct LegalBlock(bool Heading, string Text);

/// <summary>A page read for the game's own panel: its title and its blocks in order.</summary>
public sealed record LegalPage(string Title, IReadOnlyList<LegalBlock> Blocks);

/// <summary>
/// The terms of use and the privacy policy ship with the game, in its folder ("legal/NAME.LANG.html"), in Korean,
/// English and Japanese. The settings screen shows the one in the player's language in a panel of its own, as
/// plain text, and where the desktop has a browser also offers it there.
/// </summary>
public static class LegalPages
{
    public const string Folder = "legal";

    public const string TermsOfUse = "terms-of-use";

    public const string PrivacyPolicy = "privacy-policy";

    /// <summary>Pages are a few kilobytes; a file far larger is not one of them.</summary>
    public const int MaxPageBytes = 256 * 1024;

    /// <summary>The page file for a language code (Korean, Japanese, otherwise English).</summary>
    public static string Path(string page, int languageCode)
    {
        var lang = (SystemLanguage)languageCode switch
        {
            SystemLanguage.Korean => "ko",
            SystemLanguage.Japanese => "ja",
            _ => "en",
        };
        var folder = Platform.HasCurrent ? Platform.Current.Device.GameFolder : AppContext.BaseDirectory;
        return System.IO.Path.Combine(folder, Folder, $"{page}.{lang}.html");
    }

    /// <summary>The page at <paramref name="path"/>, or null (and why) when it cannot be read.</summary>
    public static (LegalPage? Page, string? Problem) Read(string path)
    {
        string html;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return (null, "no such file");
            }
            if (info.Length > MaxPageBytes)
            {
                return (null, $"{info.Length} bytes, more than a page");
            }
            html = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
        var page = Parse(html);
        return page.Blocks.Count == 0 ? (null, "no text") : (page, null);
    }

    /// <summary>
    /// The text of an HTML page: its headings, paragraphs and list items in document order, each as one block of
    /// plain text. The parser only reads: nothing is fetched, no script runs, and what is not text (scripts,
    /// styles, comments, tags) is dropped.
    /// </summary>
    public static LegalPage Parse(string html)
    {
        var document = new HtmlParser().ParseDocument(html);
        var blocks = new List<LegalBlock>();
        var body = (IElement?)document.Body ?? document.DocumentElement;
        foreach (var e in body.QuerySelectorAll("h1, h2, h3, h4, h5, h6, p, li"))
        {
            // a paragraph inside a list item is part of the item's text
            if (e.ParentElement?.Closest("p, li") is not null)
            {
                continue;
            }
            var text = Plain(e);
            if (text.Length > 0)
            {
                blocks.Add(new LegalBlock(e.LocalName.Length == 2 && e.LocalName[0] == 'h', e.LocalName == "li" ? "• " + text : text));
            }
        }
        var title = Plain(document.QuerySelector("title"));
        if (title.Length == 0 && blocks.Count > 0 && blocks[0].Heading)
        {
            title = blocks[0].Text;
        }
        return new LegalPage(title, blocks);
    }

    /// <summary>An element's text without scripts and styles, its white space (line breaks too) folded to single spaces, control characters left out.</summary>
    private static string Plain(IElement? e)
    {
        if (e is null)
        {
            return "";
        }
        var sb = new System.Text.StringBuilder();
        Collect(e, sb);
        var folded = new System.Text.StringBuilder(sb.Length);
        var space = false;
        foreach (var c in sb.ToString())
        {
            if (char.IsWhiteSpace(c))
            {
                space = folded.Length > 0;
                continue;
            }
            if (char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069')
            {
                continue; // nothing that steers the text's direction or draws as a box
            }
            if (space)
            {
                folded.Append(' ');
                space = false;
            }
            folded.Append(c);
        }
        return folded.ToString();
    }

    private static void Collect(INode node, System.Text.StringBuilder sb)
    {
        foreach (var child in node.ChildNodes)
        {
            switch (child)
            {
                case IText text:
                    sb.Append(text.Data);
                    break;
                case IElement el when el.LocalName is "script" or "style" or "template" or "noscript":
                    break;
                case IElement el when el.LocalName == "br":
                    sb.Append(' ');
                    break;
                case IElement el:
                    Collect(el, sb);
                    break;
            }
        }
    }
}
