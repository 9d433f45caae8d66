using Vexaldin.Game.Battle;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The monster panel: a back-closable container whose tabs (the toggle group "Monster") are the monster list
/// and the monster gem upgrades. Opening shows tab 1; closing pushes what changed inside into the running
/// battle at once: the stat table and the allies on the field.
/// </summary>
public sealed class MonsterView : BaseViewEscapeStatic<MonsterView>
{
    public const string Group_Name = "Monster";

    public const int List_Tab = 1;

    public const int Gems_Tab = 2;

    public override void Open()
    {
        base.Open();
        Context.View<ToggleButtonSystem>()!.ActiveToggleViewByNameNumber(Group_Name, List_Tab);
    }

    public override void Close()
    {
        // the slot chooser belongs to the panel: it does not stay behind over the battle
        if (Context.View<MonsterEquipView>() is { } equip && equip.IsActive())
        {
            equip.Close();
        }
        base.Close();
        if (Context.Battle is { } battle)
        {
            battle.RefreshAllStats();
            battle.CreateAllys();
        }
    }

    /// <summary>The bar's button: opens the panel, or closes it when it shows.</summary>
    public void Toggle()
    {
        if (IsActive())
        {
            Close();
        }
        else
        {
            Open();
        }
    }
}
