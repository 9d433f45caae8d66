using Raylib_cs;
using Vexaldin.Desktop.Text;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// Outlines drawn as one quad a glyph instead of eight offset copies. Blending n copies of one colour with alphas
/// a_i leaves dest * prod(1 - a_i) + colour * (1 - prod(1 - a_i)), in any order; so each glyph's eight copies, at
/// the outline's reach in texels, are drawn once into a picture of their own, one copy a channel (four in each of
/// the picture's first two thirds), and a quad grown by the reach reads all eight at once and blends with alpha
/// 1 - prod(1 - a t_i). That is what the copies would show, for any alpha, up to rounding and a little more
/// smoothing of their soft rims (each copy is read back from the picture, not from the atlas itself). The last
/// third holds the glyph itself, texel for texel and on the atlas's mipmap grid, so that the text over the outline
/// comes from the same picture with the same shader: the texts of a run of damage numbers stay one batch. A
/// glyph's copies are made once it is outlined often at that reach (a label that stays the same is kept as one
/// picture instead); when the picture is full, outlines are drawn as copies until it starts over.
/// </summary>
internal sealed class OutlineGlyphs : IDisposable
{
    // the picture: three thirds side by side, copies 0-3 in the first's channels, 4-7 in the second's, the
    // glyph itself in the third's red
    private const int Third = 512;
    private const int Width = 3 * Third;
    private const int Height = 256;
    private const int Gap = 4; // room for the smaller copies of the mipmaps (and the clamped edge stays clear)

