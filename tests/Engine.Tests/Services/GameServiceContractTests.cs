/*
 * Exercises StorageGameService from end to end, on a plain folder and through WebDAV. The theories
 * build a Backend, whose services share one MainThreadQueue and one storage place. Answers come
 * through callbacks, so Backend.Call starts a request and pumps the queue until its answer is in.
 * Two services with one account but different computer names play two machines, while Put, Names
 * and Files go past the service straight to the disk. The facts set up their own objects, because
 * they need a wrong password, an impossible folder or bare storage.
 */
using System.Text;
using Vexaldin.Engine.Services;
using Vexaldin.Engine.Timing;

namespace Vexaldin.Engine.Tests.Services;

/// <summary>
/// The same contract for both backends of the game service: a folder, and a real WebDAV server on 127.0.0.1
/// (rclone, which serves the disk as it is, so a file put beside it shows at once). Sign-in, open, commit, read, conflict copies resolved by played time, the kept previous versions,
/// a conditional commit refused when another computer wrote first, the leaderboards and achievements.
/// </summary>
public sealed class GameServiceContractTests
{
    /// <summary>
    /// xUnit reads this while it finds the tests, so without rclone the webdav rows are absent from
    /// the run, whereas a WebDavFact test shows as skipped with its reason.
    /// </summary>
    public static TheoryData<string> Backends()
    {
        var d = new TheoryData<string> { "folder" };
        if (WebDavServer.MissingReason is null)
        {
            d.Add("webdav");
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void A_new_saved_game_is_committed_read_back_and_opened_again_with_its_metadata(string backend)
    {
        using var b = Backend.Start(backend);
        var s = b.Service("alice");
        Assert.True(b.Call<bool>(s.SignIn));
        Assert.Equal("alice", s.AccountName);

        var (status, game) = b.Open(s);
        Assert.Equal(GameServiceStatus.Success, status);
        Assert.True(game!.Metadata.IsNew);
        Assert.Empty(b.Read(s, game));

        var data = Encoding.ASCII.GetBytes("AAEAAAD/////AQAAAAAAAAA=");
        var (committed, meta) = b.Commit(s, game, TimeSpan.FromHours(3), "Saved game at noon", data);
        Assert.Equal(GameServiceStatus.Success, committed);
        Assert.Equal(TimeSpan.FromHours(3), meta!.TotalTimePlayed);

        var (again, reopened) = b.Open(s);
        Assert.Equal(GameServiceStatus.Success, again);
        Assert.False(reopened!.Metadata.IsNew);
        Assert.Equal((TimeSpan.FromHours(3), "Saved game at noon"), (reopened.Metadata.TotalTimePlayed, reopened.Metadata.Description));
        Assert.Equal(data, b.Read(s, reopened));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Every_commit_keeps_the_version_it_replaces_and_the_newest_five_stay(string backend)
    {
        using var b = Backend.Start(backend);
        var s = b.SignedIn("alice");
        // The first commit replaces nothing, so seven commits put six versions aside, and the
        // limit of five drops the oldest. Each round opens again to hold a handle on the version
        // it is about to replace.
        for (var i = 1; i <= 7; i++)
        {
            var (_, game) = b.Open(s);
            Assert.Equal(GameServiceStatus.Success, b.Commit(s, game!, TimeSpan.FromHours(i), $"v{i}", Encoding.ASCII.GetBytes($"version {i}")).Status);
        }
        var kept = b.Files(StoredGameFiles.PreviousFolder("Game"));
        Assert.Equal(5, kept.Count);
        // versions 2 to 6 were replaced last (version 1 dropped out); version 7 is the saved game
        var keptData = kept.Select(f => Encoding.ASCII.GetString(StoredGameFiles.ReadSavedGame(f)!.Data)).Order().ToList();
        // Range(2, 5) counts five numbers from 2, so 2 to 6. Sorting as text matches the number
        // order only while versions have one digit; "version 10" would sort before "version 2".
        Assert.Equal(Enumerable.Range(2, 5).Select(i => $"version {i}"), keptData);
        Assert.Equal("version 7", Encoding.ASCII.GetString(b.Read(s, b.Open(s).Game!)));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void A_commit_is_refused_when_another_computer_wrote_after_it_opened(string backend)
    {
        using var b = Backend.Start(backend);
        var here = b.SignedIn("alice");
        var there = b.SignedIn("alice", computer: "laptop");
        Assert.Equal(GameServiceStatus.Success, b.Commit(here, b.Open(here).Game!, TimeSpan.FromHours(1), "first", "first"u8.ToArray()).Status);

        // Both handles are taken before either side commits, so both rest on "first". Opening this
        // one after the laptop's commit would remove the conflict that the test is about.
        var openedHere = b.Open(here).Game!;
        var openedThere = b.Open(there).Game!;
        Assert.Equal(GameServiceStatus.Success, b.Commit(there, openedThere, TimeSpan.FromHours(2), "laptop", "laptop"u8.ToArray()).Status);
        // Nine hours against the laptop's two do not help: played time settles conflict copies on
        // opening, while a commit depends on whether the stored version is still the one that was
        // opened.
        Assert.Equal(GameServiceStatus.Conflict, b.Commit(here, openedHere, TimeSpan.FromHours(9), "desk", "desk"u8.ToArray()).Status);

        Assert.Equal("laptop"u8.ToArray(), b.Read(here, b.Open(here).Game!));
        // the refused commit left no previous version of its own behind: only "first" was replaced
        Assert.Equal(new[] { "first" }, b.Files(StoredGameFiles.PreviousFolder("Game")).Select(f => Encoding.ASCII.GetString(StoredGameFiles.ReadSavedGame(f)!.Data)));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Two_new_saved_games_cannot_both_be_created(string backend)
    {
        using var b = Backend.Start(backend);
        var here = b.SignedIn("alice");
        var there = b.SignedIn("alice", computer: "laptop");
        // Neither handle has a stored version behind it. The later commit has to be refused
        // because a file now exists where its handle saw none.
        var a = b.Open(here).Game!;
        var c = b.Open(there).Game!;
        Assert.Equal(GameServiceStatus.Success, b.Commit(there, c, TimeSpan.FromHours(1), "laptop", "laptop"u8.ToArray()).Status);
        Assert.Equal(GameServiceStatus.Conflict, b.Commit(here, a, TimeSpan.FromHours(1), "desk", "desk"u8.ToArray()).Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void A_sync_tools_conflict_copies_are_resolved_by_the_longest_played_time(string backend)
    {
        using var b = Backend.Start(backend);
        var s = b.SignedIn("alice");
        b.Commit(s, b.Open(s).Game!, TimeSpan.FromHours(10), "main", "main"u8.ToArray());
        // Two naming styles for a copy of Game have to be recognised. SavedFile writes "Game" into
        // all three files, so only the file name tells that the third belongs to Other; were it
        // counted, its 99 hours would win.
        b.Put("saved/Game.sync-conflict-20260101-120000-ABCDEFG.save", SavedFile(TimeSpan.FromHours(20), "longest"));
        b.Put("saved/Game (conflicted copy 2026-01-01 120000).save", SavedFile(TimeSpan.FromHours(5), "shortest"));
        b.Put("saved/Other.sync-conflict-20260101-120000-ABCDEFG.save", SavedFile(TimeSpan.FromHours(99), "another game"));

        // Opening does the resolving: of 10, 20 and 5 hours the 20 wins and takes the place of
        // Game.save, and the two losers move to the previous versions.
        var (status, game) = b.Open(s);
        Assert.Equal(GameServiceStatus.Success, status);
        Assert.Equal(TimeSpan.FromHours(20), game!.Metadata.TotalTimePlayed);
        Assert.Equal("longest"u8.ToArray(), b.Read(s, game));

        Assert.Equal(new[] { "Game.save", "Other.sync-conflict-20260101-120000-ABCDEFG.save" }, b.Names("saved"));
        var kept = b.Files(StoredGameFiles.PreviousFolder("Game")).Select(f => Encoding.ASCII.GetString(StoredGameFiles.ReadSavedGame(f)!.Data)).Order();
        Assert.Equal(new[] { "main", "shortest" }, kept);
        // and the resolved version is an ordinary saved game: the next commit goes over it
        Assert.Equal(GameServiceStatus.Success, b.Commit(s, game, TimeSpan.FromHours(21), "next", "next"u8.ToArray()).Status);
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void An_unreadable_saved_game_opens_as_new_and_an_upload_keeps_it(string backend)
    {
        using var b = Backend.Start(backend);
        var s = b.SignedIn("alice");
        b.Put("saved/Game.save", "{ not a saved game"u8.ToArray());
        var (status, game) = b.Open(s);
        Assert.Equal(GameServiceStatus.Success, status);
        Assert.True(game!.Metadata.IsNew);
        Assert.Empty(b.Read(s, game));
        Assert.Equal(GameServiceStatus.Success, b.Commit(s, game, TimeSpan.FromHours(1), "fresh", "fresh"u8.ToArray()).Status);
        // Compared byte for byte: the damaged file is put aside as it was, although nothing could
        // be read from it. Assert.Single also proves that nothing else was kept.
        Assert.Equal("{ not a saved game"u8.ToArray(), Assert.Single(b.Files(StoredGameFiles.PreviousFolder("Game"))));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Boards_keep_each_accounts_best_and_the_screen_lists_every_entry(string backend)
    {
        using var b = Backend.Start(backend);
        var alice = b.SignedIn("alice");
        var bob = b.SignedIn("bob/../..");
        alice.Configure(new GameServiceConfiguration(true, new[] { "stage", "damage" }));
        Assert.True(b.Call<bool>(done => bob.ReportScore(300, "stage", done)));
        Assert.True(b.Call<bool>(done => alice.ReportProgress("first-boss", 50, done)));

        // asked at once, as the game's screen does: the posts reach the storage before the screen reads it
        var screens = new RecordingScreens();
        alice.Screens = screens;
        // Nothing is pumped between these three calls, so the screen is asked for before either
        // score has been answered. The lower 80 comes last to show that it does not replace the
        // better 120.
        alice.ReportScore(120, "stage", _ => { });
        alice.ReportScore(80, "stage", _ => { });
        alice.ShowLeaderboardUI();
        b.Pump(() => screens.Boards is not null);
        var stage = screens.Boards![0];
        Assert.Equal("stage", stage.Id);
        // Highest score first, one entry per account. Best, checked next, is the entry of the
        // account that asked, 120, not the top of the board, 300.
        Assert.Equal(new[] { ("bob/../..", 300L), ("alice", 120L) }, stage.Entries.Select(e => (e.Account, e.Score)));
        Assert.Equal(120, stage.Best!.Score);
        Assert.True(stage.Best.IsThisAccount);
        Assert.Empty(screens.Boards[1].Entries);

        alice.ShowAchievementsUI();
        b.Pump(() => screens.Achievements is not null);
        Assert.Equal(("first-boss", 50.0), (screens.Achievements![0].Id, screens.Achievements[0].Percent));
    }

    [Theory]
    [MemberData(nameof(Backends))]
    public void Signed_out_requests_fail_later_never_inside_the_call(string backend)
    {
        using var b = Backend.Start(backend);
        var s = b.Service("alice");
        var answers = new List<string>();
        s.OpenWithAutomaticConflictResolution("Game", (st, _) => answers.Add($"open {st}"));
        s.ReportScore(5, "stage", ok => answers.Add($"score {ok}"));
        // An answer given inside the call would already be in the list. Callers can therefore
        // finish their own code after a request before its callback runs.
        Assert.Empty(answers);
        b.Pump(() => answers.Count == 2);
        Assert.Equal(new[] { "open NotSignedIn", "score False" }, answers);
    }

    [WebDavFact]
    public async Task A_wrong_password_is_no_sign_in_and_an_address_must_be_https_off_this_computer()
    {
        using var server = WebDavServer.Start();
        var queue = new MainThreadQueue();
        using var storage = new WebDavStorage(server.Url + "game", WebDavServer.User, "wrong");
        var s = new StorageGameService(storage, WebDavServer.User, queue);
        bool? signedIn = null;
        s.SignIn(ok => signedIn = ok);
        Pump(queue, () => signedIn is not null);
        Assert.False(signedIn);
        Assert.False(s.IsSignedIn);
        Assert.Equal(StorageOutcome.NotAuthorized, (await storage.Check(CancellationToken.None)).Outcome);
        Assert.DoesNotContain("wrong", storage.Describe);

        // Refused are plain http to another host, a user and password inside the address, and a
        // scheme other than http or https even on this computer.
        Assert.Throws<ArgumentException>(() => WebDavStorage.CheckAddress("http://cloud.example.org/dav/"));
        Assert.Throws<ArgumentException>(() => WebDavStorage.CheckAddress("https://alice:pw@cloud.example.org/dav/"));
        Assert.Throws<ArgumentException>(() => WebDavStorage.CheckAddress("ftp://127.0.0.1/"));
        // A missing closing slash is added, and one that is there is not doubled. Plain http
        // passes for localhost and for the IPv6 loopback address.
        Assert.Equal("https://cloud.example.org/dav/", WebDavStorage.CheckAddress("https://cloud.example.org/dav").AbsoluteUri);
        Assert.Equal("http://localhost:8080/x/", WebDavStorage.CheckAddress("http://localhost:8080/x").AbsoluteUri);
        Assert.Equal("http://[::1]/x/", WebDavStorage.CheckAddress("http://[::1]/x/").AbsoluteUri);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_no_sign_in()
    {
        // GetTempFileName creates the file, and a directory cannot be made beneath a file, so the
        // storage fails whatever rights the test user has.
        var file = Path.GetTempFileName();
        try
        {
            var queue = new MainThreadQueue();
            var s = new StorageGameService(new FolderStorage(Path.Combine(file, "cloud")), "alice", queue);
            bool? signedIn = null;
            s.SignIn(ok => signedIn = ok);
            Pump(queue, () => signedIn is not null);
            Assert.False(signedIn);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public async Task A_path_that_would_leave_the_storage_is_refused()
    {
        var root = Path.Combine(Path.GetTempPath(), "vexaldin-paths-" + Guid.NewGuid().ToString("N"));
        var storage = new FolderStorage(root);
        // In turn: climbing out at the start, climbing out in the middle, an empty segment, a
        // rooted path, a backslash, a colon and a control character.
        foreach (var bad in new[] { "../outside", "saved/../../x", "a//b", "/etc/passwd", "a\\b", "c:x", "a/\n" })
        {
            Assert.Equal(StorageOutcome.Failed, (await storage.Write(bad, "x"u8.ToArray(), WriteCondition.Any, CancellationToken.None)).Outcome);
        }
        // An unsafe character becomes a tilde and its two hex digits: / is 2F and . is 2E, so the
        // three characters after bob turn into ~2F~2E~2E and no separator is left.
        Assert.Equal("bob~2F~2E~2E", StoragePath.SafeName("bob/.."));
        Assert.False(Directory.Exists(Path.Combine(root, "..", "outside")) && File.Exists(Path.Combine(root, "..", "outside")));
    }

    /// <summary>
    /// Uses the format's own writer, so the service can read the result. Played time goes in as
    /// whole milliseconds, 20 hours being 72,000,000, and the text is also the content, which lets
    /// a test recognise a version by its bytes.
    /// </summary>
    private static byte[] SavedFile(TimeSpan played, string data)
        => StoredGameFiles.Write(new StoredGameFiles.SavedGameFile(1, "Game", (long)played.TotalMilliseconds, data, DateTime.UtcNow, "alice", "other", Encoding.ASCII.GetBytes(data)));

    /// <summary>
    /// Plays the part of the main loop: waits for the pool work, runs the completions on this
    /// thread, and repeats until done holds. The result of WaitForIdle is not needed, since the
    /// loop comes round again and the deadline ends a wait without an answer.
    /// </summary>
    internal static void Pump(MainThreadQueue queue, Func<bool> done)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the service did not answer in 30 s");
            queue.WaitForIdle(TimeSpan.FromSeconds(1));
            queue.RunPending(0);
        }
    }

    private sealed class RecordingScreens : IGameServiceScreens
    {
        public IReadOnlyList<Leaderboard>? Boards;
        public IReadOnlyList<AchievementProgress>? Achievements;

        public void ShowLeaderboards(IReadOnlyList<Leaderboard> boards) => Boards = boards;

        public void ShowAchievements(IReadOnlyList<AchievementProgress> achievements) => Achievements = achievements;

        public void ShowUnavailable(string reason) => throw new InvalidOperationException(reason);
    }

    /// <summary>One backend for one test, and the calls that wait for their answers.</summary>
    private sealed class Backend : IDisposable
    {
        private readonly MainThreadQueue queue = new();
        private readonly WebDavServer? server;
        /// <summary>
        /// The place on disk where the stored files lie, with WebDAV as well, which lets Put, Names
        /// and Files work the same for both backends.
        /// </summary>
        private readonly string folder;
        private readonly List<IDisposable> owned = new();

        private Backend(WebDavServer? server, string folder)
        {
            this.server = server;
            this.folder = folder;
        }

        public static Backend Start(string kind)
        {
            if (kind == "webdav")
            {
                var server = WebDavServer.Start();
                // The "game" here and the one added to the server's URL in Service have to match;
                // otherwise Put would write where the service does not look.
                return new Backend(server, Path.Combine(server.Folder, "game"));
            }
            return new Backend(null, Path.Combine(Path.GetTempPath(), "vexaldin-cloud-" + Guid.NewGuid().ToString("N")));
        }

        /// <summary>
        /// Builds a separate storage object on each call, so two services share the files and the
        /// queue but not a storage object. The service is returned signed out.
        /// </summary>
        public StorageGameService Service(string account, string computer = "desk")
        {
            ICloudStorage storage;
            if (server is not null)
            {
                var dav = new WebDavStorage(server.Url + "game", WebDavServer.User, WebDavServer.Password);
                owned.Add(dav);
                storage = dav;
            }
            else
            {
                storage = new FolderStorage(folder);
            }
            return new StorageGameService(storage, account, queue) { Computer = computer };
        }

        public StorageGameService SignedIn(string account, string computer = "desk")
        {
            var s = Service(account, computer);
            Assert.True(Call<bool>(s.SignIn));
            return s;
        }

        /// <summary>
        /// Turns a callback request into a plain return value. The flag is kept apart from the
        /// value because false or null can be a real answer. Without an answer the test fails in
        /// Pump after 30 seconds.
        /// </summary>
        public T Call<T>(Action<Action<T>> start)
        {
            var got = false;
            T value = default!;
            start(v =>
            {
                value = v;
                got = true;
            });
            Pump(() => got);
            return value;
        }

        public (GameServiceStatus Status, SavedGameHandle? Game) Open(StorageGameService s)
            => Call<(GameServiceStatus, SavedGameHandle?)>(done => s.OpenWithAutomaticConflictResolution("Game", (st, g) => done((st, g))));

        public (GameServiceStatus Status, SavedGameMetadata? Meta) Commit(StorageGameService s, SavedGameHandle g, TimeSpan played, string description, byte[] data)
            => Call<(GameServiceStatus, SavedGameMetadata?)>(done => s.CommitUpdate(g, played, description, data, (st, m) => done((st, m))));

        public byte[] Read(StorageGameService s, SavedGameHandle g)
        {
            var (status, data) = Call<(GameServiceStatus, byte[]?)>(done => s.ReadBinaryData(g, (st, d) => done((st, d))));
            Assert.Equal(GameServiceStatus.Success, status);
            return data!;
        }

        public void Pump(Func<bool> done) => GameServiceContractTests.Pump(queue, done);

        /// <summary>Writes a file as another computer (or a sync tool) would, straight into the served folder.</summary>
        public void Put(string path, byte[] bytes)
        {
            var full = Path.Combine(folder, path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        /// <summary>
        /// Looks at one level, leaves out names that begin with a dot, and sorts by character code
        /// so that expected lists do not hang on the culture. A folder that does not exist throws.
        /// </summary>
        public List<string> Names(string path)
            => Directory.EnumerateFiles(Path.Combine(folder, path)).Select(Path.GetFileName).Where(n => !n!.StartsWith('.')).Order(StringComparer.Ordinal).ToList()!;

        public List<byte[]> Files(string path)
            => Names(path).Select(n => File.ReadAllBytes(Path.Combine(folder, path, n))).ToList();

        /// <summary>
        /// Storages go before the server they talk to. With WebDAV the folder lies inside the
        /// server's own, which the server removes, so only the plain folder is deleted here.
        /// </summary>
        public void Dispose()
        {
            foreach (var o in owned)
            {
                o.Dispose();
            }
            server?.Dispose();
            if (server is null && Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
