/*
 * Checks that PartSheet.Unpremultiply gives the same bytes as a simple per-pixel rule, and that
 * textures drawn as a group give up their pixels and repaint them on demand. The first test builds
 * its buffer from an alpha pattern, with the pixel count as the random seed, so a failure repeats.
 * The second counts painter calls and holds a weak reference to learn whether released pixels are
 * really collected.
 */
using Vexaldin.Game.Content;

namespace Vexaldin.Game.Tests.Creatures;

public sealed class PartSheetTests
{
    // the plain per-pixel rule the fast path must match
    private static byte[] Reference(byte[] px)
    {
        var o = (byte[])px.Clone();
        for (var i = 0; i < o.Length; i += 4)
        {
            var a = o[i + 3];
            if (a is 0 or 255)
            {
                continue;
            }
            // k is 255 / a in 16.16 fixed point, rounded. For a = 128 it is 130560, so a colour of
            // 64 becomes (64 * 130560 + 32768) >> 16 = 128.
            var k = (255 * 65536 + a / 2) / a;
            for (var c = 0; c < 3; c++)
            {
                o[i + c] = (byte)Math.Min(255, (o[i + c] * k + 32768) >> 16);
            }
        }
        return o;
    }

    public static TheoryData<string, int> Patterns => new()
    {
        { "empty", 37 },
        { "opaque", 64 },
        { "edge", 1 },
        { "edge", 8 },
        { "edge", 29 },
        { "mixed", 4099 },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void UnpremultiplyMatchesThePlainRuleWhateverTheRunOfPixels(string pattern, int pixels)
    {
        var rng = new Random(pixels);
        var px = new byte[pixels * 4];
        for (var i = 0; i < pixels; i++)
        {
            byte a = pattern switch
            {
                "empty" => 0,
                "opaque" => 255,
                "edge" => (byte)rng.Next(1, 255),
                // long runs of empty and opaque pixels with a few edge pixels among them
                _ => (i / 16 % 3) switch { 0 => 0, 1 => 255, _ => (byte)(i % 5 == 0 ? rng.Next(1, 255) : 255) },
            };
            px[4 * i + 3] = a;
            for (var c = 0; c < 3; c++)
            {
                // A premultiplied colour cannot exceed its alpha; Next excludes its upper bound,
                // hence a + 1.
                px[4 * i + c] = (byte)(a == 0 ? 0 : rng.Next(0, a + 1));
            }
        }
        var expected = Reference(px);
        PartSheet.Unpremultiply(px);
        Assert.Equal(expected, px);
    }

    [Fact]
    public void DrawingsPaintedTogetherAreFreedOnceEachLetsGoAndComeBackTheSame()
    {
        var calls = 0;
        var textures = PartSheet.DrawAll(new[]
        {
            new PartSheet.Drawing(8, 8, "a", (c, _) => { Interlocked.Increment(ref calls); c.Clear(SkiaSharp.SKColors.Red); }),
            new PartSheet.Drawing(4, 4, "b", (c, _) => { Interlocked.Increment(ref calls); c.Clear(SkiaSharp.SKColors.Blue); }),
        });
        var weak = ReadAndRelease(textures[0]);
        var b = textures[1].Pixels;
        Assert.Equal(2, calls);
        textures[1].ReleasePixels();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // nothing kept them: neither the group nor the textures
        Assert.False(weak.IsAlive);
        // Reading one released texture repaints both drawings, so the count goes from 2 to 4 here
        // and the later read of the other adds nothing.
        Assert.Equal(b, textures[1].Pixels);
        Assert.Equal(4, calls);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, textures[0].Pixels[..4]);
        Assert.Equal(4, calls);
    }

    /// <summary>
    /// Kept out of line so that no local or register of the test still holds the pixel array when
    /// the collector runs.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference ReadAndRelease(Engine.Graphics.Texture texture)
    {
        var weak = new WeakReference(texture.Pixels);
        texture.ReleasePixels();
        return weak;
    }
}
