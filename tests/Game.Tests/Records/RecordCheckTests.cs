/*
 * Holds a table of ways to break a saved game and the tests that run RecordCheck over them.
 * BrokenRecords.Make builds fresh played records and applies one named break; other tests use the
 * same names to get a bad record. RecordCheck either accepts a record, repairing it in place and
 * reporting each repair, or refuses it. The report's problems, summary and clamped entries are
 * compared with the table's columns, and separate tests fix the limits on registry size and weapon
 * count.
 */
using Vexaldin.Engine.Device;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;
using Row = UserInfoDataBase.UpgradeLevelData;

namespace Vexaldin.Game.Tests.Records;

/// <summary>Records that break one rule each, by name, for the check and the reproducer runs.</summary>
internal static class BrokenRecords
{
    /// <summary>
    /// Name → how the played profile or progress is broken, whether the check accepts it (mended or clamped; else
    /// refused), the field it names, and whether it clamped a value of progress (so the original is kept aside).
    /// </summary>
    public static readonly (string Name, Action<UserInfoDataBase, UserBattleDataBase> Break, bool Mended, string Field, bool Clamped)[] Cases =
    [
        ("empty weapon rows", (u, _) => u.weaponsUpgradeLevels.Clear(), true, "weaponsUpgradeLevels", false),
        ("empty gem rows", (u, _) => u.gemUpgradeLevels.Clear(), true, "gemUpgradeLevels", false),
        ("empty monster gem rows", (u, _) => u.monsterGemUpgradeLevels.Clear(), true, "monsterGemUpgradeLevels", false),
        ("empty equipped weapons", (u, _) => u.equipedWeaponIdxs.Clear(), true, "equipedWeaponIdxs", false),
        ("empty equipped monsters", (u, _) => u.equipedMonsterIdxs.Clear(), true, "equipedMonsterIdxs", false),
        ("ten equipped weapons", (u, _) => u.equipedWeaponIdxs.AddRange([1, 1]), true, "equipedWeaponIdxs", false),
        ("a weapon row twice and one of track 9", (u, _) => u.weaponsUpgradeLevels.AddRange([new Row(3, 400, 0), new Row(9, 7, 0)]), true, "weaponsUpgradeLevels", false),
        ("a slot shows a weapon it has not reached", (u, _) => u.equipedWeaponIdxs[0] = 300, true, "equipedWeaponIdxs", false),
        ("a slot shows weapon 0", (u, _) => u.equipedWeaponIdxs[4] = 0, true, "equipedWeaponIdxs", false),
        ("an equipped monster not collected", (u, _) => u.equipedMonsterIdxs[1] = 40, true, "equipedMonsterIdxs", false),
        ("an equipped monster 999", (u, _) => u.equipedMonsterIdxs[0] = 999, true, "equipedMonsterIdxs", false),
        ("language 999", (u, _) => u.language = (SystemLanguage)999, true, "language", false),
        ("one list under two fields", (u, _) => u.gemUpgradeLevels = u.monsterGemUpgradeLevels, true, "UserInfoDataBase", false),
        ("resume stage -7", (_, b) => b.lateSelectNormalStageNum = -7, true, "lateSelectNormalStageNum", false),
        ("resume stage past the highest", (_, b) => b.lateSelectBossStageNum = 40, true, "lateSelectBossStageNum", false),
        ("cleared stages repeated and outside", (_, b) => b.clearNormalStageList.AddRange([3, 3, 0, 20000]), true, "clearNormalStageList", false),
        ("cleared boss 99", (_, b) => b.clearBossList.Add(99), true, "clearBossList", false),
        ("a cleared list with room for 60000", (_, b) => b.clearBossList = new List<int>(60_000) { 1, 2 }, true, "clearBossList", false),
        ("gold above the cap", (u, _) => u.gold = 2e9f, true, "gold", true),
        ("weapon slots 9", (u, _) => u.weaponSlotOpenLevel = 9, true, "weaponSlotOpenLevel", true),
        ("weapon slots 99", (u, _) => u.weaponSlotOpenLevel = 99, true, "weaponSlotOpenLevel", true),
        ("weapon slots 1", (u, _) => u.weaponSlotOpenLevel = 1, true, "weaponSlotOpenLevel", true),
        ("monster slots 6", (u, _) => u.monsterSlotOpenLevel = 6, true, "monsterSlotOpenLevel", true),
        ("gold negative", (u, _) => u.gold = -5, true, "gold", true),
        ("gems infinite", (u, _) => u.gem = float.PositiveInfinity, true, "gem", true),
        ("gems minus infinity", (u, _) => u.gem = float.NegativeInfinity, true, "gem", true),
        ("weapon grade 505", (u, _) => u.weaponsUpgradeLevels[2].level = 505, true, "weaponsUpgradeLevels[idx 3].level", true),
        ("weapon grade 0", (u, _) => u.weaponsUpgradeLevels[0].level = 0, true, "weaponsUpgradeLevels[idx 1].level", true),
        ("weapon count -1", (u, _) => u.weaponsUpgradeLevels[0].count = -1, true, "weaponsUpgradeLevels[idx 1].count", true),
        ("weapon count past any percent attempt", (u, _) => u.weaponsUpgradeLevels[0].count = int.MaxValue, true, "weaponsUpgradeLevels[idx 1].count", true),
        ("gem track 2 above its cap", (u, _) => u.gemUpgradeLevels[1].level = 36, true, "gemUpgradeLevels[idx 2].level", true),
        ("monster gem level -1", (u, _) => u.monsterGemUpgradeLevels[0].level = -1, true, "monsterGemUpgradeLevels[idx 1].level", true),
        ("monster 99", (u, _) => u.monsterUpgradeLevels.Add(new Row(99, 1, 0)), true, "monsterUpgradeLevels", true),
        ("a monster twice", (u, _) => u.monsterUpgradeLevels.Add(new Row(3, 1, 0)), true, "monsterUpgradeLevels", true),
        ("monster level 1001", (u, _) => u.monsterUpgradeLevels[0].level = 1001, true, "monsterUpgradeLevels[idx 1].level", true),
        ("stage 2147483647", (_, b) => b.highestNormalStage = int.MaxValue, true, "highestNormalStage", true),
        ("stage -7", (_, b) => b.highestNormalStage = b.lateSelectNormalStageNum = -7, true, "highestNormalStage", true),
        ("stage 10001", (_, b) => b.highestNormalStage = 10001, true, "highestNormalStage", true),
        ("boss stage 55", (_, b) => b.highestBossStage = 55, true, "highestBossStage", true),
        ("a book of 5000 enemies", (u, _) => u.books![BookType.Enemy] = Enumerable.Range(1, 5000).ToList(), true, "books[Enemy]", true),
        ("a book of a third kind", (u, _) => u.books![(BookType)7] = [1, 2], true, "books", true),
        ("gold NaN", (u, _) => u.gold = float.NaN, false, "gold", false),
    ];

