using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Services;

namespace Vexaldin.Game;

/// <summary>
/// The scene "Notice": one text popup in the player's language over an empty screen; closing it ends the run.
/// A window started while another game holds the data folder says so here instead of starting the game.
/// </summary>
public static class NoticeScene
{
    public const string Name = "Notice";

    /// <summary>The uid (or Korean text) the popup shows.</summary>
    public static string Message { get; set; } = "";

    public static void Build(Scene scene)
    {
        var main = scene.Create("Main");
        scene.Create("Main Camera").AddComponent<Camera2D>().backgroundColor = Color.FromHex("#1d2430");
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        main.AddComponent<GameDataBase>();
        PopupsBuilder.Build(scene, canvas, ServicesBuilder.BuildPopups);
        var notice = main.AddComponent<NoticeSystem>();
        notice.message = Message;
        notice.canvas = canvas;
    }
}

/// <summary>Shows the notice once the table is read, and quits when it is closed.</summary>
public sealed class NoticeSystem : Component
{
    public string message = "";
    public SceneObject? canvas;

    private bool shown;

    protected override void Start()
    {
        var context = GameContext.Of(this);
        context.Rules?.Load();
        foreach (var t in canvas?.GetComponentsInChildren<UIText>(includeInactive: true) ?? [])
        {
            t.text = GameDataBase.Localized(t.text);
        }
        context.Popups?.OpenTextPopup(message, false, PopupView.DefaultSubject);
        shown = true;
    }

    protected override void FrameTick()
    {
        if (shown && GameContext.Of(this) is { Popups: { } popup } context && !popup.IsActive())
        {
            context.Platform.Device.Quit();
        }
    }
}
