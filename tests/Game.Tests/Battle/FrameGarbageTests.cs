using System.Numerics;
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;

namespace Vexaldin.Game.Tests.Battle;

/// <summary>What the main thread allocates in the frames of a busy wave of the real game, drawing included.</summary>
[Collection(Serial.Name)]
public sealed class FrameGarbageTests
{
    [Fact]
    public void ABusyWaveAllocatesNothingPerFrameButTheGemTextOfAPotionBought()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 3);
        var view = StartBusyWave(platform);
        var kinds = new HashSet<string>();
        var allyAttacks = 0;
        long quiet = 0, worstPurchase = 0;
        var purchases = 0;
        for (var frame = -30; frame < 1500; frame++)
        {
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
            var bytes = BusyFrame(platform, view, new Vector2(900, 400));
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

    [Fact]
    public void WheelScrollingTheMonsterListThroughABusyWaveAllocatesNothing()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 5);
        var view = StartBusyWave(platform);
        MonsterView.Inst.Open();
        var list = MonsterUpgradeView.Inst.scrollView!;
        var r = UILayout.ScreenRect(list.Owner);
        var over = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        // a notch a frame down to the end and back up, over and over; the first trip shows every row once
        var direction = -1f;
        var trips = 0;
        long after = 0;
        var frames = 0;
        var thrown = 0;
        for (var frame = 0; trips < 4 && frame < 20_000; frame++)
        {
            if (direction < 0 && list.ScrollPosition >= list.MaxScroll || direction > 0 && list.ScrollPosition <= 0)
            {
                direction = -direction;
                trips += direction < 0 ? 1 : 0;
            }
            // a frame the wheel over the list, a frame a tap beside the panel, on the battle
            long bytes;
            if (frame % 2 == 0)
            {
                platform.Input.PointerPosition = over;
                platform.Input.Wheel = direction;
                bytes = BusyFrame(platform, view, null);
            }
            else
            {
                bytes = BusyFrame(platform, view, new Vector2(400, 300));
            }
            thrown += view.damageTextRoot!.Children.Count(o => o.ActiveSelf) > 0 ? 1 : 0;
            if (trips >= 1)
            {
                after += bytes;
                frames++;
            }
        }
        Assert.Equal(4, trips);
        Assert.True(frames > 300, $"{frames} frames scrolled after the first trip");
        Assert.True(thrown > frames / 2, $"numbers shown in {thrown} frames");
        Assert.Equal(0, after);
    }

    /// <summary>
    /// The real game playing a wave with two allies: a third of the throws critical and half of them doubled, the
    /// monsters striking every two seconds with half of their hits critical.
    /// </summary>
    private static BattleView StartBusyWave(Platform platform)
    {
        GameApp.Start(platform);
        var user = UserDataBase<UserInfoDataBase>.Inst;
        user.tutorialClear = true;
        user.languageSelectClear = true;
        user.AddMonsterUpgradeLevel(1);
        user.AddMonsterUpgradeLevel(2);
        user.equipedMonsterIdxs[0] = 1;
        user.equipedMonsterIdxs[1] = 2;
        user.gem = 1e8f;
        var view = GameContext.Current!.Battle!;
        view.languageView?.SetActive(false);
        for (var i = 0; i < 60 && view.curBattleStateType != BattleStateType.Play; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        Assert.Equal(BattleStateType.Play, view.curBattleStateType);
        Assert.Equal(2, view.curAllyList.Count(a => a is not null));
        view.curStats[StatType.CriticalAttackPercent] = 33f;
        view.curStats[StatType.DoubleAttackPercent] = 50f;
        view.curStats[StatType.MonSpeed] = 2f;
        view.curStats[StatType.MonCriticalPer] = 50f;
        return view;
    }

    /// <summary>A frame of the wave, with a tap there when one is given (the enemy never dies); the bytes it allocated.</summary>
    private static long BusyFrame(Platform platform, BattleView view, Vector2? tap)
    {
        var enemy = view.curEnemy!;
        enemy.hp = enemy.maxHp = 1e30f;
        if (tap is { } at)
        {
            platform.Input.Click(at);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        platform.RunFrame(1.0 / 30);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static IEnumerable<Color> NumberColors(BattleView view)
        => view.damageTextRoot!.Children.Where(o => o.ActiveSelf).Select(o => o.GetComponentInChildren<WorldText>()!.color);
}
