using System.Numerics;
using Vexaldin.Engine;
using Vexaldin.Engine.UI;

namespace Vexaldin.Benchmarks;

/// <summary>
/// The input of a list being scrolled, one frame at a time: the wheel one notch a frame down to the end and back,
/// or a held drag up and down by 40 px a frame within a 400 px band. Start a drag with <see cref="BeginDrag"/>.
/// </summary>
public sealed class ListScrolling
{
    private readonly Platform platform;
    private readonly RecyclingList list;
    private readonly Vector2 over;
    private float direction = -1;
    private int step;

    public ListScrolling(Platform platform, RecyclingList list)
    {
        this.platform = platform;
        this.list = list;
        var r = UILayout.ScreenRect(list.Owner);
        over = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
    }

    /// <summary>The middle of the list, where the pointer scrolls it.</summary>
    public Vector2 Over => over;

    /// <summary>Holds the pointer down on the list (no glide after a drag) and runs the frame that takes it.</summary>
    public void BeginDrag()
    {
        list.inertia = false;
        platform.Input.PointerDown(over);
        platform.RunFrame(1.0 / 30);
    }

    public void EndDrag()
    {
        platform.Input.PointerUp(over);
        platform.RunFrame(1.0 / 30);
    }

    /// <summary>This frame's input: a drag step, or a wheel notch.</summary>
    public void Feed(bool drag)
    {
        if (drag)
        {
            step++;
            var y = over.Y + ((step / 10 % 2 == 0) ? -(step % 10) : -(10 - step % 10)) * 40f + 200f;
            platform.Input.PointerMove(new Vector2(over.X, y));
            return;
        }
        if (list.ScrollPosition >= list.MaxScroll)
        {
            direction = 1;
        }
        else if (list.ScrollPosition <= 0)
        {
            direction = -1;
        }
        platform.Input.PointerPosition = over;
        platform.Input.Wheel = direction;
    }
}
