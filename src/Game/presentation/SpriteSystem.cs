using Vexaldin.Game.Core;

namespace Vexaldin.Game.Presentation;

/// <summary>Sprites by name from the UI atlas and the monster icon atlas; a name an atlas lacks gives null.</summary>
public sealed class SpriteSystem : SimpleStaticMono<SpriteSystem>
{
    public const string UiAtlasPath = "Atlas/UI";
    public const string MonsterAtlasPath = "Atlas/Monster";

    public SpriteAtlas? uiIconAtlas;
    public SpriteAtlas? monsterIcons;

    /// <summary>Fills unset atlases from the content ("Atlas/UI", "Atlas/Monster"), if it has them.</summary>
    protected override void Initialize()
    {
        base.Initialize();
        uiIconAtlas ??= Context.Platform.Resources.LoadAsset<SpriteAtlas>(UiAtlasPath);
        monsterIcons ??= Context.Platform.Resources.LoadAsset<SpriteAtlas>(MonsterAtlasPath);
    }

    public Sprite? GetUIIcons(string spriteName) => uiIconAtlas?.GetSprite(spriteName);

    public Sprite? GetGoldSprite() => GetUIIcons("Gold");

    public Sprite? GetGemSprite() => GetUIIcons("Gem");

    public Sprite? GetButtonEnableOrangeSprite() => GetUIIcons("btn_brown_f");

    public Sprite? GetButtonEnableGreenSprite() => GetUIIcons("btn_green_f");

    public Sprite? GetButtonDisableOrangeSprite() => GetUIIcons("btn_common_f");

    public Sprite? GetButtonDisableBrownSprite() => GetUIIcons("btn_common_n");

    public Sprite? GetButtonSwichOnSprite() => GetUIIcons("switch_on_bg");

    public Sprite? GetButtonSwichOffSprite() => GetUIIcons("switch_off_bg");

    /// <summary>The icon of the ally monster whose idx is written in <paramref name="idx"/> (plain decimal digits).</summary>
    public Sprite? GetAllyMonsterIcon(string idx) => monsterIcons?.GetSprite(idx);
}
