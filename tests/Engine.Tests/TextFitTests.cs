using System.Numerics;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests;

public sealed class TextFitTests
{
    [Fact]
    public void ALabelShrinksToItsWidthAndGrowsBackToItsSize()
    {
        UIText? text = null;
        using var bed = new UiTestBed((scene, canvas) =>
        {
            var o = UiTestBed.Box(scene, canvas, "Label", 0, 0, 100, 30);
            text = o.AddComponent<UIText>();
            text.fontSize = 20;
            text.wrap = false;
            text.text = "OK";
            o.AddComponent<TextFit>();
        });
        bed.Frame();
        Assert.Equal(20, text!.fontSize);
        text.text = "Auto Attack Time"; // about 170 pixels at 20
        bed.Frame();
        Assert.InRange(TextMetrics.Measure(text.text, text.fontSize), 90, 100.01f);
        text.text = "Short\nAuto Attack Time";
        bed.Frame();
        Assert.InRange(TextMetrics.Measure("Auto Attack Time", text.fontSize), 90, 100.01f);
        text.text = "OK";
        bed.Frame();
        Assert.Equal(20, text.fontSize);
        text.wrap = true;
        text.text = "Auto Attack Time";
        bed.Frame();
        Assert.Equal(20, text.fontSize); // a wrapping text takes more lines instead
    }
}
