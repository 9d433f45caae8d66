/*
 * Checks the frame timing figures and the pixel comparison on small inputs whose answers can be
 * worked out by hand. FrameStats.Add takes one frame's CPU time, wall time and allocated bytes,
 * and Summarize reduces the kept frames to percentiles and totals.
 */
namespace Vexaldin.Desktop.Tests;

public sealed class FrameStatsTests
{
    /// <summary>
    /// The rank is p times the count, rounded up: 0.001 of 100 values is 0.1, so rank 1.
    /// </summary>
    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.95, 95)]
    [InlineData(1.0, 100)]
    [InlineData(0.001, 1)]
    public void PercentilesAreByNearestRank(double p, double expected)
    {
        var sorted = Enumerable.Range(1, 100).Select(i => (double)i).ToArray();
        Assert.Equal(expected, FrameStats.Percentile(sorted, p));
        Assert.Equal(0, FrameStats.Percentile(ReadOnlySpan<double>.Empty, p));
    }

    [Fact]
    public void TheWarmUpIsLeftOutAndOnlyTheLastFramesAreKept()
    {
        var stats = new FrameStats(capacity: 10, warmUpFrames: 3);
        foreach (var ms in new[] { 500.0, 400, 300 })
        {
            stats.Add(ms, ms, 1000);
        }
        for (var i = 1; i <= 20; i++)
        {
            stats.Add(i, i / 2.0, i == 20 ? 64 : 0);
        }
        // Frames 11 to 20 are kept: p50 is rank 5, so 15, and p95 is rank 9.5 rounded up, so 20.
        // Numbering starts at 0 and includes the warm-up, so the last frame is 22.
        var s = stats.Summarize();
        Assert.Equal(10, s.Frames);
        Assert.Equal((15, 20, 20), (s.CpuP50, s.CpuP95, s.CpuMax));
        Assert.Equal(7.5, s.WallP50);
        Assert.Equal((64, 1), (s.AllocatedBytes, s.FramesAllocating));
        Assert.Equal("frame 22: 64 B (drawing 0 B)", stats.AllocatingFrames());
        Assert.StartsWith("window frames (10 after warm-up): cpu p50 15.00 ms p95 20.00 ms", s.ToString());
    }

    [Fact]
    public void TheProcessClockMovesWithWork()
    {
        var before = FrameStats.ProcessCpuMilliseconds();
        var x = 0.0;
        for (var i = 0; i < 20_000_000; i++)
        {
            x += Math.Sqrt(i);
        }
        // Reading x keeps the loop's work from being dropped as unused.
        Assert.True(x > 0);
        Assert.True(FrameStats.ProcessCpuMilliseconds() > before);
    }

    [Fact]
    public void TheDrawingCheckCountsPixelsTheirLargestDifferenceAndThoseOffByMoreThanAStep()
    {
        // Four bytes to a pixel: the second pixel is off by 3, the third by 1, and just the second
        // counts as more than a step.
        var a = new byte[] { 1, 2, 3, 255, 9, 9, 9, 255, 0, 0, 0, 0 };
        var b = new byte[] { 1, 2, 3, 255, 9, 12, 9, 255, 1, 0, 0, 0 };
        Assert.Equal(new DrawingCheck(3, 2, 3, 1), DrawingCheck.Compare(a, b));
        Assert.Equal(new DrawingCheck(3, 0, 0, 0), DrawingCheck.Compare(a, a));
    }
}
