using System.Runtime.InteropServices;
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>
/// Draws a detached template the way the world camera would (sprites by sorting order, then hierarchy), into a
/// Skia canvas: for contact sheets and for icons made from the creatures themselves.
/// </summary>
internal static class TemplateSnapshot
{
    /// <summary>Draws <paramref name="root"/> so that world point <paramref name="focus"/> lands on <paramref name="at"/>, at <paramref name="pixelsPerUnit"/>.</summary>
    /// <remarks>
    /// The textures are wrapped, not copied, for the length of the call. <paramref name="nearestMip"/> samples one
    /// mipmap level instead of blending two: much cheaper when a large creature shrinks into an icon, and the eye
    /// cannot tell at that size.
    /// </remarks>
    public static void Draw(SKCanvas canvas, SceneObject root, Vector2 focus, SKPoint at, float pixelsPerUnit, bool nearestMip = false)
        => Draw(canvas, Capture(root), focus, at, pixelsPerUnit, nearestMip);

    /// <summary>One sprite of a snapshot, as it was placed when the snapshot was taken.</summary>
    internal readonly record struct Item(Sprite Sprite, Matrix4x4 World, bool FlipX, bool FlipY, Color Color);

    /// <summary>The visible sprites of <paramref name="root"/> in drawing order, placed as they are now.</summary>
    public static List<Item> Capture(SceneObject root)
    {
        var items = new List<(int Layer, int Order, int Seq, SpriteRenderer R)>();
        var seq = 0;
        root.Walk(o =>
        {
            if (!o.ActiveSelf)
            {
                return;
            }
            foreach (var c in o.Components)
            {
                if (c is SpriteRenderer { sprite: not null } sr && sr.Enabled && sr.color.a > 0)
                {
                    items.Add((SortingLayers.IndexOf(sr.sortingLayerName), sr.sortingOrder, seq++, sr));
                }
            }
        });
        items.Sort((a, b) => a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        return items.Select(i => new Item(i.R.sprite!, i.R.Owner.LocalToWorld, i.R.flipX, i.R.flipY, i.R.color)).ToList();
    }

    /// <summary>Draws a captured snapshot; touches no scene object, so any thread may do it.</summary>
    public static void Draw(SKCanvas canvas, IReadOnlyList<Item> items, Vector2 focus, SKPoint at, float pixelsPerUnit, bool nearestMip = false)
    {
        var images = new Dictionary<Texture, (SKImage Image, GCHandle Pin)>();
        // pictures painted only to be drawn here (a boss for its icon) let their pixels go again afterwards, and
        // the alpha map made with them unless something had made it before (the window draws the boss)
        var paintedHere = new List<(Texture Texture, bool HadAlpha)>();
        using var paint = new SKPaint { IsAntialias = true };
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, nearestMip ? SKMipmapMode.Nearest : SKMipmapMode.Linear);
        try
        {
            foreach (var item in items)
            {
                var s = item.Sprite;
                if (!images.TryGetValue(s.Texture, out var entry))
                {
                    if (!s.Texture.IsPainted && s.Texture.CanRelease)
                    {
                        paintedHere.Add((s.Texture, s.Texture.HasAlpha));
                    }
                    var pin = GCHandle.Alloc(s.Texture.Pixels, GCHandleType.Pinned);
                    entry = (SKImage.FromPixels(Info(s.Texture), pin.AddrOfPinnedObject(), s.Texture.Width * 4), pin);
                    images[s.Texture] = entry;
                }
                Sprite(canvas, item, entry.Image, focus, at, pixelsPerUnit, sampling, paint);
            }
        }
        finally
        {
            foreach (var (image, pin) in images.Values)
            {
                image.Dispose();
                pin.Free();
            }
            foreach (var (t, hadAlpha) in paintedHere)
            {
                t.ReleasePixels(keepAlpha: hadAlpha || t.Uploaded);
            }
        }
    }

    /// <summary>
    /// The world rectangle (left, bottom, right, top) that the drawn sprites of <paramref name="root"/> cover, their
    /// transparent margins included; empty when nothing is drawn.
    /// </summary>
    public static (float Left, float Bottom, float Right, float Top)? Bounds(SceneObject root)
    {
        (float L, float B, float R, float T)? box = null;
        root.Walk(o =>
        {
            if (!o.ActiveSelf)
            {
                return;
            }
            foreach (var c in o.Components)
            {
                if (c is not SpriteRenderer { sprite: { } s } sr || !sr.Enabled || sr.color.a <= 0)
                {
                    continue;
                }
                var w = sr.Owner.LocalToWorld;
                var x0 = -s.Pivot.X * s.Rect.width / s.PixelsPerUnit;
                var y0 = -s.Pivot.Y * s.Rect.height / s.PixelsPerUnit;
                var x1 = x0 + s.Rect.width / s.PixelsPerUnit;
                var y1 = y0 + s.Rect.height / s.PixelsPerUnit;
                foreach (var (x, y) in new[] { (x0, y0), (x1, y0), (x0, y1), (x1, y1) })
                {
                    var p = Vector3.Transform(new Vector3(x, y, 0f), w);
                    box = box is { } b
                        ? (Math.Min(b.L, p.X), Math.Min(b.B, p.Y), Math.Max(b.R, p.X), Math.Max(b.T, p.Y))
                        : (p.X, p.Y, p.X, p.Y);
                }
            }
        });
        return box;
    }

    private static void Sprite(SKCanvas canvas, Item r, SKImage image, Vector2 focus, SKPoint at, float pixelsPerUnit, SKSamplingOptions sampling, SKPaint paint)
    {
        var s = r.Sprite;
        var w = r.World;
        // sprite pixel (u, v) -> sprite units (pivot at origin, y up) -> world -> sheet pixels
        var toUnits = SKMatrix.CreateScaleTranslation(1f / s.PixelsPerUnit, -1f / s.PixelsPerUnit,
            -s.Pivot.X * s.Rect.width / s.PixelsPerUnit, (1 - s.Pivot.Y) * s.Rect.height / s.PixelsPerUnit);
        var toWorld = new SKMatrix(w.M11, w.M21, w.M41, w.M12, w.M22, w.M42, 0, 0, 1);
        var toSheet = SKMatrix.CreateScaleTranslation(pixelsPerUnit, -pixelsPerUnit, at.X - focus.X * pixelsPerUnit, at.Y + focus.Y * pixelsPerUnit);
        var m = toSheet.PreConcat(toWorld).PreConcat(toUnits);
        if (r.FlipX || r.FlipY)
        {
            m = m.PreConcat(SKMatrix.CreateScale(r.FlipX ? -1 : 1, r.FlipY ? -1 : 1, s.Rect.width / 2, s.Rect.height / 2));
        }
        var col = r.Color;
        using var tint = col == Color.White ? null : SKColorFilter.CreateColorMatrix(new[]
        {
            col.r, 0, 0, 0, 0,
            0, col.g, 0, 0, 0,
            0, 0, col.b, 0, 0,
            0, 0, 0, col.a, 0,
        });
        paint.ColorFilter = tint;
        canvas.Save();
        canvas.Concat(m);
        canvas.DrawImage(image, new SKRect(s.Rect.x, s.Rect.y, s.Rect.xMax, s.Rect.yMax), new SKRect(0, 0, s.Rect.width, s.Rect.height), sampling, paint);
        canvas.Restore();
        paint.ColorFilter = null;
    }

    private static SKImageInfo Info(Texture t) => new(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);

    public static SKImage ToImage(Texture t) => SKImage.FromPixelCopy(Info(t), t.Pixels, t.Width * 4);
}
