namespace Vexaldin.Game.Core;

/// <summary>
/// The records of one game, that is of one platform: every record loaded since start, in load order, and the
/// instance of each record class. They outlive scene reloads (a cloud load replaces the whole list); a new
/// platform starts a new game with none, so two games in one process never share one.
/// </summary>
public sealed class GameRecords
{
    private readonly Dictionary<Type, UserDataBase> instances = new();

    private GameRecords(Platform platform)
    {
        Platform = platform;
    }

    public Platform Platform { get; }

    /// <summary>Every record loaded since start, oldest first: the registry a save writes in order.</summary>
    public List<UserDataBase> All { get; set; } = new();

    /// <summary>The player's profile; loaded when first asked for.</summary>
    public UserInfoDataBase Profile => Get<UserInfoDataBase>();

    /// <summary>The stage progress; loaded when first asked for.</summary>
    public UserBattleDataBase Progress => Get<UserBattleDataBase>();

    /// <summary>The records of the game on <paramref name="platform"/>, made empty on first use.</summary>
    public static GameRecords Of(Platform platform)
    {
        if (platform.Service<GameRecords>() is { } records)
        {
            return records;
        }
        records = new GameRecords(platform);
        platform.SetService(records);
        return records;
    }

    /// <summary>The records of the game that runs here (<see cref="Platform.Current"/>).</summary>
    public static GameRecords Current => Of(Platform.Current);

    /// <summary>The instance of record class <typeparamref name="T"/>; reads it from the store first when there is none.</summary>
    public T Get<T>() where T : UserDataBase<T>, new()
    {
        if (!instances.TryGetValue(typeof(T), out var record))
        {
            UserDataBase<T>.Load(this);
            record = instances[typeof(T)];
        }
        return (T)record;
    }

    /// <summary>Makes <paramref name="record"/> the instance of its class (a load; a test's own record).</summary>
    public void Set<T>(T record) where T : UserDataBase<T>, new() => instances[typeof(T)] = record;

    /// <summary>Empties the instance of <typeparamref name="T"/>: the next ask reads the store again.</summary>
    public void Forget<T>() where T : UserDataBase<T>, new() => instances.Remove(typeof(T));
}
