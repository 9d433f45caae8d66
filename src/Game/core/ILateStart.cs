namespace Vexaldin.Game.Core;

/// <summary>Second initialisation, after the records and the localization table are loaded.</summary>
public interface ILateStart
{
    void LateStart();
}
