/*
 * Exercises the test panel's operations on the real battle scene, started as a development run. A
 * test builds a bed with a prepared profile, calls an operation through Modes and then checks the
 * static records, the preference store or the views. Operations that restart the scene take effect
 * only once frames are run, so those tests step the bed before looking. The records and views are
 * reached through statics that follow the current bed, so a bed must exist before User, Progress
 * or Modes is used.
 */
using Vexaldin.Engine.Device;
using Vexaldin.Game.Core;
using Vexaldin.Game.DevTools;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Tests.Battle;
using Row = UserInfoDataBase.UpgradeLevelData;

namespace Vexaldin.Game.Tests.DevTools;

/// <summary>The test panel's operations on the real scene of a development run, and the panel itself.</summary>
public sealed class TestModesTests
{
    private static UserInfoDataBase User => BattleBed.User;

    private static UserBattleDataBase Progress => BattleBed.Progress;

    /// <summary>
    /// The profile callback edits the user record for the bed, and the flag is what puts the test
    /// panel into the scene.
    /// </summary>
    private static BattleBed DevBed(Action<UserInfoDataBase>? profile = null)
        => new(profile: profile, platform: p => p.Device.IsDevelopmentRun = true);

    private static TestModes Modes => TestModesView.Inst.testModes!;

    /// <summary>
    /// Packs monster and level into one number, so 14 is monster 1 at level 4. This reads clearly
    /// only while levels stay below 10: monster 1 at level 11 would look like monster 2 at level 1.
    /// </summary>
    private static List<int> Owned() => User.monsterUpgradeLevels.OrderBy(r => r.idx).Select(r => r.idx * 10 + r.level).ToList();

    [Fact]
    public void AddingMonstersHandsOutTheNextOnesAtLevelOneUntilAllAreOwned()
    {
        using var bed = DevBed(u =>
        {
            u.monsterUpgradeLevels.Add(new Row(1, 4, 0));
            u.monsterUpgradeLevels.Add(new Row(2, 1, 0));
        });
        // Monsters 1 and 2 are owned, so the three given are 3, 4 and 5, while monster 1 keeps its
        // level 4.
        Modes.ButtonAddMonster(3);
        Assert.Equal(new[] { 14, 21, 31, 41, 51 }, Owned());

        Modes.ButtonAddMonster(100);
        Assert.Equal(GameDataBase.MaxMonsterIdx(), User.monsterUpgradeLevels.Count);
        var before = Owned();
        // With every monster owned a further request changes nothing: no new row and no raised
        // level.
        Modes.ButtonAddMonster(5);
        Assert.Equal(before, Owned());
    }

    [Fact]
    public void AddingAMonsterFillsAGapBeforeRaisingAnOwnedOne()
    {
        // monsters 1 and 3 owned: the row count is 2, but monster 3 must not be raised in place of giving monster 2
        using var bed = DevBed(u =>
        {
            u.monsterUpgradeLevels.Add(new Row(1, 1, 0));
            u.monsterUpgradeLevels.Add(new Row(3, 7, 0));
        });
        // The first monster given fills gap 2 and the second is 4, the next free one; monster 3
        // stays at level 7.
        Modes.ButtonAddMonster(2);
        Assert.Equal(new[] { 11, 21, 37, 41 }, Owned());
    }

    /// <summary>
    /// 999,998,000 + 5,000 would pass the cap and stops at it, and gems share the value of the gold
    /// cap. There is no floor at zero: 100 - 300 leaves -200.
    /// </summary>
    [Theory]
    [InlineData(999_998_000f, 5000f, UserInfoDataBase.Max_Gold)]
    [InlineData(100f, 5000f, 5100f)]
    [InlineData(100f, -300f, -200f)]
    public void MoneyIsAddedUpToItsCapAndANegativeAmountLowersIt(float start, float point, float expected)
    {
        using var bed = DevBed(u => (u.gold, u.gem) = (start, start));
        Modes.ButtonAddGold(point);
        Modes.ButtonAddGem(point);
        Assert.Equal((expected, expected), (User.gold, User.gem));
        Assert.Equal(Presentation.Amounts.Whole(expected), MoneyView.Inst.goldText!.text);
    }

    /// <summary>
    /// A negative amount is ignored instead of lowering the record. The int.MaxValue case guards
    /// the sum: 7 plus that amount overflows an int and would turn negative if it were added before
    /// the limit is applied.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 17)]
    [InlineData(7, -3, 7)]
    [InlineData(9_990, 100, 10_000)]
    [InlineData(7, int.MaxValue, 10_000)]
    public void TheHighestStageRisesOnlyUpToTheLastStage(int highest, int num, int expected)
    {
        using var bed = DevBed();
        Progress.highestNormalStage = highest;
        Modes.ButtonAddHighestStage(num);
        Assert.Equal(expected, Progress.highestNormalStage);
    }

    /// <summary>
    /// The same rule with the last boss stage at 54: 50 + 10 stops there and -1 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 8)]
    [InlineData(3, -1, 3)]
    [InlineData(50, 10, 54)]
    public void TheHighestBossStageRisesOnlyUpToTheLastBossStage(int highest, int num, int expected)
    {
        using var bed = DevBed();
        Progress.highestBossStage = highest;
        Modes.ButtonAddBossHighestStage(num);
        Assert.Equal(expected, Progress.highestBossStage);
    }

