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
}
