using Vexaldin.Engine.Storage;
using Vexaldin.Game.Core;
using Vexaldin.Game.Tests.Records;

namespace Vexaldin.Game.Tests.Reliability;

public sealed class BrokenStoreTests
{
    /// <summary>The stores reported to stop the game at every start, or to be taken as they were.</summary>
    private static readonly HashSet<string> Reported =
    [
        "empty weapon rows", "empty gem rows", "empty equipped weapons", "weapon slots 9", "weapon slots 99",
        "gold NaN", "gold negative", "stage 2147483647", "stage -7", "a book of 5000 enemies",
    ];

    [Theory]
    [MemberData(nameof(BrokenRecords.Names), MemberType = typeof(BrokenRecords))]
    public void FromEachBrokenStoreTheGamePlaysOnAndSavesOnlyRecordsThatKeepTheRules(string name)
    {
        var (u, b) = BrokenRecords.Make(name);
        var prefs = new PreferenceStore();
        prefs.SetString("UserInfoDataBase", StorageText.Encode(u));
        prefs.SetString("UserBattleDataBase", StorageText.Encode(b));

        // the reported ones for ten minutes, as a player would leave it running
        var seconds = Reported.Contains(name) ? 600 : 60;
        // the first frame takes no time, every later one a thirtieth of a second
        Assert.Equal(seconds * 30 + 1, GameRun.Play(prefs, seconds));
        // waves were won (each saves), not only the quit
        Assert.True(prefs.FlushCount >= 3, $"{prefs.FlushCount} saves");

        foreach (var key in new[] { "UserInfoDataBase", "UserBattleDataBase" })
        {
            var report = RecordCheck.Check(prefs.GetString(key), key);
            Assert.True(report.Problems.Count == 0, $"{key} as saved: {report.Summary}");
        }
        // a refused record is kept aside as unreadable, the original of a clamped one as clamped, outside the store
        var (_, _, accepted, _, clamped) = BrokenRecords.Find(name);
        Assert.Equal(["UserBattleDataBase", "UserInfoDataBase"], prefs.Values.Keys.Order(StringComparer.Ordinal));
        var kept = KeptFolder.For(prefs).Names();
        Assert.Equal(accepted ? 0 : 1, kept.Count(k => k.Contains(StorageProblems.UnreadableSuffix, StringComparison.Ordinal)));
        Assert.Equal(clamped ? 1 : 0, kept.Count(k => k.Contains(".clamped-", StringComparison.Ordinal)));
    }

    [Fact]
    public void AStoreFullOfCopiesKeptByAnOlderVersionShrinksAtTheFirstSaveAndTheNewestOfEachKindStayRestorable()
    {
        var dir = Directory.CreateTempSubdirectory("vexaldin-oldstore-");
        try
        {
            // what forty cloud loads and two refusals of an older version left in the file every save rewrote
            var old = PreferenceStore.Open(dir.FullName, null);
            old.SetString("UserInfoDataBase", StorageText.Encode(Graphs.PlayedProfile()));
            old.SetString("UserBattleDataBase", StorageText.Encode(Graphs.PlayedProgress()));
            var progress = StorageText.Encode(Graphs.PlayedProgress(9999, 53));
            for (var i = 0; i < 40; i++)
            {
                var stamp = new DateTime(2026, 1, 1).AddHours(i).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
                old.SetString($"UserInfoDataBase.before-cloud-load-{stamp}", StorageText.Encode(Graphs.PlayedProfile()));
                old.SetString($"UserBattleDataBase.before-cloud-load-{stamp}", progress);
            }
            old.SetString("UserInfoDataBase.unreadable-20251224-120000", "not a record");
            old.SetString("UserBattleDataBase.unreadable-20251224-120000", progress);
            Assert.True(old.Save());
            var file = Path.Combine(dir.FullName, PreferenceStore.FileName);
            var before = new FileInfo(file).Length;

            var prefs = PreferenceStore.Open(dir.FullName, null);
            Assert.Equal(82, KeptSaves.List(prefs, dir.FullName).Count);
            GameRun.Play(prefs, 30);

            var after = new FileInfo(file).Length;
            Assert.Equal(["UserBattleDataBase", "UserInfoDataBase"], PreferenceStore.Open(dir.FullName, null).Values.Keys.Order(StringComparer.Ordinal));
            Assert.True(after < before / 20, $"prefs.json {before} -> {after} bytes");
            var kept = KeptSaves.List(PreferenceStore.Open(dir.FullName, null, readOnly: true), dir.FullName);
            // the newest five cloud-load copies of each record, and both unreadable ones
            Assert.Equal(2 * KeptFolder.NewestPerKind + 2, kept.Count);
            Assert.Contains(kept, k => k.Name == "UserInfoDataBase.before-cloud-load-20260102-150000" && k.Restorable);
            Assert.DoesNotContain(kept, k => k.Name == "UserInfoDataBase.before-cloud-load-20260102-100000");
            Assert.Contains(kept, k => k.Name == "UserInfoDataBase.unreadable-20251224-120000" && !k.Restorable);
            Assert.True(KeptSaves.Restore(PreferenceStore.Open(dir.FullName, null), dir.FullName, "UserBattleDataBase.unreadable-20251224-120000").Ok);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
