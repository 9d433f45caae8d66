/*
 * Checks how a PreferenceStore saves behind its caller's back: which queued saves reach the disk,
 * how failures are reported, and what queueing allocates. GatedFiles stands between the store and
 * the real disk operations, so a test can hold a write midway, make it fail, or look at what was
 * written. Tests queue saves with SaveInBackground, step the writer through the gate where timing
 * matters, then call WaitForWriter before judging the result. What is on disk is read through a
 * second, freshly opened store, so the first one's memory cannot answer for the file.
 */
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Storage;

namespace Vexaldin.Engine.Tests;

/// <summary>File operations whose write waits until the test lets it go, counting the writes and what each wrote.</summary>
internal sealed class GatedFiles : IStoreFiles
{
    /// <summary>
    /// Both semaphores keep count, so a signal given before the other thread starts waiting is not
    /// lost.
    /// </summary>
    private readonly SemaphoreSlim entered = new(0);
    private readonly SemaphoreSlim release = new(0);

    public List<string> Written { get; } = new();

    /// <summary>
    /// While true, each write needs its own Release, or it fails after ten seconds.
    /// </summary>
    public bool Gated { get; set; } = true;

    /// <summary>
    /// Called once per write to make the exception it throws; null lets writes through.
    /// </summary>
    public Func<Exception>? FailWrite { get; set; }

    /// <summary>Waits until a write has begun (and stands at the gate).</summary>
    public void WaitForWriteToBegin() => Assert.True(entered.Wait(TimeSpan.FromSeconds(10)), "no write began");

    public void Release() => release.Release();

    public void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        // The span cannot outlive the call, so its content is copied out as text for the tests to
        // compare.
        var text = System.Text.Encoding.UTF8.GetString(bytes);
        if (Gated)
        {
            entered.Release();
            Assert.True(release.Wait(TimeSpan.FromSeconds(10)), "the write was never let go");
        }
        // Writes may run on the store's writer thread or on the thread that calls Save.
        lock (Written)
        {
            Written.Add(text);
        }
        // Thrown after the write is recorded but before the disk is touched, so a failed write
        // still counts in Written and leaves the old file as it was.
        if (FailWrite is { } fail)
        {
            throw fail();
        }
        DiskStoreFiles.Instance.WriteDurably(path, bytes);
    }

    public void Replace(string source, string destination) => DiskStoreFiles.Instance.Replace(source, destination);

    public void SyncFolder(string folder) => DiskStoreFiles.Instance.SyncFolder(folder);
}

