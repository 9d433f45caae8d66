namespace Vexaldin.Game.Core;

/// <summary>
/// The process-wide registry of every record loaded since start: it outlives scene reloads and only grows,
/// except that a cloud load replaces the whole list.
/// </summary>
public static class DataBaseRoot
{
    public static List<UserDataBase> userDataBaseList = new();

    /// <summary>The rule book parses the localization table (templates load on demand).</summary>
    public static void LoadGameData()
    {
        GameDataBase.Inst.Load();
    }

    /// <summary>The profile first, then the stage progress.</summary>
    public static void LoadUserData()
    {
        UserDataBase<UserInfoDataBase>.Load();
        UserDataBase<UserBattleDataBase>.Load();
    }

    /// <summary>
    /// Writes every registry entry in order (after a reload the newest instance of each class is written last,
    /// so its text stays) and flushes the store. A flush that fails leaves the file as it was; the player is
    /// told once, and the next save point tries again.
    /// </summary>
    public static void SaveUserDataAll()
    {
        var list = userDataBaseList;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Save();
        }
        var prefs = Platform.Current.Prefs;
        StorageProblems.AfterSave(prefs, prefs.Save());
    }
}
