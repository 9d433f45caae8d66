using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Game;
using Vexaldin.Game.Content;

namespace Vexaldin.Benchmarks;

/// <summary>
/// Builds every template several times and checks that each gives the same pixels every time; run with
/// "--repeatable [builds]". The parts of a template are drawn on a few threads in whatever order they come, and
/// the window paints pictures ahead on a background thread, so the first build of each is painted on a worker
/// thread and the others on this one: a race, or a picture that depends on where it is painted, shows here as a
/// template that is not repeatable.
/// </summary>
public static class Repeatability
{
    public static void Run(int builds)
    {
        SortingLayers.Define(GameApp.Layers);
        var items = new List<(string Name, Func<ulong> Hash)>();
        for (var m = 1; m <= Bestiary.MapCount; m++)
        {
            for (var k = 1; k <= CreatureFactory.EnemyCount(m); k++)
            {
                var (map, kk) = (m, k);
                items.Add(($"Enemys/{m}/{k}", () => Hash(TexturesOf(CreatureFactory.BuildEnemy(map, kk)!))));
            }
        }
        var bosses = Enumerable.Range(1, Bestiary.BossCount).Select(n => CreatureFactory.BuildBoss(n)!).ToArray();
        for (var n = 1; n <= Bestiary.BossCount; n++)
        {
            var nn = n;
            items.Add(($"Bosss/{n}", () => Hash(TexturesOf(CreatureFactory.BuildBoss(nn)!))));
            items.Add(($"Atlas/Monster/{n}", () => Hash(new[] { MonsterIcons.Build(nn, bosses[nn - 1]).Texture })));
        }
        for (var n = 1; n <= Bestiary.MapCount; n++)
        {
            var nn = n;
            items.Add(($"Maps/{n}", () => Hash(TexturesOf(MapFactory.Build(nn)!))));
        }
        for (var n = 1; n <= WeaponLook.MaxGrade; n++)
        {
            var nn = n;
            items.Add(($"Weapons/{n}", () => Hash(TexturesOf(WeaponTemplates.Build(nn)))));
        }
        items.Add(("Player", () => Hash(PlayerArt.BuildAll().Values.Select(p => p.Texture))));
        foreach (var name in EffectArt.AllTextures().Select(t => t.Item1).ToList())
        {
            items.Add(($"Effects/{name}", () => Hash(new[] { EffectArt.Paint(name) })));
        }
        foreach (var name in UiAtlasArt.Names)
        {
            items.Add(($"Atlas/UI/{name}", () => Hash(new[] { UiAtlasArt.Build(name)!.Texture })));
        }
        var bad = 0;
        foreach (var (name, hash) in items)
        {
            var first = Task.Run(hash).GetAwaiter().GetResult();
            for (var i = 1; i < builds; i++)
            {
                if (hash() != first)
                {
                    Console.WriteLine($"{name}: build {i + 1} differs from the first");
                    bad++;
                    break;
                }
            }
        }
        Console.WriteLine($"{items.Count} templates x {builds} builds: {bad} not repeatable");
    }

    private static ulong Hash(IEnumerable<Texture> textures)
    {
        var h = 14695981039346656037UL;
        foreach (var t in textures)
        {
            foreach (var b in t.Pixels)
            {
                h = (h ^ b) * 1099511628211UL;
            }
        }
        return h;
    }

    internal static List<Texture> TexturesOf(SceneObject root)
    {
        var seen = new List<Texture>();
        root.Walk(o =>
        {
            if (o.GetComponent<SpriteRenderer>() is { sprite: { } s } && !seen.Contains(s.Texture))
            {
                seen.Add(s.Texture);
            }
        });
        return seen;
    }
}
