using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Vexaldin.Game.Core;

/// <summary>
/// The values the game keeps aside instead of deleting them (a record it could not read, the original of a
/// record it clamped, what an import, a restore or a cloud load replaced): one file each in <c>kept/</c> of the
/// data folder, named "KEY.what-yyyyMMdd-HHmmss", so the store that every save rewrites holds only the live
/// records. Each file is written whole or not at all (a temporary file of its writer's own, synced, renamed, the
/// folder synced). Of each kind ("KEY.what") the newest <see cref="NewestPerKind"/> stay. A store without a file
/// (the tests') keeps them in memory.
/// </summary>
public sealed class KeptFolder
{
    public const string FolderName = "kept";

    /// <summary>How many values of one kind are kept (the newest, by the time in their names).</summary>
    public const int NewestPerKind = 5;

    /// <summary>Larger files are no value the game kept: a record's text is at most this long.</summary>
    public const int MaxFileBytes = StorageText.MaxTextLength + 1024;

    /// <summary>Temporary files older than this belong to a writer that died; they go.</summary>
    private static readonly TimeSpan StaleTemp = TimeSpan.FromMinutes(10);

    private static readonly ConditionalWeakTable<PreferenceStore, KeptFolder> Memories = new();

    /// <summary>Folders that refused a value this run: the store's old values are not moved again each save.</summary>
    private static readonly HashSet<string> Unwritable = new(StringComparer.Ordinal);

    private readonly string? dir;
    private readonly SortedDictionary<string, string>? memory;

    private KeptFolder(string? dir)
    {
        this.dir = dir;
        memory = dir is null ? new SortedDictionary<string, string>(StringComparer.Ordinal) : null;
    }

    /// <summary>The kept folder beside the store's file, or the in-memory one of a store without a file.</summary>
    public static KeptFolder For(PreferenceStore prefs)
        => prefs.FilePath is { } file
            ? new KeptFolder(Path.Combine(Path.GetDirectoryName(file)!, FolderName))
            : Memories.GetValue(prefs, _ => new KeptFolder(null));

    /// <summary>The folder on disk; null when in memory.</summary>
    public string? Folder => dir;

    // interpreted, not generated: generated matchers carry string literals the window's font would have to cover
    private static readonly Regex KeptNameForm = new(@"^(?<kind>(UserInfoDataBase|UserBattleDataBase)\.[A-Za-z-]+?)-(?<stamp>[0-9]{8}-[0-9]{6})(-(?<n>[0-9]{1,6}))?\z", RegexOptions.CultureInvariant);

    private static readonly Regex SafeNameForm = new(@"^(UserInfoDataBase|UserBattleDataBase)\.[A-Za-z0-9._-]{1,120}\z", RegexOptions.CultureInvariant);

    private static Regex KeptName() => KeptNameForm;

    private static Regex SafeName() => SafeNameForm;

    /// <summary>Whether a name can be a kept file's: a record key, a dot, plain letters, digits and dashes.</summary>
    public static bool IsSafeName(string name) => SafeName().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>"KEY.what" of a kept value's name, or null for a name of another form.</summary>
    public static string? KindOf(string name) => KeptName().Match(name) is { Success: true } m ? m.Groups["kind"].Value : null;

