using System.Globalization;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Desktop.Tests;

/// <summary>The upgrade screens' review tour, played by the real executable on the tour's imported profile.</summary>
public sealed class UpgradesTourTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-tour-");

    public void Dispose() => dir.Delete(recursive: true);

    private static string Devtools()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var path = Path.Combine(d.FullName, "src", "Game", "devtools");
            if (File.Exists(Path.Combine(path, "upgrades-tour.script")))
            {
                return path;
            }
        }
        throw new InvalidOperationException("the source tree is not above the test's folder");
    }

    private static UserInfoDataBase Profile(string payload)
    {
        Assert.True(SaveTransfer.TryReadPayload(payload, out var records, out var problem), problem);
        return records!.OfType<UserInfoDataBase>().Single();
    }

    /// <summary>The total damage the stat sheet showed in a UI dump.</summary>
    private static float TotalDamage(string dump)
    {
        var line = File.ReadAllLines(dump).Single(l => l.Contains("/InfoView/Scroll/Content/Row0/Text\t", StringComparison.Ordinal));
        var shown = line.Split('\t')[^1].Split("\\n")[1];
        return float.Parse(shown, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void TheTourBuysEveryKindOfUpgradeAndTheExportedSaveShowsEachChange()
    {
        var devtools = Devtools();
        var data = Path.Combine(dir.FullName, "data");
        var import = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", Path.Combine(devtools, "upgrades-tour.ko.save"));
        Assert.True(import.ExitCode == 0, import.Errors);
        var start = Profile(File.ReadAllText(Path.Combine(devtools, "upgrades-tour.ko.save")));
        Assert.Equal((1_000_000f, 10_000f), (start.gold, start.gem));

        var run = Launcher.RunIn(dir.FullName, new Dictionary<string, string>(), window: false, TimeSpan.FromMinutes(2),
            "--data-dir", data, "--headless", "--seed", "1", "--seconds", "12", "--script", Path.Combine(devtools, "upgrades-tour.script"));
        Assert.True(run.ExitCode == 0, run.Errors);
        var export = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--export-save");
        Assert.True(export.ExitCode == 0, export.Errors);
        var end = Profile(export.Output);

        // ten gold upgrades of slot 1 and one chance attempt; its grade-up, slot 3, one gem level, one random level
        var upgrades = Enumerable.Range(0, 10).Sum(c => GameDataBase.CalculateWeaponUpgradeCost(1, c));
        Assert.Equal(start.gold - upgrades - GameDataBase.CalculatePercentUpgradeCost(0), end.gold);
        Assert.Equal(start.gem - GameDataBase.CalculateWeaponGradeUpCost(1) - GameDataBase.CalculateWeaponSlotPurchaseCost(3)
            - GameDataBase.CalculateGemUpgradeCost(1, 0) - GameDataBase.CalculateRandomUpgradeCost(), end.gem);
        Assert.Equal(3, end.weaponSlotOpenLevel);
        Assert.InRange(end.GetWeaponUpgradeLevel(1), 2, 3); // graded up, and the chance attempt may have succeeded
        Assert.Equal(1, end.GetEquipedWeaponIdx(1)); // the older skin
        Assert.Equal(1, end.GetGemUpgradeLevel(1));
        Assert.Equal(3, end.monsterUpgradeLevels.Sum(m => m.level));

        var before = TotalDamage(Path.Combine(dir.FullName, "shots", "upgrades-1-stats-before.tsv"));
        var after = TotalDamage(Path.Combine(dir.FullName, "shots", "upgrades-10-stats.tsv"));
        Assert.True(after > before, $"total damage {before} before, {after} after");
    }

    [WindowFact]
    public void AnOpenPanelKeptAsOnePictureLooksAsDrawingItsPartsDoes()
    {
        var data = Path.Combine(dir.FullName, "data");
        Assert.Equal(0, Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", Path.Combine(Devtools(), "upgrades-tour.en.save")).ExitCode);
        var script = Path.Combine(dir.FullName, "panel.script");
        File.WriteAllText(script, "frame 20 key W\n");
        var shot = Path.Combine(dir.FullName, "panel.png");
        string[] args = ["--data-dir", data, "--fixed-frames", "--seconds", "3", "--seed", "1", "--script", script, "--screenshot", shot, "--check-drawing"];
        var run = Launcher.Run(window: true, TimeSpan.FromMinutes(2), args);
        if (run.ExitCode != 0 || !File.Exists(Path.ChangeExtension(shot, ".plain.png")))
        {
            // a virtual display on a busy machine fails now and then; a second failure is real
            run = Launcher.Run(window: true, TimeSpan.FromMinutes(2), args);
        }
        Assert.True(run.ExitCode == 0, run.Errors);
        var log = File.ReadAllText(Path.Combine(data, "vexaldin.log"));
        Assert.Matches(@"kept layers drawn anew [1-9]\d* times, shown as kept [1-9]\d* times", log);
        var check = System.Text.RegularExpressions.Regex.Match(log, @"drawing check: (\d+) of (\d+) pixels differ from the plain drawing, by at most (\d+); (\d+) by more than 2");
        Assert.True(check.Success, log);
        var (differing, most, visible) = (int.Parse(check.Groups[1].Value, CultureInfo.InvariantCulture),
            int.Parse(check.Groups[3].Value, CultureInfo.InvariantCulture), int.Parse(check.Groups[4].Value, CultureInfo.InvariantCulture));
        // the kept picture is laid over with plain blending: only the panel's soft rim may come out a shade darker;
        // the rasteriser rounds a few thousand pixels by one or two on a busy machine, which nobody can see
        Assert.True(differing < 1280 * 720 / 100 && visible < 1280 * 720 / 1000 && most <= 16, check.Value);
    }
}
