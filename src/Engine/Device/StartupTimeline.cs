using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Vexaldin.Engine.Device;

/// <summary>
/// When each phase of start-up began and ended, on the monotonic clock (<see cref="Stopwatch"/> ticks, which on
/// Linux every process reads alike), so the log and the start-up benchmark can say where the time to the first
/// frame went. Phases may overlap (the window opens while the scene is built). Any thread may mark.
/// </summary>
public static class StartupTimeline
{
    private static readonly object Gate = new();
    private static readonly List<Phase> Phases = new();

    /// <summary>One phase; <see cref="End"/> is 0 while it runs.</summary>
    public readonly record struct Phase(string Name, long Begin, long End);

    /// <summary>Starts a phase now; a phase of that name already begun starts again.</summary>
    public static void Begin(string name)
    {
        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            Phases.RemoveAll(p => p.Name == name);
            Phases.Add(new Phase(name, now, 0));
        }
    }

    /// <summary>Ends the phase begun under <paramref name="name"/>; a phase never begun counts from process start.</summary>
    public static void End(string name)
    {
        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            var i = Phases.FindIndex(p => p.Name == name);
            if (i < 0)
            {
                Phases.Add(new Phase(name, 0, now));
            }
            else
            {
                Phases[i] = Phases[i] with { End = now };
            }
        }
    }

    /// <summary>Forgets every phase (a second start-up in one process, tests).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Phases.Clear();
        }
    }

    public static IReadOnlyList<Phase> All
    {
        get
        {
            lock (Gate)
            {
                return Phases.ToArray();
            }
        }
    }

    /// <summary>
    /// The phases as one line of raw ticks, "name=begin,end ..." (a begin of 0 means process start), for a
    /// benchmark that started the process and knows when on the same clock.
    /// </summary>
    public static string Raw()
    {
        var b = new StringBuilder("startup-ticks");
        foreach (var p in All)
        {
            b.Append(CultureInfo.InvariantCulture, $" {p.Name.Replace(' ', '_')}={p.Begin},{p.End}");
        }
        return b.ToString();
    }

    /// <summary>The phases in milliseconds after <paramref name="origin"/> (process start), "runtime 0-45, scene 50-170 ...".</summary>
    public static string Describe(long origin)
    {
        var b = new StringBuilder();
        foreach (var p in All)
        {
            if (b.Length > 0)
            {
                b.Append(", ");
            }
            var begin = p.Begin == 0 ? 0 : Milliseconds(p.Begin - origin);
            var end = p.End == 0 ? double.NaN : Milliseconds(p.End - origin);
            b.Append(CultureInfo.InvariantCulture, $"{p.Name} {begin:0}-{end:0}");
        }
        return b.ToString();
    }

    /// <summary>Stopwatch ticks as milliseconds.</summary>
    public static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
