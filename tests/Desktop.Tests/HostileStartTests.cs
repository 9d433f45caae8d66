/*
 * Starts the built executable as a separate process and judges it from outside, by its exit code,
 * its stderr, its log and the preference store it leaves in a data folder. Tests that need a live
 * game start it headless, poll vexaldin.log through WaitForLine until it has reached a known
 * point, and only then start a second game, signal it or kill it. The store is read after the
 * process has ended, through Gold, whose null means that no usable progress is there. The settings
 * link test is the exception: it calls the settings code inside the test process. xUnit builds a
 * new instance for each test and theory row, so each has its own temporary folder, which Dispose
 * removes.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Tests.Services;
using Vexaldin.Game.Core;
using Xunit.Abstractions;

namespace Vexaldin.Desktop.Tests;

/// <summary>
/// The real executable against what a hostile tester tried: a second game on the same data folder, FIFOs and
/// devices in place of the game's files, a server that trickles, a password that must reach no child process.
/// </summary>
public sealed class HostileStartTests : IDisposable
{
    /// <summary>
    /// Script() writes this to disk for --script. Two clicks come once, at frames 10 and 21, and
    /// the other two repeat every 2 and every 45 frames, so input keeps arriving for as long as the
    /// first game lives.
    /// </summary>
    private const string Taps = "frame 10 click 640 400\nframe 21 click 640 400\nevery 2 click 900 400\nevery 45 click 640 506\n";

    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-hostile-");
    private readonly ITestOutputHelper output;

    public HostileStartTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    /// <summary>
    /// Links inside the folder are removed as links, so a planted one to /dev/zero is not followed.
    /// </summary>
    public void Dispose() => dir.Delete(recursive: true);

    private static bool Long => string.Equals(Environment.GetEnvironmentVariable("VEXALDIN_RELIABILITY"), "long", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Creating a folder that exists does nothing, so the same name gives the same folder again; a
    /// test that needs several, such as one per language, passes different names.
    /// </summary>
    private string Data(string name = "data")
    {
        var d = Path.Combine(dir.FullName, name);
        Directory.CreateDirectory(d);
        return d;
    }

    private string Script()
    {
        var path = Path.Combine(dir.FullName, "taps.script");
        File.WriteAllText(path, Taps);
        return path;
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix, which a program cannot handle, so SIGTERM has to go
    /// through libc. It returns 0 on success and -1 on failure, which the caller asserts on.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Until the game's log, past its first <paramref name="from"/> bytes, holds the line (30 s at most).</summary>
    private static void WaitForLine(string log, string line, Process game, long from = 0)
    {
        // Polls every 20 ms and gives up early when the game exits, as a dead process will log
        // nothing more. Running out of either condition fails the test instead of returning.
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30) && !game.HasExited)
        {
            try
            {
                // The game has the log open for writing at the same time, hence the wide sharing.
                // Until the log exists the open throws an IOException, which only means another
                // try.
                using var fs = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                // The log grows across runs, so a caller passes the old length to skip lines of
                // earlier ones: with 5000 bytes already there, the search begins at byte 5000. The
                // Min keeps the position inside a file that is shorter than that.
                fs.Seek(Math.Min(from, fs.Length), SeekOrigin.Begin);
                if (new StreamReader(fs).ReadToEnd().Contains(line, StringComparison.Ordinal))
                {
                    return;
                }
            }
            catch (IOException)
            {
            }
            Thread.Sleep(20);
        }
        Assert.Fail($"the game never logged \"{line}\"");
    }

    /// <summary>
    /// Splitting yields one piece more than there are markers: no start gives one piece and 0, two
    /// starts give three pieces and 2.
    /// </summary>
    private static int Starts(string data) => File.ReadAllText(Path.Combine(data, "vexaldin.log")).Split("vexaldin starting").Length - 1;

    /// <summary>
    /// Null covers an unreadable store, a missing UserInfoDataBase record and one that RecordCheck
    /// does not turn into a UserInfoDataBase. Callers therefore use it as the sign of a damaged or
    /// unsaved store, apart from a real balance of 0.
    /// </summary>
    private static float? Gold(string data)
    {
        var store = Path.Combine(data, PreferenceStore.FileName);
        if (!PreferenceStore.TryRead(store, out var map, out _) || !map.TryGetValue("UserInfoDataBase", out var text))
        {
            return null;
        }
        return RecordCheck.Check(text, "UserInfoDataBase").Value is UserInfoDataBase u ? u.gold : null;
    }

    [Fact]
    public void ASecondGameOnOneDataFolderSaysSoInOneLineExitsTwoAndWritesNothing()
    {
        var data = Data();
        var rounds = Long ? 400 : 12;
        var refused = 0;
        var torn = 0;
        var lost = 0;
        var wrote = 0;
        float best = 0;
        // Each pass makes six second starts, so 12 rounds give 2 passes and 12 refusals, while 400
        // give 66 passes and 396 refusals. The data folder is kept between passes, so progress
        // should only grow.
        for (var round = 0; round < Math.Max(1, rounds / 6); round++)
        {
            var log = Path.Combine(data, "vexaldin.log");
            // Taken before the start, because from the second pass on the log already holds
            // "preferences saved" from the game before.
            var logged = File.Exists(log) ? new FileInfo(log).Length : 0;
            using var first = Launcher.StartHeadless("--headless", "--data-dir", data, "--script", Script(), "--seed", $"{round}");
            // Waiting for the first save ensures that the first game is up and that there is a
            // store to compare after the kill.
            WaitForLine(log, "preferences saved", first, logged);
            for (var i = 0; i < 6; i++)
            {
                var starts = Starts(data);
                // Six values of i try each way in twice: a plain run, an import and a restore. The
                // kept record named in the last is not created here, so getting the refusal line
                // shows that the folder is checked before the record is looked up.
                var args = (i % 3) switch
                {
                    0 => new[] { "--headless", "--seconds", "2", "--data-dir", data },
                    1 => new[] { "--data-dir", data, "--import-save", Path.Combine(AppContext.BaseDirectory, "tours", "monsters-tour.en.save") },
                    _ => new[] { "--data-dir", data, "--restore-kept", "UserInfoDataBase.unreadable-20260101-000000" },
                };
                var second = Launcher.Run(window: false, TimeSpan.FromMinutes(1), args);
                Assert.Equal(2, second.ExitCode);
                var lines = second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                // Assert.Single hands back the only element, so an extra line on stderr fails the
                // test as surely as a wrong one.
                Assert.Equal($"vexaldin: another Vexaldin is running on the data folder {data}; close it first", Assert.Single(lines));
                refused++;
                // A refused start must not even log itself, so the count of start markers has to
                // stay the same. Failures are counted, not asserted at once, so that the summary
                // is printed before the test fails.
                if (Starts(data) != starts)
                {
                    wrote++;
                }
            }
            // reading beside the running game is fine
            var export = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--export-save");
            Assert.True(export.ExitCode == 0, export.Errors);
            Assert.True(SaveTransfer.TryReadPayload(export.Output, out _, out var problem), problem);

            // This gives the game no chance to save on its way out; what is read next is whatever
            // its last save left. The wait matters, as the store must not be read while the
            // process may still be writing.
            first.Kill();
            first.WaitForExit();
            var gold = Gold(data);
            if (gold is null)
            {
                torn++;
            }
            else if (gold < best)
            {
                lost++;
            }
            // Holds the highest gold seen so far: after 120 in one pass, 90 in the next counts as
            // lost. A torn store adds 0 and so leaves the mark where it was.
            best = Math.Max(best, gold ?? 0);
        }
        output.WriteLine($"two games on one folder: {refused} second starts refused, {wrote} of them wrote, {torn} torn stores, {lost} with progress lost after kill -9 of the first");
        Assert.Equal(0, wrote);
        Assert.Equal(0, torn);
        Assert.Equal(0, lost);

        // the kill let go of the lock: the next game starts, and clears what the kill left
        var next = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--headless", "--seconds", "2", "--data-dir", data);
        Assert.True(next.ExitCode == 0, next.Errors);
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
    }

    [WindowFact]
    public void ASecondGameWithAWindowSaysSoInThePlayersLanguage()
    {
        foreach (var (lang, text) in new[] { ("ko", "다른 Vexaldin이 실행 중입니다"), ("en", "Another Vexaldin is running"), ("ja", "別のVexaldinが実行中です") })
        {
            var data = Data(lang);
            // The import must come before the first game starts, since a running game on the
            // folder would have it refused with status 2. The save is also what brings in the
            // language under test.
            Assert.Equal(0, Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", Path.Combine(AppContext.BaseDirectory, "tours", $"monsters-tour.{lang}.save")).ExitCode);
            using var first = Launcher.StartHeadless("--headless", "--data-dir", data);
            WaitForLine(Path.Combine(data, "vexaldin.log"), "first frame done", first);
            var shot = Path.Combine(dir.FullName, $"already-running.{lang}.png");
            var dump = Path.Combine(dir.FullName, $"already-running.{lang}.tsv");
            var script = Path.Combine(dir.FullName, $"dump.{lang}.script");
            // Dumps the interface as text, so the message can be searched for as a string and not
            // guessed from the screenshot's pixels.
            File.WriteAllText(script, $"frame 20 dump-ui {dump}\n");
            var second = Launcher.Run(window: true, TimeSpan.FromMinutes(1), "--data-dir", data, "--seconds", "2", "--screenshot", shot, "--script", script);
            first.Kill();
            first.WaitForExit();
            Assert.Equal(2, second.ExitCode);
            // The stderr line is expected in English for all three languages; only the text in the
            // window is translated.
            Assert.Contains("another Vexaldin is running", second.Errors, StringComparison.Ordinal);
            Assert.True(File.Exists(shot), second.Errors);
            Assert.Contains(text, File.ReadAllText(dump), StringComparison.Ordinal);
            output.WriteLine($"{lang}: {shot}");
            // Dispose deletes the screenshots with the folder, so they are copied out when this
            // variable names a place for them.
            var keep = Environment.GetEnvironmentVariable("VEXALDIN_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                Directory.CreateDirectory(keep);
                File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), overwrite: true);
            }
        }
    }

    public static TheoryData<string, string> SpecialFiles() => new()
    {
        { "prefs.json", "fifo" },
        { "prefs.json", "dev-zero" },
        { "settings.json", "fifo" },
        { "settings.json", "dev-zero" },
        { "vexaldin.log", "fifo" },
        { "vexaldin.log", "dev-zero" },
        { "password", "fifo" },
        { "password", "dev-zero" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void AFifoOrADeviceInPlaceOfAFileOfTheGameNeitherHangsNorExhaustsTheStart(string file, string kind)
    {
        var data = Data();
        var path = file == "password" ? Path.Combine(dir.FullName, "password") : Path.Combine(data, file);
        // The password file lies outside the data folder, and the game learns of it through
        // passwordFile, so these rows need settings that name it.
        if (file == "password")
        {
            File.WriteAllText(Path.Combine(data, "settings.json"),
                JsonSerializer.Serialize(new { cloud = new { backend = "webdav", url = "http://127.0.0.1:9/dav", user = "alice", passwordFile = path } }));
        }
        if (kind == "fifo")
        {
            // 0x180 is octal 600, read and write for the owner; C# has no octal literals. Opening
            // a FIFO to read normally blocks until a writer comes, and none does here.
            Assert.Equal(0, mkfifo(path, 0x180));
        }
        else
        {
            // Reading /dev/zero never reaches an end, so a reader without a limit would fill
            // memory.
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        var watch = Stopwatch.StartNew();
        // A start that hangs shows up as the TimeoutException Launcher throws after 90 s, well
        // beyond the 3 s the run is asked to last.
        var run = Launcher.Run(window: false, TimeSpan.FromSeconds(90), "--headless", "--seconds", "3", "--data-dir", data);
        output.WriteLine($"{file} as {kind}: status {run.ExitCode} in {watch.Elapsed.TotalSeconds:0.0} s");
        Assert.True(run.ExitCode == 0, run.Errors);
        // In the prefs.json rows this also shows that a readable store now stands where the FIFO
        // or device was.
        Assert.True(Gold(data) is not null, "the game saved its progress");
    }

    [Fact]
    public void ASettingsTemporaryFilePlantedAsALinkNeverLetsTheWindowsExitOverwriteItsTarget()
    {
        var data = Data();
        var target = Path.Combine(dir.FullName, "bashrc");
        File.WriteAllText(target, "someone's file");
        // The link has to be in place before Save. A plain write to settings.json.tmp would follow
        // it and replace the text in the target.
        File.CreateSymbolicLink(Path.Combine(data, "settings.json.tmp"), target);
        using var log = new Engine.Device.DebugLog { ToStderr = false };
        Assert.True(new Settings.DesktopSettings().Save(data, log));
        Assert.Equal("someone's file", File.ReadAllText(target));
        // Reading the settings back shows that Save did its work in spite of the link, and did not
        // merely leave the target alone.
        Assert.Equal(1280, Settings.DesktopSettings.Load(data, log).Window.Width);
    }

    [Fact]
    public void AHeadlessRunWaitingOnATricklingServerObeysSigtermAtOnce()
    {
        using var server = new TricklingServer();
        var data = Data();
        File.WriteAllText(Path.Combine(data, "settings.json"),
            JsonSerializer.Serialize(new { cloud = new { backend = "webdav", url = server.Url, user = "alice" } }));
        // Launcher.StartHeadless takes arguments only, and this run also needs the password in its
        // environment, so the process is set up by hand.
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "vexaldin.dll"));
        foreach (var a in new[] { "--headless", "--data-dir", data })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["VEXALDIN_WEBDAV_PASSWORD"] = "pw";
        using var game = Process.Start(psi)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        // Both pipes are drained into empty handlers; if nobody read them, a full pipe would block
        // the game and look like a signal ignored.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        // the sign-in at start-up is waiting on the server's byte-a-second reply
        WaitForLine(Path.Combine(data, "vexaldin.log"), "gpgs login start", game);
        // The log line marks the start of the login, not the wait for the reply, so the pause
        // gives the request time to get under way.
        Thread.Sleep(1500);
        var watch = Stopwatch.StartNew();
        Assert.Equal(0, kill(game.Id, 15));
        var stopped = game.WaitForExit(TimeSpan.FromSeconds(5));
        output.WriteLine($"SIGTERM obeyed in {watch.Elapsed.TotalSeconds:0.0} s");
        // Disposing a Process does not end it, so a run that ignored the signal is killed before
        // the assertion can throw.
        if (!stopped)
        {
            game.Kill();
        }
        Assert.True(stopped, "the run did not stop within 5 s of SIGTERM");
        // The data folder was new, so a readable store can only have come from this run.
        Assert.True(Gold(data) is not null, "the quit saved");
    }

    [WindowFact]
    public void TheWebDavPasswordReachesNeitherFcMatchNorTheBrowser()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var data = Data();
        var bin = Path.Combine(dir.FullName, "bin");
        Directory.CreateDirectory(bin);
        var seen = Path.Combine(dir.FullName, "seen");
        Directory.CreateDirectory(seen);
        var realFcMatch = Launcher.FindOnPath("fc-match");
        foreach (var (name, then) in new[] { ("fc-match", realFcMatch is null ? "" : $"exec {realFcMatch} \"$@\""), ("xdg-open", "") })
        {
            var fake = Path.Combine(bin, name);
            // The shell replaces $$ with its own process id, so each call leaves a file of its
            // own, such as fc-match.4711, holding the environment it was given.
            File.WriteAllText(fake, $"#!/bin/sh\nenv > \"{seen}/{name}.$$\"\n{then}\n");
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var script = Path.Combine(dir.FullName, "terms.script");
        File.WriteAllText(script, "frame 10 click 640 405\nframe 45 click 640 600\nframe 90 click-on Canvas/Screens/ButtonBar/ButtonSettings\n"
            + "frame 110 click-on Canvas/Screens/SettingView/RootView/Body/Rows/RowLegal/ButtonTermsOfUse\n"
            + "frame 125 click-on Canvas/PopupCanvas/LegalPageView/RootView/Panel/ButtonBrowser\n");
        var env = new Dictionary<string, string>
        {
            ["VEXALDIN_WEBDAV_PASSWORD"] = "hunter2-not-for-children",
            ["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH"),
        };
        var run = Launcher.RunIn(dir.FullName, env, window: true, TimeSpan.FromMinutes(2), "--data-dir", data, "--seconds", "5", "--fixed-frames", "--script", script);
        Assert.True(run.ExitCode == 0, run.Errors);
        var children = Directory.GetFiles(seen);
        // Assert.All passes on an empty list, so these two checks first establish that both
        // programs were really started.
        Assert.Contains(children, f => Path.GetFileName(f).StartsWith("fc-match.", StringComparison.Ordinal));
        Assert.Contains(children, f => Path.GetFileName(f).StartsWith("xdg-open.", StringComparison.Ordinal));
        Assert.All(children, f => Assert.DoesNotContain("hunter2-not-for-children", File.ReadAllText(f), StringComparison.Ordinal));
        output.WriteLine($"{children.Length} child processes started, none with the password");
    }
}
