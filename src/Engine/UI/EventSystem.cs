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
    // a cached delegate: sorting through an IComparer makes a new delegate on every call
    private static readonly Comparison<Target> ByDrawOrder = new TargetComparer().Compare;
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

    /// <summary>The live event system (the newest one enabled).</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>The object that has the keyboard (an input field after a press on it), or null.</summary>
    public SceneObject? Selected => selected;

    /// <summary>The object under the pointer that receives enter and exit.</summary>
    public SceneObject? Hovered => hovered;

    protected override void OnEnable()
    {
        hooked = Platform.Current;
        hooked.BeforeFrameTick += process;
        Current = this;
    }

    protected override void OnDisable()
    {
        if (hooked is not null)
        {
            hooked.BeforeFrameTick -= process;
            hooked = null;
        }
        SetSelected(null);
        if (Current == this)
        {
            Current = null;
        }
    }

    // ---------------------------------------------------------------- routing

    /// <summary>Handles the input of this frame; runs from the platform's frame-tick hook.</summary>
    public void Process()
    {
        var input = Platform.Current.Input;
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
    }

    /// <summary>The nearest object from <paramref name="hit"/> upwards with a live handler of kind T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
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
    }

    // ---------------------------------------------------------------- hit-testing

    /// <summary>The topmost raycast target whose rectangle (inside its masks) holds the point, or null.</summary>
    public SceneObject? Raycast(Vector2 at)
    {
        var scene = Owner?.Scene;
        if (scene is null)
        {
            return null;
        }
        // the down, up and hover of one frame share one gathering while the hierarchy stays as it was
        var frame = Platform.Current.Loop.FrameCount;
        if (frame != gatheredFrame || scene.HierarchyVersion != gatheredVersion || scene != gatheredScene)
        {
            Gather(scene);
            gatheredFrame = frame;
            gatheredVersion = scene.HierarchyVersion;
            gatheredScene = scene;
        }
        for (var i = targets.Count - 1; i >= 0; i--)
        {
            if (targets[i].Rect.Contains(at))
            {
                return targets[i].Object;
            }
        }
        return null;
    }

    private long gatheredFrame = -1;
    private int gatheredVersion;
    private Scene? gatheredScene;

    private void Gather(Scene scene)
    {
        targets.Clear();
        seq = 0;
        var roots = scene.Roots;
        var none = new Group(0, 0, 0, false);
        for (var i = 0; i < roots.Count; i++)
        {
            Walk(roots[i], none, new RectF(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity), false);
        }
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets).Sort(ByDrawOrder);
    }

    private void Walk(SceneObject o, Group group, RectF clip, bool clipped)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            switch (c)
            {
                case CanvasGroup { blocksRaycasts: false }:
                    return;
                case ISortingContext ctx when !group.InContext || ctx.OverridesParent:
                    group = new Group(SortingLayers.IndexOf(ctx.SortingLayerName), ctx.SortingOrder, seq++, true);
                    break;
            }
        }
        var rectKnown = false;
        var rect = default(RectF);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IRaycastTarget { IsRaycastTarget: true } && comps[i].IsActiveAndEnabled)
            {
                if (!rectKnown)
                {
                    rect = UILayout.ScreenRect(o);
                    if (clipped)
                    {
                        rect = RectMask.Intersect(rect, clip);
                    }
                    rectKnown = true;
                }
                targets.Add(new Target(group.Layer, group.Order, group.Seq, seq++, rect, o));
                break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask mask && mask.IsActiveAndEnabled)
            {
                var r = UILayout.ScreenRect(o);
                clip = clipped ? RectMask.Intersect(clip, r) : r;
                clipped = true;
            }
        }
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            Walk(kids[i], group, clip, clipped);
        }
    }

    private readonly record struct Group(int Layer, int Order, int Seq, bool InContext);

    private readonly record struct Target(int Layer, int Order, int GroupSeq, int Seq, RectF Rect, SceneObject Object);

    // the drawing order of the collector: context layer, order, context, then hierarchy
    private sealed class TargetComparer : IComparer<Target>
    {
        public int Compare(Target a, Target b)
        {
            var c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            if (c != 0) return c;
            c = a.GroupSeq.CompareTo(b.GroupSeq);
            if (c != 0) return c;
            return a.Seq.CompareTo(b.Seq);
        }
    }
}
