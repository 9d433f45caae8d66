namespace Vexaldin.Game.Screens;

/// <summary>A tab button whose caption colour shows whether its tab is selected.</summary>
public sealed class VexaldinToggleButton : ToggleButtonBase
{
    public UIText? text;

    public Color activeColor = Color.White;

    public Color inactiveColor = Color.Gray;

    public override void ActiveAction()
    {
        if (text is not null)
        {
            text.color = activeColor;
        }
    }

    public override void InactiveAction()
    {
        if (text is not null)
        {
            text.color = inactiveColor;
        }
    }
}
