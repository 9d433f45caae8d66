namespace Vexaldin.Game.Core;

/// <summary>
/// What happens to a stored record that cannot be read: the text is kept under a backup key that no save
/// overwrites, the log names both keys, and a message waits here for the popup system to show.
/// </summary>
public static class StorageProblems
{
    public const string UnreadableMessage = "저장 데이터를 읽을 수 없어 새로 시작합니다. 기존 데이터는 보관되었습니다.";

    /// <summary>Player messages not yet shown, oldest first. The popup system takes them out as it shows them.</summary>
    public static List<string> Pending { get; } = new();

    /// <summary>Clock for the backup key's time stamp (tests set it).</summary>
    public static Func<DateTime> Now { get; set; } = () => Platform.HasCurrent ? Platform.Current.Clock.LocalNow : DateTime.Now;

    /// <summary>Keeps the unreadable text under "KEY.unreadable-yyyyMMdd-HHmmss" (a free one) and flushes it.</summary>
    public static string KeepUnreadable(PreferenceStore prefs, string key, string text, string problem)
    {
        var stamp = Now().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var backup = $"{key}.unreadable-{stamp}";
        for (var i = 1; prefs.HasKey(backup); i++)
        {
            backup = $"{key}.unreadable-{stamp}-{i}";
        }
        prefs.SetString(backup, text);
        prefs.Save();
        Platform.Current.Log.Warn($"stored record \"{key}\" could not be read ({problem}); kept it as \"{backup}\" and started from defaults");
        Pending.Add(UnreadableMessage);
        return backup;
    }

    /// <summary>Takes every pending message out, oldest first.</summary>
    public static List<string> Drain()
    {
        var all = new List<string>(Pending);
        Pending.Clear();
        return all;
    }
}
