using System.Numerics;

namespace Vexaldin.Engine.Graphics;

/// <summary>A rectangle in pixels, x and y from the top-left.</summary>
public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

/// <summary>Nine-slice borders in pixels of the source image.</summary>
public readonly record struct Border(float left, float top, float right, float bottom)
{
    public bool IsZero => left == 0 && top == 0 && right == 0 && bottom == 0;
}

/// <summary>
/// A named region of a texture with a pivot (0..1 from the bottom-left, as world space sees it), a pixels-per-unit
/// scale for the world, and optional nine-slice borders for the UI.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f, string name = "", Border border = default)
    {
        Texture = texture;
        Rect = rect ?? new RectF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
        Border = border;
    }

    public Texture Texture { get; }

    public RectF Rect { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; }

    public Border Border { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.width / PixelsPerUnit, Rect.height / PixelsPerUnit);

    public override string ToString() => Name;
}
