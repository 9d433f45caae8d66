using Vexaldin.Engine.Device;
using Vexaldin.Game.DevTools;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;

namespace Vexaldin.Game;

/// <summary>Puts the game onto a platform: sorting layers, content, the scene "Main". Hosts call it once.</summary>
public static class GameApp
{
    /// <summary>Sorting layers from back to front.</summary>
    public static readonly string[] Layers = { "Background", "Default", "Character", "Effect", "UI", "Popup" };

    public static void Configure(Platform platform)
    {
        StartupTimeline.Begin("content");
        SortingLayers.Define(Layers);
        // the desktop's adverts are the game's own film; no network is contacted
        platform.Adverts ??= new Vexaldin.Engine.Services.HouseAdvertClient(platform.MainThread, () => platform.Loop.Time);
        ItemContent.Register(platform);
        CreatureContent.Register(platform);
        platform.Scenes.Register(MainScene.Name, MainScene.Build);
        platform.Scenes.Register(GalleryScene.Name, GalleryScene.Build);
        platform.Scenes.Register(IconToolScene.Name, IconToolScene.Build);
        platform.Scenes.Register(NoticeScene.Name, NoticeScene.Build);
        StartupTimeline.End("content");
    }

    /// <summary>Configures the platform and loads the review scene "Gallery" (every popup, tabs, a list, an input).</summary>
    public static Scene StartGallery(Platform platform)
    {
        Configure(platform);
        return LoadFirst(platform, GalleryScene.Name);
    }

    /// <summary>Configures the platform and loads the icon tool over the template series <paramref name="series"/> ("Weapons/").</summary>
    public static Scene StartIconTool(Platform platform, string series)
    {
        Configure(platform);
        IconToolScene.Series = series;
        return LoadFirst(platform, IconToolScene.Name);
    }

    /// <summary>Configures the platform and loads the scene "Notice": <paramref name="message"/> in the player's language, and the run ends when it closes.</summary>
    public static Scene StartNotice(Platform platform, string message)
    {
        Configure(platform);
        NoticeScene.Message = message;
        return LoadFirst(platform, NoticeScene.Name);
    }

    /// <summary>
    /// Configures the platform and loads the scene "Main". Pictures are drawn when shown; a window paints ahead
    /// what its screens will show once its first frame is up (<see cref="Content.ContentWarmup"/>), and a little
    /// later the screens' code is compiled in the background (<see cref="CodeWarmUp"/>).
    /// </summary>
    public static Scene Start(Platform platform)
    {
        Configure(platform);
        CodeWarmUp.Begin(TimeSpan.FromSeconds(2));
        return LoadFirst(platform, MainScene.Name);
    }

    private static Scene LoadFirst(Platform platform, string name)
    {
        StartupTimeline.Begin("scene");
        var scene = platform.Scenes.LoadNow(name);
        StartupTimeline.End("scene");
        return scene;
    }
}
