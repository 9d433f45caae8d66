using Vexaldin.Engine.Graphics;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// A picture cut into strips of columns, each with the rows where it has ink, the longest run of rows between them
/// without any, and the longest run where every filtered sample is opaque. A scenery layer is mostly empty in places
/// (trees at the sides, sky above the hills) and solid in others, a thrown sword lies across its square, a ring is
/// hollow: drawn strip by strip, the empty parts are not shaded, the solid parts overwrite instead of blending, and
/// what a big one hides of the layers under it need not be drawn. Kept per texture, version and rectangle, in room
/// made up front, so that measuring a new map's layers allocates nothing.
/// </summary>
public sealed class TextureStrips
{
    /// <summary>At most this many strips across a picture.</summary>
    public const int MaxStrips = 40;

    /// <summary>Texels a strip is at least wide.</summary>
    public const int MinStripTexels = 32;

    private const int Entries = 1024;

    private readonly Dictionary<Key, (int Offset, int Count, float Share)> known = new(Entries);
    // most pictures are narrow: room for ten strips each on average
    private readonly Strip[] room = new Strip[Entries * 10];
    private int used;

    private readonly record struct Key(Texture Texture, int Version, RectF Source);

    /// <summary>
    /// Columns <see cref="X0"/>–<see cref="X1"/> of the source (texels); the rows that can show ink,
    /// <see cref="InkTop"/>–<see cref="InkBottom"/> (none when the bottom is not below the top), less the rows
    /// <see cref="GapTop"/>–<see cref="GapBottom"/> where no sample can (likewise), and the rows where every sample
    /// is opaque, <see cref="OpaqueTop"/>–<see cref="OpaqueBottom"/> (likewise).
    /// </summary>
    public readonly record struct Strip(float X0, float X1, float InkTop, float InkBottom, float OpaqueTop, float OpaqueBottom,
        float GapTop = 0, float GapBottom = 0)
    {
        public bool HasInk => InkBottom > InkTop;

        public bool HasOpaque => OpaqueBottom > OpaqueTop;

        public bool HasGap => GapBottom > GapTop;

        /// <summary>Texel rows drawn: the ink less the gap.</summary>
        public float Rows => (HasInk ? InkBottom - InkTop : 0) - (HasGap ? GapBottom - GapTop : 0);
    }

    /// <summary>How many strips a source this wide is cut into.</summary>
    public static int CountFor(float width) => Math.Clamp((int)(width / MinStripTexels), 1, MaxStrips);

    /// <summary>The strips of <paramref name="source"/> (texels, positive size), left to right in the texture.</summary>
    public ReadOnlySpan<Strip> Of(Texture texture, RectF source) => Of(texture, source, out _);

    /// <summary>The share of the source's area its strips draw.</summary>
    public float ShareOf(Texture texture, RectF source)
    {
        Of(texture, source, out var share);
        return share;
    }

    /// <summary>The strips, and the share of the source's area they draw.</summary>
    public ReadOnlySpan<Strip> Of(Texture texture, RectF source, out float share)
    {
        var key = new Key(texture, texture.Version, source);
        if (!known.TryGetValue(key, out var entry))
        {
            var count = CountFor(source.width);
            if (known.Count >= Entries || used + count > room.Length)
            {
                known.Clear();
                used = 0;
            }
            var into = room.AsSpan(used, count);
            Measure(texture, source, into);
            var drawn = 0f;
            foreach (ref readonly var st in into)
            {
                drawn += st.Rows * (st.X1 - st.X0);
            }
            entry = (used, count, drawn / (source.width * source.height));
            used += count;
            known[key] = entry;
        }
        share = entry.Share;
        return room.AsSpan(entry.Offset, entry.Count);
    }

    /// <summary>Measures <paramref name="into"/>.Length strips of equal width across the source.</summary>
    public static void Measure(Texture texture, RectF source, Span<Strip> into)
    {
        var alpha = texture.Alpha;
        var w = texture.Width;
        var h = texture.Height;
        // a bilinear sample reaches a texel beyond the rectangle's rows and a strip's columns
        var y0 = Math.Clamp((int)MathF.Floor(source.y) - 1, 0, h);
        var y1 = Math.Clamp((int)MathF.Ceiling(source.yMax) + 1, 0, h);
        var n = into.Length;
        for (var i = 0; i < n; i++)
        {
            var sx0 = source.x + i * source.width / n;
            var sx1 = source.x + (i + 1) * source.width / n;
            var x0 = Math.Clamp((int)MathF.Floor(sx0) - 1, 0, w);
            var x1 = Math.Clamp((int)MathF.Ceiling(sx1) + 1, 0, w);
            int inkFirst = -1, inkLast = -1, runStart = -1, bandTop = 0, bandBottom = 0;
            int clearStart = -1, gapFirst = 0, gapEnd = 0;
            for (var y = y0; y < y1; y++)
            {
                var ink = false;
                var opaque = x1 > x0;
                for (var x = x0; x < x1; x++)
                {
                    var a = alpha.At(x, y);
                    ink |= a != AlphaMap.Clear;
                    opaque &= a == AlphaMap.Opaque;
                }
                if (ink)
                {
                    if (clearStart >= 0 && inkFirst >= 0 && y - clearStart > gapEnd - gapFirst)
                    {
                        (gapFirst, gapEnd) = (clearStart, y);
                    }
                    clearStart = -1;
                    inkFirst = inkFirst < 0 ? y : inkFirst;
                    inkLast = y;
                }
                else
                {
                    clearStart = clearStart < 0 ? y : clearStart;
                }
                if (opaque)
                {
                    runStart = runStart < 0 ? y : runStart;
                    if (y + 1 - runStart > bandBottom - bandTop)
                    {
                        (bandTop, bandBottom) = (runStart, y + 1);
                    }
                }
                else
                {
                    runStart = -1;
                }
            }
            float inkTop = 0, inkBottom = 0, top = 0, bottom = 0, gapTop = 0, gapBottom = 0;
            // clear rows between inked ones: a sample within a texel of ink can pick some of it up
            if (gapEnd - gapFirst > 2)
            {
                (gapTop, gapBottom) = (gapFirst + 1, gapEnd - 1);
            }
            if (inkFirst >= 0)
            {
                // a sample within a texel of an inked row can pick some of it up
                inkTop = Math.Max(source.y, inkFirst - 1);
                inkBottom = Math.Min(source.yMax, inkLast + 2);
            }
            if (bandBottom > bandTop)
            {
                // and a sample half a texel from a clear row blends some of it in (a texel here, to be safe); the
                // edge rows repeat
                top = Math.Max(source.y, bandTop == 0 ? 0 : bandTop + 1);
                bottom = Math.Min(source.yMax, bandBottom == h ? h : bandBottom - 1);
                if (bottom <= top)
                {
                    top = bottom = 0;
                }
            }
            into[i] = new Strip(sx0, sx1, inkTop, inkBottom, top, bottom, gapTop, gapBottom);
        }
    }
}
