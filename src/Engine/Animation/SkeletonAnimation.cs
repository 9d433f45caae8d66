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
public sealed class SkeletonAnimation : Component
{
    public const string CompleteEvent = "complete";

    private readonly Dictionary<string, AnimationClip> animations = new(StringComparer.Ordinal);
    private Dictionary<string, Action<float>> bound = new(StringComparer.Ordinal);
    private Dictionary<string, List<Action<string, SkeletonEventRecord>>> listeners = new(StringComparer.Ordinal);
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
        if (!listeners.TryGetValue(eventName, out var list))
        {
            listeners[eventName] = list = new List<Action<string, SkeletonEventRecord>>();
        }
        list.Add(listener);
    }

    public void RemoveEventListener(string eventName, Action<string, SkeletonEventRecord> listener)
    {
        if (listeners.TryGetValue(eventName, out var list))
        {
            list.Remove(listener);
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
        if (!listeners.TryGetValue(eventName, out var list) || list.Count == 0)
        {
            return;
        }
        var record = new SkeletonEventRecord(eventName, animationName);
        foreach (var l in list.ToArray())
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
