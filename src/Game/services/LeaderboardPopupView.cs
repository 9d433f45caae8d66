using System.Globalization;
using Vexaldin.Engine.Services;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;

namespace Vexaldin.Game.Services;

/// <summary>
/// The game service's leaderboard screen, drawn by the game: the three boards side by side, each with this
/// account's best and the entries the storage holds, best first, with their dates.
/// </summary>
public sealed class LeaderboardPopupView : BaseViewEscapeStatic<LeaderboardPopupView>
{
    /// <summary>Rows a column shows; the rest are summed up in its last line.</summary>
    public const int Shown_Entries = 8;

    /// <summary>Per board, in the order of <see cref="GPGSIds.All"/>: its title, its best line and its entry lines.</summary>
    public UIText[] boardTitles = Array.Empty<UIText>();
    public UIText[] bestTexts = Array.Empty<UIText>();
    public UIText[] entryTexts = Array.Empty<UIText>();

    /// <summary>The last boards shown (tests read them).</summary>
    public IReadOnlyList<Leaderboard> Boards { get; private set; } = Array.Empty<Leaderboard>();

    public void Open(IReadOnlyList<Leaderboard> boards)
    {
        Boards = boards;
        Open();
        for (var i = 0; i < GPGSIds.All.Length; i++)
        {
            var board = boards.FirstOrDefault(b => b.Id == GPGSIds.All[i]);
            Set(boardTitles, i, ServiceTexts.Tr(TitleUid(GPGSIds.All[i])));
            Set(bestTexts, i, BestLine(board));
            Set(entryTexts, i, board is { Unreachable: true } ? ServiceTexts.Tr(LocalizationUids.BoardsUnreachable)
                : board is null || board.Entries.Count == 0 ? ServiceTexts.Tr(LocalizationUids.NoScores)
                : board.Entries.All(e => e.Rank > 0) ? RankedLines(board.Entries) : Lines(board.Entries));
        }
    }

    /// <summary>"Your best: 1,234", with the place on the board where the backend ranks the whole board.</summary>
    private static string BestLine(Leaderboard? board)
    {
        if (board?.Best is { Rank: > 0 } ranked && board.Total is { } total)
        {
            return string.Format(ServiceTexts.Tr(LocalizationUids.YourBestRank), Score(ranked.Score), Score(ranked.Rank), Score(total));
        }
        return string.Format(ServiceTexts.Tr(LocalizationUids.YourBest), board?.Best is { } best ? Score(best.Score) : "-");
    }

    public static string TitleUid(string board) => board switch
    {
        GPGSIds.leaderboard_total_damage => LocalizationUids.BoardTotalDamage,
        GPGSIds.leaderboard_total_monster_damage => LocalizationUids.BoardTotalMonsterDamage,
        _ => LocalizationUids.BoardHighestStage,
    };

    /// <summary>"1. name  score" with the date below, the account's own line marked; names are shown as printable text.</summary>
    private static string Lines(IReadOnlyList<LeaderboardEntry> entries)
    {
        var lines = new List<string>();
        for (var i = 0; i < Math.Min(entries.Count, Shown_Entries); i++)
        {
            var e = entries[i];
            var name = PrintableText.OneLine(e.Account, 18);
            lines.Add($"{(e.IsThisAccount ? "▶ " : "")}{i + 1}. {name}  {Score(e.Score)}\n    {e.Date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}");
        }
        if (entries.Count > Shown_Entries)
        {
            lines.Add($"… +{entries.Count - Shown_Entries}");
        }
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Lines of a board that holds more than it sends (the scores service): its top, and where this account is
    /// further down, fewer of the top, a gap, and the account between its neighbours.
    /// </summary>
    private static string RankedLines(IReadOnlyList<LeaderboardEntry> entries)
    {
        var mine = entries.FirstOrDefault(e => e.IsThisAccount);
        var shown = mine is null || mine.Rank <= Shown_Entries
            ? entries.Take(Shown_Entries).ToList()
            : entries.Take(Shown_Entries - 3).Concat(entries.Where(e => Math.Abs(e.Rank - mine.Rank) <= 1 && e.Rank > Shown_Entries - 3)).ToList();
        var lines = new List<string>();
        long previous = 0;
        foreach (var e in shown)
        {
            if (e.Rank > previous + 1)
            {
                lines.Add("…");
            }
            previous = e.Rank;
            var name = PrintableText.OneLine(e.Account, 18);
            lines.Add($"{(e.IsThisAccount ? "▶ " : "")}{Score(e.Rank)}. {name}  {Score(e.Score)}\n    {e.Date.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)}");
        }
        return string.Join("\n", lines);
    }

    private static string Score(long score) => score.ToString("#,##0", CultureInfo.CurrentCulture);

    private static void Set(UIText[] texts, int i, string value)
    {
        if (i < texts.Length)
        {
            texts[i].text = value;
        }
    }
}

/// <summary>The game service's achievement screen, drawn by the game; the game reports none yet, and says so.</summary>
public sealed class AchievementPopupView : BaseViewEscapeStatic<AchievementPopupView>
{
    public UIText? listText;

    public IReadOnlyList<AchievementProgress> Achievements { get; private set; } = Array.Empty<AchievementProgress>();

    public void Open(IReadOnlyList<AchievementProgress> achievements)
    {
        Achievements = achievements;
        Open();
        if (listText is not null)
        {
            listText.text = achievements.Count == 0
                ? ServiceTexts.Tr(LocalizationUids.NoAchievements)
                : string.Join("\n", achievements.Select(a => $"{PrintableText.OneLine(a.Id, 40)}  {a.Percent.ToString("0.#", CultureInfo.InvariantCulture)}%"));
        }
    }
}
