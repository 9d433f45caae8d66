/*
 * Checks the scene object tree: lookup, activation, transforms, components, copying, destruction
 * and scene reload. Tests mostly build a few objects in the active scene of a TestPlatform, change
 * one thing and read the tree back. Where the order of hooks matters, a Probe component's log is
 * compared, and Frame is called when an effect is due only once the frame has run. The transform
 * tests compare results with values worked out by hand or with Fresh, which recomputes a matrix
 * from the local values.
 */
using System.Numerics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Tests;

public sealed class SceneObjectTests
{
    /// <summary>
    /// Holds references in the shapes that copying has to handle: an object in the copied tree, one
    /// outside it, a component, a list and an array. The lookup test uses it as a plain component.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? inside;
        public SceneObject? outside;
        public Holder? sibling;
        public List<SceneObject> list = new();
        public SceneObject[] array = Array.Empty<SceneObject>();
    }

    [Fact]
    public void ChildrenAreOrderedAndFoundByNamePathAndPosition()
    {
        using var t = new TestPlatform();
        var root = t.Scene.Create("Root");
        var a = t.Scene.Create("A", root);
        var b = t.Scene.Create("B", root);
        var deep = t.Scene.Create("Deep", b);
        Assert.Same(a, root.GetChild(0));
        Assert.Same(b, root.FindChild("B"));
        Assert.Same(deep, root.Find("B/Deep"));
        Assert.Same(deep, t.Scene.Find("Root/B/Deep"));
        // Deep sits under B, so the path through A finds nothing. FindDeep below needs no path and
        // searches further down than the direct children.
        Assert.Null(root.Find("A/Deep"));
        Assert.Same(deep, root.FindDeep("Deep"));
        b.SetSiblingIndex(0);
        Assert.Equal(new[] { "B", "A" }, root.Children.Select(c => c.Name));
        Assert.Equal(1, a.SiblingIndex);
    }

    [Fact]
    public void ActiveInHierarchyFollowsTheAncestorsAndRunsEnableHooks()
    {
        using var t = new TestPlatform();
        var parent = t.Scene.Create("P");
        var child = t.Scene.Create("C", parent);
        var probe = child.AddComponent<Probe>();
        parent.SetActive(false);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(probe.IsActiveAndEnabled);
        parent.SetActive(true);
        // Switching the parent off and on disables and enables the child's component without
        // touching the child's own flag, and init is not run a second time.
        Assert.Equal(new[] { "p.init", "p.enable", "p.disable", "p.enable" }, probe.Log);
    }

    [Fact]
    public void AnInactiveObjectIsInitialisedWhenFirstActivated()
    {
        using var t = new TestPlatform();
        var o = new SceneObject("Later");
        // Switched off before it joins the scene, so neither adding the component nor adding the
        // object runs a hook. Init and enable come with the activation, and start waits for the
        // next frame.
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        t.Scene.Add(o);
        Assert.Empty(probe.Log);
        o.SetActive(true);
        Assert.Equal(new[] { "p.init", "p.enable" }, probe.Log);
        t.Frame();
        Assert.Equal(new[] { "p.init", "p.enable", "p.start", "p.fixed", "p.frame" }, probe.Log);
    }

    [Fact]
    public void WorldTransformComposesParentTranslationRotationAndScale()
    {
        using var t = new TestPlatform();
        var parent = t.Scene.Create("P");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = t.Scene.Create("C", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        var p = child.Position;
        // The child's (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2), then moved
        // by 10 to (10, 2).
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(90f, child.Rotation, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);
        // The same steps backwards: (10, 4) less the parent's position is (0, 4), turned back it
        // is (4, 0), and divided by 2 it gives the local (2, 0).
        child.Position = new Vector3(10, 4, 0);
        Assert.Equal(2f, child.LocalPosition.X, 4);
        Assert.Equal(0f, child.LocalPosition.Y, 4);

        // moved to the roots keeping its world placement: the same place, turn and size
        var world = (child.Position, child.Rotation, child.LossyScale);
        child.SetParent(null, keepWorldPosition: true);
        Assert.Equal(world, (child.Position, child.Rotation, child.LossyScale));
    }

    // the matrix worked out from scratch, up the whole chain
    private static Matrix4x4 Fresh(SceneObject o)
    {
        var m = Matrix4x4.CreateScale(o.LocalScale) * Matrix4x4.CreateRotationZ(o.LocalRotation * (MathF.PI / 180f)) * Matrix4x4.CreateTranslation(o.LocalPosition);
        return o.Parent is null ? m : m * Fresh(o.Parent);
    }

    [Fact]
    public void AKeptWorldMatrixFollowsEveryChangeAboveIt()
    {
        using var t = new TestPlatform();
        var top = t.Scene.Create("Top");
        var mid = t.Scene.Create("Mid", top);
        var leaf = t.Scene.Create("Leaf", mid);
        var other = t.Scene.Create("Other");
        other.LocalPosition = new Vector3(-3, 5, 0);
        leaf.LocalPosition = new Vector3(1, 2, 0);
        // The changes build on one another, so their order matters. Mid hangs under other only
        // from the seventh entry to the eighth, and is back under top before "the new parent
        // moves" shifts it.
        var changes = new (string Name, Action Change)[]
        {
            ("top moves", () => top.LocalPosition = new Vector3(4, 0, 0)),
            ("top turns", () => top.LocalRotation = 30),
            ("top grows", () => top.LocalScale = new Vector3(2, 3, 1)),
            ("mid placed in the world", () => mid.Position = new Vector3(7, 7, 0)),
            ("mid turned in the world", () => mid.Rotation = 75),
            ("mid sized in the world", () => mid.SetLossyScale(new Vector3(1, 1, 1))),
            ("mid moves to another parent", () => mid.SetParent(other)),
            ("mid moves back keeping its place", () => mid.SetParent(top, keepWorldPosition: true)),
            ("the new parent moves", () => top.LocalPosition = new Vector3(0, -2, 0)),
            ("leaf moves itself", () => leaf.LocalPosition = new Vector3(0, 9, 0)),
        };
        foreach (var (name, change) in changes)
        {
            // Reading both values first gives the object a chance to keep them. Without that, a
            // result left over from before the change could go unnoticed.
            _ = leaf.LocalToWorld; // known before the change
            _ = leaf.Position;
            change();
            // The comparison has no tolerance, so the engine's matrix must equal the recomputed
            // one to the last bit.
            Assert.True(Fresh(leaf) == leaf.LocalToWorld, $"after '{name}' the leaf's matrix is stale");
            Assert.Equal(Vector3.Transform(leaf.LocalPosition, Fresh(mid)), leaf.Position);
        }

        // a copy of the subtree starts from its own placement, not the original's matrices
        _ = leaf.LocalToWorld;
        // The original leaf's matrix was read just before, so a copy that took it over along with
        // the other state would show a wrong placement here.
        var copy = Instantiation.Instantiate(mid, t.Scene);
        Assert.True(Fresh(copy.GetChild(0)) == copy.GetChild(0).LocalToWorld);
    }

    [Fact]
    public void ComponentsAreFoundOnSelfChildrenAndParentAndRemoved()
    {
        using var t = new TestPlatform();
        var root = t.Scene.Create("R");
        var kid = t.Scene.Create("K", root);
        var hidden = t.Scene.Create("H", root);
        hidden.SetActive(false);
        var hiddenProbe = hidden.AddComponent<Probe>();
        var holder = kid.AddComponent<Holder>();
        Assert.Same(holder, root.GetComponentInChildren<Holder>());
        // The only Probe in the tree is on a switched-off object, which the search skips unless
        // inactive objects are asked for.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(hiddenProbe, root.GetComponentInChildren<Probe>(includeInactive: true));
        // The search upwards starts at the object itself, so kid finds its own holder.
        // GetComponent on the root does not look down at its children.
        Assert.Same(holder, kid.GetComponentInParent<Holder>());
        Assert.Null(root.GetComponent<Holder>());
        var probe = kid.AddComponent<Probe>();
        kid.RemoveComponent(probe);
        Assert.Null(kid.GetComponent<Probe>());
        // Removing a component runs its disable hook before its destroy hook. The log can still be
        // read because the test holds its own reference to the probe.
        Assert.Equal(new[] { "p.init", "p.enable", "p.disable", "p.destroy" }, probe.Log);
    }

    [Fact]
    public void InstantiateRemapsReferencesInsideTheCopyAndKeepsThoseOutside()
    {
        using var t = new TestPlatform();
        var outside = t.Scene.Create("Outside");
        var template = new SceneObject("T");
        var inner = new SceneObject("Inner");
        // The template tree is never added to the scene, so the copy must enter it by way of
        // Instantiate alone.
        inner.SetParent(template);
        var holder = template.AddComponent<Holder>();
        var innerHolder = inner.AddComponent<Holder>();
        holder.inside = inner;
        holder.outside = outside;
        holder.sibling = innerHolder;
        holder.list.Add(inner);
        // One element lies inside the copied tree and one outside, so the elements have to be
        // judged one at a time.
        holder.array = new[] { inner, outside };
        template.LocalPosition = new Vector3(1, 2, 0);

        var copy = Instantiation.Instantiate(template, t.Scene);
        var ch = copy.GetComponent<Holder>()!;
        var copiedInner = copy.FindChild("Inner")!;
        Assert.NotSame(inner, copiedInner);
        Assert.Same(copiedInner, ch.inside);
        Assert.Same(outside, ch.outside);
        Assert.Same(copiedInner.GetComponent<Holder>(), ch.sibling);
        // The copy needs a list of its own. With a shared one, replacing the element would also
        // change the template.
        Assert.NotSame(holder.list, ch.list);
        Assert.Same(copiedInner, Assert.Single(ch.list));
        Assert.Equal(new[] { copiedInner, outside }, ch.array);
        Assert.Same(inner, holder.inside); // the template is untouched
        Assert.Equal(new Vector3(1, 2, 0), copy.LocalPosition);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheStep()
    {
        using var t = new TestPlatform();
        var o = t.Scene.Create("Doomed");
        var child = t.Scene.Create("Child", o);
        var probe = child.AddComponent<Probe>();
        t.Scene.Destroy(o);
        // Destroy only schedules the removal. Until the frame has run, the object is not marked as
        // destroyed and can still be found by name.
        Assert.False(o.IsDestroyed);
        Assert.Same(o, t.Scene.Find("Doomed"));
        t.Frame();
        Assert.True(o.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(t.Scene.Find("Doomed"));
        Assert.Equal("p.destroy", probe.Log[^1]);
        // Takes the log from the first disable onwards, where no frame tick may follow.
        Assert.DoesNotContain("p.frame", probe.Log.SkipWhile(l => l != "p.disable"));
    }

    private static class StaticCounter
    {
        public static int Loads;
    }

    [Fact]
    public void ReloadingASceneBuildsItAnewAndStaticStateSurvives()
    {
        using var t = new TestPlatform(_ => StaticCounter.Loads++);
        var first = t.Scene;
        // The count is read after the first load and compared as a difference, since a static
        // field keeps whatever earlier loads in the same process added.
        var before = StaticCounter.Loads;
        var old = first.Create("Old");
        var probe = old.AddComponent<Probe>();
        t.Platform.Scenes.LoadScene("Test");
        Assert.Same(first, t.Platform.Scenes.Active); // only after the frame
        t.Frame();
        Assert.NotSame(first, t.Platform.Scenes.Active);
        Assert.Equal(before + 1, StaticCounter.Loads);
        Assert.True(old.IsDestroyed);
        Assert.Contains("p.destroy", probe.Log);
    }
}
