namespace Vexaldin.Game.Core;

/// <summary>The outcome of an import or a restore: whether the store was changed, and one line for the player.</summary>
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
/// payload the cloud save carries). An import is checked completely, against the records' rules too, before
/// anything is written, so a bad payload leaves the store as it was; a good one is installed with the check's
/// clamps and keeps the values it replaces in the kept folder.
/// </summary>
public static class SaveTransfer
{
    /// <summary>Import files larger than this are refused; a real export is a few kilobytes.</summary>
    public const int MaxImportBytes = StorageText.MaxRegistryTextLength + 1024;

    /// <summary>
    /// The payload of the records in the store: the profile, then the stage progress when there is one. Throws
    /// <see cref="SaveTransferException"/> when there is no profile or a stored record cannot be read. The records
    /// go out as stored, unchecked, so a save the game would refuse can still be taken elsewhere.
    /// </summary>
    public static string Export(PreferenceStore prefs)
    {
        var registry = new List<UserDataBase>();
        var profileText = prefs.GetString(UserDataBase<UserInfoDataBase>.Key);
        if (profileText.Length == 0)
        {
            throw new SaveTransferException(prefs.UnreadableProblem is { } p
                ? $"the saved game's file cannot be read ({p})"
                : "there is no saved game to export");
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
    /// Checks a payload as the cloud load does: Base64 of a registry list that holds at least one profile and
    /// whose records keep the rules (<see cref="RecordCheck"/>; what it mends comes back mended, and
    /// <paramref name="problem"/> then says what). Surrounding white space (a file's final line break) is ignored.
    /// </summary>
    public static bool TryReadPayload(string text, out List<UserDataBase>? records, out string problem)
    {
        records = null;
        var report = RecordCheck.Check(text.Trim(), recordKey: null);
        if (!report.Accepted)
        {
            problem = report.Summary;
            return false;
        }
        problem = report.Problems.Count == 0 ? "" : report.Summary;
        records = (List<UserDataBase>)report.Value!;
        return true;
    }

    /// <summary>
    /// Installs a payload: the newest record of each kind under its key, with the clamps and mends of the check
    /// (the message says which), the replaced values kept aside as "KEY.before-import-yyyyMMdd-HHmmss", then
    /// the store is flushed. A payload that fails the check, or a flush that fails, changes nothing.
    /// </summary>
    public static ImportResult Import(PreferenceStore prefs, string text)
    {
        if (!TryReadPayload(text, out var records, out var problem))
        {
            return new ImportResult(false, $"not a saved game: {problem}", 0, 0);
        }
        var written = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var r in records!)
        {
            written[r.GetType().Name] = StorageText.Encode(r);
        }
        if (Install(prefs, written, "before-import") is { } failure)
        {
            return new ImportResult(false, failure, 0, 0);
        }
        var profiles = records.Count(r => r is UserInfoDataBase);
        var message = $"imported {records.Count} records ({profiles} profile{(profiles == 1 ? "" : "s")})";
        return new ImportResult(true, problem.Length == 0 ? message : $"{message}; {problem}", records.Count, profiles);
    }

    /// <summary>
    /// Writes the values under their keys, keeping each replaced (different) value aside as "KEY.what-stamp" in
    /// the kept folder, and flushes. Null when written; otherwise the reason, and the store and the kept folder
    /// hold what they held before.
    /// </summary>
    internal static string? Install(PreferenceStore prefs, IReadOnlyDictionary<string, string> values, string what)
    {
        var kept = KeptFolder.For(prefs);
        var keptNames = new List<string>();
        var before = new Dictionary<string, string?>(StringComparer.Ordinal);
        void Set(string key, string value)
        {
            before.TryAdd(key, prefs.HasKey(key) ? prefs.GetString(key) : null);
            prefs.SetString(key, value);
        }
        foreach (var (key, value) in values)
        {
            var old = prefs.GetString(key);
            if (old.Length != 0 && old != value)
            {
                if (kept.Keep(key, what, old, out var problem) is { } name)
                {
                    keptNames.Add(name);
                }
                else
                {
                    // the folder cannot take it: the store keeps it, as older versions did
                    Set(StorageProblems.FreeKey(prefs, key, what), old);
                }
            }
            Set(key, value);
        }
        kept.MoveOutOf(prefs);
        if (prefs.Save())
        {
            kept.PruneAndLog(keptNames);
            return null;
        }
        foreach (var (key, old) in before)
        {
            if (old is null)
            {
                prefs.DeleteKey(key);
            }
            else
            {
                prefs.SetString(key, old);
            }
        }
        foreach (var name in keptNames)
        {
            kept.Delete(name);
        }
        var failure = prefs.LastWriteFailure;
        return $"the saved game could not be written ({failure?.Describe() ?? "the write failed"}: {failure?.Message})";
    }

    /// <summary>
    /// <see cref="Import(PreferenceStore, string)"/> of a file of any kind (regular, device, pipe), read up to
    /// <see cref="MaxImportBytes"/>; a file that cannot be read changes nothing.
    /// </summary>
    public static ImportResult ImportFile(PreferenceStore prefs, string path)
    {
        string text;
        try
        {
            text = BoundedFile.ReadText(path, MaxImportBytes);
        }
        catch (BoundedReadException e)
        {
            return new ImportResult(false, $"cannot read it: {e.Message}", 0, 0);
        }
        if (text.Trim().Length == 0)
        {
            return new ImportResult(false, "the file is empty", 0, 0);
        }
        return Import(prefs, text);
    }
}