    private const string InkShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).a); }
        """;

    private const string OutlineShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 a = vec4(1.0) - fragColor.a * texture(texture0, fragTexCoord);
            vec4 b = vec4(1.0) - fragColor.a * texture(texture0, fragTexCoord + vec2(1.0 / 3.0, 0.0));
            vec4 c = a * b;
            finalColor = vec4(fragColor.rgb, 1.0 - c.x * c.y * c.z * c.w);
        }
        """;

    /// <summary>Where a glyph's copies lie: the glyph's own rectangle in the first third, in picture pixels from the top.</summary>
    public readonly record struct Cell(int X, int Y);

    private readonly record struct Key(int Codepoint, int Reach);

    // room made up front, so that making copies allocates nothing
    private const int Room = 256;

    // a glyph's copies are made once its outline at a reach is asked for this many times within a span of frames:
    // a label that stays the same is kept as one picture after its first frames and needs none
    private const int AskedToMake = 8;

    private readonly Dictionary<Key, Cell> cells = new(Room);
    private readonly Dictionary<Key, int> asked = new(Room);
    private readonly Shader ink;
    private readonly Shader outline;
    private RenderTexture2D target;
    private int penX = Gap;
    private int penY = Gap;
    private int rowHeight;
    private bool full;

    public OutlineGlyphs()
    {
        ink = Raylib.LoadShaderFromMemory(null, InkShader);
        outline = Raylib.LoadShaderFromMemory(null, OutlineShader);
        Ready = Raylib.IsShaderValid(ink) && Raylib.IsShaderValid(outline);
    }

    /// <summary>The shaders compiled; else outlines are drawn as copies.</summary>
    public bool Ready { get; }

    /// <summary>Glyphs whose copies were made so far.</summary>
    public int Count => cells.Count;

    public Shader Shader => outline;

    /// <summary>The reach as the picture keeps it: in 64ths of a texel.</summary>
    public static int Steps(float reach) => (int)MathF.Round(reach * 64);

    /// <summary>Margin about a glyph's rectangle its copies need.</summary>
    private static int Margin(int steps) => (steps + 63) / 64 + Gap;

    /// <summary>Counts one more ask for the glyph's copies at this reach; true once they are worth making.</summary>
    public bool Asked(int codepoint, int steps)
    {
        if (asked.Count >= Room)
        {
            return false;
        }
        var key = new Key(codepoint, steps);
        var n = asked.GetValueOrDefault(key) + 1;
        asked[key] = n;
        return n >= AskedToMake;
    }

    /// <summary>Starts the count of asks over (every span of frames).</summary>
    public void ForgetAsks() => asked.Clear();

    /// <summary>
    /// Once the picture is full, lets every glyph's copies go so that those asked for now are made again; returns
    /// whether it did.
    /// </summary>
    public bool StartOverIfFull()
    {
        if (!full)
        {
            return false;
        }
        cells.Clear();
        penX = penY = Gap;
        rowHeight = 0;
        full = false;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.EndTextureMode();
        return true;
    }

    public bool TryGet(int codepoint, int steps, out Cell cell) => cells.TryGetValue(new Key(codepoint, steps), out cell);

    /// <summary>Whether the glyph's copies at this reach are made.</summary>
    public bool Has(int codepoint, int steps) => cells.ContainsKey(new Key(codepoint, steps));

    /// <summary>
    /// Makes the copies of <paramref name="g"/> at <paramref name="steps"/> from the atlas texture
    /// <paramref name="atlas"/>; false when the picture is full. Must be called outside any other render target;
    /// leaves the default shader and blending on.
    /// </summary>
    public bool Make(in Glyph g, int steps, Texture2D atlas)
    {
        var m = Margin(steps);
        var w = g.Width + 2 * m;
        var h = g.Height + 2 * m;
        if (full || cells.Count >= Room || w + 2 * Gap + 3 > Third || h + 2 * Gap + 3 > Height)
        {
            return false;
        }
        if (penX + w + 3 + Gap > Third)
        {
            penX = Gap;
            penY += rowHeight + Gap;
            rowHeight = 0;
        }
        if (penY + h + 3 + Gap > Height)
        {
            full = true;
            return false;
        }
        if (target.Id == 0)
        {
            target = Raylib.LoadRenderTexture(Width, Height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        }
        // on the atlas's grid of the mipmaps (four texels): the picture is drawn upside down, its rows count from the bottom
        var x = penX + m + (((g.X - penX - m) % 4) + 4) % 4;
        var y = penY + m + (((Height + g.Y - penY - m) % 4) + 4) % 4;
        var cell = new Cell(x, y);
        penX = x + g.Width + m + Gap;
        rowHeight = Math.Max(rowHeight, y + g.Height + m - penY);
        var r = steps / 64f;
        var d = r * 0.7071f;
        Span<(float X, float Y)> offsets = stackalloc (float, float)[] { (-r, 0), (r, 0), (0, -r), (0, r), (-d, -d), (d, -d), (-d, d), (d, d) };
        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(ink);
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        Raylib.BeginBlendMode(BlendMode.Custom);
        var src = new Rectangle(g.X, g.Y, g.Width, g.Height);
        for (var i = 0; i <= offsets.Length; i++)
        {
            var c = i & 3;
            Rlgl.ColorMask(c == 0, c == 1, c == 2, c == 3);
            var (dx, dy) = i < offsets.Length ? offsets[i] : (0, 0);
            Raylib.DrawTexturePro(atlas, src, new Rectangle(cell.X + i / 4 * Third + dx, cell.Y + dy, g.Width, g.Height), default, 0, Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.ColorMask(true, true, true, true);
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        Raylib.GenTextureMipmaps(ref target.Texture);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Trilinear);
        cells[new Key(g.Codepoint, steps)] = cell;
        return true;
    }

    /// <summary>
    /// One glyph's outline: the window rectangle (x0, y0)-(x1, y1) of the glyph grown by the reach, and its cell's
    /// rectangle grown by the same <paramref name="reach"/> texels.
    /// </summary>
    public void Outline(Cell cell, in Glyph g, float reach, float x0, float y0, float x1, float y1, Color tint)
        => Quad(cell.X - reach, cell.Y - reach, cell.X + g.Width + reach, cell.Y + g.Height + reach, x0, y0, x1, y1, tint);

    /// <summary>The glyph itself over its outline, at the window rectangle (x0, y0)-(x1, y1).</summary>
    public void Fill(Cell cell, in Glyph g, float x0, float y0, float x1, float y1, Color tint)
        => Quad(cell.X + 2 * Third, cell.Y, cell.X + 2 * Third + g.Width, cell.Y + g.Height, x0, y0, x1, y1, tint);

    private void Quad(float left, float top, float right, float bottom, float x0, float y0, float x1, float y1, Color tint)
    {
        // the picture was drawn upside down: its rows count up from the bottom
        var u0 = left / Width;
        var u1 = right / Width;
        var v0 = 1 - top / Height;
        var v1 = 1 - bottom / Height;
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }
        if (Ready)
        {
            Raylib.UnloadShader(ink);
            Raylib.UnloadShader(outline);
        }
    }
}
