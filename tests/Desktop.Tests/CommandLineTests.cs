/*
 * Pins down what CommandLine.Parse accepts, the wording of its refusals, the help text and the
 * choice of data folder. Parsing happens in-process: good arguments give an Options object and a
 * mistake throws UsageException. One test also starts the real executable, to see such a mistake
 * become an exit code and a line on the error stream.
 */
using Vexaldin.Desktop.Cli;

namespace Vexaldin.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void ReadsEveryOptionInBothSpellings()
    {
        // The option wants a file that exists, and the test assembly surely does. Parsing does not
        // look at whether it is a font.
        var font = typeof(CommandLineTests).Assembly.Location;
        // Mixes "--name value" with "--name=value". The seed -7 shows that a value starting with a
        // dash is taken as the value, not as another option.
        var o = CommandLine.Parse(new[] { "--data-dir", "d", "--headless", "--seconds=2.5", "--seed", "-7", "--script", "s.txt", $"--font={font}" });
        Assert.Equal(("d", true, 2.5, -7, "s.txt", font), (o.DataDir, o.Headless, o.Seconds, o.Seed, o.ScriptPath, o.FontPath));
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Headless);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        Assert.True(CommandLine.Parse(new[] { "--dev" }).Dev);
        Assert.True(CommandLine.Parse(new[] { "--fixed-frames" }).FixedFrames);
        Assert.True(CommandLine.Parse(new[] { "--fixed-frames", "--unpaced" }).Unpaced);
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Dev);
        Assert.Equal("p.png", CommandLine.Parse(new[] { "--screenshot", "p.png" }).ScreenshotPath);
    }

    /// <summary>
    /// The first row passes no arguments, so args is empty and stands for a plain start, which
    /// opens the window.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(true, "--gallery")]
    [InlineData(false, "--headless")]
    [InlineData(false, "--contact-sheet", "d")]
    [InlineData(false, "--sound-sheet", "d")]
    [InlineData(false, "--export-save")]
    [InlineData(false, "--import-save", "f")]
    [InlineData(false, "--list-kept")]
    [InlineData(false, "--restore-kept", "k")]
    [InlineData(false, "--write-icons", "d")]
    public void OnlyRunsThatShowTheGameNeedTheWindow(bool needs, params string[] args)
        => Assert.Equal(needs, CommandLine.Parse(args).NeedsWindow);

    /// <summary>
    /// Expected texts are matched as beginnings, so a message may go on after them. NaN has a row
    /// of its own because it parses as a double and a test such as "value &lt;= 0" is false for it.
    /// </summary>
    [Theory]
    [InlineData("unknown option --fast", "--fast")]
    [InlineData("unexpected argument play", "play")]
    [InlineData("--seconds needs a value", "--seconds")]
    [InlineData("--seconds wants a positive number", "--seconds", "0")]
    [InlineData("--seconds wants a positive number", "--seconds", "ten")]
    [InlineData("--seconds wants a positive number", "--seconds", "NaN")]
    [InlineData("--seed wants a whole number", "--seed", "1.5")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--font: no such file", "--font", "/no/such/font.ttf")]
    [InlineData("--check-drawing needs --screenshot", "--check-drawing")]
    [InlineData("--fps wants display, 30 or 60", "--fps", "120")]
    [InlineData("--export-save, --import-save, --list-kept and --restore-kept go one at a time", "--export-save", "--restore-kept", "KEY")]
    public void AMistakeIsOneLineForTheUser(string expected, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.StartsWith(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void ADataFolderThatIsAFileIsAMistake()
    {
        var file = typeof(CommandLineTests).Assembly.Location;
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--data-dir", file }));
        Assert.Equal($"--data-dir wants a folder, but {file} is a file", e.Message);
        // Here the file sits in the middle of the path, so the message must name that file and not
        // the whole path asked for.
        e = Assert.Throws<UsageException>(() => CommandLine.Parse(new[] { "--data-dir", Path.Combine(file, "inside", "it") }));
        Assert.Equal($"--data-dir wants a folder, but {file} on its way is a file", e.Message);
        // A folder that does not exist yet is no mistake, and the path comes back as it was given.
        Assert.Equal("new/folder", CommandLine.Parse(new[] { "--data-dir", "new/folder" }).DataDir);
        // Runs the whole program, as Parse only throws: the exit code 2 and the "vexaldin: "
        // prefix are added by its caller.
        var run = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--headless", "--seconds", "1", "--data-dir", file);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"vexaldin: --data-dir wants a folder", run.Errors);
    }

    [Fact]
    public void TheUsageListsEveryRowOfTheTable()
    {
        var usage = CommandLine.Usage();
        // Goes through the table itself, so an option added there is checked without a change to
        // this test.
        Assert.All(CommandLine.Table, o => Assert.Contains(o.Name, usage));
    }

    /// <summary>
    /// Each row ties a real script line to its form in the help. The line goes through the script
    /// parser and must give one event, so the help cannot promise a form the parser refuses. A new
    /// kind of line needs a new row here.
    /// </summary>
    [Theory]
    [InlineData("frame 1 click 1 2", "'frame N click X Y'")]
    [InlineData("frame 1 key Escape", "'frame N key NAME'")]
    [InlineData("frame 1 type abc", "'frame N type TEXT'")]
    [InlineData("frame 1 wheel -1", "'frame N wheel D'")]
    [InlineData("frame 1 screenshot a.png", "'frame N screenshot PATH'")]
    [InlineData("frame 1 click-on Canvas/Button", "'frame N click-on SCENE/PATH'")]
    [InlineData("frame 1 dump-ui ui.tsv", "'frame N dump-ui FILE'")]
    [InlineData("every 4 click 1 2", "'every K click X Y'")]
    public void TheScriptsHelpNamesEveryLineAScriptMayHold(string line, string help)
    {
        Assert.Single(Vexaldin.Engine.Host.InputScript.Parse(line).Events);
        Assert.Contains(help, CommandLine.Table.Single(o => o.Name == "--script").Help);
    }

    [Theory]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/vexaldin")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/vexaldin")]
    [InlineData(null, "relative", "/home/p", "/home/p/.local/share/vexaldin")]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    public void TheDataFolderFollowsTheXdgRules(string? option, string? xdg, string home, string expected)
    {
        // The XDG rules apply to Linux; on other systems the test returns early and passes without
        // checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var o = new Options { DataDir = option };
        // Variables are looked up through a function, so the test process's own environment is
        // neither read nor changed. The order is the option, used as given with no "vexaldin"
        // added, then an absolute XDG_DATA_HOME, then HOME; a relative XDG_DATA_HOME is passed
        // over.
        var dir = o.ResolveDataDir(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, dir);
    }
}
