using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Animation;

/// <summary>The record handed to listeners of a skeletal animation's events.</summary>
public sealed record SkeletonEventRecord(string Type, string AnimationName);

/// <summary>
/// The skeletal-animation runtime's stand-in: plays a named animation a number of times (0 repeats without end,
/// −1 uses the count stored with the clip), remembers the last animation started, and raises "complete" when
/// the play count has run out.
/// </summary>
public sealed class SkeletonAnimation : Component, IPreparesAhead
{
    public const string CompleteEvent = "complete";

    private readonly Dictionary<string, AnimationClip> animations = new(StringComparer.Ordinal);
    private Dictionary<string, Action<float>> bound = new(StringComparer.Ordinal);
    // each event's listeners as an array that is replaced, never changed, so raising needs no copy of it
    private Dictionary<string, Action<string, SkeletonEventRecord>[]> listeners = new(StringComparer.Ordinal);

    // the "complete" record of each animation, made once: an ally completes an attack every few seconds
    private Dictionary<string, SkeletonEventRecord> completeRecords = new(StringComparer.Ordinal);
    private AnimationClip? current;
    private float time;
    private int playsLeft;
    private bool finished;

    /// <summary>The animation played when the object starts, endlessly.</summary>
    public string? defaultAnimation;

    public float timeScale = 1f;

    public IReadOnlyDictionary<string, AnimationClip> Animations => animations;

    public SkeletonAnimation AddAnimation(AnimationClip clip)
    {
        animations[clip.Name] = clip;
        return this;
    }

    public bool HasAnimation(string name) => animations.ContainsKey(name);

    /// <summary>The name of the animation last started, or "".</summary>
    public string LastAnimationName => current?.Name ?? "";

    public bool IsComplete => finished;

    /// <summary>Plays an animation from its start <paramref name="playCount"/> times (0: endless, −1: its own count).</summary>
    public void PlayAnimation(string name, int playCount)
    {
        if (!animations.TryGetValue(name, out var clip))
        {
            return;
        }
        current = clip;
        time = 0f;
        finished = false;
        playsLeft = playCount < 0 ? Math.Max(0, clip.DefaultPlayCount) : playCount;
        Pose();
    }

    public void AddEventListener(string eventName, Action<string, SkeletonEventRecord> listener)
    {
        listeners[eventName] = listeners.TryGetValue(eventName, out var list) ? [.. list, listener] : [listener];
    }

    public void RemoveEventListener(string eventName, Action<string, SkeletonEventRecord> listener)
    {
        if (listeners.TryGetValue(eventName, out var list) && Array.IndexOf(list, listener) is var i and >= 0)
        {
            listeners[eventName] = [.. list.AsSpan(0, i), .. list.AsSpan(i + 1)];
        }
    }

    protected override void Start()
    {
        if (current is null && defaultAnimation is not null)
        {
            PlayAnimation(defaultAnimation, 0);
        }
    }

    // clips are shared; samplers and listeners belong to one object
    protected override void OnCopied(Component original, CopyMap map)
    {
        bound = new(StringComparer.Ordinal);
        listeners = new(StringComparer.Ordinal);
        completeRecords = new(StringComparer.Ordinal);
    }

    /// <summary>Binds every animation and its events, and makes each one's "complete" record, now.</summary>
    public void PrepareAhead()
    {
        foreach (var (name, clip) in animations)
        {
            if (!bound.ContainsKey(name))
            {
                bound[name] = clip.Bind(Owner);
            }
            if (!completeRecords.ContainsKey(name))
            {
                completeRecords[name] = new SkeletonEventRecord(CompleteEvent, name);
            }
            MessageSender.Prepare(Owner, clip);
        }
    }

    protected override void FrameTick() => Advance(GameTime.DeltaTime);

    public void Advance(float dt)
    {
        if (current is null || finished || dt <= 0)
        {
            return;
        }
        var clip = current;
        var from = time;
        time += dt * timeScale;
        foreach (var e in clip.Events)
        {
            var local = from % clip.Length;
            var passed = time - from;
            if (e.Time > local && e.Time <= local + passed)
            {
                MessageSender.Send(Owner, e.FunctionName, e.Argument);
            }
        }
        if (time >= clip.Length)
        {
            if (playsLeft == 0)
            {
                time %= clip.Length;
            }
            else if (--playsLeft > 0)
            {
                time -= clip.Length;
            }
            else
            {
                time = clip.Length;
                finished = true;
                Pose();
                Raise(CompleteEvent, clip.Name);
                return;
            }
        }
        Pose();
    }

    private void Raise(string eventName, string animationName)
    {
        if (!listeners.TryGetValue(eventName, out var list) || list.Length == 0)
        {
            return;
        }
        SkeletonEventRecord? record;
        if (eventName != CompleteEvent)
        {
            record = new SkeletonEventRecord(eventName, animationName);
        }
        else if (!completeRecords.TryGetValue(animationName, out record))
        {
            record = new SkeletonEventRecord(eventName, animationName);
            completeRecords[animationName] = record;
        }
        // a listener that adds or removes listeners changes the next raise, not this one
        foreach (var l in list)
        {
            l(eventName, record);
        }
    }

    private void Pose()
    {
        if (current is null || Owner is null || current.Unseen)
        {
            return;
        }
        if (!bound.TryGetValue(current.Name, out var sample))
        {
            sample = current.Bind(Owner);
            bound[current.Name] = sample;
        }
        sample(Math.Min(time, current.Length));
    }
}
