using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Randomness;
using Vexaldin.Engine.Resources;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine;

/// <summary>
/// One running engine: clock, frame loop, scenes, preference store, resources, device services, input, random
/// source and log. Hosts (desktop window, headless runner, tests) create it and drive <see cref="RunFrame()"/>.
/// The game reaches it through <see cref="Current"/> and the static shortcuts (GameTime, Rand, Log).
/// </summary>
public sealed class Platform : IDisposable
{
    // the platform of this thread of work (and of the tasks and threads it starts); the newest one for work
    // that began before any platform: two games in one process (tests in parallel) do not see each other
    private static readonly AsyncLocal<Platform?> flowCurrent = new();
    private static Platform? newest;
    // the platforms made and not disposed; when there is one, it is the current one everywhere, found with one read
    private static readonly List<Platform> Live = new();
    private static Platform? lone;
    private bool quitDone;
    private bool disposed;

    public Platform(IClock clock, PreferenceStore prefs, DebugLog? log = null, int? seed = null)
    {
        Clock = clock;
        Prefs = prefs;
        Scenes = new SceneManager(this);
        Device = new DeviceServices(this);
        Log = log ?? new DebugLog { ToStderr = false };
        Random = new RandomSource(seed);
        Loop.AfterFrame += () =>
        {
            Input.EndFrame();
            Scenes.CommitPending();
        };
        MainThread.ReportFailure = m => Log.Error(m);
        Loop.BeforeFrameTick += () =>
        {
            MainThread.RunPending(Loop.Time);
            BeforeFrameTick?.Invoke();
        };
        flowCurrent.Value = this;
        lock (Live)
        {
            Live.Add(this);
            newest = this;
            Volatile.Write(ref lone, Live.Count == 1 ? this : null);
        }
    }

    /// <summary>
    /// The engine the game runs on here: the one made, or last run, on this thread of work (tasks and threads it
    /// starts inherit it); else the newest. Code with a scene at hand asks the scene (<see cref="Scene.Platform"/>).
    /// </summary>
    public static Platform Current
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => CurrentOrNull ?? NoPlatform();
    }

    private static Platform NoPlatform() => throw new InvalidOperationException("no platform is running");

    public static bool HasCurrent => CurrentOrNull is not null;

    /// <summary><see cref="Current"/>, or null when no platform is running.</summary>
    public static Platform? CurrentOrNull
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get => lone ?? flowCurrent.Value ?? Volatile.Read(ref newest);
    }

    /// <summary>The running platform builds no draw list (a headless or balance run): what only shows may be left out.</summary>
    public static bool DrawsNothing => CurrentOrNull is { CollectDrawing: false };

    // set only when it changes: setting a flow's value allocates (a lone platform is current without it)
    private void MakeCurrent()
    {
        if (lone is null && !ReferenceEquals(flowCurrent.Value, this))
        {
            flowCurrent.Value = this;
        }
    }

    public IClock Clock { get; }

    public FrameLoop Loop { get; } = new();

    public SceneManager Scenes { get; }

    public PreferenceStore Prefs { get; }

    public ResourceRegistry Resources { get; } = new();

    public DeviceServices Device { get; }

    public InputState Input { get; } = new();

    /// <summary>Completions of work on other threads, and timed ones, run on the main thread before each frame tick.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>The online game service (sign-in, leaderboards, achievements, saved games); null when the platform has none.</summary>
    public IGameService? GameService { get; set; }

    /// <summary>The rewarded-video advert client; null when the platform has none.</summary>
    public IAdvertClient? Adverts { get; set; }

    public RandomSource Random { get; }

    public DebugLog Log { get; }

    public DrawList Frame { get; } = new();

    public DrawCollector Collector { get; } = new();

    /// <summary>How wide and high text is on this platform: the host that owns the font sets its own.</summary>
    public TextMetrics Text { get; } = new();

    // services the game or host attach by type (audio, atlases, fonts, the game's records): one instance per type
    private readonly TypedSlots services = new();

    public T? Service<T>() where T : class => services.Get<T>();

    /// <summary>The game's own state on this platform (its records, its newest scene's parts): asked every frame, so a field.</summary>
    public object? GameState { get; set; }

    public void SetService<T>(T service) where T : class => services.Set(service);

    /// <summary>Raised at the start of each frame tick, after the fixed steps; UI routing hooks in here.</summary>
    public event Action? BeforeFrameTick;

    /// <summary>True once the quit has been processed.</summary>
    public bool HasQuit => quitDone;

    /// <summary>Whether frames build a draw list (a headless run can skip it).</summary>
    public bool CollectDrawing { get; set; } = true;

    /// <summary>One frame with the time the clock says has passed since the last one.</summary>
    public void RunFrame()
    {
        BeginFrame();
        Loop.RunFrame(Clock, activeScene ??= () => Scenes.Active);
    }

    /// <summary>One frame that accounts for <paramref name="elapsed"/> seconds of game time.</summary>
    public void RunFrame(double elapsed)
    {
        BeginFrame();
        Loop.RunFrame(elapsed, activeScene ??= () => Scenes.Active);
    }

    // made once: a frame allocates nothing of its own
    private Func<Scene?>? activeScene;

    private void BeginFrame()
    {
        MakeCurrent();
        drawHooked ??= HookDraw();
    }

    private Action? drawHooked;

    private Action HookDraw()
    {
        Action a = () =>
        {
            if (CollectDrawing && Scenes.Active is { } s)
            {
                if (Loop.SmoothMotion)
                {
                    s.ApplySmoothing(Loop.FixedStepFraction);
                    Collector.Collect(s, Frame);
                    s.RestoreSmoothing();
                }
                else
                {
                    Collector.Collect(s, Frame);
                }
            }
        };
        Loop.Draw += a;
        return a;
    }

    /// <summary>The application goes to the background (true) or comes back (false).</summary>
    public void Pause(bool paused)
    {
        MakeCurrent();
        Scenes.Active?.BroadcastPause(paused);
    }

    /// <summary>The quit notification: every live component's quit hook runs, once.</summary>
    public void Quit()
    {
        MakeCurrent();
        if (quitDone)
        {
            return;
        }
        quitDone = true;
        Scenes.Active?.BroadcastQuit();
        // what the quit hooks saved is on disk before the process may end
        Prefs.WaitForWriter();
    }

    public void Dispose()
    {
        Prefs.WaitForWriter();
        Log.Dispose();
        if (disposed)
        {
            return;
        }
        disposed = true;
        lock (Live)
        {
            Live.Remove(this);
            if (ReferenceEquals(newest, this))
            {
                newest = null;
            }
            Volatile.Write(ref lone, Live.Count == 1 ? Live[0] : null);
        }
        if (ReferenceEquals(flowCurrent.Value, this))
        {
            flowCurrent.Value = null;
        }
    }
}
