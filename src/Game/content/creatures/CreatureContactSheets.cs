/*
 * Renders the generated content into five PNG sheets, one private method per kind, with the
 * bosses' method run twice. Each method builds its templates in a loop, adds a callback per cell
 * and then saves the sheet, which is when the callbacks run. Creatures go through Cell, which
 * paints a backdrop and picks the scale; icons and maps are drawn directly.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>Writes enemies.png, bosses.png, allies.png and maps.png for reviewing the generated creatures and maps.</summary>
public static class CreatureContactSheets
{
    public static void Write(string dir)
    {
        Directory.CreateDirectory(dir);
        WriteEnemies(Path.Combine(dir, "enemies.png"));
        WriteBosses(Path.Combine(dir, "bosses.png"), false);
        WriteBosses(Path.Combine(dir, "allies.png"), true);
        WriteMaps(Path.Combine(dir, "maps.png"));
        WriteIcons(Path.Combine(dir, "monster_icons.png"));
    }

    private static void WriteIcons(string path)
    {
        var sheet = new ContactSheet($"Monster icons: the {Bestiary.BossCount} ally monsters' icons in the monster atlas", MonsterIcons.Size, MonsterIcons.Size, 12);
        for (var n = 1; n <= Bestiary.BossCount; n++)
        {
            // Declared inside the loop so that each callback keeps its own image, and not disposed
            // here because Save draws it later.
            var image = TemplateSnapshot.ToImage(MonsterIcons.Build(n, CreatureFactory.BuildBoss(n)!).Texture);
            sheet.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture), (c, r) => c.DrawImage(image, r.Left, r.Top));
        }
        sheet.Save(path);
    }

    private static void WriteEnemies(string path)
    {
        var sheet = new ContactSheet($"Enemies: the creatures of each of the {Bestiary.MapCount} maps", 230, 230, 4);
        for (var map = 1; map <= Bestiary.MapCount; map++)
        {
            var theme = Bestiary.Maps[map - 1];
            sheet.Section($"{map}. {theme.Name}");
            for (var k = 1; k <= theme.Enemies.Length; k++)
            {
                var t = CreatureFactory.BuildEnemy(map, k)!;
                var name = theme.Enemies[k - 1].Name;
                // A for loop has one variable for all its rounds, so a callback that captured map
                // would see 18 by the time Save runs. This copy keeps the right number.
                var m = map;
                sheet.Add($"{k} {name}", (c, r) => Cell(c, r, t, 3.4f, m));
            }
        }
        sheet.Save(path);
    }

    private static void WriteBosses(string path, bool allies)
    {
        var sheet = new ContactSheet(allies
            ? $"Ally monsters: the {Bestiary.BossCount} bosses as allies (shown at 45 % of a boss's size, facing right)"
            : $"Bosses: the bosses of the {Bestiary.BossCount} capture stages", 240, 240, 9);
        for (var n = 1; n <= Bestiary.BossCount; n++)
        {
            var boss = CreatureFactory.BuildBoss(n)!;
            // An ally is built from its boss, so the boss is needed in both modes.
            var t = allies ? CreatureFactory.BuildAlly(n, boss)! : boss;
            var map = Bestiary.MapOfBoss(n);
            // The view shrinks by the same 0.45 as an ally, 5.2 to 2.34 units, so allies fill
            // their cells about as bosses do.
            sheet.Add($"{n} {Bestiary.Bosses[n - 1].Name}", (c, r) => Cell(c, r, t, allies ? 5.2f * 0.45f : 5.2f, map));
        }
        sheet.Save(path);
    }

    private static void WriteMaps(string path)
    {
        var sheet = new ContactSheet($"Maps: the {Bestiary.MapCount} battle backgrounds", 480, 270, 3);
        for (var n = 1; n <= Bestiary.MapCount; n++)
        {
            var t = MapFactory.Build(n)!;
            // A tenth of the cell height per unit is 27 pixels, so a cell shows 10 world units
            // from top to bottom.
            sheet.Add($"{n} {Bestiary.Maps[n - 1].Name}", (c, r) => TemplateSnapshot.Draw(c, t, Vector2.Zero, new SKPoint(r.MidX, r.MidY), r.Height / 10f));
        }
        sheet.Save(path);
    }

    /// <summary>A creature standing on a ground line in a cell, <paramref name="viewHeight"/> world units tall.</summary>
    private static void Cell(SKCanvas c, SKRect r, SceneObject t, float viewHeight, int map)
    {
        var theme = MapPalettes.Of(map);
        using (var bg = new SKPaint())
        {
            bg.Shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom),
                new[] { Ink.Mix(theme.SkyTop, new SKColor(40, 40, 50), 0.3f), Ink.Mix(theme.SkyBottom, new SKColor(40, 40, 50), 0.3f) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(r, bg);
        }
        var ppu = r.Height / viewHeight;
        // The ground line sits a tenth above the bottom, at 207 in a 230-pixel cell.
        var groundY = r.Bottom - r.Height * 0.1f;
        using (var g = new SKPaint { Color = Ink.Mix(theme.Ground, new SKColor(30, 30, 40), 0.3f) })
        {
            c.DrawRect(new SKRect(r.Left, groundY, r.Right, r.Bottom), g);
        }
        // the common scale shows sizes side by side; a creature too large for its cell is shrunk to fit whole
        var focus = Vector2.Zero;
        // The pattern fails when Bounds returns null, and the common scale and a zero focus then
        // stay in force.
        if (TemplateSnapshot.Bounds(t) is var (left, bottom, right, top))
        {
            const float pad = 6f;
            // Centres the creature sideways but keeps height 0 as the focus, so that its feet and
            // not its middle meet the ground line.
            focus = new Vector2((left + right) / 2f, 0f);
            if (right > left)
            {
                // Each limit can only lower the scale. In a 230-pixel cell the common scale is 230
                // / 3.4, about 67.6; a creature 5 units wide gets 218 / 5 = 43.6.
                ppu = Math.Min(ppu, (r.Width - 2 * pad) / (right - left));
            }
            if (top > 0f)
            {
                ppu = Math.Min(ppu, (groundY - r.Top - pad) / top);
            }
            if (bottom < 0f)
            {
                // Parts below height 0 must fit in the ground strip: 23 pixels for a depth of 0.5
                // caps the scale at 46.
                ppu = Math.Min(ppu, (r.Bottom - groundY) / -bottom);
            }
        }
        TemplateSnapshot.Draw(c, t, focus, new SKPoint(r.MidX, groundY), ppu);
    }
}
