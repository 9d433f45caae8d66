using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// Keeps a text that does not wrap inside its element's width: when the text changes (or the element shows again), the font size goes
/// down just enough for its longest line to fit, never below <see cref="minSize"/> and never above
/// <see cref="maxSize"/> (the size it was built with). A label that fits in one language keeps its size; a
/// longer translation shrinks instead of running into its neighbour.
/// </summary>
public sealed class TextFit : Component
{
    public float maxSize;

    public float minSize = 10f;

    private UIText? target;
    private string? fittedText;
    private float fittedWidth = -1;

    protected override void Initialize()
    {
        target = Owner.GetComponent<UIText>();
        if (target is not null && maxSize <= 0)
        {
            maxSize = target.fontSize;
        }
    }

    protected override void OnEnable()
    {
        fittedWidth = -1;
        Fit();
    }

    protected override void FrameTick() => Fit();

    /// <summary>Fits the text now (it also happens by itself each frame the text or width changed).</summary>
    public void Fit()
    {
        if (target is null)
        {
            return;
        }
        // a new text is fitted (its width asked again then; the layout of a label rarely changes on its own)
        if (ReferenceEquals(target.text, fittedText) && fittedWidth >= 0)
        {
            return;
        }
        var width = UILayout.UnscaledSize(Owner).X;
        fittedText = target.text;
        fittedWidth = width;
        if (target.wrap)
        {
            return; // a wrapping text finds its room in more lines
        }
        var measured = 0f;
        if (!string.IsNullOrEmpty(fittedText))
        {
            foreach (var line in fittedText.Split('\n'))
            {
                measured = Math.Max(measured, TextMetrics.Measure(line, maxSize));
            }
        }
        target.fontSize = measured > width && measured > 0 ? Math.Max(minSize, maxSize * width / measured) : maxSize;
    }
}
