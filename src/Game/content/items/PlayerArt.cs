/*
 * Paints the hero as eight separate Skia pictures and turns each into a sprite whose pivot is the
 * joint it swings on. The first Get builds the table through a Lazy, and BuildAll only records
 * sizes, joints and draw callbacks, because Paint.Render runs a callback when the texture's pixels
 * are first read. Each callback layers its shapes from back to front, mostly through Paint.Part,
 * so the order of calls decides what covers what. Drawing may happen late and on another thread,
 * so the callbacks rely only on constants, read-only colours and their arguments.
 */
using SkiaSharp;
using static Vexaldin.Game.Content.Paint;

namespace Vexaldin.Game.Content;

/// <summary>
/// The hero's parts, each drawn around its joint (hip, neck, shoulder) so that rotating a part swings it.
/// 144 texture pixels make one world unit: twice the on-screen size.
/// </summary>
internal static class PlayerArt
{
    /// <summary>
    /// PlayerTemplate writes its poses in the same pixels, so a change here rescales sprites and
    /// part offsets together; its weapon fan is given in world units and would not follow. The
    /// torso's joint, 104 pixels up, lands at 104 / 144 = 0.722 units.
    /// </summary>
    public const float PixelsPerUnit = 144f;

    /// <summary>
    /// Visible outline width in pixels. Part strokes twice this, 8, centred on the path and then
    /// fills over the inner half, which leaves 4 pixels showing outside the path.
    /// </summary>
    private const float O = 4f;

    /// <summary>
    /// In each pair the plain name is the lit end of the two-tone fill and the D name the shaded
    /// end; Part also derives the outline colour from the shaded one.
    /// </summary>
    private static readonly SKColor Skin = Hex("#ffd3ad");
    private static readonly SKColor SkinD = Hex("#e09a74");
    private static readonly SKColor Hair = Hex("#8a5430");
    private static readonly SKColor HairD = Hex("#4e2a16");
    private static readonly SKColor Steel = Hex("#eef3f8");
    private static readonly SKColor SteelD = Hex("#8190a8");
    private static readonly SKColor Plume = Hex("#ff5a4a");
    private static readonly SKColor PlumeD = Hex("#b01e30");
    private static readonly SKColor Tunic = Hex("#4f86e0");
    private static readonly SKColor TunicD = Hex("#263f8e");
    private static readonly SKColor Leather = Hex("#9a6440");
    private static readonly SKColor LeatherD = Hex("#4e2c18");
    private static readonly SKColor Pants = Hex("#5a4a6e");
    private static readonly SKColor PantsD = Hex("#2c2240");
    private static readonly SKColor Gold = Hex("#ffe27a");
    private static readonly SKColor GoldD = Hex("#c0841a");
    private static readonly SKColor Cape = Hex("#e04848");
    private static readonly SKColor CapeD = Hex("#8a1a2e");

    /// <summary>A part's picture and where its joint sits (texture pixels from the top-left).</summary>
    public sealed record PartArt(string Name, Texture Texture, float JointX, float JointY)
    {
        /// <summary>
        /// Joints are measured down from the top while the pivot is a fraction measured up from the
        /// bottom, hence the flip. The torso's joint (66, 146) in a 140 by 156 picture gives about
        /// (0.471, 0.064), close to its lower edge.
        /// </summary>
        public Vector2 Pivot => new(JointX / Texture.Width, 1f - JointY / Texture.Height);

        /// <summary>
        /// Each call makes a new sprite, but all sprites of a part share its one texture.
        /// </summary>
        public Sprite ToSprite() => new(Texture, pivot: Pivot, pixelsPerUnit: PixelsPerUnit, name: "Player/" + Name);
    }

    /// <summary>
    /// The default Lazy mode lets one thread run BuildAll while others wait, so concurrent first
    /// calls to Get see the same table.
    /// </summary>
    private static readonly Lazy<Dictionary<string, PartArt>> Parts = new(BuildAll);

    /// <summary>
    /// Names are matched by exact case, and an unknown one throws KeyNotFoundException.
    /// </summary>
    public static PartArt Get(string name) => Parts.Value[name];

