/*
 * Renders a fixed set of generated creatures, icons and one map to PNG files, measures how far two
 * folders of PNGs differ, and enlarges part of one picture. The three entry points share no state
 * and meet only through files on disk: a folder written by CloseUps before a change and one
 * written after it can be the two inputs of Diff, and Crop can then enlarge a spot in either. Diff
 * pairs files by name, so the fixed names CloseUps uses are what make two of its runs comparable.
 */
using System.Numerics;
using SkiaSharp;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Game;
using Vexaldin.Game.Content;

namespace Vexaldin.Benchmarks;

/// <summary>
/// Tools for checking that a faster drawing still looks the same: "--closeups DIR" writes a few templates at
/// their own drawing density (edges and shading up close), "--diff A B OUT" compares the PNGs of two folders
/// pixel by pixel and writes amplified difference images, "--crop IN X Y W H SCALE OUT" enlarges a detail.
/// </summary>
public static class ArtReview
{
    public static void CloseUps(string dir)
    {
        // Nothing here starts the game, so the sorting layers are defined by hand before the first
        // template is built and drawn.
        SortingLayers.Define(GameApp.Layers);
        Directory.CreateDirectory(dir);
        // Ppu is pixels per world unit and H the height of the view in world units; their product
        // is the side of the square picture, so 5.6 at 90 gives 504 pixels and 3.6 at 100 gives
        // 360.
        var picks = new (string Name, Func<SceneObject> Build, float Ppu, float H)[]
        {
            ("boss50", () => CreatureFactory.BuildBoss(50)!, 90, 5.6f),
            ("boss38", () => CreatureFactory.BuildBoss(38)!, 90, 5.6f),
            ("boss6", () => CreatureFactory.BuildBoss(6)!, 90, 5.6f),
            ("enemy3_2", () => CreatureFactory.BuildEnemy(3, 2)!, 100, 3.6f),
            ("enemy1_1", () => CreatureFactory.BuildEnemy(1, 1)!, 100, 3.6f),
            ("enemy12_3", () => CreatureFactory.BuildEnemy(12, 3)!, 100, 3.6f),
        };
        foreach (var (name, build, ppu, h) in picks)
        {
            var t = build();
            var size = (int)(h * ppu);
            using var bmp = new SKBitmap(size, size);
            // The canvas has its own inner scope so that drawing is over and the canvas disposed
            // before the bitmap is encoded.
            using (var c = new SKCanvas(bmp))
            {
                c.Clear(new SKColor(70, 80, 100));
                // The anchor is centred horizontally and sits 10 pixels above the bottom edge,
                // which leaves a small margin under the figure.
                TemplateSnapshot.Draw(c, t, Vector2.Zero, new SKPoint(size / 2f, size - 10), ppu);
            }
            using var f = File.Create(Path.Combine(dir, name + ".png"));
            bmp.Encode(f, SKEncodedImageFormat.Png, 90);
        }
        var icons = new[] { 16, 50 };
        foreach (var n in icons)
        {
            var s = MonsterIcons.Build(n, CreatureFactory.BuildBoss(n)!);
            using var img = TemplateSnapshot.ToImage(s.Texture);
            using var data = img.Encode(SKEncodedImageFormat.Png, 90);
            File.WriteAllBytes(Path.Combine(dir, $"icon{n}.png"), data.ToArray());
        }
        var map = MapFactory.Build(7)!;
        using (var bmp = new SKBitmap(1280, 720))
        {
            using (var c = new SKCanvas(bmp))
            {
                TemplateSnapshot.Draw(c, map, Vector2.Zero, new SKPoint(640, 360), 72);
            }
            using var f = File.Create(Path.Combine(dir, "map7.png"));
            bmp.Encode(f, SKEncodedImageFormat.Png, 90);
        }
    }

    public static void Diff(string a, string b, string outDir)
    {
        Directory.CreateDirectory(outDir);
        // Sorting by name keeps the report in the same order from run to run. Folder a leads: a
        // picture that exists only in b is not visited, and one that exists only in a is skipped
        // without a line.
        foreach (var fa in Directory.GetFiles(a, "*.png").Order())
        {
            var fb = Path.Combine(b, Path.GetFileName(fa));
            if (!File.Exists(fb))
            {
                continue;
            }
            using var ba = SKBitmap.Decode(fa);
            using var bb = SKBitmap.Decode(fb);
            if (ba.Width != bb.Width || ba.Height != bb.Height)
            {
                Console.WriteLine($"{Path.GetFileName(fa),-22} size differs {ba.Width}x{ba.Height} vs {bb.Width}x{bb.Height}");
                continue;
            }
            using var diff = new SKBitmap(ba.Width, ba.Height);
            long sum = 0, changed = 0, over8 = 0;
            var max = 0;
            for (var y = 0; y < ba.Height; y++)
            {
                for (var x = 0; x < ba.Width; x++)
                {
                    var p = ba.GetPixel(x, y);
                    var q = bb.GetPixel(x, y);
                    // The difference of a pixel is its largest channel difference, alpha included,
                    // not a sum. Going from (100, 50, 20) to (103, 49, 20) at equal alpha gives 3.
                    var d = Math.Max(Math.Max(Math.Abs(p.Red - q.Red), Math.Abs(p.Green - q.Green)), Math.Max(Math.Abs(p.Blue - q.Blue), Math.Abs(p.Alpha - q.Alpha)));
                    sum += d;
                    max = Math.Max(max, d);
                    changed += d > 0 ? 1 : 0;
                    over8 += d > 8 ? 1 : 0;
                    // Amplified eight times so that faint changes become visible: a difference of
                    // 3 is drawn as grey 24, and from 32 upwards the result is capped at 255,
                    // since a larger value would wrap around in the byte cast.
                    var v = (byte)Math.Min(255, d * 8);
                    diff.SetPixel(x, y, new SKColor(v, v, v));
                }
            }
            // Held as a double so that the mean and the percentages below are not cut down by
            // integer division.
            var n = (double)ba.Width * ba.Height;
            Console.WriteLine($"{Path.GetFileName(fa),-22} mean {sum / n:0.000}  max {max,3}  changed {changed / n * 100:0.00} %  over 8 levels {over8 / n * 100:0.000} %");
            using var f = File.Create(Path.Combine(outDir, Path.GetFileName(fa)));
            diff.Encode(f, SKEncodedImageFormat.Png, 90);
        }
    }

    /// <summary>Cuts a rectangle out of a PNG and enlarges it without smoothing.</summary>
    public static void Crop(string input, int x, int y, int w, int h, int scale, string output)
    {
        using var src = SKBitmap.Decode(input);
        using var dst = new SKBitmap(w * scale, h * scale);
        using (var c = new SKCanvas(dst))
        {
            // Magenta stands out wherever the source picture is transparent or the rectangle
            // reaches past its edge.
            c.Clear(new SKColor(255, 0, 255));
            using var img = SKImage.FromBitmap(src);
            // Nearest sampling turns each source pixel into a solid block of scale by scale
            // pixels, so a 40 by 30 cut at scale 8 becomes 320 by 240 with no blended colours.
            c.DrawImage(img, new SKRect(x, y, x + w, y + h), new SKRect(0, 0, w * scale, h * scale), new SKSamplingOptions(SKFilterMode.Nearest), null);
        }
        using var f = File.Create(output);
        dst.Encode(f, SKEncodedImageFormat.Png, 90);
    }
}
