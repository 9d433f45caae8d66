namespace Vexaldin.Game.Presentation;

/// <summary>A tab view that toggle buttons show and hide.</summary>
public interface IToggleViewBase
{
    bool ActiveSelf();

    void ActiveAction();

    void InactiveAction();
}
