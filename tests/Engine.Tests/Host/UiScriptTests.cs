/*
 * Runs scripts against a small UI scene and checks which element a path finds, where the click
 * lands and what the dump writes. Bed builds the scene; its boxes are placed relative to their
 * parents, so screen positions are sums along the path. ScriptPlayer's BeforeFrame only queues the
 * pointer events, and the UI reacts when the bed runs a frame. Dumps are written by AfterFrame,
 * once that frame has been run.
 */
using System.Numerics;
using Vexaldin.Engine.Host;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests.Host;

/// <summary>The script lines that address the UI by scene path: click-on and dump-ui.</summary>
public sealed class UiScriptTests
{
    private sealed class Counter : Component
    {
        public int Clicks;
    }

    // a button, a hidden twin of the same name before it, a list cell clipped by its viewport, a caption
    private static UiTestBed Bed(out Counter counter)
    {
        // A lambda cannot capture an out parameter, so the counter goes through a local that is
        // copied out once the bed is built.
        Counter? c = null;
        var bed = new UiTestBed((scene, canvas) =>
        {
            var panel = UiTestBed.Box(scene, canvas, "Panel", 100, 100, 400, 300);
            var hidden = UiTestBed.Box(scene, panel, "ButtonOk", 0, 0, 50, 50);
            hidden.SetActive(false);
            // On screen at (300, 300), the panel's 100 plus its own 200 on each axis.
            var ok = UiTestBed.Box(scene, panel, "ButtonOk", 200, 200, 120, 60);
            c = ok.AddComponent<Counter>();
            var counterRef = c;
            ok.AddComponent<UIButton>().OnClick(() => counterRef.Clicks++);
            var caption = scene.Create("Text", ok);
            caption.AddComponent<RectTransform>().Stretch();
            caption.AddComponent<UIText>().text = "확인\nOK";
            var viewport = UiTestBed.Box(scene, panel, "Viewport", 0, 100, 100, 50);
            // The mask shows only screen rows 200 to 250. Cell covers 230 to 290 and is cut, while
            // Gone starts at 400 and does not show at all.
            viewport.AddComponent<RectMask>();
            UiTestBed.Box(scene, viewport, "Cell", 0, 30, 100, 60);
            UiTestBed.Box(scene, viewport, "Gone", 0, 200, 100, 60);
        });
        counter = c!;
        return bed;
    }

    [Fact]
    public void ClickOnPressesTheCentreOfTheActiveElementAtThePath()
    {
        using var bed = Bed(out var counter);
        var player = new ScriptPlayer(InputScript.Parse("frame 0 click-on Canvas/Panel/ButtonOk\nframe 1 click-on Canvas/Panel/Viewport/Cell\n"));
        player.BeforeFrame(0, bed.Platform);
        var down = bed.Platform.Input.PointerEvents[0];
        // The centre of the 120 x 60 button: 300 + 60 and 300 + 30.
        Assert.Equal(new Vector2(360, 330), down.Position);
        bed.Frame();
        Assert.Equal(1, counter.Clicks);

        // only the part inside the viewport counts: rows 230 to 250 of the cell show
        player.BeforeFrame(1, bed.Platform);
        Assert.Equal(new Vector2(150, 240), bed.Platform.Input.PointerEvents[0].Position);
    }

    /// <summary>
    /// The three ways to fail: a name that does not exist, a path that does not start at the
    /// scene's root, and an element that is there but fully clipped.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Panel/ButtonNo", "no active UI element at 'Canvas/Panel/ButtonNo'")]
    [InlineData("Panel/ButtonOk", "no active UI element")]
    [InlineData("Canvas/Panel/Viewport/Gone", "lies outside the view")]
    public void ClickOnWithoutItsElementFailsNamingTheLine(string path, string expected)
    {
        using var bed = Bed(out _);
        bed.Scene.Find("Canvas/Panel")!.Children[0].SetActive(true); // the twin's showing changes nothing
        var player = new ScriptPlayer(InputScript.Parse($"# x\nframe 0 click-on {path}\n"));
        var e = Assert.Throws<InputScriptException>(() => player.BeforeFrame(0, bed.Platform));
        Assert.Equal(2, e.Line);
        Assert.Contains(expected, e.Message);
        // The failure comes before any event is queued, so no half click is left behind.
        Assert.Empty(bed.Platform.Input.PointerEvents);
    }

    [Fact]
    public void ClickOnTakesTheFirstActiveOfSiblingsWithTheSameName()
    {
        using var bed = Bed(out _);
        var found = UiLookup.FindActive(bed.Scene, "Canvas/Panel/ButtonOk");
        // Child 0 has the same name but is inactive, so the search goes on to child 1.
        Assert.Same(bed.Scene.Find("Canvas/Panel")!.Children[1], found);
    }

    [Fact]
    public void DumpUiWritesEveryActiveElementWithKindRectangleClicksAndText()
    {
        using var bed = Bed(out _);
        // A folder with a fresh name keeps runs apart. The test does not create it, so the dump
        // has to.
        var file = Path.Combine(Path.GetTempPath(), "vexaldin-ui-" + Guid.NewGuid().ToString("N"), "ui.tsv");
        try
        {
            var player = new ScriptPlayer(InputScript.Parse($"frame 0 dump-ui {file}\n"));
            bed.Frame();
            player.AfterFrame(0, bed.Platform);
            var lines = File.ReadAllLines(file);
            Assert.Equal("# path\tkind\tx\ty\twidth\theight\tclicks\ttext", lines[0]);
            Assert.Contains("Canvas/Panel\timage\t100\t100\t400\t300\tno\t", lines);
            // The button has no text of its own and reports its caption's. The line break in it is
            // written as a backslash and an n, which keeps each element on one row.
            Assert.Contains("Canvas/Panel/ButtonOk\tbutton\t300\t300\t120\t60\tyes\t확인\\nOK", lines);
            Assert.Contains("Canvas/Panel/ButtonOk/Text\ttext\t300\t300\t120\t60\tno\t확인\\nOK", lines);
            // The twin is a plain box, so it would be listed as an image if it were not left out.
            Assert.DoesNotContain(lines, l => l.StartsWith("Canvas/Panel/ButtonOk\timage", StringComparison.Ordinal)); // the hidden twin
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(file)!, true);
        }
    }

    [Fact]
    public void AnElementUnderAnotherDoesNotTakeClicks()
    {
        using var bed = Bed(out _);
        // Added to the canvas after the panel, so it lies on top, and it fills the whole view.
        UiTestBed.Box(bed.Scene, bed.Canvas, "Cover", 0, 0, 1280, 720);
        bed.Frame();
        // The covered button is still listed, as it is active; what changes is whether a click
        // would reach it.
        var ok = UiLookup.Collect(bed.Scene).Single(e => e.Path == "Canvas/Panel/ButtonOk");
        Assert.False(ok.TakesClicks);
    }
}
