/*
 * Checks the glyph atlas against the fonts installed on the machine: placing and drawing glyphs,
 * growing, trimming, saving, patching and building mipmaps. Many tests compare two atlases given
 * the same codepoints in the same order, since position and pixels must then agree exactly.
 * Coverage is read directly as one byte per texel, row after row, atlas.Width bytes to a row. The
 * remaining tests cover the codepoints gathered from the game assembly and the parsing of
 * fontconfig answers.
 */
using Vexaldin.Desktop.Text;
using Vexaldin.Game;

namespace Vexaldin.Desktop.Tests;

public sealed class GlyphAtlasTests
{
    /// <summary>
    /// Fails with a hint when no font is found, since the later assertions would otherwise fail
    /// obscurely. The caller owns the atlas and disposes it.
    /// </summary>
    private static GlyphAtlas SystemAtlas()
    {
        var atlas = new GlyphAtlas(FontLocator.Find(null), pixelSize: 32, width: 512);
        Assert.True(atlas.FaceCount > 0, "no system font found: install fonts-noto-cjk and fonts-nanum");
        return atlas;
    }

    [Fact]
    public void HangulKanaAndLatinAllGetRealGlyphsByPerGlyphFallback()
    {
        using var atlas = SystemAtlas();
        foreach (var cp in "벡살딘 バトル 開始 Battle".Where(c => c != ' '))
        {
            var g = atlas.Get(cp);
            Assert.Equal(cp, g.Codepoint);
            Assert.True(g.Width > 4 && g.Height > 4 && g.Advance > 0, $"{cp} has no image");
            // A glyph can have a size and an advance and still be blank, so texels more than half
            // covered are counted inside its rectangle.
            var ink = 0;
            for (var y = g.Y; y < g.Y + g.Height; y++)
            {
                for (var x = g.X; x < g.X + g.Width; x++)
                {
                    ink += atlas.Coverage[y * atlas.Width + x] > 128 ? 1 : 0;
                }
            }
            Assert.True(ink > 10, $"{cp} was drawn as nothing");
        }
        // kana come from a face that has them even when a Korean face is asked first
        Assert.NotEqual(-1, atlas.Get('バ').Face);
    }

