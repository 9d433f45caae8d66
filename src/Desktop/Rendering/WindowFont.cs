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
    private GlyphAtlas? atlas;
    private readonly Font builtin;
    private readonly DebugLog log;
    private readonly HashSet<int> reported = new();
    private readonly Dictionary<int, Glyph> builtinGlyphs = new();
    private Texture2D texture;
    private int uploadedVersion = -1;
    private int uploadedHeight;
    private Font raylibFont;
    private int fontVersion = -1;
    private (byte[] Pixels, int Levels, int Version, PixelFormat Format)? made;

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
        var prepared = Open(overridePath);
        prepared.Add(codepoints);
        return prepared;
    }

    /// <summary>The glyph atlas over the fonts found, with no codepoints yet (<see cref="Prepared.Add"/> adds them).</summary>
    public static Prepared Open(string? overridePath, IReadOnlyList<FontFile>? found = null)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        var files = found ?? FontLocator.Find(overridePath);
        // the faces open on another thread: an atlas read from the cache needs them only for glyphs added later
        return new Prepared(new GlyphAtlas(files, openInBackground: true), overridePath, started) { Files = files };
    }

    /// <summary>A glyph atlas made ahead of the window, and the codepoints no face had.</summary>
    public sealed class Prepared
    {
        private readonly System.Diagnostics.Stopwatch started;

        internal Prepared(GlyphAtlas atlas, string? overridePath, System.Diagnostics.Stopwatch started)
        {
            Atlas = atlas;
            OverridePath = overridePath;
            this.started = started;
        }

        internal GlyphAtlas Atlas { get; }

        internal IReadOnlyList<FontFile> Files { get; init; } = [];

        /// <summary>The starting codepoints came from the cache file (<see cref="AtlasCache"/>).</summary>
        internal bool FromCache { get; private set; }

        internal string? OverridePath { get; }

        internal List<int> Missing { get; } = new();

        /// <summary>From finding the fonts to the last codepoints added.</summary>
        internal double Milliseconds { get; private set; }

        /// <summary>The atlas's texture with its mipmaps, made ahead for the atlas's version then (null: not yet).</summary>
        internal (byte[] Pixels, int Levels, int Version, PixelFormat Format)? Texture { get; private set; }

        /// <summary>Hands the texture made ahead over, once: the prepared atlas keeps no 20 MB copy for the run.</summary>
        internal (byte[] Pixels, int Levels, int Version, PixelFormat Format)? TakeTexture()
        {
            var made = Texture;
            Texture = null;
            return made;
        }

        /// <summary>Adds more starting codepoints (the scene's texts once it is built).</summary>
        public void Add(IEnumerable<int> codepoints)
        {
            if (Atlas.FaceCount > 0)
            {
                Missing.AddRange(Atlas.AddRange(codepoints));
            }
            // the time the starting set took; what the scene adds later is not part of it
            if (Milliseconds == 0)
            {
                Milliseconds = started.Elapsed.TotalMilliseconds;
            }
        }

        /// <summary>
        /// Adds the starting codepoints, from the cache in <paramref name="cacheFolder"/> when it has this atlas (made
        /// from the same <paramref name="origins"/>), else gathered, drawn and then written there (on another thread)
        /// for the next start.
        /// </summary>
        public void AddStarting(Func<IReadOnlyCollection<int>> codepoints, IEnumerable<string> origins, string? cacheFolder)
        {
            if (!TryCache(origins, cacheFolder))
            {
                AddStarting(codepoints);
            }
        }

        /// <summary>
        /// Fills the atlas from the cache in <paramref name="cacheFolder"/> when it has this atlas (made from the same
        /// <paramref name="origins"/>); false when it has not, and <see cref="AddStarting(Func{IReadOnlyCollection{int}})"/>
        /// then writes it there.
        /// </summary>
        public bool TryCache(IEnumerable<string> origins, string? cacheFolder)
        {
            // (asking the atlas for its faces here would wait for them to open)
            cache = Files.Count > 0 && cacheFolder is not null ? AtlasCache.For(cacheFolder, Files, origins, Atlas) : null;
            if (cache is not null && cache.TryLoad(Atlas))
            {
                FromCache = true;
                Missing.AddRange(Atlas.MissingCodepoints);
                Milliseconds = started.Elapsed.TotalMilliseconds;
                return true;
            }
            return false;
        }

        private AtlasCache? cache;

        /// <summary>Draws the starting codepoints, unless the cache had them, and writes them to the cache (on another thread).</summary>
        public void AddStarting(Func<IReadOnlyCollection<int>> codepoints)
        {
            if (FromCache)
            {
                return;
            }
            Add(codepoints());
            Atlas.Trim();
            if (cache is not null && Atlas.FaceCount > 0)
            {
                var state = Atlas.SaveState();
                Saved = Task.Run(() => cache.Save(state));
            }
        }

        /// <summary>The cache file being written, when this start drew the atlas.</summary>
        internal Task? Saved { get; private set; }

        /// <summary>Makes the texture's pixels and mipmaps now, off the window's thread (glyphs added later make them again).</summary>
        public void MakeTexture()
        {
            if (Atlas.FaceCount > 0)
            {
                Texture = MakePixels(Atlas);
            }
        }

        /// <summary>An atlas of the first frame's glyphs alone, with its texture, for the window to start with.</summary>
        internal GlyphAtlas? First { get; private set; }

        internal (byte[] Pixels, int Levels, int Version, PixelFormat Format)? FirstTexture { get; private set; }

        /// <summary>Hands the first frame's texture over, once, as <see cref="TakeTexture"/> does.</summary>
        internal (byte[] Pixels, int Levels, int Version, PixelFormat Format)? TakeFirstTexture()
        {
            var made = FirstTexture;
            FirstTexture = null;
            return made;
        }

        /// <summary>The whole atlas is taken up: the first frame's is not kept for the run.</summary>
        internal void LetFirstGo() => First = null;

        /// <summary>The whole atlas being drawn, with its texture, after <see cref="First"/> (null: it is drawn already).</summary>
        internal Task? Whole { get; private set; }

        /// <summary>
        /// Draws <paramref name="codepoints"/> (and the glyphs the missing-font check asks for) into an atlas of
        /// their own, over faces of its own, and makes its texture: a few hundred glyphs where the whole set is over
        /// a thousand. Each is placed where the whole atlas of the <paramref name="starting"/> set has it, so that
        /// the text looks the same from either.
        /// </summary>
        public void DrawFirst(IEnumerable<int> codepoints, IReadOnlyCollection<int> starting)
        {
            var first = new GlyphAtlas(Files);
            var drawn = new HashSet<int>(codepoints) { '한', 'あ' };
            first.Plan(starting, drawn);
            first.AddRange(drawn.Order());
            first.Trim();
            First = first;
            FirstTexture = MakePixels(first);
        }

        /// <summary>
        /// Draws the starting codepoints into the whole atlas on another thread, then its texture: once the first
        /// frame is shown (<see cref="LetWholeGo"/>), as the font library draws one glyph at a time in a process.
        /// </summary>
        public void DrawWholeLater(Func<IReadOnlyCollection<int>> codepoints)
            => Whole = Task.Factory.StartNew(() =>
            {
                firstShown.Wait(TimeSpan.FromSeconds(5));
                AddStarting(codepoints);
                MakeTexture();
            }, TaskCreationOptions.LongRunning);

        private readonly ManualResetEventSlim firstShown = new();

        /// <summary>The first frame is shown: the whole atlas may be drawn.</summary>
        internal void LetWholeGo() => firstShown.Set();
    }

    /// <summary>The window's font from a prepared atlas; warns once when fonts are missing.</summary>
    public static WindowFont Create(Prepared prepared, DebugLog log) => Create(prepared, log, () => []);

    /// <summary>
    /// The window's font from a prepared atlas, with <paramref name="more"/> codepoints added (the scene's texts);
    /// warns once when fonts are missing. A first start's font begins with the first frame's atlas and takes up the
    /// whole one once it is drawn (<see cref="TakeUpWholeAtlas"/>).
    /// </summary>
    public static WindowFont Create(Prepared prepared, DebugLog log, Func<IEnumerable<int>> more)
    {
        var atlas = prepared.First ?? prepared.Atlas;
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
        if (prepared.First is null)
        {
            prepared.Add(more());
        }
        var lacksKorean = !atlas.Add('한');
        var lacksJapanese = !atlas.Add('あ');
        if (lacksKorean || lacksJapanese)
        {
            var lacking = string.Join(" or ", new[] { lacksKorean ? "Korean" : null, lacksJapanese ? "Japanese" : null }.OfType<string>());
            log.Warn($"no font with {lacking} glyphs found (pass --font PATH to a font that has them, or on Debian install fonts-noto-cjk); such text shows as boxes");
        }
        if (prepared.First is not null)
        {
            return new WindowFont(atlas, log) { LacksKorean = lacksKorean, LacksJapanese = lacksJapanese, made = prepared.TakeFirstTexture(), pending = (prepared, more) };
        }
        var font = new WindowFont(atlas, log) { LacksKorean = lacksKorean, LacksJapanese = lacksJapanese };
        font.Finish(prepared);
        return font;
    }

    /// <summary>The first frame is on the screen: a first start's whole atlas is drawn from now on.</summary>
    public void FirstFrameShown() => pending?.Prepared.LetWholeGo();

    // a first start's whole atlas, drawn in the background, and the codepoints to add to it then
    private (Prepared Prepared, Func<IEnumerable<int>> More)? pending;

    /// <summary>
    /// Takes up a first start's whole atlas once it is drawn, in place of the first frame's (the same glyphs, from
    /// the same faces, so text measures the same); call it between frames. True when it did (pictures drawn with
    /// the first one are to be drawn again).
    /// </summary>
    public bool TakeUpWholeAtlas()
    {
        if (pending is not { } p || p.Prepared.Whole is { IsCompleted: false })
        {
            return false;
        }
        pending = null;
        p.Prepared.Whole?.GetAwaiter().GetResult();
        var first = atlas!;
        var whole = p.Prepared.Atlas;
        // as the font of a start that drew the whole atlas first has it, and what the first frames drew beyond
        p.Prepared.Add(p.More());
        whole.Add('한');
        whole.Add('あ');
        p.Prepared.Add(first.Glyphs.Keys.Where(cp => cp >= 0).ToList());
        atlas = whole;
        Finish(p.Prepared);
        if (uploadedVersion >= 0)
        {
            Raylib.UnloadTexture(texture);
            uploadedVersion = -1;
        }
        FreeFontArrays();
        first.Dispose();
        p.Prepared.LetFirstGo();
        return true;
    }

    // the whole atlas is in: the warnings, and its texture made ahead
    private void Finish(Prepared prepared)
    {
        var atlas = this.atlas!;
        var missing = prepared.Missing.Distinct().ToList();
        // the starting glyphs are in: the image is cut to the rows they use, and the font files (megabytes of CJK outlines mapped) are opened again for a new one
        atlas.Trim();
        atlas.CloseFaces();
        log.Info($"glyph atlas: {atlas.GlyphCount} glyphs at {atlas.PixelSize} px in {atlas.Width}x{atlas.Height} from {string.Join(", ", atlas.FaceNames)}, {(prepared.FromCache ? "read from the cache" : "built")} in {prepared.Milliseconds:0} ms");
        if (missing.Count > 0)
        {
            log.Warn($"no font has {missing.Count} codepoints of the game's texts ({string.Join(" ", missing.Take(12).Select(Describe))}); they show as boxes");
        }
        made = prepared.TakeTexture();
        foreach (var cp in missing)
        {
            reported.Add(cp);
        }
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
        // (the first frame's atlas lacks most of the starting set, which the whole one brings)
        if ((pending is null || !found) && reported.Add(cp))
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

    /// <summary>
    /// The atlas's texture with its whole mipmap chain: one byte a texel read as alpha where GL lets the texture
    /// say so, else gray plus alpha.
    /// </summary>
    private static (byte[] Pixels, int Levels, int Version, PixelFormat Format) MakePixels(GlyphAtlas atlas)
    {
        if (AlphaTexture.Available)
        {
            return (atlas.ToAlphaMipmaps(out var levels), levels, atlas.Version, PixelFormat.UncompressedGrayscale);
        }
        return (atlas.ToGrayAlphaMipmaps(out var n), n, atlas.Version, PixelFormat.UncompressedGrayAlpha);
    }

    // small texts are drawn from smaller copies, or the 64 px strokes alias into thin jagged lines: a new texture
    // takes its mipmaps made on the CPU (ahead, when they were), an update lets the driver make them again
    private void Upload()
    {
        var atlas = this.atlas!;
        Rlgl.DrawRenderBatchActive();
        if (uploadedVersion < 0 || uploadedHeight != atlas.Height)
        {
            var (pixels, levels, _, format) = made is { } m && m.Version == atlas.Version ? m : MakePixels(atlas);
            made = null;
            if (uploadedVersion >= 0)
            {
                Raylib.UnloadTexture(texture);
            }
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = format };
                texture = Raylib.LoadTextureFromImage(image);
            }
            if (format == PixelFormat.UncompressedGrayscale)
            {
                AlphaTexture.ReadRedAsAlpha(texture.Id);
                // the GPU holds the image now; later glyphs come as patches
                atlas.LetCoverageGo();
            }
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            uploadedHeight = atlas.Height;
        }
        else if (!atlas.HoldsCoverage)
        {
            foreach (var patch in atlas.TakePatches())
            {
                fixed (byte* p = patch.Pixels)
                {
                    Raylib.UpdateTextureRec(texture, new Rectangle(patch.X, patch.Y, patch.Width, patch.Height), p);
                }
            }
            Raylib.GenTextureMipmaps(ref texture);
        }
        else
        {
            fixed (byte* p = texture.Format == PixelFormat.UncompressedGrayscale ? atlas.Coverage : atlas.ToGrayAlpha())
            {
                Raylib.UpdateTexture(texture, p);
            }
            Raylib.GenTextureMipmaps(ref texture);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        uploadedVersion = atlas.Version;
    }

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
        if (pending is { } p)
        {
            // the whole atlas is let go once nothing draws into it
            pending = null;
            p.Prepared.LetWholeGo();
            p.Prepared.Whole?.ContinueWith(_ => p.Prepared.Atlas.Dispose(), TaskScheduler.Default);
        }
        FreeFontArrays();
        if (atlas is not null && uploadedVersion >= 0)
        {
            Raylib.UnloadTexture(texture);
            uploadedVersion = -1;
        }
        atlas?.Dispose();
    }
}
