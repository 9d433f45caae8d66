using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Resources;

/// <summary>
/// Content packaged with the game, by resource path ("Weapons/12"). Templates are built lazily by the factory
/// registered for their path, once; a path that nothing can build loads as null.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, SceneObject?> templates = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Func<string, SceneObject?> Build, Func<string, IEnumerable<string>>? List)> factories = new();
    private readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers a builder for every path under <paramref name="prefix"/> (such as "Weapons/"); <paramref name="list"/>
    /// names the paths that exist under a folder, for <see cref="LoadAll"/>.
    /// </summary>
    public void RegisterFactory(string prefix, Func<string, SceneObject?> build, Func<string, IEnumerable<string>>? list = null)
        => factories.Add((prefix, build, list));

    /// <summary>Registers a ready template under a path.</summary>
    public void Register(string path, SceneObject template) => templates[path] = template;

    /// <summary>Registers any other asset (a text, a sound, an atlas) under a path.</summary>
    public void RegisterAsset(string path, object asset) => assets[path] = asset;

    public T? LoadAsset<T>(string path) where T : class => assets.TryGetValue(path, out var a) ? a as T : null;

    /// <summary>One template by path, or null when none exists.</summary>
    public SceneObject? Load(string path)
    {
        if (templates.TryGetValue(path, out var t))
        {
            return t;
        }
        SceneObject? built = null;
        foreach (var f in factories)
        {
            if (path.StartsWith(f.Prefix, StringComparison.Ordinal))
            {
                built = f.Build(path);
                if (built is not null)
                {
                    break;
                }
            }
        }
        templates[path] = built;
        return built;
    }

    /// <summary>Every template under a folder path such as "Enemys/3", in the order the folder lists them.</summary>
    public List<SceneObject> LoadAll(string folder)
    {
        var prefix = folder.EndsWith('/') ? folder : folder + "/";
        var result = new List<SceneObject>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in factories)
        {
            if (f.List is null || !(prefix.StartsWith(f.Prefix, StringComparison.Ordinal) || f.Prefix.StartsWith(prefix, StringComparison.Ordinal)))
            {
                continue;
            }
            foreach (var p in f.List(folder))
            {
                if (seen.Add(p) && Load(p) is { } t)
                {
                    result.Add(t);
                }
            }
        }
        foreach (var (p, t) in templates)
        {
            if (t is not null && p.StartsWith(prefix, StringComparison.Ordinal) && seen.Add(p))
            {
                result.Add(t);
            }
        }
        return result;
    }

    /// <summary>Forgets the built templates (their factories stay).</summary>
    public void ClearCache() => templates.Clear();
}
