/*
 * Checks which UI element receives a press, click or drag at a given screen point. Each test
 * builds boxes under a canvas in a UiTestBed, feeds it clicks or drags, and compares what the
 * handlers recorded with the expected order. Probes write their owner's name into a log, so an
 * entry tells both who was reached and by which event. The cases cover stacking, canvas sorting,
 * masks, handlers on ancestors, and changes made between two clicks, where a result kept from the
 * first click must not decide the second.
 */
using System.Numerics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests;

public sealed class PointerRoutingTests
{
    private sealed class Probe : Component, IPointerDownHandler, IPointerClickHandler
    {
        public readonly List<string> Log;

        public Probe(List<string> log) => Log = log;

        public void OnPointerDown(PointerEventData eventData) => Log.Add(Owner.Name + ".down");

        public void OnPointerClick(PointerEventData eventData) => Log.Add(Owner.Name + ".click");
    }

    /// <summary>
    /// Counts drag events only. It has no press or click handler, so it can stand as the parent of
    /// a button without taking the button's clicks.
    /// </summary>
    private sealed class DragProbe : Component, IDragHandler
    {
        public int drags;

        public void OnDrag(PointerEventData eventData) => drags++;
    }

    [Fact]
    public void TheTopmostElementTakesThePressAndACoveredOneGetsNothing()
    {
        var log = new List<string>();
        using var bed = new UiTestBed((scene, canvas) =>
        {
            UiTestBed.Box(scene, canvas, "Under", 100, 100, 200, 200).AddComponent(new Probe(log));
            UiTestBed.Box(scene, canvas, "Over", 200, 200, 200, 200).AddComponent(new Probe(log));
        });
        // Under spans 100 to 300 on both axes and Over 200 to 400, so (250, 250) lies in both and
        // goes to Over, the later sibling. (150, 150) lies in Under alone, and (700, 700) in
        // neither.
        bed.Click(250, 250);
        Assert.Equal(new[] { "Over.down", "Over.click" }, log);
        log.Clear();
        bed.Click(150, 150);
        Assert.Equal(new[] { "Under.down", "Under.click" }, log);
        log.Clear();
        bed.Click(700, 700);
        Assert.Empty(log);
    }

    private sealed class HidesOnPress : Component, IPointerDownHandler
    {
        /// <summary>
        /// Only the image's flag is switched off. The object stays active and its other components
        /// stay in place, so what changes is the outcome of the next hit test.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) => Owner.GetComponent<UIImage>()!.raycastTarget = false;
    }

    [Fact]
    public void APressHandlerThatStopsItsTargetTakingThePointerIsSeenByTheReleaseOfTheSameFrame()
    {
        var log = new List<string>();
        using var bed = new UiTestBed((scene, canvas) =>
        {
            UiTestBed.Box(scene, canvas, "Under", 100, 100, 200, 200).AddComponent(new Probe(log));
            var over = UiTestBed.Box(scene, canvas, "Over", 100, 100, 200, 200);
            over.AddComponent(new Probe(log));
            over.AddComponent<HidesOnPress>();
        });
        // the release hits what lies beneath now, so the pressed element gets no click
        bed.Click(150, 150);
        Assert.Equal(new[] { "Over.down" }, log);
        log.Clear();
        bed.Click(150, 150);
        Assert.Equal(new[] { "Under.down", "Under.click" }, log);
    }

    [Fact]
    public void ACanvasSortedAboveTakesTheClickWhateverTheHierarchyOrder()
    {
        var log = new List<string>();
        using var bed = new UiTestBed((scene, canvas) =>
        {
            var top = scene.Create("TopCanvas");
            top.AddComponent<Canvas>().sortingOrder = 10;
            // Placing this canvas first among the siblings means hierarchy order would favour the
            // main canvas, so the sorting order of 10 has to be what decides.
            top.SetSiblingIndex(0);
            UiTestBed.Box(scene, top, "OnTopCanvas", 0, 0, 300, 300).AddComponent(new Probe(log));
            UiTestBed.Box(scene, canvas, "OnMainCanvas", 0, 0, 300, 300).AddComponent(new Probe(log));
        });
        bed.Click(10, 10);
        Assert.Equal(new[] { "OnTopCanvas.down", "OnTopCanvas.click" }, log);
    }

