using Vexaldin.Engine.Device;

namespace Vexaldin.Engine.Host;

/// <summary>
/// Plays an <see cref="InputScript"/> into a platform: the events of a frame go into its input before the frame
/// runs; keys are released and screenshots taken after it. Both hosts use it, so a script behaves the same with
/// and without a window.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;
    private readonly List<Key> pressed = new();

    public ScriptPlayer(InputScript script) => this.script = script;

    /// <summary>Feeds the events of <paramref name="frame"/> into <paramref name="input"/>.</summary>
    public void BeforeFrame(long frame, InputState input)
    {
        foreach (var e in script.Events)
        {
            if (!e.FiresAt(frame))
            {
                continue;
            }
            switch (e.Action)
            {
                case ScriptAction.Click:
                    input.Click(e.Position);
                    break;
                case ScriptAction.Key:
                    input.PressKey(e.Key);
                    pressed.Add(e.Key);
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

    /// <summary>Releases the keys pressed for the frame and returns the screenshot paths asked for it.</summary>
    public IReadOnlyList<string> AfterFrame(long frame, InputState input)
    {
        foreach (var k in pressed)
        {
            input.ReleaseKey(k);
        }
        pressed.Clear();
        List<string>? shots = null;
        foreach (var e in script.Events)
        {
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
