/*
 * Reads the texts in the frames that ScreenTour produces and judges them by contrast and by
 * script. Each tour test passes a visitor to ScreenTour.Run, which calls it at every stop; the
 * visitor gathers faults in a list instead of failing at once, so one run reports them together. A
 * count of the texts seen guards against a tour that draws next to nothing and passes for that
 * reason. One further test checks the ratio formula on known colour pairs.
 */
using System.Globalization;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Graphics;
using Vexaldin.Game.DevTools;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Texts;

/// <summary>
/// What the player reads on every screen of the tour: each text stands out from what lies behind it, and in
/// English and Japanese no Korean shows but the language chooser's own.
/// </summary>
public sealed class ScreenTextTests
{
    // where the tour's pictures go when asked for (a review aid): TEXTS_PNG_DIR
    private static readonly string? PictureDir = Environment.GetEnvironmentVariable("TEXTS_PNG_DIR");

    /// <summary>
    /// The rich flag changes how prices look, so the Korean run measures the unpayable look and the
    /// other two the payable one.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, false)]
    [InlineData(SystemLanguage.English, true)]
    [InlineData(SystemLanguage.Japanese, true)]
    public void EveryTextOnEveryScreenHasAtLeastTheRequiredContrast(SystemLanguage language, bool rich)
    {
        using var tour = new ScreenTour(language, rich);
        using var raster = new DrawListRasterizer();
        var faults = new List<string>();
        var measured = 0;
        tour.Run((stop, frame) =>
        {
            Picture(raster, tour, stop, frame);
            foreach (var t in TextContrast.Measure(raster, frame, tour.Platform.Collector.Background))
            {
                measured++;
                if (t.Ratio < TextContrast.Required)
                {
                    // Line breaks inside a text are escaped so that a fault stays on one line, and
                    // the invariant culture keeps the decimal point the same on any machine.
                    faults.Add(string.Format(CultureInfo.InvariantCulture, "{0}: \"{1}\" {2:0.00}:1, {3} on {4}{5} at ({6:0},{7:0} {8:0}x{9:0})",
                        stop, t.Text.Replace("\n", "\\n", StringComparison.Ordinal), t.Ratio, t.TextColor.ToHex(), t.Behind.ToHex(),
                        t.ByOutline ? " (its outline)" : "", t.Rect.x, t.Rect.y, t.Rect.width, t.Rect.height));
                }
            }
        });
        Assert.True(measured > 300, $"only {measured} texts measured");
        // Texts that stay on screen over several frames or are drawn twice can give identical
        // lines within a stop; Distinct lists such a line once.
        Assert.True(faults.Count == 0, $"{faults.Count} text(s) below {TextContrast.Required}:1:\n" + string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Japanese)]
    public void NoKoreanShowsInEnglishOrJapaneseButTheLanguageChoosersOwn(SystemLanguage language)
    {
        using var tour = new ScreenTour(language, rich: true);
        // Compared with the whole drawn text, so a longer sentence containing this word is still a
        // fault.
        var allowed = new HashSet<string>(StringComparer.Ordinal) { "한국어" };
        var chooserTitle = "";
        var faults = new List<string>();
        var seen = 0;
        tour.Run((stop, frame) =>
        {
            // Looked up inside the visitor, when the tour has loaded the game with its language,
            // and not before Run.
            chooserTitle = GameDataBase.Localized(LocalizationUids.LanguageSelectAll);
            foreach (ref readonly var cmd in frame.Span)
            {
                if (cmd.Kind != DrawKind.Text || string.IsNullOrEmpty(cmd.Text))
                {
                    continue;
                }
                seen++;
                // The title is excused at this one stop, so the same text elsewhere counts as a
                // fault. The string must match the stop name given in ScreenTour.FirstRun.
                var ownTitle = stop == "language chooser" && cmd.Text == chooserTitle;
                if (HasHangul(cmd.Text) && !allowed.Contains(cmd.Text) && !ownTitle)
                {
                    faults.Add($"{stop}: \"{cmd.Text.Replace("\n", "\\n", StringComparison.Ordinal)}\"");
                }
            }
        });
        Assert.True(seen > 300, $"only {seen} texts drawn");
        Assert.True(faults.Count == 0, $"Korean on screen in {language}:\n" + string.Join("\n", faults.Distinct()));
    }

    /// <summary>
    /// Black on white is (1 + 0.05) / (0 + 0.05) = 21. The two greys differ by one step per channel
    /// and fall on either side of 4.5, so a small error in the formula shows. Values are compared
    /// to two decimals.
    /// </summary>
    [Theory]
    [InlineData("#000000", "#FFFFFF", 21.0)]
    [InlineData("#777777", "#FFFFFF", 4.48)]
    [InlineData("#767676", "#FFFFFF", 4.54)]
    public void TheRatioIsTheAccessibilityGuidelinesLuminanceRatio(string a, string b, double expected)
        => Assert.Equal(expected, TextContrast.Ratio(Color.FromHex(a), Color.FromHex(b)), 2);

    /// <summary>
    /// The three ranges are whole Hangul syllables, the Hangul Jamo letters and the compatibility
    /// Jamo; a single such character is enough.
    /// </summary>
    private static bool HasHangul(string s) => s.Any(c => c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F');

    /// <summary>
    /// Does nothing unless the directory variable is set. The file name joins language and stop, so
    /// "go banner" in English becomes "English-go-banner.png", and a stop name used twice would
    /// overwrite its picture.
    /// </summary>
    private static void Picture(DrawListRasterizer raster, ScreenTour tour, string stop, DrawList frame)
    {
        if (PictureDir is null)
        {
            return;
        }
        var name = $"{tour.Language}-{stop.Replace(' ', '-')}.png";
        raster.RenderToPng(frame, tour.Platform.Collector.Background, Path.Combine(PictureDir, name));
    }
}
