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
/// letter pixels reach. What is drawn over the text later (a veil) dims both the letters and what lies behind
/// them, and is counted; a letter pixel that something opaque hides later is not seen and not read; a text
/// under a cover of the whole screen (a popup's backdrop, a wait screen) waits behind a modal screen and is
/// read at the stops where that is closed. A text with an outline of at least
/// <see cref="Min_Outline"/> px that is nearly opaque may instead draw its contrast from the outline, which
/// then lies between the letters and anything behind.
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
        var clips = ClipsOf(commands);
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
            var veil = Veil(raster, commands, clips, index, area);
            if (veil is { } v && ReferenceEquals(v.OverBlack, Behind_A_Modal.Item1))
            {
                return;
            }
            var reading = Judge(cmd, area, behind, mask, veil);
            if (reading is not null)
            {
                readings.Add(reading);
            }
        });
        return readings;
    }

    /// <summary>The clip rectangle in force at each command.</summary>
    private static SKRect[] ClipsOf(DrawCommand[] commands)
    {
        var result = new SKRect[commands.Length];
        var stack = new Stack<SKRect>();
        stack.Push(SKRect.Create(0, 0, 1280, 720));
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind == DrawKind.ClipBegin)
            {
                var r = SKRect.Create(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
                r.Intersect(stack.Peek());
                stack.Push(r);
            }
            else if (c.Kind == DrawKind.ClipEnd && stack.Count > 1)
            {
                stack.Pop();
            }
            result[i] = stack.Peek();
        }
        return result;
    }

    /// <summary>
    /// What the quads drawn after text <paramref name="index"/> over its area do to any colour there, as the pair
    /// (over black, over white) per pixel: a colour c ends as black + (white - black) * c. Null when nothing but
    /// whole-screen covers is drawn over it later.
    /// </summary>
    private static readonly (byte[], byte[]) Behind_A_Modal = (Array.Empty<byte>(), Array.Empty<byte>());

    private static (byte[] OverBlack, byte[] OverWhite)? Veil(DrawListRasterizer raster, DrawCommand[] commands, SKRect[] clips, int index, SKRectI area)
    {
        var later = new List<int>();
        var box = SKRect.Create(area.Left, area.Top, area.Width, area.Height);
        for (var i = index + 1; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawKind.Quad || c.Color.a <= 0)
            {
                continue;
            }
            var reach = Reach(c);
            if (reach.Left <= 0 && reach.Top <= 0 && reach.Right >= 1280 && reach.Bottom >= 720)
            {
                return Behind_A_Modal; // a modal screen's backdrop: the text waits behind it
            }
            var seen = reach;
            seen.Intersect(clips[i]);
            if (seen.IntersectsWith(box))
            {
                later.Add(i);
            }
        }
        if (later.Count == 0)
        {
            return null;
        }
        return (Draw(SKColors.Black), Draw(SKColors.White));

        byte[] Draw(SKColor under)
        {
            using var s = SKSurface.Create(new SKImageInfo(area.Width, area.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
            s.Canvas.Clear(under);
            s.Canvas.Translate(-area.Left, -area.Top);
            foreach (var i in later)
            {
                s.Canvas.Save();
                s.Canvas.ClipRect(clips[i]);
                raster.DrawQuad(s.Canvas, commands[i]);
                s.Canvas.Restore();
            }
            return Read(s, SKRectI.Create(0, 0, area.Width, area.Height));
        }
    }

    // the bounds a quad can paint (rotation about its position counted generously)
    private static SKRect Reach(in DrawCommand c)
    {
        var r = SKRect.Create(c.Position.X - c.Origin.X, c.Position.Y - c.Origin.Y, c.Size.X, c.Size.Y);
        if (c.Rotation != 0)
        {
            var d = MathF.Sqrt(c.Size.X * c.Size.X + c.Size.Y * c.Size.Y);
            r = SKRect.Create(c.Position.X - d, c.Position.Y - d, 2 * d, 2 * d);
        }
        return r;
    }

    private static Color Through((byte[] OverBlack, byte[] OverWhite)? veil, int i, Color c)
    {
        if (veil is not { } v)
        {
            return c;
        }
        float Ch(int k, float x) => (v.OverBlack[i + k] + (v.OverWhite[i + k] - v.OverBlack[i + k]) * x) / 255f;
        return new Color(Ch(0, c.r), Ch(1, c.g), Ch(2, c.b), 1f);
    }

    private static TextReading? Judge(in DrawCommand cmd, SKRectI area, byte[] behind, byte[] mask, (byte[], byte[])? veil)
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
            if (veil is { } v && v.Item2[i] - v.Item1[i] + v.Item2[i + 1] - v.Item1[i + 1] + v.Item2[i + 2] - v.Item1[i + 2] < 3 * 0.05 * 255)
            {
                continue; // hidden there under something opaque drawn later (a dialog over it): not seen, not read
            }
            var under = new Color(behind[i] / 255f, behind[i + 1] / 255f, behind[i + 2] / 255f, 1f);
            var back = Through(veil, i, under);
            r += back.r;
            g += back.g;
            b += back.b;
            var ink = Through(veil, i, Over(cmd.Color, under));
            byBack.Add(Ratio(ink, back));
            if (outlined)
            {
                var line = Through(veil, i, Over(cmd.OutlineColor, under));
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
