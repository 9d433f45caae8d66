using System.Buffers;
using System.Buffers.Text;
using System.Text;
using System.Text.Json;
using Vexaldin.Engine.Device;

namespace Vexaldin.Engine.Storage;

/// <summary>
/// The persistent map from string keys to string values. It is read once when opened; <see cref="Save"/> writes
/// the whole map to one file atomically (temporary file, sync, rename over the old one, sync the folder), so a
/// crash leaves the old or the new file, never a torn one. A file that cannot be read is renamed aside with a
/// time stamp and the store starts empty. A write that fails (full disk, no permission) leaves the old file as
/// it was and is reported by <see cref="Save"/>'s result, never thrown.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>Files larger than this are never a store the game wrote; they are set aside unread.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly DebugLog? log;
    private readonly IStoreFiles files = DiskStoreFiles.Instance;

    /// <summary>A store kept only in memory (tests).</summary>
    public PreferenceStore()
    {
    }

    private PreferenceStore(string path, DebugLog? log, IStoreFiles? files, bool readOnly)
    {
        FilePath = path;
        this.log = log;
        this.files = files ?? DiskStoreFiles.Instance;
        ReadOnly = readOnly;
    }

    /// <summary>The file behind the store; null for an in-memory store.</summary>
    public string? FilePath { get; }

    /// <summary>Opened only to read: nothing is renamed, cleared or written.</summary>
    public bool ReadOnly { get; }

    /// <summary>How many times <see cref="Save"/> has been called.</summary>
    public int FlushCount { get; private set; }

    /// <summary>Where an unreadable file was moved at open, if it was.</summary>
    public string? QuarantinedPath { get; private set; }

    /// <summary>Why the file could not be read at open, if it could not (also when it could not be moved aside).</summary>
    public string? UnreadableProblem { get; private set; }

    /// <summary>The failure of the last <see cref="Save"/>, or null when it succeeded.</summary>
    public StoreWriteFailure? LastWriteFailure
    {
        get => Volatile.Read(ref lastWriteFailure);
        private set => Volatile.Write(ref lastWriteFailure, value);
    }

    private StoreWriteFailure? lastWriteFailure;

    public IReadOnlyDictionary<string, string> Values
    {
        get
        {
            MakeTexts();
            return values;
        }
    }

    /// <summary>
    /// Opens the store file in <paramref name="folder"/>, creating nothing until the first save. A leftover
    /// temporary file of an interrupted save is cleared first (unless <paramref name="readOnly"/>).
    /// </summary>
    public static PreferenceStore Open(string folder, DebugLog? log, Func<DateTime>? now = null, bool readOnly = false, IStoreFiles? files = null)
    {
        var store = new PreferenceStore(Path.Combine(folder, FileName), log, files, readOnly);
        now ??= () => DateTime.Now;
        if (!readOnly)
        {
            store.ClearLeftoverTemp(now);
        }
        store.ReadFile(now);
        return store;
    }

    // the temporary file of older versions; still cleared, and a folder of that name still moved aside
    private string TempPath => FilePath + ".tmp";

    /// <summary>
    /// Each save writes a temporary file of its own ("prefs.json.PID-RANDOM.tmp", made new, never through a
    /// link), so no other writer can truncate or rename it halfway.
    /// </summary>
    private string UniqueTempPath() => $"{FilePath}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}.tmp";

    /// <summary>
    /// A save that died between writing and renaming leaves its temporary file; a folder of the old temporary
    /// name (never ours) would block every save, so it is moved aside rather than deleted with whatever it holds.
    /// Only the game that holds the data folder's lock opens a store to write, so every temporary file here is an
    /// orphan.
    /// </summary>
    private void ClearLeftoverTemp(Func<DateTime> now)
    {
        var tmp = TempPath;
        try
        {
            var dir = Path.GetDirectoryName(FilePath)!;
            if (Directory.Exists(dir))
            {
                foreach (var orphan in Directory.EnumerateFiles(dir, FileName + ".*.tmp"))
                {
                    File.Delete(orphan);
                    log?.Info($"removed {orphan} left by an interrupted save");
                }
            }
            if (File.Exists(tmp))
            {
                File.Delete(tmp);
                log?.Info($"removed {tmp} left by an interrupted save");
            }
            else if (Directory.Exists(tmp))
            {
                if (Directory.EnumerateFileSystemEntries(tmp).Any())
                {
                    var aside = FreeName($"{tmp}.aside-{now():yyyyMMdd-HHmmss}");
                    Directory.Move(tmp, aside);
                    log?.Warn($"a folder {tmp} was in the way of saving; moved it to {aside}");
                }
                else
                {
                    Directory.Delete(tmp);
                    log?.Info($"removed the empty folder {tmp} that was in the way of saving");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warn($"could not clear {tmp} ({e.Message}); saving will try again");
        }
    }

    private void ReadFile(Func<DateTime> now)
    {
        var path = FilePath!;
        try
        {
            if (Directory.Exists(path))
            {
                throw new IOException("it is a folder, not a file");
            }
            if (!File.Exists(path))
            {
                return;
            }
            foreach (var (k, v) in Parse(path))
            {
                values[k] = v;
            }
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            values.Clear();
            UnreadableProblem = e.Message;
            if (ReadOnly)
            {
                log?.Warn($"preference file could not be read ({e.Message}); read as empty");
                return;
            }
            var aside = FreeName($"{path}.unreadable-{now():yyyyMMdd-HHmmss}");
            try
            {
                if (Directory.Exists(path))
                {
                    Directory.Move(path, aside);
                }
                else
                {
                    File.Move(path, aside);
                }
                QuarantinedPath = aside;
                log?.Warn($"preference file could not be read ({e.Message}); kept it as {aside} and started empty");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log?.Error($"preference file could not be read ({e.Message}) nor moved aside ({moveError.Message}); started empty");
            }
        }
    }

    /// <summary>Reads a store file without opening a store on it (a set-aside file, to see what it holds).</summary>
    public static bool TryRead(string path, out IReadOnlyDictionary<string, string> map, out string problem)
    {
        try
        {
            map = Parse(path);
            problem = "";
            return true;
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            map = new Dictionary<string, string>();
            problem = e.Message;
            return false;
        }
    }

    private static bool IsUnreadable(Exception e)
        => e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or NotSupportedException;

    private static Dictionary<string, string> Parse(string path)
    {
        var bytes = ReadBounded(path);
        // some editors put a byte-order mark in front; it is not part of the JSON
        var json = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsSpan(Utf8Bom.Length) : bytes.AsSpan();
        var map = JsonSerializer.Deserialize(json, PreferenceJsonContext.Default.DictionaryStringString)
            ?? throw new JsonException("the file holds null");
        foreach (var (k, v) in map)
        {
            if (k is null || v is null)
            {
                throw new JsonException("a key or value is null");
            }
        }
        return map;
    }

    // a FIFO or a device in the store's place is refused, not waited on or read without end
    private static byte[] ReadBounded(string path) => RegularFile.Read(path, MaxFileBytes);

    private static string FreeName(string wanted)
    {
        var name = wanted;
        for (var i = 1; File.Exists(name) || Directory.Exists(name); i++)
        {
            name = $"{wanted}-{i}";
        }
        return name;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>How many keys the store holds (without making the text of a value set as bytes).</summary>
    public int Count => values.Count;

    /// <summary>The value under the key, or <paramref name="fallback"/> when it is missing.</summary>
    public string GetString(string key, string fallback = "")
    {
        if (!values.TryGetValue(key, out var v))
        {
            return fallback;
        }
        if (bytesValues.Count != 0 && bytesValues.TryGetValue(key, out var b) && b.Stale)
        {
            v = b.Text();
            values[key] = v;
        }
        return v;
    }

    public void SetString(string key, string value)
    {
        bytesValues.Remove(key);
        values[key] = value;
    }

    /// <summary>
    /// Sets the value under the key to the standard Base64 of <paramref name="bytes"/>, the same value as
    /// <see cref="SetString"/> with that text, but the bytes are only copied into a buffer kept for the key: the
    /// text is made when it is read, and a save encodes it straight into the file, so saving a value that changes
    /// all the time makes no garbage.
    /// </summary>
    public void SetBase64(string key, ReadOnlySpan<byte> bytes)
    {
        if (!bytesValues.TryGetValue(key, out var b))
        {
            b = new BytesValue();
            bytesValues[key] = b;
        }
        b.Set(bytes);
        if (!values.ContainsKey(key))
        {
            // holds the key's place in the file's order; the text is made when it is read
            values[key] = "";
        }
    }

    public void DeleteKey(string key)
    {
        bytesValues.Remove(key);
        values.Remove(key);
    }

    public void DeleteAll()
    {
        bytesValues.Clear();
        values.Clear();
    }

    // values set as bytes: the text in `values` is behind until it is read
    private readonly Dictionary<string, BytesValue> bytesValues = new(StringComparer.Ordinal);

    private void MakeTexts()
    {
        foreach (var (key, b) in bytesValues)
        {
            if (b.Stale)
            {
                values[key] = b.Text();
            }
        }
    }

    /// <summary>
    /// The map as one save found it: the strings by reference (they never change), the values kept as bytes
    /// copied into buffers of its own. Its entries and their buffers are kept from save to save.
    /// </summary>
    private sealed class Snapshot
    {
        public Entry[] Entries = [];
        public int Count;

        public void Take(Dictionary<string, string> values, Dictionary<string, BytesValue> asBytes)
        {
            if (Entries.Length < values.Count)
            {
                var grown = new Entry[Math.Max(values.Count, Entries.Length * 2)];
                Entries.CopyTo(grown, 0);
                for (var i = Entries.Length; i < grown.Length; i++)
                {
                    grown[i] = new Entry();
                }
                Entries = grown;
            }
            var n = 0;
            foreach (var (k, v) in values)
            {
                var e = Entries[n++];
                e.Key = k;
                if (asBytes.Count != 0 && asBytes.TryGetValue(k, out var b))
                {
                    e.Text = null;
                    e.Copy(b.Bytes.AsSpan(0, b.Length));
                }
                else
                {
                    e.Text = v;
                }
            }
            // what an older, longer map left is let go
            for (var i = n; i < Count; i++)
            {
                Entries[i].Key = "";
                Entries[i].Text = null;
            }
            Count = n;
        }

        public sealed class Entry
        {
            public string Key = "";
            public string? Text;
            public byte[] Bytes = [];
            public int Length;

            public void Copy(ReadOnlySpan<byte> bytes)
            {
                if (Bytes.Length < bytes.Length)
                {
                    Bytes = new byte[Math.Max(bytes.Length, Bytes.Length * 2)];
                }
                bytes.CopyTo(Bytes);
                Length = bytes.Length;
            }
        }
    }

    /// <summary>A value kept as the bytes its Base64 text stands for, in a buffer that only grows.</summary>
    private sealed class BytesValue
    {
        public byte[] Bytes = [];
        public int Length;
        public bool Stale;

        public void Set(ReadOnlySpan<byte> bytes)
        {
            if (Bytes.Length < bytes.Length)
            {
                Bytes = new byte[Math.Max(bytes.Length, Bytes.Length * 2)];
            }
            bytes.CopyTo(Bytes);
            Length = bytes.Length;
            Stale = true;
        }

        public string Text()
        {
            Stale = false;
            return Convert.ToBase64String(Bytes, 0, Length);
        }
    }

    /// <summary>
    /// Writes the whole map to disk (an in-memory store only counts), after any save still on the background
    /// writer. False when the write failed: the old file stays, the partial temporary file is removed, the
    /// failure is logged and kept in <see cref="LastWriteFailure"/>.
    /// </summary>
    public bool Save()
    {
        FlushCount++;
        if (FilePath is null)
        {
            LastWriteFailure = null;
            return true;
        }
        if (ReadOnly)
        {
            LastWriteFailure = new StoreWriteFailure(StoreWriteProblem.Other, "the store was opened to read only");
            return false;
        }
        writer?.WaitIdle();
        // the encoder's buffer is kept from save to save, so two threads saving at once take turns
        lock (saveGate)
        {
            var encoded = Encode();
            var failure = WriteFile(encoded.WrittenSpan);
            writer?.Forget();
            return Settle(failure, encoded.WrittenCount, values.Count);
        }
    }

    private readonly object saveGate = new();

    /// <summary>
    /// Saves on the background writer when <see cref="WritesInBackground"/> is on, else as <see cref="Save"/>
    /// does. Here the map is only copied into a snapshot kept from save to save: key and value references (the
    /// strings never change), and the bytes of values set with <see cref="SetBase64"/>; the encoding (their Base64
    /// included), the write, its sync and the rename follow on the writer, which keeps only the newest save that
    /// waits. True unless this store cannot be written at all; a failed write is known
    /// later, from <see cref="TakeWriteResult"/> or <see cref="WaitForWriter"/>.
    /// </summary>
    public bool SaveInBackground()
    {
        if (!WritesInBackground || FilePath is null || ReadOnly)
        {
            return Save();
        }
        FlushCount++;
        (writer ??= new BackgroundWriter(this)).Queue(values, bytesValues);
        return true;
    }

    /// <summary>Saves go to a background writer (<see cref="SaveInBackground"/>); the game's runs turn it on.</summary>
    public bool WritesInBackground { get; set; }

    /// <summary>
    /// Waits until the background writer has written every save given to it (at once when there is none).
    /// False when the last of them failed (see <see cref="LastWriteFailure"/>).
    /// </summary>
    public bool WaitForWriter()
    {
        writer?.WaitIdle();
        return LastWriteFailure is null;
    }

    /// <summary>
    /// Whether a background write finished since the last call, and then whether it succeeded: the main thread
    /// asks, and tells the player about a failure.
    /// </summary>
    public bool TakeWriteResult(out bool saved)
    {
        var finished = writer?.TakeFinished() == true;
        saved = LastWriteFailure is null;
        return finished;
    }

    /// <summary>How long after its last write the background writer stops looking for saves and sleeps until one wakes it.</summary>
    internal TimeSpan WriterSleepsAfter { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>How many background writes have ended (a benchmark watches the writer without hurrying it).</summary>
    public long BackgroundWritesEnded => writer?.WritesEnded ?? 0;

    /// <summary>How long the newest background save took from being asked for to being durable on disk.</summary>
    public TimeSpan LastDurableAfter => writer?.LastDurableAfter ?? TimeSpan.Zero;

    private BackgroundWriter? writer;
    private readonly JsonEncoder encoder = new();

    private ArrayBufferWriter<byte> Encode() => encoder.Encode(values, bytesValues);

    /// <summary>
    /// A map as the file's JSON (indented, as the serializer writes it) in a buffer kept from save to save, so
    /// encoding makes no garbage once the buffer has grown to the store's size.
    /// </summary>
    private sealed class JsonEncoder
    {
        private readonly ArrayBufferWriter<byte> buffer = new(4096);
        private Utf8JsonWriter? json;
        private byte[] base64 = [];

        public ArrayBufferWriter<byte> Encode(Dictionary<string, string> pairs, Dictionary<string, BytesValue> asBytes)
        {
            Begin();
            foreach (var (k, v) in pairs)
            {
                if (asBytes.Count != 0 && asBytes.TryGetValue(k, out var b))
                {
                    WriteBase64(k, b.Bytes.AsSpan(0, b.Length));
                }
                else
                {
                    json!.WriteString(k, v);
                }
            }
            return End();
        }

        public ArrayBufferWriter<byte> Encode(Snapshot pairs)
        {
            Begin();
            for (var i = 0; i < pairs.Count; i++)
            {
                var e = pairs.Entries[i];
                if (e.Text is { } text)
                {
                    json!.WriteString(e.Key, text);
                }
                else
                {
                    WriteBase64(e.Key, e.Bytes.AsSpan(0, e.Length));
                }
            }
            return End();
        }

        // the Base64 text as UTF-8, escaped as the same text given as a string would be, so the file is the same
        private void WriteBase64(string key, ReadOnlySpan<byte> bytes)
        {
            var length = Base64.GetMaxEncodedToUtf8Length(bytes.Length);
            if (base64.Length < length)
            {
                base64 = new byte[Math.Max(length, base64.Length * 2)];
            }
            Base64.EncodeToUtf8(bytes, base64, out _, out var written);
            json!.WriteString(key, base64.AsSpan(0, written));
        }

        private void Begin()
        {
            buffer.ResetWrittenCount();
            json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true });
            json.Reset(buffer);
            json.WriteStartObject();
        }

        private ArrayBufferWriter<byte> End()
        {
            json!.WriteEndObject();
            json.Flush();
            return buffer;
        }
    }

    /// <summary>Temporary file, sync, rename over the old one, sync the folder; null when it worked.</summary>
    private StoreWriteFailure? WriteFile(ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(FilePath)!;
        var tmp = UniqueTempPath();
        try
        {
            Directory.CreateDirectory(dir);
            if (Directory.Exists(TempPath))
            {
                ClearLeftoverTemp(() => DateTime.Now);
            }
            files.WriteDurably(tmp, bytes);
            files.Replace(tmp, FilePath!);
            files.SyncFolder(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                if (File.Exists(tmp))
                {
                    File.Delete(tmp);
                }
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // the next save or start clears it
            }
            return StoreWriteFailure.From(e);
        }
    }

    /// <summary>Records and logs how a write ended (on whichever thread wrote it).</summary>
    private bool Settle(StoreWriteFailure? failure, int bytes, int keys)
    {
        if (failure is not null)
        {
            var first = LastWriteFailure is null;
            LastWriteFailure = failure;
            log?.Warn($"preferences could not be saved ({failure.Describe()}: {failure.Message}); the file on disk is unchanged"
                + (first ? "" : " (still failing)"));
            return false;
        }
        if (LastWriteFailure is not null)
        {
            log?.Info("preferences can be saved again");
        }
        LastWriteFailure = null;
        log?.Info($"preferences saved ({keys} keys, {bytes} bytes)");
        return true;
    }

    /// <summary>
    /// One thread that encodes and writes the store's saves in order. A save that arrives while another is being
    /// written waits in <c>pending</c>; a newer one replaces it there, so at most one write is ever behind. The
    /// two snapshots trade places and are kept, so queueing a save allocates nothing once they have grown.
    /// Waking a thread that sleeps costs the waker tens of microseconds on a busy machine, so a save does not
    /// wake the writer: while saves come (within <see cref="WriterSleepsAfter"/> of the last write) the writer
    /// looks for one every <see cref="LookEvery"/>; after that it sleeps until the next save wakes it. Whoever
    /// waits for the writer (quit, going to the background) wakes it at once.
    /// </summary>
    private sealed class BackgroundWriter
    {
        internal static readonly TimeSpan LookEvery = TimeSpan.FromMilliseconds(50);

        private readonly PreferenceStore store;
        private readonly object gate = new();
        private readonly JsonEncoder encoder = new();
        private Snapshot pending = new();
        private Snapshot writing = new();
        private long pendingSince;
        private bool hasPending;
        private bool busy;
        // the writer sleeps until woken (at first, and after a minute without saves)
        private bool parked = true;
        // 1 when a write ended since the main thread last asked; read without the gate, so asking after every
        // save never waits for a writer that has just taken it
        private int finished;
        private long durableTicks;
        private long lastWrite;

        public BackgroundWriter(PreferenceStore store)
        {
            this.store = store;
            // a background thread: a process that ends without waiting loses at most the save in flight, as a kill would
            new Thread(Loop) { IsBackground = true, Name = "store writer" }.Start();
        }

        public TimeSpan LastDurableAfter => TimeSpan.FromTicks(Interlocked.Read(ref durableTicks));

        public long WritesEnded => Interlocked.Read(ref writesEnded);

        private long writesEnded;

        public void Queue(Dictionary<string, string> values, Dictionary<string, BytesValue> asBytes)
        {
            lock (gate)
            {
                pending.Take(values, asBytes);
                // the older save that waited is dropped: its time counts from the first of them; saves that come
                // faster than the writer looks (a run ahead of real time) wake it, as one that sleeps needs
                var wake = parked || hasPending;
                if (!hasPending)
                {
                    pendingSince = System.Diagnostics.Stopwatch.GetTimestamp();
                }
                hasPending = true;
                if (wake)
                {
                    Monitor.PulseAll(gate);
                }
            }
        }

        public void WaitIdle()
        {
            lock (gate)
            {
                // a save that waits for the writer's next look starts now
                Monitor.PulseAll(gate);
                while (hasPending || busy)
                {
                    Monitor.Wait(gate);
                }
            }
        }

        public bool TakeFinished() => Interlocked.Exchange(ref finished, 0) == 1;

        /// <summary>A synchronous save reported its own result: nothing older is left to tell.</summary>
        public void Forget() => Volatile.Write(ref finished, 0);

        private void Loop()
        {
            while (true)
            {
                long since;
                lock (gate)
                {
                    while (!hasPending)
                    {
                        if (!parked && System.Diagnostics.Stopwatch.GetElapsedTime(lastWrite) >= store.WriterSleepsAfter)
                        {
                            parked = true;
                        }
                        Monitor.Wait(gate, parked ? Timeout.InfiniteTimeSpan : LookEvery);
                    }
                    parked = false;
                    (pending, writing) = (writing, pending);
                    since = pendingSince;
                    hasPending = false;
                    busy = true;
                }
                StoreWriteFailure? failure;
                var length = 0;
                try
                {
                    var bytes = encoder.Encode(writing);
                    length = bytes.WrittenCount;
                    failure = store.WriteFile(bytes.WrittenSpan);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // whatever went wrong, the writer lives on and whoever waits for it is let go
                    failure = new StoreWriteFailure(StoreWriteProblem.Other, e.Message);
                }
                lock (gate)
                {
                    store.Settle(failure, length, writing.Count);
                    Interlocked.Exchange(ref durableTicks, System.Diagnostics.Stopwatch.GetElapsedTime(since).Ticks);
                    busy = false;
                    lastWrite = System.Diagnostics.Stopwatch.GetTimestamp();
                    Volatile.Write(ref finished, 1);
                    Interlocked.Increment(ref writesEnded);
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PreferenceJsonContext : System.Text.Json.Serialization.JsonSerializerContext
{
}
