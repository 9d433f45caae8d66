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
/// optional outline, and clip rectangles as scissor boxes. A layer (a panel at rest) is kept as one picture while
/// its commands stay the same.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    private const int LayoutCacheLimit = 512;

    /// <summary>Glyphs a spare layout has room for; a longer text grows it once, and it keeps the room.</summary>
    private const int SpareGlyphs = 24;

    private readonly WindowFont font;
    // below this many window pixels an opaque quad is blended anyway rather than breaking the batch twice
    private const float OverwriteArea = 256 * 256;

    // a quad that covers at least this share of the frame is drawn in strips of columns, and hides what its solid
    // strips cover; a smaller one of at least StripArea window pixels is drawn in strips when they leave out enough
    private const float StripShare = 1 / 8f;
    private const float StripArea = 48 * 48;
    private const float PixelsPerQuad = 1000;
    private const float StripsWorthIt = 0.6f;
    private const int StripCoverRoom = 8 * TextureStrips.MaxStrips;

    private readonly TextureCache textures = new();
    private readonly TextureCoverage coverage = new();
    private readonly TextureStrips strips = new();
    private readonly List<Occluder> occluders = new();
    // the solid parts of the big pictures' strips, window pixels, each big picture's left to right; room made up
    // front (past it, further pictures simply hide nothing)
    private readonly List<StripCover> stripCovers = new(StripCoverRoom);
    // the parts of one big picture to draw: above its strips' solid rows, the solid rows, below them
    private readonly List<Part> above = new(2 * TextureStrips.MaxStrips);
    private readonly List<Part> solid = new(2 * TextureStrips.MaxStrips);
    private readonly List<Part> below = new(2 * TextureStrips.MaxStrips);
    // the opaque insides of the layers, with the index of each layer's begin: only what is drawn before it lies under it
    private readonly List<(int Begin, Rectangle Inside)> layerCovers = new();
    private readonly Dictionary<LayoutKey, LaidOutText> layouts = new(LayoutCacheLimit);
    // every layout the cache can hold is made up front: a text that changes every frame (a damage number that
    // grows and shrinks, a timer) takes a new layout every frame, and then no frame allocates one
    private readonly Stack<LaidOutText> spareLayouts = new(LayoutCacheLimit);
    private readonly Stack<Rectangle> clips = new();
    private readonly Func<int, float> baseAdvance;
    private long frame;
    private double screensCovered;
    private float screenArea = Letterbox.ReferenceWidth * Letterbox.ReferenceHeight;

    /// <summary>The window area the quads drawn so far covered (texts left out), in frames of the window's size, per frame.</summary>
    public double ScreensCoveredPerFrame => frame == 0 ? 0 : screensCovered / frame;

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
    // made when first used
    private OutlineGlyphs? outlineGlyphs;
    // outlines wider than this many 64ths of a texel are drawn as copies
    private const int MaxOutlineSteps = 64 * 16;
    private const int OutlineAskSpan = 30;
    private const int OutlineStartOverSpan = 300;
    // the outline glyphs' shader is on (texts in a row share it)
    private bool outlineGlyphsOn;
    // drawing a text's outline into a kept picture (where no glyph's copies can be made)
    private bool keeping;
    // the frame is drawn with the tint shader (not in the plain drawing)
    private bool shaded;

    public FrameRenderer(WindowFont font)
    {
        this.font = font;
        baseAdvance = cp => this.font.Get(cp).Advance;
        for (var i = 0; i < LayoutCacheLimit; i++)
        {
            spareLayouts.Push(new LaidOutText(SpareGlyphs));
        }
        for (var i = 0; i < KeptTextRoom; i++)
        {
            spareTexts.Push(new KeptText());
        }
        // bound now rather than by the first sweep that unloads a kept layer (raylib leaves id 0 alone)
        Raylib.UnloadRenderTexture(default);
        tintShader = Raylib.LoadShaderFromMemory(null, TintShader);
        hasTintShader = Raylib.IsShaderValid(tintShader);
    }

    public TextureCache Textures => textures;

    /// <summary>
    /// Draws every command as it comes (background quad, hidden quads, transparent margins, blending for all), to
    /// compare pictures and costs with the shortcuts.
    /// </summary>
    public bool Plain { get; set; }

    /// <summary>
    /// Draws outlined texts from kept copies of each glyph, one quad a glyph (see <see cref="OutlineGlyphs"/>):
    /// the busy wave's damage numbers cost about a tenth of the frame less, but the outlines' soft rims come out a
    /// little smoother than the eight copies draw them, so it is not the default.
    /// </summary>
    public bool UsesOutlineGlyphs { get; set; }

    /// <summary>Draws one frame into the current render target (between BeginDrawing and EndDrawing).</summary>
    public void Draw(DrawList list, EColor background, Letterbox box)
    {
        frame++;
        var span = list.Span;
        // what an opaque quad over the whole frame hides is not drawn at all
        var first = Plain ? -1 : LastFullFrameCover(span);
        var frameRect = new Rectangle(box.OffsetX, box.OffsetY, Letterbox.ReferenceWidth * box.Scale, Letterbox.ReferenceHeight * box.Scale);
        screenArea = Math.Max(1, frameRect.Width * frameRect.Height);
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
        shaded = hasTintShader && !Plain;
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
        layerCovers.Clear();
        stripCovers.Clear();
        if (!Plain)
        {
            FindOccluders(span, first, box);
        }
        DrawRange(span, first, span.Length, box);
        EndOutlineGlyphs();
        while (clips.Count > 0)
        {
            PopClip();
        }
        if (shaded)
        {
            Raylib.EndShaderMode();
            shaded = false;
        }
        if (frame % 120 == 0)
        {
            textures.Sweep(frame);
            SweepLayers();
        }
        if (frame % 10 == 0)
        {
            SweepTexts();
        }
        if (frame % OutlineAskSpan == 0)
        {
            outlineGlyphs?.ForgetAsks();
        }
        // (rarely: texts of many sizes changing all the time)
        if (frame % OutlineStartOverSpan == 0 && outlineGlyphs?.StartOverIfFull() == true)
        {
            OutlineStartsOver++;
        }
    }

    private void DrawRange(ReadOnlySpan<DrawCommand> span, int from, int to, Letterbox box)
    {
        for (var i = from; i < to; i++)
        {
            ref readonly var cmd = ref span[i];
            if (cmd.Kind != DrawKind.Text)
            {
                EndOutlineGlyphs();
            }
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
                case DrawKind.LayerBegin:
                    i = DrawLayer(span, i, Math.Min(to, span.Length), box);
                    break;
            }
        }
    }

    // ------------------------------------------------------------------ kept layers

    /// <summary>A layer's picture and what it was drawn from.</summary>
    private sealed class KeptLayer
    {
        public RenderTexture2D Target;
        public Texture2D Picture;
        public bool HasPicture;
        public int Width;
        public int Height;
        public ulong Signature;
        public ulong LastSeen;
        public int SameFrames;
        public long LastUsed;
    }

    /// <summary>Frames a layer's commands must stay the same before it is kept as a picture.</summary>
    private const int FramesToKeep = 3;

    private readonly Dictionary<string, KeptLayer> kept = new(StringComparer.Ordinal);
    private readonly Stack<Rectangle> savedClips = new();
    private Vector2 layerOffset;
    private bool inLayer;

    /// <summary>Layers drawn into a kept picture (after their commands changed and held still) and layers shown from one, so far.</summary>
    public long LayersRedrawn { get; private set; }

    public long LayersReused { get; private set; }

    /// <summary>
    /// Draws every kept layer and outline anew when next shown (the font took up a new atlas: the same glyphs,
    /// placed elsewhere, which the small text's smaller copies blend a little differently).
    /// </summary>
    public void ForgetKeptPictures()
    {
        foreach (var layer in kept.Values)
        {
            layer.HasPicture = false;
            layer.SameFrames = 0;
        }
        foreach (var text in keptTexts.Values)
        {
            text.Ready = false;
            text.Frames = 0;
        }
    }

    /// <summary>
    /// Draws the layer that begins at <paramref name="begin"/>: from its kept picture when its commands are those it
    /// was drawn from; when they changed, as they come until they have held still for a few frames, then into a new
    /// picture (over transparent black, the alpha added up). Returns the index of the layer's end.
    /// </summary>
    private int DrawLayer(ReadOnlySpan<DrawCommand> span, int begin, int to, Letterbox box)
    {
        var end = -1;
        for (int i = begin + 1, depth = 0; i < to; i++)
        {
            if (span[i].Kind == DrawKind.LayerBegin)
            {
                depth++;
            }
            else if (span[i].Kind == DrawKind.LayerEnd && depth-- == 0)
            {
                end = i;
                break;
            }
        }
        if (end < 0)
        {
            return begin; // no end: its commands are simply drawn as they come
        }
        ref readonly var cmd = ref span[begin];
        if (Plain || inLayer || cmd.Text is not { } name)
        {
            DrawRange(span, begin + 1, end, box);
            return end;
        }
        var tl = box.ToWindow(cmd.Position);
        var x0 = (int)MathF.Floor(tl.X);
        var y0 = (int)MathF.Floor(tl.Y);
        var w = (int)MathF.Ceiling(tl.X + cmd.Size.X * box.Scale) - x0;
        var h = (int)MathF.Ceiling(tl.Y + cmd.Size.Y * box.Scale) - y0;
        if (w <= 0 || h <= 0)
        {
            return end;
        }
        if (!kept.TryGetValue(name, out var layer))
        {
            layer = new KeptLayer();
            kept[name] = layer;
        }
        layer.LastUsed = frame;
        var signature = Signature(span, begin, end, box);
        if (layer.HasPicture && layer.Signature == signature && layer.Width == w && layer.Height == h)
        {
            LayersReused++;
            // laid over with the frame's own blending (a change of blend mode would break the batch twice): exact
            // where the layer is opaque or clear, its soft rim a little darker. The picture stands upside down.
            screensCovered += (float)w * h / screenArea;
            Raylib.DrawTexturePro(layer.Picture, new Rectangle(0, 0, w, -h), new Rectangle(x0, y0, w, h), Vector2.Zero, 0, RColor.White);
            return end;
        }
        // a layer that is changing (scrolling, a short effect) is drawn as it comes; once it holds still it is kept
        layer.SameFrames = signature == layer.LastSeen ? layer.SameFrames + 1 : 0;
        layer.LastSeen = signature;
        if (layer.SameFrames < FramesToKeep)
        {
            DrawRange(span, begin + 1, end, box);
            return end;
        }
        Keep(span, begin, end, box, layer, x0, y0, w, h);
        layer.Signature = signature;
        LayersRedrawn++;
        screensCovered += (float)w * h / screenArea;
        Raylib.DrawTexturePro(layer.Picture, new Rectangle(0, 0, w, -h), new Rectangle(x0, y0, w, h), Vector2.Zero, 0, RColor.White);
        return end;
    }

    /// <summary>
    /// Draws the layer's commands into its frame buffer and copies that into an ordinary texture: the software
    /// rasteriser charges the main thread for every frame a frame buffer's texture is drawn from, an ordinary
    /// texture costs what any sprite does.
    /// </summary>
    private unsafe void Keep(ReadOnlySpan<DrawCommand> span, int begin, int end, Letterbox box, KeptLayer layer, int x0, int y0, int w, int h)
    {
        if (layer.Width != w || layer.Height != h)
        {
            Rlgl.DrawRenderBatchActive();
            if (layer.Width > 0)
            {
                Raylib.UnloadRenderTexture(layer.Target);
            }
            if (layer.HasPicture)
            {
                Raylib.UnloadTexture(layer.Picture);
                layer.HasPicture = false;
            }
            layer.Target = Raylib.LoadRenderTexture(w, h);
            layer.Width = w;
            layer.Height = h;
        }
        Redraw(span, begin, end, box, layer.Target, x0, y0, w, h);
        var image = Raylib.LoadImageFromTexture(layer.Target.Texture);
        if (layer.HasPicture)
        {
            Raylib.UpdateTexture(layer.Picture, image.Data);
        }
        else
        {
            layer.Picture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(layer.Picture, TextureFilter.Point);
            layer.HasPicture = true;
        }
        Raylib.UnloadImage(image);
    }

    private void Redraw(ReadOnlySpan<DrawCommand> span, int begin, int end, Letterbox box, RenderTexture2D target, int x0, int y0, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // colour blends as always; alpha adds up, so the picture holds premultiplied colour
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-x0, -y0, 0);
        savedClips.Clear();
        while (clips.Count > 0)
        {
            savedClips.Push(clips.Pop());
        }
        inLayer = true;
        layerOffset = new Vector2(x0, y0);
        PushClip(new Rectangle(x0, y0, w, h));
        DrawRange(span, begin + 1, end, box);
        while (clips.Count > 0)
        {
            PopClip();
        }
        inLayer = false;
        layerOffset = Vector2.Zero;
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        while (savedClips.Count > 0)
        {
            clips.Push(savedClips.Pop());
        }
        if (clips.Count > 0)
        {
            Scissor(clips.Peek());
        }
    }

    /// <summary>What a layer's commands would draw, as one number: any change of a command, the scale or the placing changes it.</summary>
    private static ulong Signature(ReadOnlySpan<DrawCommand> span, int begin, int end, Letterbox box)
    {
        var h = 14695981039346656037UL;
        void Mix(ref ulong hash, uint v)
        {
            hash ^= v;
            hash *= 1099511628211UL;
        }
        static uint F(float f) => (uint)BitConverter.SingleToInt32Bits(f);
        Mix(ref h, F(box.Scale));
        Mix(ref h, F(box.OffsetX));
        Mix(ref h, F(box.OffsetY));
        for (var i = begin; i < end; i++)
        {
            ref readonly var c = ref span[i];
            Mix(ref h, (uint)c.Kind | (c.FlipX ? 256u : 0) | (c.FlipY ? 512u : 0) | (c.Wrap ? 1024u : 0) | ((uint)c.Align << 12));
            if (c.Texture is { } t)
            {
                Mix(ref h, (uint)t.Id);
                Mix(ref h, (uint)t.Version);
            }
            Mix(ref h, F(c.Source.x));
            Mix(ref h, F(c.Source.y));
            Mix(ref h, F(c.Source.width));
            Mix(ref h, F(c.Source.height));
            Mix(ref h, F(c.Position.X));
            Mix(ref h, F(c.Position.Y));
            Mix(ref h, F(c.Size.X));
            Mix(ref h, F(c.Size.Y));
            Mix(ref h, F(c.Origin.X));
            Mix(ref h, F(c.Origin.Y));
            Mix(ref h, F(c.Rotation));
            Mix(ref h, F(c.Color.r));
            Mix(ref h, F(c.Color.g));
            Mix(ref h, F(c.Color.b));
            Mix(ref h, F(c.Color.a));
            if (c.Text is { } text)
            {
                Mix(ref h, (uint)text.GetHashCode());
                Mix(ref h, (uint)text.Length);
            }
            Mix(ref h, F(c.FontSize));
            Mix(ref h, F(c.Outline));
            Mix(ref h, F(c.OutlineColor.a));
            Mix(ref h, F(c.OutlineColor.r));
        }
        return h;
    }

    private static void Unload(KeptLayer layer)
    {
        if (layer.Width > 0)
        {
            Raylib.UnloadRenderTexture(layer.Target);
        }
        if (layer.HasPicture)
        {
            Raylib.UnloadTexture(layer.Picture);
        }
    }

    // the names of the kept layers a sweep unloads: one list for every sweep, so a sweep allocates nothing
    private readonly List<string> goneLayers = new(16);

    private void SweepLayers()
    {
        var gone = goneLayers;
        gone.Clear();
        foreach (var (name, layer) in kept)
        {
            if (frame - layer.LastUsed > 600)
            {
                gone.Add(name);
            }
        }
        if (gone.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        foreach (var name in gone)
        {
            Unload(kept[name]);
            kept.Remove(name);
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
        layerCovers.Clear();
        stripCovers.Clear();
        var depth = 0;
        var layers = 0;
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
            else if (cmd.Kind == DrawKind.LayerBegin)
            {
                if (layers == 0 && cmd.FontSize > 0)
                {
                    // the layer's opaque inside: its rectangle less the rim, shrunk half a pixel
                    var tl = box.ToWindow(cmd.Position);
                    var inset = cmd.FontSize * box.Scale + 0.5f;
                    var r = new Rectangle(tl.X + inset, tl.Y + inset, cmd.Size.X * box.Scale - 2 * inset, cmd.Size.Y * box.Scale - 2 * inset);
                    if (r.Width > 0 && r.Height > 0)
                    {
                        layerCovers.Add((i, r));
                    }
                }
                layers++;
            }
            else if (cmd.Kind == DrawKind.LayerEnd)
            {
                layers = Math.Max(0, layers - 1);
            }
            // a kept layer is drawn as one picture: its bands would only lengthen every other quad's search
            else if (cmd.Kind == DrawKind.Quad && depth == 0 && layers == 0)
            {
                if (OpaqueBand(in cmd, box) is { } band)
                {
                    occluders.Add(new Occluder(i, band));
                }
                AddStripCovers(in cmd, i, box);
            }
        }
    }

    /// <summary>Whether the quad is a big picture (unrotated, textured, outside a kept layer), drawn in strips.</summary>
    private bool InStrips(in DrawCommand cmd, RectF src, float width, float height)
        => !Plain && !inLayer && cmd.Rotation == 0 && !IsSolid(in cmd) && src.width > 0 && src.height > 0
            && width * height >= StripShare * screenArea;

    /// <summary>
    /// Whether a smaller picture (rotated or not) is drawn in strips: they must leave out a good part of it, and
    /// enough pixels for each quad they add (each costs the rasteriser about what a few thousand pixels do).
    /// </summary>
    private bool WorthStrips(in DrawCommand cmd, RectF src, float width, float height)
    {
        if (Plain || inLayer || IsSolid(in cmd) || src.width < 2 * TextureStrips.MinStripTexels || src.height <= 0 || width * height < StripArea)
        {
            return false;
        }
        var count = strips.Of(cmd.Texture!, src, out var share).Length;
        return share <= StripsWorthIt && width * height * (1 - share) >= PixelsPerQuad * (count - 1);
    }

    /// <summary>Adds the window rectangles that a big picture's strips paint opaque, left to right.</summary>
    private void AddStripCovers(in DrawCommand cmd, int index, Letterbox box)
    {
        var width = cmd.Size.X * box.Scale;
        var height = cmd.Size.Y * box.Scale;
        var src = SourceOf(in cmd);
        if (cmd.Color.ToBytes().A != 255 || !InStrips(in cmd, src, width, height))
        {
            return;
        }
        var left = box.OffsetX + (cmd.Position.X - cmd.Origin.X) * box.Scale;
        var top = box.OffsetY + (cmd.Position.Y - cmd.Origin.Y) * box.Scale;
        var ku = width / src.width;
        var kv = height / src.height;
        var list = strips.Of(cmd.Texture!, src);
        for (var k = 0; k < list.Length && stripCovers.Count < StripCoverRoom; k++)
        {
            ref readonly var st = ref list[cmd.FlipX ? list.Length - 1 - k : k];
            if (!st.HasOpaque)
            {
                continue;
            }
            var (u0, u1) = Columns(in cmd, src, in st, ku);
            var (v0, v1) = Rows(in cmd, src, st.OpaqueTop, st.OpaqueBottom, kv);
            stripCovers.Add(new StripCover(index, left + u0, left + u1, top + v0, top + v1));
        }
    }

    /// <summary>The window columns of a strip, from the quad's left edge.</summary>
    private static (float U0, float U1) Columns(in DrawCommand cmd, RectF src, in TextureStrips.Strip st, float ku)
        => cmd.FlipX ? ((src.xMax - st.X1) * ku, (src.xMax - st.X0) * ku) : ((st.X0 - src.x) * ku, (st.X1 - src.x) * ku);

    /// <summary>The window rows of texel rows <paramref name="t0"/>–<paramref name="t1"/>, from the quad's top edge.</summary>
    private static (float V0, float V1) Rows(in DrawCommand cmd, RectF src, float t0, float t1, float kv)
        => cmd.FlipY ? ((src.yMax - t1) * kv, (src.yMax - t0) * kv) : ((t0 - src.y) * kv, (t1 - src.y) * kv);

    private readonly record struct StripCover(int Index, float X0, float X1, float Y0, float Y1);

    private readonly record struct Part(float U0, float V0, float U1, float V1);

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
        if (InStrips(in cmd, src, dest.Width, dest.Height) && CoveringLayer(index, dest.X - origin.X + u0, dest.Y - origin.Y + v0, dest.X - origin.X + u1, dest.Y - origin.Y + v1) is null)
        {
            DrawStrips(gpu, in cmd, index, src, dest, origin, tint, ku, kv, inFrame: true);
            return;
        }
        if ((cmd.Rotation != 0 || CoveringLayer(index, dest.X - origin.X + u0, dest.Y - origin.Y + v0, dest.X - origin.X + u1, dest.Y - origin.Y + v1) is null)
            && WorthStrips(in cmd, src, dest.Width, dest.Height))
        {
            DrawStrips(gpu, in cmd, index, src, dest, origin, tint, ku, kv, inFrame: cmd.Rotation == 0);
            return;
        }
        if (cmd.Rotation == 0 && !inLayer)
        {
            var left = dest.X - origin.X;
            var top = dest.Y - origin.Y;
            // what lies outside the clip box (off the frame, for one) is not drawn
            if (!Visible(left, top, ref u0, ref v0, ref u1, ref v1))
            {
                return;
            }
            // rows that a later opaque band paints over are not drawn here
            TrimByBands(index, left + u0, left + u1, top, ref v0, ref v1);
            if (v1 <= v0)
            {
                return;
            }
        }
        var left0 = dest.X - origin.X;
        var top0 = dest.Y - origin.Y;
        // what a later opaque layer (a side panel) covers of this quad is not drawn: the rows above and below it in
        // full, beside it the columns left and right of it
        if (cmd.Rotation == 0 && !inLayer && CoveringLayer(index, left0 + u0, top0 + v0, left0 + u1, top0 + v1) is { } cover)
        {
            var a = Math.Clamp(cover.Y - top0, v0, v1);
            var b = Math.Clamp(cover.Y + cover.Height - top0, v0, v1);
            var cutLeft = Math.Clamp(cover.X - left0, u0, u1);
            var cutRight = Math.Clamp(cover.X + cover.Width - left0, u0, u1);
            EmitRegion(gpu, in cmd, index, src, dest, origin, tint, ku, kv, u0, v0, u1, a, opaque);
            EmitRegion(gpu, in cmd, index, src, dest, origin, tint, ku, kv, u0, a, cutLeft, b, opaque);
            EmitRegion(gpu, in cmd, index, src, dest, origin, tint, ku, kv, cutRight, a, u1, b, opaque);
            EmitRegion(gpu, in cmd, index, src, dest, origin, tint, ku, kv, u0, b, u1, v1, opaque);
            return;
        }
        EmitRegion(gpu, in cmd, index, src, dest, origin, tint, ku, kv, u0, v0, u1, v1, opaque);
    }

    /// <summary>Cuts the part [u0, u1] x [v0, v1] of a quad at (left, top) to the clip box; false if nothing is left.</summary>
    private bool Visible(float left, float top, ref float u0, ref float v0, ref float u1, ref float v1)
    {
        var visible = clips.Peek();
        u0 = Math.Max(u0, visible.X - left);
        u1 = Math.Min(u1, visible.X + visible.Width - left);
        v0 = Math.Max(v0, visible.Y - top);
        v1 = Math.Min(v1, visible.Y + visible.Height - top);
        return u1 > u0 && v1 > v0;
    }

    /// <summary>Cuts from the rows v0–v1 (from <paramref name="top"/>) of the window columns x0–x1 what a later opaque band spanning them paints over.</summary>
    private void TrimByBands(int index, float x0, float x1, float top, ref float v0, ref float v1)
    {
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
    }

    /// <summary>
    /// Cuts from the rows v0–v1 (from <paramref name="top"/>) of the window columns x0–x1 what a later big picture's
    /// solid strips paint over: side by side, they must span the columns without a gap.
    /// </summary>
    private void TrimByStrips(int index, float x0, float x1, float top, ref float v0, ref float v1)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var i = 0;
            while (i < stripCovers.Count)
            {
                var quad = stripCovers[i].Index;
                var j = i;
                while (j < stripCovers.Count && stripCovers[j].Index == quad)
                {
                    j++;
                }
                if (quad > index)
                {
                    var start = x0;
                    var coverTop = float.MinValue;
                    var coverBottom = float.MaxValue;
                    var spans = false;
                    for (var k = i; k < j; k++)
                    {
                        var c = stripCovers[k];
                        if (c.X1 <= start)
                        {
                            continue;
                        }
                        if (c.X0 > start + 1e-3f)
                        {
                            break;
                        }
                        coverTop = Math.Max(coverTop, c.Y0);
                        coverBottom = Math.Min(coverBottom, c.Y1);
                        start = c.X1;
                        if (start >= x1)
                        {
                            spans = true;
                            break;
                        }
                    }
                    if (spans && coverBottom > coverTop)
                    {
                        var b0 = coverTop - top;
                        var b1 = coverBottom - top;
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
                i = j;
            }
        }
    }

    /// <summary>
    /// Draws a picture strip by strip: each only where it has ink and, when it lies in the frame's axes
    /// (<paramref name="inFrame"/>), only on screen and where nothing later paints over it; its solid rows
    /// overwrite (all in one batch), the rest blends. Neighbouring strips alike are drawn as one part.
    /// </summary>
    private void DrawStrips(Texture2D gpu, in DrawCommand cmd, int index, RectF src, Rectangle dest, Vector2 origin, RColor tint, float ku, float kv, bool inFrame)
    {
        var left = dest.X - origin.X;
        var top = dest.Y - origin.Y;
        var list = strips.Of(cmd.Texture!, src);
        above.Clear();
        solid.Clear();
        below.Clear();
        var solidArea = 0f;
        for (var k = 0; k < list.Length; k++)
        {
            ref readonly var st = ref list[cmd.FlipX ? list.Length - 1 - k : k];
            if (!st.HasInk)
            {
                continue;
            }
            var (u0, u1) = Columns(in cmd, src, in st, ku);
            var (v0, v1) = Rows(in cmd, src, st.InkTop, st.InkBottom, kv);
            if (inFrame)
            {
                if (!Visible(left, top, ref u0, ref v0, ref u1, ref v1))
                {
                    continue;
                }
                TrimByBands(index, left + u0, left + u1, top, ref v0, ref v1);
                TrimByStrips(index, left + u0, left + u1, top, ref v0, ref v1);
                if (v1 <= v0)
                {
                    continue;
                }
            }
            if (st.HasGap)
            {
                // the rows without ink inside the strip split it in two
                var (g0, g1) = Rows(in cmd, src, st.GapTop, st.GapBottom, kv);
                solidArea += AddRows(in cmd, src, in st, kv, tint, u0, v0, u1, Math.Min(v1, g0));
                solidArea += AddRows(in cmd, src, in st, kv, tint, u0, Math.Max(v0, g1), u1, v1);
            }
            else
            {
                solidArea += AddRows(in cmd, src, in st, kv, tint, u0, v0, u1, v1);
            }
        }
        var overwrite = solidArea >= OverwriteArea;
        if (overwrite)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        foreach (var p in solid)
        {
            EmitPart(gpu, in cmd, src, dest, origin, tint, ku, kv, p.U0, p.V0, p.U1, p.V1, overwrite: false);
        }
        if (overwrite)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        foreach (var p in above)
        {
            EmitPart(gpu, in cmd, src, dest, origin, tint, ku, kv, p.U0, p.V0, p.U1, p.V1, overwrite: false);
        }
        foreach (var p in below)
        {
            EmitPart(gpu, in cmd, src, dest, origin, tint, ku, kv, p.U0, p.V0, p.U1, p.V1, overwrite: false);
        }
    }

    /// <summary>Adds the rows v0–v1 of a strip: its solid rows among them to the solid parts; returns their area.</summary>
    private float AddRows(in DrawCommand cmd, RectF src, in TextureStrips.Strip st, float kv, RColor tint, float u0, float v0, float u1, float v1)
    {
        if (v1 <= v0)
        {
            return 0;
        }
        if (tint.A != 255 || !st.HasOpaque)
        {
            AddPart(above, u0, v0, u1, v1);
            return 0;
        }
        var (o0, o1) = Rows(in cmd, src, st.OpaqueTop, st.OpaqueBottom, kv);
        o0 = Math.Clamp(o0, v0, v1);
        o1 = Math.Clamp(o1, o0, v1);
        AddPart(above, u0, v0, u1, o0);
        AddPart(solid, u0, o0, u1, o1);
        AddPart(below, u0, o1, u1, v1);
        return (u1 - u0) * (o1 - o0);
    }

    /// <summary>Adds a part, or widens the last one when it lies just left of it with the same rows.</summary>
    private static void AddPart(List<Part> parts, float u0, float v0, float u1, float v1)
    {
        if (u1 <= u0 || v1 <= v0)
        {
            return;
        }
        if (parts.Count > 0 && parts[^1] is var last && last.V0 == v0 && last.V1 == v1 && MathF.Abs(last.U1 - u0) < 1e-3f)
        {
            parts[^1] = last with { U1 = u1 };
            return;
        }
        parts.Add(new Part(u0, v0, u1, v1));
    }

    /// <summary>
    /// The first layer after command <paramref name="index"/> that paints a window rectangle fully opaque over a
    /// good part of the box (x0, y0)–(x1, y1), or null: the box need not be drawn under it. What comes after a
    /// layer (a popup, a chooser over a panel) is drawn over it in full.
    /// </summary>
    private Rectangle? CoveringLayer(int index, float x0, float y0, float x1, float y1)
    {
        foreach (var (begin, r) in layerCovers)
        {
            if (begin < index)
            {
                continue;
            }
            var w = Math.Min(x1, r.X + r.Width) - Math.Max(x0, r.X);
            var h = Math.Min(y1, r.Y + r.Height) - Math.Max(y0, r.Y);
            // a small overlap is not worth breaking the quad into pieces
            if (w > 64 && h > 64)
            {
                return r;
            }
        }
        return null;
    }

    private void EmitRegion(Texture2D gpu, in DrawCommand cmd, int index, RectF src, Rectangle dest, Vector2 origin, RColor tint,
        float ku, float kv, float u0, float v0, float u1, float v1, bool opaque)
    {
        if (u1 - u0 <= 0 || v1 - v0 <= 0)
        {
            return;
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
    private void EmitPart(Texture2D gpu, in DrawCommand cmd, RectF src, Rectangle dest, Vector2 origin, RColor tint,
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

    private void Emit(Texture2D gpu, in DrawCommand cmd, RectF src, Rectangle dest, Vector2 origin, RColor tint, bool overwrite)
    {
        screensCovered += dest.Width * dest.Height / screenArea;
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

    // ------------------------------------------------------------------ kept texts

    /// <summary>Texts that can be kept as pictures at once; past them, texts are drawn glyph by glyph.</summary>
    private const int KeptTextRoom = 128;

    /// <summary>Frames a text must be drawn the same before it is kept as a picture.</summary>
    private const int TextFramesToKeep = 3;

    /// <summary>Frames a kept text may go unseen before its picture goes.</summary>
    private const int TextFramesUnseen = 30;

    private readonly record struct TextKey(string Text, float FontSize, float Width, float Height, TextAlign Align, bool Wrap,
        EColor Color, EColor OutlineColor, float Outline, float FractionX, float FractionY, float Scale);

    /// <summary>A text's outline as a picture: premultiplied, placed at (Left, Top) from the whole window pixel of the text's position.</summary>
    private sealed class KeptText
    {
        public RenderTexture2D Target;
        public bool Ready;
        public int Left;
        public int Top;
        public int Width;
        public int Height;
        public int Frames;
        public long LastSeen;
    }

    private readonly Dictionary<TextKey, KeptText> keptTexts = new(KeptTextRoom);
    private readonly Stack<KeptText> spareTexts = new(KeptTextRoom);
    private readonly List<TextKey> goneTexts = new(KeptTextRoom);

    /// <summary>Outlines drawn into a kept picture and outlines shown from one, so far.</summary>
    public long TextsRedrawn { get; private set; }

    public long TextsReused { get; private set; }

    /// <summary>Outlines drawn from the glyphs' kept copies and drawn as copies, so far, and the glyphs kept so.</summary>
    public long OutlinesFromGlyphs { get; private set; }

    public long OutlinesAsCopies { get; private set; }

    public int OutlineGlyphsMade => outlineGlyphs?.Count ?? 0;

    /// <summary>Times the glyphs' kept copies were let go, the picture full, to make room for those asked for then.</summary>
    public int OutlineStartsOver { get; private set; }

    /// <summary>
    /// Shows an outlined text's outline from a kept picture when the text has been drawn the same (words, size,
    /// colours, outline, place to the fraction of a pixel) for a few frames: the outline is eight copies of the
    /// glyphs, each a quad the rasteriser must set up, so one quad stands in for eight a glyph. The picture holds
    /// premultiplied colour, laid over with the matching blending, and the text is drawn over it as it comes: it
    /// shows what drawing the copies would, but for the rounding of the outline's soft rim (a step at most).
    /// False when the text is to be drawn as it comes.
    /// </summary>
    private bool DrawKeptText(in DrawCommand cmd, Letterbox box)
    {
        if (cmd.Outline <= 0 || cmd.OutlineColor.a <= 0)
        {
            return false;
        }
        var at = box.ToWindow(cmd.Position);
        var wx = MathF.Floor(at.X);
        var wy = MathF.Floor(at.Y);
        var key = new TextKey(cmd.Text!, cmd.FontSize, cmd.Size.X, cmd.Size.Y, cmd.Align, cmd.Wrap, cmd.Color, cmd.OutlineColor,
            cmd.Outline, at.X - wx, at.Y - wy, box.Scale);
        if (!keptTexts.TryGetValue(key, out var kept))
        {
            if (spareTexts.Count == 0)
            {
                return false;
            }
            kept = spareTexts.Pop();
            kept.Ready = false;
            kept.Frames = 0;
            keptTexts[key] = kept;
        }
        // the same label may stand in several places of a frame (the same picture serves them all)
        kept.Frames = kept.LastSeen == frame ? kept.Frames : kept.LastSeen == frame - 1 ? kept.Frames + 1 : 1;
        kept.LastSeen = frame;
        if (!kept.Ready)
        {
            if (kept.Frames < TextFramesToKeep || !KeepText(in cmd, box, kept, (int)wx, (int)wy))
            {
                return false;
            }
            TextsRedrawn++;
        }
        else
        {
            TextsReused++;
        }
        EndOutlineGlyphs();
        // the picture's colour is premultiplied: laid over with (1, 1 - alpha), it gives what the glyphs would
        Rlgl.SetBlendFactors(1, 0x0303, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.DrawTexturePro(kept.Target.Texture, new Rectangle(0, 0, kept.Width, -kept.Height),
            new Rectangle(wx + kept.Left, wy + kept.Top, kept.Width, kept.Height), Vector2.Zero, 0, RColor.White);
        Raylib.EndBlendMode();
        // the text itself over it as it comes: where the outline is solid, exactly as drawn without the picture
        DrawGlyphsOf(in cmd, box, outline: false);
        return true;
    }

    /// <summary>Draws the text's outline into a picture of its own; false if there is nothing to draw.</summary>
    private bool KeepText(in DrawCommand cmd, Letterbox box, KeptText kept, int wx, int wy)
    {
        var layout = Layout(in cmd);
        var k = cmd.FontSize / font.BaseSize;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var pg in layout.Glyphs)
        {
            var g = font.Get(pg.Codepoint);
            if (g.Width == 0)
            {
                continue;
            }
            var gx = cmd.Position.X + pg.X + g.OffsetX * k;
            var gy = cmd.Position.Y + pg.LineTop + g.OffsetY * k;
            x0 = Math.Min(x0, gx);
            y0 = Math.Min(y0, gy);
            x1 = Math.Max(x1, gx + g.Width * k);
            y1 = Math.Max(y1, gy + g.Height * k);
        }
        if (x1 <= x0 || y1 <= y0)
        {
            return false;
        }
        var o = cmd.Outline > 0 && cmd.OutlineColor.a > 0 ? cmd.Outline : 0;
        var tl = box.ToWindow(new Vector2(x0 - o, y0 - o));
        var br = box.ToWindow(new Vector2(x1 + o, y1 + o));
        var left = (int)MathF.Floor(tl.X) - 1;
        var top = (int)MathF.Floor(tl.Y) - 1;
        var w = (int)MathF.Ceiling(br.X) + 1 - left;
        var h = (int)MathF.Ceiling(br.Y) + 1 - top;
        if (kept.Width != w || kept.Height != h)
        {
            Rlgl.DrawRenderBatchActive();
            if (kept.Width > 0)
            {
                Raylib.UnloadRenderTexture(kept.Target);
            }
            kept.Target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(kept.Target.Texture, TextureFilter.Point);
            kept.Width = w;
            kept.Height = h;
        }
        kept.Left = left - wx;
        kept.Top = top - wy;
        Rlgl.DrawRenderBatchActive();
        Raylib.EndScissorMode();
        Raylib.BeginTextureMode(kept.Target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        // colour blends as always; alpha adds up, so the picture holds premultiplied colour
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.PushMatrix();
        Rlgl.Translatef(-left, -top, 0);
        keeping = true;
        DrawGlyphsOf(in cmd, box, fill: false);
        EndOutlineGlyphs();
        keeping = false;
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (clips.Count > 0)
        {
            Scissor(clips.Peek());
        }
        kept.Ready = true;
        return true;
    }

    /// <summary>
    /// Unloads the pictures of texts not drawn for a while and forgets texts that were drawn only once or twice (a
    /// number that grows and fades is a new text every frame), so that their room goes to texts that stay; allocates
    /// nothing.
    /// </summary>
    private void SweepTexts()
    {
        goneTexts.Clear();
        foreach (var (key, kept) in keptTexts)
        {
            if (frame - kept.LastSeen > (kept.Ready ? TextFramesUnseen : 1))
            {
                goneTexts.Add(key);
            }
        }
        if (goneTexts.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        foreach (var key in goneTexts)
        {
            var kept = keptTexts[key];
            if (kept.Width > 0)
            {
                Raylib.UnloadRenderTexture(kept.Target);
                kept.Width = kept.Height = 0;
            }
            keptTexts.Remove(key);
            spareTexts.Push(kept);
        }
    }

    private void DrawText(in DrawCommand cmd, Letterbox box)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.Color.a <= 0 || cmd.FontSize <= 0)
        {
            return;
        }
        if (!Plain && !inLayer && DrawKeptText(in cmd, box))
        {
            return;
        }
        DrawGlyphsOf(in cmd, box);
    }

    private void DrawGlyphsOf(in DrawCommand cmd, Letterbox box, bool outline = true, bool fill = true)
    {
        var layout = Layout(in cmd);
        var k = cmd.FontSize / font.BaseSize;
        var tex = font.Texture;
        var outlined = outline && cmd.Outline > 0 && cmd.OutlineColor.a > 0;
        var oc = outlined ? ToRaylib(cmd.OutlineColor.WithAlpha(cmd.OutlineColor.a * cmd.Color.a)) : default;
        if (shaded && UsesOutlineGlyphs && cmd.Outline > 0 && (outlineGlyphs ??= new OutlineGlyphs()).Ready
            && DrawFromOutlineGlyphs(outlineGlyphs, layout, cmd.Position, k, cmd.Outline, box, tex, outlined ? oc : null, fill ? ToRaylib(cmd.Color) : null))
        {
            OutlinesFromGlyphs += outlined ? 1 : 0;
            return;
        }
        EndOutlineGlyphs();
        if (outlined)
        {
            DrawOutlineCopies(layout, cmd.Position, k, cmd.Outline, box, tex, oc);
            OutlinesAsCopies++;
        }
        if (fill)
        {
            DrawGlyphs(layout, cmd.Position, k, box, tex, ToRaylib(cmd.Color));
        }
    }

    /// <summary>The outline as eight copies of the glyphs under the text.</summary>
    private void DrawOutlineCopies(LaidOutText layout, Vector2 origin, float k, float o, Letterbox box, Texture2D tex, RColor oc)
    {
        var d = o * 0.7071f;
        Span<Vector2> offsets = stackalloc Vector2[] { new(-o, 0), new(o, 0), new(0, -o), new(0, o), new(-d, -d), new(d, -d), new(-d, d), new(d, d) };
        foreach (var off in offsets)
        {
            DrawGlyphs(layout, origin + off, k, box, tex, oc);
        }
    }

    /// <summary>
    /// An outlined text (its outline, its glyphs, or both) from the glyphs' kept copies (see
    /// <see cref="OutlineGlyphs"/>), making those a glyph lacks; false, having drawn nothing, when one cannot be made
    /// (inside another picture, not asked for often enough yet, or no room left). The outline shader stays on for
    /// the next text; <see cref="EndOutlineGlyphs"/> puts the tint shader back before anything else is drawn.
    /// </summary>
    private bool DrawFromOutlineGlyphs(OutlineGlyphs outlineGlyphs, LaidOutText layout, Vector2 origin, float k, float o, Letterbox box, Texture2D tex, RColor? outline, RColor? fill)
    {
        // the copies' offset in texels: for a world text the outline and the size scale together, so it stays put
        var steps = OutlineGlyphs.Steps(o / k);
        if (steps <= 0 || steps > MaxOutlineSteps)
        {
            return false;
        }
        foreach (var pg in layout.Glyphs)
        {
            var g = font.Get(pg.Codepoint);
            if (g.Width == 0 || outlineGlyphs.Has(g.Codepoint, steps))
            {
                continue;
            }
            if (outline is null || inLayer || keeping || !outlineGlyphs.Asked(g.Codepoint, steps))
            {
                return false;
            }
            EndOutlineGlyphs();
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
            var made = outlineGlyphs.Make(in g, steps, tex);
            if (clips.Count > 0)
            {
                Scissor(clips.Peek());
            }
            Raylib.BeginShaderMode(tintShader);
            if (!made)
            {
                return false;
            }
        }
        if (!outlineGlyphsOn)
        {
            Raylib.BeginShaderMode(outlineGlyphs.Shader);
            outlineGlyphsOn = true;
        }
        var reach = steps / 64f;
        var s = box.Scale;
        var grow = reach * k * s;
        if (outline is { } oc)
        {
            foreach (var pg in layout.Glyphs)
            {
                var g = font.Get(pg.Codepoint);
                if (g.Width == 0 || !outlineGlyphs.TryGet(g.Codepoint, steps, out var cell))
                {
                    continue;
                }
                var at = box.ToWindow(origin + new Vector2(pg.X + g.OffsetX * k, pg.LineTop + g.OffsetY * k));
                outlineGlyphs.Outline(cell, in g, reach, at.X - grow, at.Y - grow, at.X + g.Width * k * s + grow, at.Y + g.Height * k * s + grow, oc);
            }
        }
        if (fill is { } fc)
        {
            foreach (var pg in layout.Glyphs)
            {
                var g = font.Get(pg.Codepoint);
                if (g.Width == 0 || !outlineGlyphs.TryGet(g.Codepoint, steps, out var cell))
                {
                    continue;
                }
                var at = box.ToWindow(origin + new Vector2(pg.X + g.OffsetX * k, pg.LineTop + g.OffsetY * k));
                outlineGlyphs.Fill(cell, in g, at.X, at.Y, at.X + g.Width * k * s, at.Y + g.Height * k * s, fc);
            }
        }
        return true;
    }

    /// <summary>Puts the tint shader back after texts drawn from the outline glyphs.</summary>
    private void EndOutlineGlyphs()
    {
        if (outlineGlyphsOn)
        {
            Raylib.BeginShaderMode(tintShader);
            outlineGlyphsOn = false;
        }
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

    private void Scissor(Rectangle r)
    {
        var x = (int)MathF.Floor(r.X);
        var y = (int)MathF.Floor(r.Y);
        var w = (int)MathF.Ceiling(r.X + r.Width) - x;
        var h = (int)MathF.Ceiling(r.Y + r.Height) - y;
        // inside a layer the box is in the layer picture's pixels
        Raylib.BeginScissorMode(x - (int)layerOffset.X, y - (int)layerOffset.Y, w, h);
    }

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        textures.Dispose();
        foreach (var layer in kept.Values)
        {
            Unload(layer);
        }
        kept.Clear();
        foreach (var text in keptTexts.Values)
        {
            if (text.Width > 0)
            {
                Raylib.UnloadRenderTexture(text.Target);
            }
        }
        keptTexts.Clear();
        if (hasTintShader)
        {
            Raylib.UnloadShader(tintShader);
        }
        outlineGlyphs?.Dispose();
    }
}
