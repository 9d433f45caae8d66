namespace Vexaldin.Game.Screens;

/// <summary>
/// The button bar the player always sees: one button per main panel, each with its key. A key press does what a
/// click on its button would do, and only when such a click could land (no popup or first-run screen covers
/// the bar, no text field has the keyboard). A button whose panel shows gets the selected look. The buttons
/// and their keys are made by <see cref="ButtonBarBuilder"/>.
/// </summary>
public sealed class ButtonBar : Component
{
    /// <summary>One button of the bar.</summary>
    public sealed class Entry
    {
        public required UIButton button;

        public Key key;

        /// <summary>Whether the button's panel (or tab) is showing now; null: never shown as selected.</summary>
        public Func<bool>? isShowing;

        /// <summary>The key's badge, filled at start.</summary>
        public UIText? keyText;

        public UIImage? background;

        public Sprite? normalSprite;

        public Sprite? selectedSprite;

        internal bool shownSelected;
    }

    public readonly List<Entry> entries = new();

    /// <summary>The entry of a key, or null.</summary>
    public Entry? EntryOf(Key key)
    {
        foreach (var e in entries)
        {
            if (e.key == key)
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>Presses the button of <paramref name="key"/> when a click on it could land; true when it did.</summary>
    public bool PressKey(Key key)
    {
        if (EntryOf(key) is not { } entry || !CanReach(entry.button))
        {
            return false;
        }
        entry.button.Click();
        entry.button.Owner.GetComponent<ButtonSound>()?.PlayClickSound();
        return true;
    }

    /// <summary>A click at the button's centre would reach the button itself (nothing modal covers it).</summary>
    public static bool CanReach(UIButton button)
    {
        if (!button.Owner.ActiveInHierarchy || !button.IsInteractable() || EventSystem.Of(button.Scene) is not { } events)
        {
            return false;
        }
        if (events.Selected?.GetComponent<UIInputField>() is not null)
        {
            return false; // the letters are being typed into a field
        }
        var r = button.Owner.GetComponent<RectTransform>()?.ScreenRect ?? default;
        var hit = events.Raycast(new Vector2(r.x + r.width / 2, r.y + r.height / 2));
        return EventSystem.FindHandler<IPointerClickHandler>(hit) == button.Owner;
    }

    protected override void Start()
    {
        foreach (var e in entries)
        {
            if (e.keyText is not null)
            {
                e.keyText.text = e.key == Key.None ? "" : e.key.ToString();
            }
        }
    }

    protected override void FrameTick()
    {
        var input = Platform.Current.Input;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.key != Key.None && input.GetKeyDown(e.key))
            {
                PressKey(e.key);
            }
            var selected = e.isShowing?.Invoke() ?? false;
            if (selected != e.shownSelected)
            {
                e.shownSelected = selected;
                if (e.background is not null && (selected ? e.selectedSprite : e.normalSprite) is { } sprite)
                {
                    e.background.sprite = sprite;
                }
            }
        }
    }
}
