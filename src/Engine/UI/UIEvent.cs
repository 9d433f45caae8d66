using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// The listeners of a button's click (or any other UI event): each calls one operation, optionally on a target
/// component with a fixed argument. A listener bound to a target inside a copied tree follows the copy when
/// the tree is instantiated; a plain delegate is copied as it is.
/// </summary>
public sealed class UIEvent : ICopyRemappable
{
    private readonly List<Listener> listeners = new();

    public int ListenerCount => listeners.Count;

    /// <summary>Calls <paramref name="action"/> on every invocation.</summary>
    public void AddListener(Action action) => listeners.Add(new Listener(null, action, static (_, a) => ((Action)a!)()));

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/> (remapped when the tree is copied).</summary>
    public void AddListener<T>(T target, Action<T> call) where T : class
        => listeners.Add(new Listener(target, null, (t, _) => call((T)t!)));

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/> with a fixed argument.</summary>
    public void AddListener<T, TArg>(T target, Action<T, TArg> call, TArg argument) where T : class
        => listeners.Add(new Listener(target, argument, (t, a) => call((T)t!, (TArg)a!)));

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in the order they were added; listeners added meanwhile wait for the next call.</summary>
    public void Invoke()
    {
        var n = listeners.Count;
        for (var i = 0; i < n && i < listeners.Count; i++)
        {
            var l = listeners[i];
            l.Call(l.Target, l.Argument);
        }
    }

    public object CopyFor(CopyMap map)
    {
        var copy = new UIEvent();
        foreach (var l in listeners)
        {
            copy.listeners.Add(new Listener(RemapRef(map, l.Target), RemapRef(map, l.Argument), l.Call));
        }
        return copy;
    }

    internal static object? RemapRef(CopyMap map, object? o) => o is SceneObject or Component ? map.Remap(o) : o;

    private readonly record struct Listener(object? Target, object? Argument, Action<object?, object?> Call);
}

/// <summary>A UI event that passes a value to its listeners (an input field's text).</summary>
public sealed class UIEvent<TValue> : ICopyRemappable
{
    private readonly List<(object? Target, Action<object?, TValue> Call)> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<TValue> action) => listeners.Add((null, (_, v) => action(v)));

    /// <summary>Calls <paramref name="call"/> on <paramref name="target"/> (remapped when the tree is copied) with the value.</summary>
    public void AddListener<T>(T target, Action<T, TValue> call) where T : class
        => listeners.Add((target, (t, v) => call((T)t!, v)));

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(TValue value)
    {
        var n = listeners.Count;
        for (var i = 0; i < n && i < listeners.Count; i++)
        {
            var (t, call) = listeners[i];
            call(t, value);
        }
    }

    public object CopyFor(CopyMap map)
    {
        var copy = new UIEvent<TValue>();
        foreach (var (t, call) in listeners)
        {
            copy.listeners.Add((UIEvent.RemapRef(map, t), call));
        }
        return copy;
    }
}
