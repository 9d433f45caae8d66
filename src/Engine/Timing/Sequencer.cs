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

    /// <summary>The number of the current frame; a sequence parked for a frame resumes in a later one.</summary>
    public long FrameNumber { get; set; }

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
        s.ParkedFrame = FrameNumber;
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
    }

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
            if (s.IsDone)
            {
                continue;
            }
            if (frameTick && !Due(s))
            {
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
                return s.ParkedFrame < FrameNumber;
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
        fixedWaiters.Clear();
        frameWaiters.Clear();
        endWaiters.Clear();
    }
}
