/*
 * Opens LeaderboardPopupView with three hand-made boards and checks the text of each: one with the
 * player far down, one unreachable, one with the player near the top. Lines makes the entries, and
 * the index in bestTexts and entryTexts follows the order in which the boards are passed.
 */
using Vexaldin.Engine.Services;
using Vexaldin.Game.Services;

namespace Vexaldin.Game.Tests.Services;

/// <summary>The popup with boards that hold more than they send (the scores service), and with an unreachable one.</summary>
public sealed class RankedBoardsTests
{
    private static readonly DateTime Date = new(2026, 1, 2, 3, 4, 0);

    /// <summary>
    /// Scores fall with rank, 1000 - r, so rank 42 must show 958. The entry whose rank equals me is
    /// the player's own.
    /// </summary>
    private static List<LeaderboardEntry> Lines(long me, params long[] ranks)
        => ranks.Select(r => new LeaderboardEntry(r == me ? "me" : $"p{r}", 1000 - r, Date, r == me) { Rank = r }).ToList();

    [Fact]
    public void A_player_far_down_sees_the_top_a_gap_and_their_own_place_between_neighbours_and_an_unreachable_board_says_so()
    {
        var (bed, _) = ServiceBed.Start();
        using var _b = bed;
        // Ranks 11 to 40 are missing. Ten top entries are sent, but the popup must show five, then
        // the gap.
        var far = Lines(42, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 41, 42, 43);
        var near = Lines(3, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10);
        LeaderboardPopupView.Inst.Open(
        [
            new Leaderboard(GPGSIds.leaderboard_highest_stage, far.Single(e => e.IsThisAccount), far) { Total = 12345 },
            new Leaderboard(GPGSIds.leaderboard_total_damage, null, []) { Unreachable = true },
            new Leaderboard(GPGSIds.leaderboard_total_monster_damage, near.Single(e => e.IsThisAccount), near) { Total = 10 },
        ]);
        var popup = LeaderboardPopupView.Inst;

        Assert.Equal("내 최고 기록: 958 · 42위 / 12,345명", popup.bestTexts[0].text);
        // Lines indented by four spaces are left out of the comparison.
        var shown = popup.entryTexts[0].text.Split('\n').Where(l => !l.StartsWith("    ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["1. p1  999", "2. p2  998", "3. p3  997", "4. p4  996", "5. p5  995", "…", "41. p41  959", "▶ 42. me  958", "43. p43  957"], shown);

        Assert.Equal("내 최고 기록: -", popup.bestTexts[1].text);
        Assert.Equal("리더보드 서버에 연결할 수 없습니다. 게임은 계속됩니다. 나중에 다시 시도해 주세요.", popup.entryTexts[1].text);

        var top = popup.entryTexts[2].text.Split('\n').Where(l => !l.StartsWith("    ", StringComparison.Ordinal)).ToList();
        // With the player at rank 3 the list runs on without a gap and stops at eight of the ten
        // entries.
        Assert.Equal(8, top.Count);
        Assert.Equal("▶ 3. me  997", top[2]);
        Assert.DoesNotContain("…", popup.entryTexts[2].text);
    }
}
