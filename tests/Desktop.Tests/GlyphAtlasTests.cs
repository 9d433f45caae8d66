using Vexaldin.Desktop.Text;
using Vexaldin.Game;

namespace Vexaldin.Desktop.Tests;

public sealed class GlyphAtlasTests
{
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
    public void ACodepointNoFontHasIsTheBoxNotNothing()
    {
        using var atlas = SystemAtlas();
        const int privateUse = 0xF0001;
        var g = atlas.Get(privateUse);
        Assert.Equal(GlyphAtlas.BoxCodepoint, g.Codepoint);
        Assert.True(g.Width > 0 && g.Advance > 0);
        Assert.True(atlas.IsMissing(privateUse));
    }

    [Fact]
    public void TheAtlasGrowsAndKeepsEarlierGlyphsWhereTheyWere()
    {
        using var atlas = SystemAtlas();
        var first = atlas.Get('가');
        var height = atlas.Height;
        var version = atlas.Version;
        atlas.AddRange(Enumerable.Range(0xAC01, 600));
        Assert.True(atlas.Height > height);
        Assert.True(atlas.Version > version);
        Assert.Equal(first, atlas.Get('가'));
        var ink = Enumerable.Range(0, first.Height).Sum(r => atlas.Coverage.Skip((first.Y + r) * atlas.Width + first.X).Take(first.Width).Count(b => b > 128));
        Assert.True(ink > 10);
    }

    [Fact]
    public void TrimmedTheAtlasHoldsOnlyTheRowsItsGlyphsUseAndKeepsThem()
    {
        using var atlas = SystemAtlas();
        atlas.AddRange(Enumerable.Range(0xAC00, 700));
        var glyphs = atlas.Glyphs.Values.Where(g => g.Height > 0).ToList();
        var bottom = glyphs.Max(g => g.Y + g.Height);
        Coverage Of(GlyphAtlas a, Glyph g) => new(Enumerable.Range(0, g.Height).SelectMany(r => a.Coverage.Skip((g.Y + r) * a.Width + g.X).Take(g.Width)).ToArray());
        var before = glyphs.Select(g => Of(atlas, g)).ToList();
        var version = atlas.Version;
        atlas.Trim();
        Assert.InRange(atlas.Height, bottom, bottom + 256 + 8);
        Assert.Equal(atlas.Width * atlas.Height, atlas.Coverage.Length);
        Assert.True(atlas.Version > version, "a trimmed atlas must be uploaded again");
        Assert.Equal(before, glyphs.Select(g => Of(atlas, g)));
        // it still takes more glyphs after the cut
        Assert.True(atlas.Add(0xB000 + 500));
        Assert.InRange(atlas.Glyphs[0xB000 + 500].Y + atlas.Glyphs[0xB000 + 500].Height, 0, atlas.Height);
    }

    [Fact]
    public void AGlyphAddedAfterTheFacesClosedOpensThemAndLooksTheSame()
    {
        using var open = SystemAtlas();
        using var closed = SystemAtlas();
        closed.CloseFaces();
        Assert.False(closed.FacesOpen);
        foreach (var cp in "한あA")
        {
            var g = closed.Get(cp);
            Assert.Equal(cp, g.Codepoint);
            var want = open.Get(cp);
            Assert.Equal((want.Width, want.Height, want.Advance, want.Face), (g.Width, g.Height, g.Advance, g.Face));
            Coverage Of(GlyphAtlas a, Glyph x) => new(Enumerable.Range(0, x.Height).SelectMany(r => a.Coverage.Skip((x.Y + r) * a.Width + x.X).Take(x.Width)).ToArray());
            Assert.Equal(Of(open, want), Of(closed, g));
        }
        Assert.True(closed.FacesOpen);
        Assert.Equal(open.FaceNames, closed.FaceNames);
    }

    [Fact]
    public void AnAtlasWhoseImageWentHandsNewGlyphsAsPatchesAndDrawsItAllAgainWhenItMustGrow()
    {
        using var kept = SystemAtlas();
        using var let = SystemAtlas();
        foreach (var a in new[] { kept, let })
        {
            a.AddRange("Vexaldin 한글 かな".Where(c => c != ' ').Select(c => (int)c));
            a.Trim();
        }
        let.LetCoverageGo();
        Assert.Empty(let.Coverage);

        var version = let.Version;
        kept.Add('벡');
        let.Add('벡');
        Assert.True(let.Version > version);
        var g = let.Glyphs['벡'];
        var patch = Assert.Single(let.TakePatches());
        Assert.Equal((g.X, g.Y, g.Width, g.Height), (patch.X, patch.Y, patch.Width, patch.Height));
        var want = Enumerable.Range(0, g.Height).SelectMany(r => kept.Coverage.Skip((g.Y + r) * kept.Width + g.X).Take(g.Width)).ToArray();
        Assert.Equal(want, patch.Pixels);
        Assert.Empty(let.TakePatches());

        // past the rows it has, the atlas draws every glyph again where it was, as one that kept its image holds it
        var height = let.Height;
        var more = Enumerable.Range(0xAC00, 400).ToList();
        kept.AddRange(more);
        let.AddRange(more);
        Assert.True(let.Height > height);
        Assert.True(let.HoldsCoverage);
        Assert.Equal(kept.Height, let.Height);
        Assert.True(kept.Coverage.AsSpan().SequenceEqual(let.Coverage), "the image drawn again differs from the one kept");
    }

    private sealed record Coverage(byte[] Bytes)
    {
        public bool Equals(Coverage? other) => other is not null && Bytes.AsSpan().SequenceEqual(other.Bytes);

        public override int GetHashCode() => Bytes.Length;
    }

    [Fact]
    public void TheStartingSetHoldsTheGameLiteralsAndBasicPunctuation()
    {
        var set = CodepointSources.FromAssembly(typeof(GameApp).Assembly);
        set.UnionWith(CodepointSources.Basic());
        Assert.All("보석획득 몬스터획득 — 안내", c => Assert.Contains((int)c, set));
        Assert.All("AZaz09!?%,.", c => Assert.Contains((int)c, set));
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
            var path = Path.Combine(dir.FullName, "a:b.ttc");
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
}
