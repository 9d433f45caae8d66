using System.Diagnostics;
using Vexaldin.Desktop.Text;
using Vexaldin.Game;

namespace Vexaldin.Benchmarks;

/// <summary>
/// "--atlas-times [RUNS]": what the window's glyph atlas costs before the first frame, off the main thread: asking
/// fontconfig for the fonts, drawing the starting set of codepoints and making the texture's pixels with their
/// mipmaps, RUNS times (default 7), as min / median / max in ms.
/// </summary>
public static class AtlasTimes
{
    public static void Run(int runs)
    {
        var set = CodepointSources.Basic();
        set.UnionWith(CodepointSources.FromAssembly(typeof(GameApp).Assembly));
        var files = FontLocator.Find(null);
        var find = new List<double>();
        var open = new List<double>();
        var draw = new List<double>();
        var texture = new List<double>();
        for (var r = 0; r < runs; r++)
        {
            find.Add(Time(() => FontLocator.Find(null)));
            GlyphAtlas? atlas = null;
            open.Add(Time(() => atlas = new GlyphAtlas(files)));
            using (atlas)
            {
                draw.Add(Time(() => atlas!.AddRange(set)));
                texture.Add(Time(() => atlas!.ToGrayAlphaMipmaps(out _)));
            }
        }
        Console.WriteLine($"glyph atlas of the starting set: {set.Count} codepoints, {runs} runs, ms as min / median / max");
        Print("fontconfig, three at once", find);
        Print("faces opened", open);
        Print("codepoints drawn", draw);
        Print("texture with mipmaps", texture);
        using (var last = new GlyphAtlas(files))
        {
            last.AddRange(set);
            Console.WriteLine($"  atlas {last.Width}x{last.Height}, {last.GlyphCount} glyphs, hash {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(last.Coverage))[..16]}");
        }
    }

    private static double Time(Action work)
    {
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void Print(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        Console.WriteLine($"  {what,-28} {sorted[0],7:0.0} / {sorted[sorted.Length / 2],7:0.0} / {sorted[^1],7:0.0}");
    }
}
