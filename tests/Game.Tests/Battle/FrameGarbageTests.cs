using System.Numerics;
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Battle;

/// <summary>What the main thread allocates in the frames of a busy wave of the real game, drawing included.</summary>
public sealed class FrameGarbageTests
{
    [Fact]
    public void ABusyWaveAllocatesNothingPerFrameButTheGemTextOfAPotionBought()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 3);
        GameApp.Start(platform);
        var user = UserDataBase<UserInfoDataBase>.Inst;
        user.tutorialClear = true;
        user.languageSelectClear = true;
        user.AddMonsterUpgradeLevel(1);
        user.AddMonsterUpgradeLevel(2);
        user.equipedMonsterIdxs[0] = 1;
        user.equipedMonsterIdxs[1] = 2;
        user.gem = 1e8f;
        var view = BattleView.Inst;
        view.languageView?.SetActive(false);
        for (var i = 0; i < 60 && view.curBattleStateType != BattleStateType.Play; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        Assert.Equal(BattleStateType.Play, view.curBattleStateType);
        Assert.Equal(2, view.curAllyList.Count(a => a is not null));
        // a third of the throws critical and half of them doubled; the monsters strike every two seconds
        view.curStats[StatType.CriticalAttackPercent] = 33f;
        view.curStats[StatType.DoubleAttackPercent] = 50f;
        view.curStats[StatType.MonSpeed] = 2f;
        view.curStats[StatType.MonCriticalPer] = 50f;

        var kinds = new HashSet<string>();
        var allyAttacks = 0;
        long quiet = 0, bought = 0, worstPurchase = 0;
        var purchases = 0;
        for (var frame = -30; frame < 1500; frame++)
        {
            var enemy = view.curEnemy!;
            enemy.hp = enemy.maxHp = 1e30f; // the wave goes on
            platform.Input.Click(new Vector2(900, 400));
            // the potions' keys whenever one is ready: each runs 10 s and is bought again at once
            var buying = !view.usePotion1 || !view.usePotion2;
            if (!view.usePotion1)
            {
                platform.Input.TapKey(Key.Digit1);
            }
            if (!view.usePotion2)
            {
                platform.Input.TapKey(Key.Digit2);
            }
            var before = GC.GetAllocatedBytesForCurrentThread();
            platform.RunFrame(1.0 / 30);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            foreach (var color in NumberColors(view))
            {
                kinds.Add(color == Color.Red ? "critical" : color == Color.Blue ? "double" : "plain");
            }
            allyAttacks += view.curAllyList.Count(a => a?.GetComponent<AllyBehaviour>() is { curAttacked: true });
            if (frame < 0)
            {
                continue; // the first second: the sign-in's answer and the first of each kind of hit
            }
            if (buying)
            {
                purchases++;
                bought += bytes;
                worstPurchase = Math.Max(worstPurchase, bytes);
            }
            else
            {
                quiet += bytes;
            }
        }
        Assert.Equal(new[] { "critical", "double", "plain" }, kinds.Order());
        Assert.True(purchases >= 4, $"potions bought in {purchases} frames");
        Assert.True(allyAttacks > 0, "the monsters attacked");
        Assert.Equal(0, quiet);
        // a potion bought shows the new amount of gems: that text, and nothing that grows
        Assert.InRange(worstPurchase, 0, 200);
    }

    private static IEnumerable<Color> NumberColors(BattleView view)
        => view.damageTextRoot!.Children.Where(o => o.ActiveSelf).Select(o => o.GetComponentInChildren<WorldText>()!.color);
}
