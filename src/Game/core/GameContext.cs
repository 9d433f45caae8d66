namespace Vexaldin.Game.Core;

/// <summary>
/// What one scene of the game works with, handed to it when it is built: the platform's services, the records
/// of this game, the rule book and the scene's views. Nothing in it is static, so two games in one process
/// (tests in parallel) never see each other.
/// <para>How to use it: the scene's builder makes it (<see cref="Create"/>, as <c>MainScene.Build</c> does) and
/// the scene owns it. A component reaches it through its own scene: <c>Context</c> in a
/// <see cref="SimpleStaticMono{T}"/>, <see cref="Of(Component)"/> elsewhere, <see cref="Of(Scene)"/> in a builder.
/// Ask it for the records (<see cref="Profile"/>, <see cref="Progress"/>), the rules (<see cref="Rules"/>), the
/// platform's services (<see cref="Platform"/>, <see cref="Prefs"/>, <see cref="Log"/>) and the views
/// (<see cref="Battle"/>, <see cref="Popups"/>, … or <see cref="View{T}"/> for any other): a view is there once its
/// initialisation hook has run, as with <c>X.Inst</c>, which now only asks the newest context of the game that runs here.</para>
/// </summary>
public sealed class GameContext
{
    private readonly TypedSlots views = new();

    private GameContext(Scene scene, GameRecords records)
    {
        Scene = scene;
        Platform = records.Platform;
        Records = records;
    }

    public Scene Scene { get; }

    public Platform Platform { get; }

    /// <summary>The records of this game; they outlive the scene.</summary>
    public GameRecords Records { get; }

    /// <summary>The player's profile.</summary>
    public UserInfoDataBase Profile => Records.Profile;

    /// <summary>The stage progress.</summary>
    public UserBattleDataBase Progress => Records.Progress;

    public PreferenceStore Prefs => Platform.Prefs;

    public DebugLog Log => Platform.Log;

    /// <summary>The rule book of the scene (null before its initialisation, and in a scene without one).</summary>
    public GameDataBase? Rules { get; private set; }

    public MainSystem? Main { get; private set; }

    public BattleView? Battle { get; private set; }

    public PopupView? Popups { get; private set; }

    public MoneyView? Money { get; private set; }

    public SoundSystem? Sound { get; private set; }

    public SpriteSystem? Sprites { get; private set; }

    public LockView? Lock { get; private set; }

    public EscapeSystem? Escape { get; private set; }

    public GoogleServiceSystem? GameService { get; private set; }

    /// <summary>Makes the context of <paramref name="scene"/> over the records of its platform's game; the scene owns it.</summary>
    public static GameContext Create(Scene scene)
    {
        var context = new GameContext(scene, GameRecords.Of(scene.Platform));
        scene.SetService(context);
        // the newest is the one the statics of the old shape ask
        context.Records.NewestContext = context;
        return context;
    }

    /// <summary>The context of <paramref name="scene"/>; a scene built without one (a tool's, a test's) gets one here.</summary>
    public static GameContext Of(Scene scene) => scene.Service<GameContext>() ?? Create(scene);

    /// <summary>The context of the scene <paramref name="component"/> is in.</summary>
    public static GameContext Of(Component component)
        => Of(component.Scene ?? throw new InvalidOperationException($"{component.GetType().Name} is in no scene"));

    /// <summary>
    /// The context of the newest scene of the game on <paramref name="platform"/>: for what drives a game from
    /// outside its scenes (a host, the balance player) and must follow it over scene reloads.
    /// </summary>
    public static GameContext Of(Platform platform)
        => GameRecords.Of(platform).NewestContext ?? throw new InvalidOperationException("no scene of the game has been built on this platform");

    /// <summary>The newest context of the game that runs here, if any: what <c>X.Inst</c> and the other statics ask.</summary>
    public static GameContext? Current => (Platform.CurrentOrNull?.GameState as GameRecords)?.NewestContext;

    /// <summary>The scene's view or system of type <typeparamref name="T"/>, once its initialisation hook has run; else null.</summary>
    public T? View<T>() where T : Component => views.Get<T>();

    /// <summary>Makes <paramref name="view"/> the scene's one of its type (the newest wins, as with <c>Inst</c>).</summary>
    public void Register<T>(T view) where T : Component
    {
        views.Set(view);
        // the parts asked for most are fields: a frame asks for them often
        switch (view)
        {
            case GameDataBase rules:
                Rules = rules;
                break;
            case MainSystem main:
                Main = main;
                break;
            case BattleView battle:
                Battle = battle;
                break;
            case PopupView popups:
                Popups = popups;
                break;
            case MoneyView money:
                Money = money;
                break;
            case SoundSystem sound:
                Sound = sound;
                break;
            case SpriteSystem sprites:
                Sprites = sprites;
                break;
            case LockView lockView:
                Lock = lockView;
                break;
            case EscapeSystem escape:
                Escape = escape;
                break;
            case GoogleServiceSystem service:
                GameService = service;
                break;
        }
    }

}
