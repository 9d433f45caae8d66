using System.Numerics;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// Routes this frame's pointer events (<see cref="InputState.PointerEvents"/>, the wheel) to the UI of its
/// scene, at the start of each frame tick before any component ticks. Each event goes to the topmost raycast
/// target under the pointer: targets are hit-tested in reverse drawing order (canvases by sorting layer and
/// order, then hierarchy order), so what is drawn on top takes the event and a covered element gets nothing.
/// From the hit object the event bubbles up to the first object with a handler of its kind.
/// A press that moves past <see cref="dragThreshold"/> becomes a drag of the nearest drag handler and sends
/// no click; a click goes to the press's click handler when the release lands on it again.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>Reference pixels a press may move before it becomes a drag.</summary>
    public float dragThreshold = 10f;

    private readonly List<Target> targets = new();
    // the drawing order of the collector: context layer, order, context, then hierarchy
    private static readonly Comparison<Target> ByDrawOrder = DrawOrder<Target>.Comparison;
    private readonly PointerEventData data = new();
    private readonly Action process;
    private Platform? hooked;
    private SceneObject? clickTarget;
    private SceneObject? hovered;
    private SceneObject? selected;
    private bool pressed;
    private int seq;

    public EventSystem()
    {
        process = Process;
    }

    /// <summary>The live event system of <paramref name="scene"/> (the newest one enabled in it), or null.</summary>
    public static EventSystem? Of(Scene? scene) => scene?.Service<EventSystem>();

    /// <summary>The object that has the keyboard (an input field after a press on it), or null.</summary>
    public SceneObject? Selected => selected;

    /// <summary>The object under the pointer that receives enter and exit.</summary>
    public SceneObject? Hovered => hovered;

    protected override void OnEnable()
    {
        hooked = Scene!.Platform;
        hooked.BeforeFrameTick += process;
        Scene.SetService(this);
    }

    protected override void OnDisable()
    {
        if (hooked is not null)
        {
            hooked.BeforeFrameTick -= process;
            hooked = null;
        }
        SetSelected(null);
        Scene?.RemoveService(this);
    }

    // ---------------------------------------------------------------- routing

    /// <summary>Handles the input of this frame; runs from the platform's frame-tick hook.</summary>
    public void Process()
    {
        // between two hit tests of this routing nothing runs but the handlers it calls: while none has run, what
        // the last test read still holds (a click makes three tests a frame: press, release and hover)
        routing = true;
        try
        {
            Route();
        }
        finally
        {
            routing = false;
            readStillHolds = false;
        }
    }

    private bool routing;
    private bool readStillHolds;

    private void Route()
    {
        var input = hooked!.Input;
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PointerKind.Down:
                    PointerDown(e.Position);
                    break;
                case PointerKind.Move:
                    PointerMove(e.Position);
                    break;
                case PointerKind.Up:
                    PointerUp(e.Position);
                    break;
            }
        }
        if (input.Wheel != 0)
        {
            Scroll(input.PointerPosition, input.Wheel);
        }
        if (events.Count > 0 || hovered is not null && !hovered.ActiveInHierarchy)
        {
            UpdateHover(input.PointerPosition);
        }
    }

    private void PointerDown(Vector2 at)
    {
        if (pressed)
        {
            PointerUp(at); // a lost release
        }
        pressed = true;
        data.BeginPress(at);
        var hit = Raycast(at);
        data.pointerCurrentRaycast = hit;
        var down = FindHandler<IPointerDownHandler>(hit);
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        data.pointerPress = down ?? clickTarget;
        data.pointerDrag = FindHandler<IDragHandler>(hit);
        SetSelected(FindHandler<ISelectHandler>(hit));
        if (down is not null)
        {
            Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        }
    }

    private void PointerMove(Vector2 at)
    {
        if (!pressed)
        {
            return;
        }
        data.delta = at - data.position;
        data.position = at;
        if (data.pointerDrag is not { } drag || drag.IsDestroyed)
        {
            return;
        }
        if (!data.dragging && Vector2.Distance(at, data.pressPosition) >= dragThreshold)
        {
            data.dragging = true;
            data.eligibleForClick = false;
            Send<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d));
        }
        if (data.dragging)
        {
            Send<IDragHandler>(drag, static (h, d) => h.OnDrag(d));
        }
    }

    private void PointerUp(Vector2 at)
    {
        if (!pressed)
        {
            return;
        }
        if (at != data.position)
        {
            PointerMove(at);
        }
        pressed = false;
        data.position = at;
        var hit = Raycast(at);
        data.pointerCurrentRaycast = hit;
        if (data.pointerPress is { } press)
        {
            Send<IPointerUpHandler>(press, static (h, d) => h.OnPointerUp(d));
        }
        if (data.eligibleForClick && clickTarget is not null && FindHandler<IPointerClickHandler>(hit) == clickTarget)
        {
            Send<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
        }
        if (data.dragging && data.pointerDrag is { } drag)
        {
            Send<IEndDragHandler>(drag, static (h, d) => h.OnEndDrag(d));
        }
        data.pointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        clickTarget = null;
    }

    private void Scroll(Vector2 at, float wheel)
    {
        var target = FindHandler<IScrollHandler>(Raycast(at));
        if (target is null)
        {
            return;
        }
        data.position = at;
        data.scrollDelta = new Vector2(0, wheel);
        Send<IScrollHandler>(target, static (h, d) => h.OnScroll(d));
        data.scrollDelta = Vector2.Zero;
    }

    private void UpdateHover(Vector2 at)
    {
        var now = FindHover(Raycast(at));
        if (now == hovered)
        {
            return;
        }
        data.position = at;
        if (hovered is { IsDestroyed: false } old)
        {
            Send<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
        }
        hovered = now;
        if (now is not null)
        {
            Send<IPointerEnterHandler>(now, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static SceneObject? FindHover(SceneObject? hit)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if ((o.Roles & (ComponentRoles.PointerEnter | ComponentRoles.PointerExit)) == 0)
            {
                continue;
            }
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IPointerEnterHandler or IPointerExitHandler && comps[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }
        return null;
    }

    /// <summary>Makes <paramref name="target"/> the selected object (null: none), with deselect and select calls.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (target == selected)
        {
            return;
        }
        var old = selected;
        selected = target;
        if (old is { IsDestroyed: false })
        {
            var comps = old.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IDeselectHandler h)
                {
                    h.OnDeselect();
                }
            }
        }
        if (target is not null)
        {
            var comps = target.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ISelectHandler h && comps[i].IsActiveAndEnabled)
                {
                    h.OnSelect();
                }
            }
        }
        // the handlers may change what the hit test reads
        readStillHolds = false;
    }

    /// <summary>The nearest object from <paramref name="hit"/> upwards with a live handler of kind T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        // objects known to hold no handler of the kind are passed without looking at their components
        var bit = HandlerRole<T>.Bit;
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (bit != ComponentRoles.None && (o.Roles & bit) == 0)
            {
                continue;
            }
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled)
                {
                    return o;
                }
            }
        }
        return null;
    }

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].IsActiveAndEnabled)
            {
                call(h, data);
            }
        }
        // a handler may change what the hit test reads (and test again itself before it does)
        readStillHolds = false;
    }

    // ---------------------------------------------------------------- hit-testing

    // The targets in drawing order. Which objects they are, and in what order, is kept from frame to frame while
    // nothing that decides it changes: the scene's pointer-target version (hierarchy changes under targets, UI
    // parts going live or not) and every value the walk read (each target's flag, the groups' blocking, the
    // sorting of the contexts). Their rectangles follow the layout, so they are worked out again each frame, from
    // the walked objects kept in walk order (a parent before its children).
    private readonly List<Node> nodes = new();
    private readonly List<int> masks = new();
    private readonly List<int> maskPath = new();
    private readonly List<Consulted> consulted = new();
    private long rectsFrame = -1;
    private int gatheredVersion;
    private Scene? gatheredScene;

    /// <summary>The topmost raycast target whose rectangle (inside its masks) holds the point, or null.</summary>
    public SceneObject? Raycast(Vector2 at)
    {
        var scene = Owner?.Scene;
        if (scene is null)
        {
            return null;
        }
        var frame = scene.Platform.Loop.FrameCount;
        if (scene != gatheredScene || scene.PointerTargetsVersion != gatheredVersion || !(readStillHolds || StillAsRead()))
        {
            Gather(scene);
            gatheredVersion = scene.PointerTargetsVersion;
            gatheredScene = scene;
            rectsFrame = frame;
        }
        else if (frame != rectsFrame)
        {
            RefreshRects();
            rectsFrame = frame;
        }
        readStillHolds = routing;
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].Rect.Contains(at))
            {
                return targets[i].Object;
            }
        }
        return null;
    }

    private void Gather(Scene scene)
    {
        targets.Clear();
        nodes.Clear();
        masks.Clear();
        maskPath.Clear();
        consulted.Clear();
        seq = 0;
        var roots = scene.Roots;
        var none = new Group(0, 0, 0, false);
        var everywhere = new RectF(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], -1, none, everywhere, false, Canvas.ReferenceRect, Canvas.ReferenceResolution);
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets).Sort(ByDrawOrder);
        // the layout of a frame to come needs only the targets, the masks and what lies above them
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(nodes);
        foreach (var t in targets)
        {
            MarkNeeded(span, t.Node);
        }
        foreach (var m in masks)
        {
            MarkNeeded(span, m);
        }
        // room to spare: the next gathering, after a price tag or a countdown came or went, finds it without growing
        WithRoom(targets);
        WithRoom(nodes);
        WithRoom(masks);
        WithRoom(maskPath);
        WithRoom(consulted);
    }

    private static void WithRoom<T>(List<T> list)
    {
        // grown well past the need when it runs short, so that small changes back and forth never grow it again
        if (list.Capacity < list.Count + list.Count / 4 + 8)
        {
            list.Capacity = 2 * list.Count + 16;
        }
    }

    private static void MarkNeeded(Span<Node> span, int i)
    {
        for (; i >= 0 && !span[i].Needed; i = span[i].Parent)
        {
            span[i].Needed = true;
        }
    }

    // Goes down the tree once, carrying each parent's layout, so a rectangle costs one step instead of a walk
    // up to the canvas; subtrees without a target (most of the world) are passed by.
    private void Walk(SceneObject o, int parentNode, Group group, RectF clip, bool clipped, RectF parentRect, Vector2 parentSize)
    {
        if (!o.ActiveInHierarchy || (o.SubtreeRoles & ComponentRoles.RaycastTarget) == 0)
        {
            return; // nothing below can take the pointer
        }
        var roles = o.Roles;
        var comps = o.ComponentList;
        if ((roles & (ComponentRoles.CanvasGroup | ComponentRoles.SortingContext)) != 0)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }
                switch (c)
                {
                    case CanvasGroup cg:
                        consulted.Add(new Consulted(c, Consulted.Blocking, cg.blocksRaycasts, 0, null));
                        if (!cg.blocksRaycasts)
                        {
                            return;
                        }
                        break;
                    case ISortingContext ctx:
                        consulted.Add(new Consulted(c, Consulted.Sorting, ctx.OverridesParent, ctx.SortingOrder, ctx.SortingLayerName));
                        if (!group.InContext || ctx.OverridesParent)
                        {
                            group = new Group(SortingLayers.IndexOf(ctx.SortingLayerName), ctx.SortingOrder, seq++, true);
                        }
                        break;
                }
            }
        }
        var rt = UILayout.FirstRectTransform(o);
        var (rect, size) = UILayout.ComputeFromParent(o, rt, parentRect, parentSize);
        var node = nodes.Count;
        nodes.Add(new Node(o, parentNode, rect, size, rt));
        if ((roles & ComponentRoles.RaycastTarget) != 0)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is IRaycastTarget target && comps[i].IsActiveAndEnabled)
                {
                    var on = target.IsRaycastTarget;
                    consulted.Add(new Consulted(comps[i], Consulted.Flag, on, 0, null));
                    if (on)
                    {
                        var start = masks.Count;
                        masks.AddRange(maskPath);
                        targets.Add(new Target(group.Layer, group.Order, group.Seq, seq++, clipped ? RectMask.Intersect(rect, clip) : rect, o, node, start, maskPath.Count));
                        break;
                    }
                }
            }
        }
        var pushed = 0;
        if ((roles & ComponentRoles.RectMask) != 0)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RectMask mask && mask.IsActiveAndEnabled)
                {
                    clip = clipped ? RectMask.Intersect(clip, rect) : rect;
                    clipped = true;
                    maskPath.Add(node);
                    pushed++;
                }
            }
        }
        var kids = o.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            Walk(kids[i], node, group, clip, clipped, rect, size);
        }
        maskPath.RemoveRange(maskPath.Count - pushed, pushed);
    }

    // the same rectangles as a walk would give, for the targets already known
    private void RefreshRects()
    {
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(nodes);
        for (var i = 0; i < all.Length; i++)
        {
            ref var n = ref all[i];
            if (!n.Needed)
            {
                continue;
            }
            // the placing component found by the walk, unless it has left or another came (both rare)
            if (n.Rt is null ? (n.Object.Roles & ComponentRoles.RectTransform) != 0 : n.Rt.Owner != n.Object)
            {
                n.Rt = UILayout.FirstRectTransform(n.Object);
            }
            var (rect, size) = n.Parent < 0
                ? UILayout.ComputeFromParent(n.Object, n.Rt, Canvas.ReferenceRect, Canvas.ReferenceResolution)
                : UILayout.ComputeFromParent(n.Object, n.Rt, all[n.Parent].Rect, all[n.Parent].Size);
            n.Rect = rect;
            n.Size = size;
        }
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets);
        for (var i = 0; i < span.Length; i++)
        {
            ref var t = ref span[i];
            var rect = all[t.Node].Rect;
            if (t.MaskCount > 0)
            {
                var clip = all[masks[t.MaskStart]].Rect;
                for (var k = 1; k < t.MaskCount; k++)
                {
                    clip = RectMask.Intersect(clip, all[masks[t.MaskStart + k]].Rect);
                }
                rect = RectMask.Intersect(rect, clip);
            }
            t = t with { Rect = rect };
        }
    }

    private bool StillAsRead()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(consulted);
        for (var i = 0; i < span.Length; i++)
        {
            if (!span[i].Holds())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>An object the walk went through, with its layout of the last frame.</summary>
    private struct Node
    {
        public Node(SceneObject o, int parent, RectF rect, Vector2 size, RectTransform? rt)
        {
            Object = o;
            Parent = parent;
            Rect = rect;
            Size = size;
            Rt = rt;
        }

        public SceneObject Object;
        public RectTransform? Rt;
        public int Parent;
        public RectF Rect;
        public Vector2 Size;
        public bool Needed;
    }

    /// <summary>A value the walk read and built on.</summary>
    private readonly record struct Consulted(Component Part, int Kind, bool Value, int Order, string? Layer)
    {
        public const int Flag = 0, Blocking = 1, Sorting = 2;

        // the two kinds of target read directly: this runs for every UI element each frame
        public bool Holds() => Kind switch
        {
            Flag => Part switch
            {
                UIImage image => image.raycastTarget == Value,
                UIText text => text.raycastTarget == Value,
                _ => ((IRaycastTarget)Part).IsRaycastTarget == Value,
            },
            Blocking => ((CanvasGroup)Part).blocksRaycasts == Value,
            _ => Part is ISortingContext ctx && ctx.OverridesParent == Value && ctx.SortingOrder == Order
                && string.Equals(ctx.SortingLayerName, Layer, StringComparison.Ordinal),
        };
    }

    private readonly record struct Group(int Layer, int Order, int Seq, bool InContext);

    private readonly record struct Target(int Layer, int Order, int GroupSeq, int Seq, RectF Rect, SceneObject Object, int Node, int MaskStart, int MaskCount) : IDrawOrdered
    {
        // a target is hit-tested by its context's order and hierarchy alone
        public int InnerLayer => 0;

        public int InnerOrder => 0;
    }
}