    [Theory]
    [InlineData("text", true)]         // a text element is no raycast target by default
    [InlineData("no-raycast", true)]   // an image that opted out
    [InlineData("group-pass", true)]   // a group that lets the pointer through
    [InlineData("inactive", true)]
    [InlineData("image", false)]       // a plain image blocks, visible or not
    [InlineData("disabled-button", false)]
    public void WhatLiesOnTopDecidesWhetherTheElementBelowIsReached(string cover, bool reached)
    {
        var log = new List<string>();
        using var bed = new UiTestBed((scene, canvas) =>
        {
            UiTestBed.Box(scene, canvas, "Target", 0, 0, 200, 200).AddComponent(new Probe(log));
            var top = UiTestBed.Box(scene, canvas, "Cover", 0, 0, 200, 200);
            var image = top.GetComponent<UIImage>()!;
            // The cover is made fully transparent in every case, so the "image" case shows that
            // blocking does not depend on visibility.
            image.color = image.color.WithAlpha(0);
            switch (cover)
            {
                case "text":
                    // The box comes with an image that would block the pointer, so it must go
                    // before the text alone can be tested.
                    top.RemoveComponent(image);
                    top.AddComponent<UIText>().text = "caption";
                    break;
                case "no-raycast":
                    image.raycastTarget = false;
                    break;
                case "group-pass":
                    top.AddComponent<CanvasGroup>().blocksRaycasts = false;
                    break;
                case "inactive":
                    top.SetActive(false);
                    break;
                case "disabled-button":
                    // The button ignores the click, but its image still takes the pointer, so the
                    // target below is not reached.
                    top.AddComponent<UIButton>().interactable = false;
                    break;
            }
        });
        bed.Click(50, 50);
        Assert.Equal(reached ? new[] { "Target.down", "Target.click" } : Array.Empty<string>(), log);
    }

    // the routing keeps what it found from frame to frame; each of these changes must still reach it
    [Theory]
    [InlineData("flag")]
    [InlineData("blocking")]
    [InlineData("moved")]
    [InlineData("scaled")]
    [InlineData("disabled")]
    [InlineData("deactivated")]
    [InlineData("sorting")]
    public void AChangeToWhatCoversAnElementBetweenTwoClicksIsSeen(string change)
    {
        var log = new List<string>();
        SceneObject top = null!, cover = null!;
        using var bed = new UiTestBed((scene, canvas) =>
        {
            UiTestBed.Box(scene, canvas, "Target", 0, 0, 200, 200).AddComponent(new Probe(log));
            top = scene.Create("TopCanvas");
            top.AddComponent<Canvas>().sortingOrder = 10;
            top.SetSiblingIndex(0);
            cover = UiTestBed.Box(scene, top, "Cover", 0, 0, 200, 200);
            cover.AddComponent<CanvasGroup>();
        });
        // Besides proving that the cover blocks, this click makes the routing work out its targets
        // once, so the second click runs against whatever was kept from it.
        bed.Click(50, 50);
        Assert.Empty(log); // the cover takes it
        switch (change)
        {
            case "flag":
                cover.GetComponent<UIImage>()!.raycastTarget = false;
                break;
            case "blocking":
                cover.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
                break;
            case "moved":
                // Moves the cover along x until the click at 50 no longer falls inside it.
                cover.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(400, 0);
                break;
            case "scaled":
                // The cover shrinks from 200 units to 20 across, and (50, 50) then lies outside
                // it.
                cover.LocalScale = new Vector3(0.1f, 0.1f, 1f);
                break;
            case "disabled":
                cover.GetComponent<UIImage>()!.Enabled = false;
                break;
            case "deactivated":
                cover.SetActive(false);
                break;
            case "sorting":
                // The cover stays active and in place, but its canvas now sorts beneath the main
                // one, so the target comes out on top.
                top.GetComponent<Canvas>()!.sortingOrder = -10;
                break;
        }
        bed.Click(50, 50);
        Assert.Equal(new[] { "Target.down", "Target.click" }, log);
    }

