/*
 * Checks which state an animator is in after its object is copied. With a default state set, the
 * copy starts there while the original plays on; without one, it keeps the state it was copied in.
 * Both tests advance the original by hand before copying it.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Animation;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests;

public sealed class StateAnimatorCopyTests
{
    private static readonly AnimationClip Rest = new("Rest", 1f, loop: true, bind: o => _ => o.LocalScale = System.Numerics.Vector3.One);

    /// <summary>
    /// The outer function receives the object and returns the sampler for it, so one static clip
    /// can drive both original and copy. X scale is 1 - t, so 0.5 at t = 0.5.
    /// </summary>
    private static readonly AnimationClip Shrink = new("Shrink", 1f, loop: false, bind: o => t => o.LocalScale = new System.Numerics.Vector3(1 - t, 1 - t, 1));

    [Fact]
    public void ACopyOfAPlayingObjectStartsInItsDefaultStateWhileTheOriginalGoesOn()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        SceneObject original = null!;
        platform.Scenes.Register("Main", scene =>
        {
            original = scene.Create("Held");
            var anim = original.AddComponent<StateAnimator>();
            anim.AddState("Rest", Rest);
            anim.AddState("Shrink", Shrink);
            anim.defaultState = "Rest";
        });
        var scene = platform.Scenes.LoadNow("Main");
        var held = original.GetComponent<StateAnimator>()!;
        held.Play("Shrink");
        held.Advance(0.5f);
        Assert.Equal(0.5f, original.LocalScale.X, 3);

        var copy = Instantiation.Instantiate(original, scene);
        // This frame advances the original too, which is why its scale must end strictly below the
        // 0.5 asserted earlier.
        platform.RunFrame(0.02);

        var copied = copy.GetComponent<StateAnimator>()!;
        Assert.Equal("Rest", copied.CurrentStateName);
        Assert.Equal(1f, copy.LocalScale.X, 3);
        Assert.Equal("Shrink", held.CurrentStateName);
        Assert.True(original.LocalScale.X < 0.5f);
    }

    [Fact]
    public void ACopyWithoutADefaultStateKeepsTheStateItWasCopiedIn()
    {
        var o = new SceneObject("Free");
        var anim = o.AddComponent<StateAnimator>();
        anim.AddState("Shrink", Shrink);
        anim.Play("Shrink");
        anim.Advance(0.25f);
        var copy = Instantiation.Instantiate(o, null);
        Assert.Equal("Shrink", copy.GetComponent<StateAnimator>()!.CurrentStateName);
    }
}
