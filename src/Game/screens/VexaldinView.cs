using Vexaldin.Game.Battle;
using Vexaldin.Game.Presentation;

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

    private readonly ProfileWatch watch;

    // while the panel shows, a grade-up reaches the battle at once (stats and weapons), and so do a new skin and a
    // new slot (the weapons); the rest waits for the panel to close
    public VexaldinView() => watch = new ProfileWatch(c =>
    {
        if (Context.Battle is not { } battle)
        {
            return;
        }
        switch (c.Kind)
        {
            case ProfileChangeKind.WeaponGrade:
                battle.RefreshAllStats();
                battle.playerBehaviour?.RefreshWeapons();
                break;
            case ProfileChangeKind.WeaponSkin:
            case ProfileChangeKind.WeaponSlots:
                battle.playerBehaviour?.RefreshWeapons();
                break;
        }
    });

    protected override void OnDestroy() => watch.Stop();

    /// <summary>Opens with the home screen (its body) and tab 1.</summary>
    public override void Open()
    {
        base.Open();
        watch.Start(Context.Profile);
        Context.View<HomeView>()?.Open();
        Context.View<ToggleButtonSystem>()!.ActiveToggleViewByNameNumber(Group_Name, 1);
    }

    public override void Close()
    {
        // the weapon grid belongs to the panel: it does not stay behind over the battle
        if (Context.View<WeaponSkinView>() is { } skins && skins.IsActive())
        {
            skins.Close();
        }
        watch.Stop();
        base.Close();
        Context.View<HomeView>()?.Close();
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
        if (!IsActive() || Context.View<ToggleButtonSystem>() is not { } groups || !groups.toggleButtons.TryGetValue(Group_Name, out var tabs))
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
            Context.View<ToggleButtonSystem>()!.ActiveToggleViewByNameNumber(Group_Name, number);
        }
    }
}
