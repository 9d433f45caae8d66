/*
 * Draws the game's effect pictures and banners from vector shapes and gradients into textures. A
 * table maps each name to a pixel size and a drawing delegate; Get looks in the cache and, on a
 * miss, has Paint run that delegate on a canvas of the given size. Sprite and AllTextures go
 * through Get and so share the cached textures, while Paint gives a new one per call. The drawing
 * methods below keep no state: they only put layers on the canvas they receive, and because later
 * layers cover earlier ones, the order of their calls is part of the picture.
 */
using SkiaSharp;
using static Vexaldin.Game.Content.Paint;

namespace Vexaldin.Game.Content;

/// <summary>Pictures of the effects and banners, built on first use and kept.</summary>
internal static class EffectArt
{
    /// <summary>
    /// W and H are the texture size in pixels, and Paint hands the same two numbers to Draw, so
    /// shapes given as fractions of them follow a change of size.
    /// </summary>
    private sealed record Entry(int W, int H, Action<SKCanvas, int, int> Draw);

    /// <summary>
    /// Names are matched by exact case. Pieces that take only w work out both axes from it, so
    /// their entries must stay square. The banners mix fractions of w and h with fixed pixel
    /// offsets, so resizing one means checking those offsets too.
    /// </summary>
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal)
    {
        ["Flash"] = new(128, 128, (c, w, h) => FlashArt(c, w)),
        ["Burst"] = new(256, 256, (c, w, h) => BurstArt(c, w, 10, Hex("#fffbe0"), Hex("#ffd23a"))),
        ["Ring"] = new(256, 256, (c, w, h) => RingArt(c, w)),
        ["Spark"] = new(64, 64, (c, w, h) => SparkArt(c, w)),
        ["CritBurst"] = new(320, 320, (c, w, h) => CritArt(c, w)),
        ["AuraGlow1"] = new(256, 400, (c, w, h) => AuraColumn(c, w, h, Hex("#6ae8ff"), false)),
        ["AuraGlow2"] = new(256, 400, (c, w, h) => AuraColumn(c, w, h, Hex("#ff6a2a"), true)),
        ["AuraRing1"] = new(320, 100, (c, w, h) => GroundRing(c, w, h, Hex("#7af0ff"))),
        ["AuraRing2"] = new(320, 100, (c, w, h) => GroundRing(c, w, h, Hex("#ff8a3a"))),
        ["Streak"] = new(32, 160, (c, w, h) => StreakArt(c, w, h)),
        ["Ember"] = new(48, 48, (c, w, h) => EmberArt(c, w)),
        ["Banner_Go"] = new(960, 300, (c, w, h) => BannerGo(c, w, h)),
        ["Banner_Clear"] = new(960, 300, (c, w, h) => BannerClear(c, w, h)),
        ["Banner_Lose"] = new(960, 300, (c, w, h) => BannerLose(c, w, h)),
        ["Banner_BossClear"] = new(960, 360, (c, w, h) => BannerBossClear(c, w, h)),
    };

    /// <summary>
    /// Filled on demand and only touched while holding the lock on itself; Get is the one place
    /// that reads or writes it.
    /// </summary>
    private static readonly Dictionary<string, Texture> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the same texture instance for a name each time, so a change to its pixels would show
    /// for all its users. A name missing from the table throws KeyNotFoundException.
    /// </summary>
    public static Texture Get(string name)
    {
        // Held while painting as well, so two threads asking for the same new picture get one
        // texture; the price is that requests for other pictures wait too.
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var t))
            {
                t = Paint(name);
                // Stored only after painting has succeeded: if it throws, no entry is left behind
                // and the next call tries again.
                Cache[name] = t;
            }
            return t;
        }
    }

    /// <summary>A fresh texture of the effect picture, outside the cache (for checks that build it again).</summary>
    internal static Texture Paint(string name)
    {
        // The indexer throws on an unknown name, before any canvas is made.
        var e = Entries[name];
        return Render(e.W, e.H, "Effects/" + name, c => e.Draw(c, e.W, e.H));
    }

    /// <summary>
    /// Makes a new sprite on each call around the shared texture, with the pivot in the middle so
    /// that it turns and scales about its centre. At the default 128 pixels per unit, 256 pixels
    /// span 2 units.
    /// </summary>
    public static Sprite Sprite(string name, float pixelsPerUnit = 128f)
        => new(Get(name), pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: pixelsPerUnit, name: "Effects/" + name);

    /// <summary>
    /// Runs lazily: a picture is painted when the enumeration reaches it, not when the method is
    /// called. The lock is taken inside each Get and is not held while the caller works on a
    /// result.
    /// </summary>
    public static IEnumerable<(string, Texture)> AllTextures()
    {
        foreach (var name in Entries.Keys)
        {
            yield return (name, Get(name));
        }
    }

    // ------------------------------------------------------------ pieces

    private static void FlashArt(SKCanvas c, int s)
    {
        using var p = new SKPath();
        p.AddCircle(s / 2f, s / 2f, s / 2f);
        // Opacity falls from 1 at the centre to 0.6 at 35% of the radius (22.4 of 64 pixels) and
        // to 0 at the rim. The circle touches the texture's edges, so anything above 0 there would
        // show as a hard border.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(s / 2f, s / 2f), s / 2f,
            new[] { SKColors.White, Alpha(SKColors.White, 0.6f), Alpha(SKColors.White, 0f) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(p, paint);
    }

    private static void BurstArt(SKCanvas c, int s, int rays, SKColor inner, SKColor outer)
    {
        var cx = s / 2f;
        using var p = new SKPath();
        for (var i = 0; i < rays; i++)
        {
            var a = i * MathF.Tau / rays;
            // Long and short rays alternate: at s = 256 they reach about 120 and 84 pixels. The
            // count should be even, since with an odd one the last ray and the first would both be
            // long and stand side by side.
            var len = (i % 2 == 0 ? 0.47f : 0.33f) * s;
            var w = 0.17f;
            p.MoveTo(cx + MathF.Cos(a - w) * s * 0.08f, cx + MathF.Sin(a - w) * s * 0.08f);
            p.LineTo(cx + MathF.Cos(a) * len, cx + MathF.Sin(a) * len);
            p.LineTo(cx + MathF.Cos(a + w) * s * 0.08f, cx + MathF.Sin(a + w) * s * 0.08f);
            p.Close();
        }
        // The rays start at 0.08 of the size with gaps between their feet; this disc of 0.1 closes
        // the gaps and covers the feet.
        p.AddCircle(cx, cx, s * 0.1f);
        // Merges rays and disc into one outline, otherwise the stroke would also follow the edges
        // inside the shape. When Simplify gives null, a copy is used rather than p itself, so that
        // each path has its own using.
        using var simple = p.Simplify() ?? new SKPath(p);
        Stroke(c, simple, Alpha(Hex("#6a2a08"), 0.55f), 5);
        Radial(c, simple, new SKPoint(cx, cx), s * 0.45f, inner, outer);
    }

    private static void RingArt(SKCanvas c, int s)
    {
        var cx = s / 2f;
        using var ring = new SKPath();
        ring.AddCircle(cx, cx, s * 0.42f);
        // At s = 256 the radius is 107.5 and half the stroke is 8, which leaves about 12 pixels to
        // the edge, two sigmas of the blur, for the glow to fade out.
        using var soft = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, Color = Alpha(SKColors.White, 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
        c.DrawPath(ring, soft);
        using var hard = StrokePaint(SKColors.White, 6);
        c.DrawPath(ring, hard);
    }

    private static void SparkArt(SKCanvas c, int s)
    {
        var cx = s / 2f;
        using var glow = new SKPaint { IsAntialias = true, Color = Alpha(SKColors.White, 0.7f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
        c.DrawCircle(cx, cx, s * 0.16f, glow);
        using var sp = Sparkle(cx, cx, s * 0.46f, 0.18f);
        Fill(c, sp, SKColors.White);
    }

    private static void CritArt(SKCanvas c, int s)
    {
        var cx = s / 2f;
        using var glow = new SKPath();
        glow.AddCircle(cx, cx, s * 0.3f);
        Glow(c, glow, Alpha(Hex("#ffcf3a"), 0.8f), 18);
        using var star = Star(cx, cx, s * 0.48f, s * 0.2f, 8, -90);
        Stroke(c, star, Hex("#7a3a08"), 8);
        Radial(c, star, new SKPoint(cx, cx), s * 0.48f, Hex("#fffbe0"), Hex("#ff9a1a"));
        // Eight points are 45 degrees apart, so starting at -67.5 instead of -90 turns this star
        // by half a step and puts its points between those of the star below.
        using var inner = Star(cx, cx, s * 0.3f, s * 0.14f, 8, -67.5f);
        Radial(c, inner, new SKPoint(cx, cx), s * 0.3f, SKColors.White, Hex("#ffe27a"));
        using var core = FillPaint(SKColors.White);
        c.DrawCircle(cx, cx, s * 0.08f, core);
    }

    private static void AuraColumn(SKCanvas c, int w, int h, SKColor col, bool flame)
    {
        using var p = new SKPath();
        if (flame)
        {
            // three tongues of fire rising behind the figure
            p.MoveTo(w * 0.15f, h * 0.95f);
            // The end points of these curves are in turn a tip or a dip: tips at 0.22h, 0.02h and
            // 0.18h, dips at 0.3h and 0.34h. The last curve comes down to 0.95h, where Close draws
            // the flat base.
            p.CubicTo(w * 0.0f, h * 0.6f, w * 0.2f, h * 0.45f, w * 0.22f, h * 0.22f);
            p.CubicTo(w * 0.32f, h * 0.4f, w * 0.36f, h * 0.35f, w * 0.42f, h * 0.3f);
            p.CubicTo(w * 0.44f, h * 0.15f, w * 0.5f, h * 0.08f, w * 0.52f, h * 0.02f);
            p.CubicTo(w * 0.6f, h * 0.15f, w * 0.62f, h * 0.3f, w * 0.64f, h * 0.34f);
            p.CubicTo(w * 0.7f, h * 0.3f, w * 0.74f, h * 0.25f, w * 0.8f, h * 0.18f);
            p.CubicTo(w * 0.84f, h * 0.45f, w * 1.0f, h * 0.6f, w * 0.85f, h * 0.95f);
            p.Close();
        }
        else
        {
            p.AddOval(new SKRect(w * 0.12f, h * 0.06f, w * 0.88f, h * 0.98f));
        }
        // Runs from the bottom up, so the column is strongest at the feet and gone at the top. The
        // left flame tip, at 0.22h, still has an opacity of about 0.55 * 0.44 = 0.24; the middle
        // one at 0.02h is almost invisible.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, h), new SKPoint(0, 0),
            new[] { Alpha(col, 0.85f), Alpha(Lighten(col, 0.3f), 0.55f), Alpha(col, 0f) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 12) };
        c.DrawPath(p, paint);
    }

    private static void GroundRing(SKCanvas c, int w, int h, SKColor col)
    {
        // The inset of 12 makes room for half the soft stroke (7) and the start of its blur.
        var rect = new SKRect(12, 12, w - 12, h - 12);
        using var soft = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, Color = Alpha(col, 0.5f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
        c.DrawOval(rect, soft);
        using var hard = StrokePaint(Lighten(col, 0.4f), 4);
        c.DrawOval(rect, hard);
        // marks around the ring (runes without letters: diamonds)
        using var mark = FillPaint(Lighten(col, 0.6f));
        for (var i = 0; i < 12; i++)
        {
            // Equal steps of the angle, not of distance: on the flat ellipse the marks crowd
            // together at the left and right ends, as on a circle seen at a slant. At 320 by 100
            // the first lies at (308, 50) and the fourth at (160, 88).
            var a = i * MathF.Tau / 12;
            var x = rect.MidX + MathF.Cos(a) * rect.Width / 2;
            var y = rect.MidY + MathF.Sin(a) * rect.Height / 2;
            using var d = new SKPath();
            d.MoveTo(x, y - 6);
            d.LineTo(x + 5, y);
            d.LineTo(x, y + 6);
            d.LineTo(x - 5, y);
            d.Close();
            c.DrawPath(d, mark);
        }
    }

    private static void StreakArt(SKCanvas c, int w, int h)
    {
        using var p = new SKPath();
        // The corner radius of 0.2w is half the bar's width of 0.4w, so both ends are fully round.
        p.AddRoundRect(new SKRect(w * 0.3f, 4, w * 0.7f, h - 4), w * 0.2f, w * 0.2f);
        // The brightest point is at 35% of the height (y = 56 of 160), which gives a short fade
        // above it and a long tail below.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
            new[] { Alpha(SKColors.White, 0f), SKColors.White, Alpha(SKColors.White, 0f) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) };
        c.DrawPath(p, paint);
    }

    private static void EmberArt(SKCanvas c, int s)
    {
        var cx = s / 2f;
        // The blurred disc goes down first and the pale core, half its radius, on top; the other
        // way round the glow would dull the core.
        using var glow = new SKPaint { IsAntialias = true, Color = Alpha(Hex("#ff7a2a"), 0.8f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) };
        c.DrawCircle(cx, cx, s * 0.28f, glow);
        using var core = FillPaint(Hex("#fff0a0"));
        c.DrawCircle(cx, cx, s * 0.14f, core);
    }

    // ------------------------------------------------------------ banners

    /// <summary>A ribbon banner: a gently arched band with folded tails; the caption goes on the band.</summary>
    private static void Ribbon(SKCanvas c, float cx, float cy, float w, float h, SKColor light, SKColor dark, SKColor edge, float droop = 0)
    {
        var x0 = cx - w / 2;
        var x1 = cx + w / 2;
        // The band's ends lie this far below the middle of its edges. With a height of 138 and no
        // droop it is 38.6, an upward arch; with a height of 108 and a droop of 50 it is -19.8, so
        // the ends rise and the middle sags.
        var arch = h * 0.28f - droop;
        // tails behind the band
        foreach (var sgn in new[] { -1f, 1f })
        {
            // sgn mirrors the tail. It begins 30 pixels inside the band, which later hides that
            // end, and reaches 76 pixels beyond it, so a caller must leave at least that much free
            // on each side.
            var ex = sgn < 0 ? x0 : x1;
            using var tail = new SKPath();
            tail.MoveTo(ex - sgn * 30, cy - h * 0.2f + arch * 0.6f);
            tail.LineTo(ex + sgn * 70, cy - h * 0.2f + arch * 0.6f + 16);
            tail.LineTo(ex + sgn * 42, cy + h * 0.3f + arch * 0.6f + 14);
            tail.LineTo(ex + sgn * 76, cy + h * 0.72f + arch * 0.6f + 10);
            tail.LineTo(ex - sgn * 30, cy + h * 0.72f + arch * 0.6f);
            tail.Close();
            Part(c, tail, Darken(light, 0.25f), Darken(dark, 0.3f), 5, false);
            // The dark triangle where the tail turns behind the band; it must come after the tail
            // and before the band.
            using var fold = new SKPath();
            fold.MoveTo(ex - sgn * 30, cy + h * 0.5f + arch * 0.6f);
            fold.LineTo(ex + sgn * 4, cy + h * 0.72f + arch * 0.6f + 4);
            fold.LineTo(ex - sgn * 30, cy + h * 0.72f + arch * 0.6f);
            fold.Close();
            Fill(c, fold, Darken(dark, 0.55f));
        }
        using var band = new SKPath();
        band.MoveTo(x0, cy - h / 2 + arch);
        // The control point lies as far above the edge's middle height as the ends lie below it,
        // so the curve passes through exactly cy - h / 2 at the centre.
        band.QuadTo(cx, cy - h / 2 - arch, x1, cy - h / 2 + arch);
        band.LineTo(x1, cy + h / 2 + arch);
        band.QuadTo(cx, cy + h / 2 - arch, x0, cy + h / 2 + arch);
        band.Close();
        // Stroked before the fill, which covers the inner half and leaves about 5 pixels of
        // outline outside.
        Stroke(c, band, Ink(dark), 10);
        // With a negative arch these limits move inside the band, and Clamp fills the rest above
        // and below with the end colours.
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, cy - h / 2 - arch), new SKPoint(0, cy + h / 2 + arch),
            new[] { Lighten(light, 0.2f), light, dark }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = shader })
        {
            c.DrawPath(band, paint);
        }
        // trim lines along both edges
        using var trim = new SKPath();
        // The same curves as the band's edges, moved 12 pixels inwards; the second MoveTo keeps
        // them two separate lines.
        trim.MoveTo(x0 + 10, cy - h / 2 + arch + 12);
        trim.QuadTo(cx, cy - h / 2 - arch + 12, x1 - 10, cy - h / 2 + arch + 12);
        trim.MoveTo(x0 + 10, cy + h / 2 + arch - 12);
        trim.QuadTo(cx, cy + h / 2 - arch - 12, x1 - 10, cy + h / 2 + arch - 12);
        Stroke(c, trim, edge, 5);
        Rim(c, band, Alpha(SKColors.White, 0.55f), 3, 0, 3);
    }

    /// <summary>
    /// Points right. The shape reaches 0.5s to the left of x but 0.9s to the right, so x is not its
    /// middle; callers that want symmetry have to allow for that.
    /// </summary>
    private static void Chevron(SKCanvas c, float x, float y, float s, SKColor l, SKColor d)
    {
        using var p = new SKPath();
        p.MoveTo(x - s * 0.5f, y - s);
        p.LineTo(x + s * 0.5f, y);
        p.LineTo(x - s * 0.5f, y + s);
        p.LineTo(x - s * 0.1f, y + s);
        p.LineTo(x + s * 0.9f, y);
        p.LineTo(x - s * 0.1f, y - s);
        p.Close();
        Part(c, p, l, d, 4.5f, true);
    }

    private static void StarShape(SKCanvas c, float x, float y, float r, SKColor l, SKColor d)
    {
        using var s = Star(x, y, r, r * 0.45f, 5);
        // The glow goes first so that it shows only around the star and not over its face.
        Glow(c, s, Alpha(l, 0.6f), r * 0.25f);
        Part(c, s, l, d, 5, true);
    }

    /// <summary>
    /// A fan of wedges from the centre, each 0.18 radians (about 10 degrees) wide. With 18 rays the
    /// step is 20 degrees, so light and gap are about equal; from 35 rays on the wedges would
    /// overlap. The colour fades to nothing at r, which hides the cut ends.
    /// </summary>
    private static void Burst(SKCanvas c, float cx, float cy, float r, SKColor col, int rays)
    {
        using var p = new SKPath();
        for (var i = 0; i < rays; i++)
        {
            var a = i * MathF.Tau / rays;
            p.MoveTo(cx, cy);
            p.LineTo(cx + MathF.Cos(a - 0.09f) * r, cy + MathF.Sin(a - 0.09f) * r);
            p.LineTo(cx + MathF.Cos(a + 0.09f) * r, cy + MathF.Sin(a + 0.09f) * r);
            p.Close();
        }
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, new[] { Alpha(col, 0.85f), Alpha(col, 0f) }, null, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(p, paint);
    }

    private static void BannerGo(SKCanvas c, int w, int h)
    {
        Burst(c, w / 2f, h / 2f, h * 0.5f, Hex("#aef7ff"), 18);
        Ribbon(c, w / 2f, h / 2f + 6, w - 300, h * 0.46f, Hex("#3fd0a0"), Hex("#14806a"), Hex("#fff3a0"));
        foreach (var k in new[] { 0, 1 })
        {
            Chevron(c, 58 + k * 40, h / 2f + 20, 34, Hex("#fff3a0"), Hex("#e09a1a"));
            // 112 against 58 on the left evens out the chevron's lopsided reach: the left pair
            // begins 41 pixels from its edge, and the right pair ends about 41 from the other.
            Chevron(c, w - 112 + k * 40, h / 2f + 20, 34, Hex("#fff3a0"), Hex("#e09a1a"));
        }
        using var sp1 = Sparkle(w * 0.3f, 40, 18);
        Fill(c, sp1, SKColors.White);
        using var sp2 = Sparkle(w * 0.72f, h - 36, 14);
        Fill(c, sp2, SKColors.White);
    }

    private static void BannerClear(SKCanvas c, int w, int h)
    {
        Burst(c, w / 2f, h / 2f, h * 0.5f, Hex("#fff3a0"), 20);
        // Drawn before the ribbon so that the band and its tails lie over the leaves.
        Laurel(c, w / 2f - 330, h / 2f + 30, -1);
        Laurel(c, w / 2f + 330, h / 2f + 30, 1);
        Ribbon(c, w / 2f, h / 2f + 30, w - 320, h * 0.42f, Hex("#ffcf4a"), Hex("#d0781a"), Hex("#fffbe0"));
        StarShape(c, w / 2f - 90, 60, 34, Hex("#fff3a0"), Hex("#f0a018"));
        StarShape(c, w / 2f + 90, 60, 34, Hex("#fff3a0"), Hex("#f0a018"));
        StarShape(c, w / 2f, 46, 46, Hex("#fff3a0"), Hex("#f0a018"));
    }

    private static void Laurel(SKCanvas c, float x, float y, float sgn)
    {
        for (var i = 0; i < 5; i++)
        {
            // Five leaves from -70 to 50 degrees along a tall half ellipse, 40 wide and 70 high.
            // sgn mirrors both the position and the turn, so -1 bulges to the left and 1 to the
            // right.
            var a = (-70 + i * 30) * MathF.PI / 180f;
            var lx = x + sgn * MathF.Cos(a) * 40;
            var ly = y + MathF.Sin(a) * 70;
            // Each leaf is drawn around its own origin: moving first and turning second spins it
            // in place. Save and Restore keep one leaf's transform from adding to the next.
            c.Save();
            c.Translate(lx, ly);
            c.RotateDegrees(sgn * (i * 30 - 40));
            using var leaf = new SKPath();
            leaf.MoveTo(0, -22);
            leaf.QuadTo(14, 0, 0, 22);
            leaf.QuadTo(-14, 0, 0, -22);
            leaf.Close();
            Part(c, leaf, Hex("#9ae06a"), Hex("#3f8a3a"), 3.5f, true);
            c.Restore();
        }
    }

    private static void BannerLose(SKCanvas c, int w, int h)
    {
        // a cracked shield behind a drooping grey ribbon
        var cx = w / 2f;
        using var shield = new SKPath();
        // Only the lower tip follows h; the upper corners and the widest part are at fixed
        // heights, chosen for a banner 300 pixels high.
        shield.MoveTo(cx - 110, 8);
        shield.QuadTo(cx, 30, cx + 110, 8);
        shield.QuadTo(cx + 120, 190, cx, h - 6);
        shield.QuadTo(cx - 120, 190, cx - 110, 8);
        shield.Close();
        Part(c, shield, Hex("#9aa4b8"), Hex("#4a5266"), 5, true);
        using var crack = new SKPath();
        crack.MoveTo(cx - 10, 20);
        crack.LineTo(cx + 18, 70);
        crack.LineTo(cx - 12, 110);
        crack.LineTo(cx + 12, h - 30);
        // Comes after the shield and before the ribbon, so the band hides the crack's middle and
        // its ends show above and below.
        Stroke(c, crack, Hex("#1e2230"), 7);
        Ribbon(c, cx, h / 2f + 40, w - 300, h * 0.36f, Hex("#8a7aa8"), Hex("#4a3a66"), Hex("#c8c0e0"), droop: 50);
        using var drop = FillPaint(Alpha(Hex("#aee0ff"), 0.85f));
        // Both drops hang clear of the band: its lower edge is near y = 233 at these places, while
        // their tops are at 244 and 254.
        foreach (var (x, y) in new[] { (cx - 250f, h - 40f), (cx + 260f, h - 30f) })
        {
            using var d = new SKPath();
            d.MoveTo(x, y - 16);
            d.QuadTo(x + 10, y, x, y + 8);
            d.QuadTo(x - 10, y, x, y - 16);
            c.DrawPath(d, drop);
        }
    }

    private static void BannerBossClear(SKCanvas c, int w, int h)
    {
        var cx = w / 2f;
        Burst(c, cx, h / 2f, h * 0.5f, Hex("#ffd86a"), 24);
        // wings on both sides
        foreach (var sgn in new[] { -1f, 1f })
        {
            for (var i = 0; i < 4; i++)
            {
                using var feather = new SKPath();
                // The roots start 250 to 280 pixels from the centre, within the band's half width
                // of 300, so the ribbon drawn afterwards overlaps them.
                var bx = cx + sgn * (250 + i * 10);
                var by = h / 2f + 20;
                feather.MoveTo(bx, by - 30 + i * 18);
                // The 10 pixels per feather taken off here cancel those added to bx, so all tips
                // end 460 pixels from the centre, 20 from the edge, stepping down by 50 from y =
                // 110 to 260.
                feather.QuadTo(bx + sgn * (120 + i * 20), by - 110 + i * 40, bx + sgn * (210 - i * 10), by - 90 + i * 50);
                feather.QuadTo(bx + sgn * (120 + i * 10), by - 40 + i * 40, bx, by + i * 18);
                feather.Close();
                Part(c, feather, Hex("#ffffff"), Hex("#a8b8d8"), 4.5f, true);
            }
        }
        Ribbon(c, cx, h / 2f + 44, w - 360, h * 0.34f, Hex("#ff5a5a"), Hex("#a8182e"), Hex("#ffe27a"));
        // a crown above the band
        using var crown = new SKPath();
        crown.MoveTo(cx - 80, 120);
        crown.LineTo(cx - 92, 40);
        crown.LineTo(cx - 44, 78);
        crown.LineTo(cx, 22);
        crown.LineTo(cx + 44, 78);
        crown.LineTo(cx + 92, 40);
        crown.LineTo(cx + 80, 120);
        crown.Close();
        Glow(c, crown, Alpha(Hex("#ffe27a"), 0.7f), 10);
        Part(c, crown, Hex("#fff3a0"), Hex("#e0941a"), 5, true);
        Gem(c, cx, 96, 12, Hex("#ff3b4e"), 3);
        Gem(c, cx - 50, 100, 8, Hex("#3fd0ff"), 3);
        Gem(c, cx + 50, 100, 8, Hex("#3fd0ff"), 3);
        foreach (var (x, r) in new[] { (-92f, 9f), (0f, 10f), (92f, 9f) })
        {
            using var ball = new SKPath();
            // Sets each ball 2 pixels above its crown point: 20 over the middle one at 22, 38 over
            // the outer ones at 40. Moving the crown's points means moving these as well.
            ball.AddCircle(cx + x, x == 0 ? 20 : 38, r);
            Part(c, ball, Hex("#fff3a0"), Hex("#e0941a"), 3.5f);
        }
        StarShape(c, cx - 300, 56, 26, Hex("#fff3a0"), Hex("#f0a018"));
        StarShape(c, cx + 300, 56, 26, Hex("#fff3a0"), Hex("#f0a018"));
    }
}