    /// <summary>
    /// Hands out only the names, so that a theory shows them as case names and looks the break up
    /// again with Find.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var c in Cases)
        {
            data.Add(c.Name);
        }
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or used twice, so the names in the table must stay
    /// unique and a misspelt one fails loudly.
    /// </summary>
    public static (string Name, Action<UserInfoDataBase, UserBattleDataBase> Break, bool Mended, string Field, bool Clamped) Find(string name)
        => Cases.Single(c => c.Name == name);

    /// <summary>The played records with the named break.</summary>
    public static (UserInfoDataBase Profile, UserBattleDataBase Progress) Make(string name)
    {
        // Builds new graphs on each call, so a break made for one test cannot show up in another.
        var u = Graphs.PlayedProfile();
        var b = Graphs.PlayedProgress();
        // the battle resumes at a stage it can win, so a run from these records saves after waves
        b.lateSelectNormalStageNum = 1;
        // Applied last, so a break that sets the resume stage itself, such as -7, is not
        // overwritten by the 1 above.
        Find(name).Break(u, b);
        return (u, b);
    }
}

/// <summary>
/// Runs RecordCheck on records in memory and on storage text. The check changes the record it is
/// given, so tests that compare before and after copy the old values first.
/// </summary>
public class RecordCheckTests : RecordTestBase
{
    [Fact]
    public void PlayedAndNewRecordsPassUntouchedSoTheyStoreExactlyAsBefore()
    {
        // The progress of 9999 stages and 53 bosses reaches 10000 and 54 as its highest, which
        // must pass untouched, while the table's 10001 and 55 are clamped. Together they pin the
        // upper limits from both sides.
        foreach (UserDataBase r in new UserDataBase[] { Graphs.PlayedProfile(), Graphs.PlayedProgress(9999, 53), Graphs.DefaultProfile(), Graphs.DefaultProgress() })
        {
            // Encoded before the check, because a repair would change this same object and go
            // unseen afterwards.
            var before = StorageText.Encode(r);
            var report = RecordCheck.Check(r);
            Assert.Empty(report.Problems);
            Assert.Equal("no problems", report.Summary);
            Assert.Equal(before, StorageText.Encode(r));
        }
        // what the platform's own serializer wrote reads and passes too
        var oracle = Convert.ToBase64String(Oracle.StoredBytes(new List<UserDataBase> { Graphs.PlayedProfile(), Graphs.PlayedProgress() }));
        // With a null record key the text is read as the registry list; with a key it is read as
        // that one record.
        Assert.True(RecordCheck.Check(oracle, recordKey: null).Accepted);
    }

