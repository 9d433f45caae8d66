using System.Globalization;

namespace Vexaldin.Game.Content;

/// <summary>
/// Registers all generated content with the platform's resources: the items (weapons, player, effects, UI atlas)
/// and the creatures and maps ("Maps/{n}", "Enemys/{map}/{k}", "Bosss/{n}", "Allys/{n}"). Templates are built on
/// their first load and cached by the registry.
/// </summary>
public static class GameContent
{
    public static void Register(Platform platform)
    {
        ItemContent.Register(platform);
        var res = platform.Resources;
        res.RegisterFactory("Maps/", path => Number(path, "Maps/") is { } n ? MapFactory.Build(n) : null);
        res.RegisterFactory("Enemys/", path => EnemyOf(path) is var (map, k) && k > 0 ? CreatureFactory.BuildEnemy(map, k) : null, ListEnemies);
        res.RegisterFactory("Bosss/", path => Number(path, "Bosss/") is { } n ? CreatureFactory.BuildBoss(n) : null);
        // an ally is made from its boss, so the boss template is built once for both
        res.RegisterFactory("Allys/", path => Number(path, "Allys/") is { } n && res.Load("Bosss/" + Text(n)) is { } boss
            ? CreatureFactory.BuildAlly(n, boss)
            : null);
    }

    private static IEnumerable<string> ListEnemies(string folder)
    {
        var map = Number(folder.TrimEnd('/'), "Enemys/");
        if (map is null)
        {
            yield break;
        }
        for (var k = 1; k <= CreatureFactory.EnemyCount(map.Value); k++)
        {
            yield return "Enemys/" + Text(map.Value) + "/" + Text(k);
        }
    }

    private static (int Map, int K) EnemyOf(string path)
    {
        var rest = path.StartsWith("Enemys/", StringComparison.Ordinal) ? path["Enemys/".Length..] : "";
        var slash = rest.IndexOf('/');
        if (slash < 0 || Plain(rest[..slash]) is not { } map || Plain(rest[(slash + 1)..]) is not { } k)
        {
            return (0, 0);
        }
        return (map, k);
    }

    private static int? Number(string path, string prefix)
        => path.StartsWith(prefix, StringComparison.Ordinal) ? Plain(path[prefix.Length..]) : null;

    // digits only, no sign or leading zero: "Maps/+1" and "Maps/01" are not map 1
    private static int? Plain(string s)
        => s.Length is > 0 and < 6 && s[0] != '0' && s.All(char.IsAsciiDigit) ? int.Parse(s, CultureInfo.InvariantCulture) : null;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
