using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Desktop.Tests;

/// <summary>The monster screens' and stage select's review tour, played by the real executable on its imported profile.</summary>
public sealed class MonstersTourTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-monsters-tour-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>A file of the review tours (the scripts and their profiles), copied beside the tests.</summary>
    private static string Tour(string name) => Path.Combine(AppContext.BaseDirectory, "tours", name);

    private static (UserInfoDataBase Profile, UserBattleDataBase Progress) Records(string payload)
    {
        Assert.True(SaveTransfer.TryReadPayload(payload, out var records, out var problem), problem);
        return (records!.OfType<UserInfoDataBase>().Single(), records!.OfType<UserBattleDataBase>().Single());
    }

    /// <summary>The text column of the line of a UI dump whose path ends with <paramref name="path"/>.</summary>
    private static string Shown(string dump, string path)
        => File.ReadAllLines(dump).Single(l => l.Split('\t')[0].EndsWith(path, StringComparison.Ordinal)).Split('\t')[^1];

    [Fact]
    public void TheTourUpgradesBuysEquipsAndStartsBothKindsOfStageAndTheExportShowsEachChange()
    {
        var data = Path.Combine(dir.FullName, "data");
        var save = Tour("monsters-tour.en.save");
        var import = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", save);
        Assert.True(import.ExitCode == 0, import.Errors);
        var (start, startProgress) = Records(File.ReadAllText(save));
        Assert.Equal((1_000_000f, 10_000f, 2), (start.gold, start.gem, start.monsterSlotOpenLevel));
        Assert.Equal(new[] { 1, 2, 3 }, startProgress.clearBossList);

        var run = Launcher.RunIn(dir.FullName, new Dictionary<string, string>(), window: false, TimeSpan.FromMinutes(2),
            "--data-dir", data, "--headless", "--seed", "1", "--seconds", "24", "--script", Tour("monsters-tour.script"));
        Assert.True(run.ExitCode == 0, run.Errors);
        var export = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--export-save");
        Assert.True(export.ExitCode == 0, export.Errors);
        var (end, progress) = Records(export.Output);

        // monster 1 one gold level; slot 3 bought; monsters 1 and 2 in slots 1 and 3; one level of monster gem track 1
        Assert.Equal(start.gold - GameDataBase.CalculateMonsterUpgradeCost(1), end.gold);
        Assert.Equal(start.gem - GameDataBase.CalculateMonsterSlotPurchaseCost(3) - GameDataBase.CalculateMonGemUpgradeCost(1, 0), end.gem);
        Assert.Equal((2, 1, 1), (end.GetMonsterUpgradeLevel(1), end.GetMonsterUpgradeLevel(2), end.GetMonsterUpgradeLevel(3)));
        Assert.Equal(3, end.monsterSlotOpenLevel);
        Assert.Equal(new[] { 1, 0, 2, 0, 0 }, end.equipedMonsterIdxs);
        Assert.Equal(1, end.GetMonGemUpgradeLevel(1));
        // capture stage 3 was chosen (its wave ran out of time, so nothing else changed), then normal stage 1
        Assert.Equal((3, 4), (progress.lateSelectBossStageNum, progress.highestBossStage));
        Assert.Equal((1, 25), (progress.lateSelectNormalStageNum, progress.highestNormalStage));
        Assert.Equal(new[] { 1, 2, 3 }, progress.clearBossList);

        var shots = Path.Combine(dir.FullName, "shots");
        Assert.Equal("Unequip", Shown(Path.Combine(shots, "monsters-6-equipped.tsv"), "/Monster1/UpgradeRoot/ButtonUnequip"));
        Assert.Equal("No.4", Shown(Path.Combine(shots, "monsters-3-locked.tsv"), "/Monster4/BlindRoot/TextNumber"));
        Assert.Equal("Capture Stages", Shown(Path.Combine(shots, "monsters-9-capture-select.tsv"), "/StageSelectView/RootView/Body/TextSubject"));
        Assert.Equal("Stage 1", Shown(Path.Combine(shots, "monsters-13-stage-1.tsv"), "/BattleView/RootView/StageInfo/TextStage"));
    }

    [WindowFact]
    public void WhatOpensOverAPanelAtRestIsDrawnAsDrawingEverythingDrawsIt()
    {
        var data = Path.Combine(dir.FullName, "data");
        var import = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", Tour("monsters-tour.en.save"));
        Assert.True(import.ExitCode == 0, import.Errors);
        // the monster panel holds still long enough to be kept as one picture, then its slot chooser opens over it
        var script = Path.Combine(dir.FullName, "chooser.script");
        File.WriteAllText(script, "frame 20 key M\nframe 60 click-on Canvas/Screens/MonsterView/RootView/Body/MonsterUpgradeView/ScrollView/Viewport/Content/Monster1/UpgradeRoot/ButtonEquip\n");
        var shot = Path.Combine(dir.FullName, "chooser.png");
        var run = Launcher.Run(window: true, TimeSpan.FromMinutes(2),
            "--data-dir", data, "--fixed-frames", "--seconds", "3", "--seed", "1", "--script", script, "--screenshot", shot, "--check-drawing");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        var log = File.ReadAllText(Path.Combine(data, "vexaldin.log"));
        var check = System.Text.RegularExpressions.Regex.Match(log, @"drawing check: (\d+) of (\d+) pixels differ from the plain drawing, by at most \d+; (\d+) by more than 2");
        Assert.True(check.Success, log);
        // a chooser left out under the panel's picture changes tens of thousands of pixels; rounding moves a few edges
        Assert.True(int.Parse(check.Groups[3].Value) <= 10, check.Value);
    }
}
