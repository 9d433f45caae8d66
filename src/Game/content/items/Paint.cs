using System.Runtime.InteropServices;
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>A small random sequence seeded from a resource path, so generated art never changes between runs.</summary>
internal struct ArtRandom
{
    private ulong state;

    public ArtRandom(string path) => state = Paint.StableHash(path) | 1UL;

    public ArtRandom(ulong seed) => state = seed | 1UL;

    /// <summary>splitmix64: tiny, fast and the same on every machine (the creatures' draws use it too).</summary>
    public static ulong SplitMix(ref ulong state)
    {
        state += 0x9E3779B97F4A7C15UL;
        var z = state;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>The top 24 bits of a draw as a float in [0, 1).</summary>
    public static float Unit(ulong draw) => (draw >> 40) / (float)(1UL << 24);

    public ulong NextULong() => SplitMix(ref state);

    /// <summary>In [0, 1).</summary>
    public float Next() => Unit(NextULong());

    public float Range(float a, float b) => a + (b - a) * Next();

    public int Int(int n) => (int)(NextULong() % (ulong)n);

    public bool Chance(float p) => Next() < p;
}

/// <summary>Drawing helpers shared by the item, icon, player and effect painters: one family look.</summary>
internal static class Paint
{
    /// <summary>FNV-1a over the UTF-16 code units; stable across processes (unlike string.GetHashCode).</summary>
    public static ulong StableHash(string s)
    {
        var h = 14695981039346656037UL;
        foreach (var ch in s)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }
        return h;
    }

    /// <summary>
    /// A texture that rasterises <paramref name="draw"/> (straight alpha) when its pixels are first read, on
    /// whichever thread reads them: <paramref name="draw"/> must depend on nothing that changes afterwards.
    /// </summary>
    public static Texture Render(int width, int height, string name, Action<SKCanvas> draw)
        => new(width, height, () => RenderPixels(width, height, draw), name);

    /// <summary>Rasterises <paramref name="draw"/> into a texture at once, for drawings of things that change later.</summary>
    public static Texture RenderNow(int width, int height, string name, Action<SKCanvas> draw)
        => new(width, height, RenderPixels(width, height, draw), name);

    public static byte[] RenderPixels(int width, int height, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no raster surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        draw(canvas);
        canvas.Flush();
        var pixels = new byte[width * height * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            // Skia converts premultiplied to straight alpha while reading
            var outInfo = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            surface.ReadPixels(outInfo, handle.AddrOfPinnedObject(), width * 4, 0, 0);
        }
        finally
        {
            handle.Free();
        }
        return pixels;
    }

    // ------------------------------------------------------------ colours

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    public static SKColor Darken(SKColor c, float t) => Mix(c, new SKColor(12, 8, 20, c.Alpha), t);

