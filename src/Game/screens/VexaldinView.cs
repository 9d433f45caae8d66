namespace Vexaldin.Game.Screens;

/// <summary>
/// The hero's panel: a back-closable container whose tabs (the toggle group "Vexaldin") are the weapon, gem,
/// chance and random upgrades and the stat sheet. Opening shows tab 1; closing pushes what was bought inside
/// into the running battle (stats, weapons, both potions).
/// </summary>
public sealed class VexaldinView : BaseViewEscapeStatic<VexaldinView>
{
    public const string Group_Name = "Vexaldin";

    public const int Weapons_Tab = 1;
    public const int Gems_Tab = 2;
    public const int Chance_Tab = 3;
    public const int Random_Tab = 4;
    public const int Stats_Tab = 5;

    /// <summary>The tab the bar's upgrades button shows.</summary>
    public const int Upgrades_Tab = Gems_Tab;

    /// <summary>Opens with the home screen (its body) and tab 1.</summary>
    public override void Open()
    {
        base.Open();
        HomeView.Inst?.Open();
        ToggleButtonSystem.Inst.ActiveToggleViewByNameNumber(Group_Name, 1);
    }

    public override void Close()
    {
        // the weapon grid belongs to the panel: it does not stay behind over the battle
        if (WeaponSkinView.Inst is { } skins && skins.IsActive())
        {
            skins.Close();
        }
        base.Close();
        HomeView.Inst?.Close();
        if (Context.Battle is { } battle)
        {
            battle.RefreshAllStats();
            battle.playerBehaviour?.RefreshWeapons();
            battle.InitPotion1();
            battle.InitPotion2();
        }
    }

    /// <summary>Whether the panel shows with tab <paramref name="number"/> selected.</summary>
    public bool IsShowingTab(int number)
    {
        if (!IsActive() || ToggleButtonSystem.Inst is not { } groups || !groups.toggleButtons.TryGetValue(Group_Name, out var tabs))
        {
            return false;
        }
        foreach (var t in tabs)
        {
            if (t.number == number && t is TabToggleButton { IsSelected: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The bar's button: shows tab <paramref name="number"/>, or closes the panel when that tab already shows.</summary>
    public void ToggleTab(int number)
    {
        if (IsShowingTab(number))
        {
            Close();
            return;
        }
        if (!IsActive())
        {
            Open();
        }
        if (!IsShowingTab(number))
        {
            ToggleButtonSystem.Inst.ActiveToggleViewByNameNumber(Group_Name, number);
        }
    }
}
