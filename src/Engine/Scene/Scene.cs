using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Scenes;

/// <summary>
/// The running scene: its root objects, the queues of starts and destroys, the tick lists and the sequences.
/// Adds and removes made during a step are committed at fixed points of the frame (see <see cref="FrameLoop"/>).
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    // pooled objects shown for the first time start together: room for a burst of them
    private readonly List<Component> startQueue = new(256);
    private readonly TickList fixedTicks = new(isFixed: true);
    private readonly TickList frameTicks = new(isFixed: false);
    private readonly List<SceneObject> destroyQueue = new();
    private bool loaded;

    private readonly Platform? platform;
    private readonly TypedSlots services = new();

    public Scene(string name, Platform? platform = null)
    {
        Name = name;
        this.platform = platform;
        Sequencer = new Sequencer();
    }

    public string Name { get; }

    /// <summary>The platform the scene runs on: the one its scene manager belongs to (a scene made by hand: the current one).</summary>
    public Platform Platform => platform ?? Platform.Current;

    /// <summary>The platform the scene was made for; null for one made by hand.</summary>
    public Platform? OwnPlatform => platform;

    /// <summary>What the scene's builder handed to its parts, by type (the game's context): one instance per type.</summary>
    public T? Service<T>() where T : class => services.Get<T>();

    public void SetService<T>(T service) where T : class => services.Set(service);

    /// <summary>Takes <paramref name="service"/> out, if it is the one of its type.</summary>
    public void RemoveService<T>(T service) where T : class => services.Remove(service);

    public IReadOnlyList<SceneObject> Roots => roots;

    public Sequencer Sequencer { get; }

    /// <summary>Raised when objects were added, removed or reordered; draw caches use it.</summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>
    /// Raised by the hierarchy changes that can change what the pointer hits: those of subtrees that hold a UI
    /// raycast target, and UI components going live or not. Moving world objects about leaves it alone.
    /// </summary>
    public int PointerTargetsVersion { get; private set; }

    internal void MarkHierarchyChanged(SceneObject o)
    {
        HierarchyVersion++;
        if ((o.SubtreeRoles & ComponentRoles.RaycastTarget) != 0)
        {
            PointerTargetsVersion++;
        }
    }

    internal void MarkPointerTargetsChanged() => PointerTargetsVersion++;

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        MarkHierarchyChanged(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        MarkHierarchyChanged(o);
    }

    internal void MoveRoot(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
        MarkHierarchyChanged(o);
    }

    /// <summary>Creates an object in this scene (as a root, or under <paramref name="parent"/>).</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        Add(o, parent);
        return o;
    }

    /// <summary>
    /// Puts a detached object tree into the scene. During the load (before <see cref="CompleteLoad"/>) hooks wait
    /// so that every initialisation runs before any start; afterwards the tree is initialised at once and its
    /// start hooks run before the next fixed step or frame tick, so the caller can set it up first.
    /// </summary>
    public void Add(SceneObject o, SceneObject? parent = null)
    {
        if (o.Scene is not null)
        {
            throw new InvalidOperationException("The object is already in a scene.");
        }
        o.SetSceneRecursive(this);
        o.SetParentRaw(parent);
        if (parent is null)
        {
            roots.Add(o);
        }
        else
        {
            parent.ChildList.Add(o);
        }
        MarkHierarchyChanged(o);
        if (loaded)
        {
            o.RefreshActiveInHierarchy();
        }
    }

    /// <summary>Ends the load: every initialisation hook in hierarchy order, then every start hook.</summary>
    public void CompleteLoad()
    {
        if (loaded)
        {
            return;
        }
        loaded = true;
        foreach (var r in roots.ToArray())
        {
            r.RefreshActiveInHierarchy();
        }
        FlushStarts();
    }

    public bool IsLoaded => loaded;

    /// <summary>The first root object with this name, or an object found by a '/' path from the roots.</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var head = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name == head)
            {
                return slash < 0 ? r : r.Find(path[(slash + 1)..]);
            }
        }
        return null;
    }

    /// <summary>Every component of type T in the scene, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in roots)
        {
            r.CollectComponents(list, includeInactive);
        }
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    // ---------------------------------------------------------------- activation

    internal void ActivateSubtree(SceneObject o)
    {
        if (!loaded)
        {
            return;
        }
        o.SetActiveInHierarchyFlag(true);
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            comps[i].EnsureInitialized();
            if (!o.ActiveInHierarchy)
            {
                return; // a hook deactivated it again
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            comps[i].Activate(this);
            if (!o.ActiveInHierarchy)
            {
                return;
            }
        }
        var kids = o.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (k.ActiveSelf && !k.ActiveInHierarchy && !k.IsDestroyed)
            {
                ActivateSubtree(k);
            }
        }
        MarkHierarchyChanged(o);
    }

    internal void DeactivateSubtree(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        o.SetActiveInHierarchyFlag(false);
        var comps = o.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            comps[i].Deactivate();
            comps[i].StopAllSequences();
        }
        var kids = o.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            DeactivateSubtree(kids[i]);
        }
        MarkHierarchyChanged(o);
    }

    // ---------------------------------------------------------------- start and ticks

    internal void QueueStart(Component c) => startQueue.Add(c);

    /// <summary>
    /// Runs the start hook of every live component that has not started yet. A call from inside a start hook
    /// (adding objects or components there) leaves the new starts to the running flush, which takes them in order.
    /// </summary>
    public void FlushStarts()
    {
        if (!loaded || flushingStarts)
        {
            return;
        }
        flushingStarts = true;
        try
        {
            // Starts may create objects that queue more starts; run until the queue is empty.
            for (var i = 0; i < startQueue.Count; i++)
            {
                var c = startQueue[i];
                c.StartQueued = false;
                if (c.Started || !c.Live)
                {
                    continue;
                }
                c.Started = true;
                c.CallStart();
                if (c.Live)
                {
                    RegisterTicks(c);
                }
            }
        }
        finally
        {
            startQueue.Clear();
            flushingStarts = false;
        }
    }

    private bool flushingStarts;

    internal void RegisterTicks(Component c)
    {
        var hooks = c.Hooks;
        if ((hooks & HookMask.FixedStep) != 0)
        {
            fixedTicks.Add(c);
        }
        if ((hooks & HookMask.FrameTick) != 0)
        {
            frameTicks.Add(c);
        }
    }

    internal void UnregisterTicks(Component c)
    {
        fixedTicks.Remove(c);
        frameTicks.Remove(c);
    }

    /// <summary>
    /// One fixed step: the pending start hooks, the fixed step of every live component, the sequences waiting for
    /// a fixed step that were parked before this step, then the destroys.
    /// </summary>
    public void RunFixedStep()
    {
        Sequencer.BeginFixed();
        FlushStarts();
        for (var i = 0; i < Smoothed.Count; i++)
        {
            Smoothed[i].BeforeStep();
        }
        fixedTicks.Run();
        Sequencer.ResumeFixed();
        for (var i = 0; i < Smoothed.Count; i++)
        {
            Smoothed[i].AfterStep();
        }
        ProcessDestroys();
    }

    /// <summary>The live objects drawn between their last two fixed steps.</summary>
    internal List<Timing.FixedStepSmoothing> Smoothed { get; } = new();

    /// <summary>Puts every smoothed object at its drawn place (<paramref name="fraction"/> of the way from its last step to this one).</summary>
    public void ApplySmoothing(float fraction)
    {
        for (var i = 0; i < Smoothed.Count; i++)
        {
            Smoothed[i].Apply(fraction);
        }
    }

    /// <summary>Puts every smoothed object back at its simulated place.</summary>
    public void RestoreSmoothing()
    {
        for (var i = 0; i < Smoothed.Count; i++)
        {
            Smoothed[i].Restore();
        }
    }

    /// <summary>
    /// One frame tick: the pending start hooks, the frame tick of every live component, the sequences waiting for
    /// a frame (parked before this tick phase), for time or for a condition, then the destroys.
    /// </summary>
    public void RunFrameTick(double gameTime)
    {
        Sequencer.BeginTick();
        FlushStarts();
        frameTicks.Run();
        Sequencer.ResumeFrame(gameTime);
        ProcessDestroys();
    }

    public void RunEndOfFrame()
    {
        Sequencer.ResumeEndOfFrame();
        ProcessDestroys();
    }

    public int FixedTickCount => fixedTicks.Count;

    public int FrameTickCount => frameTicks.Count;

    // ---------------------------------------------------------------- destroy

    /// <summary>Queues the object (and its subtree) for removal at the end of the current step.</summary>
    public void Destroy(SceneObject o)
    {
        if (o.DestroyQueued || o.IsDestroyed)
        {
            return;
        }
        o.DestroyQueued = true;
        destroyQueue.Add(o);
    }

    /// <summary>Removes an object at once; for scene teardown and tests.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        DeactivateSubtree(o);
        MarkDestroyed(o);
        o.DetachFromParentForDestroy();
        MarkHierarchyChanged(o);
    }

    public void ProcessDestroys()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyImmediate(destroyQueue[i]);
        }
        destroyQueue.Clear();
    }

    private static void MarkDestroyed(SceneObject o)
    {
        foreach (var k in o.ChildList)
        {
            MarkDestroyed(k);
        }
        foreach (var c in o.ComponentList)
        {
            c.RunDestroy();
        }
        o.IsDestroyed = true;
    }

    /// <summary>Destroys every object; the scene is over.</summary>
    public void Unload()
    {
        foreach (var r in roots.ToArray())
        {
            DestroyImmediate(r);
        }
        Sequencer.Clear();
    }

    // ---------------------------------------------------------------- notifications

    public void BroadcastPause(bool paused) => Broadcast(c => c.CallPause(paused), HookMask.Pause);

    public void BroadcastQuit() => Broadcast(c => c.CallQuit(), HookMask.Quit);

    private void Broadcast(Action<Component> call, HookMask mask)
    {
        var list = new List<Component>();
        foreach (var r in roots)
        {
            r.CollectComponents(list, includeInactive: false);
        }
        foreach (var c in list)
        {
            if (c.Live && (c.Hooks & mask) != 0)
            {
                call(c);
            }
        }
    }

    /// <summary>Tick list whose adds and removes during a run take effect safely (removals leave a hole).</summary>
    private sealed class TickList
    {
        private readonly bool isFixed;
        // room for a busy battle's ticking objects (every flying weapon, number and spark) from the start
        private Component?[] items = new Component?[512];
        private int count;
        private int holes;
        private bool running;

        public TickList(bool isFixed) => this.isFixed = isFixed;

        public int Count => count - holes;

        private ref int Slot(Component c)
        {
            if (isFixed)
            {
                return ref SlotFixed(c);
            }
            return ref SlotFrame(c);
        }

        private static ref int SlotFixed(Component c) => ref c.TickSlotFixedRef;

        private static ref int SlotFrame(Component c) => ref c.TickSlotFrameRef;

        public void Add(Component c)
        {
            ref var slot = ref Slot(c);
            if (slot >= 0)
            {
                return;
            }
            if (count == items.Length)
            {
                if (!running)
                {
                    Compact();
                }
                if (count == items.Length)
                {
                    Array.Resize(ref items, items.Length * 2);
                }
            }
            slot = count;
            items[count++] = c;
        }

        public void Remove(Component c)
        {
            ref var slot = ref Slot(c);
            if (slot < 0)
            {
                return;
            }
            items[slot] = null;
            slot = -1;
            holes++;
        }

        public void Run()
        {
            var n = count; // components added during the run tick from the next step on
            running = true;
            for (var i = 0; i < n; i++)
            {
                var c = items[i];
                if (c is null)
                {
                    continue;
                }
                if (isFixed)
                {
                    c.CallFixedStep();
                }
                else
                {
                    c.CallFrameTick();
                }
            }
            running = false;
            if (holes > 16 && holes * 4 > count)
            {
                Compact();
            }
        }

        private void Compact()
        {
            var w = 0;
            for (var r = 0; r < count; r++)
            {
                var c = items[r];
                if (c is null)
                {
                    continue;
                }
                items[w] = c;
                Slot(c) = w;
                w++;
            }
            Array.Clear(items, w, count - w);
            count = w;
            holes = 0;
        }
    }
}
