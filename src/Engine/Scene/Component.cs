using System.Collections;
using System.Reflection;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Scenes;

/// <summary>
/// Base of everything attached to a <see cref="SceneObject"/>. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Initialize"/> once, when the object is first active in a scene (scene load: every object
/// in hierarchy order before any start hook; later: at once when created or activated);</item>
/// <item><see cref="OnEnable"/> each time the component becomes live (object active in hierarchy and enabled);</item>
/// <item><see cref="Start"/> once, before the component's first fixed step or frame tick;</item>
/// <item><see cref="FixedStep"/> at the fixed rate, then <see cref="FrameTick"/> once per frame, while live;</item>
/// <item><see cref="OnDisable"/> when it stops being live (sequences stop when the object is deactivated);</item>
/// <item><see cref="OnDestroy"/> once, when the object is removed at the end of a step.</item>
/// </list>
/// <see cref="OnPause"/> and <see cref="OnQuit"/> reach every live component.
/// Hooks are empty virtuals; only the components that override the tick hooks are ticked.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private List<Sequence>? sequences;

    protected Component()
    {
        Roles = ComponentRoleCache.For(GetType());
        // known when the component is made, not when it first goes live in the middle of play
        Hooks = HookMaskCache.For(GetType());
    }

    /// <summary>What the event routing looks for in this component, known once per type (copies keep it).</summary>
    internal ComponentRoles Roles { get; }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    internal bool Initialized { get; set; }

    internal bool Started { get; set; }

    internal bool Live { get; set; }

    internal bool StartQueued { get; set; }

    internal int TickSlotFixedRef = -1;

    internal int TickSlotFrameRef = -1;

    internal HookMask Hooks { get; }

    /// <summary>A disabled component gets no enable, tick or start hooks; its object stays as it is.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (Owner is not null && Owner.ActiveInHierarchy)
            {
                if (value)
                {
                    Activate(Owner.Scene!);
                }
                else
                {
                    Deactivate();
                }
            }
        }
    }

    /// <summary>Live: enabled and its object active in the scene.</summary>
    public bool IsActiveAndEnabled => Live;

    public Scene? Scene => Owner?.Scene;

    // ---------------------------------------------------------------- hooks

    protected virtual void Initialize() { }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected virtual void Start() { }

    protected virtual void FixedStep() { }

    protected virtual void FrameTick() { }

    protected virtual void OnDestroy() { }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    protected virtual void OnPause(bool paused) { }

    protected virtual void OnQuit() { }

    /// <summary>
    /// Called on the copy after <see cref="SceneObject"/> instantiation copied this component's fields;
    /// references have already been remapped. Override to fix up state that a field copy cannot.
    /// </summary>
    protected virtual void OnCopied(Component original, CopyMap map) { }

    /// <summary>A full copy of <paramref name="template"/> in this component's scene, under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
        => Instantiation.Instantiate(template, Owner.Scene ?? parent?.Scene, parent);

    // ---------------------------------------------------------------- engine-side calls

    internal void CallStart() => Start();

    internal void CallFixedStep() => FixedStep();

    internal void CallFrameTick() => FrameTick();

    internal void CallPause(bool paused) => OnPause(paused);

    internal void CallQuit() => OnQuit();

    internal void CallCopied(Component original, CopyMap map) => OnCopied(original, map);

    // ---------------------------------------------------------------- sequences

    /// <summary>
    /// Starts a sequence owned by this component; its first step runs at once. The sequence stops when the
    /// object is deactivated or destroyed, or by <see cref="StopSequence"/>. On an inactive object nothing starts.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var seq = new Sequence(this, routine);
        if (Owner is null || !Owner.ActiveInHierarchy || Owner.Scene is null)
        {
            seq.Finish();
            return seq;
        }
        (sequences ??= new List<Sequence>()).Add(seq);
        Owner.Scene.Sequencer.Run(seq);
        return seq;
    }

    /// <summary>
    /// Starts <paramref name="routine"/> as <see cref="StartSequence(IEnumerator)"/> does, but in the sequence
    /// object <paramref name="reuse"/> when that is one of this component's and has ended, so that a flow which
    /// recurs all the time (a thrown weapon, a damage number) allocates nothing; otherwise in a new one. Pass only
    /// a handle nobody else keeps: whoever still holds it sees the new run. The routine may be reused as well
    /// (an <see cref="IEnumerator"/> written to start over), since the sequence only calls its MoveNext.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine, Sequence? reuse)
    {
        if (reuse is null || reuse.Owner != this || !reuse.CanRestart)
        {
            return StartSequence(routine);
        }
        reuse.Restart(routine);
        if (Owner is null || !Owner.ActiveInHierarchy || Owner.Scene is null)
        {
            reuse.Finish();
            return reuse;
        }
        (sequences ??= new List<Sequence>()).Add(reuse);
        Owner.Scene.Sequencer.Run(reuse);
        return reuse;
    }

    /// <summary>
    /// An ended sequence object of this component, made now for a later <see cref="StartSequence(IEnumerator, Sequence?)"/>,
    /// so that a flow made ahead (a pooled weapon's flight) allocates nothing when it first starts.
    /// </summary>
    public Sequence PrepareSequence()
    {
        var seq = new Sequence(this, EndedRoutine.Instance);
        seq.Finish();
        return seq;
    }

    private sealed class EndedRoutine : IEnumerator
    {
        public static readonly EndedRoutine Instance = new();

        public object? Current => null;

        public bool MoveNext() => false;

        public void Reset()
        {
        }
    }

    public void StopSequence(Sequence? sequence)
    {
        if (sequence is null || sequence.Owner != this)
        {
            return;
        }
        sequence.Finish();
    }

    public void StopAllSequences()
    {
        if (sequences is null)
        {
            return;
        }
        // last to first, without a copy of the list: deactivating a pooled object must not allocate
        while (sequences.Count > 0)
        {
            var last = sequences.Count - 1;
            var s = sequences[last];
            sequences.RemoveAt(last);
            s.Finish();
        }
    }

    internal void ForgetSequence(Sequence s) => sequences?.Remove(s);

    /// <summary>Room for <paramref name="more"/> running sequences beyond those running now, so that starting them grows no list.</summary>
    public void ReserveSequences(int more)
    {
        sequences ??= new List<Sequence>(more);
        sequences.EnsureCapacity(sequences.Count + more);
    }

    internal void ResetSequencesAfterCopy() => sequences = null;

    // ---------------------------------------------------------------- lifecycle plumbing

    internal void EnsureInitialized()
    {
        if (Initialized)
        {
            return;
        }
        Initialized = true;
        Initialize();
    }

    /// <summary>Runs the initialisation (once) and, when enabled, the enable hook and the start queueing.</summary>
    internal void Activate(Scene scene)
    {
        EnsureInitialized();
        if (!enabled || Live || Owner is null || !Owner.ActiveInHierarchy)
        {
            return;
        }
        Live = true;
        NotePointerTargets(scene);
        OnEnable();
        if (!Live)
        {
            return;
        }
        if (!Started)
        {
            if (!StartQueued)
            {
                StartQueued = true;
                scene.QueueStart(this);
            }
        }
        else
        {
            scene.RegisterTicks(this);
        }
    }

    internal void Deactivate()
    {
        if (!Live)
        {
            return;
        }
        Live = false;
        if (Owner?.Scene is { } scene)
        {
            NotePointerTargets(scene);
        }
        Owner?.Scene?.UnregisterTicks(this);
        OnDisable();
    }

    // a UI part going live or not can change what the pointer hits
    private void NotePointerTargets(Scene scene)
    {
        if ((Roles & (ComponentRoles.RaycastTarget | ComponentRoles.CanvasGroup | ComponentRoles.SortingContext | ComponentRoles.RectMask)) != 0)
        {
            scene.MarkPointerTargetsChanged();
        }
    }

    internal void RunDestroy()
    {
        StopAllSequences();
        if (Initialized)
        {
            OnDestroy();
        }
    }
}

