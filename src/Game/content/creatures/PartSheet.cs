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
        var drawn = parts.Where(p => p.SpriteOf is null).ToList();
        var cells = new (int X, int Y, int W, int H)[drawn.Count];
        var sizes = drawn.Select(p => (W: (int)MathF.Ceiling(p.Bounds.Width * ppu) + 2 * Pad, H: (int)MathF.Ceiling(p.Bounds.Height * ppu) + 2 * Pad)).ToArray();
        long area = 0;
        var widest = 1;
        foreach (var s in sizes)
        {
            area += (long)s.W * s.H;
            widest = Math.Max(widest, s.W);
        }
        var sheetW = Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area * 1.25f)));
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

        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        for (var i = 0; i < drawn.Count; i++)
        {
            var p = drawn[i];
            var c = cells[i];
            var pivot = new Vector2((Pad - p.Bounds.Left * ppu) / c.W, (Pad - p.Bounds.Top * ppu) / c.H);
            sprites[p.Name] = new Sprite(texture, new RectF(c.X, c.Y, c.W, c.H), pivot, ppu, p.Name);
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

    /// <summary>Runs a drawing into a fresh transparent bitmap and returns it as a straight-alpha texture.</summary>
    public static Texture Draw(int width, int height, string name, Action<SKCanvas, Ink> draw, float ppu = 100f)
    {
        using var bitmap = Rasterise(width, height, draw, ppu);
        return ToTexture(bitmap, name);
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
        var pixels = new byte[bitmap.Width * bitmap.Height * 4];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixmap = bitmap.PeekPixels();
            pixmap.ReadPixels(info, handle.AddrOfPinnedObject(), bitmap.Width * 4, 0, 0);
        }
        finally
        {
            handle.Free();
        }
        return new Texture(bitmap.Width, bitmap.Height, pixels, name);
    }
}
