/*
 * Drives the gem, chance and random upgrade tabs of the running game and checks what a press
 * changes in the profile and on screen. A test calls Open, which prepares the profile, runs the
 * battle until it is playing, toggles one tab and steps a frame; the test then calls the view's
 * button method directly and compares the records, the row texts and the popups. The profile and
 * the views are reached through static accessors, so a bed has to be open before any of them is
 * read. Popup texts and the saved profile come from the helpers in WeaponScreenTests.
 */
using System.Globalization;
using Vexaldin.Engine.Randomness;
using Vexaldin.Engine.Scenes;
using Vexaldin.Engine.UI;
using Vexaldin.Game.Presentation;
using Vexaldin.Game.Rules;
using Vexaldin.Game.Screens;
using Vexaldin.Game.Tests.Battle;

namespace Vexaldin.Game.Tests.Panels;

/// <summary>The gem, chance and random tabs.</summary>
public sealed class StatUpgradeScreenTests : InvariantCultureTest
{
    private static UserInfoDataBase User => BattleBed.User;

    /// <summary>
    /// The path is relative to the row. A missing node or component ends the test with a null
    /// reference rather than an empty text.
    /// </summary>
    private static string Text(SceneObject row, string path) => row.Find(path)!.GetComponent<UIText>()!.text;

    /// <summary>
    /// Tab takes one of the VexaldinView tab constants. The caller owns the returned bed and
    /// disposes it with using.
    /// </summary>
    private static BattleBed Open(int tab, Action<UserInfoDataBase>? profile = null, int seed = 7)
    {
        var bed = new BattleBed(seed, profile: u =>
        {
            // The language is set before the test's own callback runs, so a test can still replace
            // it, as the Korean and Japanese cases do.
            u.language = Engine.Device.SystemLanguage.English;
            profile?.Invoke(u);
        });
        bed.UntilPlaying();
        VexaldinView.Inst.ToggleTab(tab);
        bed.Step();
        return bed;
    }

    // ------------------------------------------------------------------ gems

    private static SceneObject GemRow(int idx) => GemUpgradeView.Inst.contentRootTrans!.GetChild(idx - 1);

    /// <summary>
    /// Row 6 carries two lines, the seconds gained and the gem price of using the potion, each as
    /// now → next; the 20 on the button is the price of the upgrade itself. Row 1 is a plain
    /// percentage bonus and has one line.
    /// </summary>
    [Fact]
    public void APotionRowShowsItsSecondsAndThePotionsPriceNowAndNext()
    {
        using var bed = Open(VexaldinView.Gems_Tab);
        var row = GemRow(6);
        Assert.Equal("Lv.0 Auto Attack Duration", Text(row, "TextName"));
        Assert.Equal("+10sec → +15sec\nGems -10 → Gems -12", Text(row, "TextInfo"));
        Assert.Equal("-20", Text(row, "ButtonUpgrade/CostRoot/TextCost"));
        Assert.Equal("Upgrade", Text(row, "ButtonUpgrade/Text"));
        Assert.Equal("+0% → +2.5%", Text(GemRow(1), "TextInfo"));
        Assert.Equal("Lv.0 Gold Bonus", Text(GemRow(8), "TextName"));
    }

    /// <summary>
    /// The numbers match the English case, 10 → 15 seconds and 10 → 12 gems, so a failure here
    /// points at the unit or the word for gems.
    /// </summary>
    [Theory]
    [InlineData(Engine.Device.SystemLanguage.Korean, "+10초 → +15초\n보석 -10 → 보석 -12")]
    [InlineData(Engine.Device.SystemLanguage.Japanese, "+10秒 → +15秒\nジェム -10 → ジェム -12")]
    public void APotionRowWritesItsSecondsInThePlayersLanguage(Engine.Device.SystemLanguage language, string info)
    {
        using var bed = Open(VexaldinView.Gems_Tab, u => u.language = language);
        Assert.Equal(info, Text(GemRow(6), "TextInfo"));
    }

