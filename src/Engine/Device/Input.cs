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
/// events; the game reads keys pressed this frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> down = new();
    private readonly HashSet<Key> pressed = new();

    public List<PointerEvent> PointerEvents { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public System.Text.StringBuilder TypedText { get; } = new();

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; set; }

    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    /// <summary>True in the frame the key went down.</summary>
    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public bool GetKey(Key key) => down.Contains(key);

    public void PressKey(Key key)
    {
        pressed.Add(key);
        down.Add(key);
    }

    public void ReleaseKey(Key key) => down.Remove(key);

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
        PointerEvents.Clear();
        TypedText.Clear();
        Wheel = 0;
    }
}
