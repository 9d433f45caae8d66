/*
 * Checks when a Texture built with a painter callback runs it: not at construction, once for
 * readers that overlap, and again after a failed painting or a release. Each painter counts its
 * calls in a captured local, which the tests compare with the expected number of paintings or use
 * to make the first call fail. The painted arrays hold four bytes per pixel with alpha last, and
 * the alpha map is derived from that fourth byte.
 */
using Vexaldin.Engine.Graphics;

namespace Vexaldin.Engine.Tests;

public sealed class DeferredTextureTests
{
    [Fact]
    public async Task ADeferredTextureIsPaintedOnceOnFirstReadWhicheverThreadsAsk()
    {
        var calls = 0;
        using var gate = new ManualResetEventSlim();
        var texture = new Texture(2, 1, () =>
        {
            Interlocked.Increment(ref calls);
            // Holds the first painting open so the other readers arrive during it; the five-second
            // limit lets the painter go on if the gate is never set.
            gate.Wait(TimeSpan.FromSeconds(5));
            return new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        }, "lazy");
        Assert.False(texture.IsPainted);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(0, calls);
        // a reader that comes while another paints waits for that painting rather than painting again
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => texture.Pixels)).ToArray();
        // Gives the four tasks time to reach Pixels while the painter is still blocked. Setting
        // the gate at once could let one painting finish before the others ask, and the overlap
        // would go untested.
        await Task.Delay(50);
        gate.Set();
        var read = await Task.WhenAll(readers);
        Assert.Equal(1, calls);
        Assert.True(texture.IsPainted);
        Assert.All(read, pixels => Assert.Same(texture.Pixels, pixels));
    }

    [Fact]
    public void APainterThatMakesTheWrongSizeFailsWhereThePixelsAreReadAndMayBeTriedAgain()
    {
        var calls = 0;
        // A 2 by 2 texture needs 2 * 2 * 4 = 16 bytes, so the first call's 3 are refused and the
        // second call's 16 are accepted.
        var texture = new Texture(2, 2, () => ++calls == 1 ? new byte[3] : new byte[16], "bad once");
        var e = Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.Contains("bad once", e.Message);
        Assert.False(texture.IsPainted);
        Assert.Equal(16, texture.Pixels.Length);
    }

    [Fact]
    public void ReleasedPixelsArePaintedAgainTheSameAndTheAlphaMapStays()
    {
        var calls = 0;
        // clear, partly covered, opaque, opaque
        var texture = new Texture(2, 2, () =>
        {
            calls++;
            return new byte[] { 9, 9, 9, 0, 9, 9, 9, 128, 9, 9, 9, 255, 1, 2, 3, 255 };
        }, "again");
        var first = texture.Pixels;
        Assert.True(texture.CanRelease);
        texture.ReleasePixels();
        Assert.False(texture.IsPainted);
        Assert.Equal(1, calls);
        // what the renderer asks each frame needs no painting
        Assert.Equal([AlphaMap.Clear, AlphaMap.Partial, AlphaMap.Opaque, AlphaMap.Opaque],
            new[] { texture.Alpha.At(0, 0), texture.Alpha.At(1, 0), texture.Alpha.At(0, 1), texture.Alpha.At(1, 1) });
        Assert.Equal(1, calls);
        // Compares contents, not the array instance; this read is what raises the count from 1 to
        // 2.
        Assert.Equal(first, texture.Pixels);
        Assert.Equal((2, 2), (calls, texture.PaintCount));

        // pixels given to a texture cannot be made again, so they stay
        var given = new Texture(1, 1, new byte[] { 1, 2, 3, 4 });
        Assert.False(given.CanRelease);
        given.ReleasePixels();
        Assert.True(given.IsPainted);
    }

    [Fact]
    public void APictureThatLetsItsAlphaMapGoMakesItAgainTheSameWithOnePainting()
    {
        var calls = 0;
        var texture = new Texture(2, 1, () =>
        {
            calls++;
            return new byte[] { 9, 9, 9, 0, 9, 9, 9, 255 };
        }, "unloaded");
        _ = texture.Pixels;
        Assert.True(texture.HasAlpha);
        texture.ReleasePixels(keepAlpha: false);
        Assert.False(texture.IsPainted);
        Assert.False(texture.HasAlpha);
        // asked for first, the alpha map paints the pixels once and is the one made with them
        Assert.Equal([AlphaMap.Clear, AlphaMap.Opaque], new[] { texture.Alpha.At(0, 0), texture.Alpha.At(1, 0) });
        Assert.True(texture.IsPainted);
        Assert.Equal((2, 2), (calls, texture.PaintCount));
    }
}
