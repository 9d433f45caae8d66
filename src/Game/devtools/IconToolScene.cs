namespace Vexaldin.Game.DevTools;

/// <summary>
/// The development scene "IconTool": a camera over a plain background, the template on show in the middle, the
/// number at the top left and the keys' hint below it. <see cref="Series"/> chooses the template series (a
/// resource path prefix such as "Weapons/"); it is read when the scene is built.
/// </summary>
public static class IconToolScene
{
    public const string Name = "IconTool";

    /// <summary>The series the next build shows.</summary>
    public static string Series { get; set; } = ScreenShotSystem.Default_Series;

    public static void Build(Scene scene)
    {
        var main = scene.Create("Main");
        main.AddComponent<GameDataBase>();
        scene.Create("Main Camera").AddComponent<Camera2D>().backgroundColor = Color.FromHex("#3B4254");
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var number = UiKit.Label(scene, canvas, "DebugText", "", 30, UiSkin.Title, TextAlign.MiddleLeft, 0, 2f);
        number.Owner.Rect().Place(UiKit.TopLeft, new Vector2(20, 12), new Vector2(600, 40));
        number.wrap = false;
        var hint = UiKit.Label(scene, canvas, "TextHint", "", 17, UiSkin.Ink, TextAlign.UpperLeft, 0, 1.5f);
        hint.Owner.Rect().Place(UiKit.TopLeft, new Vector2(20, 56), new Vector2(1000, 60));
        var tool = main.AddComponent<ScreenShotSystem>();
        tool.debugText = number;
        tool.hintText = hint;
        tool.dataPath = Series;
        main.AddComponent<IconToolStart>();
    }
}

/// <summary>Reads the localization table before the tool writes its first texts (the scene has no start-up sequence).</summary>
internal sealed class IconToolStart : Component
{
    protected override void Initialize() => GameContext.Of(this).Rules?.Load();
}
