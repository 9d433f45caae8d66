/*
 * Covers a GlyphAtlas turned into bytes with SaveState, those bytes loaded into another atlas with
 * TryLoad, and the AtlasCache file that holds them on disk. The tests draw a reference atlas
 * through Atlas(), load or redraw it in a second one and compare the two with AssertSame. xUnit
 * makes a new instance for each test case, so each case has a temporary folder of its own, which
 * Dispose deletes. Real system fonts are needed, as the glyphs are drawn from them.
 */
using Vexaldin.Desktop.Cli;
using Vexaldin.Desktop.Text;
using Vexaldin.Game;

namespace Vexaldin.Desktop.Tests;

/// <summary>The glyph atlas kept from one start to the next: the same atlas back, or a fresh one, never a wrong one.</summary>
public sealed class AtlasCacheTests : IDisposable
{
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("vexaldin-atlas-cache-");

    public void Dispose() => dir.Delete(recursive: true);

    /// <summary>
    /// Each character of the text fits in one UTF-16 unit, so casting char to int gives its code
    /// point. 0xF0001 lies beyond what a char can hold and is appended as a number; it is a
    /// private-use code point that the tests expect the fonts to lack, so the record of a missing
    /// glyph is covered too.
    /// </summary>
    private static readonly int[] Starting = "벡살딘 키우기 バトル開始 Battle! 0123".Select(c => (int)c).Append(0xF0001).ToArray();

    /// <summary>
    /// Pixel size and default width are the same for the atlases that are compared, since a state
    /// saved at another width is refused. The face count is asserted here so that a machine without
    /// fonts fails with the packages to install, not with a puzzling mismatch later.
    /// </summary>
    private static GlyphAtlas Atlas(int width = 512, bool openInBackground = false)
    {
        var atlas = new GlyphAtlas(FontLocator.Find(null), pixelSize: 32, width: width, openInBackground: openInBackground);
        Assert.True(atlas.FaceCount > 0, "no system font found: install fonts-noto-cjk and fonts-nanum");
        return atlas;
    }

