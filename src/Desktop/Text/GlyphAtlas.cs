using SkiaSharp;

namespace Vexaldin.Desktop.Text;

/// <summary>One glyph in the atlas, in atlas pixels at the atlas's pixel size.</summary>
/// <param name="X">Left of the glyph's image in the atlas.</param>
/// <param name="Y">Top of the glyph's image in the atlas.</param>
/// <param name="OffsetX">From the pen position to the image's left.</param>
/// <param name="OffsetY">From the top of the line to the image's top.</param>
/// <param name="Advance">How far the pen moves after the glyph.</param>
public readonly record struct Glyph(int Codepoint, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance, int Face);

/// <summary>
/// One glyph atlas for every script: each codepoint is rasterised with SkiaSharp from the first face that has it
/// (Korean faces first for Hangul, Japanese first for kana and kanji) into one coverage image. Glyphs can be added
/// while the game runs; the image grows downwards when it fills. A codepoint that no face has gets the box glyph.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    public const int BoxCodepoint = -1;
    private const int Pad = 4; // room for the mipmaps of small text
    private const int MaxHeight = 16384;
    private const int GrowRows = 256;

    private readonly List<Face> faces = new();
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly HashSet<int> noFace = new();
    private int penX = Pad;
    private int penY = Pad;
    private int rowHeight;

    /// <summary>A face that loaded, with what it takes to open it again after <see cref="CloseFaces"/>.</summary>
    private sealed class Face(FontFile file, string family, string role)
    {
        public FontFile File { get; } = file;

        public string Family { get; } = family;

        public string Role { get; } = role;

        public SKTypeface? Typeface { get; set; }

        public SKFont? Font { get; set; }
    }

    /// <summary>Opens the faces that load (a .ttc by its index); files that do not load are skipped.</summary>
    public GlyphAtlas(IEnumerable<FontFile> files, int pixelSize = 64, int width = 2048)
    {
        PixelSize = pixelSize;
        Width = width;
        Height = 256;
        Coverage = new byte[Width * Height];
        foreach (var f in files)
        {
            var typeface = SKTypeface.FromFile(f.Path, f.Index);
            if (typeface is null || typeface.GlyphCount == 0)
            {
                typeface?.Dispose();
                continue;
            }
            faces.Add(new Face(f, typeface.FamilyName, f.Role) { Typeface = typeface, Font = FontOf(typeface) });
        }
        if (faces.Count > 0)
        {
            var m = faces[0].Font!.Metrics;
            Ascent = -m.Ascent;
            LineHeight = Math.Max(-m.Ascent + m.Descent + m.Leading, pixelSize * 1.15f);
        }
        else
        {
            Ascent = pixelSize * 0.8f;
            LineHeight = pixelSize * 1.2f;
        }
        AddBox();
    }

    private SKFont FontOf(SKTypeface typeface)
        => new(typeface, PixelSize) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };

    /// <summary>Whether the font files are open (they are opened again by the first glyph that needs them).</summary>
    public bool FacesOpen => faces.Any(f => f.Typeface is not null);

    /// <summary>
    /// Closes the font files once the starting glyphs are in: what was read of them (a CJK font's tables and
    /// outlines, megabytes) stays mapped in the process while they are open, and a running game rarely meets a
    /// codepoint it has not drawn yet.
    /// </summary>
    public void CloseFaces()
    {
        foreach (var f in faces)
        {
            f.Font?.Dispose();
            f.Typeface?.Dispose();
            f.Font = null;
            f.Typeface = null;
        }
        // the glyph cache holds the faces too
        SKGraphics.PurgeFontCache();
    }

    private void OpenFaces()
    {
        foreach (var f in faces)
        {
            if (f.Typeface is null && SKTypeface.FromFile(f.File.Path, f.File.Index) is { } typeface)
            {
                f.Typeface = typeface;
                f.Font = FontOf(typeface);
            }
        }
    }

    public int PixelSize { get; }

    public int Width { get; }

    public int Height { get; private set; }

    /// <summary>One byte of coverage per pixel, rows top to bottom.</summary>
    public byte[] Coverage { get; private set; }

    /// <summary>Bumped whenever pixels change; the host re-uploads on a new version.</summary>
    public int Version { get; private set; }

    /// <summary>From the top of a line to its baseline.</summary>
    public float Ascent { get; }

    public float LineHeight { get; }

    public int FaceCount => faces.Count;

    public IReadOnlyList<string> FaceNames => faces.Select(f => $"{f.Family} ({f.Role})").ToList();

    public int GlyphCount => glyphs.Count;

    public IReadOnlyDictionary<int, Glyph> Glyphs => glyphs;

    public bool Contains(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>True when no face has the codepoint (it is drawn as the box).</summary>
    public bool IsMissing(int codepoint) => noFace.Contains(codepoint);

    /// <summary>The glyph to draw for a codepoint, rasterising it first if needed; the box when no face has it.</summary>
    public Glyph Get(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var g))
        {
            return g;
        }
        return Add(codepoint) ? glyphs[codepoint] : glyphs[BoxCodepoint];
    }

    /// <summary>Adds every codepoint of the set; returns the ones no face has.</summary>
    public IReadOnlyList<int> AddRange(IEnumerable<int> codepoints)
    {
        var missing = new List<int>();
        foreach (var cp in codepoints)
        {
            if (!Add(cp))
            {
                missing.Add(cp);
            }
        }
        return missing;
    }

    /// <summary>Rasterises one codepoint; false when no face has it (or the atlas is full).</summary>
    public bool Add(int codepoint)
    {
        if (glyphs.ContainsKey(codepoint))
        {
            return true;
        }
        if (noFace.Contains(codepoint))
        {
            return false;
        }
        OpenFaces();
        var fi = FaceFor(codepoint);
        if (fi < 0)
        {
            noFace.Add(codepoint);
            return false;
        }
        var font = faces[fi].Font!;
        var id = font.GetGlyph(codepoint);
        Span<ushort> ids = stackalloc ushort[] { id };
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        font.GetGlyphWidths(ids, widths, bounds, null);
        var b = bounds[0];
        if (IsSpace(codepoint) || b.Width <= 0 || b.Height <= 0)
        {
            glyphs[codepoint] = new Glyph(codepoint, 0, 0, 0, 0, 0, 0, widths[0], fi);
            return true;
        }
        var left = (int)MathF.Floor(b.Left) - 1;
        var top = (int)MathF.Floor(b.Top) - 1;
        var w = (int)MathF.Ceiling(b.Right) + 1 - left;
        var h = (int)MathF.Ceiling(b.Bottom) + 1 - top;
        if (!Reserve(w, h, out var x, out var y))
        {
            noFace.Add(codepoint);
            return false;
        }
        Draw(codepoint, font, left, top, x, y, w, h);
        glyphs[codepoint] = new Glyph(codepoint, x, y, w, h, left, Ascent + top, widths[0], fi);
        Version++;
        return true;
    }

    /// <summary>Rasterises a codepoint with its image's top-left at (<paramref name="left"/>, <paramref name="top"/>) of the pen into (x, y).</summary>
    private void Draw(int codepoint, SKFont font, int left, int top, int x, int y, int w, int h)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        canvas.Clear(SKColors.Transparent);
        canvas.DrawText(char.ConvertFromUtf32(codepoint), -left, -top, font, paint);
        canvas.Flush();
        Blit(bmp, x, y, w, h);
    }

    /// <summary>Whether <see cref="Coverage"/> holds the image (it does until <see cref="LetCoverageGo"/>).</summary>
    public bool HoldsCoverage { get; private set; } = true;

    /// <summary>
    /// Lets the image go once the host holds it (a GPU texture): glyphs added from then on come as patches
    /// (<see cref="TakePatches"/>) for the host to lay over its copy. If the image must grow, every glyph is drawn
    /// again, the same, into a new one that <see cref="Coverage"/> holds, for the host to upload whole.
    /// </summary>
    public void LetCoverageGo()
    {
        Coverage = Array.Empty<byte>();
        HoldsCoverage = false;
        patches.Clear();
    }

    /// <summary>A glyph's image added after the coverage went: <paramref name="Pixels"/> is <paramref name="Width"/> × <paramref name="Height"/> bytes.</summary>
    public readonly record struct Patch(int X, int Y, int Width, int Height, byte[] Pixels);

    /// <summary>The glyph images added since the last call (only while the coverage is let go).</summary>
    public IReadOnlyList<Patch> TakePatches()
    {
        var taken = patches.ToArray();
        patches.Clear();
        return taken;
    }

    private readonly List<Patch> patches = new();

    /// <summary>Draws every glyph again into a new image of the current height, where they were.</summary>
    private void Redraw()
    {
        Coverage = new byte[Width * Height];
        HoldsCoverage = true;
        patches.Clear();
        OpenFaces();
        foreach (var g in glyphs.Values)
        {
            if (g.Codepoint == BoxCodepoint)
            {
                DrawBox(g.X, g.Y, g.Width, g.Height);
            }
            else if (g.Width > 0 && faces[g.Face].Font is { } font)
            {
                Draw(g.Codepoint, font, (int)g.OffsetX, (int)MathF.Round(g.OffsetY - Ascent), g.X, g.Y, g.Width, g.Height);
            }
        }
    }

    /// <summary>The face a codepoint is drawn from: kana and kanji prefer a Japanese face, the rest keep the order.</summary>
    private int FaceFor(int cp)
    {
        if (IsJapanesePreferred(cp))
        {
            for (var i = 0; i < faces.Count; i++)
            {
                if (faces[i].Role is "override" or "ja" && faces[i].Typeface?.ContainsGlyph(cp) == true)
                {
                    return i;
                }
            }
        }
        for (var i = 0; i < faces.Count; i++)
        {
            if (faces[i].Typeface?.ContainsGlyph(cp) == true)
            {
                return i;
            }
        }
        return -1;
    }

    private static bool IsJapanesePreferred(int cp)
        => cp is >= 0x3040 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0x4E00 and <= 0x9FFF or >= 0xFF61 and <= 0xFF9F;

    private static bool IsSpace(int cp) => cp is ' ' or '\u00A0' or '\u3000' or '\t';

    private bool Reserve(int w, int h, out int x, out int y)
    {
        if (penX + w + Pad > Width)
        {
            penX = Pad;
            penY += rowHeight + Pad;
            rowHeight = 0;
        }
        if (penY + h + Pad > Height)
        {
            // half as much again (a few copies while the starting glyphs go in), then cut back by Trim
            var needed = Math.Max(penY + h + Pad, Height + Height / 2);
            if (needed > MaxHeight)
            {
                needed = penY + h + Pad;
            }
            if (needed > MaxHeight)
            {
                x = y = 0;
                return false;
            }
            if (HoldsCoverage)
            {
                Resize(RoundUp(needed));
            }
            else
            {
                Height = RoundUp(needed);
                Redraw();
            }
        }
        x = penX;
        y = penY;
        penX += w + Pad;
        rowHeight = Math.Max(rowHeight, h);
        return true;
    }

    /// <summary>
    /// Cuts the image to the rows in use (rounded up to a few rows): what the GPU and this copy hold of an atlas
    /// that grew is then no more than its glyphs need.
    /// </summary>
    public void Trim()
    {
        var used = RoundUp(penY + rowHeight + Pad);
        if (used < Height && HoldsCoverage)
        {
            Resize(used);
            Version++;
        }
    }

    private static int RoundUp(int rows) => Math.Min(MaxHeight, (rows + GrowRows - 1) / GrowRows * GrowRows);

    private void Resize(int height)
    {
        var resized = new byte[Width * height];
        Coverage.AsSpan(0, Width * Math.Min(height, Height)).CopyTo(resized);
        Coverage = resized;
        Height = height;
    }

    private void Blit(SKBitmap bmp, int x, int y, int w, int h)
    {
        var src = bmp.GetPixelSpan();
        var stride = bmp.RowBytes;
        if (!HoldsCoverage)
        {
            var patch = new byte[w * h];
            for (var row = 0; row < h; row++)
            {
                src.Slice(row * stride, w).CopyTo(patch.AsSpan(row * w, w));
            }
            patches.Add(new Patch(x, y, w, h, patch));
            return;
        }
        for (var row = 0; row < h; row++)
        {
            src.Slice(row * stride, w).CopyTo(Coverage.AsSpan((y + row) * Width + x, w));
        }
    }

    private void DrawBox(int x, int y, int w, int h)
    {
        var t = Math.Max(2, PixelSize / 16);
        for (var r = 0; r < h; r++)
        {
            for (var c = 0; c < w; c++)
            {
                if (r < t || r >= h - t || c < t || c >= w - t)
                {
                    Coverage[(y + r) * Width + x + c] = 255;
                }
            }
        }
    }

    // a hollow box, so a glyph no font has is visible as such
    private void AddBox()
    {
        var w = (int)(PixelSize * 0.5f);
        var h = (int)(PixelSize * 0.7f);
        Reserve(w, h, out var x, out var y);
        DrawBox(x, y, w, h);
        glyphs[BoxCodepoint] = new Glyph(BoxCodepoint, x, y, w, h, PixelSize * 0.08f, Ascent - h, PixelSize * 0.66f, -1);
        Version++;
    }

    /// <summary>The atlas as 8-bit gray plus alpha (white ink), the layout Raylib's gray-alpha textures take.</summary>
    public byte[] ToGrayAlpha()
    {
        var ga = new byte[Width * Height * 2];
        for (var i = 0; i < Coverage.Length; i++)
        {
            ga[2 * i] = 255;
            ga[2 * i + 1] = Coverage[i];
        }
        return ga;
    }

    public void Dispose()
    {
        CloseFaces();
        faces.Clear();
    }
}
