using Vexaldin.Engine;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Benchmarks;

/// <summary>
/// How evenly a thrown weapon is drawn to move (<c>--throw-travel</c>): the real scene, 40 throws at 30 and at 60
/// frames a second, drawn at the simulated place and drawn between fixed steps. Prints, for the frames of the
/// straight throw, the travel per frame as a share of the mean (min, max) and the frames that stood still or
/// moved double.
/// </summary>
public static class ThrowTravel
{
    public static void Run()
    {
        Console.WriteLine("frames/s  drawn             frames  min share  max share  still  double");
        foreach (var rate in new[] { 30, 60 })
        {
            foreach (var smooth in new[] { false, true })
            {
                Measure(rate, smooth);
            }
        }
    }

    private static void Measure(int rate, bool smooth)
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 1);
        platform.Loop.SmoothMotion = smooth;
        var view = BattleFrames.StartPlaying(platform);
        var shares = new List<double>();
        for (var t = 0; t < 40; t++)
        {
            view.curEnemy!.hp = view.curEnemy.maxHp = 1e30f;
            view.curStats[StatType.DoubleAttackPercent] = 0f;
            for (var i = 0; i < rate / 5; i++)
            {
                platform.RunFrame(1.0 / rate);
            }
            view.playerBehaviour!.OnAttackAction();
            var weapon = platform.Scenes.Active!.Roots.LastOrDefault(r => r.ActiveSelf && !r.IsDestroyed && r.GetComponent<WeaponBehavior>() is not null);
            if (weapon?.GetComponent<FixedStepSmoothing>() is not { } smoothing)
            {
                continue;
            }
            var drawn = new List<System.Numerics.Vector3>();
            for (var f = 0; f < rate && weapon.ActiveSelf; f++)
            {
                platform.RunFrame(1.0 / rate);
                drawn.Add(smooth ? smoothing.DrawnPosition : weapon.Position);
            }
            var travel = drawn.Zip(drawn.Skip(1), System.Numerics.Vector3.Distance).ToList();
            var first = travel.FindIndex(d => d > 0.3f);
            var last = travel.FindLastIndex(d => d > 0.3f);
            if (first < 0 || last - first < 3)
            {
                continue;
            }
            // the straight throw, leaving out its first frame (part swing) and its last (short of the target)
            shares.AddRange(travel.GetRange(first + 1, last - first - 1).Select(d => (double)d));
        }
        var mean = 50.0 / rate; // one unit a fixed step, 50 steps a second
        var still = shares.Count(d => d < 0.25 * mean);
        var doubled = shares.Count(d => d > 1.75 * mean);
        Console.WriteLine($"{rate,8}  {(smooth ? "between steps" : "at the steps"),-16} {shares.Count,7}  {shares.Min() / mean,9:0.00}  {shares.Max() / mean,9:0.00}  {still,5}  {doubled,6}");
    }
}
