using System.Numerics;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// Marks its object's subtree as a layer the host may keep as one picture while nothing in it changes (a side
/// panel at rest): its draw commands come between a <see cref="DrawKind.LayerBegin"/> with the object's rectangle
/// and a <see cref="DrawKind.LayerEnd"/>. What the layer draws must stay inside that rectangle.
/// </summary>
public sealed class CachedLayer : Component, IDrawable, IDrawableAfterChildren
{
    /// <summary>
    /// Reference pixels from the edge inwards beyond which the layer paints every pixel opaque (0: it may not): a
    /// host need not draw what lies under that inside.
    /// </summary>
    public float opaqueInset;

    private string? id;

    public void Collect(DrawCollector collector)
    {
        var r = UILayout.ScreenRect(Owner);
        ref var cmd = ref collector.Emit(0, 0);
        cmd.Kind = DrawKind.LayerBegin;
        cmd.Position = new Vector2(r.x, r.y);
        cmd.Size = new Vector2(r.width, r.height);
        cmd.Text = id ??= Owner.Name + "#" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
        cmd.FontSize = opaqueInset;
    }

    public void CollectAfterChildren(DrawCollector collector)
    {
        ref var cmd = ref collector.Emit(0, 0);
        cmd.Kind = DrawKind.LayerEnd;
    }
}
