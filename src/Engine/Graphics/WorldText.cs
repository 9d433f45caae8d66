using System.Numerics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Graphics;

/// <summary>
/// A text that lives in the world, like a sprite: drawn centred on its object's world position through the
/// camera, sorted by layer and order, its size following the object's world scale (floating damage numbers).
/// </summary>
public sealed class WorldText : Component, IDrawable
{
    public string text = "";

    public Color color = Color.White;

    /// <summary>Font size in reference pixels at world scale 1.</summary>
    public float fontSize = 32;

    public float outline = 2f;

    public Color outlineColor = new(0, 0, 0, 0.9f);

    /// <summary>The box the text is centred in, in reference pixels at scale 1.</summary>
    public Vector2 boxSize = new(320, 80);

    public string sortingLayerName = "Default";

    public int sortingOrder;

    public void Collect(DrawCollector collector)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f || collector.Camera is null)
        {
            return;
        }
        var s = MathF.Abs(Owner.LossyScale.Y);
        if (s <= 0f)
        {
            return;
        }
        var centre = collector.WorldToScreen(Owner.Position);
        var size = boxSize * s;
        ref var cmd = ref collector.Emit(SortingLayers.IndexOf(sortingLayerName), sortingOrder);
        cmd.Kind = DrawKind.Text;
        cmd.Text = text;
        cmd.Position = centre - size / 2f;
        cmd.Size = size;
        cmd.Color = color;
        cmd.FontSize = fontSize * s;
        cmd.Align = TextAlign.MiddleCenter;
        cmd.Wrap = false;
        cmd.Outline = outline * s;
        cmd.OutlineColor = outlineColor.WithAlpha(outlineColor.a * color.a);
    }
}
