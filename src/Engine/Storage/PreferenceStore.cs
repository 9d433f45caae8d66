using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using Vexaldin.Engine.Device;

namespace Vexaldin.Engine.Storage;

/// <summary>
/// The persistent map from string keys to string values. It is read once when opened; <see cref="Save"/> writes
/// the whole map to one file atomically (temporary file, sync, rename over the old one, sync the folder), so a
/// crash leaves the old or the new file, never a torn one. A file that cannot be read is renamed aside with a
/// time stamp and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly DebugLog? log;

    /// <summary>A store kept only in memory (tests).</summary>
    public PreferenceStore()
    {
    }

    private PreferenceStore(string path, DebugLog? log)
    {
        FilePath = path;
        this.log = log;
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>How many times <see cref="Save"/> has written the file.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Where an unreadable file was moved at open, if it was.</summary>
    public string? QuarantinedPath { get; private set; }

    public IReadOnlyDictionary<string, string> Values => values;

    /// <summary>Opens the store file in <paramref name="folder"/>, creating nothing until the first save.</summary>
    public static PreferenceStore Open(string folder, DebugLog? log, Func<DateTime>? now = null)
    {
        var store = new PreferenceStore(Path.Combine(folder, FileName), log);
        store.ReadFile(now ?? (() => DateTime.Now));
        return store;
    }

    private void ReadFile(Func<DateTime> now)
    {
        var path = FilePath!;
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            var map = JsonSerializer.Deserialize(bytes, PreferenceJsonContext.Default.DictionaryStringString)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in map)
            {
                if (k is null || v is null)
                {
                    throw new JsonException("a key or value is null");
                }
                values[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or NotSupportedException)
        {
            values.Clear();
            var aside = $"{path}.unreadable-{now():yyyyMMdd-HHmmss}";
            for (var i = 1; File.Exists(aside); i++)
            {
                aside = $"{path}.unreadable-{now():yyyyMMdd-HHmmss}-{i}";
            }
            try
            {
                File.Move(path, aside);
                QuarantinedPath = aside;
                log?.Warn($"preference file could not be read ({e.Message}); kept it as {aside} and started empty");
            }
            catch (IOException moveError)
            {
                log?.Error($"preference file could not be read ({e.Message}) nor moved aside ({moveError.Message}); started empty");
            }
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The value under the key, or <paramref name="fallback"/> when it is missing.</summary>
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value) => values[key] = value;

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>Writes the whole map to disk (a no-op for an in-memory store, which only counts).</summary>
    public void Save()
    {
        FlushCount++;
        if (FilePath is null)
        {
            return;
        }
        var dir = Path.GetDirectoryName(FilePath)!;
        Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        var bytes = JsonSerializer.SerializeToUtf8Bytes(values, PreferenceJsonContext.Default.DictionaryStringString);
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, FilePath, overwrite: true);
        SyncFolder(dir);
        log?.Info($"preferences saved ({values.Count} keys, {bytes.Length} bytes)");
    }

    /// <summary>Makes the rename durable: fsync on the folder, where the system allows it.</summary>
    private static void SyncFolder(string dir)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var fd = Native.open(dir, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            return;
        }
        Native.fsync(fd);
        Native.close(fd);
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PreferenceJsonContext : System.Text.Json.Serialization.JsonSerializerContext
{
}
