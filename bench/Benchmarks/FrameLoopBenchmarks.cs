using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vexaldin.Engine;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game;

namespace Vexaldin.Benchmarks;

/// <summary>
/// CPU cost of one headless frame (fixed steps, frame tick, draw-list collection and sorting, end of frame):
/// an empty scene (a camera only), the same with 1,000 sprites over several layers and orders, and the Main scene.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortConfig))]
public class FrameLoopBenchmarks
{
    private Platform platform = null!;

    [Params("empty", "sprites1000", "main")]
    public string Scene { get; set; } = "empty";

    [GlobalSetup]
    public void Setup()
    {
        platform = new Platform(new ManualClock(), new PreferenceStore());
        if (Scene == "main")
        {
            GameApp.Start(platform);
        }
        else
        {
            GameApp.Configure(platform);
            var sprites = Scene == "sprites1000" ? 1000 : 0;
            platform.Scenes.Register("Bench", scene => Build(scene, sprites));
            platform.Scenes.LoadNow("Bench");
        }
        for (var i = 0; i < 30; i++)
        {
            platform.RunFrame(1.0 / 30);
        }
    }

    private static void Build(Vexaldin.Engine.Scenes.Scene scene, int sprites)
    {
        scene.Create("Main Camera").AddComponent<Camera2D>();
        var texture = new Texture(64, 64);
        var sprite = new Sprite(texture);
        var layers = GameApp.Layers;
        for (var i = 0; i < sprites; i++)
        {
            var o = scene.Create($"Sprite{i}");
            o.Position = new Vector3(i % 40 * 0.4f - 8f, i / 40 * 0.4f - 5f, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingLayerName = layers[i % 4];
            r.sortingOrder = i * 7 % 13;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => platform.Dispose();

    [Benchmark]
    public void Frame() => platform.RunFrame(1.0 / 30);
}
