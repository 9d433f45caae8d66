namespace Vexaldin.Game.DevTools.Balance;

/// <summary>One thing the simulated player did with the mouse or the keyboard, before frame <see cref="Frame"/>.</summary>
public readonly record struct PlayerInput(long Frame, PlayerInputKind Kind, Vector2 Position, float Wheel, Key Key, string? Text = null);

public enum PlayerInputKind
{
    Click,
    Move,
    Wheel,
    Key,
    Type,
}

/// <summary>
/// The simulated player's only way to act on the game: clicks, pointer moves, wheel turns and key taps put into
/// the platform's input before a frame, routed by the engine like a person's. It can keep what it did, so that
/// a run can be played again from the input alone.
/// </summary>
public sealed class PlayerHands
{
    private readonly InputState input;
    private long frame;

    public PlayerHands(InputState input, bool keepLog = false)
    {
        this.input = input;
        Log = keepLog ? new List<PlayerInput>() : null;
    }

    /// <summary>What the hands did, in order (null unless asked for).</summary>
    public List<PlayerInput>? Log { get; }

    /// <summary>Clicks and key taps so far.</summary>
    public long Actions { get; private set; }

    /// <summary>The frame the next inputs go into.</summary>
    public void BeginFrame(long frameNumber) => frame = frameNumber;

    /// <summary>A click at the centre of the element's visible part; false when none of it shows.</summary>
    public bool Click(SceneObject element)
    {
        if (UiLookup.ClickPoint(element) is not { } at)
        {
            return false;
        }
        Click(at);
        return true;
    }

    public void Click(Vector2 at)
    {
        input.Click(at);
        Actions++;
        Log?.Add(new PlayerInput(frame, PlayerInputKind.Click, at, 0, Key.None));
    }

    /// <summary>The wheel turned over <paramref name="over"/> (the pointer goes there first).</summary>
    public void Wheel(Vector2 over, float amount)
    {
        input.PointerMove(over);
        Log?.Add(new PlayerInput(frame, PlayerInputKind.Move, over, 0, Key.None));
        input.Wheel += amount;
        Log?.Add(new PlayerInput(frame, PlayerInputKind.Wheel, over, amount, Key.None));
    }

    public void Tap(Key key)
    {
        input.TapKey(key);
        Actions++;
        Log?.Add(new PlayerInput(frame, PlayerInputKind.Key, Vector2.Zero, 0, key));
    }

    /// <summary>Characters typed (into the field that has the keyboard).</summary>
    public void Type(string text)
    {
        input.TypedText.Append(text);
        Actions++;
        Log?.Add(new PlayerInput(frame, PlayerInputKind.Type, Vector2.Zero, 0, Key.None, text));
    }

    /// <summary>Plays one logged input into <paramref name="target"/> (a run replayed from its input).</summary>
    public static void Replay(PlayerInput e, InputState target)
    {
        switch (e.Kind)
        {
            case PlayerInputKind.Click:
                target.Click(e.Position);
                break;
            case PlayerInputKind.Move:
                target.PointerMove(e.Position);
                break;
            case PlayerInputKind.Wheel:
                target.Wheel += e.Wheel;
                break;
            case PlayerInputKind.Key:
                target.TapKey(e.Key);
                break;
            case PlayerInputKind.Type:
                target.TypedText.Append(e.Text);
                break;
        }
    }
}
