/*
 * Checks scrolling by wheel and by drag, and which elements a mask leaves out of the drawing. The
 * Bed helper builds a masked view over ten rows and runs a frame before a test sends input. The
 * culling class needs no scrolling: it places boxes in and around a mask and counts the commands
 * of the drawn frame.
 */
using System.Numerics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests;

public sealed class ScrollViewTests
{
    // a 200-pixel view over 10 rows of 50 with a button in the first row
    private static (UiTestBed Bed, ScrollView Scroll, SceneObject Content) Bed(Action? onClick = null)
    {
        ScrollView? scroll = null;
        SceneObject? content = null;
        var bed = new UiTestBed((scene, canvas) =>
        {
            var view = UiTestBed.Box(scene, canvas, "View", 100, 100, 300, 200);
            view.AddComponent<RectMask>();
            content = scene.Create("Content", view);
            content.AddComponent<RectTransform>();
            for (var i = 0; i < 10; i++)
            {
                var row = UiTestBed.Box(scene, content, "Row" + i, 0, i * 50, 300, 50);
                if (i == 0 && onClick is not null)
                {
                    row.AddComponent<UIButton>().OnClick(onClick);
                }
            }
            scroll = view.AddComponent<ScrollView>();
            scroll.content = content;
            scroll.contentHeight = 500;
        });
        bed.Frame();
        return (bed, scroll!, content!);
    }

    [Fact]
    public void TheWheelScrollsWithinTheContent()
    {
        var (bed, scroll, content) = Bed();
        using var _ = bed;
        bed.Platform.Input.PointerMove(new Vector2(200, 200));
        bed.Platform.Input.Wheel = -2;
        bed.Frame();
        // Two wheel steps move the content by 160, so one step is worth 80. The first row's top
        // then lies at 100 - 160 = -60.
        Assert.Equal(160, scroll.ScrollPosition);
        Assert.Equal(100 - 160, UILayout.ScreenRect(content.Children[0]).y);
        // Ten more steps would reach 960, so the position is held at the end of the content. The
        // 20 steps back are held at 0 in the same way.
        bed.Platform.Input.Wheel = -10;
        bed.Frame();
        Assert.Equal(300, scroll.ScrollPosition); // 500 of rows in a view of 200
        bed.Platform.Input.Wheel = 20;
        bed.Frame();
        Assert.Equal(0, scroll.ScrollPosition);
    }

    [Fact]
    public void ADragOnARowScrollsAndDoesNotClickIt()
    {
        var clicks = 0;
        var (bed, scroll, _) = Bed(() => clicks++);
        using var _ = bed;
        bed.Drag(new Vector2(200, 120), new Vector2(200, 40), 4);
        // The pointer travels 80 upwards. The range accepts anything from 70 to the greatest
        // scroll of 300, so the exact distance is left open.
        Assert.InRange(scroll.ScrollPosition, 70, 300);
        Assert.Equal(0, clicks);
        // Back at 0 the first row covers y 100 to 150 again, so the click at 120 lands on its
        // button and shows that it does work without a drag.
        scroll.ScrollPosition = 0;
        bed.Click(200, 120);
        Assert.Equal(1, clicks);
    }
}

public sealed class ClipCullingTests
{
    [Fact]
    public void WhatLiesWhollyOutsideAMaskIsNotDrawnAndWhatTouchesItIs()
    {
        using var bed = new UiTestBed((scene, canvas) =>
        {
            var view = UiTestBed.Box(scene, canvas, "View", 100, 100, 200, 100);
            view.AddComponent<RectMask>();
            UiTestBed.Box(scene, view, "Inside", 10, 10, 50, 50);
            // Starts at (150, 90) in a view of 200 by 100, so a strip of 50 by 10 shows and the
            // box must be drawn. Below starts at y 120 and Right at x 220, both past the edge.
            UiTestBed.Box(scene, view, "Across", 150, 90, 100, 50);
            UiTestBed.Box(scene, view, "Below", 0, 120, 50, 50);
            UiTestBed.Box(scene, view, "Right", 220, 0, 50, 50);
            var label = scene.Create("Label", view);
            // Placed 300 down, far outside the view's height of 100, so that text is shown to be
            // left out just as images are.
            label.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(0, 300), new Vector2(100, 30));
            label.AddComponent<UIText>().text = "far below";
        });
        bed.Frame();
        var cmds = bed.Platform.Frame.Span.ToArray();
        // the view's own image, then the two children that show at least in part
        Assert.Equal(3, cmds.Count(c => c.Kind == Graphics.DrawKind.Quad));
        Assert.DoesNotContain(cmds, c => c.Kind == Graphics.DrawKind.Text);
    }
}
