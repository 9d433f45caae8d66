using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>
/// The toggle groups: each name maps to its buttons in registration order. A click on a button hides the other
/// members' views and shows its own (or, with equal-select-to-inactive, hides it when it is shown already).
/// </summary>
public sealed class ToggleButtonSystem : SimpleStaticMono<ToggleButtonSystem>
{
    public readonly Dictionary<string, List<ToggleButtonBase>> toggleButtons = new(StringComparer.Ordinal);

    /// <summary>Gives the button its unselected look and appends it to its group (made on first use).</summary>
    public void AddToggleButton(ToggleButtonBase toggleButton)
    {
        toggleButton.InactiveAction();
        if (toggleButtons.TryGetValue(toggleButton.toggleGroupName, out var list))
        {
            list.Add(toggleButton);
        }
        else
        {
            toggleButtons[toggleButton.toggleGroupName] = new List<ToggleButtonBase> { toggleButton };
        }
    }

    /// <summary>Every other member and its view go inactive (shown or not), then the clicked one is shown or hidden.</summary>
    public void ClickToggleButton(ToggleButtonBase targetToggle, bool equalSelectToInactive)
    {
        var list = toggleButtons[targetToggle.toggleGroupName];
        foreach (var b in list)
        {
            if (b == targetToggle)
            {
                continue;
            }
            b.InactiveAction();
            b.TargetView?.InactiveAction();
        }
        foreach (var b in list)
        {
            if (b != targetToggle)
            {
                continue;
            }
            var view = b.TargetView!;
            if (equalSelectToInactive && view.ActiveSelf())
            {
                b.InactiveAction();
                view.InactiveAction();
            }
            else
            {
                b.ActiveAction();
                view.ActiveAction();
            }
        }
    }

    /// <summary>In list order: members with that number are shown, the others hidden; members without a view are skipped.</summary>
    public void ActiveToggleViewByNameNumber(string groupName, int number)
    {
        foreach (var b in toggleButtons[groupName])
        {
            if (b.TargetView is not { } view)
            {
                continue;
            }
            if (b.number == number)
            {
                b.ActiveAction();
                view.ActiveAction();
            }
            else
            {
                b.InactiveAction();
                view.InactiveAction();
            }
        }
    }

    /// <summary>Selects the first member with that number and shows its view; no other member changes.</summary>
    public void ActiveToggleButton(string groupName, int number)
    {
        var b = toggleButtons[groupName].First(t => t.number == number);
        b.ActiveAction();
        b.TargetView!.ActiveAction();
    }

    /// <summary>Unselects the button and hides its view; no other member changes.</summary>
    public void InactiveToggleButton(ToggleButtonBase targetToggle)
    {
        targetToggle.InactiveAction();
        targetToggle.TargetView!.InactiveAction();
    }

    /// <summary>Unselects every member that has a view and hides the view; an unknown group does nothing.</summary>
    public void InactiveAllToggleBy(string toggleGroupName)
    {
        if (!toggleButtons.TryGetValue(toggleGroupName, out var list))
        {
            return;
        }
        foreach (var b in list)
        {
            if (b.TargetView is not { } view)
            {
                continue;
            }
            b.InactiveAction();
            view.InactiveAction();
        }
    }
}
