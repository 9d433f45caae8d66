/*
 * Builds the flying, many-legged and coiled body plans, each a method that Build calls with the
 * design, the Look and the random source. All three add a torso, hang the face and other details
 * on it by part name, and finish with the centre, shadow, portrait frame and motion settings.
 * l.Variant selects a different animal within a plan, so one number switches whole shapes, part
 * counts and sometimes returns early from a drawing. The drawing callbacks run apart from the
 * building code and depend on the locals they capture, so sizes are fixed before the parts are
 * added.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

internal static partial class Kits
{
    // ---------------------------------------------------------------- flyer (bat, bird, moth)

    private static void Flyer(CreatureDesign d, Look l, DetRandom r)
    {
        var pal = l.Pal;
        var rr = 0.62f + l.Build * 0.1f;
        // Height of the body's underside above the ground. Legs, wings and tail have no parent
        // here, so each must add lift itself, while the eyes and maw hang on the torso and must
        // not.
        var lift = 1.25f;
        var leg = d.Add("LegFront", PartRole.Leg, -0.15f, lift + 0.1f, 40, Box(-0.2f, -0.5f, 0.2f, 0.1f), ink =>
        {
            ink.Line2(0, 0, 0, -0.38f, Ink.OutlineOf(pal.Horn), 7f);
            ink.Line2(0, 0, 0, -0.38f, new SKColor(240, 170, 60), 3.5f);
            for (var i = -1; i <= 1; i++)
            {
                // The three toes end at x -0.14, -0.04 and 0.06, shifted by 0.04 towards the side
                // the creature faces.
                ink.Line2(0, -0.38f, i * 0.1f - 0.04f, -0.45f, Ink.OutlineOf(pal.Horn), 4f);
            }
        });
        d.Mirror(leg, "LegBack", 0.18f, lift + 0.12f, 4, -1);
        // A flyer always gets wings: None is replaced by bat wings. A tail, in contrast, is added
        // only when the Look asks for one.
        Features.AddWings(d, null, l.Wings == WingKind.None ? WingKind.Bat : l.Wings, 0.05f, lift + rr * 1.25f, 1.35f, pal, 3, 55, 1f);
        if (l.Tail != TailKind.None)
        {
            Features.AddTail(d, null, l.Tail, rr * 0.7f, lift + rr * 0.5f, 0.7f, pal, 6);
        }
        d.Add("Torso", PartRole.Torso, 0, lift, 20, Box(-rr - 0.35f, -0.15f, rr + 0.2f, rr * 2.2f + 0.2f), ink =>
        {
            using var body = Ink.Smooth(-rr, rr * 1.05f, -rr * 0.7f, rr * 1.9f, 0, rr * 2.15f, rr * 0.75f, rr * 1.85f, rr, rr * 0.95f, rr * 0.6f, rr * 0.1f, 0, 0, -rr * 0.65f, rr * 0.15f);
            // Ears, tuft and feelers are painted before the body, so its outline covers their
            // lower ends. The crown and horns come after it and sit on top.
            if (l.Variant == 0 && l.Ears)
            {
                using var e1 = Ink.Poly(-rr * 0.65f, rr * 1.7f, -rr * 0.75f, rr * 2.55f, -rr * 0.2f, rr * 2f);
                using var e2 = Ink.Poly(rr * 0.1f, rr * 2.0f, rr * 0.45f, rr * 2.7f, rr * 0.65f, rr * 1.75f);
                ink.Shape(e1, pal.Body, 0.8f);
                ink.Shape(e2, pal.Body, 0.8f);
            }
            if (l.Variant == 1)
            {
                using var tuft1 = Ink.Poly(-rr * 0.6f, rr * 1.8f, -rr * 0.9f, rr * 2.35f, -rr * 0.25f, rr * 2.0f);
                ink.Shape(tuft1, pal.Body, 0.7f);
            }
            if (l.Variant == 2)
            {
                ink.Line2(-rr * 0.3f, rr * 2f, -rr * 0.8f, rr * 2.6f, Ink.OutlineOf(pal.Body), 4f);
                ink.Line2(rr * 0.1f, rr * 2.05f, rr * 0.1f, rr * 2.7f, Ink.OutlineOf(pal.Body), 4f);
                ink.FlatOval(-rr * 0.8f, rr * 2.6f, 0.07f, 0.07f, pal.Accent);
                ink.FlatOval(rr * 0.1f, rr * 2.7f, 0.07f, 0.07f, pal.Accent);
            }
            ink.Shape(body, pal.Body);
            var c = ink.Canvas;
            c.Save();
            // Limits the belly patch and breast marks to the body. Restore has to come before the
            // beak, which reaches out to -1.25 rr while the body ends at -rr.
            c.ClipPath(body, SKClipOperation.Intersect, true);
            ink.FlatOval(-rr * 0.25f, rr * 0.6f, rr * 0.6f, rr * 0.65f, pal.Belly.WithAlpha(220));
            if (l.Variant == 1)
            {
                for (var i = 0; i < 3; i++)
                {
                    using var v = new SKPath();
                    // Each mark is a small v with its point 0.1 rr below its ends, and each pass
                    // moves it up by 0.25 rr, giving points at 0.3, 0.55 and 0.8 rr.
                    v.MoveTo(-rr * 0.5f, rr * (0.4f + i * 0.25f));
                    v.LineTo(-rr * 0.3f, rr * (0.3f + i * 0.25f));
                    v.LineTo(-rr * 0.1f, rr * (0.4f + i * 0.25f));
                    ink.Stroke(v, Ink.Dark(pal.Belly, 0.3f), 2.5f);
                }
            }
            c.Restore();
            // The beak takes the place of the mouth, so Fangs has no effect on variant 1.
            if (l.Variant == 1)
            {
                using var beak = Ink.Poly(-rr * 0.65f, rr * 1.28f, -rr * 1.25f, rr * 1.05f, -rr * 0.6f, rr * 0.98f);
                ink.Shape(beak, new SKColor(245, 180, 50), 0.7f);
            }
            else
            {
                Features.Smile(ink, -rr * 0.42f, rr * 1.0f, 0.3f, pal.Body, l.Fangs, false);
            }
            if (l.Crown)
            {
                Features.DrawCrown(ink, -rr * 0.15f, rr * 2.05f, 0.6f);
            }
            if (l.Horns != HornKind.None)
            {
                Features.DrawHorn(ink, l.Horns, -rr * 0.5f, rr * 1.85f, 0.45f, -1, pal.Horn);
                Features.DrawHorn(ink, l.Horns, rr * 0.25f, rr * 1.95f, 0.45f, 1, pal.Horn);
            }
        });
        Features.Eyes(d, "Torso", -rr * 0.35f, rr * 1.45f, 60, l.Eyes, 0.2f, 0.42f, pal, l.Eyes == EyeStyle.Angry ? 0.5f : 0);
        if (d.Boss)
        {
            // Order 58 keeps the maw above the torso and just under the eyes at 60.
            Features.Maw(d, "Torso", -rr * 0.45f, rr * 0.92f, 58, 0.42f, 0.3f);
        }
        d.Center = new Vector2(0, lift + rr);
        d.ShadowWidth = 1.6f;
        d.PortraitCenter = new Vector2(-0.05f, lift + rr * 1.2f);
        d.PortraitRadius = 1.25f;
        var m = d.Motion;
        m.Period = 1.2f;
        m.Float = 0.12f;
        m.Flap = 16f;
        m.FlapSpeed = 2f;
        m.Bob = 0.02f;
        m.Swing = 6f;
        m.Head = 0;
        m.Tail = 6f;
    }

    // ---------------------------------------------------------------- bug (scorpion, beetle, spider, crab)

    private static void Bug(CreatureDesign d, Look l, DetRandom r)
    {
        var pal = l.Pal;
        var v = l.Variant;
        var legs = v == 2 ? 4 : 3;
        var hipY = 0.7f;
        // The first near leg is also the pattern for the others. It bends up to a knee at (-0.3,
        // 0.32) and down to -0.68, which from a hip at 0.7 puts the foot almost on the ground.
        var leg = d.Add("Leg1", PartRole.Leg, -0.5f, hipY, 40, Box(-0.55f, -0.75f, 0.2f, 0.45f), ink =>
        {
            using var up = Ink.Taper(0, 0, -0.3f, 0.32f, 0.16f, 0.12f, 0);
            using var low = Ink.Taper(-0.3f, 0.32f, -0.42f, -0.68f, 0.12f, 0.04f, -0.08f);
            ink.Shape(up, Ink.Dark(pal.Body, 0.1f), 0.7f, true, 0.8f, false);
            ink.Shape(low, Ink.Dark(pal.Body, 0.1f), 0.7f, true, 0.8f, false);
        });
        for (var i = 0; i < legs; i++)
        {
            // Spreads the legs evenly from -0.5 to 0.6. Three legs stand at -0.5, 0.05 and 0.6;
            // four are about 0.37 apart. The count must stay at 2 or more, since one leg would
            // divide by zero and give a position that is not a number.
            var x = -0.5f + i * (1.1f / (legs - 1));
            // Leg1 was already added above, so only its far partner is made in the first pass.
            if (i > 0)
            {
                d.Add(new PartDef($"Leg{i + 1}", PartRole.Leg, new Vector2(x, hipY), 40, leg.Bounds, leg.Draw) { SpriteOf = "Leg1", Side = i % 2 == 0 ? 1 : -1 });
            }
            // Far legs alternate the opposite way to the near ones in the same position, so a pair
            // does not move as one. The negative x scale flips the leg, the 0.9 makes it smaller,
            // and order 2 puts it behind the body.
            d.Mirror(leg, $"LegFar{i + 1}", x + 0.2f, hipY + 0.08f, 2, i % 2 == 0 ? -1 : 1).Scale = new Vector2(-0.9f, 0.9f);
        }
        // Centre and radii of the abdomen. They are set outside the callback because the stinger
        // is placed from them too, so the tail stays on the rear edge when the abdomen changes
        // size.
        var ax = v == 2 ? 0.55f : 0.5f;
        var arx = v == 2 ? 0.72f : v == 3 ? 0.85f : 0.75f;
        var ary = v == 2 ? 0.62f : 0.42f;
        d.Add("Torso", PartRole.Torso, 0, hipY - 0.25f, 20, Box(-1.3f, -0.2f, 1.5f, 1.6f), ink =>
        {
            var c = ink.Canvas;
            // The shell replaces the abdomen and thorax completely. Because of the early return,
            // Spots, Crystals, Armour and the variant 1 ridge have no effect on this variant, and
            // anything added further down will not reach it either.
            if (v == 3)
            {
                using var shell = Ink.Smooth(-1.05f, 0.35f, -0.8f, 0.95f, 0, 1.15f, 0.8f, 0.95f, 1.05f, 0.35f, 0, 0.05f);
                ink.Shape(shell, pal.Body);
                for (var i = 0; i < 4; i++)
                {
                    // i % 2 lifts every second spot by 0.12, giving a zigzag row.
                    ink.FlatOval(-0.4f + i * 0.3f, 0.75f + (i % 2) * 0.12f, 0.08f, 0.06f, pal.Accent.WithAlpha(200));
                }
                Features.Smile(ink, -0.3f, 0.35f, 0.35f, pal.Body, false, true);
                return;
            }
            using var abdomen = Ink.Oval(ax, ary + 0.15f, arx, ary);
            ink.Shape(abdomen, pal.Body);
            c.Save();
            c.ClipPath(abdomen, SKClipOperation.Intersect, true);
            for (var i = 0; i < 4; i++)
            {
                ink.Line2(ax - arx + i * arx * 0.5f + 0.2f, ary * 2, ax - arx + i * arx * 0.5f + 0.05f, 0, Ink.Dark(pal.Body, 0.3f), 3f);
            }
            // The spider has its two accent marks even when Spots is off.
            if (l.Spots || v == 2)
            {
                ink.FlatOval(ax + 0.1f, ary + 0.35f, 0.16f, 0.12f, pal.Accent);
                ink.FlatOval(ax + 0.35f, ary + 0.1f, 0.1f, 0.08f, pal.Accent);
            }
            c.Restore();
            if (v == 1)
            {
                using var line = new SKPath();
                line.MoveTo(ax - arx * 0.6f, ary * 1.9f);
                line.QuadTo(ax, ary * 1.2f, ax + arx * 0.9f, ary * 0.6f);
                ink.Stroke(line, Ink.OutlineOf(pal.Body), 3f);
                ink.FlatOval(ax - 0.1f, ary * 1.6f, 0.3f, 0.1f, new SKColor(255, 255, 255, 110));
            }
            if (l.Crystals)
            {
                using var cr = Ink.Poly(ax - 0.1f, ary * 1.9f, ax + 0.05f, ary * 2.9f, ax + 0.2f, ary * 1.85f);
                ink.Shape(cr, pal.Accent, 0.9f);
                using var cr2 = Ink.Poly(ax + 0.3f, ary * 1.7f, ax + 0.55f, ary * 2.4f, ax + 0.5f, ary * 1.5f);
                ink.Shape(cr2, Ink.Light(pal.Accent, 0.2f), 0.9f);
            }
            if (l.Armour)
            {
                using var plate = Ink.Smooth(ax - 0.5f, ary * 1.6f, ax, ary * 2.25f, ax + 0.5f, ary * 1.7f, ax, ary * 1.4f);
                Features.Plate(ink, plate, new SKColor(170, 150, 120));
            }
            // Painted last so that the thorax overlaps the front of the abdomen and any plate on
            // it.
            using var thorax = Ink.Oval(-0.3f, 0.5f, 0.42f, 0.36f);
            ink.Shape(thorax, Ink.Dark(pal.Body, 0.05f));
        });
        if (l.Tail == TailKind.Stinger)
        {
            Features.AddTail(d, "Torso", TailKind.Stinger, ax + arx * 0.8f, ary + 0.25f, 1.2f, pal, 30);
            // Needs the AddTail call above it, which has to provide a part named "Tail", because
            // the result is used without a null check. The scale of -1 flips the tail left to
            // right.
            d.Find("Tail")!.Scale = new Vector2(-1, 1);
        }
        var clawArm = v is 0 or 3;
        if (clawArm)
        {
            var big = v == 3 ? 1.3f : 1f;
            // big scales the claw's shapes and most of its box together, so a larger claw keeps
            // its room. The far claw is placed from claw.Pos, so moving the near one moves both.
            var claw = d.Add("ArmFront", PartRole.Arm, v == 3 ? -0.75f : -0.6f, v == 3 ? 0.85f : 0.55f, 62, Box(-1.1f * big, -0.3f, 0.2f, 0.8f * big), ink =>
            {
                using var arm = Ink.Taper(0, 0, -0.45f * big, 0.3f * big, 0.16f * big, 0.14f * big, 0);
                ink.Shape(arm, pal.Body, 0.8f);
                using var pincerTop = Ink.Smooth(-0.4f * big, 0.25f * big, -0.75f * big, 0.65f * big, -1.05f * big, 0.5f * big, -0.7f * big, 0.35f * big);
                using var pincerLow = Ink.Smooth(-0.42f * big, 0.22f * big, -0.85f * big, 0.1f * big, -1.0f * big, 0.3f * big, -0.7f * big, 0.32f * big);
                ink.Shape(pincerLow, Ink.Dark(pal.Accent, 0.05f), 0.8f);
                ink.Shape(pincerTop, pal.Accent);
            }, "Torso");
            claw.Rotation = v == 3 ? 15 : 0;
            d.Mirror(claw, "ArmBack", claw.Pos.X + 0.35f, claw.Pos.Y + 0.1f, 5, -1);
        }
        d.Add("Head", PartRole.Head, v == 3 ? -0.2f : -0.65f, v == 3 ? 0.85f : 0.45f, 50, Box(-0.75f, -0.45f, 0.35f, 0.9f), ink =>
        {
            // Here the head is only two eye stalks, each a wide outline stroke with a narrower
            // body stroke over it. The return skips the skull, horn, jaws and crown.
            if (v == 3)
            {
                ink.Line2(-0.15f, 0, -0.25f, 0.35f, Ink.OutlineOf(pal.Body), 8f);
                ink.Line2(-0.15f, 0, -0.25f, 0.35f, pal.Body, 4f);
                ink.Line2(0.2f, 0, 0.25f, 0.38f, Ink.OutlineOf(pal.Body), 8f);
                ink.Line2(0.2f, 0, 0.25f, 0.38f, pal.Body, 4f);
                return;
            }
            using var head = Ink.Oval(-0.2f, 0.1f, 0.34f, 0.3f);
            ink.Shape(head, Ink.Dark(pal.Body, 0.08f));
            // Variant 1 has this horn regardless of l.Horns. On the other skulls only the Unicorn
            // kind brings it out, and the remaining horn kinds change nothing on a bug.
            if (v == 1 || l.Horns == HornKind.Unicorn)
            {
                using var horn = Ink.Taper(-0.35f, 0.22f, -0.62f, 0.78f, 0.18f, 0.02f, -0.1f);
                ink.Shape(horn, pal.Accent, 0.8f);
            }
            using var m1 = Ink.Taper(-0.45f, -0.05f, -0.68f, -0.28f, 0.1f, 0.02f, -0.08f);
            ink.Shape(m1, pal.Horn, 0.6f, true, 0.8f, false);
            using var m2 = Ink.Taper(-0.32f, -0.12f, -0.45f, -0.38f, 0.09f, 0.02f, -0.06f);
            ink.Shape(m2, Ink.Dark(pal.Horn, 0.2f), 0.6f, true, 0.8f, false);
            if (l.Crown)
            {
                Features.DrawCrown(ink, -0.1f, 0.35f, 0.42f);
            }
        }, "Torso");
        if (v == 2)
        {
            // a spider's cluster of small eyes
            d.Add("Eyes", PartRole.Eyes, -0.3f, 0.22f, 60, Box(-0.3f, -0.2f, 0.3f, 0.25f), ink =>
            {
                // Each entry is x, y and size. Glow eyes become a halo with a small core, any
                // other style becomes an iris-coloured dot whose highlight is offset up and left
                // by 0.3 of its size, so it scales with the eye.
                foreach (var (x, y, s) in new[] { (-0.12f, 0.05f, 0.085f), (0.08f, 0.07f, 0.085f), (-0.2f, -0.08f, 0.05f), (0.16f, -0.06f, 0.05f), (-0.02f, -0.1f, 0.045f), (-0.05f, 0.16f, 0.04f) })
                {
                    if (l.Eyes == EyeStyle.Glow)
                    {
                        ink.Glow(x, y, s * 2.2f, pal.Glow.WithAlpha(180));
                        ink.FlatOval(x, y, s * 0.8f, s * 0.8f, pal.Glow);
                    }
                    else
                    {
                        using var e = Ink.Circle(x, y, s);
                        ink.Shape(e, pal.Iris, 0.4f, true, 0.6f, false);
                        ink.FlatOval(x - s * 0.3f, y + s * 0.3f, s * 0.3f, s * 0.3f, new SKColor(255, 255, 255, 230));
                    }
                }
            }, "Head");
        }
        else if (v == 3)
        {
            // Stalk eyes are beady whatever the Look asks for, and sit at 0.45, just above the
            // stalk tips at 0.35 and 0.38.
            Features.Eyes(d, "Head", 0.02f, 0.45f, 60, EyeStyle.Beady, 0.14f, 0.45f, pal);
        }
        else
        {
            // Only Glow is kept from the Look; every other eye style becomes Beady on these small
            // heads.
            Features.Eyes(d, "Head", -0.28f, 0.18f, 60, l.Eyes == EyeStyle.Glow ? EyeStyle.Glow : EyeStyle.Beady, 0.1f, 0.2f, pal);
        }
        d.Center = new Vector2(0, 0.9f);
        d.ShadowWidth = 2.5f;
        d.PortraitCenter = new Vector2(-0.2f, 0.9f);
        d.PortraitRadius = 1.2f;
        var m = d.Motion;
        m.Period = 1.4f;
        m.Swing = 4f;
        m.Bob = 0.03f;
        m.Tail = 7f;
        m.Head = 3f;
    }

    // ---------------------------------------------------------------- serpent (snake, naga, hydra, worm)

    private static void Serpent(CreatureDesign d, Look l, DetRandom r)
    {
        var pal = l.Pal;
        var v = l.Variant;
        Features.AddTail(d, null, l.Tail == TailKind.Stinger ? TailKind.Long : TailKind.Long, 0.75f, 0.3f, 0.9f, pal, 8);
        d.Add("Torso", PartRole.Torso, 0.15f, 0, 20, Box(-1.3f, -0.1f, 1.25f, 2.3f), ink =>
        {
            // The lower coil has its centre at the height of its own radius, 0.38, so it rests
            // exactly on the ground. The second coil and then the neck are painted over it, from
            // back to front.
            using var coil1 = Ink.Oval(0, 0.38f, 1.05f, 0.38f);
            ink.Shape(coil1, pal.Body);
            using var coil2 = Ink.Oval(0.05f, 0.8f, 0.8f, 0.32f);
            ink.Shape(coil2, Ink.Light(pal.Body, 0.05f));
            using var neck = new SKPath();
            neck.MoveTo(-0.45f, 0.85f);
            // The two curves form the neck's right and left edges. They end at about x -0.15 and
            // -0.62 near y 2.1, and the main head is placed at (-0.4, 2.1), between them, to cover
            // the open top.
            neck.CubicTo(-0.35f, 1.4f, 0.1f, 1.5f, -0.15f, 2.1f);
            neck.LineTo(-0.62f, 2.05f);
            neck.CubicTo(-0.45f, 1.6f, -0.85f, 1.3f, -0.8f, 0.85f);
            neck.Close();
            ink.Shape(neck, pal.Body);
            var c = ink.Canvas;
            c.Save();
            c.ClipPath(neck, SKClipOperation.Intersect, true);
            for (var i = 0; i < 6; i++)
            {
                // Belly bars climb the neck in steps of 0.22, from 0.9 to 2.0. They are drawn
                // wider than needed and trimmed by the clip.
                ink.Line2(-0.9f, 0.9f + i * 0.22f, -0.3f, 0.95f + i * 0.22f, pal.Belly.WithAlpha(200), 7f);
            }
            c.Restore();
            if (l.Stripes)
            {
                foreach (var coil in new[] { coil1, coil2 })
                {
                    // Each coil needs its own Save and Restore. Clips intersect, so without the
                    // Restore the second coil's stripes would show only where the two coils
                    // overlap.
                    c.Save();
                    c.ClipPath(coil, SKClipOperation.Intersect, true);
                    for (var i = 0; i < 6; i++)
                    {
                        ink.Line2(-1 + i * 0.4f, 0, -0.8f + i * 0.4f, 1.2f, Ink.Dark(pal.Body, 0.4f), 6f);
                    }
                    c.Restore();
                }
            }
            if (l.Spikes)
            {
                for (var i = 0; i < 4; i++)
                {
                    using var sp = Ink.Poly(-0.3f + i * 0.3f, 1.05f, -0.2f + i * 0.3f, 1.35f, -0.1f + i * 0.3f, 1.05f);
                    ink.Shape(sp, pal.Accent, 0.6f, true, 0.7f, false);
                }
            }
            if (l.Cracks)
            {
                ink.Line2(-0.6f, 0.3f, 0.2f, 0.5f, pal.Glow, 4f);
                ink.Line2(0.2f, 0.5f, 0.6f, 0.3f, pal.Glow, 4f);
            }
        });
        // Heads stand at (-0.4, 2.1), (0.35, 1.95) and (0.85, 1.6), each further back and lower. A
        // fourth would need new branches, since the last one catches every index above 1.
        var heads = v == 2 ? 3 : 1;
        for (var hI = 0; hI < heads; hI++)
        {
            var name = hI == 0 ? "Head" : $"Head{hI + 1}";
            var hx = hI == 0 ? -0.4f : hI == 1 ? 0.35f : 0.85f;
            var hy = hI == 0 ? 2.1f : hI == 1 ? 1.95f : 1.6f;
            if (hI > 0)
            {
                // Only the extra heads need a neck part, because the torso drawing already
                // includes the first neck. The neck starts at 0.9 and is hy - 0.85 long, so it
                // ends 0.05 above the head's origin and leaves no gap.
                d.Add($"Neck{hI + 1}", PartRole.Static, hx, 0.9f, 15 - hI, Box(-0.3f, -0.1f, 0.3f, hy - 0.7f), ink =>
                {
                    using var n = Ink.Taper(0.05f, 0, 0, hy - 0.85f, 0.36f, 0.3f, 0.15f);
                    ink.Shape(n, Ink.Dark(pal.Body, 0.12f));
                }, "Torso");
            }
            // The main head is at order 50, in front of everything but its own face. The extra
            // heads get 15 and 14, one above their own necks at 14 and 13, and all stay behind the
            // torso at 20.
            var head = d.Add(name, PartRole.Head, hx, hy, hI == 0 ? 50 : 16 - hI, Box(-0.95f, -0.45f, 0.55f, 0.75f), ink =>
            {
                if (v == 1)
                {
                    using var hood = Ink.Smooth(0.1f, -0.4f, 0.5f, 0.1f, 0.3f, 0.6f, -0.2f, 0.65f, -0.3f, 0.1f);
                    ink.Shape(hood, pal.Accent, 0.9f);
                }
                using var skull = Ink.Smooth(0.3f, 0.05f, 0.1f, 0.35f, -0.35f, 0.3f, -0.78f, 0.05f, -0.72f, -0.12f, -0.2f, -0.2f, 0.2f, -0.18f);
                ink.Shape(skull, pal.Body);
                ink.FlatOval(-0.2f, -0.12f, 0.35f, 0.07f, pal.Belly.WithAlpha(200));
                ink.FlatOval(-0.68f, 0.06f, 0.04f, 0.03f, Features.Pupil);
                using var tongue = new SKPath();
                tongue.MoveTo(-0.75f, -0.08f);
                tongue.LineTo(-0.95f, -0.12f);
                tongue.LineTo(-1.02f, -0.06f);
                // A second MoveTo starts a new line at the split without lifting into another
                // path, so one stroke draws both tips of the fork.
                tongue.MoveTo(-0.95f, -0.12f);
                tongue.LineTo(-1.0f, -0.2f);
                ink.Stroke(tongue, new SKColor(220, 50, 80), 3.5f);
                if (l.Crown && hI == 0)
                {
                    Features.DrawCrown(ink, -0.1f, 0.3f, 0.4f);
                }
            }, "Torso");
            // Gives 1 for the main head, then 0.9 and 1.1, so the heads do not all move by the
            // same amount.
            head.Amp = hI == 0 ? 1 : 0.7f + hI * 0.2f;
            // Eyes and the boss maw go on the main head only, attached through the name it was
            // added under.
            if (hI == 0)
            {
                Features.Eyes(d, name, -0.25f, 0.15f, 60, l.Eyes, 0.11f, 0.18f, pal, 0.5f);
                if (d.Boss)
                {
                    Features.Maw(d, name, -0.45f, -0.12f, 52, 0.45f, 0.3f);
                }
            }
        }
        if (v == 3)
        {
            // kraken and worm: tentacles round the coil
            for (var i = 0; i < 3; i++)
            {
                // Tentacles start at x -0.9, -0.15 and 0.6 with orders 35 to 37, in front of the
                // coils and behind the main head. Being children of the torso, they move with it.
                var t = d.Add($"Tentacle{i + 1}", PartRole.Float, -0.9f + i * 0.75f, 0.25f, 35 + i, Box(-0.3f, -0.1f, 0.35f, 1.0f), ink =>
                {
                    using var tt = Ink.Taper(0, 0, 0.1f, 0.9f, 0.28f, 0.06f, 0.2f);
                    ink.Shape(tt, Ink.Mix(pal.Body, pal.Accent, 0.3f));
                    for (var k = 0; k < 3; k++)
                    {
                        ink.FlatOval(0.1f + k * 0.02f, 0.15f + k * 0.25f, 0.05f, 0.04f, pal.Belly);
                    }
                }, "Torso");
                // Gives 0, 2.1 and 4.2, a different value for each tentacle so that they are not
                // driven alike.
                t.Side = i * 2.1f;
                t.Amp = 1.5f;
            }
        }
        d.Center = new Vector2(0, 1.0f);
        d.ShadowWidth = 2.4f;
        // Aimed at the upper neck and main head instead of the body's centre, since the coils fill
        // the lower half of the rig.
        d.PortraitCenter = new Vector2(-0.35f, 1.75f);
        d.PortraitRadius = 1.05f;
        var m = d.Motion;
        m.Period = 2.2f;
        m.Head = 5f;
        m.Tail = 10f;
        m.Bob = 0.06f;
        m.Squash = 0.02f;
    }
}
