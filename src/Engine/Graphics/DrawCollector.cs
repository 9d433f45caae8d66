using System.Numerics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Graphics;

/// <summary>
/// Builds a frame's <see cref="DrawList"/>: walks the active objects in hierarchy order, lets each drawable emit
/// commands with a sort key, and orders them by sorting context (canvas or group), then layer, order and hierarchy.
/// Reuses its buffers, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawCollector
{
    // as many as the frame's list holds from the start: a busy wave (every weapon in the air, numbers, sparks)
    // passes 256 commands, and growing there mid-fight would be the only garbage of its frames
    private Entry[] entries = new Entry[DrawList.Initial_Capacity];
    private DrawCommand[] commands = new DrawCommand[DrawList.Initial_Capacity];
    private int count;
    private int seq;
    private int groupLayer;
    private int groupOrder;
    private int groupSeq;
    private bool inGroup;
    // a cached delegate: sorting through an IComparer makes a new delegate on every call
    private static readonly Comparison<Entry> ByDrawOrder = DrawOrder<Entry>.Comparison;

    public Vector2 ReferenceSize { get; set; } = new(1280, 720);

    public Camera2D? Camera { get; set; }

    public float PixelsPerUnit { get; private set; } = 72f;

    public Color Background { get; private set; } = Color.Black;

    // the clip rectangles of the masks the walk is inside, innermost last
    private RectF[] clips = new RectF[8];
    private int clipDepth;

    /// <summary>A mask's rectangle clips what its children draw until <see cref="PopClip"/> (nested masks intersect).</summary>
    public void PushClip(RectF rect)
    {
        if (clipDepth == clips.Length)
        {
            Array.Resize(ref clips, clipDepth * 2);
        }
        clips[clipDepth++] = rect;
    }

    public void PopClip()
    {
        if (clipDepth > 0)
        {
            clipDepth--;
        }
    }

    /// <summary>
    /// Whether a rectangle lies wholly outside the innermost clip (a scroll list's row out of view): a drawable may
    /// then emit nothing, since nothing of it would show.
    /// </summary>
    public bool IsClippedOut(RectF rect)
    {
        if (clipDepth == 0)
        {
            return false;
        }
        var c = clips[clipDepth - 1];
        return rect.xMax <= c.x || rect.x >= c.xMax || rect.yMax <= c.y || rect.y >= c.yMax;
    }

    /// <summary>Collects the whole scene into <paramref name="list"/> (cleared first).</summary>
    public void Collect(Scene scene, DrawList list)
    {
        count = 0;
        seq = 0;
        inGroup = false;
        clipDepth = 0;
        Camera ??= scene.FindFirst<Camera2D>();
        if (Camera is { } cam && (cam.Owner.IsDestroyed || !cam.Owner.ActiveInHierarchy))
        {
            Camera = scene.FindFirst<Camera2D>();
        }
        PixelsPerUnit = Camera?.PixelsPerUnit(ReferenceSize.Y) ?? 72f;
        Background = Camera?.backgroundColor ?? Color.Black;
        var roots = scene.Roots;
        UI.UILayout.BeginFrameLayout();
        try
        {
            for (var i = 0; i < roots.Count; i++)
            {
                Walk(roots[i]);
            }
        }
        finally
        {
            UI.UILayout.EndFrameLayout();
        }
        entries.AsSpan(0, count).Sort(ByDrawOrder);
        list.Clear();
        for (var i = 0; i < count; i++)
        {
            list.Add(in commands[entries[i].Command]);
            commands[entries[i].Command] = default;
        }
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var saveLayer = groupLayer;
        var saveOrder = groupOrder;
        var saveSeq = groupSeq;
        var saveIn = inGroup;
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ISortingContext ctx && comps[i].Live && (!inGroup || ctx.OverridesParent))
            {
                inGroup = true;
                groupLayer = SortingLayers.IndexOf(ctx.SortingLayerName);
                groupOrder = ctx.SortingOrder;
                groupSeq = seq++;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IDrawable d && comps[i].Live)
            {
                d.Collect(this);
            }
        }
        var kids = o.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            Walk(kids[i]);
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IDrawableAfterChildren d && comps[i].Live)
            {
                d.CollectAfterChildren(this);
            }
        }
        groupLayer = saveLayer;
        groupOrder = saveOrder;
        groupSeq = saveSeq;
        inGroup = saveIn;
    }

    /// <summary>A new command to fill, sorted by <paramref name="layer"/> and <paramref name="order"/> within its context.</summary>
    public ref DrawCommand Emit(int layer, int order)
    {
        if (count == entries.Length)
        {
            Array.Resize(ref entries, count * 2);
            Array.Resize(ref commands, count * 2);
        }
        var s = seq++;
        entries[count] = inGroup
            ? new Entry(groupLayer, groupOrder, groupSeq, layer, order, s, count)
            : new Entry(layer, order, s, 0, 0, s, count);
        commands[count] = default;
        return ref commands[count++];
    }

    public Vector2 WorldToScreen(Vector3 world)
        => Camera?.WorldToScreen(world, ReferenceSize) ?? new Vector2(world.X, world.Y);

    private readonly record struct Entry(int Layer, int Order, int GroupSeq, int InnerLayer, int InnerOrder, int Seq, int Command) : IDrawOrdered;
}
