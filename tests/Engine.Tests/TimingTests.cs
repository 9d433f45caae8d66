/*
 * Checks the frame loop's time keeping and the sequences that run inside it. The tests drive a
 * TestPlatform frame by frame and read what routines on a Runner component logged or counted. They
 * cover fixed steps and the clamp on long frames, the point in a frame where each wait resumes,
 * what ends a sequence with its owner, and when an ended Sequence object can be used again.
 */
using System.Collections;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests;

public sealed class TimingTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();
        public Func<Runner, IEnumerator>? Routine;
        public Sequence? Running;

        /// <summary>
        /// Routine must be set before this is called. The sequence is kept in Running so that tests
        /// can stop it or ask whether it is done.
        /// </summary>
        public void Go() => Running = StartSequence(Routine!(this));

        protected override void FixedStep() => Log.Add("fixed");

        protected override void FrameTick() => Log.Add("frame");
    }

    [Fact]
    public void FixedStepsFollowTheAccumulatorAndAClampStopsASpiral()
    {
        using var t = new TestPlatform();
        var loop = t.Platform.Loop;
        Assert.Equal(30, loop.TargetFrameRate);
        Assert.Equal(0.02f, loop.FixedDeltaTime);
        for (var i = 0; i < 30; i++)
        {
            t.Frame(1.0 / 30);
        }
        // Thirty frames of 1/30 s make one second, which holds 50 fixed steps of 0.02 s.
        Assert.Equal(50, loop.FixedStepCount);
        Assert.Equal(1.0, loop.FrameTime, 6);
        t.Frame(10.0); // a stall: only a third of a second is accounted for
        // The stall counts as 1/3 s, and 0.3333 / 0.02 is 16.67, so 16 whole steps run. The clock
        // itself still moves by the full 10 seconds, as the last assertion shows.
        Assert.Equal(50 + 16, loop.FixedStepCount);
        Assert.Equal(1.0 + 1.0 / 3.0, loop.FrameTime, 6);
        Assert.Equal(10.0 + 1.0, t.Clock.RealSeconds, 6);
    }

    [Fact]
    public void ManualClockMovesTheLocalDateTime()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 1, 8, 0, 0));
        clock.Advance(90);
        clock.ShiftDate(TimeSpan.FromHours(5));
        // 8:00:00 plus 90 seconds is 8:01:30, and the shift of five hours gives 13:01:30.
        Assert.Equal(new DateTime(2026, 3, 1, 13, 1, 30), clock.LocalNow);
        Assert.Equal(DateTimeKind.Local, clock.LocalNow.Kind);
    }

    [Fact]
    public void SequencesResumeAtTheirPointOfTheFrame()
    {
        using var t = new TestPlatform();
        var r = t.Scene.Create("R").AddComponent<Runner>();
        r.Routine = self => Steps(self);
        t.Frame(0.02); // start
        r.Log.Clear();
        r.Go();
        // The routine runs up to its first yield inside StartSequence, before any frame.
        Assert.Equal(new[] { "begin" }, r.Log);
        r.Log.Clear();
        // A frame of 0.02 s holds one fixed step, and each wait here resumes at a later point of
        // that same frame, so three waits end within it.
        t.Frame(0.02);
        // fixed hook, then the fixed-step wait; frame hook, then the frame wait; end of frame
        Assert.Equal("fixed,after fixed,frame,after frame,end of frame", string.Join(",", r.Log));
        r.Log.Clear();
        t.Frame(0.25);
        Assert.DoesNotContain("after seconds", r.Log);
        // 0.25 s is short of the half second and 0.51 s is past it. The nested routine has no wait
        // of its own, so it and the rest of the outer one finish in this frame.
        t.Frame(0.26);
        Assert.Contains("after seconds", r.Log);
        Assert.Contains("nested", r.Log);
        Assert.True(r.Log.IndexOf("nested") < r.Log.IndexOf("after nested"));
        Assert.True(r.Running!.IsDone);

        static IEnumerator Steps(Runner self)
        {
            self.Log.Add("begin");
            yield return Wait.FixedStep;
            self.Log.Add("after fixed");
            yield return null;
            self.Log.Add("after frame");
            yield return Wait.EndOfFrame;
            self.Log.Add("end of frame");
            yield return Wait.Seconds(0.5f);
            self.Log.Add("after seconds");
            yield return Nested(self);
            self.Log.Add("after nested");
        }

        static IEnumerator Nested(Runner self)
        {
            self.Log.Add("nested");
            yield break;
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("stop")]
    public void SequencesStopWithTheirOwner(string how)
    {
        using var t = new TestPlatform();
        var r = t.Scene.Create("R").AddComponent<Runner>();
        var ticks = 0;
        r.Routine = _ => Forever();
        r.Go();
        t.Frame();
        // Go only runs the routine to its first yield; the frame then resumes it once, giving one
        // tick.
        Assert.Equal(1, ticks);
        switch (how)
        {
            case "deactivate":
                r.Owner.SetActive(false);
                break;
            case "destroy":
                t.Scene.Destroy(r.Owner);
                break;
            default:
                r.StopSequence(r.Running);
                break;
        }
        t.Frame();
        t.Frame();
        Assert.True(r.Running!.IsDone);
        Assert.InRange(ticks, 1, 2);
        var before = ticks;
        // Making the owner active again must not revive the sequence: one that has ended stays
        // ended in all three cases.
        r.Owner.SetActive(true);
        t.Frame();
        Assert.Equal(before, ticks);

        IEnumerator Forever()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void ASequenceOnAnInactiveObjectDoesNotStart()
    {
        using var t = new TestPlatform();
        var r = t.Scene.Create("R").AddComponent<Runner>();
        r.Owner.SetActive(false);
        var ran = false;
        r.Routine = _ => Once();
        r.Go();
        Assert.False(ran);
        // Starting on an inactive object still returns a sequence, already done, and the routine's
        // body does not run at all.
        Assert.True(r.Running!.IsDone);

        IEnumerator Once()
        {
            ran = true;
            yield break;
        }
    }

    [Fact]
    public void AWaitForAnotherSequenceEndsWhenItEnds()
    {
        using var t = new TestPlatform();
        var r = t.Scene.Create("R").AddComponent<Runner>();
        var inner = r.StartSequence(Delay());
        var done = false;
        r.Routine = _ => Outer();
        r.Go();
        for (var i = 0; i < 3; i++)
        {
            t.Frame();
        }
        // Three frames of 1/30 s make 0.1 s, short of the 0.3 s that the inner sequence waits.
        Assert.False(done);
        // The clamp cuts this frame to 1/3 s, but 0.1 + 0.333 still passes 0.3. The extra frame
        // after it gives the outer sequence time to notice that the inner one has ended.
        t.Frame(0.5);
        t.Frame();
        Assert.True(inner.IsDone);
        Assert.True(done);

        IEnumerator Delay()
        {
            yield return Wait.Seconds(0.3f);
        }

        IEnumerator Outer()
        {
            yield return inner;
            done = true;
        }
    }

    // a routine that can start over: waits one fixed step, then logs
    private sealed class Again : IEnumerator
    {
        private readonly List<string> log;
        private int step;

        public Again(List<string> log) => this.log = log;

        public object? Current { get; private set; }

        public void Reset() => step = 0;

        /// <summary>
        /// The first call after construction or Reset yields the wait; the next logs and ends.
        /// Without Reset, a further run would log at once and never wait.
        /// </summary>
        public bool MoveNext()
        {
            if (step++ == 0)
            {
                Current = Wait.FixedStep;
                return true;
            }
            log.Add("done");
            return false;
        }
    }

    [Fact]
    public void AnEndedSequenceRunsTheNextRoutineInTheSameObjectAndAStoppedOneStillWaitingIsNotTaken()
    {
        using var t = new TestPlatform();
        var r = t.Scene.Create("R").AddComponent<Runner>();
        t.Frame(0.02);
        var again = new Again(r.Log);
        var first = r.StartSequence(again, null);
        t.Frame(0.02);
        Assert.True(first.IsDone);
        again.Reset();
        // The second argument offers an old Sequence for reuse. This one is done and no wait list
        // holds it, so the same object comes back, running again.
        var second = r.StartSequence(again, first);
        Assert.Same(first, second);
        Assert.False(second.IsDone);
        t.Frame(0.02);
        Assert.True(second.IsDone);
        Assert.Equal(2, r.Log.Count(x => x == "done"));

        // stopped while it waits for a fixed step: the wait list still holds it, so a new object is made
        again.Reset();
        var waiting = r.StartSequence(again, second);
        r.StopSequence(waiting);
        var other = new Again(r.Log);
        var fresh = r.StartSequence(other, waiting);
        Assert.NotSame(waiting, fresh);
        t.Frame(0.02);
        // Two from the earlier runs and one from the fresh sequence. A fourth would mean that the
        // stopped one had been resumed.
        Assert.Equal(3, r.Log.Count(x => x == "done")); // the stopped one never ran on
        Assert.Same(waiting, r.StartSequence(new Again(r.Log), waiting)); // the list has let go of it
    }
}