    [Fact]
    public void AGemPurchaseSpendsSavesAndRaisesTheTrackAndAShortageChangesNothing()
    {
        // Five gems is exactly the first price of track 1: the press leaves 0 gems and level 1,
        // and the second press then meets the shortage.
        using var bed = Open(VexaldinView.Gems_Tab, u => u.gem = 5);
        GemUpgradeView.Inst.ButtonUpgrade(1);
        Assert.Equal((0f, 1), (User.gem, User.GetGemUpgradeLevel(1)));
        bed.Step(); // the save is written at the frame's end
        Assert.Equal(1, WeaponScreenTests.Stored(bed).GetGemUpgradeLevel(1));
        Assert.Equal("Lv.1 Damage Bonus", Text(GemRow(1), "TextName"));
        Assert.Equal("0", MoneyView.Inst.gemText!.text);
        GemUpgradeView.Inst.ButtonUpgrade(1);
        Assert.Equal(1, User.GetGemUpgradeLevel(1));
        // Shown passes the Korean message through the same localization as the popup, so both
        // sides are compared in the profile's language. One entry in the list also proves that the
        // successful purchase raised no popup.
        Assert.Equal(WeaponScreenTests.Shown("보석이 부족해서 강화할 수 없습니다."), WeaponScreenTests.Popups());
    }

    [Theory]
    [InlineData(3, "+200% (MAX)")]
    [InlineData(7, "+310sec (MAX)\nGems -130")]
    public void AGemRowAtItsCapShowsMaxAndItsButtonDoesNothing(int idx, string info)
    {
        using var bed = Open(VexaldinView.Gems_Tab, u =>
        {
            // The list is zero-based while the track number starts at 1, so track 3 is entry 2.
            u.gemUpgradeLevels[idx - 1].level = GameDataBase.MaxGemUpgradeLevel(idx);
            // Gems are plentiful, so a press that changes nothing is stopped by the cap and not by
            // a shortage.
            u.gem = 1e6f;
        });
        var row = GemRow(idx);
        Assert.Equal(info, Text(row, "TextInfo"));
        Assert.Equal("MAX", Text(row, "ButtonUpgrade/CostRoot/TextCost"));
        Assert.Equal("Max", Text(row, "ButtonUpgrade/Text"));
        GemUpgradeView.Inst.ButtonUpgrade(idx);
        Assert.Equal((1e6f, GameDataBase.MaxGemUpgradeLevel(idx)), (User.gem, User.GetGemUpgradeLevel(idx)));
        Assert.Empty(WeaponScreenTests.Popups());
    }

    // ------------------------------------------------------------------ chance

    private static SceneObject ChanceRow(int idx) => PercentUpgradeView.Inst.contentRootTrans!.GetChild(idx);

