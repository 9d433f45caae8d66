using System.Collections;
using System.Reflection;

namespace Vexaldin.Engine.Scenes;

/// <summary>
/// The map from originals to copies made while instantiating a tree. References that point inside the copied
/// tree are remapped to the copies; references that point outside stay as they are.
/// </summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => map[original] = copy;

    /// <summary>The copy of <paramref name="original"/> if it was inside the copied tree, else the original.</summary>
    public T Remap<T>(T original) where T : class
        => original is not null && map.TryGetValue(original, out var c) ? (T)c : original!;

    internal bool TryGet(object original, out object copy) => map.TryGetValue(original, out copy!);
}

/// <summary>
/// A field value that a copied component must not share with its original (event listener lists): instantiation
/// replaces it by <see cref="CopyFor"/>, which points the references inside the copied tree at the copies.
/// </summary>
public interface ICopyRemappable
{
    object CopyFor(CopyMap map);
}

/// <summary>Copies object trees: every object, every component, field by field.</summary>
public static class Instantiation
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // an open delegate: every component copy goes through it, without the cost of a reflective call
    private static readonly Func<object, object> Clone = CloneMethod.CreateDelegate<Func<object, object>>();

    /// <summary>
    /// A full copy of <paramref name="original"/> and its subtree, placed under <paramref name="parent"/> in
    /// <paramref name="scene"/> (or left detached when scene is null). The copy is initialised at once when active.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Scene? scene, SceneObject? parent = null)
    {
        var map = new CopyMap();
        var copy = CopyTree(original, map);
        foreach (var (orig, comp) in EnumerateComponents(original, copy))
        {
            RemapFields(comp, map);
            comp.CallCopied(orig, map);
        }
        if (scene is not null)
        {
            scene.Add(copy, parent);
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject o, CopyMap map)
    {
        var c = new SceneObject(o.Name) { Tag = o.Tag };
        c.SetTransformRaw(o.LocalPosition, o.LocalRotation, o.LocalScale, o.ActiveSelf);
        map.Add(o, c);
        foreach (var comp in o.ComponentList)
        {
            var cc = (Component)Clone(comp);
            ResetEngineState(cc);
            cc.Owner = c;
            c.ComponentList.Add(cc);
            c.NoteComponentAdded(cc);
            map.Add(comp, cc);
        }
        foreach (var child in o.ChildList)
        {
            var cc = CopyTree(child, map);
            cc.SetParentRaw(c);
            c.ChildList.Add(cc);
        }
        return c;
    }

    private static void ResetEngineState(Component c)
    {
        c.Initialized = false;
        c.Started = false;
        c.Live = false;
        c.StartQueued = false;
        c.TickSlotFixedRef = -1;
        c.TickSlotFrameRef = -1;
        c.ResetSequencesAfterCopy();
    }

    private static IEnumerable<(Component Original, Component Copy)> EnumerateComponents(SceneObject o, SceneObject c)
    {
        for (var i = 0; i < o.ComponentList.Count; i++)
        {
            yield return (o.ComponentList[i], c.ComponentList[i]);
        }
        for (var i = 0; i < o.ChildList.Count; i++)
        {
            foreach (var pair in EnumerateComponents(o.ChildList[i], c.ChildList[i]))
            {
                yield return pair;
            }
        }
    }

    /// <summary>Fields holding scene references are remapped; lists and arrays get their own copies.</summary>
    private static void RemapFields(Component c, CopyMap map)
    {
        foreach (var f in FieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v is null)
            {
                continue;
            }
            switch (v)
            {
                case ICopyRemappable remappable:
                    f.SetValue(c, remappable.CopyFor(map));
                    break;
                case SceneObject or Component:
                    f.SetValue(c, map.Remap(v));
                    break;
                case Array arr when IsSceneRefType(arr.GetType().GetElementType()!):
                    var na = (Array)arr.Clone();
                    for (var i = 0; i < na.Length; i++)
                    {
                        var e = na.GetValue(i);
                        if (e is not null)
                        {
                            na.SetValue(map.Remap(e), i);
                        }
                    }
                    f.SetValue(c, na);
                    break;
                case Array arr2 when arr2.GetType().GetElementType()!.IsValueType:
                    f.SetValue(c, arr2.Clone());
                    break;
                case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var nl = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var e in list)
                    {
                        nl.Add(e is SceneObject or Component ? map.Remap(e) : e);
                    }
                    f.SetValue(c, nl);
                    break;
            }
        }
    }

    private static bool IsSceneRefType(Type t) => typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    /// <summary>The fields that can hold something to remap or copy: references other than strings (value fields
    /// are copied as they are by the clone).</summary>
    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && (!f.IsInitOnly || f.FieldType.IsClass || f.FieldType.IsInterface))
                {
                    list.Add(f);
                }
            }
        }
        return list.ToArray();
    });
}
