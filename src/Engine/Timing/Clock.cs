using System.Diagnostics;

namespace Vexaldin.Engine.Timing;

/// <summary>The source of real time and the local date-time; injected so tests and headless runs move it by hand.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock started.</summary>
    double RealSeconds { get; }

    /// <summary>The local date and time (kind Local).</summary>
    DateTime LocalNow { get; }
}

/// <summary>The wall clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double RealSeconds => watch.Elapsed.TotalSeconds;

    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that moves only when told; its date-time moves with it.</summary>
public sealed class ManualClock : IClock
{
    private readonly DateTime start;

    public ManualClock(DateTime? localStart = null)
    {
        start = DateTime.SpecifyKind(localStart ?? new DateTime(2026, 1, 1, 12, 0, 0), DateTimeKind.Local);
    }

    public double RealSeconds { get; private set; }

    public DateTime LocalNow => start.AddSeconds(RealSeconds).AddTicks(offset.Ticks);

    private TimeSpan offset;

    public void Advance(double seconds) => RealSeconds += seconds;

    /// <summary>Moves only the date-time, as if the device clock were changed or the app slept.</summary>
    public void ShiftDate(TimeSpan by) => offset += by;
}

/// <summary>
/// Real time from the wall clock, but a date-time that starts at a given moment and moves with the game's own time,
/// so that runs on fixed frames write and show the same dates (the review tours compared run against run).
/// </summary>
public sealed class PinnedDateClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly DateTime start;

    public PinnedDateClock(DateTime localStart) => start = DateTime.SpecifyKind(localStart, DateTimeKind.Local);

    /// <summary>The seconds the date has moved on from its start; until set, the real seconds.</summary>
    public Func<double>? GameSeconds { get; set; }

    public double RealSeconds => watch.Elapsed.TotalSeconds;

    public DateTime LocalNow => start.AddSeconds(GameSeconds?.Invoke() ?? RealSeconds);
}
