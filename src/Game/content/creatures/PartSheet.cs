using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// Draws all parts of one creature (or any set of shapes) into a single texture and cuts it into sprites, so one
/// template costs one bitmap and one pixel conversion.
/// </summary>
internal static class PartSheet
{
    private const int Pad = 5;

    public static Dictionary<string, Sprite> Render(IReadOnlyList<PartDef> parts, float ppu, string textureName)
    {
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // soft parts (glows, shadows) go on a second sheet at a fraction of the resolution
        foreach (var group in parts.Where(p => p.SpriteOf is null).GroupBy(p => p.Resolution))
        {
            RenderSheet(group.ToList(), ppu * group.Key, group.Key == 1f ? textureName : $"{textureName}#soft", sprites);
        }
        foreach (var p in parts)
        {
            if (p.SpriteOf is not null)
            {
                sprites[p.Name] = sprites[p.SpriteOf];
            }
        }
        return sprites;
    }

    private static void RenderSheet(List<PartDef> drawn, float ppu, string textureName, Dictionary<string, Sprite> sprites)
    {
        var cells = new (int X, int Y, int W, int H)[drawn.Count];
        var sizes = drawn.Select(p => (W: (int)MathF.Ceiling(p.Bounds.Width * ppu) + 2 * Pad, H: (int)MathF.Ceiling(p.Bounds.Height * ppu) + 2 * Pad)).ToArray();
        long area = 0;
        var widest = 1;
        foreach (var s in sizes)
        {
            area += (long)s.W * s.H;
            widest = Math.Max(widest, s.W);
        }
        var sheetW = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.15f)));
        // shelves, tallest first, stable by index
        var order = Enumerable.Range(0, drawn.Count).OrderByDescending(i => sizes[i].H).ThenBy(i => i).ToArray();
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            if (x + sizes[i].W > sheetW)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            cells[i] = (x, y, sizes[i].W, sizes[i].H);
            x += sizes[i].W;
            shelf = Math.Max(shelf, sizes[i].H);
        }
        var sheetH = Math.Max(1, y + shelf);

        var texture = Draw(sheetW, sheetH, textureName, (canvas, ink) =>
        {
            // a band draws only the cells that reach into its rows
            var rows = canvas.LocalClipBounds;
            for (var i = 0; i < drawn.Count; i++)
            {
                var p = drawn[i];
                var c = cells[i];
                if (c.Y >= rows.Bottom || c.Y + c.H <= rows.Top)
                {
                    continue;
                }
                canvas.Save();
                canvas.ClipRect(new SKRect(c.X, c.Y, c.X + c.W, c.Y + c.H));
                // pixel of the pivot inside the cell, then units with y up
                canvas.Translate(c.X + Pad - p.Bounds.Left * ppu, c.Y + Pad + p.Bounds.Bottom * ppu);
                canvas.Scale(ppu, -ppu);
                p.Draw(ink);
                canvas.Restore();
            }
        }, ppu);

        for (var i = 0; i < drawn.Count; i++)
        {
            var p = drawn[i];
            var c = cells[i];
            var pivot = new Vector2((Pad - p.Bounds.Left * ppu) / c.W, (Pad - p.Bounds.Top * ppu) / c.H);
            sprites[p.Name] = new Sprite(texture, new RectF(c.X, c.Y, c.W, c.H), pivot, ppu, p.Name);
        }
    }

    /// <summary>Fewest rows a band gets; thinner bands spend more on repeating the path setup than they save.</summary>
    private const int MinBandRows = 64;

    /// <summary>Most bands drawn at once (the machine runs other work too).</summary>
    public const int MaxBands = 4;

    /// <summary>Below this many pixels one thread is quicker than handing out bands.</summary>
    private const int MinBandedPixels = 48_000;

    /// <summary>
    /// How many horizontal bands a bitmap of this size is drawn in. A function of the size alone, never of the
    /// machine, so a path gives the same pixels everywhere.
    /// </summary>
    public static int BandCount(int width, int height)
        => (long)width * height < MinBandedPixels ? 1 : Math.Clamp(height / MinBandRows, 1, MaxBands);

    /// <summary>
    /// Runs a drawing into a fresh transparent bitmap and returns it as a straight-alpha texture. Large bitmaps are
    /// drawn in horizontal bands on a few threads, each band replaying the whole drawing into its own rows, so
    /// <paramref name="draw"/> must be repeatable: the same calls every time, no shared state changed.
    /// </summary>
    public static Texture Draw(int width, int height, string name, Action<SKCanvas, Ink> draw, float ppu = 100f)
    {
        // Skia draws straight into the texture's own (zeroed, so transparent) buffer; only the edge pixels
        // need turning from premultiplied into straight alpha afterwards
        var pixels = new byte[width * height * 4];
        var bands = BandCount(width, height);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var start = handle.AddrOfPinnedObject();
            if (bands == 1)
            {
                DrawBand(pixels, start, width, 0, height, draw, ppu);
            }
            else
            {
                try
                {
                    Parallel.For(0, bands, new ParallelOptions { MaxDegreeOfParallelism = bands },
                        i => DrawBand(pixels, start, width, height * i / bands, height * (i + 1) / bands, draw, ppu));
                }
                catch (AggregateException e) when (e.InnerExceptions.Count > 0)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw();
                }
            }
        }
        finally
        {
            handle.Free();
        }
        return new Texture(width, height, pixels, name);
    }

    private static void DrawBand(byte[] pixels, IntPtr start, int width, int y0, int y1, Action<SKCanvas, Ink> draw, float ppu)
    {
        var stride = width * 4;
        using (var bitmap = new SKBitmap())
        {
            bitmap.InstallPixels(new SKImageInfo(width, y1 - y0, SKColorType.Rgba8888, SKAlphaType.Premul), start + y0 * stride, stride);
            using var canvas = new SKCanvas(bitmap);
            using var ink = new Ink(ppu) { Canvas = canvas };
            canvas.Translate(0, -y0);
            draw(canvas, ink);
            canvas.Flush();
        }
        Unpremultiply(pixels.AsSpan(y0 * stride, (y1 - y0) * stride));
    }

    private static readonly int[] Reciprocal = BuildReciprocal();

    private static int[] BuildReciprocal()
    {
        var r = new int[256];
        for (var a = 1; a < 256; a++)
        {
            r[a] = (255 * 65536 + a / 2) / a;
        }
        return r;
    }

    /// <summary>Premultiplied RGBA to straight alpha, in place; opaque and empty pixels are left as they are.</summary>
    public static void Unpremultiply(byte[] px) => Unpremultiply(px.AsSpan());

    /// <inheritdoc cref="Unpremultiply(byte[])"/>
    public static void Unpremultiply(Span<byte> px)
    {
        var words = MemoryMarshal.Cast<byte, uint>(px);
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // most pixels are empty or opaque: skip them eight at a time (alpha + 1 has no bit above the lowest
            // left in 0xFE exactly for alpha 0 and 255)
            var blocks = MemoryMarshal.Cast<uint, Vector256<uint>>(words);
            var one = Vector256.Create(1u);
            var mask = Vector256.Create(0xFEu);
            for (var j = 0; j < blocks.Length; j++)
            {
                if ((((blocks[j] >> 24) + one) & mask) == Vector256<uint>.Zero)
                {
                    continue;
                }
                for (var k = j * 8; k < j * 8 + 8; k++)
                {
                    words[k] = Straight(words[k]);
                }
            }
            i = blocks.Length * 8;
        }
        for (; i < words.Length; i++)
        {
            words[i] = Straight(words[i]);
        }
    }

    private static uint Straight(uint w)
    {
        var a = w >> 24;
        if (a == 0 || a == 255)
        {
            return w;
        }
        var k = (uint)Reciprocal[a];
        var r = Math.Min(255u, ((w & 0xFF) * k + 32768) >> 16);
        var g = Math.Min(255u, (((w >> 8) & 0xFF) * k + 32768) >> 16);
        var b = Math.Min(255u, (((w >> 16) & 0xFF) * k + 32768) >> 16);
        return (a << 24) | (b << 16) | (g << 8) | r;
    }
}
