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

    private Task<List<Face>>? opening;
    private List<Face>? faces;
    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly HashSet<int> noFace = new();
    private int penX = Pad;
    private int penY = Pad;
    private int rowHeight;
    private float? ascent;
    private float? lineHeight;
    // the faces a loaded state was drawn from, known before they are open
    private string[]? loadedFaces;

    /// <summary>A face that loaded, with what it takes to open it again after <see cref="CloseFaces"/>.</summary>
    private sealed class Face(FontFile file, string family)
    {
        public FontFile File { get; } = file;

        public string Family { get; } = family;

        public string Role => File.Role;

        public SKTypeface? Typeface { get; set; }

        public SKFont? Font { get; set; }

        public bool Open(int pixelSize)
        {
            if (Typeface is null && SKTypeface.FromFile(File.Path, File.Index) is { } typeface)
            {
                Typeface = typeface;
                Font = FontOf(typeface, pixelSize);
            }
            return Typeface is not null;
        }

        public void Close()
        {
            Font?.Dispose();
            Typeface?.Dispose();
            (Font, Typeface) = (null, null);
        }
    }

    /// <summary>
    /// Opens the faces that load (a .ttc by its index); files that do not load are skipped. With
    /// <paramref name="openInBackground"/> they open on another thread, and only what needs them waits: an atlas
    /// read from a saved state (<see cref="TryLoad"/>) shows its glyphs without them.
    /// </summary>
    public GlyphAtlas(IEnumerable<FontFile> files, int pixelSize = 64, int width = 2048, bool openInBackground = false)
    {
        PixelSize = pixelSize;
        Width = width;
        Height = 256;
        Coverage = new byte[Width * Height];
        var list = files.ToList();
        if (openInBackground)
        {
            opening = Task.Run(() => OpenFaces(list, pixelSize));
        }
        else
        {
            faces = OpenFaces(list, pixelSize);
            AddBox();
        }
    }

    private static List<Face> OpenFaces(List<FontFile> files, int pixelSize)
    {
        Vexaldin.Engine.Device.StartupTimeline.Begin("faces");
        var opened = new List<Face>();
        foreach (var f in files)
        {
            var typeface = SKTypeface.FromFile(f.Path, f.Index);
            if (typeface is null || typeface.GlyphCount == 0)
            {
                typeface?.Dispose();
                continue;
            }
            opened.Add(new Face(f, typeface.FamilyName) { Typeface = typeface, Font = FontOf(typeface, pixelSize) });
        }
        Vexaldin.Engine.Device.StartupTimeline.End("faces");
        return opened;
    }

    private static SKFont FontOf(SKTypeface typeface, int pixelSize)
        => new(typeface, pixelSize) { Edging = SKFontEdging.Antialias, Subpixel = true, Hinting = SKFontHinting.Slight };

    /// <summary>The faces that loaded, waited for when they open in the background (a fresh atlas then gets its box first).</summary>
    private List<Face> Faces
    {
        get
        {
            if (faces is null)
            {
                faces = opening!.GetAwaiter().GetResult();
                opening = null;
                if (loadedFaces is null)
                {
                    AddBox();
                }
            }
            return faces;
        }
    }

    /// <summary>The faces with their files open again, for drawing a glyph.</summary>
    private List<Face> OpenedFaces
    {
        get
        {
            var list = Faces;
            foreach (var f in list)
            {
                f.Open(PixelSize);
            }
            return list;
        }
    }

    /// <summary>Whether any font file is open (a glyph that needs them opens them again).</summary>
    public bool FacesOpen
        => (faces ?? (opening is { IsCompleted: true } done ? done.Result : null))?.Any(f => f.Typeface is not null) ?? opening is not null;

    /// <summary>
    /// Closes the font files once the starting glyphs are in: what was read of them (a CJK font's tables and
    /// outlines, megabytes) stays mapped in the process while they are open, and a running game rarely meets a
    /// codepoint it has not drawn yet. Faces still opening in the background are closed as soon as they are open.
    /// </summary>
    public void CloseFaces()
    {
        if (opening is { } pending)
        {
            // an atlas read from the cache need not wait for its faces: they close on the opening thread
            opening = pending.ContinueWith(t =>
            {
                foreach (var f in t.Result)
                {
                    f.Close();
                }
                SKGraphics.PurgeFontCache();
                return t.Result;
            }, TaskScheduler.Default);
            return;
        }
        foreach (var f in faces ?? [])
        {
            f.Close();
        }
        // the glyph cache holds the faces too
        SKGraphics.PurgeFontCache();
    }

    public int PixelSize { get; }

    public int Width { get; }

    public int Height { get; private set; }

    /// <summary>One byte of coverage per pixel, rows top to bottom.</summary>
    public byte[] Coverage { get; private set; }

    /// <summary>Bumped whenever pixels change; the host re-uploads on a new version.</summary>
    public int Version { get; private set; }

    /// <summary>From the top of a line to its baseline.</summary>
    public float Ascent => ascent ?? Metrics().Ascent;

    public float LineHeight => lineHeight ?? Metrics().LineHeight;

    // the first face's, or a guess when there is none
    private (float Ascent, float LineHeight) Metrics()
    {
        var open = OpenedFaces;
        if (open.Count > 0 && open[0].Font is { } first)
        {
            var m = first.Metrics;
            ascent = -m.Ascent;
            lineHeight = Math.Max(-m.Ascent + m.Descent + m.Leading, PixelSize * 1.15f);
        }
        else
        {
            ascent = PixelSize * 0.8f;
            lineHeight = PixelSize * 1.2f;
        }
        return (ascent.Value, lineHeight.Value);
    }

    public int FaceCount => faces is null && loadedFaces is { } known ? known.Length : Faces.Count;

    public IReadOnlyList<string> FaceNames => faces is null && loadedFaces is { } known ? known : Faces.Select(f => $"{f.Family} ({f.Role})").ToList();

    public int GlyphCount => glyphs.Count;

    public IReadOnlyDictionary<int, Glyph> Glyphs => glyphs;

    public bool Contains(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>The codepoints asked for that no face has.</summary>
    public IReadOnlyCollection<int> MissingCodepoints => noFace;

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
    public bool Add(int codepoint) => Add(codepoint, draw: true);

    /// <summary>
    /// Places every codepoint of <paramref name="codepoints"/> where <see cref="AddRange"/> would, in the same order,
    /// but draws only those of <paramref name="drawn"/>: the others are drawn in their places when first asked for.
    /// Where its glyphs are drawn, the image is that of an atlas that drew the whole set.
    /// </summary>
    public void Plan(IEnumerable<int> codepoints, IReadOnlySet<int> drawn)
    {
        foreach (var cp in codepoints)
        {
            Add(cp, drawn.Contains(cp));
        }
    }

    // glyphs placed by Plan and not drawn yet
    private readonly Dictionary<int, Glyph> planned = new();

    private bool Add(int codepoint, bool draw)
    {
        if (glyphs.ContainsKey(codepoint))
        {
            return true;
        }
        if (noFace.Contains(codepoint))
        {
            return false;
        }
        if (planned.Remove(codepoint, out var placed))
        {
            Draw(codepoint, OpenedFaces[placed.Face].Font!, (int)placed.OffsetX, (int)MathF.Round(placed.OffsetY - Ascent), placed.X, placed.Y, placed.Width, placed.Height);
            glyphs[codepoint] = placed;
            Version++;
            return true;
        }
        var fi = FaceFor(codepoint);
        if (fi < 0)
        {
            noFace.Add(codepoint);
            return false;
        }
        var font = Faces[fi].Font!;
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
        if (!draw)
        {
            planned[codepoint] = new Glyph(codepoint, x, y, w, h, left, Ascent + top, widths[0], fi);
            return true;
        }
        Draw(codepoint, font, left, top, x, y, w, h);
        glyphs[codepoint] = new Glyph(codepoint, x, y, w, h, left, Ascent + top, widths[0], fi);
        Version++;
        return true;
    }

    /// <summary>Rasterises a codepoint with its image's top left at (<paramref name="left"/>, <paramref name="top"/>) of the pen into (x, y).</summary>
    private void Draw(int codepoint, SKFont font, int left, int top, int x, int y, int w, int h)
    {
        // one scratch bitmap serves every glyph: drawn into its top left corner, copied out, wiped again
        var bmp = Scratch(w, h);
        scratchCanvas!.DrawText(char.ConvertFromUtf32(codepoint), -left, -top, font, ink!);
        scratchCanvas.Flush();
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
        Coverage = [];
        HoldsCoverage = false;
        patches.Clear();
    }

    /// <summary>A glyph's image added after the coverage went: <paramref name="Pixels"/> is <paramref name="Width"/> by <paramref name="Height"/> bytes.</summary>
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
        var open = OpenedFaces;
        foreach (var g in glyphs.Values)
        {
            if (g.Codepoint == BoxCodepoint)
            {
                DrawBox(g.X, g.Y, g.Width, g.Height);
            }
            else if (g.Width > 0 && g.Face >= 0 && open[g.Face].Font is { } font)
            {
                Draw(g.Codepoint, font, (int)g.OffsetX, (int)MathF.Round(g.OffsetY - Ascent), g.X, g.Y, g.Width, g.Height);
            }
        }
    }

    /// <summary>The face a codepoint is drawn from: kana and kanji prefer a Japanese face, the rest keep the order.</summary>
    private int FaceFor(int cp)
    {
        var open = OpenedFaces;
        if (IsJapanesePreferred(cp))
        {
            for (var i = 0; i < open.Count; i++)
            {
                if (open[i].Role is "override" or "ja" && open[i].Typeface?.ContainsGlyph(cp) == true)
                {
                    return i;
                }
            }
        }
        for (var i = 0; i < open.Count; i++)
        {
            if (open[i].Typeface?.ContainsGlyph(cp) == true)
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
        var patch = HoldsCoverage ? null : new byte[w * h];
        for (var row = 0; row < h; row++)
        {
            var line = src.Slice(row * stride, w);
            line.CopyTo(patch is null ? Coverage.AsSpan((y + row) * Width + x, w) : patch.AsSpan(row * w, w));
            line.Clear();
        }
        if (patch is not null)
        {
            patches.Add(new Patch(x, y, w, h, patch));
        }
    }

    // made with the scratch bitmap: the first Skia object of a process waits for Skia's font manager, which an
    // atlas read from the cache has no need of
    private SKPaint? ink;
    private SKBitmap? scratch;
    private SKCanvas? scratchCanvas;

    /// <summary>A clear bitmap at least <paramref name="w"/> by <paramref name="h"/> (kept, and grown when a glyph needs more).</summary>
    private SKBitmap Scratch(int w, int h)
    {
        if (scratch is null || scratch.Width < w || scratch.Height < h)
        {
            scratchCanvas?.Dispose();
            scratch?.Dispose();
            var size = Math.Max(Math.Max(w, h), 2 * PixelSize);
            scratch = new SKBitmap(new SKImageInfo(size, size, SKColorType.Alpha8, SKAlphaType.Premul));
            scratch.Erase(SKColors.Transparent);
            scratchCanvas = new SKCanvas(scratch);
            ink ??= new SKPaint { Color = SKColors.White, IsAntialias = true };
        }
        return scratch;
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
        WriteGrayAlpha(Coverage, ga, 0);
        return ga;
    }

    /// <summary>
    /// The atlas in gray plus alpha with its whole chain of smaller copies after it, each level half the one before
    /// (to 1x1), as Raylib uploads an image with mipmaps; <paramref name="levels"/> counts them, the atlas included.
    /// Made off the window's thread, so the upload needs no mipmap pass of the driver's.
    /// </summary>
    public byte[] ToGrayAlphaMipmaps(out int levels)
    {
        levels = MipmapLevels(Width, Height);
        var total = 0L;
        for (var i = 0; i < levels; i++)
        {
            total += (long)Math.Max(1, Width >> i) * Math.Max(1, Height >> i) * 2;
        }
        var ga = new byte[total];
        WriteGrayAlpha(Coverage, ga, 0);
        var level = Coverage;
        var (w, h) = (Width, Height);
        var offset = Width * Height * 2;
        for (var i = 1; i < levels; i++)
        {
            var next = HalveCoverage(level, w, h);
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            WriteGrayAlpha(next, ga, offset);
            offset += w * h * 2;
            level = next;
        }
        return ga;
    }

    /// <summary>The same chain with one byte a texel: the coverage alone, for a texture that reads it as alpha.</summary>
    public byte[] ToAlphaMipmaps(out int levels)
    {
        levels = MipmapLevels(Width, Height);
        var total = 0L;
        for (var i = 0; i < levels; i++)
        {
            total += (long)Math.Max(1, Width >> i) * Math.Max(1, Height >> i);
        }
        var chain = new byte[total];
        Coverage.CopyTo(chain, 0);
        var level = Coverage;
        var (w, h) = (Width, Height);
        var offset = Width * Height;
        for (var i = 1; i < levels; i++)
        {
            level = HalveCoverage(level, w, h);
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            level.CopyTo(chain, offset);
            offset += w * h;
        }
        return chain;
    }

    /// <summary>Levels of a full mipmap chain down to 1x1, the image included.</summary>
    public static int MipmapLevels(int width, int height)
    {
        var levels = 1;
        for (var size = Math.Max(width, height); size > 1; size /= 2)
        {
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// The next smaller level: each pixel the mean of a 2x2 block, the pair in a row first and then the two rows,
    /// each mean rounded half up. That is how Mesa's software driver makes the chain, so the text looks as it did
    /// with the driver's own mipmaps. A side of odd length leaves its last row or column out; a side
    /// of one pixel stays one.
    /// </summary>
    public static byte[] HalveCoverage(byte[] level, int width, int height)
    {
        var w = Math.Max(1, width / 2);
        var h = Math.Max(1, height / 2);
        var half = new byte[w * h];
        // rows apart on a few threads: the first level alone is two million pixels
        Parallel.For(0, h, new ParallelOptions { MaxDegreeOfParallelism = h >= 256 ? 4 : 1 }, y =>
        {
            var top = level.AsSpan(Math.Min(2 * y, height - 1) * width, width);
            var bottom = level.AsSpan(Math.Min(2 * y + 1, height - 1) * width, width);
            var row = half.AsSpan(y * w, w);
            for (var x = 0; x < w; x++)
            {
                var left = 2 * x;
                var right = Math.Min(2 * x + 1, width - 1);
                var upper = (top[left] + top[right] + 1) >> 1;
                var lower = (bottom[left] + bottom[right] + 1) >> 1;
                row[x] = (byte)((upper + lower + 1) >> 1);
            }
        });
        return half;
    }

    // white ink: gray 255 and the coverage as alpha, two bytes a pixel written as one word; the atlas itself (eight
    // million pixels) in slices on a few threads
    private static void WriteGrayAlpha(byte[] coverage, byte[] target, int offset)
    {
        const int Slice = 1 << 20;
        var slices = (coverage.Length + Slice - 1) / Slice;
        Parallel.For(0, slices, new ParallelOptions { MaxDegreeOfParallelism = slices > 1 ? 4 : 1 }, n =>
        {
            var from = n * Slice;
            var count = Math.Min(Slice, coverage.Length - from);
            var source = coverage.AsSpan(from, count);
            var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(target.AsSpan(offset + 2 * from, 2 * count));
            for (var i = 0; i < source.Length; i++)
            {
                words[i] = BitConverter.IsLittleEndian ? (ushort)(0xFF | source[i] << 8) : (ushort)(0xFF00 | source[i]);
            }
        });
    }

    private const uint StateMagic = 0x41475856; // "VXGA"

    /// <summary>
    /// Writes what the atlas holds (its glyphs, the codepoints no face has, the pen and the coverage) for
    /// <see cref="TryLoad"/> over the same faces, with a checksum at the end.
    /// </summary>
    public byte[] SaveState()
    {
        using var stream = new MemoryStream(Coverage.Length + glyphs.Count * 40 + 64);
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(StateMagic);
            w.Write(PixelSize);
            w.Write(Width);
            w.Write(Height);
            w.Write(penX);
            w.Write(penY);
            w.Write(rowHeight);
            w.Write(Version);
            w.Write(Ascent);
            w.Write(LineHeight);
            var names = FaceNames;
            w.Write(names.Count);
            foreach (var name in names)
            {
                w.Write(name);
            }
            w.Write(glyphs.Count);
            foreach (var g in glyphs.Values)
            {
                w.Write(g.Codepoint);
                w.Write(g.X);
                w.Write(g.Y);
                w.Write(g.Width);
                w.Write(g.Height);
                w.Write(g.OffsetX);
                w.Write(g.OffsetY);
                w.Write(g.Advance);
                w.Write(g.Face);
            }
            w.Write(noFace.Count);
            foreach (var cp in noFace)
            {
                w.Write(cp);
            }
            w.Write(Coverage);
        }
        var sum = Checksum(stream.GetBuffer().AsSpan(0, (int)stream.Length));
        stream.Write(BitConverter.GetBytes(sum));
        return stream.ToArray();
    }

    /// <summary>
    /// Takes up a state <see cref="SaveState"/> wrote, when it is whole and made for this atlas's size; false (the
    /// atlas as it was) for anything else.
    /// </summary>
    public bool TryLoad(ReadOnlySpan<byte> state)
    {
        if (state.Length < 8 + 9 * 4 || Checksum(state[..^8]) != BitConverter.ToUInt64(state[^8..]))
        {
            return false;
        }
        var r = new SpanReader(state[..^8]);
        if (r.Int() != (int)StateMagic || r.Int() != PixelSize || r.Int() != Width)
        {
            return false;
        }
        var height = r.Int();
        var (x, y, row, version) = (r.Int(), r.Int(), r.Int(), r.Int());
        var (top, line) = (r.Float(), r.Float());
        var faceCount = r.Int();
        if (faceCount < 1 || faceCount > 64)
        {
            return false;
        }
        var names = new string[faceCount];
        for (var i = 0; i < faceCount; i++)
        {
            if (r.String() is not { } name)
            {
                return false;
            }
            names[i] = name;
        }
        var count = r.Int();
        if (height < 1 || height > MaxHeight || count < 0 || count > state.Length / 36 || !float.IsFinite(top) || !float.IsFinite(line))
        {
            return false;
        }
        var read = new Dictionary<int, Glyph>(count);
        for (var i = 0; i < count; i++)
        {
            var g = new Glyph(r.Int(), r.Int(), r.Int(), r.Int(), r.Int(), r.Float(), r.Float(), r.Float(), r.Int());
            if (g.X < 0 || g.Y < 0 || g.Width < 0 || g.Height < 0 || g.X + g.Width > Width || g.Y + g.Height > height || g.Face >= faceCount)
            {
                return false;
            }
            read[g.Codepoint] = g;
        }
        var missing = r.Int();
        if (missing < 0 || missing > state.Length / 4)
        {
            return false;
        }
        var none = new HashSet<int>();
        for (var i = 0; i < missing; i++)
        {
            none.Add(r.Int());
        }
        if (r.Left != Width * height || !read.ContainsKey(BoxCodepoint))
        {
            return false;
        }
        Coverage = r.Rest().ToArray();
        Height = height;
        (penX, penY, rowHeight, Version) = (x, y, row, version);
        (ascent, lineHeight) = (top, line);
        loadedFaces = names;
        glyphs.Clear();
        foreach (var (cp, g) in read)
        {
            glyphs[cp] = g;
        }
        noFace.Clear();
        noFace.UnionWith(none);
        return true;
    }

    // a 64-bit sum of every word, mixed, so that a cut or damaged file is told apart
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(bytes);
        var h = 0xCBF29CE484222325UL ^ (ulong)bytes.Length;
        foreach (var w in words)
        {
            h = (h ^ w) * 0x100000001B3UL;
            h ^= h >> 29;
        }
        foreach (var b in bytes[(words.Length * 8)..])
        {
            h = (h ^ b) * 0x100000001B3UL;
        }
        return h;
    }

    private ref struct SpanReader(ReadOnlySpan<byte> bytes)
    {
        private ReadOnlySpan<byte> rest = bytes;

        public readonly int Left => rest.Length;

        public int Int()
        {
            if (rest.Length < 4)
            {
                return -1;
            }
            var v = BitConverter.ToInt32(rest);
            rest = rest[4..];
            return v;
        }

        // as BinaryWriter writes one: its length in 7-bit groups, then UTF-8
        public string? String()
        {
            var length = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                if (rest.Length == 0)
                {
                    return null;
                }
                var b = rest[0];
                rest = rest[1..];
                length |= (b & 0x7F) << shift;
                if (b < 0x80)
                {
                    if (length < 0 || length > rest.Length)
                    {
                        return null;
                    }
                    var text = System.Text.Encoding.UTF8.GetString(rest[..length]);
                    rest = rest[length..];
                    return text;
                }
            }
            return null;
        }

        public float Float()
        {
            if (rest.Length < 4)
            {
                return float.NaN;
            }
            var v = BitConverter.ToSingle(rest);
            rest = rest[4..];
            return v;
        }

        public readonly ReadOnlySpan<byte> Rest() => rest;
    }

    public void Dispose()
    {
        faces ??= opening?.GetAwaiter().GetResult();
        opening = null;
        foreach (var f in faces ?? [])
        {
            f.Close();
        }
        faces?.Clear();
        scratchCanvas?.Dispose();
        scratch?.Dispose();
        (scratch, scratchCanvas) = (null, null);
        ink?.Dispose();
        ink = null;
    }
}
