/*
 * Tests how views open, close and answer the back key, using a small scene with a canvas and the
 * game's popups. UiScene does the setting up: it configures a platform, loads a scene filled by
 * the test's callback, runs the late starts and then one frame. Input is queued on the platform
 * and takes effect in a frame, so Back and Click each run one before returning. Tests then compare
 * OpenList or EscapeSystem's list with what should be open.
 */
using System.Numerics;
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;

namespace Vexaldin.Game.Tests;

/// <summary>
/// Adds nothing to its base; passing itself as the type argument gives it an Inst apart from
/// ViewB's.
/// </summary>
public sealed class ViewA : BaseViewEscapeStatic<ViewA>
{
}

public sealed class ViewB : BaseViewEscapeStatic<ViewB>
{
}

/// <summary>A scene with the UI services, the popups on their canvas, and whatever the test adds to the canvas.</summary>
internal sealed class UiScene : IDisposable
{
    /// <summary>
    /// The order matters: services are configured before the scene loads, and the popups are built
    /// after the test's own objects. The build callback runs within LoadNow, so variables it
    /// captures are filled when the constructor returns.
    /// </summary>
    public UiScene(Action<Scene, SceneObject>? build = null)
    {
        Platform = new Platform(new ManualClock(), new PreferenceStore());
        GameApp.Configure(Platform);
        Platform.Scenes.Register("UiTest", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            build?.Invoke(scene, canvas);
            PopupsBuilder.Build(scene);
        });
        Scene = Platform.Scenes.LoadNow("UiTest");
        // All late starters are collected before the first is called, so a LateStart that adds or
        // moves objects cannot change the tree during the walk. Inactive objects are included
        // because views may start hidden.
        var lateStarts = new List<ILateStart>();
        foreach (var r in Scene.Roots)
        {
            r.CollectComponents(lateStarts, includeInactive: true);
        }
        lateStarts.ForEach(l => l.LateStart());
        Frame();
    }

    public Platform Platform { get; }

    public Scene Scene { get; }

    public void Frame() => Platform.RunFrame(1.0 / 30);

    public void Back()
    {
        Platform.Input.TapKey(Key.Escape);
        Frame();
    }

    /// <summary>
    /// Aims at the centre of the object's present screen rectangle, so an object still moving or
    /// growing is clicked where it is now. A rectangle at (10, 10) of 110 by 50 is clicked at (65,
    /// 35).
    /// </summary>
    public void Click(SceneObject o)
    {
        var r = UILayout.ScreenRect(o);
        Platform.Input.Click(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        Frame();
    }

    /// <summary>
    /// The RootView child exists before the component is added, so the view can find it from the
    /// moment it is attached.
    /// </summary>
    public static T View<T>(Scene scene, SceneObject canvas, string name) where T : Component, new()
    {
        var o = UiKit.Node(scene, canvas, name);
        var root = UiKit.Node(scene, o, "RootView");
        UiKit.Image(root, null, Color.Black);
        return o.AddComponent<T>();
    }

    public void Dispose() => Platform.Dispose();
}

public sealed class ViewFrameworkTests
{
    private static UiScene WithTwoViews() => new((scene, canvas) =>
    {
        UiScene.View<ViewA>(scene, canvas, "A");
        UiScene.View<ViewB>(scene, canvas, "B");
    });

    /// <summary>
    /// Names come in the fixed order A, B, Exit, whatever order the views were opened in; with none
    /// open the result is an empty string.
    /// </summary>
    private static string OpenList() => string.Join(",",
        new[] { ("A", ViewA.Inst.IsActive()), ("B", ViewB.Inst.IsActive()), ("Exit", EscapePopupView.Inst.IsActive()) }
            .Where(v => v.Item2).Select(v => v.Item1));

    [Fact]
    public void TheBackKeyClosesTheNewestViewThenOpensTheExitPopupThenClosesIt()
    {
        using var ui = WithTwoViews();
        ViewA.Inst.Open();
        ViewB.Inst.Open();
        // Holds the state before any key and after each of four presses, five entries in all.
        var seen = new List<string> { OpenList() };
        for (var i = 0; i < 4; i++)
        {
            ui.Back();
            seen.Add(OpenList());
        }
        Assert.Equal(new[] { "A,B", "A", "", "Exit", "" }, seen);
    }

