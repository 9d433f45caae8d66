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
    private const int LayoutCacheLimit = 512;

    /// <summary>Glyphs a spare layout has room for; a longer text grows it once, and it keeps the room.</summary>
    private const int SpareGlyphs = 24;

    private readonly WindowFont font;
    // below this many window pixels an opaque quad is blended anyway rather than breaking the batch twice
    private const float OverwriteArea = 256 * 256;

    private readonly TextureCache textures = new();
    private readonly TextureCoverage coverage = new();
    private readonly List<Occluder> occluders = new();
    private readonly Dictionary<LayoutKey, LaidOutText> layouts = new(LayoutCacheLimit);
    // every layout the cache can hold is made up front: a text that changes every frame (a damage number that
    // grows and shrinks, a timer) takes a new layout every frame, and then no frame allocates one
    private readonly Stack<LaidOutText> spareLayouts = new(LayoutCacheLimit);
    private readonly Stack<Rectangle> clips = new();
    private readonly Func<int, float> baseAdvance;
    private long frame;

    private readonly record struct LayoutKey(string Text, float FontSize, float Width, float Height, TextAlign Align, bool Wrap);

    // Raylib's default fragment shader also multiplies by a colour uniform that is always white; one multiply less
    // per pixel is a tenth of the software rasteriser's work
    private const string TintShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    private readonly Shader tintShader;
    private readonly bool hasTintShader;

    public FrameRenderer(WindowFont font)
    {
        this.font = font;
        baseAdvance = cp => this.font.Get(cp).Advance;
        for (var i = 0; i < LayoutCacheLimit; i++)
        {
            spareLayouts.Push(new LaidOutText(SpareGlyphs));
        }
        tintShader = Raylib.LoadShaderFromMemory(null, TintShader);
        hasTintShader = Raylib.IsShaderValid(tintShader);
    }

    public TextureCache Textures => textures;

    /// <summary>
    /// Draws every command as it comes (background quad, hidden quads, transparent margins, blending for all), to
    /// compare pictures and costs with the shortcuts.
    /// </summary>
    public bool Plain { get; set; }

    /// <summary>Draws one frame into the current render target (between BeginDrawing and EndDrawing).</summary>
    public void Draw(DrawList list, EColor background, Letterbox box)
    {
        frame++;
        var span = list.Span;
        // what an opaque quad over the whole frame hides is not drawn at all
        var first = Plain ? -1 : LastFullFrameCover(span);
        var frameRect = new Rectangle(box.OffsetX, box.OffsetY, Letterbox.ReferenceWidth * box.Scale, Letterbox.ReferenceHeight * box.Scale);
        // when the frame fills the window exactly, the clear can stand in for a solid backdrop (with bars, the
        // edge rows of the frame are only partly covered, so the backdrop stays a quad)
        var exact = !Plain && MathF.Abs(box.OffsetX) < 1e-3f && MathF.Abs(box.OffsetY) < 1e-3f;
        var clearColour = RColor.Black;
        var backdrop = true;
        if (first >= 0)
        {
            backdrop = false;
            if (exact && IsSolid(in span[first]))
            {
                clearColour = ToRaylib(span[first].Color);
                first++;
            }
        }
        else if (exact && ToRaylib(background).A == 255)
        {
            clearColour = ToRaylib(background);
            backdrop = false;
        }
        first = Math.Max(first, 0);
        Raylib.ClearBackground(clearColour);
        clips.Clear();
        var shaded = hasTintShader && !Plain;
        if (shaded)
        {
            Raylib.BeginShaderMode(tintShader);
        }
        // nothing may spill onto the bars
        PushClip(frameRect);
        if (backdrop)
        {
            Raylib.DrawRectangleRec(frameRect, ToRaylib(background));
        }
        occluders.Clear();
        if (!Plain)
        {
            FindOccluders(span, first, box);
        }
        for (var i = first; i < span.Length; i++)
        {
            ref readonly var cmd = ref span[i];
            switch (cmd.Kind)
            {
                case DrawKind.Quad:
                    DrawQuad(in cmd, i, box);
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
        if (shaded)
        {
            Raylib.EndShaderMode();
        }
        if (frame % 120 == 0)
        {
            textures.Sweep(frame);
        }
    }

    /// <summary>The last unclipped, unrotated, fully opaque quad that covers the whole frame; -1 if none.</summary>
    private int LastFullFrameCover(ReadOnlySpan<DrawCommand> span)
    {
        var found = -1;
        var depth = 0;
        for (var i = 0; i < span.Length; i++)
        {
            ref readonly var cmd = ref span[i];
            switch (cmd.Kind)
            {
                case DrawKind.ClipBegin:
                    depth++;
                    break;
                case DrawKind.ClipEnd:
                    depth = Math.Max(0, depth - 1);
                    break;
                case DrawKind.Quad when depth == 0 && cmd.Rotation == 0 && cmd.Color.ToBytes().A == 255:
                    var left = cmd.Position.X - cmd.Origin.X;
                    var top = cmd.Position.Y - cmd.Origin.Y;
                    if (left <= 0 && top <= 0 && left + cmd.Size.X >= Letterbox.ReferenceWidth && top + cmd.Size.Y >= Letterbox.ReferenceHeight
                        && (IsSolid(in cmd) || Coverage(in cmd).Opaque))
                    {
                        found = i;
                    }
                    break;
            }
        }
        return found;
    }

    private static bool IsSolid(in DrawCommand cmd) => cmd.Texture is null || ReferenceEquals(cmd.Texture, Texture.WhitePixel);

    private TextureCoverage.Coverage Coverage(in DrawCommand cmd) => coverage.Of(cmd.Texture!, SourceOf(in cmd));

    private static RectF SourceOf(in DrawCommand cmd)
    {
        var src = cmd.Source;
        return src.width == 0 && src.height == 0 && cmd.Texture is { } t ? new RectF(0, 0, t.Width, t.Height) : src;
    }

    /// <summary>
    /// Collects the opaque bands of the unclipped, unrotated quads: window rectangles that such a quad paints fully
    /// opaque, across its whole width. An earlier quad is not drawn where a later band covers it.
    /// </summary>
    private void FindOccluders(ReadOnlySpan<DrawCommand> span, int first, Letterbox box)
    {
        occluders.Clear();
        var depth = 0;
        for (var i = first; i < span.Length; i++)
        {
            ref readonly var cmd = ref span[i];
            if (cmd.Kind == DrawKind.ClipBegin)
            {
                depth++;
            }
            else if (cmd.Kind == DrawKind.ClipEnd)
            {
                depth = Math.Max(0, depth - 1);
            }
            else if (cmd.Kind == DrawKind.Quad && depth == 0 && OpaqueBand(in cmd, box) is { } band)
            {
                occluders.Add(new Occluder(i, band));
            }
        }
    }

    /// <summary>The window rectangle a quad paints fully opaque across its whole width, shrunk half a pixel; null if none.</summary>
    private Rectangle? OpaqueBand(in DrawCommand cmd, Letterbox box)
    {
        if (cmd.Rotation != 0 || cmd.Color.ToBytes().A != 255 || cmd.Size.X <= 0 || cmd.Size.Y <= 0)
        {
            return null;
        }
        var left = box.OffsetX + (cmd.Position.X - cmd.Origin.X) * box.Scale;
        var top = box.OffsetY + (cmd.Position.Y - cmd.Origin.Y) * box.Scale;
        var width = cmd.Size.X * box.Scale;
        var height = cmd.Size.Y * box.Scale;
        float v0 = 0, v1 = height;
        if (!IsSolid(in cmd))
        {
            var src = SourceOf(in cmd);
            if (src.width <= 0 || src.height <= 0)
            {
                return null;
            }
            var c = coverage.Of(cmd.Texture!, src);
            if (c.Empty || !c.HasOpaqueBand)
            {
                return null;
            }
            var kv = height / src.height;
            (v0, v1) = cmd.FlipY
                ? ((src.yMax - c.OpaqueBottom) * kv, (src.yMax - c.OpaqueTop) * kv)
                : ((c.OpaqueTop - src.y) * kv, (c.OpaqueBottom - src.y) * kv);
        }
        var band = new Rectangle(left + 0.5f, top + v0 + 0.5f, width - 1, v1 - v0 - 1);
        return band.Width > 0 && band.Height > 0 ? band : null;
    }

    private readonly record struct Occluder(int Index, Rectangle Band);

    private void DrawQuad(in DrawCommand cmd, int index, Letterbox box)
    {
        var tint = ToRaylib(cmd.Color);
        if (tint.A == 0 || cmd.Size.X == 0 || cmd.Size.Y == 0)
        {
            return;
        }
        var engineTexture = cmd.Texture ?? Texture.WhitePixel;
        var src = SourceOf(in cmd);
        var at = box.ToWindow(cmd.Position);
        var dest = new Rectangle(at.X, at.Y, cmd.Size.X * box.Scale, cmd.Size.Y * box.Scale);
        var origin = cmd.Origin * box.Scale;
        var gpu = textures.Get(engineTexture, frame);
        if (Plain || src.width <= 0 || src.height <= 0 || dest.Width <= 0 || dest.Height <= 0)
        {
            Emit(gpu, in cmd, src, dest, origin, tint, overwrite: false);
            return;
        }
        // the part of the quad to draw, in its own unrotated window pixels from its top-left
        var ku = dest.Width / src.width;
        var kv = dest.Height / src.height;
        float u0 = 0, v0 = 0, u1 = dest.Width, v1 = dest.Height;
        var opaque = tint.A == 255;
        if (!IsSolid(in cmd))
        {
            var c = coverage.Of(engineTexture, src);
            if (c.Empty)
            {
                return;
            }
            opaque &= c.Opaque;
            // only the inked part: the same texels land on the same pixels, the transparent margin is not shaded
            (u0, u1) = cmd.FlipX ? ((src.xMax - c.Ink.xMax) * ku, (src.xMax - c.Ink.x) * ku) : ((c.Ink.x - src.x) * ku, (c.Ink.xMax - src.x) * ku);
            (v0, v1) = cmd.FlipY ? ((src.yMax - c.Ink.yMax) * kv, (src.yMax - c.Ink.y) * kv) : ((c.Ink.y - src.y) * kv, (c.Ink.yMax - src.y) * kv);
        }
        if (cmd.Rotation == 0)
        {
            // rows that a later opaque band paints over are not drawn here
            var left = dest.X - origin.X;
            var top = dest.Y - origin.Y;
            // what lies outside the clip box is not drawn anyway, so a band needs to span only the visible columns
            var visible = clips.Peek();
            var x0 = Math.Max(left + u0, visible.X);
            var x1 = Math.Min(left + u1, visible.X + visible.Width);
            for (var pass = 0; pass < 2; pass++)
            {
                foreach (var o in occluders)
                {
                    if (o.Index <= index || o.Band.X > x0 || o.Band.X + o.Band.Width < x1)
                    {
                        continue;
                    }
                    var b0 = o.Band.Y - top;
                    var b1 = b0 + o.Band.Height;
                    if (b0 <= v0 && b1 > v0)
                    {
                        v0 = b1;
                    }
                    if (b1 >= v1 && b0 < v1)
                    {
                        v1 = b0;
                    }
                }
            }
            if (v1 <= v0)
            {
                return;
            }
        }
        // a big opaque band of this quad overwrites instead of blending
        var own = default(Rectangle);
        var ownFound = false;
        foreach (var o in occluders)
        {
            if (o.Index == index)
            {
                own = o.Band;
                ownFound = true;
                break;
            }
        }
        if (opaque || !ownFound || own.Width * own.Height < OverwriteArea)
        {
            EmitPart(gpu, in cmd, src, dest, origin, tint, ku, kv, u0, v0, u1, v1, opaque && (u1 - u0) * (v1 - v0) >= OverwriteArea);
            return;
        }
        var bandTop = Math.Clamp(own.Y - (dest.Y - origin.Y), v0, v1);
        var bandBottom = Math.Clamp(own.Y + own.Height - (dest.Y - origin.Y), v0, v1);
        EmitPart(gpu, in cmd, src, dest, origin, tint, ku, kv, u0, v0, u1, bandTop, overwrite: false);
        EmitPart(gpu, in cmd, src, dest, origin, tint, ku, kv, u0, bandTop, u1, bandBottom, overwrite: true);
        EmitPart(gpu, in cmd, src, dest, origin, tint, ku, kv, u0, bandBottom, u1, v1, overwrite: false);
    }

    /// <summary>Draws the part [u0, u1] x [v0, v1] (the quad's own window pixels) of a quad, with the same texels on the same pixels.</summary>
    private static void EmitPart(Texture2D gpu, in DrawCommand cmd, RectF src, Rectangle dest, Vector2 origin, RColor tint,
        float ku, float kv, float u0, float v0, float u1, float v1, bool overwrite)
    {
        if (u1 - u0 <= 0 || v1 - v0 <= 0)
        {
            return;
        }
        if (u0 == 0 && v0 == 0 && u1 == dest.Width && v1 == dest.Height)
        {
            Emit(gpu, in cmd, src, dest, origin, tint, overwrite);
            return;
        }
        var tx0 = cmd.FlipX ? src.xMax - u1 / ku : src.x + u0 / ku;
        var ty0 = cmd.FlipY ? src.yMax - v1 / kv : src.y + v0 / kv;
        var part = new RectF(tx0, ty0, (u1 - u0) / ku, (v1 - v0) / kv);
        Emit(gpu, in cmd, part, new Rectangle(dest.X, dest.Y, u1 - u0, v1 - v0), origin - new Vector2(u0, v0), tint, overwrite);
    }

    private static void Emit(Texture2D gpu, in DrawCommand cmd, RectF src, Rectangle dest, Vector2 origin, RColor tint, bool overwrite)
    {
        // a negative source size mirrors the image
        var source = new Rectangle(src.x, src.y, cmd.FlipX ? -src.width : src.width, cmd.FlipY ? -src.height : src.height);
        // blending costs the rasteriser a read of every pixel: big opaque parts simply overwrite
        if (overwrite)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawTexturePro(gpu, source, dest, origin, cmd.Rotation, tint);
        if (overwrite)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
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
            // texts that change every frame would fill the cache: start over, reusing the layouts' memory
            // over the map itself: its Values collection is an object made on first use
            foreach (var (_, old) in layouts)
            {
                spareLayouts.Push(old);
            }
            layouts.Clear();
        }
        laid = spareLayouts.Count > 0 ? spareLayouts.Pop() : new LaidOutText();
        var k = cmd.FontSize / font.BaseSize;
        TextLayout.Layout(cmd.Text!, cmd.Size.X, cmd.Size.Y, cmd.Align, cmd.Wrap, baseAdvance, k, font.LineHeight * k, laid);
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

    public void Dispose()
    {
        textures.Dispose();
        if (hasTintShader)
        {
            Raylib.UnloadShader(tintShader);
        }
    }
}
