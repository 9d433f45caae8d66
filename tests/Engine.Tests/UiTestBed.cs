/*
 * Gives UI tests a platform with a scene that holds an event system and a canvas, plus whatever
 * the test's callback adds. The input helpers post a pointer event and then run a frame, so the UI
 * has handled it by the time they return.
 */
using System.Numerics;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;

namespace Vexaldin.Engine.Tests;

/// <summary>A loaded scene with an event system and one canvas, driven frame by frame.</summary>
internal sealed class UiTestBed : IDisposable
{
    public UiTestBed(Action<Scene, SceneObject>? build = null)
    {
        Platform = new Platform(new ManualClock(), new PreferenceStore());
        Platform.Scenes.Register("T", scene =>
        {
            scene.Create("EventSystem").AddComponent<EventSystem>();
            // Set inside the scene callback, which runs during LoadNow, so the property is filled
            // before the constructor returns and before the test's callback receives it.
            Canvas = scene.Create("Canvas");
            Canvas.AddComponent<Canvas>();
            build?.Invoke(scene, Canvas);
        });
        Scene = Platform.Scenes.LoadNow("T");
    }

    public Platform Platform { get; }

    public Scene Scene { get; }

    public SceneObject Canvas { get; private set; } = null!;

    public static SceneObject Box(Scene scene, SceneObject parent, string name, float x, float y, float w, float h)
    {
        var o = scene.Create(name, parent);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        o.AddComponent<UIImage>();
        return o;
    }

    public void Frame() => Platform.RunFrame(1.0 / 30);

    public void Click(float x, float y)
    {
        Platform.Input.Click(new Vector2(x, y));
        Frame();
    }

    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Platform.Input.PointerDown(from);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            // Each move gets its own frame. With four steps the pointer stops at 25, 50, 75 and
            // 100 percent of the way, so it is already at the target before release; zero steps
            // give only a press and a release.
            Platform.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Frame();
        }
        Platform.Input.PointerUp(to);
        Frame();
    }

    public void Dispose() => Platform.Dispose();
}
