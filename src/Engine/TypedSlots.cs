using System.Runtime.CompilerServices;

namespace Vexaldin.Engine;

/// <summary>
/// One object per type, found by an index each type is given once: a lookup is an array read, no hashing, as
/// the frames ask often (the platform's services, a scene's parts). Not for use from two threads at once.
/// </summary>
public sealed class TypedSlots
{
    private static int typesSeen;
    private object?[] items = new object?[16];

    /// <summary>The object kept for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        var i = Slot<T>.Index();
        var a = items;
        // only a T is ever kept at T's index
        return i < a.Length ? Unsafe.As<T?>(a[i]) : null;
    }

    /// <summary>Keeps <paramref name="value"/> for <typeparamref name="T"/> (null: none).</summary>
    public void Set<T>(T? value) where T : class
    {
        var i = Slot<T>.Index();
        if (i >= items.Length)
        {
            Array.Resize(ref items, Math.Max(i + 1, items.Length * 2));
        }
        items[i] = value;
    }

    /// <summary>Drops <paramref name="value"/>, if it is the one kept for <typeparamref name="T"/>.</summary>
    public void Remove<T>(T value) where T : class
    {
        if (ReferenceEquals(Get<T>(), value))
        {
            Set<T>(null);
        }
    }

    // no static initialiser: reading the index then needs no check that the class was set up
    private static class Slot<T>
    {
        private static int oneBased;

        public static int Index()
        {
            var i = oneBased;
            if (i == 0)
            {
                Interlocked.CompareExchange(ref oneBased, Interlocked.Increment(ref typesSeen), 0);
                i = oneBased;
            }
            return i - 1;
        }
    }
}
