/*
 * Checks engine services through their public surface: seeded random ranges, pause and quit
 * delivery, which addresses may open, the search for a program on the path, and the preference
 * store on disk. Tests that need a platform build their own TestPlatform, and those that open
 * addresses swap the device's opener for a recorder, so no browser starts. File tests work in
 * temporary folders of their own and delete them afterwards, even when an assertion fails.
 */
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Randomness;
using Vexaldin.Engine.Storage;

namespace Vexaldin.Engine.Tests;

public sealed class ServicesTests
{
    [Fact]
    public void RandomRangesIncludeBothFloatEndsAndExcludeTheIntMax()
    {
        var r = new RandomSource(7);
        var ints = new HashSet<int>();
        for (var i = 0; i < 200_000; i++)
        {
            var f = r.Range(1f, 2f);
            Assert.InRange(f, 1f, 2f);
            // The upper int bound is exclusive, so 0 to 3 may give only 0, 1 and 2; with this many
            // draws each is all but certain to turn up.
            ints.Add(r.Range(0, 3));
        }
        Assert.Equal(new[] { 0, 1, 2 }, ints.OrderBy(x => x));
        // Equal bounds return that value, even for ints, where excluding the maximum would leave
        // nothing to pick.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(3f, r.Range(3f, 3f));
        // both ends are reachable: the first and the last step give min and max exactly
        Assert.Equal(1f, RandomSource.FromStep(0, 1f, 2f));
        Assert.Equal(2f, RandomSource.FromStep(RandomSource.Steps, 1f, 2f));
        Assert.Equal(-3.5f, RandomSource.FromStep(RandomSource.Steps, -7f, -3.5f));
    }

