/*
 * Checks how UIText picks its drawn font size for a given width, with a single label built in a UI
 * test bed and changed step by step.
 */
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests;

public sealed class TextFitTests
{
    [Fact]
    public void ALabelShrinksToItsLongestLineAndGrowsBackToItsSize()
    {
        UIText? text = null;
        using var bed = new UiTestBed((scene, canvas) =>
        {
            var o = UiTestBed.Box(scene, canvas, "Label", 0, 0, 100, 30);
            text = o.AddComponent<UIText>();
            text.fontSize = 20;
            text.minFontSize = 10;
            text.wrap = false;
            text.text = "OK";
        });
        Assert.Equal(20, text!.FittedSize(100));
        text.text = "Auto Attack Time"; // about 170 pixels at 20
        Assert.InRange(TextMetrics.Of(text).Measure(text.text, text.FittedSize(100)), 90, 100.01f);
        text.text = "Short\nAuto Attack Time";
        // With a line break the longest line alone sets the size, so it is measured by itself.
        Assert.InRange(TextMetrics.Of(text).Measure("Auto Attack Time", text.FittedSize(100)), 90, 100.01f);
        text.text = "OK";
        // The fit starts from fontSize each time, so a shrunken label recovers.
        Assert.Equal(20, text.FittedSize(100));
        text.text = "Auto Attack Time";
        text.wrap = true;
        Assert.Equal(20, text.FittedSize(100)); // a wrapping text takes more lines instead
        bed.Frame();
    }
}
