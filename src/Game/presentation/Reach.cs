namespace Vexaldin.Game.Presentation;

/// <summary>Whether the player could press a button now, as a click would find it.</summary>
public static class Reach
{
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
}
