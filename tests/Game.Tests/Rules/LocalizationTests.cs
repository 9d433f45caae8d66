/*
 * Checks the localization lookup in two parts. LocalizationTests loads a small table written here
 * into a GameDataBase, sets the language on a fresh profile and compares the texts that come back,
 * including the fallback to the uid and the translation of a whole canvas. LocalizationTableTests
 * reads the packaged table once and compares it with the uids that the game's constants, enum
 * names, source code and main scene use. A text added to the game without a row in the table
 * therefore fails here.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Tests.Rules;

public sealed class LocalizationTests : IDisposable
{
    /// <summary>
    /// Rows chosen for their gaps: Buy has empty English, the first Gem has no TH field at all, and
    /// the second Gem repeats the uid with other texts to show which row is found.
    /// </summary>
    private const string Table = """
        [
          {"idx": 1, "uid": "TotalDamage", "KR": "총 공격력", "EN": "Total Damage", "TH": "ความเสียหายรวม", "JP": "総攻撃力"},
          {"idx": 2, "uid": "Buy", "KR": "구매", "EN": "", "TH": "ซื้อ", "JP": "購入"},
          {"idx": 3, "uid": "Gem", "KR": "보석", "EN": "Gems", "JP": "ジェム"},
          {"idx": 4, "uid": "Gem", "KR": "잼", "EN": "Jam", "TH": "", "JP": "ジャム"}
        ]
        """;

    private readonly Platform platform = new(new ManualClock(), new PreferenceStore());
    /// <summary>
    /// Lookups take no language argument; they follow this profile, so a test picks the language by
    /// setting it here.
    /// </summary>
    private readonly UserInfoDataBase user = Profiles.Fresh();
    private readonly Scene scene = new("Main");
    private readonly GameDataBase db;

    public LocalizationTests()
    {
        // The table text is set before the component joins the scene, and Inst is read only once
        // the scene has completed loading. Load then parses the text; tests that swap the text
        // must call it again.
        scene.Create("Main").AddComponent(new GameDataBase { localizationsDataText = Table });
        scene.CompleteLoad();
        db = GameDataBase.Inst;
        db.Load();
    }

    public void Dispose() => platform.Dispose();

    [Fact]
    public void TheRowsKeepTheTablesOrderAndFields()
    {
        Assert.Equal(new[] { "TotalDamage", "Buy", "Gem", "Gem" }, db.localizationsDatas.Select(r => r.uid));
        var first = db.localizationsDatas[0];
        Assert.Equal((1, "총 공격력", "Total Damage", "ความเสียหายรวม", "総攻撃力"), (first.idx, first.KR, first.EN, first.TH, first.JP));
    }

    /// <summary>
    /// A lookup matches the uid exactly, takes the column of the profile's language and falls back
    /// to the uid when there is no row, no column or no text. Thai returns the uid although the
    /// table holds a Thai text for it.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, "TotalDamage", "총 공격력")]
    [InlineData(SystemLanguage.English, "TotalDamage", "Total Damage")]
    [InlineData(SystemLanguage.Japanese, "TotalDamage", "総攻撃力")]
    [InlineData(SystemLanguage.Thai, "TotalDamage", "TotalDamage")] // Thai selects no column
    [InlineData(SystemLanguage.French, "TotalDamage", "TotalDamage")]
    [InlineData(SystemLanguage.English, "Buy", "Buy")] // empty text shows the uid
    [InlineData(SystemLanguage.Korean, "Buy", "구매")]
    [InlineData(SystemLanguage.English, "Gem", "Gems")] // the first of two equal uids wins
    [InlineData(SystemLanguage.Korean, "totaldamage", "totaldamage")] // case counts
    [InlineData(SystemLanguage.Korean, "전투 준비 중", "전투 준비 중")]
    [InlineData(SystemLanguage.Korean, "", "")]
    public void LookupByLanguage(SystemLanguage language, string uid, string text)
    {
        user.language = language;
        Assert.Equal(text, db.FindLocalizationsText(uid));
    }

    /// <summary>
    /// The three inputs break in different ways: JSON cut off in the middle, an object where a list
    /// is expected, and a number where the uid should be a string.
    /// </summary>
    [Theory]
    [InlineData("[{\"uid\": \"Gem\", \"KR\": ")]
    [InlineData("{\"uid\": \"Gem\"}")]
    [InlineData("[{\"uid\": 5}]")]
    public void AnUnreadableTableLeavesEveryTextAsItsUid(string broken)
    {
        db.localizationsDataText = broken;
        db.Load();
        // The constructor had already loaded the good table, so an empty list shows that a failed
        // load also drops the earlier rows.
        Assert.Empty(db.localizationsDatas);
        Assert.Equal("Gem", db.FindLocalizationsText("Gem"));
        Assert.Contains(platform.Log.Recent, l => l.Contains("localization table cannot be read"));
    }

    [Fact]
    public void EmptyEntriesOfTheTableAreSkipped()
    {
        db.localizationsDataText = "[null, {\"uid\": \"Gem\", \"KR\": \"보석\"}]";
        db.Load();
        // No language is set in this test, so it relies on the fresh profile reading the Korean
        // column.
        Assert.Equal("보석", db.FindLocalizationsText("Gem"));
    }

    [Fact]
    public void EachLookupReadsTheProfilesCurrentLanguage()
    {
        var seen = new List<string>();
        foreach (var language in new[] { SystemLanguage.English, SystemLanguage.Japanese, SystemLanguage.Korean, SystemLanguage.Thai })
        {
            user.language = language;
            seen.Add(db.FindLocalizationsText("TotalDamage"));
        }
        Assert.Equal(new[] { "Total Damage", "総攻撃力", "총 공격력", "TotalDamage" }, seen);
    }

    [Fact]
    public void LocalizationTranslatesEveryTextUnderTheCanvasInactiveOnesIncluded()
    {
        user.language = SystemLanguage.English;
        var canvas = scene.Create("Canvas");
        var hidden = scene.Create("Hidden", canvas);
        // Hidden is switched off before its text is added, so the text "Gem" can only be reached
        // by a walk that includes inactive objects.
        hidden.SetActive(false);
        var known = Text(scene, canvas, "TotalDamage");
        var deep = Text(scene, hidden, "Gem");
        var plain = Text(scene, canvas, "Stage 7");
        var outside = Text(scene, null, "TotalDamage");
        var system = new MainSystem { mainCanvas = canvas };
        scene.Create("Main").AddComponent(system);

        system.Localization();

        // "Stage 7" has no row and stays as it is; the last text has a known uid but no canvas
        // above it, so it must remain untranslated.
        Assert.Equal(("Total Damage", "Gems", "Stage 7", "TotalDamage"), (known.text, deep.text, plain.text, outside.text));
    }

    private static UIText Text(Scene scene, SceneObject? parent, string content)
    {
        var t = scene.Create("Text", parent).AddComponent<UIText>();
        t.text = content;
        return t;
    }
}

/// <summary>Walks the packaged table: every uid the game asks for has a row, and every row is fully translated.</summary>
public sealed class LocalizationTableTests
{
    /// <summary>
    /// Uids listed by hand, in addition to those AskedForUids collects by reflection.
    /// </summary>
    private static readonly string[] OperationUids = { "TotalDamage", "TotalMonsterDamage", "Upgrade", "Buy", "MAX", "Gem", "Damage" };

    private static readonly List<LocalizationsData> Rows = JsonHelper.FromJson<LocalizationsData>(GameDataBase.ReadPackagedTable(), true);

    /// <summary>
    /// Joins the hand list, the StatType names and the constants of LocalizationUids, so a new enum
    /// member or constant needs a row. GetRawConstantValue works on const fields only; a public
    /// static field that isn't const would throw. Distinct keeps a uid found in two sources from
    /// becoming two test cases.
    /// </summary>
    public static IEnumerable<object[]> AskedForUids()
        => OperationUids
            .Concat(Enum.GetNames<StatType>())
            .Concat(typeof(LocalizationUids).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => (string)f.GetRawConstantValue()!))
            .Distinct()
            .Select(u => new object[] { u });

    [Theory]
    [MemberData(nameof(AskedForUids))]
    public void EveryUidTheGameAsksForHasARow(string uid) => Assert.Contains(Rows, r => r.uid == uid);

    [Fact]
    public void EveryUidLiteralTheGamesCodeLooksUpHasARow()
    {
        // Climbs from the test's output folder to the one holding the solution file, since the
        // sources are read from disk. The result is null when the root is passed without finding
        // it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vexaldin.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.True(dir is not null, "the source tree is not above the test's folder");
        // the rule book's lookup, and the screens' (a text and a notice, Korean messages being their own uids)
        var call = new Regex("(?:FindLocalizationsText|ScreenTexts\\.Localized|ScreenTexts\\.Notice)\\(\\s*\"([^\"]*)\"\\s*\\)");
        // Each hit reads "file: uid", and the uid is cut out again after the first ": ", so "A.cs:
        // Buy" is looked up as "Buy" while a failure still names the file. Only calls whose sole
        // argument is a string literal are matched; uids passed through variables or constants are
        // not seen here.
        var unknown = Directory.EnumerateFiles(Path.Combine(dir.FullName, "src", "Game"), "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => call.Matches(File.ReadAllText(f)).Select(m => $"{Path.GetFileName(f)}: {m.Groups[1].Value}"))
            .Where(hit => Rows.All(r => r.uid != hit[(hit.IndexOf(": ", StringComparison.Ordinal) + 2)..]));
        Assert.Empty(unknown);
    }

    [Fact]
    public void EveryRowHasKoreanEnglishAndJapaneseAndAUniqueUid()
    {
        // The checks below would all pass on an empty table, so this one has to come first.
        Assert.NotEmpty(Rows);
        // TH is left out of the check; a row without Thai text passes.
        var missing = Rows.Where(r => string.IsNullOrWhiteSpace(r.uid) || string.IsNullOrWhiteSpace(r.KR)
            || string.IsNullOrWhiteSpace(r.EN) || string.IsNullOrWhiteSpace(r.JP)).Select(r => $"{r.idx}:{r.uid}");
        Assert.Empty(missing);
        Assert.Empty(Rows.GroupBy(r => r.uid).Where(g => g.Count() > 1).Select(g => g.Key));
        // The idx values must run 1, 2, 3 and so on in table order, so a gap, a repeat or two
        // swapped rows fail.
        Assert.Equal(Enumerable.Range(1, Rows.Count), Rows.Select(r => r.idx));
    }

    [Fact]
    public void EveryUidAuthoredIntoTheMainScenesTextsHasARow()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        var scene = new Scene(MainScene.Name);
        MainScene.Build(scene); // not loaded: no hook runs
        // A uid is taken to be one ASCII word: "MAX" is checked against the table, while "Stage 7"
        // and Korean texts are passed over because of the space or the letters.
        var looksLikeUid = new Regex("^[A-Za-z][A-Za-z0-9_]*$");
        // Starts from root objects with a Canvas and includes inactive texts, because
        // MainSystem.Localization translates those too.
        var unknown = scene.Roots.Where(r => r.GetComponent<Canvas>() is not null)
            .SelectMany(c => c.GetComponentsInChildren<UIText>(includeInactive: true))
            .Select(t => t.text)
            .Where(t => looksLikeUid.IsMatch(t) && Rows.All(r => r.uid != t))
            .Distinct();
        Assert.Empty(unknown);
    }
}
