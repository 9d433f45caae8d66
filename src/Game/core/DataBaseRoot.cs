namespace Vexaldin.Game.Core;

/// <summary>
/// Loads and saves the records of the game that runs here (<see cref="GameRecords"/>): the registry of every
/// record loaded since start outlives scene reloads and only grows, except that a cloud load replaces it.
/// </summary>
public static class DataBaseRoot
{
    /// <summary>The registry of the game that runs here (<see cref="GameRecords.All"/>).</summary>
    public static List<UserDataBase> userDataBaseList
    {
        get => GameRecords.Current.All;
        set => GameRecords.Current.All = value;
    }

    /// <summary>
    /// The newest record of each kind in <paramref name="records"/> (the last one, which is also the one a save
    /// leaves in the store), the kinds in the order they first appear: the records of a saved game once each.
    /// The list is built as the registry of a fresh start is, so it stores the same way.
    /// </summary>
    public static List<UserDataBase> Newest(IReadOnlyList<UserDataBase> records)
    {
        var newest = new List<UserDataBase>();
        for (var i = 0; i < records.Count; i++)
        {
            var kind = records[i].GetType();
            var at = newest.FindIndex(r => r.GetType() == kind);
            if (at < 0)
            {
                newest.Add(records[i]);
            }
            else
            {
                newest[at] = records[i];
            }
        }
        // a registry of a fresh start changed once per record added
        var version = newest.Count;
        ListInternals<UserDataBase>.Version(newest) = version;
        return newest;
    }

    /// <summary>The profile first, then the stage progress.</summary>
    public static void LoadUserData() => LoadUserData(GameRecords.Current);

    /// <summary>The load of <see cref="LoadUserData()"/> into the records of one game.</summary>
    public static void LoadUserData(GameRecords records)
    {
        UserDataBase<UserInfoDataBase>.Load(records);
        UserDataBase<UserBattleDataBase>.Load(records);
    }

    /// <summary>
    /// Writes every registry entry in order (after a reload the newest instance of each class is written last,
    /// so its text stays) and flushes the store: the game's runs hand the file's write to the store's background
    /// writer, so the frame only encodes. A flush that fails leaves the file as it was; the player is told once
    /// (a background write at the next save point or fixed step), and the next save point tries again.
    /// </summary>
    public static void SaveUserDataAll()
    {
        var list = userDataBaseList;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Save();
        }
        var prefs = Platform.Current.Prefs;
        // values an older version kept inside the store leave it, so the file every save rewrites stays small (a
        // store of the two records alone has none: no folder is looked at, nothing allocated, on every won wave)
        if (prefs.Count > 2)
        {
            KeptFolder.For(prefs).MoveOutOf(prefs);
        }
        if (!prefs.WritesInBackground)
        {
            StorageProblems.AfterSave(prefs, prefs.Save());
            return;
        }
        prefs.SaveInBackground();
        ReportWrites();
    }

    /// <summary>Waits until every save is on disk (quit, going to the background, a cloud load) and reports how it went.</summary>
    public static void WaitForSaves()
    {
        var prefs = Platform.Current.Prefs;
        if (prefs.WritesInBackground)
        {
            prefs.TakeWriteResult(out _);
            StorageProblems.AfterSave(prefs, prefs.WaitForWriter());
        }
    }

    /// <summary>Tells the player about a background write that failed since the last look.</summary>
    public static void ReportWrites()
    {
        var prefs = Platform.Current.Prefs;
        if (prefs.TakeWriteResult(out var saved))
        {
            StorageProblems.AfterSave(prefs, saved);
        }
    }
}
