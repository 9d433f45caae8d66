namespace Vexaldin.Game.Content;

/// <summary>
/// Builds the scene "Main": the main object with the singletons, the world camera and the canvas with the UI.
/// The element names here are the ones the screens look up.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    public static void Build(Scene scene)
    {
        // the scene's parts find the records, rules, services and one another through it
        GameContext.Create(scene);
        var main = scene.Create("Main");
        var camera = scene.Create("Main Camera");
        camera.AddComponent<Camera2D>().backgroundColor = Color.FromHex("#1d2430");

        var canvasObj = scene.Create("Canvas");
        canvasObj.AddComponent<Canvas>();

        var battle = BattleSceneBuilder.Build(scene, canvasObj, camera);

        var system = main.AddComponent<MainSystem>();
        system.mainCanvas = canvasObj;
        if (Platform.HasCurrent && Platform.Current.Device.SceneFrameRate is { } rate)
        {
            system.frameRate = rate;
        }
        // the debug line is for developers: a player's run has no such element and leaves the field unset
        if (Platform.HasCurrent && Platform.Current.Device.IsDevelopmentRun)
        {
            var debug = scene.Create("DebugText", canvasObj);
            debug.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-12, -8), new Vector2(400, 28));
            var debugText = debug.AddComponent<UIText>();
            debugText.fontSize = 16;
            debugText.alignment = TextAlign.LowerRight;
            debugText.color = new Color(1, 1, 1, 0.6f);
            system.debugText = debugText;
        }
        main.AddComponent<GameDataBase>();
        MoneyBarBuilder.Build(scene, canvasObj, main.AddComponent<MoneyView>());
        ScreensBuilder.Build(scene, canvasObj, battle, camera);
        main.AddComponent<GoogleServiceSystem>();
        // the test panel and the frame rates, under the popups
        if (Platform.HasCurrent && Platform.Current.Device.IsDevelopmentRun)
        {
            DevToolsBuilder.Build(scene, canvasObj);
        }

        PopupsBuilder.Build(scene, canvasObj);

        // sound: both channels come from the platform's mixer, the clips from the synthesised bank
        SoundBank.Shared.AssignTo(main.AddComponent<SoundSystem>());
    }
}
