/*
 * Turns a Look into a rig of named parts on a CreatureDesign. Build picks one body plan by l.Kit;
 * the plan works out its sizes from l.Build and l.Variant, then adds parts, each with a position,
 * an order value, a box and a drawing callback. Parts with a parent name, such as a head on
 * "Torso", are placed in the parent's space, and a higher order value puts a part nearer the
 * viewer. Random numbers are drawn while the rig is built, and the callbacks only read captured
 * values, so painting can be repeated. Each plan ends by setting the centre, shadow, portrait
 * frame and motion, and Build reads that centre afterwards for the aura.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// The body plans. Every kit lays its parts out in design units with the feet at the origin, about three units
/// tall, facing left; the caller scales the whole rig to the creature's world size.
/// </summary>
internal static partial class Kits
{
    /// <summary>
    /// Runs the chosen plan first and the aura second, because the aura is placed from values the
    /// plan writes into the design. The random source is passed straight through, so the number and
    /// order of draws inside a plan decide what any later draw from the same source returns.
    /// </summary>
    public static void Build(CreatureDesign d, Look l, DetRandom r)
    {
        // There is no default case: a kit value without a case adds no parts and raises no error,
        // so a new kit needs its own line here.
        switch (l.Kit)
        {
            case Kit.Slime: Slime(d, l, r); break;
            case Kit.Beast: Beast(d, l, r); break;
            case Kit.Biped: Biped(d, l, r); break;
            case Kit.Flyer: Flyer(d, l, r); break;
            case Kit.Bug: Bug(d, l, r); break;
            case Kit.Serpent: Serpent(d, l, r); break;
            case Kit.Golem: Golem(d, l, r); break;
            case Kit.Ghost: Ghost(d, l, r); break;
            case Kit.Plant: Plant(d, l, r); break;
            case Kit.Fish: Fish(d, l, r); break;
        }
        // This must stay after the switch. Each plan assigns d.Center near its end, so reading it
        // earlier would place the aura on whatever the centre was before the plan ran.
        if (l.Aura)
        {
            var glow = l.Pal.Glow;
            var c = d.Center;
            // Order -90 lies far below the values the plans use, which start around 2, so the aura
            // stays behind the whole creature. It has no parent, so its position is in rig space,
            // the same space as d.Center.
            var aura = d.Add("Aura", PartRole.Float, c.X, c.Y, -90, new SKRect(-1.8f, -1.8f, 1.8f, 1.8f), ink =>
            {
                // The glow radius of 1.78 stays just inside the box, which reaches 1.8 each way,
                // so the soft edge ends before the box does.
                ink.Glow(0, 0, 1.78f, glow.WithAlpha(90));
                using var ring = Ink.Oval(0, 0, 1.5f, 1.5f);
                ink.Stroke(ring, glow.WithAlpha(60), 6f);
            });
            aura.Amp = 0.4f;
            aura.Resolution = 0.25f;
        }
    }

    /// <summary>
    /// Takes its edges as left, bottom, right, top. With y pointing up, the smaller y goes in the
    /// SKRect slot called top, so the numbers can be written in design units without swapping them.
    /// </summary>
    private static SKRect Box(float l, float b, float r, float t) => new(l, b, r, t);

    // ---------------------------------------------------------------- slime

    private static void Slime(CreatureDesign d, Look l, DetRandom r)
    {
        var pal = l.Pal;
        // Build trades height for width: at 0 the slime is 2.2 wide and 2.05 tall, at 1 it is 2.8
        // wide and 1.7 tall. Everything below is a fraction of w and h, so the features follow the
        // body.
        var w = 2.2f + l.Build * 0.6f;
        var h = 1.7f + (1 - l.Build) * 0.35f;
        // drawn now, not while painting: a drawing may be replayed (in bands) and must give the same spots
        var spots = l.Spots ? Enumerable.Range(0, 5).Select(_ => (X: r.Range(-w * 0.3f, w * 0.35f), Y: r.Range(h * 0.15f, h * 0.85f))).ToArray() : [];
        d.Add("Torso", PartRole.Torso, 0, 0, 20, Box(-w / 2 - 0.1f, -0.1f, w / 2 + 0.1f, h + 0.1f), ink =>
        {
            using var body = Ink.Smooth(-w / 2, 0.14f, -w * 0.49f, h * 0.42f, -w * 0.3f, h * 0.85f, 0.02f, h, w * 0.32f, h * 0.86f, w * 0.5f, h * 0.42f, w / 2, 0.12f, 0, -0.02f);
            ink.Shape(body, pal.Body, 1.1f);
            var c = ink.Canvas;
            // The clip keeps the belly glow, highlights, spots and cracks inside the outline. Save
            // and Restore must stay paired, or the cheeks and mouth painted afterwards would be
            // clipped too.
            c.Save();
            c.ClipPath(body, SKClipOperation.Intersect, true);
            ink.Glow(0.1f, 0.15f, w * 0.45f, pal.Belly.WithAlpha(150));
            ink.FlatOval(w * 0.22f, h * 0.35f, 0.09f, 0.09f, Ink.Light(pal.Body, 0.5f).WithAlpha(150));
            ink.FlatOval(w * 0.3f, h * 0.52f, 0.05f, 0.05f, Ink.Light(pal.Body, 0.5f).WithAlpha(150));
            foreach (var (x, y) in spots)
            {
                ink.FlatOval(x, y, 0.08f, 0.06f, pal.Accent.WithAlpha(200));
            }
            // The crack runs upward from near the base, from 0.05 to 0.7 of the height, and is
            // stroked inside the clip so its wide line cannot spill over the edge.
            if (l.Cracks)
            {
                using var cr = new SKPath();
                cr.MoveTo(w * 0.15f, 0.05f);
                cr.LineTo(w * 0.22f, h * 0.3f);
                cr.LineTo(w * 0.12f, h * 0.5f);
                cr.LineTo(w * 0.3f, h * 0.7f);
                ink.Stroke(cr, pal.Glow, 5f);
            }
            c.Restore();
            // cheeks and mouth under the eyes
            ink.FlatOval(-w * 0.33f, h * 0.4f, 0.14f, 0.07f, new SKColor(255, 120, 140, 110));
            ink.FlatOval(w * 0.12f, h * 0.4f, 0.14f, 0.07f, new SKColor(255, 120, 140, 110));
            Features.Smile(ink, -w * 0.1f, h * 0.36f, 0.32f, pal.Body, l.Fangs, l.Eyes != EyeStyle.Round);
        });
        // The lookup cannot return null here because the torso was added just above under this
        // exact name; renaming one means renaming the other.
        d.Find("Torso")!.Amp = 2.4f;
        // Slit eyes are swapped for round ones on this body, while the mouth above still tests the
        // unswapped style. The eyes hang on the torso at order 60, above its 20.
        Features.Eyes(d, "Torso", -w * 0.1f, h * 0.6f, 60, l.Eyes == EyeStyle.Slit ? EyeStyle.Round : l.Eyes, 0.22f + l.Build * 0.04f, 0.62f, pal, l.Eyes == EyeStyle.Angry ? 0.5f : 0);
        if (l.Horns != HornKind.None)
        {
            // Horns, sprout and crown use orders 15, 18 and 19, all below the torso's 20, so the
            // body covers their lower ends and they seem to grow out of it. Raising one past 20
            // would expose its base.
            d.Add("Horns", PartRole.Static, 0, h * 0.88f, 15, Box(-0.9f, -0.1f, 0.9f, 0.9f), ink =>
            {
                Features.DrawHorn(ink, l.Horns, -0.45f, 0, 0.6f, -1, pal.Horn);
                Features.DrawHorn(ink, l.Horns, 0.45f, -0.02f, 0.6f, 1, pal.Horn);
            }, "Torso");
        }
        if (l.Leaf)
        {
            d.Add("Sprout", PartRole.Float, 0.1f, h - 0.04f, 18, Box(-0.45f, -0.1f, 0.5f, 0.6f), ink =>
            {
                ink.Line2(0, 0, 0.02f, 0.3f, new SKColor(70, 120, 40), 6f);
                using var leaf1 = Ink.Smooth(0.02f, 0.28f, -0.25f, 0.5f, -0.42f, 0.4f, -0.2f, 0.28f);
                using var leaf2 = Ink.Smooth(0.02f, 0.28f, 0.28f, 0.52f, 0.46f, 0.38f, 0.22f, 0.26f);
                ink.Shape(leaf1, pal.Accent, 0.7f);
                ink.Shape(leaf2, Ink.Light(pal.Accent, 0.1f), 0.7f);
            }, "Torso");
        }
        if (l.Crown)
        {
            d.Add("Crown", PartRole.Float, -0.05f, h - 0.08f, 19, Box(-0.6f, -0.1f, 0.6f, 0.75f), ink => Features.DrawCrown(ink, 0, 0, 0.85f), "Torso").Amp = 0.3f;
        }
        d.Center = new Vector2(0, h * 0.48f);
        d.ShadowWidth = w * 1.1f;
        d.PortraitCenter = new Vector2(0, h * 0.55f);
        d.PortraitRadius = w * 0.55f;
        var m = d.Motion;
        m.Period = 1.3f;
        m.Squash = 0.05f;
        m.Bob = 0.03f;
        m.Head = 0;
    }

    // ---------------------------------------------------------------- beast (and dragons)

    private static void Beast(CreatureDesign d, Look l, DetRandom r)
    {
        var pal = l.Pal;
        var rx = 1.0f + l.Build * 0.3f;
        var ry = 0.55f + l.Build * 0.12f;
        // Variant 1 gets short legs. The hip, torso, head and portrait heights all derive from
        // this length, so the whole body drops by the same 0.3 instead of floating.
        var legLen = l.Variant == 1 ? 0.55f : 0.85f;
        var hip = legLen + 0.12f;
        // legs stay on the ground; the body breathes above them
        var leg = d.Add("LegFront", PartRole.Leg, -rx * 0.55f, hip, 40, Box(-0.3f, -legLen - 0.12f, 0.3f, 0.22f), ink =>
        {
            using var lg = Ink.Taper(0, 0.1f, 0.02f, -legLen + 0.12f, 0.36f, 0.26f, 0.04f);
            ink.Shape(lg, pal.Body);
            using var paw = Ink.Smooth(-0.22f, -legLen, -0.2f, -legLen + 0.18f, 0.14f, -legLen + 0.16f, 0.2f, -legLen + 0.02f);
            ink.Shape(paw, l.Mane ? pal.Belly : Ink.Dark(pal.Body, 0.15f), 0.6f);
            for (var i = 0; i < 3; i++)
            {
                ink.Line2(-0.12f + i * 0.1f, -legLen + 0.02f, -0.14f + i * 0.1f, -legLen + 0.09f, Ink.OutlineOf(pal.Body), 2.5f);
            }
        });
        leg.Amp = 1;
        // The back leg reuses the front leg's box and callback and names it in SpriteOf, so a
        // change to the front leg's drawing changes both. Side is -1 so the two near legs do not
        // step together.
        d.Add(new PartDef("LegBack", PartRole.Leg, new Vector2(rx * 0.62f, hip), 41, leg.Bounds, leg.Draw) { SpriteOf = "LegFront", Side = -1 });
        // The far legs sit 0.05 higher and at order 5, behind the torso's 20, which reads as
        // depth. Their last arguments are opposite, as they are for the near pair.
        d.Mirror(leg, "LegFrontFar", -rx * 0.3f, hip + 0.05f, 5, -1);
        d.Mirror(leg, "LegBackFar", rx * 0.9f, hip + 0.05f, 5, 1);

        var torsoY = hip - 0.05f;
        // Drawn while building, for the same reason as the slime's spots. When Spots is off
        // nothing is taken from r, so turning it on shifts the results of later draws.
        var spots = l.Spots ? Enumerable.Range(0, 6).Select(_ => (X: r.Range(-rx * 0.6f, rx * 0.8f), Y: r.Range(ry * 1.0f, ry * 1.8f))).ToArray() : [];
        d.Add("Torso", PartRole.Torso, 0.1f, torsoY, 20, Box(-rx - 0.25f, -0.25f, rx + 0.25f, ry * 2 + 0.45f), ink =>
        {
            using var body = Ink.Smooth(-rx, ry * 0.9f, -rx * 0.75f, ry * 1.85f, -rx * 0.1f, ry * 2.0f, rx * 0.6f, ry * 1.85f, rx, ry * 1.1f, rx * 0.8f, ry * 0.2f, 0, 0, -rx * 0.7f, ry * 0.15f);
            // Spikes are painted before the body so that its outline hides their bases.
            if (l.Spikes)
            {
                for (var i = 0; i < 5; i++)
                {
                    var x = -rx * 0.55f + i * rx * 0.33f;
                    // The spike height follows the curve of the back by dropping with distance
                    // from the middle. At i = 0, x is -0.55 rx and the base sits at about 1.79 ry;
                    // at i = 2, x is 0.11 rx and it sits at about 1.94 ry.
                    var y = ry * (1.98f - MathF.Abs(x / rx) * 0.35f);
                    using var sp = Ink.Poly(x - 0.13f, y - 0.08f, x + 0.05f, y + 0.3f - i * 0.02f, x + 0.14f, y - 0.1f);
                    ink.Shape(sp, pal.Accent, 0.7f);
                }
            }
            ink.Shape(body, pal.Body);
            var c = ink.Canvas;
            c.Save();
            // Belly, stripes, spots and cracks are cut to the body outline. The stripes start at
            // 2.1 ry, above the body's 2.0 ry, and rely on this clip to end neatly at the back.
            c.ClipPath(body, SKClipOperation.Intersect, true);
            ink.FlatOval(-rx * 0.2f, ry * 0.1f, rx * 0.8f, ry * 0.55f, pal.Belly.WithAlpha(220));
            if (l.Stripes)
            {
                for (var i = 0; i < 4; i++)
                {
                    var x = -rx * 0.3f + i * rx * 0.35f;
                    using var st = Ink.Poly(x, ry * 2.1f, x + 0.16f, ry * 2.1f, x + 0.05f, ry * 1.2f);
                    ink.Flat(st, Ink.Dark(pal.Body, 0.55f));
                }
            }
            foreach (var (x, y) in spots)
            {
                ink.FlatOval(x, y, 0.1f, 0.07f, pal.Accent.WithAlpha(190));
            }
            if (l.Cracks)
            {
                using var cr = new SKPath();
                cr.MoveTo(-rx * 0.4f, ry * 1.8f);
                cr.LineTo(-rx * 0.2f, ry * 1.2f);
                cr.LineTo(rx * 0.1f, ry * 1.5f);
                cr.LineTo(rx * 0.4f, ry * 0.9f);
                ink.Stroke(cr, pal.Glow, 5f);
            }
            c.Restore();
            // The shell comes after Restore because it rises to 2.45 ry, well above the body
            // outline, and the clip would cut its top off.
            if (l.Shell)
            {
                using var shell = Ink.Smooth(-rx * 0.8f, ry * 1.1f, -rx * 0.5f, ry * 2.35f, rx * 0.35f, ry * 2.45f, rx * 0.95f, ry * 1.3f);
                ink.Shape(shell, pal.Accent);
                for (var i = -1; i <= 1; i++)
                {
                    using var hex = Ink.Oval(i * rx * 0.45f, ry * 1.75f, rx * 0.2f, ry * 0.3f);
                    ink.Shape(hex, Ink.Light(pal.Accent, 0.15f), 0.5f, true, 0.7f, false);
                }
            }
            if (l.Armour)
            {
                using var plate = Ink.Smooth(-rx * 0.45f, ry * 1.2f, -rx * 0.3f, ry * 2.05f, rx * 0.35f, ry * 2.05f, rx * 0.5f, ry * 1.25f, 0, ry * 1.05f);
                Features.Plate(ink, plate, new SKColor(150, 156, 176));
            }
        });
        if (l.Wings != WingKind.None)
        {
            Features.AddWings(d, "Torso", l.Wings, 0.05f, ry * 1.8f, 1.55f, pal, 2, 55, 1f);
        }
        // A beast is never without a tail: None becomes Short. Only Long gets the 1.1 size, all
        // other kinds use 0.8.
        Features.AddTail(d, "Torso", l.Tail == TailKind.None ? TailKind.Short : l.Tail, rx * 0.92f, ry * 1.35f, l.Tail == TailKind.Long ? 1.1f : 0.8f, pal, 10);

        // Without a neck this is 0 and the head sits right on the shoulders. With Build 0 the head
        // goes to about (-0.92, 0.85) in torso space, and with a neck to about (-1.11, 1.60),
        // further forward and up.
        var neck = l.Neck ? 0.75f : 0f;
        var headX = -rx * 0.92f - neck * 0.25f;
        var headY = ry * 1.55f + neck;
        if (l.Neck)
        {
            d.Add("Neck", PartRole.Static, headX + 0.2f, ry * 1.3f, 30, Box(-0.4f, -0.3f, 0.6f, neck + 0.4f), ink =>
            {
                using var n = Ink.Taper(0.25f, 0, -0.1f, neck + 0.1f, 0.62f, 0.42f, 0.15f);
                ink.Shape(n, pal.Body);
                for (var i = 0; i < 3; i++)
                {
                    ink.Line2(-0.12f + i * 0.02f, 0.1f + i * 0.25f, 0.08f + i * 0.02f, 0.05f + i * 0.25f, Ink.Dark(pal.Belly, 0.3f), 3f);
                }
            }, "Torso");
        }
        // Variant 2 has the longer snout. The skull, muzzle, nose, mouth, tusks, eyes and boss maw
        // are all offset by this value, so the face stays together when it changes.
        var snout = l.Variant == 2 ? 0.55f : 0.38f;
        d.Add("Head", PartRole.Head, headX, headY, 50, Box(-1.3f, -0.7f, 0.75f, 1.45f), ink =>
        {
            if (l.Mane)
            {
                using var mane = Ink.Smooth(0.2f, -0.5f, 0.62f, -0.1f, 0.6f, 0.45f, 0.3f, 0.85f, -0.25f, 0.9f, -0.5f, 0.45f, -0.1f, -0.2f);
                ink.Shape(mane, pal.Accent, 0.9f);
            }
            // The or's belong to the pattern on l.Horns, so this reads as Ears and one of the
            // three horn kinds. With any other horns the ears are left out.
            if (l.Ears && l.Horns is HornKind.None or HornKind.Nubs or HornKind.Unicorn)
            {
                using var ear = Ink.Poly(0.05f, 0.5f, 0.18f, 1.02f, 0.42f, 0.45f);
                ink.Shape(ear, pal.Body, 0.8f);
                using var inner = Ink.Poly(0.13f, 0.52f, 0.19f, 0.86f, 0.33f, 0.5f);
                ink.Flat(inner, pal.Belly.WithAlpha(200));
            }
            using var skull = Ink.Smooth(-0.2f, 0.62f, 0.3f, 0.5f, 0.38f, 0.05f, 0.05f, -0.3f, -0.4f - snout, -0.22f, -0.45f - snout, 0.12f, -0.35f, 0.35f);
            ink.Shape(skull, pal.Body);
            using var muzzle = Ink.Oval(-0.3f - snout * 0.55f, -0.08f, snout * 0.62f, 0.2f);
            ink.Shape(muzzle, pal.Belly, 0.6f, true, 0.8f, false);
            ink.FlatOval(-0.38f - snout, 0.04f, 0.09f, 0.07f, Features.Pupil);
            ink.FlatOval(-0.4f - snout, 0.06f, 0.03f, 0.02f, new SKColor(255, 255, 255, 180));
            Features.Smile(ink, -0.2f - snout * 0.6f, -0.15f, 0.34f, pal.Belly, l.Fangs, false);
            if (l.Tusks)
            {
                using var tusk = Ink.Taper(-0.3f - snout * 0.4f, -0.18f, -0.55f - snout * 0.8f, 0.22f, 0.12f, 0.02f, 0.12f);
                ink.Shape(tusk, Features.Tooth, 0.5f);
            }
            if (l.Horns != HornKind.None)
            {
                Features.DrawHorn(ink, l.Horns, 0.05f, 0.5f, l.Horns == HornKind.Antlers ? 0.8f : 0.62f, 1, pal.Horn);
                // A unicorn gets one horn; other kinds get a second, smaller and darker one
                // further forward.
                if (l.Horns is not HornKind.Unicorn)
                {
                    Features.DrawHorn(ink, l.Horns, -0.22f, 0.55f, 0.5f, 1, Ink.Dark(pal.Horn, 0.2f));
                }
            }
            if (l.Crown)
            {
                Features.DrawCrown(ink, -0.05f, 0.56f, 0.55f);
            }
            if (l.Armour)
            {
                using var helm = Ink.Smooth(-0.45f, 0.3f, -0.2f, 0.66f, 0.28f, 0.55f, 0.38f, 0.2f, 0f, 0.28f);
                Features.Plate(ink, helm, new SKColor(150, 156, 176));
            }
        }, "Torso");
        if (l.Horns == HornKind.Unicorn)
        {
            // the unicorn's horn sits on the brow, drawn by the head; nothing else to add
        }
        Features.Eyes(d, "Head", -0.2f - snout * 0.15f, 0.28f, 60, l.Eyes, 0.15f, 0.26f, pal, l.Eyes is EyeStyle.Angry or EyeStyle.Slit ? 0.5f : 0);
        if (d.Boss)
        {
            // Order 52 puts the boss maw over the head at 50 and under the eyes at 60.
            Features.Maw(d, "Head", -0.28f - snout * 0.6f, -0.16f, 52, 0.5f, 0.36f);
        }
        d.Center = new Vector2(0.05f, torsoY + ry * 1.05f);
        d.ShadowWidth = rx * 2.6f;
        // The portrait is in rig space but the head's position is in torso space, so the torso's
        // own offset of 0.1 and torsoY is added back. Moving the torso means changing this line as
        // well.
        d.PortraitCenter = new Vector2(headX + 0.1f, headY + torsoY + 0.1f);
        d.PortraitRadius = 1.15f + neck * 0.2f;
        var m = d.Motion;
        m.Period = 1.9f;
        m.Bob = 0.05f;
        m.Head = 3f;
        m.Swing = 0.8f;
        m.Tail = 9f;
        m.Flap = 5f;
    }

    // ---------------------------------------------------------------- biped

    private static void Biped(CreatureDesign d, Look l, DetRandom r)
    {
        var pal = l.Pal;
        // Scales the torso, arms and limb thickness by up to 1.25. The leg length and head radius
        // do not use it, so a heavy build is broader and taller in the trunk but keeps its head
        // size.
        var big = 1f + l.Build * 0.25f;
        var legLen = 0.95f;
        var skin = l.Bones ? new SKColor(236, 228, 205) : pal.Body;
        var cloth = pal.Accent;
        var leg = d.Add("LegFront", PartRole.Leg, -0.25f * big, legLen + 0.05f, 40, Box(-0.3f, -legLen - 0.12f, 0.32f, 0.2f), ink =>
        {
            if (l.Bones)
            {
                // Bones are two strokes on one line: the wide outline colour first, then the
                // narrower bone colour, which leaves a rim on both sides. Swapping them would hide
                // the bone.
                ink.Line2(0, 0.05f, 0, -legLen + 0.15f, Ink.OutlineOf(skin), 13f);
                ink.Line2(0, 0.05f, 0, -legLen + 0.15f, skin, 7f);
                using var knee = Ink.Circle(0, -legLen * 0.45f, 0.07f);
                ink.Shape(knee, skin, 0.4f);
            }
            else
            {
                using var lg = Ink.Taper(0, 0.08f, 0, -legLen + 0.15f, 0.34f * big, 0.26f, 0);
                ink.Shape(lg, l.Armour ? new SKColor(120, 126, 150) : Ink.Dark(cloth, 0.2f));
            }
            using var boot = Ink.Smooth(-0.26f, -legLen, -0.22f, -legLen + 0.24f, 0.14f, -legLen + 0.22f, 0.18f, -legLen + 0.02f);
            ink.Shape(boot, l.Armour ? new SKColor(150, 156, 176) : new SKColor(96, 64, 48), 0.7f);
        });
        d.Mirror(leg, "LegBack", 0.22f * big, legLen + 0.08f, 8, -1);
        var torsoH = 1.05f * big;
        var sw = 0.55f * big;
        d.Add("Torso", PartRole.Torso, 0, legLen, 20, Box(-sw - 0.2f, -0.2f, sw + 0.2f, torsoH + 0.25f), ink =>
        {
            // Armour and belt belong to the other branch, so an armoured skeleton gets metal boots
            // and a helmet but no chest plate.
            if (l.Bones)
            {
                ink.Line2(0, 0, 0, torsoH, Ink.OutlineOf(skin), 14f);
                ink.Line2(0, 0, 0, torsoH, skin, 8f);
                for (var i = 0; i < 3; i++)
                {
                    using var rib = new SKPath();
                    // Rib heights are 0.45, 0.61 and 0.77 of the torso, each curve sagging in the
                    // middle.
                    var y = torsoH * (0.45f + i * 0.16f);
                    rib.MoveTo(-sw * 0.8f, y - 0.1f);
                    rib.QuadTo(0, y + 0.12f, sw * 0.8f, y - 0.1f);
                    ink.Stroke(rib, Ink.OutlineOf(skin), 11f);
                    ink.Stroke(rib, skin, 6f);
                }
                using var pelvis = Ink.Oval(0, 0.05f, sw * 0.6f, 0.14f);
                ink.Shape(pelvis, skin, 0.5f);
            }
            else
            {
                using var body = Ink.Smooth(-sw * 0.8f, 0, -sw, torsoH * 0.65f, -sw * 0.9f, torsoH, sw * 0.9f, torsoH, sw, torsoH * 0.6f, sw * 0.8f, 0);
                ink.Shape(body, l.Mane ? pal.Body : cloth);
                var c = ink.Canvas;
                c.Save();
                c.ClipPath(body, SKClipOperation.Intersect, true);
                if (l.Mane)
                {
                    ink.FlatOval(-0.1f, torsoH * 0.5f, sw * 0.6f, torsoH * 0.38f, pal.Belly.WithAlpha(230));
                }
                else
                {
                    ink.FlatOval(-sw * 0.1f, torsoH * 0.45f, sw * 0.45f, torsoH * 0.3f, Ink.Light(cloth, 0.2f).WithAlpha(120));
                }
                c.Restore();
                if (l.Armour)
                {
                    using var plate = Ink.Smooth(-sw * 0.75f, torsoH * 0.35f, -sw * 0.85f, torsoH * 0.95f, sw * 0.85f, torsoH * 0.95f, sw * 0.75f, torsoH * 0.35f, 0, torsoH * 0.2f);
                    // An Empty horn colour selects plain grey metal; otherwise the grey is mixed
                    // with the accent colour.
                    Features.Plate(ink, plate, pal.Horn == SKColors.Empty ? new SKColor(150, 156, 176) : Ink.Mix(new SKColor(150, 156, 176), pal.Accent, 0.3f));
                    ink.FlatOval(0, torsoH * 0.62f, 0.09f, 0.09f, pal.Glow);
                }
                using var belt = Ink.RoundRect(0, 0.1f, sw * 1.65f, 0.14f, 0.04f);
                ink.Shape(belt, new SKColor(90, 60, 40), 0.5f, true, 0.8f, false);
                using var buckle = Ink.RoundRect(-0.05f, 0.1f, 0.14f, 0.12f, 0.02f);
                ink.Shape(buckle, new SKColor(240, 200, 80), 0.4f, true, 0.6f, false);
            }
        });
        if (l.Wings != WingKind.None)
        {
            Features.AddWings(d, "Torso", l.Wings, 0.15f, torsoH * 0.85f, 1.35f, pal, 1, 3, 0.8f);
        }
        // Bosses wear a cape unless they are skeletons. Order 4 keeps it behind the back arm, back
        // leg and torso.
        if (d.Boss && !l.Bones)
        {
            d.Add("Cape", PartRole.Tail, 0.2f, torsoH * 0.95f, 4, Box(-0.4f, -torsoH * 1.45f, 0.9f, 0.2f), ink =>
            {
                using var cape = Ink.Smooth(-0.3f, 0.05f, 0.35f, 0.08f, 0.75f, -torsoH * 1.35f, 0.2f, -torsoH * 1.25f, -0.2f, -torsoH * 1.35f, -0.05f, -torsoH * 0.5f);
                ink.Shape(cape, Ink.Dark(pal.Accent, 0.25f));
            }, "Torso").Amp = 0.25f;
        }
        var headR = 0.44f * (l.Mane ? 1.1f : 1f);
        d.Add("Head", PartRole.Head, -0.05f, torsoH - 0.02f, 50, Box(-0.85f, -0.25f, 0.75f, 1.55f), ink =>
        {
            var cy = headR * 0.95f;
            if (l.Mane)
            {
                using var fur = Ink.Smooth(-0.5f, cy - 0.2f, -0.35f, cy + 0.45f, 0.1f, cy + 0.6f, 0.55f, cy + 0.3f, 0.5f, cy - 0.3f, 0, cy - 0.45f);
                ink.Shape(fur, pal.Body, 0.8f);
            }
            // Ears are dropped for skeletons and for armoured heads, where the helmet covers the
            // area.
            if (l.Ears && !l.Bones && !l.Armour)
            {
                using var ear = Ink.Poly(0.28f, cy + 0.05f, 0.72f, cy + 0.32f, 0.32f, cy + 0.28f);
                ink.Shape(ear, skin, 0.7f);
            }
            using var head = Ink.Smooth(-headR, cy, -headR * 0.7f, cy + headR * 0.8f, 0.05f, cy + headR, headR * 0.85f, cy + headR * 0.5f, headR * 0.8f, cy - headR * 0.6f, 0, cy - headR * 0.98f, -headR * 0.8f, cy - headR * 0.55f);
            ink.Shape(head, l.Mane ? pal.Belly : skin);
            if (l.Bones)
            {
                ink.FlatOval(-headR * 0.35f, cy - headR * 0.5f, headR * 0.18f, headR * 0.1f, Features.Pupil);
                for (var i = 0; i < 4; i++)
                {
                    ink.Line2(-headR * 0.65f + i * 0.12f, cy - headR * 0.75f, -headR * 0.65f + i * 0.12f, cy - headR * 0.55f, Ink.OutlineOf(skin), 2.5f);
                }
            }
            else
            {
                Features.Smile(ink, -headR * 0.35f, cy - headR * 0.45f, 0.3f, skin, l.Fangs, l.Eyes == EyeStyle.Angry && !d.Boss);
            }
            if (l.Armour)
            {
                using var helm = Ink.Smooth(-headR * 1.05f, cy + headR * 0.1f, -headR * 0.8f, cy + headR * 1.05f, headR * 0.2f, cy + headR * 1.2f, headR * 1.0f, cy + headR * 0.45f, headR * 0.9f, cy - headR * 0.3f, headR * 0.2f, cy + headR * 0.25f);
                Features.Plate(ink, helm, Ink.Mix(new SKColor(150, 156, 176), pal.Accent, 0.25f));
            }
            if (l.Horns != HornKind.None)
            {
                Features.DrawHorn(ink, l.Horns, headR * 0.35f, cy + headR * 0.75f, 0.55f, 1, pal.Horn);
                Features.DrawHorn(ink, l.Horns, -headR * 0.45f, cy + headR * 0.8f, 0.5f, -1, Ink.Dark(pal.Horn, 0.2f));
            }
            if (l.Crown)
            {
                Features.DrawCrown(ink, 0, cy + headR * 0.85f, 0.6f);
            }
        }, "Torso");
        // Skeletons get glowing eyes whatever l.Eyes says, placed over a skull that has no sockets
        // of its own.
        Features.Eyes(d, "Head", -headR * 0.3f, headR * 1.05f, 60, l.Bones ? EyeStyle.Glow : l.Eyes, 0.13f, 0.32f, pal, l.Eyes == EyeStyle.Angry || l.Bones ? 0.6f : 0);
        var armLen = 0.8f * big;
        // Order 62 lets the front arm pass over the torso, head and eyes. Its origin is the
        // shoulder, so rotation turns the arm from there.
        var arm = d.Add("ArmFront", PartRole.Arm, -sw * 0.95f, torsoH * 0.88f, 62, Box(-0.3f, -armLen - 0.25f, 0.3f, 0.2f), ink =>
        {
            if (l.Bones)
            {
                ink.Line2(0, 0, 0, -armLen + 0.1f, Ink.OutlineOf(skin), 12f);
                ink.Line2(0, 0, 0, -armLen + 0.1f, skin, 6f);
            }
            else
            {
                using var a = Ink.Taper(0, 0.02f, -0.02f, -armLen + 0.1f, 0.28f * big, 0.2f, -0.04f);
                ink.Shape(a, l.Mane ? pal.Body : l.Armour ? new SKColor(140, 146, 168) : skin);
            }
            using var hand = Ink.Circle(-0.02f, -armLen + 0.02f, 0.14f);
            ink.Shape(hand, skin, 0.6f);
        }, "Torso");
        arm.Rotation = -8;
        var armBack = d.Mirror(arm, "ArmBack", sw * 0.9f, torsoH * 0.9f, 6, -1);
        // Set after the mirror call so that the back arm ends at 10 whatever it took from the
        // front arm's -8.
        armBack.Rotation = 10;
        if (l.Held != Held.None)
        {
            // The item hangs on the front arm at the same point as the centre of the hand, so it
            // follows the arm's movement. Order 61 is one below the arm, which makes the hand
            // cover the grip.
            Features.AddHeld(d, "ArmFront", l.Held, -0.02f, -armLen + 0.02f, 61, 1.25f, pal);
        }
        d.Center = new Vector2(0, legLen + torsoH * 0.55f);
        d.ShadowWidth = 1.7f * big;
        d.PortraitCenter = new Vector2(-0.05f, legLen + torsoH + headR * 0.8f);
        d.PortraitRadius = 0.95f;
        var m = d.Motion;
        m.Period = 2f;
        m.Bob = 0.04f;
        m.Swing = 2.5f;
        m.Head = 2.5f;
        m.Tail = 3f;
        m.Flap = 5f;
    }
}
