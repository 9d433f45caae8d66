/*
 * Checks a texture whose pixels come from a painter function that runs when Pixels is first read.
 * One test has four tasks race for that first read; the other lets the painter return an array of
 * the wrong size once and then a right one.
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
            // Holds the painter in its first run while the other readers arrive; the time limit
            // keeps a failing test from hanging.
            gate.Wait(TimeSpan.FromSeconds(5));
            return new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        }, "lazy");
        Assert.False(texture.IsPainted);
        Assert.Equal((2, 1), (texture.Width, texture.Height));
        Assert.Equal(0, calls);
        // a reader that comes while another paints waits for that painting rather than painting again
        var readers = Enumerable.Range(0, 4).Select(_ => Task.Run(() => texture.Pixels)).ToArray();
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
        // Two by two pixels at four bytes each need 16, so the array of 3 is refused and the next
        // accepted.
        var texture = new Texture(2, 2, () => ++calls == 1 ? new byte[3] : new byte[16], "bad once");
        var e = Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.Contains("bad once", e.Message);
        Assert.False(texture.IsPainted);
        Assert.Equal(16, texture.Pixels.Length);
    }
}
