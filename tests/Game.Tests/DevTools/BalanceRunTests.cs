/*
 * Runs the balance simulator on short games and checks its outcome from the outside: the CSV log,
 * the stored preferences and the player's counters. The run tests build a BalanceRun from options,
 * set any switches on it, call Run once and then compare, often against a second run that differs
 * in one respect. The remaining tests need no run: they feed hand-made offers, stage readings and
 * builds to the purchase policies, the progress log and the damage model, with results that can be
 * worked out on paper.
 */
using Vexaldin.Engine.Device;
using Vexaldin.Game.DevTools.Balance;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.DevTools;

/// <summary>The balance simulator on the real scene and content: what its player may do, and what a run reports.</summary>
public sealed class BalanceRunTests
{
    /// <summary>
    /// Plays one game to its end and copies out the store and the CSV before disposing the run. The
    /// run is handed back already disposed, so callers read only its input log and player counters.
    /// </summary>
    private static (string Csv, Dictionary<string, string> Store, BalanceRun Run) Play(BalanceOptions options)
    {
        var run = new BalanceRun(options);
        run.Run();
        var store = run.Platform.Prefs.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        var csv = run.Log.ToCsv();
        run.Dispose();
        return (csv, store, run);
    }

    [Fact]
    public void ThePlayerChangesTheGameOnlyThroughItsInputAReplayOfItEndsWithTheSameRecords()
    {
        // KeepInput makes the run record its input, which the second run then takes as its Replay
        // in place of playing afresh.
        var options = new BalanceOptions { Hours = 0.25, Seed = 3, KeepInput = true };
        var (_, played, run) = Play(options);
        var input = run.Hands.Log!;
        // it did what a person does: tapped, chose a language, closed popups, bought things
        Assert.True(run.Player.Taps > 3000, $"{run.Player.Taps} taps");
        Assert.True(run.Player.Purchases > 10, $"{run.Player.Purchases} purchases");
        Assert.Contains(input, e => e.Kind == PlayerInputKind.Click);
        // The tap key is the only key the player may press; everything else it does has to arrive
        // as another kind of input.
        Assert.All(input, e => Assert.True(e.Kind != PlayerInputKind.Key || e.Key == SimulatedPlayer.Tap_Key, $"key {e.Key}"));

        var (_, replayed, _) = Play(options with { KeepInput = false, Replay = input });
        // The key sets are compared first, so that looking up replayed[key] below cannot throw for
        // a missing record.
        Assert.Equal(played.Keys.Order(), replayed.Keys.Order());
        foreach (var (key, value) in played)
        {
            Assert.True(value == replayed[key], $"the record {key} differs after the replay");
        }
    }

