using System.Numerics;
using Vexaldin.Engine.Scenes;

namespace Vexaldin.Engine.Graphics;

/// <summary>An orthographic camera looking at the world from its object's position.</summary>
public sealed class Camera2D : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize = 5f;

    public Color backgroundColor = new(0.1f, 0.1f, 0.12f);

    /// <summary>Reference pixels per world unit for a view of <paramref name="referenceHeight"/> pixels.</summary>
    public float PixelsPerUnit(float referenceHeight) => referenceHeight / (2f * orthographicSize);

    /// <summary>World point to canvas reference pixels (y down).</summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 reference)
    {
        var ppu = PixelsPerUnit(reference.Y);
        var c = Owner.Position;
        return new Vector2(reference.X / 2f + (world.X - c.X) * ppu, reference.Y / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Canvas reference pixels to a world point (z 0).</summary>
    public Vector3 ScreenToWorld(Vector2 screen, Vector2 reference)
    {
        var ppu = PixelsPerUnit(reference.Y);
        var c = Owner.Position;
        return new Vector3(c.X + (screen.X - reference.X / 2f) / ppu, c.Y - (screen.Y - reference.Y / 2f) / ppu, 0);
    }
}
