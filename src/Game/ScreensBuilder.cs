using Vexaldin.Game.Battle;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Services;

namespace Vexaldin.Game;

/// <summary>
/// The screens over the battle, under an object "Screens" of the main canvas: "Views" (the view components of
/// the panels' pages), the side panels (drawn in the order built), then the button bar; and the framing that
/// keeps the fight readable beside an open panel.
/// A new panel is built here, before the bar (see <see cref="PanelKit"/>), and gets its bar button here (see
/// <see cref="ButtonBarBuilder"/>).
/// </summary>
public static class ScreensBuilder
{
    public static SceneObject Build(Scene scene, SceneObject canvas, BattleView battle, SceneObject camera)
    {
        var screens = UiKit.Node(scene, canvas, "Screens");
        // the views of pages and sub-screens: on objects that are active from the start, so that they register
        // at load even though what they show sits in a hidden panel
        var views = scene.Create("Views", screens);
        var (hero, pages) = HeroPanelBuilder.Build(scene, screens, views);
        ServicesBuilder.BuildShop(scene, views, hero.Tabs, pages);
        var monsters = MonsterPanelBuilder.Build(scene, screens, views);
        var stages = StageSelectBuilder.Build(scene, screens, battle);
        var settings = ServicesBuilder.BuildSettings(scene, screens);
        battle.chooseLanguage = settings.ButtonLanguage;
        Bar(scene, screens, hero.View, monsters, stages, settings);

        var framing = camera.AddComponent<BattleFraming>();
        framing.battleCamera = camera.GetComponent<Camera2D>();
        framing.cameraEffect = camera.GetComponent<CameraEffect>();
        framing.battleView = battle;
        framing.panelLeft = PanelKit.Left - 6;
        // the enemy's name and bar stay over the enemy, inside the free part; the banners centre in it
        var enemyX = framing.FramedScreenPoint(BattleSceneBuilder.EnemySpot).X;
        if (battle.enemyNameText?.Owner.Parent is { } info)
        {
            var rt = info.Rect();
            var centre = rt.anchoredPosition.X + rt.sizeDelta.X / 2;
            var framed = Math.Min(enemyX, framing.panelLeft - rt.sizeDelta.X / 2 - 12);
            framing.AddCaption(info, new Vector2(framed - centre, 0));
            if (battle.bossRetryButtonObj is { } retry)
            {
                framing.AddCaption(retry, new Vector2(framed - centre, 0));
            }
        }
        var bannerShift = new Vector2(framing.panelLeft / 2 - 640, 0);
        foreach (var banner in new[] { battle.goObj, battle.clearObj, battle.loseObj })
        {
            if (banner is not null)
            {
                framing.AddCaption(banner, bannerShift);
            }
        }
        return screens;
    }

    /// <summary>The button bar: a button per main panel, left to right.</summary>
    private static ButtonBar Bar(Scene scene, SceneObject screens, VexaldinView hero, MonsterView monsters, StageSelectView stages, SettingView settings)
    {
        var bar = ButtonBarBuilder.Build(scene, screens);
        ButtonBarBuilder.Add(scene, bar, "ButtonWeapons", "TabWeapon", LocalizationUids.BarWeapons, Key.W,
            () => hero.ToggleTab(VexaldinView.Weapons_Tab), () => hero.IsShowingTab(VexaldinView.Weapons_Tab));
        ButtonBarBuilder.Add(scene, bar, "ButtonUpgrades", "TabGem", LocalizationUids.BarUpgrades, Key.U,
            () => hero.ToggleTab(VexaldinView.Upgrades_Tab),
            () => hero.IsActive() && !hero.IsShowingTab(VexaldinView.Weapons_Tab) && !hero.IsShowingTab(ShopView.Tab_Number));
        ButtonBarBuilder.Add(scene, bar, "ButtonMonsters", "TabMonster", LocalizationUids.BarMonsters, Key.M,
            monsters.Toggle, monsters.IsActive);
        ButtonBarBuilder.Add(scene, bar, "ButtonStages", "TabStage", LocalizationUids.BarStages, Key.S,
            stages.Toggle, stages.IsActive);
        ButtonBarBuilder.Add(scene, bar, "ButtonShop", "TabShop", LocalizationUids.BarShop, Key.B,
            () => hero.ToggleTab(ShopView.Tab_Number), () => hero.IsShowingTab(ShopView.Tab_Number));
        ButtonBarBuilder.Add(scene, bar, "ButtonSettings", "TabSettings", LocalizationUids.BarSettings, Key.O, settings.Toggle, settings.IsActive);
        return bar;
    }
}
