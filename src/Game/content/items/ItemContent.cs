namespace Vexaldin.Game.Content;

/// <summary>
/// Registers the generated item content: weapons "Weapons/1".."Weapons/504", the player figure "Player",
/// the effects "Effects/{name}" and the UI icon atlas "Atlas/UI". Everything is drawn on first load.
/// </summary>
public static class ItemContent
{
    public const string PlayerPath = PlayerTemplate.Path;
    public const string UiAtlasPath = "Atlas/UI";

    /// <summary>The effect names under "Effects/".</summary>
    public static IReadOnlyList<string> EffectNames => EffectTemplates.Names;

    /// <summary>The sprite names of the UI atlas, in review order.</summary>
    public static IReadOnlyList<string> UiSpriteNames => UiAtlasArt.Names;

    public static void Register(Platform platform)
    {
        var res = platform.Resources;
        res.RegisterFactory(WeaponTemplates.Prefix, WeaponTemplates.Build,
            folder => folder.TrimEnd('/') == "Weapons" ? WeaponTemplates.List(folder) : Enumerable.Empty<string>());
        res.RegisterFactory(PlayerTemplate.Path, path => path == PlayerTemplate.Path ? PlayerTemplate.Build() : null);
        res.RegisterFactory(EffectTemplates.Prefix, EffectTemplates.Build, EffectTemplates.List);
        res.RegisterAsset(UiAtlasPath, UiAtlasArt.CreateAtlas());
    }
}
