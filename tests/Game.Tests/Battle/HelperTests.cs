/*
 * Tries the object pool, the timed hide and the camera shake in a BattleBed scene. Each test makes
 * its own bed and disposes it at the end. Time passes when the test asks for it through Step or
 * Seconds, so a destruction or a timed hide is checked after one of those calls.
 */
using Vexaldin.Game.Battle;

namespace Vexaldin.Game.Tests.Battle;

public sealed class HelperTests
{
    [Fact]
    public void APoolHandsOutFreeMembersAndGrowsByCopyingItsFirst()
    {
        using var bed = new BattleBed();
        var pool = bed.Scene.Create("Pool").AddComponent<ObjectPool>();
        Assert.Equal(0, pool.GetCount("Hit"));
        Assert.Null(pool.GetObjIfEmptyToCreate("Hit", null));
        var first = pool.CreatePool("Hit", bed.Scene.Create("spark"));
        Assert.Equal(("Hit - 1", false), (first.Name, first.ActiveSelf));

        // GetInactiveObj shows a hidden member but does not grow the pool, so a second call gets
        // null; GetObjIfEmptyToCreate then copies the first member.
        Assert.Same(first, pool.GetInactiveObj("Hit", null));
        Assert.True(first.ActiveSelf);
        Assert.Null(pool.GetInactiveObj("Hit", null));
        var grown = pool.GetObjIfEmptyToCreate("Hit", null)!;
        Assert.Equal(("Hit - 2", true, 2), (grown.Name, grown.ActiveSelf, pool.GetCount("Hit")));

        pool.RemovePoolObject("Hit", grown);
        Assert.Equal(1, pool.GetCount("Hit"));
        pool.RemovePool("Hit");
        Assert.False(pool.ContainsKey("Hit"));
        // The destruction is checked after a step. The grown member had left the pool before
        // RemovePool ran, so its end comes from RemovePoolObject.
        bed.Step();
        Assert.True(first.IsDestroyed && grown.IsDestroyed);
    }

    [Fact]
    public void PoolMembersKeepTheirWorldPlacementUnderANewParent()
    {
        using var bed = new BattleBed();
        var pool = bed.Scene.Create("Pool").AddComponent<ObjectPool>();
        var big = bed.Scene.Create("Big");
        big.LocalScale = new System.Numerics.Vector3(2f, 2f, 1f);
        var small = bed.Scene.Create("Small");
        small.LocalScale = new System.Numerics.Vector3(0.5f, 0.25f, 1f);
        small.LocalPosition = new System.Numerics.Vector3(3f, 1f, 0f);
        // Under the doubled parent this spark sits at world (2, 2) with scale 3. To stay there
        // under the small parent, its local position must become (-2, 4) and its scale 6 by 12.
        var first = bed.Scene.Create("spark", big);
        first.LocalPosition = new System.Numerics.Vector3(1f, 1f, 0f);
        first.LocalScale = new System.Numerics.Vector3(1.5f, 1.5f, 1f);
        pool.CreatePool("Hit", first);
        var world = (first.Position, first.LossyScale);

        Assert.Same(first, pool.GetInactiveObj("Hit", small));
        Assert.Same(small, first.Parent);
        Assert.Equal(world, (first.Position, first.LossyScale));
        var grown = pool.GetObjIfEmptyToCreate("Hit", null)!;
        Assert.Same(small, grown.Parent); // the first member's parent
        Assert.Equal(world, (grown.Position, grown.LossyScale));
    }

    [Fact]
    public void AutoInactiveRestartsItsWaitOnEachActivation()
    {
        using var bed = new BattleBed();
        var fx = bed.Scene.Create("Effect");
        fx.SetActive(false);
        fx.AddComponent<AutoInactive>().inactiveTime = 0.3f;
        fx.SetActive(true);
        bed.Seconds(0.1);
        fx.SetActive(false);
        fx.SetActive(true);
        // Now 0.37 s after the first activation but 0.27 s after the second: still being shown
        // proves that the wait of 0.3 s began again.
        bed.Seconds(0.27);
        Assert.True(fx.ActiveSelf);
        bed.Seconds(0.07);
        Assert.False(fx.ActiveSelf);
    }

    [Fact]
    public void TheCameraShakesOnFixedStepsAndComesBackToTheOrigin()
    {
        using var bed = new BattleBed();
        var camera = CameraEffect.Inst.Owner;
        CameraEffect.Inst.ShakeEffect(0.2f);
        Assert.NotEqual(System.Numerics.Vector3.Zero, camera.Position);
        Assert.InRange(MathF.Abs(camera.Position.X), 0f, 0.04f);
        // The call itself has already moved the camera; one step brings it back, and twelve more
        // must not leave it displaced.
        bed.Step();
        Assert.Equal(System.Numerics.Vector3.Zero, camera.Position);
        bed.Step(12);
        Assert.Equal(System.Numerics.Vector3.Zero, camera.Position);
    }
}
