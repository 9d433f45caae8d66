using System.Numerics;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// Places a UI element inside its parent's rectangle. Coordinates are canvas pixels with y down; anchors and
/// pivot run from (0, 0) at the top-left to (1, 1) at the bottom-right. The rectangle spans the anchors plus
/// <see cref="sizeDelta"/>, and its pivot sits <see cref="anchoredPosition"/> away from the anchors' point.
/// The object's local scale scales the element (and its children) about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Size of the rectangle before scaling, inside a parent of size <paramref name="parentSize"/>.</summary>
    public Vector2 SizeIn(Vector2 parentSize) => (anchorMax - anchorMin) * parentSize + sizeDelta;

    /// <summary>The rectangle before the object's scale, relative to the parent's top-left.</summary>
    public RectF LocalRectIn(Vector2 parentSize)
    {
        var size = SizeIn(parentSize);
        var aMin = anchorMin * parentSize;
        var aMax = anchorMax * parentSize;
        var refPoint = aMin + (aMax - aMin) * pivot;
        var pivotPos = refPoint + anchoredPosition;
        return new RectF(pivotPos.X - pivot.X * size.X, pivotPos.Y - pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Stretches over the whole parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>A fixed size at a point of the parent given by one anchor.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotAt = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>The element's rectangle in canvas pixels, scale included.</summary>
    public RectF ScreenRect => UILayout.ScreenRect(Owner);

    /// <summary>The rectangle's unscaled size.</summary>
    public Vector2 Size => UILayout.UnscaledSize(Owner);
}

/// <summary>Works out where UI objects are on the canvas.</summary>
public static class UILayout
{
    /// <summary>
    /// The screen rectangle of an object under a canvas: an object with a <see cref="RectTransform"/> is placed in
    /// its parent's rectangle; one without takes its parent's rectangle, moved by its local position.
    /// </summary>
    public static RectF ScreenRect(SceneObject o)
    {
        var (rect, _) = Compute(o);
        return rect;
    }

    public static Vector2 UnscaledSize(SceneObject o) => Compute(o).Unscaled;

    private static (RectF Rect, Vector2 Unscaled) Compute(SceneObject o)
    {
        if ((o.Roles & ComponentRoles.Canvas) != 0 || o.Parent is null)
        {
            return (Canvas.ReferenceRect, Canvas.ReferenceResolution);
        }
        if (stamp != 0 && o.LayoutStamp == stamp)
        {
            return (o.LayoutRect, o.LayoutUnscaled);
        }
        var (parentRect, parentSize) = Compute(o.Parent);
        var placed = Place(o, (o.Roles & ComponentRoles.RectTransform) != 0 ? FirstRectTransform(o) : null, parentRect, parentSize);
        if (stamp != 0)
        {
            o.LayoutStamp = stamp;
            o.LayoutRect = placed.Rect;
            o.LayoutUnscaled = placed.Unscaled;
        }
        return placed;
    }

    // nonzero while a frame is collected for drawing: nothing moves then, so each object's layout is worked out
    // once. Per thread: a game collecting its frame must not freeze the layout of a game on another thread (tests);
    // the stamps themselves are unique in the process, so one never matches an object of another game.
    [ThreadStatic]
    private static int stamp;
    private static int lastStamp;

    /// <summary>
    /// From here until <see cref="EndFrameLayout"/> the layout holds still (the draw collection of a frame), so each
    /// object's rectangle is worked out once and reused by all its descendants and drawables.
    /// </summary>
    public static void BeginFrameLayout()
    {
        var next = Interlocked.Increment(ref lastStamp);
        if (next <= 0)
        {
            // past int.MaxValue: start again at 1 (0 means no frame)
            Interlocked.CompareExchange(ref lastStamp, 1, next);
            next = 1;
        }
        stamp = next;
    }

    /// <summary>The layout may change again; rectangles are worked out afresh on each question.</summary>
    public static void EndFrameLayout() => stamp = 0;

    /// <summary>
    /// The layout of <paramref name="o"/> from its parent's (for walks that go down the tree and know it already):
    /// the same result as <see cref="ScreenRect"/> and <see cref="UnscaledSize"/>.
    /// </summary>
    internal static (RectF Rect, Vector2 Unscaled) ComputeFromParent(SceneObject o, RectF parentRect, Vector2 parentSize)
        => ComputeFromParent(o, FirstRectTransform(o), parentRect, parentSize);

    /// <summary>As above, with the object's first <see cref="RectTransform"/> (or null) already known.</summary>
    internal static (RectF Rect, Vector2 Unscaled) ComputeFromParent(SceneObject o, RectTransform? rt, RectF parentRect, Vector2 parentSize)
    {
        if ((o.Roles & ComponentRoles.Canvas) != 0 || o.Parent is null)
        {
            return (Canvas.ReferenceRect, Canvas.ReferenceResolution);
        }
        return Place(o, rt, parentRect, parentSize);
    }

    /// <summary>The object's first <see cref="RectTransform"/>, or null.</summary>
    internal static RectTransform? FirstRectTransform(SceneObject o)
    {
        if ((o.Roles & ComponentRoles.RectTransform) == 0)
        {
            return null;
        }
        return ScanRectTransform(o);
    }

    private static RectTransform? ScanRectTransform(SceneObject o)
    {
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectTransform rt)
            {
                return rt;
            }
        }
        return null;
    }

    private static (RectF Rect, Vector2 Unscaled) Place(SceneObject o, RectTransform? rt, RectF parentRect, Vector2 parentSize)
    {
        var k = new Vector2(parentSize.X == 0 ? 1 : parentRect.width / parentSize.X, parentSize.Y == 0 ? 1 : parentRect.height / parentSize.Y);
        RectF local;
        Vector2 pivot;
        if (rt is null)
        {
            local = new RectF(o.LocalPosition.X, o.LocalPosition.Y, parentSize.X, parentSize.Y);
            pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            local = rt.LocalRectIn(parentSize);
            pivot = rt.pivot;
        }
        var x = parentRect.x + local.x * k.X;
        var y = parentRect.y + local.y * k.Y;
        var w = local.width * k.X;
        var h = local.height * k.Y;
        var s = o.LocalScale;
        if (s.X != 1f || s.Y != 1f)
        {
            var px = x + pivot.X * w;
            var py = y + pivot.Y * h;
            w *= s.X;
            h *= s.Y;
            x = px - pivot.X * w;
            y = py - pivot.Y * h;
        }
        return (new RectF(x, y, w, h), new Vector2(local.width, local.height));
    }
}
