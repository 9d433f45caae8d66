/*
 * Turns a map's palette and a seeded random sequence into the four backdrop pictures that
 * MapFactory stacks and sways. MapFactory first sets the canvas to world units, then calls Sky,
 * Far, Near or Ground; each picks its motif by the palette's SkyKind or FarKind and builds it from
 * the private helpers. The class keeps no state, so a picture depends only on its arguments. A
 * drawing is replayed once per tile with a fresh sequence, so the number and order of random draws
 * must not vary between replays. Later shapes cover earlier ones, so each scene is painted from
 * back to front.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// Paints the four layers of a battle backdrop in world units (y up, the origin at the view centre): sky, far
/// scenery, near props at the sides (the middle stays clear for the fight) and the ground the fighters stand on.
/// </summary>
internal static class MapPainter
{
    /// <summary>
    /// MapFactory sizes the textures from this, but the painters write the matching half-width as a
    /// literal 10 (or 10.5 where an edge must fall outside the picture), so changing this value
    /// alone leaves the scenery at its old width.
    /// </summary>
    public const float LayerWidth = 20f;
    /// <summary>
    /// Mean height of the ground's upper edge. Near places its props from it and Ground draws its
    /// edge round it. The ground texture spans y -5 to -1.7 (centre -3.35, height 3.3), so raising
    /// this line soon cuts off the rim and the grass.
    /// </summary>
    public const float GroundLine = -2.2f;

    // ---------------------------------------------------------------- sky

    public static void Sky(Ink ink, MapPalette p, DetRandom r)
    {
        var c = ink.Canvas;
        using var sky = new SKPath();
        sky.AddRect(new SKRect(-10, -5, 10, 5));
        // The blend ends at y -2, just above the ground line, so the whole run from SkyTop to
        // SkyBottom falls in the part of the sky that the ground does not cover.
        ink.GradientFill(sky, new SKPoint(0, 5), new SKPoint(0, -2), p.SkyTop, p.SkyBottom);
        switch (p.Sky)
        {
            case SkyKind.Day:
                ink.Glow(5.2f, 3.4f, 3.2f, p.Light.WithAlpha(170));
                ink.FlatOval(5.2f, 3.4f, 0.7f, 0.7f, p.Light);
                Clouds(ink, r, new SKColor(255, 255, 255, 210), 5, 1.2f, 4.2f);
                break;
            case SkyKind.Dusk:
                // The sun sits low at y 0.3, so the far layer in front can hide part of it: the
                // back ridge of the Hills scene, for instance, crests between about -0.55 and
                // 0.85.
                ink.Glow(-4.5f, 0.3f, 5f, p.Light.WithAlpha(150));
                ink.FlatOval(-4.5f, 0.3f, 1.1f, 1.1f, Ink.Mix(p.Light, p.SkyBottom, 0.2f));
                Clouds(ink, r, Ink.Mix(p.SkyTop, p.Light, 0.5f).WithAlpha(170), 4, 1.5f, 4f);
                break;
            case SkyKind.Night:
                Stars(ink, r, 90, -1.5f);
                ink.Glow(5.5f, 3.1f, 2.2f, p.Light.WithAlpha(90));
                ink.FlatOval(5.5f, 3.1f, 0.75f, 0.75f, p.Light);
                ink.FlatOval(5.3f, 3.25f, 0.16f, 0.14f, Ink.Dark(p.Light, 0.12f));
                ink.FlatOval(5.75f, 2.9f, 0.12f, 0.1f, Ink.Dark(p.Light, 0.12f));
                // The only place where the sky depends on the far scenery. Aurora takes nothing
                // from the random sequence, and it is painted after the stars and the moon, so its
                // translucent bands lie over them.
                if (p.Far == FarKind.Glacier)
                {
                    Aurora(ink, p.Accent);
                }
                break;
            case SkyKind.Cave:
                for (var i = 0; i < 40; i++)
                {
                    var x = r.Range(-10, 10);
                    var y = r.Range(-2, 5);
                    ink.Glow(x, y, r.Range(0.1f, 0.35f), p.Accent.WithAlpha((byte)r.Int(40, 120)));
                }
                break;
            case SkyKind.Smoke:
                ink.Glow(0, -2.5f, 8f, p.Light.WithAlpha(90));
                for (var i = 0; i < 7; i++)
                {
                    ink.FlatOval(r.Range(-10, 10), r.Range(2, 5), r.Range(1.5f, 3f), r.Range(0.5f, 1f), Ink.Dark(p.SkyTop, 0.3f).WithAlpha(150));
                }
                Embers(ink, r, p.Light, 40, -3, 5);
                break;
            case SkyKind.Void:
                Stars(ink, r, 60, -2f);
                for (var i = 0; i < 3; i++)
                {
                    // Each ring is larger and fainter than the one before: 1.4 by 0.5 at alpha 90,
                    // 2.3 by 0.82 at 65, 3.2 by 1.14 at 40. A fifth ring would make 90 - i * 25
                    // negative, and the byte cast would wrap it to a nearly opaque value.
                    using var ring = Ink.Oval(3.5f, 2.4f, 1.4f + i * 0.9f, 0.5f + i * 0.32f);
                    ink.Stroke(ring, p.Accent.WithAlpha((byte)(90 - i * 25)), 6f);
                }
                ink.Glow(3.5f, 2.4f, 1.3f, p.Light.WithAlpha(160));
                // The dark disc has to come after the glow of the same centre, or the glow would
                // wash it out.
                ink.FlatOval(3.5f, 2.4f, 0.45f, 0.45f, new SKColor(10, 4, 20));
                break;
        }
    }

    /// <summary>
    /// Spreads n clouds evenly by giving each its own slot, then shifts them at random inside it.
    /// With n = 5 the slots are 3.6 wide, so the first cloud lies at x -9 to -7 and the last at 5.4
    /// to 7.4. minY and maxY bound the centre of the lowest oval; the two puffs sit up to 0.28 * s
    /// higher. Far also uses it for the cloud bank below the floating islands.
    /// </summary>
    private static void Clouds(Ink ink, DetRandom r, SKColor col, int n, float minY, float maxY)
    {
        for (var i = 0; i < n; i++)
        {
            var x = -9 + i * (18f / n) + r.Range(0, 2);
            var y = r.Range(minY, maxY);
            var s = r.Range(0.6f, 1.1f);
            ink.FlatOval(x, y, 1.1f * s, 0.35f * s, col);
            ink.FlatOval(x - 0.5f * s, y + 0.15f * s, 0.55f * s, 0.4f * s, col);
            ink.FlatOval(x + 0.35f * s, y + 0.28f * s, 0.6f * s, 0.45f * s, col);
        }
    }

    private static void Stars(Ink ink, DetRandom r, int n, float minY)
    {
        for (var i = 0; i < n; i++)
        {
            var x = r.Range(-10, 10);
            var y = r.Range(minY, 5);
            var s = r.Range(0.015f, 0.05f);
            ink.FlatOval(x, y, s, s, new SKColor(255, 255, 240, (byte)r.Int(120, 255)));
            // Only the biggest stars get a halo: sizes run from 0.015 to 0.05, so the top 0.01 of
            // that range passes. The halo uses no random draw, so changing this limit does not
            // move the other stars.
            if (s > 0.04f)
            {
                ink.Glow(x, y, s * 5, new SKColor(255, 250, 220, 90));
            }
        }
    }

    private static void Embers(Ink ink, DetRandom r, SKColor col, int n, float minY, float maxY)
    {
        for (var i = 0; i < n; i++)
        {
            var x = r.Range(-10, 10);
            var y = r.Range(minY, maxY);
            ink.FlatOval(x, y, 0.03f, 0.03f, col.WithAlpha((byte)r.Int(120, 255)));
        }
    }

    /// <summary>
    /// Three overlapping bands, fading from alpha 60 to 45 to 30. The left end rises by 0.4 per
    /// band and the rest by 0.3, so the bands fan out slightly towards the left.
    /// </summary>
    private static void Aurora(Ink ink, SKColor col)
    {
        for (var i = 0; i < 3; i++)
        {
            using var band = new SKPath();
            band.MoveTo(-10, 2.2f + i * 0.4f);
            band.CubicTo(-4, 4 + i * 0.3f, 2, 1.2f + i * 0.3f, 10, 3 + i * 0.3f);
            band.LineTo(10, 3.6f + i * 0.3f);
            // The way back visits the control points in reverse (x 2, then -4), so the upper edge
            // follows the same S as the lower one and the band keeps a thickness of about 0.6 to
            // 0.7.
            band.CubicTo(2, 1.9f + i * 0.3f, -4, 4.7f + i * 0.3f, -10, 2.9f + i * 0.4f);
            band.Close();
            ink.Flat(band, col.WithAlpha((byte)(60 - i * 15)));
        }
    }

    // ---------------------------------------------------------------- far

    public static void Far(Ink ink, MapPalette p, DetRandom r)
    {
        // The back tone takes on some of the sky's lower colour while f2 stays pure, which makes
        // shapes in f1 look further away. Scenes therefore paint f1 shapes first and f2 shapes in
        // front.
        var f1 = Ink.Mix(p.Far1, p.SkyBottom, 0.35f);
        var f2 = p.Far2;
        // There is no default branch: a FarKind without a case here leaves the layer transparent
        // and the sky shows through. Prop, SmallProp and Ground switch on the same kind, so a new
        // kind has to be considered in all four.
        switch (p.Far)
        {
            case FarKind.Hills:
            case FarKind.Valley:
                Ridge(ink, r, f1, -0.4f, 1.0f, 4, 0.25f);
                Ridge(ink, r, f2, -1.3f, 0.8f, 6, 0.2f);
                TreeDots(ink, r, p.Far == FarKind.Valley ? new[] { p.Accent, Ink.Mix(p.Accent, p.Light, 0.4f), p.Near } : new[] { p.Near, Ink.Light(p.Near, 0.2f) }, -1.5f, 26);
                break;
            case FarKind.Dunes:
                Ridge(ink, r, f1, -0.6f, 0.6f, 3, 0.02f);
                // The block form of using is needed because C# does not allow a using declaration
                // directly in a switch section. Other cases get round this with braces or a loop
                // body.
                using (var pyr = Ink.Poly(2.5f, -0.3f, 4.2f, 1.6f, 5.9f, -0.3f))
                {
                    ink.Flat(pyr, Ink.Mix(p.Far2, p.SkyBottom, 0.4f));
                }
                using (var side = Ink.Poly(4.2f, 1.6f, 5.9f, -0.3f, 4.6f, -0.3f))
                {
                    ink.Flat(side, Ink.Dark(Ink.Mix(p.Far2, p.SkyBottom, 0.4f), 0.15f));
                }
                Ridge(ink, r, f2, -1.4f, 0.7f, 4, 0.02f);
                break;
            case FarKind.Peaks:
            case FarKind.Glacier:
                Peaks(ink, r, f1, -0.6f, 3.2f, 6, p.Far == FarKind.Glacier ? new SKColor(230, 245, 255) : new SKColor(255, 255, 255));
                Peaks(ink, r, f2, -1.4f, 2f, 8, new SKColor(240, 248, 255));
                if (p.Far == FarKind.Glacier)
                {
                    using var ice = new SKPath();
                    // The ice sheet is painted after both rows of peaks so that it covers their
                    // feet, which reach down to y -2.6 and -3.4.
                    ice.AddRect(new SKRect(-10, -5, 10, -1.6f));
                    ink.GradientFill(ice, new SKPoint(0, -1.6f), new SKPoint(0, -4), Ink.Mix(p.Far1, new SKColor(255, 255, 255), 0.5f), p.Far2);
                    for (var i = 0; i < 6; i++)
                    {
                        // The two ends are drawn from ranges that overlap, so the end may lie left
                        // of the start; the streak is horizontal either way. Heights run from -1.8
                        // down to -2.9, and the ground layer in front hides those below its edge
                        // near -2.2.
                        ink.Line2(r.Range(-10, 6), -1.8f - i * 0.22f, r.Range(-2, 10), -1.8f - i * 0.22f, new SKColor(255, 255, 255, 70), 2f);
                    }
                }
                break;
            case FarKind.Volcano:
            {
                // The cone is cut flat between x -3.4 and -2.2 to form the crater. The glow, the
                // lava stream and then the front ridge follow in that order, so the stream shines
                // over the cone and the ridge buries the foot of both.
                using var cone = Ink.Poly(-7.5f, -1.5f, -3.4f, 2.4f, -2.2f, 2.4f, 2f, -1.5f);
                ink.Flat(cone, f1);
                ink.Glow(-2.8f, 2.4f, 1.6f, p.Accent.WithAlpha(200));
                using var lava = new SKPath();
                lava.MoveTo(-3.1f, 2.35f);
                lava.QuadTo(-3.6f, 1f, -4.4f, -1.4f);
                lava.LineTo(-4.1f, -1.4f);
                lava.QuadTo(-3.2f, 1f, -2.7f, 2.35f);
                lava.Close();
                ink.Flat(lava, p.Accent);
                Ridge(ink, r, f2, -1.4f, 0.9f, 5, 0.3f);
                break;
            }
            case FarKind.Marsh:
            case FarKind.Graves:
                Ridge(ink, r, f1, -0.8f, 0.6f, 3, 0.1f);
                for (var i = 0; i < 7; i++)
                {
                    DeadTree(ink, r.Range(-9.5f, 9.5f), -1.2f, r.Range(1.2f, 2.2f), f2);
                }
                // The chapel goes between the trees and the front ridge, so it stands before the
                // trees while the ridge and the mist can soften its base. It takes no random draw,
                // so Marsh and Graves use the sequence in the same way.
                if (p.Far == FarKind.Graves)
                {
                    Chapel(ink, -5.5f, -1.0f, Ink.Dark(f2, 0.2f), p.Light);
                }
                Ridge(ink, r, f2, -1.5f, 0.4f, 5, 0.1f);
                Mist(ink, p.SkyBottom, -1.2f);
                break;
            case FarKind.Columns:
                Ridge(ink, r, f1, -0.7f, 0.8f, 3, 0.1f);
                for (var i = 0; i < 6; i++)
                {
                    var x = -8 + i * 1.1f;
                    // The third and sixth columns (i = 2 and 5) are short, as if broken. RoundRect
                    // takes a centre, hence -1.2 + h / 2: all the feet stand at -1.2, and the tall
                    // columns end at 1.4.
                    var h = i % 3 == 2 ? 1.4f : 2.6f;
                    using var col = Ink.RoundRect(x, -1.2f + h / 2, 0.42f, h, 0.04f);
                    ink.Flat(col, Ink.Mix(p.Far2, p.SkyBottom, 0.25f));
                }
                // The beam spans x -8.8 to -6.0 and y 1.4 to 1.7, so it rests exactly on the two
                // tall columns at -8 and -6.9. Move it along when their height or spacing changes.
                using (var beam = Ink.RoundRect(-7.4f, 1.55f, 2.8f, 0.3f, 0.04f))
                {
                    ink.Flat(beam, Ink.Mix(p.Far2, p.SkyBottom, 0.25f));
                }
                Ridge(ink, r, f2, -1.5f, 0.5f, 5, 0.15f);
                break;
            case FarKind.Islands:
                for (var i = 0; i < 4; i++)
                {
                    var x = -7.5f + i * 5f + r.Range(-0.8f, 0.8f);
                    var y = r.Range(-0.5f, 2.2f);
                    FloatingIsland(ink, x, y, r.Range(0.9f, 1.6f), p);
                }
                Clouds(ink, r, new SKColor(255, 255, 255, 230), 6, -2.2f, -1.2f);
                break;
            case FarKind.Stalactites:
                for (var i = 0; i < 14; i++)
                {
                    var x = -10 + i * 1.5f + r.Range(-0.3f, 0.3f);
                    var len = r.Range(1.2f, 3.2f);
                    // The base lies at 5.1, just above the top of the view at 5, so no gap shows
                    // there. The tips hang at 5 - len, between 1.8 and 3.8.
                    using var st = Ink.Poly(x - 0.45f, 5.1f, x, 5 - len, x + 0.45f, 5.1f);
                    ink.Flat(st, i % 2 == 0 ? f1 : f2);
                }
                for (var i = 0; i < 6; i++)
                {
                    CrystalCluster(ink, r.Range(-9, 9), -1.3f, r.Range(0.6f, 1.2f), Ink.Mix(p.Accent, p.Far2, 0.35f), false);
                }
                Ridge(ink, r, f2, -1.5f, 0.6f, 6, 0.3f);
                break;
            case FarKind.Sea:
            {
                using var sea = new SKPath();
                sea.AddRect(new SKRect(-10, -5, 10, -0.6f));
                ink.GradientFill(sea, new SKPoint(0, -0.6f), new SKPoint(0, -2.5f), p.Far1, p.Far2);
                for (var i = 0; i < 12; i++)
                {
                    var y = -0.8f - i * 0.15f;
                    ink.Line2(r.Range(-10, 8), y, r.Range(-8, 10), y, new SKColor(255, 255, 255, (byte)r.Int(40, 110)), 2.4f);
                }
                // The island's flat ends sit at -0.6, the same height as the top of the sea, so it
                // stands on the horizon. Change both together.
                using var isle = Ink.Smooth(4.5f, -0.6f, 5.6f, 0.2f, 7f, 0.1f, 8f, -0.6f);
                ink.Flat(isle, Ink.Mix(new SKColor(70, 140, 90), p.SkyBottom, 0.45f));
                break;
            }
            case FarKind.Bamboo:
                for (var layer = 0; layer < 2; layer++)
                {
                    var col = layer == 0 ? f1 : f2;
                    for (var i = 0; i < 16; i++)
                    {
                        // The front row is shifted by 0.6, nearly half the 1.3 spacing, so its
                        // stalks stand in the gaps of the back row. They rise from -1.5 to 5.3 and
                        // so leave the picture at the top.
                        var x = -10 + i * 1.3f + r.Range(-0.4f, 0.4f) + layer * 0.6f;
                        BambooStalk(ink, x, -1.5f, 6.8f, 0.14f + layer * 0.04f, col);
                    }
                    // Mist follows each row rather than both, so the back row is veiled before the
                    // front row is painted over it.
                    Mist(ink, p.SkyBottom, -0.5f + layer * -0.8f);
                }
                break;
            case FarKind.Mesas:
                Mesa(ink, -7, -1.0f, 3.2f, 2.2f, f1);
                Mesa(ink, 3.5f, -1.0f, 4.5f, 1.5f, f1);
                Mesa(ink, -1.5f, -1.5f, 3f, 1.1f, f2);
                Ridge(ink, r, f2, -1.6f, 0.4f, 5, 0.2f);
                break;
            case FarKind.Fortress:
                Ridge(ink, r, f1, -0.8f, 1.2f, 4, 0.35f);
                Castle(ink, 0.5f, -1.2f, Ink.Dark(f2, 0.1f), p.Accent);
                // Painted after the castle, so the light also falls on its walls and not just on
                // the ridge behind.
                ink.Glow(0, -1.6f, 6f, p.Accent.WithAlpha(70));
                break;
            case FarKind.Plateau:
            {
                using var band = new SKPath();
                band.MoveTo(-10, -0.5f);
                band.CubicTo(-4, 2.5f, 3, 3.5f, 10, 5);
                band.LineTo(10, 3.6f);
                band.CubicTo(3, 2.2f, -4, 1.2f, -10, -1.8f);
                band.Close();
                ink.Flat(band, p.Light.WithAlpha(40));
                ink.Glow(-6.5f, 3f, 0.9f, new SKColor(255, 160, 200, 120));
                using var planet = Ink.Circle(-6.5f, 3f, 0.45f);
                ink.Shape(planet, new SKColor(220, 130, 170), 1f, false);
                Mesa(ink, -6, -1.2f, 6f, 1.3f, f1);
                Mesa(ink, 5, -1.2f, 5f, 0.9f, f2);
                break;
            }
            case FarKind.Spires:
                for (var i = 0; i < 9; i++)
                {
                    var x = -9 + i * 2.2f + r.Range(-0.5f, 0.5f);
                    var h = r.Range(2f, 4.5f);
                    // The tip's sideways shift is drawn inside the argument list, after x and h,
                    // so each spire uses three draws in that order.
                    using var sp = Ink.Poly(x - 0.5f, -1.5f, x - 0.1f, -1.5f + h * 0.6f, x + r.Range(-0.3f, 0.3f), -1.5f + h, x + 0.15f, -1.5f + h * 0.55f, x + 0.55f, -1.5f);
                    ink.Flat(sp, i % 2 == 0 ? f1 : f2);
                }
                for (var i = 0; i < 8; i++)
                {
                    var x = r.Range(-9, 9);
                    var y = r.Range(0, 3.5f);
                    using var shard = Ink.Poly(x, y + 0.25f, x + 0.12f, y, x, y - 0.25f, x - 0.12f, y);
                    ink.Flat(shard, p.Accent.WithAlpha(180));
                }
                Mist(ink, p.Accent.WithAlpha(60), -1.3f);
                break;
        }
    }

    /// <summary>
    /// Fills a wavy skyline from the crest down past the bottom of the view. The wave term runs
    /// from 0.1 to 1, so crests stay between baseY + 0.1 * amp - rough and baseY + amp + rough; for
    /// -0.4, 1 and 0.25 that is -0.55 to 0.85. bumps must be at least 1, because with 0 the x
    /// position becomes 0 / 0 and the path gets a NaN point.
    /// </summary>
    private static void Ridge(Ink ink, DetRandom r, SKColor col, float baseY, float amp, int bumps, float rough)
    {
        using var path = new SKPath();
        path.MoveTo(-10.5f, -5.5f);
        var n = bumps * 6;
        var phase = r.Range(0, 6.28f);
        for (var i = 0; i <= n; i++)
        {
            var x = -10.5f + 21f * i / n;
            // Six samples make one bump, so the step is a sixth of a turn. With bumps = 4 there
            // are 24 segments of 0.875 units, and each bump is 5.25 units wide.
            var y = baseY + amp * (0.55f + 0.45f * MathF.Sin(phase + i * MathF.Tau / 6)) + rough * r.Range(-1, 1);
            path.LineTo(x, y);
        }
        path.LineTo(10.5f, -5.5f);
        path.Close();
        using var smooth = new SKPath();
        ink.Flat(path, col);
    }

    /// <summary>
    /// Spreads n mountains from edge to edge, each with a shaded right flank and a snow cap. n must
    /// be at least 2 because the spacing divides by n - 1; six peaks stand 4 units apart, shifted
    /// by up to 0.6. Height and width vary per peak, the width as a multiple of the height, so low
    /// peaks are also narrow.
    /// </summary>
    private static void Peaks(Ink ink, DetRandom r, SKColor col, float baseY, float height, int n, SKColor snow)
    {
        for (var i = 0; i < n; i++)
        {
            var x = -10 + i * (20f / (n - 1)) + r.Range(-0.6f, 0.6f);
            var h = height * r.Range(0.55f, 1f);
            var w = h * r.Range(0.9f, 1.3f);
            using var m = Ink.Poly(x - w, baseY - 2, x - w * 0.15f, baseY + h * 0.92f, x, baseY + h, x + w * 0.2f, baseY + h * 0.85f, x + w, baseY - 2);
            ink.Flat(m, col);
            // The shade and the cap reuse the summit and shoulder points of the outline above. If
            // one polygon changes, the other two must follow, or they no longer meet at the edge.
            using var shade = Ink.Poly(x, baseY + h, x + w * 0.2f, baseY + h * 0.85f, x + w, baseY - 2, x + w * 0.1f, baseY - 2);
            ink.Flat(shade, Ink.Dark(col, 0.15f));
            using var cap = Ink.Poly(x - w * 0.28f, baseY + h * 0.68f, x - w * 0.15f, baseY + h * 0.92f, x, baseY + h, x + w * 0.2f, baseY + h * 0.85f, x + w * 0.32f, baseY + h * 0.64f, x + w * 0.1f, baseY + h * 0.72f, x - w * 0.05f, baseY + h * 0.62f);
            ink.Flat(cap, snow.WithAlpha(230));
        }
    }

    private static void TreeDots(Ink ink, DetRandom r, SKColor[] cols, float baseY, int n)
    {
        for (var i = 0; i < n; i++)
        {
            var x = -10 + i * (20f / n) + r.Range(-0.2f, 0.2f);
            var s = r.Range(0.35f, 0.6f);
            // The upper bound has to be exclusive for this index to stay valid, and cols must hold
            // at least one colour. Repeating a colour in the array would make it come up more
            // often.
            var c = cols[r.Int(0, cols.Length)];
            ink.FlatOval(x, baseY + s * 0.9f, s * 0.7f, s, c);
            ink.FlatOval(x - s * 0.2f, baseY + s * 1.1f, s * 0.3f, s * 0.35f, Ink.Light(c, 0.15f));
        }
    }

    /// <summary>
    /// Paints a strip from y - 1 to y + 0.6 that is clear at the top and thickest at the bottom.
    /// The alpha of col is replaced by 0 and 150, so only its colour counts. The lower edge is
    /// abrupt: with y = -1.2 it falls at -2.2, where the ground layer takes over.
    /// </summary>
    private static void Mist(Ink ink, SKColor col, float y)
    {
        using var m = new SKPath();
        m.AddRect(new SKRect(-10, y - 1f, 10, y + 0.6f));
        ink.GradientFill(m, new SKPoint(0, y + 0.6f), new SKPoint(0, y - 1f), col.WithAlpha(0), col.WithAlpha(150));
    }

    /// <summary>
    /// x is the centre and w the width of the flat top; the foot is 0.6 wider on each side and lies
    /// 1 below baseY, so that ridges or the ground can cover it.
    /// </summary>
    private static void Mesa(Ink ink, float x, float baseY, float w, float h, SKColor col)
    {
        using var m = Ink.Poly(x - w / 2 - 0.6f, baseY - 1, x - w / 2, baseY + h, x + w / 2, baseY + h, x + w / 2 + 0.6f, baseY - 1);
        ink.Flat(m, col);
        // The offsets 0.15 and 0.2 are constants and do not follow h. They match the slope of the
        // sides at a height of about 1.3: there the side has moved out by 0.6 * 0.585 / 2.3 =
        // 0.153 at the upper edge of the band.
        using var band = Ink.Poly(x - w / 2 - 0.15f, baseY + h * 0.55f, x + w / 2 + 0.15f, baseY + h * 0.55f, x + w / 2 + 0.2f, baseY + h * 0.42f, x - w / 2 - 0.2f, baseY + h * 0.42f);
        ink.Flat(band, Ink.Dark(col, 0.12f));
        using var top = Ink.Poly(x - w / 2, baseY + h, x + w / 2, baseY + h, x + w / 2 - 0.1f, baseY + h - 0.12f, x - w / 2 + 0.1f, baseY + h - 0.12f);
        ink.Flat(top, Ink.Light(col, 0.15f));
    }

    /// <summary>
    /// s is half the island's width and scales all its parts. The grass is slightly wider than the
    /// rock (1.05 * s) so that it hangs over the rim, and it is painted second to hide the rock's
    /// upper edge.
    /// </summary>
    private static void FloatingIsland(Ink ink, float x, float y, float s, MapPalette p)
    {
        using var rock = Ink.Smooth(x - s, y, x - s * 0.5f, y - s * 0.5f, x, y - s * 1.1f, x + s * 0.45f, y - s * 0.5f, x + s, y);
        ink.Shape(rock, new SKColor(150, 130, 120), 0.8f, false);
        using var grass = Ink.Smooth(x - s * 1.05f, y, x - s * 0.6f, y + s * 0.22f, x + s * 0.6f, y + s * 0.22f, x + s * 1.05f, y, x, y - s * 0.12f);
        ink.Shape(grass, p.Far2, 0.6f, false);
        ink.FlatOval(x - s * 0.3f, y + s * 0.5f, s * 0.28f, s * 0.36f, p.Near);
        ink.FlatOval(x + s * 0.3f, y + s * 0.42f, s * 0.22f, s * 0.28f, Ink.Light(p.Near, 0.1f));
        // The waterfall ends at y - 2 * s, well below the rock's lowest point at y - 1.1 * s, so
        // it seems to fall into the open air.
        ink.Line2(x + s * 0.5f, y - s * 0.1f, x + s * 0.5f, y - s * 2f, new SKColor(230, 245, 255, 140), 5f);
    }

    private static void Chapel(Ink ink, float x, float y, SKColor col, SKColor light)
    {
        using var body = Ink.Poly(x - 0.8f, y, x - 0.8f, y + 1.1f, x, y + 1.7f, x + 0.8f, y + 1.1f, x + 0.8f, y);
        ink.Flat(body, col);
        using var tower = Ink.Poly(x + 0.4f, y, x + 0.4f, y + 2.2f, x + 0.7f, y + 2.8f, x + 1.0f, y + 2.2f, x + 1.0f, y);
        ink.Flat(tower, col);
        ink.FlatOval(x - 0.2f, y + 0.8f, 0.12f, 0.18f, light.WithAlpha(200));
        ink.FlatOval(x + 0.7f, y + 1.8f, 0.08f, 0.12f, light.WithAlpha(200));
    }

    private static void Castle(Ink ink, float x, float y, SKColor col, SKColor glow)
    {
        using var wall = Ink.Poly(x - 4, y, x - 4, y + 1.6f, x + 4, y + 1.6f, x + 4, y);
        ink.Flat(wall, col);
        foreach (var (tx, th) in new[] { (-3.6f, 3.2f), (-1.2f, 4.1f), (1.4f, 3.6f), (3.6f, 2.8f) })
        {
            using var tower = Ink.Poly(x + tx - 0.45f, y, x + tx - 0.45f, y + th, x + tx, y + th + 0.8f, x + tx + 0.45f, y + th, x + tx + 0.45f, y);
            ink.Flat(tower, col);
            ink.FlatOval(x + tx, y + th - 0.6f, 0.09f, 0.16f, glow);
        }
        // Ten merlons at a step of 0.84 run from x - 3.8 to x + 3.76, which with their width of
        // 0.4 fills the wall's span of 4 on each side. Their lower edge is at y + 1.575, slightly
        // inside the wall, so no seam shows.
        for (var i = 0; i < 10; i++)
        {
            using var merlon = Ink.RoundRect(x - 3.8f + i * 0.84f, y + 1.7f, 0.4f, 0.25f, 0.02f);
            ink.Flat(merlon, col);
        }
        using var gate = Ink.RoundRect(x, y + 0.5f, 0.9f, 1.0f, 0.4f);
        ink.Flat(gate, glow.WithAlpha(200));
    }

    // ---------------------------------------------------------------- near props

    public static void Near(Ink ink, MapPalette p, DetRandom r, int map)
    {
        var y = GroundLine + 0.15f;
        float[] xs = { -9.2f, -7.4f, 7.3f, 9.3f };
        foreach (var x0 in xs)
        {
            var x = x0 + r.Range(-0.3f, 0.3f);
            // The outermost props are enlarged and the inner two reduced: 0.98 to 1.32 against
            // 0.77 to 1.04. Prop takes nothing from r, so the places and sizes do not depend on
            // which kind of prop is painted.
            var s = r.Range(0.85f, 1.15f) * (MathF.Abs(x0) > 8.5f ? 1.15f : 0.9f);
            Prop(ink, p, r, map, x, y, s);
        }
        // a small thing in the middle distance keeps the middle from looking empty
        SmallProp(ink, p, r, map, r.Range(-1.5f, 1.2f), y + 0.05f, 0.55f);
    }

    /// <summary>
    /// Paints one side prop to suit the far scenery, with its foot at (x, y). Some kinds take their
    /// colours from the palette and others use fixed ones, so a palette change does not recolour
    /// them all. A kind without a case paints nothing, whereas SmallProp falls back to a rock.
    /// </summary>
    private static void Prop(Ink ink, MapPalette p, DetRandom r, int map, float x, float y, float s)
    {
        var c = p.Near;
        switch (p.Far)
        {
            case FarKind.Hills: RoundTree(ink, x, y, s, c, Ink.Mix(c, p.GroundTop, 0.4f)); break;
            case FarKind.Valley: RoundTree(ink, x, y, s, p.Accent, Ink.Mix(p.Accent, p.Light, 0.35f), new SKColor(90, 60, 40)); break;
            case FarKind.Dunes: Cactus(ink, x, y, s, new SKColor(80, 140, 70)); break;
            case FarKind.Peaks: Pine(ink, x, y, s * 1.2f, new SKColor(50, 90, 80), true); break;
            case FarKind.Glacier: IceSpike(ink, x, y, s, Ink.Mix(p.Ground, p.Far1, 0.4f)); break;
            case FarKind.Volcano: Rock(ink, x, y, s * 1.2f, c, p.Accent); break;
            case FarKind.Fortress: Pillar(ink, x, y, s, new SKColor(70, 50, 50), p.Accent, true); break;
            // DeadTreeShaded expects a height in world units, not a scale, hence the factor 2.2: s
            // = 1 gives a tree 2.2 units tall.
            case FarKind.Marsh: DeadTreeShaded(ink, x, y, s * 2.2f, new SKColor(70, 60, 50), p.Accent); break;
            case FarKind.Graves: Tombstone(ink, x, y, s, new SKColor(120, 125, 140)); break;
            case FarKind.Columns: Pillar(ink, x, y, s, new SKColor(190, 175, 150), p.Accent, false); break;
            case FarKind.Islands: RoundTree(ink, x, y, s * 0.9f, new SKColor(120, 200, 90), new SKColor(180, 235, 140)); break;
            case FarKind.Stalactites: CrystalCluster(ink, x, y, s * 1.3f, p.Accent, true); break;
            case FarKind.Sea: Palm(ink, x, y, s, new SKColor(60, 150, 80)); break;
            // Three stalks 0.45 apart, centred on x, each mixed further towards the ground's
            // colour. They reach about y 5.25 while the near texture ends at 4, so they run out of
            // the picture at the top.
            case FarKind.Bamboo: for (var i = 0; i < 3; i++) { BambooStalk(ink, x + i * 0.45f - 0.45f, y - 0.2f, 7.5f, 0.22f, Ink.Mix(c, p.GroundTop, i * 0.2f), true); } break;
            case FarKind.Mesas: Rock(ink, x, y, s * 1.1f, c, Ink.Light(c, 0.2f)); break;
            case FarKind.Plateau: CrystalCluster(ink, x, y, s, p.Light, true); break;
            case FarKind.Spires: CrystalCluster(ink, x, y, s * 1.1f, p.Accent, true); break;
        }
    }

    private static void SmallProp(Ink ink, MapPalette p, DetRandom r, int map, float x, float y, float s)
    {
        switch (p.Far)
        {
            case FarKind.Graves: Tombstone(ink, x, y, s, new SKColor(110, 115, 130)); break;
            case FarKind.Sea: Coral(ink, x, y, s, p.Accent); break;
            case FarKind.Stalactites:
            case FarKind.Plateau:
            case FarKind.Spires: CrystalCluster(ink, x, y, s, p.Accent, true); break;
            default: Rock(ink, x, y, s, Ink.Mix(p.Near, p.Ground, 0.5f), Ink.Light(p.Ground, 0.2f)); break;
        }
    }

    private static void RoundTree(Ink ink, float x, float y, float s, SKColor leaf, SKColor light, SKColor? bark = null)
    {
        using var trunk = Ink.Taper(x, y, x + 0.05f, y + 2.4f * s, 0.5f * s, 0.28f * s, 0.1f);
        ink.Shape(trunk, bark ?? new SKColor(110, 80, 55), 0.8f);
        // Offsets and radii are multiples of s. The crown is painted after the trunk, whose end at
        // 2.4 * s disappears inside the lower blobs.
        foreach (var (dx, dy, rr) in new[] { (-0.7f, 2.3f, 0.85f), (0.7f, 2.4f, 0.8f), (0f, 3.2f, 1.05f), (-0.2f, 2.5f, 0.9f) })
        {
            using var blob = Ink.Circle(x + dx * s, y + dy * s, rr * s);
            ink.Shape(blob, leaf, 1f, true, 1f, false);
        }
        ink.FlatOval(x - 0.35f * s, y + 3.5f * s, 0.35f * s, 0.22f * s, light.WithAlpha(150));
    }

    private static void Pine(Ink ink, float x, float y, float s, SKColor col, bool snow)
    {
        using var trunk = Ink.RoundRect(x, y + 0.3f * s, 0.25f * s, 0.8f * s, 0.05f);
        ink.Shape(trunk, new SKColor(100, 70, 50), 0.6f);
        for (var i = 0; i < 3; i++)
        {
            // Tiers start 0.8 * s apart but are 1.2 * s tall, so each overlaps the one below by
            // 0.4 * s. They must be painted from the bottom up for the upper tier to lie on top.
            var by = y + (0.5f + i * 0.8f) * s;
            var w = (1.2f - i * 0.3f) * s;
            using var tier = Ink.Poly(x - w, by, x, by + 1.2f * s, x + w, by);
            ink.Shape(tier, col, 0.8f);
            if (snow)
            {
                // At 0.65 of s above its base a tier is still about 0.458 * w wide to each side (1
                // - 0.65 / 1.2), so 0.45 keeps the snow just inside the tier's edge.
                using var cap = Ink.Poly(x - w * 0.45f, by + 0.65f * s, x, by + 1.2f * s, x + w * 0.45f, by + 0.65f * s, x, by + 0.75f * s);
                ink.Flat(cap, new SKColor(245, 250, 255));
            }
        }
    }

    private static void Cactus(Ink ink, float x, float y, float s, SKColor col)
    {
        using var body = Ink.Taper(x, y, x, y + 2f * s, 0.5f * s, 0.45f * s, 0);
        ink.Shape(body, col);
        using var arm1 = Ink.Taper(x - 0.2f * s, y + 1.0f * s, x - 0.7f * s, y + 1.6f * s, 0.3f * s, 0.28f * s, 0.2f * s);
        ink.Shape(arm1, col);
        using var arm2 = Ink.Taper(x + 0.2f * s, y + 1.3f * s, x + 0.6f * s, y + 1.8f * s, 0.28f * s, 0.26f * s, -0.2f * s);
        ink.Shape(arm2, col);
        ink.FlatOval(x, y + 2.2f * s, 0.12f * s, 0.1f * s, new SKColor(250, 120, 160));
    }

    private static void IceSpike(Ink ink, float x, float y, float s, SKColor col)
    {
        foreach (var (dx, h, w) in new[] { (-0.4f, 1.6f, 0.35f), (0.2f, 2.6f, 0.45f), (0.7f, 1.2f, 0.3f) })
        {
            using var sp = Ink.Poly(x + (dx - w) * s, y, x + dx * s, y + h * s, x + (dx + w) * s, y);
            ink.Shape(sp, col, 0.9f);
            // The facet shares the tip and the right foot with the spike and starts at a fifth of
            // the half-width, so only the right side is brightened.
            using var facet = Ink.Poly(x + dx * s, y + h * s, x + (dx + w) * s, y, x + (dx + w * 0.2f) * s, y);
            ink.Flat(facet, new SKColor(255, 255, 255, 70));
        }
    }

    private static void Rock(Ink ink, float x, float y, float s, SKColor col, SKColor light)
    {
        using var rock = Ink.Smooth(x - 0.9f * s, y, x - 0.7f * s, y + 0.6f * s, x - 0.1f * s, y + 0.95f * s, x + 0.6f * s, y + 0.7f * s, x + 0.9f * s, y, x, y - 0.1f * s);
        ink.Shape(rock, col);
        ink.Line2(x - 0.2f * s, y + 0.7f * s, x + 0.1f * s, y + 0.3f * s, Ink.Dark(col, 0.3f), 3f);
        ink.FlatOval(x - 0.35f * s, y + 0.62f * s, 0.2f * s, 0.08f * s, light.WithAlpha(110));
    }

    /// <summary>
    /// h is the shaft's height, and the cap is centred on its top end. With banner set, a cloth
    /// hangs from just below the top and a glow stands above the cap; otherwise a translucent green
    /// patch lies on the shaft.
    /// </summary>
    private static void Pillar(Ink ink, float x, float y, float s, SKColor col, SKColor accent, bool banner)
    {
        var h = 3.2f * s;
        using var shaft = Ink.RoundRect(x, y + h / 2, 0.7f * s, h, 0.05f);
        ink.Shape(shaft, col);
        for (var i = 1; i < 4; i++)
        {
            ink.Line2(x - 0.25f * s + i * 0.12f * s, y + 0.2f, x - 0.25f * s + i * 0.12f * s, y + h - 0.2f, Ink.Dark(col, 0.2f), 2f);
        }
        using var cap = Ink.RoundRect(x, y + h, 1.0f * s, 0.28f * s, 0.04f);
        ink.Shape(cap, Ink.Light(col, 0.1f));
        using var foot = Ink.RoundRect(x, y + 0.1f, 0.95f * s, 0.25f * s, 0.04f);
        ink.Shape(foot, Ink.Light(col, 0.05f));
        if (banner)
        {
            using var b = Ink.Poly(x - 0.3f * s, y + h - 0.2f, x + 0.3f * s, y + h - 0.2f, x + 0.3f * s, y + h * 0.45f, x, y + h * 0.35f, x - 0.3f * s, y + h * 0.45f);
            ink.Shape(b, new SKColor(150, 30, 30), 0.8f);
            ink.Glow(x, y + h + 0.4f * s, 0.6f * s, accent.WithAlpha(200));
        }
        else
        {
            ink.FlatOval(x, y + h * 0.6f, 0.3f * s, 0.5f * s, new SKColor(90, 140, 70, 150));
        }
    }

    /// <summary>
    /// Only the heights follow h; the thickness and the reach of the branches are fixed, so a short
    /// tree looks stockier. Flat fills make it a plain silhouette for the far layer, while
    /// DeadTreeShaded is the near version.
    /// </summary>
    private static void DeadTree(Ink ink, float x, float y, float h, SKColor col)
    {
        using var t = Ink.Taper(x, y, x + 0.1f, y + h, 0.22f, 0.05f, 0.1f);
        ink.Flat(t, col);
        using var b1 = Ink.Taper(x + 0.05f, y + h * 0.55f, x - 0.45f, y + h * 0.85f, 0.08f, 0.02f, 0.05f);
        ink.Flat(b1, col);
        using var b2 = Ink.Taper(x + 0.07f, y + h * 0.7f, x + 0.5f, y + h * 0.95f, 0.07f, 0.02f, -0.05f);
        ink.Flat(b2, col);
    }

    private static void DeadTreeShaded(Ink ink, float x, float y, float h, SKColor col, SKColor moss)
    {
        using var t = Ink.Taper(x, y, x + 0.15f, y + h, 0.55f, 0.1f, 0.2f);
        ink.Shape(t, col);
        using var b1 = Ink.Taper(x + 0.05f, y + h * 0.5f, x - 0.9f, y + h * 0.8f, 0.18f, 0.05f, 0.12f);
        ink.Shape(b1, col);
        using var b2 = Ink.Taper(x + 0.1f, y + h * 0.65f, x + 0.9f, y + h * 0.9f, 0.16f, 0.04f, -0.12f);
        ink.Shape(b2, col);
        ink.FlatOval(x - 0.2f, y + h * 0.5f, 0.22f, 0.12f, moss.WithAlpha(170));
        ink.Line2(x - 0.85f, y + h * 0.78f, x - 0.85f, y + h * 0.55f, moss.WithAlpha(200), 3f);
    }

    private static void Tombstone(Ink ink, float x, float y, float s, SKColor col)
    {
        using var stone = new SKPath();
        stone.MoveTo(x - 0.45f * s, y);
        stone.LineTo(x - 0.45f * s, y + 0.9f * s);
        // Skia's angles grow towards positive y, which points up here because the canvas is
        // flipped. A sweep of -180 from the left side therefore passes over the top, reaching y +
        // 1.35 * s; +180 would cut down into the stone instead.
        stone.ArcTo(new SKRect(x - 0.45f * s, y + 0.45f * s, x + 0.45f * s, y + 1.35f * s), 180, -180, false);
        stone.LineTo(x + 0.45f * s, y);
        stone.Close();
        ink.Shape(stone, col);
        ink.Line2(x, y + 0.55f * s, x, y + 1.05f * s, Ink.Dark(col, 0.4f), 4f);
        ink.Line2(x - 0.18f * s, y + 0.88f * s, x + 0.18f * s, y + 0.88f * s, Ink.Dark(col, 0.4f), 4f);
    }

    private static void CrystalCluster(Ink ink, float x, float y, float s, SKColor col, bool outline)
    {
        ink.Glow(x, y + 0.6f * s, 1.1f * s, col.WithAlpha(90));
        foreach (var (dx, h, a) in new[] { (-0.35f, 1.1f, 18f), (0.3f, 0.9f, -20f), (0f, 1.6f, 0f) })
        {
            // Moves the tip sideways to tilt the crystal by a degrees without lowering it. For a =
            // 18 and h = 1.1 the shift is -0.34, so the tip lands at -0.69 * s; the negative angle
            // leans right. The upright crystal is last in the list and so stands in front.
            var tx = x + (dx + MathF.Sin(a * MathF.PI / 180) * -h) * s;
            using var cr = Ink.Poly(x + (dx - 0.18f) * s, y, tx - 0.12f * s, y + h * 0.8f * s, tx, y + h * s, tx + 0.12f * s, y + h * 0.8f * s, x + (dx + 0.18f) * s, y);
            if (outline)
            {
                ink.Shape(cr, col, 0.9f);
            }
            else
            {
                ink.Flat(cr, col);
            }
        }
    }

    private static void Palm(Ink ink, float x, float y, float s, SKColor leaf)
    {
        using var trunk = Ink.Taper(x, y, x + 0.6f * s, y + 3f * s, 0.4f * s, 0.22f * s, -0.3f * s);
        ink.Shape(trunk, new SKColor(170, 120, 70));
        var top = new SKPoint(x + 0.6f * s, y + 3f * s);
        foreach (var a in new[] { 160f, 120f, 60f, 20f, -10f, 190f })
        {
            var rad = a * MathF.PI / 180f;
            // The tips lie on a flattened ellipse lowered by 0.4 * s, which makes the side fronds
            // droop. At 20 degrees the tip is 1.41 * s out and 0.13 * s below the crown; at 120
            // degrees it is 0.29 * s above it.
            using var f = Ink.Taper(top.X, top.Y, top.X + MathF.Cos(rad) * 1.5f * s, top.Y + MathF.Sin(rad) * 0.8f * s - 0.4f * s, 0.35f * s, 0.04f, 0.25f * s);
            ink.Shape(f, leaf, 0.8f);
        }
    }

    private static void Coral(Ink ink, float x, float y, float s, SKColor col)
    {
        using var c = Ink.Taper(x, y, x, y + 1f * s, 0.25f * s, 0.12f * s, 0);
        ink.Shape(c, col);
        using var c1 = Ink.Taper(x, y + 0.3f * s, x - 0.45f * s, y + 0.85f * s, 0.16f * s, 0.1f * s, 0.1f * s);
        ink.Shape(c1, col);
        using var c2 = Ink.Taper(x, y + 0.45f * s, x + 0.4f * s, y + 0.95f * s, 0.15f * s, 0.1f * s, -0.1f * s);
        ink.Shape(c2, col);
    }

    /// <summary>
    /// y is the foot and h the full height. shaded selects the near look, with a shaped stalk,
    /// thicker joints and a leaf; the far groves use the plain fill.
    /// </summary>
    private static void BambooStalk(Ink ink, float x, float y, float h, float w, SKColor col, bool shaded = false)
    {
        using var st = Ink.RoundRect(x, y + h / 2, w, h, w * 0.3f);
        if (shaded)
        {
            ink.Shape(st, col, 0.8f);
        }
        else
        {
            ink.Flat(st, col);
        }
        // Seven joints cut the stalk into eight equal parts, leaving out both ends; for h = 7.5
        // they are about 0.94 apart.
        for (var k = 1; k < 8; k++)
        {
            var jy = y + k * h / 8f;
            ink.Line2(x - w / 2, jy, x + w / 2, jy, Ink.Dark(col, 0.3f), shaded ? 3f : 2f);
        }
        if (shaded)
        {
            using var leaf = Ink.Taper(x, y + h * 0.7f, x - 0.8f, y + h * 0.62f, 0.16f, 0.02f, 0.1f);
            ink.Shape(leaf, Ink.Light(col, 0.1f), 0.6f);
        }
    }

    // ---------------------------------------------------------------- ground

    public static void Ground(Ink ink, MapPalette p, DetRandom r)
    {
        var top = GroundLine;
        using var ground = new SKPath();
        // The path goes beyond the picture at the sides and the bottom. The strokes below follow
        // the whole closed outline, so this keeps them visible along the upper edge only.
        ground.MoveTo(-10.5f, -5.5f);
        for (var i = 0; i <= 40; i++)
        {
            var x = -10.5f + 21f * i / 40;
            // The sine has a fixed phase, so the broad waves are the same on all maps and only the
            // small jitter differs. The edge stays within 0.13 of GroundLine.
            ground.LineTo(x, top + 0.08f * MathF.Sin(i * 0.9f) + 0.05f * r.Range(-1, 1));
        }
        ground.LineTo(10.5f, -5.5f);
        ground.Close();
        ink.GradientFill(ground, new SKPoint(0, top), new SKPoint(0, -5), p.Ground, Ink.Dark(p.Ground, 0.35f));
        // the lit rim where the ground meets the scenery
        ink.Stroke(ground, p.GroundTop, 10f);
        // The thin dark line has to follow the wide rim stroke, or the rim would cover it.
        ink.Stroke(ground, Ink.OutlineOf(p.Ground).WithAlpha(120), 3f);
        for (var i = 0; i < 26; i++)
        {
            var x = r.Range(-10, 10);
            var y = r.Range(-4.8f, top - 0.3f);
            // Marks grow towards the viewer: the factor is 1.075 at y -2.5 and 1.65 at -4.8.
            // Position and size are drawn before the switch, so each kind of ground uses the
            // sequence alike.
            var s = r.Range(0.08f, 0.22f) * (1 + (top - y) * 0.25f);
            switch (p.Far)
            {
                case FarKind.Volcano:
                case FarKind.Fortress:
                    ink.Line2(x, y, x + s * 3, y - s, p.Accent.WithAlpha(200), 4f);
                    ink.Line2(x + s * 3, y - s, x + s * 4, y + s * 0.5f, p.Accent.WithAlpha(200), 3f);
                    break;
                case FarKind.Peaks:
                case FarKind.Glacier:
                    ink.FlatOval(x, y, s * 2, s * 0.5f, new SKColor(255, 255, 255, 120));
                    break;
                case FarKind.Dunes:
                case FarKind.Sea:
                    ink.Line2(x - s * 3, y, x + s * 3, y + s * 0.3f, Ink.Light(p.Ground, 0.25f), 3f);
                    break;
                default:
                    using (var stone = Ink.Oval(x, y, s * 1.2f, s * 0.6f))
                    {
                        ink.Shape(stone, Ink.Mix(p.Ground, new SKColor(140, 140, 150), 0.4f), 0.6f, true, 0.6f, false);
                    }
                    break;
            }
        }
        // Grass grows only on the green kinds, and it comes last so that it stands in front of the
        // rim.
        if (p.Far is FarKind.Hills or FarKind.Valley or FarKind.Islands or FarKind.Bamboo or FarKind.Marsh)
        {
            for (var i = 0; i < 30; i++)
            {
                var x = -10 + i * 0.7f + r.Range(-0.2f, 0.2f);
                for (var b = -1; b <= 1; b++)
                {
                    // Three blades share one root and lean by -0.09, 0 and 0.09. The middle one is
                    // the tallest and ends at y -1.9, still below the texture's top at -1.7.
                    ink.Line2(x, top - 0.02f, x + b * 0.09f, top + 0.22f + (b == 0 ? 0.08f : 0), Ink.Light(p.GroundTop, 0.1f), 4f);
                }
            }
        }
    }
}
