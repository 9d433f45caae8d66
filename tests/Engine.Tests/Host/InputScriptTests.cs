/*
 * Checks the text script that feeds input to a game frame by frame. Parse turns its lines into
 * events or fails with the number of the bad line. ScriptPlayer then puts the events of a frame
 * into an InputState before that frame, and after it hands back the screenshots that are due.
 * EndFrame closes each frame, which the last two tests rely on to see presses and releases fade.
 */
using System.Numerics;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Host;

namespace Vexaldin.Engine.Tests.Host;

public sealed class InputScriptTests
{
    [Fact]
    public void ReadsEveryKindOfLineAndSkipsBlanksAndComments()
    {
        var script = InputScript.Parse("""
            # a comment

            frame 0 click 640 360
            frame 3 key Escape
            frame 4 type 벡살딘 ok
            frame 5 wheel -1.5
            frame 6 screenshot out/shot one.png
            frame 7 click-on /Canvas/Panel/ButtonOk/
            frame 8 dump-ui out/ui.tsv
            frame 9 key W
            every 30 click 100.5 200
            """);
        // Collection demands exactly these events in this order. Texts keep their inner spaces,
        // while a click-on path loses its outer slashes. The last event has line number 11 because
        // the comment and the blank line are counted too.
        Assert.Collection(script.Events,
            e => Assert.Equal((0L, ScriptAction.Click, new Vector2(640, 360)), (e.Frame, e.Action, e.Position)),
            e => Assert.Equal((3L, ScriptAction.Key, Key.Escape), (e.Frame, e.Action, e.Key)),
            e => Assert.Equal((4L, ScriptAction.Type, "벡살딘 ok"), (e.Frame, e.Action, e.Text)),
            e => Assert.Equal((5L, ScriptAction.Wheel, -1.5f), (e.Frame, e.Action, e.Wheel)),
            e => Assert.Equal((6L, ScriptAction.Screenshot, "out/shot one.png"), (e.Frame, e.Action, e.Text)),
            e => Assert.Equal((7L, ScriptAction.ClickOn, "Canvas/Panel/ButtonOk"), (e.Frame, e.Action, e.Text)),
            e => Assert.Equal((8L, ScriptAction.DumpUi, "out/ui.tsv"), (e.Frame, e.Action, e.Text)),
            e => Assert.Equal((9L, ScriptAction.Key, Key.W), (e.Frame, e.Action, e.Key)),
            e => Assert.Equal((30, ScriptAction.Click, new Vector2(100.5f, 200), 11), (e.Every, e.Action, e.Position, e.Line)));
    }

    /// <summary>
    /// Key names must match exactly: neither a short form, nor a number, nor None is taken. Zero is
    /// a valid frame but not a valid interval, since a repeat needs at least one frame between
    /// clicks.
    /// </summary>
    [Theory]
    [InlineData("tap 1 2", "unknown line")]
    [InlineData("frame x click 1 2", "not a frame number")]
    [InlineData("frame -1 click 1 2", "not a frame number")]
    [InlineData("frame 1 click 1", "two coordinates")]
    [InlineData("frame 1 click 1 abc", "not a Y coordinate")]
    [InlineData("frame 1 click 1300 10", "outside the 1280 x 720")]
    [InlineData("frame 1 key Esc", "unknown key 'Esc'")]
    [InlineData("frame 1 key 3", "unknown key '3'")]
    [InlineData("frame 1 key None", "unknown key")]
    [InlineData("frame 1 type", "needs the text")]
    [InlineData("frame 1 screenshot", "needs a file path")]
    [InlineData("frame 1 jump", "unknown event 'jump'")]
    [InlineData("frame 1 click-on", "needs a scene path")]
    [InlineData("frame 1 click-on //", "needs a scene path")]
    [InlineData("frame 1 dump-ui", "needs a file path")]
    [InlineData("every 0 click 1 2", "not a frame interval")]
    [InlineData("every 5 key Space", "repeats only clicks")]
    public void ABadLineIsAnErrorNamingItsLineNumber(string bad, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"# header\nframe 0 click 1 1\n{bad}\n"));
        Assert.Equal(3, e.Line);
        Assert.StartsWith("line 3: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void PlayerClicksWithinOneFrameRepeatsAndTapsKeysWithinTheFrame()
    {
        var player = new ScriptPlayer(InputScript.Parse("frame 2 click 10 20\nframe 2 key Space\nframe 2 screenshot a.png\nevery 3 click 5 5\n"));
        var input = new InputState();
        var clicksByFrame = new List<int>();
        for (var f = 0; f < 7; f++)
        {
            player.BeforeFrame(f, input);
            clicksByFrame.Add(input.PointerEvents.Count(p => p.Kind == PointerKind.Down));
            if (f == 2)
            {
                // The press and the release both land in frame 2, so the key counts as pressed and
                // released there while the pointer is no longer held.
                Assert.Equal(new[] { PointerKind.Down, PointerKind.Up }, input.PointerEvents.Select(p => p.Kind));
                Assert.True(input.GetKeyDown(Key.Space));
                Assert.True(input.GetKeyUp(Key.Space));
                Assert.False(input.PointerHeld);
            }
            var shots = player.AfterFrame(f, input);
            // The screenshot is due after its frame, and AfterFrame gives its path back for the
            // caller to act on.
            Assert.Equal(f == 2 ? new[] { "a.png" } : Array.Empty<string>(), shots);
            // Must come after the checks and AfterFrame: it clears the events of the frame, which
            // would otherwise be counted again in the next one.
            input.EndFrame();
            Assert.False(input.GetKey(Key.Space));
            Assert.False(input.GetKeyUp(Key.Space));
        }
        // The repeat clicks on frames 0, 3 and 6, the single line on frame 2.
        Assert.Equal(new[] { 1, 0, 1, 1, 0, 0, 1 }, clicksByFrame);
    }

    // frame by frame: what the host did, then whether the key is down, held and up in that frame
    [Fact]
    public void AKeyIsUpOnlyInTheFrameItIsReleasedAndAReleaseWithoutAPressIsNone()
    {
        var input = new InputState();
        var seen = new List<string>();
        // An empty entry is a frame in which the host does nothing.
        foreach (var act in new[] { "press", "", "", "release", "", "tap", "release" })
        {
            switch (act)
            {
                case "press":
                    input.PressKey(Key.Escape);
                    break;
                case "release":
                    input.ReleaseKey(Key.Escape);
                    break;
                case "tap":
                    input.TapKey(Key.Escape);
                    break;
            }
            // D is the press, H the held state and U the release; a dash stands for a no.
            seen.Add($"{(input.GetKeyDown(Key.Escape) ? "D" : "-")}{(input.GetKey(Key.Escape) ? "H" : "-")}{(input.GetKeyUp(Key.Escape) ? "U" : "-")}");
            input.EndFrame();
        }
        // The press shows D for one frame and H until the release, whose frame shows U without H.
        // A tap is pressed and released at once, so it is never seen as held. The final release
        // finds no key down and leaves no mark.
        Assert.Equal(new[] { "DH-", "-H-", "-H-", "--U", "---", "D-U", "---" }, seen);
    }
}
