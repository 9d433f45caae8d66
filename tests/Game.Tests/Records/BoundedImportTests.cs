/*
 * Feeds damaged, oversized and odd input to the save import and checks the result, its message and
 * what is left in the preferences. Refused input must leave the stored records as they were, while
 * input that can be mended or clamped is installed in a form that passes RecordCheck. The broken
 * cases come from the BrokenRecords table, the hostile ones are built here as raw messages, and
 * the last class imports from paths such as devices and pipes. A refusal test stores a game first
 * and takes its snapshot before importing.
 */
using System.Diagnostics;
using System.Text;
using Vexaldin.Game.Core;
using Xunit.Abstractions;

namespace Vexaldin.Game.Tests.Records;

public class BoundedImportTests : RecordTestBase
{
    /// <summary>
    /// Receives the timing line of the hostile payload test, which is reported and not asserted.
    /// </summary>
    private readonly ITestOutputHelper output;

    public BoundedImportTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// Puts a played game in place, so that a wrongly accepted import would show as a change. Call
    /// it before Snapshot.
    /// </summary>
    private void StoreGame()
    {
        Prefs.SetString("UserInfoDataBase", StorageText.Encode(Graphs.PlayedProfile()));
        Prefs.SetString("UserBattleDataBase", StorageText.Encode(Graphs.PlayedProgress()));
    }

    /// <summary>
    /// Takes the cases not marked as mended. Only the name travels as test data, and the test
    /// builds the records from it with BrokenRecords.Make.
    /// </summary>
    public static TheoryData<string> RefusedBreaks()
    {
        var data = new TheoryData<string>();
        foreach (var c in BrokenRecords.Cases.Where(c => !c.Mended))
        {
            data.Add(c.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RefusedBreaks))]
    public void AnImportThatBreaksTheRulesChangesNothingAndNamesTheField(string name)
    {
        StoreGame();
        var before = Snapshot();
        var (u, b) = BrokenRecords.Make(name);
        var result = SaveTransfer.Import(Prefs, StorageText.EncodeRegistry(new List<UserDataBase> { u, b }));
        Assert.False(result.Ok);
        Assert.Contains(BrokenRecords.Find(name).Field, result.Message, StringComparison.Ordinal);
        // The message has to stay on one line even when it names a field.
        Assert.DoesNotContain('\n', result.Message);
        Assert.Equal(before, Snapshot());
        // StoreGame does not flush either, so zero means that the refused import never asked for a
        // write to disk.
        Assert.Equal(0, Prefs.FlushCount);
    }

    /// <summary>
    /// A clamped case must also be marked as mended in the table. Otherwise RefusedBreaks would
    /// list it too, and one of the two tests would fail.
    /// </summary>
    public static TheoryData<string> ClampedBreaks()
    {
        var data = new TheoryData<string>();
        foreach (var c in BrokenRecords.Cases.Where(c => c.Clamped))
        {
            data.Add(c.Name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ClampedBreaks))]
    public void AnImportWithAValueOutOfItsRangeIsInstalledClampedAndNamesTheField(string name)
    {
        StoreGame();
        var (u, b) = BrokenRecords.Make(name);
        var result = SaveTransfer.Import(Prefs, StorageText.EncodeRegistry(new List<UserDataBase> { u, b }));
        Assert.True(result.Ok, result.Message);
        Assert.Contains(BrokenRecords.Find(name).Field, result.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', result.Message);
        // Checks the stored text of both records again, so a clamp that left a value out of range,
        // or caused another problem, is caught.
        foreach (var key in new[] { "UserInfoDataBase", "UserBattleDataBase" })
        {
            Assert.Empty(RecordCheck.Check(Prefs.GetString(key), key).Problems);
        }
    }

    [Fact]
    public void AMendableImportIsInstalledMendedAndSaysWhat()
    {
        StoreGame();
        var (u, b) = BrokenRecords.Make("empty weapon rows");
        var result = SaveTransfer.Import(Prefs, StorageText.EncodeRegistry(new List<UserDataBase> { u, b }));
        Assert.True(result.Ok, result.Message);
        Assert.Contains("mended", result.Message, StringComparison.Ordinal);
        // Reads the record back from the preferences, because the import result alone does not
        // show what was installed. The mended weapon list must have eight entries.
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(Prefs.GetString("UserInfoDataBase"), out var installed, out _));
        Assert.Equal(8, installed!.weaponsUpgradeLevels.Count);
        Assert.Empty(RecordCheck.Check(installed).Problems);
    }

    /// <summary>Messages that a real save is far from: each is refused before the decoder builds anything.</summary>
    public static TheoryData<string, string> Hostile()
    {
        // Each level takes nine bytes, one for the kind and four each for the id and the length,
        // so fifty thousand levels come to about 600,000 base64 characters.
        var deep = Message(w =>
        {
            // arrays of one object, each holding the next, fifty thousand deep (within the size limit)
            for (var i = 0; i < 50_000; i++)
            {
                w.Write((byte)16);
                w.Write(i + 1);
                w.Write(1);
            }
            w.Write((byte)10);
        });
        // The whole message is 32 bytes, or 44 characters, yet claims a million elements. Its size
        // gives nothing away, so the refusal has to come from the claimed count.
        var wide = Message(w =>
        {
            // one array that claims a million null slots
            w.Write((byte)16);
            w.Write(1);
            w.Write(1_000_000);
            w.Write((byte)14);
            w.Write(1_000_000);
        });
        // One list repeats a single profile 60,000 times and the other holds 300 separate ones.
        // Both are refused by their number of records, so repeats of one object count as well.
        var one = Graphs.DefaultProfile();
        var many = StorageText.EncodeRegistry(Enumerable.Repeat((UserDataBase)one, 60_000).ToList());
        var distinct = StorageText.EncodeRegistry(Enumerable.Range(0, 300).Select(_ => (UserDataBase)Graphs.DefaultProfile()).ToList());
        return new()
        {
            { deep, "nests deeper" },
            { wide, "array of 1000000 elements" },
            { many, "60000 records" },
            { distinct, "300 records" },
            { new string('A', StorageText.MaxRegistryTextLength + 4), "characters long" },
        };
    }