    /// <summary>The kept values by name, in name order.</summary>
    public IReadOnlyList<string> Names()
    {
        if (memory is not null)
        {
            return memory.Keys.ToList();
        }
        try
        {
            if (!IsOwnFolder())
            {
                return [];
            }
            return new DirectoryInfo(dir!).EnumerateFiles()
                .Where(f => f.LinkTarget is null && IsSafeName(f.Name))
                .Select(f => f.Name)
                .Order(StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public bool Contains(string name) => IsSafeName(name) && Names().Contains(name);

    /// <summary>Bytes of a kept file (characters in memory); 0 when it cannot be seen.</summary>
    public long Size(string name)
    {
        if (memory is not null)
        {
            return memory.TryGetValue(name, out var v) ? v.Length : 0;
        }
        try
        {
            return new FileInfo(Path.Combine(dir!, name)).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The text of a kept value; false with the reason when it cannot be read.</summary>
    public bool TryRead(string name, out string text, out string problem)
    {
        text = "";
        problem = "";
        if (!IsSafeName(name))
        {
            problem = "not the name of a kept value";
            return false;
        }
        if (memory is not null)
        {
            if (memory.TryGetValue(name, out var v))
            {
                text = v;
                return true;
            }
            problem = "no such kept value";
            return false;
        }
        try
        {
            var info = new FileInfo(Path.Combine(dir!, name));
            if (!IsOwnFolder() || info.LinkTarget is not null || !info.Exists)
            {
                problem = "not a file of the kept folder";
                return false;
            }
            // bounded, and never stuck on a pipe or a device put in its place
            text = Encoding.UTF8.GetString(BoundedFile.Read(info.FullName, MaxFileBytes));
            return true;
        }
        catch (BoundedReadException e)
        {
            problem = e.Message;
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Keeps <paramref name="text"/> as "KEY.what-stamp" (a free name; "-1", "-2" … when taken). Null with the
    /// reason when it could not be written; then nothing is left behind.
    /// </summary>
    public string? Keep(string recordKey, string what, string text, out string problem)
        => Write($"{recordKey}.{what}-{StorageProblems.Stamp()}", text, out problem);

    /// <summary>Writes a value under <paramref name="wanted"/>, or a free name made from it.</summary>
    internal string? Write(string wanted, string text, out string problem)
    {
        problem = "";
        if (memory is not null)
        {
            var free = FreeName(wanted, memory.ContainsKey);
            memory[free] = text;
            return free;
        }
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(dir!);
            if (!IsOwnFolder())
            {
                problem = $"{dir} is not a folder of the data folder's own";
                return null;
            }
            var name = FreeName(wanted, n => File.Exists(Path.Combine(dir!, n)) || Directory.Exists(Path.Combine(dir!, n)));
            // a temporary name no other writer can pick
            tmp = Path.Combine(dir!, $".{name}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}");
            var files = Vexaldin.Engine.Storage.DiskStoreFiles.Instance;
            // a storage text is ASCII; a value that was never one (kept because it could not be read) keeps its characters
            files.WriteDurably(tmp, Encoding.UTF8.GetBytes(text));
            files.Replace(tmp, Path.Combine(dir!, name));
            tmp = null;
            files.SyncFolder(dir!);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            if (tmp is not null)
            {
                try
                {
                    File.Delete(tmp);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    // a stale temporary file goes at the next prune
                }
            }
            return null;
        }
    }

    /// <summary>Removes a kept value (an install that could not be saved takes back what it kept).</summary>
    internal void Delete(string name)
    {
        if (memory is not null)
        {
            memory.Remove(name);
            return;
        }
        if (!IsSafeName(name))
        {
            return;
        }
        try
        {
            File.Delete(Path.Combine(dir!, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // it stays listed; nothing is lost
        }
    }

    /// <summary>
    /// Of each kind, only the newest <see cref="NewestPerKind"/> stay (by the time in their names, then their
    /// number); temporary files of writers that died go too. The values in <paramref name="justKept"/> stay
    /// whatever their names say (a clock set back would make them look old). Returns the names removed.
    /// </summary>
    public List<string> Prune(IReadOnlyCollection<string>? justKept = null)
    {
        var removed = new List<string>();
        foreach (var group in Names().Select(n => (Name: n, Match: KeptName().Match(n))).Where(x => x.Match.Success).GroupBy(x => x.Match.Groups["kind"].Value))
        {
            foreach (var x in Oldest(group))
            {
                if (justKept?.Contains(x.Name) == true)
                {
                    continue;
                }
                Delete(x.Name);
                removed.Add(x.Name);
            }
        }
        RemoveStaleTemps();
        return removed;
    }

    private void RemoveStaleTemps()
    {
        if (dir is null)
        {
            return;
        }
        try
        {
            if (!IsOwnFolder())
            {
                return;
            }
            foreach (var f in new DirectoryInfo(dir).EnumerateFiles(".*.tmp-*"))
            {
                if (f.LinkTarget is null && DateTime.UtcNow - f.LastWriteTimeUtc > StaleTemp)
                {
                    f.Delete();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the next prune tries again
        }
    }

    /// <summary>
    /// Moves the values an older version kept inside the store (every key but the records') into the folder,
    /// and takes them out of the store, so the file that every save rewrites shrinks back to the records. A value
    /// that cannot be written, or whose name cannot be a file's, stays in the store. Returns how many moved.
    /// </summary>
    public int MoveOutOf(PreferenceStore prefs)
    {
        if (prefs.ReadOnly || prefs.Values.Count <= 2 || (dir is not null && Unwritable.Contains(dir)))
        {
            return 0;
        }
        var moved = 0;
        foreach (var key in prefs.Values.Keys.Where(k => k is not NrbfNames.Profile and not NrbfNames.Progress && IsSafeName(k)).Order(StringComparer.Ordinal).ToList())
        {
            if (Write(key, prefs.GetString(key), out var problem) is null)
            {
                // told once a run; the values stay where they are, and the next start tries again
                Log($"the kept values stay in the store: {problem}", warn: true);
                if (dir is not null)
                {
                    Unwritable.Add(dir);
                }
                break;
            }
            prefs.DeleteKey(key);
            moved++;
        }
        if (moved > 0)
        {
            Log($"moved {moved} kept value{(moved == 1 ? "" : "s")} out of the store into {dir ?? "the kept folder"}", warn: false);
            PruneAndLog();
        }
        return moved;
    }

    /// <summary>
    /// The same rule for values kept in the store itself (when the folder could not take them): of each kind
    /// only the newest <see cref="NewestPerKind"/> stay, so even then the store cannot grow without end.
    /// </summary>
    public static void PruneStore(PreferenceStore prefs)
    {
        var matches = prefs.Values.Keys.Select(k => (Name: k, Match: KeptName().Match(k))).Where(x => x.Match.Success).ToList();
        foreach (var group in matches.GroupBy(x => x.Match.Groups["kind"].Value))
        {
            foreach (var x in Oldest(group))
            {
                prefs.DeleteKey(x.Name);
                Log($"kept value \"{x.Name}\" removed from the store: the newest {NewestPerKind} of its kind are kept", warn: false);
            }
        }
    }

    private static IEnumerable<(string Name, Match Match)> Oldest(IEnumerable<(string Name, Match Match)> kind)
        => kind.OrderByDescending(x => x.Match.Groups["stamp"].Value, StringComparer.Ordinal)
            .ThenByDescending(x => x.Match.Groups["n"].Success ? int.Parse(x.Match.Groups["n"].Value, CultureInfo.InvariantCulture) : 0)
            .Skip(NewestPerKind)
            .ToList();

    /// <summary><see cref="Prune"/>, with a log line for each value removed.</summary>
    public void PruneAndLog(IReadOnlyCollection<string>? justKept = null)
    {
        foreach (var gone in Prune(justKept))
        {
            Log($"kept value \"{gone}\" removed: the newest {NewestPerKind} of its kind are kept", warn: false);
        }
    }

    private static void Log(string line, bool warn)
    {
        if (!Platform.HasCurrent)
        {
            return;
        }
        if (warn)
        {
            Platform.Current.Log.Warn(line);
        }
        else
        {
            Platform.Current.Log.Info(line);
        }
    }

    /// <summary>The folder is a real folder, not a link to one elsewhere.</summary>
    private bool IsOwnFolder()
    {
        var info = new DirectoryInfo(dir!);
        return info.Exists && info.LinkTarget is null;
    }

    private static string FreeName(string wanted, Func<string, bool> taken)
    {
        var name = wanted;
        for (var i = 1; taken(name); i++)
        {
            name = $"{wanted}-{i}";
        }
        return name;
    }
}
