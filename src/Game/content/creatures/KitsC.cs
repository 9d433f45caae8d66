/*
 * Builds four creature body plans as sets of layered vector parts on a CreatureDesign, with a Look
 * choosing palette, variant and extras. Each method registers parts with a pivot, a layer number,
 * a bounding box and a drawing callback, then sets framing and motion values. Callbacks draw
 * around their own pivot with y pointing up, and parts that name a parent are placed relative to
 * it. Parents are registered before the parts that name them, and the names are plain strings that
 * must match exactly. Numbers worked out at the start of a method, such as body width or lift, are
 * captured by the callbacks, so body, face and accessories scale together.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

internal static partial class Kits
{
    // ---------------------------------------------------------------- golem

    private static void Golem(CreatureDesign d, Look l, DetRandom r)
    {
        // Variant 1 swaps the angular Ink.Poly outlines of torso, head and arms for rounded ones
        // and drops the stone seams and knuckle lines. Any other variant value gives the angular
        // build.
        var pal = l.Pal;
        var cloud = l.Variant == 1;
        // The pivot height and the art go together: the sole is drawn at -0.62 below a pivot at
        // 0.62, so the foot rests on y = 0. The path spans about -0.36 to 0.35 by -0.62 to 0.12
        // and the Box leaves a margin around that, so enlarge the Box when the drawing grows.
        var leg = d.Add("LegFront", PartRole.Leg, -0.42f, 0.62f, 40, Box(-0.4f, -0.7f, 0.4f, 0.2f), ink =>
        {
            using var lg = Ink.Smooth(-0.3f, 0.1f, 0.3f, 0.12f, 0.35f, -0.62f, -0.36f, -0.62f);
            ink.Shape(lg, Ink.Dark(pal.Body, 0.05f));
        });
        // Layer 5 puts the far leg under the torso at 20, while the near leg at 40 lies over it.
        d.Mirror(leg, "LegBack", 0.4f, 0.66f, 5, -1);
        // Half-width of the torso, from which most torso coordinates are scaled. Build 0 gives 1.0
        // and Build 0.5 gives 1.1; heights are not affected.
        var w = 1.0f + l.Build * 0.2f;
        d.Add("Torso", PartRole.Torso, 0, 0.55f, 20, Box(-w - 0.3f, -0.2f, w + 0.3f, 2.1f), ink =>
        {
            using var body = cloud
                ? Ink.Smooth(-w, 0.2f, -w * 1.05f, 1.0f, -w * 0.6f, 1.75f, 0, 1.9f, w * 0.7f, 1.7f, w, 0.9f, w * 0.8f, 0.1f, 0, -0.05f)
                : Ink.Poly(-w * 0.85f, 0, -w, 0.9f, -w * 0.8f, 1.65f, -w * 0.2f, 1.85f, w * 0.5f, 1.78f, w * 0.95f, 1.3f, w * 0.9f, 0.3f, w * 0.4f, -0.05f);
            ink.Shape(body, pal.Body);
            var c = ink.Canvas;
            c.Save();
            // Seams, cracks, core and moss are drawn under this clip so they end at the body
            // outline. The matching Restore comes before crystals, armour and spikes because those
            // may stick out past it; moving them above the Restore would cut them off.
            c.ClipPath(body, SKClipOperation.Intersect, true);
            if (!cloud)
            {
                ink.Line2(-w, 0.9f, w * 0.1f, 0.75f, Ink.OutlineOf(pal.Body).WithAlpha(200), 4f);
                ink.Line2(w * 0.1f, 0.75f, w, 1.05f, Ink.OutlineOf(pal.Body).WithAlpha(200), 4f);
                ink.Line2(-w * 0.1f, 0.75f, -w * 0.25f, 0, Ink.OutlineOf(pal.Body).WithAlpha(200), 4f);
                ink.FlatOval(-w * 0.35f, 1.3f, w * 0.35f, 0.25f, Ink.Light(pal.Body, 0.15f).WithAlpha(140));
            }
            if (l.Cracks)
            {
                // One path with two strands: a zigzag down the chest, then a second MoveTo back to
                // its second point to start a side branch. It is stroked twice, wide and
                // translucent first and then narrow and opaque, which makes the crack look lit
                // from inside.
                using var cr = new SKPath();
                cr.MoveTo(-w * 0.6f, 1.5f);
                cr.LineTo(-w * 0.2f, 1.1f);
                cr.LineTo(-w * 0.35f, 0.6f);
                cr.LineTo(w * 0.1f, 0.3f);
                cr.MoveTo(-w * 0.2f, 1.1f);
                cr.LineTo(w * 0.4f, 1.3f);
                ink.Stroke(cr, pal.Glow.WithAlpha(120), 12f);
                ink.Stroke(cr, pal.Glow, 5f);
            }
            // The casts are needed because a conditional over two int literals has type int, which
            // does not convert implicitly to the byte that WithAlpha takes. The glow goes down
            // before the diamond core so the core stays crisp, and both are centred on y = 0.95.
            ink.Glow(0, 0.95f, 0.35f, pal.Glow.WithAlpha(l.Cracks || l.Crystals ? (byte)200 : (byte)120));
            using var core = Ink.Poly(0, 1.15f, 0.15f, 0.95f, 0, 0.75f, -0.15f, 0.95f);
            ink.Flat(core, Ink.Light(pal.Glow, 0.4f));
            if (l.Leaf)
            {
                ink.FlatOval(w * 0.4f, 1.6f, 0.4f, 0.15f, new SKColor(100, 160, 70, 230));
                ink.FlatOval(-w * 0.6f, 0.4f, 0.3f, 0.12f, new SKColor(100, 160, 70, 200));
            }
            c.Restore();
            if (l.Crystals)
            {
                // Each tuple is base x, base y, height and lean in degrees. A positive lean moves
                // the tip left: with w = 1 the first crystal's tip sits at -0.7 - sin(20°) * 0.7,
                // about -0.94. The outer two therefore splay away from the middle.
                foreach (var (x, y, h, a) in new[] { (-w * 0.7f, 1.55f, 0.7f, 20f), (-w * 0.35f, 1.8f, 0.9f, 5f), (w * 0.55f, 1.65f, 0.6f, -18f) })
                {
                    var tx = x - MathF.Sin(a * MathF.PI / 180) * h;
                    // The base starts 0.1 below the given y so it overlaps the torso and leaves no
                    // gap at the shoulder.
                    using var cr = Ink.Poly(x - 0.14f, y - 0.1f, tx, y + h, x + 0.14f, y - 0.1f);
                    ink.Shape(cr, pal.Accent, 0.9f);
                }
            }
            if (l.Armour)
            {
                using var plate = Ink.Poly(-w * 0.55f, 0.4f, -w * 0.6f, 1.3f, w * 0.55f, 1.35f, w * 0.5f, 0.4f);
                Features.Plate(ink, plate, Ink.Mix(new SKColor(200, 170, 90), pal.Accent, 0.3f));
            }
            if (l.Spikes)
            {
                for (var i = 0; i < 3; i++)
                {
                    // Spikes step by half of w. With w = 1 the tips fall at x = -0.45, 0.05 and
                    // 0.55, each rising from 1.75 to 2.1.
                    using var sp = Ink.Poly(-w * 0.6f + i * w * 0.5f, 1.75f, -w * 0.45f + i * w * 0.5f, 2.1f, -w * 0.3f + i * w * 0.5f, 1.75f);
                    ink.Shape(sp, Ink.Dark(pal.Body, 0.2f), 0.6f);
                }
            }
        });
        // Placed relative to the torso pivot, so the head base ends up at about 0.55 + 1.78 = 2.33
        // above the ground. Horns and crown are drawn inside this callback and so move with the
        // head without being parts of their own.
        d.Add("Head", PartRole.Head, -0.25f, 1.78f, 50, Box(-0.6f, -0.2f, 0.6f, 1.1f), ink =>
        {
            using var head = cloud ? Ink.Smooth(-0.45f, 0.05f, -0.5f, 0.45f, 0, 0.7f, 0.45f, 0.45f, 0.4f, 0) : Ink.Poly(-0.45f, 0, -0.5f, 0.45f, -0.2f, 0.65f, 0.35f, 0.6f, 0.45f, 0.1f);
            ink.Shape(head, Ink.Light(pal.Body, 0.05f));
            using var brow = Ink.Poly(-0.5f, 0.45f, 0.45f, 0.42f, 0.4f, 0.3f, -0.48f, 0.32f);
            ink.Flat(brow, Ink.Dark(pal.Body, 0.3f).WithAlpha(200));
            if (l.Horns != HornKind.None)
            {
                Features.DrawHorn(ink, l.Horns, -0.35f, 0.5f, 0.55f, -1, pal.Horn);
                Features.DrawHorn(ink, l.Horns, 0.3f, 0.5f, 0.55f, 1, pal.Horn);
            }
            if (l.Crown)
            {
                Features.DrawCrown(ink, -0.02f, 0.6f, 0.5f);
            }
        }, "Torso");
        Features.Eyes(d, "Head", -0.05f, 0.22f, 60, l.Eyes, 0.13f, 0.38f, pal, 0.6f);
        var arm = d.Add("ArmFront", PartRole.Arm, -1.0f, 1.55f, 62, Box(-0.55f, -1.6f, 0.45f, 0.35f), ink =>
        {
            using var up = cloud ? Ink.Oval(0, -0.3f, 0.32f, 0.4f) : Ink.Poly(-0.3f, 0.2f, 0.3f, 0.15f, 0.25f, -0.7f, -0.28f, -0.65f);
            ink.Shape(up, pal.Body);
            using var fist = cloud ? Ink.Oval(-0.05f, -1.1f, 0.42f, 0.38f) : Ink.Poly(-0.48f, -0.75f, 0.35f, -0.7f, 0.4f, -1.45f, -0.45f, -1.5f);
            ink.Shape(fist, Ink.Light(pal.Body, 0.04f));
            if (!cloud)
            {
                // Three finger lines, 0.12 apart going down, drawn only on the angular fist.
                for (var i = 0; i < 3; i++)
                {
                    ink.Line2(-0.35f, -1.1f - i * 0.12f, 0.1f, -1.08f - i * 0.12f, Ink.OutlineOf(pal.Body), 3f);
                }
            }
        }, "Torso");
        // Both arms get an explicit resting angle. The far arm's is assigned on the part Mirror
        // returns, so its pose does not depend on what Mirror carries over from the near arm.
        arm.Rotation = -5;
        d.Mirror(arm, "ArmBack", 0.95f, 1.6f, 4, -1).Rotation = 6;
        // Framing values are in whole-creature coordinates, not relative to the torso, so they
        // have to be revised by hand if the torso pivot or the proportions change.
        d.Center = new Vector2(0, 1.5f);
        d.ShadowWidth = 2.7f;
        d.PortraitCenter = new Vector2(-0.2f, 2.0f);
        d.PortraitRadius = 1.15f;
        var m = d.Motion;
        m.Period = 2.4f;
        m.Bob = 0.035f;
        m.Swing = 1.2f;
        m.Head = 2f;
    }

    // ---------------------------------------------------------------- ghost (ghost, jellyfish, elemental, robed lord)

    private static void Ghost(CreatureDesign d, Look l, DetRandom r)
    {
        // Variant 1 is a bell with tentacles, 2 a flame, 3 a robed figure, and any other value the
        // classic sheet ghost. The whole body hangs from lift, the torso pivot height, and scales
        // with rr, its half-width: Build 0 gives 0.72 and Build 1 gives 0.82.
        var pal = l.Pal;
        var v = l.Variant;
        var lift = 0.9f;
        var rr = 0.72f + l.Build * 0.1f;
        if (v == 1)
        {
            for (var i = 0; i < 4; i++)
            {
                // Tentacles have no parent, so lift is added to their height here. Their tops at
                // lift + 0.35 lie just under the bell rim at lift + 0.4, and layers 10 to 13 keep
                // them behind the bell at 20. The names run Tail, Tail2, Tail3, Tail4.
                var t = d.Add(i == 0 ? "Tail" : $"Tail{i + 1}", PartRole.Tail, -0.45f + i * 0.3f, lift + 0.35f, 10 + i, Box(-0.2f, -1.2f, 0.2f, 0.1f), ink =>
                {
                    using var tt = new SKPath();
                    tt.MoveTo(0, 0);
                    tt.CubicTo(0.15f, -0.35f, -0.15f, -0.7f, 0.05f, -1.1f);
                    ink.Stroke(tt, Ink.Dark(pal.Accent, 0.3f).WithAlpha(200), 9f);
                    ink.Stroke(tt, pal.Accent.WithAlpha(220), 5f);
                });
                t.Amp = 1 + i * 0.2f;
                // Fans the tentacles out evenly around the middle: -6, -2, 2 and 6 for i = 0 to 3.
                t.Rotation = (i - 1.5f) * 4;
            }
        }
        d.Add("Torso", PartRole.Torso, 0, lift, 20, Box(-rr - 0.4f, -0.8f, rr + 0.6f, rr * 2.2f + 0.3f), ink =>
        {
            var c = ink.Canvas;
            if (v == 1)
            {
                using var bell = new SKPath();
                bell.MoveTo(-rr, 0.4f);
                bell.CubicTo(-rr, rr * 2.2f, rr, rr * 2.2f, rr, 0.4f);
                // Scalloped rim, drawn right to left. Five steps of 0.4 * rr cover the full width
                // 2 * rr, so the last one ends at -rr where the path began. Changing the count
                // means changing the step as well.
                for (var i = 0; i < 5; i++)
                {
                    var x0 = rr - i * rr * 0.4f;
                    bell.QuadTo(x0 - rr * 0.2f, 0.2f, x0 - rr * 0.4f, 0.4f);
                }
                bell.Close();
                ink.Shape(bell, pal.Body.WithAlpha(230));
                ink.FlatOval(-rr * 0.1f, rr * 1.0f, rr * 0.5f, rr * 0.4f, pal.Belly.WithAlpha(120));
                // Variants 1, 2 and 3 leave the callback early, so the Armour and Spikes extras
                // below apply only to the sheet ghost. The using declarations still dispose their
                // paths on these returns.
                return;
            }
            if (v == 2)
            {
                // a flame or star spirit: layered tongues of light
                using var outer = Ink.Smooth(-rr, 0.5f, -rr * 0.8f, rr * 1.5f, -rr * 0.3f, rr * 2.0f, 0.05f, rr * 2.7f, rr * 0.35f, rr * 2.0f, rr * 0.75f, rr * 2.35f, rr * 0.95f, rr * 1.3f, rr * 0.8f, 0.2f, 0, -0.15f);
                // The halo is drawn before the flame shapes so that it shows around them and does
                // not wash over them.
                ink.Glow(0, rr, rr * 1.8f, pal.Glow.WithAlpha(120));
                ink.Shape(outer, pal.Body);
                using var inner = Ink.Smooth(-rr * 0.6f, 0.45f, -rr * 0.45f, rr * 1.3f, 0, rr * 1.9f, rr * 0.5f, rr * 1.3f, rr * 0.55f, 0.4f, 0, 0.1f);
                ink.Shape(inner, pal.Accent, 0.4f, false);
                if (l.Crystals)
                {
                    using var cr = Ink.Poly(-rr * 0.4f, rr * 1.7f, -rr * 0.2f, rr * 2.5f, 0, rr * 1.75f);
                    ink.Shape(cr, new SKColor(230, 250, 255), 0.8f);
                }
                return;
            }
            using var body = new SKPath();
            if (v == 3)
            {
                // a robed figure: hood and a cloak that frays into mist
                body.MoveTo(-rr * 0.9f, -0.6f);
                body.CubicTo(-rr * 1.1f, rr * 0.8f, -rr * 0.9f, rr * 2.2f, 0, rr * 2.4f);
                body.CubicTo(rr * 0.9f, rr * 2.2f, rr * 1.1f, rr * 0.8f, rr * 1.0f, -0.6f);
                // Ragged hem: the points alternate between low and high (-0.6, -0.3, -0.7, -0.35)
                // and Close runs back to the low starting corner.
                body.LineTo(rr * 0.5f, -0.3f);
                body.LineTo(rr * 0.1f, -0.7f);
                body.LineTo(-rr * 0.3f, -0.35f);
                body.Close();
                ink.Shape(body, pal.Accent);
                // Dark opening of the hood. The eyes are a separate part placed at 1.55 * rr for
                // this variant, so they land inside this oval at 1.6 * rr; move the two together.
                using var hood = Ink.Oval(-rr * 0.15f, rr * 1.6f, rr * 0.55f, rr * 0.55f);
                ink.Flat(hood, Ink.Dark(pal.Accent, 0.6f));
                using var trim = new SKPath();
                trim.MoveTo(-rr * 0.7f, rr * 1.05f);
                trim.QuadTo(-rr * 0.15f, rr * 0.6f, rr * 0.5f, rr * 1.05f);
                ink.Stroke(trim, pal.Body, 7f);
                return;
            }
            body.MoveTo(-rr, rr * 0.9f);
            // The control points at 2.3 * rr pull the dome up to 1.95 * rr, since a cubic reaches
            // only three quarters of the way from its ends to its handles. The horns and crown
            // pivot at 2.05 * rr is set just above that.
            body.CubicTo(-rr, rr * 2.3f, rr, rr * 2.3f, rr, rr * 0.9f);
            // From here the outline runs down the right side into a trailing tip at 1.2 * rr, then
            // back left through uneven waves to the starting point.
            body.CubicTo(rr, 0.2f, rr * 0.9f, -0.2f, rr * 1.2f, -0.5f);
            body.QuadTo(rr * 0.5f, -0.35f, rr * 0.35f, -0.05f);
            body.QuadTo(0, -0.4f, -rr * 0.35f, 0);
            body.QuadTo(-rr * 0.7f, -0.2f, -rr * 0.85f, 0.15f);
            body.CubicTo(-rr, 0.4f, -rr, 0.7f, -rr, rr * 0.9f);
            body.Close();
            ink.Shape(body, pal.Body.WithAlpha(235));
            if (l.Armour)
            {
                using var band = Ink.RoundRect(0, rr * 0.7f, rr * 1.9f, 0.2f, 0.05f);
                // The clip trims the band to the body's curved sides. It must be undone before the
                // spikes, which lie mostly outside the body.
                c.Save();
                c.ClipPath(body, SKClipOperation.Intersect, true);
                ink.Shape(band, new SKColor(220, 180, 80), 0.6f);
                c.Restore();
            }
            if (l.Spikes)
            {
                for (var i = 0; i < 5; i++)
                {
                    // Five spikes fan over the dome, from 200° down to -20° in steps of 55°. The
                    // third, at 90°, points straight up. Each starts at 0.9 * rr from a centre at
                    // height 1.2 * rr and ends at 1.5 * rr.
                    var a = (200 - i * 55) * MathF.PI / 180f;
                    using var sp = Ink.Taper(MathF.Cos(a) * rr * 0.9f, rr * 1.2f + MathF.Sin(a) * rr * 0.9f, MathF.Cos(a) * rr * 1.5f, rr * 1.2f + MathF.Sin(a) * rr * 1.5f, 0.18f, 0.02f, 0);
                    ink.Shape(sp, pal.Accent, 0.7f);
                }
            }
        });
        // Height of the eyes above the torso pivot, lower on the sheet ghost than under the robed
        // figure's hood.
        var faceY = v == 3 ? rr * 1.55f : rr * 1.3f;
        // Horns and crown share one part, added when at least one is wanted, so the callback tests
        // each again before drawing it.
        if (l.Horns != HornKind.None || l.Crown)
        {
            d.Add("Horns", PartRole.Static, 0, rr * 2.05f, 30, Box(-0.8f, -0.2f, 0.8f, 0.9f), ink =>
            {
                if (l.Horns != HornKind.None)
                {
                    Features.DrawHorn(ink, l.Horns, -0.4f, -0.05f, 0.55f, -1, pal.Horn);
                    Features.DrawHorn(ink, l.Horns, 0.4f, -0.05f, 0.55f, 1, pal.Horn);
                }
                if (l.Crown)
                {
                    Features.DrawCrown(ink, -0.05f, v == 3 ? 0.1f : -0.05f, 0.62f);
                }
            }, "Torso");
        }
        // The robed figure always gets glowing eyes, whatever the Look asks for. A single cyclops
        // eye is drawn larger, 0.3 against 0.17.
        Features.Eyes(d, "Torso", -rr * 0.22f, faceY, 60, v == 3 ? EyeStyle.Glow : l.Eyes, l.Eyes == EyeStyle.Cyclops ? 0.3f : 0.17f, 0.42f, pal, l.Eyes == EyeStyle.Glow ? 0.4f : 0);
        if (v == 0)
        {
            d.Add("Mouth", PartRole.Mouth, -rr * 0.22f, rr * 0.9f, 58, Box(-0.15f, -0.2f, 0.15f, 0.1f), ink =>
            {
                using var mo = Ink.Oval(0, -0.05f, 0.09f, 0.12f);
                ink.Shape(mo, Features.MouthIn, 0.3f, true, 0.7f, false);
            }, "Torso").Scale = new Vector2(1, 0.6f);
        }
        // The bell variant has no arms. The held item is added inside this block because it
        // attaches to ArmFront, which would not exist otherwise.
        if (v != 1)
        {
            var arm = d.Add("ArmFront", PartRole.Arm, -rr * 0.85f, rr * 1.05f, 62, Box(-0.35f, -0.55f, 0.15f, 0.15f), ink =>
            {
                using var a = Ink.Taper(0, 0, -0.22f, -0.42f, 0.24f, 0.12f, 0.05f);
                ink.Shape(a, v == 3 ? pal.Accent : pal.Body);
                if (v == 3)
                {
                    ink.FlatOval(-0.24f, -0.46f, 0.08f, 0.08f, new SKColor(220, 220, 200));
                }
            }, "Torso");
            // Assigning Scale on the returned part replaces whatever Mirror set there, leaving the
            // far arm flipped left to right at full size.
            d.Mirror(arm, "ArmBack", rr * 0.8f, rr * 1.05f, 5, -1).Scale = new Vector2(-1, 1);
            if (l.Held != Held.None)
            {
                // The offset lies close to the arm's tip at (-0.22, -0.42), so the item sits in
                // the hand. Layer 61 is one below the arm, which lets the hand overlap the grip.
                Features.AddHeld(d, "ArmFront", l.Held, -0.22f, -0.45f, 61, 1.3f, pal);
            }
        }
        // Boss is read while the design is being built, so it must be set before this method runs.
        // The orbs have no parent and include lift themselves: one hangs high on the left at 1.8 *
        // rr above it, the other lower on the right at 1.2 * rr.
        if (d.Boss || l.Aura)
        {
            for (var i = 0; i < 2; i++)
            {
                var orb = d.Add($"Orb{i + 1}", PartRole.Float, i == 0 ? -rr * 1.5f : rr * 1.4f, lift + rr * (1.8f - i * 0.6f), 70, Box(-0.25f, -0.25f, 0.25f, 0.25f), ink =>
                {
                    ink.Glow(0, 0, 0.24f, pal.Glow.WithAlpha(200));
                    ink.FlatOval(0, 0, 0.08f, 0.08f, new SKColor(255, 255, 255, 230));
                });
                orb.Side = i * 2.5f;
                orb.Amp = 1.6f;
            }
        }
        d.Center = new Vector2(0, lift + rr * 1.1f);
        d.ShadowWidth = 1.6f;
        d.PortraitCenter = new Vector2(-0.1f, lift + rr * 1.3f);
        d.PortraitRadius = 1.2f;
        var m = d.Motion;
        m.Period = 2.2f;
        m.Float = 0.14f;
        m.Squash = 0.03f;
        m.Tail = 8f;
        m.Swing = 8f;
        // No part added directly here has the Head role; the face is attached to the torso
        // instead.
        m.Head = 0;
    }

    // ---------------------------------------------------------------- plant (mushroom, treant, pumpkin, flower)

    private static void Plant(CreatureDesign d, Look l, DetRandom r)
    {
        // All variants share the root legs and the motion values at the end. Each case of the
        // switch supplies its own body, face, Center and portrait framing, so a new case must set
        // those too. Case 0 is a capped mushroom, 1 a tree, 2 a lobed pumpkin on a small body, and
        // every other value a flower.
        var pal = l.Pal;
        var v = l.Variant;
        var leg = d.Add("LegFront", PartRole.Leg, -0.3f, 0.35f, 40, Box(-0.35f, -0.45f, 0.25f, 0.15f), ink =>
        {
            using var root = Ink.Taper(0, 0.05f, -0.18f, -0.32f, 0.26f, 0.14f, 0.05f);
            // Variant 2 uses the same fixed green as its body and vine arms, because its pal.Body
            // colours the pumpkin head and not the stem.
            ink.Shape(root, v == 1 ? Ink.Dark(pal.Body, 0.1f) : v == 2 ? new SKColor(70, 120, 50) : Ink.Dark(pal.Body, 0.12f));
        });
        d.Mirror(leg, "LegBack", 0.3f, 0.37f, 5, -1).Scale = new Vector2(-1, 1);
        switch (v)
        {
            case 0:
                d.Add("Torso", PartRole.Torso, 0, 0.3f, 20, Box(-0.7f, -0.15f, 0.7f, 1.2f), ink =>
                {
                    using var stem = Ink.Smooth(-0.5f, 0, -0.55f, 0.6f, -0.4f, 1.05f, 0.4f, 1.05f, 0.55f, 0.6f, 0.5f, 0);
                    ink.Shape(stem, pal.Body);
                    // The mushroom's face belongs to the stem: smile here, eyes attached to Torso
                    // below. It therefore does not follow the cap, which is the Head part. The
                    // cheeks at -0.42 and 0.12 are centred on the smile at -0.15.
                    Features.Smile(ink, -0.15f, 0.38f, 0.28f, pal.Body, false, true);
                    ink.FlatOval(-0.42f, 0.5f, 0.1f, 0.05f, new SKColor(255, 120, 140, 120));
                    ink.FlatOval(0.12f, 0.5f, 0.1f, 0.05f, new SKColor(255, 120, 140, 120));
                });
                d.Add("Head", PartRole.Head, 0, 0.95f, 50, Box(-1.35f, -0.3f, 1.35f, 1.3f), ink =>
                {
                    using var cap = new SKPath();
                    cap.MoveTo(-1.25f, 0.05f);
                    cap.CubicTo(-1.2f, 1.3f, 1.2f, 1.3f, 1.25f, 0.05f);
                    cap.QuadTo(0, -0.2f, -1.25f, 0.05f);
                    cap.Close();
                    ink.Shape(cap, pal.Accent);
                    var c = ink.Canvas;
                    c.Save();
                    // Spots near the edge are cut by the cap outline. The one at y = 0.85 reaches
                    // 0.85 + 0.24 * 0.8, about 1.04, while the cap's top is near 0.99.
                    c.ClipPath(cap, SKClipOperation.Intersect, true);
                    foreach (var (x, y, s) in new[] { (-0.6f, 0.55f, 0.2f), (0.1f, 0.85f, 0.24f), (0.7f, 0.45f, 0.17f), (-0.15f, 0.35f, 0.12f) })
                    {
                        using var spot = Ink.Oval(x, y, s, s * 0.8f);
                        ink.Shape(spot, new SKColor(255, 250, 240), 0.3f, false);
                    }
                    c.Restore();
                }, "Torso").Amp = 1.5f;
                Features.Eyes(d, "Torso", -0.12f, 0.72f, 60, l.Eyes, 0.17f, 0.42f, pal);
                d.Center = new Vector2(0, 1.1f);
                d.PortraitCenter = new Vector2(0, 1.3f);
                d.PortraitRadius = 1.3f;
                break;
            case 1:
            {
                d.Add("Torso", PartRole.Torso, 0, 0.3f, 20, Box(-0.8f, -0.15f, 0.8f, 1.9f), ink =>
                {
                    using var trunk = Ink.Smooth(-0.65f, 0, -0.5f, 0.9f, -0.55f, 1.8f, 0.5f, 1.8f, 0.55f, 0.9f, 0.7f, 0);
                    ink.Shape(trunk, pal.Body);
                    for (var i = 0; i < 4; i++)
                    {
                        using var bark = new SKPath();
                        bark.MoveTo(-0.4f + i * 0.27f, 0.1f);
                        bark.QuadTo(-0.5f + i * 0.27f, 0.9f, -0.35f + i * 0.27f, 1.7f);
                        ink.Stroke(bark, Ink.Dark(pal.Body, 0.35f), 3f);
                    }
                    // These hollows are eye sockets for the glowing eyes added after the crown.
                    // They lie 0.15 + 0.28 = 0.43 apart around x = -0.065, matching the -0.06
                    // centre and 0.43 spacing passed to Features.Eyes, so change both places
                    // together.
                    using var hollow1 = Ink.Oval(-0.28f, 1.25f, 0.17f, 0.14f);
                    using var hollow2 = Ink.Oval(0.15f, 1.27f, 0.15f, 0.13f);
                    ink.Flat(hollow1, new SKColor(30, 16, 10));
                    ink.Flat(hollow2, new SKColor(30, 16, 10));
                    using var mouth = Ink.Oval(-0.08f, 0.7f, 0.25f, 0.12f);
                    ink.Flat(mouth, new SKColor(30, 16, 10));
                });
                d.Add("Head", PartRole.Head, 0, 1.95f, 50, Box(-1.4f, -0.5f, 1.4f, 1.5f), ink =>
                {
                    // Overlapping leaf balls, painted in list order: the two sides, the two upper
                    // ones, then the middle one over them all.
                    foreach (var (x, y, s) in new[] { (-0.8f, 0.2f, 0.55f), (0.8f, 0.25f, 0.55f), (-0.35f, 0.75f, 0.6f), (0.4f, 0.8f, 0.6f), (0f, 0.3f, 0.6f) })
                    {
                        using var leaf = Ink.Circle(x, y, s);
                        ink.Shape(leaf, Ink.Mix(pal.Accent, pal.Body, 0.05f), 0.9f, true, 1f, false);
                    }
                    // The tree accepts only antlers, in a fixed wood colour and not pal.Horn;
                    // other horn kinds draw nothing here.
                    if (l.Horns == HornKind.Antlers)
                    {
                        Features.DrawHorn(ink, HornKind.Antlers, -0.6f, 0.9f, 0.7f, -1, new SKColor(110, 80, 50));
                        Features.DrawHorn(ink, HornKind.Antlers, 0.6f, 0.9f, 0.7f, 1, new SKColor(110, 80, 50));
                    }
                }, "Torso").Amp = 0.8f;
                Features.Eyes(d, "Torso", -0.06f, 1.26f, 60, EyeStyle.Glow, 0.11f, 0.43f, pal, 0.3f);
                var arm = d.Add("ArmFront", PartRole.Arm, -0.5f, 1.5f, 62, Box(-1.0f, -0.6f, 0.15f, 0.4f), ink =>
                {
                    using var br = Ink.Taper(0, 0, -0.85f, -0.35f, 0.22f, 0.08f, 0.15f);
                    ink.Shape(br, pal.Body);
                    using var tw = Ink.Taper(-0.55f, -0.2f, -0.8f, 0.15f, 0.08f, 0.03f, 0);
                    ink.Shape(tw, pal.Body, 0.6f);
                    ink.FlatOval(-0.82f, 0.2f, 0.14f, 0.1f, pal.Accent);
                }, "Torso");
                d.Mirror(arm, "ArmBack", 0.5f, 1.5f, 5, -1).Scale = new Vector2(-1, 1);
                d.Center = new Vector2(0, 1.4f);
                d.PortraitCenter = new Vector2(0, 1.9f);
                d.PortraitRadius = 1.4f;
                break;
            }
            case 2:
            {
                d.Add("Torso", PartRole.Torso, 0, 0.3f, 20, Box(-0.5f, -0.15f, 0.5f, 0.9f), ink =>
                {
                    using var body = Ink.Smooth(-0.35f, 0, -0.42f, 0.5f, -0.25f, 0.85f, 0.25f, 0.85f, 0.42f, 0.5f, 0.35f, 0);
                    ink.Shape(body, new SKColor(70, 120, 50));
                    using var leaf = Ink.Smooth(-0.3f, 0.5f, 0.1f, 0.3f, 0.4f, 0.55f, 0.05f, 0.65f);
                    ink.Shape(leaf, Ink.Light(new SKColor(70, 120, 50), 0.15f), 0.7f);
                });
                d.Add("Head", PartRole.Head, 0, 0.85f, 50, Box(-1.1f, -0.2f, 1.1f, 1.75f), ink =>
                {
                    // The stalk is drawn first so the lobes hide its foot: it starts at 1.2, and
                    // the lobes reach 0.62 + 0.62 = 1.24.
                    using var stalk = Ink.Taper(0, 1.2f, 0.15f, 1.55f, 0.16f, 0.1f, -0.05f);
                    ink.Shape(stalk, new SKColor(90, 120, 50), 0.6f);
                    // The centre lobe comes last so it overlaps the darker side lobes. Comparing x
                    // with 0 is exact here because the value is a literal from this list, not a
                    // computed one.
                    foreach (var (x, rx) in new[] { (-0.55f, 0.5f), (0.55f, 0.5f), (0f, 0.6f) })
                    {
                        using var lobe = Ink.Oval(x, 0.62f, rx, 0.62f);
                        ink.Shape(lobe, x == 0 ? pal.Body : Ink.Dark(pal.Body, 0.08f), 1f, true, 1f, x == 0);
                    }
                    // Jagged upper edge from left to right, then a single curve back underneath.
                    // The glow is laid down before the fill, and the outline is stroked last to
                    // keep the teeth sharp.
                    using var mouth = new SKPath();
                    mouth.MoveTo(-0.55f, 0.45f);
                    mouth.LineTo(-0.4f, 0.3f);
                    mouth.LineTo(-0.25f, 0.4f);
                    mouth.LineTo(-0.1f, 0.25f);
                    mouth.LineTo(0.05f, 0.4f);
                    mouth.LineTo(0.2f, 0.28f);
                    mouth.LineTo(0.35f, 0.45f);
                    mouth.QuadTo(-0.1f, 0.05f, -0.55f, 0.45f);
                    mouth.Close();
                    ink.Glow(-0.1f, 0.35f, 0.5f, pal.Glow.WithAlpha(120));
                    ink.Flat(mouth, pal.Glow);
                    ink.Stroke(mouth, Ink.OutlineOf(pal.Body), 3f);
                    if (l.Horns != HornKind.None)
                    {
                        Features.DrawHorn(ink, l.Horns, -0.45f, 1.05f, 0.45f, -1, pal.Horn);
                        Features.DrawHorn(ink, l.Horns, 0.45f, 1.05f, 0.45f, 1, pal.Horn);
                    }
                    if (l.Crown)
                    {
                        Features.DrawCrown(ink, 0, 1.1f, 0.6f);
                    }
                }, "Torso");
                // Eyes are attached to Head, since the carved face is part of the pumpkin. Glow is
                // fixed for this variant and the Look's eye style is not used.
                Features.Eyes(d, "Head", -0.12f, 0.82f, 60, EyeStyle.Glow, 0.14f, 0.5f, pal, 0.7f);
                var arm = d.Add("ArmFront", PartRole.Arm, -0.35f, 0.65f, 62, Box(-0.7f, -0.3f, 0.1f, 0.25f), ink =>
                {
                    using var vine = Ink.Taper(0, 0, -0.55f, -0.12f, 0.12f, 0.05f, 0.1f);
                    ink.Shape(vine, new SKColor(70, 120, 50), 0.6f);
                    using var leaf = Ink.Smooth(-0.5f, -0.1f, -0.65f, 0.12f, -0.45f, 0.2f);
                    ink.Shape(leaf, pal.Accent, 0.6f);
                }, "Torso");
                d.Mirror(arm, "ArmBack", 0.35f, 0.65f, 5, -1).Scale = new Vector2(-1, 1);
                d.Center = new Vector2(0, 1.6f);
                d.PortraitCenter = new Vector2(0, 1.8f);
                d.PortraitRadius = 1.2f;
                break;
            }
            default:
            {
                d.Add("Torso", PartRole.Torso, 0, 0.3f, 20, Box(-0.3f, -0.15f, 0.3f, 1.3f), ink =>
                {
                    using var stem = Ink.Taper(0, 0, 0.05f, 1.2f, 0.26f, 0.18f, 0.1f);
                    ink.Shape(stem, new SKColor(110, 80, 40));
                });
                d.Add("Head", PartRole.Head, 0.05f, 1.45f, 50, Box(-1.2f, -1.2f, 1.2f, 1.2f), ink =>
                {
                    // Seven petals spaced about 51° apart, the whole ring turned by 0.3 radians.
                    // Colours alternate by index, giving four in pal.Body and three in pal.Accent;
                    // petals 6 and 0 are neighbours and share a colour. The petals all start at
                    // the centre, where the face disc covers their roots.
                    for (var i = 0; i < 7; i++)
                    {
                        var a = i * MathF.Tau / 7 + 0.3f;
                        using var petal = Ink.Taper(0, 0, MathF.Cos(a) * 1.05f, MathF.Sin(a) * 1.05f, 0.2f, 0.32f, 0.05f);
                        ink.Shape(petal, i % 2 == 0 ? pal.Body : pal.Accent, 0.8f);
                    }
                    using var face = Ink.Circle(0, 0, 0.52f);
                    ink.Shape(face, pal.Glow);
                    Features.Smile(ink, -0.1f, -0.15f, 0.28f, pal.Glow, false, true);
                }, "Torso");
                Features.Eyes(d, "Head", -0.08f, 0.12f, 60, l.Eyes, 0.14f, 0.34f, pal);
                var arm = d.Add("ArmFront", PartRole.Arm, -0.1f, 0.75f, 62, Box(-0.75f, -0.3f, 0.1f, 0.3f), ink =>
                {
                    using var leaf = Ink.Smooth(0, 0, -0.35f, 0.2f, -0.7f, 0.05f, -0.35f, -0.12f);
                    ink.Shape(leaf, new SKColor(220, 120, 40), 0.7f);
                }, "Torso");
                d.Mirror(arm, "ArmBack", 0.12f, 0.85f, 5, -1).Scale = new Vector2(-1, 1);
                d.Center = new Vector2(0, 1.4f);
                d.PortraitCenter = new Vector2(0, 1.7f);
                d.PortraitRadius = 1.3f;
                break;
            }
        }
        d.ShadowWidth = 1.8f;
        var m = d.Motion;
        m.Period = 2f;
        m.Head = 3f;
        m.Bob = 0.05f;
        m.Swing = 3f;
        m.Squash = 0.02f;
    }

    // ---------------------------------------------------------------- fish (puffer, whale, fish)

    private static void Fish(CreatureDesign d, Look l, DetRandom r)
    {
        var pal = l.Pal;
        var v = l.Variant;
        var lift = 1.35f;
        // Half-width and half-height of the body, which drive nearly every position below. Variant
        // 1 is long and large, 0 almost round (0.85 by 0.82), and anything else a slim oval (1.0
        // by 0.6). The creature faces left, with eyes and mouth at negative x and the tail at
        // positive x.
        var rx = v == 1 ? 1.35f : v == 0 ? 0.85f : 1.0f;
        var ry = v == 1 ? 0.72f : v == 0 ? 0.82f : 0.6f;
        // Added without a parent, so it takes the absolute height lift. Starting at 0.9 * rx on
        // layer 5 tucks the root of the tail behind the torso.
        Features.AddTail(d, null, TailKind.Fin, rx * 0.9f, lift, v == 1 ? 1.0f : 0.8f, pal, 5);
        d.Add("Torso", PartRole.Torso, 0, lift, 20, Box(-rx - 0.35f, -ry - 0.35f, rx + 0.3f, ry + 0.6f), ink =>
        {
            // Fin and spikes are painted before the body so that the body covers their roots.
            using var dorsal = Ink.Smooth(-rx * 0.3f, ry * 0.85f, rx * 0.1f, ry * 1.45f, rx * 0.5f, ry * 0.85f);
            ink.Shape(dorsal, pal.Accent, 0.7f);
            if (l.Spikes)
            {
                for (var i = 0; i < 10; i++)
                {
                    // Ten spikes, one every 36°, follow the ellipse. Each starts inside it at 0.9
                    // of the radius and ends 0.25 beyond it: for variant 0 the first runs from x =
                    // 0.765 to 1.1.
                    var a = i * MathF.Tau / 10;
                    using var sp = Ink.Taper(MathF.Cos(a) * rx * 0.9f, MathF.Sin(a) * ry * 0.9f, MathF.Cos(a) * (rx + 0.25f), MathF.Sin(a) * (ry + 0.25f), 0.12f, 0.01f, 0);
                    ink.Shape(sp, Ink.Light(pal.Accent, 0.2f), 0.5f, true, 0.7f, false);
                }
            }
            using var body = v == 1
                ? Ink.Smooth(-rx, 0.05f, -rx * 0.8f, ry * 0.8f, 0, ry, rx * 0.8f, ry * 0.55f, rx, 0, rx * 0.6f, -ry * 0.5f, -rx * 0.3f, -ry * 0.9f, -rx * 0.9f, -ry * 0.5f)
                : Ink.Oval(0, 0, rx, ry);
            ink.Shape(body, pal.Body);
            var c = ink.Canvas;
            c.Save();
            // The belly patch reaches down to -1.3 * ry, well below the body, and relies on this
            // clip to take the body's lower edge. The mouth is drawn after the Restore and is not
            // clipped.
            c.ClipPath(body, SKClipOperation.Intersect, true);
            ink.FlatOval(-rx * 0.15f, -ry * 0.75f, rx * 0.9f, ry * 0.55f, pal.Belly.WithAlpha(230));
            if (v == 1)
            {
                for (var i = 0; i < 5; i++)
                {
                    // Slanted throat grooves at a fixed spacing of 0.3, starting at -0.8 * rx.
                    // With rx = 1.35 their upper ends run from -1.08 to 0.12, so they stay on the
                    // front half and just past the middle.
                    ink.Line2(-rx * 0.8f + i * 0.3f, -ry * 0.3f, -rx * 0.7f + i * 0.3f, -ry * 0.9f, Ink.Dark(pal.Belly, 0.25f), 3f);
                }
            }
            if (v == 2)
            {
                for (var i = 0; i < 3; i++)
                {
                    ink.FlatOval(rx * (0.1f + i * 0.25f), ry * 0.25f, 0.08f, 0.06f, Ink.Light(pal.Body, 0.4f));
                }
            }
            c.Restore();
            Features.Smile(ink, -rx * 0.82f, -ry * 0.2f, 0.25f, pal.Body, false, v == 0);
        });
        // The side fin is a part of its own, on layer 55 over the body, so that it can move
        // separately. It has no parent, hence lift in its height.
        var fin = d.Add("WingFront", PartRole.Wing, -rx * 0.1f, lift - ry * 0.25f, 55, Box(-0.1f, -0.45f, 0.55f, 0.2f), ink =>
        {
            using var f = Ink.Smooth(0, 0, 0.45f, 0.05f, 0.5f, -0.35f, 0.15f, -0.2f);
            ink.Shape(f, pal.Accent, 0.7f);
        });
        fin.Side = 1;
        // Only feathered wings are supported on this body; any other wing kind adds nothing.
        if (l.Wings == WingKind.Feather)
        {
            Features.AddWings(d, "Torso", WingKind.Feather, rx * 0.1f, ry * 0.7f, 1.3f, pal, 2, 4, 0.6f);
        }
        Features.Eyes(d, "Torso", -rx * 0.52f, ry * 0.22f, 60, l.Eyes, v == 1 ? 0.13f : 0.2f, 0.16f, pal);
        d.Center = new Vector2(0, lift);
        // Shadow and portrait follow the body length, so the long variant gets a shadow of 2.16
        // and a portrait radius of about 1.55 with no case of its own.
        d.ShadowWidth = rx * 1.6f;
        d.PortraitCenter = new Vector2(-rx * 0.2f, lift);
        d.PortraitRadius = rx * 1.15f;
        var m = d.Motion;
        m.Period = 2f;
        m.Float = 0.15f;
        m.Tail = 14f;
        m.Flap = 18f;
        m.FlapSpeed = 1f;
        m.Head = 0;
        m.Squash = 0.025f;
    }
}
