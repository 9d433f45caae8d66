using SkiaSharp;
using static Vexaldin.Game.Content.Paint;

namespace Vexaldin.Game.Content;

/// <summary>
/// The game's own icon (window, desktop menu, installers): a gold-rimmed shield with a sword across it and a gem
/// in the guard, in the family look of the UI icons. It is drawn anew for every size: outlines never thinner than
/// a pixel, and the fine details (rim light, fuller, sparkle) only where there are pixels enough to show them.
/// </summary>
public static class GameIcon
{
    /// <summary>The drawing's own square, scaled to the size asked for.</summary>
    private const float Box = 256f;

    private static readonly SKColor RimLight = Hex("#ffe27a");
    private static readonly SKColor RimDark = Hex("#c0841a");
    private static readonly SKColor FieldLight = Hex("#5d74e0");
    private static readonly SKColor FieldDark = Hex("#222a70");
    private static readonly SKColor BladeLight = Hex("#f2f6fb");
    private static readonly SKColor BladeDark = Hex("#8a9ab2");
    private static readonly SKColor GripLight = Hex("#8a5a3a");
    private static readonly SKColor GripDark = Hex("#4a2d1c");
    private static readonly SKColor GemColour = Hex("#3fd0ff");

    /// <summary>The icon as straight-alpha RGBA rows, <paramref name="size"/> pixels square.</summary>
    public static byte[] Rgba(int size) => RenderPixels(size, size, c => Draw(c, size));

    /// <summary>The icon as a PNG file's bytes; the same bytes on every run.</summary>
    public static byte[] Png(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
        surface.Canvas.Clear(SKColors.Transparent);
        Draw(surface.Canvas, size);
        surface.Canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static void Draw(SKCanvas c, int size)
    {
        var unitsPerPixel = Box / size;
        // at least a pixel of outline; the big sizes keep the UI icons' proportion
        var o = MathF.Max(7f, 1.15f * unitsPerPixel);
        var fine = size >= 48;
        c.Save();
        c.Scale(size / Box, size / Box);

        using var shield = Shield(1f);
        Stroke(c, shield, Ink(RimDark), o * 2);
        Shade(c, shield, RimLight, RimDark, diagonal: true, split: 0.55f);
        if (fine)
        {
            Rim(c, shield, Alpha(Lighten(RimLight, 0.6f), 0.8f), MathF.Max(2f, o * 0.5f), 0, 2.5f);
        }
        // the field inside the rim: a rim about a tenth of the shield, and never under a pixel and a half
        var inset = MathF.Max(18f, 1.7f * unitsPerPixel);
        using var field = Shield(1f - 2 * inset / 200f);
        Stroke(c, field, Alpha(Ink(RimDark), 0.85f), MathF.Max(3f, o * 0.8f));
        Radial(c, field, new SKPoint(104, 92), 170, Lighten(FieldLight, 0.1f), FieldDark);
        if (fine)
        {
            // a soft light behind the sword lifts it off the field
            using var light = new SKPath();
            light.AddCircle(128, 126, 62);
            c.Save();
            c.ClipPath(field, SKClipOperation.Intersect, true);
            Glow(c, light, Alpha(GemColour, 0.35f), 26);
            c.Restore();
        }

        Sword(c, o, fine, size >= 64);
        c.Restore();
    }

    /// <summary>A heater shield over the box's centre, scaled by <paramref name="scale"/> about it.</summary>
    private static SKPath Shield(float scale)
    {
        var p = new SKPath();
        p.MoveTo(30, 36);
        p.QuadTo(128, 6, 226, 36);
        p.LineTo(226, 118);
        p.CubicTo(226, 180, 184, 220, 128, 248);
        p.CubicTo(72, 220, 30, 180, 30, 118);
        p.Close();
        p.Transform(SKMatrix.CreateScale(scale, scale, 128, 128));
        return p;
    }

    /// <summary>The sword from the lower left (pommel) to the upper right (tip), crossing the shield.</summary>
    private static void Sword(SKCanvas c, float o, bool fine, bool sparkle)
    {
        c.Save();
        c.Translate(128, 128);
        c.RotateDegrees(-45);
        using var blade = new SKPath();
        blade.MoveTo(-40, -17);
        blade.LineTo(100, -17);
        blade.LineTo(138, 0);
        blade.LineTo(100, 17);
        blade.LineTo(-40, 17);
        blade.Close();
        Part(c, blade, BladeLight, BladeDark, o, diagonal: false, split: 0.5f);
        if (fine)
        {
            using var fuller = new SKPath();
            fuller.MoveTo(-30, 0);
            fuller.LineTo(96, 0);
            Stroke(c, fuller, Alpha(BladeDark, 0.8f), 5);
        }
        using var grip = RoundRect(-104, -10, -40, 10, 6);
        Part(c, grip, GripLight, GripDark, o, diagonal: false);
        if (fine)
        {
            using var band = StrokePaint(Alpha(Ink(GripDark), 0.7f), 3f);
            for (var x = -96f; x < -46; x += 12)
            {
                c.DrawLine(x, -9, x + 6, 9, band);
            }
        }
        using var guard = RoundRect(-56, -50, -32, 50, 9);
        Part(c, guard, RimLight, RimDark, o, diagonal: false);
        using var pommel = new SKPath();
        pommel.AddCircle(-112, 0, 15);
        Part(c, pommel, RimLight, RimDark, o, diagonal: false);
        if (fine)
        {
            Gem(c, -44, 0, 11, GemColour, o * 0.5f, diamond: true);
        }
        c.Restore();
        if (sparkle)
        {
            // the glint at the tip, drawn upright
            var tip = new SKPoint(128 + 112 * 0.7071f, 128 - 112 * 0.7071f);
            using var star = Sparkle(tip.X, tip.Y, 22, 0.18f);
            Glow(c, star, Alpha(SKColors.White, 0.6f), 4);
            Fill(c, star, SKColors.White);
        }
    }

    private static SKPath RoundRect(float x0, float y0, float x1, float y1, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x0, y0, x1, y1), r, r);
        return p;
    }
}
