using System.Diagnostics;
using System.Numerics;
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game;
using Vexaldin.Game.Battle;

namespace Vexaldin.Benchmarks;

/// <summary>
/// A measured run of the real scene with the generated content (<c>--battle-frames</c>): frames of one wave whose
/// enemy cannot die, idle and then with a click on the battle area every frame, with and without building the
/// draw list. Prints the CPU time per frame (mean, p50, p95), the bytes allocated per frame on the main thread and
/// the number of frames that allocated anything.
/// </summary>
public static class BattleFrames
{
    public static void Run()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 1);
        var view = StartPlaying(platform);
        var scene = platform.Scenes.Active!;
        Console.WriteLine($"state {view.curBattleStateType}, enemy {view.curEnemy?.Owner.Name}, {scene.FixedTickCount} fixed-step and {scene.FrameTickCount} frame-tick components");
        Console.WriteLine("phase                       frames  mean µs   p50 µs   p95 µs  bytes/frame  alloc frames");
        foreach (var draw in new[] { true, false })
        {
            platform.CollectDrawing = draw;
            Measure(platform, view, $"idle wave, draw {(draw ? "on " : "off")}", null);
            Measure(platform, view, $"click every frame, draw {(draw ? "on " : "off")}", () => platform.Input.Click(new Vector2(1150, 450)));
        }
    }

    /// <summary>
    /// Loads the real scene past the first-run screens, with <paramref name="profile"/> applied to the new
    /// profile, and runs frames until the battle plays.
    /// </summary>
    public static BattleView StartPlaying(Platform platform, Action<UserInfoDataBase>? profile = null)
    {
        GameApp.Start(platform);
        var user = UserDataBase<UserInfoDataBase>.Inst;
        user.tutorialClear = true;
        user.languageSelectClear = true;
        profile?.Invoke(user);
        var view = BattleView.Inst;
        view.languageView?.SetActive(false);
        for (var i = 0; i < 60 && view.curBattleStateType != BattleStateType.Play; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        return view;
    }

    /// <summary>Runs one frame of 1/30 s: how long it took, and what the main thread allocated in it.</summary>
    public static (TimeSpan Time, long Bytes) MeasuredFrame(Platform platform, Stopwatch watch)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        platform.RunFrame(1.0 / 30);
        watch.Stop();
        return (watch.Elapsed, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Frames of a wave that never ends, <paramref name="each"/> before each; prints one line of figures.</summary>
    internal static void Measure(Platform platform, BattleView view, string name, Action? each, int warm = 1500, int frames = 6000)
    {
        // the warm-up is long enough for the pools of thrown weapons and numbers to reach their size
        var times = new double[frames];
        long bytes = 0;
        var allocating = 0; // frames that allocated at all: the steady state has none but the 300 s auto-save
        var watch = new Stopwatch();
        for (var i = -warm; i < frames; i++)
        {
            if (view.curEnemy is { } e)
            {
                e.hp = e.maxHp = 1e30f; // the wave never ends: its steady state
            }
            each?.Invoke();
            var (time, allocated) = MeasuredFrame(platform, watch);
            if (i >= 0)
            {
                times[i] = time.TotalMicroseconds;
                bytes += allocated;
                allocating += allocated > 0 ? 1 : 0;
            }
        }
        Array.Sort(times);
        Console.WriteLine($"{name,-26} {frames,7} {times.Average(),8:0.0} {times[frames / 2],8:0.0} {times[frames * 95 / 100],8:0.0} {bytes / (double)frames,12:0.0} {allocating,13}");
    }
}
