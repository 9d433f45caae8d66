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

    [Theory]
    // one strip over columns 0-15 of a 64 x 32 picture, ink (opaque) in the given rectangle
    [InlineData(0, 8, 17, 20, 7f, 21f, 9f, 19f)] // ink rows 8-19 with a texel of margin; solid a texel inside
    [InlineData(0, 8, 16, 20, 7f, 21f, 0f, 0f)] // the texel right of the strip is clear: a sample blends it in
    [InlineData(16, 0, 30, 32, 0f, 32f, 0f, 0f)] // ink just right of the strip: a filtered sample there reaches it
    [InlineData(17, 0, 30, 32, 0f, 0f, 0f, 0f)] // two texels off: nothing
    [InlineData(4, 0, 16, 32, 0f, 32f, 0f, 0f)] // not across the strip's columns: ink but no solid rows
    [InlineData(0, 20, 17, 32, 19f, 32f, 21f, 32f)] // down to the bottom edge, which repeats
    public void AStripHasTheRowsItsSamplesCanReach(int x0, int y0, int x1, int y1, float inkTop, float inkBottom, float solidTop, float solidBottom)
    {
        var t = Painted(64, 32, x0, y0, x1, y1);
        Span<TextureStrips.Strip> strips = stackalloc TextureStrips.Strip[4];
        TextureStrips.Measure(t, new RectF(0, 0, 64, 32), strips);
        var s = strips[0];
        Assert.Equal((0f, 16f), (s.X0, s.X1));
        Assert.Equal((inkTop, inkBottom, solidTop, solidBottom), (s.InkTop, s.InkBottom, s.OpaqueTop, s.OpaqueBottom));
        Assert.Equal(inkBottom > inkTop, s.HasInk);
        // the picture's last strip, far from all of these, is empty
        Assert.False(strips[3].HasInk);
    }

    [Fact]
    public void ThePicturesStripsAreMeasuredOnceAndWithoutGarbage()
    {
        var cache = new TextureStrips();
        var layers = Enumerable.Range(0, 3).Select(i => Painted(1440, 64, 0, 32, 200 + i, 64)).ToArray();
        foreach (var l in layers)
        {
            _ = l.Alpha;
        }
        var first = cache.Of(layers[0], new RectF(0, 0, 1440, 64)).ToArray();
        var counts = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 2; round++)
        {
            foreach (var l in layers)
            {
                counts += cache.Of(l, new RectF(0, 0, 1440, 64)).Length;
            }
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(6 * TextureStrips.MaxStrips, counts);
        Assert.Equal(first, cache.Of(layers[0], new RectF(0, 0, 1440, 64)).ToArray());
        // the strips left of the ink (columns 0-199) have solid rows, those right of it none
        Assert.True(first[0].HasOpaque && first[0].HasInk);
        Assert.False(first[^1].HasInk);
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
