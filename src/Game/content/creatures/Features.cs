/*
 * Builds and paints the features that sit on a creature's body, in two layers. Eyes, Maw,
 * AddWings, AddTail and AddHeld register parts on a CreatureDesign and hand over a lambda that
 * paints later, around a pivot at (0, 0). The Draw methods, Smile and Plate paint at once through
 * an Ink, so a larger part's own drawing can call them too. The Ink needs its Canvas set first, y
 * points up, and shapes are laid out as fractions of a length passed in. No state is kept here
 * between calls, but the Ink's fill paint is shared: the alpha of its last colour also weighs the
 * next glow or gradient, so the order of drawing calls matters.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>Eyes, mouths, horns, wings, tails and gear shared by the body kits. All face left (towards the player).</summary>
internal static class Features
{
    public static readonly SKColor Sclera = new(252, 249, 240);
    /// <summary>
    /// Fills the pupil of the slit and round eyes, and also the whole body of a beady eye.
    /// </summary>
    public static readonly SKColor Pupil = new(24, 16, 34);
    public static readonly SKColor MouthIn = new(92, 22, 40);
    public static readonly SKColor Tooth = new(250, 246, 232);

    // ---------------------------------------------------------------- eyes

    public static SKRect EyeBounds(float r, float sp) => new(-sp / 2 - r * 1.5f, -r * 1.5f, sp / 2 + r * 1.5f, r * 1.7f);

    /// <summary>A pair of eyes around the pivot (the near one on the right, larger), or one for a cyclops.</summary>
    public static PartDef Eyes(CreatureDesign d, string parent, float x, float y, int order, EyeStyle style, float r, float sp, Palette pal, float angry = 0f)
    {
        // The spacing is zeroed before both the bounds and the lambda use it. That gives narrower
        // bounds and, through the sp <= 0 test in DrawEyes, a single eye.
        if (style == EyeStyle.Cyclops)
        {
            sp = 0;
        }
        // The lambda captures style, r, sp, pal and angry, so the eyes are painted with the values
        // of this call whenever the part is drawn. EyeBounds is in y-up units: the rectangle's
        // Bottom, r * 1.7, is the upper edge.
        return d.Add("Eyes", PartRole.Eyes, x, y, order, EyeBounds(r, sp), ink => DrawEyes(ink, style, r, sp, pal, angry), parent);
    }

    /// <summary>
    /// Paints around (0, 0), the middle of the pair. The spacing alone decides between one eye and
    /// two; the Cyclops style has no case of its own in Eye and gets the ordinary round iris.
    /// </summary>
    public static void DrawEyes(Ink ink, EyeStyle style, float r, float sp, Palette pal, float angry)
    {
        if (sp <= 0)
        {
            // A lone eye is drawn a quarter larger to fill the place of two, and counts as a near
            // eye (side 1), so its angry lid slopes down to the left.
            Eye(ink, style, 0, 0, r * 1.25f, pal, angry, 1);
            return;
        }
        // The far eye comes first so that the near one overlaps it when they are close. It is 14
        // percent smaller and slightly lower, which gives the pair some depth.
        Eye(ink, style, -sp / 2, -r * 0.04f, r * 0.86f, pal, angry, -1);
        Eye(ink, style, sp / 2, 0, r, pal, angry, 1);
    }

    /// <summary>
    /// Glow and Beady paint themselves completely and return; other styles fall through to the
    /// sclera and iris below. The side argument is 1 for the near eye and -1 for the far one, and
    /// mirrors whatever depends on angry. Beady ignores angry.
    /// </summary>
    private static void Eye(Ink ink, EyeStyle style, float x, float y, float r, Palette pal, float angry, float side)
    {
        var c = ink.Canvas;
        switch (style)
        {
            case EyeStyle.Glow:
            {
                ink.Glow(x, y, r * 1.7f, pal.Glow.WithAlpha(200));
                using var e = Ink.Oval(x, y, r * 0.72f, r * 0.5f);
                var tilt = angry * 0.5f * r;
                // The clip's top edge tilts with angry. At angry = 0 it lies flat at 0.55r, just
                // above the oval's top at 0.5r, so nothing is cut off; a larger tilt lowers one
                // end into the oval.
                using var slant = Ink.Poly(x - r, y + r * 0.55f + tilt * side, x + r, y + r * 0.55f - tilt * side, x + r, y - r, x - r, y - r);
                c.Save();
                c.ClipPath(slant, SKClipOperation.Intersect, true);
                ink.Flat(e, pal.Glow);
                ink.FlatOval(x - r * 0.1f, y, r * 0.4f, r * 0.26f, Ink.Light(pal.Glow, 0.8f));
                c.Restore();
                return;
            }
            case EyeStyle.Beady:
            {
                using var e = Ink.Oval(x, y, r * 0.62f, r * 0.72f);
                ink.Shape(e, Pupil, 0.3f, true, 0.8f, false);
                ink.FlatOval(x - r * 0.22f, y + r * 0.28f, r * 0.22f, r * 0.2f, new SKColor(255, 255, 255, 235));
                ink.FlatOval(x + r * 0.2f, y - r * 0.28f, r * 0.09f, r * 0.09f, new SKColor(255, 255, 255, 160));
                return;
            }
        }
        using var sclera = Ink.Oval(x, y, r * 0.88f, r);
        // The gloss is off for a reason beyond looks: gloss would leave a nearly transparent white
        // in the fill paint, and the iris gradient below takes its alpha from that paint, so the
        // iris would fade.
        ink.Shape(sclera, Sclera, 0.35f, true, 0.9f, false);
        c.Save();
        // The iris is shifted 0.2r to the left, towards the player, and may reach past the white.
        // With the slit radius it extends to 0.98r while the sclera ends at 0.88r; this clip trims
        // the rest, and the angry lid as well.
        c.ClipPath(sclera, SKClipOperation.Intersect, true);
        var ix = x - r * 0.2f;
        var iy = y - r * 0.06f;
        if (style == EyeStyle.Slit)
        {
            using var iris = Ink.Circle(ix, iy, r * 0.78f);
            // The slit iris is light at the top and dark below, while the round one in the other
            // branch runs from dark at the top to light below.
            ink.GradientFill(iris, new SKPoint(ix, iy + r), new SKPoint(ix, iy - r), Ink.Light(pal.Iris, 0.3f), Ink.Dark(pal.Iris, 0.3f));
            ink.FlatOval(ix, iy, r * 0.14f, r * 0.62f, Pupil);
        }
        else
        {
            using var iris = Ink.Circle(ix, iy, r * 0.64f);
            ink.GradientFill(iris, new SKPoint(ix, iy + r * 0.6f), new SKPoint(ix, iy - r * 0.6f), Ink.Dark(pal.Iris, 0.25f), Ink.Light(pal.Iris, 0.35f));
            ink.Stroke(iris, Ink.Dark(pal.Iris, 0.55f), 1.6f);
            ink.FlatOval(ix, iy, r * 0.33f, r * 0.36f, Pupil);
        }
        // Both catchlights come after the iris and pupil because they lie on top of them. The
        // large one sits upper left, matching the light direction Ink uses for shading, and the
        // small one opposite.
        ink.FlatOval(ix - r * 0.24f, iy + r * 0.26f, r * 0.2f, r * 0.18f, new SKColor(255, 255, 255, 245));
        ink.FlatOval(ix + r * 0.22f, iy - r * 0.24f, r * 0.09f, r * 0.09f, new SKColor(255, 255, 255, 200));
        // Every path out of this part must restore the canvas exactly once. The angry branch does
        // so itself and returns, because its brow line has to be drawn after the clip is gone.
        if (angry > 0)
        {
            // the lid cuts down towards the nose side (left of the near eye, right of the far one)
            var drop = r * (0.25f + 0.9f * angry);
            var inner = side > 0 ? x - r : x + r;
            var outer = side > 0 ? x + r : x - r;
            using var lid = Ink.Poly(inner - side * 0.1f * r, y + r * 1.2f - drop * 1.6f, outer + side * 0.1f * r, y + r * 1.1f - drop * 0.6f, outer, y + r * 1.4f, inner, y + r * 1.4f);
            // Filled in a body tone so that it reads as skin closing over the eye. The clip keeps
            // it within the white.
            ink.Flat(lid, Ink.Dark(pal.Body, 0.15f));
            c.Restore();
            // Drawn after Restore so that the line can stick out past the eye on both sides, like
            // a brow.
            ink.Line2(inner - side * 0.15f * r, y + r * 1.2f - drop * 1.6f, outer + side * 0.15f * r, y + r * 1.1f - drop * 0.6f, Ink.OutlineOf(pal.Body), 5.5f);
            return;
        }
        c.Restore();
    }

    // ---------------------------------------------------------------- mouths

    /// <summary>An open mouth with fangs, drawn wide open; the roar opens it from a nearly shut rest scale.</summary>
    public static PartDef Maw(CreatureDesign d, string parent, float x, float y, int order, float w, float h, bool fangs = true)
    {
        // The mouth corners lie on y = 0. A quadratic curve reaches only halfway to its control
        // point, so the upper lip rises 0.125h and the jaw drops to -0.8h, although the controls
        // are at 0.25h and -1.6h.
        var p = d.Add("Mouth", PartRole.Mouth, x, y, order, new SKRect(-w * 0.6f, -h * 1.1f, w * 0.6f, h * 0.3f), ink =>
        {
            using var m = new SKPath();
            m.MoveTo(-w / 2, 0);
            m.QuadTo(0, h * 0.25f, w / 2, 0);
            m.QuadTo(w * 0.1f, -h * 1.6f, -w / 2, 0);
            m.Close();
            ink.Shape(m, MouthIn, 0.5f, true, 0.9f, false);
            // The tongue is centred at 0.05w because the lopsided jaw curve has its middle there,
            // and its lower edge, at -0.78h, stays just above the jaw's lowest point.
            ink.FlatOval(w * 0.05f, -h * 0.62f, w * 0.22f, h * 0.16f, new SKColor(210, 80, 100));
            if (fangs)
            {
                // Each fang has its two base points near the upper lip and its tip at about -0.4h,
                // so the fangs hang down into the mouth.
                using var f1 = Ink.Poly(-w * 0.36f, h * 0.02f, -w * 0.22f, h * 0.03f, -w * 0.3f, -h * 0.42f);
                using var f2 = Ink.Poly(w * 0.18f, h * 0.06f, w * 0.32f, h * 0.04f, w * 0.26f, -h * 0.4f);
                ink.Shape(f1, Tooth, 0.3f, true, 0.6f, false);
                ink.Shape(f2, Tooth, 0.3f, true, 0.6f, false);
            }
        }, parent);
        // Squashes only the height: the open shape is about 0.925h tall, so at rest it shows about
        // 0.26h. The corners at y = 0 are not moved by the scale.
        p.Scale = new Vector2(1, 0.28f);
        return p;
    }

    /// <summary>A small closed smile or grin drawn into a head.</summary>
    public static void Smile(Ink ink, float x, float y, float w, SKColor body, bool fang, bool open)
    {
        using var m = new SKPath();
        if (open)
        {
            m.MoveTo(x - w / 2, y);
            m.QuadTo(x, y - w * 0.08f, x + w / 2, y);
            m.QuadTo(x, y - w * 0.75f, x - w / 2, y);
            m.Close();
            ink.Shape(m, MouthIn, 0.4f, true, 0.8f, false);
            ink.FlatOval(x, y - w * 0.3f, w * 0.2f, w * 0.1f, new SKColor(220, 90, 110));
        }
        else
        {
            // The path is left open and only stroked, so just the curve shows; its lowest point is
            // 0.2w below the corners. The body colour is used in this branch alone, to match the
            // line to the outline around it.
            m.MoveTo(x - w / 2, y);
            m.QuadTo(x, y - w * 0.4f, x + w / 2, y);
            ink.Stroke(m, Ink.OutlineOf(body), 4.2f);
        }
        // The fang does not depend on open: it hangs from the left half of the mouth in both
        // forms, so it must be drawn after either one.
        if (fang)
        {
            using var f = Ink.Poly(x - w * 0.28f, y - w * 0.02f, x - w * 0.12f, y - w * 0.06f, x - w * 0.22f, y - w * 0.3f);
            ink.Shape(f, Tooth, 0.2f, true, 0.55f, false);
        }
    }

    // ---------------------------------------------------------------- horns

    public static void DrawHorn(Ink ink, HornKind kind, float x, float y, float len, float dir, SKColor color)
    {
        // The horn grows upwards from (x, y), and dir gives its sideways lean: positive to the
        // right, negative to the left. A kind with no case here draws nothing.
        switch (kind)
        {
            case HornKind.Nubs:
            {
                using var h = Ink.Taper(x, y, x + dir * len * 0.15f, y + len * 0.45f, len * 0.32f, len * 0.06f, 0);
                ink.Shape(h, color, 0.8f);
                break;
            }
            case HornKind.Curved:
            {
                // Taper bends to the left of its direction of travel, so the bend must change sign
                // with dir. Without that, a left and a right horn would not be mirror images.
                using var h = Ink.Taper(x, y, x + dir * len * 0.55f, y + len * 0.9f, len * 0.34f, len * 0.02f, dir * len * 0.3f);
                ink.Shape(h, color, 0.9f);
                RingMarks(ink, x, y, x + dir * len * 0.35f, y + len * 0.5f, color);
                break;
            }
            case HornKind.Ram:
            {
                using var h = new SKPath();
                // One closed outline made of three curves: up and over the outside, round the
                // curled tip, and back along the inside to the base.
                h.MoveTo(x - len * 0.18f, y);
                h.CubicTo(x + dir * len * 0.1f, y + len * 0.9f, x + dir * len * 1.0f, y + len * 0.6f, x + dir * len * 0.75f, y - len * 0.05f);
                h.CubicTo(x + dir * len * 0.62f, y - len * 0.3f, x + dir * len * 0.3f, y - len * 0.15f, x + dir * len * 0.45f, y + len * 0.12f);
                h.CubicTo(x + dir * len * 0.55f, y + len * 0.4f, x + dir * len * 0.15f, y + len * 0.45f, x + len * 0.18f, y);
                h.Close();
                ink.Shape(h, color, 0.9f);
                break;
            }
            case HornKind.Antlers:
            {
                var tip = new SKPoint(x + dir * len * 0.5f, y + len * 1.1f);
                using var main = Ink.Taper(x, y, tip.X, tip.Y, len * 0.16f, len * 0.05f, -dir * len * 0.2f);
                ink.Shape(main, color, 0.7f);
                for (var i = 1; i <= 3; i++)
                {
                    // Places the three branches at 0.33, 0.58 and 0.83 of the straight line from
                    // base to tip. They lean against dir, by 0.22, 0.19 and 0.16 of len, so the
                    // upper ones stand steeper.
                    var t = i / 4f + 0.08f;
                    var bx = x + (tip.X - x) * t;
                    var by = y + (tip.Y - y) * t;
                    using var branch = Ink.Taper(bx, by, bx - dir * len * (0.25f - i * 0.03f), by + len * 0.35f, len * 0.1f, len * 0.03f, 0);
                    ink.Shape(branch, color, 0.7f);
                }
                break;
            }
            case HornKind.Unicorn:
            {
                using var h = Ink.Taper(x, y, x + dir * len * 0.5f, y + len * 1.1f, len * 0.24f, len * 0.01f, 0);
                ink.Shape(h, color, 0.8f);
                for (var i = 1; i < 5; i++)
                {
                    var t = i / 5f;
                    // The factor (1 - t) shortens each groove as the horn narrows: its half width
                    // is 0.08 len at t = 0.2 and 0.02 len at t = 0.8. The right end sits 0.06 len
                    // higher, which makes the grooves look like a spiral.
                    ink.Line2(x + dir * len * 0.5f * t - len * 0.1f * (1 - t), y + len * 1.1f * t, x + dir * len * 0.5f * t + len * 0.1f * (1 - t), y + len * 1.1f * t + len * 0.06f, Ink.Dark(color, 0.4f), 2.2f);
                }
                break;
            }
            case HornKind.Crystal:
            {
                using var h = Ink.Poly(x - len * 0.17f, y, x + dir * len * 0.25f, y + len * 1.05f, x + len * 0.2f, y + len * 0.15f);
                ink.Shape(h, color, 0.9f);
                // The facet shares the crystal's tip and right corner, so this translucent white
                // lightens one side of the same outline.
                using var facet = Ink.Poly(x, y + len * 0.05f, x + dir * len * 0.25f, y + len * 1.05f, x + len * 0.2f, y + len * 0.15f);
                ink.Flat(facet, new SKColor(255, 255, 255, 60));
                break;
            }
        }
    }

    private static void RingMarks(Ink ink, float x0, float y0, float x1, float y1, SKColor color)
    {
        // Marks sit at a quarter, half and three quarters of the given line. Their length is fixed
        // at 0.06 units to each side horizontally and does not follow the horn's size.
        for (var i = 1; i <= 3; i++)
        {
            var t = i / 4f;
            var cx = x0 + (x1 - x0) * t;
            var cy = y0 + (y1 - y0) * t;
            ink.Line2(cx - 0.06f, cy - 0.03f, cx + 0.06f, cy + 0.03f, Ink.Dark(color, 0.35f), 2.4f);
        }
    }

    // ---------------------------------------------------------------- wings

    /// <summary>Back and front wing parts rooted at the pivot; the front one is drawn over the body.</summary>
    public static void AddWings(CreatureDesign d, string? parent, WingKind kind, float x, float y, float span, Palette pal, int backOrder, int frontOrder, float amp = 1f)
    {
        // With no wings, no part is added at all, so code that looks for wing parts has to cope
        // with finding none.
        if (kind == WingKind.None)
        {
            return;
        }
        var bounds = new SKRect(-span * 0.35f, -span * 0.45f, span * 1.05f, span * 0.8f);
        var front = d.Add("WingFront", PartRole.Wing, x, y, frontOrder, bounds, ink => DrawWing(ink, kind, span, pal), parent);
        front.Amp = amp;
        front.Rotation = 8;
        // The back wing is made from the front one, so the front must be added first. Its own
        // rotation and scale are set after Mirror and therefore win over whatever Mirror gave it;
        // the wider angle lets it show from behind the front wing.
        var back = d.Mirror(front, "WingBack", x - span * 0.22f, y + span * 0.08f, backOrder, -1f, 0.62f);
        back.Rotation = 22;
        back.Scale = new Vector2(0.92f, 0.95f);
    }

    public static void DrawWing(Ink ink, WingKind kind, float s, Palette pal)
    {
        switch (kind)
        {
            case WingKind.Bat:
            {
                // fingers fan out up and back (to the right); membrane scallops between them
                var tips = new[] { new SKPoint(s * 0.35f, s * 0.75f), new SKPoint(s * 0.85f, s * 0.6f), new SKPoint(s * 1.0f, s * 0.2f), new SKPoint(s * 0.8f, -s * 0.25f) };
                using var mem = new SKPath();
                mem.MoveTo(0, 0);
                mem.LineTo(tips[0]);
                for (var i = 1; i < tips.Length; i++)
                {
                    var a = tips[i - 1];
                    var b = tips[i];
                    // Pulls the control point from the middle of two fingertips towards the root,
                    // which hollows the edge. Between the first two tips the middle is (0.6s,
                    // 0.675s) and the control (0.48s, 0.595s), so the edge passes through (0.54s,
                    // 0.635s).
                    mem.QuadTo((a.X + b.X) / 2 - s * 0.12f, (a.Y + b.Y) / 2 - s * 0.08f, b.X, b.Y);
                }
                mem.QuadTo(s * 0.35f, -s * 0.2f, 0, -s * 0.12f);
                mem.Close();
                ink.Shape(mem, pal.Accent, 0.8f);
                foreach (var t in tips)
                {
                    ink.Line2(0, 0, t.X, t.Y, Ink.Dark(pal.Body, 0.35f), 4.5f);
                }
                // The arm covers the first finger line and the claw covers the arm's end, so both
                // must follow the membrane and fingers.
                using var arm = Ink.Taper(-s * 0.05f, -s * 0.02f, tips[0].X, tips[0].Y, s * 0.12f, s * 0.05f, 0);
                ink.Shape(arm, pal.Body, 0.6f);
                using var claw = Ink.Poly(tips[0].X - s * 0.03f, tips[0].Y, tips[0].X + s * 0.02f, tips[0].Y + s * 0.12f, tips[0].X + s * 0.06f, tips[0].Y - s * 0.02f);
                ink.Shape(claw, pal.Horn, 0.4f, true, 0.7f, false);
                break;
            }
            case WingKind.Feather:
            {
                // Rows are painted from 2 down to 0, with 3, 4 and 5 feathers, so row 0 ends up on
                // top. Within a row the highest index goes first and feather 0 overlaps its
                // neighbours.
                for (var row = 2; row >= 0; row--)
                {
                    var n = 5 - row;
                    for (var i = n - 1; i >= 0; i--)
                    {
                        // Row 0 fans from 100 degrees down to -10, and the 0.9 radians taken off
                        // below turn the whole fan about 52 degrees clockwise. Each further row
                        // starts 6 degrees higher. Math.Max guards the division should a row ever
                        // hold one feather.
                        var a = (100f - i * (110f / Math.Max(1, n - 1)) + row * 6) * MathF.PI / 180f;
                        // Lengths are 0.55s for row 2, 0.71s for row 1 and 0.87s for row 0, where
                        // the extra term adds from 0.1s at the first feather down to 0.02s at the
                        // last.
                        var len = s * (0.55f + 0.32f * (2 - row) * 0.5f + (row == 0 ? 0.1f * (n - i) / n : 0));
                        var ex = MathF.Cos(a - 0.9f) * len + s * 0.1f;
                        var ey = MathF.Sin(a - 0.9f) * len * 0.9f + s * 0.1f;
                        using var f = Ink.Taper(s * 0.08f * row, s * 0.06f * row, ex + s * 0.08f * row, ey, s * 0.2f, s * 0.07f, s * 0.04f);
                        var col = row == 0 ? pal.Accent : row == 1 ? Ink.Mix(pal.Accent, pal.Body, 0.5f) : pal.Body;
                        ink.Shape(f, col, 0.7f, true, 0.85f, false);
                    }
                }
                break;
            }
            case WingKind.Insect:
            {
                var col = pal.Glow.WithAlpha(120);
                using var w1 = Ink.Oval(s * 0.5f, s * 0.3f, s * 0.52f, s * 0.2f);
                using var w2 = Ink.Oval(s * 0.4f, -s * 0.05f, s * 0.38f, s * 0.15f);
                foreach (var w in new[] { w1, w2 })
                {
                    // Flat is used because the colour is translucent: Shape paints its path twice,
                    // shadow and then light, and the two layers would add up and hide what is
                    // behind the wing.
                    ink.Flat(w, col);
                    ink.Stroke(w, Ink.Dark(pal.Glow, 0.5f).WithAlpha(220), 3f);
                    ink.Line2(0, 0, w.Bounds.Right - s * 0.05f, w.Bounds.MidY, Ink.Dark(pal.Glow, 0.4f).WithAlpha(170), 2f);
                }
                break;
            }
        }
    }

    // ---------------------------------------------------------------- tails

    public static PartDef? AddTail(CreatureDesign d, string? parent, TailKind kind, float x, float y, float len, Palette pal, int order)
    {
        if (kind is TailKind.None)
        {
            return null;
        }
        var b = new SKRect(-len * 0.25f, -len * 0.5f, len * 1.15f, len * 1.0f);
        var p = d.Add("Tail", PartRole.Tail, x, y, order, b, ink => DrawTail(ink, kind, len, pal), parent);
        // A fox gets three tails, fanned by rotation and swinging by different amounts. The extra
        // two take order - 1 and order - 2, so callers should keep those free. Only the main tail
        // is returned.
        if (kind == TailKind.Fox)
        {
            var p2 = d.Mirror(p, "Tail2", x, y + len * 0.05f, order - 1, 1f, 0.85f);
            p2.Rotation = 22;
            p2.Amp = 1.3f;
            var p3 = d.Mirror(p, "Tail3", x, y - len * 0.05f, order - 2, 1f, 0.75f);
            p3.Rotation = -18;
            p3.Amp = 0.7f;
        }
        return p;
    }

    public static void DrawTail(Ink ink, TailKind kind, float len, Palette pal)
    {
        switch (kind)
        {
            case TailKind.Short:
            {
                using var t = Ink.Smooth(0, len * 0.12f, len * 0.35f, len * 0.3f, len * 0.45f, len * 0.05f, len * 0.2f, -len * 0.12f);
                ink.Shape(t, pal.Body);
                break;
            }
            case TailKind.Long:
            {
                using var t = new SKPath();
                t.MoveTo(0, len * 0.16f);
                t.CubicTo(len * 0.45f, len * 0.22f, len * 0.75f, len * 0.1f, len * 1.05f, len * 0.55f);
                t.LineTo(len * 1.08f, len * 0.5f);
                t.CubicTo(len * 0.8f, -len * 0.05f, len * 0.4f, -len * 0.1f, 0, -len * 0.14f);
                t.Close();
                ink.Shape(t, pal.Body);
                using var tip = Ink.Poly(len * 0.95f, len * 0.42f, len * 1.14f, len * 0.72f, len * 1.12f, len * 0.38f);
                ink.Shape(tip, pal.Accent, 0.6f);
                break;
            }
            case TailKind.Fluffy:
            // Both kinds share one drawing; the fox's additional tails come from AddTail, so
            // calling this method directly paints a single tail.
            case TailKind.Fox:
            {
                using var t = Ink.Smooth(0, len * 0.1f, len * 0.35f, len * 0.45f, len * 0.75f, len * 0.85f, len * 1.0f, len * 0.7f, len * 0.8f, len * 0.3f, len * 0.4f, -len * 0.05f, 0, -len * 0.1f);
                ink.Shape(t, pal.Body);
                using var tip = Ink.Smooth(len * 0.72f, len * 0.82f, len * 1.0f, len * 0.7f, len * 0.86f, len * 0.5f, len * 0.66f, len * 0.62f);
                ink.Shape(tip, pal.Belly, 0.5f);
                break;
            }
            case TailKind.Stinger:
            {
                // segments curl up and over towards the front
                var pts = new List<SKPoint>();
                for (var i = 0; i <= 5; i++)
                {
                    // The angle runs from 9 to 153 degrees, which makes an arch, while the terms
                    // in i / 5 stretch it up and outwards. The last point lands at about (0.87
                    // len, 0.60 len).
                    var a = MathF.PI * (0.05f + i * 0.16f);
                    pts.Add(new SKPoint(len * 0.45f * (1 - MathF.Cos(a)) * 0.9f + len * 0.1f * i / 5f, len * 0.55f * MathF.Sin(a) + len * 0.35f * i / 5f));
                }
                for (var i = 0; i < pts.Count - 1; i++)
                {
                    // Six points give five segments, each centred between two neighbours. The
                    // radius shrinks from 0.15 len to 0.094 len, and later segments overlap
                    // earlier ones.
                    var r = len * (0.15f - i * 0.014f);
                    using var seg = Ink.Oval((pts[i].X + pts[i + 1].X) / 2, (pts[i].Y + pts[i + 1].Y) / 2, r, r * 0.85f);
                    ink.Shape(seg, i % 2 == 0 ? pal.Body : Ink.Dark(pal.Body, 0.08f), 0.8f);
                }
                var e = pts[^1];
                using var bulb = Ink.Oval(e.X, e.Y, len * 0.12f, len * 0.1f);
                ink.Shape(bulb, pal.Accent, 0.8f);
                // Starts inside the bulb and points left and down, back towards the front. The tip
                // width is a fixed 0.005 units, not a share of len.
                using var sting = Ink.Taper(e.X - len * 0.04f, e.Y, e.X - len * 0.25f, e.Y - len * 0.14f, len * 0.09f, 0.005f, -len * 0.04f);
                ink.Shape(sting, pal.Horn, 0.6f);
                break;
            }
            case TailKind.Fin:
            {
                using var t = new SKPath();
                t.MoveTo(0, len * 0.12f);
                t.QuadTo(len * 0.4f, len * 0.1f, len * 0.75f, len * 0.65f);
                t.QuadTo(len * 0.65f, len * 0.05f, len * 0.8f, -len * 0.4f);
                t.QuadTo(len * 0.4f, -len * 0.05f, 0, -len * 0.12f);
                t.Close();
                ink.Shape(t, pal.Accent, 0.8f);
                for (var i = 0; i < 3; i++)
                {
                    // The three rays share one start and end at heights of 0.45, 0.05 and -0.35
                    // len, spreading over both lobes of the fin.
                    ink.Line2(len * 0.15f, 0, len * 0.62f, len * (0.45f - i * 0.4f), Ink.Dark(pal.Accent, 0.3f), 2.5f);
                }
                break;
            }
        }
    }

    // ---------------------------------------------------------------- gear

    public static void DrawCrown(Ink ink, float cx, float cy, float w)
    {
        var gold = new SKColor(250, 200, 60);
        using var c = new SKPath();
        // (cx, cy) is the middle of the lower rim. The side points lean out by 0.05w and reach
        // 0.5w, and the centre one reaches 0.62w.
        c.MoveTo(cx - w / 2, cy);
        c.LineTo(cx - w / 2 - w * 0.05f, cy + w * 0.5f);
        c.LineTo(cx - w * 0.25f, cy + w * 0.28f);
        c.LineTo(cx, cy + w * 0.62f);
        c.LineTo(cx + w * 0.25f, cy + w * 0.28f);
        c.LineTo(cx + w / 2 + w * 0.05f, cy + w * 0.5f);
        c.LineTo(cx + w / 2, cy);
        c.Close();
        ink.Shape(c, gold, 0.9f);
        ink.FlatOval(cx, cy + w * 0.15f, w * 0.09f, w * 0.09f, new SKColor(220, 40, 80));
        ink.FlatOval(cx - w * 0.3f, cy + w * 0.12f, w * 0.06f, w * 0.06f, new SKColor(60, 160, 240));
        ink.FlatOval(cx + w * 0.3f, cy + w * 0.12f, w * 0.06f, w * 0.06f, new SKColor(60, 200, 120));
        foreach (var tx in new[] { cx - w / 2 - w * 0.05f, cx, cx + w / 2 + w * 0.05f })
        {
            // The exact float comparison works because the array holds cx itself. It lifts the
            // middle ball to 0.64w, to match the taller centre point.
            using var ball = Ink.Circle(tx, tx == cx ? cy + w * 0.64f : cy + w * 0.52f, w * 0.06f);
            ink.Shape(ball, gold, 0.5f, true, 0.6f, false);
        }
    }

    /// <summary>A plate of metal with rivets over a body region (path), clipped to it.</summary>
    public static void Plate(Ink ink, SKPath plate, SKColor metal)
    {
        ink.Shape(plate, metal, 1f);
        var b = plate.Bounds;
        // The rivet radius follows the shorter side, so a 2 by 1 plate gets 0.06. Rivets are
        // placed from the bounding box, not the outline, so the path should be solid at 20 and 80
        // percent of its width at mid height.
        var r = MathF.Min(b.Width, b.Height) * 0.06f;
        ink.FlatOval(b.Left + b.Width * 0.2f, b.MidY, r, r, Ink.Light(metal, 0.5f));
        ink.FlatOval(b.Right - b.Width * 0.2f, b.MidY, r, r, Ink.Light(metal, 0.5f));
    }

    public static PartDef AddHeld(CreatureDesign d, string parent, Held held, float x, float y, int order, float size, Palette pal)
    {
        var b = new SKRect(-size * 0.45f, -size * 0.5f, size * 0.45f, size * 1.15f);
        var p = d.Add("Weapon", PartRole.Static, x, y, order, b, ink => DrawHeld(ink, held, size, pal), parent);
        p.Rotation = 18;
        return p;
    }

    public static void DrawHeld(Ink ink, Held held, float s, Palette pal)
    {
        var wood = new SKColor(140, 92, 52);
        var steel = new SKColor(196, 206, 222);
        // The hand is at (0, 0): each weapon reaches below it and extends upwards, towards y = s.
        // AddHeld then tilts the whole part. A value with no case paints nothing.
        switch (held)
        {
            case Held.Club:
            {
                using var c = Ink.Taper(0, -s * 0.3f, 0, s * 0.95f, s * 0.12f, s * 0.3f, 0);
                ink.Shape(c, wood);
                for (var i = 0; i < 3; i++)
                {
                    using var spike = Ink.Poly(-s * 0.14f, s * (0.5f + i * 0.17f), -s * 0.28f, s * (0.56f + i * 0.17f), -s * 0.12f, s * (0.6f + i * 0.17f));
                    ink.Shape(spike, steel, 0.5f, true, 0.7f, false);
                }
                break;
            }
            case Held.Sword:
            {
                using var blade = Ink.Poly(-s * 0.07f, s * 0.12f, -s * 0.07f, s * 0.9f, 0, s * 1.1f, s * 0.07f, s * 0.9f, s * 0.07f, s * 0.12f);
                ink.Shape(blade, steel);
                ink.Line2(0, s * 0.15f, 0, s * 0.95f, Ink.Light(steel, 0.6f), 2f);
                // RoundRect takes a centre, so the guard spans 0.06s to 0.14s and hides the
                // blade's lower end at 0.12s. It has to be drawn after the blade.
                using var guard = Ink.RoundRect(0, s * 0.1f, s * 0.42f, s * 0.08f, s * 0.03f);
                ink.Shape(guard, pal.Accent, 0.6f);
                using var grip = Ink.RoundRect(0, -s * 0.08f, s * 0.08f, s * 0.3f, s * 0.03f);
                ink.Shape(grip, wood, 0.6f);
                break;
            }
            case Held.Staff:
            {
                using var st = Ink.Taper(0, -s * 0.45f, 0, s * 0.85f, s * 0.07f, s * 0.09f, s * 0.03f);
                ink.Shape(st, wood);
                // The glow goes before the orb so that it shows as a halo around it. It also takes
                // the fill alpha left by the shaft's shading, so moving this call changes its
                // strength.
                ink.Glow(0, s * 0.98f, s * 0.32f, pal.Glow.WithAlpha(190));
                using var orb = Ink.Circle(0, s * 0.98f, s * 0.14f);
                ink.Shape(orb, pal.Glow, 0.6f);
                break;
            }
            case Held.Spear:
            {
                using var st = Ink.Taper(0, -s * 0.45f, 0, s * 0.8f, s * 0.06f, s * 0.06f, 0);
                ink.Shape(st, wood, 0.6f);
                // Drawn over the shaft, whose end at 0.8s lies inside the head, which spans 0.72s
                // to 1.12s.
                using var head = Ink.Poly(-s * 0.1f, s * 0.78f, 0, s * 1.12f, s * 0.1f, s * 0.78f, 0, s * 0.72f);
                ink.Shape(head, steel);
                break;
            }
            case Held.Scythe:
            {
                using var st = Ink.Taper(0, -s * 0.45f, 0, s * 0.95f, s * 0.06f, s * 0.07f, s * 0.05f);
                ink.Shape(st, new SKColor(70, 60, 70));
                using var blade = new SKPath();
                blade.MoveTo(0, s * 0.95f);
                // The outer edge sweeps left to the point at (-0.45s, 0.6s) and the next curve
                // returns higher up, leaving a hooked blade that faces the player's side.
                blade.QuadTo(-s * 0.35f, s * 1.1f, -s * 0.45f, s * 0.6f);
                blade.QuadTo(-s * 0.3f, s * 0.85f, 0, s * 0.82f);
                blade.Close();
                ink.Shape(blade, steel);
                break;
            }
        }
    }
}
