/*
 * Measures when the running game saves by itself. Both tests run frames in a loop, compare the
 * preference store's FlushCount before and after each, and note the loop's fixed step count
 * whenever it rose.
 */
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
        // That is 20,010 frames of 1/30 s, or 667 s: room for two saves 300 s apart but not for a
        // third.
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
        // 300 s is 15,000 steps of 0.02 s; the margin of ten allows for rounding in the summed
        // step times.
        Assert.InRange(saves[0], 14990, 15010);
        Assert.InRange(saves[1] - saves[0], 14990, 15010);
    }

    // With a fixed step of a quarter second the sum is exact: 1200 steps make exactly 300 s, which is not more.
    [Fact]
    public void TheAutoSaveComesOnTheFirstStepPastThreeHundredSeconds()
    {
        var prefs = new PreferenceStore();
        using var platform = new Platform(new ManualClock(), prefs);
        platform.Loop.FixedDeltaTime = 0.25f;
        GameApp.Start(platform);
        var saves = new List<long>();
        // Runs to step 2407, five past the second expected save. The sum starts again from zero
        // after a save, so that one falls at 1201 + 1201 = 2402.
        while (platform.Loop.FixedStepCount < 2 * 1201 + 5)
        {
            var before = prefs.FlushCount;
            platform.RunFrame(0.25);
            if (prefs.FlushCount != before)
            {
                saves.Add(platform.Loop.FixedStepCount);
            }
        }
        Assert.Equal(new long[] { 1201, 2402 }, saves);
    }
}