    [Fact]
    public void TheBackKeyActsOnItsReleaseOnceHoweverLongItIsHeld()
    {
        using var ui = WithTwoViews();
        ViewA.Inst.Open();
        ViewB.Inst.Open();
        // Pressed without a release: five held frames must leave both views open. The release then
        // closes just one, and a further frame closes no more.
        ui.Platform.Input.PressKey(Key.Escape);
        for (var i = 0; i < 5; i++)
        {
            ui.Frame();
        }
        Assert.Equal("A,B", OpenList());
        ui.Platform.Input.ReleaseKey(Key.Escape);
        ui.Frame();
        Assert.Equal("A", OpenList());
        ui.Frame();
        Assert.Equal("A", OpenList());
    }

    [Fact]
    public void AViewOpenedAgainKeepsItsPlaceAndAViewClosedByItsButtonLeavesTheList()
    {
        using var ui = WithTwoViews();
        ViewA.Inst.Open();
        ViewB.Inst.Open();
        // A is already listed, so it stays below B and the back key closes B. Had reopening moved
        // A to the end, A would close instead.
        ViewA.Inst.Open();
        ui.Back();
        Assert.Equal("A", OpenList());

        ViewB.Inst.Open();
        ViewB.Inst.Close(); // its own close button
        // Closing B directly must also take it off the list; otherwise the next back key would be
        // spent on a view already shut.
        Assert.Single(EscapeSystem.Inst.escapeActions);
        ui.Back();
        Assert.Equal("", OpenList());
        Assert.Empty(EscapeSystem.Inst.escapeActions);
    }

    [Fact]
    public void TheExitPopupsConfirmButtonAsksThePlatformToQuit()
    {
        using var ui = WithTwoViews();
        ui.Back();
        Assert.True(EscapePopupView.Inst.IsActive());
        // With the frame above, six frames give the popup 0.2 seconds before Click reads the
        // button's rectangle.
        ui.Frame(); // let the popup grow to its place
        ui.Frame();
        ui.Frame();
        ui.Frame();
        ui.Frame();
        ui.Frame();
        ui.Click(ui.Scene.Find("PopupCanvas/EscapePopupView/RootView/Panel/ButtonExit")!);
        Assert.True(ui.Platform.Device.QuitRequested);
    }

    [Theory]
    [InlineData("lock")]
    [InlineData("fade")]
    public void TheBackKeyDoesNothingWhileAWaitScreenCoversTheGame(string cover)
    {
        using var ui = WithTwoViews();
        if (cover == "lock")
        {
            LockView.Inst.InitOpen("불러오는 중입니다. 잠시만 기다려주세요.");
        }
        else
        {
            // The callback has not opened A by the first check below, which expects an empty list.
            // When it does run, A may already be open, which must not cost an extra back key at
            // the end.
            LoadingView.Inst.FadeOpen(() => ViewA.Inst.Open());
        }
        ui.Back();
        Assert.Equal("", OpenList()); // no exit popup under the cover
        ViewA.Inst.Open();
        ui.Back();
        Assert.Equal("A", OpenList());

        if (cover == "lock")
        {
            LockView.Inst.Close();
        }
        // Waits at most 60 frames, two seconds of game time, so a cover that never lifts fails the
        // assertion instead of hanging the test. In the lock case the loop can end at once.
        for (var i = 0; i < 60 && LoadingView.Inst.IsActive(); i++)
        {
            ui.Frame();
        }
        Assert.False(LoadingView.Inst.IsActive());
        // The first press closes A, and the second finds nothing open and brings up the exit
        // popup.
        ui.Back();
        ui.Back();
        Assert.Equal("Exit", OpenList());
    }

    [Theory]
    [InlineData("RootView", false, "RootView", false)]
    [InlineData("First", true, "First", true)]
    public void AViewFindsItsRootAndStartsAsTold(string childName, bool startActive, string expectedRoot, bool expectedActive)
    {
        ViewA view = null!;
        using var ui = new UiScene((scene, canvas) =>
        {
            var o = scene.Create("A", canvas);
            scene.Create("Other", o).SetActive(true);
            // In the first case RootView sits second and must be found by name. In the second no
            // child has that name, and the one moved ahead of Other is taken, so sibling order
            // decides and not order of creation.
            scene.Create(childName, o).SetSiblingIndex(childName == "First" ? 0 : 1);
            // startActive is set before the component is attached, so it is already in place when
            // the view starts.
            view = new ViewA { startActive = startActive };
            o.AddComponent(view);
        });
        Assert.Equal(expectedRoot, view.rootView!.Name);
        Assert.Equal(expectedActive, view.IsActive());
        Assert.Empty(EscapeSystem.Inst.escapeActions); // a view that starts open is not listed until opened
    }
}
