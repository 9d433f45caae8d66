/*
 * Runs the game's executable as a child process against stores, disks and imports that make
 * loading or saving hard, then judges it by exit code, error text and the bytes left on disk. A
 * test first prepares a data folder, often by playing a short headless game and then editing its
 * store, and takes a copy of the bytes or the progress before the run under test. Tests that need
 * a full or read-only disk work on a tmpfs mount, which has to be released before its folder can
 * be deleted. Whether such mounts are possible is probed once per process and shared through a
 * lazy value.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Vexaldin.Engine.Storage;
using Vexaldin.Game.Core;

namespace Vexaldin.Desktop.Tests;

/// <summary>Small tmpfs mounts for a full disk and a read-only folder; where mounting is not permitted, the tests skip.</summary>
internal static class Tmpfs
{
    /// <summary>
    /// Lazy, so the probe mount happens at most once, on first use, and later readers get the
    /// stored answer. Null means that mounts work; a text is the reason to skip.
    /// </summary>
    private static readonly Lazy<string?> Reason = new(() =>
    {
        if (!OperatingSystem.IsLinux())
        {
            return "tmpfs mounts are a Linux feature";
        }
        var probe = Directory.CreateTempSubdirectory("vexaldin-mount-probe-").FullName;
        try
        {
            // Only a real attempt tells whether mounting is allowed, as that depends on the rights
            // of the process and not just on the system. A non-zero exit code becomes the skip
            // reason.
            if (Shell("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", probe) != 0)
            {
                return "mounting a tmpfs is not permitted here (the injected failing writer tests cover the same paths)";
            }
            // Unmounted before the finally block runs, because a folder that still has a mount on
            // it cannot be deleted.
            Shell("umount", probe);
            return null;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    public static string? NoMountReason => Reason.Value;

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> on a new folder; dispose unmounts it.</summary>
    public static Mount Make(int kilobytes)
    {
        var dir = Directory.CreateTempSubdirectory("vexaldin-tmpfs-").FullName;
        Assert.Equal(0, Shell("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", dir));
        return new Mount(dir);
    }

    /// <summary>
    /// Waits for the command to end and returns its exit code, leaving the caller to decide whether
    /// a failure matters: Make asserts on it, while the unmounting calls ignore it. No shell is
    /// involved, so each argument arrives whole, without quoting. A command that is not installed
    /// throws instead of returning a code.
    /// </summary>
    public static int Shell(string command, params string[] args)
    {
        var psi = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Owns one mounted folder. The mount already exists when this is constructed, and disposing it
    /// both unmounts and removes the folder.
    /// </summary>
    public sealed class Mount(string dir) : IDisposable
    {
        public string Dir { get; } = dir;

        /// <summary>
        /// Remounts in place, so the files already written stay readable while new writes are
        /// refused. Whatever a test needs in the folder must be written before this call.
        /// </summary>
        public void ReadOnly() => Assert.Equal(0, Shell("mount", "-o", "remount,ro", Dir));

        /// <summary>Fills the disk until only about <paramref name="freeBytes"/> are left.</summary>
        public void Fill(long freeBytes)
        {
            // The filler file stays on the mount after the stream closes; it is what keeps the
            // space taken until the mount is gone.
            using var fs = new FileStream(Path.Combine(Dir, "filler"), FileMode.Create);
            var chunk = new byte[1024];
            try
            {
                while (new DriveInfo(Dir).AvailableFreeSpace > freeBytes)
                {
                    fs.Write(chunk);
                    // Hands the chunk to the file system now. Left in the stream's buffer, it
                    // would not show in the free space that the loop condition reads next.
                    fs.Flush();
                }
            }
            catch (IOException)
            {
                // full
            }
        }

        public void Dispose()
        {
            // The lazy option detaches the mount even if something still has a file open there.
            // The folder left underneath is empty, so the plain delete works, also after a
            // read-only remount.
            Shell("umount", "-l", Dir);
            Directory.Delete(Dir);
        }
    }
}

/// <summary>A test that needs tmpfs mounts: skipped, with the reason, where they cannot be made.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a test whose Skip text is set. Reading the reason here triggers the probe when
    /// the attribute is created, before a test body can try to mount.
    /// </summary>
    public TmpfsFactAttribute()
    {
        if (Tmpfs.NoMountReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>The real executable on stores and folders that used to stop it: it runs, exits 0 and keeps the old store.</summary>
public sealed class SaveFailureCommandTests : IDisposable
{
    private const string Taps = "frame 10 click 640 400\nframe 21 click 640 400\nevery 2 click 900 400\nevery 45 click 640 506\n";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case, including each
    /// theory row, starts with its own empty folder.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-failures-");

    public void Dispose() => dir.Delete(recursive: true);

    private string Script()
    {
        var path = Path.Combine(dir.FullName, "taps.script");
        File.WriteAllText(path, Taps);
        return path;
    }

    /// <summary>A played game's store in <paramref name="data"/>.</summary>
    private void Play(string data, double seconds = 30)
    {
        var run = Launcher.Run(window: false, TimeSpan.FromMinutes(2), "--headless", "--seconds", $"{seconds}", "--data-dir", data, "--script", Script());
        Assert.True(run.ExitCode == 0, run.Errors);
    }

    /// <summary>
    /// Errors may hold ordinary messages, such as one about a save that failed. Only traces of a
    /// crash are refused: the word for an unhandled exception, or the indented "at" that starts a
    /// stack frame.
    /// </summary>
    private static void AssertClean(Launcher.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        Assert.DoesNotContain("Unhandled", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", run.Errors, StringComparison.Ordinal);
    }

    [TmpfsFact]
    public void OnAFullDiskOrAReadOnlyFolderTheGamePlaysOnAndTheOldStoreStays()
    {
        // The number is the bytes to leave free, and a negative one marks the read-only case,
        // which remounts instead of filling. Each round gets its own mount, released at the end of
        // the round.
        foreach (var (name, free) in new[] { ("no byte free", 0L), ("8 KB free", 8 * 1024L), ("read-only", -1L) })
        {
            using var mount = Tmpfs.Make(512);
            var data = Path.Combine(mount.Dir, "data");
            Play(data);
            var store = Path.Combine(data, PreferenceStore.FileName);
            // a kept value makes the store larger than the room left, so a save gets part of the way and fails
            var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(store))!;
            // 12,000 characters exceed the 8 * 1024 = 8,192 bytes left free in the second case, so
            // a new copy of the store cannot fit beside the old one.
            map["UserInfoDataBase.unreadable-20260101-000000"] = new string('A', 12_000);
            File.WriteAllText(store, JsonSerializer.Serialize(map));
            // Taken after the edit and before the disk is filled or locked, so the later
            // comparison covers exactly the store that the failing run started from.
            var before = File.ReadAllBytes(store);
            if (free < 0)
            {
                mount.ReadOnly();
            }
            else
            {
                mount.Fill(free);
            }

            var run = Launcher.Run(window: false, TimeSpan.FromMinutes(2), "--headless", "--seconds", "120", "--data-dir", data, "--script", Script());
            AssertClean(run);
            Assert.Contains("could not be saved", run.Errors, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(store));
            // A save that fails part of the way must not leave its partial temporary file behind.
            Assert.False(File.Exists(store + ".tmp"), name);

            // the save can still be taken away
            var export = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--export-save");
            Assert.True(export.ExitCode == 0, $"{name}: {export.Errors}");
            Assert.True(SaveTransfer.TryReadPayload(export.Output, out _, out var problem), problem);
        }
    }

    [Theory]
    [InlineData("store is a folder")]
    [InlineData("temporary is a folder")]
    [InlineData("store has a byte-order mark")]
    public void StoresThatUsedToStopEveryStartNowPlayAndSave(string kind)
    {
        var data = Path.Combine(dir.FullName, "data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, PreferenceStore.FileName);
        switch (kind)
        {
            case "store is a folder":
                // The inner folder makes the obstacle non-empty, so a plain non-recursive delete
                // cannot clear it away.
                Directory.CreateDirectory(Path.Combine(store, "inside"));
                break;
            case "temporary is a folder":
                Play(data);
                Directory.CreateDirectory(Path.Combine(store + ".tmp", "inside"));
                break;
            default:
                Play(data);
                File.WriteAllBytes(store, [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(store)]);
                break;
        }
        // A folder in place of the store has no progress to compare, hence null. In the byte-order
        // mark case this call also proves that the reader accepts the three leading bytes.
        var before = kind == "store is a folder" ? null : Progress(store);

        AssertClean(Launcher.Run(window: false, TimeSpan.FromMinutes(2), "--headless", "--seconds", "600", "--data-dir", data, "--script", Script()));
        var after = Progress(store);
        Assert.True(before is null || after.gold >= before.gold, "the earlier progress was kept");
        Assert.False(Directory.Exists(store + ".tmp"));
    }

    /// <summary>
    /// Reads in two steps, the store's map and then the profile record in it, and fails the test
    /// with the reader's own explanation if either step does not succeed.
    /// </summary>
    private static UserInfoDataBase Progress(string store)
    {
        Assert.True(PreferenceStore.TryRead(store, out var map, out var problem), problem);
        Assert.True(StorageText.TryDecodeRecord<UserInfoDataBase>(map["UserInfoDataBase"], out var u, out problem), problem);
        return u!;
    }

    [Theory]
    [InlineData("empty weapon rows")]
    [InlineData("weapon slots 99")]
    [InlineData("gold NaN")]
    public void FromAStoreThatStoppedEveryStartTheGameRunsTenMinutesAndTheImportOfItIsClean(string kind)
    {
        var u = new UserInfoDataBase { languageSelectClear = true, tutorialClear = true };
        switch (kind)
        {
            case "empty weapon rows":
                u.weaponsUpgradeLevels.Clear();
                break;
            case "weapon slots 99":
                u.weaponSlotOpenLevel = 99;
                break;
            default:
                u.gold = float.NaN;
                break;
        }
        var data = Path.Combine(dir.FullName, "data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, PreferenceStore.FileName);
        // The same objects feed the store and, later, the import payload, so the payload carries
        // the bad value even if the run in between has rewritten the store.
        var records = new List<UserDataBase> { u, new UserBattleDataBase() };
        File.WriteAllText(store, JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["UserInfoDataBase"] = StorageText.Encode(u),
            ["UserBattleDataBase"] = StorageText.Encode(records[1]),
        }));

        AssertClean(Launcher.Run(window: false, TimeSpan.FromMinutes(2), "--headless", "--seconds", "600", "--data-dir", data, "--script", Script()));

        var file = Path.Combine(dir.FullName, "import.txt");
        File.WriteAllText(file, StorageText.EncodeRegistry(records));
        // Read after the ten-minute run, which may save; the bytes from before it would be no
        // measure of what the import changed.
        var before = File.ReadAllBytes(store);
        var import = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", file);
        var line = Assert.Single(import.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        if (kind != "gold NaN")
        {
            // mended, or clamped into its range, and installed saying so
            Assert.Equal(0, import.ExitCode);
            Assert.Contains(kind == "weapon slots 99" ? "weaponSlotOpenLevel is 99, outside 2 to 8; set to 8" : "mended", line, StringComparison.Ordinal);
        }
        else
        {
            // A number outside its range has a nearest valid value, as 99 becomes 8, but NaN has
            // none, so this import is refused and the store must stay byte for byte the same.
            Assert.Equal(2, import.ExitCode);
            Assert.Contains("gold is not a number", line, StringComparison.Ordinal);
            Assert.Equal(before, File.ReadAllBytes(store));
        }
    }

    [Fact]
    public void ARefusedImportPrintsOnePrintableShortLineWhateverThePayloadHolds()
    {
        var data = Path.Combine(dir.FullName, "data");
        Play(data, 5);
        var store = Path.Combine(data, PreferenceStore.FileName);
        var before = File.ReadAllBytes(store);
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);
        // the message header: root 1, no header id, version 1.0
        w.Write([0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0]);
        // a class whose stored name holds a line break, an escape, a NUL, a direction override and a lot more
        w.Write((byte)4);
        w.Write(1);
        // The writer puts the length before the text, so the line break and the NUL are part of
        // the name and do not end it.
        w.Write("Evil\nSecond line\u001bX\0nul\u202Eright-to-left" + new string('x', 2000));
        w.Write(0);
        w.Write((byte)11);
        // The two payloads fail at different stages: the first is valid Base64 whose content is
        // refused, the second does not decode as Base64 at all.
        foreach (var (content, why) in new[] { (Convert.ToBase64String(ms.ToArray()), "not a list of records"), ("\u001b[2J\0garbage\n", "not Base64") })
        {
            var file = Path.Combine(dir.FullName, "hostile.txt");
            File.WriteAllText(file, content);
            var run = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", file);
            Assert.Equal(2, run.ExitCode);
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(why, line, StringComparison.Ordinal);
            Assert.DoesNotContain(line, c => c < ' ' || c is '\u007f' or '\u202E');
            // The stored name alone is over 2,000 characters, so a message that quoted it in full
            // would break this limit.
            Assert.InRange(line.Length, 1, 300);
            Assert.Equal(before, File.ReadAllBytes(store));
        }
    }

    [Fact]
    public void KeptValuesAreListedAndOneIsRestoredFromTheCommandLine()
    {
        var data = Path.Combine(dir.FullName, "data");
        Play(data, 5);
        var store = Path.Combine(data, PreferenceStore.FileName);
        var map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(store))!;
        // The undamaged profile text is held here so that it can be put back under a kept key and
        // compared after the restore.
        var played = map["UserInfoDataBase"];
        map["UserInfoDataBase"] = "damaged";
        File.WriteAllText(store, JsonSerializer.Serialize(map));
        // this start keeps the damaged text aside and starts the profile over
        Play(data, 1);

        var list = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--list-kept");
        Assert.Equal(0, list.ExitCode);
        var kept = Assert.Single(list.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be read", kept, StringComparison.Ordinal);
        // it is a file of the kept folder, not a key of the store every save rewrites
        var keptName = kept[..kept.IndexOf(' ')];
        Assert.Equal("damaged", File.ReadAllText(Path.Combine(data, "kept", keptName)));
        // The damaged text must not have become a third key of the store.
        Assert.Equal(2, JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(store))!.Count);

        // put the played profile aside by hand, as an import would, and bring it back
        map = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(store))!;
        map["UserInfoDataBase.before-import-20260101-000000"] = played;
        File.WriteAllText(store, JsonSerializer.Serialize(map));
        var restore = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--restore-kept", "UserInfoDataBase.before-import-20260101-000000");
        Assert.True(restore.ExitCode == 0, restore.Errors);
        // Compares the stored text itself, so the restore has to bring back the same characters
        // and not merely an equivalent profile.
        Assert.Equal(played, JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(store))!["UserInfoDataBase"]);
        // the key an older version kept in the store moved out with that save, and what it replaced is kept too
        Assert.Equal(2, JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(store))!.Count);
        Assert.Equal(played, File.ReadAllText(Path.Combine(data, "kept", "UserInfoDataBase.before-import-20260101-000000")));
        Assert.Contains(Directory.GetFiles(Path.Combine(data, "kept")), f => Path.GetFileName(f).StartsWith("UserInfoDataBase.before-restore-", StringComparison.Ordinal));

        // An unknown key is refused like a bad import: status 2 and a single line of explanation.
        var refused = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--restore-kept", "no-such-key");
        Assert.Equal(2, refused.ExitCode);
        Assert.Single(refused.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
