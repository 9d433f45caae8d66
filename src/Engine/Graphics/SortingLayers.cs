namespace Vexaldin.Engine.Graphics;

/// <summary>The ordered sorting layers; a layer later in the list draws on top. "Default" always exists.</summary>
public static class SortingLayers
{
    private static string[] names = { "Default" };

    public static IReadOnlyList<string> Names => names;

    /// <summary>Sets the layer order once at start-up (the game's own list).</summary>
    public static void Define(params string[] layerNames)
    {
        if (Array.IndexOf(layerNames, "Default") < 0)
        {
            throw new ArgumentException("the layers must include Default", nameof(layerNames));
        }
        names = layerNames.ToArray();
    }

    /// <summary>The index of a layer; an unknown name counts as Default.</summary>
    public static int IndexOf(string? name)
    {
        if (name is null)
        {
            return Array.IndexOf(names, "Default");
        }
        var i = Array.IndexOf(names, name);
        return i >= 0 ? i : Array.IndexOf(names, "Default");
    }
}

/// <summary>A component that makes its subtree draw as one unit at its own layer and order (a canvas, a group).</summary>
public interface ISortingContext
{
    string SortingLayerName { get; }

    int SortingOrder { get; }

    /// <summary>A nested context that sorts on its own instead of inside the enclosing one.</summary>
    bool OverridesParent => false;
}

/// <summary>A component that puts draw commands into the frame.</summary>
public interface IDrawable
{
    void Collect(DrawCollector collector);
}

/// <summary>A component that also draws after its object's children (closing a clip region).</summary>
public interface IDrawableAfterChildren
{
    void CollectAfterChildren(DrawCollector collector);
}

/// <summary>Groups a subtree of sprites so that they sort together, by this layer and order.</summary>
public sealed class SortingGroup : Scenes.Component, ISortingContext
{
    public string sortingLayerName = "Default";

    public int sortingOrder;

    public string SortingLayerName => sortingLayerName;

    public int SortingOrder => sortingOrder;
}
