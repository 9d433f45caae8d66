using System.Runtime.InteropServices;
using SkiaSharp;
using Vexaldin.Engine.Graphics;
using Vexaldin.Game.DevTools;

namespace Vexaldin.Game.Tests.Texts;

/// <summary>One text of a frame and how well it stands out from what lies behind it.</summary>
internal sealed record TextReading(string Text, RectF Rect, Color TextColor, Color Behind, double Ratio, bool ByOutline);

/// <summary>
/// Measures the contrast of every text of a frame the way a player sees it: the frame is drawn in order and,
/// just before each text, the pixels under its letters are read (what lies behind it there: its panel, its
/// button, the battle). The text's colour, blended over each such pixel with its opacity, gives a ratio per
/// pixel (the accessibility guidelines' luminance ratio); the text's figure is the ratio that nine in ten of its
/// letter pixels reach. A text with an outline of at least <see cref="Min_Outline"/> px that is nearly opaque
/// may instead draw its contrast from the outline, which then lies between the letters and anything behind.
/// </summary>
internal static class TextContrast
{
    public const double Required = 4.5;
    public const float Min_Outline = 1.5f;
    public const float Min_Outline_Alpha = 0.75f;

    public static List<TextReading> Measure(DrawListRasterizer raster, DrawList frame, Color background)
    {
        var readings = new List<TextReading>();
        using var surface = SKSurface.Create(new SKImageInfo(raster.Width, raster.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var commands = frame.Span.ToArray();
        raster.Render(surface.Canvas, frame, background, (index, clip) =>
        {
            var cmd = commands[index];
            if (string.IsNullOrWhiteSpace(cmd.Text) || cmd.Color.a <= 0.02f)
            {
                return;
            }
            var box = SKRect.Create(cmd.Position.X, cmd.Position.Y, cmd.Size.X, cmd.Size.Y);
            box.Inflate(cmd.FontSize, cmd.FontSize * 0.5f); // letters may overhang a tight rectangle
            box.Intersect(clip);
            var area = SKRectI.Round(box);
            area.Intersect(SKRectI.Create(0, 0, raster.Width, raster.Height));
            if (area.Width <= 0 || area.Height <= 0)
            {
                return;
            }
            var behind = Read(surface, area);
            using var maskSurface = SKSurface.Create(new SKImageInfo(area.Width, area.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            maskSurface.Canvas.Clear(SKColors.Transparent);
            maskSurface.Canvas.Translate(-area.Left, -area.Top);
            maskSurface.Canvas.ClipRect(clip);
            raster.DrawLetters(maskSurface.Canvas, cmd, Color.White);
            var mask = Read(maskSurface, SKRectI.Create(0, 0, area.Width, area.Height));
            var reading = Judge(cmd, area, behind, mask);
            if (reading is not null)
            {
                readings.Add(reading);
            }
        });
        return readings;
    }

    private static TextReading? Judge(in DrawCommand cmd, SKRectI area, byte[] behind, byte[] mask)
    {
        var byBack = new List<double>();
        var byOutline = new List<double>();
        double r = 0, g = 0, b = 0;
        var outlined = cmd.Outline >= Min_Outline && cmd.OutlineColor.a >= Min_Outline_Alpha;
        for (var i = 0; i < mask.Length; i += 4)
        {
            if (mask[i + 3] < 128)
            {
                continue; // only the letters' cores: their soft edges blend by design
            }
            var back = new Color(behind[i] / 255f, behind[i + 1] / 255f, behind[i + 2] / 255f, 1f);
            r += back.r;
            g += back.g;
            b += back.b;
            var ink = Over(cmd.Color, back);
            byBack.Add(Ratio(ink, back));
            if (outlined)
            {
                var line = Over(cmd.OutlineColor, back);
                byOutline.Add(Ratio(ink, line));
            }
        }
        if (byBack.Count == 0)
        {
            return null; // nothing of it is on screen
        }
        var n = byBack.Count;
        var average = new Color((float)(r / n), (float)(g / n), (float)(b / n), 1f);
        var plain = NineInTen(byBack);
        var viaOutline = outlined ? NineInTen(byOutline) : 0;
        var rect = new RectF(area.Left, area.Top, area.Width, area.Height);
        return viaOutline > plain
            ? new TextReading(cmd.Text!, rect, cmd.Color, cmd.OutlineColor, viaOutline, true)
            : new TextReading(cmd.Text!, rect, cmd.Color, average, plain, false);
    }

    private static double NineInTen(List<double> values)
    {
        values.Sort();
        return values[(int)(values.Count * 0.1)];
    }

    private static byte[] Read(SKSurface surface, SKRectI area)
    {
        var info = new SKImageInfo(area.Width, area.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bytes = new byte[area.Width * area.Height * 4];
        var handle = GCHandle.Alloc(bytes, GCHandleType.Pinned);
        try
        {
            surface.ReadPixels(info, handle.AddrOfPinnedObject(), info.RowBytes, area.Left, area.Top);
        }
        finally
        {
            handle.Free();
        }
        return bytes;
    }

    /// <summary><paramref name="top"/> blended over an opaque <paramref name="under"/> with its alpha.</summary>
    public static Color Over(Color top, Color under)
        => new(top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1f);

    /// <summary>The luminance ratio of two opaque colours, 1 to 21.</summary>
    public static double Ratio(Color x, Color y)
    {
        var a = Luminance(x);
        var b = Luminance(y);
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    private static double Luminance(Color c) => 0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b);

    private static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
}
