namespace Vexaldin.Game.Presentation;

/// <summary>
/// A tab button whose caption colour shows whether its tab is selected; on the desktop's panels the tab's
/// background (<see cref="background"/>, when set) also swaps between <see cref="activeSprite"/> and
/// <see cref="inactiveSprite"/>, so the chosen tab reads at a glance.
/// </summary>
public abstract class TabToggleButton : ToggleButtonBase
{
    public UIText? text;

    public Color activeColor = Color.White;

    public Color inactiveColor = Color.Gray;

    public UIImage? background;

    public Sprite? activeSprite;

    public Sprite? inactiveSprite;

    /// <summary>True between its <see cref="ActiveAction"/> and the next <see cref="InactiveAction"/>.</summary>
    public bool IsSelected { get; private set; }

    public override void ActiveAction()
    {
        IsSelected = true;
        if (text is not null)
        {
            text.color = activeColor;
        }
        if (background is not null && activeSprite is not null)
        {
            background.sprite = activeSprite;
        }
    }

    public override void InactiveAction()
    {
        IsSelected = false;
        if (text is not null)
        {
            text.color = inactiveColor;
        }
        if (background is not null && inactiveSprite is not null)
        {
            background.sprite = inactiveSprite;
        }
    }
}
