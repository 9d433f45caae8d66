/*
 * Takes a save out of the real executable and back in through its command line: export from a
 * folder without a save, play one second to create one, export again, try bad imports, then import
 * the exported line.
 */
namespace Vexaldin.Desktop.Tests;

public sealed class SaveTransferCommandTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-transfer-");

    public void Dispose() => dir.Delete(recursive: true);

    [Fact]
    public void ExportPrintsOneLineThatImportTakesBackAndABadFileChangesNothing()
    {
        var data = Path.Combine(dir.FullName, "data");
        // The data folder does not exist yet, so there is nothing to export.
        var empty = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--export-save");
        Assert.Equal(2, empty.ExitCode);
        Assert.Single(empty.Errors.Trim().Split('\n'));

        Assert.Equal(0, Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--headless", "--seconds", "1", "--data-dir", data).ExitCode);
        var export = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--export-save");
        Assert.Equal(0, export.ExitCode);
        var line = Assert.Single(export.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Base64 decodes to fewer bytes than it has characters, so a buffer of the line's length
        // is large enough.
        Assert.True(Convert.TryFromBase64String(line, new byte[line.Length], out _));

        var prefs = Path.Combine(data, "prefs.json");
        var before = File.ReadAllBytes(prefs);
        // In turn: text that is not Base64, valid Base64 that holds no save, and an empty file.
        foreach (var content in new[] { "not base64 at all", Convert.ToBase64String(new byte[300]), "" })
        {
            var bad = Path.Combine(dir.FullName, "bad.txt");
            File.WriteAllText(bad, content);
            var refused = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", bad);
            Assert.Equal(2, refused.ExitCode);
            Assert.Contains("cannot import", refused.Errors);
            Assert.Equal(before, File.ReadAllBytes(prefs));
        }

        var good = Path.Combine(dir.FullName, "save.txt");
        // The added line break must be tolerated, as redirected output ends with one.
        File.WriteAllText(good, line + "\n");
        Assert.Equal(0, Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--data-dir", data, "--import-save", good).ExitCode);
    }
}
