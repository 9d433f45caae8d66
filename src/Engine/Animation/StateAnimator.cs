using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Animation;

/// <summary>A named state of a <see cref="StateAnimator"/>: a clip, a speed and the state that follows a non-looping clip.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip clip, string? next = null, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Next = next;
        Speed = speed;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Where the state machine goes when a non-looping clip ends; null stays on the last pose.</summary>
    public string? Next { get; }

    public float Speed { get; }
}

/// <summary>
/// The state-machine animator: plays named states on layer 0, reports the current state's name and normalised
/// time (time / length; it keeps growing past 1 on a looping state), and fires the clips' events, which call
/// named operations on the object's components. It advances once per frame tick.
/// </summary>
public sealed class StateAnimator : Component, IPreparesAhead
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private Dictionary<string, Action<float>> bound = new(StringComparer.Ordinal);
    private object? posedState;
    private Action<float>? posedSample;
    private AnimatorState? current;
    private float time;

    /// <summary>The state entered when the object starts.</summary>
    public string? defaultState;

    public float speed = 1f;

    public IReadOnlyDictionary<string, AnimatorState> States => states;

    public StateAnimator AddState(AnimatorState state)
    {
        states[state.Name] = state;
        return this;
    }

    public StateAnimator AddState(string name, AnimationClip clip, string? next = null)
        => AddState(new AnimatorState(name, clip, next));

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>The current state's name on layer 0, or "" before any state.</summary>
    public string CurrentStateName => current?.Name ?? "";

    public bool IsInState(string name) => current?.Name == name;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => time;

    /// <summary>Normalised time of the current state on layer 0.</summary>
    public float NormalizedTime => current is null ? 0f : time / current.Clip.Length;

    public float GetNormalizedTime(int layer) => NormalizedTime;

    public string GetCurrentStateName(int layer) => CurrentStateName;

    /// <summary>Plays a state; when it is already the current state it goes on undisturbed.</summary>
    public void Play(string state)
    {
        if (current?.Name == state)
        {
            return;
        }
        Enter(state, 0f);
    }

    /// <summary>Plays a state from a normalised time on a layer (only layer 0 exists).</summary>
    public void Play(string state, int layer, float normalizedTime)
    {
        if (!states.TryGetValue(state, out var s))
        {
            return;
        }
        Enter(state, normalizedTime * s.Clip.Length);
    }

    private void Enter(string state, float at)
    {
        if (!states.TryGetValue(state, out var s))
        {
            return;
        }
        current = s;
        time = at;
        Pose();
    }

    protected override void Start()
    {
        if (current is null && defaultState is not null)
        {
            Enter(defaultState, 0f);
        }
    }

    // States are shared definitions; bound samplers belong to one object. A copy of a playing object starts over
    // in its default state when it starts, as a freshly loaded one would, instead of carrying on the original's
    // clip half-way through (a weapon copied while its held original is fading out must not fade out too).
    protected override void OnCopied(Component original, CopyMap map)
    {
        bound = new(StringComparer.Ordinal);
        posedState = null;
        posedSample = null;
        if (defaultState is not null)
        {
            current = null;
            time = 0f;
        }
    }

    /// <summary>Binds every state's clip and its events now, so that no state's first play allocates.</summary>
    public void PrepareAhead()
    {
        foreach (var (name, state) in states)
        {
            if (!bound.ContainsKey(name))
            {
                bound[name] = state.Clip.Bind(Owner);
            }
            MessageSender.Prepare(Owner, state.Clip);
        }
    }

    protected override void FrameTick() => Advance(GameTime.DeltaTime);

    /// <summary>Moves the current state on by <paramref name="dt"/> seconds, firing events on the way.</summary>
    public void Advance(float dt)
    {
        if (current is null || dt <= 0)
        {
            return;
        }
        var s = current;
        var len = s.Clip.Length;
        var from = time;
        var to = time + dt * speed * s.Speed;
        time = to;
        FireEvents(s.Clip, from, to);
        if (current != s)
        {
            return; // an event changed the state
        }
        if (!s.Clip.Loop && time >= len)
        {
            if (s.Next is not null && states.ContainsKey(s.Next))
            {
                var over = time - len;
                Enter(s.Next, 0f);
                if (over > 0)
                {
                    Advance(over / Math.Max(0.0001f, speed * current!.Speed));
                }
                return;
            }
            time = Math.Min(time, len);
        }
        Pose();
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0)
        {
            return;
        }
        var len = clip.Length;
        if (!clip.Loop)
        {
            foreach (var e in clip.Events)
            {
                if (e.Time > from && e.Time <= to || (from == 0 && e.Time == 0 && to > 0))
                {
                    MessageSender.Send(Owner, e.FunctionName, e.Argument);
                }
            }
            return;
        }
        // a looping clip fires each event once per pass
        var start = (int)MathF.Floor(from / len);
        var end = (int)MathF.Floor(to / len);
        for (var k = start; k <= end; k++)
        {
            foreach (var e in clip.Events)
            {
                var at = k * len + e.Time;
                if (at > from && at <= to)
                {
                    MessageSender.Send(Owner, e.FunctionName, e.Argument);
                }
            }
        }
    }

    private void Pose()
    {
        if (current is null || Owner is null || current.Clip.Unseen)
        {
            return;
        }
        // the sampler of the state posed last time is kept at hand: a lookup by name every frame adds up
        var sample = posedSample;
        if (!ReferenceEquals(posedState, current) || sample is null)
        {
            if (!bound.TryGetValue(current.Name, out sample))
            {
                sample = current.Clip.Bind(Owner);
                bound[current.Name] = sample;
            }
            posedState = current;
            posedSample = sample;
        }
        var len = current.Clip.Length;
        var t = current.Clip.Loop ? time % len : Math.Min(time, len);
        sample(t);
    }
}
