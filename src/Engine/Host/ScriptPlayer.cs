using Vexaldin.Engine.Device;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Host;

/// <summary>
/// Plays an <see cref="InputScript"/> into a platform: the events of a frame go into its input before the frame
/// runs (a key line is a tap: the key goes down and comes up in that frame; a <c>click-on</c> finds its element
/// in the scene as the previous frame left it); UI dumps are written and screenshots taken after it. Both hosts
/// use it, so a script behaves the same with and without a window. A <c>click-on</c> whose element is missing
/// throws an <see cref="InputScriptException"/> naming the line.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;

    public ScriptPlayer(InputScript script) => this.script = script;

    /// <summary>Feeds the events of <paramref name="frame"/> into the platform's input, against its active scene.</summary>
    public void BeforeFrame(long frame, Platform platform) => BeforeFrame(frame, platform.Input, platform.Scenes.Active);

    /// <summary>Feeds the events of <paramref name="frame"/> into <paramref name="input"/>; click-on looks in <paramref name="scene"/>.</summary>
    public void BeforeFrame(long frame, InputState input, Scene? scene = null)
    {
        // by index: a foreach over the list's interface would allocate its enumerator every frame
        var events = script.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!e.FiresAt(frame))
            {
                continue;
            }
            switch (e.Action)
            {
                case ScriptAction.Click:
                    input.Click(e.Position);
                    break;
                case ScriptAction.ClickOn:
                    input.Click(Locate(e, scene));
                    break;
                case ScriptAction.Key:
                    input.TapKey(e.Key);
                    break;
                case ScriptAction.Type:
                    input.TypedText.Append(e.Text);
                    break;
                case ScriptAction.Wheel:
                    input.Wheel += e.Wheel;
                    break;
            }
        }
    }

    private static System.Numerics.Vector2 Locate(ScriptEvent e, Scene? scene)
    {
        var element = scene is null ? null : UiLookup.FindActive(scene, e.Text);
        if (element is null)
        {
            throw new InputScriptException(e.Line, $"click-on: no active UI element at '{e.Text}' in frame {e.Frame}");
        }
        return UiLookup.ClickPoint(element)
            ?? throw new InputScriptException(e.Line, $"click-on: the element '{e.Text}' lies outside the view in frame {e.Frame}");
    }

    /// <summary>After the frame: writes the UI dumps it asks for and returns the screenshot paths asked for it.</summary>
    public IReadOnlyList<string> AfterFrame(long frame, Platform platform)
    {
        // by index: a foreach over the list's interface would allocate its enumerator every frame
        var events = script.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Action == ScriptAction.DumpUi && e.FiresAt(frame))
            {
                WriteDump(e, platform);
            }
        }
        return AfterFrame(frame, platform.Input);
    }

    private static void WriteDump(ScriptEvent e, Platform platform)
    {
        var text = platform.Scenes.Active is { } scene ? UiLookup.Format(UiLookup.Collect(scene)) : UiLookup.Format([]);
        try
        {
            var full = Path.GetFullPath(e.Text);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
            platform.Log.Info($"UI dump written to {full}");
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(e.Line, $"dump-ui cannot write {e.Text}: {x.Message}");
        }
    }

    /// <summary>The screenshot paths asked for the frame.</summary>
    public IReadOnlyList<string> AfterFrame(long frame, InputState input)
    {
        List<string>? shots = null;
        // by index: a foreach over the list's interface would allocate its enumerator every frame
        var events = script.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Action == ScriptAction.Screenshot && e.FiresAt(frame))
            {
                (shots ??= new List<string>()).Add(e.Text);
            }
        }
        return shots ?? (IReadOnlyList<string>)Array.Empty<string>();
    }

    /// <summary>The last frame an event is scheduled for; -1 when the script holds none (or only repeats).</summary>
    public long LastFrame => script.Events.Where(e => e.Every == 0).Select(e => e.Frame).DefaultIfEmpty(-1).Max();
}
