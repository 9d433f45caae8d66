using System.Globalization;

namespace Vexaldin.Game.Core;

/// <summary>
/// A value kept aside: a file of the kept folder, a backup key an older version left in the store, or a whole
/// store file set aside in the data folder.
/// </summary>
/// <param name="Name">The kept file's name or store key, or the file name in the data folder.</param>
/// <param name="IsFile">A set-aside store file rather than a key.</param>
/// <param name="Size">Characters of the value, or bytes of the file.</param>
/// <param name="Verdict">What a restore would do: "can be restored", or why not.</param>
/// <param name="Restorable">Whether <see cref="KeptSaves.Restore"/> would take it.</param>
public sealed record KeptValue(string Name, bool IsFile, long Size, string Verdict, bool Restorable);

/// <summary>
/// The values the game kept rather than destroyed (a record it could not read, the original of one it clamped,
/// the records an import, a restore or a cloud load replaced, a store file it could not read), listed and put
/// back from the command line.
/// </summary>
public static class KeptSaves
{
    private static readonly string[] RecordKeys = [NrbfNames.Profile, NrbfNames.Progress];

    /// <summary>
    /// Every kept value: the kept folder's files and the backup keys an older version left in the store (by name),
    /// then set-aside store files.
    /// </summary>
    public static List<KeptValue> List(PreferenceStore prefs, string? dataDir)
    {
        var kept = new List<KeptValue>();
        var folder = KeptFolder.For(prefs);
        var names = folder.Names().Select(n => (Name: n, InStore: false))
            .Concat(prefs.Values.Keys.Where(k => !RecordKeys.Contains(k)).Select(k => (Name: k, InStore: true)))
            .OrderBy(x => x.Name, StringComparer.Ordinal);
        foreach (var (name, inStore) in names)
        {
            string text;
            bool ok;
            string verdict;
            if (inStore)
            {
                text = prefs.GetString(name);
                (ok, verdict) = Judge(RecordKeyOf(name), text);
            }
            else if (folder.TryRead(name, out text, out var problem))
            {
                (ok, verdict) = Judge(RecordKeyOf(name), text);
            }
            else
            {
                (ok, verdict) = (false, $"cannot be read ({problem})");
            }
            kept.Add(new KeptValue(name, false, inStore ? text.Length : folder.Size(name), verdict, ok));
        }
        foreach (var file in SetAsideFiles(dataDir))
        {
            var (ok, verdict) = JudgeFile(file, out _);
            kept.Add(new KeptValue(Path.GetFileName(file), true, new FileInfo(file).Length, verdict, ok));
        }
        return kept;
    }

    /// <summary>
    /// Puts a kept value back as the live record (a kept store file: every record in it), after the same check
    /// the loader makes, clamps included; the live values it replaces are kept as "KEY.before-restore-stamp". A
    /// value that fails the check, or a flush that fails, changes nothing.
    /// </summary>
    public static ImportResult Restore(PreferenceStore prefs, string? dataDir, string name)
    {
        Dictionary<string, string> values;
        var folder = KeptFolder.For(prefs);
        var inStore = prefs.HasKey(name) && !RecordKeys.Contains(name);
        if (inStore || folder.Contains(name))
        {
            var recordKey = RecordKeyOf(name);
            if (recordKey is null)
            {
                return Refused($"\"{name}\" is not a kept record (its name does not start with a record's key)");
            }
            string text;
            if (inStore)
            {
                text = prefs.GetString(name);
            }
            else if (!folder.TryRead(name, out text, out var problem))
            {
                return Refused($"\"{name}\" cannot be read ({problem})");
            }
            var report = RecordCheck.Check(text, recordKey);
            if (!report.Accepted)
            {
                return Refused(report.Summary);
            }
            values = new() { [recordKey] = Stored(text, report) };
        }
        else if (SetAsideFiles(dataDir).FirstOrDefault(f => Path.GetFileName(f) == name) is { } file)
        {
            var (ok, verdict) = JudgeFile(file, out var records);
            if (!ok)
            {
                return Refused(verdict);
            }
            values = records!;
        }
        else
        {
            return Refused($"nothing is kept under \"{name}\" (--list-kept shows what is)");
        }
        if (SaveTransfer.Install(prefs, values, "before-restore") is { } failure)
        {
            return Refused(failure);
        }
        var profiles = values.ContainsKey(NrbfNames.Profile) ? 1 : 0;
        return new ImportResult(true, $"restored {string.Join(" and ", values.Keys.Order(StringComparer.Ordinal))} from \"{name}\"", values.Count, profiles);
    }

    private static ImportResult Refused(string why) => new(false, why, 0, 0);

    /// <summary>The record key a backup key belongs to ("UserInfoDataBase.unreadable-…" → "UserInfoDataBase").</summary>
    private static string? RecordKeyOf(string key)
    {
        var dot = key.IndexOf('.');
        var head = dot < 0 ? key : key[..dot];
        return RecordKeys.Contains(head) ? head : null;
    }

    /// <summary>The text to store: the kept text as it is, or its mended form when the check mended it.</summary>
    private static string Stored(string text, RecordCheckReport report)
        => report.Problems.Count == 0 ? text : StorageText.Encode((UserDataBase)report.Value!);

    private static (bool Ok, string Verdict) Judge(string? recordKey, string text)
    {
        if (recordKey is null)
        {
            return (false, "not a record's value");
        }
        var report = RecordCheck.Check(text, recordKey);
        return report.Accepted
            ? (true, report.Problems.Count == 0 ? "can be restored" : $"can be restored ({report.Summary})")
            : (false, report.Summary);
    }

    /// <summary>A set-aside store file: restorable when it now reads (a byte-order mark, say) and its records pass.</summary>
    private static (bool Ok, string Verdict) JudgeFile(string path, out Dictionary<string, string>? records)
    {
        records = null;
        if (Directory.Exists(path))
        {
            return (false, "a folder, not a store file");
        }
        if (!PreferenceStore.TryRead(path, out var store, out var problem))
        {
            return (false, $"cannot be read ({problem})");
        }
        var found = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in RecordKeys)
        {
            if (!store.TryGetValue(key, out var text) || text.Length == 0)
            {
                continue;
            }
            var report = RecordCheck.Check(text, key);
            if (!report.Accepted)
            {
                return (false, report.Summary);
            }
            found[key] = Stored(text, report);
        }
        if (found.Count == 0)
        {
            return (false, "holds no record");
        }
        records = found;
        return (true, $"can be restored ({string.Join(" and ", found.Keys)})");
    }

    private static IEnumerable<string> SetAsideFiles(string? dataDir)
    {
        if (dataDir is null || !Directory.Exists(dataDir))
        {
            return [];
        }
        try
        {
            return Directory.EnumerateFileSystemEntries(dataDir, PreferenceStore.FileName + ".unreadable-*")
                .Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>One line per kept value, for --list-kept.</summary>
    public static string Describe(KeptValue v)
        => string.Create(CultureInfo.InvariantCulture, $"{v.Name}  ({(v.IsFile ? "a store file, " : "")}{v.Size} {(v.IsFile ? "bytes" : "characters")}): {v.Verdict}");
}
