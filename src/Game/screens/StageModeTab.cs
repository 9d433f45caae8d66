using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Screens;

/// <summary>
/// A tab of the stage select screen choosing its mode: a click opens the screen on that mode (1 normal, 2
/// capture stages), and the screen gives the tab of its mode the selected look. It has the tabs' look but
/// belongs to no toggle group: the mode is no tab view.
/// </summary>
public sealed class StageModeTab : TabToggleButton
{
    /// <summary>The mode number passed to <see cref="StageSelectView.Open(int)"/>.</summary>
    public int mode = 1;

    public override void OnPointerClick(PointerEventData eventData) => Context.View<StageSelectView>()?.Open(mode);

    /// <summary>Joins no group; starts with the unselected look.</summary>
    public override void LateStart() => InactiveAction();

    public void ShowSelected(bool selected)
    {
        if (selected)
        {
            ActiveAction();
        }
        else
        {
            InactiveAction();
        }
    }
}
