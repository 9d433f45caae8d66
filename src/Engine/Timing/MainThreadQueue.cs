using System.Collections.Concurrent;

namespace Vexaldin.Engine.Timing;

/// <summary>
/// Hands work that finishes on other threads (a file or network request of a service) back to the main thread:
/// <see cref="Run{T}"/> starts the work on the thread pool and queues its completion, and <see cref="RunPending"/>
/// (once a frame, before the frame tick) calls the completions that arrived, in arrival order. Completions queued
/// with <see cref="PostAfter"/> wait for game time. A headless host calls <see cref="WaitForIdle"/> before each
/// frame, so that a completion always arrives at the first frame after its work ends, whatever the machine's speed.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> arrived = new();
    private readonly List<(double Due, long Order, Action Act)> timed = new();
    private readonly object idle = new();
    private int running;
    private long order;

    /// <summary>Where a completion that throws is reported; it never stops the other completions.</summary>
    public Action<string>? ReportFailure { get; set; }

    /// <summary>Work started and not yet handed back.</summary>
    public int Running => Volatile.Read(ref running);

    /// <summary>Completions waiting for the next <see cref="RunPending"/>.</summary>
    public int Waiting => arrived.Count + timed.Count;

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public void Post(Action action) => arrived.Enqueue(action);

    /// <summary>Queues an action for the first <see cref="RunPending"/> at or after game time <paramref name="due"/> (main thread only).</summary>
    public void PostAfter(double due, Action action) => timed.Add((due, order++, action));

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool and queues <paramref name="done"/> with its result; work that
    /// throws hands back <paramref name="failed"/> of the exception instead.
    /// </summary>
    public void Run<T>(Func<Task<T>> work, Action<T> done, Func<Exception, T> failed)
    {
        Interlocked.Increment(ref running);
        Task.Run(async () =>
        {
            T result;
            try
            {
                result = await work().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                result = failed(e);
            }
            // queued before the count drops, so a waiter that sees no work running finds the completion queued
            arrived.Enqueue(() => done(result));
            lock (idle)
            {
                running--;
                Monitor.PulseAll(idle);
            }
        });
    }

    /// <summary>Blocks until no started work is running (or the time runs out); false when some still runs.</summary>
    public bool WaitForIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (idle)
        {
            while (running > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(idle, left);
            }
        }
        return true;
    }

    /// <summary>Calls every arrived completion, and the timed ones that are due at <paramref name="now"/>.</summary>
    public void RunPending(double now)
    {
        if (timed.Count > 0 && AnyDue(now))
        {
            RunDue(now);
        }
        // only what arrived before this call: a completion that posts again runs at the next frame
        for (var n = arrived.Count; n > 0 && arrived.TryDequeue(out var a); n--)
        {
            Call(a);
        }
    }

    // apart from RunPending: the query's closure over now would otherwise be made on every call, due or not
    private void RunDue(double now)
    {
        var due = timed.Where(t => t.Due <= now + 1e-9).OrderBy(t => t.Due).ThenBy(t => t.Order).ToList();
        foreach (var t in due)
        {
            timed.Remove(t);
        }
        foreach (var t in due)
        {
            Call(t.Act);
        }
    }

    // a timed post waits for many frames: those frames look without making any list
    private bool AnyDue(double now)
    {
        foreach (var t in timed)
        {
            if (t.Due <= now + 1e-9)
            {
                return true;
            }
        }
        return false;
    }

    private void Call(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e) when (ReportFailure is not null)
        {
            ReportFailure($"a completion failed: {e}");
        }
    }
}
