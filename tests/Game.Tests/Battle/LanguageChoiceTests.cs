/*
 * Covers what picking a language does: another language is stored and the scene loaded again, the
 * current one (Korean here) loads nothing.
 */
using Vexaldin.Engine.Device;
using Vexaldin.Game.Core;
using Vexaldin.Game.Services;

namespace Vexaldin.Game.Tests.Battle;

public sealed class LanguageChoiceTests
{
    [Fact]
    public void ChoosingAnotherLanguageStoresTheProfileAndReloadsTheSceneTranslated()
    {
        using var bed = new BattleBed(firstRun: true);
        bed.Step();
        // Loads are counted from here, because building the bed has already loaded the scene.
        var loads = bed.Platform.Scenes.LoadCount;
        bed.View.ButtonSetLanguage((int)SystemLanguage.English);
        Assert.True(BattleBed.User.languageSelectClear);
        Assert.Equal(SystemLanguage.English, BattleBed.User.language);
        Assert.Contains(UserDataBase<UserInfoDataBase>.Key, bed.Platform.Prefs.Values.Keys);
        // The profile is written during the button call, but the reload is only looked for after a
        // step.
        bed.Step();
        Assert.Equal(loads + 1, bed.Platform.Scenes.LoadCount);
        // the reloaded scene read the stored profile back
        Assert.Equal(SystemLanguage.English, UserDataBase<UserInfoDataBase>.Inst.language);
        // First throws when no text reads "Stages", so a missing translation fails in the search
        // itself.
        Assert.Equal("Stages", bed.Platform.Scenes.Active!.FindAll<Vexaldin.Engine.UI.UIText>(includeInactive: true)
            .Select(t => t.text).First(t => t == "Stages"));
    }

    [Fact]
    public void ChoosingTheCurrentLanguageOnlyClosesTheChooser()
    {
        using var bed = new BattleBed(firstRun: true);
        bed.Step();
        var loads = bed.Platform.Scenes.LoadCount;
        SettingView.Inst.ButtonLanguage((int)SystemLanguage.Korean);
        bed.Step();
        Assert.Equal(loads, bed.Platform.Scenes.LoadCount);
    }
}
