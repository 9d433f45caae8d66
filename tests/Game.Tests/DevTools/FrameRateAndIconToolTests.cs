/*
 * Covers two development aids by driving real scenes frame by frame and reading the texts they
 * show. The frame-rate tests run on a BattleBed and feed it frames of chosen length. The icon tool
 * tests use ToolBed, which loads the tool's scene over a small made-up series of templates and
 * gathers capture requests in a list. A test releases a key, looks at the template, number and
 * hint that result, and may then finish a capture itself by calling its Done callback.
 */
using System.Globalization;
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.DevTools;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.DevTools;

/// <summary>The frame-rate display of a development run and the icon tool's scene.</summary>
public sealed class FrameRateAndIconToolTests
{
    [Fact]
    public void SteadyFramesShowTheirRateEverySecondFrameAndFixedStepsTheirs()
    {
        // The display is part of the scene only in a development run, so without this flag
        // FindFirst would give null.
        using var bed = new BattleBed(platform: p => p.Device.IsDevelopmentRun = true);
        var display = bed.Scene.FindFirst<FPSDisplay>()!;
        bed.Seconds(1);
        Assert.Equal("30.00", display.debugText!.text);
        Assert.Equal("50.00", display.debugFixedText!.text);

        // one frame of 1/20 s is shown alone, without smoothing, and the text changes only every second frame
        var shown = new List<string>();
        foreach (var dt in new[] { 0.05, 1.0 / 30, 1.0 / 30, 1.0 / 30 })
        {
            // The clock and the frame get the same step, so that measured time and frame time
            // agree.
            bed.Clock.Advance(dt);
            bed.Platform.RunFrame(dt);
            shown.Add(display.debugText.text);
        }
        // A frame of 0.05 s reads 1 / 0.05 = 20.00; an average with the 30.00 frames before it
        // would never show that number.
        Assert.Contains("20.00", shown);
        Assert.Equal(2, shown.Distinct().Count());
    }

    [Fact]
    public void ADisplayWithoutItsTextsStartsNothing()
    {
        using var bed = new BattleBed();
        var o = bed.Scene.Create("Bare");
        var display = o.AddComponent<FPSDisplay>();
        // Half a second of frames has to pass without an exception although neither text was
        // assigned.
        bed.Seconds(0.5);
        Assert.Null(display.debugText);
    }

    // ------------------------------------------------------------------ the icon tool

    private sealed class ToolBed : IDisposable
    {
        /// <summary>
        /// Requests only pile up here and no file is written; a capture stays pending until the
        /// test calls Done, with null for success or the problem as text.
        /// </summary>
        public readonly List<ScreenBlock> Blocks = new();
        /// <summary>
        /// A fixed time makes the screenshot's name predictable: month, day and hour are not
        /// padded, so 9:30:15 becomes 93015.
        /// </summary>
        public readonly ManualClock Clock = new(new DateTime(2019, 10, 5, 9, 30, 15));

        /// <summary>
        /// The capture hook, the template factory and the static series name are set before the
        /// scene is loaded, and one frame is run so that template 1 is already up when a test
        /// begins.
        /// </summary>
        public ToolBed(string series = "Magics/")
        {
            Platform = new Platform(Clock, new PreferenceStore());
            Platform.Device.DataFolder = "/data";
            Platform.Device.ScreenBlockCapture = Blocks.Add;
            // a numbered series of five small templates, each with the two children the tool switches
            Platform.Resources.RegisterFactory("Magics/", path =>
            {
                var n = int.Parse(path["Magics/".Length..], CultureInfo.InvariantCulture);
                // Numbers outside 1 to 5 give null, which is how the tests get a number without a
                // template.
                if (n is < 1 or > 5)
                {
                    return null;
                }
                var t = new SceneObject(n.ToString(CultureInfo.InvariantCulture));
                new SceneObject("Shadow").SetParent(t);
                var create = new SceneObject("Create");
                create.SetParent(t);
                // Shadow starts active and Create inactive, the opposite of what the tool must
                // leave, so a tool that switched neither would be caught.
                create.SetActive(false);
                return t;
            });
            Platform.Scenes.Register(IconToolScene.Name, IconToolScene.Build);
            IconToolScene.Series = series;
            Platform.Scenes.LoadNow(IconToolScene.Name);
            Tool = Platform.Scenes.Active!.FindFirst<ScreenShotSystem>()!;
            Frame();
        }

        public Platform Platform { get; }

        public ScreenShotSystem Tool { get; }

        public void Frame()
        {
            Clock.Advance(1.0 / 30);
            Platform.RunFrame(1.0 / 30);
        }

        /// <summary>
        /// The key is only queued by TapKey; the frame after it lets the tool see the release.
        /// </summary>
        public void Release(Key key)
        {
            Platform.Input.TapKey(key);
            Frame();
        }

        /// <summary>
        /// Templates are told from the scene's other roots by their Create child. Destroyed ones
        /// are left out, so the result shows whether the old template went when the new one came.
        /// </summary>
        public List<string> Shown() => Platform.Scenes.Active!.Roots.Where(o => !o.IsDestroyed && o.FindChild("Create") is not null).Select(o => o.Name).ToList();

