// Stored classes live in the global namespace: the save format names them without a namespace.

using Vexaldin.Engine;
using Vexaldin.Game.Core;

/// <summary>Base of every save record.</summary>
[Serializable]
public abstract class UserDataBase
{
    public abstract void Save();
}

/// <summary>
/// One in-memory instance per record class, read from the preference store under the class's simple name or
/// created with its defaults, and written back as its storage text.
/// </summary>
[Serializable]
public abstract class UserDataBase<T> : UserDataBase where T : UserDataBase<T>, new()
{
    /// <summary>The record key: the simple class name.</summary>
    public static string Key => typeof(T).Name;

    /// <summary>The instance of the game that runs here; loads it first when empty. Code with a scene asks its context.</summary>
    public static T Inst => GameRecords.Current.Get<T>();

    /// <summary>
    /// Reads the record into <see cref="Inst"/>, or creates and writes a default one, and appends it to the
    /// registry. A stored text that cannot be read is kept aside first, so it is never lost, and the record starts
    /// from its defaults; a value out of its range is clamped and the original text kept aside; what the check
    /// can mend without touching progress it mends; the log says what.
    /// </summary>
    public static void Load() => Load(GameRecords.Current);

    /// <summary>The load of <see cref="Load()"/> into the records of one game.</summary>
    public static void Load(GameRecords records)
    {
        var prefs = records.Platform.Prefs;
        StorageProblems.NoticeSetAsideFile(prefs);
        var text = prefs.GetString(Key);
        T? loaded = null;
        var mended = false;
        if (text.Length != 0)
        {
            var report = RecordCheck.Check(text, Key);
            if (!report.Accepted)
            {
                StorageProblems.KeepUnreadable(prefs, Key, text, report.Summary);
            }
            else
            {
                loaded = (T)report.Value!;
                if (report.Clamped.Any())
                {
                    StorageProblems.KeepClamped(prefs, Key, text, report);
                }
                if (report.Problems.Count > 0)
                {
                    records.Platform.Log.Warn($"stored record \"{Key}\" {report.Summary}");
                    mended = true;
                }
            }
        }
        if (loaded is null)
        {
            loaded = new T();
            records.Set(loaded);
            Save(loaded);
        }
        else
        {
            records.Set(loaded);
            if (mended)
            {
                // the store holds the mended record from now on, so a scene reload does not clamp and keep again
                Save(loaded);
            }
        }
        records.All.Add(loaded);
    }

    public override void Save() => Save((T)this);

    /// <summary>Empties the instance, as at process start (tests).</summary>
    internal static void ForgetInstance() => GameRecords.Current.Forget<T>();

    /// <summary>
    /// Writes the storage text under the record key; the store is not flushed. The store keeps the text's bytes
    /// and makes the text only when it is read, so a save makes no garbage.
    /// </summary>
    private static void Save(T data) => Platform.Current.Prefs.SetBase64(Key, StorageText.EncodeBytes(data));
}
