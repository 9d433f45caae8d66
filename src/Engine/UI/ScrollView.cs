using System.Numerics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>
/// A vertical scroll area over a fixed set of children (a panel's rows): <see cref="content"/> is moved up and
/// down inside the object's rectangle by the wheel, by dragging (with a short glide) or by code, and clipped by a
/// <see cref="RectMask"/> on the object. The content's height is <see cref="contentHeight"/>, set by whoever
/// lays the rows out. For long lists whose rows are made on demand use <see cref="RecyclingList"/>.
/// </summary>
public sealed class ScrollView : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    /// <summary>The moving child; its top is placed <see cref="ScrollPosition"/> pixels above the view's top.</summary>
    public SceneObject? content;

    /// <summary>Height of everything in <see cref="content"/>, in reference pixels.</summary>
    public float contentHeight;

    /// <summary>Pixels per wheel notch.</summary>
    public float wheelStep = 80f;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>A thin bar along the right edge that shows where the view is (optional).</summary>
    public UIImage? scrollIndicator;

    private float position = float.NaN;
    private float velocity;
    private bool dragging;

    public float ViewportHeight => UILayout.UnscaledSize(Owner).Y;

    public float MaxScroll => Math.Max(0, contentHeight - ViewportHeight);

    /// <summary>Pixels scrolled from the top.</summary>
    public float ScrollPosition
    {
        get => float.IsNaN(position) ? 0 : position;
        set
        {
            position = Math.Clamp(value, 0, MaxScroll);
            Place();
        }
    }

    protected override void Start() => ScrollPosition = ScrollPosition;

    protected override void FrameTick()
    {
        var dt = Scene!.Platform.Loop.DeltaTime;
        if (dragging || velocity == 0 || dt <= 0)
        {
            return;
        }
        var p = ScrollPosition + velocity * dt;
        velocity *= MathF.Pow(decelerationRate, dt);
        if (MathF.Abs(velocity) < 5f || p <= 0 || p >= MaxScroll)
        {
            velocity = 0;
        }
        ScrollPosition = p;
    }

    public void OnScroll(PointerEventData eventData)
    {
        velocity = 0;
        ScrollPosition -= eventData.scrollDelta.Y * wheelStep;
    }

    public void OnPointerDown(PointerEventData eventData) => velocity = 0;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = 0;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ScrollPosition -= eventData.delta.Y;
        var dt = Scene!.Platform.Loop.DeltaTime;
        if (dt > 0)
        {
            var v = -eventData.delta.Y / dt;
            velocity = velocity == 0 ? v : velocity * 0.5f + v * 0.5f;
        }
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    private void Place()
    {
        if (content?.GetComponent<RectTransform>() is { } rt)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = Vector2.Zero;
            rt.sizeDelta = new Vector2(0, contentHeight);
            rt.anchoredPosition = new Vector2(0, -ScrollPosition);
        }
        ScrollIndicator.Place(scrollIndicator, ViewportHeight, contentHeight, ScrollPosition, MaxScroll, 2);
    }
}

/// <summary>The thin bar along a scroll area's right edge: as long as the view is of the content, where the view is.</summary>
internal static class ScrollIndicator
{
    public static void Place(UIImage? indicator, float viewport, float total, float position, float maxScroll, float inset)
    {
        if (indicator?.Owner.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }
        var show = total > viewport + 0.5f;
        indicator.Enabled = show;
        if (!show)
        {
            return;
        }
        var h = Math.Max(24f, viewport * viewport / total);
        rt.anchorMin = new Vector2(1, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(1, 0);
        rt.anchoredPosition = new Vector2(-inset, maxScroll <= 0 ? 0 : (viewport - h) * (position / maxScroll));
        rt.sizeDelta = new Vector2(rt.sizeDelta.X <= 0 ? 6 : rt.sizeDelta.X, h);
    }
}
