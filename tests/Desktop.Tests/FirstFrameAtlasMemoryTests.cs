using Vexaldin.Desktop.Rendering;
using Vexaldin.Engine.Device;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// A first start draws its first frame from an atlas of that frame's glyphs, then takes up the whole atlas: from then
/// on nothing of the first one (its texture's pixels, megabytes) may stay in memory for the rest of the run.
/// </summary>
public class FirstFrameAtlasMemoryTests
{
    [Fact]
    public void TakingUpTheWholeAtlasLetsTheFirstFramesAtlasAndTextureGo()
    {
        var prepared = WindowFont.Open(null);
        if (prepared.Atlas.FaceCount == 0)
        {
            Assert.Fail("no system font found; the Debian font packages of the README are needed");
        }
        var starting = Enumerable.Range(0x20, 0x5F).Concat("한국어日本語あいう".Select(c => (int)c)).ToHashSet();
        prepared.DrawFirst(Enumerable.Range(0x41, 26), starting);
        prepared.DrawWholeLater(() => starting);
        var (firstAtlas, firstPixels) = Weakly(prepared);
        using var log = new DebugLog();
        var font = WindowFont.Create(prepared, log, () => []);
        font.FirstFrameShown();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!font.TakeUpWholeAtlas())
        {
            Assert.True(DateTime.UtcNow < deadline, "the whole atlas was not drawn in 30 s");
            Thread.Sleep(10);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(firstPixels.IsAlive, "the first frame's texture pixels are still held");
        Assert.False(firstAtlas.IsAlive, "the first frame's atlas is still held");
        GC.KeepAlive(font);
        GC.KeepAlive(prepared);
    }

    // in a method of its own, so no local of the test keeps them
    private static (WeakReference Atlas, WeakReference Pixels) Weakly(WindowFont.Prepared prepared)
        => (new WeakReference(prepared.First), new WeakReference(prepared.FirstTexture!.Value.Pixels));
}
