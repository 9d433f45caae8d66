using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// Paints the pictures the scene's first frame shows, several at once, before the window draws that frame (the
/// textures paint themselves on first read otherwise, one after another on the main thread).
/// </summary>
internal static class FirstPictures
{
    private const int Threads = 4;

    public static void Paint(Platform platform)
    {
        if (platform.Scenes.Active is not { } scene)
        {
            return;
        }
        StartupTimeline.Begin("first pictures");
        var list = new DrawList();
        platform.Collector.Collect(scene, list);
        var textures = new List<Texture>();
        var seen = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (ref readonly var c in list.Span)
        {
            if (c.Texture is { IsPainted: false } t && seen.Add(t))
            {
                textures.Add(t);
            }
        }
        Parallel.ForEach(textures, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t => t.Paint());
        StartupTimeline.End("first pictures");
    }
}
