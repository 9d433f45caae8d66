using Raylib_cs;
using Vexaldin.Desktop.Rendering;
using Vexaldin.Engine.Device;

namespace Vexaldin.Desktop;

/// <summary>
/// Mouse and keyboard into the engine's input, once per frame: a left press is a pointer down (its release the
/// up that completes a click), positions in reference pixels; Escape is the back key; typed characters go to the
/// typed text (letters also count as keys, for the panel keys); the wheel to the wheel.
/// </summary>
public sealed class DesktopInput
{
    private static readonly (KeyboardKey Raylib, Key Key)[] Keys = Named().Concat(Letters()).ToArray();

    // the letters are the panel keys; both enums name them A to Z
    private static IEnumerable<(KeyboardKey, Key)> Letters()
    {
        for (var c = 'A'; c <= 'Z'; c++)
        {
            yield return (Enum.Parse<KeyboardKey>(c.ToString()), Enum.Parse<Key>(c.ToString()));
        }
    }

    private static (KeyboardKey Raylib, Key Key)[] Named() => new[]
    {
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Home, Key.Home),
        (KeyboardKey.End, Key.End),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.F1, Key.F1),
        (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F3, Key.F3),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.F12, Key.F12),
    };

    private bool pressedInFrame;
    private System.Numerics.Vector2? lastMouse;

    public void Poll(InputState input, Letterbox box)
    {
        var mouse = Raylib.GetMousePosition();
        // a move only when the real mouse moved, so a scripted pointer stays where the script put it
        var moved = lastMouse != mouse;
        lastMouse = mouse;
        var at = box.ToReference(mouse);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && Letterbox.InFrame(at))
        {
            input.PointerDown(at);
            pressedInFrame = true;
        }
        else if (Raylib.IsMouseButtonReleased(MouseButton.Left) && pressedInFrame)
        {
            input.PointerUp(at);
            pressedInFrame = false;
        }
        else if (moved)
        {
            input.PointerMove(at);
        }
        foreach (var (rk, key) in Keys)
        {
            // held editing keys repeat, as in any text field
            if (Raylib.IsKeyPressed(rk) || (key is Key.Backspace or Key.Delete or Key.Left or Key.Right && Raylib.IsKeyPressedRepeat(rk)))
            {
                input.PressKey(key);
            }
            // a press and its release may both land in one frame; the back key acts on the release
            if (Raylib.IsKeyReleased(rk))
            {
                input.ReleaseKey(key);
            }
        }
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF))
            {
                input.TypedText.Append(char.ConvertFromUtf32(c));
            }
        }
        input.Wheel += Raylib.GetMouseWheelMove();
    }
}
