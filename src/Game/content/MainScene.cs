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
        var main = scene.Create("Main");
        var camera = scene.Create("Main Camera");
        camera.AddComponent<Camera2D>().backgroundColor = Color.FromHex("#1d2430");

        var canvasObj = scene.Create("Canvas");
        canvasObj.AddComponent<Canvas>();

        var bg = scene.Create("Background", canvasObj);
        bg.AddComponent<RectTransform>().Stretch();
        bg.AddComponent<UIImage>().color = Color.FromHex("#2b3a55");

        var title = scene.Create("Title", canvasObj);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 120));
        var titleText = title.AddComponent<UIText>();
        titleText.text = "벡살딘 키우기 — 전투 준비 중";
        titleText.fontSize = 56;
        titleText.outline = 2;

        // placeholder until the screens arrive: a line in each language the game speaks
        var sample = scene.Create("LanguageSample", canvasObj);
        sample.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(1000, 130));
        var sampleText = sample.AddComponent<UIText>();
        sampleText.text = "전투가 곧 시작됩니다.\nThe battle is about to begin.\nまもなくバトルが始まります。";
        sampleText.fontSize = 30;
        sampleText.color = Color.FromHex("#dce6ff");

        var debug = scene.Create("DebugText", canvasObj);
        debug.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(12, -8), new Vector2(400, 28));
        var debugText = debug.AddComponent<UIText>();
        debugText.fontSize = 16;
        debugText.alignment = TextAlign.LowerLeft;
        debugText.color = new Color(1, 1, 1, 0.6f);

        var system = main.AddComponent<MainSystem>();
        system.mainCanvas = canvasObj;
        system.debugText = debugText;
        main.AddComponent<GameDataBase>();
        main.AddComponent<MoneyView>();
        main.AddComponent<BattleView>();
        main.AddComponent<GoogleServiceSystem>();

        PopupsBuilder.Build(scene, canvasObj);

        // sound: both channels come from the platform's mixer, the clips from the synthesised bank
        SoundBank.Shared.AssignTo(main.AddComponent<SoundSystem>());
    }
}
