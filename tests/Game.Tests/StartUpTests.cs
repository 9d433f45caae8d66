using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game;

namespace Vexaldin.Game.Tests;

public sealed class StartUpTests
{
    [Fact]
    public void MainSceneStartsAndAutoSavesEveryFiveMinutesOfFixedSteps()
    {
        var prefs = new PreferenceStore();
        using var platform = new Platform(new ManualClock(), prefs);
        GameApp.Start(platform);
        var saves = new List<long>();
        for (var i = 0; i < 30000 / 3 * 2 + 10; i++)
        {
            var before = prefs.FlushCount;
            platform.RunFrame(1.0 / 30);
            if (prefs.FlushCount != before)
            {
                saves.Add(platform.Loop.FixedStepCount);
            }
        }
        Assert.Equal(2, saves.Count);
        Assert.InRange(saves[0], 14990, 15010);
        Assert.InRange(saves[1] - saves[0], 14990, 15010);
    }
}