    /// <summary>Paints every part afresh (the cache above calls it once).</summary>
    internal static Dictionary<string, PartArt> BuildAll()
    {
        var d = new Dictionary<string, PartArt>(StringComparer.Ordinal);
        // The joint must be given in the same pixel coordinates the draw callback uses: moving a
        // shape without moving its joint shifts the part on the figure and changes the point it
        // turns about. A repeated name would replace the earlier part.
        void Add(string name, int w, int h, float jx, float jy, Action<SKCanvas> draw)
            => d[name] = new PartArt(name, Render(w, h, "Player/" + name, draw), jx, jy);
        // The oval is given by centre and radii, so it covers x 12 to 168 and y 8 to 36, leaving a
        // border for the blurred edge. The joint is its centre, so scaling the part widens it
        // evenly to both sides.
        Add("Shadow", 180, 44, 90, 22, c =>
        {
            using var p = new SKPaint { IsAntialias = true, Color = Alpha(SKColors.Black, 0.32f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) };
            c.DrawOval(90, 22, 78, 14, p);
        });
        // Both legs share one size and joint and differ only in shade, so a change to the outline
        // in Leg moves them alike.
        Add("LegBack", 80, 124, 34, 10, c => Leg(c, true));
        Add("LegFront", 80, 124, 34, 10, c => Leg(c, false));
        Add("Torso", 140, 156, 66, 146, Torso);
        Add("Head", 180, 190, 84, 176, Head);
        Add("ArmBack", 76, 124, 36, 16, c => Arm(c, true));
        Add("ArmFront", 84, 128, 40, 20, c => Arm(c, false));
        Add("Cape", 130, 190, 96, 14, CapeArt);
        return d;
    }

    /// <summary>
    /// Moves the far limbs' colours 22% towards near-black so they recede behind the near ones. The
    /// lit trouser colour (90, 74, 110) becomes (72, 59, 90).
    /// </summary>
    private static SKColor Dim(SKColor c, bool back) => back ? Darken(c, 0.22f) : c;

    /// <summary>
    /// The joint (34, 10) lies just inside the top edge at y 6, so the thigh still overlaps the
    /// torso when the leg swings. The boot ends at y 116, 106 pixels below the joint; with the hip
    /// placed 108 pixels up, the sole rests 2 pixels above the figure's origin.
    /// </summary>
    private static void Leg(SKCanvas c, bool back)
    {
        // thigh and shin in one tapered piece, the boot toe pointing forward (right)
        using var leg = new SKPath();
        leg.MoveTo(16, 6);
        leg.LineTo(54, 6);
        leg.QuadTo(54, 50, 48, 82);
        leg.LineTo(20, 82);
        leg.QuadTo(14, 50, 16, 6);
        leg.Close();
        Part(c, leg, Dim(Pants, back), Dim(PantsD, back), O, true);
        using var boot = new SKPath();
        boot.MoveTo(16, 74);
        boot.LineTo(52, 74);
        boot.QuadTo(54, 94, 64, 100);
        boot.QuadTo(76, 104, 74, 116);
        boot.LineTo(14, 116);
        boot.QuadTo(12, 96, 16, 74);
        boot.Close();
        Part(c, boot, Dim(Leather, back), Dim(LeatherD, back), O, true);
        using var cuff = new SKPath();
        // Drawn after leg and boot because it hides the seam where they overlap, between y 74 and
        // 82.
        cuff.AddRoundRect(new SKRect(12, 70, 56, 84), 5, 5);
        Part(c, cuff, Dim(Hex("#c08858"), back), Dim(LeatherD, back), O);
        using var sole = StrokePaint(Alpha(Ink(LeatherD), 0.8f), 3);
        c.DrawLine(16, 110, 72, 110, sole);
    }

