using System.Collections;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests;

/// <summary>
/// A step that parks a sequence never resumes it: a wait for the next fixed step or the next frame means the one
/// after the step that parked it, whichever phase of the frame that was.
/// </summary>
public sealed class StepWaitTests
{
    public enum Phase
    {
        FixedHook,
        FixedSequence,
        StartHookInFixedStep,
        InputRouting,
        StartHookInFrameTick,
        FrameHook,
        EndOfFrame,
        BetweenFrames,
    }

    private const int LaunchFrame = 3;

    // two fixed steps a frame, so that "the next fixed step" can be one of the same frame
    private const double FrameLength = 0.04;

    private sealed class Launcher : Component
    {
        public Phase Phase;
        public Action Launch = null!;
        private bool launched;

        private static FrameLoop Loop => Platform.Current.Loop;

        public bool Due(Phase phase) => Phase == phase && !launched && Loop.FrameCount == LaunchFrame;

        public void Fire()
        {
            launched = true;
            Launch();
        }

        protected override void Start()
        {
            StartSequence(Relay(Wait.FixedStep, Phase.FixedSequence));
            StartSequence(Relay(Wait.EndOfFrame, Phase.EndOfFrame));
        }

        protected override void FixedStep()
        {
            if (Due(Phase.FixedHook))
            {
                Fire();
            }
        }

        protected override void FrameTick()
        {
            if (Due(Phase.FrameHook))
            {
                Fire();
            }
            // made now, it starts in the next phase to run: the first fixed step of the launch frame
            if (Phase == Phase.StartHookInFixedStep && Loop.FrameCount == LaunchFrame - 1)
            {
                Scene!.Create("Late").AddComponent(new StartHook { Launch = Launch });
            }
        }

        private IEnumerator Relay(Wait wait, Phase phase)
        {
            while (true)
            {
                yield return wait;
                if (Due(phase))
                {
                    Fire();
                }
            }
        }
    }

    private sealed class StartHook : Component
    {
        public Action Launch = null!;

        protected override void Start() => Launch();
    }

    private sealed class WaitHost : Component
    {
    }

    // phase that starts the waits; fixed steps, and frames, from the start of each wait to its end
    [Theory]
    [InlineData(Phase.FixedHook, 1, 0)]
    [InlineData(Phase.FixedSequence, 1, 0)]
    [InlineData(Phase.StartHookInFixedStep, 1, 0)]
    [InlineData(Phase.InputRouting, 1, 1)]
    [InlineData(Phase.StartHookInFrameTick, 1, 1)]
    [InlineData(Phase.FrameHook, 1, 1)]
    [InlineData(Phase.EndOfFrame, 1, 1)]
    [InlineData(Phase.BetweenFrames, 1, 0)]
    public void AStepWaitResumesInTheStepAfterTheOneThatParkedIt(Phase phase, int fixedSteps, int frames)
    {
        using var t = new TestPlatform();
        var loop = t.Platform.Loop;
        var probe = t.Scene.Create("Probe").AddComponent<WaitHost>();
        long fixedFrom = -1, fixedTo = -1, frameFrom = -1, frameTo = -1;
        void Launch()
        {
            probe.StartSequence(Waiting(Wait.FixedStep, () => loop.FixedStepCount, v => fixedFrom = v, v => fixedTo = v));
            probe.StartSequence(Waiting(Wait.NextFrame, () => loop.FrameCount, v => frameFrom = v, v => frameTo = v));
        }
        var launcher = new Launcher { Phase = phase, Launch = Launch };
        t.Scene.Create("Launcher").AddComponent(launcher);
        t.Platform.BeforeFrameTick += () =>
        {
            if (launcher.Due(Phase.InputRouting))
            {
                launcher.Fire();
            }
            // made now, it starts at the beginning of this frame's tick phase
            if (launcher.Due(Phase.StartHookInFrameTick))
            {
                launcher.Fire();
            }
        };
        if (phase == Phase.StartHookInFrameTick)
        {
            launcher.Launch = () => t.Scene.Create("Late").AddComponent(new StartHook { Launch = Launch });
        }
        while (loop.FrameCount < LaunchFrame)
        {
            t.Frame(FrameLength);
        }
        if (phase == Phase.BetweenFrames)
        {
            Launch();
        }
        for (var i = 0; i < 3; i++)
        {
            t.Frame(FrameLength);
        }
        Assert.True(fixedFrom > 0 && frameFrom > 0, "the waits were started");
        Assert.Equal((fixedSteps, frames), (fixedTo - fixedFrom, frameTo - frameFrom));

        static IEnumerator Waiting(Wait wait, Func<long> count, Action<long> from, Action<long> to)
        {
            from(count());
            yield return wait;
            to(count());
        }
    }
}
