using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// The family look of every generated creature: a dark outline, two-tone shading lit from the upper left, a soft
/// highlight and a faint bounce light on the shadow side. Coordinates are world units with y up (the canvas is
/// flipped by the caller); <see cref="Px"/> converts screen pixels at the drawing scale into units.
/// </summary>
internal sealed class Ink : IDisposable
{
    private readonly SKPaint fill = new() { IsAntialias = true, Style = SKPaintStyle.Fill };
    // for fills whose edge an opaque outline covers anyway: no coverage work along the edge
    private readonly SKPaint hard = new() { IsAntialias = false, Style = SKPaintStyle.Fill };
    private readonly SKPaint stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    public Ink(float pixelsPerUnit)
    {
        Ppu = pixelsPerUnit;
    }

    public float Ppu { get; }

    /// <summary>Units for a length in drawing pixels.</summary>
    public float Px(float pixels) => pixels / Ppu;

    public float Line => Px(3.6f);

    public SKCanvas Canvas { get; set; } = null!;

    /// <summary>
    /// Back to a fresh ink. A glow or gradient takes the alpha of the last colour set (the gloss after a shape,
    /// say), so every part starts from the same colour whichever thread or part drew before it.
    /// </summary>
    public void Reset()
    {
        fill.Shader = null;
        fill.Color = SKColors.Black;
    }

    public void Dispose()
    {
        fill.Dispose();
        hard.Dispose();
        stroke.Dispose();
    }

    // ---------------------------------------------------------------- colours

    public static SKColor Hsv(float h, float s, float v, byte a = 255)
    {
        h = ((h % 360f) + 360f) % 360f;
        return SKColor.FromHsv(h, Math.Clamp(s, 0, 1) * 100f, Math.Clamp(v, 0, 1) * 100f, a);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t) => Paint.Mix(a, b, t);

