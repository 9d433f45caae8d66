using System.Numerics;

namespace Vexaldin.Engine.Device;

/// <summary>Keys the game knows. The Escape key is the back key.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Backspace,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Delete,
    Home,
    End,
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,
    F1,
    F2,
    F3,
    F12,
    // letters, for the desktop's panel keys
    A,
    B,
    C,
    D,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    M,
    N,
    O,
    P,
    Q,
    R,
    S,
    T,
    U,
    V,
    W,
    X,
    Y,
    Z,
    // the desktop's full-screen switch
    F11,
}

public enum PointerKind
{
    Down,
    Up,
    Move,
}

/// <summary>One pointer event in canvas reference coordinates (1280 x 720, y down).</summary>
public readonly record struct PointerEvent(PointerKind Kind, Vector2 Position);

/// <summary>
/// Input of the current frame, fed by the host before the frame tick. The UI toolkit routes the pointer
/// events; the game reads the keys that went down (<see cref="GetKeyDown"/>), are held (<see cref="GetKey"/>)
/// or came up (<see cref="GetKeyUp"/>) this frame. What a frame saw is forgotten when it ends.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();

    public List<PointerEvent> PointerEvents { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public System.Text.StringBuilder TypedText { get; } = new();

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; set; }

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => pressed.Contains(key);

    /// <summary>True while the key is held: from the frame it went down until it comes up.</summary>
    public bool GetKey(Key key) => down.Contains(key);

    /// <summary>
    /// True in the frame the key came up, and only then: one press and release acts once, however long the key was
    /// held. A key that went down and up within one frame is down and up in that frame (both queries answer true).
    /// This is the query for actions on release (the back key, the developer tools' keys).
    /// </summary>
    public bool GetKeyUp(Key key) => released.Contains(key);

    public void PressKey(Key key)
    {
        pressed.Add(key);
        down.Add(key);
    }

    /// <summary>The key comes up. A key that was not down is not released (a host may report a release it missed the press of).</summary>
    public void ReleaseKey(Key key)
    {
        if (down.Remove(key))
        {
            released.Add(key);
        }
    }

    /// <summary>A press and a release within this frame: a tap of the key, as a script's key line is.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void PointerDown(Vector2 at)
    {
        PointerPosition = at;
        PointerHeld = true;
        PointerEvents.Add(new PointerEvent(PointerKind.Down, at));
    }

    public void PointerUp(Vector2 at)
    {
        PointerPosition = at;
        PointerHeld = false;
        PointerEvents.Add(new PointerEvent(PointerKind.Up, at));
    }

    public void PointerMove(Vector2 at)
    {
        if (at == PointerPosition)
        {
            return;
        }
        PointerPosition = at;
        PointerEvents.Add(new PointerEvent(PointerKind.Move, at));
    }

    /// <summary>A click: down and up at one point in the same frame.</summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        PointerUp(at);
    }

    /// <summary>Forgets this frame's events; held keys stay held.</summary>
    public void EndFrame()
    {
        pressed.Clear();
        released.Clear();
        PointerEvents.Clear();
        TypedText.Clear();
        Wheel = 0;
    }
}
