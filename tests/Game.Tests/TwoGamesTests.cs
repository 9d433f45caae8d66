/*
 * Checks that static lookups such as BattleView.Inst and GameDataBase.Localized answer for the
 * game that last ran a frame on the calling thread. One test alternates two platforms on a single
 * thread; the other runs four games on up to four threads. Both begin with Start, which runs a
 * first frame before GameContext.Of is asked for the game's parts.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests;

/// <summary>Two games in one process (as tests in parallel are) each keep their records, messages, texts and parts.</summary>
public sealed class TwoGamesTests
{
    /// <summary>
    /// The caller owns the returned platform and must dispose it.
    /// </summary>
    private static Platform Start(int seed)
    {
        var platform = new Platform(new ManualClock(), new PreferenceStore(), seed: seed);
        GameApp.Start(platform);
        platform.RunFrame(1.0 / 30);
        return platform;
    }

    [Fact]
    public void TwoGamesOnOneThreadEachAnswerWithTheirOwnWhicheverRanLast()
    {
        using var a = Start(1);
        using var b = Start(2);
        var (ga, gb) = (GameContext.Of(a), GameContext.Of(b));
        Assert.NotSame(ga.Profile, gb.Profile);
        Assert.NotSame(ga.Battle, gb.Battle);
        ga.Profile.language = SystemLanguage.English;
        gb.Profile.language = SystemLanguage.Japanese;
        // Queued in the first game's store only; that game's next frame in the loop has to take it
        // and open its popup.
        StorageProblems.Of(a.Prefs).Pending.Add(StorageProblems.SaveFailedMessage);

        // The order a, b, a matters: the second visit to a shows that b's frame did not leave its
        // language or records in force.
        foreach (var (platform, game, gem) in new[] { (a, ga, "Gems"), (b, gb, "ジェム"), (a, ga, "Gems") })
        {
            platform.RunFrame(1.0 / 30);
            Assert.Same(game.Profile, UserDataBase<UserInfoDataBase>.Inst);
            Assert.Same(game.Battle, BattleView.Inst);
            Assert.Same(game.Records.All, DataBaseRoot.userDataBaseList);
            Assert.Equal(gem, GameDataBase.Localized("Gem"));
        }
        // the message waited for game a's popup alone
        Assert.Empty(StorageProblems.Of(a.Prefs).Pending);
        Assert.True(ga.Popups!.IsActive());
        Assert.False(gb.Popups!.IsActive());
    }

    [Fact]
    public void GamesPlayedOnTwoThreadsAtOnceNeverSeeEachOthersParts()
    {
        // Several workers may add at once, hence the concurrent bag. Faults are gathered with game
        // and frame and asserted after the loop, so one mismatch does not cut the other games
        // short.
        var faults = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, k =>
        {
            using var platform = Start(k + 1);
            var game = GameContext.Of(platform);
            for (var frame = 0; frame < 60; frame++)
            {
                platform.RunFrame(1.0 / 30);
                if (!ReferenceEquals(BattleView.Inst, game.Battle) || !ReferenceEquals(UserDataBase<UserInfoDataBase>.Inst, game.Profile))
                {
                    faults.Add($"game {k} frame {frame}");
                }
            }
        });
        Assert.Empty(faults);
    }
}
