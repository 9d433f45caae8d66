/*
 * Checks that text shown to the player can be shown in Korean, English and Japanese. Texts are
 * gathered from the built Main scene, from string literals in the game's source and from the
 * creature and map names; AssertAllHaveRows then drops those without letters and checks the rest
 * with Missing against the packaged table. SourceLiterals supplies the literals: it finds the
 * source tree above the test folder, splits each file with a small lexer and marks the literals
 * handed to a view. One more test checks that translating a translated text leaves it as it is.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vexaldin.Engine;
using Vexaldin.Engine.Device;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.Storage;
using Vexaldin.Engine.Timing;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Battle;
using Vexaldin.Game.Content;
using Vexaldin.Game.Core;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Services;

namespace Vexaldin.Game.Tests.Rules;

/// <summary>
/// Walks every text a player can be shown: the Main scene's texts, the texts the game's code hands to the
/// popups, captions and the wait screen (Korean messages being their own uids), and the names of the content's
/// creatures and maps. Each must have a row with Korean, English and Japanese; a failure names the text, where it
/// comes from and the languages it lacks.
/// </summary>
public sealed class EveryTextHasARowTests
{
    /// <summary>
    /// Parsed once from the packaged table and shared by the tests. Reading the table directly
    /// keeps the result independent of any scene or player language.
    /// </summary>
    private static readonly List<LocalizationsData> Rows = JsonHelper.FromJson<LocalizationsData>(GameDataBase.ReadPackagedTable(), true);

    /// <summary>What the table lacks for <paramref name="text"/>: null when its first row has all three languages.</summary>
    internal static string? Missing(string text)
    {
        // With equal uids the first row decides, as it does in the game's own lookup.
        var row = Rows.FirstOrDefault(r => r.uid == text);
        if (row is null)
        {
            return "has no row (Korean, English and Japanese missing)";
        }
        var lacking = new List<string>();
        if (string.IsNullOrWhiteSpace(row.KR))
        {
            lacking.Add("Korean");
        }
        if (string.IsNullOrWhiteSpace(row.EN))
        {
            lacking.Add("English");
        }
        if (string.IsNullOrWhiteSpace(row.JP))
        {
            lacking.Add("Japanese");
        }
        // A row 2 whose English is blank gives "has row 2 without English".
        return lacking.Count == 0 ? null : $"has row {row.idx} without {string.Join(", ", lacking)}";
    }

    /// <summary>A text with no letter (digits, signs, stars) reads the same in every language.</summary>
    internal static bool NeedsTranslation(string text) => text.Any(char.IsLetter);

    private static void AssertAllHaveRows(IEnumerable<(string Text, string Where)> texts)
    {
        // Faults are collected before asserting, so one run lists them together. Distinct merges a
        // text that is reported twice from the same place.
        var faults = texts
            .Where(t => NeedsTranslation(t.Text))
            .Select(t => (t.Text, t.Where, Missing: Missing(t.Text)))
            .Where(t => t.Missing is not null)
            .Select(t => $"\"{Escape(t.Text)}\" ({t.Where}) {t.Missing}")
            .Distinct()
            .ToList();
        Assert.True(faults.Count == 0, $"{faults.Count} text(s) cannot be shown in every language:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Keeps a text with line breaks on one line of the failure message.
    /// </summary>
    private static string Escape(string s) => s.Replace("\n", "\\n", StringComparison.Ordinal);

    [Fact]
    public void EveryTextOfTheMainSceneHasARowInAllThreeLanguages()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        var scene = new Scene(MainScene.Name);
        MainScene.Build(scene); // not loaded: the texts are as authored, before start-up translates them
        var texts = scene.Roots.Where(r => r.GetComponent<Canvas>() is not null)
            .SelectMany(c => c.GetComponentsInChildren<UIText>(includeInactive: true))
            .Select(t => (t.text, "scene text " + UiLookup.PathOf(t.Owner)))
            .ToList();
        // An empty list would pass the row check without testing anything, so this guards against
        // a scan that stops finding texts.
        Assert.True(texts.Count > 100, $"only {texts.Count} texts in the scene");
        AssertAllHaveRows(texts);
    }

    [Fact]
    public void EveryMessageTheCodeShowsHasARowInAllThreeLanguages()
    {
        var literals = SourceLiterals.OfGame().ToList();
        // A lookup needs the exact uid, but an interpolated text changes with its holes: $"보석 {n}"
        // would be looked up as "보석 5" and match no row. Such literals are refused outright.
        var composed = literals.Where(l => l.Interpolated && SourceLiterals.HasHangul(l.Value))
            .Select(l => $"{l.Where}: $\"{Escape(l.Value)}\"").ToList();
        Assert.True(composed.Count == 0, "a Korean text composed in code has no row to translate it; compose from a format row instead:\n" + string.Join("\n", composed));

        // Hangul literals count wherever they stand, since they are their own uids; other literals
        // count only when passed straight to a view. The constants are added by hand because they
        // reach the views by name, where the scan for literal arguments cannot see them.
        var shown = literals
            .Where(l => !l.Interpolated && (SourceLiterals.HasHangul(l.Value) || l.PassedToAView))
            .Select(l => (l.Value, "literal at " + l.Where))
            .Concat(ServiceTexts.All.Select(t => (t, "ServiceTexts.All")))
            .Concat(new[] { PopupView.DefaultSubject, BattleView.Gem_Reward_Name, BattleView.Monster_Reward_Name, BattleView.Boss_Name_Format }
                .Select(t => (t, "a constant shown by the popups or the battle")))
            .ToList();
        Assert.Contains(shown, s => s.Item1 == "보석이 부족해서 강화할 수 없습니다."); // the scan finds the screens' messages
        AssertAllHaveRows(shown);
    }

    [Fact]
    public void EveryCreatureAndMapNameHasARowInAllThreeLanguages()
    {
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        // Registration must come before the Load and LoadAll calls below, which get their
        // templates from it.
        CreatureContent.Register(platform);
        var res = platform.Resources;
        var names = new List<(string, string)>();
        for (var map = 1; map <= Bestiary.MapCount; map++)
        {
            // Maps are numbered from 1 in resource paths but stored from index 0.
            names.Add((Bestiary.Maps[map - 1].Name, $"map {map}"));
            foreach (var t in res.LoadAll($"Enemys/{map}"))
            {
                names.Add((t.GetComponent<MonsterDataBehaviour>()!.displayName, $"Enemys/{map}/{t.Name}"));
            }
        }
        for (var n = 1; n <= Bestiary.BossCount; n++)
        {
            names.Add((res.Load($"Bosss/{n}")!.GetComponent<MonsterDataBehaviour>()!.displayName, $"Bosss/{n}"));
            names.Add((res.Load($"Allys/{n}")!.GetComponent<MonsterDataBehaviour>()!.displayName, $"Allys/{n}"));
        }
        // The loops add one name per map and two per boss number, so 68 is the number of enemy
        // templates over all maps. Adding or removing an enemy means changing it.
        Assert.Equal(Bestiary.MapCount + 68 + 2 * Bestiary.BossCount, names.Count);
        // A blank name has no letter, so AssertAllHaveRows would skip it; it has to be caught
        // here.
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n.Item1), n.Item2 + " has no name"));
        AssertAllHaveRows(names);
    }

    [Fact]
    public void TheFailureSaysWhichTextLacksWhichLanguage()
    {
        Assert.Equal("has no row (Korean, English and Japanese missing)", Missing("어디에도 없는 말"));
        Assert.Null(Missing("안내"));
        Assert.False(NeedsTranslation("+1,234 ★★★ (3/10)"));
        // One letter is enough to need a row, even beside digits.
        Assert.True(NeedsTranslation("Lv.3"));
    }

    [Theory]
    [InlineData(SystemLanguage.Korean)]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Japanese)]
    public void TranslatingATranslationChangesNothing(SystemLanguage language)
    {
        // the popups translate what they are given, so a caller's text that is already in the player's language
        // must come through unchanged: no translation may be another row's uid with a different text
        using var platform = new Platform(new ManualClock(), new PreferenceStore());
        // The component is added before CompleteLoad, and Inst is read after it. The language is
        // set on the fresh profile before the first lookup.
        var scene = new Scene("Main");
        scene.Create("Main").AddComponent(new GameDataBase());
        scene.CompleteLoad();
        Profiles.Fresh().language = language;
        var db = GameDataBase.Inst;
        db.Load();
        // Looks each uid up, then looks the result up again. If one row's English were "Gem" and
        // another row had the uid "Gem" with English "Gems", the second lookup would change the
        // text, and the chain is reported.
        var changed = db.localizationsDatas
            .Select(r => (r.uid, once: db.FindLocalizationsText(r.uid)))
            .Where(t => db.FindLocalizationsText(t.once) != t.once)
            .Select(t => $"{t.uid} -> {Escape(t.once)} -> {Escape(db.FindLocalizationsText(t.once))}")
            .ToList();
        Assert.True(changed.Count == 0, string.Join("\n", changed));
    }
}

/// <summary>The string literals of the game's source, with where they stand and whether a view is handed them.</summary>
internal static class SourceLiterals
{
    /// <summary>
    /// Value has escapes decoded for regular strings, so it can be compared with a uid. Where is
    /// the source path and the line on which the literal opens.
    /// </summary>
    internal sealed record Literal(string Value, string Where, bool Interpolated, bool PassedToAView);

    // calls whose first argument is a text the player reads: the popups, the wait screen, the table's lookups
    private static readonly Regex ViewCall = new(@"(OpenTextPopup|OpenItemRewardPopup|InitOpen|SimpleOpen|Localized|FindLocalizationsText|Tr|Notice)\(\s*$");

    /// <summary>
    /// The ranges are the precomposed syllables, the conjoining jamo and the compatibility jamo.
    /// </summary>
    public static bool HasHangul(string s) => s.Any(c => c is >= '\uAC00' and <= '\uD7A3' or >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F');

    /// <summary>
    /// Every literal under src/Game but the developer tools (whose review scene is not the player's), leaving out
    /// the debug log's lines, which are diagnostics in either language.
    /// </summary>
    public static IEnumerable<Literal> OfGame()
    {
        var root = Path.Combine(RepoRoot(), "src", "Game");
        // Sorted ordinally so that failures are listed in the same order on every machine.
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes let the folder tests below work on Windows too.
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("devtools/", StringComparison.Ordinal) || rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal))
            {
                continue;
            }
            var source = File.ReadAllText(file);
            var lines = source.Split('\n');
            foreach (var (value, line, start, interpolated) in Lex(source))
            {
                var lineText = lines[line - 1];
                // Drops every literal that opens on a line containing "Log.", whatever else stands
                // on that line.
                if (lineText.Contains("Log.", StringComparison.Ordinal))
                {
                    continue;
                }
                var before = source[..start];
                // On the first line LastIndexOf gives -1, so the slice starts at 0.
                var lineStart = before.LastIndexOf('\n') + 1;
                var passed = ViewCall.IsMatch(before[lineStart..]);
                yield return new Literal(value, $"src/Game/{rel}:{line}", interpolated, passed);
            }
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the test binaries' folder until a folder holds the solution file; at the
        // root Parent is null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vexaldin.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("the source tree is not above the test's folder");
    }

    /// <summary>
    /// The string literals of C# source: regular, verbatim, interpolated (whose holes are kept as written) and raw;
    /// comments and character literals are skipped. Each with its value, 1-based line and start offset.
    /// </summary>
    internal static IEnumerable<(string Value, int Line, int Start, bool Interpolated)> Lex(string s)
    {
        // line must advance with i: a branch that jumps over text holding line breaks adds them
        // through Count, or later literals would be reported on the wrong line.
        var line = 1;
        var i = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '\n')
            {
                line++;
                i++;
            }
            else if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                // Stops on the line break without consuming it, so the first branch counts it.
                while (i < s.Length && s[i] != '\n')
                {
                    i++;
                }
            }
            else if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                var end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // An unclosed comment runs to the end of the source.
                end = end < 0 ? s.Length : end + 2;
                line += Count(s, i, end);
                i = end;
            }
            else if (c == '\'')
            {
                // Character literals are skipped so that '"' does not open a string. A backslash
                // takes two characters, which keeps the quote in '\'' from ending the literal
                // early.
                i++;
                while (i < s.Length && s[i] != '\'' && s[i] != '\n')
                {
                    i += s[i] == '\\' ? 2 : 1;
                }
                i++;
            }
            else if (c == '"' || ((c == '@' || c == '$') && i + 1 < s.Length && (s[i + 1] == '"' || s[i + 1] is '@' or '$')))
            {
                // start lies before any @ or $, so the text ahead of it ends with the call's
                // opening bracket and ViewCall can match.
                var start = i;
                var interpolated = false;
                var verbatim = false;
                while (s[i] is '@' or '$')
                {
                    interpolated |= s[i] == '$';
                    verbatim |= s[i] == '@';
                    i++;
                }
                var startLine = line;
                string value;
                // Tested before the ordinary forms, which would read the first two quotes as an
                // empty string. The raw value keeps its line breaks and indentation as written.
                if (string.CompareOrdinal(s, i, "\"\"\"", 0, 3) == 0)
                {
                    var end = s.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal);
                    end = end < 0 ? s.Length : end;
                    value = s[(i + 3)..end];
                    line += Count(s, i, end);
                    i = Math.Min(s.Length, end + 3);
                }
                else
                {
                    (value, i) = verbatim ? Verbatim(s, i + 1, interpolated) : Regular(s, i + 1, interpolated);
                    line += Count(s, start, i);
                }
                // Reports the opening line, since line has already moved past a literal that spans
                // several.
                yield return (value, startLine, start, interpolated);
            }
            else
            {
                i++;
            }
        }
    }

    private static int Count(string s, int from, int to)
    {
        var n = 0;
        // Counts line breaks in the half-open range from..to, so adjoining ranges do not count one
        // twice.
        for (var k = from; k < to && k < s.Length; k++)
        {
            n += s[k] == '\n' ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// Takes the offset just after the opening quote and returns the value with the offset just
    /// after the closing one.
    /// </summary>
    private static (string, int) Regular(string s, int i, bool interpolated)
    {
        var sb = new StringBuilder();
        var depth = 0;
        // depth is the nesting of interpolation holes. A quote inside a hole does not end the
        // literal, so $"a {f("x")} b" is read as one. A line break ends it at any depth.
        while (i < s.Length && (s[i] != '"' || depth > 0) && s[i] != '\n')
        {
            var c = s[i];
            if (interpolated && c == '{')
            {
                // A doubled brace outside a hole is a literal brace and opens nothing.
                if (depth == 0 && i + 1 < s.Length && s[i + 1] == '{')
                {
                    sb.Append('{');
                    i += 2;
                    continue;
                }
                depth++;
            }
            else if (interpolated && c == '}' && depth > 0)
            {
                depth--;
            }
            // Escapes are decoded only outside holes, because a hole is kept as written.
            if (c == '\\' && i + 1 < s.Length && depth == 0)
            {
                var e = s[i + 1];
                if (e == 'u' && i + 5 < s.Length)
                {
                    sb.Append((char)int.Parse(s.AsSpan(i + 2, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                    i += 6;
                    continue;
                }
                // Characters without a case of their own stand for themselves, which covers \" and
                // \\.
                sb.Append(e switch { 'n' => '\n', 't' => '\t', 'r' => '\r', '0' => '\0', _ => e });
                i += 2;
                continue;
            }
            sb.Append(c);
            i++;
        }
        return (sb.ToString(), i + 1);
    }

    private static (string, int) Verbatim(string s, int i, bool interpolated)
    {
        var sb = new StringBuilder();
        var depth = 0;
        while (i < s.Length)
        {
            var c = s[i];
            if (c == '"' && depth == 0)
            {
                // In a verbatim string "" is one quote and a backslash is an ordinary character; a
                // single quote outside a hole closes it.
                if (i + 1 < s.Length && s[i + 1] == '"')
                {
                    sb.Append('"');
                    i += 2;
                    continue;
                }
                return (sb.ToString(), i + 1);
            }
            if (interpolated && c == '{')
            {
                depth++;
            }
            else if (interpolated && c == '}' && depth > 0)
            {
                depth--;
            }
            sb.Append(c);
            i++;
        }
        return (sb.ToString(), i);
    }
}
