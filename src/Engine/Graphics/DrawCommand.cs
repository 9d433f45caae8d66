using System.Numerics;

namespace Vexaldin.Engine.Graphics;

public enum DrawKind : byte
{
    /// <summary>A textured (or, with no texture, solid) rectangle.</summary>
    Quad,
    Text,
    /// <summary>
    /// Start clipping to the rectangle of <see cref="DrawCommand.Position"/> and <see cref="DrawCommand.Size"/>; the
    /// rectangle is already inside any enclosing clip. Clips nest: hosts keep a stack.
    /// </summary>
    ClipBegin,
    /// <summary>Ends the innermost clip; the enclosing one (or none) applies again.</summary>
    ClipEnd,
    /// <summary>
    /// The commands up to the matching <see cref="LayerEnd"/> draw a layer that a host may keep as one picture
    /// while they stay the same (a panel at rest), at the rectangle of <see cref="DrawCommand.Position"/> and
    /// <see cref="DrawCommand.Size"/>; <see cref="DrawCommand.Text"/> names the layer, and <see cref="DrawCommand.FontSize"/>,
    /// when above 0, is the rim beyond which the layer paints every pixel opaque (what lies under that inside need not
    /// be drawn). Drawing the commands as they come is always right.
    /// </summary>
    LayerBegin,
    LayerEnd,
}

public enum TextAlign : byte
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// One thing to draw, in canvas reference pixels (1280 x 720, y down). The host scales the whole frame to its
/// window with letterboxing. A quad lands with its <see cref="Origin"/> (pixels from its top-left) on
/// <see cref="Position"/>, rotated clockwise by <see cref="Rotation"/> degrees about it.
/// A text fills the rectangle whose top-left is <see cref="Position"/>.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public RectF Source;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Origin;
    public float Rotation;
    public Color Color;
    public bool FlipX;
    public bool FlipY;
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public bool Wrap;
    public float Outline;
    public Color OutlineColor;
}

/// <summary>The draw commands of one frame, in drawing order; reused from frame to frame.</summary>
public sealed class DrawList
{
    // room for a busy battle (every number and spark in flight) from the start: doubling there mid-wave would be
    // the one allocation of a frame
    internal const int Initial_Capacity = 1024;

    private DrawCommand[] items = new DrawCommand[Initial_Capacity];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref items[index];

    public ReadOnlySpan<DrawCommand> Span => items.AsSpan(0, Count);

    public void Clear()
    {
        Array.Clear(items, 0, Count); // drop texture and text references
        Count = 0;
    }

    public ref DrawCommand Add()
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }
        return ref items[Count++];
    }

    public void Add(in DrawCommand c) => Add() = c;
}
