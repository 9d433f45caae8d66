using Vexaldin.Game.DevTools;

namespace Vexaldin.Game;

/// <summary>Puts the game onto a platform: sorting layers, content, the scene "Main". Hosts call it once.</summary>
public static class GameApp
{
    /// <summary>Sorting layers from back to front.</summary>
    public static readonly string[] Layers = { "Background", "Default", "Character", "Effect", "UI", "Popup" };

    public static void Configure(Platform platform)
    {
        SortingLayers.Define(Layers);
        // the desktop's adverts are the game's own film; no network is contacted
        platform.Adverts ??= new Vexaldin.Engine.Services.HouseAdvertClient(platform.MainThread, () => platform.Loop.Time);
        ItemContent.Register(platform);
        CreatureContent.Register(platform);
        platform.Scenes.Register(MainScene.Name, MainScene.Build);
        platform.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
    }

    /// <summary>Configures the platform and loads the review scene "Gallery" (every popup, tabs, a list, an input).</summary>
    public static Scene StartGallery(Platform platform)
    {
        Configure(platform);
        return platform.Scenes.LoadNow(GalleryScene.Name);
    }

    /// <summary>
    /// Configures the platform and loads the scene "Main"; the screens' weapon pictures start drawing, and a little
    /// later, in the background, the monster icons are drawn and the screens' code compiled.
    /// </summary>
    public static Scene Start(Platform platform)
    {
        Configure(platform);
        WeaponThumbnails.BeginBuild();
        CreatureContent.BeginDrawing(platform);
        CodeWarmUp.Begin(TimeSpan.FromSeconds(2));
        return platform.Scenes.LoadNow(MainScene.Name);
    }
}
