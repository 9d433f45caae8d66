using System.Numerics;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>A text element: its text fills the object's rectangle with an alignment, a size and a colour.</summary>
public sealed class UIText : Component, IDrawable, IRaycastTarget
{
    public string text = "";
    public Color color = Color.White;
    public float fontSize = 24;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool wrap = true;
    public float outline;
    public Color outlineColor = new(0, 0, 0, 0.85f);

    /// <summary>
    /// A one-line text (no <see cref="wrap"/>) wider than its rectangle shrinks to fit, down to this size at most;
    /// 0 leaves it at <see cref="fontSize"/>. For short labels whose translations run long.
    /// </summary>
    public float minFontSize;

    /// <summary>Text elements take no clicks unless told to.</summary>
    public bool raycastTarget;

    public bool IsRaycastTarget => raycastTarget;

    public void Collect(DrawCollector collector)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0)
        {
            return;
        }
        var group = CanvasGroup.AlphaOf(Owner);
        if (group <= 0)
        {
            return;
        }
        var r = UILayout.ScreenRect(Owner);
        if (collector.IsClippedOut(r))
        {
            return;
        }
        ref var cmd = ref collector.Emit(0, 0);
        cmd.Kind = DrawKind.Text;
        cmd.Text = text;
        cmd.Position = new Vector2(r.x, r.y);
        cmd.Size = new Vector2(r.width, r.height);
        cmd.Color = color.WithAlpha(color.a * group);
        var scale = Owner.LocalScale.Y;
        var factor = r.height > 0 && scale > 0 ? ScaleOf(Owner) : 1f;
        cmd.FontSize = FittedSize(r.width / Math.Max(factor, 1e-6f)) * factor;
        cmd.Align = alignment;
        cmd.Wrap = wrap;
        cmd.Outline = outline;
        cmd.OutlineColor = outlineColor.WithAlpha(outlineColor.a * group);
    }

    /// <summary>The size the text is drawn at, in its own units, in a rectangle <paramref name="width"/> wide.</summary>
    public float FittedSize(float width)
    {
        if (wrap || minFontSize <= 0 || minFontSize >= fontSize || width <= 0)
        {
            return fontSize;
        }
        // measured again only when the text, its size or its room changed: a label holds still frame after frame
        // (by value: a row of a scrolled list gets its texts anew as it comes into view, mostly the same ones)
        if (!string.Equals(text, fittedText, StringComparison.Ordinal) || fontSize != fittedFor || width != fittedWidth)
        {
            var longest = 0f;
            var measure = TextMetrics.Of(this).Measure;
            if (!text.Contains('\n'))
            {
                longest = measure(text, fontSize); // one line: no copy of it
            }
            else
            {
                foreach (var line in text.AsSpan().EnumerateLines())
                {
                    longest = Math.Max(longest, measure(line.ToString(), fontSize));
                }
            }
            fittedText = text;
            fittedFor = fontSize;
            fittedWidth = width;
            fitted = longest <= width ? fontSize : Math.Max(minFontSize, fontSize * width / longest);
        }
        return fitted;
    }

    private string? fittedText;
    private float fittedFor;
    private float fittedWidth;
    private float fitted;

    // text scales with the object's and its ancestors' scale (popup zoom)
    private static float ScaleOf(SceneObject o)
    {
        var s = 1f;
        for (var p = o; p is not null; p = p.Parent)
        {
            s *= p.LocalScale.Y;
        }
        return s;
    }
}