    [Fact]
    public void APressBubblesToTheNearestHandlerAndADragOrAReleaseElsewhereSendsNoClick()
    {
        var clicks = 0;
        UIButton button = null!;
        DragProbe scroller = null!;
        using var bed = new UiTestBed((scene, canvas) =>
        {
            var list = UiTestBed.Box(scene, canvas, "Scroller", 0, 0, 600, 600);
            scroller = list.AddComponent<DragProbe>();
            var b = UiTestBed.Box(scene, list, "Button", 100, 100, 300, 100);
            button = b.AddComponent<UIButton>();
            button.OnClick(() => clicks++);
            // The button spans 100 to 400 by 100 to 200, and the icon sits in its top left corner.
            // The click at (110, 110) therefore hits the icon first and has to travel up to the
            // button.
            UiTestBed.Box(scene, b, "Icon", 0, 0, 50, 50); // a child image with no handler of its own
        });
        bed.Click(110, 110);
        Assert.Equal(1, clicks);

        // The drag ends at (250, 150), still over the button, so the missing click comes from the
        // drag itself and not from where the pointer was released.
        bed.Drag(new Vector2(150, 150), new Vector2(250, 150), 4); // past the threshold: the parent drags
        Assert.Equal(1, clicks);
        Assert.True(scroller.drags > 0);

        // Press and release are sent by hand with a frame after each, because the pressed tint can
        // only be read while the pointer is held down.
        bed.Platform.Input.PointerDown(new Vector2(150, 150));
        bed.Frame();
        Assert.Equal(button.pressedColor, button.targetGraphic!.tint);
        bed.Platform.Input.PointerUp(new Vector2(150, 150));
        bed.Frame();
        Assert.Equal(2, clicks);
        Assert.NotEqual(button.pressedColor, button.targetGraphic!.tint);

        bed.Platform.Input.PointerDown(new Vector2(150, 150));
        bed.Frame();
        // At y 400 the pointer has left the button, which ends at 200, but is still over the
        // scroller. The click count stays at 2 because press and release no longer meet on the
        // button.
        bed.Platform.Input.PointerUp(new Vector2(150, 400)); // released off the button
        bed.Frame();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void AMaskKeepsThePointerFromTheClippedPartOfItsChildren()
    {
        var log = new List<string>();
        using var bed = new UiTestBed((scene, canvas) =>
        {
            var view = UiTestBed.Box(scene, canvas, "Viewport", 0, 0, 200, 200);
            view.AddComponent<RectMask>();
            // The row spans y 150 to 250 in a viewport cut off at 200. The click at 180 meets its
            // shown part, and the one at 230 falls on the part that is clipped away.
            UiTestBed.Box(scene, view, "Row", 0, 150, 200, 100).AddComponent(new Probe(log));
            UiTestBed.Box(scene, canvas, "Below", 0, 200, 200, 200).AddComponent(new Probe(log));
        });
        bed.Click(50, 180);
        bed.Click(50, 230);
        Assert.Equal(new[] { "Row.down", "Row.click", "Below.down", "Below.click" }, log);
    }

    [Fact]
    public void AMaskMovedBetweenTwoClicksClipsWhereItIsNow()
    {
        var log = new List<string>();
        SceneObject view = null!;
        using var bed = new UiTestBed((scene, canvas) =>
        {
            view = UiTestBed.Box(scene, canvas, "Viewport", 0, 0, 200, 200);
            view.AddComponent<RectMask>();
            UiTestBed.Box(scene, view, "Row", 0, 150, 200, 100).AddComponent(new Probe(log));
        });
        bed.Click(50, 180);
        view.GetComponent<RectTransform>()!.sizeDelta = new Vector2(200, 160); // the row's part under 160 is cut off
        bed.Click(50, 180);
        // One pair only: at the second click, y 180 is still inside the row's own rectangle but
        // past the mask's new lower edge at 160.
        Assert.Equal(new[] { "Row.down", "Row.click" }, log);
    }

    [Fact]
    public void AListenerBoundToAComponentOfACopiedTreeCallsTheCopy()
    {
        var calls = new List<(string, int)>();
        using var bed = new UiTestBed();
        var template = new SceneObject("Row");
        var probe = template.AddComponent(new Probe(new List<string>()));
        // The probe is handed over as an argument and comes back as p instead of being captured by
        // the lambda. That lets the copied button call with the copy's own probe, while the plain
        // value 7 is carried along unchanged.
        template.AddComponent<UIButton>().OnClick(probe, (p, n) => calls.Add((p.Owner.Name, n)), 7);
        var copy = Instantiation.Instantiate(template, bed.Scene, bed.Canvas);
        // Renaming the copy makes the two owners distinguishable in the recorded calls.
        copy.Name = "Copy";
        copy.GetComponent<UIButton>()!.Click();
        template.GetComponent<UIButton>()!.Click();
        Assert.Equal(new[] { ("Copy", 7), ("Row", 7) }, calls);
    }
}
