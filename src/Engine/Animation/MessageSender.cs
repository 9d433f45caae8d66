using System.Reflection;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Animation;

/// <summary>Calls an operation by name on every component of an object that has one (animation events).</summary>
public static class MessageSender
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Cache = new();

    public static void Send(SceneObject target, string functionName, string? argument = null)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var m = Find(c.GetType(), functionName);
            if (m is null)
            {
                continue;
            }
            var ps = m.GetParameters();
            m.Invoke(c, ps.Length == 0 ? null : new object?[] { argument });
        }
    }

    private static MethodInfo? Find(Type t, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((t, name), out var m))
            {
                return m;
            }
            m = null;
            foreach (var cand in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (cand.Name != name)
                {
                    continue;
                }
                var ps = cand.GetParameters();
                if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string)))
                {
                    m = cand;
                    break;
                }
            }
            Cache[(t, name)] = m;
            return m;
        }
    }
}
