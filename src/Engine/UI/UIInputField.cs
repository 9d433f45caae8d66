using System.Numerics;
using System.Text;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

public enum InputContentType
{
    Standard,
    /// <summary>Digits, with one leading minus sign.</summary>
    IntegerNumber,
    /// <summary>Digits only (a count or a number that is never negative).</summary>
    Digits,
}

/// <summary>
/// A one-line text box. A press on it takes the keyboard (it becomes the <see cref="EventSystem.Selected"/>
/// object); typed characters go in at the caret, Backspace and Delete remove one, Left, Right, Home and End move
/// the caret, Enter ends the edit. Every change of the text raises <see cref="onValueChanged"/>; Enter or a press
/// elsewhere raises <see cref="onEndEdit"/>. The placeholder shows while the text is empty.
/// Put it on an object with a background image (its raycast target), with the text and the placeholder as children.
/// </summary>
public sealed class UIInputField : Component, ISelectHandler, IDeselectHandler, IDrawable
{
    public UIText? textComponent;

    public UIText? placeholder;

    public InputContentType contentType = InputContentType.Standard;

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit;

    public bool interactable = true;

    public Color caretColor = Color.White;

    public float caretWidth = 2f;

    /// <summary>Caret blinks per second.</summary>
    public float caretBlinkRate = 1.2f;

    /// <summary>Raised with the new text whenever it changes (typing or code).</summary>
    public UIEvent<string> onValueChanged = new();

    /// <summary>Raised with the text when the edit ends (Enter, or the field loses the keyboard).</summary>
    public UIEvent<string> onEndEdit = new();

    private string current = "";
    private int caret;
    private bool focused;
    private double focusTime;
    private readonly StringBuilder edit = new();

    /// <summary>The text. Setting a different text raises <see cref="onValueChanged"/>.</summary>
    public string text
    {
        get => current;
        set
        {
            var v = Filter(value ?? "");
            if (v == current)
            {
                return;
            }
            SetTextWithoutNotify(v);
            onValueChanged.Invoke(current);
        }
    }

    /// <summary>Whether the field has the keyboard.</summary>
    public bool isFocused => focused;

    /// <summary>Where the caret is, in characters from the start.</summary>
    public int CaretPosition => caret;

    /// <summary>Sets the text without raising any event.</summary>
    public void SetTextWithoutNotify(string newText)
    {
        current = newText ?? "";
        caret = Math.Min(caret, current.Length);
        if (focused)
        {
            caret = current.Length;
        }
        Show();
    }

    /// <summary>Takes the keyboard, as a press on the field does.</summary>
    public void ActivateInputField() => EventSystem.Of(Scene)?.SetSelected(Owner);

    /// <summary>Gives the keyboard back (raises <see cref="onEndEdit"/>).</summary>
    public void DeactivateInputField()
    {
        if (EventSystem.Of(Scene) is { } es && es.Selected == Owner)
        {
            es.SetSelected(null);
        }
        else if (focused)
        {
            OnDeselect();
        }
    }

    public void OnSelect()
    {
        if (!interactable || !CanvasGroup.IsInteractable(Owner))
        {
            return;
        }
        focused = true;
        caret = current.Length;
        focusTime = Scene!.Platform.Loop.FrameTime;
        Show();
    }

    public void OnDeselect()
    {
        if (!focused)
        {
            return;
        }
        focused = false;
        Show();
        onEndEdit.Invoke(current);
    }

    protected override void Initialize() => Show();

    protected override void OnDisable()
    {
        if (focused)
        {
            DeactivateInputField();
        }
    }