    [Fact]
    public void TheSameSeedGivesTheSameDraws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0f, 10f), b.Range(0f, 10f));
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        }
    }

    [Fact]
    public void PausesAndQuitReachLiveComponentsAndQuitRunsOnce()
    {
        using var t = new TestPlatform();
        var p = t.Scene.Create("P").AddComponent<Probe>();
        var off = t.Scene.Create("Off").AddComponent<Probe>();
        off.Id = "off";
        off.Owner.SetActive(false);
        // Drops what set-up logged, so the comparison below sees only the five calls that follow.
        p.Log.Clear();
        t.Platform.Pause(true);
        t.Platform.Pause(true);
        t.Platform.Pause(false);
        t.Platform.Quit();
        t.Platform.Quit();
        // A repeated pause is delivered again, but the second quit is not: five calls leave four
        // entries.
        Assert.Equal(new[] { "p.pause:True", "p.pause:True", "p.pause:False", "p.quit" }, p.Log);
        Assert.DoesNotContain(off.Log, l => l.Contains("pause") || l.Contains("quit"));
    }

    [Theory]
    [InlineData("https://example.com/terms?a=1&b=2", true)]
    [InlineData("http://example.com/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a url; rm -rf ~", false)]
    public void OnlyWebPagesAreHandedToTheOpenerAsOneArgument(string url, bool opened)
    {
        using var t = new TestPlatform();
        var got = new List<string>();
        t.Platform.Device.UrlOpener = u =>
        {
            got.Add(u);
            return true;
        };
        Assert.Equal(opened, t.Platform.Device.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, got.Count);
    }

    [Fact]
    public void A_file_page_opens_only_from_the_games_own_folder()
    {
        using var t = new TestPlatform();
        var game = Directory.CreateTempSubdirectory("vexaldin-game-");
        var outside = Directory.CreateTempSubdirectory("vexaldin-outside-");
        try
        {
            var page = Path.Combine(game.FullName, "legal", "terms.en.html");
            Directory.CreateDirectory(Path.GetDirectoryName(page)!);
            File.WriteAllText(page, "<p>terms</p>");
            var secret = Path.Combine(outside.FullName, "secret.html");
            File.WriteAllText(secret, "x");
            // By its path this link lies inside the game folder, but its target does not; only
            // resolving the link tells them apart.
            File.CreateSymbolicLink(Path.Combine(game.FullName, "link.html"), secret);
            var device = t.Platform.Device;
            device.GameFolder = game.FullName;
            var got = new List<string>();
            device.UrlOpener = u =>
            {
                got.Add(u);
                return true;
            };
            Assert.True(device.OpenUrl(new Uri(page).AbsoluteUri));
            Assert.True(device.OpenUrl(page));
            Assert.False(device.OpenUrl(new Uri(secret).AbsoluteUri));
            Assert.False(device.OpenUrl(Path.Combine(game.FullName, "link.html")));
            // Climbs out with two parent steps, from legal and then from the game folder, and goes
            // down into the sibling temporary folder, which does hold the file. The path starts
            // with the game folder's text, so a prefix check alone would accept it.
            Assert.False(device.OpenUrl(Path.Combine(game.FullName, "legal", "..", "..", Path.GetFileName(outside.FullName), "secret.html")));
            Assert.False(device.OpenUrl(Path.Combine(game.FullName, "missing.html")));
            // The plain path and the file address both reach the opener in the same absolute
            // address form, and the four refusals add nothing.
            Assert.Equal(new[] { new Uri(page).AbsoluteUri, new Uri(page).AbsoluteUri }, got);
        }
        finally
        {
            game.Delete(true);
            outside.Delete(true);
        }
    }

    [Fact]
    public void TheDesktopsOpenerCountsOnlyAsAnExecutableFileOnThePath()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no execute bits there
        }
        var dir = Directory.CreateTempSubdirectory("vexaldin-path-");
        try
        {
            var bin = Directory.CreateDirectory(Path.Combine(dir.FullName, "bin")).FullName;
            var plain = Directory.CreateDirectory(Path.Combine(dir.FullName, "plain")).FullName;
            File.WriteAllText(Path.Combine(plain, "xdg-open"), "not a program");
            File.SetUnixFileMode(Path.Combine(plain, "xdg-open"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
            // A folder bearing the program's name: folders usually carry execute bits too, so the
            // mode alone cannot decide.
            Directory.CreateDirectory(Path.Combine(dir.FullName, "folder", "xdg-open"));
            Assert.Null(DeviceServices.FindOnPath("xdg-open", null));
            Assert.Null(DeviceServices.FindOnPath("xdg-open", string.Join(Path.PathSeparator, plain, Path.Combine(dir.FullName, "folder"), "/no/such/folder")));
            var opener = Path.Combine(bin, "xdg-open");
            File.WriteAllText(opener, "#!/bin/sh\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            // The non-executable file comes first on the path, so the search has to go on past it
            // to the next folder.
            Assert.Equal(opener, DeviceServices.FindOnPath("xdg-open", string.Join(Path.PathSeparator, plain, bin)));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void FrameRateAndResolutionRequestsReachThePlatform()
    {
        using var t = new TestPlatform();
        t.Platform.Device.SetTargetFrameRate(60);
        Assert.Equal(60, t.Platform.Loop.TargetFrameRate);
        t.Platform.Device.SetResolution(1080, 603, true);
        Assert.Equal((1080, 603, true), t.Platform.Device.RequestedResolution);
    }
}

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only a name, unique to each test as xUnit builds a new instance for each; the folder does
    /// not exist until something creates it, hence the check in Dispose.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void SaveWritesTheWholeMapAndAReopenReadsIt()
    {
        var store = PreferenceStore.Open(dir, null);
        store.SetString("UserInfoDataBase", "AAEAAAD/////");
        store.SetString("한글", "값 \"quoted\"\n");
        // Setting a value changes memory only; the file appears with Save.
        Assert.False(File.Exists(store.FilePath));
        store.Save();
        Assert.False(File.Exists(store.FilePath + ".tmp"));
        var again = PreferenceStore.Open(dir, null);
        Assert.Equal("AAEAAAD/////", again.GetString("UserInfoDataBase"));
        Assert.Equal("값 \"quoted\"\n", again.GetString("한글"));
        Assert.Equal("", again.GetString("missing"));
        again.DeleteAll();
        again.Save();
        Assert.Empty(PreferenceStore.Open(dir, null).Values);
    }

    /// <summary>
    /// Four ways to be unreadable: broken syntax, an array as root, a value that is not a string,
    /// and a JSON null.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"a\": 5}")]
    [InlineData("null")]
    public void AnUnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var log = new DebugLog { ToStderr = false };
        // The clock passed in fixes the time stamp in the set-aside file's name, so the suffix can
        // be compared exactly.
        var store = PreferenceStore.Open(dir, log, () => new DateTime(2026, 12, 23, 10, 0, 0));
        Assert.Empty(store.Values);
        Assert.NotNull(store.QuarantinedPath);
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!));
        Assert.EndsWith(".unreadable-20261223-100000", store.QuarantinedPath);
        // The bad file was moved, not copied, which frees the path for the next save.
        Assert.False(File.Exists(path));
        Assert.Contains(log.Recent, l => l.Contains("could not be read"));
        store.SetString("k", "v");
        store.Save();
        Assert.Equal(content, File.ReadAllText(store.QuarantinedPath!)); // never overwritten
    }
}
