using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Screens;

/// <summary>A tab of the "Vexaldin" group (the hero's panel): its caption colour shows whether it is selected.</summary>
public sealed class VexaldinToggleButton : TabToggleButton
{
}
