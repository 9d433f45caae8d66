using Vexaldin.Desktop.Cli;

namespace Vexaldin.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void ReadsEveryOptionInBothSpellings()
    {
        var font = typeof(CommandLineTests).Assembly.Location;
        var o = CommandLine.Parse(new[] { "--data-dir", "d", "--headless", "--seconds=2.5", "--seed", "-7", "--script", "s.txt", $"--font={font}" });
        Assert.Equal(("d", true, 2.5, -7, "s.txt", font), (o.DataDir, o.Headless, o.Seconds, o.Seed, o.ScriptPath, o.FontPath));
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Headless);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Help);
        Assert.True(CommandLine.Parse(new[] { "--dev" }).Dev);
        Assert.True(CommandLine.Parse(new[] { "--fixed-frames" }).FixedFrames);
        Assert.False(CommandLine.Parse(Array.Empty<string>()).Dev);
        Assert.Equal("p.png", CommandLine.Parse(new[] { "--screenshot", "p.png" }).ScreenshotPath);
    }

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
    public void OnlyRunsThatShowTheGameNeedTheWindow(bool needs, params string[] args)
        => Assert.Equal(needs, CommandLine.Parse(args).NeedsWindow);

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
    public void TheUsageListsEveryRowOfTheTable()
    {
        var usage = CommandLine.Usage();
        Assert.All(CommandLine.Table, o => Assert.Contains(o.Name, usage));
    }

    [Theory]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/vexaldin")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/vexaldin")]
    [InlineData(null, "relative", "/home/p", "/home/p/.local/share/vexaldin")]
    [InlineData("/given", "/xdg", "/home/p", "/given")]
    public void TheDataFolderFollowsTheXdgRules(string? option, string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var o = new Options { DataDir = option };
        var dir = o.ResolveDataDir(name => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null });
        Assert.Equal(expected, dir);
    }
}
