using System.Numerics;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// Root of a user interface: a 1280 x 720 reference rectangle (y down) that the host scales to its window with
/// letterboxing. Its subtree draws in hierarchy order as one unit at the canvas's sorting layer and order.
/// </summary>
public sealed class Canvas : Component, ISortingContext
{
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>The reference rectangle at the origin: a canvas's own rectangle, and that of any root object.</summary>
    public static readonly RectF ReferenceRect = new(0, 0, ReferenceResolution.X, ReferenceResolution.Y);

    public string sortingLayerName = "UI";

    public int sortingOrder;

    public string SortingLayerName => sortingLayerName;

    public int SortingOrder => sortingOrder;

    /// <summary>A canvas nested in another sorts by its own layer and order (popups above everything).</summary>
    public bool overrideSorting;

    public bool OverridesParent => overrideSorting;

    public RectF Rect => ReferenceRect;
}
