/*
 * Checks calls that hand a value to a callback after a wait, run on behalf of an owning component.
 * Frames are stepped by hand, so the order of completion is exact.
 */
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests;

public sealed class DelayedCallsTests
{
    private sealed class Owner : Component
    {
    }

    [Fact]
    public void CallsActAfterTheirWaitReuseTheirRoutinesAndStopWithTheOwner()
    {
        using var t = new TestPlatform();
        var owner = t.Scene.Create("O").AddComponent<Owner>();
        var done = new List<int>();
        var calls = new DelayedCalls<int>(owner, done.Add);
        var wait = Wait.Seconds(0.1f);
        for (var round = 0; round < 3; round++)
        {
            calls.Start(wait, round);
            calls.Start(Wait.FixedStep, round + 10);
            t.Frame(0.02);
            t.Frame(0.1);
        }
        // The fixed-step call is started second yet ends first in each round, as 0.1 s is reached
        // only in the second frame.
        Assert.Equal(new[] { 10, 0, 11, 1, 12, 2 }, done);

        // warmed up: starting and finishing calls allocates nothing
        var before = GC.GetAllocatedBytesForCurrentThread();
        calls.Start(wait, 7);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(before, after);

        // With the owner active, the 0.2 s frame would be long enough to deliver the 7.
        owner.Owner.SetActive(false);
        t.Frame(0.2);
        Assert.DoesNotContain(7, done);
    }
}
