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
        static int Shown(ObjectPool pool, string name) => pool.list[name].Count(s => s.ActiveSelf);

        enemy.OnTakeDamage(1f, false, false);
        enemy.OnTakeDamage(1f, false, false);
        enemy.OnTakeDamage(1f, true, false);
        // each pool is made at once to what a wave can show: a hit at every step for the spark's 0.3 s, and more
        var size = pool.GetCount(BattleView.Hit_Effect_Pool);
        Assert.Equal(HitEffects.ShownAtOnce(0.3f), size);
        Assert.InRange(size, 16, 40);
        Assert.Equal((2, 1), (Shown(pool, BattleView.Hit_Effect_Pool), Shown(pool, BattleView.Critical_Effect_Pool)));

        bed.Seconds(0.4);
        Assert.Equal(0, Shown(pool, BattleView.Hit_Effect_Pool));
        for (var i = 0; i < size; i++)
        {
            enemy.OnTakeDamage(1f, false, false);
        }
        Assert.Equal(size, Shown(pool, BattleView.Hit_Effect_Pool)); // the hidden ones came back, the pool did not grow
        Assert.Equal(size, pool.GetCount(BattleView.Hit_Effect_Pool));

        bed.Seconds(0.4);
        bed.Platform.CollectDrawing = false;
        enemy.OnTakeDamage(1f, false, false);
        Assert.Equal(0, Shown(pool, BattleView.Hit_Effect_Pool));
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