    [Fact]
    public void FullStatRaisesEveryTrackToItsTestLevelOrCapSavesAndTheStoreLoadsAgain()
    {
        using var bed = DevBed();
        Progress.highestNormalStage = 9_999;
        Modes.ButtonAddHighestStage(500);
        Modes.ButtonSetFullStat();

        Assert.All(User.weaponsUpgradeLevels, r => Assert.Equal(504, r.level));
        // A track takes the lower of 100 and its own cap: a cap of 30 would give 30, a cap of 250
        // would give 100.
        Assert.All(User.gemUpgradeLevels, r => Assert.Equal(Math.Min(100, GameDataBase.MaxGemUpgradeLevel(r.idx)), r.level));
        Assert.All(User.monsterGemUpgradeLevels, r => Assert.Equal(Math.Min(100, GameDataBase.MaxMonGemUpgradeLevel(r.idx)), r.level));
        Assert.Equal(GameDataBase.MaxMonsterIdx(), User.monsterUpgradeLevels.Count);
        Assert.All(User.monsterUpgradeLevels, r => Assert.Equal(100, r.level));
        // Comparing with the full range also shows that no boss is listed twice.
        Assert.Equal(Enumerable.Range(1, GameDataBase.MaxMonsterIdx()), Progress.clearBossList.Order());

        // what it saved is what the next start reads: no record of it is refused
        var prefs = bed.Platform.Prefs;
        // The test never saves by itself, so the text checked here is what ButtonSetFullStat
        // wrote.
        foreach (var key in new[] { UserDataBase<UserInfoDataBase>.Key, UserDataBase<UserBattleDataBase>.Key })
        {
            var report = RecordCheck.Check(prefs.GetString(key), key);
            Assert.True(report.Accepted, report.Summary);
        }
    }

    [Fact]
    public void ResetAllEmptiesTheStoreAndTheRestartBeginsAsAFirstInstall()
    {
        using var bed = DevBed(u => u.gold = 5000);
        Progress.highestNormalStage = 40;
        // Fills the store first, so that finding it empty afterwards proves the wipe.
        DataBaseRoot.SaveUserDataAll();
        var loads = bed.Platform.Scenes.LoadCount;
        Modes.ButtonResetAll();
        // The store and the list of loaded records are empty at once, before the restart; a record
        // left in the list could be saved back into the store.
        Assert.Empty(bed.Platform.Prefs.Values);
        Assert.Empty(DataBaseRoot.userDataBaseList);

        bed.Step(2);
        Assert.Equal(loads + 1, bed.Platform.Scenes.LoadCount);
        // The fresh start has no gold, no chosen language and stage 1, so the language choice
        // comes up again.
        Assert.Equal((0f, false, 1), (User.gold, User.languageSelectClear, Progress.highestNormalStage));
        Assert.True(Game.Battle.BattleView.Inst.languageView!.ActiveSelf);
    }

    [Fact]
    public void RestartLoadsTheSceneAgainWithTheStoredRecords()
    {
        using var bed = DevBed(u => u.gold = 1234);
        DataBaseRoot.SaveUserDataAll();
        var loads = bed.Platform.Scenes.LoadCount;
        Modes.ButtonRestartScene();
        // The button only asks for the load; the next frame carries it out.
        bed.Step();
        Assert.Equal(loads + 1, bed.Platform.Scenes.LoadCount);
        Assert.Equal(1234f, User.gold);
    }

    [Fact]
    public void ThePanelIsThereOnlyInADevelopmentRunAndF1ShowsAndHidesIt()
    {
        // The plain bed is disposed before the second is built, as both use the same statics. The
        // search includes inactive objects because the panel starts hidden and would be missed
        // otherwise.
        using (var plain = new BattleBed())
        {
            Assert.Null(plain.Scene.FindFirst<TestModes>(includeInactive: true));
            Assert.Null(plain.Scene.FindFirst<FPSDisplay>(includeInactive: true));
        }
        using var bed = DevBed(u => u.gold = 4321);
        bed.UntilPlaying();
        var view = TestModesView.Inst;
        Assert.False(view.IsActive());
        bed.Platform.Input.TapKey(Key.F1);
        bed.Step();
        Assert.True(view.IsActive());
        Assert.Contains("4,321", view.statusText!.text, StringComparison.Ordinal);
        bed.Platform.Input.TapKey(Key.F1);
        bed.Step();
        Assert.False(view.IsActive());
    }

    /// <summary>
    /// The first press only arms the button, and the wait outlasts Confirm_Seconds, so the second
    /// press arms it anew and wipes nothing. The third follows at once and empties the store.
    /// </summary>
    [Fact]
    public void TheResetButtonWipesOnlyOnASecondPressSoonAfterTheFirst()
    {
        using var bed = DevBed(u => u.gold = 77);
        DataBaseRoot.SaveUserDataAll();
        bed.UntilPlaying();
        var view = TestModesView.Inst;
        view.Open();
        view.ButtonResetAll();
        bed.Seconds(TestModesView.Confirm_Seconds + 0.5);
        Assert.NotEmpty(bed.Platform.Prefs.Values);
        view.ButtonResetAll();
        Assert.NotEmpty(bed.Platform.Prefs.Values);
        view.ButtonResetAll();
        Assert.Empty(bed.Platform.Prefs.Values);
    }
}
