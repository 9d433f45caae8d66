/*
 * Runs the game in a BattleBed and checks what surrounds the battle: panel keys and Escape, the
 * lit bar button, the camera's framing beside an open panel, price button skins, and what closing
 * the upgrade panel hands to the battle. The first class mostly taps keys and then lets frames
 * pass, because input and animation are handled as the bed steps. The second calls Open and Close
 * directly and asserts right after Close without stepping, so those effects must happen inside the
 * call.
 */
using System.Globalization;
using System.Numerics;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Panels;

/// <summary>The shared frame of the screens: the button bar and its keys, the side panels, the battle's framing.</summary>
public sealed class ScreenFrameTests
{
    /// <summary>
    /// A tap takes effect when the game steps, so one frame follows it and callers can assert right
    /// after.
    /// </summary>
    private static void Press(BattleBed bed, Key key)
    {
        bed.Platform.Input.TapKey(key);
        bed.Step();
    }

    [Fact]
    public void APanelKeyOpensItsPanelAndClosesItAgainAndEscapeClosesItToo()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var view = VexaldinView.Inst;
        Press(bed, Key.U);
        Assert.True(view.IsActive());
        Assert.True(view.IsShowingTab(VexaldinView.Upgrades_Tab));
        // The open panel must be registered in the escape list. After the Escape close below, the
        // list must be empty again, or a later Escape would meet a stale entry.
        Assert.Contains(EscapeSystem.Inst.escapeActions, a => ReferenceEquals(a.View, view));
        Press(bed, Key.U);
        Assert.False(view.IsActive());

        Press(bed, Key.U);
        Press(bed, Key.Escape);
        Assert.False(view.IsActive());
        Assert.Empty(EscapeSystem.Inst.escapeActions);
    }

    [Theory]
    [InlineData(Key.W, "ButtonWeapons")]
    [InlineData(Key.U, "ButtonUpgrades")]
    [InlineData(Key.B, "ButtonShop")]
    [InlineData(Key.M, "ButtonMonsters")]
    [InlineData(Key.S, "ButtonStages")]
    [InlineData(Key.O, "ButtonSettings")]
    public void OneBarButtonShowsThePanelThatIsOpen(Key key, string lit)
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        Press(bed, key);
        bed.Step();
        var bar = bed.Scene.FindAll<ButtonBar>().Single();
        // An entry counts as lit when its background carries its selected sprite. Comparing the
        // whole list of names also fails when a second button stays lit.
        var shown = bar.entries.Where(e => e.background!.sprite == e.selectedSprite).Select(e => e.button.Owner.Name).ToArray();
        Assert.Equal(new[] { lit }, shown);
    }

    [Fact]
    public void PanelKeysDoNothingUnderAPopupOrWhileAFieldHasTheKeyboard()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        PopupView.Inst.OpenTextPopup("금화가 부족해서 강화할 수 없습니다.", true);
        bed.Step();
        Press(bed, Key.U);
        Assert.False(VexaldinView.Inst.IsActive());
        PopupView.Inst.Close();
        bed.Step();

        var field = UiKit.InputField(bed.Scene, bed.Scene.Find("Canvas")!, "Field", "", UiKit.Center, Vector2.Zero, new Vector2(200, 60));
        bed.Step();
        EventSystem.Of(bed.Scene)!.SetSelected(field.Owner);
        Press(bed, Key.U);
        Assert.False(VexaldinView.Inst.IsActive());
        // With the selection cleared, the same key opens the panel, which shows that the two
        // refusals above came from the popup and the field and not from a dead key.
        EventSystem.Of(bed.Scene)!.SetSelected(null);
        Press(bed, Key.U);
        Assert.True(VexaldinView.Inst.IsActive());
    }

    [Fact]
    public void TheFirstRunLanguageChoiceCoversTheBarAndItsKeys()
    {
        using var bed = new BattleBed(firstRun: true);
        bed.Step(3);
        var bar = bed.Scene.FindFirst<ButtonBar>()!;
        Assert.False(ButtonBar.CanReach(bar.entries[0].button));
        Press(bed, Key.U);
        Assert.False(VexaldinView.Inst.IsActive());
    }

    [Fact]
    public void AnOpenPanelFramesTheFightInTheFreePartAndClosingPutsItBack()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var camera = CameraEffect.Inst.Owner.GetComponent<Camera2D>()!;
        var framing = BattleFraming.Inst;
        Press(bed, Key.U);
        bed.Seconds(1);
        Assert.Equal(1f, framing.Openness);
        Assert.True(camera.orthographicSize > 5f);
        // player, enemy and their ground line in the free part, left of the panel, where they stood in height
        var reference = new Vector2(1280, 720);
        var player = camera.WorldToScreen(bed.Player.Owner.Position, reference);
        var enemy = camera.WorldToScreen(bed.View.curEnemy!.Owner.Position, reference);
        Assert.InRange(player.X, 60, framing.panelLeft - 60);
        Assert.InRange(enemy.X, player.X + 150, framing.panelLeft - 60);
        // At rest the orthographic size is 5, so 720 pixels show 10 units, 72 each, and a point
        // 2.25 units above the centre lies at 360 + 162 = 522. The wider view shrinks a unit below
        // 72 pixels, so the camera has to shift to keep that height.
        Assert.Equal(360 + 2.25f * 72, enemy.Y, 0.5f);
        // the map is held so it fills the window as at rest
        var map = bed.View.curMapObj!;
        // The map grows by the same factor as the view: a size of 6 would need a scale of 1.2.
        Assert.Equal(camera.orthographicSize / 5f, map.LocalScale.X, 4);
        var enemyInfo = bed.View.enemyNameText!.Owner.Parent!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(enemyInfo.xMax <= framing.panelLeft);

        Press(bed, Key.Escape);
        bed.Seconds(1);
        // Exact values are expected from here on, so closing must end on the resting state and not
        // merely near it.
        Assert.Equal(0f, framing.Openness);
        Assert.Equal(5f, camera.orthographicSize);
        Assert.Equal(Vector3.Zero, camera.Owner.Position);
        Assert.Equal(Vector3.One, map.LocalScale);
        Assert.Equal(700f, bed.View.enemyNameText.Owner.Parent.GetComponent<RectTransform>()!.anchoredPosition.X);
    }

    [Fact]
    public void AShakeWhileFramedComesBackToTheFramedRest()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        Press(bed, Key.U);
        bed.Seconds(1);
        var rest = CameraEffect.Inst.restPosition;
        // If the framed rest were the origin, the last assertion could not tell it from a return
        // to the unframed position.
        Assert.NotEqual(Vector3.Zero, rest);
        CameraEffect.Inst.ShakeEffect(0.2f);
        bed.Step(14);
        Assert.Equal(rest, CameraEffect.Inst.Owner.Position);
    }

    [Fact]
    public void ThePriceButtonsSkinFollowsTheBalance()
    {
        using var bed = new BattleBed();
        bed.Step();
        var o = bed.Scene.Create("Row", bed.Scene.Find("Canvas"));
        o.AddComponent<RectTransform>();
        var price = RowKit.Price(bed.Scene, o, "ButtonUpgrade", "Upgrade", MoneyType.Gem);
        BattleBed.User.gem = 9;
        // Set refreshes the skin at once, while a changed balance is given a step to be noticed;
        // hence the steps after each change of gem or gold below.
        price.Tag.Set(MoneyType.Gem, 10);
        Assert.Equal(PriceTag.Short_Skin, price.Tag.SkinName);
        Assert.Equal(ColorSystem.Inst.disableBrownButtonTextColor, price.Caption.color);
        BattleBed.User.gem = 10; // exactly the price is enough
        bed.Step();
        Assert.Equal(PriceTag.Gem_Skin, price.Tag.SkinName);
        Assert.Equal(ColorSystem.Inst.enableGreenButtonTextColor, price.Caption.color);
        // Same amount, other currency: the 10 gems no longer count, and the bed's starting gold
        // must be below 10 for this to read as short.
        price.Tag.Set(MoneyType.Gold, 10);
        Assert.Equal(PriceTag.Short_Skin, price.Tag.SkinName);
        BattleBed.User.gold = 50;
        bed.Step();
        Assert.Equal(PriceTag.Gold_Skin, price.Tag.SkinName);
        price.Tag.SetMax();
        Assert.Equal(PriceTag.Max_Skin, price.Tag.SkinName);
    }
}

