namespace Vexaldin.Engine.Timing;

/// <summary>Parks sequences by what they wait for and resumes them at their point of the frame.</summary>
public sealed class Sequencer
{
    private List<Sequence> fixedWaiters = new();
    private List<Sequence> frameWaiters = new();
    private List<Sequence> endWaiters = new();
    private List<Sequence> swap = new();

    /// <summary>Game time as the sequences see it; set by the frame loop before each phase.</summary>
    public double Now { get; set; }

    private long ticksDone;
    private bool inTick;

    /// <summary>Frame tick phases completed. A sequence that waits for a frame resumes in the next tick phase
    /// that starts after it parked (parked during a tick phase: the next frame's).</summary>
    public long TicksDone => ticksDone;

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
        s.ParkedFrame = ticksDone + (inTick ? 1 : 0);
        switch (s.Waiting)
        {
            case WaitKind.Fixed:
                fixedWaiters.Add(s);
                break;
            case WaitKind.EndOfFrame:
                endWaiters.Add(s);
                break;
            default:
                frameWaiters.Add(s);
                break;
        }
    }

    internal void ResumeFixed() => Resume(ref fixedWaiters, frameTick: false);

    internal void ResumeFrame(double gameTime)
    {
        Now = gameTime;
        Resume(ref frameWaiters, frameTick: true);
        inTick = false;
        ticksDone++;
    }

    /// <summary>From here until the tick phase ends, a frame wait means the next frame.</summary>
    internal void BeginTick() => inTick = true;

    internal void ResumeEndOfFrame() => Resume(ref endWaiters, frameTick: false);

    private void Resume(ref List<Sequence> list, bool frameTick)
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
            if (frameTick && !Due(s))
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
            case WaitKind.Frame:
                return s.ParkedFrame <= ticksDone;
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