    /// <summary>
    /// The joint is the hip at (66, 146), near the bottom, so the whole upper body leans from
    /// there. Head, arms and cape are placed relative to that point: the neck's offset of (6, 132)
    /// falls at (72, 14) in this picture.
    /// </summary>
    private static void Torso(SKCanvas c)
    {
        // tunic
        using var body = new SKPath();
        body.MoveTo(30, 146);
        body.LineTo(100, 146);
        body.QuadTo(112, 80, 108, 26);
        body.QuadTo(66, 8, 22, 26);
        body.QuadTo(18, 80, 30, 146);
        body.Close();
        Part(c, body, Tunic, TunicD, O, true);
        // tunic skirt flap in front
        using var skirt = new SKPath();
        skirt.MoveTo(26, 118);
        skirt.LineTo(106, 118);
        // The lowest corner, at y 152, plus the 4-pixel outline just reaches the picture's height
        // of 156; a longer flap needs a taller texture.
        skirt.LineTo(112, 150);
        skirt.LineTo(70, 146);
        skirt.LineTo(22, 152);
        skirt.Close();
        Part(c, skirt, Tunic, TunicD, O, true);
        // breastplate on the front half
        using var plate = new SKPath();
        plate.MoveTo(52, 30);
        plate.QuadTo(92, 22, 108, 34);
        plate.QuadTo(116, 76, 100, 108);
        plate.QuadTo(74, 116, 52, 106);
        plate.QuadTo(44, 70, 52, 30);
        plate.Close();
        Part(c, plate, Steel, SteelD, O, true);
        // Four points give eight corners, 45 degrees apart, alternating between radius 13 and 6.
        // As y runs downwards, -90 degrees puts the first tip at the top, (84, 51).
        using var emblem = Star(84, 64, 13, 6, 4, -90);
        Part(c, emblem, Gold, GoldD, 2.5f);
        // belt
        using var belt = new SKPath();
        belt.AddRoundRect(new SKRect(20, 104, 110, 122), 5, 5);
        Part(c, belt, Leather, LeatherD, O);
        using var buckle = new SKPath();
        buckle.AddRoundRect(new SKRect(84, 101, 104, 125), 4, 4);
        Part(c, buckle, Gold, GoldD, 3);
        // strap across the chest
        using var strap = new SKPath();
        strap.MoveTo(30, 30);
        strap.LineTo(44, 26);
        strap.LineTo(70, 106);
        strap.LineTo(56, 108);
        strap.Close();
        Part(c, strap, Leather, LeatherD, 3);
    }

    /// <summary>
    /// Turns about (84, 176), low in the neck, so the neck's end stays over the torso as the head
    /// nods. The layers matter: hair lies under the face, the beard under the mouth, and the helmet
    /// comes last to cover the top of the skull.
    /// </summary>
    private static void Head(SKCanvas c)
    {
        // neck
        using var neck = new SKPath();
        neck.AddRoundRect(new SKRect(66, 140, 102, 180), 10, 10);
        Part(c, neck, Skin, SkinD, O);
        // hair at the back of the head, under the helmet
        using var hair = new SKPath();
        hair.MoveTo(40, 86);
        hair.QuadTo(20, 120, 38, 150);
        hair.QuadTo(54, 136, 60, 150);
        hair.QuadTo(70, 130, 72, 96);
        hair.Close();
        Part(c, hair, Hair, HairD, O, true);
        // face
        using var face = new SKPath();
        face.AddOval(new SKRect(34, 58, 146, 162));
        // A split of 0.6 moves the change from light to dark past the middle, with gradient stops
        // at 0.52 and 0.68, so more of the face is lit.
        Part(c, face, Skin, SkinD, O, true, 0.6f);
        // nose
        using var nose = new SKPath();
        nose.MoveTo(140, 104);
        nose.QuadTo(156, 116, 142, 124);
        nose.Close();
        Part(c, nose, Skin, SkinD, 3);
        // beard along the jaw: a sturdy look
        using var beard = new SKPath();
        beard.MoveTo(66, 124);
        beard.QuadTo(82, 170, 122, 160);
        beard.QuadTo(146, 150, 144, 130);
        beard.QuadTo(126, 142, 108, 138);
        beard.QuadTo(90, 136, 84, 120);
        beard.Close();
        Part(c, beard, Hair, HairD, O, true);
        using var mouth = StrokePaint(Ink(HairD), 3.5f);
        c.DrawLine(120, 138, 134, 136, mouth);
        // ear
        using var ear = new SKPath();
        ear.AddOval(new SKRect(66, 100, 88, 128));
        Part(c, ear, Skin, SkinD, 3);
        // eye and brow
        using var eyeWhite = FillPaint(SKColors.White);
        using var eyeInk = FillPaint(Hex("#1e2030"));
        using var eyeLine = StrokePaint(Hex("#1e2030"), 3);
        c.DrawOval(120, 106, 9, 12, eyeWhite);
        c.DrawOval(120, 106, 9, 12, eyeLine);
        // The pupil sits 4 pixels right of the eye's centre, so the hero looks the way he faces.
        c.DrawOval(124, 107, 5.5f, 8, eyeInk);
        using var glint = FillPaint(SKColors.White);
        c.DrawCircle(126, 103, 2.4f, glint);
        using var brow = StrokePaint(Ink(HairD), 6);
        c.DrawLine(106, 88, 134, 90, brow);
        // cheek blush
        using var blush = FillPaint(Alpha(Hex("#ff8a7a"), 0.35f));
        c.DrawOval(116, 128, 10, 6, blush);
        // helmet: dome, brow band and a cheek guard
        using var plume = new SKPath();
        plume.MoveTo(84, 22);
        plume.QuadTo(40, 0, 8, 30);
        plume.QuadTo(30, 26, 26, 48);
        plume.QuadTo(44, 30, 52, 56);
        plume.QuadTo(62, 30, 92, 30);
        plume.Close();
        Part(c, plume, Plume, PlumeD, O, true);
        // Covers the root of the plume drawn before it. Its own straight lower edge, near y 91, is
        // hidden in turn by the gold band from y 80 to 96.
        using var dome = new SKPath();
        dome.MoveTo(30, 92);
        dome.QuadTo(30, 24, 92, 22);
        dome.QuadTo(150, 24, 150, 90);
        dome.Close();
        Part(c, dome, Steel, SteelD, O, true);
        using var band = new SKPath();
        band.AddRoundRect(new SKRect(26, 80, 154, 96), 6, 6);
        Part(c, band, Gold, GoldD, O);
        using var guard = new SKPath();
        guard.MoveTo(30, 92);
        guard.LineTo(66, 92);
        guard.QuadTo(72, 120, 60, 140);
        guard.QuadTo(38, 130, 30, 92);
        guard.Close();
        Part(c, guard, Steel, SteelD, O, true);
        using var rivet = FillPaint(Gold);
        c.DrawCircle(50, 110, 4, rivet);
        using var crest = new SKPath();
        crest.MoveTo(88, 22);
        crest.QuadTo(96, 8, 106, 24);
        crest.Close();
        Part(c, crest, Gold, GoldD, 3);
    }

