using Vexaldin.Engine.Scenes;
using Vexaldin.Game.Battle;

namespace Vexaldin.Game.Tests.Battle;

public sealed class EffectTests
{
    // a stand-in spark: hides itself 0.3 s after it is shown, as the real ones do at the end of their animation
    private static SceneObject Spark(BattleBed bed, string name)
    {
        var o = bed.Scene.Create(name);
        o.AddComponent<AutoInactive>().inactiveTime = 0.3f;
        o.SetActive(false);
        return o;
    }

    [Fact]
    public void HitSparksAreRecycledByKindAndARunThatDrawsNothingShowsNone()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var view = bed.View;
        var pool = view.effectPool!;
        view.hitEffectObj = Spark(bed, "Hit");
        view.criticalEffectObj = Spark(bed, "Crit");
        var enemy = view.curEnemy!;
        enemy.hp = enemy.maxHp = 1e6f;

        enemy.OnTakeDamage(1f, false, false);
        enemy.OnTakeDamage(1f, false, false);
        enemy.OnTakeDamage(1f, true, false);
        Assert.Equal(2, pool.GetCount(BattleView.Hit_Effect_Pool)); // two at once
        Assert.Equal(1, pool.GetCount(BattleView.Critical_Effect_Pool));
        Assert.All(pool.list[BattleView.Hit_Effect_Pool], s => Assert.True(s.ActiveSelf));

        bed.Seconds(0.4);
        Assert.All(pool.list[BattleView.Hit_Effect_Pool], s => Assert.False(s.ActiveSelf));
        enemy.OnTakeDamage(1f, false, false);
        enemy.OnTakeDamage(1f, false, false);
        Assert.Equal(2, pool.GetCount(BattleView.Hit_Effect_Pool)); // the hidden ones came back

        bed.Seconds(0.4);
        bed.Platform.CollectDrawing = false;
        enemy.OnTakeDamage(1f, false, false);
        Assert.All(pool.list[BattleView.Hit_Effect_Pool], s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void EachPotionsAuraShowsExactlyWhileThePotionRuns()
    {
        using var bed = new BattleBed(profile: u => u.gem = 25f);
        bed.UntilPlaying();
        var view = bed.View;
        view.curEnemy!.hp = view.curEnemy.maxHp = 1e6f;
        view.potion1AuraObj = bed.Scene.Create("Aura1");
        view.potion2AuraObj = bed.Scene.Create("Aura2");
        view.InitPotion1();
        view.InitPotion2();
        Assert.False(view.potion1AuraObj.ActiveSelf || view.potion2AuraObj.ActiveSelf);

        view.ButtonUsePotion1();
        Assert.True(view.potion1AuraObj.ActiveSelf);
        Assert.False(view.potion2AuraObj.ActiveSelf);
        bed.Step(520); // past its 10 s
        Assert.False(view.usePotion1);
        Assert.False(view.potion1AuraObj.ActiveSelf);
    }
}
