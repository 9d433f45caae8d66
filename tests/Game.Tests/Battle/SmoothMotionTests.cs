using System.Numerics;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Battle;

/// <summary>A thrown weapon at 60 frames a second over the 50 fixed steps: how far it is drawn to move each frame.</summary>
public sealed class SmoothMotionTests
{
    /// <summary>The drawn travel of one throw, frame by frame, from its first frame in flight to its hit.</summary>
    private static List<float> ThrowTravel(bool smooth, int frameRate)
    {
        using var bed = new BattleBed();
        bed.Platform.Loop.SmoothMotion = smooth;
        bed.UntilPlaying();
        bed.View.curEnemy!.hp = bed.View.curEnemy.maxHp = 1e9f;
        bed.View.curStats[StatType.DoubleAttackPercent] = 0f;
        bed.Step(4);
        bed.Player.OnAttackAction();
        var weapon = bed.Scene.Roots.Last(r => !r.IsDestroyed && r.ActiveSelf && r.GetComponent<WeaponBehavior>() is not null);
        var smoothing = weapon.GetComponent<FixedStepSmoothing>()!;
        var drawn = new List<Vector3>();
        var simulated = new List<Vector3>();
        for (var f = 0; f < frameRate && weapon.ActiveSelf; f++)
        {
            bed.Clock.Advance(1.0 / frameRate);
            bed.Platform.RunFrame(1.0 / frameRate);
            drawn.Add(smooth ? smoothing.DrawnPosition : weapon.Position);
            simulated.Add(weapon.Position);
        }
        // the straight throw: from the frame the weapon is drawn flying fast to the frame it stops
        var travel = new List<float>();
        for (var i = 1; i < drawn.Count; i++)
        {
            travel.Add(Vector3.Distance(drawn[i], drawn[i - 1]));
        }
        var first = travel.FindIndex(t => t > 0.3f);
        var last = travel.FindLastIndex(t => t > 0.3f);
        Assert.True(first >= 0 && last > first + 3, $"no throw seen: {string.Join(" ", travel)}");
        // the first and last frame of the throw may hold part of the swing or stop short at the target
        return travel.GetRange(first + 1, last - first - 1);
    }

    [Fact]
    public void At60FramesAThrownWeaponMovesTheSameDistanceEveryFrame()
    {
        var travel = ThrowTravel(smooth: true, frameRate: 60);
        // 1 unit a fixed step, 50 steps a second: 5/6 of a unit a frame, none standing still, none doubled
        Assert.All(travel, t => Assert.InRange(t, 0.75f, 0.92f));
    }

    [Fact]
    public void WithoutSmoothingSomeFramesStandStillAt60()
    {
        var travel = ThrowTravel(smooth: false, frameRate: 60);
        Assert.Contains(travel, t => t < 0.01f);
    }
}