    private static void Arm(SKCanvas c, bool back)
    {
        // These are the joint coordinates passed to Add for each arm, and every shape below is
        // placed from them; change both places together. The front arm's joint sits further in to
        // make room for the pauldron.
        var x = back ? 36f : 40f;
        var top = back ? 16f : 20f;
        using var sleeve = new SKPath();
        sleeve.AddRoundRect(new SKRect(x - 15, top - 8, x + 15, top + 52), 14, 14);
        Part(c, sleeve, Dim(Tunic, back), Dim(TunicD, back), O, true);
        using var fore = new SKPath();
        fore.MoveTo(x - 13, top + 44);
        fore.LineTo(x + 13, top + 44);
        fore.LineTo(x + 12, top + 86);
        fore.LineTo(x - 12, top + 86);
        fore.Close();
        Part(c, fore, Dim(Leather, back), Dim(LeatherD, back), O, true);
        using var cuff = new SKPath();
        cuff.AddRoundRect(new SKRect(x - 16, top + 42, x + 16, top + 56), 5, 5);
        Part(c, cuff, Dim(Hex("#c08858"), back), Dim(LeatherD, back), 3);
        using var fist = new SKPath();
        fist.AddCircle(x + 1, top + 94, 15);
        Part(c, fist, Dim(Leather, back), Dim(LeatherD, back), O, true);
        if (!back)
        {
            // pauldron over the front shoulder
            using var pad = new SKPath();
            pad.MoveTo(x - 26, top + 18);
            pad.QuadTo(x - 28, top - 18, x, top - 18);
            pad.QuadTo(x + 30, top - 18, x + 28, top + 18);
            pad.QuadTo(x, top + 26, x - 26, top + 18);
            pad.Close();
            Part(c, pad, Steel, SteelD, O, true);
            using var rim = new SKPath();
            rim.MoveTo(x - 26, top + 14);
            rim.QuadTo(x, top + 24, x + 28, top + 14);
            // The rim is an open curve, so it is stroked rather than passed to Part, which would
            // fill it. A 9-pixel dark line under a 5-pixel gold one leaves 2 pixels of outline on
            // each side.
            Stroke(c, rim, Ink(GoldD), 9);
            Stroke(c, rim, Gold, 5);
        }
    }

    /// <summary>
    /// The joint (96, 14) is at the shoulder end, and the cloth trails to the left, behind a hero
    /// who faces right. The folds go on after Part, since its fill would cover them.
    /// </summary>
    private static void CapeArt(SKCanvas c)
    {
        using var cape = new SKPath();
        cape.MoveTo(74, 8);
        cape.LineTo(112, 10);
        cape.QuadTo(104, 90, 96, 176);
        cape.QuadTo(70, 168, 58, 182);
        cape.QuadTo(40, 170, 12, 178);
        cape.QuadTo(30, 100, 74, 8);
        cape.Close();
        Part(c, cape, Cape, CapeD, O, true, 0.45f);
        using var fold = StrokePaint(Alpha(Ink(CapeD), 0.45f), 3);
        c.DrawLine(70, 40, 48, 160, fold);
        c.DrawLine(90, 40, 80, 150, fold);
    }
}
