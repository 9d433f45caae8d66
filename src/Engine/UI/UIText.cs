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
    /// A text that does not <see cref="wrap"/> and is wider than its rectangle (its widest line, when it breaks
    /// lines itself) shrinks to fit, down to this size at most; 0 leaves it at <see cref="fontSize"/>. For short
    /// labels whose translations run long.
    /// </summary>
    public float minFontSize;

    // the widest line of the text last measured, so a text that stays is measured once
    private string? measuredText;
    private float measuredSize;
    private float measuredWidth;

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
        var w = WidestLine();
        return w <= width ? fontSize : Math.Max(minFontSize, fontSize * width / w);
    }

    private float WidestLine()
    {
        if (!ReferenceEquals(measuredText, text) || measuredSize != fontSize)
        {
            measuredText = text;
            measuredSize = fontSize;
            measuredWidth = 0;
            foreach (var line in text.Split('\n'))
            {
                measuredWidth = Math.Max(measuredWidth, TextMetrics.Measure(line, fontSize));
            }
        }
        return measuredWidth;
    }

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