    public static SKColor Lighten(SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0f, 255f));

    /// <summary>The outline colour of a part: its own hue pushed almost to black.</summary>
    public static SKColor Ink(SKColor c) => Darken(c, 0.82f);

    public static SKColor ToSk(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new SKColor(r, g, b, a);
    }

    // ------------------------------------------------------------ paints

    public static SKPaint FillPaint(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint StrokePaint(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = color,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>Soft two-tone shading between two points (light first), with a soft terminator in the middle.</summary>
    public static SKShader TwoTone(SKPoint from, SKPoint to, SKColor light, SKColor dark, float split = 0.5f)
        => SKShader.CreateLinearGradient(from, to,
            new[] { Lighten(light, 0.12f), light, dark, Darken(dark, 0.18f) },
            new[] { 0f, Math.Max(0.01f, split - 0.08f), Math.Min(0.99f, split + 0.08f), 1f },
            SKShaderTileMode.Clamp);

    /// <summary>Fills with two-tone shading lit from the top of the path's bounds (or the top-left when diagonal).</summary>
    public static void Shade(SKCanvas c, SKPath p, SKColor light, SKColor dark, bool diagonal = false, float split = 0.5f)
    {
        var b = p.Bounds;
        var from = diagonal ? new SKPoint(b.Left, b.Top) : new SKPoint(b.MidX, b.Top);
        var to = diagonal ? new SKPoint(b.Right, b.Bottom) : new SKPoint(b.MidX, b.Bottom);
        using var shader = TwoTone(from, to, light, dark, split);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(p, paint);
    }

    public static void Radial(SKCanvas c, SKPath p, SKPoint centre, float radius, SKColor inner, SKColor outer)
    {
        using var shader = SKShader.CreateRadialGradient(centre, Math.Max(1, radius), new[] { inner, outer }, null, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(p, paint);
    }

    public static void Stroke(SKCanvas c, SKPath p, SKColor color, float width)
    {
        using var paint = StrokePaint(color, width);
        c.DrawPath(p, paint);
    }

    public static void Fill(SKCanvas c, SKPath p, SKColor color)
    {
        using var paint = FillPaint(color);
        c.DrawPath(p, paint);
    }

    /// <summary>A thin light line just inside the upper edge of a shape (the rim light).</summary>
    public static void Rim(SKCanvas c, SKPath p, SKColor color, float width, float dx = 0, float dy = 2.2f)
    {
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        c.Translate(dx, dy);
        using var paint = StrokePaint(color, width);
        c.DrawPath(p, paint);
        c.Restore();
        // the translated stroke leaks outside only where it was clipped, so nothing more to do
    }

    /// <summary>A soft glow of a shape: the path drawn blurred.</summary>
    public static void Glow(SKCanvas c, SKPath p, SKColor color, float sigma, float spread = 0)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = color,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma),
            StrokeJoin = SKStrokeJoin.Round,
        };
        c.DrawPath(p, paint);
        if (spread > 0)
        {
            // a separate stroke keeps the holes of even-odd shapes open
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = spread;
            c.DrawPath(p, paint);
        }
    }

    /// <summary>A cut gem: a circle or diamond with a radial sparkle, its outline and a highlight.</summary>
    public static void Gem(SKCanvas c, float x, float y, float r, SKColor color, float outline, bool diamond = false)
    {
        using var p = new SKPath();
        if (diamond)
        {
            p.MoveTo(x, y - r * 1.2f);
            p.LineTo(x + r, y);
            p.LineTo(x, y + r * 1.2f);
            p.LineTo(x - r, y);
            p.Close();
        }
        else
        {
            p.AddCircle(x, y, r);
        }
        Stroke(c, p, Ink(color), outline * 2);
        Radial(c, p, new SKPoint(x - r * 0.35f, y - r * 0.4f), r * 1.5f, Lighten(color, 0.45f), Darken(color, 0.35f));
        using var facet = new SKPath();
        facet.MoveTo(x - r * 0.55f, y);
        facet.LineTo(x, y - r * 0.55f);
        facet.LineTo(x + r * 0.55f, y);
        facet.LineTo(x, y + r * 0.55f);
        facet.Close();
        Stroke(c, facet, Alpha(Lighten(color, 0.5f), 0.55f), Math.Max(1f, r * 0.12f));
        using var hl = FillPaint(Alpha(SKColors.White, 0.9f));
        c.DrawCircle(x - r * 0.35f, y - r * 0.38f, Math.Max(1.2f, r * 0.22f), hl);
    }

    /// <summary>A four-pointed sparkle star.</summary>
    public static SKPath Sparkle(float x, float y, float r, float thin = 0.22f)
    {
        var p = new SKPath();
        p.MoveTo(x, y - r);
        p.QuadTo(x + r * thin, y - r * thin, x + r, y);
        p.QuadTo(x + r * thin, y + r * thin, x, y + r);
        p.QuadTo(x - r * thin, y + r * thin, x - r, y);
        p.QuadTo(x - r * thin, y - r * thin, x, y - r);
        p.Close();
        return p;
    }

    /// <summary>A star with <paramref name="points"/> points.</summary>
    public static SKPath Star(float x, float y, float outer, float inner, int points, float rotDeg = -90)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            var px = x + r * MathF.Cos(a);
            var py = y + r * MathF.Sin(a);
            if (i == 0)
            {
                p.MoveTo(px, py);
            }
            else
            {
                p.LineTo(px, py);
            }
        }
        p.Close();
        return p;
    }

    /// <summary>Draws a shape in the family look: dark outline, two-tone fill, inner rim light.</summary>
    public static void Part(SKCanvas c, SKPath p, SKColor light, SKColor dark, float outline, bool diagonal = false, float split = 0.5f)
    {
        Stroke(c, p, Ink(dark), outline * 2);
        Shade(c, p, light, dark, diagonal, split);
        Rim(c, p, Alpha(Lighten(light, 0.6f), 0.7f), Math.Max(1.2f, outline * 0.55f));
    }
}
