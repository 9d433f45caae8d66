using System.Globalization;

namespace Vexaldin.Game.Rules;

// Content templates by number. A template's name is its number; what a load finds, or fails to find, is
// cached, and the caches live as long as the scene.
public sealed partial class GameDataBase
{
    public SceneObject? FindWeapon(int idx) => FindOrLoad(weapons, "Weapons/", idx);

    public SceneObject? FindMap(int idx) => FindOrLoad(maps, "Maps/", idx);

    public SceneObject? FindBoss(int idx) => FindOrLoad(bosss, "Bosss/", idx);

    public SceneObject? FindAllyMonster(int idx) => FindOrLoad(allys, "Allys/", idx);

    /// <summary>Resource path of the ally monsters' display names, when the content lists them (entry n − 1: monster n).</summary>
    public const string AllyNames_Path = "Names/Allys";

    /// <summary>
    /// The display name of ally monster idx, as its template has it: from the content's list when there is one,
    /// so that a list of monsters builds no template (each holds its textures) just to name it.
    /// </summary>
    public string FindAllyMonsterName(int idx)
    {
        if (Context.Platform.Resources.LoadAsset<string[]>(AllyNames_Path) is { } names && idx >= 1 && idx <= names.Length)
        {
            return names[idx - 1];
        }
        return FindAllyMonster(idx)?.GetComponent<MonsterDataBehaviour>()?.displayName ?? "";
    }

    /// <summary>The map's enemy templates; the first call loads every template under "Enemys/{mapIdx}".</summary>
    public List<SceneObject> GetEnemyListAtMap(int mapIdx)
    {
        if (!enemys.TryGetValue(mapIdx, out var list))
        {
            list = new List<SceneObject>(Context.Platform.Resources.LoadAll("Enemys/" + Decimal(mapIdx)));
            enemys[mapIdx] = list;
        }
        return list;
    }

    /// <summary>Whether the map's enemies are cached, so the battle can show its loading indicator first.</summary>
    public bool LoadedMapEnemys(int mapIdx) => enemys.ContainsKey(mapIdx);

    /// <summary>One of the map's enemy templates, uniformly; the map must have at least one.</summary>
    public SceneObject GetRandomEnemy(int mapIdx)
    {
        var list = GetEnemyListAtMap(mapIdx);
        return list[Rand.Range(0, list.Count)];
    }

    // the paths that loaded nothing: their one empty entry is in the cache, and they are not looked for again
    private readonly HashSet<string> missingTemplates = new(StringComparer.Ordinal);

    private SceneObject? FindOrLoad(List<SceneObject?> cache, string folder, int idx)
    {
        var name = Decimal(idx);
        foreach (var t in cache)
        {
            if (t is not null && t.Name == name)
            {
                return t;
            }
        }
        var path = folder + name;
        if (missingTemplates.Contains(path))
        {
            return null;
        }
        var loaded = Context.Platform.Resources.Load(path);
        if (loaded is null)
        {
            missingTemplates.Add(path);
            Log.Warn($"no template at {path}");
        }
        cache.Add(loaded);
        return loaded;
    }

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);
}
