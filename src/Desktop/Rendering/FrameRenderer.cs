using System.Numerics;
using Raylib_cs;
using Vexaldin.Desktop.Text;
using Vexaldin.Engine.Graphics;
using RColor = Raylib_cs.Color;
using EColor = Vexaldin.Engine.Graphics.Color;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// Turns the engine's draw list into Raylib calls: the 1280 x 720 frame scaled into the window with bars, quads
/// (texture, source rectangle, flips, rotation about the origin, tint), texts laid out in their rectangles with an
/// optional outline, and clip rectangles as scissor boxes.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private const int LayoutCacheLimit = 2048;

    private readonly WindowFont font;
    private readonly TextureCache textures = new();
    private readonly Dictionary<LayoutKey, LaidOutText> layouts = new();
    private readonly Stack<Rectangle> clips = new();
    private readonly Func<int, float> baseAdvance;
    private long frame;

    private readonly record struct LayoutKey(string Text, float FontSize, float Width, float Height, TextAlign Align, bool Wrap);

    public FrameRenderer(WindowFont font)
    {
        this.font = font;
        baseAdvance = cp => this.font.Get(cp).Advance;
    }

    public TextureCache Textures => textures;

    /// <summary>Draws one frame into the current render target (between BeginDrawing and EndDrawing).</summary>
    public void Draw(DrawList list, EColor background, Letterbox box)
    {
        frame++;
        Raylib.ClearBackground(RColor.Black);
        var frameRect = new Rectangle(box.OffsetX, box.OffsetY, Letterbox.ReferenceWidth * box.Scale, Letterbox.ReferenceHeight * box.Scale);
        Raylib.DrawRectangleRec(frameRect, ToRaylib(background));
        clips.Clear();
        // nothing may spill onto the bars
        PushClip(frameRect);
        var span = list.Span;
        for (var i = 0; i < span.Length; i++)
        {
            ref readonly var cmd = ref span[i];
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(in cmd, box);
                    break;
                case DrawKind.Text:
                    DrawText(in cmd, box);
                    break;
                case DrawKind.ClipBegin:
                    var tl = box.ToWindow(cmd.Position);
                    PushClip(new Rectangle(tl.X, tl.Y, cmd.Size.X * box.Scale, cmd.Size.Y * box.Scale));
                    break;
                case DrawKind.ClipEnd:
                    PopClip();
                    break;
            }
        }
        while (clips.Count > 0)
        {
            PopClip();
        }
        if (frame % 120 == 0)
        {
            textures.Sweep(frame);
        }
    }

    private void DrawQuad(in DrawCommand cmd, Letterbox box)
    {
        if (cmd.Color.a <= 0 || cmd.Size.X == 0 || cmd.Size.Y == 0)
        {
            return;
        }
        var engineTexture = cmd.Texture ?? Texture.WhitePixel;
        var gpu = textures.Get(engineTexture, frame);
        var src = cmd.Source;
        if (src.width == 0 && src.height == 0)
        {
            src = new RectF(0, 0, engineTexture.Width, engineTexture.Height);
        }
        // a negative source size mirrors the image
        var source = new Rectangle(src.x, src.y, cmd.FlipX ? -src.width : src.width, cmd.FlipY ? -src.height : src.height);
        var at = box.ToWindow(cmd.Position);
        var dest = new Rectangle(at.X, at.Y, cmd.Size.X * box.Scale, cmd.Size.Y * box.Scale);
        Raylib.DrawTexturePro(gpu, source, dest, cmd.Origin * box.Scale, cmd.Rotation, ToRaylib(cmd.Color));
    }

    private void DrawText(in DrawCommand cmd, Letterbox box)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.Color.a <= 0 || cmd.FontSize <= 0)
        {
            return;
        }
        var layout = Layout(in cmd);
        var k = cmd.FontSize / font.BaseSize;
        var tex = font.Texture;
        if (cmd.Outline > 0 && cmd.OutlineColor.a > 0)
        {
            var oc = ToRaylib(cmd.OutlineColor.WithAlpha(cmd.OutlineColor.a * cmd.Color.a));
            var o = cmd.Outline;
            var d = o * 0.7071f;
            Span<Vector2> offsets = stackalloc Vector2[] { new(-o, 0), new(o, 0), new(0, -o), new(0, o), new(-d, -d), new(d, -d), new(-d, d), new(d, d) };
            foreach (var off in offsets)
            {
                DrawGlyphs(layout, cmd.Position + off, k, box, tex, oc);
            }
        }
        DrawGlyphs(layout, cmd.Position, k, box, tex, ToRaylib(cmd.Color));
    }

    private void DrawGlyphs(LaidOutText layout, Vector2 origin, float k, Letterbox box, Texture2D tex, RColor tint)
    {
        var s = box.Scale;
        foreach (var pg in layout.Glyphs)
        {
            var g = font.Get(pg.Codepoint);
            if (g.Width == 0)
            {
                continue;
            }
            var at = box.ToWindow(origin + new Vector2(pg.X + g.OffsetX * k, pg.LineTop + g.OffsetY * k));
            var dest = new Rectangle(at.X, at.Y, g.Width * k * s, g.Height * k * s);
            Raylib.DrawTexturePro(tex, new Rectangle(g.X, g.Y, g.Width, g.Height), dest, Vector2.Zero, 0, tint);
        }
    }

    private LaidOutText Layout(in DrawCommand cmd)
    {
        var key = new LayoutKey(cmd.Text!, cmd.FontSize, cmd.Size.X, cmd.Size.Y, cmd.Align, cmd.Wrap);
        if (layouts.TryGetValue(key, out var laid))
        {
            return laid;
        }
        if (layouts.Count >= LayoutCacheLimit)
        {
            layouts.Clear();
        }
        var k = cmd.FontSize / font.BaseSize;
        laid = TextLayout.Layout(cmd.Text!, cmd.Size.X, cmd.Size.Y, cmd.Align, cmd.Wrap, cp => baseAdvance(cp) * k, font.LineHeight * k);
        layouts[key] = laid;
        return laid;
    }

    private void PushClip(Rectangle r)
    {
        if (clips.Count > 0)
        {
            var outer = clips.Peek();
            var x0 = Math.Max(r.X, outer.X);
            var y0 = Math.Max(r.Y, outer.Y);
            var x1 = Math.Min(r.X + r.Width, outer.X + outer.Width);
            var y1 = Math.Min(r.Y + r.Height, outer.Y + outer.Height);
            r = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            Raylib.EndScissorMode();
        }
        clips.Push(r);
        Scissor(r);
    }

    private void PopClip()
    {
        if (clips.Count == 0)
        {
            return;
        }
        clips.Pop();
        Raylib.EndScissorMode();
        if (clips.Count > 0)
        {
            Scissor(clips.Peek());
        }
    }

    private static void Scissor(Rectangle r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(r.X + r.Width) - x, (int)MathF.Ceiling(r.Y + r.Height) - y);
    }

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose() => textures.Dispose();
}
