namespace Vexaldin.Engine.Timing;

/// <summary>
/// Parks sequences by what they wait for and resumes them at their point of the frame. One rule holds for the two
/// step waits, whichever phase parked the sequence: a wait for the next fixed step started in fixed step k
/// resumes in step k + 1 (started outside a fixed step: in the next one to run), and a wait for the next frame
/// started in frame k's tick phase (input routing, start hooks, frame hooks, resumed sequences) resumes in frame
/// k + 1's tick (started outside it: in the next tick to run). So a step that parks a sequence never resumes it.
/// </summary>
public sealed class Sequencer
{
    // room from the start for what a busy battle parks at once (every flying weapon, number and sound window),
    // so that the lists do not grow their way there during the first seconds of play
    private const int Initial_Room = 256;

    private List<Sequence> fixedWaiters = new(Initial_Room);
    private List<Sequence> frameWaiters = new(Initial_Room);
    private List<Sequence> endWaiters = new(Initial_Room);
    private List<Sequence> swap = new(Initial_Room);

    /// <summary>Game time as the sequences see it; set by the frame loop before each phase.</summary>
    public double Now { get; set; }

    private long ticksDone;
    private bool inTick;
    private long fixedStepsDone;
    private bool inFixed;

    /// <summary>Frame tick phases completed. A sequence that waits for a frame resumes in the next tick phase
    /// that starts after it parked (parked during a tick phase: the next frame's).</summary>
    public long TicksDone => ticksDone;

    /// <summary>Fixed-step phases completed. A sequence that waits for a fixed step resumes in the next fixed step
    /// that starts after it parked (parked during a fixed step: the one after).</summary>
    public long FixedStepsDone => fixedStepsDone;

    public int ParkedCount => fixedWaiters.Count + frameWaiters.Count + endWaiters.Count;

    internal void Run(Sequence s)
    {
        if (s.Step(Now))
        {
            Park(s);
        }
    }

    private void Park(Sequence s)
    {
        s.Parked = true;
        switch (s.Waiting)
        {
            case WaitKind.Fixed:
                s.DueAfter = fixedStepsDone + (inFixed ? 1 : 0);
                fixedWaiters.Add(s);
                break;
            case WaitKind.EndOfFrame:
                endWaiters.Add(s);
                break;
            default:
                s.DueAfter = ticksDone + (inTick ? 1 : 0);
                frameWaiters.Add(s);
                break;
        }
    }

    /// <summary>From here until <see cref="ResumeFixed"/> ends, a fixed-step wait means the step after this one.</summary>
    internal void BeginFixed() => inFixed = true;

    internal void ResumeFixed()
    {
        Resume(ref fixedWaiters, check: true);
        inFixed = false;
        fixedStepsDone++;
    }

    internal void ResumeFrame(double gameTime)
    {
        Now = gameTime;
        Resume(ref frameWaiters, check: true);
        inTick = false;
        ticksDone++;
    }

    /// <summary>From here until the tick phase ends, a frame wait means the next frame.</summary>
    internal void BeginTick() => inTick = true;

    internal void ResumeEndOfFrame() => Resume(ref endWaiters, check: false);

    private void Resume(ref List<Sequence> list, bool check)
    {
        if (list.Count == 0)
        {
            return;
        }
        // Resumed sequences may park again in the same list; they wait for the next round.
        var current = list;
        list = swap;
        swap = current;
        for (var i = 0; i < current.Count; i++)
        {
            var s = current[i];
            s.Parked = false;
            if (s.IsDone)
            {
                continue;
            }
            if (check && !Due(s))
            {
                s.Parked = true;
                list.Add(s);
                continue;
            }
            if (s.Step(Now))
            {
                Park(s);
            }
        }
        current.Clear();
    }

    private bool Due(Sequence s)
    {
        switch (s.Waiting)
        {
            case WaitKind.Fixed:
                return s.DueAfter <= fixedStepsDone;
            case WaitKind.Frame:
                return s.DueAfter <= ticksDone;
            case WaitKind.Time:
                return Now >= s.ResumeAt;
            case WaitKind.Condition:
                return s.Condition!();
            case WaitKind.Sequence:
                return s.Awaited!.IsDone;
            default:
                return true;
        }
    }

    internal void Clear()
    {
        foreach (var list in new[] { fixedWaiters, frameWaiters, endWaiters })
        {
            foreach (var s in list)
            {
                s.Parked = false;
            }
        }
        fixedWaiters.Clear();
        frameWaiters.Clear();
        endWaiters.Clear();
    }
}