    [Theory]
    [MemberData(nameof(BrokenRecords.Names), MemberType = typeof(BrokenRecords))]
    public void EachBrokenRuleIsMendedOrRefusedNamingItsField(string name)
    {
        var (_, _, mended, field, clamped) = BrokenRecords.Find(name);
        var (u, b) = BrokenRecords.Make(name);
        // through the storage text, as the loader and the import see it
        var report = RecordCheck.Check(StorageText.EncodeRegistry(new List<UserDataBase> { u, b }), recordKey: null);

        Assert.Equal(mended, report.Accepted);
        // Matches by part of the field text, because the table may name a list while the report
        // names a row in it, such as weaponsUpgradeLevels[idx 3].level.
        var problems = report.Problems.Where(p => p.Field.Contains(field, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(problems);
        // Each problem on the named field must agree with the table: a refused record may not
        // report that field as mended.
        Assert.All(problems, p => Assert.Equal(mended, p.Mended));
        // Clamped is narrower than mended. A boss resume stage of 40 past a highest of 7 is only
        // mended, while gold of -5 is also clamped, and that is what decides whether the original
        // is kept aside.
        Assert.Equal(clamped, report.Clamped.Any());
        Assert.Contains(field, report.Summary, StringComparison.Ordinal);
        // The summary has to stay on one line, whatever number of problems it joins.
        Assert.DoesNotContain('\n', report.Summary);
        // Value is read only from an accepted report, so the refused NaN case ends here.
        if (mended)
        {
            // the mended records keep the rules: a second check finds nothing
            var again = RecordCheck.Check((List<UserDataBase>)report.Value!);
            Assert.Empty(again.Problems);
        }
    }

    [Fact]
    public void MendingKeepsProgressAndGivesMissingRowsTheirStartingLevels()
    {
        var u = Graphs.PlayedProfile();
        // Copied into tuples because the rows are objects that the check may change; holding the
        // rows themselves would compare them with their own later state.
        var playedWeapons = u.weaponsUpgradeLevels.ConvertAll(r => (r.idx, r.level, r.count));
        // Takes out the row at index 3, which is weapon 4. The reversal on the next line then also
        // makes the check put the rows back in idx order.
        u.weaponsUpgradeLevels.RemoveAt(3);
        u.weaponsUpgradeLevels.Reverse();
        u.gemUpgradeLevels.Clear();
        // Leaves two of the eight slots, so the check has to fill in six.
        u.equipedWeaponIdxs.RemoveRange(2, 6);
        u.gold = 5e9f;
        Assert.True(RecordCheck.Check(u).Accepted);

        // Each surviving row keeps its played level and count; only weapon 4 comes back at its
        // starting level 1 and count 0.
        Assert.Equal(playedWeapons.Select(w => w.idx == 4 ? (4, 1, 0) : w), u.weaponsUpgradeLevels.Select(r => (r.idx, r.level, r.count)));
        // Gem tracks start at level 0, unlike weapons, which start at 1.
        Assert.Equal(Enumerable.Range(1, 8).Select(i => (i, 0)), u.gemUpgradeLevels.Select(r => (r.idx, r.level)));
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1], u.equipedWeaponIdxs);
        Assert.Equal(UserInfoDataBase.Max_Gold, u.gold);
    }