    /// <summary>
    /// Puts the body between a fixed 17-byte beginning and one closing byte, then encodes it as
    /// base64, the form Import takes. The body must write its values in the exact order and width
    /// the format expects.
    /// </summary>
    private static string Message(Action<BinaryWriter> body)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write((byte)0);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        body(w);
        w.Write((byte)11);
        return Convert.ToBase64String(ms.ToArray());
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void DeepWideOrCrowdedPayloadsAreRefusedAndChangeNothing(string payload, string reason)
    {
        StoreGame();
        var before = Snapshot();
        // An untimed first run keeps one-time costs such as JIT compilation out of the
        // measurements.
        SaveTransfer.Import(Prefs, payload); // warm
        var times = new List<double>();
        ImportResult? result = null;
        for (var i = 0; i < 5; i++)
        {
            var watch = Stopwatch.StartNew();
            result = SaveTransfer.Import(Prefs, payload);
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        // Once the five times are sorted, indexes 0, 2 and 4 are the minimum, median and maximum.
        times.Sort();
        output.WriteLine($"{reason}: {payload.Length} characters refused in {times[0]:0.0}/{times[2]:0.0}/{times[4]:0.0} ms (min/median/max)");
        Assert.False(result!.Ok);
        Assert.Contains(reason, result.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
    }
}

/// <summary>Import files of every kind: devices that never end, pipes with and without a writer, folders.</summary>
public class ImportFileKindTests : RecordTestBase, IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-kinds-");

    /// <summary>
    /// Hides the base method instead of overriding it. Because the class lists IDisposable again, a
    /// call through the interface lands here, and the base cleanup has to be called by hand.
    /// </summary>
    public new void Dispose()
    {
        dir.Delete(recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Pairs each kind with a fragment of its refusal. The two devices never end, so only the size
    /// limit stops them, while a pipe nobody writes to counts as empty.
    /// </summary>
    public static TheoryData<string, string> Kinds() => new()
    {
        { "/dev/zero", "more than" },
        { "/dev/urandom", "more than" },
        { "fifo without a writer", "empty" },
        { "fifo with a silent writer", "nothing came from it" },
        { "folder", "folder" },
        { "missing", "no such file" },
        { "empty file", "empty" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindOfFileIsReadWithinItsLimitsAndRefusedCleanly(string kind, string reason)
    {
        // On other systems the test passes without checking anything, as it needs /dev files and
        // mkfifo.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        Prefs.SetString("UserInfoDataBase", StorageText.Encode(Graphs.PlayedProfile()));
        var before = Snapshot();
        // Both pipe kinds share a prefix and get the same kind of pipe. What falls through to the
        // last arm is a device path, used as it stands.
        var path = kind switch
        {
            "folder" => dir.FullName,
            "missing" => Path.Combine(dir.FullName, "nope"),
            "empty file" => Touch(),
            _ when kind.StartsWith("fifo", StringComparison.Ordinal) => Fifo(),
            _ => kind,
        };
        FileStream? writer = null;
        // Patience is static, so the old value is kept here and restored in the finally block, or
        // later imports would run with the short wait.
        var patience = BoundedFile.Patience;
        try
        {
            // While this writer stays open and silent, a read gets neither data nor an end, so
            // only Patience can stop it. Shortening it to 200 ms keeps the test quick.
            if (kind == "fifo with a silent writer")
            {
                BoundedFile.Patience = TimeSpan.FromMilliseconds(200);
                // open for writing without blocking: a reader end is opened first by the import, so use O_RDWR
                writer = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
            }
            var watch = Stopwatch.StartNew();
            var result = SaveTransfer.ImportFile(Prefs, path);
            Assert.False(result.Ok);
            Assert.Contains(reason, result.Message, StringComparison.Ordinal);
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), "the read ends on its own");
            Assert.Equal(before, Snapshot());
        }
        finally
        {
            BoundedFile.Patience = patience;
            writer?.Dispose();
        }
    }

    /// <summary>
    /// The file holds a single newline, so a file with nothing but white space must be reported as
    /// empty too.
    /// </summary>
    private string Touch()
    {
        var p = Path.Combine(dir.FullName, "empty.txt");
        File.WriteAllText(p, "\n");
        return p;
    }

    private string Fifo()
    {
        var p = Path.Combine(dir.FullName, "fifo");
        using var mk = Process.Start(new ProcessStartInfo("mkfifo", p) { UseShellExecute = false })!;
        // The pipe has to exist before its path is opened, so the method waits for mkfifo to
        // finish.
        mk.WaitForExit();
        return p;
    }
}