    protected override void FrameTick()
    {
        if (!focused)
        {
            return;
        }
        var input = Scene!.Platform.Input;
        var before = current;
        if (input.TypedText.Length > 0)
        {
            Insert(input.TypedText);
        }
        if (input.GetKeyDown(Key.Backspace) && caret > 0)
        {
            current = current.Remove(caret - 1, 1);
            caret--;
        }
        if (input.GetKeyDown(Key.Delete) && caret < current.Length)
        {
            current = current.Remove(caret, 1);
        }
        if (input.GetKeyDown(Key.Left))
        {
            caret = Math.Max(0, caret - 1);
            focusTime = Scene!.Platform.Loop.FrameTime;
        }
        if (input.GetKeyDown(Key.Right))
        {
            caret = Math.Min(current.Length, caret + 1);
            focusTime = Scene!.Platform.Loop.FrameTime;
        }
        if (input.GetKeyDown(Key.Home))
        {
            caret = 0;
        }
        if (input.GetKeyDown(Key.End))
        {
            caret = current.Length;
        }
        if (current != before)
        {
            focusTime = Scene!.Platform.Loop.FrameTime;
            Show();
            onValueChanged.Invoke(current);
        }
        if (input.GetKeyDown(Key.Enter))
        {
            DeactivateInputField();
        }
    }

    private void Insert(StringBuilder typed)
    {
        edit.Clear();
        edit.Append(current, 0, caret);
        var inserted = 0;
        for (var i = 0; i < typed.Length; i++)
        {
            var ch = typed[i];
            if (char.IsControl(ch) || characterLimit > 0 && current.Length + inserted >= characterLimit)
            {
                continue;
            }
            if (contentType == InputContentType.IntegerNumber)
            {
                var isSign = ch == '-' && caret + inserted == 0 && !current.StartsWith('-');
                if (!char.IsAsciiDigit(ch) && !isSign)
                {
                    continue;
                }
            }
            else if (contentType == InputContentType.Digits && !char.IsAsciiDigit(ch))
            {
                continue;
            }
            edit.Append(ch);
            inserted++;
        }
        if (inserted == 0)
        {
            return;
        }
        edit.Append(current, caret, current.Length - caret);
        current = edit.ToString();
        caret += inserted;
    }

    // what code may set: the content type's characters, within the limit
    private string Filter(string candidate)
    {
        if (contentType is InputContentType.IntegerNumber or InputContentType.Digits)
        {
            var signed = contentType == InputContentType.IntegerNumber;
            var sb = new StringBuilder(candidate.Length);
            foreach (var ch in candidate)
            {
                if (char.IsAsciiDigit(ch) || signed && ch == '-' && sb.Length == 0)
                {
                    sb.Append(ch);
                }
            }
            candidate = sb.ToString();
        }
        if (characterLimit > 0 && candidate.Length > characterLimit)
        {
            candidate = candidate[..characterLimit];
        }
        return candidate;
    }

    private void Show()
    {
        if (textComponent is not null)
        {
            textComponent.text = current;
        }
        if (placeholder is not null)
        {
            placeholder.Enabled = current.Length == 0;
        }
    }

    /// <summary>Draws the caret (blinking) while the field has the keyboard.</summary>
    public void Collect(DrawCollector collector)
    {
        if (!focused || textComponent is null || !textComponent.IsActiveAndEnabled)
        {
            return;
        }
        var t = Scene!.Platform.Loop.FrameTime - focusTime;
        if (caretBlinkRate > 0 && (int)(t * caretBlinkRate * 2) % 2 == 1)
        {
            return;
        }
        var r = UILayout.ScreenRect(textComponent.Owner);
        var size = textComponent.fontSize;
        var measure = TextMetrics.Of(this).Measure;
        var full = measure(current, size);
        var before = caret == current.Length ? full : measure(current[..caret], size);
        var x = textComponent.alignment switch
        {
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.x + (r.width - full) / 2 + before,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.xMax - full + before,
            _ => r.x + before,
        };
        var h = size * 1.15f;
        var y = textComponent.alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.yMax - h,
            _ => r.y + (r.height - h) / 2,
        };
        ref var cmd = ref collector.Emit(0, 0);
        cmd.Kind = DrawKind.Quad;
        cmd.Texture = Texture.WhitePixel;
        cmd.Source = new RectF(0, 0, 1, 1);
        cmd.Position = new Vector2(x + 1, y);
        cmd.Size = new Vector2(caretWidth, h);
        cmd.Color = caretColor.WithAlpha(caretColor.a * CanvasGroup.AlphaOf(Owner));
    }
}
