/*
 * Paints the UI icons and nine-slice pieces from vector paths and serves them as sprites by name.
 * Entries ties a name to a canvas size, a border and a painter; CreateAtlas passes Build to the
 * atlas, and Build looks the name up, runs the painter on a new texture and wraps the result.
 * Painters work back to front, usually a wide ink stroke, then the fill, then highlights, so the
 * order of their calls decides what stays visible. Those that take w and h follow the entry's
 * size, while the others use fixed coordinates that fit the size listed for them.
 */
using SkiaSharp;
using static Vexaldin.Game.Content.Paint;

namespace Vexaldin.Game.Content;

/// <summary>
/// The sprites of the UI icon atlas, drawn at twice the canvas size (so nine-slice images want a border scale
/// of 0.5). Panels, bars, slots and buttons carry nine-slice borders.
/// </summary>
internal static class UiAtlasArt
{
    /// <summary>
    /// Name handed to the SpriteAtlas. The "UI/" prefix of the texture names in Build is written
    /// out separately, so a rename has to touch both.
    /// </summary>
    public const string AtlasName = "UI";

    /// <summary>
    /// Shapes that fill their canvas are inset by O and stroked O * 2 wide. The stroke is centred
    /// on the path, so its outer half ends at the canvas edge: a 96 px panel has its box from 4 to
    /// 92 and its ink from 0 to 96. A larger stroke without a larger inset would be cut off.
    /// </summary>
    private const float O = 4f; // outline half width

    /// <summary>
    /// W and H set the texture size and are also passed to Draw. Painters that ignore them, such as
    /// the 128 px icons, need their coordinates changed by hand when the size changes.
    /// </summary>
    private sealed record Entry(int W, int H, Border Border, Action<SKCanvas, int, int> Draw);

