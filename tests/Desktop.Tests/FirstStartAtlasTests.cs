using System.Text.RegularExpressions;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// A first start shows its first frame from an atlas of that frame's glyphs and takes up the whole atlas after;
/// the next start reads the whole atlas from the cache. Both draw the same frames.
/// </summary>
public sealed class FirstStartAtlasTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-first-start-");

    public void Dispose() => dir.Delete(recursive: true);

    [WindowFact]
    public void AFirstStartAndTheNextFromTheCacheDrawTheSameFrames()
    {
        var cache = Launcher.CacheFolder(Path.Combine(dir.FullName, "cache"));
        var runs = new[] { "first", "next" }.Select(name =>
        {
            // a returning player's battle, whose panels at rest are kept as pictures from the third frame on
            var data = Path.Combine(dir.FullName, name);
            Assert.Equal(0, Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", Path.Combine(AppContext.BaseDirectory, "tours", "monsters-tour.ja.save")).ExitCode);
            var script = Path.Combine(dir.FullName, name + ".script");
            File.WriteAllText(script, $"frame 0 screenshot {data}-0.png\nframe 60 screenshot {data}-60.png\n");
            var run = Launcher.RunIn(dir.FullName, new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache }, window: true, TimeSpan.FromMinutes(2),
                "--data-dir", data, "--seconds", "2.5", "--fixed-frames", "--seed", "1", "--script", script);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
            return (Log: File.ReadAllText(Path.Combine(data, "vexaldin.log")), Shots: data);
        }).ToList();
        var atlas = new Regex(@"glyph atlas: (\d+ glyphs at \d+ px in \d+x\d+) from .*?, (built|read from the cache) in");
        var first = atlas.Match(runs[0].Log);
        var next = atlas.Match(runs[1].Log);
        Assert.True(first.Success && first.Groups[2].Value == "built", runs[0].Log);
        Assert.True(next.Success && next.Groups[2].Value == "read from the cache", runs[1].Log);
        Assert.Equal(first.Groups[1].Value, next.Groups[1].Value);
        Assert.DoesNotContain("was not in the atlas", runs[0].Log);
        // frame 60 (2 s in) is drawn from the whole atlas both times; frame 0 of the first start from its first one, whose
        // glyphs lie where the whole atlas has them (only the smallest copies miss their neighbours' edges)
        Assert.Equal(File.ReadAllBytes(runs[1].Shots + "-60.png"), File.ReadAllBytes(runs[0].Shots + "-60.png"));
        Assert.True(DifferingPixels(runs[0].Shots + "-0.png", runs[1].Shots + "-0.png") < 100);
    }

    private static int DifferingPixels(string a, string b)
    {
        using var x = SkiaSharp.SKBitmap.Decode(a);
        using var y = SkiaSharp.SKBitmap.Decode(b);
        var differing = 0;
        for (var j = 0; j < x.Height; j++)
        {
            for (var i = 0; i < x.Width; i++)
            {
                differing += x.GetPixel(i, j) == y.GetPixel(i, j) ? 0 : 1;
            }
        }
        return differing;
    }
}
