using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Screens;

/// <summary>A tab of the "Monster" group: its caption colour shows whether it is selected.</summary>
public sealed class MonsterToggleButton : TabToggleButton
{
}