    /// <summary>
    /// Glyphs are sorted by key first, so two atlases count as the same even if they list their
    /// glyphs in a different order. Coverage is compared element by element, so one differing value
    /// fails.
    /// </summary>
    private static void AssertSame(GlyphAtlas expected, GlyphAtlas actual)
    {
        Assert.Equal((expected.Width, expected.Height, expected.Version), (actual.Width, actual.Height, actual.Version));
        Assert.Equal(expected.Coverage, actual.Coverage);
        Assert.Equal(expected.Glyphs.OrderBy(g => g.Key), actual.Glyphs.OrderBy(g => g.Key));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AnAtlasReadBackIsTheOneSavedAndGrowsOnAsItWould(bool openInBackground, bool closeFaces)
    {
        using var drawn = Atlas();
        drawn.AddRange(Starting);
        // as the window reads it: while its faces are still opening
        using var read = openInBackground ? new GlyphAtlas(FontLocator.Find(null), pixelSize: 32, width: 512, openInBackground: true) : Atlas();
        Assert.True(read.TryLoad(drawn.SaveState()));
        if (closeFaces)
        {
            // as the window does once its starting glyphs are in, perhaps before the faces have opened
            read.CloseFaces();
            // CloseFaces may be called while the background opening is still under way, so the
            // files need not be closed when it returns; the test polls for up to 20 seconds.
            Assert.True(SpinWait.SpinUntil(() => !read.FacesOpen, TimeSpan.FromSeconds(20)), "the font files stayed open");
        }
        AssertSame(drawn, read);
        Assert.True(read.IsMissing(0xF0001));
        // Font metrics and face names are checked after the faces may have been closed, so they
        // have to remain readable without open files.
        Assert.Equal((drawn.Ascent, drawn.LineHeight, drawn.FaceCount), (read.Ascent, read.LineHeight, read.FaceCount));
        Assert.Equal(drawn.FaceNames, read.FaceNames);
        // the pen goes on from where it was: glyphs added later land where they would have
        var more = Enumerable.Range(0xAC00, 300).ToArray();
        // The 300 Hangul syllables from U+AC00 to U+AD2B are not in Starting, so each is a new
        // glyph for both atlases. With closeFaces set, the loaded atlas must still be able to draw
        // them after its faces were closed.
        drawn.AddRange(more);
        read.AddRange(more);
        AssertSame(drawn, read);
    }

    public static TheoryData<string> Damages => new() { "cut short", "a byte changed", "another atlas size", "empty" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void AStateThatIsDamagedOrNotForThisAtlasIsRefusedAndChangesNothing(string damage)
    {
        using var drawn = Atlas();
        drawn.AddRange(Starting);
        var state = drawn.SaveState();
        // Only the size case gets a 256-wide target and an untouched state, which is why the
        // switch has no branch for it. The others keep 512, so their refusal comes from the bytes
        // alone.
        using var target = Atlas(damage == "another atlas size" ? 256 : 512);
        // ToArray takes a copy of the coverage; without it, a failed load that wrote into the same
        // array would be compared with itself and pass.
        var (coverage, glyphs, height) = (target.Coverage.ToArray(), target.GlyphCount, target.Height);
        switch (damage)
        {
            case "cut short":
                state = state[..(state.Length / 2)];
                break;
            case "a byte changed":
                // Flips a single bit a third of the way in, for example in byte 3000 of 9000; the
                // length stays right, so the content itself has to be checked.
                state[state.Length / 3] ^= 0x10;
                break;
            case "empty":
                state = [];
                break;
        }
        Assert.False(target.TryLoad(state));
        Assert.Equal(coverage, target.Coverage);
        Assert.Equal((glyphs, height), (target.GlyphCount, target.Height));
    }

    [Fact]
    public void TheCacheFileIsWrittenInPlaceReadBackAndReplacesTheOlderAtlasesFiles()
    {
        var files = FontLocator.Find(null);
        using var drawn = Atlas();
        drawn.AddRange(Starting);
        // Only the build string differs between the two caches, so it alone must lead to another
        // path. The three bytes saved are no atlas; they just put an older file in the folder.
        var old = AtlasCache.For(dir.FullName, files, ["game build 1"], drawn);
        old.Save([1, 2, 3]);
        var cache = AtlasCache.For(dir.FullName, files, ["game build 2"], drawn);
        Assert.NotEqual(old.FilePath, cache.FilePath);
        using (var fresh = Atlas())
        {
            Assert.False(cache.TryLoad(fresh));
        }
        cache.Save(drawn.SaveState());
        // Exactly one file may remain: saving must have removed the older build's file and left no
        // temporary file behind.
        Assert.Equal(new[] { cache.FilePath }, Directory.GetFiles(dir.FullName));
        using (var read = Atlas())
        {
            Assert.True(cache.TryLoad(read));
            AssertSame(drawn, read);
        }
        // garbage where the file was is drawn anew, not shown
        File.WriteAllBytes(cache.FilePath, new byte[4096]);
        using (var again = Atlas())
        {
            Assert.False(cache.TryLoad(again));
        }
    }

    [Fact]
    public void AChangedFontFileBuildOrShippedPageMakesAnotherFile()
    {
        var font = Path.Combine(dir.FullName, "a.ttf");
        File.WriteAllBytes(font, new byte[10]);
        // This ten-byte file is no real font. It is only an input to the cache's file name; the
        // atlas itself draws from the system fonts.
        var files = new[] { new FontFile(font, 0, "latin") };
        var pages = Directory.CreateDirectory(Path.Combine(dir.FullName, "legal")).FullName;
        File.WriteAllText(Path.Combine(pages, "terms.html"), "약관");
        using var atlas = Atlas();
        // Works the path out afresh on each call, so a change made on disk between two calls can
        // show.
        string Key() => AtlasCache.For(dir.FullName, files, CodepointOrigins.Of([typeof(GameApp).Assembly], pages, "*.html"), atlas).FilePath;
        var first = Key();
        Assert.Equal(first, Key());
        Assert.NotEqual(first, AtlasCache.For(dir.FullName, files, CodepointOrigins.Of([typeof(AtlasCache).Assembly], pages, "*.html"), atlas).FilePath);
        File.WriteAllText(Path.Combine(pages, "terms.html"), "이용 약관");
        var page = Key();
        Assert.NotEqual(first, page);
        // Size and content stay as they were and only the modification time moves. The result is
        // compared with the path after the page change, so that earlier change cannot make the
        // assertion pass.
        File.SetLastWriteTimeUtc(font, DateTime.UtcNow.AddDays(-1));
        Assert.NotEqual(page, Key());
    }

    [Theory]
    [InlineData(HostOs.Linux, null, "/home/p/.cache/vexaldin")]
    [InlineData(HostOs.Linux, "/xdg", "/xdg/vexaldin")]
    [InlineData(HostOs.Linux, "relative", "/home/p/.cache/vexaldin")]
    [InlineData(HostOs.MacOS, "/xdg", "/home/p/Library/Caches/Vexaldin")]
    [InlineData(HostOs.Windows, "/xdg", @"C:\Users\p\AppData\Local\Vexaldin\Cache")]
    public void TheCacheLivesWhereEachSystemKeepsCaches(HostOs os, string? xdg, string expected)
    {
        // Environment and known folders come from lambdas, so the rules of all three systems are
        // checked on whichever one runs the tests. XDG_CACHE_HOME counts on Linux alone, and only
        // as an absolute path.
        var host = new HostSystem(
            os,
            name => name switch { "HOME" => "/home/p", "XDG_CACHE_HOME" => xdg, _ => null },
            folder => folder == Environment.SpecialFolder.LocalApplicationData ? @"C:\Users\p\AppData\Local" : "/home/p",
            _ => false,
            _ => []);
        Assert.Equal(expected, AtlasCache.Folder(host));
    }

    [Fact]
    public void AnAtlasWhoseFacesOpenInTheBackgroundDrawsAsOneThatOpensThemAtOnce()
    {
        using var now = Atlas();
        using var later = Atlas(openInBackground: true);
        // The second atlas may be asked for glyphs before its faces have opened, and must still
        // return the same result as the first.
        Assert.Equal(now.AddRange(Starting), later.AddRange(Starting));
        AssertSame(now, later);
        Assert.Equal(now.FaceNames, later.FaceNames);
    }
}
