using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game;
using Vexaldin.Game.Core;

namespace Vexaldin.Benchmarks;

/// <summary>
/// "--stage-profile DIR STAGE": a data folder whose saved game stands at normal stage STAGE, language chosen and
/// tutorial done, for measured window runs of a wave whose enemy outlives the run (stage 3000 takes days of taps).
/// </summary>
public static class StageProfile
{
    public static void Write(string dir, int stage)
    {
        Directory.CreateDirectory(dir);
        using var platform = new Platform(new ManualClock(), PreferenceStore.Open(dir, null));
        GameApp.Start(platform);
        var user = UserDataBase<UserInfoDataBase>.Inst;
        user.languageSelectClear = true;
        user.tutorialClear = true;
        var progress = UserDataBase<UserBattleDataBase>.Inst;
        progress.highestNormalStage = stage;
        progress.lateSelectNormalStageNum = stage;
        DataBaseRoot.SaveUserDataAll();
        Console.WriteLine($"{dir}: a saved game at normal stage {stage}");
    }
}