/// <summary>The parts a component plays in hit-testing, so the event routing need not type-test every component.</summary>
[Flags]
internal enum ComponentRoles
{
    None = 0,
    RaycastTarget = 1,
    SortingContext = 2,
    CanvasGroup = 4,
    RectMask = 8,
    Canvas = 16,
    RectTransform = 32,
    PointerDown = 1 << 6,
    PointerUp = 1 << 7,
    PointerClick = 1 << 8,
    PointerEnter = 1 << 9,
    PointerExit = 1 << 10,
    BeginDrag = 1 << 11,
    Drag = 1 << 12,
    EndDrag = 1 << 13,
    Scroll = 1 << 14,
    Select = 1 << 15,
    Deselect = 1 << 16,
}

internal static class ComponentRoleCache
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentRoles> Cache = new();

    public static ComponentRoles For(Type type) => Cache.GetOrAdd(type, static t => Compute(t));

    private static ComponentRoles Compute(Type t)
    {
        var r = ComponentRoles.None;
        if (typeof(UI.IRaycastTarget).IsAssignableFrom(t))
        {
            r |= ComponentRoles.RaycastTarget;
        }
        if (typeof(Graphics.ISortingContext).IsAssignableFrom(t))
        {
            r |= ComponentRoles.SortingContext;
        }
        if (typeof(UI.CanvasGroup).IsAssignableFrom(t))
        {
            r |= ComponentRoles.CanvasGroup;
        }
        if (typeof(UI.RectMask).IsAssignableFrom(t))
        {
            r |= ComponentRoles.RectMask;
        }
        if (typeof(UI.Canvas).IsAssignableFrom(t))
        {
            r |= ComponentRoles.Canvas;
        }
        if (typeof(UI.RectTransform).IsAssignableFrom(t))
        {
            r |= ComponentRoles.RectTransform;
        }
        foreach (var (handler, role) in Handlers)
        {
            if (handler.IsAssignableFrom(t))
            {
                r |= role;
            }
        }
        return r;
    }

    private static readonly (Type, ComponentRoles)[] Handlers =
    {
        (typeof(UI.IPointerDownHandler), ComponentRoles.PointerDown),
        (typeof(UI.IPointerUpHandler), ComponentRoles.PointerUp),
        (typeof(UI.IPointerClickHandler), ComponentRoles.PointerClick),
        (typeof(UI.IPointerEnterHandler), ComponentRoles.PointerEnter),
        (typeof(UI.IPointerExitHandler), ComponentRoles.PointerExit),
        (typeof(UI.IBeginDragHandler), ComponentRoles.BeginDrag),
        (typeof(UI.IDragHandler), ComponentRoles.Drag),
        (typeof(UI.IEndDragHandler), ComponentRoles.EndDrag),
        (typeof(UI.IScrollHandler), ComponentRoles.Scroll),
        (typeof(UI.ISelectHandler), ComponentRoles.Select),
        (typeof(UI.IDeselectHandler), ComponentRoles.Deselect),
    };

    /// <summary>The role of a handler interface (None for any other type).</summary>
    public static ComponentRoles OfHandler(Type handler)
    {
        foreach (var (h, role) in Handlers)
        {
            if (h == handler)
            {
                return role;
            }
        }
        return ComponentRoles.None;
    }
}

/// <summary>The role bit of handler interface T, looked up once.</summary>
internal static class HandlerRole<T>
{
    public static readonly ComponentRoles Bit = ComponentRoleCache.OfHandler(typeof(T));
}

[Flags]
internal enum HookMask
{
    None = 0,
    FixedStep = 1,
    FrameTick = 2,
    Pause = 4,
    Quit = 8,
}

internal static class HookMaskCache
{
    // read on every tick registration of every new object: lock-free once a type is known
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, static t => Compute(t));

    private static HookMask Compute(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "FixedStep"))
        {
            mask |= HookMask.FixedStep;
        }
        if (Overrides(type, "FrameTick"))
        {
            mask |= HookMask.FrameTick;
        }
        if (Overrides(type, "OnPause"))
        {
            mask |= HookMask.Pause;
        }
        if (Overrides(type, "OnQuit"))
        {
            mask |= HookMask.Quit;
        }
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
