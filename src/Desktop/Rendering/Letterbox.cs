using System.Numerics;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// Fits the 1280 x 720 reference frame into a window of any size, keeping 16:9 with bars on the long sides.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = Math.Min(w / ReferenceWidth, h / ReferenceHeight);
        return new Letterbox(scale, (w - ReferenceWidth * scale) / 2f, (h - ReferenceHeight * scale) / 2f);
    }

    public Vector2 ToWindow(Vector2 reference) => new(OffsetX + reference.X * Scale, OffsetY + reference.Y * Scale);

    public Vector2 ToReference(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    /// <summary>True when a reference point lies inside the frame (not on a bar).</summary>
    public static bool InFrame(Vector2 reference)
        => reference.X >= 0 && reference.Y >= 0 && reference.X < ReferenceWidth && reference.Y < ReferenceHeight;
}