    [Fact]
    public void TwoRunsWithOneSeedLogTheSameProgress()
    {
        var options = new BalanceOptions { Hours = 0.2, Seed = 1 };
        var first = Play(options).Csv;
        var second = Play(options).Csv;
        Assert.Equal(first, second);
        Assert.StartsWith("game_seconds,game_hours,mode,stage,highest_normal_stage,highest_boss_stage,gold,gems,total_damage,total_monster_damage,spent_gold_weapon_upgrade,",
            first, StringComparison.Ordinal);
        // 0.2 hours are 720 game seconds; the 14 lines are the header and 13 rows of progress.
        Assert.Equal(14, first.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void OffersKeptBetweenLooksAreTheOnesTheRecordsWouldGiveNow()
    {
        // long enough to buy on every track greedy uses, capture monsters and equip them
        using var run = new BalanceRun(new BalanceOptions { Hours = 0.3, Seed = 2 });
        // Must be set before Run, since it makes the player count kept offers that no longer match
        // the records. The lower bound on Kept below stops the test from passing merely because
        // nothing was ever kept.
        run.Player.CheckKeptOffers = true;
        run.Run();
        Assert.True(run.Log.Rows[^1].HighestBoss >= 3, "no monster was captured");
        Assert.True(run.Player.KeptOffers.Kept > 1000, $"{run.Player.KeptOffers.Kept} looks kept their offers");
        Assert.Equal(0, run.Player.KeptOffers.Stale);
    }

    [Fact]
    public void ARunThatDrawsNothingPlaysTheSameGameAsOneThatDraws()
    {
        // what is left out undrawn (poses that only move pictures, damage numbers, sparks) must not change the game
        var options = new BalanceOptions { Hours = 0.1, Seed = 4 };
        using var undrawn = new BalanceRun(options);
        undrawn.Run();
        using var drawn = new BalanceRun(options);
        // The one difference between the two runs. The frame count checked afterwards proves that
        // this switch had an effect; without it the test could compare two undrawn runs.
        drawn.Platform.CollectDrawing = true;
        drawn.Run();
        Assert.True(drawn.Platform.Frame.Count > 0, "the drawn run drew nothing");
        Assert.True(undrawn.Player.Purchases > 5);
        Assert.Equal(drawn.Log.ToCsv(), undrawn.Log.ToCsv());
        Assert.Equal(drawn.Player.Taps, undrawn.Player.Taps);
    }

    [Fact]
    public void ARunFromASavedGameStartsWhereItStood()
    {
        using var bed = new BattleBed(profile: u => (u.gold, u.weaponSlotOpenLevel) = (1e6f, 4));
        BattleBed.Progress.highestNormalStage = 30;
        BattleBed.Progress.lateSelectNormalStageNum = 30;
        Core.DataBaseRoot.SaveUserDataAll();
        var save = Core.SaveTransfer.Export(bed.Platform.Prefs);
        // The bed goes before the run is built because both work on the same static records. The
        // using disposes it once more at the end of the test, so Dispose has to bear a second
        // call.
        bed.Dispose();

        using var run = new BalanceRun(new BalanceOptions { Hours = 0.01, StartSave = save });
        run.Run();
        // The first row must already show stage 30: the save is loaded before logging begins, not
        // reached by play within the 36 game seconds.
        var first = run.Log.Rows[0];
        Assert.Equal(30, first.HighestNormal);
        Assert.Equal(4, UserDataBase<UserInfoDataBase>.Inst.weaponSlotOpenLevel);
        Assert.Throws<BalanceStartException>(() => new BalanceRun(new BalanceOptions { StartSave = "not a save" }));
    }

    // ------------------------------------------------------------------ the policies

    private static Purchase Offer(Track track, MoneyType currency, float price, double gain)
        => new(track, currency, price, gain, Screen.HeroWeapons, 1, static () => null, static () => 0);

    /// <summary>
    /// Gain per price decides most cases. In gold the offers give 10 / 100 = 0.1 and 5000 / 10000 =
    /// 0.5; in gems 12 / 6 = 2, 0 / 5 = 0, 100 / 20 = 5 and 5 / 50 = 0.1. The asserts refer to
    /// offers by their place in the list, so its order matters.
    /// </summary>
    [Fact]
    public void EachPolicyChoosesItsOwnPurchase()
    {
        var offered = new List<Purchase>
        {
            Offer(Track.WeaponUpgrade, MoneyType.Gold, 100, 10),
            Offer(Track.Chance, MoneyType.Gold, 10_000, 5000),
            Offer(Track.WeaponGradeUp, MoneyType.Gem, 6, 12),
            Offer(Track.GemTrack, MoneyType.Gem, 5, 0),
            Offer(Track.GemTrack, MoneyType.Gem, 20, 100),
            Offer(Track.WeaponSlot, MoneyType.Gem, 50, 5),
        };
        Purchase? Pick(MoneyType m, SpendingPolicy p) => PurchaseOffers.Choose(offered, m, p);

        // greedy: the most damage per unit of price, never a purchase that adds none
        Assert.Same(offered[1], Pick(MoneyType.Gold, SpendingPolicy.Greedy));
        // The 5-gem offer is cheaper but adds no damage, so greedy takes the one with ratio 5.
        Assert.Same(offered[4], Pick(MoneyType.Gem, SpendingPolicy.Greedy));
        // weapons: the weapon slots' purchases first, the best of them for the price; else as greedy
        Assert.Same(offered[2], Pick(MoneyType.Gem, SpendingPolicy.Weapons));
        // Ratio 0.1 wins over 0.5 here because Chance does not count as a weapon purchase.
        Assert.Same(offered[0], Pick(MoneyType.Gold, SpendingPolicy.Weapons));
        // With the weapon offers filtered out the policy falls back to greedy and again finds
        // ratio 5.
        Assert.Same(offered[4], PurchaseOffers.Choose(offered.Where(p => !p.IsWeapon).ToList(), MoneyType.Gem, SpendingPolicy.Weapons));
        // even: the cheapest of any track
        Assert.Same(offered[3], Pick(MoneyType.Gem, SpendingPolicy.Even));
        Assert.Same(offered[0], Pick(MoneyType.Gold, SpendingPolicy.Even));
        Assert.Null(PurchaseOffers.Choose(new List<Purchase>(), MoneyType.Gem, SpendingPolicy.Greedy));
    }

    /// <summary>
    /// Case and surrounding blanks do not matter, and an unknown name gives null instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("greedy", SpendingPolicy.Greedy)]
    [InlineData(" Weapons", SpendingPolicy.Weapons)]
    [InlineData("EVEN", SpendingPolicy.Even)]
    [InlineData("cheap", null)]
    public void PolicyNamesAreRead(string name, SpendingPolicy? policy) => Assert.Equal(policy, SpendingPolicies.Parse(name));

    // ------------------------------------------------------------------ the log

    [Fact]
    public void TheLogKeepsFirstArrivalsAndTheLongestTimeOnOneStage()
    {
        var log = new ProgressLog(60);
        var progress = new UserBattleDataBase();
        void At(double t, int normal, int boss)
        {
            progress.highestNormalStage = normal;
            progress.highestBossStage = boss;
            log.Watch(t, progress);
        }
        // Stage 26 at 900 s also counts as reaching 25, though 25 itself was never seen, while 50
        // stays null. Boss stage 5 keeps its first time, 150, despite later readings of the same
        // value.
        At(0, 1, 1);
        At(100, 10, 1);
        At(150, 12, 5);
        At(900, 26, 5);
        At(950, 9, 5); // a stage record never falls, but the log does not care
        log.Finish(new ProgressRow(2000, BattleModeType.Normal, 9, 9, 5, 0, 0, 0, 0, new double[SpentLedger.Count]));
        Assert.Equal((100.0, 900.0, (double?)null), (log.NormalReached(10), log.NormalReached(25), log.NormalReached(50)));
        Assert.Equal((double?)150, log.BossReached(5));
        // Finish closes the stretch still open: stage 9 lasts from 950 to 2000, 1050 s, which
        // beats stage 12 with its 750 s from 150 to 900.
        Assert.Equal(new Stall(9, 950, 2000), log.LongestStall);
    }

    [Fact]
    public void TheDamageModelCountsTapsCriticalsDoublesAndEveryEquippedAlly()
    {
        var b = new Build { weaponSlots = 2, monsterSlots = 2 };
        Array.Fill(b.weaponLevel, 1);
        // The second argument is the number of taps per second, so 5 taps of 10 damage make 50
        // before the two 3 % bonuses, about 53.05 in all.
        var start = DamageModel.Of(b, 5);
        // two slots at level 1: 5 damage each; 3 % doubles at 100 %, 3 % criticals at double damage
        Assert.Equal(5 * 10 * 1.03 * 1.03, start.Taps, 6);
        Assert.Equal(0, start.Monsters);
        b.monsterLevels.AddRange(new[] { 1, 1, 1 });
        var allies = DamageModel.Of(b, 5);
        // three collected monsters: 1000 each, all three in the sum; two slots attack, every 10 s
        Assert.Equal(2 * 3000 * 1.03 / 10, allies.Monsters, 6);
        // Owning the monsters also raises tap damage by one more factor of 1.03, to about 54.64.
        Assert.Equal(1.03 * 1.03 * 1.03 * 50, allies.Taps, 6);
        // Tap rates of 25 and 100 give the same damage, so the model stops counting extra taps at
        // 25 a second or sooner.
        Assert.Equal(DamageModel.Of(b, 100).Taps, DamageModel.Of(b, 25).Taps);
        // both potions from the start of a 10 s fight: five times the attacks, twice the damage
        Assert.Equal(10, DamageModel.PotionFactor(new DamageModel.Dps(1, 0), 5, 10, true, 10, true, 10), 9);
        // With damage from monsters alone the factor stays 1: the potions act on taps only.
        Assert.Equal(1, DamageModel.PotionFactor(new DamageModel.Dps(0, 1), 5, 10, true, 10, true, 10), 9);
    }
}
