namespace Vexaldin.Game.Screens;

/// <summary>A tab view that toggle buttons show and hide.</summary>
public interface IToggleViewBase
{
    bool ActiveSelf();

    void ActiveAction();

    void InactiveAction();
}
