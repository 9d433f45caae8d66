/*
 * Renders the game's item, player and effect art into PNG sheets for checking by eye. Write makes
 * the folder and then produces three files: a numbered weapon grid, a named grid of UI sprites,
 * and a named grid of posed figures and effect art. The last two share WriteNamedGrid, while the
 * weapon sheet draws straight to its canvas, scaled per cell. Posed pictures are made by building
 * real templates, advancing their animation to a chosen time and rendering the tree to a texture.
 */
using System.Globalization;
using SkiaSharp;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Content;

/// <summary>Review sheets of the item art: weapons.png (all grades, numbered) and icons.png (every UI sprite, named).</summary>
public static class ItemContactSheets
{
    /// <summary>Writes the sheets into <paramref name="dir"/> (created if needed); returns the files written.</summary>
    public static IReadOnlyList<string> Write(string dir)
    {
        // This must come first: the sheet writers open their files directly and do not create the
        // folder.
        Directory.CreateDirectory(dir);
        var files = new List<string>
        {
            WriteWeapons(Path.Combine(dir, "weapons.png")),
            WriteIcons(Path.Combine(dir, "icons.png")),
            WriteFigures(Path.Combine(dir, "player_effects.png")),
        };
        return files;
    }

    private static readonly SKColor Back = SKColor.Parse("#2a3142");
    private static readonly SKColor CellBack = SKColor.Parse("#364057");