    [Fact]
    public void SeparatedFieldsNoLongerChangeTogether()
    {
        var u = Graphs.PlayedProfile();
        // Both fields now refer to one list. The check has to give them separate rows and not just
        // separate lists, or a gem upgrade would still raise the weapon row.
        u.gemUpgradeLevels = u.weaponsUpgradeLevels;
        Assert.True(RecordCheck.Check(u).Accepted);
        var weaponLevel = u.GetWeaponUpgradeLevel(2);
        // With shared rows this call would raise weapon 2's level too, and the assert below would
        // fail.
        u.AddGemUpgradeLevel(2);
        Assert.Equal(weaponLevel, u.GetWeaponUpgradeLevel(2));
    }

    [Fact]
    public void ARegistryHoldsAtMostAFewHundredRecordsAndAProfile()
    {
        // One record more than the limit, so that this list is refused and the same list cut by
        // one is accepted below.
        var many = Enumerable.Range(0, RecordCheck.MaxRegistryRecords + 1).Select(_ => (UserDataBase)Graphs.DefaultProfile()).ToList();
        Assert.Contains("more than a saved game can", RecordCheck.Check(many).Summary, StringComparison.Ordinal);
        // A progress record alone is refused, because the registry needs a profile.
        Assert.Contains("no profile", RecordCheck.Check(new List<UserDataBase> { Graphs.PlayedProgress() }).Summary, StringComparison.Ordinal);
        // Exactly the limit passes, and it holds profiles only: repeated profiles and a missing
        // progress record are both accepted.
        Assert.True(RecordCheck.Check(many.Take(RecordCheck.MaxRegistryRecords).ToList()).Accepted);
    }

    [Fact]
    public void TheWeaponCountCapIsThePercentAttemptNoOneCanPayFor()
    {
        // The cap must be the point where the cost passes the most gold a player can hold: attempt
        // c - 1 is still affordable and attempt c is not. A change to the cost formula or to
        // Max_Gold that moves this point fails here, and the cap has to move with it.
        var c = RecordCheck.MaxWeaponCount;
        Assert.True(GameDataBase.CalculatePercentUpgradeCost(c - 1) <= UserInfoDataBase.Max_Gold);
        Assert.True(GameDataBase.CalculatePercentUpgradeCost(c) > UserInfoDataBase.Max_Gold);
    }

    [Fact]
    public void AStorageTextThatDoesNotDecodeIsOneRefusedProblem()
    {
        var report = RecordCheck.Check("not base64 !", "UserInfoDataBase");
        Assert.False(report.Accepted);
        // There is no record to hand back when the text does not decode, so callers must look at
        // Accepted before using Value.
        Assert.Null(report.Value);
        Assert.StartsWith("UserInfoDataBase cannot be read", report.Summary, StringComparison.Ordinal);
        // The text itself is a good profile; it is refused only because the key names no known
        // record.
        Assert.False(RecordCheck.Check(StorageText.Encode(Graphs.PlayedProfile()), "SomethingElse").Accepted);
    }
}
