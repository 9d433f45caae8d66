using System.Numerics;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// Clips the drawing of its object's children to the object's rectangle (a scroll list's viewport), and keeps
/// the pointer from reaching the parts of them that lie outside it.
/// </summary>
public sealed class RectMask : Component, IDrawable, IDrawableAfterChildren
{
    /// <summary>The clip rectangle: this object's rectangle inside every enclosing mask.</summary>
    public RectF ClipRect
    {
        get
        {
            var r = UILayout.ScreenRect(Owner);
            for (var p = Owner.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<RectMask>() is { Live: true } outer)
                {
                    r = Intersect(r, UILayout.ScreenRect(outer.Owner));
                }
            }
            return r;
        }
    }

    public void Collect(DrawCollector collector)
    {
        var r = ClipRect;
        collector.PushClip(r);
        ref var cmd = ref collector.Emit(0, 0);
        cmd.Kind = DrawKind.ClipBegin;
        cmd.Position = new Vector2(r.x, r.y);
        cmd.Size = new Vector2(r.width, r.height);
    }

    public void CollectAfterChildren(DrawCollector collector)
    {
        collector.PopClip();
        ref var cmd = ref collector.Emit(0, 0);
        cmd.Kind = DrawKind.ClipEnd;
    }

    /// <summary>The overlap of two rectangles (empty when they do not meet).</summary>
    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = Math.Max(a.x, b.x);
        var y0 = Math.Max(a.y, b.y);
        var x1 = Math.Min(a.xMax, b.xMax);
        var y1 = Math.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
