/*
 * Starts the game on a manual clock over a throwaway data folder, then visits the live scene, six
 * template folders, the player template and two atlases. Collect walks an object tree and passes
 * the sprites it finds to Add, which turns a sprite's texture into one tab-separated line. The
 * lines gather in one shared set that is written out only at the end, so a run that fails midway
 * leaves the target file untouched.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game;
using Vexaldin.Game.Content;

namespace Vexaldin.Benchmarks;

/// <summary>
/// "--texture-hashes FILE": loads the scene "Main" and every template and atlas sprite the content has, and
/// writes one line per texture (where it was reached, its name, size and a hash of its pixels). Two builds of
/// the game that write the same file draw the same pictures.
/// </summary>
public static class TextureHashes
{
    public static void Run(string file)
    {
        var dir = Directory.CreateTempSubdirectory("vexaldin-hashes");
        try
        {
            using var platform = new Platform(new ManualClock(), PreferenceStore.Open(dir.FullName, null));
            var scene = GameApp.Start(platform);
            // Ordinal order and the merging of equal lines keep the output independent of visiting
            // order and culture: a texture shared by ten sprites under one label gives one line.
            var lines = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var root in scene.Roots)
            {
                Collect(lines, "scene", root);
            }
            var res = platform.Resources;
            foreach (var folder in new[] { "Weapons", "Maps", "Enemys", "Bosss", "Allys", "Effects" })
            {
                foreach (var t in res.LoadAll(folder))
                {
                    Collect(lines, folder, t);
                }
            }
            if (res.Load(ItemContent.PlayerPath) is { } player)
            {
                Collect(lines, "Player", player);
            }
            var ui = res.LoadAsset<SpriteAtlas>(ItemContent.UiAtlasPath)!;
            foreach (var name in ItemContent.UiSpriteNames)
            {
                Add(lines, "Atlas/UI", ui.GetSprite(name));
            }
            var icons = res.LoadAsset<SpriteAtlas>(MonsterIcons.AssetPath)!;
            for (var n = 1; n <= Bestiary.BossCount; n++)
            {
                Add(lines, "Atlas/Monster", icons.GetSprite(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            }
            File.WriteAllLines(file, lines);
            Console.WriteLine($"{lines.Count} textures hashed into {file}");
        }
        finally
        {
            // The platform is declared inside the try, so it is disposed before its folder is
            // deleted here.
            dir.Delete(true);
        }
    }

    private static void Collect(SortedSet<string> lines, string where, SceneObject root)
        => root.Walk(o =>
        {
            Add(lines, where, o.GetComponent<SpriteRenderer>()?.sprite);
            if (o.GetComponent<UIImage>() is { } image)
            {
                Add(lines, where, image.sprite);
                Add(lines, where, image.overrideSprite);
            }
        });

    private static void Add(SortedSet<string> lines, string where, Sprite? sprite)
    {
        if (sprite?.Texture is not { } t)
        {
            return;
        }
        // 64-bit FNV-1a: xor, then multiply modulo 2^64. The size is not hashed, so a 2x8 and a
        // 4x4 texture with equal data differ only in the size column.
        var h = 14695981039346656037UL;
        foreach (var b in t.Pixels)
        {
            h = (h ^ b) * 1099511628211UL;
        }
        lines.Add($"{where}\t{t.Name}\t{t.Width}x{t.Height}\t{h:x16}");
    }
}
