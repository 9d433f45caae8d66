using System.Runtime.InteropServices;
using Raylib_cs;
using Vexaldin.Desktop.Text;
using Vexaldin.Engine.Device;

namespace Vexaldin.Desktop.Rendering;

/// <summary>
/// The window's font: the glyph atlas on the GPU (re-uploaded when glyphs are added), or Raylib's built-in font
/// when no font file was found. Also offers the atlas as a Raylib <see cref="Font"/>, so DrawTextEx works with it.
/// A codepoint that reaches drawing without being in the atlas is logged once.
/// </summary>
public sealed unsafe class WindowFont : IDisposable
{
    private readonly GlyphAtlas? atlas;
    private readonly Font builtin;
    private readonly DebugLog log;
    private readonly HashSet<int> reported = new();
    private readonly Dictionary<int, Glyph> builtinGlyphs = new();
    private Texture2D texture;
    private int uploadedVersion = -1;
    private int uploadedHeight;
    private bool oneChannel;
    private Font raylibFont;
    private int fontVersion = -1;

    private WindowFont(GlyphAtlas? atlas, DebugLog log)
    {
        this.atlas = atlas;
        this.log = log;
        if (atlas is null)
        {
            builtin = Raylib.GetFontDefault();
        }
    }

    /// <summary>Finds the system fonts and rasterises the starting codepoints; warns once when fonts are missing.</summary>
    public static WindowFont Create(string? overridePath, IEnumerable<int> codepoints, DebugLog log)
        => Create(Prepare(overridePath, codepoints), log);

