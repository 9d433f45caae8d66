/*
 * Checks the data folder and font choices of Windows, macOS and Linux from whatever system runs
 * the tests. Machine builds a HostSystem out of delegates over a dictionary and a list of paths,
 * and the resolver and FontLocator are asked about that machine instead of the real one.
 * FontLocator also takes a fontconfig query and a coverage check as delegates, which the tests
 * replace with stubs that answer, record or throw. The last tests start the real game, once with a
 * font setup lacking Korean and Japanese and once with its error stream closed.
 */
using Vexaldin.Desktop.Cli;
using Vexaldin.Desktop.Rendering;
using Vexaldin.Desktop.Text;

namespace Vexaldin.Desktop.Tests;

/// <summary>Where each system keeps the player's files and its fonts, checked on a made-up machine of that system.</summary>
public sealed class PlatformConventionTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-platform-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>A machine of <paramref name="os"/> with these variables and these files (folder, then name).</summary>
    private static HostSystem Machine(HostOs os, IReadOnlyDictionary<string, string> variables, params string[] files)
    {
        var sep = os == HostOs.Windows ? '\\' : '/';
        // The last delegate lists only files directly in a folder. For C:\Windows\Fonts, 16
        // characters long, arial.ttf in it has its last separator at index 16 and is listed; a
        // file one folder deeper has a later one and is not. The folder must come without a
        // trailing separator.
        return new HostSystem(
            os,
            name => variables.TryGetValue(name, out var v) ? v : null,
            folder => folder switch
            {
                Environment.SpecialFolder.ApplicationData => @"C:\Users\p\AppData\Roaming",
                Environment.SpecialFolder.LocalApplicationData => @"C:\Users\p\AppData\Local",
                _ => os == HostOs.Windows ? @"C:\Users\p" : "/home/p",
            },
            path => files.Contains(path),
            folder => files.Where(f => f.StartsWith(folder + sep, StringComparison.Ordinal) && f.LastIndexOf(sep) == folder.Length));
    }

    private static readonly Dictionary<string, string> NoVariables = new();

    [Theory]
    [InlineData(HostOs.Windows, null, @"C:\Users\p\AppData\Roaming\Vexaldin")]
    [InlineData(HostOs.MacOS, null, "/Users/p/Library/Application Support/Vexaldin")]
    // a variable of the Linux desktops means nothing on the others
    [InlineData(HostOs.MacOS, "/xdg", "/Users/p/Library/Application Support/Vexaldin")]
    [InlineData(HostOs.Windows, "/xdg", @"C:\Users\p\AppData\Roaming\Vexaldin")]
    [InlineData(HostOs.Linux, null, "/Users/p/.local/share/vexaldin")]
    [InlineData(HostOs.Linux, "/xdg", "/xdg/vexaldin")]
    public void TheDataFolderIsWhereEachSystemKeepsAnApplicationsFiles(HostOs os, string? xdg, string expected)
    {
        // HOME differs on purpose from the /home/p that Machine gives as the profile folder, so
        // the Linux and macOS rows pass only if the variable is the one used.
        var variables = new Dictionary<string, string> { ["HOME"] = "/Users/p" };
        if (xdg is not null)
        {
            variables["XDG_DATA_HOME"] = xdg;
        }
        Assert.Equal(expected, new Options().ResolveDataDir(Machine(os, variables)));
    }

    [Fact]
    public void TheDataDirOptionWinsOnEverySystem()
    {
        var given = Path.Combine(dir.FullName, "given");
        // The machine has no variables at all, so the option has to be enough by itself.
        Assert.All(Enum.GetValues<HostOs>(), os => Assert.Equal(given, new Options { DataDir = given }.ResolveDataDir(Machine(os, NoVariables))));
    }

    /// <summary>
    /// Throws when asked, so a test passing it also shows that the locator opened no file to learn
    /// its scripts.
    /// </summary>
    private static FontScripts NoCoverage(string path) => throw new InvalidOperationException($"{path} need not be opened: the shipped fonts are there");

    [Fact]
    public void WindowsTakesItsKoreanJapaneseAndLatinFontsFromTheSystemAndTheUsersFontFolders()
    {
        var variables = new Dictionary<string, string> { ["WINDIR"] = @"D:\Win", ["LOCALAPPDATA"] = @"C:\Users\p\AppData\Local" };
        var user = @"C:\Users\p\AppData\Local\Microsoft\Windows\Fonts";
        // WINDIR points to D:\Win, so a path fixed to C:\Windows would find nothing. The files are
        // listed out of order, and the expected order is the locator's own: Korean, Japanese, then
        // Latin, with YuGothM.ttc ahead of msgothic.ttc.
        var host = Machine(HostOs.Windows, variables, @"D:\Win\Fonts\segoeui.ttf", @"D:\Win\Fonts\msgothic.ttc", $@"{user}\malgun.ttf", @"D:\Win\Fonts\YuGothM.ttc");
        var found = FontLocator.Find(null, host, _ => throw new InvalidOperationException("no fontconfig on Windows"), NoCoverage);
        Assert.Equal(
            new[] { ($@"{user}\malgun.ttf", "ko"), (@"D:\Win\Fonts\YuGothM.ttc", "ja"), (@"D:\Win\Fonts\msgothic.ttc", "ja"), (@"D:\Win\Fonts\segoeui.ttf", "latin") },
            found.Select(f => (f.Path, f.Role)));
    }

    [Fact]
    public void MacOsTakesAppleSdGothicHiraginoAndHelvetica()
    {
        var host = Machine(HostOs.MacOS, new Dictionary<string, string> { ["HOME"] = "/Users/p" },
            "/System/Library/Fonts/Helvetica.ttc", "/System/Library/Fonts/AppleSDGothicNeo.ttc", "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc");
        var found = FontLocator.Find(null, host, _ => throw new InvalidOperationException("no fontconfig on macOS"), NoCoverage);
        Assert.Equal(new[] { "AppleSDGothicNeo.ttc", "ヒラギノ角ゴシック W3.ttc", "Helvetica.ttc" }, found.Select(f => Path.GetFileName(f.Path)));
        Assert.Equal(new[] { "ko", "ja", "latin" }, found.Select(f => f.Role));
    }

    [Fact]
    public void AScriptWhoseShippedFontIsMissingTakesAnyFontFileInTheFoldersThatHasIt()
    {
        // a Windows without its Korean and Japanese fonts, where the player copied a Noto CJK in
        var fonts = @"C:\Windows\Fonts";
        var host = Machine(HostOs.Windows, NoVariables, $@"{fonts}\arial.ttf", $@"{fonts}\0readme.txt", $@"{fonts}\Marlett.ttf", $@"{fonts}\NotoSansCJK-Regular.ttc", $@"{fonts}\Webdings.ttf");
        var opened = new List<string>();
        FontScripts Covers(string path)
        {
            // Path.GetFileName splits at a backslash only on Windows, so the separators are turned
            // first to get the bare name on other systems too.
            opened.Add(Path.GetFileName(path.Replace('\\', '/')));
            return path.EndsWith("NotoSansCJK-Regular.ttc", StringComparison.Ordinal) ? FontScripts.Hangul | FontScripts.Kana | FontScripts.Latin : FontScripts.Latin;
        }
        var found = FontLocator.Find(null, host, _ => null, Covers);
        // The Noto file covers Hangul and kana but appears once, under "ko", with no second row
        // for "ja".
        Assert.Equal(
            new[] { ($@"{fonts}\NotoSansCJK-Regular.ttc", "ko"), ($@"{fonts}\arial.ttf", "latin") },
            found.Select(f => (f.Path, f.Role)));
        // font files only, by name, until both scripts are found (one face serves both)
        Assert.Equal(new[] { "Marlett.ttf", "NotoSansCJK-Regular.ttc" }, opened);
    }

    [Fact]
    public void OnLinuxFontconfigAnswersAndTheFixedPathsServeOnlyWithoutIt()
    {
        var nanum = "/usr/share/fonts/truetype/nanum/NanumGothic.ttf";
        var dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        var host = Machine(HostOs.Linux, NoVariables, nanum, dejavu);
        // The stub puts the query into the path it returns, so the expected paths show which
        // patterns were asked and in what order. The two installed files are passed over because
        // fontconfig answered each time.
        var withFontconfig = FontLocator.Find(null, host, pattern => new FontFile("/fc/" + pattern, 1, ""), NoCoverage);
        Assert.Equal(new[] { ("/fc/:lang=ko", "ko"), ("/fc/:lang=ja", "ja"), ("/fc/sans-serif:lang=en", "latin") }, withFontconfig.Select(f => (f.Path, f.Role)));

        // With no answer from fontconfig the known paths are tried. None of the machine's files is
        // a Japanese one, so the result has no "ja" row.
        var without = FontLocator.Find(null, host, _ => null, NoCoverage);
        Assert.Equal(new[] { (nanum, "ko"), (dejavu, "latin") }, without.Select(f => (f.Path, f.Role)));
    }

    [Fact]
    public void TheFontGivenOnTheCommandLineComesFirst()
    {
        var mine = Path.Combine(dir.FullName, "mine.otf");
        var host = Machine(HostOs.Windows, NoVariables, @"C:\Windows\Fonts\malgun.ttf");
        // The given path is taken as it stands: the file is not on the made-up machine, and the
        // stub reports no scripts for any font.
        var found = FontLocator.Find(mine, host, _ => null, _ => FontScripts.None);
        Assert.Equal((mine, "override"), (found[0].Path, found[0].Role));
    }

    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, "FontMissingKorean")]
    [InlineData(false, true, "FontMissingJapanese")]
    [InlineData(true, true, "FontMissingKoreanJapanese")]
    public void AMissingScriptIsToldByItsOwnNoticeInEveryLanguage(bool korean, bool japanese, string? uid)
    {
        Assert.Equal(uid, WindowFont.NoticeFor(korean, japanese));
        if (uid is null)
        {
            return;
        }
        var row = LocalizationRow(uid);
        foreach (var language in new[] { "KR", "EN", "JP" })
        {
            Assert.Contains("--font", row.GetProperty(language).GetString());
        }
        // whoever lacks their own script's font can still read the English line after it
        if (korean)
        {
            Assert.Contains("--font PATH", row.GetProperty("KR").GetString()!.Split('\n').Last());
        }
        if (japanese)
        {
            Assert.Contains("--font PATH", row.GetProperty("JP").GetString()!.Split('\n').Last());
        }
    }

    private static System.Text.Json.JsonElement LocalizationRow(string uid)
    {
        using var stream = typeof(Game.GameApp).Assembly.GetManifestResourceStream("localization.json")!;
        using var doc = System.Text.Json.JsonDocument.Parse(stream);
        // The element belongs to a document that is disposed on return, so a clone is handed out.
        // Single also fails the test if the uid is missing or appears twice.
        return doc.RootElement.EnumerateArray().Single(r => r.GetProperty("uid").GetString() == uid).Clone();
    }

    [WindowFact]
    public void WithoutKoreanAndJapaneseFontsTheGameRunsLogsOneLineAndTellsThePlayerOnce()
    {
        // fontconfig that knows only DejaVu: no Hangul, no kana anywhere
        var config = Path.Combine(dir.FullName, "fonts.conf");
        // The font cache goes into the test's own folder, which keeps this cut-down setup apart
        // from the user's cache.
        File.WriteAllText(config, $"""
            <?xml version="1.0"?>
            <!DOCTYPE fontconfig SYSTEM "fonts.dtd">
            <fontconfig><dir>/usr/share/fonts/truetype/dejavu</dir><cachedir>{dir.FullName}/cache</cachedir></fontconfig>
            """);
        var script = Path.Combine(dir.FullName, "notice.script");
        // The first dump catches the notice open, the click closes it, and the second dump shows
        // that it has not come back. The run must last past frame 40, or later.tsv would not exist
        // to be read.
        File.WriteAllText(script, "frame 20 dump-ui first.tsv\nframe 21 click-on Canvas/PopupCanvas/PopupView/RootView/Panel/ButtonOk\nframe 40 dump-ui later.tsv\n");
        var env = new Dictionary<string, string> { ["FONTCONFIG_FILE"] = config };
        var run = Launcher.RunIn(dir.FullName, env, window: true, TimeSpan.FromMinutes(2),
            "--data-dir", Path.Combine(dir.FullName, "data"), "--fixed-frames", "--seconds", "2", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        Assert.Single(run.Errors.Split('\n'), l => l.Contains("no font with Korean or Japanese glyphs found", StringComparison.Ordinal));
        var first = File.ReadAllLines(Path.Combine(dir.FullName, "first.tsv"));
        Assert.Contains(first, l => l.Contains("PopupView/RootView/Panel/TextPopup/TextCenter", StringComparison.Ordinal) && l.Contains("--font PATH", StringComparison.Ordinal));
        var later = File.ReadAllLines(Path.Combine(dir.FullName, "later.tsv"));
        Assert.DoesNotContain(later, l => l.Contains("--font", StringComparison.Ordinal));
    }

    [Fact]
    public void AGameStartedWithItsErrorStreamShutStillRunsAndLogs()
    {
        // as a launcher may start it (a GUI program on Windows has no stderr): the log's copy there is dropped
        var data = Path.Combine(dir.FullName, "data");
        var psi = new System.Diagnostics.ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true };
        // The shell closes descriptor 2 and then replaces itself with the game, so the exit code
        // below is the game's. The extra "sh" fills $0; without it the dotnet path would be taken
        // for $0 and drop out of "$@".
        foreach (var a in new[] { "-c", "exec \"$@\" 2>&-", "sh", Launcher.Dotnet, Launcher.Executable, "--headless", "--seconds", "2", "--data-dir", data })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Output is drained before the wait, since a full pipe would block the game and the wait
        // would time out.
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("headless run:", File.ReadAllText(Path.Combine(data, "vexaldin.log")));
    }
}
