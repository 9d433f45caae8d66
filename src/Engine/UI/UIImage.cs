using System.Numerics;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Shows <see cref="UIImage.fillAmount"/> of the image (bars).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
}

/// <summary>
/// An image element: a sprite (or a solid colour without one) filling the object's rectangle. What it draws is
/// <see cref="color"/> times <see cref="tint"/> times the alpha of the enclosing <see cref="CanvasGroup"/>s.
/// </summary>
public sealed class UIImage : Component, IDrawable, IRaycastTarget
{
    public Sprite? sprite;
    public Color color = Color.White;

    /// <summary>A multiplier that buttons drive for their hover and pressed looks; the game sets <see cref="color"/>.</summary>
    public Color tint = Color.White;

    /// <summary>Drawn instead of <see cref="sprite"/> while set (a button's sprite-swap look).</summary>
    public Sprite? overrideSprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public float fillAmount = 1f;

    /// <summary>Fill from the right (or the top) instead.</summary>
    public bool fillOrigin;
    public bool preserveAspect;

    /// <summary>Scale of the nine-slice borders (1: border pixels as drawn in the source).</summary>
    public float borderScale = 1f;

    /// <summary>Images take clicks unless told not to.</summary>
    public bool raycastTarget = true;

    private Color drawColor;

    public bool IsRaycastTarget => raycastTarget;

    /// <summary>The sprite that is drawn now.</summary>
    public Sprite? ActiveSprite => overrideSprite ?? sprite;

    public void Collect(DrawCollector collector)
    {
        drawColor = color * tint;
        if (drawColor.a <= 0)
        {
            return;
        }
        drawColor = drawColor.WithAlpha(drawColor.a * CanvasGroup.AlphaOf(Owner));
        if (drawColor.a <= 0)
        {
            return;
        }
        var r = UILayout.ScreenRect(Owner);
        if (r.width <= 0 || r.height <= 0 || collector.IsClippedOut(r))
        {
            return;
        }
        var sprite = ActiveSprite;
        var tex = sprite?.Texture ?? Texture.WhitePixel;
        var src = sprite?.Rect ?? new RectF(0, 0, 1, 1);
        if (preserveAspect && sprite is not null)
        {
            var aspect = src.width / src.height;
            var w = Math.Min(r.width, r.height * aspect);
            var h = w / aspect;
            r = new RectF(r.x + (r.width - w) / 2, r.y + (r.height - h) / 2, w, h);
        }
        switch (type)
        {
            case ImageType.Sliced when sprite is not null && !sprite.Border.IsZero:
                EmitSliced(collector, tex, src, sprite.Border, r);
                break;
            case ImageType.Filled:
                var f = Math.Clamp(fillAmount, 0f, 1f);
                if (f <= 0)
                {
                    return;
                }
                if (fillMethod == FillMethod.Horizontal)
                {
                    var dw = r.width * f;
                    var sw = src.width * f;
                    var dx = fillOrigin ? r.x + r.width - dw : r.x;
                    var sx = fillOrigin ? src.x + src.width - sw : src.x;
                    Quad(collector, tex, new RectF(sx, src.y, sw, src.height), new RectF(dx, r.y, dw, r.height));
                }
                else
                {
                    var dh = r.height * f;
                    var sh = src.height * f;
                    var dy = fillOrigin ? r.y : r.y + r.height - dh;
                    var sy = fillOrigin ? src.y : src.y + src.height - sh;
                    Quad(collector, tex, new RectF(src.x, sy, src.width, sh), new RectF(r.x, dy, r.width, dh));
                }
                break;
            default:
                Quad(collector, tex, src, r);
                break;
        }
    }

    private void EmitSliced(DrawCollector collector, Texture tex, RectF src, Border b, RectF r)
    {
        var k = borderScale;
        var l = Math.Min(b.left * k, r.width / 2);
        var rt = Math.Min(b.right * k, r.width / 2);
        var t = Math.Min(b.top * k, r.height / 2);
        var bt = Math.Min(b.bottom * k, r.height / 2);
        Span<float> sx = stackalloc float[] { src.x, src.x + b.left, src.xMax - b.right, src.xMax };
        Span<float> sy = stackalloc float[] { src.y, src.y + b.top, src.yMax - b.bottom, src.yMax };
        Span<float> dx = stackalloc float[] { r.x, r.x + l, r.xMax - rt, r.xMax };
        Span<float> dy = stackalloc float[] { r.y, r.y + t, r.yMax - bt, r.yMax };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                var dw = dx[i + 1] - dx[i];
                var dh = dy[j + 1] - dy[j];
                if (dw <= 0 || dh <= 0)
                {
                    continue;
                }
                Quad(collector, tex, new RectF(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]), new RectF(dx[i], dy[j], dw, dh));
            }
        }
    }

    private void Quad(DrawCollector collector, Texture tex, RectF src, RectF dst)
    {
        ref var cmd = ref collector.Emit(0, 0);
        cmd.Kind = DrawKind.Quad;
        cmd.Texture = tex;
        cmd.Source = src;
        cmd.Position = new Vector2(dst.x, dst.y);
        cmd.Size = new Vector2(dst.width, dst.height);
        cmd.Color = drawColor;
    }
}
