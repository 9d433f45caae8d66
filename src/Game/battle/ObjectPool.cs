using System.Globalization;
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Battle;

/// <summary>
/// Named pools of reusable objects: an inactive member is handed out by activating it, and a pool can grow by
/// copying its first member. Members are named "{pool} - {count when they joined}".
/// </summary>
public sealed class ObjectPool : SimpleStaticMono<ObjectPool>
{
    public Dictionary<string, List<SceneObject>> list = new();

    /// <summary>Adds the object to the pool (creating the pool), deactivated and renamed.</summary>
    public SceneObject CreatePool(string poolName, SceneObject obj)
    {
        if (!list.TryGetValue(poolName, out var members))
        {
            members = new List<SceneObject>();
            list[poolName] = members;
        }
        members.Add(obj);
        obj.SetActive(false);
        obj.Name = MemberName(poolName, members.Count);
        return obj;
    }

    public void InvokeAutoInactive(SceneObject obj, float time)
    {
        deactivations ??= new DelayedCalls<SceneObject>(this, static o =>
        {
            if (SceneObject.Alive(o))
            {
                o.SetActive(false);
            }
        });
        if (lastWait is null || lastWait.Duration != time)
        {
            lastWait = Wait.Seconds(time);
        }
        deactivations.Start(lastWait, obj);
    }

    // waits, then deactivates the object; pooled routines, so handing out pooled effects stays free of garbage
    private DelayedCalls<SceneObject>? deactivations;
    private WaitSeconds? lastWait;

    public bool ContainsKey(string poolName) => list.ContainsKey(poolName);

    /// <summary>The first inactive member, attached to <paramref name="parent"/> when given and activated; or null.</summary>
    public SceneObject? GetInactiveObj(string poolName, SceneObject? parent)
    {
        if (!list.TryGetValue(poolName, out var members))
        {
            return null;
        }
        return HandOut(members, parent);
    }

    /// <summary>As <see cref="GetInactiveObj"/>, but grows the pool by a copy of its first member when none is free.</summary>
    public SceneObject? GetObjIfEmptyToCreate(string poolName, SceneObject? parent)
    {
        if (!list.TryGetValue(poolName, out var members))
        {
            return null;
        }
        var free = HandOut(members, parent);
        if (free is not null)
        {
            return free;
        }
        if (members.Count == 0 || !SceneObject.Alive(members[0]))
        {
            return null;
        }
        var first = members[0];
        var copy = Instantiation.Instantiate(first, null);
        copy.SetActive(false);
        (first.Scene ?? Owner.Scene)!.Add(copy, parent ?? first.Parent);
        copy.SetLossyScale(first.LossyScale);
        copy.Rotation = first.Rotation;
        copy.Position = first.Position;
        members.Add(copy);
        copy.SetActive(true);
        copy.Name = MemberName(poolName, members.Count);
        return copy;
    }

    /// <summary>Takes the object out of the pool and destroys it (even when it was no member).</summary>
    public void RemovePoolObject(string poolName, SceneObject targetObj)
    {
        if (!list.TryGetValue(poolName, out var members))
        {
            return;
        }
        members.Remove(targetObj);
        targetObj.Destroy();
    }

    public void RemovePool(string poolName)
    {
        if (!list.TryGetValue(poolName, out var members))
        {
            return;
        }
        for (var i = members.Count - 1; i >= 0; i--)
        {
            if (SceneObject.Alive(members[i]))
            {
                members[i].Destroy();
            }
        }
        members.Clear();
        list.Remove(poolName);
    }

    public int GetCount(string poolName) => list.TryGetValue(poolName, out var members) ? members.Count : 0;

    private static SceneObject? HandOut(List<SceneObject> members, SceneObject? parent)
    {
        foreach (var m in members)
        {
            // members destroyed by other means stay in the list and are skipped
            if (!SceneObject.Alive(m) || m.ActiveSelf)
            {
                continue;
            }
            if (parent is not null)
            {
                m.SetParent(parent, keepWorldPosition: true);
            }
            m.SetActive(true);
            return m;
        }
        return null;
    }

    private static string MemberName(string poolName, int count)
        => string.Format(CultureInfo.InvariantCulture, "{0} - {1}", poolName, count);
}
