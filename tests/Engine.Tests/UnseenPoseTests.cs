/*
 * Checks that a clip marked OnlyDrawn is not sampled while no drawing is collected, yet still
 * fires its events. Each case plays a plain clip and a marked one side by side, on either kind of
 * animator, and compares sample counts and beats.
 */
using Vexaldin.Engine.Animation;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Tests;

/// <summary>Clips that only move what is drawn, in a run that draws nothing.</summary>
public sealed class UnseenPoseTests
{
    private sealed class Beat : Component
    {
        public int beats;

        public void OnBeat() => beats++;
    }

    /// <summary>
    /// The sampler ignores object and time and only calls the counter. The event names its method
    /// as text, and nameof keeps that in step with Beat.
    /// </summary>
    private static AnimationClip Clip(bool onlyDrawn, Action sampled)
        => new AnimationClip("Loop", 0.5f, loop: true, bind: _ => _ => sampled()) { OnlyDrawn = onlyDrawn }.WithEvent(0.25f, nameof(Beat.OnBeat));

    /// <summary>
    /// The third value follows the second in every row: drawing decides, and the kind of animator
    /// makes no difference.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void AnUnseenPoseIsLeftOutAndItsEventsFireEither(bool skeleton, bool drawing, bool onlyDrawnSampled)
    {
        using var t = new TestPlatform();
        t.Platform.CollectDrawing = drawing;
        int plain = 0, drawnOnly = 0;
        var a = t.Scene.Create("A");
        var b = t.Scene.Create("B");
        var beatA = a.AddComponent<Beat>();
        var beatB = b.AddComponent<Beat>();
        if (skeleton)
        {
            a.AddComponent<SkeletonAnimation>().AddAnimation(Clip(false, () => plain++)).defaultAnimation = "Loop";
            b.AddComponent<SkeletonAnimation>().AddAnimation(Clip(true, () => drawnOnly++)).defaultAnimation = "Loop";
        }
        else
        {
            a.AddComponent<StateAnimator>().AddState("Loop", Clip(false, () => plain++)).defaultState = "Loop";
            b.AddComponent<StateAnimator>().AddState("Loop", Clip(true, () => drawnOnly++)).defaultState = "Loop";
        }
        // Thirty frames of 1/30 s cover two loops, with the event due at 0.25 s and 0.75 s.
        for (var i = 0; i < 30; i++)
        {
            t.Frame();
        }

        Assert.True(plain > 0);
        Assert.Equal(onlyDrawnSampled, drawnOnly > 0);
        // a second of a half-second loop: two beats each, drawn or not
        Assert.Equal(2, beatA.beats);
        Assert.Equal(2, beatB.beats);

        // once frames are drawn again, the next frame poses it
        t.Platform.CollectDrawing = true;
        // Counted afresh, because in the cases that were drawing all along the counter is already
        // above zero.
        var before = drawnOnly;
        t.Frame();
        Assert.True(drawnOnly > before);
    }
}
