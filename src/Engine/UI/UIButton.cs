using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.UI;

/// <summary>How a button shows hover, press and the disabled state on its <see cref="UIButton.targetGraphic"/>.</summary>
public enum ButtonTransition
{
    None,
    /// <summary>Multiplies the image by a colour per state.</summary>
    ColorTint,
    /// <summary>Shows another sprite per state (none set: the image's own).</summary>
    SpriteSwap,
}

/// <summary>
/// A clickable element: a click (press and release on it, no drag) calls the listeners of <see cref="onClick"/>,
/// each an operation with its fixed argument. It needs a raycast target on its object or a child (usually its
/// background image). A button that is not interactable (or sits in a non-interactable
/// <see cref="CanvasGroup"/>) still blocks the pointer but does nothing.
/// </summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool interactable = true;

    public ButtonTransition transition = ButtonTransition.ColorTint;

    /// <summary>The image that shows the look; the object's own image when left unset.</summary>
    public UIImage? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.9f, 0.9f, 0.9f);
    public Color pressedColor = new(0.74f, 0.74f, 0.74f);
    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.85f);

    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;

    /// <summary>Called on each click, in the order the listeners were added.</summary>
    public UIEvent onClick = new();

    private bool hovered;
    private bool pressed;
    private int shownState = -1;

    /// <summary>Interactable here and in every enclosing group.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.IsInteractable(Owner);

    /// <summary>Adds a listener that calls <paramref name="call"/> on <paramref name="target"/> with <paramref name="argument"/>.</summary>
    public UIButton OnClick<T, TArg>(T target, Action<T, TArg> call, TArg argument) where T : class
    {
        onClick.AddListener(target, call, argument);
        return this;
    }

    /// <summary>Adds a listener that calls <paramref name="call"/> on <paramref name="target"/>.</summary>
    public UIButton OnClick<T>(T target, Action<T> call) where T : class
    {
        onClick.AddListener(target, call);
        return this;
    }

    public UIButton OnClick(Action action)
    {
        onClick.AddListener(action);
        return this;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        pressed = true;
        ApplyLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        pressed = false;
        ApplyLook();
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        ApplyLook();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        ApplyLook();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }

    /// <summary>A click by code (a script, a test): what a real click on an interactable button does.</summary>
    public void Click() => OnPointerClick(null!);

    protected override void Initialize()
    {
        targetGraphic ??= Owner.GetComponent<UIImage>();
    }

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        hovered = false;
        pressed = false;
        ApplyLook();
    }

    // the game flips interactable from code; the look follows within the frame
    protected override void FrameTick()
    {
        if (State() != shownState)
        {
            ApplyLook();
        }
    }

    private int State() => !IsInteractable() ? 3 : pressed ? 2 : hovered ? 1 : 0;

    private void ApplyLook()
    {
        var state = State();
        shownState = state;
        var g = targetGraphic;
        if (g is null)
        {
            return;
        }
        switch (transition)
        {
            case ButtonTransition.ColorTint:
                g.tint = state switch { 1 => highlightedColor, 2 => pressedColor, 3 => disabledColor, _ => normalColor };
                break;
            case ButtonTransition.SpriteSwap:
                g.overrideSprite = state switch { 1 => highlightedSprite, 2 => pressedSprite, 3 => disabledSprite, _ => null };
                break;
        }
    }
}
