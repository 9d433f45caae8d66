namespace Vexaldin.Engine.Graphics;

/// <summary>
/// An RGBA image in memory (8 bits a channel, rows top to bottom, straight alpha). Hosts upload it once and
/// again whenever <see cref="Version"/> changes. A texture can be deferred: its size is known at once and its
/// pixels are painted on the first read of <see cref="Pixels"/> (on any thread, once; a second reader waits for
/// the first), so a template costs nothing to draw until something shows it. A deferred texture's pixels can be
/// let go once the host holds them on the GPU (<see cref="ReleasePixels"/>): they are painted again, the same, if
/// they are read again; what the renderer needs of them each frame, where they have ink, stays in <see cref="Alpha"/>.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    private readonly object? gate;
    private readonly Func<byte[]>? paint;
    private byte[]? pixels;
    private AlphaMap? alpha;
    private bool uploaded;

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

    /// <summary>
    /// Whether a host holds a copy of the pixels that it draws from (a GPU texture); set by the host. A texture
    /// released after its upload is then shown without painting it again.
    /// </summary>
    public bool Uploaded
    {
        get => Volatile.Read(ref uploaded);
        set => Volatile.Write(ref uploaded, value);
    }

    /// <summary>Whether showing the texture now costs no painting: its pixels exist, or a host holds them.</summary>
    public bool IsAtHand => IsPainted || Uploaded;

    /// <summary>Whether the pixels can be let go and painted again (a deferred texture).</summary>
    public bool CanRelease => paint is not null;

    /// <summary>How many times a deferred texture has been painted (more than once after a release).</summary>
    public int PaintCount { get; private set; }

    /// <summary>Which texels are clear, partly covered or opaque; made from the pixels once, kept when they go.</summary>
    public AlphaMap Alpha
    {
        get
        {
            if (Volatile.Read(ref alpha) is { } known)
            {
                return known;
            }
            var px = Pixels;
            // painting them made it
            if (Volatile.Read(ref alpha) is { } painted)
            {
                return painted;
            }
            var made = AlphaMap.Of(px, Width, Height);
            Volatile.Write(ref alpha, made);
            return made;
        }
    }

    /// <summary>Whether the alpha map has been made (it is made with the pixels, and kept when they go).</summary>
    public bool HasAlpha => Volatile.Read(ref alpha) is not null;

    /// <summary>
    /// Lets a deferred texture's pixels go (its alpha map is made first); the next read paints them again. A
    /// texture given its pixels keeps them: nothing could make them again.
    /// </summary>
    public void ReleasePixels() => ReleasePixels(keepAlpha: true);

    /// <summary>
    /// Lets a deferred texture's pixels go, and with <paramref name="keepAlpha"/> false its alpha map too, for a
    /// picture nothing draws now: both are made again, the same, by the next paint.
    /// </summary>
    public void ReleasePixels(bool keepAlpha)
    {
        if (gate is null)
        {
            return;
        }
        if (keepAlpha)
        {
            _ = Alpha;
        }
        lock (gate)
        {
            Volatile.Write(ref pixels, null);
            if (!keepAlpha)
            {
                Volatile.Write(ref alpha, null);
            }
        }
    }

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
            PaintCount++;
            // on the painting thread (mostly a background one), not on the frame that uploads it
            if (Volatile.Read(ref alpha) is null)
            {
                Volatile.Write(ref alpha, AlphaMap.Of(made, Width, Height));
            }
            Volatile.Write(ref pixels, made);
            return made;
        }
    }

    /// <summary>One white pixel, for solid rectangles.</summary>
    public static Texture WhitePixel { get; } = new(1, 1, new byte[] { 255, 255, 255, 255 }, "white");
}

/// <summary>
/// Two bits a texel of a texture's alpha: 0 clear, 1 partly covered, 2 opaque, four texels a byte (a sixteenth of
/// the pixels), enough to tell where a part of the texture has ink and where it is solid.
/// </summary>
public sealed class AlphaMap
{
    public const int Clear = 0;
    public const int Partial = 1;
    public const int Opaque = 2;

    private readonly byte[] bits;

    private AlphaMap(int width, byte[] bits)
    {
        Width = width;
        this.bits = bits;
    }

    public int Width { get; }

    public static AlphaMap Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var n = width * height;
        var bits = new byte[(n + 3) / 4];
        for (var i = 0; i < n; i++)
        {
            var a = rgba[i * 4 + 3];
            var k = a == 0 ? Clear : a == 255 ? Opaque : Partial;
            bits[i >> 2] |= (byte)(k << ((i & 3) * 2));
        }
        return new AlphaMap(width, bits);
    }

    /// <summary>The class of texel (x, y).</summary>
    public int At(int x, int y)
    {
        var i = y * Width + x;
        return (bits[i >> 2] >> ((i & 3) * 2)) & 3;
    }
}
