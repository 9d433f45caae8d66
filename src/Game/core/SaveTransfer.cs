namespace Vexaldin.Game.Core;

/// <summary>The outcome of an import: whether the store was changed, and one line for the player.</summary>
public sealed record ImportResult(bool Ok, string Message, int RecordCount, int ProfileCount);

/// <summary>A save that cannot be exported, with a one-line reason.</summary>
public sealed class SaveTransferException : Exception
{
    public SaveTransferException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// Export and import of the whole save as one line of text: the storage text of a registry list (the same
/// payload the cloud save carries). An import is checked completely before anything is written, so a bad
/// payload leaves the store as it was; a good one keeps the values it replaces under backup keys.
/// </summary>
public static class SaveTransfer
{
    /// <summary>Import files larger than this are refused unread.</summary>
    public const long MaxImportBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The payload of the records in the store: the profile, then the stage progress when there is one.
    /// Throws <see cref="SaveTransferException"/> when there is no profile or a stored record cannot be read.
    /// </summary>
    public static string Export(PreferenceStore prefs)
    {
        var registry = new List<UserDataBase>();
        var profileText = prefs.GetString(UserDataBase<UserInfoDataBase>.Key);
        if (profileText.Length == 0)
        {
            throw new SaveTransferException("there is no saved game to export");
        }
        if (!StorageText.TryDecodeRecord<UserInfoDataBase>(profileText, out var profile, out var problem))
        {
            throw new SaveTransferException($"the saved profile cannot be read ({problem})");
        }
        registry.Add(profile!);
        var progressText = prefs.GetString(UserDataBase<UserBattleDataBase>.Key);
        if (progressText.Length != 0)
        {
            if (!StorageText.TryDecodeRecord<UserBattleDataBase>(progressText, out var progress, out problem))
            {
                throw new SaveTransferException($"the saved stage progress cannot be read ({problem})");
            }
            registry.Add(progress!);
        }
        return StorageText.EncodeRegistry(registry);
    }

    /// <summary>
    /// Checks a payload as the cloud load does: Base64 of a registry list that holds at least one profile.
    /// Surrounding white space (a file's final line break) is ignored.
    /// </summary>
    public static bool TryReadPayload(string text, out List<UserDataBase>? records, out string problem)
    {
        records = null;
        if (!StorageText.TryDecodeRegistry(text.Trim(), out var list, out problem))
        {
            return false;
        }
        if (!list!.OfType<UserInfoDataBase>().Any())
        {
            problem = "the saved game holds no profile";
            return false;
        }
        records = list;
        return true;
    }

    /// <summary>
    /// Installs a payload: every record in list order under its key (so for each key the last one stays), the
    /// replaced values kept under "KEY.before-import-yyyyMMdd-HHmmss", then the store is flushed. A payload that
    /// fails the check changes nothing.
    /// </summary>
    public static ImportResult Import(PreferenceStore prefs, string text)
    {
        if (!TryReadPayload(text, out var records, out var problem))
        {
            return new ImportResult(false, $"not a saved game: {problem}", 0, 0);
        }
        var stamp = StorageProblems.Now().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var written = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in records!)
        {
            written[r.GetType().Name] = StorageText.Encode(r);
        }
        foreach (var (key, value) in written)
        {
            var old = prefs.GetString(key);
            if (old.Length != 0 && old != value)
            {
                var backup = $"{key}.before-import-{stamp}";
                for (var i = 1; prefs.HasKey(backup); i++)
                {
                    backup = $"{key}.before-import-{stamp}-{i}";
                }
                prefs.SetString(backup, old);
            }
            prefs.SetString(key, value);
        }
        try
        {
            prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ImportResult(false, $"the saved game could not be written: {e.Message}", 0, 0);
        }
        var profiles = records!.Count(r => r is UserInfoDataBase);
        return new ImportResult(true, $"imported {records!.Count} records ({profiles} profile{(profiles == 1 ? "" : "s")})", records.Count, profiles);
    }

    /// <summary><see cref="Import(PreferenceStore, string)"/> of a file; a file that cannot be read changes nothing.</summary>
    public static ImportResult ImportFile(PreferenceStore prefs, string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return new ImportResult(false, $"no such file: {path}", 0, 0);
            }
            if (info.Length > MaxImportBytes)
            {
                return new ImportResult(false, $"the file is too large to be a saved game ({info.Length} bytes)", 0, 0);
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ImportResult(false, $"cannot read {path}: {e.Message}", 0, 0);
        }
        return Import(prefs, text);
    }
}
