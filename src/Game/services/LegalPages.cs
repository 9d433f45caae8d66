namespace Vexaldin.Game.Services;

/// <summary>
/// The terms of use and the privacy policy ship with the game, in its folder ("legal/NAME.LANG.html"), in Korean,
/// English and Japanese; the settings screen opens the one in the player's language in the system's browser.
/// </summary>
public static class LegalPages
{
    public const string Folder = "legal";

    /// <summary>The page file for a language code (Korean, Japanese, otherwise English).</summary>
    public static string Path(string page, int languageCode)
    {
        var lang = (SystemLanguage)languageCode switch
        {
            SystemLanguage.Korean => "ko",
            SystemLanguage.Japanese => "ja",
            _ => "en",
        };
        var folder = Platform.HasCurrent ? Platform.Current.Device.GameFolder : AppContext.BaseDirectory;
        return System.IO.Path.Combine(folder, Folder, $"{page}.{lang}.html");
    }
}