    /// <summary>Lighter with a warm tint, as lit by the key light.</summary>
    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 250, 230), t);

    /// <summary>Darker and cooler, the shadow tone.</summary>
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(30, 20, 60), t);

    public static SKColor OutlineOf(SKColor c) => Mix(c, new SKColor(22, 14, 30), 0.82f);

    public static SKColor WithA(SKColor c, byte a) => c.WithAlpha(a);

    // ---------------------------------------------------------------- shapes

    /// <summary>A shaded, outlined shape: the workhorse of every part.</summary>
    public void Shape(SKPath path, SKColor color, float shade = 1f, bool outline = true, float lineScale = 1f, bool gloss = true)
    {
        var c = Canvas;
        var b = path.Bounds;
        var size = MathF.Max(b.Width, b.Height);
        fill.Shader = null;
        if (shade <= 0)
        {
            fill.Color = color;
            c.DrawPath(path, fill);
        }
        else
        {
            // the whole shape in the shadow tone, then the lit part: a copy shifted towards the light, kept
            // inside the shape by one clip, so a crescent of shadow stays on the lower right
            // how wide the outline comes out on this canvas (icons draw the parts much smaller than the sheets)
            var line = outline ? Line * lineScale * DeviceScale() : 0f;
            // an opaque outline at least 2.5 px wide covers the whole antialiased edge of this fill
            var under = line >= 2.5f && color.Alpha == 255 ? hard : fill;
            // the fill paint keeps this colour: its alpha also weighs the lit gradient below
            fill.Color = Dark(color, 0.34f * shade);
            under.Color = fill.Color;
            c.DrawPath(path, under);
            var d = MathF.Min(size * 0.13f, Px(26));
            // the outline drawn last hides the clip's hard edge, and a hard clip is much cheaper
            var soft = line < 1.9f;
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, soft);
            Lit(path, color, shade, gloss, b, size, d);
            c.Restore();
        }
        if (outline)
        {
            stroke.Color = OutlineOf(color);
            stroke.StrokeWidth = Line * lineScale;
            c.DrawPath(path, stroke);
        }
    }

    /// <summary>The lit copy, the bounce light and the gloss of <see cref="Shape"/>, inside the current clip.</summary>
    private void Lit(SKPath path, SKColor color, float shade, bool gloss, SKRect b, float size, float d)
    {
        var c = Canvas;
        c.Translate(-d, d);
        using (var lit = SKShader.CreateLinearGradient(
            new SKPoint(b.Left, b.Bottom), new SKPoint(b.Right, b.Top),
            new[] { Light(color, 0.18f * shade), color, Dark(color, 0.08f * shade) }, null, SKShaderTileMode.Clamp))
        {
            fill.Shader = lit;
            c.DrawPath(path, fill);
            fill.Shader = null;
        }
        // bounce light inside the shadow side
        c.Translate(d - Px(4), -d + Px(4));
        if (size > Px(60))
        {
            stroke.Color = Light(color, 0.25f).WithAlpha((byte)(70 * shade));
            stroke.StrokeWidth = Px(3f);
            c.DrawPath(path, stroke);
        }
        c.Translate(Px(4), -Px(4));
        if (gloss && size > Px(18))
        {
            fill.Color = new SKColor(255, 255, 255, (byte)(80 * shade));
            c.Translate(b.Left + b.Width * 0.3f, b.Bottom - b.Height * 0.27f);
            c.RotateDegrees(35);
            c.DrawOval(0, 0, b.Width * 0.2f, b.Height * 0.13f, fill);
        }
    }

    /// <summary>Device pixels per unit under the canvas's current transform.</summary>
    private float DeviceScale()
    {
        var m = Canvas.TotalMatrix;
        return MathF.Sqrt(MathF.Abs(m.ScaleX * m.ScaleY - m.SkewX * m.SkewY));
    }

    /// <summary>Flat fill without shading (details, glows, markings).</summary>
    public void Flat(SKPath path, SKColor color)
    {
        fill.Shader = null;
        fill.Color = color;
        Canvas.DrawPath(path, fill);
    }

    public void FlatOval(float cx, float cy, float rx, float ry, SKColor color)
    {
        fill.Shader = null;
        fill.Color = color;
        Canvas.DrawOval(cx, cy, rx, ry, fill);
    }

    public void Stroke(SKPath path, SKColor color, float widthPx)
    {
        stroke.Color = color;
        stroke.StrokeWidth = Px(widthPx);
        Canvas.DrawPath(path, stroke);
    }

    public void Line2(float x0, float y0, float x1, float y1, SKColor color, float widthPx)
    {
        stroke.Color = color;
        stroke.StrokeWidth = Px(widthPx);
        Canvas.DrawLine(x0, y0, x1, y1, stroke);
    }

    /// <summary>A soft radial glow (aura, magic, embers).</summary>
    public void Glow(float cx, float cy, float r, SKColor color)
    {
        using var glow = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            new[] { color, color.WithAlpha((byte)(color.Alpha / 3)), color.WithAlpha(0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        fill.Shader = glow;
        Canvas.DrawCircle(cx, cy, r, fill);
        fill.Shader = null;
    }

    public void GradientFill(SKPath path, SKPoint a, SKPoint b, SKColor ca, SKColor cb)
    {
        using var gradient = SKShader.CreateLinearGradient(a, b, new[] { ca, cb }, null, SKShaderTileMode.Clamp);
        fill.Shader = gradient;
        Canvas.DrawPath(path, fill);
        fill.Shader = null;
    }

    // ---------------------------------------------------------------- path helpers

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r) => Oval(cx, cy, r, r);

    public static SKPath RoundRect(float cx, float cy, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), r, r);
        return p;
    }

    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }
        p.Close();
        return p;
    }

    /// <summary>A closed smooth curve through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath Smooth(params float[] xy)
    {
        var n = xy.Length / 2;
        var p = new SKPath();
        SKPoint P(int i)
        {
            i = ((i % n) + n) % n;
            return new SKPoint(xy[2 * i], xy[2 * i + 1]);
        }
        p.MoveTo(P(0));
        for (var i = 0; i < n; i++)
        {
            var p0 = P(i - 1);
            var p1 = P(i);
            var p2 = P(i + 1);
            var p3 = P(i + 2);
            p.CubicTo(
                p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f,
                p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f,
                p2.X, p2.Y);
        }
        p.Close();
        return p;
    }

    /// <summary>A tapered limb or horn from (x0,y0) to (x1,y1), bending by <paramref name="bend"/> (units, to the left of travel).</summary>
    public static SKPath Taper(float x0, float y0, float x1, float y1, float w0, float w1, float bend = 0f)
    {
        var dx = x1 - x0;
        var dy = y1 - y0;
        var len = MathF.Max(1e-4f, MathF.Sqrt(dx * dx + dy * dy));
        var nx = -dy / len;
        var ny = dx / len;
        var mx = (x0 + x1) / 2 + nx * bend;
        var my = (y0 + y1) / 2 + ny * bend;
        var p = new SKPath();
        p.MoveTo(x0 + nx * w0 / 2, y0 + ny * w0 / 2);
        p.QuadTo(mx + nx * (w0 + w1) / 4, my + ny * (w0 + w1) / 4, x1 + nx * w1 / 2, y1 + ny * w1 / 2);
        if (w1 > 0.0001f)
        {
            p.ArcTo(new SKPoint(x1 + dx / len * w1 / 2, y1 + dy / len * w1 / 2), new SKPoint(x1 - nx * w1 / 2, y1 - ny * w1 / 2), w1 / 2);
            p.LineTo(x1 - nx * w1 / 2, y1 - ny * w1 / 2);
        }
        p.QuadTo(mx - nx * (w0 + w1) / 4, my - ny * (w0 + w1) / 4, x0 - nx * w0 / 2, y0 - ny * w0 / 2);
        p.ArcTo(new SKPoint(x0 - dx / len * w0 / 2, y0 - dy / len * w0 / 2), new SKPoint(x0 + nx * w0 / 2, y0 + ny * w0 / 2), w0 / 2);
        p.Close();
        return p;
    }
}
