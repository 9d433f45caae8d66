namespace Vexaldin.Engine.Graphics;

/// <summary>
/// Where a drawn thing stands in the drawing order, back to front: its sorting context's layer and order, the
/// context itself, its own layer and order inside the context, then hierarchy order. The collector draws in it;
/// the pointer is hit-tested in its reverse, so what is drawn on top takes the event.
/// </summary>
public interface IDrawOrdered
{
    int Layer { get; }

    int Order { get; }

    int GroupSeq { get; }

    int InnerLayer { get; }

    int InnerOrder { get; }

    int Seq { get; }
}

/// <summary>The one comparison of the drawing order (<see cref="IDrawOrdered"/>).</summary>
public static class DrawOrder<T> where T : struct, IDrawOrdered
{
    // a cached delegate: sorting through an IComparer makes a new delegate on every call
    public static readonly Comparison<T> Comparison = Compare;

    public static int Compare(T a, T b)
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = a.GroupSeq.CompareTo(b.GroupSeq);
        if (c != 0) return c;
        c = a.InnerLayer.CompareTo(b.InnerLayer);
        if (c != 0) return c;
        c = a.InnerOrder.CompareTo(b.InnerOrder);
        if (c != 0) return c;
        return a.Seq.CompareTo(b.Seq);
    }
}