    [Fact]
    public void AnAtlasThatDrawsPartOfItsPlanHasThoseGlyphsWhereAndAsTheWholeAtlasHasThem()
    {
        // a first start shows its first frame from the planned atlas, then the whole one: the same text either way
        var set = Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0xAC00, 300)).Concat("バトル開始".Select(c => (int)c)).Order().ToList();
        using var whole = SystemAtlas();
        whole.AddRange(set);
        using var part = SystemAtlas();
        // The first argument fixes the places of all glyphs, the second names those drawn now. The
        // rest keep their reserved places until asked for.
        part.Plan(set, new HashSet<int>("강고 Battle 開".Select(c => (int)c)));
        // what the first frames meet beyond the planned ones is drawn in its place too
        part.Add('각');
        whole.Trim();
        part.Trim();
        Assert.Equal(whole.Height, part.Height);
        // Planned but not drawn counts as not contained; the Get at the end of the test draws it
        // and must return the glyph the whole atlas has.
        Assert.False(part.Contains('バ'));
        foreach (var cp in "강고 Battle 開각")
        {
            var g = whole.Glyphs[cp];
            // Compares the whole Glyph value, so position, size and face data must match, not just
            // the picture.
            Assert.Equal(g, part.Glyphs[cp]);
            for (var y = g.Y; y < g.Y + g.Height; y++)
            {
                Assert.True(whole.Coverage.AsSpan(y * whole.Width + g.X, g.Width).SequenceEqual(part.Coverage.AsSpan(y * part.Width + g.X, g.Width)), $"{cp} differs");
            }
        }
        Assert.Equal(whole.Get('バ'), part.Get('バ'));
    }

    [Fact]
    public void ACodepointNoFontHasIsTheBoxNotNothing()
    {
        using var atlas = SystemAtlas();
        // A private use codepoint, to which Unicode assigns no character, so the fonts are
        // expected to lack it.
        const int privateUse = 0xF0001;
        var g = atlas.Get(privateUse);
        Assert.Equal(GlyphAtlas.BoxCodepoint, g.Codepoint);
        Assert.True(g.Width > 0 && g.Advance > 0);
        // The box is returned as a substitute, and the codepoint itself is still reported as
        // missing.
        Assert.True(atlas.IsMissing(privateUse));
    }

    [Fact]
    public void TheAtlasGrowsAndKeepsEarlierGlyphsWhereTheyWere()
    {
        using var atlas = SystemAtlas();
        var first = atlas.Get('가');
        var height = atlas.Height;
        var version = atlas.Version;
        // Six hundred syllables at 32 pixels cannot fit the starting rows of a 512 wide atlas, so
        // it has to grow.
        atlas.AddRange(Enumerable.Range(0xAC01, 600));
        Assert.True(atlas.Height > height);
        Assert.True(atlas.Version > version);
        Assert.Equal(first, atlas.Get('가'));
        // Equal glyph values only prove the recorded place; counting ink there proves the pixels
        // survived the growth too.
        var ink = Enumerable.Range(0, first.Height).Sum(r => atlas.Coverage.Skip((first.Y + r) * atlas.Width + first.X).Take(first.Width).Count(b => b > 128));
        Assert.True(ink > 10);
    }

    [Fact]
    public void TrimmedTheAtlasHoldsOnlyTheRowsItsGlyphsUseAndKeepsThem()
    {
        using var atlas = SystemAtlas();
        atlas.AddRange(Enumerable.Range(0xAC00, 700));
        // Glyphs without an image, such as a space, own no rows and would say nothing about the
        // bottom edge.
        var glyphs = atlas.Glyphs.Values.Where(g => g.Height > 0).ToList();
        var bottom = glyphs.Max(g => g.Y + g.Height);
        // ToList copies the pixels now. Left lazy, the query would run after Trim and compare the
        // trimmed atlas with itself.
        var before = glyphs.Select(g => Pixels(atlas, g)).ToList();
        var version = atlas.Version;
        atlas.Trim();
        Assert.InRange(atlas.Height, bottom, bottom + 256 + 8);
        Assert.Equal(atlas.Width * atlas.Height, atlas.Coverage.Length);
        Assert.True(atlas.Version > version, "a trimmed atlas must be uploaded again");
        Assert.All(glyphs.Zip(before), p => Assert.True(Pixels(atlas, p.First).AsSpan().SequenceEqual(p.Second), $"{p.First.Codepoint} changed"));
        // it still takes more glyphs after the cut, and its mipmap chain still goes down to one pixel
        Assert.True(atlas.Add(0xB000 + 500));
        // The new codepoint, 0xB1F4, lies past the 700 added from 0xAC00, so it really is a new
        // glyph and must end inside the current height.
        Assert.InRange(atlas.Glyphs[0xB000 + 500].Y + atlas.Glyphs[0xB000 + 500].Height, 0, atlas.Height);
        var chain = atlas.ToAlphaMipmaps(out var levels);
        Assert.Equal(GlyphAtlas.MipmapLevels(atlas.Width, atlas.Height), levels);
        // The chain begins with the full-size level, so it is longer than the coverage alone.
        Assert.True(chain.Length > atlas.Coverage.Length);
    }

    [Fact]
    public void AGlyphAddedAfterTheFacesClosedOpensThemAndLooksTheSame()
    {
        using var open = SystemAtlas();
        using var closed = SystemAtlas();
        closed.CloseFaces();
        // Checked before the loop, so that FacesOpen being true afterwards shows that Get opened
        // them again.
        Assert.False(closed.FacesOpen);
        foreach (var cp in "한あA")
        {
            var g = closed.Get(cp);
            Assert.Equal(cp, g.Codepoint);
            var want = open.Get(cp);
            Assert.Equal(want, g);
            Assert.Equal(Pixels(open, want), Pixels(closed, g));
        }
        Assert.True(closed.FacesOpen);
        Assert.Equal(open.FaceNames, closed.FaceNames);
        // Equal images over the full area also rule out stray drawing outside the three glyphs.
        Assert.Equal(open.Coverage, closed.Coverage);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAtlasWhoseImageWentHandsNewGlyphsAsPatchesAndDrawsItAllAgainWhenItMustGrow(bool fromSavedState)
    {
        // The reference atlas: it receives the same additions as the other one but keeps its image
        // throughout, so it shows what the other must hold.
        using var kept = SystemAtlas();
        // 0xF0001 adds a codepoint that falls back to the box, so that case also goes through
        // saving and redrawing.
        kept.AddRange("Vexaldin 한글 かな".Select(c => (int)c).Append(0xF0001));
        using var let = fromSavedState ? new GlyphAtlas(FontLocator.Find(null), pixelSize: 32, width: 512, openInBackground: true) : SystemAtlas();
        if (fromSavedState)
        {
            // as the window starts from the cache: faces closed before they are even open
            Assert.True(let.TryLoad(kept.SaveState()));
            let.CloseFaces();
        }
        else
        {
            let.AddRange("Vexaldin 한글 かな".Select(c => (int)c).Append(0xF0001));
        }
        // Both must start out identical, or the later comparisons would prove nothing about
        // letting the image go.
        Assert.Equal(kept.Coverage, let.Coverage);
        let.LetCoverageGo();
        Assert.Empty(let.Coverage);

        var version = let.Version;
        kept.Add('벡');
        let.Add('벡');
        Assert.True(let.Version > version);
        var g = let.Glyphs['벡'];
        Assert.Equal(kept.Glyphs['벡'], g);
        // With no image to draw into, the new glyph is handed over as one patch carrying its own
        // rectangle and pixels. Taking the patches empties the list, as the second call shows.
        var patch = Assert.Single(let.TakePatches());
        Assert.Equal((g.X, g.Y, g.Width, g.Height), (patch.X, patch.Y, patch.Width, patch.Height));
        Assert.Equal(Pixels(kept, g), patch.Pixels);
        Assert.Empty(let.TakePatches());

        // past the rows it has, the atlas draws every glyph again where it was, as one that kept its image holds it
        var height = let.Height;
        // None of these 400 syllables is in the atlas yet, and together they need more rows than
        // it has, which forces the full redraw.
        var more = Enumerable.Range(0xAC00, 400).ToList();
        kept.AddRange(more);
        let.AddRange(more);
        Assert.True(let.Height > height);
        // Growing brings the image back, although it had been let go.
        Assert.True(let.HoldsCoverage);
        Assert.Equal(kept.Height, let.Height);
        Assert.True(kept.Coverage.AsSpan().SequenceEqual(let.Coverage), "the image drawn again differs from the one kept");
    }

    /// <summary>
    /// Copies a glyph's rectangle out of the coverage row by row, giving Width * Height bytes, so
    /// glyphs can be compared even after the atlas changes. A glyph of height zero gives an empty
    /// array.
    /// </summary>
    private static byte[] Pixels(GlyphAtlas atlas, Glyph g)
        => Enumerable.Range(0, g.Height).SelectMany(r => atlas.Coverage.Skip((g.Y + r) * atlas.Width + g.X).Take(g.Width)).ToArray();

    [Fact]
    public void TheStartingSetHoldsTheGameLiteralsAndBasicPunctuation()
    {
        var set = CodepointSources.FromAssembly(typeof(GameApp).Assembly);
        set.UnionWith(CodepointSources.Basic());
        Assert.All("보석획득 몬스터획득 — 안내", c => Assert.Contains((int)c, set));
        Assert.All("AZaz09!?%,.", c => Assert.Contains((int)c, set));
        // Control characters have no glyph to draw, so a line break inside a literal must not
        // enter the set.
        Assert.DoesNotContain((int)'\n', set);
        Assert.Contains(CodepointSources.UserStrings(typeof(GameApp).Assembly.Location), s => s.Contains("몬스터획득"));
    }

    [Theory]
    [InlineData("/usr/share/fonts/x.ttc:2", 2)]
    [InlineData("/usr/share/fonts/x.ttc", 0)]
    public void ReadsFontconfigAnswers(string answer, int index)
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            // The colon in the name is deliberate: only a number after the last colon is an index.
            // In the row without ":2", "b.ttc" must stay part of the path and the index be 0.
            var path = Path.Combine(dir.FullName, "a:b.ttc");
            // The file must exist, since a path that is not there parses to null; its single byte
            // shows that the content need not be a font.
            File.WriteAllBytes(path, new byte[] { 0 });
            var f = FontLocator.ParseFcMatch(answer.Replace("/usr/share/fonts/x.ttc", path));
            Assert.Equal((path, index), (f!.Path, f.Index));
            Assert.Null(FontLocator.ParseFcMatch("/no/such/font.ttf:0"));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    // each 2x2 block: the row pairs' means rounded half up, then their mean rounded half up (not the box mean)
    [Theory]
    [InlineData(2, 2, new byte[] { 0, 1, 0, 0 }, new byte[] { 1 })]
    [InlineData(2, 2, new byte[] { 255, 0, 0, 0 }, new byte[] { 64 })]
    [InlineData(2, 2, new byte[] { 1, 1, 0, 1 }, new byte[] { 1 })]
    [InlineData(4, 2, new byte[] { 10, 20, 200, 201, 30, 40, 0, 0 }, new byte[] { 25, 101 })]
    [InlineData(3, 2, new byte[] { 10, 20, 99, 30, 40, 99 }, new byte[] { 25 })]
    [InlineData(1, 2, new byte[] { 3, 0 }, new byte[] { 2 })]
    [InlineData(1, 1, new byte[] { 77 }, new byte[] { 77 })]
    public void ASmallerLevelAveragesEachBlockAsTheDriverDoes(int width, int height, byte[] level, byte[] expected)
        => Assert.Equal(expected, GlyphAtlas.HalveCoverage(level, width, height));

    [Fact]
    public void TheTextureMadeAheadHoldsTheAtlasThenEverySmallerLevelDownToOnePixel()
    {
        using var atlas = SystemAtlas();
        atlas.AddRange("벡살딘 バトル Battle".Select(c => (int)c));
        var pixels = atlas.ToGrayAlphaMipmaps(out var levels);
        Assert.Equal(GlyphAtlas.MipmapLevels(atlas.Width, atlas.Height), levels);
        // Halving 512 nine times reaches 1, which makes ten levels with the full-size one; the
        // height reaches 1 earlier and stays there.
        Assert.Equal(10, levels); // 512x256 down to 1x1
        Assert.Equal(atlas.ToGrayAlpha(), pixels[..(atlas.Width * atlas.Height * 2)]);
        // Two bytes a texel, gray then alpha, so level 1 starts after Width * Height * 2 bytes.
        var (level, w, h, offset) = (atlas.Coverage, atlas.Width, atlas.Height, atlas.Width * atlas.Height * 2);
        for (var i = 1; i < levels; i++)
        {
            // Each level is made from the one before, not from the full image, because rounding at
            // every step adds up. The size halves rounding down but never below 1, so 512x256 is
            // followed by 256x128 and, near the end, 2x1 by 1x1.
            level = GlyphAtlas.HalveCoverage(level, w, h);
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            for (var p = 0; p < w * h; p++)
            {
                // Gray stays 255 everywhere and only alpha carries the coverage.
                Assert.Equal((255, level[p]), (pixels[offset + 2 * p], pixels[offset + 2 * p + 1]));
            }
            offset += w * h * 2;
        }
        // The offset has passed every level by now, so equality means no padding between levels
        // and nothing after the last.
        Assert.Equal(pixels.Length, offset);
        Assert.Equal(1, w * h);
        Assert.True(level[0] > 0, "the ink vanished on the way down");
        // the one-channel chain is the same coverage, a byte a texel
        var alpha = atlas.ToAlphaMipmaps(out var alphaLevels);
        Assert.Equal(levels, alphaLevels);
        // The odd bytes are the alpha half of each pair, so the one-channel chain must equal them
        // in order across all levels.
        Assert.Equal(pixels.Where((_, i) => i % 2 == 1), alpha);
    }
}
