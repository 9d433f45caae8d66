using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Animation;

/// <summary>An event at a time of a clip that calls a named operation on the animated object's components.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, string? Argument = null);

/// <summary>
/// Procedural motion with a name and a length. <see cref="Bind"/> resolves what the clip moves under one animated
/// object (once per object) and returns the sampler that poses it at a time in seconds.
/// </summary>
public sealed class AnimationClip
{
    private static readonly Func<SceneObject, Action<float>> Nothing = _ => _ => { };

    public AnimationClip(string name, float length, bool loop = false, Func<SceneObject, Action<float>>? bind = null)
    {
        Name = name;
        Length = length > 0 ? length : 0.0001f;
        Loop = loop;
        Bind = bind ?? Nothing;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public Func<SceneObject, Action<float>> Bind { get; }

    /// <summary>
    /// The sampler moves and tints only what is drawn, and nothing else reads it: a run that draws nothing (a
    /// balance run, a headless script) leaves it unsampled. Its events fire either way.
    /// </summary>
    public bool OnlyDrawn { get; init; }

    /// <summary>Whether the pose can be left out now (<see cref="OnlyDrawn"/> and nothing is drawn).</summary>
    internal bool Unseen => OnlyDrawn && Platform.DrawsNothing;

    /// <summary>Events in time order.</summary>
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>The play count stored with the clip, used when a skeletal animation is played with −1.</summary>
    public int DefaultPlayCount { get; set; } = 1;

    public AnimationClip WithEvent(float time, string functionName, string? argument = null)
    {
        Events.Add(new AnimationEvent(time, functionName, argument));
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}
