using Vexaldin.Engine.Graphics;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// Where a part of a texture has ink: the texels of a source rectangle that any filtered sample of the quad can
/// reach, reduced to the ones with alpha above zero, and whether all of them are fully opaque. The software
/// rasteriser pays for every pixel a quad covers, so the renderer draws only the inked part of a quad and skips
/// blending (and everything beneath) for opaque ones. Results are kept per texture, version and rectangle.
/// </summary>
public sealed class TextureCoverage
{
    private const int Limit = 4096;

    // sized for the limit at once, so that filling it allocates nothing while the game runs
    private readonly Dictionary<Key, Coverage> known = new(Limit);

    private readonly record struct Key(Texture Texture, int Version, RectF Source);

    /// <param name="Ink">The part of the source rectangle (texels) outside which every sample is fully transparent.</param>
    /// <param name="Empty">No sample of the quad can have ink: it draws nothing.</param>
    /// <param name="Opaque">Every sample of the quad is fully opaque.</param>
    /// <param name="OpaqueTop">Top (texels) of the longest band of rows where every sample across the whole width is opaque.</param>
    /// <param name="OpaqueBottom">Bottom of that band; not above <paramref name="OpaqueTop"/> when there is none.</param>
    public readonly record struct Coverage(RectF Ink, bool Empty, bool Opaque, float OpaqueTop = 0, float OpaqueBottom = 0)
    {
        public bool HasOpaqueBand => OpaqueBottom > OpaqueTop;
    }

    public int Count => known.Count;

    /// <summary>The coverage of <paramref name="source"/> (texels, positive size) of the texture.</summary>
    public Coverage Of(Texture texture, RectF source)
    {
        var key = new Key(texture, texture.Version, source);
        if (known.TryGetValue(key, out var c))
        {
            return c;
        }
        if (known.Count >= Limit)
        {
            known.Clear();
        }
        c = Measure(texture, source);
        known[key] = c;
        return c;
    }

    /// <summary>Scans the texels a bilinear sample inside the rectangle can touch (one texel beyond it on each side).</summary>
    public static Coverage Measure(Texture texture, RectF source)
    {
        var w = texture.Width;
        var h = texture.Height;
        var x0 = Math.Clamp((int)MathF.Floor(source.x) - 1, 0, w);
        var y0 = Math.Clamp((int)MathF.Floor(source.y) - 1, 0, h);
        var x1 = Math.Clamp((int)MathF.Ceiling(source.xMax) + 1, 0, w);
        var y1 = Math.Clamp((int)MathF.Ceiling(source.yMax) + 1, 0, h);
        // the alpha map outlives the pixels, which go once the texture is on the GPU
        var alpha = texture.Alpha;
        var opaque = x1 > x0 && y1 > y0;
        int inkX0 = int.MaxValue, inkY0 = int.MaxValue, inkX1 = int.MinValue, inkY1 = int.MinValue;
        int runStart = -1, bandTop = 0, bandBottom = 0;
        for (var y = y0; y < y1; y++)
        {
            var first = -1;
            var last = -1;
            var rowOpaque = true;
            for (var x = x0; x < x1; x++)
            {
                var a = alpha.At(x, y);
                if (a != AlphaMap.Clear)
                {
                    if (first < 0)
                    {
                        first = x;
                    }
                    last = x;
                }
                rowOpaque &= a == AlphaMap.Opaque;
            }
            opaque &= rowOpaque;
            if (rowOpaque)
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
            if (first >= 0)
            {
                inkX0 = Math.Min(inkX0, first);
                inkX1 = Math.Max(inkX1, last + 1);
                inkY0 = Math.Min(inkY0, y);
                inkY1 = y + 1;
            }
        }
        if (inkX1 < 0)
        {
            return new Coverage(default, Empty: true, Opaque: false);
        }
        // a sample within a texel of an inked texel can pick some of it up
        var ix0 = Math.Max(source.x, inkX0 - 1);
        var iy0 = Math.Max(source.y, inkY0 - 1);
        var ix1 = Math.Min(source.xMax, inkX1 + 1);
        var iy1 = Math.Min(source.yMax, inkY1 + 1);
        if (ix1 <= ix0 || iy1 <= iy0)
        {
            return new Coverage(default, Empty: true, Opaque: false);
        }
        // a bilinear sample reaches half a texel past its own row (a texel here, to be safe); the edge rows repeat
        var top = Math.Max(source.y, bandTop == 0 ? 0 : bandTop + 1);
        var bottom = Math.Min(source.yMax, bandBottom == h ? h : bandBottom - 1);
        if (bandBottom <= bandTop || bottom <= top)
        {
            top = bottom = 0;
        }
        return new Coverage(new RectF(ix0, iy0, ix1 - ix0, iy1 - iy0), Empty: false, opaque, top, bottom);
    }
}