public sealed class BackgroundSaveTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("prefs-behind-").FullName;
    private readonly DebugLog log = new() { ToStderr = false };

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private PreferenceStore Open(IStoreFiles files)
    {
        var store = PreferenceStore.Open(dir, log, files: files);
        store.WritesInBackground = true;
        return store;
    }

    /// <summary>
    /// Uses the default file operations, so it can read while a write stands at the gate.
    /// </summary>
    private string OnDisk(string key) => PreferenceStore.Open(dir, null).GetString(key);

    [Fact]
    public void SavesWhileOneIsWrittenKeepOnlyTheNewestAndWaitingPutsItOnDisk()
    {
        var files = new GatedFiles();
        var store = Open(files);
        store.SetString("k", "1");
        store.SaveInBackground();
        files.WaitForWriteToBegin();
        for (var i = 2; i <= 5; i++)
        {
            store.SetString("k", $"{i}");
            store.SaveInBackground();
        }
        // 1 is being written; 2 to 4 were replaced while they waited; 5 waits
        Assert.Equal("", OnDisk("k"));
        // Lets "1" finish; the writer then takes up the one save still waiting, which comes to the
        // gate in its turn and needs a second release.
        files.Release();
        files.WaitForWriteToBegin();
        files.Release();
        Assert.True(store.WaitForWriter());
        Assert.Equal("5", OnDisk("k"));
        // Five saves end in two writes, "1" and "5".
        Assert.Equal(2, files.Written.Count);
        Assert.Contains("\"5\"", files.Written[1], StringComparison.Ordinal);
        Assert.True(store.TakeWriteResult(out var saved) && saved);
        // Taking the result clears it, and the two writes left only one to take.
        Assert.False(store.TakeWriteResult(out _));
        Assert.True(store.LastDurableAfter > TimeSpan.Zero);
    }

    [Fact]
    public void AFailedBackgroundWriteIsReportedLaterAndTheFileStaysAsItWas()
    {
        var files = new GatedFiles { Gated = false };
        var store = Open(files);
        store.SetString("k", "old");
        Assert.True(store.Save());
        files.FailWrite = () => new IOException("No space left on device", 28);
        store.SetString("k", "new");
        // True here means only that the save was queued; the failure shows up in WaitForWriter and
        // TakeWriteResult.
        Assert.True(store.SaveInBackground());
        Assert.False(store.WaitForWriter());
        Assert.True(store.TakeWriteResult(out var saved));
        Assert.False(saved);
        Assert.Equal(StoreWriteProblem.DiskFull, store.LastWriteFailure!.Kind);
        Assert.Equal("old", OnDisk("k"));
        Assert.False(File.Exists(Path.Combine(dir, PreferenceStore.FileName + ".tmp")));

        // A failure must not stop the writer: the value is still in memory, so the next save puts
        // it on disk.
        files.FailWrite = null;
        store.SaveInBackground();
        Assert.True(store.WaitForWriter());
        Assert.Equal("new", OnDisk("k"));
    }

    [Fact]
    public void ASaveNowWaitsForTheWriterSoTheNewerMapStays()
    {
        var files = new GatedFiles();
        var store = Open(files);
        store.SetString("k", "behind");
        store.SaveInBackground();
        files.WaitForWriteToBegin();
        store.SetString("k", "now");
        var saved = false;
        // Save blocks while the earlier write stands at the gate, so it needs its own thread;
        // called here, nobody would be left to open the gate.
        var now = new Thread(() => saved = store.Save());
        now.Start();
        files.Release();
        files.WaitForWriteToBegin();
        files.Release();
        Assert.True(now.Join(TimeSpan.FromSeconds(10)) && saved);
        Assert.Equal("now", OnDisk("k"));
        Assert.Equal(["behind", "now"], files.Written.Select(t => t.Contains("behind", StringComparison.Ordinal) ? "behind" : "now"));
    }

    [Fact]
    public void QueueingASaveMakesNoGarbageOnceItsBuffersHaveGrown()
    {
        var store = Open(new GatedFiles { Gated = false });
        for (var i = 0; i < 200; i++)
        {
            store.SetString($"key{i}", new string((char)('a' + i % 26), 200));
        }
        store.SetString("한글", "값 — 비");
        // Warm-up: each save is waited for, so the buffers reach their full size before anything
        // is measured.
        for (var i = 0; i < 5; i++)
        {
            store.SaveInBackground();
            store.WaitForWriter();
        }
        // Counts this thread's allocations only, so the text GatedFiles makes on the writer thread
        // does not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            store.SaveInBackground();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(store.WaitForWriter());
        Assert.Equal(0, allocated);
        // the file is the same JSON the store always wrote
        var reopened = PreferenceStore.Open(dir, null);
        Assert.Equal(store.Values.OrderBy(p => p.Key, StringComparer.Ordinal), reopened.Values.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    // bytes whose Base64 holds '+' and '/' (escaped in the file) and needs padding
    private static byte[] Payload(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        // FB FB FB encodes as "+/v7". The Min is for the one-byte payload, which a fixed length of
        // 3 would overrun.
        bytes.AsSpan(0, Math.Min(length, 3)).Fill(0xFB);
        return bytes;
    }

    /// <summary>The same steps on a store, with the values to be Base64 given as bytes or as their text.</summary>
    private static void Steps(PreferenceStore store, bool asBytes)
    {
        void Set(string key, byte[] bytes)
        {
            if (asBytes)
            {
                store.SetBase64(key, bytes);
            }
            else
            {
                store.SetString(key, Convert.ToBase64String(bytes));
            }
        }
        store.SetString("first", "plain");
        Set("기록", Payload(1, 300));
        Assert.Equal(Convert.ToBase64String(Payload(1, 300)), store.GetString("기록"));
        Set("gone", Payload(2, 10));
        Set("back to text", Payload(3, 40));
        store.SetString("last", "<&'\">");
        // Overwrites 300 bytes with 5000, so the value must outgrow its first space; "shrinks"
        // below goes from 600 to 20, where leftovers of the longer value would show.
        Set("기록", Payload(4, 5000));
        store.DeleteKey("gone");
        store.SetString("back to text", "text again");
        // Set again after its deletion, which tests where a returning key lands in the order.
        Set("gone", Payload(5, 1));
        Set("shrinks", Payload(6, 600));
        Set("shrinks", Payload(7, 20));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ValuesGivenAsBytesReadAndSaveExactlyAsTheirBase64Text(bool background)
    {
        var files = new GatedFiles { Gated = false };
        var asText = PreferenceStore.Open(dir, log, files: files);
        Steps(asText, asBytes: false);
        Assert.True(asText.Save());
        // The file written from plain text is the yardstick: the store given bytes must match it
        // byte for byte.
        var expected = File.ReadAllBytes(Path.Combine(dir, PreferenceStore.FileName));

        var other = Directory.CreateTempSubdirectory("prefs-bytes-").FullName;
        try
        {
            var asBytes = PreferenceStore.Open(other, log, files: files);
            asBytes.WritesInBackground = background;
            Steps(asBytes, asBytes: true);
            Assert.Equal(asText.Count, asBytes.Count);
            Assert.True(asBytes.SaveInBackground());
            Assert.True(asBytes.WaitForWriter());
            Assert.Equal(expected, File.ReadAllBytes(Path.Combine(other, PreferenceStore.FileName)));
            // read after the save, the texts are the same, in the same order
            Assert.Equal(asText.GetString("기록"), asBytes.GetString("기록"));
            Assert.Equal(asText.Values.ToList(), asBytes.Values.ToList());
            Assert.Equal(asText.Values.ToList(), PreferenceStore.Open(other, null).Values.ToList());
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    [Fact]
    public void SettingBytesAndQueueingTheirSaveMakesNoGarbage()
    {
        var store = Open(new GatedFiles { Gated = false });
        var record = Payload(8, 4096);
        store.SetString("other", "kept as text");
        for (var i = 0; i < 5; i++)
        {
            store.SetBase64("record", record);
            store.SaveInBackground();
            store.WaitForWriter();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            // Changes the content each round, so the final comparison can tell the newest save (49
            // at this index) from an older one.
            record[100] = (byte)i;
            store.SetBase64("record", record);
            store.SaveInBackground();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(store.WaitForWriter());
        Assert.Equal(0, allocated);
        // the newest bytes are the ones on disk
        Assert.Equal(Convert.ToBase64String(record), OnDisk("record"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SavesReachTheDiskByThemselvesWhetherTheWriterSleptOrWasLookingForThem(bool sleeps)
    {
        var store = Open(new GatedFiles { Gated = false });
        // Zero sends the writer to sleep as soon as it is idle; ten minutes outlasts the test, so
        // it keeps looking.
        store.WriterSleepsAfter = sleeps ? TimeSpan.Zero : TimeSpan.FromMinutes(10);
        for (var i = 1; i <= 3; i++)
        {
            // the writer has gone to sleep since the last write, or looks for the next save
            Thread.Sleep(sleeps ? 100 : 0);
            store.SetString("k", $"{i}");
            Assert.True(store.SaveInBackground());
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Polls instead of calling WaitForWriter, since the save has to arrive without anyone
            // waiting on the writer. The deadline turns a missed wake-up into a failed count
            // rather than a hang.
            while (store.BackgroundWritesEnded < i && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(5);
            }
            Assert.Equal(i, store.BackgroundWritesEnded);
            Assert.Equal($"{i}", OnDisk("k"));
        }
    }

    [Fact]
    public void WithoutBackgroundWritesASaveInBackgroundIsOnDiskAtOnce()
    {
        // Opened without the helper, which would turn background writes on.
        var store = PreferenceStore.Open(dir, log);
        store.SetString("k", "v");
        Assert.True(store.SaveInBackground());
        Assert.Equal("v", OnDisk("k"));
    }
}
