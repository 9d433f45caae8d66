/*
 * Drives the popup gallery and the main scene without a window, in frames of 1/30 s, checks which
 * views are open and writes the drawn frames as PNG files for a person to look at. Each test makes
 * its own Platform on a ManualClock, loads a scene, and then reaches the views through their
 * static Inst, so the scene has to be loaded before a view is read. Input is put on platform.Input
 * and acts in the RunFrame that follows. The assertions are about view state; the pictures
 * themselves are not compared with anything.
 */
using System.Numerics;
using Vexaldin.Engine;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.DevTools;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Tests;

public sealed class GallerySnapshotTests
{
    // where the review pictures go: next to the test binaries, or GALLERY_PNG_DIR
    private static string Out(string name)
        => Path.Combine(Environment.GetEnvironmentVariable("GALLERY_PNG_DIR") ?? AppContext.BaseDirectory, name);

    [Fact]
    public void TheGalleryShowsEveryPopupKindTheTabsTheInputAndTheLongList()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        GameApp.Configure(platform);
        using var raster = new DrawListRasterizer();
        platform.Scenes.LoadNow(GalleryScene.Name);
        // Twelve frames are 0.4 s, long enough for the opening motion to end. The scale is
        // compared with One exactly, so a longer motion needs more frames here.
        for (var i = 0; i < 12; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        Assert.Equal(Vector3.One, PopupView.Inst.rootView!.LocalScale); // the "Popup" motion has ended
        Assert.True(PopupView.Inst.IsActive());
        Assert.True(SimplePopupView.Inst.IsActive());
        Assert.True(NoticePopupView.Inst.IsActive());
        Assert.True(EscapePopupView.Inst.IsActive());
        Assert.True(RatePopupView.Inst.IsActive());
        Assert.True(LockView.Inst.IsActive());
        Assert.True(GalleryTabOne.Inst.ActiveSelf());
        var list = platform.Scenes.Active!.FindFirst<RecyclingList>()!;
        Assert.Equal(GalleryScene.ListRows, list.RowCount);
        raster.RenderToPng(platform.Frame, platform.Collector.Background, Out("gallery.png"));

        // type into the field, scroll the list, pick tab 2, press a row's button
        var field = platform.Scenes.Active.FindFirst<UIInputField>()!;
        // The click comes before the typing because the text goes to the field that has been
        // chosen; Enter follows in a frame of its own.
        Click(platform, field.Owner.GetComponent<RectTransform>()!.ScreenRect);
        platform.Input.TypedText.Append("42");
        platform.RunFrame(1.0 / 30);
        platform.Input.PressKey(Engine.Device.Key.Enter);
        platform.RunFrame(1.0 / 30);
        Assert.Equal("42", field.text);
        platform.Input.PointerPosition = Center(list.Owner.GetComponent<RectTransform>()!.ScreenRect);
        // A negative wheel value moves down the list, so the position grows from 0. The pointer is
        // put over the list first.
        platform.Input.Wheel = -5;
        platform.RunFrame(1.0 / 30);
        Assert.True(list.ScrollPosition > 0);
        Click(platform, platform.Scenes.Active.Find("Canvas/RightColumn/Tabs/Tab2")!.GetComponent<RectTransform>()!.ScreenRect);
        Assert.True(GalleryTabTwo.Inst.ActiveSelf());
        Assert.False(GalleryTabOne.Inst.ActiveSelf());
        for (var i = 0; i < 10; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        raster.RenderToPng(platform.Frame, platform.Collector.Background, Out("gallery-used.png"));
    }

    [Fact]
    public void ThePopupsOverTheMainSceneAreDrawnOnTopAndTakeTheClicks()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        using var raster = new DrawListRasterizer();
        GameApp.Start(platform);
        platform.RunFrame(1.0 / 30);
        // Two popups are asked for in a row: the text one is shown and the reward waits behind it.
        PopupView.Inst.OpenTextPopup("보석이 부족해서 강화할 수 없습니다.", false);
        PopupView.Inst.OpenItemRewardPopup("보석획득", 1234.6f, null);
        for (var i = 0; i < 10; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        raster.RenderToPng(platform.Frame, platform.Collector.Background, Out("main-text-popup.png"));
        // (20, 20) is a corner away from the panel. Hitting the backdrop there shows that a click
        // beside the popup does not reach the scene below.
        Assert.Same(PopupView.Inst.rootView!.FindChild("Backdrop"), EventSystem.Of(platform.Scenes.Active)!.Raycast(new Vector2(20, 20)));

        // Click runs one frame, and in that frame the text popup closes and the waiting reward
        // opens.
        Click(platform, PopupView.Inst.rootView.Find("Panel/ButtonOk")!.GetComponent<RectTransform>()!.ScreenRect);
        Assert.True(PopupView.Inst.itemPopupRoot!.ActiveSelf); // the waiting reward came next
        for (var i = 0; i < 10; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        raster.RenderToPng(platform.Frame, platform.Collector.Background, Out("main-item-popup.png"));
        // The reward is closed first, so that Escape finds no popup open and brings up the exit
        // question.
        PopupView.Inst.Close();
        platform.Input.TapKey(Engine.Device.Key.Escape);
        for (var i = 0; i < 10; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        Assert.True(EscapePopupView.Inst.IsActive());
        raster.RenderToPng(platform.Frame, platform.Collector.Background, Out("main-exit-popup.png"));
        LockView.Inst.InitOpen("불러오는 중입니다. 잠시만 기다려주세요.");
        platform.RunFrame(1.0 / 30);
        raster.RenderToPng(platform.Frame, platform.Collector.Background, Out("main-lock.png"));
    }

    private static Vector2 Center(Engine.Graphics.RectF r) => new(r.x + r.width / 2, r.y + r.height / 2);

    /// <summary>
    /// Presses at the centre of the rectangle and runs the frame that handles it, so the caller can
    /// check the result at once.
    /// </summary>
    private static void Click(Platform p, Engine.Graphics.RectF r)
    {
        p.Input.Click(Center(r));
        p.RunFrame(1.0 / 30);
    }
}

/// <summary>
/// Plays the script from the source tree on the gallery and checks the state it ends in, so a
/// change to the script or to the gallery can require new numbers here.
/// </summary>
public sealed class GalleryTourTests
{
    [Fact]
    public void TheTourScriptClicksTypesScrollsAndClosesPopupsInTheGallery()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test binaries to the folder holding the solution file. At the root of
        // the drive Parent is null, which ends the loop and fails the assertion below.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vexaldin.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var script = Engine.Host.InputScript.Load(Path.Combine(dir.FullName, "src", "Game", "devtools", "gallery-tour.script"));
        var player = new Engine.Host.ScriptPlayer(script);
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        using var raster = new DrawListRasterizer();
        GameApp.StartGallery(platform);
        var outDir = Environment.GetEnvironmentVariable("GALLERY_PNG_DIR") ?? AppContext.BaseDirectory;
        var shots = new List<string>();
        var popupTexts = new List<string>();
        // LastFrame is included. The order matters: the script's input goes in, the frame handles
        // it, and then the pictures asked for after that frame are taken.
        for (long frame = 0; frame <= player.LastFrame; frame++)
        {
            player.BeforeFrame(frame, platform.Input);
            platform.RunFrame(1.0 / 30);
            foreach (var shot in player.AfterFrame(frame, platform.Input))
            {
                raster.RenderToPng(platform.Frame, platform.Collector.Background, Path.Combine(outDir, shot));
                shots.Add(shot);
            }
            // Frame 82 belongs to the timing of the script: moving the script's earlier steps
            // means moving this number too.
            if (frame == 82)
            {
                popupTexts.Add(PopupView.Inst.itemPopupRoot!.ActiveSelf ? "item " + PopupView.Inst.itemNameText!.text : "text");
            }
        }
        Assert.Equal(6, shots.Count);
        Assert.Equal(new[] { "item 몬스터획득" }, popupTexts); // the reward queued last came out first
        Assert.True(GalleryTabTwo.Inst.IsActive() == false && GalleryTabThree.Inst.IsActive() == false);
        var field = platform.Scenes.Active!.FindFirst<UIInputField>()!;
        Assert.Equal("1234", field.text);
        Assert.True(platform.Scenes.Active.FindFirst<RecyclingList>()!.ScrollPosition > 0);
        Assert.True(EscapePopupView.Inst.IsActive());
        // The sentence begins with the number of the chosen row, which is left out of the check.
        Assert.Contains("번 줄을 골랐습니다.", PopupView.Inst.centerText!.text);
    }
}
