using System.Text.Json;

namespace Vexaldin.Desktop.Tests;

/// <summary>The settings screen's frame rate in the window: stored in settings.json at once, kept by the next start.</summary>
public sealed class FrameRateSettingTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-fps-setting-");

    public void Dispose() => dir.Delete(recursive: true);

    [WindowFact]
    public void AChosenRateIsWrittenToTheSettingsFileAndTheNextStartRunsAtIt()
    {
        var data = Path.Combine(dir.FullName, "data");
        var script = Path.Combine(dir.FullName, "choose.script");
        // English, the tutorial's end, the settings screen, 60 a second
        File.WriteAllText(script, "frame 10 click 640 405\nframe 45 click 640 600\nframe 90 click-on Canvas/Screens/ButtonBar/ButtonSettings\n"
            + "frame 110 click-on Canvas/Screens/SettingView/RootView/Body/Rows/RowFrameRate/ButtonFrameRate60\n");
        var chosen = Launcher.Run(window: true, TimeSpan.FromMinutes(2), "--data-dir", data, "--seconds", "5", "--fixed-frames", "--script", script);
        Assert.True(chosen.ExitCode == 0, chosen.Errors);
        using (var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))))
        {
            Assert.Equal("60", json.RootElement.GetProperty("frameRate").GetString());
        }
        var log = File.ReadAllText(Path.Combine(data, "vexaldin.log"));
        // a script's frames count thirtieths of a second: the choice waits for the next start
        Assert.Contains("frame rate 60 chosen for the next start; this run keeps 30 a second", log, StringComparison.Ordinal);

        File.Delete(Path.Combine(data, "vexaldin.log"));
        var next = Launcher.Run(window: true, TimeSpan.FromMinutes(2), "--data-dir", data, "--seconds", "2");
        Assert.True(next.ExitCode == 0, next.Errors);
        Assert.Contains("frame rate 60 a second (60;", File.ReadAllText(Path.Combine(data, "vexaldin.log")), StringComparison.Ordinal);
    }
}
