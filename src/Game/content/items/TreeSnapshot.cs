/*
 * Paints the visible sprites of an object tree onto a Skia canvas in game draw order. Render gives
 * Draw a canvas through Paint.RenderNow; Draw gathers the renderers, sorts them and paints them
 * one by one. The canvas state is saved and restored around a sprite, so transforms do not add up.
 */
using SkiaSharp;

namespace Vexaldin.Game.Content;

/// <summary>Draws the sprite renderers of a (detached) object tree into a picture, for contact sheets and checks.</summary>
internal static class TreeSnapshot
{
    /// <param name="origin">Where the world origin lands, in pixels from the top-left.</param>
    /// <param name="pixelsPerUnit">Picture pixels per world unit.</param>
    public static Texture Render(SceneObject root, int width, int height, Vector2 origin, float pixelsPerUnit)
        => Paint.RenderNow(width, height, "snapshot", c => Draw(c, root, origin, pixelsPerUnit));

    public static void Draw(SKCanvas c, SceneObject root, Vector2 origin, float pixelsPerUnit)
    {
        var list = new List<SpriteRenderer>();
        root.CollectComponents(list, includeInactive: false);
        // A layer name missing from GameApp.Layers gets index -1 and sorts behind the listed ones.
        // Collection order settles remaining ties.
        var ordered = list
            .Select((r, i) => (r, i))
            .OrderBy(x => Array.IndexOf(GameApp.Layers, x.r.sortingLayerName))
            .ThenBy(x => x.r.sortingOrder)
            .ThenBy(x => x.i)
            .Select(x => x.r);
        foreach (var sr in ordered)
        {
            if (sr.sprite is not { } sprite || sr.color.a <= 0)
            {
                continue;
            }
            var o = sr.Owner;
            var scale = o.LossyScale;
            if (scale.X == 0 || scale.Y == 0)
            {
                continue;
            }
            var p = o.Position;
            c.Save();
            // World y points up and canvas y down, hence the minus here and on the rotation. With
            // origin (100, 200) and 50 pixels per unit, position (1, 2) lands at (150, 100).
            c.Translate(origin.X + p.X * pixelsPerUnit, origin.Y - p.Y * pixelsPerUnit);
            c.RotateDegrees(-o.Rotation);
            var k = pixelsPerUnit / sprite.PixelsPerUnit;
            var sx = k * scale.X * (sr.flipX ? -1 : 1);
            var sy = k * scale.Y * (sr.flipY ? -1 : 1);
            c.Scale(sx, sy);
            using var img = ItemContactSheets.ToImage(sprite.Texture);
            var r = sprite.Rect;
            // Puts the pivot at local zero. A 64 by 64 sprite with pivot (0.5, 0) spans (-32, -64)
            // to (32, 0), so it stands on its position.
            var dst = new SKRect(-sprite.Pivot.X * r.width, -(1 - sprite.Pivot.Y) * r.height, (1 - sprite.Pivot.X) * r.width, sprite.Pivot.Y * r.height);
            using var paint = new SKPaint
            {
                IsAntialias = true,
                ColorFilter = SKColorFilter.CreateColorMatrix(new[]
                {
                    sr.color.r, 0, 0, 0, 0,
                    0, sr.color.g, 0, 0, 0,
                    0, 0, sr.color.b, 0, 0,
                    0, 0, 0, sr.color.a, 0,
                }),
            };
            c.DrawImage(img, new SKRect(r.x, r.y, r.x + r.width, r.y + r.height), dst, new SKSamplingOptions(SKFilterMode.Linear), paint);
            c.Restore();
        }
    }
}