    /// <summary>A seed whose first draw from [0, 100] is within (or above) the chance.</summary>
    private static int SeedFor(bool success, float chance)
    {
        // Tries seeds from 1 upwards and has no upper limit, so the wanted outcome must be
        // possible: asking for a failure at a chance of 100 would not end.
        for (var seed = 1; ; seed++)
        {
            // The comparison is evaluated before the equality, so this reads "did the draw
            // succeed, and is that what was asked for". With a chance of 59, a draw of 40 gives
            // true and is accepted for success; a draw of 80 gives false and is accepted for
            // failure. A draw equal to the chance counts as success.
            if (new RandomSource(seed).Range(0f, 100f) <= chance == success)
            {
                return seed;
            }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAttemptDrawsFromTheSeededSourceAndAlwaysCostsItsGold(bool success)
    {
        // slot 2 at level 3, count 4: chance 59 %, price 10,000 + 4 × 2,000
        using var bed = Open(VexaldinView.Chance_Tab, u =>
        {
            // Slot 2 is entry 1 of the zero-based list, whereas its row is child 2, because child
            // 0 of the content root is the reset row.
            u.weaponsUpgradeLevels[1].level = 3;
            u.weaponsUpgradeLevels[1].count = 4;
            u.gold = 18000;
        });
        var row = ChanceRow(2);
        Assert.Equal("Success Rate : 59%", Text(row, "TextPercent"));
        Assert.Equal("Slot 2", Text(row, "TextName"));
        Assert.Equal("-18,000", Text(row, "CostRoot/TextCost"));
        Assert.Equal("Upgrade(4)", Text(row, "ButtonUpgrade/Text"));
        Assert.Equal("+15% → +20%", Text(row, "TextInfo"));
        // Reseeding comes right before the press, because a draw made while the battle was
        // starting would have moved the source on and the chosen seed would no longer decide this
        // attempt.
        bed.Platform.Random.Reseed(SeedFor(success, 59f));
        PercentUpgradeView.Inst.ButtonUpgrade(2);
        Assert.Equal(0f, User.gold); // exactly the price is enough
        // A success raises the level from 3 to 4 and brings the count from 4 to 1; a failure keeps
        // the level and raises the count to 5. The three prices in this test fit 10,000 + 500 ×
        // count²: 18,000 at 4, 10,500 at 1 and 22,500 at 5.
        Assert.Equal(success ? (4, 1) : (3, 5), (User.GetWeaponUpgradeLevel(2), User.GetWeaponUpgradeCount(2)));
        Assert.Equal(PercentUpgradeView.Show_State, row.FindChild(success ? "SuccessObj" : "FailedObj")!.GetComponent<Engine.Animation.StateAnimator>()!.CurrentStateName);
        Assert.Equal("Hidden", row.FindChild(success ? "FailedObj" : "SuccessObj")!.GetComponent<Engine.Animation.StateAnimator>()!.CurrentStateName);
        Assert.Equal(success ? "-10,500" : "-22,500", Text(row, "CostRoot/TextCost")); // the next price follows the count
        bed.Step(); // the save is written at the frame's end
        Assert.Equal(success ? 4 : 3, WeaponScreenTests.Stored(bed).GetWeaponUpgradeLevel(2));
        Assert.Empty(WeaponScreenTests.Popups());
    }

    [Fact]
    public void AnAttemptWithoutTheGoldShowsItsPopupAndChangesNothing()
    {
        // One gold below the first price of 10,000, the nearest balance that must be refused.
        using var bed = Open(VexaldinView.Chance_Tab, u => u.gold = 9999);
        PercentUpgradeView.Inst.ButtonUpgrade(1);
        Assert.Equal((9999f, 1, 0), (User.gold, User.GetWeaponUpgradeLevel(1), User.GetWeaponUpgradeCount(1)));
        Assert.Equal(WeaponScreenTests.Shown("금화가 부족해서 강화할 수 없습니다."), WeaponScreenTests.Popups());
        Assert.Equal(PriceTag.Short_Skin, ChanceRow(1).Find("ButtonUpgrade")!.GetComponent<PriceTag>()!.SkinName);
    }

    [Fact]
    public void TheResetRowFollowsTheGemsAndItsButtonSetsTheCountsBack()
    {
        using var bed = Open(VexaldinView.Chance_Tab, u =>
        {
            // The reset costs 200 gems, so 199 is the largest whole balance that falls short. Two
            // slots get a count so that the later check can tell a full reset from one that clears
            // the first slot alone.
            u.gem = 199;
            u.weaponsUpgradeLevels[0].count = 6;
            u.weaponsUpgradeLevels[4].count = 2;
        });
        var reset = ChanceRow(0).Find("ButtonUpgrade")!.GetComponent<PriceTag>()!;
        Assert.Equal(PriceTag.Short_Skin, reset.SkinName);
        Assert.Equal(ColorSystem.Inst.disableBrownButtonTextColor, reset.caption!.color);
        PercentUpgradeView.Inst.ButtonResetCount();
        Assert.Equal(WeaponScreenTests.Shown("보석이 부족해서 강화할 수 없습니다."), WeaponScreenTests.Popups());
        Assert.Equal(6, User.GetWeaponUpgradeCount(1));
        // The shortage popup is closed here; left open, it would still head the list when the
        // success message is checked.
        PopupView.Inst.Close();

        // The balance is written straight to the record and a frame is stepped: the button's skin
        // and caption colour have to follow without a press.
        User.gem = 200;
        bed.Step();
        Assert.Equal(PriceTag.Gem_Skin, reset.SkinName);
        Assert.Equal(ColorSystem.Inst.enableGreenButtonTextColor, reset.caption!.color);
        PercentUpgradeView.Inst.ButtonResetCount();
        Assert.Equal(0f, User.gem);
        Assert.All(User.weaponsUpgradeLevels, r => Assert.Equal(0, r.count));
        Assert.Equal("-10,000", Text(ChanceRow(1), "CostRoot/TextCost"));
        Assert.Equal(WeaponScreenTests.Shown("강화 비용이 초기화되었습니다."), WeaponScreenTests.Popups());
        // No frame is stepped between the press and this read, unlike in the purchase tests, so
        // the store is expected to hold the zero count as soon as the button returns.
        Assert.Equal(0, WeaponScreenTests.Stored(bed).GetWeaponUpgradeCount(1));
    }

    [Fact]
    public void ARowAtTheCapShowsMaxEverywhereAndIgnoresItsButton()
    {
        using var bed = Open(VexaldinView.Chance_Tab, u =>
        {
            u.weaponsUpgradeLevels[0].level = 100;
            // Enough gold for many attempts, so the unchanged balance at the end shows that the
            // cap stopped the press.
            u.gold = 1e6f;
        });
        var row = ChanceRow(1);
        Assert.Equal("+5000 (MAX)", Text(row, "TextInfo"));
        Assert.Equal(("MAX", "MAX", "Max"), (Text(row, "CostRoot/TextCost"), Text(row, "TextPercent"), Text(row, "ButtonUpgrade/Text")));
        Assert.Equal(PriceTag.Max_Skin, row.Find("ButtonUpgrade")!.GetComponent<PriceTag>()!.SkinName);
        PercentUpgradeView.Inst.ButtonUpgrade(1);
        Assert.Equal(1e6f, User.gold);
    }

    [Fact]
    public void HidingTheChanceOrTheRandomTabReopensTheHomeScreen()
    {
        using var bed = Open(VexaldinView.Chance_Tab);
        // The home screen is closed by hand first; otherwise it would already be active and the
        // check after the tab switch would prove nothing.
        HomeView.Inst.Close();
        Assert.False(HomeView.Inst.IsActive());
        VexaldinView.Inst.ToggleTab(VexaldinView.Gems_Tab);
        Assert.True(HomeView.Inst.IsActive());
        Assert.True(GemUpgradeView.Inst.ActiveSelf());
        Assert.False(PercentUpgradeView.Inst.ActiveSelf());
    }

    // ------------------------------------------------------------------ random

    [Fact]
    public void WithOneMonsterBelowTheCapItIsTheOneUpgradedAndThePopupNamesIt()
    {
        using var bed = Open(VexaldinView.Random_Tab, u =>
        {
            // Monsters 1 and 3 stand at the cap of 100, which leaves monster 2 as the one
            // candidate, so the outcome does not depend on the seed.
            u.monsterUpgradeLevels.Add(new UserInfoDataBase.UpgradeLevelData(1, 100, 0));
            u.monsterUpgradeLevels.Add(new UserInfoDataBase.UpgradeLevelData(2, 7, 0));
            u.monsterUpgradeLevels.Add(new UserInfoDataBase.UpgradeLevelData(3, 100, 0));
            u.gem = 400;
        });
        var button = RandomUpgradeView.Inst.contentRootTrans!.GetChild(0).Find("ButtonUpgrade")!;
        Assert.Equal("Buy", button.Find("Text")!.GetComponent<UIText>()!.text);
        Assert.Equal("200", button.Find("CostRoot/TextCost")!.GetComponent<UIText>()!.text);
        // Two presses at 200 gems use up the 400 and take monster 2 from level 7 to 9.
        for (var i = 0; i < 2; i++)
        {
            RandomUpgradeView.Inst.ButtonUpgrade();
        }
        Assert.Equal((100, 9, 100), (User.GetMonsterUpgradeLevel(1), User.GetMonsterUpgradeLevel(2), User.GetMonsterUpgradeLevel(3)));
        Assert.Equal(0f, User.gem);
        Assert.Equal("Random Upgrade", PopupView.Inst.subjectText!.text); // "랜덤 강화", in English
        // The first popup stays in front while the second waits behind it, so the text tells of
        // level 8 and not 9.
        Assert.StartsWith("Golem +8\n", PopupView.Inst.centerText!.text);
        bed.Step(); // the save is written at the frame's end
        Assert.Equal(9, WeaponScreenTests.Stored(bed).GetMonsterUpgradeLevel(2));
    }

    [Fact]
    public void WithEveryMonsterAtTheCapTheRowShowsMaxAndTheButtonDoesNothing()
    {
        using var bed = Open(VexaldinView.Random_Tab, u =>
        {
            // The one monster owned is at the cap. Monsters the player does not own do not keep
            // the button open.
            u.monsterUpgradeLevels.Add(new UserInfoDataBase.UpgradeLevelData(1, 100, 0));
            u.gem = 400;
        });
        var row = RandomUpgradeView.Inst.contentRootTrans!.GetChild(0);
        Assert.Equal("Max", Text(row, "ButtonUpgrade/Text"));
        Assert.Equal("MAX", Text(row, "ButtonUpgrade/CostRoot/TextCost")); // no price beside the cap
        Assert.Equal(PriceTag.Max_Skin, row.Find("ButtonUpgrade")!.GetComponent<PriceTag>()!.SkinName);
        RandomUpgradeView.Inst.ButtonUpgrade();
        Assert.Equal((400f, 100), (User.gem, User.GetMonsterUpgradeLevel(1)));
        Assert.Empty(WeaponScreenTests.Popups());
    }

    [Fact]
    public void WithoutMonstersNothingCanBeBought()
    {
        // The profile is given gems but no monster, so there is nothing to draw from and the press
        // must neither charge nor show a message.
        using var bed = Open(VexaldinView.Random_Tab, u => u.gem = 400);
        RandomUpgradeView.Inst.ButtonUpgrade();
        Assert.Equal(400f, User.gem);
        Assert.Empty(WeaponScreenTests.Popups());
    }
}
