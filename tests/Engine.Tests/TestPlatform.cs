/*
 * Gives engine tests a platform whose time moves only when they ask. The constructor registers a
 * scene built by the test's callback and loads it at once; each Frame call then advances the clock
 * and runs one frame of that length. Probe is a component that writes its hook calls as text, so a
 * test can compare their order.
 */
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests;

/// <summary>A platform on a manual clock with one scene built by the test.</summary>
internal sealed class TestPlatform : IDisposable
{
    public TestPlatform(Action<Scene>? build = null, int seed = 1)
    {
        Clock = new ManualClock();
        Platform = new Platform(Clock, new PreferenceStore(), seed: seed);
        Platform.Scenes.Register("Test", s => build?.Invoke(s));
        Scene = Platform.Scenes.LoadNow("Test");
    }

    public ManualClock Clock { get; }

    public Platform Platform { get; }

    public Scene Scene { get; private set; }

    /// <summary>One frame of the given length (the clock moves with it).</summary>
    public void Frame(double seconds = 1.0 / 30)
    {
        Clock.Advance(seconds);
        Platform.RunFrame(seconds);
        // Read again after each frame, because the frame may have changed the active scene and
        // tests go on through this property.
        Scene = Platform.Scenes.Active!;
    }

    public void Dispose() => Platform.Dispose();
}

/// <summary>Counts hook calls into a shared log.</summary>
internal class Probe : Component
{
    /// <summary>
    /// Public and settable, so several probes can be given the same list. Id then tells their
    /// entries apart, as in "p.start".
    /// </summary>
    public List<string> Log = new();
    public string Id = "p";

    protected override void Initialize() => Log.Add(Id + ".init");

    protected override void OnEnable() => Log.Add(Id + ".enable");

    protected override void OnDisable() => Log.Add(Id + ".disable");

    protected override void Start() => Log.Add(Id + ".start");

    protected override void FixedStep() => Log.Add(Id + ".fixed");

    protected override void FrameTick() => Log.Add(Id + ".frame");

    protected override void OnDestroy() => Log.Add(Id + ".destroy");

    protected override void OnPause(bool paused) => Log.Add(Id + ".pause:" + paused);

    protected override void OnQuit() => Log.Add(Id + ".quit");
}
