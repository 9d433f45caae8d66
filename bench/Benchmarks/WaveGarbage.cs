using System.Diagnostics;
using System.Numerics;
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Rules;

namespace Vexaldin.Benchmarks;

/// <summary>
/// Which frames of a busy wave allocate on the main thread (<c>--wave-garbage [frames]</c>): the real scene with the
/// generated content, two allies, both potions kept running, a tap every frame and one throw in three critical,
/// from the first frame of the wave on. Prints each frame that allocated, and the totals.
/// </summary>
public static class WaveGarbage
{
    public static void Run(int frames)
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: 1);
        var view = BattleFrames.StartPlaying(platform, TwoAlliesAndGems);
        KeepBusy(view);
        long total = 0;
        var allocating = 0;
        var watch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            KeepBusy(view);
            platform.Input.Click(new Vector2(900, 400));
            var (_, bytes) = BattleFrames.MeasuredFrame(platform, watch);
            if (bytes > 0)
            {
                allocating++;
                total += bytes;
                Console.WriteLine($"frame {i,6}: {bytes,7} B");
            }
        }
        Console.WriteLine($"{frames} frames of a busy wave: {total} B in {allocating} frames");
    }

    /// <summary>A profile with monsters 1 and 2 in the first two slots and gems for any number of potions.</summary>
    public static void TwoAlliesAndGems(UserInfoDataBase user)
    {
        user.AddMonsterUpgradeLevel(1);
        user.AddMonsterUpgradeLevel(2);
        user.equipedMonsterIdxs[0] = 1;
        user.equipedMonsterIdxs[1] = 2;
        user.gem = 1e8f;
    }

    /// <summary>The enemy never dies, both potions run, and a third of the throws are critical.</summary>
    public static void KeepBusy(BattleView view)
    {
        if (view.curEnemy is { } e)
        {
            e.hp = e.maxHp = 1e30f;
        }
        view.curStats[StatType.CriticalAttackPercent] = 33f;
        view.curStats[StatType.DoubleAttackPercent] = 50f;
        if (!view.usePotion1)
        {
            view.ButtonUsePotion1();
        }
        if (!view.usePotion2)
        {
            view.ButtonUsePotion2();
        }
    }
}

/// <summary>
/// A data folder for the window's measured busy wave (<c>--wave-profile DIR</c>): normal stage 3000 (its enemy
/// outlives any run), language chosen, tutorial done, monsters 1 and 2 in the first two slots, gems for potions.
/// </summary>
public static class WaveProfile
{
    public static void Write(string dataDir)
    {
        Game.DevTools.StageProfile.Write(dataDir, 3000);
        using var platform = new Platform(new ManualClock(), PreferenceStore.Open(dataDir, null));
        GameApp.Start(platform);
        var user = UserDataBase<UserInfoDataBase>.Inst;
        user.language = Engine.Device.SystemLanguage.English;
        WaveGarbage.TwoAlliesAndGems(user);
        var progress = UserDataBase<UserBattleDataBase>.Inst;
        progress.AddClearBossList(1);
        progress.AddClearBossList(2);
        Game.Core.DataBaseRoot.SaveUserDataAll();
    }
}
