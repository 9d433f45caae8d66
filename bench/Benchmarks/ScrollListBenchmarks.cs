using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vexaldin.Engine;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game;
using Vexaldin.Game.Content;
using Vexaldin.Game.DevTools;
using Vexaldin.Game.Presentation;

namespace Vexaldin.Benchmarks;

/// <summary>
/// One frame of a 500-row recycling list being scrolled: the wheel (one notch a frame, down to the end and back)
/// or a held drag (the pointer moving every frame), with routing, row recycling, layout and draw collection.
/// "rows" uses rows whose reload only picks prepared texts, so the figure is the list's own cost; "gallery"
/// scrolls the gallery's list, whose rows format their texts on each reload.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortConfig))]
public class ScrollListBenchmarks
{
    private Platform platform = null!;
    private ListScrolling scrolling = null!;

    [Params("rows-wheel", "rows-drag", "gallery-wheel")]
    public string Case { get; set; } = "rows-wheel";

    /// <summary>A row that shows prepared texts: its reload allocates nothing.</summary>
    private sealed class PreparedRow : Component, IRecyclingRow
    {
        public static readonly string[] Labels = Enumerable.Range(1, 500).Select(i => $"No. {i:000}").ToArray();
        public UIText? text;

        public void Reload(RecyclingList list, int index) => text!.text = Labels[index];
    }

    [GlobalSetup]
    public void Setup()
    {
        platform = new Platform(new ManualClock(), new PreferenceStore());
        GameApp.Configure(platform);
        if (Case.StartsWith("gallery", StringComparison.Ordinal))
        {
            platform.Scenes.LoadNow(GalleryScene.Name);
        }
        else
        {
            platform.Scenes.Register("Bench", Build);
            platform.Scenes.LoadNow("Bench");
        }
        var list = platform.Scenes.Active!.FindFirst<RecyclingList>()!;
        list.SetRowCount(500);
        scrolling = new ListScrolling(platform, list);
        for (var i = 0; i < 30; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
        if (Case.EndsWith("drag", StringComparison.Ordinal))
        {
            scrolling.BeginDrag();
        }
    }

    private static void Build(Scene scene)
    {
        scene.Create("Main Camera").AddComponent<Camera2D>();
        PopupsBuilder.BuildSystems(scene);
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var (_, template) = UiKit.ScrollList(scene, canvas, "List", UiKit.Center, Vector2.Zero, new Vector2(600, 600), 60);
        UiKit.Image(template, UiSkin.Panel, Color.White);
        var row = template.AddComponent<PreparedRow>();
        row.text = UiKit.Label(scene, template, "Text", "", 24, Color.White);
        UiKit.Button(scene, template, "ButtonSelect", "선택", "btn_green_f", new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(90, 44));
    }

    [GlobalCleanup]
    public void Cleanup() => platform.Dispose();

    [Benchmark]
    public void ScrollFrame()
    {
        scrolling.Feed(drag: Case.EndsWith("drag", StringComparison.Ordinal));
        platform.RunFrame(1.0 / 30);
    }
}
