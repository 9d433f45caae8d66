using System.Numerics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Timing;

/// <summary>
/// Draws an object that moves in fixed steps where it is between its last two steps, so that at a frame rate
/// that is not the fixed step's (60 frames over 50 steps a second) it moves the same distance every frame
/// instead of standing still in some frames and jumping in others. The drawn place trails the simulated one by
/// less than a step; the simulated place is never changed. A move outside the fixed steps (a throw set up in a
/// frame tick, a pooled copy put back) is drawn where it lands. Works only where the host turns
/// <see cref="FrameLoop.SmoothMotion"/> on (the window); elsewhere it costs one list entry.
/// </summary>
public sealed class FixedStepSmoothing : Component
{
    private Vector3 before;
    private Vector3 after;
    private Vector3 held;
    private bool known;

    /// <summary>Where the object was drawn in the last frame (its place when nothing was smoothed).</summary>
    public Vector3 DrawnPosition { get; private set; }

    protected override void OnEnable()
    {
        known = false;
        Scene?.Smoothed.Add(this);
    }

    protected override void OnDisable() => Scene?.Smoothed.Remove(this);

    /// <summary>Before a fixed step moves anything.</summary>
    internal void BeforeStep()
    {
        before = Owner.LocalPosition;
    }

    /// <summary>After the fixed step and its sequences.</summary>
    internal void AfterStep()
    {
        after = Owner.LocalPosition;
        known = true;
    }

    /// <summary>Puts the object at its drawn place for the draw list; <see cref="Restore"/> puts it back.</summary>
    internal void Apply(float fraction)
    {
        held = Owner.LocalPosition;
        if (!known || held != after)
        {
            DrawnPosition = held;
            return;
        }
        var drawn = Vector3.Lerp(before, after, fraction);
        DrawnPosition = drawn;
        Owner.LocalPosition = drawn;
    }

    internal void Restore()
    {
        if (Owner.LocalPosition != held)
        {
            Owner.LocalPosition = held;
        }
    }
}
