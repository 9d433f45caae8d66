using System.Collections;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Timing;

/// <summary>
/// A running iterator routine owned by a component. Yielding another iterator runs it nested (the outer one
/// resumes in the same step when the inner one ends); yielding a <see cref="Sequence"/> waits for it to end.
/// </summary>
public sealed class Sequence
{
    private readonly Stack<IEnumerator> stack = new(2);

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal WaitKind Waiting { get; set; }

    internal double ResumeAt { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal Sequence? Awaited { get; set; }

    /// <summary>A step wait is due once this many phases of its kind (fixed steps or frame ticks) have completed.</summary>
    internal long DueAfter { get; set; }

    /// <summary>Held in one of the sequencer's wait lists (an ended sequence stays there until the list is next run).</summary>
    internal bool Parked { get; set; }

    /// <summary>Whether the sequence may run a new routine: it has ended and no wait list holds it any more.</summary>
    internal bool CanRestart => IsDone && !Parked;

    /// <summary>Runs a new routine in this ended sequence object (see <see cref="CanRestart"/>).</summary>
    internal void Restart(IEnumerator routine)
    {
        IsDone = false;
        Waiting = WaitKind.None;
        ResumeAt = 0;
        Condition = null;
        Awaited = null;
        stack.Clear();
        stack.Push(routine);
    }

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        stack.Clear();
        Owner.ForgetSequence(this);
    }

    /// <summary>Runs until the next wait; returns false when the routine has ended.</summary>
    internal bool Step(double now)
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch
            {
                Finish();
                throw;
            }
            if (IsDone)
            {
                return false; // stopped from inside its own step
            }
            if (!more)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                case WaitNextFrame:
                    Waiting = WaitKind.Frame;
                    return true;
                case WaitFixedStep:
                    Waiting = WaitKind.Fixed;
                    return true;
                case WaitEndOfFrame:
                    Waiting = WaitKind.EndOfFrame;
                    return true;
                case WaitSeconds ws:
                    Waiting = WaitKind.Time;
                    ResumeAt = now + ws.Duration;
                    return true;
                case WaitUntil wu:
                    if (wu.Condition())
                    {
                        continue;
                    }
                    Waiting = WaitKind.Condition;
                    Condition = wu.Condition;
                    return true;
                case Sequence other:
                    if (other.IsDone)
                    {
                        continue;
                    }
                    Waiting = WaitKind.Sequence;
                    Awaited = other;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    Waiting = WaitKind.Frame;
                    return true;
            }
        }
        Finish();
        return false;
    }
}

internal enum WaitKind
{
    None,
    Frame,
    Fixed,
    EndOfFrame,
    Time,
    Condition,
    Sequence,
}
