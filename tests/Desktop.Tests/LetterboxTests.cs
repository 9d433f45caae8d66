/*
 * Checks how the 1280 by 720 reference frame is scaled and centred in a window, and how points are
 * mapped between the two.
 */
using System.Numerics;
using Vexaldin.Desktop.Rendering;

namespace Vexaldin.Desktop.Tests;

public sealed class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of w/1280 and h/720, and each bar is half of what is left: 640 by
    /// 720 gives 0.5, a picture 360 high and bars of 180.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1280, 1024, 1f, 0f, 152f)] // bars above and below
    [InlineData(2000, 720, 1f, 360f, 0f)] // bars left and right
    [InlineData(640, 720, 0.5f, 0f, 180f)]
    public void FitsTheReferenceFrameWithBars(int w, int h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(new Letterbox(scale, ox, oy), box);
        var p = new Vector2(321, 123);
        Assert.Equal(p, box.ToReference(box.ToWindow(p)));
    }

    [Fact]
    public void PointsOnTheBarsAreOutsideTheFrame()
    {
        // The side bars are 360 wide, so x 100 maps to -260, outside, and x 1000 to 640, inside.
        var box = Letterbox.Fit(2000, 720);
        Assert.False(Letterbox.InFrame(box.ToReference(new Vector2(100, 300))));
        Assert.True(Letterbox.InFrame(box.ToReference(new Vector2(1000, 300))));
    }
}
