/*
 * Checks the start-up phase record, which is static state shared by the whole process; the test
 * therefore clears it before and after and runs in the serial collection.
 */
using Vexaldin.Engine.Device;

namespace Vexaldin.Engine.Tests;

[Collection(Serial.Name)]
public sealed class StartupTimelineTests
{
    [Fact]
    public void PhasesKeepTheirBeginAndEndAndAPhaseNeverBegunCountsFromProcessStart()
    {
        StartupTimeline.Clear();
        StartupTimeline.End("runtime");
        StartupTimeline.Begin("scene");
        StartupTimeline.Begin("window");
        StartupTimeline.End("scene");
        var phases = StartupTimeline.All;
        // Phases are listed in order of first mention, whether by Begin or End.
        Assert.Equal(new[] { "runtime", "scene", "window" }, phases.Select(p => p.Name));
        Assert.Equal(0, phases[0].Begin);
        Assert.True(phases[1].Begin <= phases[1].End && phases[1].End > 0);
        Assert.Equal(0, phases[2].End); // still running

        var raw = StartupTimeline.Raw();
        Assert.Matches(@"^startup-ticks runtime=0,\d+ scene=\d+,\d+ window=\d+,0$", raw);
        // Times are relative to the origin, and a missing end prints as NaN.
        var described = StartupTimeline.Describe(origin: phases[0].End);
        Assert.Matches(@"^runtime 0-0, scene \d+-\d+, window \d+-NaN$", described);
        StartupTimeline.Clear();
        Assert.Empty(StartupTimeline.All);
    }
}
