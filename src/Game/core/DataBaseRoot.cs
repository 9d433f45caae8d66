namespace Vexaldin.Game.Core;

/// <summary>
/// The registry of loaded records. Placeholder until the save records land: it loads and saves nothing but
/// still flushes the preference store, so the start-up and auto-save paths run end to end.
/// </summary>
public static class DataBaseRoot
{
    public static void LoadGameData()
    {
    }

    public static void LoadUserData()
    {
    }

    public static void SaveUserDataAll()
    {
        Platform.Current.Prefs.Save();
    }
}