    /// <summary>
    /// Lookup is case sensitive. These are indexer initialisers, so a repeated name would silently
    /// replace the earlier entry instead of throwing. The painters do not run here; they run when
    /// Build renders the entry.
    /// </summary>
    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal)
    {
        ["Gold"] = new(128, 128, default, (c, w, h) => Coins(c)),
        ["Gem"] = new(128, 128, default, (c, w, h) => GemIcon(c, 64, 66, 50, Hex("#3fd0ff"))),
        ["btn_green_f"] = Button("#6ee05a", "#2f9a36"),
        ["btn_brown_f"] = Button("#ffbe55", "#c8701e"),
        ["btn_common_f"] = Button("#b9bfc9", "#7a808c"),
        ["btn_common_n"] = Button("#8a8f99", "#585c66", flat: true),
        ["switch_on_bg"] = new(160, 84, default, (c, w, h) => Switch(c, w, h, true)),
        ["switch_off_bg"] = new(160, 84, default, (c, w, h) => Switch(c, w, h, false)),
        ["Potion1"] = new(128, 128, default, (c, w, h) => Potion(c, Hex("#46c8ff"), Hex("#1d5fd0"), false)),
        ["Potion2"] = new(128, 128, default, (c, w, h) => Potion(c, Hex("#ff6a5a"), Hex("#b81830"), true)),
        ["TabWeapon"] = new(128, 128, default, (c, w, h) => TabSword(c)),
        ["TabGem"] = new(128, 128, default, (c, w, h) => { GemIcon(c, 56, 70, 40, Hex("#3fd0ff")); UpArrow(c, 96, 44, 22, Hex("#7dff6a")); }),
        ["TabPercent"] = new(128, 128, default, (c, w, h) => Percent(c)),
        ["TabMonster"] = new(128, 128, default, (c, w, h) => MonsterHead(c)),
        ["TabStage"] = new(128, 128, default, (c, w, h) => Flag(c)),
        ["TabShop"] = new(128, 128, default, (c, w, h) => Chest(c)),
        ["TabSettings"] = new(128, 128, default, (c, w, h) => Cog(c, 64, 64, 46, Hex("#c9d2e0"), Hex("#6c7890"))),
        ["TabInfo"] = new(128, 128, default, (c, w, h) => Book(c)),
        ["Close"] = new(96, 96, default, (c, w, h) => CloseButton(c)),
        ["Panel"] = new(96, 96, new Border(32, 32, 32, 32), (c, w, h) => PanelBox(c, w, h, Hex("#3a4a6e"), Hex("#26324e"), Hex("#8fa6d6"), 22)),
        ["PanelDark"] = new(96, 96, new Border(32, 32, 32, 32), (c, w, h) => PanelBox(c, w, h, Alpha(Hex("#1c2234"), 0.92f), Alpha(Hex("#121726"), 0.92f), Hex("#4a5a80"), 22)),
        ["PopupFrame"] = new(160, 160, new Border(56, 56, 56, 56), (c, w, h) => PopupFrame(c, w, h)),
        ["TitleBar"] = new(192, 72, new Border(52, 30, 52, 30), (c, w, h) => TitleBar(c, w, h)),
        ["Slot"] = new(96, 96, new Border(28, 28, 28, 28), (c, w, h) => SlotBox(c, w, h, false)),
        ["SlotSelected"] = new(96, 96, new Border(28, 28, 28, 28), (c, w, h) => SlotBox(c, w, h, true)),
        ["BarBack"] = new(96, 52, new Border(24, 24, 24, 24), (c, w, h) => Bar(c, w, h, Hex("#2a1e2a"), Hex("#140c14"), false)),
        ["BarFill"] = new(96, 52, new Border(24, 24, 24, 24), (c, w, h) => Bar(c, w, h, Hex("#ff6a4a"), Hex("#c41e2a"), true)),
        ["Frame"] = new(96, 96, new Border(26, 26, 26, 26), (c, w, h) => FrameBox(c, w, h)),
        ["Lock"] = new(128, 128, default, (c, w, h) => Lock(c)),
        ["Star"] = new(128, 128, default, (c, w, h) => StarIcon(c)),
        ["Arrow"] = new(128, 128, default, (c, w, h) => ArrowIcon(c)),
        ["Pointer"] = new(128, 128, default, (c, w, h) => PointerHand(c)),
        ["TapRing"] = new(128, 128, default, (c, w, h) => TapRing(c)),
        ["Timer"] = new(128, 128, default, (c, w, h) => Timer(c)),
        ["Video"] = new(128, 128, default, (c, w, h) => Video(c)),
        ["Skull"] = new(128, 128, default, (c, w, h) => Skull(c)),
        ["Plus"] = new(96, 96, default, (c, w, h) => PlusIcon(c)),
        ["Check"] = new(96, 96, default, (c, w, h) => CheckIcon(c)),
    };

    /// <summary>
    /// Has to stay below Entries: static fields are initialised in textual order, and above it
    /// Entries would still be null and the type would fail to load.
    /// </summary>
    private static readonly string[] Order = Entries.Keys.ToArray();

    public static IReadOnlyList<string> Names => Order;

    /// <summary>The atlas, building each sprite on first request.</summary>
    public static SpriteAtlas CreateAtlas() => new(AtlasName, Build);

    /// <summary>
    /// Returns null for a name that has no entry, so callers must handle a missing sprite. A
    /// successful call paints a fresh texture; nothing is cached here.
    /// </summary>
    public static Sprite? Build(string name)
    {
        if (!Entries.TryGetValue(name, out var e))
        {
            return null;
        }
        var tex = Render(e.W, e.H, "UI/" + name, c => e.Draw(c, e.W, e.H));
        // The pivot is the centre. At 144 pixels per unit a 128 px icon is about 0.89 world units
        // wide.
        return new Sprite(tex, pivot: new Vector2(0.5f, 0.5f), pixelsPerUnit: 144f, name: name, border: e.Border);
    }

    // ------------------------------------------------------------ shapes

    private static SKPath RRect(float x, float y, float w, float h, float r)
    {
        // Takes a width and a height, whereas SKRect takes right and bottom edges, hence the sums.
        // The caller owns the returned path and disposes it.
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>
    /// Hands the shared O to Part, so a change of outline width reaches these shapes together with
    /// the ones that stroke O * 2 themselves.
    /// </summary>
    private static void Outlined(SKCanvas c, SKPath p, SKColor light, SKColor dark, bool diagonal = true, float split = 0.55f)
        => Part(c, p, light, dark, O, diagonal, split);

    /// <summary>
    /// Builds the entry for one button colour pair; the colours are parsed later, when the painter
    /// runs. The corners end 28 px in (inset 4 plus radius 24), inside the smallest border of 34,
    /// so they keep their shape when the button is stretched.
    /// </summary>
    private static Entry Button(string light, string dark, bool flat = false)
        => new(160, 88, new Border(36, 34, 36, 40), (c, w, h) =>
        {
            var l = Hex(light);
            var d = Hex(dark);
            using var body = RRect(O, O, w - 2 * O, h - 2 * O, 24);
            // The ink goes under the body and the body is filled with the darkened colour, which
            // stays visible as the lip wherever the face does not cover it.
            Stroke(c, body, Ink(d), O * 2);
            Fill(c, body, Darken(d, 0.25f));
            // the face sits above a darker lip
            using var face = RRect(O, O, w - 2 * O, h - 2 * O - (flat ? 3 : 9), 24);
            // The gradient ends at h - 12, which is 76 for the 88 px canvas, right by the raised
            // face's lower edge at 75. The face therefore reaches its full dark colour just above
            // the lip, which runs on to 84. A flat button's face ends at 81 and leaves a 3 px lip.
            using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, O), new SKPoint(0, h - 12), new[] { Lighten(l, 0.15f), l, d }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp))
            using (var paint = new SKPaint { IsAntialias = true, Shader = sh })
            {
                c.DrawPath(face, paint);
            }
            if (!flat)
            {
                using var gloss = RRect(16, 10, w - 32, 16, 8);
                Fill(c, gloss, Alpha(SKColors.White, 0.35f));
            }
            Rim(c, face, Alpha(Lighten(l, 0.6f), 0.8f), 2.4f, 0, 2.4f);
        });

    /// <summary>
    /// The lower left coin is painted first, so the larger one overlaps it.
    /// </summary>
    private static void Coins(SKCanvas c)
    {
        Coin(c, 48, 74, 34);
        Coin(c, 78, 58, 38);
    }

    private static void Coin(SKCanvas c, float x, float y, float r)
    {
        using var edge = new SKPath();
        // The same oval as the face, moved 6 px down. The face is painted over it later, leaving a
        // crescent at the bottom that reads as the coin's thickness.
        edge.AddOval(new SKRect(x - r, y - r * 0.95f + 6, x + r, y + r * 0.95f + 6));
        Stroke(c, edge, Ink(Hex("#a86a10")), O * 2);
        Fill(c, edge, Hex("#b8740e"));
        using var face = new SKPath();
        face.AddOval(new SKRect(x - r, y - r * 0.95f, x + r, y + r * 0.95f));
        Stroke(c, face, Ink(Hex("#a86a10")), O * 2);
        // The light centre lies up and to the left of the middle, on the same side as the white
        // arc painted last.
        Radial(c, face, new SKPoint(x - r * 0.4f, y - r * 0.45f), r * 1.6f, Hex("#fff6a8"), Hex("#e09a1a"));
        using var inner = new SKPath();
        inner.AddOval(new SKRect(x - r * 0.68f, y - r * 0.64f, x + r * 0.68f, y + r * 0.64f));
        Stroke(c, inner, Alpha(Hex("#b8740e"), 0.8f), 3);
        using var mark = Star(x, y, r * 0.42f, r * 0.18f, 4, -90);
        Fill(c, mark, Alpha(Hex("#fffbe0"), 0.9f));
        using var hl = new SKPath();
        // Skia measures angles clockwise from the right, so 200 with a sweep of 60 covers 200 to
        // 260 degrees, the upper left of the rim.
        hl.AddArc(new SKRect(x - r * 0.82f, y - r * 0.78f, x + r * 0.82f, y + r * 0.78f), 200, 60);
        Stroke(c, hl, Alpha(SKColors.White, 0.8f), 4);
    }

    /// <summary>
    /// The points are multiples of r around (x, y), so one painter serves the large gem and the
    /// small one on the tab. The shape reaches 0.75 r up but 0.95 r down: at y 66 and r 50 it runs
    /// from 28.5 to 113.5.
    /// </summary>
    private static void GemIcon(SKCanvas c, float x, float y, float r, SKColor col)
    {
        // a brilliant cut seen from the side: table, crown and pavilion
        using var outline = new SKPath();
        outline.MoveTo(x - r, y - r * 0.25f);
        outline.LineTo(x - r * 0.55f, y - r * 0.75f);
        outline.LineTo(x + r * 0.55f, y - r * 0.75f);
        outline.LineTo(x + r, y - r * 0.25f);
        outline.LineTo(x, y + r * 0.95f);
        outline.Close();
        Stroke(c, outline, Ink(col), O * 2);
        // This base colour stays visible in the middle facet, the triangle between the left and
        // right facets painted below.
        Fill(c, outline, Darken(col, 0.15f));
        using var crown = new SKPath();
        // Repeats the four upper corners of the outline. The side facets reuse its corners and
        // lowest point too, so moving one there means moving it here as well.
        crown.MoveTo(x - r, y - r * 0.25f);
        crown.LineTo(x - r * 0.55f, y - r * 0.75f);
        crown.LineTo(x + r * 0.55f, y - r * 0.75f);
        crown.LineTo(x + r, y - r * 0.25f);
        crown.Close();
        Fill(c, crown, Lighten(col, 0.35f));
        using var left = new SKPath();
        left.MoveTo(x - r, y - r * 0.25f);
        left.LineTo(x - r * 0.2f, y - r * 0.25f);
        left.LineTo(x, y + r * 0.95f);
        left.Close();
        Fill(c, left, Lighten(col, 0.1f));
        using var right = new SKPath();
        right.MoveTo(x + r, y - r * 0.25f);
        right.LineTo(x + r * 0.2f, y - r * 0.25f);
        right.LineTo(x, y + r * 0.95f);
        right.Close();
        Fill(c, right, Darken(col, 0.35f));
        // Half transparent ink for the cuts. The two upper lines lean outwards, from 0.2 r at the
        // wide edge to 0.3 r at the top, and the long one covers the seam between crown and lower
        // facets.
        using var lines = StrokePaint(Alpha(Ink(col), 0.5f), 2);
        c.DrawLine(x - r * 0.2f, y - r * 0.25f, x - r * 0.3f, y - r * 0.75f, lines);
        c.DrawLine(x + r * 0.2f, y - r * 0.25f, x + r * 0.3f, y - r * 0.75f, lines);
        c.DrawLine(x - r, y - r * 0.25f, x + r, y - r * 0.25f, lines);
        using var sp = Sparkle(x - r * 0.45f, y - r * 0.5f, r * 0.28f);
        Fill(c, sp, SKColors.White);
    }

    /// <summary>
    /// The tip is at y - r, the foot at y + r, and the head meets the shaft at y. For (96, 44) and
    /// r 22 that is a head from x 74 to 118 and a shaft 17.6 px wide, which fits the corner of the
    /// 128 px gem tab.
    /// </summary>
    private static void UpArrow(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(x, y - r);
        p.LineTo(x + r, y);
        p.LineTo(x + r * 0.4f, y);
        p.LineTo(x + r * 0.4f, y + r);
        p.LineTo(x - r * 0.4f, y + r);
        p.LineTo(x - r * 0.4f, y);
        p.LineTo(x - r, y);
        p.Close();
        Outlined(c, p, Lighten(col, 0.2f), Darken(col, 0.3f));
    }

    private static void Switch(SKCanvas c, int w, int h, bool on)
    {
        var l = on ? Hex("#72e65e") : Hex("#a4abb8");
        var d = on ? Hex("#2c9a3a") : Hex("#5d6472");
        // The radius is half the track's height, which gives round ends. At 160 by 84 the track
        // spans x 6 to 154 and y 10 to 74.
        using var track = RRect(O + 2, O + 6, w - 2 * O - 4, h - 2 * O - 12, (h - 2 * O - 12) / 2f);
        Stroke(c, track, Ink(d), O * 2);
        // Runs from dark at the top to light at the bottom, the reverse of the buttons, so the
        // track looks hollow instead of raised.
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, O + 6), new SKPoint(0, h - O - 6), new[] { Darken(d, 0.2f), d, l }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = sh })
        {
            c.DrawPath(track, paint);
        }
        // The knob sits half a canvas height from its end: x 118 when on, 42 when off. Its radius
        // of 37 plus 4 px of ink leaves 1 px free at the edge, and it stands out above and below
        // the 64 px track.
        var kx = on ? w - h / 2f : h / 2f;
        using var knob = new SKPath();
        knob.AddCircle(kx, h / 2f, h / 2f - O - 1);
        Stroke(c, knob, Ink(Hex("#6a7080")), O * 2);
        Radial(c, knob, new SKPoint(kx - 8, h / 2f - 10), h * 0.6f, SKColors.White, Hex("#c4cad6"));
        Rim(c, knob, Alpha(SKColors.White, 0.9f), 2, 0, 2);
        // a small mark on the track: a bar when on, a ring when off (no letters)
        var mx = on ? h / 2f + 6 : w - h / 2f - 6;
        // The mark uses the end the knob leaves free: x 48 when on, 112 when off.
        if (on)
        {
            using var bar = RRect(mx - 3, h / 2f - 12, 6, 24, 3);
            Fill(c, bar, Alpha(SKColors.White, 0.9f));
        }
        else
        {
            using var ring = StrokePaint(Alpha(SKColors.White, 0.8f), 4);
            c.DrawCircle(mx, h / 2f, 10, ring);
        }
    }

    /// <summary>
    /// Both bottles share the flask and differ in liquid colours and emblem. The emblem is painted
    /// last, over glass and liquid.
    /// </summary>
    private static void Potion(SKCanvas c, SKColor liquidLight, SKColor liquidDark, bool swords)
    {
        using var flask = new SKPath();
        flask.MoveTo(52, 24);
        flask.LineTo(52, 44);
        flask.CubicTo(22, 54, 16, 98, 38, 112);
        flask.LineTo(90, 112);
        flask.CubicTo(112, 98, 106, 54, 76, 44);
        flask.LineTo(76, 24);
        flask.Close();
        var glass = Alpha(Hex("#dff4ff"), 0.55f);
        Stroke(c, flask, Ink(liquidDark), O * 2);
        Fill(c, flask, glass);
        using var liquid = new SKPath();
        liquid.MoveTo(25, 70);
        liquid.QuadTo(64, 60, 103, 70);
        liquid.CubicTo(108, 92, 100, 104, 90, 110);
        liquid.LineTo(38, 110);
        liquid.CubicTo(28, 104, 20, 92, 25, 70);
        liquid.Close();
        // The liquid is drawn slightly wider than the flask (its left end is at x 25, where the
        // wall is near 27), and the clip trims it to the glass. The clip must be undone before the
        // cork and neck are painted, since these lie partly outside the flask.
        c.Save();
        c.ClipPath(flask, SKClipOperation.Intersect, true);
        Shade(c, liquid, liquidLight, liquidDark, true, 0.55f);
        using var bubble = FillPaint(Alpha(SKColors.White, 0.6f));
        c.DrawCircle(50, 92, 4, bubble);
        c.DrawCircle(60, 82, 2.5f, bubble);
        c.DrawCircle(76, 96, 3, bubble);
        c.Restore();
        using var shine = new SKPath();
        shine.MoveTo(36, 66);
        shine.QuadTo(30, 86, 40, 100);
        Stroke(c, shine, Alpha(SKColors.White, 0.75f), 5);
        using var cork = RRect(46, 12, 36, 16, 5);
        Outlined(c, cork, Hex("#d8a070"), Hex("#8a5430"));
        using var neck = RRect(48, 26, 32, 8, 3);
        Outlined(c, neck, Hex("#e0e6ee"), Hex("#8a94a6"));
        if (swords)
        {
            // two crossed blades: double damage
            foreach (var sgn in new[] { -1f, 1f })
            {
                // The sword is drawn upright around zero, then turned 40 degrees to one side about
                // (64, 86). Restoring after a pass keeps the second sword from inheriting the
                // first one's turn.
                c.Save();
                c.Translate(64, 86);
                c.RotateDegrees(sgn * 40);
                using var blade = new SKPath();
                blade.MoveTo(-4, 14);
                blade.LineTo(-4, -14);
                blade.LineTo(0, -22);
                blade.LineTo(4, -14);
                blade.LineTo(4, 14);
                blade.Close();
                Outlined(c, blade, SKColors.White, Hex("#b8c4d8"), false);
                using var guard = RRect(-10, 12, 20, 5, 2);
                Outlined(c, guard, Hex("#ffe27a"), Hex("#b07a10"), false);
                c.Restore();
            }
        }
        else
        {
            // a swirl of wind: attacks by itself
            using var swirl = new SKPath();
            swirl.MoveTo(44, 88);
            swirl.CubicTo(44, 72, 84, 72, 84, 88);
            swirl.CubicTo(84, 100, 60, 102, 60, 90);
            swirl.CubicTo(60, 84, 70, 84, 70, 88);
            // The same open curve is stroked twice: 4.5 px of white over 9 px of ink leaves a dark
            // edge of 2.25 px on either side. Other line marks here get their outline the same
            // way.
            Stroke(c, swirl, Ink(liquidDark), 9);
            Stroke(c, swirl, SKColors.White, 4.5f);
        }
    }

    /// <summary>
    /// The sword is laid out along the x axis and then turned 45 degrees anticlockwise, so the
    /// blade points up and to the right. Its tip at (56, 0) ends near (104, 24) and the pommel's
    /// centre near (29, 99).
    /// </summary>
    private static void TabSword(SKCanvas c)
    {
        c.Save();
        c.Translate(64, 64);
        c.RotateDegrees(-45);
        using var blade = new SKPath();
        blade.MoveTo(-16, -9);
        blade.LineTo(40, -9);
        blade.LineTo(56, 0);
        blade.LineTo(40, 9);
        blade.LineTo(-16, 9);
        blade.Close();
        Outlined(c, blade, Hex("#f2f6fb"), Hex("#8a9ab2"), false, 0.5f);
        using var grip = RRect(-48, -6, 30, 12, 5);
        Outlined(c, grip, Hex("#8a5a3a"), Hex("#4a2d1c"), false);
        // Painted after blade and grip because it hides their joint: the blade starts at -16, the
        // grip ends at -18, and the guard covers -20 to -10.
        using var guard = RRect(-20, -24, 10, 48, 5);
        Outlined(c, guard, Hex("#ffe27a"), Hex("#c0841a"), false);
        using var pommel = new SKPath();
        pommel.AddCircle(-50, 0, 9);
        Outlined(c, pommel, Hex("#ffe27a"), Hex("#c0841a"), false);
        c.Restore();
    }

    private static void Percent(SKCanvas c)
    {
        using var badge = new SKPath();
        badge.AddCircle(64, 64, 52);
        Outlined(c, badge, Hex("#ffcf5a"), Hex("#d0741a"));
        using var slash = new SKPath();
        slash.MoveTo(84, 34);
        slash.LineTo(44, 94);
        Stroke(c, slash, Ink(Hex("#a0400a")), 16);
        Stroke(c, slash, SKColors.White, 9);
        // The rings come after the slash, so they lie on top wherever the strokes meet. White 8 px
        // over ink 16 px on a radius of 11 leaves a dark hole of radius 7 in the middle.
        foreach (var (x, y) in new[] { (44f, 44f), (84f, 84f) })
        {
            using var ring = new SKPath();
            ring.AddCircle(x, y, 11);
            Stroke(c, ring, Ink(Hex("#a0400a")), 16);
            Stroke(c, ring, SKColors.White, 8);
        }
    }

    private static void MonsterHead(SKCanvas c)
    {
        var l = Hex("#a0e070");
        var d = Hex("#4f9a3a");
        // The sign mirrors a horn about x 64. The horns are painted before the head, whose oval
        // covers their roots.
        foreach (var sgn in new[] { -1f, 1f })
        {
            using var horn = new SKPath();
            horn.MoveTo(64 + sgn * 22, 40);
            horn.QuadTo(64 + sgn * 50, 30, 64 + sgn * 46, 6);
            horn.QuadTo(64 + sgn * 36, 26, 64 + sgn * 12, 34);
            horn.Close();
            Outlined(c, horn, Hex("#fff3d6"), Hex("#c0a070"));
        }
        using var head = new SKPath();
        head.AddOval(new SKRect(18, 28, 110, 116));
        Outlined(c, head, l, d);
        foreach (var sgn in new[] { -1f, 1f })
        {
            using var eye = new SKPath();
            eye.AddOval(new SKRect(64 + sgn * 20 - 12, 56, 64 + sgn * 20 + 12, 80));
            Stroke(c, eye, Ink(d), 6);
            Fill(c, eye, SKColors.White);
            using var pupil = FillPaint(Hex("#1a1420"));
            // The 3 px offset is not multiplied by the sign, so both pupils shift to the right and
            // the eyes look the same way.
            c.DrawCircle(64 + sgn * 20 + 3, 70, 6, pupil);
            using var glint = FillPaint(SKColors.White);
            c.DrawCircle(64 + sgn * 20 + 5, 66, 2, glint);
        }
        using var mouth = new SKPath();
        mouth.MoveTo(44, 92);
        mouth.QuadTo(64, 106, 84, 92);
        // Closing the curve draws the straight upper lip from (84, 92) back to (44, 92), which the
        // stroke then outlines too.
        mouth.Close();
        Stroke(c, mouth, Ink(d), 6);
        Fill(c, mouth, Hex("#5a1a2a"));
        using var fang = new SKPath();
        fang.MoveTo(52, 94);
        fang.LineTo(56, 102);
        fang.LineTo(60, 96);
        // A second MoveTo starts the other fang in the same path. Neither is closed by hand,
        // because a fill closes open contours itself.
        fang.MoveTo(68, 96);
        fang.LineTo(72, 102);
        fang.LineTo(76, 94);
        Fill(c, fang, SKColors.White);
    }

    private static void Flag(SKCanvas c)
    {
        using var ground = new SKPath();
        ground.AddOval(new SKRect(18, 100, 110, 120));
        Outlined(c, ground, Hex("#8ad46a"), Hex("#3f8a3a"));
        // The pole spans x 34 to 43, so its middle is 38.5, the x of the knob, and the cloth is
        // attached at its right side, x 43. Moving the pole means moving both. Its foot at y 110
        // stands inside the ground oval.
        using var pole = RRect(34, 14, 9, 96, 4);
        Outlined(c, pole, Hex("#e8d0a8"), Hex("#8a6a40"), false);
        using var cloth = new SKPath();
        cloth.MoveTo(43, 18);
        cloth.CubicTo(64, 10, 80, 30, 108, 20);
        cloth.LineTo(98, 44);
        cloth.LineTo(108, 66);
        cloth.CubicTo(82, 76, 66, 56, 43, 64);
        cloth.Close();
        Outlined(c, cloth, Hex("#ff6a5a"), Hex("#b8203a"));
        using var star = Star(70, 42, 12, 5, 5);
        Fill(c, star, Hex("#fff3a0"));
        using var knob = new SKPath();
        knob.AddCircle(38.5f, 12, 7);
        Outlined(c, knob, Hex("#ffe27a"), Hex("#c0841a"));
    }

    private static void Chest(SKCanvas c)
    {
        using var body = RRect(16, 56, 96, 56, 8);
        Outlined(c, body, Hex("#c8844a"), Hex("#7a4424"));
        // The lid ends at y 60 and the body starts at 56, so the overlap leaves no gap between
        // them.
        using var lid = new SKPath();
        lid.MoveTo(16, 60);
        lid.LineTo(16, 44);
        lid.QuadTo(16, 18, 64, 18);
        lid.QuadTo(112, 18, 112, 44);
        lid.LineTo(112, 60);
        lid.Close();
        Outlined(c, lid, Hex("#d8945a"), Hex("#8a5028"));
        // The bands run from y 20 to 112 across lid and body, so they follow both. The lock plate,
        // y 50 to 78, comes later still and bridges the seam.
        foreach (var x in new[] { 30f, 90f })
        {
            using var band = RRect(x - 6, 20, 12, 92, 3);
            Outlined(c, band, Hex("#ffe27a"), Hex("#b07a10"), false);
        }
        using var lockPlate = RRect(52, 50, 24, 28, 5);
        Outlined(c, lockPlate, Hex("#ffe27a"), Hex("#b07a10"));
        using var hole = FillPaint(Hex("#3a2010"));
        c.DrawCircle(64, 62, 4, hole);
        using var sp = Sparkle(98, 28, 12);
        Fill(c, sp, SKColors.White);
    }

    private static void Cog(SKCanvas c, float x, float y, float r, SKColor l, SKColor d)
    {
        using var gear = new SKPath();
        const int teeth = 8;
        // Four points make one tooth: two on the outer radius, then two at 0.76 of it. With 8
        // teeth the points are 11.25 degrees apart, starting straight up. For r 46, points 0 and 1
        // lie at 46 and points 2 and 3 at about 35, and the slanted flanks join them.
        for (var i = 0; i < teeth * 4; i++)
        {
            var a = i * MathF.Tau / (teeth * 4) - MathF.PI / 2;
            var rr = (i % 4) is 0 or 1 ? r : r * 0.76f;
            var px = x + rr * MathF.Cos(a);
            var py = y + rr * MathF.Sin(a);
            if (i == 0)
            {
                gear.MoveTo(px, py);
            }
            else
            {
                gear.LineTo(px, py);
            }
        }
        gear.Close();
        gear.AddCircle(x, y, r * 0.32f);
        // Turns the inner circle into a hole. Both contours run clockwise, so the default winding
        // rule would fill the hub.
        gear.FillType = SKPathFillType.EvenOdd;
        Outlined(c, gear, l, d);
    }

    private static void Book(SKCanvas c)
    {
        using var cover = RRect(14, 26, 100, 82, 8);
        Outlined(c, cover, Hex("#5a8ad8"), Hex("#2a4a8a"));
        // Mirrors a page about the spine at x 64. The pages lie inside the cover, which shows as a
        // border around them.
        foreach (var sgn in new[] { -1f, 1f })
        {
            using var page = new SKPath();
            page.MoveTo(64, 34);
            page.QuadTo(64 + sgn * 22, 24, 64 + sgn * 44, 30);
            page.LineTo(64 + sgn * 44, 94);
            page.QuadTo(64 + sgn * 22, 88, 64, 98);
            page.Close();
            Outlined(c, page, Hex("#fffbf0"), Hex("#d8cdb0"), false);
            using var lines = StrokePaint(Alpha(Hex("#a0967a"), 0.8f), 3);
            for (var k = 0; k < 4; k++)
            {
                // Text lines at y 46, 57, 68 and 79, rising 2 px towards the outer edge to follow
                // the curve of the page.
                var yy = 46 + k * 11;
                c.DrawLine(64 + sgn * 10, yy, 64 + sgn * 36, yy - 2, lines);
            }
        }
        // Painted last so that it lies over the page's lower edge. It hangs to y 118, 10 px below
        // the cover, with a notch cut up to 112.
        using var ribbon = new SKPath();
        ribbon.MoveTo(82, 96);
        ribbon.LineTo(82, 118);
        ribbon.LineTo(88, 112);
        ribbon.LineTo(94, 118);
        ribbon.LineTo(94, 96);
        ribbon.Close();
        Outlined(c, ribbon, Hex("#ff6a5a"), Hex("#b8203a"), false);
    }

    private static void CloseButton(SKCanvas c)
    {
        using var disc = new SKPath();
        disc.AddCircle(48, 48, 40);
        Outlined(c, disc, Hex("#ff7a5a"), Hex("#c8202e"));
        // Both bars of the cross share one path, so the dark stroke is finished before the white
        // one starts. Stroked bar by bar, the second bar's ink would cut through the first bar's
        // white.
        using var x = new SKPath();
        x.MoveTo(34, 34);
        x.LineTo(62, 62);
        x.MoveTo(62, 34);
        x.LineTo(34, 62);
        Stroke(c, x, Ink(Hex("#8a1020")), 17);
        Stroke(c, x, SKColors.White, 10);
    }

    /// <summary>
    /// Shared by the two panels and the popup. For the 96 px panels the box runs from 4 to 92 and
    /// the corner ends at 26, inside their 32 px border, so a larger r needs a larger border in
    /// Entries.
    /// </summary>
    private static void PanelBox(SKCanvas c, int w, int h, SKColor top, SKColor bottom, SKColor rim, float r)
    {
        using var box = RRect(O, O, w - 2 * O, h - 2 * O, r);
        Stroke(c, box, Ink(bottom), O * 2);
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { top, bottom }, null, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = sh })
        {
            c.DrawPath(box, paint);
        }
        // The radius shrinks by the same 6 px as the inset, which keeps the gap to the box even
        // around the corners.
        using var inner = RRect(O + 6, O + 6, w - 2 * O - 12, h - 2 * O - 12, r - 6);
        Stroke(c, inner, Alpha(rim, 0.55f), 2.5f);
        Rim(c, box, Alpha(Lighten(rim, 0.3f), 0.7f), 2.5f, 0, 2.5f);
    }

    private static void PopupFrame(SKCanvas c, int w, int h)
    {
        PanelBox(c, w, h, Hex("#f6ead0"), Hex("#e2cfa6"), Hex("#b08850"), 26);
        using var band = RRect(O + 10, O + 10, w - 2 * O - 20, h - 2 * O - 20, 18);
        Stroke(c, band, Alpha(Hex("#c89a5a"), 0.9f), 3);
        // gold corners
        foreach (var (x, y) in new[] { (22f, 22f), (w - 22f, 22f), (22f, h - 22f), (w - 22f, h - 22f) })
        {
            using var diamond = new SKPath();
            diamond.MoveTo(x, y - 14);
            diamond.LineTo(x + 14, y);
            diamond.LineTo(x, y + 14);
            diamond.LineTo(x - 14, y);
            diamond.Close();
            Outlined(c, diamond, Hex("#ffe27a"), Hex("#c0841a"));
            using var gem = FillPaint(Hex("#ff4a5a"));
            c.DrawCircle(x, y, 4, gem);
        }
    }

    private static void TitleBar(SKCanvas c, int w, int h)
    {
        // A bar with pointed ends: the long sides stop 8 px short of the tips, which sit at half
        // height. Tips and studs lie within the 52 px end pieces and keep their shape when the bar
        // is widened.
        using var bar = new SKPath();
        bar.MoveTo(O + 8, O);
        bar.LineTo(w - O - 8, O);
        bar.LineTo(w - O, h / 2f);
        bar.LineTo(w - O - 8, h - O);
        bar.LineTo(O + 8, h - O);
        bar.LineTo(O, h / 2f);
        bar.Close();
        Stroke(c, bar, Ink(Hex("#8a3a14")), O * 2);
        // The explicit stops put the middle colour at half height, level with the two tips.
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, O), new SKPoint(0, h - O), new[] { Hex("#ffcf6a"), Hex("#f0a03a"), Hex("#c0641e") }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = sh })
        {
            c.DrawPath(bar, paint);
        }
        using var stripe = StrokePaint(Alpha(Hex("#fff3c0"), 0.75f), 2.5f);
        c.DrawLine(20, 12, w - 20, 12, stripe);
        using var stripe2 = StrokePaint(Alpha(Hex("#8a3a14"), 0.5f), 2.5f);
        c.DrawLine(20, h - 12, w - 20, h - 12, stripe2);
        foreach (var x in new[] { 22f, w - 22f })
        {
            using var stud = new SKPath();
            stud.AddCircle(x, h / 2f, 6);
            Outlined(c, stud, Hex("#fff3c0"), Hex("#b07a10"));
        }
    }

    private static void SlotBox(SKCanvas c, int w, int h, bool selected)
    {
        // the selected slot leaves room around it for its glow
        var g = selected ? 7f : 0f;
        // A plain 96 px slot spans 4 to 92 and a selected one 11 to 85. With the radius of 16 the
        // selected corner ends at 27, just inside the 28 px border.
        using var box = RRect(O + g, O + g, w - 2 * (O + g), h - 2 * (O + g), 16);
        if (selected)
        {
            // Painted before the box, so the ink and the fill cover the inner part of the glow and
            // the part around the slot remains.
            Glow(c, box, Alpha(Hex("#ffd84a"), 0.9f), 3, 5);
        }
        Stroke(c, box, selected ? Hex("#7a4a0a") : Ink(Hex("#2a3450")), O * 2);
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { Hex("#1e2640"), Hex("#2c3858") }, null, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = sh })
        {
            c.DrawPath(box, paint);
        }
        using var inner = RRect(O + g + 5, O + g + 5, w - 2 * (O + g) - 10, h - 2 * (O + g) - 10, 12);
        Stroke(c, inner, selected ? Hex("#ffd84a") : Alpha(Hex("#6a7ca8"), 0.8f), selected ? 5 : 3);
        // shadow at the top edge: the slot is sunk into the panel
        c.Save();
        // Keeps the shadow line, which spans the full canvas width, within the rounded corners. On
        // the plain slot it covers y 3 to 9 and the clip cuts it off at the box's edge, y 4.
        c.ClipPath(box, SKClipOperation.Intersect, true);
        using var shadow = StrokePaint(Alpha(SKColors.Black, 0.35f), 6);
        c.DrawLine(0, O + 2, w, O + 2, shadow);
        c.Restore();
    }

    /// <summary>
    /// Draws both the empty track and the fill of a bar. Both entries use the same size, border and
    /// outline, so a fill laid over its track at equal size matches it. The radius is half the
    /// body's height, giving round ends.
    /// </summary>
    private static void Bar(SKCanvas c, int w, int h, SKColor l, SKColor d, bool gloss)
    {
        using var bar = RRect(O, O, w - 2 * O, h - 2 * O, (h - 2 * O) / 2f);
        Stroke(c, bar, Ink(d), O * 2);
        using (var sh = SKShader.CreateLinearGradient(new SKPoint(0, O), new SKPoint(0, h - O), new[] { Lighten(l, 0.2f), l, d }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { IsAntialias = true, Shader = sh })
        {
            c.DrawPath(bar, paint);
        }
        // The gloss goes on the fill and is left out for the track. It is a 6 px strip from y 8 to
        // 14.
        if (gloss)
        {
            using var g = RRect(14, O + 4, w - 28, 6, 3);
            Fill(c, g, Alpha(SKColors.White, 0.5f));
        }
    }

    private static void FrameBox(SKCanvas c, int w, int h)
    {
        // near white, so the screens can tint it (yellow for the chosen cell, grey otherwise)
        using var box = RRect(O, O, w - 2 * O, h - 2 * O, 14);
        Stroke(c, box, Alpha(Hex("#3a3a44"), 0.9f), O * 2);
        // The low alpha lets whatever lies behind the frame show through the middle.
        Fill(c, box, Alpha(Hex("#e8ecf2"), 0.35f));
        // Stroked 7 px wide on a path inset by 7, the ring covers 3.5 to 10.5 px from the edge.
        // The thin grey line at 12 px follows just inside it.
        using var ring = StrokePaint(Hex("#f4f6fa"), 7);
        using var rr = RRect(O + 3, O + 3, w - 2 * O - 6, h - 2 * O - 6, 11);
        c.DrawPath(rr, ring);
        using var shade = StrokePaint(Alpha(Hex("#b0b8c8"), 0.9f), 2);
        using var inner = RRect(O + 8, O + 8, w - 2 * O - 16, h - 2 * O - 16, 8);
        c.DrawPath(inner, shade);
    }

    private static void Lock(SKCanvas c)
    {
        using var shackle = new SKPath();
        // The arc runs from the left end clockwise over the top to (92, 43), and LineTo continues
        // the same contour down to y 60. That end disappears behind the body, which starts at y 54
        // and is painted afterwards.
        shackle.AddArc(new SKRect(36, 14, 92, 72), 180, 180);
        shackle.LineTo(92, 60);
        Stroke(c, shackle, Ink(Hex("#6a7080")), 22);
        Stroke(c, shackle, Hex("#c4cad6"), 12);
        using var body = RRect(22, 54, 84, 62, 12);
        Outlined(c, body, Hex("#ffd86a"), Hex("#c07a14"));
        using var hole = new SKPath();
        // The keyhole joins a circle and a flared slot in one path. Both run clockwise, so their
        // overlap is filled; reversing one of them would cut the overlap out.
        hole.AddCircle(64, 78, 8);
        hole.MoveTo(60, 82);
        hole.LineTo(68, 82);
        hole.LineTo(70, 100);
        hole.LineTo(58, 100);
        hole.Close();
        Fill(c, hole, Hex("#5a3008"));
    }

    private static void StarIcon(SKCanvas c)
    {
        using var s = Star(64, 68, 56, 24, 5);
        // The glow is laid down first so the star covers its middle.
        Glow(c, s, Alpha(Hex("#ffe27a"), 0.5f), 6);
        Outlined(c, s, Hex("#fff3a0"), Hex("#f0a018"));
        using var sp = Sparkle(46, 52, 10);
        Fill(c, sp, SKColors.White);
    }

    private static void ArrowIcon(SKCanvas c)
    {
        using var p = new SKPath();
        // Symmetric about y 64: the shaft runs from 48 to 80 and the head from 22 to 106, with the
        // tip at x 112.
        p.MoveTo(18, 48);
        p.LineTo(64, 48);
        p.LineTo(64, 22);
        p.LineTo(112, 64);
        p.LineTo(64, 106);
        p.LineTo(64, 80);
        p.LineTo(18, 80);
        p.Close();
        Outlined(c, p, Hex("#fff3a0"), Hex("#f0a018"));
    }

    /// <summary>A cartoon glove pointing up and a little to the left; the fingertip is near (44, 10).</summary>
    private static void PointerHand(SKCanvas c)
    {
        // The hand is laid out upright and turned 14 degrees anticlockwise about the canvas
        // centre. The top of the finger, (51, 8) before the turn, lands near (38, 13).
        c.Save();
        c.RotateDegrees(-14, 64, 64);
        using var hand = new SKPath();
        using (var finger = RRect(40, 8, 22, 70, 11))
        using (var palm = RRect(36, 52, 64, 58, 22))
        using (var thumb = RRect(18, 62, 34, 22, 11))
        {
            // The parts are merged into one outline so that the ink runs around the whole hand and
            // not across it where finger, palm and thumb overlap. AddPath copies the contours, so
            // a and b may be disposed with the block.
            using var a = finger.Op(palm, SKPathOp.Union);
            using var b = a.Op(thumb, SKPathOp.Union);
            hand.AddPath(b);
        }
        // the three folded fingers, as bumps along the palm's top
        foreach (var (x, y, r) in new[] { (70f, 58f, 11f), (85f, 61f, 10.5f), (97f, 68f, 9.5f) })
        {
            using var bump = new SKPath();
            bump.AddCircle(x, y, r);
            // The union is computed before the reset because hand is one of its inputs. It goes to
            // a separate path and is then copied back for the next bump to join.
            using var joined = hand.Op(bump, SKPathOp.Union);
            hand.Reset();
            hand.AddPath(joined);
        }
        Glow(c, hand, Alpha(SKColors.Black, 0.45f), 5);
        Stroke(c, hand, Hex("#1c1420"), 9);
        Shade(c, hand, Hex("#ffffff"), Hex("#c9cfdc"), diagonal: true, split: 0.6f);
        // creases between the folded fingers, and the cuff
        using var creases = new SKPath();
        // The creases fall between neighbouring bumps: the centres 70, 85 and 97 give about 77 and
        // 91.
        creases.MoveTo(77, 62);
        creases.LineTo(77, 76);
        creases.MoveTo(91, 66);
        creases.LineTo(91, 80);
        Stroke(c, creases, Alpha(Hex("#1c1420"), 0.55f), 3);
        // Painted last, from y 104 to 122, so it covers the palm's lower edge at 110.
        using var cuff = RRect(42, 104, 56, 18, 7);
        Stroke(c, cuff, Hex("#1c1420"), 8);
        Shade(c, cuff, Hex("#6fb8ff"), Hex("#2a62c8"));
        c.Restore();
    }

    /// <summary>The ring a tap leaves; the tutorial grows and fades it under the fingertip.</summary>
    private static void TapRing(SKCanvas c)
    {
        using var ring = new SKPath();
        // Radius 50 plus half of the 12 px dark stroke reaches 56, leaving 8 px of empty canvas
        // around the ring. The lighter stroke leaves 2.5 px of dark on either side.
        ring.AddCircle(64, 64, 50);
        Stroke(c, ring, Alpha(Hex("#1c1420"), 0.5f), 12);
        Stroke(c, ring, Hex("#fff3a0"), 7);
    }

    /// <summary>
    /// The crown is painted first and its foot, y 24, is partly covered by the ink of the face. The
    /// inner dial of radius 34 leaves a 12 px rim of the 46 px face.
    /// </summary>
    private static void Timer(SKCanvas c)
    {
        using var crown = RRect(54, 10, 20, 14, 4);
        Outlined(c, crown, Hex("#e0e6ee"), Hex("#8a94a6"));
        using var face = new SKPath();
        face.AddCircle(64, 72, 46);
        Outlined(c, face, Hex("#e0e6ee"), Hex("#8a94a6"));
        using var inner = new SKPath();
        inner.AddCircle(64, 72, 34);
        Fill(c, inner, Hex("#fffbf0"));
        using var wedge = new SKPath();
        wedge.MoveTo(64, 72);
        // The rectangle bounds the inner dial. With forceMoveTo false the arc is joined to the
        // centre by a line, then sweeps 120 degrees clockwise from twelve o'clock, and Close
        // returns to the centre, giving a slice of a third of the dial.
        wedge.ArcTo(new SKRect(30, 38, 98, 106), -90, 120, false);
        wedge.Close();
        Fill(c, wedge, Alpha(Hex("#ff6a5a"), 0.8f));
        using var hands = StrokePaint(Hex("#2a2030"), 6);
        c.DrawLine(64, 72, 64, 48, hands);
        c.DrawLine(64, 72, 82, 80, hands);
    }

    private static void Video(SKCanvas c)
    {
        using var screen = RRect(12, 24, 104, 80, 16);
        Outlined(c, screen, Hex("#ff7a9a"), Hex("#c0204a"));
        using var play = new SKPath();
        // The triangle's corners average to x 63, so it looks centred on the screen at 64 even
        // though its box reaches from 52 to 86.
        play.MoveTo(52, 44);
        play.LineTo(86, 64);
        play.LineTo(52, 84);
        play.Close();
        // Stroked before the fill, which covers the inner half and leaves about 3 px of ink
        // outside the triangle.
        Stroke(c, play, Ink(Hex("#c0204a")), 6);
        Fill(c, play, SKColors.White);
    }

    private static void Skull(SKCanvas c)
    {
        using var head = new SKPath();
        head.AddOval(new SKRect(20, 14, 108, 96));
        head.AddRoundRect(new SKRect(38, 70, 90, 116), 10, 10);
        // Simplify merges cranium and jaw into one contour, otherwise the outline would also run
        // through the area where they overlap. If it returns null, a copy of the unmerged path is
        // used; being a copy, it can be disposed separately from head.
        using var merged = head.Simplify() ?? new SKPath(head);
        Outlined(c, merged, Hex("#fffbf0"), Hex("#b8ae9a"));
        using var eye = FillPaint(Hex("#2a1a2a"));
        c.DrawOval(46, 58, 13, 15, eye);
        c.DrawOval(82, 58, 13, 15, eye);
        using var glow = FillPaint(Hex("#ff4a4a"));
        c.DrawCircle(46, 60, 4, glow);
        c.DrawCircle(82, 60, 4, glow);
        using var teeth = StrokePaint(Hex("#8a8070"), 3);
        // Four lines at x 52, 60, 68 and 76, centred on 64 and kept inside the jaw, which spans x
        // 38 to 90 and ends at y 116.
        for (var x = 52; x <= 76; x += 8)
        {
            c.DrawLine(x, 98, x, 112, teeth);
        }
    }

    private static void PlusIcon(SKCanvas c)
    {
        using var disc = new SKPath();
        disc.AddCircle(48, 48, 40);
        Outlined(c, disc, Hex("#7ae65e"), Hex("#2c9a3a"));
        // Both bars share one path, so the ink of one cannot cover the white of the other where
        // they cross at (48, 48).
        using var plus = new SKPath();
        plus.MoveTo(48, 28);
        plus.LineTo(48, 68);
        plus.MoveTo(28, 48);
        plus.LineTo(68, 48);
        Stroke(c, plus, Ink(Hex("#1a6a2a")), 17);
        Stroke(c, plus, SKColors.White, 10);
    }

    private static void CheckIcon(SKCanvas c)
    {
        using var disc = new SKPath();
        disc.AddCircle(48, 48, 40);
        Outlined(c, disc, Hex("#7ae65e"), Hex("#2c9a3a"));
        // Left open on purpose of the stroke: closing it would add a third side from (70, 34) back
        // to (28, 50). The white pass leaves 3.5 px of dark green along both sides.
        using var tick = new SKPath();
        tick.MoveTo(28, 50);
        tick.LineTo(42, 64);
        tick.LineTo(70, 34);
        Stroke(c, tick, Ink(Hex("#1a6a2a")), 17);
        Stroke(c, tick, SKColors.White, 10);
    }
}
