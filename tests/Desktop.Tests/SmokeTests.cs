using SkiaSharp;
using Vexaldin.Engine;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game;

namespace Vexaldin.Desktop.Tests;

/// <summary>The real executable, end to end: a window under Xvfb, and a long headless run.</summary>
public sealed class SmokeTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-smoke-");

    public void Dispose() => dir.Delete(recursive: true);

    [WindowFact]
    public void TheWindowShowsTheSceneWithRealGlyphsInEveryScript()
    {
        var shot = Path.Combine(dir.FullName, "shot.png");
        var run = Launcher.Run(window: true, TimeSpan.FromMinutes(2), "--data-dir", dir.FullName, "--seconds", "2", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot:\n{run.Errors}");
        Assert.DoesNotContain("no font", run.Errors);

        using var image = SKBitmap.Decode(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<uint>();
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                colours.Add((uint)image.GetPixel(x, y));
            }
        }
        Assert.True(colours.Count > 50, $"the picture is nearly blank: {colours.Count} colours");

        var texts = SceneTexts();
        Assert.Contains(texts, t => t.Text.Any(IsHangul));
        foreach (var (text, rect, colour) in texts.Where(t => t.Text.Any(c => IsHangul(c) || IsKana(c))))
        {
            var chars = text.Count(c => !char.IsWhiteSpace(c));
            var blobs = CountBlobs(image, rect, colour);
            // a box per character would give one blob each; Hangul and kana are made of several separate strokes
            Assert.True(blobs > chars * 1.3, $"'{text}' looks unrendered or boxed: {blobs} blobs for {chars} characters");
        }
    }

    [WindowFact]
    public void TheRenderersShortcutsDrawTheBattleAsDrawingEverythingDoesAndTheFramesAreMeasured()
    {
        var shot = Path.Combine(dir.FullName, "battle.png");
        var script = Path.Combine(dir.FullName, "taps.script");
        // choose a language on the first start, then keep tapping the battle
        File.WriteAllText(script, "frame 10 click 640 400\nframe 21 click 640 400\nevery 4 click 900 400\n");
        string[] args = ["--data-dir", dir.FullName, "--seconds", "4", "--seed", "1", "--script", script, "--screenshot", shot, "--check-drawing"];
        var run = Launcher.Run(window: true, TimeSpan.FromMinutes(2), args);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        Assert.True(File.Exists(shot) && File.Exists(Path.ChangeExtension(shot, ".plain.png")), run.Errors);
        var log = File.ReadAllText(Path.Combine(dir.FullName, "vexaldin.log"));
        var check = System.Text.RegularExpressions.Regex.Match(log, @"drawing check: (\d+) of (\d+) pixels differ from the plain drawing, by at most \d+; (\d+) by more than 2");
        Assert.True(check.Success, log);
        var (differing, pixels, visible) = (int.Parse(check.Groups[1].Value), int.Parse(check.Groups[2].Value), int.Parse(check.Groups[3].Value));
        Assert.Equal(1280 * 720, pixels);
        // Rounding of texture coordinates moves edge pixels by a step or two, more of them the more rotated
        // sprites the last frame happens to hold (the run follows the wall clock, so that varies: up to 0.15 %
        // seen). Where a shortcut splits a quad, a pixel on an anti-aliased edge may also land on the other
        // side of it (one such pixel seen in about one run of twenty). A quad drawn wrongly or left out
        // changes hundreds of pixels by far more.
        Assert.True(differing < pixels / 100 && visible <= 10, check.Value + "\n" + log);
        // a loaded machine may run the 4 s of game time in fewer frames than the warm-up takes
        Assert.Matches(@"window frames( \(\d+ after warm-up\): cpu p50 [\d.]+ ms p95 [\d.]+ ms|: too few frames to measure)", log);
    }

    [Theory]
    [InlineData("")]
    [InlineData("unused")]
    public void ADisplayThatCannotBeOpenedEndsTheRunWithOneLineAndStatusThree(string display)
    {
        if (display == "unused")
        {
            // a number no server holds: no lock file, no socket
            var n = Enumerable.Range(4242, 500).First(i => !File.Exists($"/tmp/.X{i}-lock") && !File.Exists($"/tmp/.X11-unix/X{i}"));
            display = ":" + n;
        }
        var run = Launcher.RunOnDisplay(display, TimeSpan.FromMinutes(1), "--data-dir", dir.FullName, "--seconds", "1");
        Assert.Equal(3, run.ExitCode);
        Assert.Equal("", run.Output);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("vexaldin: the window cannot be opened: ", lines[0]);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void TenMinutesOfGameTimeRunHeadlessInSecondsAndSaveOnTheWay()
    {
        var started = DateTime.UtcNow;
        var run = Launcher.Run(window: false, TimeSpan.FromMinutes(2), "--headless", "--seconds", "600", "--seed", "1", "--data-dir", dir.FullName);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Errors}");
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromMinutes(1));
        var log = File.ReadAllLines(Path.Combine(dir.FullName, "vexaldin.log"));
        Assert.Contains(log, l => l.Contains("headless run: 18001 frames, 600 s of game time"));
        // the auto-save after 300 s of fixed steps, and the save of the quit hook
        Assert.Equal(2, log.Count(l => l.Contains("preferences saved")));
        Assert.True(File.Exists(Path.Combine(dir.FullName, PreferenceStore.FileName)));
    }

    [Fact]
    public void ABadOptionExitsWithStatusTwoAndTheUsage()
    {
        var run = Launcher.Run(window: false, TimeSpan.FromMinutes(1), "--seconds", "soon");
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("vexaldin: --seconds wants a positive number", run.Errors);
        Assert.Contains("usage: vexaldin", run.Errors);
    }

    /// <summary>The texts of the Main scene with their rectangles, at a 1280 x 720 window.</summary>
    /// <summary>
    /// The texts a player sees at the end of the window's 2 s run, replayed headless from a new profile: active
    /// texts in drawing order that no later image (a dimmed overlay, a panel) covers.
    /// </summary>
    private static List<(string Text, RectF Rect, SKColor Colour)> SceneTexts()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        var scene = GameApp.Start(platform);
        for (var i = 0; i < 60; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        // what is drawn, in drawing order: by the layer and order of the nearest canvas, then hierarchy
        var items = new List<(int Layer, int Order, int Seq, UIText? Text, RectF Rect)>();
        foreach (var root in scene.Roots.Where(r => r.GetComponent<Canvas>() is not null && r.ActiveInHierarchy))
        {
            Collect(root, (0, 0));
        }
        void Collect(Engine.Scenes.SceneObject o, (int Layer, int Order) sorting)
        {
            if (!o.ActiveInHierarchy)
            {
                return;
            }
            if (o.GetComponent<Canvas>() is { } c && (c.overrideSorting || o.Parent is null))
            {
                sorting = (SortingLayers.IndexOf(c.sortingLayerName), c.sortingOrder);
            }
            if (o.GetComponent<UIImage>() is { } img && img.color.a >= 0.3f)
            {
                items.Add((sorting.Layer, sorting.Order, items.Count, null, UILayout.ScreenRect(o)));
            }
            if (o.GetComponent<UIText>() is { } t && t.text.Length > 0)
            {
                items.Add((sorting.Layer, sorting.Order, items.Count, t, UILayout.ScreenRect(o)));
            }
            foreach (var child in o.Children)
            {
                Collect(child, sorting);
            }
        }
        var drawn = items.OrderBy(d => d.Layer).ThenBy(d => d.Order).ThenBy(d => d.Seq).Select(d => (d.Text, d.Rect)).ToList();
        var list = new List<(string, RectF, SKColor)>();
        for (var i = 0; i < drawn.Count; i++)
        {
            if (drawn[i].Text is not { } t)
            {
                continue;
            }
            var r = drawn[i].Rect;
            var covered = drawn.Skip(i + 1).Any(d => d.Text is null && d.Rect.x <= r.x && d.Rect.y <= r.y && d.Rect.xMax >= r.xMax && d.Rect.yMax >= r.yMax);
            if (!covered)
            {
                var (cr, cg, cb, _) = t.color.ToBytes();
                list.Add((t.text, r, new SKColor(cr, cg, cb)));
            }
        }
        return list;
    }

    /// <summary>Separate patches (4-connected, 3 pixels or more) of the text's colour inside the rectangle.</summary>
    private static int CountBlobs(SKBitmap image, RectF rect, SKColor colour)
    {
        var x0 = Math.Max(0, (int)rect.x);
        var y0 = Math.Max(0, (int)rect.y);
        var x1 = Math.Min(image.Width, (int)rect.xMax);
        var y1 = Math.Min(image.Height, (int)rect.yMax);
        var w = x1 - x0;
        var h = y1 - y0;
        var ink = new bool[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var p = image.GetPixel(x0 + x, y0 + y);
                ink[y * w + x] = Math.Abs(p.Red - colour.Red) < 60 && Math.Abs(p.Green - colour.Green) < 60 && Math.Abs(p.Blue - colour.Blue) < 60;
            }
        }
        var blobs = 0;
        var stack = new Stack<int>();
        for (var i = 0; i < ink.Length; i++)
        {
            if (!ink[i])
            {
                continue;
            }
            var size = 0;
            ink[i] = false;
            stack.Push(i);
            while (stack.Count > 0)
            {
                var j = stack.Pop();
                size++;
                var (jx, jy) = (j % w, j / w);
                foreach (var n in new[] { jx > 0 ? j - 1 : -1, jx < w - 1 ? j + 1 : -1, jy > 0 ? j - w : -1, jy < h - 1 ? j + w : -1 })
                {
                    if (n >= 0 && ink[n])
                    {
                        ink[n] = false;
                        stack.Push(n);
                    }
                }
            }
            blobs += size >= 3 ? 1 : 0;
        }
        return blobs;
    }

    private static bool IsHangul(char c) => c is >= '\uAC00' and <= '\uD7A3';

    private static bool IsKana(char c) => c is >= '\u3040' and <= '\u30FF';
}
