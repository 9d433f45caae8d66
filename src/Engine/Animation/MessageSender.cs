using System.Collections.Concurrent;
using System.Reflection;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Animation;

/// <summary>Calls an operation by name on every component of an object that has one (animation events).</summary>
public static class MessageSender
{
    // per component type and name: a compiled call, or null when the type has no such operation
    private static readonly ConcurrentDictionary<(Type, string), Action<object, string?>?> Cache = new();

    public static void Send(SceneObject target, string functionName, string? argument = null)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var call = Cache.GetOrAdd((c.GetType(), functionName), static key => Compile(key.Item1, key.Item2));
            call?.Invoke(c, argument);
        }
    }

    /// <summary>Binds the calls of <paramref name="functionName"/> on the object's components now, not at the first event.</summary>
    public static void Prepare(SceneObject target, string functionName)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            Cache.GetOrAdd((comps[i].GetType(), functionName), static key => Compile(key.Item1, key.Item2));
        }
    }

    /// <summary>Binds the calls of every event of <paramref name="clip"/> on the object's components.</summary>
    internal static void Prepare(SceneObject target, AnimationClip clip)
    {
        foreach (var e in clip.Events)
        {
            Prepare(target, e.FunctionName);
        }
    }

    /// <summary>
    /// An operation without parameters or with one string parameter, bound once into a fast call (a delegate made
    /// from the method itself: no expression compiler, whose library and generated code stay in the process).
    /// </summary>
    private static Action<object, string?>? Compile(Type t, string name)
    {
        foreach (var cand in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (cand.Name != name)
            {
                continue;
            }
            var ps = cand.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string)))
            {
                var bind = typeof(MessageSender).GetMethod(ps.Length == 0 ? nameof(Bind0) : nameof(Bind1), BindingFlags.Static | BindingFlags.NonPublic)!;
                return (Action<object, string?>)bind.MakeGenericMethod(cand.DeclaringType!).Invoke(null, new object[] { cand })!;
            }
        }
        return null;
    }

    private static Action<object, string?> Bind0<T>(MethodInfo m)
    {
        var call = m.CreateDelegate<Action<T>>();
        return (self, _) => call((T)self);
    }

    private static Action<object, string?> Bind1<T>(MethodInfo m)
    {
        var call = m.CreateDelegate<Action<T, string?>>();
        return (self, argument) => call((T)self, argument);
    }
}