public sealed class VexaldinViewTests
{
    [Fact]
    public void ClosingThePanelPushesStatsWeaponsAndPotionsIntoTheRunningBattle()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        VexaldinView.Inst.Open();
        bed.Step();
        var user = BattleBed.User;
        // The user data is edited directly, so closing the panel is what has to carry these values
        // into the battle. Open level 3 brings the third weapon, which is index 2 of weaponObjs.
        user.weaponSlotOpenLevel = 3;
        user.weaponsUpgradeLevels[0].level = 4;
        user.gemUpgradeLevels[5].level = 2; // potion 1: 20 s, 14 gems
        Assert.Null(bed.Player.weaponObjs[2]);
        var before = bed.View.GetStat(StatType.Damage);

        VexaldinView.Inst.Close();
        Assert.Equal(GameDataBase.GetAllStats()[StatType.Damage], bed.View.GetStat(StatType.Damage));
        // Guards the check above: if the upgrade left the damage unchanged, a battle that was
        // never refreshed would pass it.
        Assert.NotEqual(before, bed.View.GetStat(StatType.Damage));
        Assert.NotNull(bed.Player.weaponObjs[2]);
        Assert.Equal(20f, bed.View.potionCoolTime1);
        Assert.Equal("14", bed.View.potion1CostObj!.GetComponentInChildren<Engine.UI.UIText>(true)!.text);
        Assert.False(HomeView.Inst.IsActive());
    }

    [Fact]
    public void WhileTheHomeScreenShowsThePlayerDrawsInTheUiLayerAndTheHomeMusicPlays()
    {
        using var bed = new BattleBed();
        bed.UntilPlaying();
        var group = bed.Player.Owner.GetComponent<Engine.Graphics.SortingGroup>()!;
        Assert.False(group.Enabled);
        VexaldinView.Inst.Open();
        Assert.True(group.Enabled);
        Assert.Equal("UI", group.sortingLayerName);
        Assert.Same(SoundSystem.Inst.homeBgm, SoundSystem.Inst.bgmAudioSource!.Clip);
        VexaldinView.Inst.Close();
        Assert.False(group.Enabled);
        Assert.Equal("Character", group.sortingLayerName);
        Assert.Same(SoundSystem.Inst.normalBattleBgm, SoundSystem.Inst.bgmAudioSource.Clip);
    }
}
