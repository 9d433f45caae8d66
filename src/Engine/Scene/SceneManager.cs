namespace Vexaldin.Engine.Scenes;

/// <summary>
/// Builds scenes by name from registered builders. A reload requested during a frame happens after that frame:
/// the old scene is unloaded (destroy hooks run) and the new one is built and loaded. Static state survives.
/// </summary>
public sealed class SceneManager
{
    private readonly Platform? platform;

    /// <summary>Scenes built here run on <paramref name="platform"/> (<see cref="Scene.Platform"/>).</summary>
    public SceneManager(Platform? platform = null)
    {
        this.platform = platform;
    }

    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private string? pending;

    public Scene? Active { get; private set; }

    public int LoadCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    /// <summary>Asks for the scene to be (re)loaded after the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named {name}", nameof(name));
        }
        pending = name;
    }

    public bool HasPending => pending is not null;

    /// <summary>Loads a scene at once: unload the old, build the new, run its initialisation and start hooks.</summary>
    public Scene LoadNow(string name)
    {
        pending = null;
        Active?.Unload();
        var scene = new Scene(name, platform);
        Active = scene;
        builders[name](scene);
        scene.CompleteLoad();
        LoadCount++;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Called by the platform after each frame.</summary>
    public void CommitPending()
    {
        if (pending is not null)
        {
            LoadNow(pending);
        }
    }
}
