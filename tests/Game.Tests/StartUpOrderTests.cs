/*
 * Pins down what happens, and in which order, when the game starts, pauses and quits on a headless
 * Platform driven frame by frame. The order test plants probe components in a registered scene and
 * compares their shared static log with the expected sequence. The others start the app through
 * GameApp.Start and read the results from the device, the scene or the preference store's flush
 * count.
 */
using Vexaldin.Engine;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;

namespace Vexaldin.Game.Tests;

public sealed class StartUpOrderTests
{
    /// <summary>
    /// Appends one entry per hook to the static log, made of Id, the stage and the watched text: Id
    /// "main" watching "Gem" gives "main.late[Gem]". The init entry carries no text.
    /// </summary>
    private sealed class LateProbe : Component, ILateStart
    {
        public static readonly List<string> Log = new();
        public string Id = "";

        /// <summary>A UI text whose content the probe notes at its late start and its start.</summary>
        public UIText? Watch;

        private string Seen => Watch is null ? "" : "[" + Watch.text + "]";

        protected override void Initialize() => Log.Add(Id + ".init");

        protected override void Start() => Log.Add(Id + ".start" + Seen);

        public void LateStart() => Log.Add(Id + ".late" + Seen);
    }

    [Fact]
    public void StartUpRunsInitialisationStartLateStartLocalizationThenTheSecondStepAFrameLater()
    {
        // The log is static and outlives a test run, so old entries would break the exact
        // comparison below.
        LateProbe.Log.Clear();
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        platform.Device.IsDevelopmentRun = true; // the debug line exists only then
        GameApp.Configure(platform);
        platform.Scenes.Register("Probe", scene =>
        {
            MainScene.Build(scene);
            var main = scene.Find("Main")!;
            var canvas = scene.Find("Canvas")!;
            var hidden = scene.Create("HiddenUnderCanvas", canvas);
            var text = hidden.AddComponent<UIText>();
            text.text = "Gem"; // a uid of the table, translated differently in every language
            scene.Create("UnderMain", main).AddComponent(new LateProbe { Id = "main", Watch = text });
            hidden.AddComponent(new LateProbe { Id = "canvas", Watch = text });
            // Being inactive, this object gets neither initialisation nor start, yet its late
            // start still runs: the expected log holds "canvas.late" and no other canvas entry.
            hidden.SetActive(false);
        });
        var scene = platform.Scenes.LoadNow("Probe");
        var debug = scene.Find("Canvas/DebugText")!.GetComponent<UIText>()!;
        var translated = scene.Find("Canvas/HiddenUnderCanvas")!.GetComponent<UIText>()!.text;
        // Without this check the log comparison would prove nothing, since the text before and
        // after translation would look alike.
        Assert.NotEqual("Gem", translated);
        // the late starts see the uid; the start hook after MainSystem's sees the translation
        Assert.Equal(new[] { "main.init", "main.late[Gem]", "canvas.late[Gem]", $"main.start[{translated}]" }, LateProbe.Log.ToArray());
        Assert.Equal("", debug.text); // the second step waits for the next frame
        platform.RunFrame(1.0 / 30);
        Assert.NotEqual("", debug.text);
        Assert.True(float.TryParse(debug.text, System.Globalization.CultureInfo.InvariantCulture, out _));
        Assert.Equal(30, platform.Loop.TargetFrameRate);
        Assert.True(platform.Device.NeverSleep);
        Assert.Equal((1280, 720, true), platform.Device.RequestedResolution);
    }

    [Fact]
    public void APlayersRunHasNoDebugLineAndADevelopmentRunIsAlsoTheEditorAnswer()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        var scene = GameApp.Start(platform);
        // One frame is enough for the second start-up step to fill the debug line, so three frames
        // leave it ample time to appear if it were going to.
        for (var i = 0; i < 3; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        Assert.Null(scene.Find("Canvas/DebugText"));
        Assert.Null(MainSystem.Inst.debugText);
        Assert.False(platform.Device.IsEditor);
        platform.Device.IsDevelopmentRun = true;
        Assert.True(platform.Device.IsEditor);
    }

    /// <summary>
    /// The width is divided by 16 in whole numbers before it is multiplied by 9: 1080 / 16 gives
    /// 67, and 67 * 9 is 603, not 607. 1440 and 720 divide evenly and give 810 and 405.
    /// </summary>
    [Theory]
    [InlineData(1080, 603)]
    [InlineData(1440, 810)]
    [InlineData(720, 405)]
    public void TheResolutionIsNineSixteenthsOfTheTruncatedWidth(int width, int height)
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        platform.Device.ScreenWidth = width;
        GameApp.Start(platform);
        Assert.Equal((width, height, true), platform.Device.RequestedResolution);
    }

    [Fact]
    public void GoingToTheBackgroundSavesEachTimeAndComingBackDoesNot()
    {
        var prefs = new PreferenceStore();
        using var platform = new Platform(new ManualClock(), prefs);
        GameApp.Start(platform);
        platform.RunFrame(1.0 / 30);
        var before = prefs.FlushCount;
        platform.Pause(true);
        platform.Pause(true);
        platform.Pause(false);
        // Two pauses in a row flush twice, even without a resume between them, and the resume adds
        // nothing. Quitting then adds one more flush, which makes three.
        Assert.Equal(before + 2, prefs.FlushCount);
        platform.Quit();
        Assert.Equal(before + 3, prefs.FlushCount);
    }
}
