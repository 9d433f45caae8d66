/*
 * Checks the order in which a scene's component hooks run. The registered callback builds the
 * objects, LoadNow then runs their init, enable and start hooks, and RunFrame advances one frame
 * of a given length. The first class compares one log that its components share, entry by entry.
 * The second counts frame ticks on objects that join the scene or wake up while start hooks are
 * still running.
 */
using System.Collections;
using Vexaldin.Engine;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Log;
        public readonly string Id;

        public Recorder(List<string> log, string id)
        {
            Log = log;
            Id = id;
        }

        protected override void Initialize() => Log.Add(Id + ".init");

        protected override void OnEnable() => Log.Add(Id + ".enable");

        protected override void Start()
        {
            Log.Add(Id + ".start");
            // The routine runs up to its first yield inside this call, so "a.seq0" lands before
            // "b.start". The rest resumes in the next frame, after the frame ticks.
            StartSequence(Routine());
        }

        protected override void FixedStep() => Log.Add(Id + ".fixed");

        protected override void FrameTick() => Log.Add(Id + ".frame");

        private IEnumerator Routine()
        {
            Log.Add(Id + ".seq0");
            yield return Wait.NextFrame;
            Log.Add(Id + ".seq1");
        }
    }

    [Fact]
    public void SceneLoadRunsEveryInitialisationBeforeAnyStartThenTicksInFrameOrder()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        var log = new List<string>();
        platform.Scenes.Register("Main", scene =>
        {
            var a = scene.Create("A");
            a.AddComponent(new Recorder(log, "a"));
            var b = scene.Create("B", a);
            b.AddComponent(new Recorder(log, "b"));
        });
        platform.Scenes.LoadNow("Main");
        Assert.Equal(new[] { "a.init", "a.enable", "b.init", "b.enable", "a.start", "a.seq0", "b.start", "b.seq0" }, log);
        log.Clear();
        // A frame of 0.02 yields one fixed step here. Both components take it before either gets
        // its frame tick.
        platform.RunFrame(0.02);
        Assert.Equal(new[] { "a.fixed", "b.fixed", "a.frame", "b.frame", "a.seq1", "b.seq1" }, log);
    }
}

public sealed class NestedStartTests
{
    private sealed class Ticker : Component
    {
        public int ticks;

        protected override void FrameTick() => ticks++;
    }

    // a start hook that adds objects (a list making its rows) must not lose the starts queued before or after
    private sealed class Maker : Component
    {
        public readonly List<Ticker> made = new();
        public Scenes.SceneObject? hidden;

        protected override void Start()
        {
            for (var i = 0; i < 3; i++)
            {
                var o = new Scenes.SceneObject("Made" + i);
                made.Add(o.AddComponent<Ticker>());
                Scene!.Add(o);
            }
            hidden!.SetActive(true); // queued after the adds
        }
    }

    [Fact]
    public void ObjectsAddedInsideAStartHookStartAndTickLikeAnyOther()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        Maker maker = null!;
        var early = new List<Ticker>();
        platform.Scenes.Register("Main", scene =>
        {
            for (var i = 0; i < 5; i++)
            {
                early.Add(scene.Create("E" + i).AddComponent<Ticker>());
            }
            maker = scene.Create("M").AddComponent<Maker>();
            maker.hidden = scene.Create("Hidden");
            // The hidden object's ticker joins the list, so the last check covers four: this one
            // and the three made in the start hook.
            maker.made.Add(maker.hidden.AddComponent<Ticker>());
            maker.hidden.SetActive(false);
        });
        platform.Scenes.LoadNow("Main");
        // Even a frame of zero length gives one frame tick. A count of exactly 1 shows that no
        // start was lost and that nothing ticked twice.
        platform.RunFrame(0.0);
        Assert.All(early, t => Assert.Equal(1, t.ticks));
        Assert.All(maker.made, t => Assert.Equal(1, t.ticks));
    }
}
