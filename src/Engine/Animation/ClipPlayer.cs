/*
 * Keeps clips by name and drives one of them over time. Play selects a clip and poses it at time
 * zero; each frame tick then runs Advance, which moves the time on, sends the events passed, wraps
 * or ends the clip and poses again. Samplers are bound to the owner on first pose, or earlier by
 * PrepareAhead, and kept by clip name.
 */
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Animation;

/// <summary>Plays named clips on its object, one at a time, advancing each frame tick.</summary>
public sealed class ClipPlayer : Component, IPreparesAhead
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private Dictionary<string, Action<float>> bound = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private float time;

    public ClipPlayer AddClip(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        return this;
    }

    public AnimationClip? this[string name] => clips.TryGetValue(name, out var c) ? c : null;

    public bool IsPlaying { get; private set; }

    public string CurrentClipName => current?.Name ?? "";

    public bool Play(string name)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            return false;
        }
        current = clip;
        time = 0;
        IsPlaying = true;
        Pose();
        return true;
    }

    public void Stop() => IsPlaying = false;

    /// <summary>
    /// The original's samplers move the original's object, so the copy drops them and binds its
    /// own.
    /// </summary>
    protected override void OnCopied(Component original, CopyMap map) => bound = new(StringComparer.Ordinal);

    /// <summary>Binds every clip and its events now, so that no clip's first play allocates.</summary>
    public void PrepareAhead()
    {
        foreach (var (name, clip) in clips)
        {
            if (!bound.ContainsKey(name))
            {
                bound[name] = clip.Bind(Owner);
            }
            MessageSender.Prepare(Owner, clip);
        }
    }

    protected override void FrameTick() => Advance(GameTime.DeltaTime);

    public void Advance(float dt)
    {
        if (!IsPlaying || current is null)
        {
            return;
        }
        var from = time;
        time += dt;
        foreach (var e in current.Events)
        {
            // The start is excluded and the end included, so an event at 0.5 fires in the step 0.4
            // to 0.5 and not again in 0.5 to 0.6.
            if (e.Time > from && e.Time <= time)
            {
                MessageSender.Send(Owner, e.FunctionName, e.Argument);
            }
        }
        if (time >= current.Length)
        {
            if (current.Loop)
            {
                // Keeps the overshoot: with length 1, time 1.25 goes on from 0.25.
                time %= current.Length;
            }
            else
            {
                // Clamped so that the pose below is the clip's end, however far the step overshot.
                time = current.Length;
                IsPlaying = false;
            }
        }
        Pose();
    }

    private void Pose()
    {
        if (current is null)
        {
            return;
        }
        if (!bound.TryGetValue(current.Name, out var sample))
        {
            sample = current.Bind(Owner);
            bound[current.Name] = sample;
        }
        sample(time);
    }
}
