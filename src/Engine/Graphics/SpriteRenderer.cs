/*
 * Turns the object's transform and sprite into one quad command, which the collector sorts after
 * its walk. Size is world size times absolute scale times the camera's pixels per unit; a negative
 * scale becomes a flip instead.
 */
using System.Numerics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Graphics;

/// <summary>Draws a sprite at its object's world transform, sorted by layer, then order, then hierarchy.</summary>
public sealed class SpriteRenderer : Component, IDrawable
{
    public Sprite? sprite;

    public Color color = Color.White;

    public bool flipX;

    public bool flipY;

    public string sortingLayerName = "Default";

    public int sortingOrder;

    public void Collect(DrawCollector collector)
    {
        // With no camera, WorldToScreen would pass world units through as pixels.
        if (sprite is null || color.a <= 0f || collector.Camera is null)
        {
            return;
        }
        var scale = Owner.LossyScale;
        if (scale.X == 0 || scale.Y == 0)
        {
            return;
        }
        var ppu = collector.PixelsPerUnit;
        var size = sprite.WorldSize;
        var w = size.X * MathF.Abs(scale.X) * ppu;
        var h = size.Y * MathF.Abs(scale.Y) * ppu;
        // Emit already counts the command, so every early return must come before it.
        ref var cmd = ref collector.Emit(SortingLayers.IndexOf(sortingLayerName), sortingOrder);
        cmd.Kind = DrawKind.Quad;
        cmd.Texture = sprite.Texture;
        cmd.Source = sprite.Rect;
        cmd.Position = collector.WorldToScreen(Owner.Position);
        cmd.Size = new Vector2(w, h);
        // Two mirrorings cancel: flipX with a scale.X of -1 draws unflipped.
        var flipXNow = flipX ^ (scale.X < 0);
        var flipYNow = flipY ^ (scale.Y < 0);
        // the pivot is measured from the bottom-left; the origin from the top-left of the drawn quad
        var px = flipXNow ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        // Pivot.Y 0.25 on a quad 100 high puts the origin 75 down, or 25 when flipped.
        var py = flipYNow ? sprite.Pivot.Y : 1f - sprite.Pivot.Y;
        cmd.Origin = new Vector2(px * w, py * h);
        cmd.Rotation = -Owner.Rotation;
        cmd.Color = color;
        cmd.FlipX = flipXNow;
        cmd.FlipY = flipYNow;
    }
}