    /// <summary>
    /// The glyph atlas with its starting codepoints, made without the window (on any thread, while the window
    /// opens); <see cref="Create(Prepared, DebugLog)"/> then turns it into the window's font.
    /// </summary>
    public static Prepared Prepare(string? overridePath, IEnumerable<int> codepoints)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var files = FontLocator.Find(overridePath);
        var atlas = new GlyphAtlas(files);
        var prepared = new Prepared(atlas, overridePath);
        if (atlas.FaceCount > 0)
        {
            prepared.Add(codepoints);
        }
        prepared.Milliseconds = started.Elapsed.TotalMilliseconds;
        return prepared;
    }

    /// <summary>A glyph atlas made ahead of the window, and the codepoints no face had.</summary>
    public sealed class Prepared
    {
        internal Prepared(GlyphAtlas atlas, string? overridePath)
        {
            Atlas = atlas;
            OverridePath = overridePath;
        }

        internal GlyphAtlas Atlas { get; }

        internal string? OverridePath { get; }

        internal List<int> Missing { get; } = new();

        internal double Milliseconds { get; set; }

        /// <summary>Adds more starting codepoints (the scene's texts once it is built).</summary>
        public void Add(IEnumerable<int> codepoints)
        {
            if (Atlas.FaceCount > 0)
            {
                Missing.AddRange(Atlas.AddRange(codepoints));
            }
        }
    }

    /// <summary>The window's font from a prepared atlas; warns once when fonts are missing.</summary>
    public static WindowFont Create(Prepared prepared, DebugLog log)
    {
        var atlas = prepared.Atlas;
        if (prepared.OverridePath is { } overridePath && !atlas.FaceNames.Any(n => n.EndsWith("(override)", StringComparison.Ordinal)))
        {
            log.Warn($"the font {overridePath} could not be read; using the system fonts");
        }
        if (atlas.FaceCount == 0)
        {
            atlas.Dispose();
            log.Warn("no usable font found (pass --font PATH, or on Debian install fonts-noto-cjk or fonts-nanum); falling back to Raylib's built-in Latin font, where other characters show as '?'");
            return new WindowFont(null, log) { LacksKorean = true, LacksJapanese = true };
        }
        var missing = prepared.Missing.Distinct().ToList();
        var lacksKorean = !atlas.Add('한');
        var lacksJapanese = !atlas.Add('あ');
        if (lacksKorean || lacksJapanese)
        {
            var lacking = string.Join(" or ", new[] { lacksKorean ? "Korean" : null, lacksJapanese ? "Japanese" : null }.OfType<string>());
            log.Warn($"no font with {lacking} glyphs found (pass --font PATH to a font that has them, or on Debian install fonts-noto-cjk); such text shows as boxes");
        }
        atlas.Trim();
        atlas.CloseFaces();
        log.Info($"glyph atlas: {atlas.GlyphCount} glyphs at {atlas.PixelSize} px in {atlas.Width}x{atlas.Height} from {string.Join(", ", atlas.FaceNames)}, built in {prepared.Milliseconds:0} ms");
        if (missing.Count > 0)
        {
            log.Warn($"no font has {missing.Count} codepoints of the game's texts ({string.Join(" ", missing.Take(12).Select(Describe))}); they show as boxes");
        }
        var font = new WindowFont(atlas, log) { LacksKorean = lacksKorean, LacksJapanese = lacksJapanese };
        foreach (var cp in missing)
        {
            font.reported.Add(cp);
        }
        return font;
    }

    /// <summary>The pixel size glyph metrics are given at.</summary>
    public float BaseSize => atlas?.PixelSize ?? builtin.BaseSize;

    /// <summary>Line height at <see cref="BaseSize"/>.</summary>
    public float LineHeight => atlas?.LineHeight ?? builtin.BaseSize * 1.25f;

    public bool UsesBuiltin => atlas is null;

    /// <summary>No face has Hangul: Korean text shows as boxes.</summary>
    public bool LacksKorean { get; private init; }

    /// <summary>No face has kana: Japanese text shows as boxes.</summary>
    public bool LacksJapanese { get; private init; }

    /// <summary>The notice (a localization uid) that tells the player which script's font is missing; null when none is.</summary>
    public static string? NoticeFor(bool lacksKorean, bool lacksJapanese) => (lacksKorean, lacksJapanese) switch
    {
        (true, true) => Game.Rules.LocalizationUids.FontMissingKoreanJapanese,
        (true, false) => Game.Rules.LocalizationUids.FontMissingKorean,
        (false, true) => Game.Rules.LocalizationUids.FontMissingJapanese,
        _ => null,
    };

    /// <summary>Width of one line of text at <paramref name="fontSize"/>, by the glyphs' advances.</summary>
    public float Measure(string text, float fontSize)
    {
        var k = fontSize / BaseSize;
        var w = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = char.IsSurrogatePair(text, i) ? char.ConvertToUtf32(text[i], text[++i]) : text[i];
            w += Get(cp).Advance * k;
        }
        return w;
    }

    /// <summary>The glyph for a codepoint, at <see cref="BaseSize"/>; adds it to the atlas if it was not there.</summary>
    public Glyph Get(int cp)
    {
        if (atlas is null)
        {
            return Builtin(cp);
        }
        if (atlas.Glyphs.TryGetValue(cp, out var g))
        {
            return g;
        }
        var found = atlas.Add(cp);
        if (reported.Add(cp))
        {
            if (found)
            {
                log.Info($"glyph {Describe(cp)} was not in the atlas; added it");
            }
            else
            {
                log.Warn($"no font has {Describe(cp)}; it shows as a box");
            }
        }
        return atlas.Get(cp);
    }

    /// <summary>The texture glyph rectangles refer to (uploaded again if glyphs were added).</summary>
    public Texture2D Texture
    {
        get
        {
            if (atlas is null)
            {
                return builtin.Texture;
            }
            if (uploadedVersion != atlas.Version)
            {
                Upload();
            }
            return texture;
        }
    }

    private void Upload()
    {
        Rlgl.DrawRenderBatchActive();
        if (uploadedVersion < 0 || uploadedHeight != atlas!.Height)
        {
            if (uploadedVersion >= 0)
            {
                Raylib.UnloadTexture(texture);
            }
            // one byte a texel, read as white ink, where the GL takes the swizzle; gray-alpha where it does not
            texture = Load(atlas!.Coverage, PixelFormat.UncompressedGrayscale);
            oneChannel = CoverageTexture.InkFromRed(texture.Id);
            if (!oneChannel)
            {
                if (uploadedVersion < 0)
                {
                    log.Info("glyph atlas: the GL takes no texture swizzle, so it is uploaded as gray-alpha (twice the memory)");
                }
                Raylib.UnloadTexture(texture);
                texture = Load(atlas.ToGrayAlpha(), PixelFormat.UncompressedGrayAlpha);
            }
            else
            {
                // the GPU holds the image now; later glyphs come as patches
                atlas.LetCoverageGo();
            }
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            uploadedHeight = atlas.Height;
        }
        else if (oneChannel)
        {
            foreach (var patch in atlas.TakePatches())
            {
                fixed (byte* p = patch.Pixels)
                {
                    Raylib.UpdateTextureRec(texture, new Rectangle(patch.X, patch.Y, patch.Width, patch.Height), p);
                }
            }
        }
        else
        {
            fixed (byte* p = atlas.ToGrayAlpha())
            {
                Raylib.UpdateTexture(texture, p);
            }
        }
        // small texts are drawn from smaller copies, or the 64 px strokes alias into thin jagged lines
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        uploadedVersion = atlas.Version;
    }

    private Texture2D Load(byte[] pixels, PixelFormat format)
    {
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = atlas!.Width, Height = atlas.Height, Mipmaps = 1, Format = format };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    /// <summary>Whether the atlas is on the GPU as one channel (white ink, coverage as alpha) rather than gray-alpha.</summary>
    public bool OneChannel => oneChannel;

    /// <summary>The atlas as a Raylib font (glyph rectangles, offsets, advances) for DrawTextEx.</summary>
    public Font RaylibFont
    {
        get
        {
            if (atlas is null)
            {
                return builtin;
            }
            var tex = Texture;
            if (fontVersion == atlas.Version)
            {
                return raylibFont;
            }
            FreeFontArrays();
            var list = atlas.Glyphs.Values.Where(g => g.Codepoint >= 0).ToList();
            var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)(list.Count * sizeof(Rectangle)));
            var infos = (GlyphInfo*)NativeMemory.AllocZeroed((nuint)(list.Count * sizeof(GlyphInfo)));
            for (var i = 0; i < list.Count; i++)
            {
                var g = list[i];
                recs[i] = new Rectangle(g.X, g.Y, g.Width, g.Height);
                infos[i] = new GlyphInfo { Value = g.Codepoint, OffsetX = (int)MathF.Round(g.OffsetX), OffsetY = (int)MathF.Round(g.OffsetY), AdvanceX = (int)MathF.Round(g.Advance) };
            }
            raylibFont = new Font { BaseSize = atlas.PixelSize, GlyphCount = list.Count, GlyphPadding = 0, Texture = tex, Recs = recs, Glyphs = infos };
            fontVersion = atlas.Version;
            return raylibFont;
        }
    }

    private Glyph Builtin(int cp)
    {
        if (builtinGlyphs.TryGetValue(cp, out var g))
        {
            return g;
        }
        var i = Raylib.GetGlyphIndex(builtin, cp);
        var info = builtin.Glyphs[i]; // '?' for what it lacks, as the start-up warning said
        var r = builtin.Recs[i];
        // the built-in font is drawn with one pixel of spacing at its base size
        var advance = (info.AdvanceX == 0 ? r.Width : info.AdvanceX) + 1;
        g = new Glyph(cp, (int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, info.OffsetX, info.OffsetY, advance, 0);
        builtinGlyphs[cp] = g;
        return g;
    }

    private static string Describe(int cp) => $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}'";

    private void FreeFontArrays()
    {
        if (fontVersion >= 0)
        {
            NativeMemory.Free(raylibFont.Recs);
            NativeMemory.Free(raylibFont.Glyphs);
            fontVersion = -1;
        }
    }

    public void Dispose()
    {
        FreeFontArrays();
        if (atlas is not null && uploadedVersion >= 0)
        {
            Raylib.UnloadTexture(texture);
            uploadedVersion = -1;
        }
        atlas?.Dispose();
    }
}
