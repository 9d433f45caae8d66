using System.Numerics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// What a handler learns about the pointer. The <see cref="EventSystem"/> keeps one instance and reuses it, so a
/// handler must not hold on to it past its call.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is, in canvas reference pixels (y down).</summary>
    public Vector2 position;

    /// <summary>Where the current press began.</summary>
    public Vector2 pressPosition;

    /// <summary>Movement since the previous event of this press.</summary>
    public Vector2 delta;

    /// <summary>Wheel movement of a scroll event (y positive away from the user).</summary>
    public Vector2 scrollDelta;

    /// <summary>The topmost raycast target under the pointer when the event was sent.</summary>
    public SceneObject? pointerCurrentRaycast;

    /// <summary>The object that took the press (its pointer-down or click handler).</summary>
    public SceneObject? pointerPress;

    /// <summary>The object that receives drag events of this press, if any.</summary>
    public SceneObject? pointerDrag;

    /// <summary>True once the press moved past the drag threshold.</summary>
    public bool dragging;

    /// <summary>False once a drag began: the release then sends no click.</summary>
    public bool eligibleForClick;

    internal void BeginPress(Vector2 at)
    {
        position = at;
        pressPosition = at;
        delta = Vector2.Zero;
        scrollDelta = Vector2.Zero;
        pointerPress = null;
        pointerDrag = null;
        dragging = false;
        eligibleForClick = true;
    }
}

/// <summary>The pointer went down on this object (or on a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>The press that began on this object ended, wherever the pointer is now.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Down and up on this object without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>The pointer came over this object.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>The pointer left this object (or something else now covers it).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>A press on this object moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>The pointer moved during a drag of this object.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>The drag of this object ended with the release.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>The wheel turned while the pointer was over this object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}

/// <summary>This object became the selected one (a press on it); input fields take the keyboard then.</summary>
public interface ISelectHandler
{
    void OnSelect();
}

/// <summary>This object stopped being the selected one (a press elsewhere, or code).</summary>
public interface IDeselectHandler
{
    void OnDeselect();
}

/// <summary>An element that can stop the pointer: the topmost one under the pointer takes the event.</summary>
public interface IRaycastTarget
{
    /// <summary>Whether the element takes part in hit-testing at all.</summary>
    bool IsRaycastTarget { get; }
}
