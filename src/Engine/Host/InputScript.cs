using System.Globalization;
using System.Numerics;
using Vexaldin.Engine.Device;

namespace Vexaldin.Engine.Host;

public enum ScriptAction
{
    Click,
    Key,
    Type,
    Wheel,
    Screenshot,
    /// <summary>A click at the centre of the active UI element at a scene path (<see cref="ScriptEvent.Text"/>).</summary>
    ClickOn,
    /// <summary>Writes the frame's active UI elements into a file (<see cref="ScriptEvent.Text"/>).</summary>
    DumpUi,
}

/// <summary>
/// One line of an input script. <see cref="Frame"/> is the frame number (0 is the first frame); a repeating
/// event (<see cref="Every"/> &gt; 0) fires at frames 0, K, 2K and so on.
/// </summary>
public sealed record ScriptEvent(int Line, long Frame, int Every, ScriptAction Action, Vector2 Position = default, Key Key = Key.None, string Text = "", float Wheel = 0)
{
    public bool FiresAt(long frame) => Every > 0 ? frame % Every == 0 : frame == Frame;
}

/// <summary>A script line that cannot be read; the message names the line.</summary>
public sealed class InputScriptException : FormatException
{
    public InputScriptException(int line, string message)
        : base($"line {line}: {message}")
    {
        Line = line;
    }

    public int Line { get; }
}

/// <summary>
/// Input fed to a run at given frames, one event a line, in UI reference coordinates (1280 x 720):
/// <c>frame N click X Y</c>, <c>frame N key NAME</c>, <c>frame N type TEXT</c>, <c>frame N wheel D</c>,
/// <c>frame N screenshot PATH</c>, <c>frame N click-on SCENE/PATH</c> (the centre of the active UI element at that
/// scene path), <c>frame N dump-ui FILE</c> (every active UI element of the frame, one a line) and
/// <c>every K click X Y</c>. Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptEvent> events) => Events = events;

    public IReadOnlyList<ScriptEvent> Events { get; }

    public static InputScript Empty { get; } = new(Array.Empty<ScriptEvent>());

    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>Reads a whole script; the first bad line throws an <see cref="InputScriptException"/>.</summary>
    public static InputScript Parse(string text)
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            events.Add(ParseLine(i + 1, line));
        }
        return new InputScript(events);
    }

    private static ScriptEvent ParseLine(int n, string line)
    {
        var (head, rest) = Split(line);
        var (count, rest2) = Split(rest);
        var (verb, args) = Split(rest2);
        switch (head)
        {
            case "frame":
                var frame = Integer(n, count, "a frame number", min: 0);
                return verb switch
                {
                    "click" => new ScriptEvent(n, frame, 0, ScriptAction.Click, Position: Point(n, args)),
                    "key" => new ScriptEvent(n, frame, 0, ScriptAction.Key, Key: KeyName(n, args)),
                    "type" when args.Length > 0 => new ScriptEvent(n, frame, 0, ScriptAction.Type, Text: args),
                    "type" => throw new InputScriptException(n, "type needs the text to type"),
                    "wheel" => new ScriptEvent(n, frame, 0, ScriptAction.Wheel, Wheel: Number(n, args, "a wheel amount")),
                    "screenshot" when args.Length > 0 => new ScriptEvent(n, frame, 0, ScriptAction.Screenshot, Text: args),
                    "screenshot" => throw new InputScriptException(n, "screenshot needs a file path"),
                    "click-on" when args.Trim('/').Length > 0 => new ScriptEvent(n, frame, 0, ScriptAction.ClickOn, Text: args.Trim('/')),
                    "click-on" => throw new InputScriptException(n, "click-on needs a scene path, names separated by /"),
                    "dump-ui" when args.Length > 0 => new ScriptEvent(n, frame, 0, ScriptAction.DumpUi, Text: args),
                    "dump-ui" => throw new InputScriptException(n, "dump-ui needs a file path"),
                    _ => throw new InputScriptException(n, $"unknown event '{verb}' (click, click-on, key, type, wheel, screenshot or dump-ui)"),
                };
            case "every":
                var every = (int)Integer(n, count, "a frame interval", min: 1);
                if (verb != "click")
                {
                    throw new InputScriptException(n, $"'every' repeats only clicks, not '{verb}'");
                }
                return new ScriptEvent(n, 0, every, ScriptAction.Click, Position: Point(n, args));
            default:
                throw new InputScriptException(n, $"unknown line '{line}' (expected 'frame N ...' or 'every K click X Y')");
        }
    }

    private static (string Word, string Remainder) Split(string s)
    {
        s = s.TrimStart();
        var i = s.IndexOfAny(new[] { ' ', '\t' });
        return i < 0 ? (s, "") : (s[..i], s[(i + 1)..].Trim());
    }

    private static long Integer(int n, string s, string what, long min)
    {
        if (!long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > int.MaxValue)
        {
            throw new InputScriptException(n, $"'{s}' is not {what} (a whole number from {min})");
        }
        return v;
    }

    private static float Number(int n, string s, string what)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            throw new InputScriptException(n, $"'{s}' is not {what}");
        }
        return v;
    }

    private static Vector2 Point(int n, string args)
    {
        var parts = args.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2)
        {
            throw new InputScriptException(n, "click needs two coordinates, X and Y");
        }
        var x = Number(n, parts[0], "an X coordinate");
        var y = Number(n, parts[1], "a Y coordinate");
        if (x < 0 || x > 1280 || y < 0 || y > 720)
        {
            throw new InputScriptException(n, $"click {x} {y} lies outside the 1280 x 720 reference frame");
        }
        return new Vector2(x, y);
    }

    private static Key KeyName(int n, string name)
    {
        if (Enum.TryParse<Key>(name, ignoreCase: false, out var key) && key != Key.None && Enum.IsDefined(key) && !char.IsDigit(name[0]))
        {
            return key;
        }
        throw new InputScriptException(n, $"unknown key '{name}' (one of {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
    }
}
