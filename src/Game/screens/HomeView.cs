using Vexaldin.Game.Battle;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Screens;

/// <summary>
/// The home screen: the body of the hero's panel, with its weapon and info sub-screens. While it shows, the
/// player figure is drawn in the "UI" layer and the home music plays; closing puts both back.
/// </summary>
public sealed class HomeView : BaseViewStatic<HomeView>
{
    public const string Ui_Layer = "UI";
    public const string Battle_Layer = BattleLayers.Characters;

    /// <summary>The home screen's content, activated on open.</summary>
    public SceneObject? viewRoot;

    /// <summary>The weapon sub-screen.</summary>
    public SceneObject? weaponUpgradeView;

    /// <summary>The info sub-screen.</summary>
    public SceneObject? infoView;

    private bool shown;

    public override void Open()
    {
        base.Open();
        SetPlayerLayer(Ui_Layer);
        viewRoot?.SetActive(true);
        ButtonOpenWeaponUpgradeView();
        if (Context.Sound is { } sound)
        {
            sound.PlayBgm(sound.homeBgm, 0.5f);
        }
        shown = true;
    }

    /// <summary>Hides the home screen; the player goes back to the battle's layer and the battle's music returns.</summary>
    public override void Close()
    {
        base.Close();
        if (!shown)
        {
            return;
        }
        shown = false;
        SetPlayerLayer(Battle_Layer);
        Context.Battle?.PlayBattleBgm();
    }

    /// <summary>No operation of the game calls it; it shows the weapon sub-screen.</summary>
    public void RefreshView() => ButtonOpenWeaponUpgradeView();

    public void InactiveView() => viewRoot?.SetActive(false);

    public void ButtonOpenWeaponUpgradeView()
    {
        weaponUpgradeView?.SetActive(true);
        infoView?.SetActive(false);
    }

    /// <summary>Shows the info sub-screen (its tab is shown by its own toggle button).</summary>
    public void ButtonOpenInfoView() => infoView?.SetActive(true);

    public void ButtonWeaponUpgrade()
    {
        SaveScheduler.Ask(Context, Context.Profile);
        ButtonOpenWeaponUpgradeView();
    }

    /// <summary>The sorting layer of the player figure's group (enabled only while it leaves the battle's layer).</summary>
    private static void SetPlayerLayer(string layer)
    {
        if (GameContext.Current?.Battle?.playerBehaviour?.Owner.GetComponent<SortingGroup>() is not { } group)
        {
            return;
        }
        group.sortingLayerName = layer;
        group.Enabled = layer != Battle_Layer;
    }
}
