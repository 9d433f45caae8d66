using System.Text.RegularExpressions;

namespace Vexaldin.Desktop.Tests;

/// <summary>What the window's frames cost the main thread once a wave runs.</summary>
[Collection(Serial.Name)]
public sealed class WindowFrameTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-frames-");

    public void Dispose() => dir.Delete(recursive: true);

    [WindowFact]
    public void AWaveWithATapEveryFrameAllocatesNothingToDraw()
    {
        // far on, so that the first wave's enemy outlives the run: every tap throws and shows a number
        Game.DevTools.StageProfile.Write(dir.FullName, 3000);
        var script = Path.Combine(dir.FullName, "taps.script");
        File.WriteAllText(script, "every 1 click 900 400\n");
        var run = Launcher.Run(window: true, TimeSpan.FromMinutes(2), "--data-dir", dir.FullName, "--seconds", "9", "--seed", "1", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        var log = File.ReadAllText(Path.Combine(dir.FullName, "vexaldin.log"));
        var m = Regex.Match(log, @"window frames \((\d+) after warm-up\).*main thread allocated (\d+) bytes in (\d+) frames \(the drawing (\d+) bytes in (\d+)\)");
        Assert.True(m.Success, log);
        Assert.True(int.Parse(m.Groups[1].Value) >= 100, m.Value);
        // the glyph atlas, the layouts and the renderer: nothing, numbers changing every frame included
        Assert.True(m.Groups[4].Value == "0", m.Value);
        // the labels' outlines were shown from kept pictures all along
        Assert.Matches(@"kept outlines drawn anew [1-9]\d* times, shown as kept [1-9]\d{3,} times", log);
    }

    [WindowFact]
    public void OutlinesFromTheGlyphsKeptCopiesAllocateNothingAndLookLikeTheCopies()
    {
        Game.DevTools.StageProfile.Write(dir.FullName, 3000);
        var script = Path.Combine(dir.FullName, "taps.script");
        var shot = Path.Combine(dir.FullName, "wave.png");
        File.WriteAllText(script, "every 1 click 900 400\n");
        var run = Launcher.Run(window: true, TimeSpan.FromMinutes(2), "--data-dir", dir.FullName, "--seconds", "9", "--fixed-frames", "--seed", "1",
            "--script", script, "--outline-glyphs", "--screenshot", shot, "--check-drawing");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        var log = File.ReadAllText(Path.Combine(dir.FullName, "vexaldin.log"));
        var m = Regex.Match(log, @"window frames \((\d+) after warm-up\).*\(the drawing (\d+) bytes in (\d+)\)");
        Assert.True(m.Success, log);
        Assert.True(m.Groups[2].Value == "0", m.Value);
        // the damage numbers' digits, each made once, then drawn from for every number
        var used = Regex.Match(log, @"outlines drawn from (\d+) glyphs' kept copies (\d+) times");
        Assert.True(used.Success && int.Parse(used.Groups[1].Value) is > 0 and < 40 && int.Parse(used.Groups[2].Value) > 1000, used.Value + "\n" + log);
        // the soft rims come out a little smoother (by up to a fifth on a few pixels); an outline out of place or
        // left out changes its whole ring by far more
        var check = Regex.Match(log, @"drawing check: (\d+) of (\d+) pixels differ from the plain drawing, by at most (\d+)");
        Assert.True(check.Success, log);
        Assert.True(int.Parse(check.Groups[1].Value) < int.Parse(check.Groups[2].Value) / 30 && int.Parse(check.Groups[3].Value) <= 80, check.Value);
    }

    [WindowFact]
    public void TheFirstSweepOfPicturesNoLongerShownAllocatesNothingToDraw()
    {
        // a first start: the language chooser's and the tutorial's pictures go unseen, and the renderer's sweep
        // (every 120 frames) unloads the first of them past frame 720, 24 s in
        var script = Path.Combine(dir.FullName, "taps.script");
        File.WriteAllText(script, "frame 10 click 640 405\nframe 21 click 640 400\nevery 4 click 900 400\nevery 30 click 640 506\n");
        var run = Launcher.Run(window: true, TimeSpan.FromMinutes(2), "--data-dir", dir.FullName, "--seconds", "27", "--fixed-frames", "--seed", "1", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        var log = File.ReadAllText(Path.Combine(dir.FullName, "vexaldin.log"));
        var m = Regex.Match(log, @"window frames \((\d+) after warm-up\).*\(the drawing (\d+) bytes in (\d+)\)");
        Assert.True(m.Success, log);
        Assert.True(int.Parse(m.Groups[1].Value) >= 700, m.Value);
        Assert.True(m.Groups[2].Value == "0", m.Value);
    }
}
