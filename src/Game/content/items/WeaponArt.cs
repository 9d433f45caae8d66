/*
 * Maps a weapon grade to a look and paints that look as a 256-pixel texture. WeaponArt.Paint gets
 * the look from WeaponLook.For, Draw calls the WeaponBuild method for its kind, and that method
 * fills four lists: parts, pieces behind them, decor actions and gems. Draw then measures the
 * shapes, fits and turns the canvas, and Render paints the lists in a fixed order, from the glow
 * up to the sparkles. Shapes are built in a local space where a long weapon lies along the x axis,
 * tip to the right, with negative y as the lit side. A build serves one Render and is then
 * disposed, because some decor actions free the paths they hold.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// The order of the members matters: WeaponLook.For picks a kind by its position in the list of
/// values, so inserting, removing or reordering members changes which weapon existing grades show.
/// </summary>
internal enum WeaponKind
{
    Sword,
    Axe,
    Spear,
    Hammer,
    Dagger,
    Mace,
    Staff,
    Scythe,
    Shuriken,
    Trident,
    Chakram,
    Greatsword,
}

/// <summary>What a weapon grade looks like: its tier (material), its kind (shape) and its detail step.</summary>
internal readonly record struct WeaponLook(int Grade, int Tier, WeaponKind Kind, int Detail, int Variant)
{
    /// <summary>
    /// Seven runs of Steps grades each; changing one of these two numbers changes how many kinds a
    /// tier holds.
    /// </summary>
    public const int GradesPerTier = 42;
    public const int Steps = 6;
    /// <summary>
    /// 504 / 42 gives twelve tiers, numbered 0 to 11, so WeaponMaterial.Tiers needs at least twelve
    /// entries for the Material lookup to stay in range.
    /// </summary>
    public const int MaxGrade = 504;

    public WeaponMaterial Material => WeaponMaterial.Tiers[Tier];

    /// <summary>
    /// Grades climb in runs of six: each run is one weapon kind gaining detail (engraving, gem, ornate shape,
    /// inlay, aura); seven kinds make a tier; each tier is a new material.
    /// </summary>
    public static WeaponLook For(int grade)
    {
        // Grades below 1 are treated as 1 and grades above 504 as 504; the subtraction makes the
        // rest of the arithmetic zero-based.
        var g = Math.Clamp(grade, 1, MaxGrade) - 1;
        var tier = g / GradesPerTier;
        var inTier = g % GradesPerTier;
        var run = inTier / Steps;
        var kinds = Enum.GetValues<WeaponKind>();
        // Each tier starts five kinds further on and wraps at the end of the enum. Tier 0 covers
        // Sword to Staff (0 to 6), tier 1 Mace to Greatsword (5 to 11), and tier 2 starts at
        // Chakram (10) and wraps round to Sword.
        var kind = kinds[(run + tier * 5) % kinds.Length];
        // The seed depends on tier and run but not on the detail step, so the six grades of a run
        // share one Variant and keep the same basic shape while they gain detail.
        var rng = new ArtRandom("Weapons/" + (tier * 7 + run));
        // Grade 50 gives g = 49, tier 1, inTier 7, run 1, kind (1 + 5) % 12 = 6 (Staff) and detail
        // 1. The grade is stored as it was passed in, not clamped, so 600 takes its shape from 504
        // but keeps 600 as its Grade.
        return new WeaponLook(grade, tier, kind, inTier % Steps, rng.Int(3));
    }
}

/// <summary>
/// Paints a weapon as an icon lying from the lower left (grip) to the upper right (tip), so that the template's
/// −45° child rotation points it along its direction of flight.
/// </summary>
internal static class WeaponArt
{
    public const int Size = 256;

    /// <summary>Held at half scale the weapon comes out about 1.25 world units long.</summary>
    public const float PixelsPerUnit = 108f;

    /// <summary>
    /// Render strokes with twice this width, centred on the edge; the fills then cover the inner
    /// half and leave this much showing outside.
    /// </summary>
    private const float Ow = 5f; // outline half width in texture pixels

    public static Texture Paint(int grade)
    {
        var path = "Weapons/" + grade;
        // The path doubles as the seed for Draw, so a grade is painted with the same random
        // choices each time.
        return Content.Paint.Render(Size, Size, path, c => Draw(c, WeaponLook.For(grade), path));
    }

    public static void Draw(SKCanvas c, WeaponLook look, string seedPath)
    {
        // This generator only hands out seeds to the blade parts, while the variant inside the
        // look comes from a separate one.
        var rng = new ArtRandom(seedPath);
        var b = new WeaponBuild(look, rng);
        // Round weapons are built around the origin and have no grip or tip, so they are not
        // turned and are shaded slightly differently.
        var round = look.Kind is WeaponKind.Shuriken or WeaponKind.Chakram;
        switch (look.Kind)
        {
            case WeaponKind.Sword: b.Sword(false); break;
            case WeaponKind.Greatsword: b.Sword(true); break;
            case WeaponKind.Dagger: b.Dagger(); break;
            case WeaponKind.Axe: b.Axe(); break;
            case WeaponKind.Spear: b.Spear(); break;
            case WeaponKind.Hammer: b.Hammer(); break;
            case WeaponKind.Mace: b.Mace(); break;
            case WeaponKind.Staff: b.Staff(); break;
            case WeaponKind.Scythe: b.Scythe(); break;
            case WeaponKind.Shuriken: b.Shuriken(); break;
            case WeaponKind.Chakram: b.Chakram(); break;
            case WeaponKind.Trident: b.Trident(); break;
        }
        // lay it diagonally, then shrink it only if it would leave the picture (outline and glow included)
        var s = 0.9f + 0.025f * look.Detail;
        var lay = SKMatrix.CreateScale(s, s);
        if (!round)
        {
            // Concat applies its second matrix first, so the weapon is scaled and then turned to
            // point to the upper right.
            lay = SKMatrix.Concat(SKMatrix.CreateRotationDegrees(-45), lay);
        }
        // The parts must be complete by now, since the fit is worked out from their bounds. They
        // are measured after the layout, because a long weapon turned diagonally needs a much
        // smaller box than one lying flat.
        var bounds = b.Bounds(lay);
        const float margin = 14f;
        // The longer side may take 256 - 28 = 228 pixels. Bounds 285 wide give a fit of 0.8, while
        // a weapon that already fits keeps a factor of 1 and is not enlarged.
        var fit = Math.Min(1f, (Size - 2 * margin) / Math.Max(bounds.Width, bounds.Height));
        c.Save();
        c.Translate(Size / 2f, Size / 2f);
        c.Scale(fit, fit);
        // Canvas calls take effect on a point in reverse order: first lay, then the shift of the
        // laid-out centre to the origin, then the fit, then the move to the middle of the picture.
        // The shift has to stay outside lay, because bounds was measured in laid-out coordinates.
        c.Translate(-bounds.MidX, -bounds.MidY);
        c.Concat(lay);
        b.Render(c, round);
        c.Restore();
        b.Dispose();
    }

    /// <summary>
    /// Selects the pair of material colours that Tone returns; Render also skips the rim light for
    /// Grip.
    /// </summary>
    private enum Role
    {
        Blade,
        Trim,
        Grip,
        Fx,
    }

    private sealed class WeaponBuild : IDisposable
    {
        private readonly WeaponLook look;
        private readonly WeaponMaterial m;
        /// <summary>
        /// List order is paint order, so a part added later covers earlier ones where they overlap.
        /// The list owns its paths until Dispose, and callers must not dispose a path after adding
        /// it.
        /// </summary>
        private readonly List<(SKPath Path, Role Role, float Split)> parts = new();
        /// <summary>
        /// Gems are painted over the decor and the rim light. They count neither in Bounds nor in
        /// the outline and glow, so a gem should sit on or near a part.
        /// </summary>
        private readonly List<(float X, float Y, float R, bool Diamond)> gems = new();
        /// <summary>
        /// Drawing actions run in the order they were added, after the parts are filled. They work
        /// in the weapon's local space and are not clipped unless the action sets a clip itself.
        /// </summary>
        private readonly List<Action<SKCanvas>> decor = new();
        /// <summary>
        /// Pieces painted beneath the parts, so their roots can reach under a blade and stay
        /// hidden. They take flame, frost or gem colours instead of a Role.
        /// </summary>
        private readonly List<SKPath> behind = new();
        /// <summary>
        /// AddBlade draws one value from this per call, so adding or moving an AddBlade call
        /// changes the finish of the blades that come after it.
        /// </summary>
        private ArtRandom rng;

        public WeaponBuild(WeaponLook look, ArtRandom rng)
        {
            this.look = look;
            m = look.Material;
            this.rng = rng;
        }

        /// <summary>
        /// Runs from 0 to 5. The kinds test it with D &gt;= n, so a step keeps what the steps
        /// before it added unless a branch swaps the shape.
        /// </summary>
        private int D => look.Detail;

        public void Dispose()
        {
            foreach (var p in parts)
            {
                p.Path.Dispose();
            }
            foreach (var p in behind)
            {
                p.Dispose();
            }
        }

        private void Add(SKPath p, Role role, float split = 0.5f) => parts.Add((p, role, split));

        /// <summary>The tight bounds of every part once laid out by <paramref name="m"/>.</summary>
        public SKRect Bounds(SKMatrix m)
        {
            // The shapes are gathered in a temporary path and that one is transformed, which
            // leaves the parts in local space for Render. The parameter m hides the material field
            // of the same name here.
            using var all = new SKPath();
            foreach (var (p, _, _) in parts)
            {
                all.AddPath(p);
            }
            foreach (var p in behind)
            {
                all.AddPath(p);
            }
            all.Transform(m);
            // Tight bounds follow the curves themselves; plain Bounds would count control points
            // too and make curved weapons shrink more than they need to.
            return all.TightBounds;
        }

        private (SKColor L, SKColor D) Tone(Role r) => r switch
        {
            Role.Blade => (m.BladeLight, m.BladeDark),
            Role.Trim => (m.TrimLight, m.TrimDark),
            Role.Grip => (m.GripLight, m.GripDark),
            _ => (Content.Paint.Lighten(m.Glow, 0.4f), m.Glow),
        };

        // ------------------------------------------------------------ shared pieces

        private static SKPath RoundRect(float x0, float y0, float x1, float y1, float r)
        {
            var p = new SKPath();
            p.AddRoundRect(new SKRect(x0, y0, x1, y1), r, r);
            return p;
        }

        private static SKPath Circle(float x, float y, float r)
        {
            var p = new SKPath();
            p.AddCircle(x, y, r);
            return p;
        }

        private void Grip(float x0, float x1, float h)
        {
            // The grip is centred on the x axis and h is half its thickness, as in Haft.
            Add(RoundRect(x0, -h, x1, h, h * 0.8f), Role.Grip, 0.45f);
            if (D >= 1)
            {
                // leather wrap bands
                decor.Add(c =>
                {
                    using var band = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Ink(m.GripDark), 0.7f), 2.2f);
                    // Slanted bands every 8 units, ending 3 short of the grip's end. A sword's
                    // grip from -122 to -78 gets five of them, at -116, -108, -100, -92 and -84.
                    for (var x = x0 + 6; x < x1 - 3; x += 8)
                    {
                        c.DrawLine(x, -h + 1, x + 5, h - 1, band);
                    }
                });
            }
        }

        private void Haft(float x0, float x1, float h, bool trimEnds = true)
        {
            // With a corner radius equal to its half thickness the shaft ends in full half
            // circles.
            Add(RoundRect(x0, -h, x1, h, h), Role.Grip, 0.42f);
            if (trimEnds)
            {
                Add(RoundRect(x0 - 3, -h - 2.5f, x0 + 11, h + 2.5f, 4), Role.Trim);
            }
            if (D >= 1)
            {
                // A binding 30 units long near the butt, placed from x0, so it stays put when a
                // weapon needs a longer or shorter haft.
                Add(RoundRect(x0 + 40, -h - 2, x0 + 70, h + 2, 3), Role.Trim);
                decor.Add(c =>
                {
                    using var band = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Ink(m.TrimDark), 0.6f), 2f);
                    // Gives four bands, at 46, 52, 58 and 64 from the start of the haft, inside
                    // the binding added above.
                    for (var x = x0 + 46; x < x0 + 68; x += 6)
                    {
                        c.DrawLine(x, -h - 1, x, h + 1, band);
                    }
                });
            }
            if (D >= 4)
            {
                // This clasp is placed back from the far end, so it sits below the head whatever
                // the haft's length.
                Add(RoundRect(x1 - 40, -h - 2, x1 - 28, h + 2, 3), Role.Trim);
            }
        }

        private void Pommel(float x, float r)
        {
            if (D >= 3)
            {
                using var star = Content.Paint.Star(x, 0, r * 1.35f, r * 0.75f, 4, 0);
                // The list gets its own copy, because the using statement disposes star at the end
                // of this block while the parts must live until Dispose.
                Add(new SKPath(star), Role.Trim);
            }
            else
            {
                Add(Circle(x, 0, r), Role.Trim);
            }
            if (D >= 2)
            {
                gems.Add((x, 0, r * 0.55f, false));
            }
        }

        /// <summary>A thin engraved line with a few marks: the runs' first step of detail.</summary>
        private void Engrave(float x0, float x1, float y, float w)
        {
            // The line is not clipped to the blade, so callers must pass a range that stays inside
            // it and stop well before the point.
            decor.Add(c =>
            {
                var ink = Content.Paint.Alpha(Content.Paint.Darken(m.BladeDark, 0.35f), 0.75f);
                using var line = Content.Paint.StrokePaint(ink, w);
                c.DrawLine(x0, y, x1, y, line);
                using var hl = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Lighten(m.BladeLight, 0.5f), 0.6f), w * 0.45f);
                // A thinner light line just above the dark one makes the groove look cut in, with
                // the light coming from the negative y side.
                c.DrawLine(x0, y - w * 0.7f, x1, y - w * 0.7f, hl);
                if (D >= 3)
                {
                    using var fill = Content.Paint.FillPaint(ink);
                    // Diamond marks 22 units apart; they begin 14 in and end 8 short, so that none
                    // hangs over the end of the line.
                    for (var x = x0 + 14; x < x1 - 8; x += 22)
                    {
                        using var dia = new SKPath();
                        dia.MoveTo(x, y - 4.5f);
                        dia.LineTo(x + 4.5f, y);
                        dia.LineTo(x, y + 4.5f);
                        dia.LineTo(x - 4.5f, y);
                        dia.Close();
                        c.DrawPath(dia, fill);
                    }
                }
            });
        }

        // ------------------------------------------------------------ kinds

        public void Sword(bool great)
        {
            // A greatsword has a fixed half width of 22; an ordinary sword has 15, 16.5 or 18
            // depending on its variant.
            var w = great ? 22f : 15f + look.Variant * 1.5f;
            var guardX = great ? -70f : -76f;
            Pommel(-128, great ? 11 : 9.5f);
            Grip(-122, guardX - 2, great ? 8.5f : 7f);
            // guard
            var gh = great ? 42f : 32f + D * 1.5f;
            if (D >= 3)
            {
                var g = new SKPath();
                g.MoveTo(guardX - 8, -6);
                g.QuadTo(guardX - 6, -gh * 0.8f, guardX + 10, -gh - 6);
                g.QuadTo(guardX + 2, -gh * 0.45f, guardX + 8, -8);
                g.LineTo(guardX + 8, 8);
                g.QuadTo(guardX + 2, gh * 0.45f, guardX + 10, gh + 6);
                g.QuadTo(guardX - 6, gh * 0.8f, guardX - 8, 6);
                g.Close();
                Add(g, Role.Trim);
            }
            else
            {
                Add(RoundRect(guardX - 7, -gh, guardX + 7, gh, 6), Role.Trim);
            }
            var tip = 134f;
            var x0 = guardX + 6;
            var blade = new SKPath();
            // A greatsword ignores its variant here: 3 matches no case, so it falls to the
            // straight blade in the default branch.
            switch (great ? 3 : look.Variant)
            {
                case 1: // leaf
                    blade.MoveTo(x0, -w * 0.85f);
                    blade.QuadTo(x0 + 120, -w * 1.35f, tip, 0);
                    blade.QuadTo(x0 + 120, w * 1.35f, x0, w * 0.85f);
                    break;
                case 2: // curved sabre: the spine bows up
                    blade.MoveTo(x0, -w);
                    blade.QuadTo(x0 + 110, -w - 16, tip, -w * 0.9f - 6);
                    blade.QuadTo(tip - 26, w * 0.8f, x0 + 60, w * 0.9f);
                    blade.LineTo(x0, w * 0.95f);
                    break;
                default:
                    blade.MoveTo(x0, -w);
                    // The point begins 2.2 half widths before the tip, so a wider blade gets a
                    // longer point: at x = 101 for a half width of 15, and at 85.6 for 22.
                    blade.LineTo(tip - w * 2.2f, -w * 0.92f);
                    blade.LineTo(tip, 0);
                    blade.LineTo(tip - w * 2.2f, w * 0.92f);
                    blade.LineTo(x0, w);
                    break;
            }
            blade.Close();
            if (D >= 3 && great)
            {
                // a notched ricasso
                using var notch = new SKPath();
                // The two circles are centred on the blade's edges, so only their inner halves cut
                // into the steel and leave a matching bite on each side.
                notch.AddCircle(x0 + 16, -w, 6);
                notch.AddCircle(x0 + 16, w, 6);
                using var cut = blade.Op(notch, SKPathOp.Difference);
                blade.Dispose();
                // The result is copied because cut is disposed with this block. The uncut path was
                // not yet added to the parts, so it has to be disposed here.
                blade = new SKPath(cut);
            }
            // The notches must be cut before this call, as AddBlade takes its own copies of the
            // outline for clipping.
            AddBlade(blade);
            if (D >= 1)
            {
                Engrave(x0 + 8, tip - 46, look.Variant == 2 ? -w * 0.35f - 4 : 0, 4);
            }
            if (D >= 2)
            {
                gems.Add((guardX, 0, great ? 9 : 7.5f, true));
            }
            if (D >= 4)
            {
                gems.Add((guardX, -gh * 0.7f, 4.5f, false));
                gems.Add((guardX, gh * 0.7f, 4.5f, false));
            }
        }

        public void Dagger()
        {
            // Variant 2 swaps the pommel and guard for an open ring; the steps below check this
            // again to put the gem where there is something to hold it.
            var kunai = look.Variant == 2;
            if (kunai)
            {
                var ring = new SKPath();
                ring.AddCircle(-92, 0, 15);
                ring.AddCircle(-92, 0, 8);
                // Both circles run in the same direction, so without the even-odd rule the inner
                // one would be filled rather than left as a hole.
                ring.FillType = SKPathFillType.EvenOdd;
                Add(ring, Role.Trim);
                Grip(-80, -30, 6.5f);
            }
            else
            {
                Pommel(-88, 9);
                Grip(-82, -36, 8);
                var gh = 22f + D * 2;
                Add(RoundRect(-40, -gh, -28, gh, 5), Role.Trim);
            }
            var blade = new SKPath();
            var x0 = kunai ? -32f : -30f;
            blade.MoveTo(x0, -8);
            // A quadratic curve only leans towards its control point: at detail 0 the control is
            // at y = -30 but the edge peaks near -17.
            blade.QuadTo(20, -30 - D * 1.5f, 96, 0);
            blade.QuadTo(20, 30 + D * 1.5f, x0, 8);
            blade.Close();
            AddBlade(blade);
            if (D >= 1)
            {
                Engrave(x0 + 4, 50, 0, 3.5f);
            }
            if (D >= 2 && !kunai)
            {
                gems.Add((-34, 0, 6.5f, true));
            }
            if (D >= 2 && kunai)
            {
                gems.Add((-92, 0, 5, false));
            }
            if (D >= 3)
            {
                // a serrated back
                var saw = new SKPath();
                for (var i = 0; i < 4; i++)
                {
                    var x = -12 + i * 16f;
                    saw.MoveTo(x, -17 + i * 1.8f);
                    saw.LineTo(x + 8, -27 + i * 2.4f);
                    saw.LineTo(x + 14, -15 + i * 2f);
                    saw.Close();
                }
                // The teeth go behind the blade so that it covers most of their bases. They are
                // therefore coloured as a piece behind and not as steel.
                behind.Add(saw);
            }
        }

        public void Axe()
        {
            Haft(-135, 124, 7.5f);
            // From detail 3 the small rear spike gives way to a second, slightly smaller bit.
            var doubleBit = D >= 3;
            var head = new SKPath();
            // the bit on the lit side
            head.MoveTo(56, -6);
            head.LineTo(60, -22);
            // The variant moves the trailing corner of the bit towards the grip: x is 26, 20 or
            // 14.
            head.QuadTo(44 - look.Variant * 6, -52, 26 - look.Variant * 6, -86);
            head.QuadTo(84, -88 - look.Variant * 4, 134, -64);
            head.QuadTo(112, -40, 106, -22);
            head.LineTo(108, -6);
            head.Close();
            AddBlade(head);
            var back = new SKPath();
            if (doubleBit)
            {
                back.MoveTo(60, 6);
                back.LineTo(62, 20);
                back.QuadTo(48, 44, 36, 70);
                back.QuadTo(84, 74, 124, 54);
                back.QuadTo(106, 36, 104, 20);
                back.LineTo(106, 6);
            }
            else
            {
                back.MoveTo(64, 6);
                back.LineTo(100, 6);
                back.LineTo(90, 34);
                back.LineTo(84, 44);
                back.LineTo(74, 34);
            }
            back.Close();
            AddBlade(back);
            // Added after both blades so that the collar covers their roots, which start at y = -6
            // and 6. The gems at 66, 82 and 98 sit on it.
            Add(RoundRect(52, -14, 112, 14, 6), Role.Trim);
            if (D >= 1)
            {
                decor.Add(c =>
                {
                    using var p = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Lighten(m.BladeLight, 0.5f), 0.8f), 3);
                    using var edge = new SKPath();
                    edge.MoveTo(34 - look.Variant * 6, -78);
                    // Repeats the outer curve of the lit bit, moved about 8 units inwards, with
                    // the same variant terms. If the curve of the head changes, this line has to
                    // change with it.
                    edge.QuadTo(84, -80 - look.Variant * 4, 124, -60);
                    c.DrawPath(edge, p);
                });
            }
            if (D >= 2)
            {
                gems.Add((82, 0, 8, true));
            }
            if (D >= 4)
            {
                gems.Add((66, 0, 4, false));
                gems.Add((98, 0, 4, false));
            }
            // the haft's cap above the head
            Add(RoundRect(116, -9, 130, 9, 4), Role.Trim);
        }

        public void Spear()
        {
            Haft(-135, 72, 7f);
            Add(RoundRect(58, -11, 80, 11, 4), Role.Trim);
            if (D >= 1)
            {
                // a tassel under the head
                var t = new SKPath();
                t.MoveTo(62, 6);
                t.QuadTo(48, 26, 30, 40);
                t.QuadTo(52, 34, 66, 22);
                t.QuadTo(56, 40, 46, 52);
                t.QuadTo(66, 40, 74, 8);
                t.Close();
                // Behind the parts, so the tassel's upper end disappears under the haft and the
                // trim ring.
                behind.Add(t);
            }
            var head = new SKPath();
            // The head starts at x = 78 and its tip is at 80 + len, from 152 at detail 0 to 162 at
            // detail 5. The engraving ends 20 before that tip.
            var len = 72f + D * 2;
            head.MoveTo(78, -8);
            head.QuadTo(98, -32 - look.Variant * 4, 80 + len, 0);
            head.QuadTo(98, 32 + look.Variant * 4, 78, 8);
            head.Close();
            AddBlade(head);
            if (D >= 3)
            {
                var wings = new SKPath();
                wings.MoveTo(74, -8);
                wings.QuadTo(70, -30, 86, -38);
                wings.QuadTo(82, -22, 88, -10);
                wings.Close();
                wings.MoveTo(74, 8);
                wings.QuadTo(70, 30, 86, 38);
                wings.QuadTo(82, 22, 88, 10);
                wings.Close();
                AddBlade(wings);
            }
            if (D >= 1)
            {
                Engrave(86, 80 + len - 20, 0, 3);
            }
            if (D >= 2)
            {
                gems.Add((69, 0, 6, true));
            }
        }

        public void Hammer()
        {
            Haft(-135, 96, 8);
            var head = new SKPath();
            // Half the height of the head, from 44 to 59. The trim bands, the grooves and the two
            // outer gems follow it.
            var hh = 44f + look.Variant * 5 + D;
            head.AddRoundRect(new SKRect(74, -hh, 128, hh), 9, 9);
            AddBlade(head);
            // The two bands overlap the ends of the block, and the spike added later starts at x =
            // 132, where the second band ends.
            Add(RoundRect(70, -hh - 3, 80, hh + 3, 4), Role.Trim);
            Add(RoundRect(122, -hh - 3, 132, hh + 3, 4), Role.Trim);
            if (D >= 1)
            {
                decor.Add(c =>
                {
                    using var p = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Darken(m.BladeDark, 0.3f), 0.7f), 3);
                    c.DrawLine(88, -hh + 8, 88, hh - 8, p);
                    c.DrawLine(114, -hh + 8, 114, hh - 8, p);
                });
            }
            if (D >= 3)
            {
                var spike = new SKPath();
                spike.MoveTo(132, -12);
                spike.LineTo(152, 0);
                spike.LineTo(132, 12);
                spike.Close();
                AddBlade(spike);
            }
            if (D >= 2)
            {
                gems.Add((101, 0, 10, false));
            }
            if (D >= 4)
            {
                gems.Add((101, -hh + 14, 5, false));
                gems.Add((101, hh - 14, 5, false));
            }
        }

        public void Mace()
        {
            Haft(-135, 80, 7);
            var r = 30f + D;
            var cx = 102f;
            var n = D >= 3 ? 8 : 6;
            var spikes = new SKPath();
            for (var i = 0; i < n; i++)
            {
                // The half step puts the spikes on either side of the x axis instead of on it,
                // where the haft enters. Each variant turns the ring by a further 0.2 radians,
                // about 11 degrees.
                var a = (i + 0.5f) * MathF.Tau / n + look.Variant * 0.2f;
                var (ca, sa) = (MathF.Cos(a), MathF.Sin(a));
                // A spike's base reaches 0.32 radians to each side, about 37 degrees in all. Eight
                // spikes stand 45 degrees apart, so their bases still do not meet.
                var (pa, pb) = (MathF.Cos(a + 0.32f), MathF.Sin(a + 0.32f));
                var (qa, qb) = (MathF.Cos(a - 0.32f), MathF.Sin(a - 0.32f));
                spikes.MoveTo(cx + pa * r * 0.8f, pb * r * 0.8f);
                spikes.LineTo(cx + ca * (r + 22), sa * (r + 22));
                spikes.LineTo(cx + qa * r * 0.8f, qb * r * 0.8f);
                spikes.Close();
            }
            // The spikes go in before the ball, which then hides their bases at 0.8 of its radius.
            AddBlade(spikes);
            var ball = Circle(cx, 0, r);
            AddBlade(ball);
            Add(RoundRect(66, -11, 78, 11, 4), Role.Trim);
            if (D >= 1)
            {
                decor.Add(c =>
                {
                    using var p = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Darken(m.BladeDark, 0.3f), 0.6f), 2.5f);
                    c.DrawCircle(cx, 0, r * 0.62f, p);
                });
            }
            if (D >= 2)
            {
                gems.Add((cx, 0, 9, false));
            }
        }

        public void Staff()
        {
            Haft(-135, 86, 7, true);
            var cx = 108f;
            var orbR = 20f + D * 1.2f;
            // a claw holding the orb
            var claw = new SKPath();
            claw.MoveTo(82, -7);
            claw.QuadTo(96, -38, 124, -34);
            claw.QuadTo(112, -28, 104, -16);
            claw.LineTo(98, -6);
            claw.Close();
            claw.MoveTo(82, 7);
            claw.QuadTo(96, 38, 124, 34);
            claw.QuadTo(112, 28, 104, 16);
            claw.LineTo(98, 6);
            claw.Close();
            // The claw is made of two separate mirrored outlines in one path, so it is shaded and
            // outlined as a single part.
            Add(claw, Role.Trim);
            if (D >= 3)
            {
                var wing = new SKPath();
                wing.MoveTo(88, -10);
                wing.QuadTo(70, -50, 96, -66);
                wing.QuadTo(92, -44, 104, -30);
                wing.Close();
                wing.MoveTo(88, 10);
                wing.QuadTo(70, 50, 96, 66);
                wing.QuadTo(92, 44, 104, 30);
                wing.Close();
                AddBlade(wing);
            }
            // Decor runs before the gems, so this halo lies under the orb.
            decor.Add(c =>
            {
                Content.Paint.Glow(c, Circle(cx, 0, orbR + 6), Content.Paint.Alpha(m.Gem, 0.6f), 8);
            });
            // The orb is a gem, not a part: it is painted over the claw, and the size of the whole
            // picture is worked out from the claw and haft without it.
            gems.Add((cx, 0, orbR, false));
            if (D >= 4)
            {
                gems.Add((74, 0, 5, true));
            }
        }

        public void Scythe()
        {
            Haft(-135, 128, 7.5f);
            var blade = new SKPath();
            // How far the blade sweeps back towards the grip. Its tip is at x = 124 - reach, which
            // is 14 for variant 0 at detail 0 and -16 for variant 2 at detail 5.
            var reach = 110f + look.Variant * 10 + D * 2;
            blade.MoveTo(128, -4);
            blade.LineTo(128, -24);
            blade.QuadTo(92, -96, 124 - reach, -104);
            blade.QuadTo(66, -56, 104, -8);
            blade.Close();
            // The split value is passed through to Paint.Shade for this part; the other blades use
            // 0.5.
            AddBlade(blade, 0.35f);
            Add(RoundRect(100, -11, 132, 11, 5), Role.Trim);
            if (D >= 1)
            {
                decor.Add(c =>
                {
                    using var p = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Lighten(m.BladeLight, 0.5f), 0.8f), 2.6f);
                    using var e = new SKPath();
                    e.MoveTo(121, -26);
                    // Runs just inside the outer curve and uses the same reach, so the highlight
                    // stays on the blade for each variant and detail.
                    e.QuadTo(90, -88, 132 - reach, -99);
                    c.DrawPath(e, p);
                });
            }
            if (D >= 3)
            {
                var spike = new SKPath();
                spike.MoveTo(128, 6);
                spike.LineTo(150, 22);
                spike.LineTo(118, 10);
                spike.Close();
                AddBlade(spike);
            }
            if (D >= 2)
            {
                gems.Add((116, 0, 7, true));
            }
        }

        public void Trident()
        {
            Haft(-135, 66, 7);
            // The crossbar bows towards the grip at both tips and meets the haft in the middle; it
            // is mirrored about the x axis.
            var bar = new SKPath();
            bar.MoveTo(60, -36);
            bar.QuadTo(72, -8, 60, 0);
            bar.QuadTo(72, 8, 60, 36);
            bar.LineTo(76, 36);
            bar.QuadTo(84, 0, 76, -36);
            bar.Close();
            Add(bar, Role.Trim);
            var prongs = new SKPath();
            prongs.MoveTo(76, -5);
            prongs.LineTo(116, -5);
            prongs.LineTo(116, -12);
            prongs.LineTo(142, 0);
            prongs.LineTo(116, 12);
            prongs.LineTo(116, 5);
            prongs.LineTo(76, 5);
            prongs.Close();
            // The outer prongs are one shape drawn twice, with y negated, and lie clear of the
            // middle prong.
            foreach (var sgn in new[] { -1f, 1f })
            {
                prongs.MoveTo(70, sgn * 30);
                prongs.QuadTo(96, sgn * 40, 112, sgn * 30);
                prongs.LineTo(106, sgn * 42);
                prongs.LineTo(128, sgn * 28);
                prongs.QuadTo(100, sgn * 24, 74, sgn * 22);
                prongs.Close();
            }
            // Enlarges the fork about x = 62, the place where it meets the haft, so it stays
            // attached. The middle tip moves from 142 to 62 + 80 * 1.3 = 166.
            var grow = SKMatrix.CreateScale(1.3f, 1.3f, 62, 0);
            // The bar is already in the parts list, but the list holds this same path, so changing
            // it here still counts.
            bar.Transform(grow);
            // The prongs must be enlarged before AddBlade, which copies the outline for its
            // clipping and finish; a later change would leave those copies at the old size.
            prongs.Transform(grow);
            AddBlade(prongs);
            // Gem positions are given in final coordinates, as the enlargement does not touch
            // them.
            if (D >= 2)
            {
                gems.Add((72, 0, 7, true));
            }
            if (D >= 4)
            {
                gems.Add((68, -30, 4, false));
                gems.Add((68, 30, 4, false));
            }
        }

        public void Shuriken()
        {
            var n = D >= 3 ? 6 : 4;
            var outer = 96f + D * 2;
            var star = new SKPath();
            for (var i = 0; i < n; i++)
            {
                // The first point is at -45 degrees. With four points the first valley is at 0 and
                // the next point at 45 degrees.
                var a = i * MathF.Tau / n - MathF.PI / 4;
                var a2 = a + MathF.PI / n;
                // Only variant 1 turns the control points further round, which bends the points
                // into hooks.
                var hook = look.Variant == 1 ? 0.35f : 0f;
                var tipX = MathF.Cos(a) * outer;
                var tipY = MathF.Sin(a) * outer;
                if (i == 0)
                {
                    star.MoveTo(tipX, tipY);
                }
                else
                {
                    star.LineTo(tipX, tipY);
                }
                var inner = n == 4 ? 26f : 34f;
                // A curve leads from each point to the valley and a straight line from the valley
                // to the next point. The two sides of a point therefore differ, which makes the
                // star look as if it spins.
                star.QuadTo(MathF.Cos(a + hook + 0.3f) * outer * 0.4f, MathF.Sin(a + hook + 0.3f) * outer * 0.4f, MathF.Cos(a2) * inner, MathF.Sin(a2) * inner);
            }
            star.Close();
            AddBlade(star);
            // The radius of 24 stays just inside the valleys, at 26 with four points and 34 with
            // six, so the hub does not stick out between the points.
            var hub = Circle(0, 0, 24);
            Add(hub, Role.Trim);
            if (D >= 1)
            {
                decor.Add(c =>
                {
                    using var p = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Lighten(m.BladeLight, 0.5f), 0.7f), 2.5f);
                    for (var i = 0; i < n; i++)
                    {
                        // The same angles as in the loop that builds the star, so each line runs
                        // out along a point, from just outside the hub to 18 short of the tip.
                        var a = i * MathF.Tau / n - MathF.PI / 4;
                        c.DrawLine(MathF.Cos(a) * 30, MathF.Sin(a) * 30, MathF.Cos(a) * (outer - 18), MathF.Sin(a) * (outer - 18), p);
                    }
                });
            }
            if (D >= 2)
            {
                gems.Add((0, 0, 11, false));
            }
            else
            {
                decor.Add(c =>
                {
                    using var hole = Content.Paint.FillPaint(Content.Paint.Ink(m.TrimDark));
                    c.DrawCircle(0, 0, 9, hole);
                });
            }
        }

        public void Chakram()
        {
            var ro = 80f + D;
            var ri = 60f;
            var ring = new SKPath();
            ring.AddCircle(0, 0, ro);
            ring.AddCircle(0, 0, ri);
            // Both circles have the same direction, so the even-odd rule is what keeps the middle
            // open.
            ring.FillType = SKPathFillType.EvenOdd;
            var n = D >= 3 ? 8 : 6;
            var blades = new SKPath();
            for (var i = 0; i < n; i++)
            {
                var a = i * MathF.Tau / n;
                var c0 = MathF.Cos(a);
                var s0 = MathF.Sin(a);
                var c1 = MathF.Cos(a + 0.42f);
                var s1 = MathF.Sin(a + 0.42f);
                var c2 = MathF.Cos(a + 0.2f);
                var s2 = MathF.Sin(a + 0.2f);
                // The blades start 4 units inside the ring's outer edge. They are added before the
                // ring, which then covers these roots.
                blades.MoveTo(c0 * (ro - 4), s0 * (ro - 4));
                blades.QuadTo(c2 * (ro + 34), s2 * (ro + 34), c1 * (ro + 32), s1 * (ro + 32));
                blades.QuadTo(c1 * ro, s1 * ro, c1 * (ro - 4), s1 * (ro - 4));
                blades.Close();
            }
            // the many small blades get their gems instead of an inlay (an inlay there costs a clip for little)
            AddBlade(blades, withInlay: false);
            // Without extras the ring gets no flames or ice along its edge and no inlay, but it
            // still gets the material's finish on its surface.
            AddBlade(ring, extras: false);
            // a wrapped grip on the inner rim
            var grip = new SKPath();
            // Angles run clockwise from the right, so 200 to 340 degrees is an arc centred on the
            // top of the ring.
            grip.AddArc(new SKRect(-ri - 4, -ri - 4, ri + 4, ri + 4), 200, 140);
            var gripOutline = new SKPath();
            using (var gp = Content.Paint.StrokePaint(SKColors.Black, 14))
            {
                // Parts are filled as closed shapes, so the arc is first turned into the outline
                // of a stroke 14 wide, covering radii 57 to 71. The black colour has no effect, as
                // only the geometry is used.
                gp.GetFillPath(grip, gripOutline);
            }
            grip.Dispose();
            Add(gripOutline, Role.Grip);
            if (D >= 1)
            {
                decor.Add(c =>
                {
                    using var p = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Darken(m.BladeDark, 0.3f), 0.6f), 2.5f);
                    c.DrawCircle(0, 0, (ro + ri) / 2, p);
                });
            }
            if (D >= 2)
            {
                for (var i = 0; i < (D >= 4 ? 4 : 2); i++)
                {
                    // Spaces the gems evenly from the bottom: two stand at the bottom and top,
                    // four also at the sides. They lie halfway between the two rims, at radius 71
                    // for detail 2.
                    var a = i * MathF.Tau / (D >= 4 ? 4 : 2) + MathF.PI / 2;
                    gems.Add((MathF.Cos(a) * (ro + ri) / 2, MathF.Sin(a) * (ro + ri) / 2, 7, true));
                }
            }
        }

        /// <summary>Adds a blade part together with the tier's finish on it.</summary>
        private void AddBlade(SKPath p, float split = 0.5f, bool extras = true, bool withInlay = true)
        {
            Add(p, Role.Blade, split);
            // A separate copy for the deferred clip, taken now, so the path must have its final
            // shape when it is passed in.
            var copy = new SKPath(p);
            // These bounds include control points and can be larger than the blade, so some of the
            // columns probed below may miss it.
            var b = p.Bounds;
            // Drawn even when no extras are wanted. The edge pieces and the surface finish each
            // start their own generator from it, so neither depends on when the other runs.
            var seed = rng.NextULong();
            switch (extras ? m.Fx : MaterialFx.None)
            {
                case MaterialFx.Flame:
                    // tongues of flame along the lit edge, behind the blade
                    var fl = new SKPath();
                    var fr = new ArtRandom(seed);
                    for (var x = b.Left + 10; x < b.Right - 10; x += 24)
                    {
                        // The height is drawn before the column is checked, so a skipped column
                        // still uses up a value and the later tongues keep their heights.
                        var h = fr.Range(14, 26) + D * 2;
                        var top = FindTop(copy, x);
                        if (float.IsNaN(top))
                        {
                            continue;
                        }
                        // The tongue's base lies 6 units below the edge; as it is painted behind
                        // the blade, it seems to grow out from under it.
                        fl.MoveTo(x - 10, top + 6);
                        fl.QuadTo(x - 6, top - h * 0.5f, x + 6, top - h);
                        fl.QuadTo(x + 2, top - h * 0.4f, x + 12, top + 6);
                        fl.Close();
                    }
                    behind.Add(fl);
                    break;
                case MaterialFx.Frost:
                    var ice = new SKPath();
                    var ir = new ArtRandom(seed);
                    for (var x = b.Left + 14; x < b.Right - 14; x += 30)
                    {
                        var top = FindTop(copy, x);
                        var h = ir.Range(12, 22) + D * 1.5f;
                        if (float.IsNaN(top))
                        {
                            continue;
                        }
                        ice.MoveTo(x - 6, top + 4);
                        ice.LineTo(x + 3, top - h);
                        ice.LineTo(x + 8, top + 4);
                        ice.Close();
                    }
                    behind.Add(ice);
                    break;
            }
            decor.Add(c =>
            {
                c.Save();
                // The clip lets FinishInside draw roughly across the bounding box, as whatever
                // falls outside the blade is cut off.
                c.ClipPath(copy, SKClipOperation.Intersect, true);
                FinishInside(c, copy.Bounds, seed);
                c.Restore();
                // The copy is freed when the action runs, so the decor list can be played only
                // once.
                copy.Dispose();
            });
            if (D >= 4 && extras && withInlay)
            {
                // a bright inlay just inside the blade's outline
                var inlay = new SKPath(p);
                decor.Add(c =>
                {
                    c.Save();
                    c.ClipPath(inlay, SKClipOperation.Intersect, true);
                    using var wide = Content.Paint.StrokePaint(Content.Paint.Alpha(m.TrimLight, 0.9f), 9f);
                    // Clipping keeps only the inner half of each stroke. The 9-wide one covers 4.5
                    // units in from the edge and the 4-wide one then darkens the outer 2, which
                    // leaves a bright band of about 2.5 set in from the outline.
                    c.DrawPath(inlay, wide);
                    using var back = Content.Paint.StrokePaint(Content.Paint.Alpha(m.BladeDark, 0.9f), 4f);
                    c.DrawPath(inlay, back);
                    c.Restore();
                    // Freed here for the same reason as the blade's clip copy, so this action too
                    // can run only once.
                    inlay.Dispose();
                });
            }
        }

        /// <summary>The upper edge of a path at x, found by probing (good enough for convex-ish blades).</summary>
        private static float FindTop(SKPath p, float x)
        {
            var b = p.Bounds;
            // coarse steps down the upper half, then refine: Contains is the costly part
            for (var y = b.Top; y < b.MidY; y += 6)
            {
                if (p.Contains(x, y))
                {
                    var top = y;
                    // Climbs back one unit at a time, at most 5, to find the edge. With a top of
                    // -20 and the edge at -13.5, the probes at -20 and -14 miss, -8 hits, and the
                    // climb ends at -13.
                    for (var k = 1; k < 6 && p.Contains(x, y - k); k++)
                    {
                        top = y - k;
                    }
                    return top;
                }
            }
            // NaN means that no probe hit the shape in this column. Callers must test for it with
            // IsNaN, since comparing with NaN is false.
            return float.NaN;
        }

        private void FinishInside(SKCanvas c, SKRect b, ulong seed)
        {
            // A new generator from the blade's own seed, so the pattern is the same for a given
            // weapon. Adding or moving a draw within a case changes the positions drawn after it
            // in that case.
            var r = new ArtRandom(seed);
            switch (m.Fx)
            {
                case MaterialFx.Grain:
                    using (var p = Content.Paint.StrokePaint(Content.Paint.Alpha(m.BladeDark, 0.55f), 1.6f))
                    {
                        for (var y = b.Top + 4; y < b.Bottom; y += 7)
                        {
                            using var g = new SKPath();
                            g.MoveTo(b.Left, y);
                            var wob = r.Range(-3, 3);
                            // The two inner control points are moved by the same amount in
                            // opposite directions, which gives each line of grain a gentle S
                            // shape.
                            g.CubicTo(b.Left + b.Width * 0.3f, y + wob, b.Left + b.Width * 0.6f, y - wob, b.Right, y + r.Range(-2, 2));
                            c.DrawPath(g, p);
                        }
                    }
                    break;
                case MaterialFx.Rivets:
                    using (var p = Content.Paint.FillPaint(Content.Paint.Alpha(Content.Paint.Darken(m.BladeDark, 0.2f), 0.5f)))
                    {
                        for (var i = 0; i < 6; i++)
                        {
                            // Centres are picked in the bounding box and not in the blade, so some
                            // dots may be cut by the clip or not show.
                            c.DrawCircle(r.Range(b.Left, b.Right), r.Range(b.Top, b.Bottom), r.Range(1.5f, 3.5f), p);
                        }
                    }
                    break;
                case MaterialFx.Polish:
                case MaterialFx.Shine:
                    using (var p = Content.Paint.StrokePaint(Content.Paint.Alpha(SKColors.White, m.Fx == MaterialFx.Shine ? 0.75f : 0.5f), 5f))
                    {
                        var x = b.Left + b.Width * r.Range(0.45f, 0.65f);
                        // The streak leans back by half the blade's height. It starts and ends 4
                        // units outside the bounds, so its ends are hidden by the clip.
                        c.DrawLine(x, b.Top - 4, x - b.Height * 0.5f, b.Bottom + 4, p);
                        // The same paint is reused at half the width for a second, parallel streak
                        // 12 units on.
                        p.StrokeWidth = 2.5f;
                        c.DrawLine(x + 12, b.Top - 4, x + 12 - b.Height * 0.5f, b.Bottom + 4, p);
                    }
                    break;
                case MaterialFx.Patina:
                    using (var p = Content.Paint.FillPaint(Content.Paint.Alpha(Content.Paint.Hex("#4fb89e"), 0.45f)))
                    {
                        for (var i = 0; i < 5; i++)
                        {
                            // Spots are kept to the lower, shaded half of the blade.
                            c.DrawOval(r.Range(b.Left, b.Right), r.Range(b.MidY, b.Bottom), r.Range(4, 9), r.Range(2, 5), p);
                        }
                    }
                    break;
                case MaterialFx.Gilded:
                    using (var p = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Hex("#fffbe0"), 0.7f), 2f))
                    {
                        // Scrolls start 26 units apart and are 24 long, which leaves a gap of 2
                        // between them.
                        for (var x = b.Left + 10; x < b.Right - 6; x += 26)
                        {
                            using var sw = new SKPath();
                            sw.MoveTo(x, b.MidY + 5);
                            sw.QuadTo(x + 6, b.MidY - 8, x + 13, b.MidY);
                            sw.QuadTo(x + 19, b.MidY + 8, x + 24, b.MidY - 3);
                            c.DrawPath(sw, p);
                        }
                    }
                    break;
                case MaterialFx.Stone:
                    using (var p = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Darken(m.BladeDark, 0.25f), 0.45f), 2f))
                    {
                        for (var i = 0; i < 4; i++)
                        {
                            using var v = new SKPath();
                            var x = r.Range(b.Left, b.Right);
                            v.MoveTo(x, b.Top);
                            v.QuadTo(x + r.Range(-20, 20), b.MidY, x + r.Range(-25, 25), b.Bottom);
                            c.DrawPath(v, p);
                        }
                    }
                    break;
                case MaterialFx.Facets:
                    using (var p = Content.Paint.FillPaint(Content.Paint.Alpha(SKColors.White, 0.35f)))
                    using (var q = Content.Paint.StrokePaint(Content.Paint.Alpha(SKColors.White, 0.6f), 1.5f))
                    {
                        // Triangles are 20 wide and start every 28 units, so plain blade shows
                        // between them.
                        for (var x = b.Left; x < b.Right; x += 28)
                        {
                            using var f = new SKPath();
                            f.MoveTo(x, b.Top);
                            f.LineTo(x + 20, b.MidY);
                            f.LineTo(x + 4, b.Bottom);
                            f.Close();
                            c.DrawPath(f, p);
                            c.DrawPath(f, q);
                        }
                    }
                    break;
                case MaterialFx.Flame:
                    using (var p = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Hex("#ffe9a0"), 0.8f), 2.2f))
                    {
                        for (var i = 0; i < 4; i++)
                        {
                            using var crack = new SKPath();
                            var x = r.Range(b.Left, b.Right);
                            crack.MoveTo(x, b.Bottom);
                            // The crack climbs from the bottom edge to just below the middle, then
                            // on into the upper 40 percent of the blade.
                            crack.LineTo(x + r.Range(-8, 8), b.MidY + r.Range(0, 6));
                            crack.LineTo(x + r.Range(-12, 12), b.Top + r.Range(0, b.Height * 0.4f));
                            c.DrawPath(crack, p);
                        }
                    }
                    break;
                case MaterialFx.Frost:
                    using (var p = Content.Paint.StrokePaint(Content.Paint.Alpha(SKColors.White, 0.75f), 1.6f))
                    {
                        for (var i = 0; i < 4; i++)
                        {
                            var x = r.Range(b.Left, b.Right);
                            var y = r.Range(b.Top, b.Bottom);
                            var s = r.Range(4, 8);
                            c.DrawLine(x - s, y, x + s, y, p);
                            // The factors 0.5 and 0.86 are close to the cosine and sine of 60
                            // degrees, so the three lines cross as an even six-armed star.
                            c.DrawLine(x - s * 0.5f, y - s * 0.86f, x + s * 0.5f, y + s * 0.86f, p);
                            c.DrawLine(x - s * 0.5f, y + s * 0.86f, x + s * 0.5f, y - s * 0.86f, p);
                        }
                    }
                    break;
                case MaterialFx.Storm:
                    using (var glow = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Hex("#fff6a8"), 0.45f), 6f))
                    using (var p = Content.Paint.StrokePaint(Content.Paint.Hex("#fffbe0"), 2.2f))
                    {
                        using var bolt = new SKPath();
                        var y = b.MidY;
                        bolt.MoveTo(b.Left, y);
                        for (var x = b.Left + 12; x < b.Right; x += 12)
                        {
                            // Each point is picked around the middle line, not from the point
                            // before it, so the bolt cannot drift off by more than 30 percent of
                            // the height.
                            y = b.MidY + r.Range(-b.Height * 0.3f, b.Height * 0.3f);
                            bolt.LineTo(x, y);
                        }
                        c.DrawPath(bolt, glow);
                        c.DrawPath(bolt, p);
                    }
                    break;
                case MaterialFx.Void:
                    using (var p = Content.Paint.FillPaint(Content.Paint.Alpha(SKColors.White, 0.9f)))
                    {
                        for (var i = 0; i < 10; i++)
                        {
                            var x = r.Range(b.Left, b.Right);
                            var y = r.Range(b.Top, b.Bottom);
                            // True for 0, 3, 6 and 9, so the ten marks are four sparkles and six
                            // dots.
                            if (i % 3 == 0)
                            {
                                using var sp = Content.Paint.Sparkle(x, y, 4.5f);
                                c.DrawPath(sp, p);
                            }
                            else
                            {
                                c.DrawCircle(x, y, r.Range(0.8f, 1.8f), p);
                            }
                        }
                    }
                    break;
            }
        }

        // ------------------------------------------------------------ rendering

        /// <summary>
        /// The aura: every part filled in the glow colour and blurred, at half resolution (the blur costs by
        /// area and a soft glow loses nothing by it), then laid under the weapon.
        /// </summary>
        private void DrawGlow(SKCanvas c, float alpha, SKRect local)
        {
            var sigmaFull = 9f + D;
            // A blur fades out at about three sigma, so the area is widened by that much to keep
            // the glow from being cut off in a straight line.
            local.Inflate(3 * sigmaFull, 3 * sigmaFull);
            var dev = c.TotalMatrix.MapRect(local);
            if (!dev.IntersectsWith(c.DeviceClipBounds))
            {
                return;
            }
            // Limits the work to what can be seen. On a 256-pixel picture the half-size surface is
            // then at most 128 by 128.
            dev.Intersect(c.DeviceClipBounds);
            // Rounded up so the last odd pixel is covered, and kept at 1 or more because a surface
            // needs a size above zero.
            var w = Math.Max(1, (int)MathF.Ceiling(dev.Width / 2));
            var h = Math.Max(1, (int)MathF.Ceiling(dev.Height / 2));
            using var small = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            // If the surface cannot be created, the weapon is still painted, only without its
            // glow.
            if (small is null)
            {
                return;
            }
            var sc = small.Canvas;
            sc.Clear(SKColors.Transparent);
            // The rightmost matrix applies first: local space to the canvas's device pixels, then
            // relative to the corner of the visible area, then halved. The glow thus lines up with
            // the weapon under whatever transform Draw has set.
            sc.SetMatrix(SKMatrix.Concat(SKMatrix.CreateScale(0.5f, 0.5f), SKMatrix.Concat(SKMatrix.CreateTranslation(-dev.Left, -dev.Top), c.TotalMatrix)));
            var sigma = (9f + D) * 0.5f;
            using (var layer = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(sigma, sigma) })
            {
                // The shapes are collected in one layer and blurred together when it is restored,
                // rather than one by one.
                sc.SaveLayer(layer);
                // filled and stroked wide, so the glow reaches past the outline
                using var fill = Content.Paint.FillPaint(Content.Paint.Alpha(m.Glow, alpha));
                using var spread = Content.Paint.StrokePaint(Content.Paint.Alpha(m.Glow, alpha), 16 + 2 * D);
                foreach (var (p, _, _) in parts)
                {
                    sc.DrawPath(p, fill);
                    sc.DrawPath(p, spread);
                }
                foreach (var p in behind)
                {
                    sc.DrawPath(p, fill);
                    sc.DrawPath(p, spread);
                }
                sc.Restore();
            }
            using var img = small.Snapshot();
            c.Save();
            // dev is in device pixels, so the weapon's transform must be off while the image is
            // placed; Restore brings it back for the drawing that follows.
            c.ResetMatrix();
            // The target is w * 2 by h * 2 and not the size of dev, which keeps the scale at
            // exactly two after rounding: a width of 101 gives w = 51 and a target of 102.
            c.DrawImage(img, new SKRect(dev.Left, dev.Top, dev.Left + w * 2, dev.Top + h * 2), new SKSamplingOptions(SKFilterMode.Linear));
            c.Restore();
        }

        public void Render(SKCanvas c, bool round)
        {
            // Detail 4 adds a faint aura and detail 5 a strong one to the material's own glow. A
            // base of 0.5 at detail 5 would reach 1.0 and is held at 0.9.
            var glowA = Math.Min(0.9f, m.BaseGlow + (D >= 5 ? 0.5f : D >= 4 ? 0.18f : 0f));
            // Only its bounds are used, for the glow's area and for placing the sparkles.
            using var silhouette = new SKPath();
            foreach (var (p, _, _) in parts)
            {
                silhouette.AddPath(p);
            }
            foreach (var p in behind)
            {
                silhouette.AddPath(p);
            }
            if (glowA > 0.01f)
            {
                DrawGlow(c, glowA, silhouette.Bounds);
            }
            // one outline under everything, so touching parts share a single silhouette line
            foreach (var p in behind)
            {
                Content.Paint.Stroke(c, p, Content.Paint.Ink(m.BladeDark), Ow * 2);
            }
            foreach (var (p, role, _) in parts)
            {
                // These outlines are finished before the first fill. If each part were outlined
                // and filled in turn, its outline would cut across the parts already painted.
                Content.Paint.Stroke(c, p, Content.Paint.Ink(Tone(role).D), Ow * 2);
            }
            foreach (var p in behind)
            {
                var (l, d) = m.Fx switch
                {
                    MaterialFx.Flame => (Content.Paint.Hex("#fff07a"), Content.Paint.Hex("#ff5a14")),
                    MaterialFx.Frost => (Content.Paint.Hex("#ffffff"), Content.Paint.Hex("#7ac8f4")),
                    _ => (Content.Paint.Lighten(m.Gem, 0.3f), Content.Paint.Darken(m.Gem, 0.3f)),
                };
                Content.Paint.Shade(c, p, l, d, round);
            }
            foreach (var (p, role, split) in parts)
            {
                var (l, d) = Tone(role);
                // Fills follow list order, which is what lets collars, hubs and rings cover the
                // roots of the blades added before them.
                Content.Paint.Shade(c, p, l, d, round, split);
                using var inner = Content.Paint.StrokePaint(Content.Paint.Alpha(Content.Paint.Ink(d), 0.55f), 1.6f);
                c.DrawPath(p, inner);
            }
            foreach (var act in decor)
            {
                act(c);
            }
            foreach (var (p, role, _) in parts)
            {
                // the rim light reads on the larger parts only; it costs a clip per part
                var pb = p.Bounds;
                // Leaves out grips and parts whose bounding box is smaller than about 30 by 30.
                if (role == Role.Grip || pb.Width * pb.Height < 900)
                {
                    continue;
                }
                var (l, _) = Tone(role);
                // A long weapon is turned by -45 degrees, which takes the pair (0, 2.4) to about
                // (1.7, 1.7) in the picture. Round weapons are not turned, so they pass (1.6, 1.6)
                // to be lit from nearly the same side.
                Content.Paint.Rim(c, p, Content.Paint.Alpha(Content.Paint.Lighten(l, 0.65f), 0.75f), 2.2f, round ? 1.6f : 0, round ? 1.6f : 2.4f);
            }
            foreach (var (x, y, r, diamond) in gems)
            {
                Content.Paint.Gem(c, x, y, r, m.Gem, 2.5f, diamond);
            }
            if (D >= 5)
            {
                // a few sparkles catching the light
                var sr = new ArtRandom((ulong)look.Grade * 7919UL);
                var b = silhouette.Bounds;
                using var white = Content.Paint.FillPaint(SKColors.White);
                using var glow = Content.Paint.FillPaint(Content.Paint.Alpha(Content.Paint.Lighten(m.Glow, 0.3f), 0.55f));
                for (var i = 0; i < 3; i++)
                {
                    // Keeps the sparkles out of the first 30 percent of the length, where a long
                    // weapon has its grip.
                    var x = sr.Range(b.Left + b.Width * 0.3f, b.Right - 8);
                    var y = sr.Range(b.Top, b.Bottom);
                    var r = sr.Range(7, 12);
                    using var halo = Content.Paint.Sparkle(x, y, r * 1.45f, 0.3f);
                    c.DrawPath(halo, glow);
                    using var sp = Content.Paint.Sparkle(x, y, r);
                    c.DrawPath(sp, white);
                }
            }
        }
    }
}
