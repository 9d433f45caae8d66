namespace Vexaldin.Engine.Graphics;

/// <summary>
/// An RGBA image in memory (8 bits a channel, rows top to bottom, straight alpha). Hosts upload it once and
/// again whenever <see cref="Version"/> changes. A texture can be deferred: its size is known at once and its
/// pixels are painted on the first read of <see cref="Pixels"/> (on any thread, once; a second reader waits for
/// the first), so a template costs nothing to draw until something shows it.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    private readonly object? gate;
    private Func<byte[]>? paint;
    private byte[]? pixels;

    public Texture(int width, int height, byte[]? pixels = null, string name = "")
        : this(width, height, name)
    {
        this.pixels = pixels ?? new byte[width * height * 4];
        if (this.pixels.Length != width * height * 4)
        {
            throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        }
    }

    /// <summary>A deferred texture: <paramref name="paint"/> makes its pixels when they are first read.</summary>
    public Texture(int width, int height, Func<byte[]> paint, string name)
        : this(width, height, name)
    {
        ArgumentNullException.ThrowIfNull(paint);
        this.paint = paint;
        gate = new object();
    }

    private Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a texture has at least one pixel");
        }
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixels; a deferred texture paints them here first.</summary>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? PaintNow();

    /// <summary>Whether the pixels exist already, so reading them costs nothing.</summary>
    public bool IsPainted => Volatile.Read(ref pixels) is not null;

    /// <summary>Bumped by <see cref="MarkChanged"/> after the pixels were edited.</summary>
    public int Version { get; private set; }

    /// <summary>Smooth (bilinear) or nearest sampling.</summary>
    public bool Smooth { get; set; } = true;

    public void MarkChanged() => Version++;

    /// <summary>Paints a deferred texture now (a no-op once painted); for threads that prepare pictures ahead.</summary>
    public void Paint() => _ = Pixels;

    private byte[] PaintNow()
    {
        lock (gate!)
        {
            if (pixels is { } done)
            {
                return done;
            }
            var made = paint!();
            if (made.Length != Width * Height * 4)
            {
                throw new InvalidOperationException($"texture {Name} was painted with {made.Length} bytes, expected {Width * Height * 4}");
            }
            paint = null;
            Volatile.Write(ref pixels, made);
            return made;
        }
    }

    /// <summary>One white pixel, for solid rectangles.</summary>
    public static Texture WhitePixel { get; } = new(1, 1, new byte[] { 255, 255, 255, 255 }, "white");
}
