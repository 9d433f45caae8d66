using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.UI;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// Paints the pictures the scene's first frame shows, several at once, before the window draws that frame (the
/// textures paint themselves on first read otherwise, one after another on the main thread).
/// </summary>
internal static class FirstPictures
{
    private const int Threads = 4;

    /// <summary>
    /// Paints them; <paramref name="texts"/> is first told the codepoints of the frame's texts (a first start draws
    /// their glyphs before the rest of the atlas's).
    /// </summary>
    public static void Paint(Platform platform, Action<IReadOnlyCollection<int>>? texts = null)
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
        var codepoints = new HashSet<int>();
        foreach (ref readonly var c in list.Span)
        {
            if (c.Texture is { IsPainted: false } t && seen.Add(t))
            {
                textures.Add(t);
            }
            if (c.Kind == DrawKind.Text && c.Text is { } text)
            {
                Text.CodepointSources.AddText(codepoints, text);
            }
        }
        // and the scene's other texts, which the frame may measure (what lies outside the screen or shows a frame later)
        foreach (var root in scene.Roots)
        {
            foreach (var t in root.GetComponentsInChildren<UIText>(includeInactive: true))
            {
                Text.CodepointSources.AddText(codepoints, t.text);
            }
        }
        texts?.Invoke(codepoints);
        Parallel.ForEach(textures, new ParallelOptions { MaxDegreeOfParallelism = Threads }, t => t.Paint());
        StartupTimeline.End("first pictures");
    }
}
