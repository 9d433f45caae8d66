using System.Collections;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Timing;

/// <summary>
/// "Wait, then act" as sequences of one owner, from a pool of reusable routines: once the pool has warmed up,
/// starting one allocates nothing (a hit, a throw or a sound can start one every frame). Like any sequence, a
/// call stops unfinished when its owner's object is deactivated or destroyed.
/// </summary>
public sealed class DelayedCalls<T>
{
    private readonly Component owner;
    private readonly Action<T> act;
    private readonly Stack<Call> free = new();

    /// <param name="owner">The component the sequences belong to.</param>
    /// <param name="act">What each call does after its wait; make it once (a static lambda), not per call.</param>
    public DelayedCalls(Component owner, Action<T> act)
    {
        this.owner = owner;
        this.act = act;
    }

    /// <summary>Calls made so far, waiting or free.</summary>
    public int Made { get; private set; }

    /// <summary>Starts a call: after <paramref name="wait"/>, the action runs with <paramref name="state"/>.</summary>
    public void Start(Wait wait, T state)
    {
        var call = free.Count > 0 ? free.Pop() : NewCall();
        call.Begin(wait, state);
        call.Sequence = owner.StartSequence(call, call.Sequence);
    }

    /// <summary>
    /// Makes calls (with their sequence objects) until <paramref name="count"/> exist, so that up to that many can
    /// wait at once without the pool growing mid-play; the owner's list of sequences gets the room too.
    /// </summary>
    public void Reserve(int count)
    {
        if (count <= Made)
        {
            return;
        }
        owner.ReserveSequences(count - Made);
        free.EnsureCapacity(count);
        while (Made < count)
        {
            var call = NewCall();
            call.Sequence = owner.PrepareSequence();
            free.Push(call);
        }
    }

    private Call NewCall()
    {
        Made++;
        return new Call(this);
    }

    private sealed class Call : IEnumerator
    {
        private readonly DelayedCalls<T> pool;
        private Wait? wait;
        private T state = default!;
        private bool waited;

        public Call(DelayedCalls<T> pool) => this.pool = pool;

        public Sequence? Sequence { get; set; }

        public object? Current { get; private set; }

        public void Begin(Wait w, T s)
        {
            wait = w;
            state = s;
            waited = false;
            Current = null;
        }

        public void Reset() => waited = false;

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                Current = wait;
                return true;
            }
            Current = null;
            var s = state;
            state = default!;
            pool.act(s);
            pool.free.Push(this);
            return false;
        }
    }
}
