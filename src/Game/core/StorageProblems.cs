using System.Runtime.CompilerServices;

namespace Vexaldin.Game.Core;

/// <summary>
/// What the player is told about the saved game, and what is kept so nothing is lost: a stored record that
/// cannot be read is kept in the kept folder, and so is the original of a record loaded with values clamped;
/// a store file that cannot be read was set aside by the store; a save that fails is reported once until one
/// succeeds.
/// Messages wait in <see cref="Pending"/> of their store (<see cref="Of"/>) as localization uids until the popup
/// shows them: each store, so each game, has its own.
/// </summary>
public sealed class StorageProblems
{
    /// <summary>A record could not be read and starts over; its text is kept.</summary>
    public const string UnreadableMessage = "SaveRecordUnreadable";

    /// <summary>The whole store file could not be read and was set aside.</summary>
    public const string FileUnreadableMessage = "SaveFileUnreadable";

    public const string SaveFailedMessage = "SaveFailed";
    public const string DiskFullMessage = "SaveFailedDiskFull";
    public const string NoPermissionMessage = "SaveFailedNoPermission";

    /// <summary>The key suffix of a record's kept unreadable text: "KEY.unreadable-yyyyMMdd-HHmmss".</summary>
    public const string UnreadableSuffix = ".unreadable-";

    private static readonly ConditionalWeakTable<PreferenceStore, StorageProblems> OfStore = new();

    private bool setAsideTold;
    private bool saveFailureShown;
    private readonly List<string> told = new();

    private StorageProblems()
    {
    }

    /// <summary>What the game on <paramref name="prefs"/> has to tell: made empty with the store's first problem or look.</summary>
    public static StorageProblems Of(PreferenceStore prefs) => OfStore.GetValue(prefs, static _ => new StorageProblems());

    /// <summary>Player messages (localization uids) not yet shown, oldest first. The popup takes them out.</summary>
    public List<string> Pending { get; } = new();

    /// <summary>Every message queued for this store, shown or not.</summary>
    public IReadOnlyList<string> Told => told;

    private void Tell(string uid)
    {
        Pending.Add(uid);
        told.Add(uid);
    }

    /// <summary>"yyyyMMdd-HHmmss" of the game's clock, the stamp of every kept key.</summary>
    public static string Stamp()
        => (Platform.HasCurrent ? Platform.Current.Clock.LocalNow : DateTime.Now).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"KEY.what-stamp", or with "-1", "-2" … when that key is taken (in the store or the kept folder).</summary>
    public static string FreeKey(PreferenceStore prefs, string key, string what)
    {
        var wanted = $"{key}.{what}-{Stamp()}";
        var name = wanted;
        var kept = KeptFolder.For(prefs).Names();
        for (var i = 1; prefs.HasKey(name) || kept.Contains(name); i++)
        {
            name = $"{wanted}-{i}";
        }
        return name;
    }

    /// <summary>
    /// Keeps a value aside in the kept folder (<see cref="KeptFolder"/>) as "KEY.what-stamp"; when the folder
    /// cannot be written, in the store under that key, flushed, as older versions did (the next save moves it
    /// out). Returns the name it is kept under.
    /// </summary>
    public static string KeepAside(PreferenceStore prefs, string key, string what, string text)
    {
        var kept = KeptFolder.For(prefs);
        if (kept.Keep(key, what, text, out var problem) is { } name)
        {
            kept.PruneAndLog([name]);
            return name;
        }
        var backup = FreeKey(prefs, key, what);
        prefs.SetString(backup, text);
        KeptFolder.PruneStore(prefs);
        AfterSave(prefs, prefs.Save());
        Platform.Current.Log.Warn($"the kept folder could not be written ({problem}); kept \"{backup}\" in the store instead");
        return backup;
    }

    /// <summary>
    /// Keeps the unreadable text as "KEY.unreadable-yyyyMMdd-HHmmss" (<see cref="KeepAside"/>), logs both names
    /// and why, and queues the message for the player.
    /// </summary>
    public static string KeepUnreadable(PreferenceStore prefs, string key, string text, string problem)
    {
        var backup = KeepAside(prefs, key, "unreadable", text);
        Platform.Current.Log.Warn($"stored record \"{key}\" could not be used ({problem}); kept it as \"{backup}\" and started from defaults");
        Of(prefs).Tell(UnreadableMessage);
        return backup;
    }

    /// <summary>
    /// A record loaded with values clamped into their ranges: one log line per clamp, and the original text kept
    /// as "KEY.clamped-yyyyMMdd-HHmmss", so the clamp can be undone.
    /// </summary>
    public static string KeepClamped(PreferenceStore prefs, string key, string text, RecordCheckReport report)
    {
        var backup = KeepAside(prefs, key, "clamped", text);
        foreach (var p in report.Clamped)
        {
            Platform.Current.Log.Warn($"stored record \"{key}\": {p.Field} {p.Reason}");
        }
        Platform.Current.Log.Warn($"stored record \"{key}\" was loaded with {report.Clamped.Count()} value(s) clamped; the original is kept as \"{backup}\"");
        return backup;
    }

    /// <summary>Tells the player, once per store, that its file could not be read and was set aside.</summary>
    public static void NoticeSetAsideFile(PreferenceStore prefs)
    {
        var problems = Of(prefs);
        if (problems.setAsideTold || (prefs.QuarantinedPath is null && prefs.UnreadableProblem is null))
        {
            return;
        }
        problems.setAsideTold = true;
        problems.Tell(FileUnreadableMessage);
    }

    /// <summary>
    /// After a flush: the first failure of a run of failures queues one message saying why (the store has logged
    /// it); the next success ends the run, so a later failure is told again.
    /// </summary>
    public static void AfterSave(PreferenceStore prefs, bool saved)
    {
        var problems = Of(prefs);
        if (saved)
        {
            problems.saveFailureShown = false;
            return;
        }
        if (problems.saveFailureShown)
        {
            return;
        }
        problems.saveFailureShown = true;
        problems.Tell(prefs.LastWriteFailure?.Kind switch
        {
            StoreWriteProblem.DiskFull => DiskFullMessage,
            StoreWriteProblem.NoPermission => NoPermissionMessage,
            _ => SaveFailedMessage,
        });
    }

    /// <summary>Takes every pending message out, oldest first.</summary>
    public List<string> Drain()
    {
        var all = new List<string>(Pending);
        Pending.Clear();
        return all;
    }
}
