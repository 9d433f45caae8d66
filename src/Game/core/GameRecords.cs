using System.Runtime.CompilerServices;

namespace Vexaldin.Game.Core;

/// <summary>
/// The records of one game, that is of one platform: every record loaded since start, in load order, and the
/// instance of each record class. They outlive scene reloads (a cloud load replaces the whole list); a new
/// platform starts a new game with none, so two games in one process never share one.
/// </summary>
public sealed class GameRecords
{
    private readonly TypedSlots instances = new();
    private UserInfoDataBase? profile;
    private UserBattleDataBase? progress;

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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static GameRecords Of(Platform platform) => platform.GameState as GameRecords ?? Begin(platform);

    private static GameRecords Begin(Platform platform)
    {
        var records = new GameRecords(platform);
        platform.GameState = records;
        return records;
    }

    /// <summary>The context of the newest scene built for this game (see <see cref="GameContext.Current"/>).</summary>
    public GameContext? NewestContext { get; internal set; }

    /// <summary>The records of the game that runs here (<see cref="Platform.Current"/>).</summary>
    public static GameRecords Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Of(Platform.Current);
    }

    /// <summary>The records of the game that runs here, or null when no platform runs.</summary>
    public static GameRecords? CurrentOrNull => Platform.CurrentOrNull is { } platform ? Of(platform) : null;

    /// <summary>The instance of record class <typeparamref name="T"/>; reads it from the store first when there is none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Get<T>() where T : UserDataBase<T>, new()
    {
        // the two records of the game are fields: a frame asks for them often
        if (typeof(T) == typeof(UserInfoDataBase) && profile is not null)
        {
            return Unsafe.As<T>(profile);
        }
        if (typeof(T) == typeof(UserBattleDataBase) && progress is not null)
        {
            return Unsafe.As<T>(progress);
        }
        return Other<T>();
    }

    private T Other<T>() where T : UserDataBase<T>, new()
    {
        if (instances.Get<T>() is { } record)
        {
            return record;
        }
        UserDataBase<T>.Load(this);
        return instances.Get<T>()!;
    }

    /// <summary>Makes <paramref name="record"/> the instance of its class (a load; a test's own record).</summary>
    public void Set<T>(T record) where T : UserDataBase<T>, new()
    {
        instances.Set(record);
        profile = record as UserInfoDataBase ?? profile;
        progress = record as UserBattleDataBase ?? progress;
    }

    /// <summary>Forgets every record, loaded and listed: the next ask reads the store again, as at start.</summary>
    public void Clear()
    {
        All.Clear();
        Forget<UserInfoDataBase>();
        Forget<UserBattleDataBase>();
    }

    /// <summary>Empties the instance of <typeparamref name="T"/>: the next ask reads the store again.</summary>
    public void Forget<T>() where T : UserDataBase<T>, new()
    {
        instances.Set<T>(null);
        if (typeof(T) == typeof(UserInfoDataBase))
        {
            profile = null;
        }
        if (typeof(T) == typeof(UserBattleDataBase))
        {
            progress = null;
        }
    }
}
