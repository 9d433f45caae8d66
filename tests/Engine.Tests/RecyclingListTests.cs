/*
 * Checks a list that shows many rows through a few reused row objects. Make builds a list with a
 * row template, sets the row count and runs one frame, so the row objects exist when a test
 * starts. Tests then scroll by position, row number, wheel or drag, run a frame and look at which
 * indices the active rows carry. RowProbe keeps the index it was last given and counts its
 * reloads, which shows when an object was handed a different row.
 */
using System.Numerics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests;

public sealed class RecyclingListTests
{
    private sealed class RowProbe : Component, IRecyclingRow
    {
        /// <summary>
        /// Stays at -1 until the first Reload, so a row object that was never filled cannot pass
        /// for row 0.
        /// </summary>
        public int index = -1;
        public int reloads;

        public void Reload(RecyclingList list, int index)
        {
            this.index = index;
            reloads++;
        }
    }

    // viewport 600 px high, rows 100 px with no gaps: 6 in view, 7 objects
    private static (UiTestBed Bed, RecyclingList List) Make(int rows)
    {
        RecyclingList list = null!;
        var bed = new UiTestBed((scene, canvas) =>
        {
            var o = UiTestBed.Box(scene, canvas, "List", 100, 50, 400, 600);
            o.AddComponent<RectMask>();
            var template = scene.Create("RowTemplate", o);
            template.AddComponent<RectTransform>();
            template.AddComponent<UIImage>();
            template.AddComponent<RowProbe>();
            list = o.AddComponent<RecyclingList>();
            list.rowTemplate = template;
            list.rowHeight = 100;
            list.spacing = 0;
            list.paddingTop = 0;
            list.paddingBottom = 0;
        });
        list.SetRowCount(rows);
        bed.Frame();
        return (bed, list);
    }

    private static List<RowProbe> Rows(RecyclingList list)
        => list.content!.GetComponentsInChildren<RowProbe>(includeInactive: true);

    /// <summary>
    /// Collects the indices of the active row objects, including the spare one just outside the
    /// view. They are sorted because a reused object keeps its place among the children while its
    /// index changes.
    /// </summary>
    private static int[] Visible(RecyclingList list)
        => Rows(list).Where(r => r.Owner.ActiveInHierarchy).Select(r => r.index).OrderBy(i => i).ToArray();

    [Fact]
    public void FiveHundredRowsKeepOnlyTheRowsInViewAsObjects()
    {
        var (bed, list) = Make(500);
        // A variable from a deconstructed tuple cannot be declared with using, so a second name
        // disposes the bed when the test ends.
        using var _ = bed;
        Assert.Equal(7, Rows(list).Count);
        Assert.Equal(Enumerable.Range(0, 7), Visible(list));

        // The view covers 250 to 850 of the content, so row 2 is cut at the top and row 8 at the
        // bottom, which puts all seven objects to use.
        list.ScrollPosition = 250; // rows 2..8 in view
        bed.Frame();
        Assert.Equal(7, Rows(list).Count);
        Assert.Equal(Enumerable.Range(2, 7), Visible(list));
        var row5 = list.RowObject(5)!;
        // The list starts at y 50 and row 5 at 500 within the content, so after scrolling 250 the
        // row sits at 300 on screen.
        Assert.Equal(50 + 5 * 100 - 250, row5.GetComponent<RectTransform>()!.ScreenRect.y, 3);

        // A row number past the end stops at the greatest scroll, 50000 - 600 = 49400, where row
        // 499 is the last one.
        list.ScrollToRow(10_000);
        bed.Frame();
        Assert.Equal(list.MaxScroll, list.ScrollPosition);
        Assert.Contains(499, Visible(list));
        Assert.Equal(7, Rows(list).Count);
        Assert.Equal(500 * 100 - 600, list.MaxScroll);
    }

    [Fact]
    public void TheRowsAreDrawnInsideTheListsClipRegion()
    {
        var (bed, _) = Make(500);
        using var __ = bed;
        var kinds = bed.Platform.Frame.Span.ToArray().Select(c => c.Kind).ToList();
        var begin = kinds.IndexOf(Graphics.DrawKind.ClipBegin);
        var end = kinds.IndexOf(Graphics.DrawKind.ClipEnd);
        Assert.True(begin >= 0 && end > begin);
        // one image a row in view; the spare row waits wholly below the clip, where nothing of it is drawn
        Assert.Equal(6, kinds.Skip(begin + 1).Take(end - begin - 1).Count(k => k == Graphics.DrawKind.Quad));
        var clip = bed.Platform.Frame[begin];
        Assert.Equal(new Vector2(100, 50), clip.Position);
        Assert.Equal(new Vector2(400, 600), clip.Size);
    }

    [Fact]
    public void OnlyRowsThatChangeIndexReloadAndRefreshReloadsThemAll()
    {
        var (bed, list) = Make(500);
        using var _ = bed;
        var before = Rows(list).Sum(r => r.reloads);
        // The active rows go from 0..6 to 1..7. The object that held row 0 takes row 7, and the
        // other six are not reloaded.
        list.ScrollPosition = 100; // one row leaves, one comes in
        bed.Frame();
        Assert.Equal(before + 1, Rows(list).Sum(r => r.reloads));
        list.Refresh();
        Assert.Equal(before + 1 + 7, Rows(list).Sum(r => r.reloads));
    }

    [Fact]
    public void TheWheelAndADragScrollTheListAndAShortListHidesTheSpareRows()
    {
        var (bed, list) = Make(500);
        using var _ = bed;
        bed.Platform.Input.PointerPosition = new Vector2(300, 300);
        bed.Platform.Input.Wheel = -2; // towards the user: down the list
        bed.Frame();
        Assert.Equal(2 * list.wheelStep, list.ScrollPosition);

        // Without inertia the list stops where the drag ends, so the distance can be compared with
        // exactly 300.
        list.inertia = false;
        bed.Drag(new Vector2(300, 500), new Vector2(300, 200), 6); // pull up by 300
        Assert.Equal(2 * list.wheelStep + 300, list.ScrollPosition, 2);

        // Three rows need 300 of the 600 in view, so nothing is left to scroll and the old
        // position must fall back to 0.
        list.SetRowCount(3);
        bed.Frame();
        Assert.Equal(0, list.ScrollPosition);
        Assert.Equal(new[] { 0, 1, 2 }, Visible(list));
    }

    [Fact]
    public void ADragLeavesTheListGlidingToAStop()
    {
        var (bed, list) = Make(500);
        using var _ = bed;
        bed.Drag(new Vector2(300, 500), new Vector2(300, 200), 3);
        var released = list.ScrollPosition;
        Assert.True(list.Velocity > 0);
        for (var i = 0; i < 120; i++)
        {
            bed.Frame();
        }
        Assert.True(list.ScrollPosition > released);
        // The glide has to end at a velocity of exactly 0, not merely a small one, within the 120
        // frames.
        Assert.Equal(0, list.Velocity);
    }
}