        public void Dispose()
        {
            // The series name is static and would otherwise carry over into later tests.
            IconToolScene.Series = ScreenShotSystem.Default_Series;
            Platform.Dispose();
        }
    }

    [Fact]
    public void StepsThroughTheSeriesOneTemplateAtATimeAndCapturesTheCentreUnderTheNumber()
    {
        using var bed = new ToolBed();
        Assert.Equal(new[] { "1" }, bed.Shown());
        foreach (var expected in new[] { "2", "3", "4" })
        {
            bed.Release(Key.E);
            Assert.Equal(new[] { expected }, bed.Shown());
            Assert.Equal(expected, bed.Tool.debugText!.text);
        }
        var shown = bed.Platform.Scenes.Active!.Roots.Single(o => o.Name == "4" && !o.IsDestroyed);
        Assert.Equal(ScreenShotSystem.Template_Position, shown.Position);
        Assert.False(shown.FindChild("Shadow")!.ActiveSelf);
        Assert.True(shown.FindChild("Create")!.ActiveSelf);

        bed.Release(Key.C);
        var block = Assert.Single(bed.Blocks);
        // The 128-pixel square is centred on the 1280 by 720 screen: (1280 - 128) / 2 = 576 and
        // (720 - 128) / 2 = 296.
        Assert.Equal((Path.Combine("/data", "Sprites", "4.png"), 576, 296, 128, 128), (block.Path, block.X, block.Y, block.Width, block.Height));
        // Success appends something to the number, so the text still starts with "4 " but is no
        // longer just "4".
        block.Done(null);
        Assert.StartsWith("4 ", bed.Tool.debugText!.text, StringComparison.Ordinal);
        Assert.NotEqual("4", bed.Tool.debugText.text);

        bed.Release(Key.Q);
        Assert.Equal(new[] { "3" }, bed.Shown());
    }

    [Fact]
    public void TheWholeScreenGoesUnderTheDateAndTheNextNumberComesWithoutANewTemplate()
    {
        using var bed = new ToolBed();
        bed.Release(Key.S);
        var whole = Assert.Single(bed.Blocks);
        Assert.Equal((Path.Combine("/data", "Sprites", "ScreenShots", "2019-10-5-93015.png"), 0, 0, 1280, 720),
            (whole.Path, whole.X, whole.Y, whole.Width, whole.Height));
        bed.Blocks.Clear();
        // S moves the number on to 2 while template 1 stays in view, so the capture that follows
        // is named 2.png although it shows template 1.
        Assert.Equal(2, bed.Tool.curNum);
        Assert.Equal(new[] { "1" }, bed.Shown());
        bed.Release(Key.C);
        Assert.EndsWith("2.png", Assert.Single(bed.Blocks).Path, StringComparison.Ordinal);
    }

    [Fact]
    public void ANumberWithoutATemplateShowsNothingAndSaysSo()
    {
        using var bed = new ToolBed();
        // One step down from 1 leads to 0, for which the factory has nothing. The old template
        // must still go, and E must lead back to 1.
        bed.Release(Key.Q);
        Assert.Empty(bed.Shown());
        Assert.Equal("0", bed.Tool.debugText!.text);
        Assert.Contains("Magics/0", bed.Tool.hintText!.text, StringComparison.Ordinal);
        bed.Release(Key.E);
        Assert.Equal(new[] { "1" }, bed.Shown());
    }

    // S says "saved" once the file is written and not before; a capture that fails says why
    [Theory]
    [InlineData(null)]
    [InlineData("disk full")]
    public void TheWholeScreenIsSaidSavedOnlyWhenItsFileIsWritten(string? problem)
    {
        using var bed = new ToolBed();
        bed.Release(Key.S);
        var block = Assert.Single(bed.Blocks);
        Assert.DoesNotContain("saved", bed.Tool.hintText!.text, StringComparison.OrdinalIgnoreCase);
        block.Done(problem);
        var rules = Vexaldin.Game.Rules.GameDataBase.Inst;
        var said = problem is null
            ? string.Format(CultureInfo.InvariantCulture, rules.FindLocalizationsText("IconToolScreenSaved"), block.Path)
            : string.Format(CultureInfo.InvariantCulture, rules.FindLocalizationsText("IconToolCaptureFailed"), problem);
        // The message is built from the localized text and must stand first in the hint, with the
        // rest after a line break.
        Assert.StartsWith(said + "\n", bed.Tool.hintText.text, StringComparison.Ordinal);
    }

    [Fact]
    public void ACaptureThatCannotBeWrittenSaysWhy()
    {
        using var bed = new ToolBed();
        // Without a hook there is nothing to take the capture, and both C and S must report that.
        // The number stays a bare "1", without the addition a success makes.
        bed.Platform.Device.ScreenBlockCapture = null;
        bed.Release(Key.C);
        Assert.Contains("no screen to capture", bed.Tool.hintText!.text, StringComparison.Ordinal);
        Assert.Equal("1", bed.Tool.debugText!.text);
        bed.Release(Key.E);
        bed.Release(Key.S);
        var failed = Vexaldin.Game.Rules.GameDataBase.Inst.FindLocalizationsText("IconToolCaptureFailed");
        Assert.StartsWith(string.Format(CultureInfo.InvariantCulture, failed, "no screen to capture"), bed.Tool.hintText.text, StringComparison.Ordinal);
    }
}
