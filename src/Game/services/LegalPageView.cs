namespace Vexaldin.Game.Services;

/// <summary>
/// The terms of use or the privacy policy inside the game: the shipped page of the player's language as plain
/// headings and paragraphs in a scrolling well, with "open in browser" beside OK where the desktop can open one.
/// </summary>
public sealed class LegalPageView : BaseViewEscapeStatic<LegalPageView>
{
    public UIText? titleText;

    public ScrollView? scroll;

    /// <summary>The button that opens the page in the system's browser; shown only where one can open.</summary>
    public SceneObject? browserButton;

    public SceneObject? okButton;

    /// <summary>How far OK stands left of the middle when the browser button is beside it.</summary>
    public float okOffset = 140;

    /// <summary>Width of the text column inside the scroll area.</summary>
    public float textWidth = 760;

    public float headingSize = 24;

    public float paragraphSize = 20;

    public Color headingColor = Color.White;

    public Color paragraphColor = Color.White;

    /// <summary>The file shown now (tests and the browser button read it).</summary>
    public string ShownPath { get; private set; } = "";

    /// <summary>What is shown now, block by block.</summary>
    public IReadOnlyList<LegalBlock> Blocks { get; private set; } = Array.Empty<LegalBlock>();

    private readonly List<UIText> pool = new();

    private const float BlockGap = 10, HeadingGap = 12;

    /// <summary>Shows the page at <paramref name="path"/>; a page that cannot be read says so in the player's language.</summary>
    public void Open(string path, string titleUid)
    {
        ShownPath = path;
        var (page, problem) = LegalPages.Read(path);
        if (page is null)
        {
            Log.Warn($"the page {PrintableText.OneLine(path, 300)} cannot be shown: {problem}");
        }
        Blocks = page?.Blocks ?? [new LegalBlock(false, ServiceTexts.Tr(LocalizationUids.LegalPageUnreadable))];
        Open();
        if (titleText is not null)
        {
            titleText.text = ServiceTexts.Tr(titleUid);
        }
        Lay();
        var browser = page is not null && Context.Platform.Device.CanOpenPages;
        browserButton?.SetActive(browser);
        // OK alone sits in the middle
        if (okButton?.GetComponent<RectTransform>() is { } ok)
        {
            ok.anchoredPosition = new Vector2(browser ? -okOffset : 0, ok.anchoredPosition.Y);
        }
    }

    /// <summary>The page shown, in the system's browser.</summary>
    public void ButtonOpenInBrowser()
    {
        if (ShownPath.Length > 0)
        {
            Context.Platform.Device.OpenUrl(ShownPath);
        }
    }

    // one text element per block, stacked from the top at the height its wrapped lines take
    private void Lay()
    {
        if (scroll?.content is not { } content)
        {
            return;
        }
        var y = 0f;
        for (var i = 0; i < Math.Max(Blocks.Count, pool.Count); i++)
        {
            if (i >= Blocks.Count)
            {
                pool[i].Owner.SetActive(false);
                continue;
            }
            if (i == pool.Count)
            {
                var o = content.Scene!.Create("Block" + (i + 1), content);
                o.AddComponent<RectTransform>();
                var t = o.AddComponent<UIText>();
                t.wrap = true;
                t.alignment = TextAlign.UpperLeft;
                pool.Add(t);
            }
            var block = Blocks[i];
            var text = pool[i];
            text.Owner.SetActive(true);
            text.text = block.Text;
            text.fontSize = block.Heading ? headingSize : paragraphSize;
            text.color = block.Heading ? headingColor : paragraphColor;
            if (block.Heading && i > 0)
            {
                y += HeadingGap;
            }
            var height = LinesOf(block.Text, text.fontSize) * TextMetrics.Of(this).LineHeight(text.fontSize);
            var rt = text.Owner.GetComponent<RectTransform>()!;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
            rt.pivot = Vector2.Zero;
            rt.anchoredPosition = new Vector2(0, y);
            rt.sizeDelta = new Vector2(textWidth, height);
            y += height + BlockGap;
        }
        scroll.contentHeight = Math.Max(0, y - BlockGap);
        scroll.ScrollPosition = 0;
    }

    private int LinesOf(string text, float size)
    {
        var measure = TextMetrics.Of(this).Measure;
        return Math.Max(1, LineBreaks.Wrap(text, textWidth, cp => measure(char.ConvertFromUtf32(cp), size)).Count);
    }
}
