using System.Runtime.InteropServices;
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
            for (var i = 0; i < drawn.Count; i++)
            {
                var p = drawn[i];
                var c = cells[i];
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

    /// <summary>Runs a drawing into a fresh transparent bitmap and returns it as a straight-alpha texture.</summary>
    public static Texture Draw(int width, int height, string name, Action<SKCanvas, Ink> draw, float ppu = 100f)
    {
        // Skia draws straight into the texture's own (zeroed, so transparent) buffer; only the edge pixels
        // need turning from premultiplied into straight alpha afterwards
        var pixels = new byte[width * height * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var bitmap = new SKBitmap();
            bitmap.InstallPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul), handle.AddrOfPinnedObject(), width * 4);
            using var canvas = new SKCanvas(bitmap);
            var ink = new Ink(ppu) { Canvas = canvas };
            draw(canvas, ink);
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        Unpremultiply(pixels);
        return new Texture(width, height, pixels, name);
    }

    public static SKBitmap Rasterise(int width, int height, Action<SKCanvas, Ink> draw, float ppu = 100f)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(SKColors.Transparent);
        using var canvas = new SKCanvas(bitmap);
        var ink = new Ink(ppu) { Canvas = canvas };
        draw(canvas, ink);
        canvas.Flush();
        return bitmap;
    }

    public static Texture ToTexture(SKBitmap bitmap, string name)
    {
        var pixels = bitmap.GetPixelSpan().ToArray();
        Unpremultiply(pixels);
        return new Texture(bitmap.Width, bitmap.Height, pixels, name);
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
    public static void Unpremultiply(byte[] px)
    {
        var words = MemoryMarshal.Cast<byte, uint>(px.AsSpan());
        for (var i = 0; i < words.Length; i++)
        {
            var w = words[i];
            var a = w >> 24;
            if (a == 0 || a == 255)
            {
                continue;
            }
            var k = Reciprocal[a];
            var o = i * 4;
            px[o] = (byte)Math.Min(255, (px[o] * k + 32768) >> 16);
            px[o + 1] = (byte)Math.Min(255, (px[o + 1] * k + 32768) >> 16);
            px[o + 2] = (byte)Math.Min(255, (px[o + 2] * k + 32768) >> 16);
        }
    }
}
