using System.Numerics;

namespace Vexaldin.Engine.Scenes;

/// <summary>
/// An object of the running scene: a name, an own active flag, a parent with ordered children,
/// a 2D transform (position, rotation around the view axis, scale) and components.
/// Activation runs the initialisation and enable hooks of the subtree that becomes active;
/// deactivation runs the disable hooks and stops the sequences of its components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    // the local-to-world matrix as last worked out; while it is not known, neither is any descendant's
    private Matrix4x4 world;
    private bool worldKnown;

    public SceneObject(string name = "Object")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>The scene this object lives in; null for a detached object (a template).</summary>
    public Scene? Scene { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    /// <summary>True once <see cref="Scene.Destroy"/> has removed the object at the end of a step.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyQueued { get; set; }

    /// <summary>Free for the game to mark objects (a tag in other engines).</summary>
    public string Tag { get; set; } = "";

    public bool ActiveSelf => activeSelf;

    /// <summary>Active and every ancestor active, and part of a scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? Scene?.RootIndexOf(this) ?? 0;

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Moved();
        }
    }

    /// <summary>Rotation around the view axis in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Moved();
        }
    }

    /// <summary>Local-to-world matrix (scale, then rotate, then translate, then the parent's).</summary>
    /// <remarks>
    /// Kept from one use to the next until this object or an ancestor moves: a thrown weapon asks for its
    /// parent's every fixed step, and the chain above it rarely changes.
    /// </remarks>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (!worldKnown)
            {
                var m = Matrix4x4.CreateScale(localScale)
                    * Matrix4x4.CreateRotationZ(localRotation * (MathF.PI / 180f))
                    * Matrix4x4.CreateTranslation(localPosition);
                world = Parent is null ? m : m * Parent.LocalToWorld;
                worldKnown = true;
            }
            return world;
        }
    }

    // This object's placement changed (its own or its parent): its matrix and its descendants' are no longer
    // known. A descendant whose matrix is known has an ancestor chain whose matrices are all known, so the walk
    // stops at the first object that is already unknown.
    private void Moved()
    {
        if (!worldKnown)
        {
            return;
        }
        worldKnown = false;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Moved();
        }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation in degrees (the sum of the rotations up the chain).</summary>
    public float Rotation
    {
        get => Parent is null ? localRotation : localRotation + Parent.Rotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale as the product of the scales up the chain (ignores skew).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    /// <summary>Sets the local scale so that <see cref="LossyScale"/> becomes <paramref name="scale"/>; an axis that a parent flattens to 0 keeps its local scale.</summary>
    public void SetLossyScale(Vector3 scale)
    {
        if (Parent is null)
        {
            LocalScale = scale;
            return;
        }
        var p = Parent.LossyScale;
        LocalScale = new Vector3(p.X != 0 ? scale.X / p.X : localScale.X, p.Y != 0 ? scale.Y / p.Y : localScale.Y, p.Z != 0 ? scale.Z / p.Z : localScale.Z);
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the scene's roots), as the last child; with
    /// <paramref name="keepWorldPosition"/> it keeps its world placement (position, rotation and scale).
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent && parent is not null)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("An object cannot become its own descendant.");
            }
        }
        var world = Position;
        var worldRot = Rotation;
        var worldScale = keepWorldPosition ? LossyScale : default;
        if (Parent is not null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
        Parent = parent;
        Moved();
        parent?.NoteSubtreeRoles(SubtreeRoles);
        var newScene = parent is null ? Scene : parent.Scene;
        if (parent is not null)
        {
            parent.children.Add(this);
        }
        else
        {
            newScene?.AddRoot(this);
        }
        if (newScene != Scene)
        {
            SetSceneRecursive(newScene);
        }
        if (keepWorldPosition)
        {
            SetLossyScale(worldScale);
            Rotation = worldRot;
            Position = world;
        }
        Scene?.MarkHierarchyChanged(this);
        RefreshActiveInHierarchy();
    }

    /// <summary>Moves this object to position <paramref name="index"/> among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list is null)
        {
            Scene?.MoveRoot(this, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Scene?.MarkHierarchyChanged(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public SceneObject GetChild(int index) => children[index];

    /// <summary>The first direct child with this name, or null.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children)
        {
            if (c.Name == childName)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by '/', such as "Panel/ButtonUpgrade/Text".</summary>
    public SceneObject? Find(string path)
    {
        var cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            cur = cur.FindChild(part);
            if (cur is null)
            {
                return null;
            }
        }
        return cur;
    }

    /// <summary>The first descendant (depth first, this object excluded) with this name, or null.</summary>
    public SceneObject? FindDeep(string objectName)
    {
        foreach (var c in children)
        {
            if (c.Name == objectName)
            {
                return c;
            }
            var d = c.FindDeep(objectName);
            if (d is not null)
            {
                return d;
            }
        }
        return null;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Visits this object and its descendants in hierarchy order (an object before its children).</summary>
    public void Walk(Action<SceneObject> visit)
    {
        visit(this);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Walk(visit);
        }
    }

    // ---------------------------------------------------------------- components

    /// <summary>Every <see cref="IPreparesAhead"/> component of this object and below (inactive ones too) makes its things now.</summary>
    public void PrepareAhead()
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPreparesAhead p)
            {
                p.PrepareAhead();
            }
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].PrepareAhead();
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component; in an active scene object its hooks run at once.</summary>
    public Component AddComponent(Component component)
    {
        if (component.Owner is not null)
        {
            throw new InvalidOperationException("The component already belongs to an object.");
        }
        component.Owner = this;
        components.Add(component);
        Roles |= component.Roles;
        NoteSubtreeRoles(component.Roles);
        if (ActiveInHierarchy)
        {
            component.Activate(Scene!);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy || Scene is null)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (var c in children)
        {
            if (!includeInactive && !c.activeSelf)
            {
                continue;
            }
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectComponents(list, includeInactive);
        return list;
    }

    public void CollectComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t)
            {
                into.Add(t);
            }
        }
        foreach (var child in children)
        {
            child.CollectComponents(into, includeInactive);
        }
    }

    /// <summary>The first component of type T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Detaches a component; its disable and destroy hooks run if it was live.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.Owner != this)
        {
            return;
        }
        component.Deactivate();
        component.RunDestroy();
        components.Remove(component);
        component.Owner = null!;
        Roles = ComponentRoles.None;
        foreach (var c in components)
        {
            Roles |= c.Roles;
        }
    }

    // ---------------------------------------------------------------- activation

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var should = activeSelf && !IsDestroyed && Scene is not null && (Parent is null || Parent.ActiveInHierarchy);
        if (should == ActiveInHierarchy)
        {
            return;
        }
        if (should)
        {
            Scene!.ActivateSubtree(this);
        }
        else
        {
            Scene?.DeactivateSubtree(this);
        }
    }

    // Called by the scene while it walks a subtree; children are visited by the scene.
    internal void SetActiveInHierarchyFlag(bool value) => ActiveInHierarchy = value;

    internal List<SceneObject> ChildList => children;

    // the layout worked out for the frame being collected (see UILayout.BeginFrameLayout)
    internal int LayoutStamp;
    internal Graphics.RectF LayoutRect;
    internal System.Numerics.Vector2 LayoutUnscaled;

    internal List<Component> ComponentList => components;

    /// <summary>The roles of all components of this object together.</summary>
    internal ComponentRoles Roles { get; private set; }

    /// <summary>
    /// The roles found anywhere in this object's subtree, itself included. It only grows (a removed component or
    /// child leaves its bits), so a clear bit means for certain that no such component is below.
    /// </summary>
    internal ComponentRoles SubtreeRoles { get; private set; }

    /// <summary>A component put in <see cref="ComponentList"/> directly (instantiation).</summary>
    internal void NoteComponentAdded(Component c)
    {
        Roles |= c.Roles;
        NoteSubtreeRoles(c.Roles);
    }

    private void NoteSubtreeRoles(ComponentRoles roles)
    {
        for (var p = this; p is not null && (p.SubtreeRoles & roles) != roles; p = p.Parent)
        {
            p.SubtreeRoles |= roles;
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children)
        {
            c.SetSceneRecursive(scene);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null)
        {
            Parent.children.Remove(this);
            Parent = null;
            Moved();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void SetParentRaw(SceneObject? parent)
    {
        Parent = parent;
        Moved();
        parent?.NoteSubtreeRoles(SubtreeRoles);
    }

    internal void SetTransformRaw(Vector3 pos, float rot, Vector3 scale, bool active)
    {
        localPosition = pos;
        localRotation = rot;
        localScale = scale;
        activeSelf = active;
        Moved();
    }

    /// <summary>Queues this object for removal at the end of the current step (see <see cref="Scene.Destroy"/>).</summary>
    public void Destroy()
    {
        if (Scene is not null)
        {
            Scene.Destroy(this);
        }
        else
        {
            IsDestroyed = true;
        }
    }

    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool Alive(SceneObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => Name;
}
