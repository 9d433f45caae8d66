using System.Globalization;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Content;

/// <summary>
/// Registers the generated creatures, maps and monster icons with a platform's resources, and the ally
/// monsters' names. Templates are built on first load and cached by the registry; allies and icons reuse the
/// boss template (and its texture).
/// </summary>
public static class CreatureContent
{
    public static void Register(Platform platform)
    {
        var res = platform.Resources;
        res.RegisterFactory("Enemys/", path => ParseEnemy(path) is var (map, k) ? CreatureFactory.BuildEnemy(map, k) : null, ListEnemies);
        res.RegisterFactory("Bosss/", path => ParseNumber(path, "Bosss/") is { } n ? CreatureFactory.BuildBoss(n) : null, ListNumbers("Bosss", Bestiary.BossCount));
        res.RegisterFactory("Allys/", path => ParseNumber(path, "Allys/") is { } n && res.Load($"Bosss/{n}") is { } boss ? CreatureFactory.BuildAlly(n, boss) : null, ListNumbers("Allys", Bestiary.BossCount));
        res.RegisterFactory("Maps/", path => ParseNumber(path, "Maps/") is { } n ? MapFactory.Build(n) : null, ListNumbers("Maps", Bestiary.MapCount));
        res.RegisterAsset(MonsterIcons.AssetPath, MonsterIcons.CreateAtlas(n => res.Load($"Bosss/{n}")));
        // an ally's name is its boss's: the screens list them without building a template for each
        res.RegisterAsset(GameDataBase.AllyNames_Path, Bestiary.Bosses.Select(b => b.Name).ToArray());
    }

    /// <summary>"Enemys/3/2" as (3, 2); anything else as null.</summary>
    internal static (int Map, int K)? ParseEnemy(string path)
    {
        var parts = path.Split('/');
        if (parts.Length != 3 || parts[0] != "Enemys" || Number(parts[1]) is not { } map || Number(parts[2]) is not { } k)
        {
            return null;
        }
        return (map, k);
    }

    internal static int? ParseNumber(string path, string prefix)
        => path.StartsWith(prefix, StringComparison.Ordinal) ? Number(path[prefix.Length..]) : null;

    // plain decimal without sign or leading zeros, as the caches name templates
    private static int? Number(string text)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n.ToString(CultureInfo.InvariantCulture) == text ? n : null;

    private static IEnumerable<string> ListEnemies(string folder)
    {
        var f = folder.TrimEnd('/');
        if (f == "Enemys")
        {
            for (var map = 1; map <= Bestiary.MapCount; map++)
            {
                foreach (var p in ListEnemies($"Enemys/{map}"))
                {
                    yield return p;
                }
            }
            yield break;
        }
        if (ParseNumber(f, "Enemys/") is not { } m)
        {
            yield break;
        }
        for (var k = 1; k <= CreatureFactory.EnemyCount(m); k++)
        {
            yield return $"{f}/{k}";
        }
    }

    private static Func<string, IEnumerable<string>> ListNumbers(string root, int count) => folder =>
        folder.TrimEnd('/') == root ? Enumerable.Range(1, count).Select(i => $"{root}/{i}") : Enumerable.Empty<string>();
}
