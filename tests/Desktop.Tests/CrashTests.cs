using System.Diagnostics;
using Vexaldin.Engine.Storage;
using Vexaldin.Game.Core;
using Xunit.Abstractions;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// The real executable, headless, winning waves (so it saves many times a second), killed with SIGKILL at
/// random moments, over and over on the same data folder as a player's would be. After every kill the store
/// must read, hold only the two records, export, keep the rules, and hold at least the progress it held before.
/// 50 kills in the normal run; VEXALDIN_RELIABILITY=long makes it 1,000.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private const string Taps = "frame 10 click 640 400\nframe 21 click 640 400\nevery 2 click 900 400\nevery 45 click 640 506\n";

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-crash-");
    private readonly ITestOutputHelper output;

    public CrashTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    public void Dispose() => dir.Delete(recursive: true);

    private static bool Long => string.Equals(Environment.GetEnvironmentVariable("VEXALDIN_RELIABILITY"), "long", StringComparison.OrdinalIgnoreCase);

    private sealed record Progress(int Highest, int Clears, float Gold, float Gem)
    {
        public bool Below(Progress before) => Highest < before.Highest || Clears < before.Clears || Gold < before.Gold || Gem < before.Gem;
    }

    private sealed class Tally
    {
        public int Kills;
        public int Torn;
        public int Lost;
        public int LeftTemps;
        public int Highest;
        public List<string> Problems { get; } = new();
    }

    [Fact]
    public void KilledAtRandomMomentsTheStoreIsNeverTornAndProgressNeverGoesBack()
    {
        var kills = Long ? 1000 : 50;
        var chains = Long ? 10 : 5;
        var script = Path.Combine(dir.FullName, "taps.script");
        File.WriteAllText(script, Taps);
        var tally = new Tally();
        var watch = Stopwatch.StartNew();
        // a few players at once, each a new user whose game is killed again and again
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, chain =>
        {
            var data = Path.Combine(dir.FullName, $"player{chain}");
            var random = new Random(chain);
            Progress? before = null;
            for (var k = 0; k < kills / chains; k++)
            {
                var log = Path.Combine(data, "vexaldin.log");
                var logged = File.Exists(log) ? new FileInfo(log).Length : 0;
                using var game = Launcher.StartHeadless("--headless", "--data-dir", data, "--script", script, "--seed", $"{chain * 1000 + k}");
                // however long start-up takes on a busy machine, the kill falls while the battle runs and saves,
                // many times a second; now and then it falls during start-up itself
                if (random.Next(10) > 0)
                {
                    WaitForFirstFrame(log, logged, game);
                }
                Thread.Sleep(random.Next(0, 800));
                game.Kill();
                game.WaitForExit();
                Check(data, ref before, tally);
            }
        });
        output.WriteLine($"{tally.Kills} kills in {watch.Elapsed.TotalSeconds:0} s over {chains} data folders: {tally.Torn} torn stores, "
            + $"{tally.Lost} with progress lost, {tally.LeftTemps} temporary files left by a kill (cleared at the next start); "
            + $"highest stage reached {tally.Highest}");
        Assert.True(tally.Problems.Count == 0, string.Join("\n", tally.Problems.Take(10)));
        Assert.Equal(kills / chains * chains, tally.Kills);
        // the kills came while the game was saving its progress, not before it started
        Assert.True(tally.Highest > 1, "no wave was ever won before a kill");
    }

    /// <summary>
    /// Imports of two saves in turn (one with values out of range, so it is clamped), each killed at a random
    /// moment: the store is always one of the two games, every file of the kept folder is a whole record, and
    /// the folder never holds more than the newest of each kind (plus the one a kill caught before its prune).
    /// 40 kills in the normal run; VEXALDIN_RELIABILITY=long makes it 400.
    /// </summary>
    [Fact]
    public void KilledDuringImportsNoKeptCopyIsTornAndTheKeptFolderStaysBounded()
    {
        var kills = Long ? 400 : 40;
        var data = Path.Combine(dir.FullName, "importer");
        Directory.CreateDirectory(data);
        var files = new string[2];
        for (var i = 0; i < 2; i++)
        {
            var u = new UserInfoDataBase { gold = i == 0 ? -100 : 5000, gem = 1000 + i, tutorialClear = true, languageSelectClear = true };
            var b = new UserBattleDataBase();
            for (var n = 1; n <= 3000 + i; n++)
            {
                b.AddClearNormalList(n);
                b.SetHighestNormalStageNum(n + 1);
            }
            files[i] = Path.Combine(dir.FullName, $"save{i}.txt");
            File.WriteAllText(files[i], StorageText.EncodeRegistry([u, b]));
        }
        var random = new Random(5);
        var torn = new List<string>();
        var lastKept = 0;
        var stamps = 0;
        var watch = Stopwatch.StartNew();
        for (var k = 0; k < kills; k++)
        {
            using (var run = Launcher.StartHeadless("--data-dir", data, "--import-save", files[k % 2]))
            {
                Thread.Sleep(random.Next(0, 700));
                run.Kill();
                run.WaitForExit();
            }
            var store = Path.Combine(data, PreferenceStore.FileName);
            if (File.Exists(store) && (!PreferenceStore.TryRead(store, out var map, out var why) || map.Count != 2
                || !StorageText.TryDecodeRecord<UserInfoDataBase>(map["UserInfoDataBase"], out var u, out why) || u!.gem < 1000))
            {
                torn.Add($"kill {k}: the store is not one of the two games");
            }
            var keptDir = Path.Combine(data, KeptFolder.FolderName);
            var kept = Directory.Exists(keptDir) ? Directory.GetFiles(keptDir).Select(f => Path.GetFileName(f)).Where(n => !n.StartsWith('.')).ToList() : [];
            foreach (var name in kept)
            {
                var key = name[..name.IndexOf('.')];
                var text = File.ReadAllText(Path.Combine(keptDir, name));
                if (!(key == "UserInfoDataBase" ? StorageText.TryDecodeRecord<UserInfoDataBase>(text, out _, out _) : StorageText.TryDecodeRecord<UserBattleDataBase>(text, out _, out _)))
                {
                    torn.Add($"kill {k}: the kept file {name} is not a whole record");
                }
            }
            lastKept = kept.Count;
            stamps = kept.Select(n => KeptFolder.KindOf(n)).Distinct().Count();
        }
        // one import that runs to its end prunes what a kill left
        Assert.Equal(0, Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", files[0]).ExitCode);
        var finalKept = Directory.GetFiles(Path.Combine(data, KeptFolder.FolderName)).Select(f => Path.GetFileName(f)).ToList();
        var temps = finalKept.Count(n => n.StartsWith('.'));
        var perKind = finalKept.Where(n => !n.StartsWith('.')).GroupBy(n => KeptFolder.KindOf(n)).Max(g => g.Count());
        output.WriteLine($"{kills} kills during imports in {watch.Elapsed.TotalSeconds:0} s: {torn.Count} torn; kept files after the last kill {lastKept} "
            + $"({stamps} kinds), after a whole import at most {perKind} of a kind; {temps} temporary files of killed writers (cleared after ten minutes)");
        Assert.True(torn.Count == 0, string.Join("\n", torn.Take(10)));
        Assert.True(perKind <= KeptFolder.NewestPerKind, $"{perKind} of one kind");
    }

    /// <summary>Until the game's log, past what it held before, says the first frame is done (20 s at most).</summary>
    private static void WaitForFirstFrame(string log, long from, Process game)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(20) && !game.HasExited)
        {
            try
            {
                using var fs = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                fs.Seek(fs.Length >= from ? from : 0, SeekOrigin.Begin);
                if (new StreamReader(fs).ReadToEnd().Contains("first frame done", StringComparison.Ordinal))
                {
                    return;
                }
            }
            catch (IOException)
            {
                // not written yet
            }
            Thread.Sleep(20);
        }
    }

    private static void Check(string data, ref Progress? before, Tally tally)
    {
        var path = Path.Combine(data, PreferenceStore.FileName);
        string? problem = null;
        Progress? now = null;
        if (!File.Exists(path))
        {
            problem = before is null ? null : "the store is gone";
        }
        else if (!PreferenceStore.TryRead(path, out var map, out var why))
        {
            problem = $"the store does not read: {why}";
        }
        else if (!map.Keys.Order(StringComparer.Ordinal).SequenceEqual(["UserBattleDataBase", "UserInfoDataBase"]))
        {
            problem = $"the store holds the keys {string.Join(", ", map.Keys)}";
        }
        else
        {
            var profile = RecordCheck.Check(map["UserInfoDataBase"], "UserInfoDataBase");
            var progress = RecordCheck.Check(map["UserBattleDataBase"], "UserBattleDataBase");
            if (profile.Problems.Count > 0 || progress.Problems.Count > 0)
            {
                problem = $"a stored record breaks the rules: {profile.Summary}; {progress.Summary}";
            }
            else
            {
                var u = (UserInfoDataBase)profile.Value!;
                var b = (UserBattleDataBase)progress.Value!;
                now = new Progress(b.highestNormalStage, b.clearNormalStageList.Count, u.gold, u.gem);
                var prefs = new PreferenceStore();
                prefs.SetString("UserInfoDataBase", map["UserInfoDataBase"]);
                prefs.SetString("UserBattleDataBase", map["UserBattleDataBase"]);
                if (!SaveTransfer.TryReadPayload(SaveTransfer.Export(prefs), out _, out var exportProblem))
                {
                    problem = $"the export does not import: {exportProblem}";
                }
            }
        }
        lock (tally)
        {
            tally.Kills++;
            // each save writes a temporary file of its own, "prefs.json.PID-RANDOM.tmp"
            tally.LeftTemps += Directory.GetFiles(data, PreferenceStore.FileName + "*.tmp").Length;
            if (problem is not null)
            {
                tally.Torn++;
                tally.Problems.Add($"{data} after kill {tally.Kills}: {problem}");
            }
            else if (now is not null && before is not null && now.Below(before))
            {
                tally.Lost++;
                tally.Problems.Add($"{data} after kill {tally.Kills}: progress went back from {before} to {now}");
            }
            if (now is not null)
            {
                tally.Highest = Math.Max(tally.Highest, now.Highest);
            }
        }
        if (problem is null && now is not null)
        {
            before = now;
        }
    }
}
