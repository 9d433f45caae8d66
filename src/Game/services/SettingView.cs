namespace Vexaldin.Game.Services;

/// <summary>
/// The settings screen. So far it holds only the language operation, which the first-run chooser uses; the
/// screen itself (switches, cloud, pages) comes with the settings work.
/// </summary>
public sealed class SettingView : SimpleStaticMono<SettingView>
{
    /// <summary>Applies and stores a language: the profile alone is saved and the scene loads again, translated.</summary>
    public void ButtonLanguage(int num)
    {
        var profile = UserDataBase<UserInfoDataBase>.Inst;
        if ((int)profile.language == num)
        {
            return;
        }
        profile.language = (SystemLanguage)num;
        profile.Save();
        Platform.Current.Scenes.LoadScene(MainScene.Name);
    }
}
