using Vexaldin.Engine.Device;

namespace Vexaldin.Engine.Host;

/// <summary>
/// Plays an <see cref="InputScript"/> into a platform: the events of a frame go into its input before the frame
/// runs (a key line is a tap: the key goes down and comes up in that frame); screenshots are taken after it.
/// Both hosts use it, so a script behaves the same with and without a window.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript script;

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

    /// <summary>The screenshot paths asked for the frame.</summary>
    public IReadOnlyList<string> AfterFrame(long frame, InputState input)
    {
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
