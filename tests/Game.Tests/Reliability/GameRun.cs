using Vexaldin.Engine;
using Vexaldin.Engine.Host;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests.Reliability;

/// <summary>The real game started headless in this process from a given store, played by a script that wins waves.</summary>
internal static class GameRun
{
    /// <summary>
    /// Picks a language at the first-run chooser if it shows, taps the battle as fast as it attacks, and now and
    /// then presses the OK of a text popup (a notice about the saved game waits for it, as for a player).
    /// </summary>
    public const string Taps = "frame 10 click 640 400\nframe 21 click 640 400\nevery 2 click 900 400\nevery 45 click 640 506\n";

    private static readonly InputScript TapScript = InputScript.Parse(Taps);

    /// <summary>
    /// Starts the game on <paramref name="prefs"/> and plays <paramref name="seconds"/> of game time (then quits,
    /// which saves); <paramref name="during"/> runs after every frame. Returns the frames run.
    /// </summary>
    public static long Play(PreferenceStore prefs, double seconds, Action<Platform>? during = null, int seed = 1)
    {
        var clock = new ManualClock(new DateTime(2026, 3, 4, 10, 0, 0));
        using var platform = new Platform(clock, prefs, seed: seed);
        GameApp.Start(platform);
        platform.CollectDrawing = false;
        var host = new HeadlessHost(platform, clock, TapScript);
        if (during is not null)
        {
            host.FrameDone += during;
        }
        return host.Run(seconds);
    }
}
