using System.Numerics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>A row of a <see cref="RecyclingList"/>: asked to show the list's row <c>index</c> (0-based).</summary>
public interface IRecyclingRow
{
    void Reload(RecyclingList list, int index);
}

/// <summary>
/// A vertical list of <see cref="RowCount"/> rows of one height that keeps only the rows in view as objects:
/// copies of <see cref="rowTemplate"/> under <see cref="content"/>, as many as the viewport can show plus one.
/// As the list scrolls (wheel, drag with inertia, or code) a row object that leaves the view is moved to the
/// row coming in and its <see cref="IRecyclingRow"/> components are asked to reload with the new index; rows
/// that stay in view are not reloaded, so scrolling itself allocates nothing. The object needs a raycast target
/// (its background image) to take the wheel and drags, and clips its rows with a <see cref="RectMask"/>.
/// </summary>
public sealed class RecyclingList : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler
{
    /// <summary>The row to copy (kept inactive; typically a child of the list or a detached template).</summary>
    public SceneObject? rowTemplate;

    /// <summary>Parent of the row objects; a stretched child "Content" is made when unset.</summary>
    public SceneObject? content;

    public float rowHeight = 100f;

    public float spacing = 8f;

    public float paddingTop = 8f;

    public float paddingBottom = 8f;

    /// <summary>Pixels per wheel notch.</summary>
    public float wheelStep = 90f;

    /// <summary>Keeps moving after a drag, slowing down.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>A thin bar that shows where the view is (optional); it is moved and sized along the right edge.</summary>
    public UIImage? scrollIndicator;

    private readonly List<Row> rows = new();
    private int rowCount;
    private float position;
    private float velocity;
    private bool dragging;

    /// <summary>How many rows the list has.</summary>
    public int RowCount => rowCount;

    /// <summary>The row objects that exist (visible rows and the spare).</summary>
    public int RowObjectCount => rows.Count;

    /// <summary>Pixels scrolled from the top.</summary>
    public float ScrollPosition
    {
        get => position;
        set
        {
            position = Math.Clamp(value, 0, MaxScroll);
            Layout();
        }
    }

    public float Pitch => rowHeight + spacing;

    public float ContentHeight => rowCount == 0 ? 0 : paddingTop + rowCount * Pitch - spacing + paddingBottom;

    public float ViewportHeight => content is not null ? UILayout.UnscaledSize(content).Y : UILayout.UnscaledSize(Owner).Y;

    public float MaxScroll => Math.Max(0, ContentHeight - ViewportHeight);

    /// <summary>The speed of the glide after a drag, pixels per second (0 at rest).</summary>
    public float Velocity => velocity;

    /// <summary>Sets the number of rows (the scroll position stays, within the new length) and redraws every row in view.</summary>
    public void SetRowCount(int count)
    {
        rowCount = Math.Max(0, count);
        position = Math.Clamp(position, 0, MaxScroll);
        Refresh();
    }

    /// <summary>Asks every row in view to reload, whether or not its index changed.</summary>
    public void Refresh()
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            r.Index = -1;
            rows[i] = r;
        }
        Layout();
    }

    /// <summary>Scrolls so that row <paramref name="index"/> is at the top (as far as the list allows).</summary>
    public void ScrollToRow(int index) => ScrollPosition = paddingTop + index * Pitch;

    /// <summary>The row object that shows row <paramref name="index"/>, or null when it is not in view.</summary>
    public SceneObject? RowObject(int index)
    {
        foreach (var r in rows)
        {
            if (r.Index == index && r.Object.ActiveSelf)
            {
                return r.Object;
            }
        }
        return null;
    }

    protected override void Initialize()
    {
        if (content is null)
        {
            content = Owner.FindChild("Content");
            if (content is null)
            {
                content = new SceneObject("Content");
                content.AddComponent<RectTransform>().Stretch();
                Owner.Scene!.Add(content, Owner);
            }
        }
        if (rowTemplate is not null && rowTemplate.Scene is not null)
        {
            rowTemplate.SetActive(false);
        }
    }

    protected override void Start() => Layout();

    protected override void FrameTick()
    {
        var dt = Scene!.Platform.Loop.DeltaTime;
        if (!dragging && velocity != 0 && dt > 0)
        {
            position += velocity * dt;
            velocity *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(velocity) < 5f || position <= 0 || position >= MaxScroll)
            {
                velocity = 0;
            }
            position = Math.Clamp(position, 0, MaxScroll);
        }
        Layout();
    }

    public void OnScroll(PointerEventData eventData)
    {
        velocity = 0;
        ScrollPosition = position - eventData.scrollDelta.Y * wheelStep;
    }

    public void OnPointerDown(PointerEventData eventData) => velocity = 0;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = 0;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ScrollPosition = position - eventData.delta.Y;
        var dt = Scene!.Platform.Loop.DeltaTime;
        if (dt > 0)
        {
            var v = -eventData.delta.Y / dt;
            velocity = velocity == 0 ? v : velocity * 0.5f + v * 0.5f;
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        dragging = false;
        if (!inertia)
        {
            velocity = 0;
        }
    }

    /// <summary>Places the row objects for the current position, making or reloading rows as needed.</summary>
    private void Layout()
    {
        if (content is null || rowTemplate is null || Owner?.Scene is null)
        {
            return;
        }
        var viewport = ViewportHeight;
        var pitch = Math.Max(1f, Pitch);
        var needed = rowCount == 0 ? 0 : Math.Min(rowCount, (int)MathF.Ceiling(viewport / pitch) + 1);
        while (rows.Count < needed)
        {
            rows.Add(MakeRow());
        }
        var first = Math.Max(0, (int)MathF.Floor((position - paddingTop) / pitch));
        var slots = rows.Count;
        for (var k = 0; k < slots; k++)
        {
            var idx = first + k;
            var slot = idx % slots;
            var row = rows[slot];
            if (k >= needed || idx >= rowCount)
            {
                row.Object.SetActive(false);
                continue;
            }
            row.Transform.anchoredPosition = new Vector2(0, paddingTop + idx * pitch - position);
            row.Object.SetActive(true);
            if (row.Index != idx)
            {
                row.Index = idx;
                rows[slot] = row;
                for (var i = 0; i < row.Items.Length; i++)
                {
                    row.Items[i].Reload(this, idx);
                }
            }
        }
        PlaceIndicator(viewport);
    }

    private Row MakeRow()
    {
        var obj = Instantiation.Instantiate(rowTemplate!, null);
        obj.Name = rowTemplate!.Name;
        obj.SetActive(false);
        var rt = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        rt.sizeDelta = new Vector2(0, rowHeight);
        Owner.Scene!.Add(obj, content);
        var items = new List<IRecyclingRow>();
        obj.CollectComponents(items, includeInactive: true);
        return new Row(obj, rt, items.ToArray(), -1);
    }

    private void PlaceIndicator(float viewport) => ScrollIndicator.Place(scrollIndicator, viewport, ContentHeight, position, MaxScroll, 3);

    private record struct Row(SceneObject Object, RectTransform Transform, IRecyclingRow[] Items, int Index);
}