    /// <summary>
    /// Takes the first listed font file that exists and loads, then the installed family by name,
    /// then Skia's default, so labels are drawn even where the font is missing, though their widths
    /// may differ.
    /// </summary>
    private static SKTypeface LabelFace()
    {
        foreach (var f in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" })
        {
            if (File.Exists(f) && SKTypeface.FromFile(f) is { } t)
            {
                return t;
            }
        }
        return SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;
    }

    public static string WriteWeapons(string file)
    {
        const int cell = 120;
        const int cols = 24;
        // Rounds up so that a part-filled last row still gets space: 504 grades need 21 rows of
        // 24, 505 would need 22.
        var rows = (WeaponLook.MaxGrade + cols - 1) / cols;
        var labelH = 18;
        using var face = LabelFace();
        using var font = new SKFont(face, 14);
        using var text = Paint.FillPaint(SKColors.White);
        using var tierText = Paint.FillPaint(SKColor.Parse("#ffd86a"));
        using var bmp = new SKBitmap(new SKImageInfo(cols * cell, rows * (cell + labelH), SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(Back);
        for (var g = 1; g <= WeaponLook.MaxGrade; g++)
        {
            // Grades count from 1 but cells from 0: grade 25 has i = 24 and lands at x = 0, y =
            // 138, the start of the second row.
            var i = g - 1;
            var x = i % cols * cell;
            var y = i / cols * (cell + labelH);
            var look = WeaponLook.For(g);
            // The background alternates with the tier's parity, so a change of tier shows as a
            // change of shade.
            using (var cb = Paint.FillPaint(look.Tier % 2 == 0 ? CellBack : Paint.Mix(CellBack, SKColors.Black, 0.25f)))
            {
                c.DrawRect(x + 1, y + 1, cell - 2, cell + labelH - 2, cb);
            }
            c.Save();
            c.Translate(x + 4, y + 2);
            // Fits the weapon's square drawing into 112 pixels, leaving a margin of 4 at the
            // sides; Save and Restore keep this scale away from the label.
            var k = (cell - 8) / (float)WeaponArt.Size;
            c.Scale(k, k);
            WeaponArt.Draw(c, look, WeaponTemplates.Prefix + g.ToString(CultureInfo.InvariantCulture));
            c.Restore();
            var label = g.ToString(CultureInfo.InvariantCulture);
            // Grades whose Detail is 0 get a yellow number, the others white.
            c.DrawText(label, x + 6, y + cell + labelH - 5, SKTextAlign.Left, font, look.Detail == 0 ? tierText : text);
        }
        Save(bmp, file);
        return file;
    }

    public static string WriteIcons(string file)
    {
        // Build must succeed for each listed name; a null result would throw here and stop the
        // sheet.
        var pics = UiAtlasArt.Names.Select(n => (n, UiAtlasArt.Build(n)!.Texture)).ToList();
        return WriteNamedGrid(file, pics, cell: 200, cols: 8, inset: new SKPoint(12, 10));
    }

    /// <summary>A sheet of named pictures, each fitted into its cell above its name.</summary>
    private static string WriteNamedGrid(string file, IReadOnlyList<(string Name, Texture Tex)> pics, int cell, int cols, SKPoint inset)
    {
        var rows = (pics.Count + cols - 1) / cols;
        using var face = LabelFace();
        using var font = new SKFont(face, 15);
        using var text = Paint.FillPaint(SKColors.White);
        using var bmp = new SKBitmap(new SKImageInfo(cols * cell, rows * cell, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(Back);
        for (var i = 0; i < pics.Count; i++)
        {
            var x = i % cols * cell;
            var y = i / cols * cell;
            using (var cb = Paint.FillPaint(CellBack))
            {
                c.DrawRect(x + 2, y + 2, cell - 4, cell - 4, cb);
            }
            // The bottom 30 pixels are kept for the name. With a cell of 200 and an inset of 12 by
            // 10, the picture gets a box of 176 by 160.
            DrawTexture(c, pics[i].Tex, new SKRect(x + inset.X, y + inset.Y, x + cell - inset.X, y + cell - 30));
            c.DrawText(pics[i].Name, x + cell / 2f, y + cell - 10, SKTextAlign.Center, font, text);
        }
        Save(bmp, file);
        return file;
    }

    /// <summary>The player's parts posed at rest plus every effect's sprites, for a look at scale and style.</summary>
    public static string WriteFigures(string file)
    {
        var pics = new List<(string Name, Texture Tex)>();
        // Attacks appear at two times each, so that two moments of the same swing can be compared
        // side by side.
        foreach (var (state, at) in new[] { ("Idle", 0f), ("Idle", 0.4f), ("Attack1", 0.09f), ("Attack1", 0.17f), ("Attack2", 0.1f), ("Attack2", 0.18f), ("Attack3", 0.1f), ("Attack3", 0.19f), ("Attack4", 0.11f), ("Attack4", 0.19f), ("Die", 1.0f) })
        {
            pics.Add(($"Player {state} {at:0.00}s", PosedPlayer(state, at)));
        }
        foreach (var (name, at) in new[] { ("HitSpark", 0.05f), ("HitSpark", 0.15f), ("CriticalHit", 0.08f), ("CriticalHit", 0.22f), ("Potion1Aura", 0.3f), ("Potion2Aura", 0.3f) })
        {
            pics.Add(($"{name} {at:0.00}s", PosedEffect(name, at)));
        }
        foreach (var (name, tex) in EffectArt.AllTextures())
        {
            // Only banners, aura parts and the critical star are shown as raw art; the other
            // textures are left out here.
            if (name.StartsWith("Banner", StringComparison.Ordinal) || name.StartsWith("Aura", StringComparison.Ordinal) || name == "CritBurst")
            {
                pics.Add((name, tex));
            }
        }
        return WriteNamedGrid(file, pics, cell: 300, cols: 6, inset: new SKPoint(10, 10));
    }

    /// <summary>The player holding five weapons as the battle attaches them, posed at a time of a state.</summary>
    internal static Texture PosedPlayer(string state, float at)
    {
        var player = PlayerTemplate.Build();
        var grades = new[] { 6, 130, 260, 390, 504 };
        for (var i = 0; i < grades.Length; i++)
        {
            var w = WeaponTemplates.Build(grades[i]);
            // Slots are named from 1, so the five grades go to WeaponRoot1 to WeaponRoot5.
            // Clearing the weapon's own position and rotation makes it follow the slot as the
            // animation moves it.
            w.SetParent(player.Find("WeaponSlots/WeaponRoot" + (i + 1)));
            w.LocalPosition = Vector3.Zero;
            w.LocalRotation = 0;
            // The offset, the -45 degree turn and the half scale go on the weapon's first child,
            // leaving its root aligned with the slot.
            var first = w.GetChild(0);
            first.LocalPosition = new Vector3(0.264f, 0, 0);
            first.LocalRotation = -45;
            first.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        }
        var anim = player.GetComponent<StateAnimator>()!;
        // The state is chosen before time is advanced, so that at is measured within that state.
        anim.Play(state);
        anim.Advance(at);
        return TreeSnapshot.Render(player, 600, 500, new Vector2(360, 480), 150);
    }

    /// <summary>A world effect at a time of its clip; the auras stand around the resting player.</summary>
    internal static Texture PosedEffect(string name, float at)
    {
        // The name must be one that EffectTemplates.Build knows; an unknown one gives null and
        // fails on the next line.
        var fx = EffectTemplates.Build(EffectTemplates.Prefix + name)!;
        var clips = fx.GetComponent<ClipPlayer>()!;
        // The clip name comes from the effect itself, as bursts call theirs "Play" and auras
        // "Loop".
        clips.Play(fx.GetComponent<EffectPlayOnEnable>()!.clipName);
        clips.Advance(at);
        if (!name.EndsWith("Aura", StringComparison.Ordinal))
        {
            return TreeSnapshot.Render(fx, 500, 500, new Vector2(250, 250), 150);
        }
        // The aura and a player share one root, so a single render shows them together. The effect
        // is already posed; its clip writes local values on its own children, so joining the scene
        // does not disturb it.
        var scene = new SceneObject("Sheet");
        PlayerTemplate.Build().SetParent(scene);
        fx.SetParent(scene);
        return TreeSnapshot.Render(scene, 600, 500, new Vector2(300, 460), 150);
    }

    /// <summary>Draws a straight-alpha texture fitted into a box, keeping its proportions.</summary>
    internal static void DrawTexture(SKCanvas c, Texture t, SKRect box)
    {
        using var img = ToImage(t);
        // The smaller ratio wins, so nothing is cropped: a 600 by 500 texture in a 280 by 260 box
        // is scaled by 0.467 to 280 by 233 and centred. Pictures smaller than the box are
        // enlarged.
        var k = Math.Min(box.Width / t.Width, box.Height / t.Height);
        var w = t.Width * k;
        var h = t.Height * k;
        var dst = new SKRect(box.MidX - w / 2, box.MidY - h / 2, box.MidX + w / 2, box.MidY + h / 2);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    internal static SKImage ToImage(Texture t)
    {
        // Unpremul matches the straight-alpha pixels; declaring them premultiplied would give
        // half-transparent edges wrong colours. A row is width times 4 bytes, without padding.
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        return SKImage.FromPixelCopy(info, t.Pixels, t.Width * 4);
    }

    private static void Save(SKBitmap bmp, string file)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        // An existing file of the same name is replaced.
        using var fs = File.Create(file);
        data.SaveTo(fs);
    }
}
