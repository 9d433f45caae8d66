/*
 * Checks how SpriteSystem finds sprites in its UI icon atlas and its monster atlas, both held on
 * the shared SpriteSystem.Inst. Each test builds a UiScene first and then works through Inst,
 * swapping the atlases by hand or loading a scene after registering one as an asset.
 */
using Vexaldin.Engine.Graphics;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Game.Tests;

public sealed class SpriteAndColorTests
{
    [Fact]
    public void SpritesComeFromTheTwoAtlasesByNameAndAMissingNameOrAtlasGivesNone()
    {
        using (var bare = new UiScene())
        {
            // the generated content brings its atlases; without them a lookup gives none
            Assert.Equal("Gem", SpriteSystem.Inst.GetGemSprite()!.Name);
            SpriteSystem.Inst.uiIconAtlas = null;
            SpriteSystem.Inst.monsterIcons = null;
            Assert.Null(SpriteSystem.Inst.GetGemSprite());
            Assert.Null(SpriteSystem.Inst.GetAllyMonsterIcon("7"));
        }
        // This atlas makes a sprite for whatever name is asked, so the names compared below are
        // the ones the getters request.
        var ui = new SpriteAtlas("UI", name => new Sprite(Texture.WhitePixel, name: name));
        var monsters = new SpriteAtlas("Monster");
        monsters.Add("7", new Sprite(Texture.WhitePixel, name: "monster 7"));
        using var withAtlases = new UiScene();
        // Assigned after the scene is built, because building one puts generated atlases in place.
        SpriteSystem.Inst.uiIconAtlas = ui;
        SpriteSystem.Inst.monsterIcons = monsters;
        var s = SpriteSystem.Inst;
        Assert.Equal(
            new[] { "Gold", "Gem", "btn_brown_f", "btn_green_f", "btn_common_f", "btn_common_n", "switch_on_bg", "switch_off_bg" },
            new[]
            {
                s.GetGoldSprite(), s.GetGemSprite(), s.GetButtonEnableOrangeSprite(), s.GetButtonEnableGreenSprite(),
                s.GetButtonDisableOrangeSprite(), s.GetButtonDisableBrownSprite(), s.GetButtonSwichOnSprite(), s.GetButtonSwichOffSprite(),
            }.Select(x => x!.Name));
        Assert.Equal("monster 7", s.GetAllyMonsterIcon("7")!.Name);
        // Icons are matched by exact string, so "07" does not find "7".
        Assert.Null(s.GetAllyMonsterIcon("07"));
    }

    [Fact]
    public void TheAtlasesAreTakenFromTheContentWhenItHasThem()
    {
        var atlas = new SpriteAtlas("UI");
        using var ui = new UiScene();
        ui.Platform.Resources.RegisterAsset(SpriteSystem.UiAtlasPath, atlas);
        // The asset must be registered before this load, which hands it to SpriteSystem.
        ui.Platform.Scenes.LoadNow("UiTest");
        Assert.Same(atlas, SpriteSystem.Inst.uiIconAtlas);
    }
}
