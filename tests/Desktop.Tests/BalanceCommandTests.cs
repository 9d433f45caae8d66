/*
 * Checks the developer options at two levels. The parsing tests call CommandLine.Parse in-process
 * and look at the resulting options or the UsageException message. The simulation tests start the
 * program through Launcher, then judge it by exit code, printed text and the files left in
 * temporary folders, which each test creates for itself and deletes in a finally block.
 */
using Vexaldin.Desktop.Cli;
using Vexaldin.Game.DevTools.Balance;

namespace Vexaldin.Desktop.Tests;

/// <summary>The developer options of the command line and the simulator run by the real executable.</summary>
public sealed class BalanceCommandTests
{
    [Fact]
    public void ReadsTheSimulatorAndTheIconToolOptions()
    {
        var o = CommandLine.Parse(new[] { "--simulate", "24", "--seed", "1", "--policy", "even", "--out", "o", "--taps-per-second", "2.5" });
        Assert.Equal((24.0, 1, SpendingPolicy.Even, "o", 2.5), (o.SimulateHours, o.Seed, o.Policy, o.OutDir, o.TapsPerSecond));
        Assert.False(o.NeedsWindow);
        // Without a series name the option falls back to "Magics/", also when the next argument is
        // another option, so "--dev" is not taken as its value.
        Assert.Equal("Magics/", CommandLine.Parse(new[] { "--dev", "--icon-tool" }).IconTool);
        Assert.Equal("Magics/", CommandLine.Parse(new[] { "--icon-tool", "--dev" }).IconTool);
        // A bare "Weapons" gains its closing slash, while "Bosss/" below, joined with "=", keeps
        // the one it has.
        Assert.Equal("Weapons/", CommandLine.Parse(new[] { "--dev", "--icon-tool", "Weapons" }).IconTool);
        Assert.Equal("Bosss/", CommandLine.Parse(new[] { "--icon-tool=Bosss/", "--dev" }).IconTool);
    }

    /// <summary>
    /// In each row the first string is the expected part of the message and the rest become args.
    /// "--policy greedy" names a valid policy and is refused only because --simulate is absent.
    /// </summary>
    [Theory]
    [InlineData("--icon-tool is a developer tool", "--icon-tool")]
    [InlineData("a template series", "--dev", "--icon-tool", "../x")]
    [InlineData("--policy wants greedy, weapons or even", "--simulate", "1", "--policy", "cheap")]
    [InlineData("go with --simulate", "--policy", "greedy")]
    [InlineData("--simulate runs by itself", "--simulate", "1", "--gallery")]
    [InlineData("--simulate wants a positive number of hours", "--simulate", "-2")]
    public void RefusesWhatCannotBeRun(string message, params string[] args)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ASimulatedRunWritesItsLogPlotsAndSummaryTheSameTwice()
    {
        var dirs = new[] { Directory.CreateTempSubdirectory("vexaldin-balance-a").FullName, Directory.CreateTempSubdirectory("vexaldin-balance-b").FullName };
        try
        {
            // Both runs share seed 2 and differ only in their output folder, so the progress files
            // compared below must match exactly. ToList finishes both before the first check.
            var outputs = dirs.Select(d => Launcher.Run(false, TimeSpan.FromSeconds(120), "--simulate", "0.5", "--seed", "2", "--out", d)).ToList();
            foreach (var r in outputs)
            {
                Assert.True(r.ExitCode == 0, r.Errors);
                Assert.Contains("reached stage 10", r.Output, StringComparison.Ordinal);
                Assert.Contains("longest stall:", r.Output, StringComparison.Ordinal);
                Assert.Contains("s cpu per game hour", r.Output, StringComparison.Ordinal);
            }
            Assert.Equal(File.ReadAllText(Path.Combine(dirs[0], "progress.csv")), File.ReadAllText(Path.Combine(dirs[1], "progress.csv")));
            foreach (var png in new[] { "stage.png", "money.png", "damage.png" })
            {
                var bytes = File.ReadAllBytes(Path.Combine(dirs[0], png));
                // A PNG file carries the letters "PNG" in bytes 1 to 3, after one non-text byte.
                // The length is tested first, so a short file fails the assertion instead of the
                // indexing.
                Assert.True(bytes.Length > 1000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', png);
            }
            Assert.True(File.Exists(Path.Combine(dirs[0], "summary.txt")));
        }
        finally
        {
            foreach (var d in dirs)
            {
                Directory.Delete(d, true);
            }
        }
    }

    [Fact]
    public void ASimulationFromASaveThatIsNoneSaysSoAndStops()
    {
        var dir = Directory.CreateTempSubdirectory("vexaldin-balance-bad").FullName;
        try
        {
            var save = Path.Combine(dir, "bad.txt");
            File.WriteAllText(save, "not a saved game");
            var r = Launcher.Run(false, TimeSpan.FromSeconds(60), "--simulate", "0.1", "--from-save", save, "--out", dir);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains("cannot be played", r.Errors, StringComparison.Ordinal);
            // The save shares the output folder, so the test looks for progress.csv by name rather
            // than for an empty folder.
            Assert.False(File.Exists(Path.Combine(dir, "progress.csv")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
