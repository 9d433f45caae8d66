/*
 * Drives a group of three toggle buttons, each tied to its own view, by clicks in a running UI
 * scene and by direct calls to ToggleButtonSystem. The three views write a number with + or - into
 * one static log held by TabOne, so a test can check both which views were switched and in what
 * order. Group builds the scene, wires button to view and empties the log; Shown then reads the
 * visible state as three digits. The log outlives a scene, so it has to be cleared before a step
 * whose entries are compared.
 */
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Screens;

namespace Vexaldin.Game.Tests;

public sealed class TabOne : ToggleViewBase<TabOne>
{
    public static List<string> Log = new();

    public override void ActiveAction()
    {
        // The base call comes first, so an entry in the log means the view's own switch has
        // already returned without throwing.
        base.ActiveAction();
        Log.Add("1+");
    }

    public override void InactiveAction()
    {
        base.InactiveAction();
        Log.Add("1-");
    }
}

public sealed class TabTwo : ToggleViewBase<TabTwo>
{
    public override void ActiveAction()
    {
        base.ActiveAction();
        TabOne.Log.Add("2+");
    }

    public override void InactiveAction()
    {
        base.InactiveAction();
        TabOne.Log.Add("2-");
    }
}

public sealed class TabThree : ToggleViewBase<TabThree>
{
    public override void ActiveAction()
    {
        base.ActiveAction();
        TabOne.Log.Add("3+");
    }

    public override void InactiveAction()
    {
        base.InactiveAction();
        TabOne.Log.Add("3-");
    }
}

public sealed class ToggleGroupTests
{
    private static readonly Color On = Color.Yellow;
    private static readonly Color Off = Color.Gray;

    /// <summary>
    /// Builds the scene and hands it to the caller, who must dispose it. The array is filled by the
    /// build callback, which runs inside the UiScene constructor, so the buttons are set by the
    /// time this returns.
    /// </summary>
    private static (UiScene Ui, MonsterToggleButton[] Buttons) Group(bool equalSelectToInactive, bool withStrayMember = false)
    {
        var buttons = new MonsterToggleButton[3];
        var ui = new UiScene((scene, canvas) =>
        {
            Component[] views =
            {
                UiScene.View<TabOne>(scene, canvas, "View1"),
                UiScene.View<TabTwo>(scene, canvas, "View2"),
                UiScene.View<TabThree>(scene, canvas, "View3"),
            };
            views[0].GetType(); // the views start hidden (startActive false)
            for (var i = 0; i < 3; i++)
            {
                // Left edges fall at 10, 130 and 250; with a width of 110 this leaves gaps of 10,
                // so a click on one tab's centre cannot land on its neighbour.
                var o = UiKit.Box(scene, canvas, "Tab" + (i + 1), UiKit.TopLeft, new System.Numerics.Vector2(10 + i * 120, 10), new System.Numerics.Vector2(110, 50));
                UiKit.Image(o, null, Color.White);
                var b = o.AddComponent<MonsterToggleButton>();
                b.toggleGroupName = "Monster";
                b.number = i + 1;
                b.targetToggleView = views[i];
                b.text = UiKit.Label(scene, o, "Text", "탭", 20, Color.White);
                b.activeColor = On;
                b.inactiveColor = Off;
                // Only the middle button takes the flag, so the tests that depend on it must click
                // buttons[1].
                b.equalSelectToInactive = i == 1 && equalSelectToInactive;
                buttons[i] = b;
            }
            if (withStrayMember)
            {
                // A fourth member with the group name and number of the second tab, but with no
                // view assigned to it.
                var stray = scene.Create("Stray", canvas).AddComponent<VexaldinToggleButton>();
                stray.toggleGroupName = "Monster";
                stray.number = 2;
            }
        });
        // Drops anything logged during late start and the first frame, so a test sees only the
        // entries it causes.
        TabOne.Log.Clear();
        return (ui, buttons);
    }

    /// <summary>
    /// One digit per view in tab order: "010" means that only the second view is active.
    /// </summary>
    private static string Shown() => $"{(TabOne.Inst.ActiveSelf() ? 1 : 0)}{(TabTwo.Inst.ActiveSelf() ? 1 : 0)}{(TabThree.Inst.ActiveSelf() ? 1 : 0)}";

    [Fact]
    public void EveryButtonShowsItsUnselectedLookAfterLateStart()
    {
        var (ui, buttons) = Group(false);
        using var _ = ui;
        // The labels were created white, so finding the Off colour proves that the buttons
        // coloured them during start-up.
        Assert.All(buttons, b => Assert.Equal(Off, b.text!.color));
        Assert.Equal("000", Shown());
    }

    [Theory]
    [InlineData(false, "010", new[] { "1-", "3-", "2+" })]
    [InlineData(true, "000", new[] { "1-", "3-", "2-" })]
    public void ClickingTheShownTabAgainShowsItAgainUnlessItsButtonHidesOnSecondSelect(bool equalSelectToInactive, string shownAfter, string[] secondClickLog)
    {
        var (ui, buttons) = Group(equalSelectToInactive);
        using var _ = ui;
        ui.Click(buttons[1].Owner);
        Assert.Equal("010", Shown());
        Assert.Equal(new[] { "1-", "3-", "2+" }, TabOne.Log); // hidden views are hidden again, in list order
        Assert.Equal(new[] { Off, On, Off }, buttons.Select(b => b.text!.color));

        // The second click is judged by its own entries. Views 1 and 3 are told to hide again
        // although already hidden; only the last entry differs, "2+" without the flag and "2-"
        // with it.
        TabOne.Log.Clear();
        ui.Click(buttons[1].Owner);
        Assert.Equal(shownAfter, Shown());
        Assert.Equal(secondClickLog, TabOne.Log);
        Assert.Equal(equalSelectToInactive ? Off : On, buttons[1].text!.color);
    }

    [Fact]
    public void ShowByNumberAndHideAllSkipMembersWithoutAView()
    {
        var (ui, buttons) = Group(false, withStrayMember: true);
        using var _ = ui;
        ToggleButtonSystem.Inst.ActiveToggleViewByNameNumber("Monster", 3);
        Assert.Equal("001", Shown());
        // Three entries for four members: the stray one adds nothing and does not stop the walk
        // before view 3 is shown.
        Assert.Equal(new[] { "1-", "2-", "3+" }, TabOne.Log);
        ToggleButtonSystem.Inst.InactiveAllToggleBy("Monster");
        Assert.Equal("000", Shown());
        // An unknown group name must neither throw nor disturb the real group, which still counts
        // its three tabs and the stray.
        ToggleButtonSystem.Inst.InactiveAllToggleBy("NoSuchGroup");
        Assert.Equal(4, ToggleButtonSystem.Inst.toggleButtons["Monster"].Count);
        Assert.Equal(Off, buttons[2].text!.color);
    }
}
