namespace Vexaldin.Game.DevTools;

/// <summary>
/// A data folder whose saved game stands at normal stage <c>stage</c>, language chosen and tutorial done: for
/// measured runs of a wave whose enemy outlives the run (at stage 3000 it takes days of taps).
/// </summary>
public static class StageProfile
{
    public static void Write(string dataDir, int stage)
    {
        Directory.CreateDirectory(dataDir);
        using var platform = new Platform(new ManualClock(), PreferenceStore.Open(dataDir, null));
        GameApp.Start(platform);
        var records = GameRecords.Of(platform);
        var user = records.Profile;
        user.languageSelectClear = true;
        user.tutorialClear = true;
        var progress = records.Progress;
        progress.highestNormalStage = stage;
        progress.lateSelectNormalStageNum = stage;
        DataBaseRoot.SaveUserDataAll();
    }
}
