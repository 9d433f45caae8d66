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
        platform.RunFrame(0.02);
        Assert.Equal(new[] { "a.fixed", "b.fixed", "a.frame", "b.frame", "a.seq1", "b.seq1" }, log);
    }
}
