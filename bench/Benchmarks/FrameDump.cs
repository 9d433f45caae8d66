/*
 * Runs a headless Platform on a manual clock up to the frame wanted, then turns that frame's draw
 * commands into text that another renderer can replay. Write walks the commands once, in draw
 * order, filling two builders: one line per command, and one line per texture when a quad first
 * uses it. Quads refer to textures by that number, so textures.txt and frame.txt only make sense
 * as a pair from the same run. Rgba formats the colours for both quads and texts.
 */
using System.Globalization;
using System.Text;
using Vexaldin.Engine;
using Vexaldin.Engine.Graphics;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Game;

namespace Vexaldin.Benchmarks;

/// <summary>
/// Writes the game's first frame on a fresh profile (or, with <c>busy</c>, a frame of the busy wave: two allies,
/// both potions, a tap every frame, 300 frames in) as plain files, for the reference program to draw:
/// every texture the frame uses as raw RGBA ("tex{n}.rgba", listed in textures.txt with its size and sampling),
/// the draw commands in order (frame.txt, one a line) and the font files the window would use (fonts.txt).
/// </summary>
public static class FrameDump
{
    /// <summary>
    /// Files of the same name in dir are overwritten, but others stay: after a dump with fewer
    /// textures, higher-numbered tex files from an earlier one remain, and only textures.txt tells
    /// which belong.
    /// </summary>
    public static void Write(string dir, IEnumerable<string> fontFiles, bool busy = false)
    {
        Directory.CreateDirectory(dir);
        var data = Directory.CreateTempSubdirectory("vexaldin-dump");
        try
        {
            // The store opens on a newly made empty directory, so no earlier save shapes the
            // frame. The platform is disposed on leaving the try block, before the finally deletes
            // that directory.
            using var platform = new Platform(new ManualClock(), PreferenceStore.Open(data.FullName, null), seed: 1);
            if (busy)
            {
                var view = BattleFrames.StartPlaying(platform, WaveGarbage.TwoAlliesAndGems);
                for (var i = 0; i < 300; i++)
                {
                    WaveGarbage.KeepBusy(view);
                    platform.Input.Click(new System.Numerics.Vector2(900, 400));
                    platform.RunFrame(1.0 / 30);
                }
            }
            else
            {
                GameApp.Start(platform);
                platform.RunFrame(0);
            }
            // Keyed by object identity, so two textures with equal content still get separate
            // numbers.
            var ids = new Dictionary<Texture, int>(ReferenceEqualityComparer.Instance);
            var textures = new StringBuilder();
            var frame = new StringBuilder();
            // Keeps the decimal point in numbers whatever the machine's locale.
            var inv = CultureInfo.InvariantCulture;
            foreach (ref readonly var c in platform.Frame.Span)
            {
                switch (c.Kind)
                {
                    case DrawKind.Quad:
                        var t = c.Texture ?? Texture.WhitePixel;
                        if (!ids.TryGetValue(t, out var id))
                        {
                            id = ids.Count;
                            ids[t] = id;
                            File.WriteAllBytes(Path.Combine(dir, $"tex{id}.rgba"), t.Pixels);
                            textures.AppendLine(inv, $"{id} {t.Width} {t.Height} {(t.Smooth ? 1 : 0)}");
                        }
                        // A source with zero width and height means the whole texture: for a 64x64
                        // one, "0 0 64 64" is written.
                        var src = c.Source.width == 0 && c.Source.height == 0 ? new RectF(0, 0, t.Width, t.Height) : c.Source;
                        frame.AppendLine(inv, $"quad {id} {src.x} {src.y} {src.width} {src.height} {c.Position.X} {c.Position.Y} {c.Size.X} {c.Size.Y} {c.Origin.X} {c.Origin.Y} {c.Rotation} {Rgba(c.Color)} {(c.FlipX ? 1 : 0)} {(c.FlipY ? 1 : 0)}");
                        break;
                    case DrawKind.Text:
                        // Backslashes are doubled before newlines are escaped; the other way
                        // round, the backslash of a new "\n" would be doubled too. The text comes
                        // last on its line because it may contain spaces.
                        var text = (c.Text ?? "").Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
                        frame.AppendLine(inv, $"text {c.Position.X} {c.Position.Y} {c.Size.X} {c.Size.Y} {c.FontSize} {(int)c.Align} {Rgba(c.Color)} {c.Outline} {Rgba(c.OutlineColor)} {text}");
                        break;
                    case DrawKind.ClipBegin:
                        frame.AppendLine(inv, $"clip {c.Position.X} {c.Position.Y} {c.Size.X} {c.Size.Y}");
                        break;
                    case DrawKind.ClipEnd:
                        frame.AppendLine("endclip");
                        break;
                }
            }
            var (r, g, b, a) = platform.Collector.Background.ToBytes();
            File.WriteAllText(Path.Combine(dir, "textures.txt"), textures.ToString());
            File.WriteAllText(Path.Combine(dir, "frame.txt"), $"background {r} {g} {b} {a}\n" + frame);
            File.WriteAllLines(Path.Combine(dir, "fonts.txt"), fontFiles);
            Console.WriteLine($"{(busy ? "a busy wave's frame" : "first frame")} written to {dir}: {platform.Frame.Count} commands, {ids.Count} textures");
        }
        finally
        {
            data.Delete(true);
        }
    }

    private static string Rgba(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return string.Create(CultureInfo.InvariantCulture, $"{r} {g} {b} {a}");
    }
}
