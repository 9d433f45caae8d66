using Vexaldin.Desktop.Rendering;
using Vexaldin.Desktop.Text;
using Vexaldin.Engine.Graphics;

namespace Vexaldin.Desktop.Tests;

/// <summary>The facts the renderer's shortcuts rest on: where a texture has ink, where it is opaque, and reuse without garbage.</summary>
[Collection(Serial.Name)]
public sealed class RendererShortcutTests
{
    /// <summary>A texture of the given size, transparent but for opaque (or <paramref name="alpha"/>) texels in the rectangle.</summary>
    private static Texture Painted(int w, int h, int x0, int y0, int x1, int y1, byte alpha = 255)
    {
        var px = new byte[w * h * 4];
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                px[(y * w + x) * 4] = 200;
                px[(y * w + x) * 4 + 3] = alpha;
            }
        }
        return new Texture(w, h, px);
    }

    [Fact]
    public void TheInkedPartKeepsATexelOfMarginForFilteredSamples()
    {
        var t = Painted(64, 32, 10, 4, 20, 8);
        var c = TextureCoverage.Measure(t, new RectF(0, 0, 64, 32));
        Assert.False(c.Empty);
        Assert.False(c.Opaque);
        Assert.Equal(new RectF(9, 3, 12, 6), c.Ink);
        // a source that stops beside the ink still gets the texel a sample there blends in
        var beside = TextureCoverage.Measure(t, new RectF(20, 0, 10, 32));
        Assert.False(beside.Empty);
        Assert.Equal(new RectF(20, 3, 1, 6), beside.Ink);
        Assert.True(TextureCoverage.Measure(t, new RectF(30, 0, 20, 32)).Empty);
        Assert.True(TextureCoverage.Measure(new Texture(8, 8), new RectF(0, 0, 8, 8)).Empty);
    }

    [Fact]
    public void OpaqueMeansEverySampleTheQuadCanReach()
    {
        var full = Painted(16, 16, 0, 0, 16, 16);
        Assert.True(TextureCoverage.Measure(full, new RectF(0, 0, 16, 16)).Opaque);
        // an opaque cell of an atlas whose neighbours are clear is not opaque at its border
        var cell = Painted(16, 16, 4, 4, 12, 12);
        Assert.False(TextureCoverage.Measure(cell, new RectF(4, 4, 8, 8)).Opaque);
        Assert.True(TextureCoverage.Measure(cell, new RectF(5, 5, 6, 6)).Opaque);
        Assert.False(TextureCoverage.Measure(Painted(16, 16, 0, 0, 16, 16, alpha: 254), new RectF(0, 0, 16, 16)).Opaque);
    }

    [Theory]
    [InlineData(0, 10, 30, 40, 11f, 29f)] // rows 10..29 opaque: a texel less at each inner edge
    [InlineData(0, 20, 40, 40, 21f, 40f)] // down to the bottom edge, which repeats
    [InlineData(0, 0, 5, 40, 0f, 4f)] // from the top edge
    [InlineData(12, 10, 30, 40, 0f, 0f)] // not across the whole width: no band
    public void TheOpaqueBandIsTheRowsOpaqueAcrossTheWholeWidth(int x0, int y0, int y1, int h, float top, float bottom)
    {
        var t = Painted(16, h, x0, y0, 16, y1);
        var c = TextureCoverage.Measure(t, new RectF(0, 0, 16, h));
        Assert.Equal((top, bottom), (c.OpaqueTop, c.OpaqueBottom));
        Assert.Equal(bottom > top, c.HasOpaqueBand);
    }

    [Fact]
    public void CoverageIsRememberedPerTextureAndRectangle()
    {
        var cache = new TextureCoverage();
        var t = Painted(32, 32, 0, 0, 8, 8);
        var a = cache.Of(t, new RectF(0, 0, 32, 32));
        Assert.Equal(a, cache.Of(t, new RectF(0, 0, 32, 32)));
        cache.Of(t, new RectF(0, 0, 16, 16));
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void LayingOutAgainIntoTheSameObjectAllocatesNothing()
    {
        Func<int, float> advance = cp => cp == ' ' ? 5f : 10f;
        var fresh = TextLayout.Layout("한국어 words that wrap\nand lines", 120, 100, TextAlign.MiddleCenter, true, cp => advance(cp) * 0.5f, 20f);
        var reused = new LaidOutText();
        TextLayout.Layout("something longer first, to grow the lists of the layout", 120, 100, TextAlign.UpperLeft, true, advance, 0.5f, 20f, reused);
        var before = GC.GetAllocatedBytesForCurrentThread();
        TextLayout.Layout("한국어 words that wrap\nand lines", 120, 100, TextAlign.MiddleCenter, true, advance, 0.5f, 20f, reused);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(fresh.Glyphs, reused.Glyphs);
        Assert.Equal((fresh.LineCount, fresh.Width, fresh.Height), (reused.LineCount, reused.Width, reused.Height));
    }

    [Theory]
    [InlineData(null, 15, true, 4)]
    [InlineData("", 2, true, 2)]
    [InlineData("8", 15, true, null)] // the user's choice stands
    [InlineData(null, 15, false, null)] // only Mesa on Linux reads it
    public void TheRasteriserGetsAFewThreadsUnlessTheUserChose(string? user, int cores, bool linux, int? expected)
        => Assert.Equal(expected, SoftwareRasterizer.ThreadsToRequest(user, cores, linux));
}
